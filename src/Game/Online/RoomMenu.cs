namespace Corvath.Online;

/// <summary>
/// Lobby and room manager. For now only what the realtime room service tells the game state;
/// with no connection there is no room and this device is the only player.
/// </summary>
public sealed partial class RoomMenu : Component
{
    /// <summary>This peer's actor number in the room; none when not connected.</summary>
    public static int? localActorNumber;
    /// <summary>The room master's actor number; none when not connected.</summary>
    public static int? masterActorNumber;
    /// <summary>Players in the room; an offline game counts this device alone.</summary>
    public static int playerCount;
    public static bool isMasterClient;

#pragma warning disable CS8618 // ResetStatics sets every field
    static RoomMenu() => ResetStatics();
#pragma warning restore CS8618

    internal static void ResetStatics()
    {
        localActorNumber = null;
        masterActorNumber = null;
        playerCount = 1;
        isMasterClient = false;
        ResetLink();
        ResetRegion();
        ResetTransition();
    }
}
