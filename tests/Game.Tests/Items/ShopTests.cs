/*
 * Checks what the shop's rack offers, how it shows sold and empty places, and when the keeper
 * greets. Party fills the static slots and owned lists, and must run before Rack, whose single
 * step lets the shop build its wares from them. Stage and difficulty also decide the offer.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Items;
using Corvath.Art;
using Corvath.Play;

namespace Corvath.Game.Tests.Items;

public class ShopTests
{
    // A party in the local slots, each owning only its starting weapon.
    static void Party(params string[] chars)
    {
        // Clears the slots first, so that a smaller party set up later does not keep members of
        // the larger one.
        for (int s = 0; s < Global.myControl.Length; s++) Global.myControl[s] = 0;
        for (int s = 0; s < chars.Length; s++)
        {
            Global.myControl[s] = TobCtrl.KEYS0;
            Global.myCharID[s] = chars[s];
            int c = Global.getCharNo(chars[s]);
            Global.myItemList[c].Clear();
            Item.AddItem(c, Global.getDefaultWep(chars[s]).itemID);
        }
    }

    static Shop Rack(HeadlessHost host)
    {
        var o = Templates.Spawn(PickupTemplates.RackTemplate, new Vector3(4, 0, 2), Quaternion.Identity, Global.rootRoom)!;
        host.Run(1);
        return o.GetComponent<Shop>()!;
    }

    static string[] Wares(Shop s) => s.shopList.Select(i => i.itemID).ToArray();

    [Theory]
    [InlineData(1, 0, new[] { "armor0", "ring0", "sword1", "fist1", "armor1", "ring1" })]
    [InlineData(8, 1, new[] { "armor6", "ring6", "sword5", "fist5" })]
    public void The_rack_offers_two_pieces_of_armour_or_rings_first_then_what_the_party_can_use(int stage, int difficulty, string[] expected)
    {
        var host = PickupKit.Boot(stage);
        host.Run(1); // the record is loaded, with its difficulty
        // Set after the step above, because loading the record would overwrite it.
        Global.diffID = difficulty;
        Party("Julius", "Duve");
        var shop = Rack(host);
        Assert.Equal(expected, Wares(shop));
        Assert.Same(shop, Shop.instance);
    }

    [Fact]
    public void An_owned_ware_is_marked_sold_for_everybody_and_slots_past_the_wares_are_empty()
    {
        var host = PickupKit.Boot();
        Party("Julius", "Duve");
        var shop = Rack(host);
        Item.AddItem(2, "ring0"); // Duve's
        // The ware is bought after the rack was built, so the display has to be refreshed. ring0
        // is the second ware, hence sold1.
        shop.updateDisplay();
        var rack = shop.Object.Find("rack")!;
        Assert.True(rack.Find("sold1")!.ActiveSelf);
        Assert.False(rack.Find("sold0")!.ActiveSelf);
        Assert.True(rack.Find("wep0")!.ActiveSelf);

        Party("Julius");
        var alone = Rack(host);
        // Without Duve the fist falls away and six wares become five, so index 5 is the first
        // empty place.
        Assert.Equal(5, alone.shopList.Count);
        var r = alone.Object.Find("rack")!;
        Assert.False(r.Find("wep5")!.ActiveSelf);
        Assert.False(r.Find("paper5")!.ActiveSelf);
        // A sword hangs a unit below its tag, a ring at it.
        Assert.Equal(r.Find("paper2")!.Transform.Position.Y - 1f, r.Find("wep2")!.Transform.Position.Y, 3);
        Assert.Equal(r.Find("paper1")!.Transform.Position.Y, r.Find("wep1")!.Transform.Position.Y, 3);
    }

    [Fact]
    public void The_greeting_plays_once_when_a_local_player_comes_within_9()
    {
        var (host, p) = PickupKit.Yard();
        static int Greetings() => Actions.FrameKit.Sounds().Count(s => s.StartsWith("shopKeeperIntro", StringComparison.Ordinal));
        Assert.Equal(0, Greetings());
        var rack = Shop.instance!.Transform.Position;
        // 8.5 along x and 2.4 along z make a distance of about 8.83, just inside 9.
        p.Transform.Position = rack + new Vector3(-8.5f, 0, -2.4f);
        host.Run(3);
        Assert.Equal(1, Greetings());
        // Leaves the range and then comes back closer, so a greeting tied to each entry would be
        // counted twice.
        p.Transform.Position = rack + new Vector3(-12f, 0, -2.4f);
        host.Run(3);
        p.Transform.Position = rack + new Vector3(-1f, 0, -2.4f);
        host.Run(3);
        Assert.Equal(1, Greetings());
    }
}
