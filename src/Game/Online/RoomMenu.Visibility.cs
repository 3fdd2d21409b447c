namespace Corvath.Online;

// Whether the room is listed for others to join. Stand-in: there is no room service yet, so only the mark is kept.
public sealed partial class RoomMenu
{
    /// <summary>Lists the room for joining players (true) or hides it (false); nothing outside a room.</summary>
    public static void IsVisible(bool b)
    {
        if (localActorNumber == null) return;
        isRoomOpen = b;
    }
}
