/*
 * Places a player at the slots of a shop rack and checks what is offered, bought and worn. AtSlot
 * moves the player and runs a few steps so that contact is noticed, after which Shop.player and
 * Shop.selectedItem tell who is served and with what. Purchases go through UIGame.btnShopBuy or
 * the buy key, and their results are read from the coins, the owned items and the equipment in
 * Global.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Game.Tests.Items;
using Corvath.Items;
using Corvath.Play;

namespace Corvath.Game.Tests.Play;

public class ShopPanelTests
{
    static Vector3 Slot(int i) => Shop.instance!.Object.Find("area" + i)!.Transform.Position;

    static SceneObject Ui => UIGame.instance!.Layout!;
    /// <summary>
    /// Reads the piece's own flag only; a hidden parent does not make it false.
    /// </summary>
    static bool Shown(string path) => Ui.Find(path)!.ActiveSelf;
    static string Text(string path) => Ui.Find(path)!.GetComponent<UIText>()!.Text;

    /// <summary>
    /// Coins are changed by a difference, which may be negative: with 450 held, asking for 400 adds
    /// -50.
    /// </summary>
    static void SetCoins(int n) => Global.addMyCoin(n - Global.myCoin);

    // The test yard's rack for player 1 (Julius): armor0, ring0, sword1, armor1, ring1.
    static (HeadlessHost host, Player p) AtSlot(int i)
    {
        var (host, p) = PickupKit.Yard();
        p.Transform.Position = Slot(i);
        host.Run(3);
        return (host, p);
    }

    [Fact]
    public void Standing_at_a_slot_offers_its_item_and_the_panel_closes_21_steps_after_the_last_contact()
    {
        var (host, p) = AtSlot(2);
        Assert.Same(p, Shop.player);
        Assert.Equal("sword1", Shop.selectedItem?.itemID);
        Assert.True(Shown("uiShop"));
        Assert.True(Shown("btnShopBuy"));
        Assert.False(Shown(UIGame.PortraitBar));
        Assert.Equal("Lv.5", Text("uiShop/txtInfoLvl"));
        Assert.Equal("Thick Sword", Text("uiShop/txtInfoName"));
        Assert.Equal("450", Text("btnShopBuy/txtCoin"));
        Assert.Equal("[E]", Text("btnShopBuy/txtKey"));
        // sword1: attack 4, magic 1; no health or luck.
        Assert.True(Shown("uiShop/iconUp0"));
        Assert.False(Shown("uiShop/iconUp1"));
        Assert.Equal("4", Text("uiShop/txtStat0"));

        // Moving straight from one slot to another must change the offer without the panel closing
        // first.
        p.Transform.Position = Slot(0);
        host.Run(2);
        Assert.Equal("armor0", Shop.selectedItem?.itemID);

        // The last step of contact is the one just run.
        int last = Common.frameCount;
        p.Transform.Position = new Vector3(-9, 0, 0);
        // After 20 steps without contact the panel is still open, and the 21st closes it.
        host.Run(20);
        Assert.True(Shown("uiShop"));
        host.Run(1);
        Assert.False(Shown("uiShop"));
        Assert.Equal(last + 21, Common.frameCount);
        Assert.Null(Shop.player);
        Assert.True(Shown(UIGame.PortraitBar));
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_0_coins_and_the_item_owned_worn_and_sold()
    {
        var (host, p) = AtSlot(0);
        // Level 3 is enough for armor0 to be put on as it is bought; at too low a level an item is
        // only owned.
        Global.charLv[1] = 3;
        SetCoins(400);
        UIGame.btnShopBuy();

        Assert.Equal(0, Global.myCoin);
        Assert.True(Global.hasItem(1, "armor0"));
        // The first index is the character and the second the kind of equipment: 1 holds armor
        // here, and 2 is read for the ring in the next test.
        Assert.Equal("armor0", Global.charEquip[1, 1]);
        Assert.False(Shown("uiShop"));
        Assert.True(Shop.instance!.Object.Find("rack/sold0")!.ActiveSelf);
        Assert.Contains(Actions.FrameKit.Sounds(), s => s.StartsWith("shopKeeperThanks", StringComparison.Ordinal));
        // Owned now: standing there does not offer it again.
        host.Run(3);
        Assert.False(Shown("btnShopBuy"));
    }

    [Fact]
    public void Short_of_coins_only_the_no_gold_mark_shows_and_a_ring_above_the_level_is_owned_not_worn()
    {
        var (host, _) = AtSlot(4);
        Assert.Equal("ring1", Shop.selectedItem?.itemID);
        Global.charLv[1] = 1;
        SetCoins(100);
        UIGame.btnShopBuy();
        // A refused purchase leaves the offer open and takes nothing: the ring is not owned and
        // all 100 coins remain.
        Assert.True(Shown("btnShopBuy/iconNoGold"));
        Assert.False(Global.hasItem(1, "ring1"));
        Assert.Equal(100, Global.myCoin);

        // Five more than the price, so that the remainder shows exactly the price was taken.
        SetCoins(Shop.selectedItem!.coins + 5);
        // This purchase goes through the buy key, held for one step, where the earlier one called
        // the button's method.
        Input.Injected.Keys[(int)UIGame.BuyKey0] = true;
        host.Run(1);
        Input.Injected.Keys[(int)UIGame.BuyKey0] = false;
        host.Run(1);
        Assert.True(Global.hasItem(1, "ring1"));
        Assert.Equal(5, Global.myCoin);
        // Equipment slot 2 stays empty because the character is still at level 1.
        Assert.Null(Global.charEquip[1, 2]);
    }

    [Fact]
    public void While_an_enemy_is_about_the_rack_is_nobodys()
    {
        var (host, p) = PickupKit.Yard();
        var e = HitKit.Actor(host, "guard", new Vector3(0, 0, 0), 2, hp: 50);
        // The guard is listed by hand, since being in enemyList is what this test relies on to
        // close the shop.
        GameObj.enemyList.Add(e);
        p.Transform.Position = Slot(1);
        // Five steps are more than the three after which AtSlot expects an offer, so the missing
        // offer is not just a late one.
        host.Run(5);
        Assert.Null(Shop.player);
        Assert.False(Shown("uiShop"));
    }
}
