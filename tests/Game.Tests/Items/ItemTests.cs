/*
 * Checks the item rules: what an id alone decides (price, rarity, level, element, sprite, name),
 * who may use an item, the shop lists, the random drop and the owned lists. The tests share static
 * state in Global and Item, so each one that builds items by id calls Boot first and then writes
 * slots, difficulty or the drop cursor over the booted values. Slot puts a character into the
 * party, and getDrop and the party form of isCompatible read it back from there.
 */
using Corvath.Items;

namespace Corvath.Game.Tests.Items;

public class ItemTests
{
    /// <summary>The game state booted: the record loaded (every character owns its starting weapon) and the catalogue built.</summary>
    static HeadlessHost Boot()
    {
        var host = TestWorld.BootServices();
        host.Run(1);
        return host;
    }

    /// <summary>
    /// A non-zero control marks the slot as in use; the character id alone does not, so both arrays
    /// have to be written.
    /// </summary>
    static void Slot(int slot, string character)
    {
        Global.myControl[slot] = 1;
        Global.myCharID[slot] = character;
    }

    /// <summary>
    /// mace3 and ringX both miss the catalogue, yet mace3 still counts as a weapon, so that flag
    /// comes from the id and not from a row. Their 200 is the price with no attack and no element,
    /// the same as sword0.
    /// </summary>
    [Theory]
    [InlineData("ring9", 850, false, 3, 18, "")]
    [InlineData("sword10", 1900, true, 4, 20, "Lightning")]
    [InlineData("armor0", 400, false, 0, 1, "")]
    [InlineData("sword0", 200, true, 0, 1, "")]
    [InlineData("mace3", 200, true, 0, 0, "")] // outside the catalogue: zero stats, no key
    [InlineData("ringX", 200, false, 0, 0, "")]
    public void Prices_and_flags_follow_from_the_id(string id, int coins, bool isWeapon, int rarity, int level, string element)
    {
        Boot();
        var item = new Item(id);
        Assert.Equal(coins, item.coins);
        Assert.Equal(isWeapon, item.isWeapon);
        Assert.Equal(rarity, item.rarity);
        Assert.Equal(level, item.level);
        Assert.Equal(element, item.elementID);
        Assert.Equal(id, item.img);
        Assert.Equal(id, item.icon);
        Assert.Equal(-1, item.petRecordID);
    }

    [Fact]
    public void An_empty_id_gives_an_empty_record()
    {
        Boot();
        var item = new Item("");
        // An unknown id such as mace3 still costs 200, while the empty id costs 0, so it must be
        // handled before any pricing.
        Assert.Equal(0, item.coins);
        Assert.False(item.isWeapon);
        Assert.Equal("", item.img);
        Assert.Equal("", item.displayName);
    }

    [Fact]
    public void Every_catalogue_row_prices_by_the_rule_and_keeps_the_rarity_and_element_pattern()
    {
        Boot();
        Assert.Equal(99, ItemTable.Rows.Length);
        var seen = new HashSet<string>(StringComparer.Ordinal);
        foreach (var row in ItemTable.Rows)
        {
            // Add returns false for an id already in the set, which names the duplicate at once;
            // the count at the end confirms the total.
            Assert.True(seen.Add(row.itemID), "twice: " + row.itemID);
            var item = new Item(row.itemID);
            Assert.True(row.coins == item.coins, row.itemID + " costs " + item.coins + ", listed " + row.coins);
            Assert.StartsWith("ITEM_", item.displayName);

            // TrimStart takes a set of characters, not a word: it strips leading letters of the
            // nine kind names and stops at the first digit. armor10 gives 10. A new kind with a
            // letter outside the set would make the parse throw.
            int n = int.Parse(row.itemID.TrimStart("swordfistwandaggerclawxbatonrmig".ToCharArray()), System.Globalization.CultureInfo.InvariantCulture);
            // Numbers 0 to 2 are rarity 0, 3 to 5 are 1, 6 to 8 are 2, then 9 is 3 and 10 is 4.
            int rarity = n <= 2 ? 0 : n <= 5 ? 1 : n <= 8 ? 2 : n == 9 ? 3 : 4;
            Assert.True(rarity == item.rarity, row.itemID + " rarity " + item.rarity);
            // Weapons numbered 3, 6, 9 and 10 carry an element; armour and rings with the same
            // numbers must not.
            bool elemental = item.isWeapon && (n == 3 || n == 6 || n == 9 || n == 10);
            Assert.True(elemental == (item.elementID != ""), row.itemID + " element '" + item.elementID + "'");
        }
        Assert.Equal(99, seen.Count);
    }

    /// <summary>
    /// The prices fit 200 plus 50 per attack point, plus 1000 for an element. With attack -3 that
    /// is 50, and Fire makes it 1050 rather than 1100, so the floor of 100 is applied after the
    /// element is added.
    /// </summary>
    [Theory]
    [InlineData(-3, "", 100)]   // 50, raised to the floor
    [InlineData(-2, "", 100)]
    [InlineData(-3, "Fire", 1050)]
    [InlineData(5, "", 450)]
    public void The_price_never_drops_below_the_floor(int attack, string element, int price) =>
        Assert.Equal(price, Item.priceFor(new[] { attack, 0, 0, 0 }, element));

    /// <summary>
    /// Character 3 is refused a sword but may take a wand, armour or a ring. The numbers 0, 8 and
    /// -1, on either side of 1 to 7, accept a weapon of any kind listed here.
    /// </summary>
    [Theory]
    [InlineData(3, "sword1", false)]
    [InlineData(3, "sword0", false)]
    [InlineData(3, "wand4", true)]
    [InlineData(3, "armor2", true)]
    [InlineData(3, "ring7", true)]
    [InlineData(1, "sword9", true)]
    [InlineData(7, "axe1", false)]
    [InlineData(7, "baton10", true)]
    [InlineData(0, "sword1", true)]
    [InlineData(8, "sword1", true)]
    [InlineData(-1, "claw2", true)]
    public void Characters_use_only_their_own_weapon_kind(int charNo, string id, bool ok)
    {
        Boot();
        Assert.Equal(ok, Item.isCompatible(charNo, new Item(id)));
    }

    [Fact]
    public void The_party_may_use_an_item_when_any_slot_in_use_may()
    {
        Boot();
        Slot(0, "Voriruda");
        Assert.False(Item.isCompatible(new Item("axe2")));
        Global.myCharID[2] = "Penrose"; // a slot not in use does not count
        Assert.False(Item.isCompatible(new Item("axe2")));
        Slot(2, "Penrose");
        Assert.True(Item.isCompatible(new Item("axe2")));
    }

    [Fact]
    public void The_catalogue_lists_hold_fresh_items_in_table_order()
    {
        Boot();
        var lengths = new int[Item.shopList.Length];
        for (int i = 0; i < lengths.Length; i++) lengths[i] = Item.shopList[i].Count;
        Assert.Equal(new[] { 11, 11, 11, 9, 11, 9, 7, 7, 16 }, lengths);
        Assert.Equal("sword9", Item.shopList[8][0].itemID);
        Assert.Equal("ring10", Item.shopList[8][15].itemID);
        var before = Item.shopList[0][0];
        // A rebuild replaces the item objects, so a reference kept from before goes stale and has
        // to be compared by itemID.
        Item.initItemDB();
        Assert.NotSame(before, Item.shopList[0][0]);
        Assert.Equal(before.itemID, Item.shopList[0][0].itemID);
    }

    [Fact]
    public void With_only_slot_0_in_use_the_drop_goes_round_to_slot_0()
    {
        Boot();
        Slot(0, "Voriruda");
        Item.dropPlrNo = 0;
        // The cursor moves on before the item is drawn, so it passes the unused slots 1 to 3 and
        // comes back to 0.
        var drop = Item.getDrop();
        Assert.Equal(0, Item.dropPlrNo);
        Assert.Equal("wand3", drop?.itemID); // Normal pool, Voriruda's weapon
    }

    [Fact]
    public void The_drop_moves_to_the_next_slot_in_use_and_with_none_in_use_ends_after_ten_moves()
    {
        Boot();
        Slot(0, "Julius");
        Slot(2, "Duve");
        Item.dropPlrNo = 0;
        Assert.Equal("fist3", Item.getDrop()?.itemID);
        // After the call the cursor names the slot the item was drawn for, here Duve's, which is
        // what a pickup of the drop relies on.
        Assert.Equal(2, Item.dropPlrNo);
        Assert.Equal("sword3", Item.getDrop()?.itemID);
        Assert.Equal(0, Item.dropPlrNo);

        Global.myControl[0] = Global.myControl[2] = 0;
        Item.dropPlrNo = 1;
        Item.getDrop();
        Assert.Equal(3, Item.dropPlrNo); // 1 + 10 moves, round 4 slots
    }

    [Fact]
    public void On_Gamer_Julius_is_offered_his_two_swords_then_armour_and_ring_then_nothing()
    {
        Boot();
        Slot(0, "Julius");
        Global.diffID = 2;
        var offered = new List<string>();
        // Five tries for four expected items: the fifth must give null. Without the AddItem below,
        // nothing would become owned and the offers would not run out.
        for (int i = 0; i < 5; i++)
        {
            var drop = Item.getDrop();
            if (drop == null) break;
            offered.Add(drop.itemID);
            Item.AddItem(1, drop.itemID);
        }
        Assert.Equal(new[] { "sword9", "sword10", "armor10", "ring10" }, offered);
        Assert.Null(Item.getDrop());
    }

    [Fact]
    public void Owned_lists_take_an_id_once_and_give_up_only_the_very_instance()
    {
        Boot();
        Item.AddItem(4, "dagger5");
        Item.AddItem(4, "dagger5");
        // The list is held by reference, so the counts below also show that RemoveItem changes it
        // in place.
        var list = Global.myItemList[4];
        int count = 0;
        foreach (var it in list) if (it.itemID == "dagger5") count++;
        Assert.Equal(1, count);

        int before = list.Count;
        // Same id but another object, so nothing may be removed; the next call passes the stored
        // instance and succeeds.
        Item.RemoveItem(4, new Item("dagger5"));
        Assert.Equal(before, list.Count);
        Item.RemoveItem(4, list.Find(it => it.itemID == "dagger5"));
        Assert.False(Global.hasItem(4, "dagger5"));
        Assert.Equal(before - 1, list.Count);
    }

    [Fact]
    public void The_portal_edition_swaps_sprites_and_one_name()
    {
        Boot();
        Assert.Equal("wand3", Item.getPath("wand3"));
        Assert.Equal("Poison", Item.getElementPath("Poison"));
        Assert.Equal("ITEM_Laughing Skull", new Item("wand3").displayName);

        // The flag is read at the time of the call: the same getPath call answers differently
        // without another boot. Price and element still follow wand3, although its sprite is now
        // axe4.
        Global.isOriel = true;
        Assert.Equal("axe4", Item.getPath("wand3"));
        Assert.Equal("baton5", Item.getPath("wand5"));
        Assert.Equal("wand4", Item.getPath("wand4"));
        Assert.Equal("PoisonOriel", Item.getElementPath("Poison"));
        Assert.Equal("Fire", Item.getElementPath("Fire"));
        var wand3 = new Item("wand3");
        Assert.Equal("ITEM_Golden Spade", wand3.displayName);
        Assert.Equal(1500, wand3.coins);
        Assert.Equal("Dizzy", wand3.elementID);
    }
}
