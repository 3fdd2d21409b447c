using System.Globalization;
using Corvath.Transport;

namespace Corvath.Online;

/// <summary>
/// The co-op hub: every message between the peers of a room passes through it. Senders build a message of
/// one of the <see cref="Calls"/> and hand it to the room link; once per step the hub takes what arrived,
/// decodes it, drops whatever is malformed or claims what its sender may not, and runs the call's handler.
/// Outside co-op nothing is sent. All of its state is static; the component only gives it a step.
/// </summary>
public sealed partial class Multi : Singleton<Multi>, IFixedStep
{
    // Sequence channels.
    public const byte HighPriority = 1;
    public const byte NormalPriority = 2;
    public const byte LowPriority = 3;

    /// <summary>The room link every call goes through; none while in no room.</summary>
    public static IRoomLink? mNetView;
    /// <summary>This peer has not applied a game status since the lobby last opened.</summary>
    public static bool isFirstJoin;
    /// <summary>Step after the first announcement of a newly joined peer arrived; -1: none yet.</summary>
    public static int othersJoinFrame;
    /// <summary>Step at which this peer applied a game status.</summary>
    public static int myJoinFrame;
    /// <summary>No player request is sent before this step.</summary>
    public static int requestPlayersFrame;
    /// <summary>Engine clock at the last storing of the game status as room properties; 0: never.</summary>
    public static float _lastSetCustomPropertiesTime;

    static readonly WireWriter writer = new();
    static readonly WireArgs received = new();

    /// <summary>The windows of the hub's limits, in steps: a second of play.</summary>
    public const int LimitWindowSteps = 50;
    // At most one log line per second for each kind of message dropped from each peer; the rest are counted.
    static readonly PermitWindows<(int Sender, string Kind)> dropLines = new(1);
    const string Malformed = "malformed";

    // Between steps the room delivers; the hub steps right after the clock, before any actor.
    public void FixedStep()
    {
        if (Common.frameCount % LimitWindowSteps == 0) endLimitWindows();
        receiveAll();
    }

    // A second of play is over: every peer may be answered and logged again, and what was held back is counted.
    static void endLimitWindows()
    {
        dropLines.End(logDropped);
        requestAnswers.End(logUnanswered);
        forgetPublished(Common.frameCount);
    }

    static void logDropped((int Sender, string Kind) key, int n) =>
        Log.Dev("multi: dropped " + n.ToString(CultureInfo.InvariantCulture) + " more " + key.Kind + " messages from actor "
            + key.Sender.ToString(CultureInfo.InvariantCulture) + " in the last second");

    /// <summary>The hub now speaks through <paramref name="link"/>: a room was entered.</summary>
    public static void enterRoom(IRoomLink link)
    {
        mNetView = link;
        ghostRoom = null;
    }

    /// <summary>The room was left: nothing more is sent or received.</summary>
    public static void leaveRoom()
    {
        mNetView = null;
        ghostRoom = null;
    }

    static bool inRoom => Global.isMulti && mNetView != null && mNetView.LocalActor > 0;

    /// <summary>Runs every message that has arrived, in arrival order.</summary>
    public static void receiveAll()
    {
        var link = mNetView;
        if (link == null) return;
        // A handler may move this peer to another room; what is left here is not for it.
        while (ReferenceEquals(link, mNetView) && link.TryReceive(out var m))
        {
            if (!Global.isMulti) continue;
            deliver(m.Sender, m.Data.Span);
        }
    }

    /// <summary>
    /// One message from actor <paramref name="sender"/>: decoded, checked, and then handled, or dropped
    /// whole with one log line. Handlers get their arguments as values, so a send made inside a handler
    /// (which may deliver to this peer at once) cannot disturb them.
    /// </summary>
    public static bool deliver(int sender, ReadOnlySpan<byte> data)
    {
        var a = received;
        if (!a.TryDecode(data, out var error)) return drop(sender, Malformed, error);
        if (!accept(sender, a, out error)) return drop(sender, a.Spec.Name, error);
        dispatch(a);
        return true;
    }

    static bool drop(int sender, string kind, string why)
    {
        if (!dropLines.TryTake((sender, kind))) return false;
        Log.Dev("multi: dropped a message from actor " + sender.ToString(CultureInfo.InvariantCulture) + ": " + (kind == Malformed ? why : kind + ": " + why));
        return false;
    }

    /// <summary>Starts a message; the caller writes the arguments in order and ends with <see cref="send"/>.</summary>
    static WireWriter begin(Call call) => writer.Begin(call);

    /// <summary>
    /// Hands the message to the room on the call's channel (or <paramref name="channel"/> for calls that
    /// travel on the actor's own), and for calls to all runs this peer's own handler at once.
    /// </summary>
    static void send(byte channel = CallSpec.ActorChannel)
    {
        var link = mNetView;
        if (!inRoom || link == null) return;
        if (!writer.TryFinish(out var message, out var error))
        {
            Log.Dev("multi: not sent: " + error);
            return;
        }
        var spec = Spec((Call)message[1]);
        byte ch = spec.Channel == CallSpec.ActorChannel ? channel : spec.Channel;
        link.Send(spec.Target, ch, message);
        if (spec.Target == Target.All || (spec.Target == Target.Master && link.LocalActor == link.MasterActor)) deliver(link.LocalActor, message);
    }

    static Multi() => ResetStatics();

    internal static void ResetStatics()
    {
        mNetView = null;
        isFirstJoin = false;
        othersJoinFrame = -1;
        myJoinFrame = 0;
        requestPlayersFrame = 0;
        _lastSetCustomPropertiesTime = 0;
        ghostRoom = null;
        ghostEntry = false;
        dropLines.Clear();
        requestAnswers.Clear();
        lastPublished.Clear();
        movableProps.Clear();
        deadScratch.Clear();
        itemScratch.Clear();
    }
}
