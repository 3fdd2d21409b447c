using Corvath.Transport;

namespace Corvath.Online;

// Entering and leaving a room: the room client's callbacks end here, and so does a test's loopback room.
public sealed partial class RoomMenu
{
    /// <summary>The current room's name; "" while in no room.</summary>
    public static string roomName;

    /// <summary>This peer is in a room of <paramref name="players"/> players and speaks to it through <paramref name="link"/>.</summary>
    public static void joinedRoom(IRoomLink link, string name, int players)
    {
        roomName = name ?? "";
        localActorNumber = link.LocalActor;
        masterActorNumber = link.MasterActor;
        isMasterClient = link.LocalActor == link.MasterActor;
        playerCount = Math.Max(1, players);
        Global.isMulti = true;
        Multi.enterRoom(link);
    }

    static int activePlayers(RoomClient c)
    {
        int n = 0;
        foreach (var p in c.Players) if (p.Active) n++;
        return n;
    }

    /// <summary>The statics that mirror the room, brought up to the client's copy of it.</summary>
    static void follow()
    {
        var c = client;
        if (c == null || c.LocalActor == 0 || !ReferenceEquals(Multi.mNetView, c)) return;
        localActorNumber = c.LocalActor;
        masterActorNumber = c.MasterActor;
        isMasterClient = c.IsMaster;
        playerCount = Math.Max(1, activePlayers(c));
        isRoomOpen = c.Room?.Open ?? true;
        isTransition = RoomProps.GetBool(c.Properties, "isTransition");
    }

    /// <summary>This peer is in no room any more: nothing more is sent or received.</summary>
    static void leftRoom()
    {
        if (Multi.mNetView is RoomClient) Multi.leaveRoom();
        roomName = "";
        localActorNumber = null;
        masterActorNumber = null;
        isMasterClient = false;
        playerCount = 1;
        isRoomOpen = true;
        isTransition = false;
    }

    static void ResetLink() => roomName = "";
}
