namespace Corvath.Play;

// The pending item drop that kills hand out. Stand-in: the HUD's drop shuffle and the item-found
// pop-up come with the HUD; until then the drop is whatever was put here.
public sealed partial class UIGame
{
    /// <summary>The item last shown by the item-found pop-up.</summary>
    public static Item? lastAddItem;

    /// <summary>The pending item drop, none when no drop waits.</summary>
    public Item? drop;
    /// <summary>Steps until the pending drop is handed out; damage dealt shortens it.</summary>
    public float dropTime;

    /// <summary>Shows the item-found pop-up for the item.</summary>
    public static void showAddItem(Item item)
    {
        lastAddItem = item;
        if (item != null) Log.Dev("item found: " + item.itemID);
    }

    internal static void ResetStaticsDrops() => lastAddItem = null;
}
