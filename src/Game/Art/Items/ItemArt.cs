namespace Corvath.Art;

/// <summary>The kinds of item pictures, one per item family of the catalogue.</summary>
public enum ItemKind { Sword, Glove, Staff, Daggers, Claw, Axe, Batons, Armor, Ring }

/// <summary>
/// The colours an item is drawn in, from its record alone: the metal (or leather) by rarity, the gem by its
/// element, else by its strongest stat. The item's icon and the weapon a fighter holds share them, so the
/// picture in the inventory is the one in the hand.
/// </summary>
public static class ItemArt
{
    public const string UIGroup = MenuSprites.Group;
    public const string WeaponIcon = "mainUI3_34", ArmorIcon = "mainUI3_35", RingIcon = "mainUI3_36";
    public const string StatDownIcon = MenuSprites.ArrowDown, StatUpIcon = MenuSprites.ArrowUp;

    /// <summary>
    /// The shop panel's kind icons, drawn as the family's plainest item; the item pictures themselves and
    /// the stat arrows come with the menu pictures.
    /// </summary>
    public static void Register()
    {
        SpriteGroups.Provide(UIGroup, WeaponIcon, () => ItemIcons.Get(WeaponIcon, "sword0"));
        SpriteGroups.Provide(UIGroup, ArmorIcon, () => ItemIcons.Get(ArmorIcon, "armor0"));
        SpriteGroups.Provide(UIGroup, RingIcon, () => ItemIcons.Get(RingIcon, "ring0"));
    }

    static readonly ColorF[] rarityMetal =
    {
        new(0.62f, 0.6f, 0.58f),   // plain iron
        new(0.8f, 0.84f, 0.88f),   // bright steel
        new(0.52f, 0.72f, 0.98f),  // blued steel
        new(0.74f, 0.56f, 0.98f),  // enchanted
        new(1f, 0.8f, 0.3f),       // golden
    };

    static readonly ColorF[] rarityLeather =
    {
        new(0.55f, 0.38f, 0.24f),
        new(0.66f, 0.46f, 0.26f),
        new(0.3f, 0.45f, 0.7f),
        new(0.5f, 0.32f, 0.66f),
        new(0.92f, 0.72f, 0.25f),
    };

    // Attack, health, magic, luck.
    static readonly ColorF[] statGem =
    {
        new(0.92f, 0.28f, 0.24f),
        new(0.35f, 0.85f, 0.4f),
        new(0.35f, 0.6f, 1f),
        new(1f, 0.85f, 0.3f),
    };

    public static ItemKind KindOf(string? itemID)
    {
        var id = itemID ?? "";
        if (id.StartsWith("fist", StringComparison.Ordinal)) return ItemKind.Glove;
        if (id.StartsWith("wand", StringComparison.Ordinal)) return ItemKind.Staff;
        if (id.StartsWith("dagger", StringComparison.Ordinal)) return ItemKind.Daggers;
        if (id.StartsWith("claw", StringComparison.Ordinal)) return ItemKind.Claw;
        if (id.StartsWith("axe", StringComparison.Ordinal)) return ItemKind.Axe;
        if (id.StartsWith("baton", StringComparison.Ordinal)) return ItemKind.Batons;
        if (id.StartsWith("armor", StringComparison.Ordinal)) return ItemKind.Armor;
        if (id.StartsWith("ring", StringComparison.Ordinal)) return ItemKind.Ring;
        return ItemKind.Sword;
    }

    static int Rarity(Item item) => Math.Clamp(item.rarity, 0, rarityMetal.Length - 1);

    /// <summary>The metal of a rarity tier (0 plain iron to 4 gold).</summary>
    public static ColorF RarityMetal(int rarity) => rarityMetal[Math.Clamp(rarity, 0, rarityMetal.Length - 1)];

    /// <summary>Blade, head or band colour; gloves, armour and batons are leather or cloth until the rarer tiers.</summary>
    public static ColorF Metal(Item item)
    {
        var kind = KindOf(item.itemID);
        bool soft = kind is ItemKind.Glove or ItemKind.Armor or ItemKind.Batons;
        return (soft ? rarityLeather : rarityMetal)[Rarity(item)];
    }

    /// <summary>The element's colour, else the colour of the strongest stat (attack on a tie), else a plain brass.</summary>
    public static ColorF Gem(Item item)
    {
        if (!string.IsNullOrEmpty(item.elementID)) return ElementColor(item.elementID);
        int best = -1, most = 0;
        for (int s = 0; s < item.stat.Length && s < statGem.Length; s++)
            if (item.stat[s] > most) { most = item.stat[s]; best = s; }
        return best < 0 ? new ColorF(0.72f, 0.6f, 0.36f) : statGem[best];
    }

    public static ColorF ElementColor(string element) => element switch
    {
        "Fire" => new ColorF(1f, 0.45f, 0.12f),
        "Poison" or "PoisonOriel" => new ColorF(0.45f, 0.92f, 0.28f),
        "Lightning" => new ColorF(1f, 0.95f, 0.45f),
        "Shadow" => new ColorF(0.55f, 0.28f, 0.78f),
        "Dizzy" => new ColorF(1f, 0.55f, 0.85f),
        _ => new ColorF(0.8f, 0.8f, 0.8f),
    };

    /// <summary>A starting item (level 1, no stats): the fighter keeps the weapon its look was drawn with.</summary>
    public static bool IsPlain(Item item)
    {
        if (item.level > 1 || !string.IsNullOrEmpty(item.elementID)) return false;
        foreach (var v in item.stat) if (v != 0) return false;
        return true;
    }

    /// <summary>The look of a fighter holding this weapon and bearing this shield (0: its own).</summary>
    public static FighterLook Wearing(FighterLook look, Item? weapon, int shieldLevel)
    {
        var worn = look;
        if (weapon != null && weapon.itemID.Length > 0 && !IsPlain(weapon))
            worn = worn with { WeaponMetal = Metal(weapon), WeaponGem = Gem(weapon) };
        if (shieldLevel > 0) worn = worn with { ShieldLevel = Math.Min(shieldLevel, 2) };
        return worn;
    }
}
