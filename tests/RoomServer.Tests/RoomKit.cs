namespace Corvath.RoomServer.Tests;

/// <summary>One test client: a room client, and what it has been told and sent since it was made.</summary>
public sealed class Peer
{
    public Peer(RoomClient client)
    {
        Client = client;
        client.Event += e => Events.Add(e);
    }

    public RoomClient Client { get; }
    public List<RoomEvent> Events { get; } = new();
    public List<Incoming> Messages { get; } = new();

    public bool Saw(RoomEventKind kind, int actor = -1) => Events.Exists(e => e.Kind == kind && (actor < 0 || e.Actor == actor));
    public RoomEvent Last(RoomEventKind kind) => Events.FindLast(e => e.Kind == kind);

    /// <summary>Takes what arrived: events in order, messages into <see cref="Messages"/>.</summary>
    public void Drain()
    {
        while (Client.TryReceive(out var m)) Messages.Add(m);
        Client.Poll();
    }

    public static implicit operator RoomClient(Peer p) => p.Client;
}

/// <summary>
/// Room service nodes in this process and clients of them. Nothing here waits on a clock: the kit awaits what
/// arrives at the clients, and only a test that hangs meets the guard.
/// </summary>
public sealed class RoomKit : IAsyncDisposable
{
    static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(60);
    // Enough tries for a node started again on a busy machine: a test waits on the seat's return, never on the delays.
    static readonly TimeSpan[] reconnectDelays =
        new[] { 0, 100, 500, 1000, 2000, 2000, 2000, 2000, 2000, 2000 }.Select(ms => TimeSpan.FromMilliseconds(ms)).ToArray();
    public const string Version = "v-test";

    readonly List<Peer> peers = new();

    public List<LocalRoomServer> Nodes { get; } = new();
    public LocalRoomServer Server => Nodes[0];
    public ManualTime Time { get; } = new();

    Func<ManualTime, RoomServerOptions>? options;

    /// <summary>What the nodes logged.</summary>
    public LogLines Logs { get; } = new();

    public static async Task<RoomKit> StartAsync(int nodes = 1, Func<ManualTime, RoomServerOptions>? options = null)
    {
        var kit = new RoomKit { options = options };
        for (int i = 0; i < nodes; i++) kit.Nodes.Add(await kit.StartNode());
        return kit;
    }

    Task<LocalRoomServer> StartNode(int port = 0) =>
        LocalRoomServer.StartAsync(options?.Invoke(Time) ?? new RoomServerOptions { PasswordIterations = 1000, Time = Time }, Logs, port);

    /// <summary>Node <paramref name="node"/> is killed; <see cref="Restart"/> starts it again on its port, with the same shared rooms.</summary>
    public Task Kill(int node) => Nodes[node].KillAsync();

    public async Task Restart(int node) => Nodes[node] = await StartNode(Nodes[node].Port);

    /// <summary>
    /// A client of node <paramref name="node"/> (or of the nodes at <paramref name="address"/>); with
    /// <paramref name="connect"/> it is in the lobby when this returns.
    /// </summary>
    public async Task<Peer> Client(string name, int node = 0, string region = "eu", bool reconnect = true, bool connect = true, string? address = null,
        Func<Task>? rejoining = null, int held = 128)
    {
        var p = new Peer(new RoomClient(new RoomClientOptions
        {
            Address = address ?? Nodes[node].Url,
            Region = region,
            Version = Version,
            Name = name,
            PingInterval = TimeSpan.Zero,
            ReconnectDelays = reconnect ? reconnectDelays : Array.Empty<TimeSpan>(),
            Rejoining = rejoining,
            HeldMessages = held,
        }));
        peers.Add(p);
        if (connect)
        {
            p.Client.Connect();
            await Until(() => p.Client.State == RoomClientState.JoinedLobby && p.Client.HasRoomList, name + " in the lobby, with its list");
        }
        return p;
    }

    /// <summary>Takes what arrives at every client until the condition holds.</summary>
    public async Task Until(Func<bool> condition, string what)
    {
        while (true)
        {
            foreach (var p in peers) p.Drain();
            if (condition()) return;
            var arrivals = new List<Task>();
            foreach (var p in peers) arrivals.Add(p.Client.WhenArrived());
            try { await Task.WhenAny(arrivals).WaitAsync(HangGuard); }
            catch (TimeoutException) { Assert.Fail("not reached: " + what); }
        }
    }

    /// <summary>Until every request of the clients has been answered.</summary>
    public Task Settled() => Until(() => peers.TrueForAll(p => p.Client.Pending == 0), "every request answered");

    public async Task<Peer> Host(string name, string room, RoomOptions? options = null, Dictionary<string, object?>? props = null, string password = "", int node = 0)
    {
        var p = await Client(name, node);
        Assert.True(p.Client.Create(room, options ?? new RoomOptions { Visible = true, Open = true, ListedKeys = new[] { "StageID", "pw" } }, props ?? new(), password));
        await Until(() => p.Client.State == RoomClientState.Joined, name + " in room " + room);
        return p;
    }

    public async Task<Peer> Guest(string name, string room, string password = "", int node = 0, string? address = null)
    {
        var p = await Client(name, node, address: address);
        Assert.True(p.Client.Join(room, password));
        await Until(() => p.Client.State == RoomClientState.Joined, name + " in room " + room);
        return p;
    }

    public async ValueTask DisposeAsync()
    {
        foreach (var p in peers) await p.Client.DisposeAsync();
        foreach (var n in Nodes) await n.DisposeAsync();
    }
}
