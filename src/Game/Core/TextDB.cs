using System.Text.Json;

namespace Corvath.Core;

/// <summary>
/// The game's texts by term, in the player's language (Content/Text/CODE.json; English, "en", is the one shipped
/// and the one every other falls back to). A term English lacks too shows as itself, so a missing entry is seen
/// rather than hidden.
/// </summary>
public static class TextDB
{
    public const string FileName = "en.json";
    // Read once per run: the shipped table does not change.
    static Dictionary<string, string>? terms;
    // The tables of the other languages, read when first asked for.
    static readonly Dictionary<string, Dictionary<string, string>> otherTables = new(StringComparer.Ordinal);

    static readonly (int id, string shortTerm, string longTerm)[] stageNames =
    {
        (1, "STREET", "Kings Corner"), (2, "TRAIN", "Underground Tunnel"), (3, "LAKE", "Crossing the Lake"),
        (4, "PIER", "Invade Enemy Base"), (5, "BASE", "Balors Lair"), (6, "MINE", "The Dukes Escape"),
        (7, "OWL", "A Giant Owl"), (8, "GRAVE", "The Graveyard"), (9, "CAVE", "Ice Cavern"),
        (10, "CASTLE", "Emperor's Castle"), (50, "ARENA", "Trial of Champions"), (101, "FORT", "Riverdale Fortress"),
    };

    static string? termsDir;
    static bool termsWhole;

    static Dictionary<string, string> Terms
    {
        get
        {
            var dir = ContentRegistry.ContentDir;
            if (terms != null && ReferenceEquals(termsDir, dir)) return terms;
            terms = Load(Path.Combine(dir, "Text", FileName));
            termsDir = dir;
            termsWhole = false;
            return terms;
        }
    }

    /// <summary>
    /// The shipped tables, read at boot: English and every other language beside it. A file that cannot be read
    /// whole stops the start, naming it.
    /// </summary>
    internal static void LoadShipped()
    {
        var dir = ContentRegistry.ContentDir;
        if (terms != null && termsWhole && ReferenceEquals(termsDir, dir)) return;
        var folder = Path.Combine(dir, "Text");
        var table = ReadTable(Path.Combine(folder, FileName));
        otherTables.Clear();
        if (Directory.Exists(folder))
            foreach (var file in Directory.GetFileSystemEntries(folder, "*.json"))
                if (Path.GetFileName(file) != FileName) otherTables[Path.GetFileNameWithoutExtension(file)] = ReadTable(file);
        terms = table;
        termsDir = dir;
        termsWhole = true;
    }

    /// <summary>The term table of a language code (empty when it has none); a code is a file name only when it is well formed.</summary>
    public static Dictionary<string, string> Table(string code)
    {
        if (code == Localization.DefaultLanguage) return Terms;
        if (otherTables.TryGetValue(code, out var t)) return t;
        bool safe = code.Length is > 0 and <= 16;
        foreach (char c in code) safe &= char.IsAsciiLetterOrDigit(c) || c == '-';
        t = safe ? Load(Path.Combine(ContentRegistry.ContentDir, "Text", code + ".json"), quietWhenMissing: true) : new(StringComparer.Ordinal);
        otherTables[code] = t;
        return t;
    }

    /// <summary>Reads a term table (a JSON object of texts) outside the start: a file that is not whole gives none, with one log line.</summary>
    public static Dictionary<string, string> Load(string path, bool quietWhenMissing = false)
    {
        if (quietWhenMissing && !File.Exists(path)) return new(StringComparer.Ordinal);
        try { return ReadTable(path); }
        catch (ContentFileException e)
        {
            Log.Dev("texts: " + e.Message);
            return new(StringComparer.Ordinal);
        }
    }

    static Dictionary<string, string> ReadTable(string path) =>
        ContentFiles.ReadJson(path, (string text, string source, List<string> dropped, out Dictionary<string, string> table, out string why) =>
        {
            table = new Dictionary<string, string>(StringComparer.Ordinal);
            return TryRead(text, source, table, out why, dropped);
        });

    // False when the text is not a table at all; a term that is not a text is left out.
    static bool TryRead(string text, string name, Dictionary<string, string> table, out string why, List<string> dropped)
    {
        why = "";
        try
        {
            using var doc = JsonDocument.Parse(text, OutsideData.Content);
            if (doc.RootElement.ValueKind != JsonValueKind.Object) { why = "not an object of texts"; return false; }
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                if (p.Value.ValueKind == JsonValueKind.String) table[p.Name] = p.Value.GetString() ?? "";
                else ContentFiles.LeftOut(dropped, name, "the term " + p.Name, "not a text");
            }
            if (table.Count == 0) { why = "no text in it"; return false; }
            return true;
        }
        catch (Exception e) when (OutsideData.IsMalformed(e))
        {
            why = "not valid JSON (" + e.Message + ")";
            return false;
        }
    }

    /// <summary>The text of a term in the current language, else in English; the term itself when neither has one.</summary>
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

/// <summary>Reads the game's texts at boot, so a damaged table stops the start instead of showing terms.</summary>
[RegistersContent]
internal static class TextContent
{
    internal static void Register() => TextDB.LoadShipped();
}
