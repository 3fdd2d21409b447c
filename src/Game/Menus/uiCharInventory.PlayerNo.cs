namespace Corvath.Menus;

// The character screen opened from the pause button. For now only the player it opens for.
public sealed partial class uiCharInventory : Component
{
    /// <summary>Local player number the screen shows.</summary>
    public static int playerNo;
    /// <summary>Screens the co-op pause has loaded so far; the pause starts it at 0.</summary>
    public static int loadCount;

    internal static void ResetStatics()
    {
        playerNo = 0;
        loadCount = 0;
        ResetCharNo();
    }
}
