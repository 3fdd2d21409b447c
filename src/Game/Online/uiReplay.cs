using System.Globalization;
using System.Text;

namespace Corvath.Online;

/// <summary>
/// Recorded runs. The recorder (all static) keeps the messages the co-op hub and the stage write while a run is
/// recorded, each stamped with its step, one segment per attempt at a stage, and stores them as one text under
/// <see cref="RecordKey"/>. The screen component is the player: it rebuilds the stage and feeds the recorded
/// messages, each at its own step, through the hub's own receive handlers (uiReplay.Player.cs).
/// </summary>
public sealed partial class uiReplay : Component
{
    /// <summary>The preferences key the record is stored under.</summary>
    public const string RecordKey = "play1";
    public const char SegmentMark = ':';
    public const char CommandMark = ';';
    /// <summary>A status that comes after this many commands or more begins a new segment; after fewer it replaces them.</summary>
    public const int SegmentCommands = 5;

    /// <summary>Recording: the commands so far, a segment start prefixed with ":". Playback: the segment being played.</summary>
    public static readonly List<string> cmdList = new();
    // The step of the last recorded command of the segment being recorded.
    static int lastStep;
    // Whether the record holds a status yet: commands before the first one have no stage to play on.
    static bool hasStatus;

    static readonly CultureInfo Inv = CultureInfo.InvariantCulture;

    /// <summary>Recording outside co-op: the hub's senders write their own line instead of sending.</summary>
    public static bool recordOffline() => Global.isRecord && !Global.isMulti;

    /// <summary>A new record begins: nothing recorded, the recording clock at 1.</summary>
    public static void StartRecord()
    {
        cmdList.Clear();
        lastStep = 0;
        hasStatus = false;
        Common.gameFrame = 1;
        Log.Dev("startRecord");
    }

    /// <summary>
    /// A story run begins from the menus. Single-player runs are recorded: the record starts over, and a run
    /// that starts on stage 1 from its beginning writes its status first (later stages write theirs in their
    /// first step).
    /// </summary>
    public static void beginRun()
    {
        if (Global.isMulti || Global.isReplay) return;
        Global.isRecord = true;
        StartRecord();
        if (Global.stageID == 1 && Checkpoint.checkpointPos == Vector3.Zero) Multi.sendGameStatus(false, true);
    }

    /// <summary>Appends one command: the recording clock's step, a blank and <paramref name="str"/>.</summary>
    public static void saveCmd(string str)
    {
        str ??= "";
        bool status = str.StartsWith("receiveGameStatus", StringComparison.Ordinal);
        int step = Common.gameFrame;
        // Within an attempt the steps only rise: a line stamped behind the one before would hold up the rest
        // of its segment in playback for good, so it goes at the step of the one before.
        if (!status && step < lastStep) step = lastStep;
        string line = step.ToString(Inv) + " " + str;
        bool newSegment = status && hasStatus && cmdList.Count >= SegmentCommands;
        if (newSegment) line = SegmentMark + line;
        Log.Dev("saveCmd " + line);
        // A status after a false start (a few commands, or none of them on a stage yet) replaces it.
        if (status && !newSegment) cmdList.Clear();
        if (status) hasStatus = true;
        cmdList.Add(line);
        lastStep = step;
    }

    /// <summary>
    /// Stores the record under <see cref="RecordKey"/> in the preferences and writes them out at once, as the
    /// record is saved. A store that cannot be written is told to the player as every failed save is; the
    /// text stays in memory, so the replay can still be watched.
    /// </summary>
    public static bool saveRecord()
    {
        string text = string.Join(CommandMark, cmdList);
        // The attempt being recorded ends here: its replay plays on to this step, not only to its last message,
        // so the seconds before the save (a fall, a blow landing, the party standing) are in it too.
        if (cmdList.Count > 0) text += CommandMark + endMark();
        foreach (var s in text.Split(SegmentMark)) Log.Dev("save s=" + s);
        Prefs.SetString(RecordKey, text);
        if (Prefs.Flush()) return true;
        Log.Dev("uiReplay: the replay could not be written to the data folder");
        return false;
    }

    /// <summary>
    /// The command that ends the attempt now being recorded: "end" at the recording clock's step, the last one the
    /// run has played (the replay plays that step through, then stands still), and never before the last command.
    /// </summary>
    static string endMark() => Math.Max(Common.gameFrame, lastStep).ToString(Inv) + " " + nameof(Word.end);

    /// <summary>
    /// A name as the record can carry it: blanks, ";" and ":" would split the record, so each becomes "_";
    /// control characters are dropped, and it is cut to the longest name a message holds.
    /// </summary>
    public static string field(string? s)
    {
        if (string.IsNullOrEmpty(s)) return "";
        bool clean = s.Length <= Multi.NameLength;
        foreach (char c in s)
            if (c == ' ' || c == CommandMark || c == SegmentMark || char.IsControl(c)) { clean = false; break; }
        if (clean) return s;
        var sb = new StringBuilder(s.Length);
        foreach (char c in s)
        {
            if (sb.Length == Multi.NameLength) break;
            if (char.IsControl(c)) continue;
            sb.Append(c == ' ' || c == CommandMark || c == SegmentMark ? '_' : c);
        }
        return sb.ToString();
    }
}
