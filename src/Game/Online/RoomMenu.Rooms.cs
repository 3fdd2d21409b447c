using System.Collections;
using Corvath.Transport;

namespace Corvath.Online;

// Rooms: creating one for a stage, joining a listed one, leaving, the room's properties, and the master's hand-over.
public sealed partial class RoomMenu
{
    /// <summary>The arena's stage number.</summary>
    public const int ArenaStage = 50;
    /// <summary>The properties the lobby's list shows, in this order. "pw" is the service's lock flag, "" or "1".</summary>
    public static readonly string[] ListedKeys = { "StageID", "pw", "ownerid", "name", "diffID", "isTransition", "map" };

    /// <summary>Player time to live of created rooms in ms; also the length of the reconnect window.</summary>
    public static int mPlayerTtl;
    /// <summary>Empty-room time to live of created rooms in ms.</summary>
    public static int mEmptyRoomTtl;
    /// <summary>The room whose password is being asked for.</summary>
    public static RoomListing? mRoomInfo;
    /// <summary>Difficulty filter of the room list: -1 all, 0, 1 or 2.</summary>
    public static int lobbyFilterMode;
    /// <summary>A room-list rebuild is running.</summary>
    public static bool doOnReceivedRoomListUpdainge;
    /// <summary>Position of the room button that had the focus before a rebuild.</summary>
    public static int selectedIndex;

    static bool joiningWithPassword;

    /// <summary>
    /// Creates a room for a stage, hidden and closed until play can be joined, and enters it. The password goes
    /// to the service, which keeps only a salted hash of it; the lobby sees only whether the room is locked.
    /// </summary>
    public static void newGame(string? password, int diffID, int maxPlayers, int stageID)
    {
        uiFade.showLoad(uiFade.uiFadeFancy);
        Log.Dev("newGame");
        var c = client;
        var props = new Dictionary<string, object?>
        {
            ["StageID"] = stageID,
            ["map"] = stageID,
            ["name"] = Global.MyName,
            ["diffID"] = diffID,
            ["isTransition"] = false,
        };
        var options = new RoomOptions
        {
            Visible = false,
            Open = false,
            MaxPlayers = maxPlayers,
            PlayerTtl = mPlayerTtl,
            EmptyRoomTtl = mEmptyRoomTtl,
            ListedKeys = ListedKeys,
        };
        // A room's name is unique at the service and never shown.
        string name = (c?.Name ?? Global.MyName) + Random.Shared.Next(1, int.MaxValue).ToString(System.Globalization.CultureInfo.InvariantCulture);
        if (c == null || !c.Create(name, options, props, password ?? ""))
            OnCreateRoomFailed(RoomError.NotConnected);
    }

    /// <summary>Joins a room of the lobby's list if the rules allow: not busy, not full, and the password asked for when it is locked.</summary>
    public static void joinRoom(RoomListing? roomInfo)
    {
        if (roomInfo == null) return;
        var props = roomInfo.Props;
        if (RoomProps.GetBool(props, "isTransition"))
        {
            Log.Dev("lobby: room busy popup");
            showPanel(uiPopupBoss, true);
            return;
        }
        if (roomInfo.PlayerCount >= roomInfo.MaxPlayers)
        {
            Log.Dev("Too many people");
            Log.Dev("lobby: room full popup");
            showPanel(uiPopupFull, true);
            return;
        }
        var c = client;
        if (RoomProps.GetString(props, "pw").Length > 0)
        {
            // The service checks the password; the typed text is sent once the panel has asked for it.
            if (!passwordPanelShown || mRoomInfo?.Name != roomInfo.Name)
            {
                mRoomInfo = roomInfo;
                Log.Dev("lobby: password asked for");
                showPanel(popupJoiningPasswordObj, true);
                txtEnterPWObj?.Select();
                return;
            }
            uiLoading.showLoading();
            joiningWithPassword = true;
            if (c == null || !c.Join(roomInfo.Name, typedPassword)) OnJoinRoomFailed(RoomError.NotConnected);
            return;
        }
        uiLoading.showLoading();
        uiFade.showLoad(uiFade.uiFadeFancy);
        joiningWithPassword = false;
        if (c == null || !c.Join(roomInfo.Name, "")) OnJoinRoomFailed(RoomError.NotConnected);
    }

    /// <summary>When connected: leaves the room for good, not as a dropped player who may come back.</summary>
    public static void LeaveRoom()
    {
        if (client == null || !client.IsConnected) return;
        Log.Dev("LeaveRoom");
        client.Leave();
        leftRoom();
    }

    /// <summary>The room's "StageID"; 0 outside a room.</summary>
    public static int StageID() => inServiceRoom ? RoomProps.GetInt(client!.Properties, "StageID") : 0;

    /// <summary>The room's "ownerid"; "" outside a room.</summary>
    public static string RoomOwnerId() => inServiceRoom ? RoomProps.GetString(client!.Properties, "ownerid") : "";

    // Setters change only their own keys: the service merges them into its table, so a stale copy here
    // cannot undo what was stored meanwhile. Only the master changes the room; every peer runs the scenes and
    // screens that call these, so the master's own call makes the change and a guest's is not sent.
    static void setRoom(bool? open, bool? visible, string? key = null, object? value = null)
    {
        if (!inServiceRoom) return;
        client!.Update(open, visible, key == null ? null : new Dictionary<string, object?> { [key] = value });
        follow();
    }

    /// <summary>In a room: open and visible are set to <paramref name="visible"/>.</summary>
    public static void IsVisible(bool visible) => setRoom(visible, visible);

    public static void setStageID(int stageID) => setRoom(null, null, "StageID", stageID);

    public static void setRoomDiff(int d) => setRoom(null, null, "diffID", d);

    public static void setCustomRoomName(string name) => setRoom(null, null, "name", name ?? "");

    /// <summary>In a service room of one player that is open to joiners.</summary>
    public static bool inRoomAlone()
    {
        if (!inServiceRoom) return false;
        return activePlayers(client!) <= 1 && (client!.Room?.Open ?? false);
    }

    /// <summary>Stores the game status's keys in the room, in one change, for a peer that enters without the host's answer.</summary>
    public static void storeGameStatus(Dictionary<string, object?> status)
    {
        if (!inServiceRoom) return;
        client!.Update(null, null, status);
    }

    /// <summary>When this client is the master of a room of several players, the next player in actor order becomes master.</summary>
    public static void ChangeMasterClientifAvailble()
    {
        var c = client;
        if (c == null || !c.IsMaster) return;
        int next = c.NextActorAfter(c.LocalActor);
        if (next == 0) return;
        Log.Dev("master hands over to p" + num(next) + "p");
        c.SetMaster(next);
    }

    /// <summary>This client entered a room, as its creator or a joiner.</summary>
    public static void OnJoinedRoom()
    {
        var c = client!;
        joinedRoom(c, c.RoomName, activePlayers(c));
        if (joiningWithPassword) Log.Dev("pw match");
        joiningWithPassword = false;
        uiLoading.hideLoading();
        if (Global.isRecord) startRecord();
        Log.Dev("OnJoinedRoom");
        if (StageID() == ArenaStage)
        {
            // A joiner waits for the host's arena state.
            if (Global.isHost()) sendArena();
        }
        else if (!Global.isHost()) Instance?.StartRoutine(GetGameStatusFromRoomProperties(6));
        else if (c.Properties.ContainsKey("stageID")) Instance?.StartRoutine(GetGameStatusFromRoomProperties(1));
        else sendGameStatus(true, true);
        if (mLobby != null && !mLobby.IsDestroyed) mLobby.Object.Destroy();
        forgetLobby();
    }

    /// <summary>After <paramref name="delay"/> s of game time: builds the stage from the status stored in the room, unless a status arrived meanwhile.</summary>
    public static IEnumerator GetGameStatusFromRoomProperties(float delay)
    {
        yield return new WaitSeconds(delay);
        if (!Multi.isFirstJoin || !inServiceRoom) yield break;
        var props = client!.Properties;
        if (!RoomProps.TryGet(props, "stageID", out int stage)) yield break;
        Log.Dev("using room prop as game status");
        RoomProps.TryGet(props, "getValidPos", out Vector3 pos);
        RoomProps.TryGet(props, "timeUsed", out float timeUsed);
        RoomProps.TryGet(props, "checkpointPos", out Vector3 checkpoint);
        Multi.receiveGameStatus(stage, RoomProps.GetString(props, "deadStr"), RoomProps.GetString(props, "objStr"), pos, timeUsed,
            RoomProps.GetInt(props, "boundID"), RoomProps.GetInt(props, "diffID"), RoomProps.GetBool(props, "isStageClear"), checkpoint);
    }

    public static void OnPlayerConnected(int actor, string name)
    {
        Log.Dev("playerJoined " + num(actor) + " " + name);
        MultiMessage.showMessage(name + " joined");
        if (!Global.isHost() || Multi.instance == null) return;
        if (Global.stageID == ArenaStage) sendArena();
        else sendGameStatus(true, true);
    }

    /// <summary>A player left or its seat ran out: its fighters go (every actor whose id begins with its player id).</summary>
    public static void OnPlayerDisconnected(int actor, string name)
    {
        Log.Dev("playerLeft p" + num(actor) + " " + name);
        MultiMessage.showMessage(name + " left");
        Multi.removePlayer("p" + num(actor) + "p");
    }

    public static void OnMasterClientSwitched(int actor) => Log.Dev("master is p" + num(actor) + "p");

    public static void OnCreatedRoom() => Log.Dev("OnCreatedRoom");

    public static void OnCreateRoomFailed(RoomError error)
    {
        Log.Dev("OnCreateRoomFailed " + error);
        if (saySlowDown(error)) return;
        showConnectionLost();
    }

    // The service refused for now, not for good: the player hears why and stays where it was.
    static bool saySlowDown(RoomError error)
    {
        string why = error switch
        {
            RoomError.TooManyRooms => "The room service has no room left for a new game. Try again in a moment.",
            RoomError.TooManyRequests => "The room service is busy. Try again in a moment.",
            RoomError.TooManyTries => "Too many wrong passwords for this room. Wait a little and try again.",
            _ => "",
        };
        if (why.Length == 0) return false;
        uiLoading.hideLoading();
        uiPopup.showMessage(TextDB.Translate("Alert"), TextDB.Translate(why), TextDB.Translate("OK"));
        return true;
    }

    public static void OnJoinRoomFailed(RoomError error)
    {
        Log.Dev("OnJoinRoomFailed " + error);
        joiningWithPassword = false;
        if (saySlowDown(error)) return;
        if (error == RoomError.WrongPassword)
        {
            uiLoading.hideLoading();
            showPanel(popupJoiningPasswordObj, true);
            var shake = mLobby?.popupPasswordAnimator;
            if (shake != null && !shake.IsDestroyed) shake.Play("popupPasswordWrong");
            else Log.Dev("lobby: popupPasswordWrong");
            return;
        }
        showConnectionLost();
    }

    static void ResetRooms()
    {
        mPlayerTtl = 15000;
        mEmptyRoomTtl = 5000;
        mRoomInfo = null;
        lobbyFilterMode = -1;
        doOnReceivedRoomListUpdainge = false;
        selectedIndex = -1;
        joiningWithPassword = false;
    }
}
