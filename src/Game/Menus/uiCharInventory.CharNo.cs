namespace Corvath.Menus;

// The character the character screens and their rules work on.
public sealed partial class uiCharInventory
{
    /// <summary>Character number (1 to 7) the screens and the stat rules read.</summary>
    public static int charNo;

    static void ResetCharNo() => charNo = 0;
}
