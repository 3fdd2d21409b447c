using System.Collections.Concurrent;
using System.Diagnostics;
using System.Net.WebSockets;
using System.Threading.Channels;
using Microsoft.AspNetCore.Http.Connections;
using Microsoft.AspNetCore.Http.Connections.Client;
using Microsoft.AspNetCore.SignalR.Client;
using Microsoft.Extensions.DependencyInjection;

namespace Corvath.Transport;

/// <summary>The client's state as the game sees it. "PeerCreated" is idle: no connection, none being made or ended.</summary>
public enum RoomClientState
{
    PeerCreated,
    Connecting,
    JoinedLobby,
    Joining,
    Joined,
    Leaving,
    Reconnecting,
    Disconnecting,
}

public enum RoomEventKind
{
    /// <summary>Connected, and the lobby's list is in.</summary>
    Connected,
    /// <summary>No connection was made. Code: the HTTP status the service answered with (0: none); Detail: the address.</summary>
    ConnectFailed,
    /// <summary>The connection ended. Code 0: asked for; 1: lost (Detail says why).</summary>
    Disconnected,
    /// <summary>The connection dropped and is being made again.</summary>
    Reconnecting,
    /// <summary>The connection is back (a room is taken back separately: <see cref="Rejoined"/> or <see cref="RejoinFailed"/>).</summary>
    Reconnected,
    RoomList,
    JoinedRoom,
    Rejoined,
    CreateFailed,
    JoinFailed,
    RejoinFailed,
    LeftRoom,
    PlayerJoined,
    PlayerLeft,
    PlayerInactive,
    PlayerReturned,
    MasterSwitched,
    PropertiesChanged,
    /// <summary>A room request other than create, join and rejoin was refused. Code: the <see cref="RoomError"/>.</summary>
    RequestFailed,
}

/// <summary>One event of the room client, raised on the thread that polls it.</summary>
public readonly record struct RoomEvent(RoomEventKind Kind, int Actor = 0, string Name = "", int Code = 0, string Detail = "");

public sealed class RoomClientOptions
{
    /// <summary>
    /// The service's address, such as "http://127.0.0.1:5090", or the addresses of several of its nodes separated by
    /// ",": a connection that fails, or whose node says it is going away, is made again to the next one.
    /// </summary>
    public required string Address { get; init; }
    public string Region { get; init; } = "";
    public string Version { get; init; } = "";
    public string AppId { get; init; } = "";
    /// <summary>Fresh for every connection by default; whoever knows it can take this client's seat back after a drop.</summary>
    public string UserId { get; init; } = Guid.NewGuid().ToString();
    public string Name { get; init; } = "";
    /// <summary>Waits before each attempt to make a dropped connection again; together about a dropped player's time to live.</summary>
    public TimeSpan[] ReconnectDelays { get; init; } = { TimeSpan.Zero, TimeSpan.FromSeconds(1), TimeSpan.FromSeconds(2), TimeSpan.FromSeconds(4), TimeSpan.FromSeconds(4), TimeSpan.FromSeconds(4) };
    /// <summary>A service silent for this long is taken for gone, and the connection is made again.</summary>
    public TimeSpan ServerTimeout { get; init; } = TimeSpan.FromSeconds(10);
    /// <summary>How often the client says it is there while it has nothing else to send.</summary>
    public TimeSpan KeepAlive { get; init; } = TimeSpan.FromSeconds(3);
    /// <summary>How often the round-trip time is measured; zero: never.</summary>
    public TimeSpan PingInterval { get; init; } = TimeSpan.FromSeconds(2);
    /// <summary>Called on a network thread each time something is queued, for a host that sleeps until there is something to poll.</summary>
    public Action? Arrived { get; init; }
    /// <summary>
    /// The most messages, and payload bytes, held while a dropped connection's seat is not taken back yet; what comes
    /// beyond is dropped. Below the relay's bursts, so that what was held passes its limits when it goes out at once.
    /// </summary>
    public int HeldMessages { get; init; } = 128;
    public int HeldBytes { get; init; } = 64 * 1024;
    /// <summary>Awaited on a network thread once a dropped connection is made again, before its seat is asked back: a test's seam.</summary>
    public Func<Task>? Rejoining { get; init; }
}

/// <summary>
/// A connection to the room service: the lobby's list, rooms, and the room's messages as an <see cref="IRoomLink"/>.
/// The network's threads only queue what arrives; the game's thread applies it when it polls
/// (<see cref="Poll"/> for events, <see cref="TryReceive"/> for messages and the events queued before them), so
/// everything this object shows and every event it raises belongs to that one thread, in arrival order.
/// </summary>
public sealed partial class RoomClient : IRoomLink, IAsyncDisposable
{
    readonly record struct Item(Incoming Message, Action? Apply);
    // A relay (Data), a request (Op), or a seat asked back (Back: from then on the connection speaks for its seat
    // again, as of that many drops).
    readonly record struct Outgoing(byte Target, byte Channel, byte[]? Data, Func<HubConnection, Task>? Op, int Back = -1);

    readonly RoomClientOptions options;
    readonly ConcurrentQueue<Item> inbox = new();
    readonly ConcurrentDictionary<int, long> arrivedFrom = new();
    readonly Dictionary<int, long> sentTo = new();
    TaskCompletionSource arrived = NewSignal();
    HubConnection? connection;
    Channel<Outgoing>? outbox;
    Timer? pingTimer;
    // The room to take back after a reconnect; read by the network's threads.
    volatile string? rejoinRoom;
    // The room this client was last in, until it left or disconnected on purpose: a connection that was lost
    // can be made again to take its seat back.
    string? lastRoom;
    string? pendingRejoin;
    long dropped;
    // Connections dropped (and being made again) since this client was made; read by the sending loop.
    int drops;
    int roundTrip = -1;
    // The nodes' addresses and the one the next connection goes to; moved on by the network's threads.
    readonly string[] addresses;
    int node;
    // The lobby list's revision this client has; -1: none on this connection yet.
    long lobbyRev = -1;

    public RoomClient(RoomClientOptions options)
    {
        this.options = options;
        name = options.Name;
        addresses = options.Address.Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries);
        if (addresses.Length == 0) addresses = new[] { "" };
    }

    /// <summary>The address the client connects to next (or is connected to).</summary>
    public string CurrentAddress => addresses[Volatile.Read(ref node) % addresses.Length];

    void NextNode() => Interlocked.Increment(ref node);

    static Uri? HubUri(string address) =>
        Uri.TryCreate(address.TrimEnd('/') + RoomProtocol.HubPath, UriKind.Absolute, out var url) && (url.Scheme == "http" || url.Scheme == "https") ? url : null;

    public RoomClientOptions Options => options;
    public RoomClientState State { get; private set; }
    /// <summary>Requests sent whose answers have not been applied yet.</summary>
    public int Pending { get; private set; }
    /// <summary>Raised by <see cref="Poll"/> and <see cref="TryReceive"/> for each event, in arrival order.</summary>
    public event Action<RoomEvent>? Event;
    /// <summary>The last measured round trip to the service in ms; -1 before the first.</summary>
    public int RoundTripMs => Volatile.Read(ref roundTrip);
    /// <summary>
    /// Messages not handed to the service: more than a dropped connection holds until its seat is taken back
    /// (<see cref="RoomClientOptions.HeldMessages"/>), or held when the connection ended for good.
    /// </summary>
    public long Dropped => Interlocked.Read(ref dropped);
    public bool IsConnected => State is RoomClientState.JoinedLobby or RoomClientState.Joining or RoomClientState.Joined or RoomClientState.Leaving;
    /// <summary>The lobby's list as last pushed.</summary>
    public IReadOnlyList<RoomListing> Rooms { get; private set; } = Array.Empty<RoomListing>();
    /// <summary>The service has pushed the lobby's list since this client connected.</summary>
    public bool HasRoomList { get; private set; }

    static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    /// <summary>Completes when something has arrived that a poll would take (at once when something waits).</summary>
    public Task WhenArrived()
    {
        var signal = Volatile.Read(ref arrived).Task;
        return inbox.IsEmpty ? signal : Task.CompletedTask;
    }

    /// <summary>Messages from <paramref name="actor"/> that arrived (polled or not) since this client connected.</summary>
    public long ArrivedFrom(int actor) => arrivedFrom.TryGetValue(actor, out long n) ? n : 0;

    /// <summary>Messages sent that the service will hand to <paramref name="actor"/>, as this client's view of the room had it.</summary>
    public long SentTo(int actor) => sentTo.TryGetValue(actor, out long n) ? n : 0;

    void Post(Action apply)
    {
        inbox.Enqueue(new Item(default, apply));
        Signal();
    }

    void Signal()
    {
        Interlocked.Exchange(ref arrived, NewSignal()).TrySetResult();
        options.Arrived?.Invoke();
    }

    void Raise(RoomEventKind kind, int actor = 0, string name = "", int code = 0, string detail = "") =>
        Event?.Invoke(new RoomEvent(kind, actor, name, code, detail));

    /// <summary>Applies what arrived, up to the first message of the room (that is for <see cref="TryReceive"/>).</summary>
    public void Poll()
    {
        while (inbox.TryPeek(out var item))
        {
            if (item.Apply == null && room != null) return;
            inbox.TryDequeue(out _);
            item.Apply?.Invoke();
        }
    }

    public bool TryReceive(out Incoming message)
    {
        while (inbox.TryDequeue(out var item))
        {
            if (item.Apply != null)
            {
                item.Apply();
                continue;
            }
            // Left meanwhile: what the room still sent is for nobody.
            if (room == null) continue;
            message = item.Message;
            return true;
        }
        message = default;
        return false;
    }

    /// <summary>Connects (if idle). <see cref="RoomEventKind.Connected"/> or <see cref="RoomEventKind.ConnectFailed"/> follows.</summary>
    public void Connect()
    {
        if (State != RoomClientState.PeerCreated) return;
        State = RoomClientState.Connecting;
        Pending++;
        // The builder wants an address; each attempt picks its node itself.
        var url = Array.ConvertAll(addresses, HubUri).FirstOrDefault(u => u != null);
        if (url == null)
        {
            // No address for this region, or none that can be used: a failed connection like any other.
            Post(() =>
            {
                Pending--;
                if (State != RoomClientState.Connecting) return;
                State = RoomClientState.PeerCreated;
                pendingRejoin = null;
                Raise(RoomEventKind.ConnectFailed, detail: options.Address);
            });
            return;
        }
        var c = Build(url);
        connection = c;
        // On the pool: nothing of the network waits for, or runs on, the caller's thread.
        _ = Task.Run(() => ConnectAsync(c));
    }

    HubConnection Build(Uri url)
    {
        var c = new HubConnectionBuilder()
            .WithUrl(url, HttpTransportType.WebSockets, o =>
            {
                // Straight to the socket: any node of the service can take it, no second request has to find the first.
                o.SkipNegotiation = true;
                o.WebSocketFactory = OpenSocket;
            })
            .AddMessagePackProtocol()
            .WithAutomaticReconnect(new Retry(options.ReconnectDelays))
            .Build();
        c.ServerTimeout = options.ServerTimeout;
        c.KeepAliveInterval = options.KeepAlive;
        c.On<int, byte, byte[]>(RoomProtocol.Message, OnMessage);
        c.On<RoomView, int, bool>(RoomProtocol.Entered, OnEntered);
        c.On<int, int, string, RoomView>(RoomProtocol.Changed, OnChanged);
        c.On<LobbyPage>(RoomProtocol.Lobby, page => OnLobby(c, page));
        c.On<LobbyChanges>(RoomProtocol.LobbyChanges, changes => OnLobbyChanges(c, changes));
        // The next connection goes to another node, if the client knows one.
        c.On(RoomProtocol.Closing, NextNode);
        c.Reconnecting += e =>
        {
            // From now on the loop holds what it relays, until the seat is asked back.
            Interlocked.Increment(ref drops);
            Post(() => OnReconnecting(c));
            return Task.CompletedTask;
        };
        c.Reconnected += _ => OnReconnectedAsync(c);
        c.Closed += e => { Post(() => OnClosed(c, e)); return Task.CompletedTask; };
        return c;
    }

    // Every attempt, the first and each reconnect, goes to the current node; a failed one moves on to the next.
    async ValueTask<WebSocket> OpenSocket(WebSocketConnectionContext context, CancellationToken cancel)
    {
        var http = HubUri(CurrentAddress);
        if (http == null)
        {
            NextNode();
            throw new RefusedException(0, new InvalidOperationException("no address"));
        }
        var uri = new UriBuilder(http) { Scheme = http.Scheme == "https" ? "wss" : "ws" }.Uri;
        var ws = new ClientWebSocket();
        ws.Options.CollectHttpResponseDetails = true;
        ws.Options.SetRequestHeader(RoomProtocol.RegionHeader, options.Region);
        ws.Options.SetRequestHeader(RoomProtocol.VersionHeader, options.Version);
        ws.Options.SetRequestHeader(RoomProtocol.AppHeader, options.AppId);
        ws.Options.SetRequestHeader(RoomProtocol.UserHeader, options.UserId);
        try
        {
            await ws.ConnectAsync(uri, cancel);
            return ws;
        }
        catch (Exception e) when (e is WebSocketException or HttpRequestException or OperationCanceledException)
        {
            int status = (int)ws.HttpStatusCode;
            ws.Dispose();
            NextNode();
            throw new RefusedException(status, e);
        }
    }

    /// <summary>The service answered the connection request with <see cref="Status"/> instead of taking it.</summary>
    sealed class RefusedException(int status, Exception inner) : Exception("the room service answered " + status, inner)
    {
        public int Status { get; } = status;
    }

    async Task ConnectAsync(HubConnection c)
    {
        try
        {
            // Each node once, from the current one.
            for (int tried = 1; ; tried++)
            {
                try
                {
                    await c.StartAsync();
                    break;
                }
                catch (Exception) when (tried < addresses.Length)
                {
                }
            }
            if (name.Length > 0) await c.InvokeAsync<int>(RoomProtocol.SetName, name);
        }
        catch (Exception e)
        {
            int status = 0;
            for (var x = e; x != null; x = x.InnerException)
                if (x is RefusedException r) status = r.Status;
            _ = c.DisposeAsync().AsTask();
            Post(() =>
            {
                Pending--;
                if (State != RoomClientState.Connecting || connection != c) return;
                connection = null;
                State = RoomClientState.PeerCreated;
                pendingRejoin = null;
                Raise(RoomEventKind.ConnectFailed, code: status, detail: options.Address);
            });
            return;
        }
        // The lobby's list comes by itself, pushed as the connection opens.
        Post(() =>
        {
            Pending--;
            if (State != RoomClientState.Connecting || connection != c) return;
            State = RoomClientState.JoinedLobby;
            StartSending(c);
            Raise(RoomEventKind.Connected);
            if (HasRoomList) Raise(RoomEventKind.RoomList);
            string? back = pendingRejoin;
            pendingRejoin = null;
            if (back != null) RequestRejoin(back);
        });
    }

    /// <summary>
    /// After a connection was lost (not ended on purpose): connects again and takes the last room's seat back,
    /// as the same user. <see cref="RoomEventKind.Rejoined"/> or <see cref="RoomEventKind.RejoinFailed"/> follows.
    /// False when nothing was started: already connected or connecting, or no room to go back to.
    /// </summary>
    public bool ReconnectAndRejoin()
    {
        if (State != RoomClientState.PeerCreated || lastRoom == null) return false;
        pendingRejoin = lastRoom;
        Connect();
        if (State == RoomClientState.Connecting) return true;
        pendingRejoin = null;
        return false;
    }

    void RequestRejoin(string roomName)
    {
        State = RoomClientState.Joining;
        bool sent = Request(c => c.InvokeAsync<int>(RoomProtocol.Rejoin, roomName), e =>
        {
            if (e == RoomError.None) return;
            lastRoom = null;
            if (State == RoomClientState.Joining) State = RoomClientState.JoinedLobby;
            Raise(RoomEventKind.RejoinFailed, code: (int)e);
        });
        if (!sent)
        {
            State = RoomClientState.JoinedLobby;
            Raise(RoomEventKind.RejoinFailed, code: (int)RoomError.NotConnected);
        }
    }

    void StartSending(HubConnection c)
    {
        // The game's thread writes, and a reconnect asks for the seat back from the network's.
        var box = Channel.CreateUnbounded<Outgoing>(new UnboundedChannelOptions { SingleReader = true, SingleWriter = false });
        outbox = box;
        _ = Task.Run(() => SendLoop(c, box.Reader));
        if (options.PingInterval > TimeSpan.Zero)
            pingTimer = new Timer(_ => _ = PingAsync(c), null, options.PingInterval, options.PingInterval);
    }

    // One writer, in order: messages of one channel reach the service as they were sent. A connection that dropped
    // speaks for no seat until it has asked for it back (the service would drop what it relays): from the drop on,
    // what it relays is held, at most so many, and goes out behind that request, which the service takes first,
    // in the order it was sent. A message the connection failed to take is held the same way.
    async Task SendLoop(HubConnection c, ChannelReader<Outgoing> reader)
    {
        int seatedAt = Volatile.Read(ref drops);
        int most = Math.Max(1, options.HeldMessages), mostBytes = Math.Max(RoomProtocol.MaxMessageBytes, options.HeldBytes);
        var held = new Queue<Outgoing>();
        long heldBytes = 0;
        await foreach (var o in reader.ReadAllAsync())
        {
            // Started in order, answered whenever: the request is written before the next message.
            if (o.Op != null) _ = o.Op(c);
            // A connection dropped twice in quick succession asks for its seat once per return, and the first
            // return's ask can come behind the second's: the newest return counts.
            if (o.Back > seatedAt) seatedAt = o.Back;
            if (o.Data != null)
            {
                if (held.Count >= most || heldBytes + o.Data.Length > mostBytes) Interlocked.Increment(ref dropped);
                else
                {
                    held.Enqueue(o);
                    heldBytes += o.Data.Length;
                }
            }
            while (held.Count > 0 && seatedAt == Volatile.Read(ref drops))
            {
                var h = held.Peek();
                try
                {
                    await c.SendAsync(RoomProtocol.Relay, h.Target, h.Channel, h.Data);
                }
                catch (Exception)
                {
                    // Dropped meanwhile: it waits for the seat asked back.
                    break;
                }
                held.Dequeue();
                heldBytes -= h.Data!.Length;
            }
        }
        // The connection ended for good: nothing held goes out.
        Interlocked.Add(ref dropped, held.Count);
    }

    async Task PingAsync(HubConnection c)
    {
        if (c.State != HubConnectionState.Connected) return;
        try
        {
            long start = Stopwatch.GetTimestamp();
            await c.InvokeAsync(RoomProtocol.Ping);
            Volatile.Write(ref roundTrip, (int)Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        catch (Exception)
        {
            // The next one tells.
        }
    }

    /// <summary>Ends the connection (and so leaves a room as a dropped player would). <see cref="RoomEventKind.Disconnected"/> follows with code 0.</summary>
    public void Disconnect()
    {
        if (State is RoomClientState.PeerCreated or RoomClientState.Disconnecting) return;
        State = RoomClientState.Disconnecting;
        lastRoom = null;
        LeaveLocally();
        var c = connection;
        Pending++;
        _ = Task.Run(() => StopAsync(c, () =>
        {
            Pending--;
            if (connection == c) connection = null;
            State = RoomClientState.PeerCreated;
            Raise(RoomEventKind.Disconnected);
        }));
    }

    async Task StopAsync(HubConnection? c, Action done)
    {
        StopSending();
        try
        {
            if (c != null)
            {
                await c.StopAsync();
                await c.DisposeAsync();
            }
        }
        catch (Exception)
        {
            // Gone either way.
        }
        Post(done);
    }

    void StopSending()
    {
        outbox?.Writer.TryComplete();
        outbox = null;
        pingTimer?.Dispose();
        pingTimer = null;
    }

    void OnReconnecting(HubConnection c)
    {
        if (connection != c || State == RoomClientState.Disconnecting) return;
        // The next node numbers its lobby list afresh.
        lobbyRev = -1;
        State = RoomClientState.Reconnecting;
        Raise(RoomEventKind.Reconnecting);
    }

    // The connection is back, its seat not yet: the seat is asked back through the sending loop, ahead of what it
    // held meanwhile.
    async Task OnReconnectedAsync(HubConnection c)
    {
        int back = Volatile.Read(ref drops);
        if (options.Rejoining is { } seam) await seam();
        var box = Volatile.Read(ref outbox);
        string? roomName = rejoinRoom;
        if (roomName == null || box == null)
        {
            box?.Writer.TryWrite(new Outgoing(0, 0, null, null, back));
            Post(() =>
            {
                if (connection != c || State != RoomClientState.Reconnecting) return;
                State = RoomClientState.JoinedLobby;
                Raise(RoomEventKind.Reconnected);
            });
            return;
        }
        box.Writer.TryWrite(new Outgoing(0, 0, null, conn => RejoinAsync(conn, roomName), back));
    }

    async Task RejoinAsync(HubConnection c, string roomName)
    {
        RoomError error;
        try { error = (RoomError)await c.InvokeAsync<int>(RoomProtocol.Rejoin, roomName); }
        catch (Microsoft.AspNetCore.SignalR.HubException) { error = RoomError.NotConnected; }
        catch (Exception)
        {
            // The connection dropped again (a node going away cuts what it just took): the next one takes the seat back.
            return;
        }
        // On success the room itself comes as Entered (rejoined), before or after this answer.
        Post(() =>
        {
            if (connection != c) return;
            // A second ask of the same return (two drops in quick succession each ask) finds the seat already back
            // on this connection: nothing failed.
            if (error == RoomError.AlreadyInRoom && room?.Name == roomName) return;
            if (State == RoomClientState.Reconnecting) State = room != null ? RoomClientState.Joined : RoomClientState.JoinedLobby;
            Raise(RoomEventKind.Reconnected);
            if (error == RoomError.None) return;
            LeaveLocally();
            lastRoom = null;
            State = RoomClientState.JoinedLobby;
            Raise(RoomEventKind.RejoinFailed, code: (int)error);
        });
    }

    void OnClosed(HubConnection c, Exception? e)
    {
        // A requested end reports itself when the stop is done.
        if (connection != c || State == RoomClientState.Disconnecting) return;
        StopSending();
        LeaveLocally();
        connection = null;
        State = RoomClientState.PeerCreated;
        _ = c.DisposeAsync().AsTask();
        Raise(RoomEventKind.Disconnected, code: 1, detail: e?.Message ?? "closed by the service");
    }

    public async ValueTask DisposeAsync()
    {
        var c = connection;
        connection = null;
        StopSending();
        rejoinRoom = null;
        room = null;
        if (c != null)
        {
            try { await c.DisposeAsync(); }
            catch (Exception) { }
        }
    }

    sealed class Retry(TimeSpan[] delays) : IRetryPolicy
    {
        public TimeSpan? NextRetryDelay(RetryContext context) =>
            context.PreviousRetryCount < delays.Length ? delays[context.PreviousRetryCount] : null;
    }
}
