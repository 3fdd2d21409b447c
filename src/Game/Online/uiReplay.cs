namespace Corvath.Online;

/// <summary>
/// The replay recorder's entry for commands. Stand-in until the recorder and player exist: the lines
/// written while a run is recorded are kept (the latest ones) for them to take.
/// </summary>
public sealed partial class uiReplay : Component
{
    const int KeptLines = 500;
    static readonly List<string> lines = new();

    /// <summary>The command lines written since the recording started, oldest first.</summary>
    public static IReadOnlyList<string> recorded => lines;

    /// <summary>Writes one command of the recording.</summary>
    public static void saveCmd(string cmd)
    {
        if (lines.Count >= KeptLines) lines.RemoveAt(0);
        lines.Add(cmd ?? "");
    }

    internal static void ResetStatics() => lines.Clear();
}
