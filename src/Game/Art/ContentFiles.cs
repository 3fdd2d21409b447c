using System.Text;

namespace Corvath.Art;

/// <summary>
/// A shipped data file the game cannot do without could not be read whole: the start stops, naming it, rather
/// than run a game without its fighters, kinds, clips, looks, stages, map or texts.
/// </summary>
public sealed class ContentFileException(string message) : Exception(message);

/// <summary>
/// The one reader of the shipped data files: a plain file only (a pipe or a device is refused before it is
/// opened, so a start never waits on one), read whole, strict UTF-8 (a bad byte or a lone surrogate anywhere
/// makes the file damaged), and parsed with not one entry left out. Anything less stops the start naming the file.
/// </summary>
public static class ContentFiles
{
    static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>The file as it is named inside the content folder ("Fighters/players.json").</summary>
    public static string NameOf(string path)
    {
        var full = Path.GetFullPath(path);
        var inside = Path.GetRelativePath(ContentRegistry.ContentDir, full);
        return inside.StartsWith("..", StringComparison.Ordinal) ? full : inside.Replace(Path.DirectorySeparatorChar, '/');
    }

    /// <summary>Stops the start: the file is missing or holds nothing of its kind ("is missing", "holds no row").</summary>
    public static ContentFileException Damaged(string path, string what) => new(NameOf(path) + " " + what);

    /// <summary>Stops the start: the file's text could not be read as what it should be.</summary>
    public static ContentFileException NotWhole(string path, string why) => Damaged(path, "is damaged: " + why);

    /// <summary>The text of a file the game needs; missing, not a plain file, unreadable, not UTF-8 or empty stops the start.</summary>
    public static string ReadRequired(string path) => TextOf(path, ReadBytes(path));

    /// <summary>
    /// A parser of one kind of shipped file: false, with why, when the text is not such a file at all; every entry
    /// it has to leave out it notes in <paramref name="dropped"/> (see <see cref="LeftOut"/>).
    /// </summary>
    public delegate bool Parser<T>(string text, string source, List<string> dropped, out T result, out string error);

    /// <summary>
    /// A JSON file the game needs, parsed: read as <see cref="ReadRequired"/> reads, every text in it well formed,
    /// and every entry read. A file that is not whole stops the start, naming it and the first fault.
    /// </summary>
    public static T ReadJson<T>(string path, Parser<T> parse)
    {
        var bytes = ReadBytes(path);
        var text = TextOf(path, bytes);
        CheckTexts(path, OutsideData.WithoutBom(bytes));
        var dropped = new List<string>();
        if (!parse(text, Path.GetFileName(path), dropped, out var result, out var why)) throw NotWhole(path, why);
        if (dropped.Count > 0)
            throw NotWhole(path, dropped[0] + (dropped.Count > 1 ? " (and " + (dropped.Count - 1).ToString(System.Globalization.CultureInfo.InvariantCulture) + " more)" : ""));
        return result;
    }

    /// <summary>
    /// An entry a parser could not read and leaves out: noted for the reader of a shipped file (which then refuses
    /// the file), else said in one log line and the rest goes on (tools, tests).
    /// </summary>
    public static void LeftOut(List<string>? dropped, string source, string entry, string why)
    {
        if (dropped != null) dropped.Add(entry + " cannot be read (" + why + ")");
        else Log.Dev(source + ": " + entry + " dropped: " + why);
    }

    static byte[] ReadBytes(string path)
    {
        // Told before anything opens the file: opening a pipe waits for a writer for ever.
        var kind = OutsideData.KindOf(path);
        if (kind == OutsideData.PathKind.Missing) throw Damaged(path, "is missing");
        if (kind != OutsideData.PathKind.File) throw Damaged(path, "is not a plain file");
        try { return OutsideData.ReadPlainFile(path); }
        catch (FileNotFoundException) { throw Damaged(path, "is missing"); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw Damaged(path, "cannot be read (" + e.Message + ")");
        }
    }

    static string TextOf(string path, byte[] bytes)
    {
        var body = OutsideData.WithoutBom(bytes);
        string text;
        try { text = StrictUtf8.GetString(body.Span); }
        catch (DecoderFallbackException e)
        {
            throw NotWhole(path, "not UTF-8 text" + (e.Index >= 0 ? " (" + LineAt(body.Span, e.Index) + ")" : ""));
        }
        if (text.Trim().Length == 0) throw Damaged(path, "is empty");
        return text;
    }

    // No escape in the JSON writes a lone surrogate: bytes read as strict UTF-8 cannot hold one, so only an escape
    // can, and a parser would take it for that entry's fault alone, or never read it at all.
    static void CheckTexts(string path, ReadOnlyMemory<byte> utf8)
    {
        var text = utf8.Span;
        int from = 0;
        while (from < text.Length)
        {
            int found = text[from..].IndexOf("\\u"u8);
            if (found < 0) return;
            int at = from + found;
            from = at + 2;
            int slashes = 0;
            for (int k = at - 1; k >= 0 && text[k] == (byte)'\\'; k--) slashes++;
            // After an odd run of backslashes this one is written out itself ("\\u"), not the start of an escape.
            if (slashes % 2 == 1 || !Hex4(text, at + 2, out int unit)) continue;
            if (unit is >= 0xD800 and <= 0xDBFF && text.Length >= at + 12 && text[at + 6] == (byte)'\\' && text[at + 7] == (byte)'u'
                && Hex4(text, at + 8, out int low) && low is >= 0xDC00 and <= 0xDFFF)
            {
                from = at + 12;
                continue;
            }
            if (unit is >= 0xD800 and <= 0xDFFF) throw NotWhole(path, "a text that is not well formed, a lone surrogate (" + LineAt(text, at) + ")");
        }
    }

    static bool Hex4(ReadOnlySpan<byte> text, int at, out int value)
    {
        value = 0;
        if (at + 4 > text.Length) return false;
        for (int k = at; k < at + 4; k++)
        {
            int d = text[k] switch
            {
                >= (byte)'0' and <= (byte)'9' => text[k] - '0',
                >= (byte)'a' and <= (byte)'f' => text[k] - 'a' + 10,
                >= (byte)'A' and <= (byte)'F' => text[k] - 'A' + 10,
                _ => -1,
            };
            if (d < 0) return false;
            value = value * 16 + d;
        }
        return true;
    }

    static string LineAt(ReadOnlySpan<byte> text, int index)
    {
        int line = 1;
        for (int i = 0; i < index && i < text.Length; i++)
            if (text[i] == (byte)'\n') line++;
        return "line " + line.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}
