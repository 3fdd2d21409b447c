namespace Corvath.Online;

// The room's transition mark. Stand-in: there is no room service yet, so the mark is only kept.
public sealed partial class RoomMenu
{
    /// <summary>The room property "isTransition": while true the room is closed to joining players.</summary>
    public static bool isTransition;
    /// <summary>Whether players may join the room.</summary>
    public static bool isRoomOpen;

    /// <summary>Closes the room to joining players (true) or opens it again (false); nothing outside a room.</summary>
    public static void IsTransition(bool b)
    {
        if (localActorNumber == null) return;
        isTransition = b;
        isRoomOpen = !b;
    }

    static void ResetTransition()
    {
        isTransition = false;
        isRoomOpen = true;
    }
}
