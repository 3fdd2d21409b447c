using System.Text.Json;

namespace Corvath.Core;

/// <summary>
/// The game's texts by term, in the player's language (Content/Text/CODE.json; English, "en", is the one shipped).
/// A term the language lacks shows in English, and one English lacks too shows as itself, so a missing entry is
/// seen rather than hidden.
/// </summary>
public static class TextDB
{
    public const string FileName = "en.json";
    // Read once per run and language: the shipped tables do not change.
    static readonly Dictionary<string, Dictionary<string, string>> tables = new(StringComparer.Ordinal);

    static readonly (int id, string shortTerm, string longTerm)[] stageNames =
    {
        (1, "STREET", "Kings Corner"), (2, "TRAIN", "Underground Tunnel"), (3, "LAKE", "Crossing the Lake"),
        (4, "PIER", "Invade Enemy Base"), (5, "BASE", "Balors Lair"), (6, "MINE", "The Dukes Escape"),
        (7, "OWL", "A Giant Owl"), (8, "GRAVE", "The Graveyard"), (9, "CAVE", "Ice Cavern"),
        (10, "CASTLE", "Emperor's Castle"), (50, "ARENA", "Trial of Champions"), (101, "FORT", "Riverdale Fortress"),
    };

    static Dictionary<string, string> Terms => Table(Localization.DefaultLanguage);

    /// <summary>The term table of a language code (empty when it has none); codes are looked up as file names only when well formed.</summary>
    public static Dictionary<string, string> Table(string code)
    {
        if (tables.TryGetValue(code, out var t)) return t;
        bool safe = code.Length is > 0 and <= 16;
        foreach (char c in code) safe &= char.IsAsciiLetterOrDigit(c) || c == '-';
        t = safe ? Load(Path.Combine(ContentRegistry.ContentDir, "Text", code + ".json"), quietWhenMissing: code != Localization.DefaultLanguage) : new(StringComparer.Ordinal);
        tables[code] = t;
        return t;
    }

    /// <summary>Reads a term table (a JSON object of strings); a bad file or entry is skipped with one log line.</summary>
    public static Dictionary<string, string> Load(string path, bool quietWhenMissing = false)
    {
        var table = new Dictionary<string, string>(StringComparer.Ordinal);
        string text;
        if (quietWhenMissing && !File.Exists(path)) return table;
        try { text = File.ReadAllText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Dev("texts unreadable: " + Path.GetFileName(path) + ": " + e.Message);
            return table;
        }
        try
        {
            using var doc = JsonDocument.Parse(text, OutsideData.Content);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { Log.Dev("texts: " + Path.GetFileName(path) + " is not an object"); return table; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) table[p.Name] = p.Value.GetString() ?? "";
                else Log.Dev("texts: " + p.Name + " is not a text");
            }
        }
        catch (Exception e) when (OutsideData.IsMalformed(e)) { Log.Dev("texts: " + Path.GetFileName(path) + " is not JSON: " + e.Message); }
        return table;
    }

    /// <summary>The text of a term in the current language; the term itself when it has none.</summary>
    public static string Translate(string term)
    {
        if (string.IsNullOrEmpty(term)) return "";
        var code = DeviceInfo.languageCode();
        if (code != Localization.DefaultLanguage && Table(code).TryGetValue(term, out var own)) return own;
        return Terms.TryGetValue(term, out var t) ? t : term;
    }

    /// <summary>Whether the table holds a text for the term.</summary>
    public static bool Has(string term) => term != null && Terms.ContainsKey(term);

    /// <summary>The stage's title, short ("STREET") or long ("Kings Corner"); "unknown stage" for an id without one.</summary>
    public static string getStageName(int stageID, bool getShort)
    {
        foreach (var (id, s, l) in stageNames)
            if (id == stageID) return Translate(getShort ? s : l);
        return "unknown stage";
    }
}
