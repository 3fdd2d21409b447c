namespace Corvath.Transport;

/// <summary>
/// What the room service and its clients say to each other: the hub's address, its methods, the headers of a
/// connection and the records passed. Records travel by their member names (MessagePack maps), so server and
/// client share these types and nothing else.
/// </summary>
public static class RoomProtocol
{
    /// <summary>Where the hub listens on a room service.</summary>
    public const string HubPath = "/rooms";

    // Headers of the connection request. Kept out of the address, so that no request log records them.
    public const string RegionHeader = "X-Corvath-Region";
    public const string VersionHeader = "X-Corvath-Version";
    public const string AppHeader = "X-Corvath-App";
    /// <summary>The client's user id for this connection: it alone lets a dropped player take its place back.</summary>
    public const string UserHeader = "X-Corvath-User";

    /// <summary>Most players a room can hold.</summary>
    public const int MaxPlayers = 4;
    /// <summary>Sequence channels 0 to 3.</summary>
    public const int Channels = 4;
    /// <summary>Largest relayed message.</summary>
    public const int MaxMessageBytes = 8192;
    public const int MaxNameLength = 20;
    public const int MaxRoomNameLength = 64;
    public const int MaxPasswordLength = 64;

    // Client to server.
    public const string CreateRoom = "CreateRoom";
    public const string JoinRoom = "JoinRoom";
    public const string Rejoin = "Rejoin";
    public const string LeaveRoom = "LeaveRoom";
    public const string UpdateRoom = "UpdateRoom";
    public const string SetMaster = "SetMaster";
    public const string SetName = "SetName";
    public const string Relay = "Relay";
    public const string Ping = "Ping";
    /// <summary>() -> LobbyPage: the lobby's list as it stands, for a client that missed a change.</summary>
    public const string LobbyList = "LobbyList";

    // Server to client.
    /// <summary>(RoomView room, int actor, bool rejoined): this client is in the room.</summary>
    public const string Entered = "Entered";
    /// <summary>(int change, int actor, string name, RoomView room): something in this client's room changed; actor and name say who.</summary>
    public const string Changed = "Room";
    /// <summary>(int sender, byte channel, byte[] data): a relayed message, its sender stamped by the service.</summary>
    public const string Message = "M";
    /// <summary>(LobbyPage page): the lobby's list, whole (at most a page), pushed as a connection opens and as a player comes back to the lobby.</summary>
    public const string Lobby = "Lobby";
    /// <summary>(LobbyChanges changes): what changed in the lobby's list since its previous revision.</summary>
    public const string LobbyChanges = "LobbyChanges";
    /// <summary>(): this node is going away; the client's next connection goes to another node.</summary>
    public const string Closing = "Closing";
}

/// <summary>Answer of every room request: 0 for done, else why not.</summary>
public enum RoomError
{
    None = 0,
    /// <summary>The request needs a connection or a room state the client is not in.</summary>
    NotConnected = 1,
    NotFound = 2,
    Exists = 3,
    Full = 4,
    Closed = 5,
    WrongPassword = 6,
    NotInRoom = 7,
    AlreadyInRoom = 8,
    NotMaster = 9,
    BadRequest = 10,
    /// <summary>The seat kept for a dropped player is gone: its time ran out, or the room did.</summary>
    Gone = 11,
    /// <summary>Too many requests from this connection in a short time.</summary>
    TooManyRequests = 12,
    /// <summary>No more rooms: this connection's rooms, or the service's, are at their cap.</summary>
    TooManyRooms = 13,
    /// <summary>Too many wrong passwords lately, for this connection or this room: wait and try again.</summary>
    TooManyTries = 14,
}

/// <summary>What changed in a room, as the service tells the room's players.</summary>
public enum RoomChange
{
    /// <summary>A player entered.</summary>
    Joined = 0,
    /// <summary>A player left, or its seat's time ran out.</summary>
    Left = 1,
    /// <summary>A player's connection dropped; its seat is kept for the room's player time to live.</summary>
    Inactive = 2,
    /// <summary>A dropped player is back in its seat.</summary>
    Returned = 3,
    /// <summary>Another player became the master.</summary>
    Master = 4,
    /// <summary>Properties or the open and visible flags.</summary>
    Properties = 5,
}

/// <summary>Options of a new room.</summary>
public sealed class RoomOptions
{
    public int MaxPlayers { get; set; } = RoomProtocol.MaxPlayers;
    /// <summary>Listed in the lobby.</summary>
    public bool Visible { get; set; }
    /// <summary>Open for joining.</summary>
    public bool Open { get; set; }
    /// <summary>How long a dropped player keeps its seat, in ms.</summary>
    public int PlayerTtl { get; set; } = 15000;
    /// <summary>How long a room with no connected player is kept, in ms.</summary>
    public int EmptyRoomTtl { get; set; } = 5000;
    /// <summary>The property keys the lobby's list shows, in this order.</summary>
    public string[] ListedKeys { get; set; } = Array.Empty<string>();
}

/// <summary>A player as the room's players see it.</summary>
public sealed class PlayerView
{
    public int Actor { get; set; }
    public string Name { get; set; } = "";
    /// <summary>False while its connection is dropped and its seat kept.</summary>
    public bool Active { get; set; } = true;
}

/// <summary>A room as its players see it, whole: every change sends it again, numbered, so the newest one wins.</summary>
public sealed class RoomView
{
    public string Name { get; set; } = "";
    /// <summary>Raised by every change of the room.</summary>
    public long Rev { get; set; }
    public int MaxPlayers { get; set; }
    public bool Open { get; set; }
    public bool Visible { get; set; }
    /// <summary>The master's actor number; 0 while no player is connected.</summary>
    public int Master { get; set; }
    /// <summary>In actor order.</summary>
    public PlayerView[] Players { get; set; } = Array.Empty<PlayerView>();
    public Dictionary<string, object?> Props { get; set; } = new();
}

/// <summary>The lobby's list at revision <see cref="Rev"/> (revisions only grow on a node): at most a page of rooms, in name order.</summary>
public sealed class LobbyPage
{
    public long Rev { get; set; }
    public RoomListing[] Rooms { get; set; } = Array.Empty<RoomListing>();
}

/// <summary>The lobby's list from revision <see cref="From"/> to <see cref="Rev"/>: rooms added or changed, and rooms gone from it.</summary>
public sealed class LobbyChanges
{
    public long From { get; set; }
    public long Rev { get; set; }
    public RoomListing[] Changed { get; set; } = Array.Empty<RoomListing>();
    public string[] Removed { get; set; } = Array.Empty<string>();
}

/// <summary>A room as the lobby lists it: only its listed properties, and "pw" only as a lock flag.</summary>
public sealed class RoomListing
{
    public string Name { get; set; } = "";
    /// <summary>Connected players; a room whose players all dropped counts 0 while it is kept.</summary>
    public int PlayerCount { get; set; }
    public int MaxPlayers { get; set; }
    public bool Open { get; set; }
    public Dictionary<string, object?> Props { get; set; } = new();
}
