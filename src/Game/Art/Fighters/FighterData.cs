/*
 * Turns the JSON text of clip-set files and family files into FighterEntry records that describe
 * fighter templates. The clip sets come first: the dictionary from TryParseClipSets is handed to
 * TryParseFamily, which refuses an entry naming a set it does not hold. Each element of "fighters"
 * passes through TryParseEntry to TryReadEntry, where the family defaults and the entry's own keys
 * are folded together and MergeClips joins the clips. Text of the wrong shape fails as a whole
 * with a reason, while a bad fighter is only left out and reported. Nothing is kept between calls,
 * so the caller owns the results.
 */
using System.Text.Json;

namespace Corvath.Art;

/// <summary>What actor a fighter template carries at its root.</summary>
public enum FighterComponent { Player, Mount }

/// <summary>One fighter template as read from a family file.</summary>
public sealed class FighterEntry
{
    public string Name { get; init; } = "";
    public string Family { get; init; } = "";
    /// <summary>
    /// Stays Player unless the defaults or the entry say "mount".
    /// </summary>
    public FighterComponent Component { get; init; } = FighterComponent.Player;
    /// <summary>The look drawn inline; none when <see cref="LookName"/> names a registered one.</summary>
    public FighterLook? Look { get; init; }
    /// <summary>
    /// The parser sets either this or Look, and falls back to the fighter's own name when the data
    /// gives no look.
    /// </summary>
    public string? LookName { get; init; }
    /// <summary>Every clip, families' sets first, the fighter's own last.</summary>
    public IReadOnlyList<ClipRecipe> Clips { get; init; } = Array.Empty<ClipRecipe>();
    /// <summary>
    /// Null when neither the defaults nor the entry give one, which keeps "not said" apart from
    /// team 0; a parsed value is 0 to 3.
    /// </summary>
    public int? TeamID { get; init; }
    public bool? IsAI { get; init; }
    public int? IntroState { get; init; }
    public bool HasBack { get; init; }
    /// <summary>Siege crowd fighters: "legL" and "legR" children and a flat sprite for the distance.</summary>
    public bool SiegeCrowd { get; init; }
    /// <summary>Its head is a "body/head" child: switched off, the figure is drawn without it.</summary>
    public bool DetachableHead { get; init; }
    public string? ObjDie { get; init; }
    /// <summary>
    /// Holds non-empty names only when parsed; an entry's list replaces the one from the defaults
    /// instead of adding to it.
    /// </summary>
    public IReadOnlyList<string> Spawn { get; init; } = Array.Empty<string>();

    /// <summary>
    /// The inline look wins, then the named one, then one registered under the template's name.
    /// Parsing does not check that a named look exists, so the lookup happens here, and the looks
    /// have to be registered before this is called.
    /// </summary>
    public FighterLook ResolveLook() => Look ?? FighterLooks.Get(LookName ?? Name);
}

/// <summary>
/// Reads the fighter data files: a shared file of clip sets, and one file per family of this shape:
/// <code>
/// { "family": "enemies",
///   "defaults": { "teamID": 2, "isAI": true, "clipSets": ["fighter"] },
///   "fighters": [ { "name": "enemyBruce", "look": { "cloth": "#aa3322", ... }, "clipSets": ["introOnce"],
///                   "clips": [ ...clip recipes... ], "introState": 0, "hasBack": false, "siegeCrowd": false, "detachableHead": false,
///                   "component": "player", "objDie": "corpse", "spawn": ["template"] } ] }
/// </code>
/// "look" is either the name of a registered look or a look written out (its name is the fighter's).
/// An entry with a bad value is dropped whole with one log line.
/// </summary>
public static class FighterData
{
    static readonly JsonDocumentOptions Options = OutsideData.Content;

    /// <summary>Reads a clip-set file; bad sets are dropped with a log line.</summary>
    public static Dictionary<string, List<ClipRecipe>> ParseClipSets(string json, string source)
    {
        // Without a dropped list, faults inside a set go to the log. On failure the caller still
        // gets an empty dictionary, not null.
        if (!TryParseClipSets(json, source, out var sets, out var error)) Log.Dev(source + ": " + error);
        return sets;
    }

    /// <summary>As <see cref="ParseClipSets"/>; false, with why, when the text is not a clip-set file at all. Never throws.</summary>
    public static bool TryParseClipSets(string json, string source, out Dictionary<string, List<ClipRecipe>> sets, out string error,
        List<string>? dropped = null)
    {
        // Set names are case-sensitive, and so are the references to them in family files.
        sets = new Dictionary<string, List<ClipRecipe>>(StringComparer.Ordinal);
        error = "";
        try
        {
            // The document is disposed on return, so what is kept must be strings, numbers or
            // records read from it, not JsonElements.
            using var doc = JsonDocument.Parse(json ?? "", Options);
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("clipSets", out var all) || all.ValueKind != JsonValueKind.Object)
            {
                error = "expected an object with \"clipSets\"";
                return false;
            }
            foreach (var set in all.EnumerateObject())
            {
                var recipes = new List<ClipRecipe>();
                FighterClips.ParseRecipes(set.Value, recipes, source + " set " + set.Name, dropped);
                // The set is stored whatever ParseRecipes managed to read, so its name stays known
                // to the families that use it. A set name written twice keeps the later list.
                sets[set.Name] = recipes;
            }
            return true;
        }
        catch (Exception e) when (OutsideData.IsMalformed(e))
        {
            // Sets read before the exception are thrown away, so a false result does not come with
            // half a file.
            sets.Clear();
            error = "not valid JSON (" + e.Message + ")";
            return false;
        }
    }

    /// <summary>Reads a family file against the known clip sets.</summary>
    public static List<FighterEntry> ParseFamily(string json, string source, IReadOnlyDictionary<string, List<ClipRecipe>> clipSets)
    {
        if (!TryParseFamily(json, source, clipSets, out var list, out var error)) Log.Dev(source + ": " + error);
        return list;
    }

    /// <summary>As <see cref="ParseFamily"/>; false, with why, when the text is not a family file at all. Never throws.</summary>
    public static bool TryParseFamily(string json, string source, IReadOnlyDictionary<string, List<ClipRecipe>> clipSets,
        out List<FighterEntry> list, out string error, List<string>? dropped = null)
    {
        list = new List<FighterEntry>();
        error = "";
        try
        {
            using var doc = JsonDocument.Parse(json ?? "", Options);
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object || !root.TryGetProperty("fighters", out var fighters) || fighters.ValueKind != JsonValueKind.Array)
            {
                error = "expected an object with a \"fighters\" array";
                return false;
            }
            // A missing family name is no error; the entries then carry an empty one.
            string family = root.TryGetProperty("family", out var f) && f.ValueKind == JsonValueKind.String ? f.GetString() ?? "" : "";
            // Without a defaults object this is an Undefined element, which TryReadEntry skips.
            // The defaults are read again for each fighter, so one bad value in them drops every
            // fighter of the file.
            var defaults = root.TryGetProperty("defaults", out var d) && d.ValueKind == JsonValueKind.Object ? d : default;
            int i = 0;
            foreach (var e in fighters.EnumerateArray())
            {
                if (TryParseEntry(e, defaults, family, clipSets, out var entry, out var why)) list.Add(entry);
                else ContentFiles.LeftOut(dropped, source, "fighter " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), why);
                // Counts refused entries too, so the number reported is the zero-based place in
                // the array: with the second of three bad, the report says "fighter 1" and the
                // list holds two.
                i++;
            }
            return true;
        }
        catch (Exception e) when (OutsideData.IsMalformed(e))
        {
            list.Clear();
            error = "not valid JSON (" + e.Message + ")";
            return false;
        }
    }

    /// <summary>
    /// Keeps a malformed value inside its own entry: caught here, it costs one fighter, while in
    /// TryParseFamily it would empty the whole list. On false, entry is null and must not be used.
    /// </summary>
    static bool TryParseEntry(JsonElement e, JsonElement defaults, string family, IReadOnlyDictionary<string, List<ClipRecipe>> clipSets,
        out FighterEntry entry, out string error)
    {
        entry = null!;
        try
        {
            return TryReadEntry(e, defaults, family, clipSets, out entry, out error);
        }
        catch (Exception x) when (OutsideData.IsMalformed(x))
        {
            error = x.Message;
            return false;
        }
    }

    static bool TryReadEntry(JsonElement e, JsonElement defaults, string family, IReadOnlyDictionary<string, List<ClipRecipe>> clipSets,
        out FighterEntry entry, out string error)
    {
        entry = null!;
        error = "";
        if (e.ValueKind != JsonValueKind.Object) return Fail(out error, "not an object");
        // Read ahead of the other keys because the later messages start with the name and an
        // inline look takes it as its default. It comes from the entry alone; a "name" in the
        // defaults is ignored.
        if (!e.TryGetProperty("name", out var n) || n.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(n.GetString()))
            return Fail(out error, "missing \"name\"");
        string name = n.GetString()!;
        if (name.IndexOfAny(new[] { ' ', '(', '/' }) >= 0) return Fail(out error, name + ": a template name holds no blank, \"(\" or \"/\"");

        var setNames = new List<string>();
        var own = new List<ClipRecipe>();
        FighterLook? look = null;
        string? lookName = null;
        int? team = null, intro = null;
        bool? isAI = null;
        bool hasBack = false, siegeCrowd = false, detachableHead = false;
        string? objDie = null;
        var spawn = new List<string>();
        var component = FighterComponent.Player;

        // Family defaults first, then the entry; the clip sets add up, every other key is replaced.
        foreach (var source in new[] { defaults, e })
        {
            if (source.ValueKind != JsonValueKind.Object) continue;
            foreach (var p in source.EnumerateObject())
            {
                var v = p.Value;
                // A JSON null fails the check of every key but "name", so an entry can replace a
                // default but cannot unset it with null.
                switch (p.Name)
                {
                    case "name": break;
                    case "look":
                        // Each form of look clears the other. ResolveLook prefers the inline one,
                        // so an inline default left standing would hide the look an entry names.
                        if (v.ValueKind == JsonValueKind.String && !string.IsNullOrEmpty(v.GetString())) { lookName = v.GetString(); look = null; }
                        else if (v.ValueKind == JsonValueKind.Object)
                        {
                            if (!FighterLooks.TryParseLook(v, out var written, out var why, defaultName: name)) return Fail(out error, name + ": look: " + why);
                            look = written;
                            lookName = null;
                        }
                        else return Fail(out error, name + ": bad \"look\"");
                        break;
                    case "clipSets":
                        if (v.ValueKind != JsonValueKind.Array) return Fail(out error, name + ": bad \"clipSets\"");
                        foreach (var s in v.EnumerateArray())
                        {
                            var sn = s.ValueKind == JsonValueKind.String ? s.GetString() ?? "" : "";
                            // Refused here because MergeClips indexes clipSets by these names
                            // without testing them.
                            if (!clipSets.ContainsKey(sn)) return Fail(out error, name + ": unknown clip set " + s.GetRawText());
                            setNames.Add(sn);
                        }
                        break;
                    case "clips":
                        if (v.ValueKind != JsonValueKind.Array) return Fail(out error, name + ": bad \"clips\"");
                        foreach (var c in v.EnumerateArray())
                        {
                            if (!FighterClips.TryParseRecipe(c, out var recipe, out var why)) return Fail(out error, name + ": clip: " + why);
                            own.Add(recipe);
                        }
                        break;
                    case "teamID":
                        if (!Int(v, 0, 3, out var t)) return Fail(out error, name + ": teamID must be 0 to 3");
                        team = t;
                        break;
                    case "introState":
                        if (!Int(v, 0, 9999, out var it)) return Fail(out error, name + ": bad \"introState\"");
                        intro = it;
                        break;
                    case "isAI":
                        if (!Bool(v, out var ai)) return Fail(out error, name + ": bad \"isAI\"");
                        isAI = ai;
                        break;
                    case "hasBack":
                        if (!Bool(v, out hasBack)) return Fail(out error, name + ": bad \"hasBack\"");
                        break;
                    case "siegeCrowd":
                        if (!Bool(v, out siegeCrowd)) return Fail(out error, name + ": bad \"siegeCrowd\"");
                        break;
                    case "detachableHead":
                        if (!Bool(v, out detachableHead)) return Fail(out error, name + ": bad \"detachableHead\"");
                        break;
                    case "objDie":
                        if (v.ValueKind != JsonValueKind.String) return Fail(out error, name + ": bad \"objDie\"");
                        objDie = v.GetString();
                        break;
                    case "spawn":
                        if (v.ValueKind != JsonValueKind.Array) return Fail(out error, name + ": bad \"spawn\"");
                        // Drops the list from the defaults first, so an entry can write an empty
                        // array to spawn nothing.
                        spawn.Clear();
                        foreach (var s in v.EnumerateArray())
                        {
                            if (s.ValueKind != JsonValueKind.String || string.IsNullOrEmpty(s.GetString())) return Fail(out error, name + ": bad spawn entry");
                            spawn.Add(s.GetString()!);
                        }
                        break;
                    case "component":
                        var comp = v.ValueKind == JsonValueKind.String ? v.GetString() : null;
                        if (comp == "player") component = FighterComponent.Player;
                        else if (comp == "mount") component = FighterComponent.Mount;
                        else return Fail(out error, name + ": component must be \"player\" or \"mount\"");
                        break;
                    default:
                        // A misspelt key drops the fighter instead of passing unnoticed, so a new
                        // key needs its own case above.
                        return Fail(out error, name + ": unknown key \"" + p.Name + "\"");
                }
            }
        }
        if (look == null && lookName == null) lookName = name;

        // Built only once every key has passed, so no partly read fighter gets out.
        entry = new FighterEntry
        {
            Name = name, Family = family, Component = component, Look = look, LookName = lookName,
            Clips = MergeClips(setNames, clipSets, own), TeamID = team, IsAI = isAI, IntroState = intro,
            HasBack = hasBack, SiegeCrowd = siegeCrowd, DetachableHead = detachableHead, ObjDie = objDie, Spawn = spawn,
        };
        return true;
    }

    /// <summary>
    /// Gives one clip per name, in order of first appearance; a later clip takes the place of an
    /// earlier namesake. Sets [idle, walk] and [walk, run] with an own idle give the own idle, the
    /// second walk, then run. The list is new, so the shared sets stay unchanged.
    /// </summary>
    static List<ClipRecipe> MergeClips(List<string> setNames, IReadOnlyDictionary<string, List<ClipRecipe>> clipSets, List<ClipRecipe> own)
    {
        var merged = new List<ClipRecipe>();
        void Put(ClipRecipe s)
        {
            int at = merged.FindIndex(c => c.Name == s.Name);
            if (at >= 0) merged[at] = s;
            else merged.Add(s);
        }
        foreach (var set in setNames) foreach (var s in clipSets[set]) Put(s);
        foreach (var s in own) Put(s);
        return merged;
    }

    /// <summary>
    /// Both bounds are included. The kind is tested first because TryGetInt32 throws on anything
    /// but a number; a fraction such as 1.5 or a value beyond int gives false. After false, n may
    /// hold the out-of-range number.
    /// </summary>
    static bool Int(JsonElement v, int min, int max, out int n)
    {
        n = 0;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out n) && n >= min && n <= max;
    }

    /// <summary>
    /// Accepts only JSON true and false, not 1 or "true". After false, b tells nothing about the
    /// value.
    /// </summary>
    static bool Bool(JsonElement v, out bool b)
    {
        b = v.ValueKind == JsonValueKind.True;
        return v.ValueKind is JsonValueKind.True or JsonValueKind.False;
    }

    /// <summary>
    /// Sets the reason and returns false, so that a failed check can leave its method in one
    /// statement.
    /// </summary>
    static bool Fail(out string error, string why)
    {
        error = why;
        return false;
    }
}
