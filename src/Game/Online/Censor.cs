namespace Corvath.Online;

/// <summary>
/// The player-name filter: offensive words become stars, including words written with digits for letters
/// or with digits between their letters, while allowed words that contain a bad word survive. Words are
/// compared as plain text, never as patterns. The three word lists are text resources, one word a line;
/// they are read once per process and handed to the filter when the component is created.
/// </summary>
public sealed partial class Censor : Component, IAwake
{
    public const string BlackList = "profanity-blacklist";
    public const string WhiteList = "profanity-whitelist";
    public const string ChineseList = "profanity-chinese";

    /// <summary>Bad words, matched in the lower-cased text.</summary>
    public static string[] CensoredWords;
    /// <summary>Allowed words that contain a bad word and must survive.</summary>
    public static string[] OKWords;
    /// <summary>Words matched character by character anywhere in the text.</summary>
    public static string[] ChineseWords;

    // The shipped lists, read once per run (again from another content folder) and kept across resets.
    static string[][]? shipped;
    static string? shippedDir;

    public void Awake()
    {
        if (!TryLoadShipped(out var why)) Log.Dev("name filter: " + why + "; names pass unfiltered");
        var lists = shipped ?? new[] { Array.Empty<string>(), Array.Empty<string>(), Array.Empty<string>() };
        CensoredWords = lists[0];
        OKWords = lists[1];
        ChineseWords = lists[2];
    }

    /// <summary>The folder of the shipped text resources.</summary>
    public static string TextDir => Path.Combine(ContentRegistry.ContentDir, "Text");

    /// <summary>Reads the three word lists, as every shipped file is read: a list that cannot be read whole stops the start.</summary>
    internal static void LoadShipped()
    {
        var dir = ContentRegistry.ContentDir;
        if (shipped != null && ReferenceEquals(shippedDir, dir)) return;
        shipped = new[] { readList(BlackList), readList(WhiteList), readList(ChineseList) };
        shippedDir = dir;
    }

    // Outside a start (a filter made by a test or a tool on its own) a list that does not read is said, not fatal.
    static bool TryLoadShipped(out string why)
    {
        why = "";
        try { LoadShipped(); }
        catch (ContentFileException e) { why = e.Message; }
        return why.Length == 0;
    }

    static string[] readList(string name) => splitLines(ContentFiles.ReadRequired(Path.Combine(TextDir, name + ".txt")));

    /// <summary>One entry per line, in order: lines end at CR LF, a lone CR or a lone LF; empty lines stay (they never match).</summary>
    public static string[] splitLines(string text)
    {
        if (string.IsNullOrEmpty(text)) return new[] { "" };
        var list = new List<string>();
        int start = 0;
        for (int i = 0; i < text.Length; i++)
        {
            char c = text[i];
            if (c != '\r' && c != '\n') continue;
            list.Add(text.Substring(start, i - start));
            if (c == '\r' && i + 1 < text.Length && text[i + 1] == '\n') i++;
            start = i + 1;
        }
        list.Add(text.Substring(start));
        return list.ToArray();
    }

    /// <summary>Uses these lists from now on (tests, tools).</summary>
    public static void useLists(string[] censored, string[] ok, string[] chinese)
    {
        CensoredWords = censored;
        OKWords = ok;
        ChineseWords = chinese;
    }

#pragma warning disable CS8618 // ResetStatics sets every field
    static Censor() => ResetStatics();
#pragma warning restore CS8618

    /// <summary>No words until a filter component hands out the shipped lists.</summary>
    internal static void ResetStatics() => useLists(Array.Empty<string>(), Array.Empty<string>(), Array.Empty<string>());
}

/// <summary>Reads the name filter's word lists at boot with the rest of the shipped files.</summary>
[RegistersContent]
internal static class NameFilterContent
{
    internal static void Register() => Censor.LoadShipped();
}
