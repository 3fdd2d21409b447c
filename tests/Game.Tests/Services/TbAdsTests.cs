/*
 * Tests rewarded ads from loading to payment, with FakeAds in place of the ad service except in
 * the last test, which uses the desktop's own card. Boot installs the fake and runs a frame; a
 * test then loads an ad, shows it with a reward and a close callback, and plays the user through
 * Finish, Earn and Close. Ad events are queued in TbAds.Events and run on a later frame or at
 * quit. With OnPoolThread they come from another thread, so tests take a mark, trigger the event
 * and wait for its arrival before stepping a frame.
 */
using Corvath.Services;

namespace Corvath.Game.Tests.Services;

public class TbAdsTests
{
    /// <summary>
    /// The fake goes in after the services boot but before the first frame, by the end of which the
    /// ad service has been initialised.
    /// </summary>
    static (HeadlessHost host, FakeAds ads) Boot(FakeAds? fake = null)
    {
        var host = TestWorld.BootServices();
        var ads = fake ?? new FakeAds();
        TbAds.service = ads;
        host.RunFrames(1);
        return (host, ads);
    }

    static UIButton AdButton(HeadlessHost host, string name)
    {
        var o = host.Scene.CreateObject(name);
        var b = o.AddComponent<UIButton>();
        // This component, not the test, switches the button's Interactable as ads come and go.
        o.AddComponent<isRewardAdsReady>();
        return b;
    }

    [Fact]
    public void Buttons_of_a_screen_share_one_load_and_are_usable_exactly_while_an_ad_is_ready()
    {
        // With LoadAtOnce off, a load stays pending until the test calls Finish.
        var (host, ads) = Boot(new FakeAds { LoadAtOnce = false });
        Assert.True(ads.Initialised);
        Assert.True(ads.Muted);
        Assert.Contains("SIMULATOR", ads.TestDevices);
        var a = AdButton(host, "btnA");
        var b = AdButton(host, "btnB");
        host.RunFrames(3);
        // Two buttons over three frames made a single request, so a pending load is shared and not
        // repeated.
        Assert.Single(ads.Created);
        Assert.Equal(new[] { TbAds.Keyword }, ads.Created[0].Request!.Keywords);
        Assert.False(a.Interactable || b.Interactable);

        ads.Created[0].Finish();
        host.RunFrames(1);
        Assert.True(a.Interactable && b.Interactable);

        // Shown: no longer ready, so the next load starts while the ad is still open; closing it leaves that one be.
        TbAds.instance!.ShowRewardedAd(null, null);
        host.RunFrames(2);
        Assert.False(a.Interactable || b.Interactable);
        Assert.Equal(2, ads.Created.Count);
        ads.Created[0].Close();
        host.RunFrames(1);
        Assert.True(ads.Created[0].Destroyed);
        // Closing destroys the ad that was shown; the one loading behind it must stay current, or
        // its load would be wasted.
        Assert.Same(ads.Created[1], TbAds.instance.rewardedAd);
        ads.Created[1].Finish();
        host.RunFrames(1);
        Assert.True(a.Interactable && b.Interactable);
        Assert.Equal(2, ads.Created.Count);
    }

    [Fact]
    public void Without_an_ad_the_close_callback_runs_at_once_and_nothing_is_paid()
    {
        var (host, _) = Boot();
        int earned = 0, closed = 0;
        TbAds.instance!.ShowRewardedAd(() => earned++, () => closed++);
        // No ad was loaded, so the caller gets its close callback within the call, without a
        // frame, and can carry on.
        Assert.Equal((0, 1), (earned, closed));
        // A null close callback is accepted, and the earlier one is not run a second time.
        TbAds.instance.ShowRewardedAd(() => earned++, null);
        host.RunFrames(2);
        Assert.Equal((0, 1), (earned, closed));
    }

    [Fact]
    public async Task A_reward_is_paid_once_in_a_frame_with_the_music_stopped_while_the_ad_covers_the_screen()
    {
        var (host, ads) = Boot(new FakeAds { OnPoolThread = true });
        Templates.Spawn(Corvath.Menus.uiTitle.TemplateName);
        host.RunFrames(1);
        Assert.True(Common.IsMusicPlaying());
        var ad = TbAds.instance!;
        ad.RequestAndLoadRewardedAd();
        var paidOn = new List<int>();
        bool closed = false;
        // The mark comes before the show, so that the event of the ad opening is counted even if
        // it arrives at once.
        long mark = ad.Events.Posted;
        ad.ShowRewardedAd(() => paidOn.Add(Environment.CurrentManagedThreadId), () => closed = true);
        await Deliver(host, ad, mark, 1);
        Assert.False(Common.IsMusicPlaying());

        mark = ad.Events.Posted;
        // Earned twice on purpose: paidOn must still end with one entry.
        ads.Showing!.Earn();
        ads.Showing!.Earn();
        await Arrived(ad, mark, 2);
        // Handed over, not yet run: the reward waits for the frame, and runs on the thread that runs it.
        Assert.Empty(paidOn);
        // Read after the last await, since an await may resume on a different thread; none stands
        // between this and RunFrames.
        int frameThread = Environment.CurrentManagedThreadId;
        host.RunFrames(1);
        mark = ad.Events.Posted;
        ads.Showing!.Close();
        await Deliver(host, ad, mark, 1);
        Assert.Equal(new[] { frameThread }, paidOn);
        Assert.True(closed);
        Assert.True(Common.IsMusicPlaying());
    }

    // Waits until the pool thread's events since the mark reached the queue (a guard only against a hang).
    static async Task Arrived(TbAds ads, long mark, int events)
    {
        while (ads.Events.Posted < mark + events) await ads.Events.WhenPostedBeyond(ads.Events.Posted).WaitAsync(TimeSpan.FromSeconds(20));
    }

    /// <summary>
    /// Arrival only puts the event in the queue; the extra frame is what runs it.
    /// </summary>
    static async Task Deliver(HeadlessHost host, TbAds ads, long mark, int events)
    {
        await Arrived(ads, mark, events);
        host.RunFrames(1);
    }

    [Fact]
    public async Task A_reward_earned_as_the_game_closes_is_booked_and_saved()
    {
        var (host, ads) = Boot(new FakeAds { OnPoolThread = true });
        var ad = TbAds.instance!;
        ad.RequestAndLoadRewardedAd();
        long mark = ad.Events.Posted;
        ad.ShowRewardedAd(() => { Global.addMyCoin(250); Global.saveRecord(true, true); }, null);
        await Deliver(host, ad, mark, 1);
        mark = ad.Events.Posted;
        ads.Showing!.Earn();
        await Arrived(ad, mark, 1);
        // The window closes before another frame hands the event over.
        host.Scene.SendApplicationQuit();
        // No frame ran after the reward arrived, so quitting itself must have emptied the queue
        // and run the callback.
        Assert.Equal(250, Global.myCoin);

        // The saved bytes are read before ResetAll and written back after it, so the second start
        // has only the file to go on.
        var kept = File.ReadAllBytes(Prefs.FilePath);
        TestWorld.ResetAll();
        File.WriteAllBytes(Prefs.FilePath, kept);
        Prefs.Reload();
        var again = new HeadlessHost();
        Corvath.Boot.CreateStartScene(again.Scene, firstScreen: null);
        again.RunFrames(1);
        Assert.Equal(250, Global.myCoin);
    }

    [Theory]
    [InlineData(false, TbAds.DefaultUnitId)]
    [InlineData(true, TbAds.DefaultTestUnitId)]
    public void A_beta_build_asks_for_the_test_unit(bool beta, string unit)
    {
        var (_, ads) = Boot();
        // Set after Boot and still honoured, so the unit is chosen when the load is requested.
        Global.isThisVersionBeta = beta;
        TbAds.instance!.RequestAndLoadRewardedAd();
        Assert.Equal(new[] { unit }, ads.UnitIds);
    }

    [Fact]
    public void The_desktops_own_card_pays_after_its_time_and_pays_nothing_when_skipped()
    {
        // No fake is installed here, so the built-in card serves the ad.
        var host = TestWorld.BootServices();
        host.RunFrames(1);
        var ad = TbAds.instance!;
        int paid = 0, closed = 0;
        ad.RequestAndLoadRewardedAd();
        host.RunFrames(1);
        Assert.True(ad.IsRewardedAdReady());
        ad.ShowRewardedAd(() => paid++, () => closed++);
        host.RunFrames(2);
        Assert.True(LocalAdCard.isPopupVisable());
        // With the 2 frames above, this stops 8 frames short of the card's full time, and nothing
        // is paid or closed yet. The 15 frames that follow end 7 past it, and both callbacks have
        // run once.
        host.RunFrames((int)(LocalAdCard.Seconds / GameTime.FixedDelta) - 10);
        Assert.Equal((0, 0), (paid, closed));
        host.RunFrames(15);
        Assert.Equal((1, 1), (paid, closed));
        Assert.False(LocalAdCard.isPopupVisable());

        ad.RequestAndLoadRewardedAd();
        ad.ShowRewardedAd(() => paid++, () => closed++);
        host.RunFrames(10);
        LocalAdCard.instance!.btnSkipAd();
        host.RunFrames(2);
        // Skipping raises only the close count, from (1, 1) to (1, 2).
        Assert.Equal((1, 2), (paid, closed));
    }
}
