namespace Corvath.Items;

/// <summary>An owned or offered item. Only its id for now; the item table fills the rest later.</summary>
public sealed partial class Item
{
    public string itemID;

    public Item(string itemID)
    {
        this.itemID = itemID ?? "";
    }

    /// <summary>Builds the item database (shop tiers, drop pools); nothing to build yet.</summary>
    public static void initItemDB()
    {
    }
}
