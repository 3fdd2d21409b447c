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

    // The shipped lists, read once per run and kept across resets.
    static string[][]? shipped;

    public void Awake()
    {
        shipped ??= new[] { readList(BlackList), readList(WhiteList), readList(ChineseList) };
        CensoredWords = shipped[0];
        OKWords = shipped[1];
        ChineseWords = shipped[2];
    }

    /// <summary>The folder of the shipped text resources.</summary>
    public static string TextDir => Path.Combine(ContentRegistry.ContentDir, "Text");

    static string[] readList(string name)
    {
        var path = Path.Combine(TextDir, name + ".txt");
        try
        {
            return splitLines(OutsideData.ReadPlainText(path));
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Dev("name filter: word list " + name + " missing, names pass unfiltered by it (" + e.Message + ")");
            return Array.Empty<string>();
        }
    }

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
