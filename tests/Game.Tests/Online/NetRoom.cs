using Corvath.Online;
using Corvath.RoomServer;
using Corvath.Transport;

namespace Corvath.Game.Tests.Online;

/// <summary>
/// A peer's link to the service as the lock-step sees it: what arrives is held until the round is over, so a
/// message sent in one step is taken at the next, however fast the network was.
/// </summary>
public sealed class HeldLink(RoomClient client) : IRoomLink
{
    readonly Queue<Incoming> released = new();

    public RoomClient Client { get; } = client;
    public int LocalActor => Client.LocalActor;
    public int MasterActor => Client.MasterActor;
    /// <summary>One step each way, however fast the network was.</summary>
    public int RoundTripMs => 2 * LoopbackRoom.TickMs;

    public void Send(Target target, byte channel, ReadOnlySpan<byte> message) => Client.Send(target, channel, message);

    public bool TryReceive(out Incoming message) => released.TryDequeue(out message);

    /// <summary>The round is over: what arrived in it may be taken.</summary>
    public void Release()
    {
        while (Client.TryReceive(out var m)) released.Enqueue(m);
    }
}

/// <summary>
/// Two to four peers, each its own game in its own load context, in one room of a room service running in this
/// process, stepped in lock-step: every peer runs one step, the room waits until everything each peer sent in
/// it has reached the others, and only then hands it over, so every message is taken at the next step, as with
/// the loopback room's delay of one.
/// </summary>
public sealed class NetRoom : IAsyncDisposable
{
    // Only a real hang reaches it: a loaded machine with a backplane between the nodes is slow, never this slow.
    static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(60);

    readonly List<HeldLink> links;

    // Clients connected to the lobby that take their seat later.
    readonly Queue<RoomClient> waiting;

    NetRoom(List<LocalRoomServer> nodes, List<RoomClient> clients, List<HeldLink> links, Queue<RoomClient> waiting, Corvath.RoomServer.Tests.LogLines? logs,
        Corvath.RoomServer.Tests.ManualTime? clock)
    {
        Logs = logs;
        this.clock = clock;
        Nodes = nodes;
        Clients = clients;
        foreach (var c in clients) Watch(c);
        this.links = links;
        this.waiting = waiting;
        Peers = CoopRoom.Seat(links, "net");
    }

    /// <summary>A paced room's node log, where the relay says what it refused.</summary>
    public Corvath.RoomServer.Tests.LogLines? Logs { get; }
    /// <summary>What the relay says when it refuses a message over a connection's limits.</summary>
    public const string Refusal = "over the limit";

    /// <summary>The service's nodes; several share their rooms through Redis.</summary>
    public List<LocalRoomServer> Nodes { get; }
    public List<RoomClient> Clients { get; }
    public List<Peer> Peers { get; }
    public Peer this[int i] => Peers[i];

    static int prefixes;

    // The lock-step runs the stage as fast as the machine allows, many times faster than play. The rooms here
    // relay without a limit a lock-step could reach, on the machine's clock; a paced room has the real limits,
    // on a clock of its own that moves one step's time per step.
    const int Unreachable = int.MaxValue / 4;
    static readonly RoomLimits LockStepLimits = new()
    {
        RelayMessagesPerSecond = Unreachable,
        RelayMessagesBurst = Unreachable,
        RelayBytesPerSecond = Unreachable,
        RelayBytesBurst = Unreachable,
    };

    /// <summary>
    /// <paramref name="count"/> clients in the lobby, the first <paramref name="seated"/> of them (all by default) in
    /// the room as peers. With a <paramref name="redis"/> the service has two nodes sharing it: client i connects to
    /// node i mod 2 and knows the other. A <paramref name="paced"/> room is one node with the relay's own limits,
    /// on a clock that moves by one step's time per step, as the game's does.
    /// </summary>
    public static async Task<NetRoom> StartAsync(int count, int seated = 0, string? redis = null, bool paced = false)
    {
        if (seated <= 0) seated = count;
        var nodes = new List<LocalRoomServer>();
        Corvath.RoomServer.Tests.LogLines? logs = null;
        Corvath.RoomServer.Tests.ManualTime? clock = null;
        if (paced)
        {
            logs = new Corvath.RoomServer.Tests.LogLines();
            clock = new Corvath.RoomServer.Tests.ManualTime();
            nodes.Add(await LocalRoomServer.StartAsync(new RoomServerOptions { PasswordIterations = 1000, Limits = new RoomLimits(), Time = clock }, logs));
        }
        else if (redis == null) nodes.Add(await LocalRoomServer.StartAsync(new RoomServerOptions { PasswordIterations = 1000, Limits = LockStepLimits }));
        else
        {
            string prefix = "net" + Interlocked.Increment(ref prefixes).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":";
            for (int i = 0; i < 2; i++)
                nodes.Add(await LocalRoomServer.StartAsync(new RoomServerOptions { Redis = redis, Prefix = prefix, PasswordIterations = 1000, Limits = LockStepLimits }));
        }
        var clients = new List<RoomClient>();
        for (int i = 0; i < count; i++)
        {
            var own = nodes[i % nodes.Count];
            clients.Add(new RoomClient(new RoomClientOptions
            {
                Address = string.Join(",", nodes.Where(n => n != own).Prepend(own).Select(n => n.Url)),
                Region = "eu", Version = RoomMenu.LOBBY_VERSION, Name = "Player" + (i + 1), PingInterval = TimeSpan.Zero,
            }));
        }
        foreach (var c in clients) c.Connect();
        await Until(clients, () => clients.TrueForAll(c => c.State == RoomClientState.JoinedLobby), "every client in the lobby");
        clients[0].Create("net", new RoomOptions { Open = true, Visible = true }, new Dictionary<string, object?>(), "");
        await Until(clients, () => clients[0].State == RoomClientState.Joined, "the room made");
        // One after the other, so the actor numbers follow the clients' order.
        for (int i = 1; i < seated; i++)
        {
            var c = clients[i];
            c.Join("net", "");
            await Until(clients, () => c.State == RoomClientState.Joined, "client " + (i + 1) + " in");
        }
        var inRoom = clients.GetRange(0, seated);
        await Until(clients, () => inRoom.TrueForAll(c => c.Players.Count == seated), "every client seeing everyone");
        return new NetRoom(nodes, inRoom, inRoom.ConvertAll(c => new HeldLink(c)), new Queue<RoomClient>(clients.GetRange(seated, count - seated)), logs, clock);
    }

    // The clients told they are back in their seats.
    readonly HashSet<RoomClient> rejoined = new();

    // Each client's last events, for a failure to show how it came to stand where it does.
    readonly Dictionary<RoomClient, Queue<string>> heard = new();

    void Watch(RoomClient c)
    {
        var last = heard[c] = new Queue<string>();
        c.Event += e =>
        {
            if (e.Kind == RoomEventKind.Rejoined) rejoined.Add(c);
            if (last.Count == 12) last.Dequeue();
            last.Enqueue(e.Kind + (e.Code != 0 ? " " + e.Code.ToString(System.Globalization.CultureInfo.InvariantCulture) : "") + (e.Detail.Length > 0 ? " (" + e.Detail + ")" : ""));
        };
    }

    /// <summary>
    /// Node <paramref name="node"/> dies as a killed process would. Nothing is stepped meanwhile: this returns once
    /// each client of that node has been told it is back in its seat, on whichever node took it, and every client
    /// is in the room and sees every other one there. From the moment a client is told, it hears the room.
    /// </summary>
    public async Task KillNode(int node)
    {
        var seats = Clients.ConvertAll(c => c.LocalActor);
        var moved = Clients.FindAll(c => c.CurrentAddress == Nodes[node].Url);
        rejoined.Clear();
        await Nodes[node].KillAsync();
        await Until(Clients, () => moved.TrueForAll(rejoined.Contains)
            && Clients.TrueForAll(c => c.State == RoomClientState.Joined && c.Players.Count == Clients.Count && c.Players.All(p => p.Active)),
            "every client back in the room");
        Assert.Equal(seats, Clients.ConvertAll(c => c.LocalActor));
    }

    /// <summary>
    /// The next waiting client enters the room while its stage runs: its peer joins as from the lobby, and each
    /// peer in the room hears of it as the service tells it, so the host sends its game status.
    /// </summary>
    public async Task<Peer> LateJoin()
    {
        var c = waiting.Dequeue();
        c.Join("net", "");
        var all = new List<RoomClient>(Clients) { c };
        await Until(all, () => c.State == RoomClientState.Joined, "the late joiner in");
        await Until(all, () => all.TrueForAll(x => x.Players.Count == all.Count), "every client seeing the late joiner");
        var link = new HeldLink(c);
        Watch(c);
        var peer = CoopRoom.Make(link, "net", Peers.Count);
        peer.JoinRunning("net", all.Count);
        foreach (var p in Peers) p.PlayerJoined(c.LocalActor, "Player" + c.LocalActor.ToString(System.Globalization.CultureInfo.InvariantCulture), all.Count);
        Clients.Add(c);
        links.Add(link);
        Peers.Add(peer);
        return peer;
    }

    // Before the peers take the links, their events are applied here; after, the peers' hubs take them.
    static async Task Until(List<RoomClient> clients, Func<bool> condition, string what)
    {
        while (true)
        {
            foreach (var c in clients) c.Poll();
            if (condition()) return;
            try { await Task.WhenAny(clients.Select(c => c.WhenArrived())).WaitAsync(HangGuard); }
            catch (TimeoutException) { Assert.Fail("not reached: " + what); }
        }
    }

    // What is missing where, and how each client stands, for a failure to show.
    string Undelivered()
    {
        var lines = new List<string>();
        foreach (var from in Clients)
            foreach (var to in Clients)
                if (from != to && to.ArrivedFrom(from.LocalActor) < from.SentTo(to.LocalActor))
                    lines.Add($"{from.SentTo(to.LocalActor)} sent from actor {from.LocalActor} to {to.LocalActor}, {to.ArrivedFrom(from.LocalActor)} arrived");
        foreach (var c in Clients)
            lines.Add($"actor {c.LocalActor}: {c.State} at {c.CurrentAddress}, {c.Dropped} dropped, sees " + string.Join(" ", c.Players.Select(p => p.Actor + (p.Active ? "" : "(away)"))));
        foreach (var c in Clients)
            if (heard.TryGetValue(c, out var last)) lines.Add($"actor {c.LocalActor} heard: " + string.Join(", ", last));
        if (Logs != null) lines.AddRange(Logs.Matching(Refusal));
        return string.Join("\n", lines);
    }

    /// <summary>Everything every peer sent has arrived at every other.</summary>
    bool Delivered()
    {
        foreach (var from in Clients)
            foreach (var to in Clients)
                if (from != to && to.ArrivedFrom(from.LocalActor) < from.SentTo(to.LocalActor)) return false;
        return true;
    }

    // A paced room's node reads this clock, moved one fixed step's time before each step: what the peers send in
    // a second of play meets the relay's limits in a second of the node's clock, however fast the machine runs.
    readonly Corvath.RoomServer.Tests.ManualTime? clock;
    static readonly TimeSpan StepTime = TimeSpan.FromMilliseconds(LoopbackRoom.TickMs);

    public async Task Step(int n = 1)
    {
        for (int k = 0; k < n; k++)
        {
            clock?.Advance(StepTime);
            foreach (var p in Peers) p.Step();
            while (!Delivered())
            {
                if (Logs != null && Logs.Count(Refusal) > 0) Assert.Fail("the relay refused messages: " + string.Join("\n", Logs.Matching(Refusal)));
                try { await Task.WhenAny(Clients.Select(c => c.WhenArrived())).WaitAsync(HangGuard); }
                catch (TimeoutException) { Assert.Fail("messages did not arrive: " + Undelivered()); }
            }
            foreach (var l in links) l.Release();
        }
    }

    public Task<bool> Start(int stage, int stagger = 40) => CoopRoom.StartStage(Peers, stage, stagger, () => Step());

    /// <summary>
    /// The bots play at least <paramref name="atLeast"/> steps, and on until no peer's current area has a fighter
    /// left; then they let go and what was under way settles (the last messages arrive, the copies finish their glide).
    /// An area may let the party on with a foe or two left, and then the next area is the one fought out.
    /// </summary>
    public async Task FightOutTheArea(int atLeast)
    {
        foreach (var p in Peers) p.StartBot();
        int played = 0;
        while (played < atLeast || Peers.Any(p => p.EnemiesInArea > 0))
        {
            Assert.True(played < 12000, "the area was not cleared:\n" + string.Join("\n", Peers.Select(p => "peer " + p.Actor + " area " + p.Area + ":\n" + p.Dump())));
            await Step();
            played++;
        }
        foreach (var p in Peers) p.StopBot();
        await Step(300);
    }

    /// <summary>
    /// Steps until every peer's state hash is the first's, at most <paramref name="steps"/> steps: a world where
    /// fighters still move differs between the peers by each copy's glide behind its owner until the next state
    /// the owner publishes. Fails with every peer's actors when they never agree.
    /// </summary>
    public async Task UntilAgreed(int steps)
    {
        for (int i = 0; i <= steps; i++)
        {
            if (Peers.TrueForAll(p => p.Hash == Peers[0].Hash)) return;
            await Step();
        }
        Assert.Fail("the peers never agreed in " + steps + " steps:\n" + string.Join("\n", Peers.Select(p => "peer " + p.Actor + ":\n" + p.Dump())));
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var p in Peers) p.Dispose();
        foreach (var c in Clients) await c.DisposeAsync();
        foreach (var c in waiting) await c.DisposeAsync();
        foreach (var n in Nodes) await n.DisposeAsync();
    }
}
