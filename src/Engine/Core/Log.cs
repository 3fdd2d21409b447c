namespace Corvath.Engine;

/// <summary>
/// Developer log: messages for maintainers, never shown to players. A run writes them to a file in the
/// data folder; they reach the console only when asked for (<see cref="Echo"/>).
/// </summary>
public static class Log
{
    static readonly List<string> captured = new();
    static readonly HashSet<string> onceKeys = new();
    static StreamWriter? file;
    // Lines logged before the file is set up (the lock, the compile list), written to it once it is.
    static List<string>? early = new();
    const int EarlyLimit = 500;

    /// <summary>When true, messages are kept in <see cref="Captured"/> (tests read them).</summary>
    public static bool Capture { get; set; }
    /// <summary>When true, messages are also written to standard error.</summary>
    public static bool Echo { get; set; }
    public static IReadOnlyList<string> Captured => captured;
    public static event Action<string>? Message;
    /// <summary>The log file being written, or null.</summary>
    public static string? FilePath { get; private set; }
    /// <summary>
    /// The most the log file grows to: a line that would take it further starts it afresh, and the full one is
    /// kept beside it with ".1" added to its name (replacing the one kept before).
    /// </summary>
    public static long MaxFileBytes { get; set; } = DefaultMaxFileBytes;
    public const long DefaultMaxFileBytes = 4 * 1024 * 1024;
    static long fileBytes;

    // Pictures are read and drawn on other threads too, and may say why one was not stored.
    static readonly object gate = new();

    public static void Dev(string message)
    {
        lock (gate)
        {
            if (Capture) captured.Add(message);
            Message?.Invoke(message);
            if (Echo) Console.Error.WriteLine("[dev] " + message);
            if (file != null) WriteToFile(message);
            else if (early != null && early.Count < EarlyLimit) early.Add(message);
        }
    }

    /// <summary>Logs a message the first time its key is seen; later calls stay quiet.</summary>
    public static void Once(string key, string message)
    {
        lock (gate)
        {
            if (onceKeys.Add(key)) Dev(message);
        }
    }

    public static bool Contains(string fragment)
    {
        foreach (var m in captured) if (m.Contains(fragment, StringComparison.Ordinal)) return true;
        return false;
    }

    public static int Count(string fragment)
    {
        int n = 0;
        foreach (var m in captured) if (m.Contains(fragment, StringComparison.Ordinal)) n++;
        return n;
    }

    /// <summary>
    /// Starts the log file afresh at <paramref name="path"/> (its folder is created). False when it cannot
    /// be written: the run goes on without it.
    /// </summary>
    public static bool ToFile(string path)
    {
        CloseFile();
        try
        {
            var dir = Path.GetDirectoryName(Path.GetFullPath(path));
            if (!string.IsNullOrEmpty(dir)) Directory.CreateDirectory(dir);
            // Opening a pipe for writing waits for a reader.
            if (OutsideData.KindOf(path) == OutsideData.PathKind.Special) return false;
            file = new StreamWriter(path, append: false) { AutoFlush = true };
            FilePath = path;
            fileBytes = 0;
            var before = early;
            early = null;
            if (before != null)
                foreach (var line in before)
                    if (file != null) WriteToFile(line);
            return true;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException or ArgumentException or NotSupportedException)
        {
            file = null;
            return false;
        }
    }

    public static void CloseFile()
    {
        var f = file;
        file = null;
        FilePath = null;
        try { f?.Dispose(); }
        catch (IOException) { }
    }

    static void WriteToFile(string message)
    {
        try
        {
            long bytes = System.Text.Encoding.UTF8.GetByteCount(message) + Environment.NewLine.Length;
            if (fileBytes > 0 && fileBytes + bytes > MaxFileBytes) RollOver();
            file!.WriteLine(message);
            fileBytes += bytes;
        }
        // A full disk or a vanished folder ends the file, not the run.
        catch (Exception e) when (e is IOException or ObjectDisposedException or UnauthorizedAccessException) { CloseFile(); }
    }

    static void RollOver()
    {
        string path = FilePath!;
        file!.Dispose();
        file = null;
        File.Move(path, path + ".1", overwrite: true);
        file = new StreamWriter(path, append: false) { AutoFlush = true };
        fileBytes = 0;
    }

    public static void Reset()
    {
        captured.Clear();
        onceKeys.Clear();
        Message = null;
        early = new();
    }
}
