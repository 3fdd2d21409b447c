namespace Corvath.Menus;

// The character screen opened from the pause button. For now only the player it opens for.
public sealed partial class uiCharInventory : Component
{
    /// <summary>Local player number the screen shows.</summary>
    public static int playerNo;

    internal static void ResetStatics()
    {
        playerNo = 0;
        ResetCharNo();
    }
}
