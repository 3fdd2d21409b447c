namespace Corvath.Engine;

/// <summary>Developer log: messages for maintainers, never shown to players.</summary>
public static class Log
{
    static readonly List<string> captured = new();
    static readonly HashSet<string> onceKeys = new();

    /// <summary>When true, messages are kept in <see cref="Captured"/> (tests read them).</summary>
    public static bool Capture { get; set; }
    /// <summary>When false, messages are not written to standard error.</summary>
    public static bool Echo { get; set; } = true;
    public static IReadOnlyList<string> Captured => captured;
    public static event Action<string>? Message;

    public static void Dev(string message)
    {
        if (Capture) captured.Add(message);
        Message?.Invoke(message);
        if (Echo) Console.Error.WriteLine("[dev] " + message);
    }

    /// <summary>Logs a message the first time its key is seen; later calls stay quiet.</summary>
    public static void Once(string key, string message)
    {
        if (onceKeys.Add(key)) Dev(message);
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

    public static void Reset()
    {
        captured.Clear();
        onceKeys.Clear();
        Message = null;
    }
}
