using Corvath.Actors;
using Corvath.Online;
using Corvath.Transport;

namespace Corvath.Game.Tests.Online;

/// <summary>A room link that keeps everything the peer sends and delivers nothing.</summary>
public sealed class CaptureLink : IRoomLink
{
    public CaptureLink(int actor = 1, int master = 1)
    {
        LocalActor = actor;
        MasterActor = master;
    }

    public int LocalActor { get; }
    public int MasterActor { get; set; }
    public int RoundTripMs => -1;
    public List<(Target target, byte channel, byte[] data)> Sent { get; } = new();

    public void Send(Target target, byte channel, ReadOnlySpan<byte> message) => Sent.Add((target, channel, message.ToArray()));

    public bool TryReceive(out Incoming message)
    {
        message = default;
        return false;
    }

    /// <summary>The sent messages of one call, decoded, with their channels.</summary>
    public List<(WireArgs args, byte channel)> Of(Call call)
    {
        var list = new List<(WireArgs, byte)>();
        foreach (var (_, ch, data) in Sent)
        {
            var a = new WireArgs();
            Assert.True(a.TryDecode(data, out var error), error);
            if (a.Call == call) list.Add((a, ch));
        }
        return list;
    }
}

/// <summary>What the actors publish, read where the game itself writes it down.</summary>
public static class Outbox
{
    /// <summary>From now on published actions are written to the replay record, online or not.</summary>
    public static void Listen() => Global.isRecord = true;

    /// <summary>Co-op with a room link that keeps every message; this peer's own id stays unset.</summary>
    public static CaptureLink Open(int actor = 1)
    {
        var link = new CaptureLink(actor);
        Global.isMulti = true;
        Multi.enterRoom(link);
        return link;
    }

    /// <summary>The published actions, oldest first: the actor's id and the state sent.</summary>
    public static List<(string objectID, int state)> Actions()
    {
        var list = new List<(string, int)>();
        foreach (var line in Recorded())
        {
            if (!line.StartsWith("action ", StringComparison.Ordinal)) continue;
            var f = line.Split(' ');
            list.Add((f[2], int.Parse(f[3], System.Globalization.CultureInfo.InvariantCulture)));
        }
        return list;
    }

    /// <summary>The states published for one actor, oldest first.</summary>
    public static List<int> Actions(GameObj who)
    {
        var list = new List<int>();
        foreach (var (id, state) in Actions()) if (id == who.objectID) list.Add(state);
        return list;
    }

    public static (string objectID, int state) Last => Actions()[^1];

    /// <summary>The replay lines of one kind ("crit ", "action ", ...).</summary>
    public static List<string> Lines(string prefix) => Recorded().Where(l => l.StartsWith(prefix, StringComparison.Ordinal)).ToList();

    /// <summary>The recorded commands without their step numbers (and segment marks), oldest first.</summary>
    public static IEnumerable<string> Recorded() => uiReplay.cmdList.Select(l => l[(l.IndexOf(' ') + 1)..]);
}
