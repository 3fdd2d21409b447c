namespace Corvath.Art;

/// <summary>
/// A shipped data file the game cannot do without could not be read whole: the start stops, naming it, rather
/// than run a game without its fighters, kinds, clips, looks, stages or texts.
/// </summary>
public sealed class ContentFileException(string message) : Exception(message);

/// <summary>Reading the shipped data files the game needs: whole, plain files only, or the start stops naming the file.</summary>
public static class ContentFiles
{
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

    /// <summary>The text of a file the game needs; missing, unreadable, not a plain file or empty stops the start.</summary>
    public static string ReadRequired(string path)
    {
        var kind = OutsideData.KindOf(path);
        if (kind == OutsideData.PathKind.Missing) throw Damaged(path, "is missing");
        if (kind != OutsideData.PathKind.File) throw Damaged(path, "is not a plain file");
        string text;
        try { text = OutsideData.ReadPlainText(path); }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or NotSupportedException)
        {
            throw Damaged(path, "cannot be read (" + e.Message + ")");
        }
        if (text.Trim().Length == 0) throw Damaged(path, "is empty");
        return text;
    }
}
