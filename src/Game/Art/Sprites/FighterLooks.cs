/*
 * Keeps the table of fighter looks by name and fills it from JSON. Text goes through TryParse,
 * which checks the document as a whole and hands each array entry to TryParseLook; the looks that
 * pass then go to Register. FighterLookContent takes the same path for the content files, in
 * sorted order, so that a look in a later file replaces one of the same name from an earlier file.
 * Drawing code can ask for a look with TryGet, which may fail, or Get, which falls back to a plain
 * figure.
 */
using System.Text.Json;

namespace Corvath.Art;

/// <summary>
/// Looks by name, loaded from JSON files of this shape:
/// <code>
/// { "looks": [ { "name": "charJulius", "skin": "#f0c8a0", "hair": "#5a3a1a", "cloth": "#3050c0",
///   "accent": "#d0a030", "metal": "#c8c8d0", "height": 1.8, "width": 1.0, "head": 1.0,
///   "weapon": "sword", "hairStyle": "short", "large": false, "features": ["cape", "helmet"] } ] }
/// </code>
/// Every key but "name" is optional. A look with a bad value is dropped whole with one log line.
/// </summary>
public static class FighterLooks
{
    /// <summary>
    /// Names are matched by exact case. This and the list below hold the same looks, so they must
    /// change together.
    /// </summary>
    static readonly Dictionary<string, FighterLook> byName = new(StringComparer.Ordinal);
    /// <summary>
    /// Keeps the order in which names were first registered, which the dictionary does not promise.
    /// </summary>
    static readonly List<FighterLook> ordered = new();

    /// <summary>
    /// Clearing only the list would leave Register finding an old look by name, getting -1 from
    /// IndexOf and throwing on the index.
    /// </summary>
    internal static void ResetStatics()
    {
        byName.Clear();
        ordered.Clear();
    }

    /// <summary>
    /// This is the live list, not a snapshot: registering a look during a foreach over it makes the
    /// enumeration throw.
    /// </summary>
    public static IReadOnlyList<FighterLook> All => ordered;

    /// <summary>Adds a look; a later one of the same name replaces the earlier.</summary>
    public static void Register(FighterLook look)
    {
        if (look == null || string.IsNullOrEmpty(look.Name)) return;
        // A replacement takes the slot of the look it replaces. With A and B registered, a new A
        // leaves the order A, B.
        if (byName.TryGetValue(look.Name, out var old)) ordered[ordered.IndexOf(old)] = look;
        else ordered.Add(look);
        byName[look.Name] = look;
    }

    public static bool TryGet(string name, out FighterLook look)
    {
        look = null!;
        // The null test comes first because a dictionary lookup throws on a null key. On false the
        // look is null, whatever its type says.
        return name != null && byName.TryGetValue(name, out look!);
    }

    /// <summary>The look of that name; an unknown name logs once and gives a plain grey figure.</summary>
    public static FighterLook Get(string name)
    {
        if (TryGet(name, out var look)) return look;
        Log.Once("look:" + name, "no fighter look named '" + name + "'; drawing a plain figure");
        return new FighterLook
        {
            Name = name ?? "",
            Cloth = new ColorF(0.5f, 0.5f, 0.55f),
            Accent = new ColorF(0.35f, 0.35f, 0.4f),
        };
    }

    /// <summary>Registers every good look of a JSON text; returns how many.</summary>
    public static int LoadJson(string json, string source = "looks")
    {
        var looks = Parse(json, source);
        foreach (var l in looks) Register(l);
        // Counts parsed entries, not table growth: two entries with one name count as two but
        // leave one look. A text that is no looks document gives 0.
        return looks.Count;
    }

    /// <summary>Parses a looks document; bad entries are left out, each with one log line.</summary>
    public static List<FighterLook> Parse(string json, string source = "looks")
    {
        // The list is usable even after a failure, since TryParse creates it before anything can
        // go wrong.
        if (!TryParse(json, source, out var list, out var error)) Log.Dev($"{source}: {error}");
        return list;
    }

    /// <summary>As <see cref="Parse"/>; false, with why, when the text is not a looks document at all. Never throws.</summary>
    public static bool TryParse(string json, string source, out List<FighterLook> list, out string error, List<string>? dropped = null)
    {
        list = new List<FighterLook>();
        error = "";
        JsonDocument doc;
        try { doc = JsonDocument.Parse(json ?? "", OutsideData.Content); }
        catch (Exception e) when (OutsideData.IsMalformed(e))
        {
            error = $"not valid JSON ({e.Message})";
            return false;
        }
        // The elements are only readable until the document is disposed, so each look must be
        // complete before this block ends.
        using (doc)
        {
            // The root kind is tested first because TryGetProperty throws on anything but an
            // object.
            if (doc.RootElement.ValueKind != JsonValueKind.Object || !doc.RootElement.TryGetProperty("looks", out var arr) || arr.ValueKind != JsonValueKind.Array)
            {
                error = "expected an object with a \"looks\" array";
                return false;
            }
            // Counts dropped entries too, so the logged number is the zero-based position in the
            // array.
            int i = 0;
            foreach (var e in arr.EnumerateArray())
            {
                if (TryParseLook(e, out var look, out var why)) list.Add(look);
                else ContentFiles.LeftOut(dropped, source, "look " + i.ToString(System.Globalization.CultureInfo.InvariantCulture), why);
                i++;
            }
        }
        // True means the document had the right shape. The list may still be empty, when the array
        // is empty or each entry was dropped.
        return true;
    }

    /// <summary>Reads one look; <paramref name="defaultName"/> names a look written without "name". Never throws.</summary>
    public static bool TryParseLook(JsonElement e, out FighterLook look, out string error, string? defaultName = null)
    {
        look = null!;
        // Reading can throw even after a kind check, for example on a string with a broken
        // surrogate escape. Exceptions that IsMalformed accepts cost only this look.
        try
        {
            return TryReadLook(e, defaultName, out look, out error);
        }
        catch (Exception x) when (OutsideData.IsMalformed(x))
        {
            error = x.Message;
            return false;
        }
    }

    static bool TryReadLook(JsonElement e, string? defaultName, out FighterLook look, out string error)
    {
        look = null!;
        error = "";
        if (e.ValueKind != JsonValueKind.Object) { error = "not an object"; return false; }
        // Starts from the defaults, and each key replaces one property. The out parameter is set
        // only after the last key passes, so a half-read look does not get out.
        var l = new FighterLook();
        // The default name applies only when the key is absent. A "name" that is present but not a
        // string becomes null and fails below.
        string? name = e.TryGetProperty("name", out var nameEl) ? (nameEl.ValueKind == JsonValueKind.String ? nameEl.GetString() : null) : defaultName;
        if (string.IsNullOrWhiteSpace(name))
        {
            error = "missing \"name\"";
            return false;
        }
        l = l with { Name = name };
        // Keys are matched by exact case. If the element holds a key twice, both values must be
        // valid and the later one wins.
        foreach (var p in e.EnumerateObject())
        {
            var v = p.Value;
            switch (p.Name)
            {
                // Already read above; without this case it would count as an unknown key.
                case "name": break;
                case "skin": if (!Color(v, out var skin)) return Bad(p.Name, out error); l = l with { Skin = skin }; break;
                case "hair": if (!Color(v, out var hair)) return Bad(p.Name, out error); l = l with { Hair = hair }; break;
                case "cloth": if (!Color(v, out var cloth)) return Bad(p.Name, out error); l = l with { Cloth = cloth }; break;
                case "accent": if (!Color(v, out var acc)) return Bad(p.Name, out error); l = l with { Accent = acc }; break;
                case "metal": if (!Color(v, out var met)) return Bad(p.Name, out error); l = l with { Metal = met }; break;
                // Both limits are allowed: a height of 0.3 passes, while 0.29 drops the look.
                case "height": if (!Number(v, 0.3f, 10f, out var h)) return Bad(p.Name, out error); l = l with { Height = h }; break;
                case "width": if (!Number(v, 0.4f, 3f, out var w)) return Bad(p.Name, out error); l = l with { Width = w }; break;
                case "head": if (!Number(v, 0.5f, 2.5f, out var hs)) return Bad(p.Name, out error); l = l with { HeadSize = hs }; break;
                case "large":
                    if (v.ValueKind is not (JsonValueKind.True or JsonValueKind.False)) return Bad(p.Name, out error);
                    l = l with { Large = v.GetBoolean() };
                    break;
                case "weapon":
                    // Enum.TryParse ignores case here but also accepts numeric text, even for
                    // values the enum lacks. IsDefined turns those away.
                    if (v.ValueKind != JsonValueKind.String || !Enum.TryParse<WeaponKind>(v.GetString(), true, out var wk) || !Enum.IsDefined(wk)) return Bad(p.Name, out error);
                    l = l with { Weapon = wk };
                    break;
                case "hairStyle":
                    if (v.ValueKind != JsonValueKind.String || !Enum.TryParse<HairStyle>(v.GetString(), true, out var hst) || !Enum.IsDefined(hst)) return Bad(p.Name, out error);
                    l = l with { HairStyle = hst };
                    break;
                case "features":
                {
                    if (v.ValueKind != JsonValueKind.Array) return Bad(p.Name, out error);
                    // The listed features replace the default set instead of adding to it, so an
                    // empty array means none. A repeated feature changes nothing.
                    var f = LookFeatures.None;
                    foreach (var fe in v.EnumerateArray())
                    {
                        // One string may hold one feature. TryParse would also read "cape, helmet"
                        // as a combined value, which IsDefined rejects unless the enum defines
                        // that very combination.
                        if (fe.ValueKind != JsonValueKind.String || !Enum.TryParse<LookFeatures>(fe.GetString(), true, out var one)
                            || one == LookFeatures.None || !Enum.IsDefined(one))
                        {
                            error = "unknown feature " + fe.GetRawText();
                            return false;
                        }
                        f |= one;
                    }
                    l = l with { Features = f };
                    break;
                }
                default:
                    // An unknown key fails the look, so a misspelt key shows up in the log instead
                    // of being passed over.
                    error = "unknown key \"" + p.Name + "\"";
                    return false;
            }
        }
        look = l;
        return true;
    }

    /// <summary>
    /// Returns false so that a case can set the error and leave in one statement.
    /// </summary>
    static bool Bad(string key, out string error)
    {
        error = "bad value for \"" + key + "\"";
        return false;
    }

    static bool Color(JsonElement v, out ColorF c)
    {
        c = default;
        if (v.ValueKind != JsonValueKind.String) return false;
        var s = v.GetString() ?? "";
        // The channels of the marker are negative, which no hex colour can give, so getting it
        // back means that the text was not read as a colour.
        var marker = new ColorF(-1, -1, -1, -1);
        c = ColorF.FromHex(s, marker);
        return c != marker;
    }

    static bool Number(JsonElement v, float min, float max, out float f)
    {
        f = 0;
        // The kind test must precede TryGetSingle, which throws on non-numbers. IsFinite stops a
        // number too large for a float, such as 1e50, which can arrive as infinity.
        if (v.ValueKind != JsonValueKind.Number || !v.TryGetSingle(out f) || !float.IsFinite(f)) return false;
        return f >= min && f <= max;
    }
}

/// <summary>Loads the shipped looks files at boot; the start stops on one that cannot be read whole.</summary>
[RegistersContent(Order = -10)]
static class FighterLookContent
{
    public const string Folder = "Sprites", LooksFile = "looks.json";

    static void Register()
    {
        var dir = Path.Combine(ContentRegistry.ContentDir, Folder);
        // Listed without checking that it exists, so ReadJson is asked for it even when the folder
        // is absent.
        var files = new List<string> { Path.Combine(dir, LooksFile) };
        if (Directory.Exists(dir))
            foreach (var f in Directory.GetFiles(dir, "*.json"))
                if (!files.Contains(f)) files.Add(f);
        // GetFiles promises no order, and order decides which look wins. Sorted, boss.json comes
        // before looks.json and zoo.json after it, so zoo.json has the last word.
        files.Sort(StringComparer.Ordinal);
        foreach (var f in files)
        {
            // The lambda only reorders the arguments to fit TryParse, passing on the list that
            // collects the dropped entries.
            var looks = ContentFiles.ReadJson(f, (string text, string source, List<string> dropped, out List<FighterLook> read, out string why) =>
                FighterLooks.TryParse(text, source, out read, out why, dropped));
            // A well-formed file can still yield nothing, as TryParse accepts an empty array; here
            // that stops the load.
            if (looks.Count == 0) throw ContentFiles.Damaged(f, "holds no look");
            foreach (var l in looks) FighterLooks.Register(l);
        }
    }
}
