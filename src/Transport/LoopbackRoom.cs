namespace Corvath.Transport;

/// <summary>
/// A room of two to four peers in one process, for tests: what one peer sends reaches the others after
/// a delay counted in ticks, which the test advances once per game step. Messages may be held back by a
/// random extra delay (so that channels overtake one another) and lost, both drawn from a seeded
/// generator, so a run repeats exactly. Within one channel from one sender to one receiver the order
/// is always kept, as a room service keeps it.
/// </summary>
public sealed class LoopbackRoom
{
    public const int MaxPeers = 4;
    /// <summary>The game time of a tick, in ms: the test ticks the room once per fixed step.</summary>
    public const int TickMs = 20;

    readonly List<LoopbackLink> links = new();
    readonly Dictionary<(int from, int to, byte channel), int> lastDue = new();
    ulong rng;
    long seq;
    int nextActor = 1;

    public LoopbackRoom(ulong seed = 1) => rng = seed == 0 ? 0x9E3779B97F4A7C15UL : seed;

    /// <summary>The room clock, in ticks.</summary>
    public int Now { get; private set; }
    /// <summary>Ticks every message waits before it can be received; 1 means "by the next step".</summary>
    public int Delay { get; set; } = 1;
    /// <summary>Up to this many further ticks, drawn per message.</summary>
    public int Jitter { get; set; }
    /// <summary>The share of messages lost on the way, 0 to 1.</summary>
    public double Loss { get; set; }
    /// <summary>The master's actor number; the first peer to join, and the lowest left when the master leaves.</summary>
    public int MasterActor { get; set; }
    public int SentCount { get; private set; }
    public int LostCount { get; private set; }
    public IReadOnlyList<LoopbackLink> Links => links;

    /// <summary>A new peer with the next actor number; refused (null) when the room is full.</summary>
    public LoopbackLink? Join()
    {
        if (links.Count >= MaxPeers) return null;
        var link = new LoopbackLink(this, nextActor++);
        links.Add(link);
        if (MasterActor == 0) MasterActor = link.LocalActor;
        return link;
    }

    /// <summary>The peer leaves: nothing more reaches it or comes from it.</summary>
    public void Leave(LoopbackLink link)
    {
        if (!links.Remove(link)) return;
        link.Left();
        if (MasterActor != link.LocalActor) return;
        MasterActor = 0;
        foreach (var l in links)
            if (MasterActor == 0 || l.LocalActor < MasterActor) MasterActor = l.LocalActor;
    }

    /// <summary>Advances the clock by one tick.</summary>
    public void Tick() => Now++;

    internal void Route(LoopbackLink from, Target target, byte channel, ReadOnlySpan<byte> message)
    {
        if (!links.Contains(from)) return;
        SentCount++;
        byte[]? copy = null;
        foreach (var to in links)
        {
            if (ReferenceEquals(to, from)) continue;
            if (target == Target.Master && to.LocalActor != MasterActor) continue;
            if (Loss > 0 && NextUnit() < Loss)
            {
                LostCount++;
                continue;
            }
            int due = Now + Math.Max(0, Delay) + (Jitter > 0 ? (int)(NextUnit() * (Jitter + 1)) : 0);
            var key = (from.LocalActor, to.LocalActor, channel);
            if (lastDue.TryGetValue(key, out int last) && due < last) due = last;
            lastDue[key] = due;
            copy ??= message.ToArray();
            to.Enqueue(due, seq++, new Incoming(from.LocalActor, channel, copy));
        }
    }

    // xorshift64*: the same seed gives the same losses and delays on every run.
    double NextUnit()
    {
        rng ^= rng >> 12;
        rng ^= rng << 25;
        rng ^= rng >> 27;
        return ((rng * 0x2545F4914F6CDD1DUL) >> 11) * (1.0 / (1UL << 53));
    }
}

/// <summary>One peer's end of a <see cref="LoopbackRoom"/>.</summary>
public sealed class LoopbackLink : IRoomLink
{
    readonly LoopbackRoom room;
    readonly List<(int due, long seq, Incoming msg)> pending = new();
    bool left;

    internal LoopbackLink(LoopbackRoom room, int actor)
    {
        this.room = room;
        LocalActor = actor;
    }

    public int LocalActor { get; }
    public int MasterActor => left ? 0 : room.MasterActor;
    /// <summary>Messages waiting, delivered or not yet.</summary>
    public int PendingCount => pending.Count;
    /// <summary>The longest a message and its answer take, a tick being a game step of <see cref="LoopbackRoom.TickMs"/>.</summary>
    public int RoundTripMs => 2 * (Math.Max(0, room.Delay) + Math.Max(0, room.Jitter)) * LoopbackRoom.TickMs;

    public void Send(Target target, byte channel, ReadOnlySpan<byte> message)
    {
        if (!left) room.Route(this, target, channel, message);
    }

    public bool TryReceive(out Incoming message)
    {
        // Kept sorted by (due, seq), so the head is the oldest deliverable one.
        if (pending.Count > 0 && pending[0].due <= room.Now)
        {
            message = pending[0].msg;
            pending.RemoveAt(0);
            return true;
        }
        message = default;
        return false;
    }

    internal void Enqueue(int due, long seq, Incoming msg)
    {
        int i = pending.Count;
        while (i > 0 && (pending[i - 1].due > due || (pending[i - 1].due == due && pending[i - 1].seq > seq))) i--;
        pending.Insert(i, (due, seq, msg));
    }

    internal void Left()
    {
        left = true;
        pending.Clear();
    }
}
