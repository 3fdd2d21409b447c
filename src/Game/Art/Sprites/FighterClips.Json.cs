/*
 * Turns JSON text into checked ClipRecipe records, the same type that Build and BuildWorn turn
 * into animation clips. The text overload of ParseRecipes parses and hands the root to the element
 * overload, which passes each array item through TryParseRecipe to TryReadRecipe, and that calls
 * TryParseEvent for its events. Small typed readers check kind and range, and the first failure
 * travels back up as false with a reason, so a recipe is taken whole or not at all. Nothing is
 * kept between calls.
 */
using System.Text.Json;

namespace Corvath.Art;

public static partial class FighterClips
{
    /// <summary>
    /// Caps a single frame count as well as a recipe's total: segments of 40 and 30 frames each
    /// pass Count, but their sum of 70 fails the later TotalFrames check.
    /// </summary>
    public const int MaxFrames = 64;

    /// <summary>
    /// Reads clip recipes from JSON: an array, or an object with a "clips" array, of
    /// <code>
    /// { "name": "attack", "pose": "attack", "frames": 3, "fps": 12, "length": 0.3, "loop": false, "reverse": false,
    ///   "segments": [ { "pose": "hurt", "frames": 2 } ],
    ///   "events": [ { "time": 0.05, "fn": "setDamage", "float": 1.5 }, { "at": 1, "fn": "onAnimComplete" } ] }
    /// </code>
    /// An event has "time" in seconds or "at" as a normalised time, and at most one argument:
    /// "int", "float", "string", or "arg" (a whole number reads as int, one with a point or exponent as float).
    /// A recipe with a bad value is dropped whole with one log line.
    /// </summary>
    public static List<ClipRecipe> ParseRecipes(string json, string source = "clips")
    {
        var list = new List<ClipRecipe>();
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json ?? "", OutsideData.Content); }
        catch (Exception e) when (OutsideData.IsMalformed(e))
        {
            Log.Dev($"{source}: not valid JSON ({e.Message})");
            return list;
        }
        // The document can be disposed here because the recipes hold strings and numbers read out
        // of it, not JsonElements that need it alive.
        using (doc) ParseRecipes(doc.RootElement, list, source);
        return list;
    }

    /// <summary>Adds the good recipes of an array (or of an object's "clips" array) to a list; the rest are left out (<see cref="ContentFiles.LeftOut"/>).</summary>
    public static void ParseRecipes(JsonElement root, List<ClipRecipe> into, string source = "clips", List<string>? dropped = null)
    {
        var arr = root;
        // An object without "clips" stays as it is and is turned down by the array check below.
        if (root.ValueKind == JsonValueKind.Object && root.TryGetProperty("clips", out var c)) arr = c;
        if (arr.ValueKind != JsonValueKind.Array)
        {
            ContentFiles.LeftOut(dropped, source, "the clips", "expected an array of clips");
            return;
        }
        // Counts dropped items too, so the number in a message is the item's zero-based place in
        // the array.
        int i = 0;
        foreach (var e in arr.EnumerateArray())
        {
            // A bad recipe does not stop the ones after it. Good ones keep their order, which
            // matters because the last recipe of a name is the one used.
            if (!TryParseRecipe(e, out var recipe, out var error)) ContentFiles.LeftOut(dropped, source, "clip " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), error);
            else into.Add(recipe);
            i++;
        }
    }

    /// <summary>Reads one clip recipe; false with the reason for anything malformed. Never throws.</summary>
    public static bool TryParseRecipe(JsonElement e, out ClipRecipe recipe, out string error)
    {
        recipe = null!;
        // Reading a value can itself throw; what IsMalformed recognises becomes an error text
        // here, so the other clips still load.
        try
        {
            return TryReadRecipe(e, out recipe, out error);
        }
        catch (Exception x) when (OutsideData.IsMalformed(x))
        {
            error = x.Message;
            return false;
        }
    }

    /// <summary>
    /// Gathers values in s and sets recipe only at the end, so a failure midway never hands out a
    /// half-read one. A key seen twice would keep its last value, and an unknown key fails the
    /// recipe, which brings spelling mistakes to light.
    /// </summary>
    static bool TryReadRecipe(JsonElement e, out ClipRecipe recipe, out string error)
    {
        recipe = null!;
        error = "";
        if (e.ValueKind != JsonValueKind.Object) { error = "not an object"; return false; }
        var s = new ClipRecipe();
        foreach (var p in e.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "name": if (!Text(v, out var name)) return Fail(out error, "bad \"name\""); s = s with { Name = name }; break;
                case "pose": if (!Text(v, out var pose)) return Fail(out error, "bad \"pose\""); s = s with { Pose = pose }; break;
                case "frames": if (!Count(v, out var frames)) return Fail(out error, "bad \"frames\""); s = s with { Frames = frames }; break;
                case "fps": if (!Number(v, out var fps) || fps <= 0 || fps > 240) return Fail(out error, "bad \"fps\""); s = s with { Fps = fps }; break;
                // Zero is refused here though it is the property's default; to time a clip by its
                // frame rate, leave the key out. With 3 frames, 12 fps and length 0.3, the length
                // wins and each frame lasts 0.1 s.
                case "length": if (!Number(v, out var len) || len <= 0 || len > 600) return Fail(out error, "bad \"length\""); s = s with { Length = len }; break;
                case "loop": if (!Bool(v, out var loop)) return Fail(out error, "bad \"loop\""); s = s with { Loop = loop }; break;
                case "reverse": if (!Bool(v, out var rev)) return Fail(out error, "bad \"reverse\""); s = s with { Reverse = rev }; break;
                case "segments":
                {
                    if (v.ValueKind != JsonValueKind.Array) return Fail(out error, "bad \"segments\"");
                    var segs = new List<PoseSegment>();
                    foreach (var se in v.EnumerateArray())
                    {
                        // The kind is tested first because TryGetProperty throws on anything but
                        // an object.
                        if (se.ValueKind != JsonValueKind.Object || !se.TryGetProperty("pose", out var sp) || !Text(sp, out var segPose))
                            return Fail(out error, "a segment without a pose");
                        // Stays 1 when the segment gives no "frames"; Count runs only if the key
                        // is there.
                        int n = 1;
                        if (se.TryGetProperty("frames", out var sf) && !Count(sf, out n)) return Fail(out error, "bad segment \"frames\"");
                        foreach (var sp2 in se.EnumerateObject())
                            if (sp2.Name is not ("pose" or "frames")) return Fail(out error, "unknown segment key \"" + sp2.Name + "\"");
                        segs.Add(new PoseSegment(segPose, n));
                    }
                    s = s with { Segments = segs };
                    break;
                }
                case "events":
                {
                    if (v.ValueKind != JsonValueKind.Array) return Fail(out error, "bad \"events\"");
                    var evs = new List<ClipEventRecipe>();
                    foreach (var ee in v.EnumerateArray())
                    {
                        // Earlier events have all been added, so evs.Count is the zero-based place
                        // of the failing one.
                        if (!TryParseEvent(ee, out var ev, out var why)) return Fail(out error, "event " + evs.Count + ": " + why);
                        evs.Add(ev);
                    }
                    s = s with { Events = evs };
                    break;
                }
                default:
                    return Fail(out error, "unknown key \"" + p.Name + "\"");
            }
        }
        // These checks wait until every key is read, since keys may come in any order.
        if (string.IsNullOrEmpty(s.Name)) return Fail(out error, "missing \"name\"");
        // An empty "segments" array counts as none, so it still needs a pose.
        if (s.Segments.Count == 0 && string.IsNullOrEmpty(s.Pose)) return Fail(out error, "needs a \"pose\" or \"segments\"");
        if (s.TotalFrames > MaxFrames) return Fail(out error, "more than " + MaxFrames + " frames");
        recipe = s;
        return true;
    }

    static bool TryParseEvent(JsonElement e, out ClipEventRecipe ev, out string error)
    {
        ev = null!;
        error = "";
        if (e.ValueKind != JsonValueKind.Object) { error = "not an object"; return false; }
        string fn = "";
        float time = 0;
        bool hasTime = false, normalized = false;
        var arg = AnimEventArg.None;
        int args = 0;
        foreach (var p in e.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                case "fn": if (!Text(v, out fn)) return Fail(out error, "bad \"fn\""); break;
                case "time":
                case "at":
                    // One flag serves both keys, so either order of the pair is refused.
                    if (hasTime) return Fail(out error, "both \"time\" and \"at\"");
                    if (!Number(v, out time) || time < 0) return Fail(out error, "bad \"" + p.Name + "\"");
                    // BuildClip multiplies a normalised time by the clip's length: 0.5 in a 0.3 s
                    // clip fires at 0.15 s.
                    normalized = p.Name == "at";
                    if (normalized && time > 1) return Fail(out error, "\"at\" past 1");
                    hasTime = true;
                    break;
                case "int":
                    if (v.ValueKind != JsonValueKind.Number || !v.TryGetInt32(out var iv)) return Fail(out error, "bad \"int\"");
                    arg = AnimEventArg.Of(iv); args++;
                    break;
                case "float":
                    if (!Number(v, out var fv)) return Fail(out error, "bad \"float\"");
                    arg = AnimEventArg.Of(fv); args++;
                    break;
                case "string":
                    // Unlike Text, this lets an empty string through as an argument.
                    if (v.ValueKind != JsonValueKind.String) return Fail(out error, "bad \"string\"");
                    arg = AnimEventArg.Of(v.GetString() ?? ""); args++;
                    break;
                case "arg":
                    if (v.ValueKind == JsonValueKind.String) arg = AnimEventArg.Of(v.GetString() ?? "");
                    else if (v.ValueKind == JsonValueKind.Number)
                    {
                        var raw = v.GetRawText();
                        // The raw text decides the type, as the value alone cannot tell 2 from
                        // 2.0: 2 reads as int, 2.0 and 2e0 as float. A whole number too big for an
                        // int, such as 3000000000, falls through to float.
                        bool whole = raw.IndexOfAny(new[] { '.', 'e', 'E' }) < 0;
                        if (whole && v.TryGetInt32(out var wi)) arg = AnimEventArg.Of(wi);
                        else if (Number(v, out var wf)) arg = AnimEventArg.Of(wf);
                        else return Fail(out error, "bad \"arg\"");
                    }
                    else return Fail(out error, "bad \"arg\"");
                    args++;
                    break;
                default:
                    return Fail(out error, "unknown key \"" + p.Name + "\"");
            }
        }
        if (string.IsNullOrEmpty(fn)) return Fail(out error, "missing \"fn\"");
        if (!hasTime) return Fail(out error, "needs \"time\" or \"at\"");
        // No argument at all is fine and leaves AnimEventArg.None.
        if (args > 1) return Fail(out error, "more than one argument");
        ev = new ClipEventRecipe(time, fn, arg, normalized);
        return true;
    }

    /// <summary>
    /// Sets the reason and returns false, so a caller can fail in one return statement.
    /// </summary>
    static bool Fail(out string error, string why)
    {
        error = why;
        return false;
    }

    /// <summary>
    /// False for an empty string as well as for a value of another kind.
    /// </summary>
    static bool Text(JsonElement v, out string s)
    {
        s = v.ValueKind == JsonValueKind.String ? v.GetString() ?? "" : "";
        return s.Length > 0;
    }

    /// <summary>
    /// Accepts whole numbers from 1 to MaxFrames; 0, 65 and 2.5 all fail.
    /// </summary>
    static bool Count(JsonElement v, out int n)
    {
        n = 0;
        return v.ValueKind == JsonValueKind.Number && v.TryGetInt32(out n) && n >= 1 && n <= MaxFrames;
    }

    static bool Number(JsonElement v, out float f)
    {
        f = 0;
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetDouble(out var d)) return false;
        // Narrowing can overflow: 1e39 fits a double but becomes infinity as a float, and is
        // refused below. Callers test their ranges on the narrowed value, so an fps of 1e-50 has
        // become 0 and fails.
        f = (float)d;
        return float.IsFinite(f);
    }

    static bool Bool(JsonElement v, out bool b)
    {
        // Only the JSON literals count; the text "true" or the number 1 gives a false return.
        b = v.ValueKind == JsonValueKind.True;
        return v.ValueKind is JsonValueKind.True or JsonValueKind.False;
    }
}
