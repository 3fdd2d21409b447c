using Corvath.Transport;

namespace Corvath.Online;

// Entering and leaving a room. Stand-in for the room client's joined and left callbacks: whoever holds
// the link (the room client, or a test's loopback room) reports the room here.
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

    static void ResetLink() => roomName = "";
}
