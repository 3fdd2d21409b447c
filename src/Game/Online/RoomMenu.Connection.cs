using System.Collections;
using System.Globalization;
using System.Text;
using Corvath.Transport;

namespace Corvath.Online;

// The connection to the room service: starting the lobby, the player name it shows, the status line,
// fail-over to other regions, and what a lost connection brings up.
public sealed partial class RoomMenu
{
    /// <summary>Game version given to the service at connect (each version has a lobby of its own) and shown in the status line.</summary>
    public const string LOBBY_VERSION = "v0.28";
    /// <summary>The lobby's mode, the only one.</summary>
    public const string LobbyMode = "COOP";
    public const int MaxNameLength = 20;
    /// <summary>Failed connections in a row after which the lobby gives up.</summary>
    public const int MaxConnectionFailures = 5;

    /// <summary>A server switch requested by the game is under way: the next disconnect only clears it. Every connection callback clears it; nothing sets it.</summary>
    public static bool switchServer;
    /// <summary>The next loss of connection shows no overlay: set by every disconnect the game asks for and at each connect start, cleared once connected.</summary>
    public static bool isSlient;
    public static int mConnectionFailedCount;
    /// <summary>Lobby mode of the last connect.</summary>
    public static string? mMode;

    /// <summary>The application's version, as the status line shows it.</summary>
    public static readonly string GameVersion = typeof(RoomMenu).Assembly.GetName().Version?.ToString(3) ?? "0.0.0";

    /// <summary>Connects to the service for the lobby, once the previous connection has fully ended. Only the lobby screen calls it.</summary>
    public static void StartLobby(string mode)
    {
        if (Instance == null)
        {
            Log.Dev("StartLobby without a room manager");
            return;
        }
        Instance.StartRoutine(startLobby(mode));
    }

    static IEnumerator startLobby(string mode)
    {
        mMode = mode;
        Log.Dev("StartLobby version:" + LOBBY_VERSION + " Mode:" + mode + " PreferredRegion:" + regionOf(preferredRegion).Name + "State:" + clientState);
        isSlient = true;
        uiDisconnect.close();
        while (clientState != RoomClientState.PeerCreated) yield return null;
        Log.Dev("StartLobby " + clientState);
        uiDisconnect.close();
        if (!uiLobby.isOpen) yield break;
        updateCountryIcon(preferredRegion);
        connect();
        checkPlayerName();
    }

    // Two routines waiting at once (a region button pressed twice) both get here; the second finds the first connecting.
    static void connect()
    {
        if (clientState != RoomClientState.PeerCreated)
        {
            Log.Dev("StartLobby: a connection is already being made");
            return;
        }
        var region = regionOf(preferredRegion);
        var c = new RoomClient(new RoomClientOptions
        {
            Address = RoomSettings.AddressOf(region.Name),
            Region = region.Name,
            Version = LOBBY_VERSION,
            AppId = RoomSettings.AppId,
            // A fresh user id for every connection: it alone takes a dropped seat back.
            UserId = Guid.NewGuid().ToString(),
            Name = cleanName(Global.MyName),
        });
        c.Event += onEvent;
        client = c;
        c.Connect();
    }

    /// <summary>When connected: disconnects. In every case the next loss of connection shows no overlay.</summary>
    public static void Disconnect()
    {
        if (clientState is not (RoomClientState.PeerCreated or RoomClientState.Disconnecting))
        {
            Log.Dev("Disconnect");
            client!.Disconnect();
        }
        isSlient = true;
    }

    /// <summary>The name field is selected for typing.</summary>
    public static void rename()
    {
        Log.Dev("lobby: name field selected");
        playerNameObj?.Select();
    }

    /// <summary>Takes the typed name: filtered, stamped, published, and the record saved and synchronised, silently.</summary>
    public static void renameComplete()
    {
        string typed = playerNameObj != null && !playerNameObj.IsDestroyed ? playerNameObj.Text : Global.MyName;
        string filtered = Censor.CensorText(typed);
        playerNameObj?.Set(filtered, notify: false);
        Global.myName = filtered;
        RecordVault.SetString("myName_setTime", DeviceInfo.UtcStamp());
        checkPlayerName();
        renameAccount(Global.MyName);
        Global.saveRecord(true, true);
    }

    /// <summary>The player name as other players see it: no characters outside the basic plane (emoji), then at most 20 units.</summary>
    public static string cleanName(string? name)
    {
        var sb = new StringBuilder(name?.Length ?? 0);
        foreach (char ch in name ?? "")
            if (!char.IsSurrogate(ch)) sb.Append(ch);
        if (sb.Length > MaxNameLength) sb.Length = MaxNameLength;
        return sb.ToString();
    }

    /// <summary>Cleans the player name and publishes it to the service.</summary>
    public static void checkPlayerName()
    {
        string name = cleanName(Global.MyName);
        Global.myName = name;
        client?.SetName(name);
        playerNameObj?.Set(name, notify: false);
    }

    /// <summary>"Lobby Ver:v0.28 Game Ver1.0.0 JoinedLobby PreferredRegion:cae Player ID:42".</summary>
    public static string statusLine() =>
        "Lobby Ver:" + LOBBY_VERSION + " Game Ver" + GameVersion + " " + clientState + " PreferredRegion:" + regionOf(preferredRegion).StatusLabel + " Player ID:" + TbServer.uid;

    /// <summary>Hides the loading overlay and shows the connection-lost overlay.</summary>
    public static void showConnectionLost()
    {
        uiLoading.hideLoading();
        uiDisconnect.show();
    }

    static void onEvent(RoomEvent e)
    {
        switch (e.Kind)
        {
            case RoomEventKind.Connected: OnConnectedToService(); break;
            case RoomEventKind.ConnectFailed: OnFailedToConnectToService(e.Code, e.Detail); break;
            case RoomEventKind.Disconnected:
                leftRoom();
                if (e.Code != 0) OnConnectionFail(e.Detail);
                OnDisconnectedFromService();
                break;
            case RoomEventKind.Reconnecting:
                Log.Dev("room service: connection dropped, reconnecting");
                if (Global.isMulti && !isSlient) showConnectionLost();
                break;
            case RoomEventKind.Reconnected: Log.Dev("room service: reconnected"); break;
            case RoomEventKind.Rejoined:
                Log.Dev("room service: back in the room as actor " + num(e.Actor));
                // A connection made again after it was lost speaks for the room anew.
                if (client != null && !ReferenceEquals(Multi.mNetView, client)) joinedRoom(client, client.RoomName, activePlayers(client));
                break;
            case RoomEventKind.RejoinFailed:
                Log.Dev("room service: the room was not taken back (" + (RoomError)e.Code + ")");
                leftRoom();
                showConnectionLost();
                break;
            case RoomEventKind.RoomList: OnReceivedRoomListUpdate(); break;
            case RoomEventKind.JoinedRoom: OnJoinedRoom(); break;
            case RoomEventKind.CreateFailed: OnCreateRoomFailed((RoomError)e.Code); break;
            case RoomEventKind.JoinFailed: OnJoinRoomFailed((RoomError)e.Code); break;
            case RoomEventKind.LeftRoom: Log.Dev("room service: left the room"); break;
            case RoomEventKind.PlayerJoined: OnPlayerConnected(e.Actor, e.Name); break;
            case RoomEventKind.PlayerLeft: OnPlayerDisconnected(e.Actor, e.Name); break;
            case RoomEventKind.PlayerInactive: Log.Dev("player p" + num(e.Actor) + "p dropped; the seat is kept"); break;
            case RoomEventKind.PlayerReturned: Log.Dev("player p" + num(e.Actor) + "p is back"); break;
            case RoomEventKind.MasterSwitched: OnMasterClientSwitched(e.Actor); break;
            case RoomEventKind.RequestFailed: Log.Dev("room service refused a request: " + (RoomError)e.Code); break;
        }
        follow();
    }

    static string num(int n) => n.ToString(CultureInfo.InvariantCulture);

    /// <summary>From the lobby, after its connection was lost: connects again. False when nothing was started.</summary>
    public static bool reconnectLobby()
    {
        if (clientState != RoomClientState.PeerCreated || !uiLobby.isOpen) return false;
        connect();
        return clientState != RoomClientState.PeerCreated;
    }

    public static void OnConnectedToService()
    {
        switchServer = false;
        mConnectionFailedCount = 0;
        isSlient = false;
        Log.Dev("OnConnectedToService");
    }

    /// <summary>What the player is told when this computer has no room service to play online through.</summary>
    public const string NotSetUpText = "Online play is not set up on this computer.";

    /// <summary>Connecting failed: in the lobby the next region is tried, and after the fifth failure in a row the lobby gives up.</summary>
    public static void OnFailedToConnectToService(int status, string address)
    {
        mConnectionFailedCount++;
        switchServer = false;
        Log.Dev("OnFailedToConnectToService " + num(status) + " " + address);
        if (!uiLobby.isOpen)
        {
            // A reconnect from inside a stage.
            showConnectionLost();
            return;
        }
        if (mConnectionFailedCount < MaxConnectionFailures)
        {
            ChangeRegion(regionOf(preferredRegion).NextOnFailure);
            return;
        }
        mConnectionFailedCount = 0;
        bool unset = RoomSettings.AddressOf(regionOf(preferredRegion).Name).Length == 0;
        if (unset) Log.Dev("no room service address: " + RoomSettings.AddressVariable + " names none");
        string why = unset ? NotSetUpText : "The room service could not be reached.";
        uiPopup.showMessage(TextDB.Translate("Alert"), TextDB.Translate(why), TextDB.Translate("OK"));
        uiLobby.instance!.btnBack();
    }

    public static void OnDisconnectedFromService()
    {
        if (switchServer)
        {
            switchServer = false;
            return;
        }
        if (!Global.isMulti || isSlient) return;
        // Shown once per loss.
        isSlient = true;
        showConnectionLost();
    }

    /// <summary>The connection failed with an error: always shown, even when silent.</summary>
    public static void OnConnectionFail(string cause)
    {
        Log.Dev("OnConnectionFail DisconnectCause " + cause);
        Log.Dev("room service: " + num((int)(client?.Dropped ?? 0)) + " messages could not be sent");
        showConnectionLost();
    }

    static void ResetConnection()
    {
        switchServer = false;
        isSlient = true;
        mConnectionFailedCount = 0;
        mMode = null;
    }
}
