using Corvath.Transport;

namespace Corvath.RoomServer;

/// <summary>A seat in a room. The user id and connection stay on the service: no player ever sees them.</summary>
public sealed class PlayerState
{
    public int Actor { get; set; }
    public string Name { get; set; } = "";
    public string User { get; set; } = "";
    /// <summary>The connection in the seat; "" while it is dropped.</summary>
    public string Connection { get; set; } = "";
    /// <summary>The service node that holds the connection.</summary>
    public string Node { get; set; } = "";
    public bool Active { get; set; } = true;
    /// <summary>When the connection dropped (ms since 1970); 0 while connected.</summary>
    public long InactiveSince { get; set; }
}

/// <summary>
/// One room, whole, as the service keeps it (in memory or in Redis). Every change goes through the room's
/// store as one read-change-write, so these methods only change this copy and never fail halfway: each
/// checks first, then changes.
/// </summary>
public sealed class RoomState
{
    public string Name { get; set; } = "";
    /// <summary>The game version of its creator: the lobby of one version sees only its own rooms.</summary>
    public string Version { get; set; } = "";
    public long Rev { get; set; }
    public int MaxPlayers { get; set; }
    public bool Open { get; set; }
    public bool Visible { get; set; }
    public int PlayerTtl { get; set; }
    public int EmptyRoomTtl { get; set; }
    public string[] ListedKeys { get; set; } = Array.Empty<string>();
    public Dictionary<string, object?> Props { get; set; } = new();
    public RoomPassword.Stored? Password { get; set; }
    public int NextActor { get; set; } = 1;
    public int Master { get; set; }
    /// <summary>In actor order.</summary>
    public List<PlayerState> Players { get; set; } = new();
    /// <summary>When its last connected player went (ms since 1970); 0 while one is connected.</summary>
    public long EmptySince { get; set; }

    /// <summary>The lock flag the lobby sees instead of any password data.</summary>
    public const string PasswordKey = "pw";

    /// <summary>A new room; its time-outs are the client's, within the service's bounds.</summary>
    public static RoomState New(string name, string version, RoomOptions options, Dictionary<string, object?> props, RoomPassword.Stored? password,
        long now, RoomLimits limits)
    {
        var room = new RoomState
        {
            Name = name,
            Version = version,
            MaxPlayers = Math.Clamp(options.MaxPlayers, 1, RoomProtocol.MaxPlayers),
            Open = options.Open,
            Visible = options.Visible,
            PlayerTtl = Math.Clamp(options.PlayerTtl, 0, limits.MaxPlayerTtl),
            EmptyRoomTtl = Math.Clamp(options.EmptyRoomTtl, 0, limits.MaxEmptyRoomTtl),
            ListedKeys = options.ListedKeys ?? Array.Empty<string>(),
            Password = password,
            EmptySince = now,
        };
        foreach (var (k, v) in props)
            if (v != null) room.Props[k] = v;
        room.Props[PasswordKey] = password == null ? "" : "1";
        return room;
    }

    public int ActiveCount
    {
        get
        {
            int n = 0;
            foreach (var p in Players) if (p.Active) n++;
            return n;
        }
    }

    public PlayerState? Find(int actor) => Players.Find(p => p.Actor == actor);
    public PlayerState? FindUser(string user) => Players.Find(p => p.User == user);

    /// <summary>Why a new player may not take a seat; the password is checked apart, before.</summary>
    public RoomError CanJoin(string version)
    {
        if (version != Version) return RoomError.NotFound;
        if (!Open) return RoomError.Closed;
        // A dropped player's seat stays taken while it is kept.
        if (Players.Count >= MaxPlayers) return RoomError.Full;
        return RoomError.None;
    }

    public PlayerState Add(string name, string user, string connection, string node)
    {
        var p = new PlayerState { Actor = NextActor++, Name = name, User = user, Connection = connection, Node = node };
        Players.Add(p);
        if (Master == 0) Master = p.Actor;
        EmptySince = 0;
        return p;
    }

    /// <summary>The player leaves for good.</summary>
    public void Remove(PlayerState p, long now)
    {
        Players.Remove(p);
        Went(p.Actor, now);
    }

    /// <summary>
    /// The player's connection dropped: the seat is kept for the player time to live. A master's role passes at once
    /// to the next connected player, unless <paramref name="holdMaster"/> (its node stopped and sent it on to another,
    /// so it is on its way back) or no other is connected: then it waits for the master (<see cref="MasterOverdue"/>).
    /// </summary>
    public void Deactivate(PlayerState p, long now, bool holdMaster = false)
    {
        p.Active = false;
        p.Connection = "";
        p.InactiveSince = now;
        if (holdMaster && Master == p.Actor)
        {
            if (ActiveCount == 0 && EmptySince == 0) EmptySince = now;
            return;
        }
        Went(p.Actor, now);
    }

    public void Reactivate(PlayerState p, string connection, string node)
    {
        p.Active = true;
        p.Connection = connection;
        p.Node = node;
        p.InactiveSince = 0;
        if (Master == 0) Master = p.Actor;
        EmptySince = 0;
    }

    // The master's role passes to the next connected player. With none, a master whose seat is kept keeps it: back in
    // time, it is master as before, whoever came back first; a master gone for good leaves the room without one.
    void Went(int actor, long now)
    {
        if (Master == actor)
        {
            int next = NextActiveAfter(actor);
            Master = next != 0 || Find(actor) == null ? next : actor;
        }
        if (ActiveCount == 0 && EmptySince == 0) EmptySince = now;
    }

    /// <summary>The master's seat is kept for a player who has not come back in <paramref name="wait"/> ms, while another is connected.</summary>
    public bool MasterOverdue(long now, long wait) =>
        Find(Master) is { Active: false } m && now - m.InactiveSince >= wait && NextActiveAfter(Master) != 0;

    /// <summary>An overdue master's role passes to the next connected player.</summary>
    public void PassMaster() => Master = NextActiveAfter(Master);

    /// <summary>The connected player after <paramref name="actor"/> in actor order, wrapping around; 0 for none.</summary>
    public int NextActiveAfter(int actor)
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

    /// <summary>Whether a change from a player is acceptable: known value types, sane sizes, and no hand on the lock flag.</summary>
    public bool CanApply(Dictionary<string, object?>? props)
    {
        if (props == null) return true;
        int added = 0;
        foreach (var (k, v) in props)
        {
            if (!RoomProps.IsValidKey(k) || k == PasswordKey || !RoomProps.IsValidValue(v)) return false;
            if (v != null && !Props.ContainsKey(k)) added++;
        }
        return Props.Count + added <= RoomProps.MaxKeys;
    }

    /// <summary>Merges key by key: keys not named keep their values; a null value removes its key.</summary>
    public void Apply(bool? open, bool? visible, Dictionary<string, object?>? props)
    {
        if (open is bool o) Open = o;
        if (visible is bool v) Visible = v;
        if (props == null) return;
        foreach (var (k, value) in props)
        {
            if (value == null) Props.Remove(k);
            else Props[k] = value;
        }
    }

    /// <summary>Players whose kept seats ran out by <paramref name="now"/>.</summary>
    public List<PlayerState> ExpiredSeats(long now) =>
        Players.FindAll(p => !p.Active && now - p.InactiveSince >= PlayerTtl);

    /// <summary>No player connected for the empty-room time to live.</summary>
    public bool IsExpired(long now) => ActiveCount == 0 && EmptySince > 0 && now - EmptySince >= EmptyRoomTtl;

    public RoomView View()
    {
        var players = new PlayerView[Players.Count];
        for (int i = 0; i < players.Length; i++)
            players[i] = new PlayerView { Actor = Players[i].Actor, Name = Players[i].Name, Active = Players[i].Active };
        return new RoomView
        {
            Name = Name, Rev = Rev, MaxPlayers = MaxPlayers, Open = Open, Visible = Visible, Master = Master,
            Players = players, Props = new Dictionary<string, object?>(Props),
        };
    }

    public RoomListing Listing()
    {
        var props = new Dictionary<string, object?>();
        foreach (var k in ListedKeys)
            if (Props.TryGetValue(k, out var v)) props[k] = v;
        return new RoomListing { Name = Name, PlayerCount = ActiveCount, MaxPlayers = MaxPlayers, Open = Open, Props = props };
    }
}
