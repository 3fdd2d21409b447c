using Microsoft.AspNetCore.SignalR.Client;

namespace Corvath.Transport;

// The room: requests, the room's copy kept here, and its messages.
public sealed partial class RoomClient
{
    static readonly Dictionary<string, object?> noProps = new();

    RoomView? room;
    // The master of the room this client was last in, as last heard: a room taken back after a drop may have another.
    int lastMaster;
    int localActor;
    string name = "";

    /// <summary>The room this client is in, as last heard (or as this client last changed it); none outside a room.</summary>
    public RoomView? Room => room;
    public string RoomName => room?.Name ?? "";
    public int LocalActor => room != null ? localActor : 0;
    public int MasterActor => room?.Master ?? 0;
    public bool IsMaster => room != null && room.Master == localActor;
    public IReadOnlyDictionary<string, object?> Properties => room?.Props ?? noProps;
    public IReadOnlyList<PlayerView> Players => room?.Players ?? Array.Empty<PlayerView>();

    /// <summary>The connected player after <paramref name="actor"/> in actor order, wrapping around; 0 when there is no other.</summary>
    public int NextActorAfter(int actor)
    {
        int first = 0, next = 0;
        foreach (var p in Players)
        {
            if (!p.Active || p.Actor == actor) continue;
            if (first == 0 || p.Actor < first) first = p.Actor;
            if (p.Actor > actor && (next == 0 || p.Actor < next)) next = p.Actor;
        }
        return next != 0 ? next : first;
    }

    /// <summary>Creates a room and enters it; <see cref="RoomEventKind.JoinedRoom"/> or <see cref="RoomEventKind.CreateFailed"/> follows. False when not in the lobby.</summary>
    public bool Create(string roomName, RoomOptions roomOptions, IReadOnlyDictionary<string, object?> props, string? password)
    {
        if (State != RoomClientState.JoinedLobby) return false;
        State = RoomClientState.Joining;
        var wire = ToWire(props);
        return Request(c => c.InvokeAsync<int>(RoomProtocol.CreateRoom, roomName, roomOptions, wire, password ?? ""), e => Refused(e, RoomEventKind.CreateFailed));
    }

    /// <summary>Joins a room by its name; <see cref="RoomEventKind.JoinedRoom"/> or <see cref="RoomEventKind.JoinFailed"/> follows. False when not in the lobby.</summary>
    public bool Join(string roomName, string? password)
    {
        if (State != RoomClientState.JoinedLobby) return false;
        State = RoomClientState.Joining;
        return Request(c => c.InvokeAsync<int>(RoomProtocol.JoinRoom, roomName, password ?? ""), e => Refused(e, RoomEventKind.JoinFailed));
    }

    void Refused(RoomError e, RoomEventKind kind)
    {
        if (e == RoomError.None) return;
        if (State == RoomClientState.Joining) State = RoomClientState.JoinedLobby;
        Raise(kind, code: (int)e);
    }

    /// <summary>Leaves the room for good (the seat is not kept); nothing more is sent or received from it. <see cref="RoomEventKind.LeftRoom"/> follows.</summary>
    public bool Leave()
    {
        if (room == null || State != RoomClientState.Joined) return false;
        LeaveLocally();
        lastRoom = null;
        State = RoomClientState.Leaving;
        return Request(c => c.InvokeAsync<int>(RoomProtocol.LeaveRoom), _ =>
        {
            if (State == RoomClientState.Leaving) State = RoomClientState.JoinedLobby;
            Raise(RoomEventKind.LeftRoom);
        });
    }

    void LeaveLocally()
    {
        unconfirmed.Clear();
        room = null;
        localActor = 0;
        rejoinRoom = null;
    }

    /// <summary>
    /// Changes the room: the flags given, and the properties given, key by key (a null value removes its key); the
    /// rest stays as the service has it. The local copy shows the change at once. Only the master may: false for
    /// anyone else, and outside a room.
    /// </summary>
    public bool Update(bool? open, bool? visible, IReadOnlyDictionary<string, object?>? props)
    {
        var r = room;
        // Only the master changes the room; the service would refuse anyone else.
        if (r == null || outbox == null || !IsMaster) return false;
        var change = new Unconfirmed(open, visible, props == null ? null : ToWire(props));
        ApplyLocally(r, change);
        unconfirmed.Add(change);
        return Request(c => c.InvokeAsync<long>(RoomProtocol.UpdateRoom, open, visible, change.Props), -(long)RoomError.NotConnected, answer =>
        {
            if (answer > 0)
            {
                // The change stays on top until the room with it in is here.
                change.Rev = answer;
                if (room != null && room.Rev >= answer) unconfirmed.Remove(change);
                return;
            }
            unconfirmed.Remove(change);
            RequestRefused((RoomError)(-answer));
        });
    }

    // This client's changes whose room has not come back yet: a room heard meanwhile gets them again on top.
    sealed class Unconfirmed(bool? open, bool? visible, Dictionary<string, object?>? props)
    {
        public bool? Open { get; } = open;
        public bool? Visible { get; } = visible;
        public Dictionary<string, object?>? Props { get; } = props;
        /// <summary>The room's revision with this change in it, once the service has answered; 0 before.</summary>
        public long Rev { get; set; }
    }

    readonly List<Unconfirmed> unconfirmed = new();

    static void ApplyLocally(RoomView r, Unconfirmed change)
    {
        if (change.Open is bool o) r.Open = o;
        if (change.Visible is bool v) r.Visible = v;
        if (change.Props == null) return;
        foreach (var (k, value) in change.Props)
        {
            if (value == null) r.Props.Remove(k);
            else if (RoomProps.Normalize(value) is object n) r.Props[k] = n;
        }
    }

    /// <summary>Hands the master role to <paramref name="actor"/>; only the master may.</summary>
    public bool SetMaster(int actor)
    {
        if (!IsMaster || actor == localActor) return false;
        return Request(c => c.InvokeAsync<int>(RoomProtocol.SetMaster, actor), RequestRefused);
    }

    /// <summary>The name other players see (cut to 20 characters by the service).</summary>
    public bool SetName(string playerName)
    {
        name = playerName ?? "";
        return Request(c => c.InvokeAsync<int>(RoomProtocol.SetName, name), RequestRefused);
    }

    public string Name => name;

    void RequestRefused(RoomError e)
    {
        if (e != RoomError.None) Raise(RoomEventKind.RequestFailed, code: (int)e);
    }

    bool Request(Func<HubConnection, Task<int>> call, Action<RoomError> done) =>
        Request(call, (int)RoomError.NotConnected, answer => done((RoomError)answer));

    // The answer is applied on the polling thread, in its turn among what arrived. It may come before the
    // room's own news of the same request: the service's pushes and its answers travel apart in the client.
    bool Request<T>(Func<HubConnection, Task<T>> call, T lost, Action<T> done)
    {
        var box = outbox;
        if (box == null) return false;
        Pending++;
        box.Writer.TryWrite(new Outgoing(0, 0, null, async c =>
        {
            T answer;
            try { answer = await call(c).ConfigureAwait(false); }
            catch (Exception) { answer = lost; }
            Post(() =>
            {
                Pending--;
                done(answer);
            });
        }));
        return true;
    }

    static Dictionary<string, object?> ToWire(IReadOnlyDictionary<string, object?> props)
    {
        var wire = new Dictionary<string, object?>(props.Count, StringComparer.Ordinal);
        foreach (var (k, v) in props) wire[k] = RoomProps.ToWire(v);
        return wire;
    }

    /// <summary>Messages handed to the room since this client was made.</summary>
    public long SentMessages { get; private set; }
    /// <summary>Their payload bytes.</summary>
    public long SentBytes { get; private set; }

    public void Send(Target target, byte channel, ReadOnlySpan<byte> message)
    {
        var r = room;
        var box = outbox;
        if (r == null || box == null) return;
        foreach (var p in r.Players)
            if (p.Active && p.Actor != localActor && (target != Target.Master || p.Actor == r.Master))
                sentTo[p.Actor] = SentTo(p.Actor) + 1;
        SentMessages++;
        SentBytes += message.Length;
        box.Writer.TryWrite(new Outgoing((byte)target, channel, message.ToArray(), null));
    }

    // The network's threads from here on: queue, never touch the room.

    void OnMessage(int sender, byte channel, byte[] data)
    {
        inbox.Enqueue(new Item(new Incoming(sender, channel, data), null));
        // Counted once queued: whoever sees the count can poll the message.
        arrivedFrom.AddOrUpdate(sender, 1, static (_, n) => n + 1);
        Signal();
    }

    void OnEntered(RoomView view, int actor, bool rejoined)
    {
        Normalize(view);
        Post(() =>
        {
            if (State is not (RoomClientState.Joining or RoomClientState.Joined or RoomClientState.Reconnecting)) return;
            // A seat taken back hears the room from just before it is told so: what came meanwhile may be newer.
            if (rejoined && room != null && room.Name == view.Name && room.Rev > view.Rev) view = room;
            bool switched = rejoined && lastMaster != 0 && lastMaster != view.Master;
            room = view;
            lastMaster = view.Master;
            localActor = actor;
            rejoinRoom = view.Name;
            lastRoom = view.Name;
            State = RoomClientState.Joined;
            Raise(rejoined ? RoomEventKind.Rejoined : RoomEventKind.JoinedRoom, actor);
            // The master changed while this client was away: it hears so as every other client did.
            if (switched) Raise(RoomEventKind.MasterSwitched, view.Master);
        });
    }

    void OnChanged(int change, int actor, string playerName, RoomView view)
    {
        Normalize(view);
        Post(() =>
        {
            var r = room;
            if (r == null || view.Name != r.Name) return;
            int master = r.Master;
            // Changes made on different nodes can arrive out of order: the newest room wins, every event is told.
            if (view.Rev > r.Rev)
            {
                room = r = view;
                unconfirmed.RemoveAll(u => u.Rev > 0 && u.Rev <= view.Rev);
                foreach (var u in unconfirmed) ApplyLocally(r, u);
            }
            switch ((RoomChange)change)
            {
                case RoomChange.Joined: Raise(RoomEventKind.PlayerJoined, actor, playerName); break;
                case RoomChange.Left: Raise(RoomEventKind.PlayerLeft, actor, playerName); break;
                case RoomChange.Inactive: Raise(RoomEventKind.PlayerInactive, actor, playerName); break;
                case RoomChange.Returned: Raise(RoomEventKind.PlayerReturned, actor, playerName); break;
                case RoomChange.Properties: Raise(RoomEventKind.PropertiesChanged, actor, playerName); break;
            }
            lastMaster = r.Master;
            if (room == r && r.Master != master) Raise(RoomEventKind.MasterSwitched, r.Master);
        });
    }

    // The whole list: taken unless this connection already has a newer one.
    void OnLobby(HubConnection c, LobbyPage page)
    {
        Normalize(page.Rooms);
        Post(() =>
        {
            // It may come before the connection is known to be open: the list holds either way.
            if (connection != c || State is RoomClientState.PeerCreated or RoomClientState.Disconnecting) return;
            if (page.Rev < 0 || page.Rev < lobbyRev) return;
            lobbyRev = page.Rev;
            Rooms = page.Rooms;
            HasRoomList = true;
            if (IsConnected) Raise(RoomEventKind.RoomList);
        });
    }

    // What changed from the revision this client has; changes from another revision ask for the whole list again.
    void OnLobbyChanges(HubConnection c, LobbyChanges changes)
    {
        Normalize(changes.Changed);
        Post(() =>
        {
            if (connection != c || State is RoomClientState.PeerCreated or RoomClientState.Disconnecting) return;
            if (changes.Rev <= lobbyRev) return;
            if (lobbyRev < 0 || changes.From != lobbyRev)
            {
                lobbyRev = -1;
                _ = RefetchLobby(c);
                return;
            }
            lobbyRev = changes.Rev;
            var list = new List<RoomListing>(Rooms.Count + changes.Changed.Length);
            var gone = new HashSet<string>(changes.Removed, StringComparer.Ordinal);
            foreach (var l in changes.Changed) gone.Add(l.Name);
            foreach (var l in Rooms)
                if (!gone.Contains(l.Name)) list.Add(l);
            list.AddRange(changes.Changed);
            list.Sort(static (a, b) => string.CompareOrdinal(a.Name, b.Name));
            Rooms = list;
            if (IsConnected) Raise(RoomEventKind.RoomList);
        });
    }

    async Task RefetchLobby(HubConnection c)
    {
        try { OnLobby(c, await c.InvokeAsync<LobbyPage>(RoomProtocol.LobbyList).ConfigureAwait(false)); }
        catch (Exception) { /* The next change asks again. */ }
    }

    static void Normalize(RoomView view) => view.Props = RoomProps.Normalize(view.Props);

    static void Normalize(RoomListing[] list)
    {
        foreach (var l in list) l.Props = RoomProps.Normalize(l.Props);
    }
}
