namespace Corvath.Items;

// Who gets the next item drop and what it is. Stand-in: the drop pools come with the item database;
// until it fills them there is nothing to drop.
public sealed partial class Item
{
    const int DropSlots = 4;
    const int DropSlotMoves = 10;

    /// <summary>The local slot (0 to 3) whose character receives the next drop.</summary>
    public static int dropPlrNo;
    /// <summary>Item ids that may drop, per difficulty, in the order they are offered.</summary>
    public static List<string>[] dropPools = NewDropPools();

    static List<string>[] NewDropPools()
    {
        var pools = new List<string>[Global.DifficultyCount];
        for (int i = 0; i < pools.Length; i++) pools[i] = new List<string>();
        return pools;
    }

    /// <summary>
    /// Moves the drop on to the next slot with a player (at most 10 moves) and returns the first item of
    /// the current difficulty's pool that its character does not own yet; none when there is no such item.
    /// </summary>
    public static Item? getDrop()
    {
        for (int i = 0; i < DropSlotMoves; i++)
        {
            dropPlrNo = (dropPlrNo + 1) % DropSlots;
            if (Global.myControl[dropPlrNo] >= 1) break;
        }
        int diff = Global.diffID;
        if (diff < 0 || diff >= dropPools.Length) return null;
        int c = Global.getCharNo(Global.myCharID[dropPlrNo]);
        var pool = dropPools[diff];
        for (int i = 0; i < pool.Count; i++)
            if (!Global.hasItem(c, pool[i])) return new Item(pool[i]);
        return null;
    }

    internal static void ResetStaticsDrop()
    {
        dropPlrNo = 0;
        dropPools = NewDropPools();
    }
}
