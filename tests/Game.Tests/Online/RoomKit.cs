using Corvath.Online;
using Corvath.RoomServer;
using Corvath.Transport;

namespace Corvath.Game.Tests.Online;

/// <summary>Another player's client of the room service, driven by the test: what it was told and what reached it.</summary>
public sealed class RemotePlayer
{
    public RemotePlayer(RoomClient client)
    {
        Client = client;
        client.Event += e => Events.Add(e);
    }

    public RoomClient Client { get; }
    public List<RoomEvent> Events { get; } = new();
    public List<Incoming> Messages { get; } = new();
    public int Actor => Client.LocalActor;

    public bool Saw(RoomEventKind kind, int actor = -1) => Events.Exists(e => e.Kind == kind && (actor < 0 || e.Actor == actor));

    public void Drain()
    {
        while (Client.TryReceive(out var m)) Messages.Add(m);
        Client.Poll();
    }
}

/// <summary>
/// This test's game with its room manager, a room service in this process that its settings point at, and
/// other players' clients. Frames run only while the kit waits, and it awaits real I/O whenever nothing that
/// arrived is left to take; only a hanging test meets the guard.
/// </summary>
public sealed class RoomKit : IAsyncDisposable
{
    static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(20);

    readonly List<RemotePlayer> remotes = new();

    RoomKit(HeadlessHost host, List<LocalRoomServer> nodes)
    {
        Host = host;
        Nodes = nodes;
    }

    public HeadlessHost Host { get; }
    /// <summary>The service's first node: the other players' clients connect to it.</summary>
    public LocalRoomServer Server => Nodes[0];
    public List<LocalRoomServer> Nodes { get; }

    static int prefixes;

    /// <summary>
    /// A game with a stage up (so fighters can be made), its room service settings pointing at a fresh service.
    /// With a <paramref name="redis"/> the service has a second node sharing it, which the game connects to first.
    /// </summary>
    public static async Task<RoomKit> StartAsync(RoomServerOptions? options = null, string? redis = null, SeatHold? hold = null)
    {
        var host = TestWorld.BootServices();
        // The record is loaded at the first frame: what a test sets of it comes after.
        host.RunFrames(1);
        Actors.ActorKit.Stage(host);
        var nodes = new List<LocalRoomServer>();
        string prefix = "kit" + Interlocked.Increment(ref prefixes).ToString(System.Globalization.CultureInfo.InvariantCulture) + ":";
        for (int i = 0; i < (redis == null ? 1 : 2); i++)
            nodes.Add(await LocalRoomServer.StartAsync(options ?? new RoomServerOptions
            {
                PasswordIterations = 1000, Redis = redis ?? "", Prefix = prefix, WrapStore = i == 0 && hold != null ? hold.Wrap : null,
            }));
        string url = string.Join(",", nodes.AsEnumerable().Reverse().Select(n => n.Url));
        RoomSettings.readVariable = v => v == RoomSettings.AddressVariable ? url : null;
        return new RoomKit(host, nodes);
    }

    /// <summary>The lobby screen opens and connects.</summary>
    public async Task OpenLobby()
    {
        Templates.Spawn(uiLobby.TemplateName);
        await Until(() => RoomMenu.clientState == RoomClientState.JoinedLobby && RoomMenu.client!.HasRoomList, "the game in the lobby, with its list");
    }

    public async Task<RemotePlayer> Remote(string name)
    {
        var r = new RemotePlayer(new RoomClient(new RoomClientOptions
        {
            Address = Server.Url,
            Region = "us",
            Version = RoomMenu.LOBBY_VERSION,
            Name = name,
            PingInterval = TimeSpan.Zero,
        }));
        remotes.Add(r);
        r.Client.Connect();
        await Until(() => r.Client.State == RoomClientState.JoinedLobby && r.Client.HasRoomList, name + " in the lobby, with its list");
        return r;
    }

    /// <summary>Another player makes a room, open and listed, and the game joins it from its lobby as actor 2.</summary>
    public async Task<RemotePlayer> JoinOwnersRoom(string room = "r")
    {
        var owner = await Remote("Owner");
        owner.Client.Create(room, new RoomOptions { Open = true, Visible = true }, new Dictionary<string, object?>(), "");
        await Until(() => owner.Actor == 1, "the room made");
        await OpenLobby();
        RoomMenu.joinRoom(RoomMenu.client!.Rooms.Single());
        await Until(() => RoomMenu.localActorNumber == 2 && owner.Client.Players.Count == 2, "the game in");
        return owner;
    }

    public async Task<RemotePlayer> RemoteIn(string name, string room, string password = "")
    {
        var r = await Remote(name);
        r.Client.Join(room, password);
        await Until(() => r.Client.State == RoomClientState.Joined, name + " in " + room);
        return r;
    }

    /// <summary>Runs steps until the condition holds, awaiting what the network brings whenever nothing is waiting to be taken.</summary>
    public async Task Until(Func<bool> condition, string what, int maxFrames = 2000)
    {
        for (int i = 0; i < maxFrames; i++)
        {
            foreach (var r in remotes) r.Drain();
            Host.Run(1);
            foreach (var r in remotes) r.Drain();
            if (condition()) return;
            var arrivals = new List<Task>();
            if (RoomMenu.client != null) arrivals.Add(RoomMenu.client.WhenArrived());
            foreach (var r in remotes) arrivals.Add(r.Client.WhenArrived());
            if (arrivals.Count == 0) continue;
            try { await Task.WhenAny(arrivals).WaitAsync(HangGuard); }
            catch (TimeoutException) { Assert.Fail("not reached: " + what); }
        }
        Assert.Fail("not reached in " + maxFrames + " frames: " + what);
    }

    /// <summary>Runs steps (each a fixed step and a frame), taking whatever arrives meanwhile but never waiting for it.</summary>
    public void Steps(int n)
    {
        for (int i = 0; i < n; i++)
        {
            foreach (var r in remotes) r.Drain();
            Host.Run(1);
        }
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var r in remotes) await r.Client.DisposeAsync();
        if (RoomMenu.client != null) await RoomMenu.client.DisposeAsync();
        RoomMenu.client = null;
        foreach (var n in Nodes) await n.DisposeAsync();
    }
}

/// <summary>
/// Holds back the write that seats an actor on another connection than the one it had when armed (the seat taken
/// back after a reconnect) until released, so a test sees the game while it waits for its seat, however fast the
/// network would have given it back.
/// </summary>
public sealed class SeatHold
{
    IRoomStore? store;
    string? room;
    int actor;
    string connection = "";
    readonly TaskCompletionSource go = new(TaskCreationOptions.RunContinuationsAsynchronously);

    public IRoomStore Wrap(IRoomStore inner) => store = new Holding(inner, this);

    /// <summary>From now on the seat of <paramref name="seat"/> in <paramref name="roomName"/> is not given to another connection unheld.</summary>
    public async Task Arm(string roomName, int seat)
    {
        var r = await store!.Get(roomName);
        connection = r?.Find(seat)?.Connection ?? "";
        actor = seat;
        room = roomName;
    }

    public void Release() => go.TrySetResult();

    sealed class Holding(IRoomStore inner, SeatHold hold) : IRoomStore
    {
        public Task<RoomState?> Get(string name) => inner.Get(name);
        public Task<List<RoomState>> All() => inner.All();
        public Task<long> Count() => inner.Count();
        public Task MarkAlive(string node, TimeSpan ttl) => inner.MarkAlive(node, ttl);
        public Task<bool> IsAlive(string node) => inner.IsAlive(node);
        public Task<long> TakeGuess(string room, long now, GuessRule rule) => inner.TakeGuess(room, now, rule);
        public Task<long> SettleGuess(string room, long taken, bool wrong, long now, GuessRule rule) => inner.SettleGuess(room, taken, wrong, now, rule);

        public async Task<Outcome<T>> Update<T>(string name, Func<RoomState?, Outcome<T>> change)
        {
            var o = await inner.Update(name, change);
            var p = o.Write && name == hold.room ? o.Next?.Find(hold.actor) : null;
            if (p != null && p.Active && p.Connection != hold.connection) await hold.go.Task;
            return o;
        }
    }
}
