using System.Collections.Concurrent;
using Corvath.Transport;
using Microsoft.AspNetCore.SignalR;
using Microsoft.Extensions.Logging;

namespace Corvath.RoomServer;

/// <summary>
/// The rooms: what each request does to them, who hears of it, the time-outs of dropped players and empty rooms,
/// and the lobby's list. The rooms themselves are in the store; this node keeps only its own connections.
/// Every message to a room goes to the room's group, so with the Redis backplane it reaches the room's players
/// on every node.
/// </summary>
public sealed class RoomService
{
    readonly IRoomStore store;
    readonly IHubContext<RoomHub> hub;
    readonly RoomServerOptions options;
    readonly ILogger log;
    // This node's connections: the live ones (to drop on request) and those in the lobby (to send the list to).
    readonly ConcurrentDictionary<string, (HubCallerContext Context, Session Session)> connections = new();
    readonly ConcurrentDictionary<string, Session> lobby = new();
    readonly Lobbies lobbies;
    readonly SemaphoreSlim sweeping = new(1, 1);
    readonly LogGate refusals;
    long lastRenew;
    // Stopping: no new connection is taken. Crashed (tests): the node says nothing more to anyone.
    volatile bool stopping, crashed;
    long hashes;
    readonly string requestsLine, messagesLine, bytesLine;

    public RoomService(IRoomStore store, IHubContext<RoomHub> hub, RoomServerOptions options, ILogger<RoomService> log)
    {
        this.store = store;
        this.hub = hub;
        this.options = options;
        this.log = log;
        refusals = new LogGate(log);
        requestsLine = "room requests over the limit of " + options.Limits.RequestsPerSecond + " per second";
        messagesLine = "relayed messages over the limit of " + options.Limits.RelayMessagesPerSecond + " per second";
        bytesLine = "relayed bytes over the limit of " + options.Limits.RelayBytesPerSecond + " per second";
        lobbies = new Lobbies(options.Limits.LobbyPageSize);
        lastRenew = Now;
    }

    RoomLimits Limits => options.Limits;

    /// <summary>Password hashes this node has worked out (each one is slow on purpose).</summary>
    public long Hashes => Interlocked.Read(ref hashes);

    public IRoomStore Store => store;

    /// <summary>This node's name among the nodes sharing the store.</summary>
    public string Node { get; } = Guid.NewGuid().ToString("N");
    /// <summary>A node that has not said it runs for this long is taken for stopped, and its players for dropped.</summary>
    public static readonly TimeSpan NodeTtl = TimeSpan.FromSeconds(10);

    long Now => options.Time.GetUtcNow().ToUnixTimeMilliseconds();
    long MasterWait => (long)options.MasterWait.TotalMilliseconds;

    public static string GroupOf(string room) => "room:" + room;

    /// <summary>A player name as others see it: at most 20 characters, not cut inside a character.</summary>
    public static string CleanName(string? name)
    {
        name ??= "";
        if (name.Length <= RoomProtocol.MaxNameLength) return name;
        int cut = RoomProtocol.MaxNameLength;
        if (char.IsHighSurrogate(name[cut - 1])) cut--;
        return name[..cut];
    }

    static bool IsRoomName(string? name) =>
        !string.IsNullOrEmpty(name) && name.Length <= RoomProtocol.MaxRoomNameLength && !name.Any(char.IsControl);

    static Task<int> Answer(RoomError e) => Task.FromResult((int)e);

    /// <summary>A new connection: in the lobby, with the lobby's list. A stopping node sends it on at once.</summary>
    public async Task<Session> Open(HubCallerContext context)
    {
        var headers = context.GetHttpContext()?.Request.Headers;
        var s = new Session
        {
            ConnectionId = context.ConnectionId,
            User = headers?[RoomProtocol.UserHeader].ToString() ?? "",
            Version = headers?[RoomProtocol.VersionHeader].ToString() ?? "",
            Limits = new SessionLimits(Limits, options.Time),
        };
        connections[s.ConnectionId] = (context, s);
        if (stopping)
        {
            await hub.Clients.Client(s.ConnectionId).SendAsync(RoomProtocol.Closing);
            Cut(context);
            return s;
        }
        await EnterLobby(s);
        return s;
    }

    // The client's copy of the list and the changes that follow start at the same revision.
    async Task EnterLobby(Session s)
    {
        var page = await lobbies.Enter(s, lobby, () => store.All(), (ids, changes) => hub.Clients.Clients(ids).SendAsync(RoomProtocol.LobbyChanges, changes));
        await hub.Clients.Client(s.ConnectionId).SendAsync(RoomProtocol.Lobby, page);
    }

    /// <summary>The lobby's list as this node last pushed it, for a client that missed a change.</summary>
    public async Task<LobbyPage> Page(Session s)
    {
        if (!MayRequest(s)) return new LobbyPage { Rev = -1 };
        return await lobbies.Current(s.Version, () => store.All());
    }

    /// <summary>A request of <paramref name="s"/> may go on: its connection is within its request limit.</summary>
    public bool MayRequest(Session s)
    {
        if (s.Limits.Requests.TryTake()) return true;
        refusals.Refused("requests", s.ConnectionId, requestsLine);
        return false;
    }

    /// <summary>A message of <paramref name="bytes"/> from <paramref name="s"/> may be relayed: within its message and byte limits.</summary>
    public bool MayRelay(Session s, int bytes)
    {
        if (!s.Limits.RelayMessages.TryTake())
        {
            refusals.Refused("relayed messages", s.ConnectionId, messagesLine);
            return false;
        }
        if (bytes > 0 && !s.Limits.RelayBytes.TryTake(bytes))
        {
            refusals.Refused("relayed bytes", s.ConnectionId, bytesLine);
            return false;
        }
        return true;
    }

    /// <summary>A relayed message handed on: a failure to hand it on is logged (at most once a second per connection).</summary>
    public void Relayed(Task sent, Session s)
    {
        if (sent.IsCompletedSuccessfully) return;
        _ = sent.ContinueWith(static (t, state) =>
        {
            var (service, connection) = ((RoomService, string))state!;
            service.refusals.Refused("relay", connection, "a relayed message was not handed on: " + t.Exception!.GetBaseException().Message);
        }, (this, s.ConnectionId), CancellationToken.None, TaskContinuationOptions.OnlyOnFaulted | TaskContinuationOptions.ExecuteSynchronously, TaskScheduler.Default);
    }

    /// <summary>Once per sweep interval: once a second of the service's clock, the refusals counted meanwhile are logged.</summary>
    public void Tick()
    {
        long now = Now;
        if (now - Interlocked.Read(ref lastRenew) < 1000) return;
        Interlocked.Exchange(ref lastRenew, now);
        refusals.Renew();
    }

    /// <summary>
    /// The connection ended: a seated player keeps its seat for the room's player time to live. A stopping node holds
    /// a master's role for its return (<paramref name="holdMaster"/>): it sent the client on to another node.
    /// </summary>
    public async Task Closed(Session s, bool holdMaster = false)
    {
        connections.TryRemove(s.ConnectionId, out _);
        lobby.TryRemove(s.ConnectionId, out _);
        if (s.Room == null || crashed) return;
        string room = s.Room;
        s.Room = null;
        long now = Now;
        var o = await store.Update(room, r =>
        {
            var p = r?.Find(s.Actor);
            if (r == null || p == null || p.Connection != s.ConnectionId) return Outcome<RoomChange?>.Keep(null);
            if (r.PlayerTtl == 0) r.Remove(p, now);
            else r.Deactivate(p, now, holdMaster);
            var change = r.PlayerTtl == 0 ? RoomChange.Left : RoomChange.Inactive;
            return r.IsExpired(now) ? Outcome<RoomChange?>.Delete(change) : Outcome<RoomChange?>.Save(change, r);
        });
        if (o.Result is RoomChange change) await Tell(room, change, s.Actor, s.Name, o.Next);
    }

    Task Tell(string room, RoomChange change, int actor, string name, RoomState? next) =>
        next == null ? Task.CompletedTask : hub.Clients.Group(GroupOf(room)).SendAsync(RoomProtocol.Changed, (int)change, actor, name, next.View());

    Task TellOthers(Session s, RoomChange change, RoomState next) =>
        hub.Clients.GroupExcept(s.Group, s.ConnectionId).SendAsync(RoomProtocol.Changed, (int)change, s.Actor, s.Name, next.View());

    // Seated: the group first, then the client is told, so from the moment it hears it is in its seat it hears
    // everything sent to the room (a seat taken back keeps its room meanwhile and takes what comes before; a new
    // one has no room yet and what came before was not for it). What others changed before the group went without
    // this client: it gets the room again as it is once told (later changes reach it through the group; the
    // newest copy wins).
    async Task Seat(Session s, string room, int actor, RoomState next, bool rejoined)
    {
        s.Room = room;
        s.Actor = actor;
        lobby.TryRemove(s.ConnectionId, out _);
        var client = hub.Clients.Client(s.ConnectionId);
        await hub.Groups.AddToGroupAsync(s.ConnectionId, s.Group);
        if (options.Seating is { } seating) await seating(s.ConnectionId);
        await client.SendAsync(RoomProtocol.Entered, next.View(), actor, rejoined);
        var now = await store.Get(room);
        if (now != null && now.Rev > next.Rev) await client.SendAsync(RoomProtocol.Changed, (int)RoomChange.Properties, 0, "", now.View());
    }

    /// <summary>The lobby's list of a game version as it is now: at most a page.</summary>
    public async Task<RoomListing[]> List(string version) => Lobbies.PageOf(await store.All(), version, Limits.LobbyPageSize);

    public async Task<int> Create(Session s, string name, RoomOptions? roomOptions, Dictionary<string, object?>? props, string? password)
    {
        if (s.Room != null) return (int)RoomError.AlreadyInRoom;
        if (!MayRequest(s)) return (int)RoomError.TooManyRequests;
        props ??= new();
        password ??= "";
        if (!IsRoomName(name) || roomOptions == null || password.Length > RoomProtocol.MaxPasswordLength || props.Count > RoomProps.MaxKeys
            || !props.All(kv => RoomProps.IsValidKey(kv.Key) && RoomProps.IsValidValue(kv.Value)))
            return (int)RoomError.BadRequest;
        // Counted before the slow hash: a client filling the service is stopped for nothing.
        if (await MadeStill(s) >= Limits.MaxRoomsPerConnection || await store.Count() >= Limits.MaxRooms)
        {
            refusals.Refused("rooms", s.ConnectionId, "room not made: at the cap of " + Limits.MaxRoomsPerConnection + " per connection or " + Limits.MaxRooms + " in all");
            return (int)RoomError.TooManyRooms;
        }
        if (password.Length > 0) Interlocked.Increment(ref hashes);
        var stored = RoomPassword.Make(password, options.PasswordIterations);
        long now = Now;
        var o = await store.Update(name, r =>
        {
            if (r != null) return Outcome<int>.Keep(0);
            var room = RoomState.New(name, s.Version, roomOptions, props, stored, now, Limits);
            return Outcome<int>.Save(room.Add(s.Name, s.User, s.ConnectionId, Node).Actor, room);
        });
        if (o.Next == null) return (int)RoomError.Exists;
        s.Made.Add(name);
        log.LogInformation("room {Room} created", name);
        await Seat(s, name, o.Result, o.Next, rejoined: false);
        return (int)RoomError.None;
    }

    // The rooms this connection made that still exist.
    async Task<int> MadeStill(Session s)
    {
        for (int i = s.Made.Count - 1; i >= 0; i--)
            if (await store.Get(s.Made[i]) == null) s.Made.RemoveAt(i);
        return s.Made.Count;
    }

    public async Task<int> Join(Session s, string name, string? password)
    {
        if (s.Room != null) return (int)RoomError.AlreadyInRoom;
        if (!MayRequest(s)) return (int)RoomError.TooManyRequests;
        if (!IsRoomName(name) || (password?.Length ?? 0) > RoomProtocol.MaxPasswordLength) return (int)RoomError.BadRequest;
        var seen = await store.Get(name);
        if (seen == null) return (int)RoomError.NotFound;
        var early = seen.CanJoin(s.Version);
        if (early != RoomError.None) return (int)early;
        if (seen.Password != null && await PasswordHolds(s, seen, password) is RoomError refused) return (int)refused;
        var o = await store.Update(name, r =>
        {
            if (r == null) return Outcome<(RoomError, int)>.Keep((RoomError.NotFound, 0));
            var e = r.CanJoin(s.Version);
            if (e != RoomError.None) return Outcome<(RoomError, int)>.Keep((e, 0));
            return Outcome<(RoomError, int)>.Save((RoomError.None, r.Add(s.Name, s.User, s.ConnectionId, Node).Actor), r);
        });
        var (error, actor) = o.Result;
        if (error != RoomError.None || o.Next == null) return (int)error;
        await Seat(s, name, actor, o.Next, rejoined: false);
        await TellOthers(s, RoomChange.Joined, o.Next);
        return (int)RoomError.None;
    }

    /// <summary>A client whose connection dropped takes its kept seat back, by the user id it connected with.</summary>
    public async Task<int> Rejoin(Session s, string name)
    {
        if (s.Room != null) return (int)RoomError.AlreadyInRoom;
        if (!MayRequest(s)) return (int)RoomError.TooManyRequests;
        if (!IsRoomName(name) || s.User.Length == 0) return (int)RoomError.Gone;
        var o = await store.Update(name, r =>
        {
            var p = r?.FindUser(s.User);
            if (r == null || p == null) return Outcome<(int, string, string)>.Keep((0, "", ""));
            // A connection the service has not noticed the end of yet gives its seat up to the new one.
            string old = p.Active ? p.Connection : "", oldNode = p.Node;
            r.Reactivate(p, s.ConnectionId, Node);
            return Outcome<(int, string, string)>.Save((p.Actor, old, oldNode), r);
        });
        var (actor, oldConnection, oldNode) = o.Result;
        if (o.Next == null) return (int)RoomError.Gone;
        s.Name = o.Next.Find(actor)?.Name ?? s.Name;
        if (oldConnection.Length > 0) await LetGo(oldConnection, oldNode, name);
        await Seat(s, name, actor, o.Next, rejoined: true);
        await TellOthers(s, RoomChange.Returned, o.Next);
        return (int)RoomError.None;
    }

    /// <summary>
    /// The connection that held a seat taken back leaves the room's group. The seat itself already moved in the
    /// shared room, so nothing waits on another node: one of this node's connections leaves at once, another
    /// running node's is told without waiting for its answer, and a stopped node's went with it.
    /// </summary>
    async Task LetGo(string connection, string node, string room)
    {
        if (node == Node)
        {
            if (!connections.TryGetValue(connection, out var held)) return;
            // It may not speak for the seat any more.
            if (held.Session.Room == room) held.Session.Room = null;
            await hub.Groups.RemoveFromGroupAsync(connection, GroupOf(room));
            return;
        }
        if (!await store.IsAlive(node)) return;
        _ = hub.Groups.RemoveFromGroupAsync(connection, GroupOf(room)).ContinueWith(
            t => log.LogInformation("connection {Connection} on node {Node} not told to leave room {Room}: {Error}", connection, node, room, t.Exception?.GetBaseException().Message),
            TaskContinuationOptions.OnlyOnFaulted);
    }

    // Checks a room's password once, before a seat is taken. The hash is slow on purpose, so each check is counted as a
    // wrong password for the connection and for the room before it is worked out (and given back when it was right):
    // however many come at once, on whichever nodes, no connection or room gets more than its limit hashed, and none
    // while it waits. A wrong one is logged without its text.
    async Task<RoomError?> PasswordHolds(Session s, RoomState seen, string? password)
    {
        long now = Now;
        var mine = new GuessRule(Limits.WrongPasswordsPerConnection, Limits.PasswordWait, Limits.LongestPasswordWait);
        var its = new GuessRule(Limits.WrongPasswordsPerRoom, Limits.PasswordWait, Limits.LongestPasswordWait);
        var guesses = s.Limits.Guesses;
        long taken;
        lock (guesses) taken = guesses.Take(now, mine);
        long roomTaken = taken == 0 ? 0 : await store.TakeGuess(seen.Name, now, its);
        if (roomTaken == 0)
        {
            // Not checked: nothing to count against the connection.
            if (taken != 0) lock (guesses) guesses.Settle(taken, wrong: false, now, mine);
            refusals.Refused("passwords", s.ConnectionId, "password for room " + seen.Name + " not checked: too many wrong ones lately");
            return RoomError.TooManyTries;
        }
        bool right = Hash(password, seen.Password);
        long waits;
        lock (guesses) waits = guesses.Settle(taken, !right, now, mine);
        long roomWaits = await store.SettleGuess(seen.Name, roomTaken, !right, now, its);
        if (right) return null;
        log.LogInformation("wrong password for room {Room} (connection {Connection})", seen.Name, s.ConnectionId);
        if (waits > 0)
            log.LogWarning("connection {Connection} gave too many wrong passwords: it waits until {Until}", s.ConnectionId, DateTimeOffset.FromUnixTimeMilliseconds(waits));
        if (roomWaits > 0)
            log.LogWarning("room {Room} was given too many wrong passwords: it takes none until {Until}", seen.Name, DateTimeOffset.FromUnixTimeMilliseconds(roomWaits));
        return RoomError.WrongPassword;
    }

    // A check's hash, counted as a made room's is.
    bool Hash(string? password, RoomPassword.Stored? stored)
    {
        Interlocked.Increment(ref hashes);
        return RoomPassword.Verify(password, stored);
    }

    public async Task<int> Leave(Session s)
    {
        if (s.Room == null) return (int)RoomError.NotInRoom;
        if (!MayRequest(s)) return (int)RoomError.TooManyRequests;
        string room = s.Room;
        string group = s.Group;
        s.Room = null;
        await hub.Groups.RemoveFromGroupAsync(s.ConnectionId, group);
        long now = Now;
        var o = await store.Update(room, r =>
        {
            var p = r?.Find(s.Actor);
            if (r == null || p == null || p.Connection != s.ConnectionId) return Outcome<bool>.Keep(false);
            r.Remove(p, now);
            // A room kept for no time after its last player goes at once.
            return r.IsExpired(now) ? Outcome<bool>.Delete(true) : Outcome<bool>.Save(true, r);
        });
        if (o.Result) await Tell(room, RoomChange.Left, s.Actor, s.Name, o.Next);
        // Back in the lobby, with the list as it is now.
        await EnterLobby(s);
        return (int)RoomError.None;
    }

    /// <summary>Changes the room as asked; only the master changes it. The answer is the room's revision with the change in it, or minus the error.</summary>
    public async Task<long> Update(Session s, bool? open, bool? visible, Dictionary<string, object?>? props)
    {
        if (s.Room == null) return -(int)RoomError.NotInRoom;
        if (!MayRequest(s)) return -(int)RoomError.TooManyRequests;
        string room = s.Room;
        var o = await store.Update(room, r =>
        {
            if (r == null || r.Find(s.Actor)?.Connection != s.ConnectionId) return Outcome<RoomError>.Keep(RoomError.NotInRoom);
            // The flags, the lobby's keys and the stored game status are the master's: a guest writes none of them.
            if (r.Master != s.Actor) return Outcome<RoomError>.Keep(RoomError.NotMaster);
            if (!r.CanApply(props)) return Outcome<RoomError>.Keep(RoomError.BadRequest);
            r.Apply(open, visible, props);
            return Outcome<RoomError>.Save(RoomError.None, r);
        });
        if (o.Result != RoomError.None || o.Next == null) return -(int)o.Result;
        await Tell(room, RoomChange.Properties, s.Actor, s.Name, o.Next);
        return o.Next.Rev;
    }

    public async Task<int> SetMaster(Session s, int actor)
    {
        if (s.Room == null) return (int)RoomError.NotInRoom;
        if (!MayRequest(s)) return (int)RoomError.TooManyRequests;
        string room = s.Room;
        var o = await store.Update(room, r =>
        {
            if (r == null) return Outcome<RoomError>.Keep(RoomError.NotInRoom);
            if (r.Master != s.Actor) return Outcome<RoomError>.Keep(RoomError.NotMaster);
            if (r.Find(actor) is not { Active: true }) return Outcome<RoomError>.Keep(RoomError.NotFound);
            r.Master = actor;
            return Outcome<RoomError>.Save(RoomError.None, r);
        });
        if (o.Result == RoomError.None) await Tell(room, RoomChange.Master, actor, o.Next?.Find(actor)?.Name ?? "", o.Next);
        return (int)o.Result;
    }

    /// <summary>A message for the master alone; none when the sender is the master.</summary>
    public async Task ToMaster(Session s, byte channel, byte[] data)
    {
        var r = await store.Get(s.Room ?? "");
        var master = r?.Find(r.Master);
        if (master == null || master.Actor == s.Actor || !master.Active) return;
        await hub.Clients.Client(master.Connection).SendAsync(RoomProtocol.Message, s.Actor, channel, data);
    }

    /// <summary>Cuts this node's connections of a user, as a network fault would (for tests of dropped players).</summary>
    public int Drop(string user)
    {
        int n = 0;
        foreach (var (context, session) in connections.Values)
        {
            if (session.User != user) continue;
            Cut(context);
            n++;
        }
        return n;
    }

    // The socket itself, not a polite close: the client must see a fault to reconnect.
    static void Cut(HubCallerContext context)
    {
        try
        {
            var http = context.GetHttpContext();
            if (http != null) http.Abort();
            else context.Abort();
        }
        catch (ObjectDisposedException)
        {
            // It ended meanwhile.
        }
    }

    /// <summary>
    /// The node stops: every client hears so (its next connection goes to another node), every seat held here is
    /// given up in the shared rooms as a dropped player's, kept for its time to live, and the connections are cut.
    /// What is not done within the shutdown time is left to the other nodes' sweeps.
    /// </summary>
    public async Task ShutDown(CancellationToken cancel)
    {
        stopping = true;
        if (crashed) return;
        var held = connections.Values.ToArray();
        log.LogInformation("stopping: telling {Count} connections", held.Length);
        using var within = CancellationTokenSource.CreateLinkedTokenSource(cancel);
        within.CancelAfter(options.ShutdownTimeout / 2);
        try
        {
            await Task.WhenAll(held.Select(h => hub.Clients.Client(h.Session.ConnectionId).SendAsync(RoomProtocol.Closing, within.Token)))
                .WaitAsync(within.Token);
            await Task.WhenAll(held.Where(h => h.Session.Room != null).Select(h => Closed(h.Session, holdMaster: true))).WaitAsync(within.Token);
        }
        catch (Exception e) when (e is OperationCanceledException or TimeoutException)
        {
            log.LogWarning("stopping: not every client was told in time");
        }
        catch (Exception e)
        {
            log.LogWarning("stopping: {Error}", e.Message);
        }
        foreach (var h in held) Cut(h.Context);
    }

    /// <summary>The node dies as a killed process would: its connections are cut and it tells nobody anything (for tests).</summary>
    public void Crash()
    {
        crashed = true;
        stopping = true;
        foreach (var (context, _) in connections.Values) Cut(context);
    }

    /// <summary>
    /// Once per sweep interval on every node: kept seats and empty rooms past their time go, players of nodes that
    /// stopped count as dropped, a master's role held too long for its return passes on, and the lobby's list goes to
    /// this node's lobby clients when it changed.
    /// </summary>
    public async Task Sweep()
    {
        if (crashed) return;
        await sweeping.WaitAsync();
        try
        {
            long now = Now;
            await store.MarkAlive(Node, NodeTtl);
            var rooms = await store.All();
            var alive = new Dictionary<string, bool> { [Node] = true };
            bool changed = false;
            foreach (var seen in rooms)
            {
                var stopped = new HashSet<string>();
                foreach (var p in seen.Players)
                {
                    if (!p.Active) continue;
                    if (!alive.TryGetValue(p.Node, out bool up)) alive[p.Node] = up = await store.IsAlive(p.Node);
                    if (!up) stopped.Add(p.Node);
                }
                if (stopped.Count == 0 && !seen.IsExpired(now) && seen.ExpiredSeats(now).Count == 0 && !seen.MasterOverdue(now, MasterWait)) continue;
                changed = true;
                await Expire(seen.Name, stopped, now);
            }
            if (changed) rooms = await store.All();
            await PushLobby(rooms);
        }
        catch (Exception e)
        {
            log.LogWarning("sweep failed: {Error}", e.Message);
        }
        finally
        {
            sweeping.Release();
        }
    }

    async Task Expire(string room, HashSet<string> stoppedNodes, long now)
    {
        var o = await store.Update(room, r =>
        {
            var told = new List<(RoomChange, int, string)>();
            if (r == null) return Outcome<List<(RoomChange, int, string)>>.Keep(told);
            foreach (var p in r.Players.ToArray())
            {
                if (p.Active && stoppedNodes.Contains(p.Node))
                {
                    r.Deactivate(p, now);
                    told.Add((RoomChange.Inactive, p.Actor, p.Name));
                }
            }
            foreach (var p in r.ExpiredSeats(now))
            {
                r.Remove(p, now);
                told.Add((RoomChange.Left, p.Actor, p.Name));
            }
            if (r.MasterOverdue(now, MasterWait))
            {
                r.PassMaster();
                told.Add((RoomChange.Master, r.Master, r.Find(r.Master)?.Name ?? ""));
            }
            if (r.IsExpired(now)) return Outcome<List<(RoomChange, int, string)>>.Delete(told);
            return told.Count == 0 ? Outcome<List<(RoomChange, int, string)>>.Keep(told) : Outcome<List<(RoomChange, int, string)>>.Save(told, r);
        });
        if (o.Write && o.Next == null) log.LogInformation("room {Room} closed", room);
        foreach (var (change, actor, name) in o.Result) await Tell(room, change, actor, name, o.Next);
    }

    // Each game version's lobby clients hear what changed in their list since the last push, if anything did.
    async Task PushLobby(List<RoomState> rooms)
    {
        foreach (var (ids, changes) in lobbies.Push(rooms, lobby))
            await hub.Clients.Clients(ids).SendAsync(RoomProtocol.LobbyChanges, changes);
    }
}
