namespace Corvath.Items;

// Who gets the next item drop and what it is.
public sealed partial class Item
{
    const int DropSlots = 4;
    const int DropSlotMoves = 10;

    /// <summary>The local slot (0 to 3) whose character receives the next drop; only <see cref="getDrop"/> moves it.</summary>
    public static int dropPlrNo;

    static void ResetDrop() => dropPlrNo = 0;

    /// <summary>
    /// Moves the drop on to the next slot in use (at most 10 moves; with none in use, the slot reached last)
    /// and returns the first item of the difficulty's drop pool that slot's character may use and does not
    /// own yet; none when there is no such item.
    /// </summary>
    public static Item? getDrop()
    {
        for (int i = 0; i < DropSlotMoves; i++)
        {
            dropPlrNo = (dropPlrNo + 1) % DropSlots;
            if (Global.myControl[dropPlrNo] > 0) break;
        }
        int charNo = Global.getCharNo(Global.myCharID[dropPlrNo]);
        int pool = Global.diffID + ItemTable.FirstDropPool;
        if (pool < ItemTable.FirstDropPool || pool >= shopList.Length) return null;
        var items = shopList[pool];
        for (int i = 0; i < items.Count; i++)
        {
            var item = items[i];
            if (isCompatible(charNo, item) && !Global.hasItem(charNo, item.itemID)) return item;
        }
        return null;
    }
}
