namespace Corvath.Items;

// Ownership: the record's item lists per character.
public sealed partial class Item
{
    /// <summary>Appends a new item of this id to the character's list unless the character owns one already. Saves nothing.</summary>
    public static void AddItem(int c, string itemID)
    {
        if (c < 0 || c >= Global.myItemList.Length || string.IsNullOrEmpty(itemID)) return;
        if (Global.hasItem(c, itemID)) return;
        (Global.myItemList[c] ??= new List<Item>()).Add(new Item(itemID));
    }
}
