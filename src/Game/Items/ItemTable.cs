/*
 * Holds the item data as fixed arrays, with the string id tying them together. The shop and drop
 * lists store ids rather than rows, so turning a listed id into its stats goes through the lookup
 * at the end, which scans the rows and returns a position. A weapon id is a character's weapon
 * kind followed by a number from 0 to 10, while armor and ring ids belong to no weapon kind. An id
 * therefore has to be spelled the same in its row and in its list, and nothing here checks that
 * when the arrays are built.
 */
namespace Corvath.Items;

/// <summary>
/// The fixed item catalogue: one row per item id, and the lists the shop racks and item drops draw from.
/// The price column is what the price rule gives for the row; the item record works its price out itself.
/// </summary>
public static class ItemTable
{
    /// <summary>One catalogue row. Stats are attack, health, magic, luck; an empty element means none.</summary>
    public readonly record struct Row(string itemID, string displayName, int attack, int health, int magic, int luck,
        int rarity, int level, string elementID, int coins);

    /// <summary>Every item, in the order the record looks them up.</summary>
    public static readonly Row[] Rows =
    {
        //  itemID      displayName                     atk  hp  mag luck  rar lvl  element      price
        new("sword0",   "ITEM_Old Sword",                0,   0,   0,   0,  0,  1, "",           200),
        new("sword1",   "ITEM_Thick Sword",              4,   0,   1,   0,  0,  5, "",           450),
        new("sword2",   "ITEM_Cutlass",                  0,   6,   2,   0,  0,  8, "",           600),
        new("sword3",   "ITEM_The Butcher",              2,   0,   0,   4,  1,  8, "Poison",    1500),
        new("sword4",   "ITEM_Gladius",                  2,   0,   0,   7,  1,  8, "",           650),
        new("sword5",   "ITEM_Katana",                   7,   5,   0,   0,  1, 12, "",           800),
        new("sword6",   "ITEM_Omens Sword",              0,   0,   6,   4,  2, 14, "Dizzy",     1700),
        new("sword7",   "ITEM_Darksteel Edge",           3,   4,   6,   0,  2, 15, "",           850),
        new("sword8",   "ITEM_Wicked Blade",             0,  -2,   6,  10,  2, 18, "",           900),
        new("sword9",   "ITEM_Laser Sword",              9,  -4,   5,   2,  3, 18, "Fire",      1800),
        new("sword10",  "ITEM_Corvath",                 -2,   9,   2,   5,  4, 20, "Lightning", 1900),

        new("fist0",    "ITEM_Bare Fist",                0,   0,   0,   0,  0,  1, "",           200),
        new("fist1",    "ITEM_Worn Glove",               3,   2,   0,   0,  0,  5, "",           450),
        new("fist2",    "ITEM_Leather Glove",            0,   0,   5,   3,  0,  7, "",           600),
        new("fist3",    "ITEM_Face Buster",              3,  -1,   0,   4,  1,  8, "Fire",      1500),
        new("fist4",    "ITEM_Bone Glove",               0,   8,   4,  -2,  1,  8, "",           700),
        new("fist5",    "ITEM_Plate Glove",              6,  -6,   6,   6,  1, 12, "",           800),
        new("fist6",    "ITEM_Toxic Glove",              4,   0,   4,   3,  2, 14, "Poison",    1750),
        new("fist7",    "ITEM_Carapace Glove",           0,   6,   7,   0,  2, 15, "",           850),
        new("fist8",    "ITEM_Bear Fist",                8,   8,   0,  -2,  2, 18, "",           900),
        new("fist9",    "ITEM_Powerful Glove",           0,   0,   6,   6,  3, 18, "Dizzy",     1800),
        new("fist10",   "ITEM_Raven Fist",               6,   4,   4,   0,  4, 20, "Shadow",    1900),

        new("wand0",    "ITEM_Walking Stick",            0,   0,   0,   0,  0,  1, "",           200),
        new("wand1",    "ITEM_Wizard Staff",             0,   0,   4,   1,  0,  5, "",           450),
        new("wand2",    "ITEM_Gold Staff",               0,   6,   2,   0,  0,  8, "",           600),
        new("wand3",    "ITEM_Laughing Skull",           4,   0,   0,   2,  1,  8, "Dizzy",     1500),
        new("wand4",    "ITEM_Crystal Staff",            0,   3,   3,   4,  1,  8, "",           700),
        new("wand5",    "ITEM_Pointy Staff",             5,  -3,   5,   5,  1, 12, "",           800),
        new("wand6",    "ITEM_The Torch",                4,   0,   0,   8,  2, 14, "Fire",      1800),
        new("wand7",    "ITEM_Druid Branch",             0,   7,   6,   0,  2, 15, "",           850),
        new("wand8",    "ITEM_Moon Staff",               5,   5,   4,   0,  2, 18, "",           900),
        new("wand9",    "ITEM_Dragon Finger",           -2,   0,   8,   6,  3, 18, "Fire",      1800),
        new("wand10",   "ITEM_The Oculus",              -2,   4,   5,   7,  4, 20, "Lightning", 1900),

        new("dagger0",  "ITEM_Old Daggers",              0,   0,   0,   0,  0,  1, "",           200),
        new("dagger1",  "ITEM_Shortswords",              0,   1,   4,   0,  0,  5, "",           450),
        new("dagger2",  "ITEM_Sais",                     0,   5,   0,   3,  0,  8, "",           600),
        new("dagger3",  "ITEM_Shards of Infernus",       4,   0,   0,   2,  1,  8, "Fire",      1500),
        new("dagger4",  "ITEM_Spiked Maces",             0,   0,   4,   6,  1,  8, "",           700),
        new("dagger5",  "ITEM_Kris Swords",              3,   3,   3,   3,  1, 12, "",           800),
        new("dagger6",  "ITEM_Energy Blades",            0,   0,   8,   4,  2, 14, "Lightning", 1800),
        new("dagger7",  "ITEM_Bone Swords",              9,   6,  -2,   0,  2, 15, "",           850),
        new("dagger8",  "ITEM_Coldheart Daggers",        7,  -7,   7,   7,  2, 18, "",           900),
        new("dagger9",  "ITEM_Chainsaw Blades",          5,   7,   0,   0,  3, 18, "Shadow",    1800),
        new("dagger10", "ITEM_Spiders Kiss",             0,   0,   8,   6,  4, 20, "Poison",    1900),

        new("claw0",    "ITEM_Old Claw",                 0,   0,   0,   0,  0,  1, "",           200),
        new("claw1",    "ITEM_Iron CLaw",                5,   0,   0,   0,  0,  5, "",           450),
        new("claw2",    "ITEM_Steel Claw",               0,   0,   0,   8,  0,  8, "",           600),
        new("claw3",    "ITEM_Freds Talon",              2,   2,   0,   2,  1,  8, "Shadow",    1500),
        new("claw4",    "ITEM_Bone Claw",                0,   5,   5,   0,  1,  8, "",           700),
        new("claw5",    "ITEM_Beetle Claw",              8,   0,   0,   4,  1, 12, "",           800),
        new("claw6",    "ITEM_Wormulons Scratcher",      0,   0,   5,   7,  2, 14, "Lightning", 1800),
        new("claw7",    "ITEM_Darksteel Claw",           0,   9,  -2,   6,  2, 15, "",           850),
        new("claw8",    "ITEM_Sun Claw",                 7,  -7,   7,   7,  2, 18, "",           900),
        new("claw9",    "ITEM_Claw of the Night Bear",   7,   0,   0,   5,  3, 18, "Poison",    1800),
        new("claw10",   "ITEM_Minions Lost Hand",        0,   0,   6,   8,  4, 20, "Shadow",    1900),

        new("axe0",     "ITEM_Worn Hatchet",             0,   0,   0,   0,  0,  1, "",           200),
        new("axe1",     "ITEM_Iron Axe",                 3,   2,   0,   0,  0,  5, "",           450),
        new("axe2",     "ITEM_Big Hammer",               2,   0,   6,   0,  0,  8, "",           600),
        new("axe3",     "ITEM_The Executor",             2,   0,   2,   2,  1,  8, "Lightning", 1500),
        new("axe4",     "ITEM_Golden Spade",             0,   6,   0,   4,  1,  8, "",           700),
        new("axe5",     "ITEM_Greatsword",               8,   0,   4,   0,  1, 12, "",           800),
        new("axe6",     "ITEM_Bruces Log",               4,   0,   0,   8,  2, 14, "Shadow",    1800),
        new("axe7",     "ITEM_Fish Club",                4,   3,   4,   4,  2, 15, "",           950),
        new("axe8",     "ITEM_Hacksword",                7,  -7,   7,   7,  2, 18, "",           900),
        new("axe9",     "ITEM_The Maker",               -2,   8,   2,   4,  3, 18, "Lightning", 1800),
        new("axe10",    "ITEM_Shadowbane",               2,   0,   7,   5,  4, 20, "Dizzy",     1900),

        new("baton0",   "ITEM_Wooden Rods",              0,   0,   0,   0,  0,  1, "",           200),
        new("baton1",   "ITEM_Steel Rods",               3,   0,   2,   0,  0,  5, "",           450),
        new("baton2",   "ITEM_Hammers",                  0,   4,   0,   4,  0,  8, "",           600),
        new("baton3",   "ITEM_Hot Rods",                 1,   1,   4,   0,  1,  8, "Fire",      1500),
        new("baton4",   "ITEM_Spiked Clubs",             2,   0,   1,   6,  1,  8, "",           650),
        new("baton5",   "ITEM_Marshmallow Sticks",       4,   8,   0,   0,  1, 12, "",           800),
        new("baton6",   "ITEM_Broken Bottles",           6,   0,   1,   3,  2, 14, "Dizzy",     1700),
        new("baton7",   "ITEM_Drumsticks",               1,  10,   1,   1,  2, 15, "",           850),
        new("baton8",   "ITEM_Skull Batons",             3,  -3,   7,   7,  2, 18, "",           900),
        new("baton9",   "ITEM_Lightning Rods",           2,   6,   6,  -2,  3, 18, "Lightning", 1800),
        new("baton10",  "ITEM_Mr.Fixer",                 5,   3,   2,   4,  4, 20, "Fire",      1900),

        new("armor0",   "ITEM_Clean Shirt",              0,   4,   0,   0,  0,  1, "",           400),
        new("armor1",   "ITEM_Leather Armor",            0,   2,   0,   4,  0,  4, "",           500),
        new("armor2",   "ITEM_Poncho",                   2,   0,   5,   0,  0,  5, "",           550),
        new("armor3",   "ITEM_Tugboat Vest",             4,   4,   0,   0,  1,  6, "",           600),
        new("armor4",   "ITEM_Stitched Skin",            0,   7,   0,   2,  1,  8, "",           650),
        new("armor5",   "ITEM_Jester's Shirt",           2,   0,   0,   8,  1, 10, "",           700),
        new("armor6",   "ITEM_Bear Robe",                0,   6,   5,   0,  2, 12, "",           750),
        new("armor7",   "ITEM_Platemail",                7,   7,  -2,   0,  2, 14, "",           800),
        new("armor8",   "ITEM_Clockwork Armor",          3,   3,   3,   3,  2, 16, "",           800),
        new("armor9",   "ITEM_Demon Skin",               5,  -2,   5,   5,  3, 18, "",           850),
        new("armor10",  "ITEM_Emperor's Clothes",        0,   9,   0,   5,  4, 20, "",           900),

        new("ring0",    "ITEM_Silver Ring",              0,   0,   4,   0,  0,  1, "",           400),
        new("ring1",    "ITEM_Old Horseshoe",            0,   0,   0,   6,  0,  4, "",           500),
        new("ring2",    "ITEM_Spellbook",                0,   2,   5,   0,  0,  5, "",           550),
        new("ring3",    "ITEM_Four Leaf Clover",         2,   0,   0,   6,  1,  6, "",           600),
        new("ring4",    "ITEM_Smart Glasses",            7,   2,   0,   0,  1,  8, "",           650),
        new("ring5",    "ITEM_Ring of Beasts",           0,   6,   0,   4,  1, 10, "",           700),
        new("ring6",    "ITEM_Warrior's Necklace",       5,   0,   6,   0,  2, 12, "",           750),
        new("ring7",    "ITEM_Jar of Hearts",            0,   4,   4,   4,  2, 14, "",           800),
        new("ring8",    "ITEM_Energy Cube",              8,   8,  -4,   0,  2, 16, "",           800),
        new("ring9",    "ITEM_The One Eye",              7,  -8,   7,   7,  3, 18, "",           850),
        new("ring10",   "ITEM_Soul Fragment",           -2,   0,   8,   8,  4, 20, "",           900),
    };

    /// <summary>Shop tiers 0 to 5 (Normal, Hard, Gamer; each for every stage but 8, then for stage 8), drop pools 6 to 8 (Normal, Hard, Gamer).</summary>
    public static readonly string[][] Lists =
    {
        new[] { "sword1", "fist1", "wand1", "dagger1", "claw1", "axe1", "baton1", "armor0", "ring0", "armor1", "ring1" },
        new[] { "sword2", "fist2", "wand2", "dagger2", "claw2", "axe2", "baton2", "armor2", "ring2", "armor3", "ring3" },
        new[] { "sword4", "fist4", "wand4", "dagger4", "claw4", "axe4", "baton4", "armor4", "ring4", "armor5", "ring5" },
        new[] { "sword5", "fist5", "wand5", "dagger5", "claw5", "axe5", "baton5", "armor6", "ring6" },
        new[] { "sword7", "fist7", "wand7", "dagger7", "claw7", "axe7", "baton7", "armor7", "ring7", "armor8", "ring8" },
        new[] { "sword8", "fist8", "wand8", "dagger8", "claw8", "axe8", "baton8", "armor9", "ring9" },
        new[] { "sword3", "fist3", "wand3", "dagger3", "claw3", "axe3", "baton3" },
        new[] { "sword6", "fist6", "wand6", "dagger6", "claw6", "axe6", "baton6" },
        new[] { "sword9", "fist9", "wand9", "dagger9", "claw9", "axe9", "baton9",
                "sword10", "fist10", "wand10", "dagger10", "claw10", "axe10", "baton10", "armor10", "ring10" },
    };

    /// <summary>
    /// Splits the list array in two: indexes 0 to 5 are shop tiers and the rest are drop pools. It
    /// has to stay equal to the index of the first drop pool, so adding a shop tier means inserting
    /// its list before the pools and raising both constants together. With three difficulties the
    /// last pool is 6 + 2 = 8, the final entry of the nine. An id sits in at most one list: shop
    /// tiers hold only items without an element, every weapon in the pools has one, and the weapons
    /// numbered 0 are in no list at all.
    /// </summary>
    public const int ShopTiers = 6;
    /// <summary>Index of the Normal drop pool; the difficulty is added to it.</summary>
    public const int FirstDropPool = 6;

    /// <summary>The weapon kind of each character 1 to 7 (Julius, Duve, Voriruda, Bishop, Shishima, Penrose, Roland).</summary>
    public static readonly string[] WeaponKinds = { "", "sword", "fist", "wand", "dagger", "claw", "axe", "baton" };

    /// <summary>The portal edition shows the third wand under another name.</summary>
    public const string PortalWand3Name = "ITEM_Golden Spade";

    /// <summary>The row of this id, or -1.</summary>
    public static int IndexOf(string itemID)
    {
        // A null id gets the same answer as an unknown one, so a caller needs no null check of its
        // own before asking. No row has a null id, so the scan would also end at -1; returning
        // here just spares comparing against every row. What the caller does have to check is the
        // result, because using -1 as an index into the rows throws an IndexOutOfRangeException.
        if (itemID == null) return -1;
        // Walks the rows from the top and stops at the first match, so if an id were entered twice
        // only the upper row could be found. The comparison covers the whole string and is
        // case-sensitive and independent of culture: "sword1" does not stop at "sword10", and
        // "Sword1" matches nothing. Rows come in nine blocks of eleven, so "fist3" gives 11 + 3 =
        // 14 and "ring10" gives 88 + 10 = 98, the last index. Inserting or moving a row shifts the
        // positions after it, so the id is the lasting key and the returned number is good only
        // for the present table.
        for (int i = 0; i < Rows.Length; i++)
            if (string.Equals(Rows[i].itemID, itemID, StringComparison.Ordinal)) return i;
        // Reached only when every row has been compared without a match, as for "sword11", which
        // is past the end of its block, or a bare kind such as "wand" with no number. The value
        // has to be negative because 0 is a real answer, the position of "sword0"; a caller should
        // test for less than zero, since treating 0 as missing would lose that first row.
        return -1;
    }
}
