namespace Corvath.Online;

// The room's transition mark: while a cut-scene, a boss's arrival, a ride, a co-op game over or a stage clear
// runs, the room stays listed but closed to newcomers.
public sealed partial class RoomMenu
{
    /// <summary>The room property "isTransition": while true the room is closed to joining players.</summary>
    public static bool isTransition;
    /// <summary>Whether players may join the room.</summary>
    public static bool isRoomOpen;

    /// <summary>In a room: open = not <paramref name="b"/>, visible, and "isTransition" = <paramref name="b"/>; nothing outside a room.</summary>
    public static void IsTransition(bool b)
    {
        if (localActorNumber == null) return;
        isTransition = b;
        isRoomOpen = !b;
        setRoom(!b, true, "isTransition", b);
    }

    static void ResetTransition()
    {
        isTransition = false;
        isRoomOpen = true;
    }
}
