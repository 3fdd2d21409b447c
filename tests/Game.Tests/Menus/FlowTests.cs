/*
 * Drives the menus and the stage without a window, from the title through character select into
 * stage 1, by injected keys and pad buttons or by calling the buttons' handlers directly.
 * MenuWorld boots the game and steps the host, and the results are read from static state such as
 * Global, Player.plrLocal and the screens' instance fields. A press or fade therefore needs its
 * frames run before its result can be asserted. WaitForPlayer closes the road into the stage, and
 * the helpers that use One! rely on it having been called.
 */
using Corvath.Actors;
using Corvath.Actors.Kinds;
using Corvath.Menus;
using Corvath.Play;

namespace Corvath.Game.Tests.Menus;

// A new player's road from the title into stage 1, pressing only what a player presses.
public class FlowTests
{
    /// <summary>
    /// A destroyed player left in the slot counts as none, so a wait after a finished stage cannot
    /// be satisfied by the old player.
    /// </summary>
    static Player? One => Player.plrLocal[0] is { IsDestroyed: false } p ? p : null;

    // Runs until the stage has spawned player 1 (at most ten seconds of game time).
    static Player WaitForPlayer(HeadlessHost host)
    {
        // Stops at the first step with a live player; if the limit runs out, the assert below
        // reports it here instead of a null failing somewhere later.
        for (int i = 0; i < 500 && One == null; i++) host.Run(1);
        Assert.NotNull(One);
        return One!;
    }

    // Holds a control for a second and returns how far player 1 went along x.
    static float Walk(HeadlessHost host, Action<bool> hold)
    {
        // One! needs a live player, so WaitForPlayer comes first. The result is signed: a walk
        // towards lower x gives a negative number.
        var p = One!;
        float x = p.Transform.Position.X;
        hold(true);
        host.Run(50);
        hold(false);
        // One more step with the control let go, so the release has been processed before the
        // caller goes on.
        host.Run(1);
        return p.Transform.Position.X - x;
    }

    /// <summary>
    /// Checks the arrival as a whole: the room is loaded, the HUD is up, both menu screens are
    /// gone, and player 1 has the picked character and control. The character comes without its
    /// prefix, so "Duve" is compared with the object name "charDuve".
    /// </summary>
    static void StageOneWith(string character, int control)
    {
        Assert.Equal(1, Global.stageID);
        Assert.Equal("stage1", Global.rootRoom!.Name);
        Assert.True(UIGame.hasHUD());
        Assert.Null(uiCharSelect.instance);
        Assert.Null(uiTitle.instance);
        var p = One!;
        Assert.Equal("char" + character, p.Name);
        Assert.Equal(control, p.ctrl!.type);
        Assert.True(p.isPlrLocal);
    }

    [Fact]
    public void From_a_fresh_record_the_keyboard_alone_goes_from_the_title_through_select_into_stage_1()
    {
        var (host, _) = MenuWorld.Title();
        // With just these two on offer, a single step right from Julius lands on Duve below.
        Assert.Equal(new[] { "Julius", "Duve" }, Global.charList);
        Assert.Equal("btnStory", UISelection.Selected!.Name);
        MenuWorld.Press(host, Key.Enter);
        MenuWorld.Settle(host);
        var select = uiCharSelect.instance!;
        Assert.NotNull(select);
        MenuWorld.Press(host, Key.D);
        Assert.Equal("Duve", Global.myCharID[0]);
        MenuWorld.Press(host, TobCtrl.Keys0.A);
        WaitForPlayer(host);
        StageOneWith("Duve", TobCtrl.KEYS0);
        // Player 1 answers the keys at once.
        host.Run(100);
        Assert.True(Walk(host, on => Input.Injected.Keys[(int)Key.D] = on) > 1f);
    }

    // Leaves the stage as the pause screen's exit does: with no stage cleared, back to the title.
    static uiTitle QuitToTitle(HeadlessHost host)
    {
        uiInventoryCommon.btnExitYes();
        MenuWorld.Settle(host);
        Assert.NotNull(uiTitle.instance);
        return uiTitle.instance!;
    }

    // Story, then start at character select: with no best time, straight into stage 1.
    static void StoryIntoStageOne(HeadlessHost host, uiTitle title)
    {
        title.btnStory();
        MenuWorld.Settle(host);
        // Character select holds its buttons back for this many steps after opening; the direct
        // call to btnSelect waits them out.
        host.Run(uiCharSelect.ButtonBlockSteps);
        uiCharSelect.instance!.btnSelect();
        WaitForPlayer(host);
    }

    [Fact]
    public void After_a_stage_started_on_its_own_the_title_the_next_run_and_the_record_keep_the_players_pick()
    {
        var (host, title) = MenuWorld.Title();
        // Hard is the player's pick; the stage started on its own then overrides it with Gamer,
        // and the rest of the test checks that the override is not kept.
        title.btnDiff(KindRules.Hard);
        Assert.True(TitleStart.EnterStage(1, standalone: true));
        WaitForPlayer(host);
        host.Run(5);
        Assert.Equal(KindRules.Gamer, Global.diffID); // a stage started on its own plays at the hardest level

        title = QuitToTitle(host);
        Assert.Equal(KindRules.Hard, Global.diffID);
        // The buttons must show the restored pick too: Hard enlarged with its pressed sprite,
        // Normal with its disabled one.
        var hard = MenuWorld.Button(title.Object, uiTitle.Area + "/gamerOff/btnHard");
        var normal = MenuWorld.Button(title.Object, uiTitle.Area + "/gamerOff/btnNormal");
        Assert.Equal(uiTitle.SelectedDiffScale, hard.Transform.LocalScale.X);
        Assert.Same(hard.PressedSprite, hard.TargetGraphic!.Sprite);
        Assert.Same(normal.DisabledSprite, normal.TargetGraphic!.Sprite);

        StoryIntoStageOne(host, title);
        host.Run(5);
        Assert.Equal(KindRules.Hard, Global.diffID);
        Assert.Equal(KindRules.Hard, Global.titleDiffID);
        Global.saveRecord(false, true, null);
        host.Run(1);
        // A missing key would read as -1, so this also fails if the save never wrote the
        // difficulty.
        Assert.Equal(KindRules.Hard, Prefs.GetInt(Global.DifficultyKey, -1));
    }

    [Fact]
    public void A_record_that_kept_a_forced_gamer_without_gamer_open_shows_normal_chosen()
    {
        var (host, _) = MenuWorld.Title();
        // Gamer goes straight into the preferences, past the title's buttons, and loadRecord has
        // to turn it into Normal for both the current and the title's difficulty.
        Prefs.SetInt(Global.DifficultyKey, KindRules.Gamer);
        Global.loadRecord();
        host.Run(1);
        Assert.Equal(KindRules.Normal, Global.diffID);
        Assert.Equal(KindRules.Normal, Global.titleDiffID);
    }

    [Fact]
    public void A_new_run_after_a_stage_left_starts_its_clock_at_zero()
    {
        var (host, title) = MenuWorld.Title();
        StoryIntoStageOne(host, title);
        // Lets the clock reach 5, far above the 0.5 allowed at the end, so a value carried over
        // into the next run cannot pass.
        for (int i = 0; i < 3000 && Global.timeUsed < 5; i++) host.Run(1);
        Assert.True(Global.timeUsed >= 5, "the clock never ran");
        title = QuitToTitle(host);

        // The steps of StoryIntoStageOne are written out here because the clock must be read
        // between btnSelect and the wait for the player.
        title.btnStory();
        MenuWorld.Settle(host);
        host.Run(uiCharSelect.ButtonBlockSteps);
        uiCharSelect.instance!.btnSelect();
        // The run's first status is recorded as it starts, with this clock.
        Assert.Equal(0f, Global.timeUsed);
        WaitForPlayer(host);
        // Some steps pass before the player is found, so the clock may have moved a little by now.
        Assert.InRange(Global.timeUsed, 0f, 0.5f);
    }

    [Fact]
    public void A_gamepad_alone_goes_the_same_road_and_plays()
    {
        Input.Injected.PadConnected[0] = true;
        var (host, _) = MenuWorld.Title();
        MenuWorld.PadPress(host, 0, PadButton.FaceDown);
        MenuWorld.Settle(host);
        Assert.NotNull(uiCharSelect.instance);
        // The first press joins the pad in player 1's place; it does not start the run.
        MenuWorld.PadPress(host, 0, PadButton.FaceDown);
        Assert.Equal(TobCtrl.CONTROLLER0, Global.myControl[0]);
        // Starting the run would bring up a fade, so no fade means the press only joined.
        Assert.Null(uiFade.instance);
        // Lets the click block left by the joining press run out, or the direction press could be
        // ignored.
        MenuWorld.Wait(host);
        MenuWorld.PadPress(host, 0, PadButton.DpadRight);
        Assert.Equal("Duve", Global.myCharID[0]);
        MenuWorld.PadPress(host, 0, PadButton.FaceDown);
        WaitForPlayer(host);
        StageOneWith("Duve", TobCtrl.CONTROLLER0);
        host.Run(100);
        Assert.True(Walk(host, on => Input.Injected.PadButtons[0, (int)PadButton.DpadRight] = on) > 1f);
    }

    [Fact]
    public void Two_keyboard_players_and_a_pad_pick_their_characters_and_all_start_the_run()
    {
        var (host, s) = MenuWorld.Select();
        MenuWorld.Press(host, Key.D);
        MenuWorld.Press(host, TobCtrl.Keys1.A);
        MenuWorld.Wait(host);
        MenuWorld.PadPress(host, 0, PadButton.FaceDown);
        // Places fill in the order of joining: first keyboard set, second set, then pad 0. The 0
        // marks the empty fourth place.
        Assert.Equal(new[] { TobCtrl.KEYS0, TobCtrl.KEYS1, TobCtrl.CONTROLLER0, 0 }, Global.myControl);
        host.Run(uiCharSelect.ChangeBlockSteps);
        // Once a second keyboard player is in, the arrows are theirs.
        MenuWorld.Press(host, Key.Right);
        Assert.Equal("Duve", s.selectedCharID[1]);
        // The first player's start waits for the others.
        MenuWorld.Wait(host);
        MenuWorld.Press(host, TobCtrl.Keys0.A);
        // With others joined, player 1's press only marks that player ready, so no fade has begun.
        Assert.Null(uiFade.instance);
        host.Run(uiCharSelect.ButtonBlockSteps);
        MenuWorld.Press(host, TobCtrl.Keys1.B);
        host.Run(uiCharSelect.ButtonBlockSteps);
        MenuWorld.PadPress(host, 0, PadButton.FaceLeft);
        host.Run(uiCharSelect.ButtonBlockSteps);
        // One press from each joined player has made all three ready; the empty fourth place stays
        // false and does not hold up the start made by Enter below.
        Assert.Equal(new[] { true, true, true, false }, s.readyClick);
        MenuWorld.Press(host, Key.Enter);
        WaitForPlayer(host);
        host.Run(5);
        // Two players may hold the same character. The pad never changed its choice, so it plays
        // Julius.
        Assert.Equal(new[] { "charDuve", "charDuve", "charJulius" }, Player.plrLocal.Take(3).Select(p => p!.Name));
        Assert.Equal(new[] { TobCtrl.KEYS0, TobCtrl.KEYS1, TobCtrl.CONTROLLER0 }, Player.plrLocal.Take(3).Select(p => p!.ctrl!.type));
    }
}
