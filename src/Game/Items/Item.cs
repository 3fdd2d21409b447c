namespace Corvath.Items;

/// <summary>
/// One piece of equipment: a weapon, an armour or a ring, named by its item id ("sword0" to "ring10").
/// Everything else follows from the id through the catalogue (<see cref="ItemTable"/>). Owned items are
/// each their own instance; code often makes a throw-away one only to read its values.
/// </summary>
public sealed partial class Item
{
    public const int StatAttack = 0, StatHealth = 1, StatMagic = 2, StatLuck = 3;
    const int BasePrice = 200, PricePerStat = 50, ElementPrice = 1000, LowestPrice = 100;

    public string itemID;
    /// <summary>Localisation key of the name: "ITEM_" and the English name.</summary>
    public string displayName = "";
    public string icon = "";
    public string img = "";
    public string description = "";
    public int petRecordID;
    public int equipSlotID;
    /// <summary>0 plainest to 4 rarest.</summary>
    public int rarity;
    public int coins;
    /// <summary>Lowest character level that can equip it.</summary>
    public int level;
    public int shopID;
    public int starCount;
    public bool isWeapon;
    /// <summary>Bonuses: attack, health, magic, luck; may be negative.</summary>
    public int[] stat;
    /// <summary>Empty, or one of "Fire", "Poison", "Lightning", "Shadow", "Dizzy".</summary>
    public string elementID;

    public Item(string itemID)
    {
        petRecordID = -1;
        stat = new int[Global.StatCount];
        elementID = "";
        this.itemID = itemID ?? "";
        initItem();
        if (this.itemID.Length == 0) return;
        coins = priceFor(stat, elementID);
        isWeapon = isWeaponID(this.itemID);
        if (string.IsNullOrEmpty(img)) img = this.itemID;
        if (string.IsNullOrEmpty(icon)) icon = this.itemID;
    }

    /// <summary>
    /// Fills name key, stats, rarity, level and element from the catalogue row of this id; an id outside
    /// the catalogue changes nothing. Safe to run again: the settings screen does so on every owned item.
    /// </summary>
    public void initItem()
    {
        int i = ItemTable.IndexOf(itemID);
        if (i < 0) return;
        var row = ItemTable.Rows[i];
        displayName = row.displayName;
        if (Global.isOriel && row.itemID == "wand3") displayName = ItemTable.PortalWand3Name;
        stat = new[] { row.attack, row.health, row.magic, row.luck };
        rarity = row.rarity;
        level = row.level;
        if (!string.IsNullOrEmpty(row.elementID)) elementID = row.elementID;
    }

    /// <summary>200 plus 50 per stat point (signs count), 1000 more with an element, never below 100.</summary>
    public static int priceFor(int[] stat, string? elementID)
    {
        int sum = 0;
        if (stat != null)
            for (int i = 0; i < stat.Length; i++) sum += stat[i];
        int price = BasePrice + PricePerStat * sum;
        if (!string.IsNullOrEmpty(elementID)) price += ElementPrice;
        return price < LowestPrice ? LowestPrice : price;
    }

    /// <summary>Everything but armour and rings is a weapon.</summary>
    public static bool isWeaponID(string itemID) =>
        !(itemID.StartsWith("ring", StringComparison.Ordinal) || itemID.StartsWith("armor", StringComparison.Ordinal));

    public override string ToString() => itemID;
}
