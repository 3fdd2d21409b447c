/*
 * Checks the shop screen: where its back button leads, when it shows the tab bar, and what its ad
 * offers pay. FromTitle opens it from the title, optionally with fake ads whose Earn and Close the
 * test calls itself, so a reward arrives at a chosen moment. Rewards are read from Global after a
 * few frames have run.
 */
using Corvath.Game.Tests.Services;
using Corvath.Menus;
using Corvath.Services;

namespace Corvath.Game.Tests.Menus;

public class ShopTests
{
    const string A = MenuKit.CanvasName + "/" + MenuKit.SafeArea + "/";

    /// <summary>
    /// Either button is enough for true, so a false answer proves that both are hidden. The tab
    /// test therefore checks the two one by one instead.
    /// </summary>
    static bool TabBarShown(uiShop shop) =>
        shop.Object.Find(A + "groupRight/btnInventory")!.ActiveSelf || shop.Object.Find(A + "btnOK")!.ActiveSelf;

    static uiShop FromTitle(out HeadlessHost host, FakeAds? ads = null)
    {
        (host, var title) = MenuWorld.Title();
        // The fake service goes in after the title has booted and before the shop opens, so the
        // shop works with it from its first frame.
        if (ads != null) TbAds.service = ads;
        title.btnShop();
        MenuWorld.Settle(host);
        return uiShop.instance!;
    }

    [Fact]
    public void From_the_title_or_character_select_there_is_no_tab_bar_and_back_goes_where_it_came_from()
    {
        var shop = FromTitle(out var host);
        Assert.False(TabBarShown(shop));
        shop.btnBack();
        MenuWorld.Settle(host);
        Assert.NotNull(uiTitle.instance);
        Assert.Null(uiShop.instance);
        Assert.False(uiTitle.returnTitle);

        var (host2, select) = MenuWorld.Select();
        select.btnBuyGoldYes();
        MenuWorld.Settle(host2);
        shop = uiShop.instance!;
        Assert.False(TabBarShown(shop));
        shop.btnBack();
        MenuWorld.Settle(host2);
        Assert.NotNull(uiCharSelect.instance);
    }

    [Fact]
    public void As_a_tab_of_the_character_screens_it_shows_the_tab_bar_and_back_asks_as_the_other_tabs_do()
    {
        var host = TestWorld.Boot(startScene: true);
        host.Run(2);
        // The character screen is spawned directly, without a screen change, so the title has to
        // be removed by hand.
        uiTitle.instance!.Object.Destroy();
        uiTitle.returnTitle = false;
        uiCharInventory.playerNo = 0;
        Templates.Spawn(uiCharInventory.TemplateName);
        host.Run(2);
        uiInventoryCommon.instance!.btnStore();
        host.Run(2);
        var shop = uiShop.instance!;
        Assert.True(shop.Object.Find(A + "groupRight/btnInventory")!.ActiveSelf);
        Assert.True(shop.Object.Find(A + "btnOK")!.ActiveSelf);
        // As a tab, the shop sits on the same object as the common inventory part, which is what
        // gives it the shared tab bar.
        Assert.Same(shop.Object, uiInventoryCommon.instance!.Object);
        // The tab's own way back: outside a stage the run ends at once (to the title on a new record).
        shop.btnBack();
        MenuWorld.Settle(host);
        Assert.Null(uiShop.instance);
        Assert.NotNull(uiTitle.instance);
    }

    [Fact]
    public void Each_offer_pays_its_reward_the_coins_with_the_bonus_share_and_a_reward_after_leaving_still_counts()
    {
        var ads = new FakeAds();
        var shop = FromTitle(out var host, ads);
        host.RunFrames(2);
        var coins = MenuWorld.Button(shop.Object, A + "offer0/btnCoinsAds");
        Assert.True(coins.Interactable);
        int coinsBefore = Global.myCoin, continuesBefore = Global.myContinue;

        // The bonus has to be running before the ad pays: the 375 coins expected below include its
        // share.
        Global.StartBonus(10);
        coins.Press();
        ads.Showing!.Earn();
        ads.Showing!.Close();
        host.RunFrames(2);
        Assert.Equal(coinsBefore + 375, Global.myCoin);
        Assert.Equal((coinsBefore + 375).ToString(System.Globalization.CultureInfo.InvariantCulture),
            shop.Object.Find(A + "coins/txtGold")!.GetComponent<UIText>()!.Text);

        var left = Global.BonusTimeLeft();
        MenuWorld.Button(shop.Object, A + "offer2/btnBonusAds").Press();
        ads.Showing!.Earn();
        ads.Showing!.Close();
        host.RunFrames(2);
        // The offer adds 30 minutes to what was left of the running bonus. The margin of 0.1
        // minute either way allows for time passing during the test.
        Assert.InRange((Global.BonusTimeLeft() - left).TotalMinutes, 29.9, 30.1);

        // The continue's ad is still running when the player leaves the shop; its reward is booked all the same.
        MenuWorld.Button(shop.Object, A + "offer1/btnContinueAds").Press();
        // The ad is kept in a variable because its reward is reported only after the shop is gone,
        // when nothing on that screen can receive it any more.
        var running = ads.Showing!;
        shop.btnBack();
        MenuWorld.Settle(host);
        Assert.Null(uiShop.instance);
        running.Earn();
        running.Close();
        host.RunFrames(2);
        Assert.Equal(continuesBefore + 1, Global.myContinue);
    }

    [Fact]
    public void An_ad_button_pressed_without_an_ad_pays_nothing()
    {
        // Every load fails, so the button is expected to stay disabled.
        var ads = new FakeAds { FailLoads = true };
        var shop = FromTitle(out var host, ads);
        host.RunFrames(3);
        var coins = MenuWorld.Button(shop.Object, A + "offer0/btnCoinsAds");
        Assert.False(coins.Interactable);
        int before = Global.myCoin;
        // The handler is called directly, past the disabled button, to show that it pays nothing
        // by itself either and leaves the shop open.
        shop.btnCoinsAds();
        host.RunFrames(3);
        Assert.Equal(before, Global.myCoin);
        Assert.NotNull(uiShop.instance);
    }
}
