namespace Corvath.Items;

// The catalogue lists, who may use what, and the sprite names the screens load.
public sealed partial class Item
{
    /// <summary>Shop tiers 0 to 5 and drop pools 6 to 8, one instance per id; filled by <see cref="initItemDB"/>.</summary>
    public static List<Item>[] shopList;

    static List<Item>[] NewShopList()
    {
        var lists = new List<Item>[ItemTable.Lists.Length];
        for (int i = 0; i < lists.Length; i++) lists[i] = new List<Item>();
        return lists;
    }

#pragma warning disable CS8618 // ResetStatics sets every field
    static Item() => ResetStatics();
#pragma warning restore CS8618

    internal static void ResetStatics()
    {
        shopList = NewShopList();
        ResetDrop();
    }

    /// <summary>Fresh lists with a new item for every id of the catalogue lists, in their order.</summary>
    public static void initItemDB()
    {
        var lists = NewShopList();
        for (int i = 0; i < lists.Length; i++)
        {
            var ids = ItemTable.Lists[i];
            for (int k = 0; k < ids.Length; k++) lists[i].Add(new Item(ids[k]));
        }
        shopList = lists;
    }

    /// <summary>
    /// Whether character <paramref name="charNo"/> may use the item: a character outside 1 to 7 uses
    /// everything; otherwise only weapons of another character's kind are refused.
    /// </summary>
    public static bool isCompatible(int charNo, Item? item)
    {
        if (item == null) return false;
        if (charNo < 1 || charNo >= ItemTable.WeaponKinds.Length) return true;
        if (!item.isWeapon) return true;
        return (item.itemID ?? "").StartsWith(ItemTable.WeaponKinds[charNo], StringComparison.Ordinal);
    }

    /// <summary>Whether the character of some local slot in use (tried 0 to 3) may use the item.</summary>
    public static bool isCompatible(Item? item)
    {
        for (int slot = 0; slot < Global.myControl.Length && slot < Global.myCharID.Length; slot++)
        {
            if (Global.myControl[slot] <= 0) continue;
            if (isCompatible(Global.getCharNo(Global.myCharID[slot]), item)) return true;
        }
        return false;
    }

    /// <summary>The item's sprite name; the portal edition draws two items with other sprites.</summary>
    public static string getPath(string itemID)
    {
        if (Global.isOriel)
        {
            if (itemID == "wand3") return "axe4";
            if (itemID == "wand5") return "baton5";
        }
        return itemID;
    }

    /// <summary>The suffix of the element's icon; the portal edition has its own poison icon.</summary>
    public static string getElementPath(string element)
    {
        if (Global.isOriel && element == "Poison") return "PoisonOriel";
        return element;
    }
}
