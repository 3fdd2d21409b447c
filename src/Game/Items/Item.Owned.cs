namespace Corvath.Items;

// Ownership: the record's item lists per character. Callers save the record.
public sealed partial class Item
{
    /// <summary>Appends a new item of this id to the character's list unless the character owns one already.</summary>
    public static void AddItem(int c, string itemID)
    {
        if (c < 0 || c >= Global.myItemList.Length || string.IsNullOrEmpty(itemID)) return;
        if (Global.hasItem(c, itemID)) return;
        (Global.myItemList[c] ??= new List<Item>()).Add(new Item(itemID));
    }

    /// <summary>Removes this very instance from the character's list; another instance of the same id stays.</summary>
    public static void RemoveItem(int c, Item? item)
    {
        if (item == null || c < 0 || c >= Global.myItemList.Length) return;
        var list = Global.myItemList[c];
        if (list == null) return;
        for (int i = 0; i < list.Count; i++)
        {
            if (!ReferenceEquals(list[i], item)) continue;
            list.RemoveAt(i);
            return;
        }
    }
}
