using Corvath.Transport;

namespace Corvath.Online;

/// <summary>
/// Lobby and room manager: the one object that talks to the room service for everything that is not play
/// traffic. It holds the connection's client, applies what the client received once per displayed frame (the
/// room's own messages go to the co-op hub at its step), and mirrors the room into the statics the game reads.
/// With no connection there is no room and this device is the only player.
/// </summary>
public sealed partial class RoomMenu : Component, IAwake, IFrame, IApplicationPause, IDestroyHandler
{
    /// <summary>The room manager.</summary>
    public static RoomMenu? Instance;
    /// <summary>The client of the current connection to the room service; none before the lobby first connects.</summary>
    public static RoomClient? client;

    /// <summary>This peer's actor number in the room; none when not in one.</summary>
    public static int? localActorNumber;
    /// <summary>The room master's actor number; none when not in a room.</summary>
    public static int? masterActorNumber;
    /// <summary>Players in the room; an offline game counts this device alone.</summary>
    public static int playerCount;
    public static bool isMasterClient;

#pragma warning disable CS8618 // ResetStatics sets every field
    static RoomMenu() => ResetStatics();
#pragma warning restore CS8618

    public void Awake() => Instance = this;

    public void OnDestroy()
    {
        if (ReferenceEquals(Instance, this)) Instance = null;
    }

    public void Frame()
    {
        client?.Poll();
        if (versionTxtObj != null && !versionTxtObj.IsDestroyed) versionTxtObj.Text = statusLine();
    }

    /// <summary>The app goes to the background: a master hands its role on before it is suspended.</summary>
    public void OnApplicationPause(bool paused)
    {
        if (!paused || client == null || !client.IsMaster) return;
        if (Multi.instance != null && Global.isHost()) sendGameStatus(true, false);
        ChangeMasterClientifAvailble();
    }

    /// <summary>The last round trip to the room service in ms; -1 before the first or without a connection.</summary>
    public static int pingMs => client?.RoundTripMs ?? -1;

    /// <summary>The client's detailed state; idle without one.</summary>
    public static RoomClientState clientState => client?.State ?? RoomClientState.PeerCreated;

    static bool inServiceRoom => client != null && client.LocalActor > 0;

    internal static void ResetStatics()
    {
        Instance = null;
        client = null;
        localActorNumber = null;
        masterActorNumber = null;
        playerCount = 1;
        isMasterClient = false;
        ResetLink();
        ResetRegion();
        ResetTransition();
        ResetConnection();
        ResetRooms();
        ResetLobby();
    }
}
