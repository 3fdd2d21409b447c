using Corvath.Actors;
using Corvath.Cutscenes;
using Corvath.Game.Tests.Menus;
using Corvath.Items;
using Corvath.Online;
using Corvath.Play;

namespace Corvath.Game.Tests.Play;

public class StageClearTests
{
    [Theory]
    [InlineData(125f, "2:05")]
    [InlineData(3725f, "62:05")]
    [InlineData(59.4f, "0:59")]
    [InlineData(12.5f, "0:12")]   // halves go to the even neighbour
    [InlineData(13.5f, "0:14")]
    [InlineData(0f, "0:00")]
    public void Time_text_is_minutes_and_two_digit_seconds(float seconds, string text) =>
        Assert.Equal(text, uiStageClear.TimeText(seconds));

    [Theory]
    [InlineData(0, 95.2f, true, 95)]     // an empty slot takes any time
    [InlineData(100, 90f, true, 90)]     // a lower time replaces a higher one
    [InlineData(100, 100f, false, 100)]  // an equal one does not
    [InlineData(100, 100.4f, false, 100)]
    [InlineData(100, 99.6f, true, 100)]  // lower as a decimal, stored rounded
    [InlineData(0, 12.5f, true, 12)]     // halves to even
    [InlineData(0, 13.5f, true, 14)]
    [InlineData(50, 0f, false, 50)]
    public void A_best_time_is_replaced_only_by_a_lower_one(int stored, float time, bool replaced, int after)
    {
        TestWorld.Boot();
        Global.bestTime[1, 3, 2] = stored;
        Assert.Equal(replaced, uiStageClear.RecordBestTime(1, 3, 2, time));
        Assert.Equal(after, Global.bestTime[1, 3, 2]);
    }

    [Theory]
    [InlineData(-1, 3, 0)]
    [InlineData(1, 110, 0)]
    [InlineData(1, 3, 3)]
    public void A_slot_outside_the_table_is_left_alone(int c, int stage, int diff)
    {
        TestWorld.Boot();
        Assert.False(uiStageClear.RecordBestTime(c, stage, diff, 10f));
        Assert.True(Log.Contains("no best-time slot"));
    }

    [Fact]
    public void The_clear_script_records_the_run_saves_and_hands_over_to_the_world_map()
    {
        var (host, hud) = PlayKit.Stage(player: true);
        var p = Player.plrLocal[0]!;
        p.totalDamage = 41.2f;
        p.totalDeath = 2;
        int c = Global.getCharNo(Global.myCharID[0]);
        Global.addMyContinues(-Global.myContinue);
        Global.stageClearCount = 4;
        Global.isBeginStage = false;
        Global.timeUsed = 125.2f;
        Global.timeUsedStage = 80f;
        PlayKit.DeadBoss(host);
        Common.bossMusicFrame = 0;
        host.Run(2);
        Assert.True(uiStageClear.isOpen);
        var screen = uiStageClear.instance!.Object;

        // Start-up: continues topped up to 5 and one more for the fifth clear; a late joiner's 1200 s; the run time shown.
        Assert.Equal(6, Global.myContinue);
        Assert.Equal(5, Global.stageClearCount);
        Assert.True(Global.isBeginStage);
        Assert.Equal(1200, Global.bestTime[c, PlayKit.TestStage, Global.diffID]);
        Assert.Equal("2:05", screen.Find(uiStageClear.TimePath)!.GetComponent<UIText>()!.Text);
        Assert.Empty(GameObj.bossList);
        Assert.Equal(1, uiWorldMap.selectStageID); // stage 99 does not move the map's cursor

        host.Run(50);
        var row = screen.Find(uiStageClear.RowsPath + "0")!;
        Assert.True(row.ActiveSelf);
        Assert.Equal("P1", row.Find("txtNameEn")!.GetComponent<UIText>()!.Text);
        Assert.Equal("42", row.Find("txtDmg")!.GetComponent<UIText>()!.Text);
        Assert.Equal("2", row.Find("txtDeath")!.GetComponent<UIText>()!.Text);
        Assert.False(screen.Find(uiStageClear.RowsPath + "1")!.ActiveSelf);

        // The record is saved at step 110 of the script.
        Prefs.DeleteKey("isDragCtrl");
        host.Run(60);
        Assert.True(Prefs.HasKey("isDragCtrl"));

        // No cut-scene: the world map follows, and the stage, the HUD and the screen go.
        for (int i = 0; i < 700 && !uiWorldMap.isOpen; i++) host.Run(1);
        Assert.True(uiWorldMap.isOpen);
        host.Run(2);
        Assert.True(screen.IsDestroyed);
        Assert.True(hud.IsDestroyed);
        Assert.False(uiStageClear.isOpen);
        Assert.False(UIGame.hasHUD());
        Assert.Same(uiWorldMap.instance!.Object, Global.objUI);
    }

    // A clear screen of the test stage with the boss beaten; the script has run its start-up.
    static (HeadlessHost host, uiStageClear screen) Cleared(int stage = PlayKit.TestStage)
    {
        var (host, _) = PlayKit.Stage(player: true);
        Global.stageID = stage;
        var o = Templates.Spawn(uiStageClear.TemplateName)!;
        Global.objOverlay = o;
        host.Run(1);
        return (host, o.GetComponent<uiStageClear>()!);
    }

    [Theory]
    [InlineData(0, 0.3f, true, 0)]       // a stage time raised from nothing is no time
    [InlineData(100, 0.5f, true, 100)]   // and never lowers a stored one
    [InlineData(100, 0f, true, 100)]
    [InlineData(0, 0.3f, false, 1200)]   // a late joiner's mark is a time of its own
    [InlineData(100, 42f, true, 42)]
    public void A_best_time_is_never_written_from_a_clamped_stage_time(int stored, float stageTime, bool fromStart, int after)
    {
        var (host, _) = PlayKit.Stage(player: true);
        int c = Global.getCharNo(Global.myCharID[0]);
        Global.bestTime[c, PlayKit.TestStage, Global.diffID] = stored;
        Global.timeUsedStage = stageTime;
        Global.isBeginStage = fromStart;
        Templates.Spawn(uiStageClear.TemplateName);
        host.Run(1);
        Assert.Equal(after, Global.bestTime[c, PlayKit.TestStage, Global.diffID]);
    }

    [Fact]
    public void A_lagging_screen_pulled_to_step_600_still_saves_the_record()
    {
        var (host, screen) = Cleared();
        host.Run(99);
        Assert.Equal(100, screen.stateFrame);
        Prefs.DeleteKey("isDragCtrl");

        // This peer's own message does not pull it; another peer's does.
        Multi.receiveStageClearEnd(Global.getMyPlayerID(), uiStageClear.SyncStep);
        Assert.Equal(100, screen.stateFrame);
        Multi.receiveStageClearEnd("otherPeer", uiStageClear.SyncStep);
        Assert.Equal(uiStageClear.SyncStep, screen.stateFrame);
        Assert.True(Prefs.HasKey("isDragCtrl"));

        // Steps 101 to 599 are skipped: no coin shower; and a pull backwards changes nothing.
        host.Run(5);
        Assert.Null(Global.rootRoom!.Find(BossCoins.TemplateName));
        Assert.Equal(605, screen.stateFrame);
        screen.pullTo(uiStageClear.SyncStep);
        Assert.Equal(605, screen.stateFrame);
        // A pull past the hand-over is held at the sync step, so the hand-over still comes.
        screen.pullTo(100000);
        Assert.Equal(605, screen.stateFrame);
        host.Run(uiStageClear.HandOverStep - 605);
        Assert.Equal(uiWorldMap.TemplateName, uiFade.file1);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]
    public void The_coin_shower_falls_only_on_a_peer_that_did_not_join_in_the_last_1500_steps(bool joinedJustNow, bool shower)
    {
        var (host, screen) = Cleared();
        Multi.myJoinFrame = Common.frameCount - (joinedJustNow ? 0 : uiStageClear.JoinGuardSteps + 200);
        host.Run(uiStageClear.CoinStep - screen.stateFrame);
        Assert.Equal(uiStageClear.CoinStep, screen.stateFrame);
        var coins = Global.rootRoom!.Find(BossCoins.TemplateName);
        Assert.Equal(shower, coins != null);
    }

    [Theory]
    [InlineData(uiRoute.SideRoute, "stage21transition", false)]
    [InlineData(uiRoute.MainRoute, "exit", false)]
    // A guest's own press changes nothing; the host's pick, as it arrives, is the road its party takes.
    [InlineData(uiRoute.SideRoute, "stage21transition", true)]
    public void Stage_5_leaves_by_the_route_the_party_picked(int pick, string exit, bool guest)
    {
        var (host, _) = PlayKit.Stage(player: true);
        var root = Global.rootRoom!;
        foreach (var name in new[] { "exit", "stage21transition" })
        {
            var t = host.Scene.CreateObject(name, root);
            t.AddComponent<Transition>().Enabled = false;
            t.SetActive(false);
        }
        // The stage loop reads the stage number from the root's name now and then.
        root.Name = "stage5";
        Global.stageID = uiStageClear.RouteStage;
        Templates.Spawn(uiStageClear.TemplateName);
        host.Run(1);
        var panel = UIGame.instance!.Object.Find(uiRoute.PanelPath)!;
        Assert.True(panel.ActiveSelf);
        Assert.Equal(uiRoute.MainRoute, uiRoute.routeID);
        if (guest)
        {
            Global.isMulti = true;
            RoomMenu.isMasterClient = false;
            MenuWorld.Press(host, Key.Left);
            Assert.Equal(uiRoute.MainRoute, uiRoute.routeID);
            Multi.receiveRoute("host", pick);
        }
        else if (pick == uiRoute.SideRoute) MenuWorld.Press(host, Key.Left);
        host.Run(uiStageClear.HandOverStep);
        Assert.Equal(pick, uiRoute.routeID);
        Assert.False(panel.ActiveSelf);
        var left = root.Find(exit)!;
        Assert.True(left.ActiveSelf);
        Assert.True(left.GetComponent<Transition>()!.Enabled);
        Assert.False(root.Find(exit == "exit" ? "stage21transition" : "exit")!.ActiveSelf);
        Assert.False(uiWorldMap.isOpen);
    }

    // What the pointer finds at the middle of a piece is what is drawn there: it must be of the part, not the results.
    static void AssertInFront(SceneObject part, SceneObject piece, Vector2 screen, string what)
    {
        var r = piece.GetComponent<UIRect>()!.ScreenRect(screen);
        var top = UIRaycast.Topmost(new Vector2(r.X + r.Z / 2, r.Y + r.W / 2));
        Assert.True(UiGeometry.Within(top, part), $"{what}: {top?.Name ?? "nothing"} lies in front of it at {screen}");
    }

    [Theory]
    [InlineData(1280, 720)]
    [InlineData(800, 450)]
    [InlineData(1920, 1080)]
    [InlineData(1024, 768)]
    public void The_route_panel_the_level_up_banner_and_the_boss_bar_lie_in_front_of_the_results_clear_of_their_title(int w, int h)
    {
        var (host, hud) = PlayKit.Stage(player: true);
        var screen = new Vector2(w, h);
        Engine.Camera.ScreenSize = screen;
        Global.rootRoom!.Name = "stage5";
        Global.stageID = uiStageClear.RouteStage;
        Templates.Spawn(uiStageClear.TemplateName);
        host.Run(1);
        var ui = hud.Layout!;
        var bar = ui.Find("bossbar")!;
        bar.SetActive(true);
        var route = hud.Object.Find(uiRoute.PanelPath)!;
        Assert.True(route.ActiveInHierarchy);
        AssertInFront(bar, bar.Find("barBack")!, screen, "the boss bar");
        Global.charLv[1] = 3;
        UIGame.showLevelUp(1);
        host.Run(1);
        var levelUp = ui.Find(UIGame.LevelUpPopup)!;
        Assert.True(levelUp.ActiveInHierarchy);

        AssertInFront(route, route.Find("box1")!, screen, "the side road's button");
        AssertInFront(route, route.Find("box2")!, screen, "the main road's button");
        AssertInFront(levelUp, levelUp, screen, "the level-up banner");
        // Picking a road with the pointer reaches the panel through the results' dimming.
        Assert.Same(route.Find("box1")!.GetComponent<UIButton>(), UIRaycast.SelectableAt(route.Find("box1")!.GetComponent<UIRect>()!.ScreenCenter(screen)));

        var results = uiStageClear.instance!.Object;
        foreach (var name in new[] { "title", "txtTime", "txtTimeLabel" })
        {
            var r = results.Find(uiStageClear.PanelPath + "/" + name)!.GetComponent<UIRect>()!.ScreenRect(screen);
            foreach (var (part, what) in new[] { (route, "the route panel"), (levelUp, "the level-up banner"), (bar, "the boss bar") })
                Assert.False(UiGeometry.Overlap(r, part.GetComponent<UIRect>()!.ScreenRect(screen)), $"{what} covers the results' {name} at {screen}");
        }
    }

    [Fact]
    public void A_newer_clear_screen_replaces_the_older()
    {
        var (host, _) = PlayKit.Stage(player: true);
        var first = Templates.Spawn(uiStageClear.TemplateName)!.GetComponent<uiStageClear>()!;
        host.Run(1);
        Assert.Same(first, uiStageClear.instance);
        var second = Templates.Spawn(uiStageClear.TemplateName)!.GetComponent<uiStageClear>()!;
        host.Run(1);
        Assert.Same(second, uiStageClear.instance);
        Assert.True(first.IsDestroyed);
    }
}
