/*
 * Tests the services around the HUD: pausing, the level-up and item popups, stage music, drop
 * timing and boss texts. Most tests build the test stage with PlayKit.Stage, change static state
 * in Global or UIGame, call one HUD method and read the resulting objects by path. The pause tests
 * go through injected keys and pad buttons as well, so they must run steps between presses. The
 * music and title table tests need no stage.
 */
using Corvath.Actors;
using Corvath.Items;
using Corvath.Menus;
using Corvath.Play;

namespace Corvath.Game.Tests.Play;

public class PauseTests
{
    /// <summary>
    /// Finds the pause screen by name in the scene; null stands for not paused, and the tests rely
    /// on both answers.
    /// </summary>
    static SceneObject? Screen(HeadlessHost host) => host.Scene.FindObject(UIGame.PauseScreen);

    // A screen takes no press for a moment after it opens, so the press that opened it presses nothing on it.
    const int Settle = 16;

    /// <summary>
    /// The key is down for exactly one step and then released for the given number of steps, so a
    /// default tap costs three. Without the release a second tap of the same key would not be a new
    /// press.
    /// </summary>
    static void Tap(HeadlessHost host, Key k, int after = 2)
    {
        Input.Injected.Keys[(int)k] = true;
        host.Run(1);
        Input.Injected.Keys[(int)k] = false;
        host.Run(after);
    }

    /// <summary>
    /// Works like the key tap, on the first pad.
    /// </summary>
    static void TapPad(HeadlessHost host, PadButton b)
    {
        Input.Injected.PadButtons[0, (int)b] = true;
        host.Run(1);
        Input.Injected.PadButtons[0, (int)b] = false;
        host.Run(2);
    }

    [Theory]
    [InlineData(Key.D1)]
    [InlineData(Key.Escape)]
    public void The_menu_key_or_escape_pauses_and_the_menu_key_goes_on(Key key)
    {
        var (host, _) = PlayKit.Stage(player: true);
        host.Run(20);
        Tap(host, key);
        Assert.NotNull(Screen(host));
        // Without this wait the press that should resume would fall into the moment in which the
        // screen ignores presses.
        host.Run(Settle);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.Contains("uiPause", Actions.FrameKit.Sounds());
        int frozen = Common.frameCount;
        host.Run(5);
        // A time scale of 0 has to hold the game's step counter still, even though the host goes
        // on running.
        Assert.Equal(frozen, Common.frameCount);

        // Both cases resume with the menu key, because Escape on the open screen asks about
        // quitting instead of closing it.
        Tap(host, Key.D1);
        Assert.Null(Screen(host));
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.True(Common.frameCount > frozen);
    }

    [Fact]
    public void A_pads_start_pauses_through_its_fighter_and_goes_on_again()
    {
        // Player 1 is given the first pad, so the Start press reaches the game through that
        // fighter's input.
        var (host, _) = PlayKit.Stage(player: true, control: TobCtrl.CONTROLLER0);
        host.Run(20);
        TapPad(host, PadButton.Start);
        Assert.NotNull(Screen(host));
        Assert.Equal(0f, GameTime.TimeScale);
        host.Run(Settle);
        TapPad(host, PadButton.Start);
        Assert.Null(Screen(host));
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void Escape_asks_and_yes_quits_to_the_title_leaving_no_stage_behind()
    {
        var (host, _) = PlayKit.Stage(player: true);
        host.Run(20);
        Tap(host, Key.Escape);
        host.Run(Settle);
        Tap(host, Key.Escape);
        var popup = Screen(host)!.Find(uiInventoryCommon.ExitPopup)!;
        Assert.True(popup.ActiveInHierarchy);
        // No is selected when the question opens, so a hasty confirm does not quit.
        Assert.Same(popup.Find("panel/btnNo"), UISelection.Selected);
        // Yes leaves the stage, and the question says so.
        Assert.Equal("Are you sure you want to leave this stage?", popup.Find("panel/txtBody")!.GetComponent<UIText>()!.Text);
        // Escape again says no; the screen stays.
        host.Run(Settle);
        Tap(host, Key.Escape);
        Assert.False(popup.ActiveInHierarchy);
        Assert.NotNull(Screen(host));
        host.Run(Settle);
        Tap(host, Key.Escape);
        // Moving the selection works right after the popup opens; only the confirming press below
        // has to wait for Settle.
        Tap(host, Key.Left);
        Assert.Same(popup.Find("panel/btnYes"), UISelection.Selected);
        host.Run(Settle);
        // The long run afterwards gives the change to the title time to finish before the scene is
        // searched.
        Tap(host, Key.Enter, after: 200);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.NotNull(host.Scene.FindObject("uiTitle"));
        Assert.Null(Screen(host));
        Assert.False(UIGame.hasHUD());
        Assert.True(Global.rootRoom == null || Global.rootRoom.IsDestroyed);
    }

    [Fact]
    public void No_pause_during_the_game_over_countdown_or_on_a_result_screen()
    {
        var (host, hud) = PlayKit.Stage(player: true);
        host.Run(20);
        // A game-over frame ahead of the step counter, here by 50, refuses the pause. No steps run
        // between these calls, so only the assigned values decide each result.
        UIGame.gameOverFrame = Common.frameCount + 50;
        hud.btnPause();
        Assert.Null(Screen(host));
        UIGame.gameOverFrame = -99;
        // The second block works the same way on its own: the game-over value is cleared first, so
        // a refusal can only come from this one.
        UIGame.blockPauseFrame = Common.frameCount + 10;
        hud.btnPause();
        Assert.Null(Screen(host));
        UIGame.blockPauseFrame = 0;
        hud.btnPause();
        Assert.NotNull(Screen(host));
        // A second press while it is up opens no second screen.
        hud.btnPause();
        // Collects all pause screens in the scene, as finding one by name would not reveal a
        // second.
        var screens = new List<uiCharInventory>();
        host.Scene.FindAll(screens);
        Assert.Single(screens);
    }

    [Fact]
    public void In_co_op_the_world_goes_on_and_the_local_fighters_stand_paused()
    {
        var (host, hud) = PlayKit.Stage(player: true);
        host.Run(20);
        // Set once the stage is up, so the stage is built as for single play and just the pause
        // meets the co-op flag.
        Global.isMulti = true;
        var p = Player.plrLocal[0]!;
        hud.btnPause();
        // The fighter changes state within the call, before any step has run.
        Assert.Equal(GameObj.ST_PLAYERPAUSED, p.state);
        Assert.Equal(1f, GameTime.TimeScale);
        int before = Common.frameCount;
        host.Run(3);
        Assert.True(Common.frameCount > before);
        Global.isMulti = false;
    }
}

public class PopupTests
{
    /// <summary>
    /// Looked up at each use, so it follows the HUD of the stage that is up at that moment.
    /// </summary>
    static SceneObject Ui => UIGame.instance!.Layout!;

    [Theory]
    [InlineData(1, 2, true)]
    [InlineData(1, 6, false)]
    [InlineData(4, 6, true)]
    [InlineData(6, 6, true)]
    [InlineData(2, 9, false)]
    public void A_level_up_shows_the_new_levels_skill_on_the_panel_of_player_1s_input(int c, int lv, bool shown)
    {
        PlayKit.Stage(player: true);
        // showLevelUp is given only the character and takes the new level from here, so the level
        // has to be set first.
        Global.charLv[c] = lv;
        UIGame.showLevelUp(c);
        var popup = Ui.Find(UIGame.LevelUpPopup)!;
        Assert.Equal(shown, popup.ActiveSelf);
        // A level that brings no skill leaves the popup closed, as for character 1 at level 6, and
        // there is no panel to check.
        if (!shown) return;
        var panel = popup.Find(UIGame.PanelKeyboard)!;
        Assert.True(panel.ActiveSelf);
        Assert.False(popup.Find(UIGame.PanelController)!.ActiveSelf);
        Assert.True(panel.Find("skill" + lv)!.ActiveSelf);
        // Together with the line above, this proves that the new level's skill is the only one
        // showing on the panel.
        Assert.Single(panel.Children, ch => ch.ActiveSelf);
        Assert.Equal(UIGame.skillName(Global.getCharName(c), lv), popup.Find("txtSkillName")!.GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void Player_1s_key_hints_of_skill_y_and_super_follow_the_level()
    {
        PlayKit.Stage(player: true);
        Global.charLv[1] = 2;
        UIGame.showLevelUp(1);
        var bar = Ui.Find(UIGame.PortraitBar + "/char0")!;
        // Level 2 is enough for the Y hint but not yet for the super.
        Assert.True(bar.Find("btnY")!.ActiveSelf);
        Assert.False(bar.Find("btnSuper")!.ActiveSelf);
    }

    [Theory]
    [InlineData("sword3", true)]
    [InlineData("ring2", false)]
    public void The_found_item_shows_its_picture_as_a_weapon_or_as_armour_and_rings(string itemID, bool weapon)
    {
        PlayKit.Stage(player: true);
        UIGame.showAddItem(new Item(itemID));
        var popup = Ui.Find(UIGame.ItemPopup)!;
        Assert.True(popup.ActiveSelf);
        var w = popup.Find("panel/itemWeapon")!;
        var a = popup.Find("panel/itemArmor")!;
        Assert.Equal(weapon, w.ActiveSelf);
        Assert.Equal(!weapon, a.ActiveSelf);
        // Both pictures are given the item's sprite and only their active flags differ, so this
        // holds for the ring too, where the weapon picture is hidden.
        Assert.Equal(itemID, w.GetComponent<UIImage>()!.Sprite!.Name);
        Assert.Same(w.GetComponent<UIImage>()!.Sprite, a.GetComponent<UIImage>()!.Sprite);
    }
}

public class StageServiceTests
{
    [Theory]
    [InlineData(1, "bgm1", "bgmboss1")]
    [InlineData(2, "bgm2", "bgmboss1")]
    [InlineData(10, "bgm10", "bgmboss2")]
    [InlineData(22, "bgm22", "bgmboss1")]
    [InlineData(101, "bgmSiege", "bgmboss1")]
    public void Each_stage_plays_its_track_and_its_boss_track(int stage, string music, string boss)
    {
        // The names follow from the stage number alone, so nothing is booted. Most stages use
        // their own number, while 101 has a named track and 10 has the second boss track.
        Global.stageID = stage;
        Assert.Equal(music, UIGame.StageMusicName());
        Assert.Equal(boss, UIGame.BossMusicName());
    }

    [Theory]
    [InlineData(0, 3600f, 6000f)]
    [InlineData(1, 3600f * 1.4f, 6000f * 1.4f)]
    [InlineData(2, 3600f * 1.6f, 6000f * 1.6f)]
    public void The_next_drop_waits_3600_to_6000_steps_longer_on_harder_play_and_is_never_the_starter_sword(int difficulty, float min, float max)
    {
        var (_, hud) = PlayKit.Stage(player: true);
        Global.diffID = difficulty;
        // The wait and the item are drawn at random, so one draw proves little; 300 make a stray
        // value likely to show.
        for (int i = 0; i < 300; i++)
        {
            hud.shuffleDrop();
            // Difficulty stretches both ends: 1.4 gives 5040 to 8400 steps and 1.6 gives 5760 to
            // 9600. The 0.01 absorbs float rounding.
            Assert.InRange(hud.dropTime, min - 0.01f, max + 0.01f);
            // A draw may leave no drop at all; null differs from the sword and passes.
            Assert.NotEqual("sword0", hud.drop?.itemID);
        }
    }
}

public class HudTextTests
{
    [Theory]
    [InlineData("en", true)]
    [InlineData("ja", true)]
    [InlineData("zh-TW", false)]
    [InlineData("zh-CN", false)]
    public void A_boss_subtitle_reads_from_the_text_table_and_its_spoken_line_hides_for_chinese(string language, bool spoken)
    {
        var (host, hud) = PlayKit.Stage(player: true);
        // Replaced after the stage is up and before the subtitle is shown, which is when the
        // language decides about the spoken line.
        DeviceInfo.languageCode = () => language;
        UIGame.showZodovazeSub("txtSummon0");
        var line = hud.Layout!.Find("uiZodovaze/txtSummon0")!;
        Assert.True(line.ActiveInHierarchy);
        string said = line.Find("txt")!.GetComponent<UIText>()!.Text;
        Assert.Equal(TextDB.Translate("txtSummon0"), said);
        // Guards against a missing table entry, where the label and the lookup could agree on the
        // bare key.
        Assert.NotEqual("txtSummon0", said);
        Assert.Equal(spoken, line.Find("txtJP")!.ActiveInHierarchy);
        Assert.Equal("", hud.Layout.Find("uiZodovaze/txt")!.GetComponent<UIText>()!.Text);
        // Long enough for the line to run out and hide by itself.
        host.Run(260);
        Assert.False(line.ActiveInHierarchy);
    }

    [Fact]
    public void Every_boss_and_mid_boss_title_the_kinds_name_has_a_text_in_the_table()
    {
        TestWorld.Boot();
        // Constants are static fields to reflection, and private ones are wanted as well as public
        // ones.
        const System.Reflection.BindingFlags All = System.Reflection.BindingFlags.Public | System.Reflection.BindingFlags.NonPublic | System.Reflection.BindingFlags.Static;
        var missing = new List<string>();
        foreach (var t in typeof(Corvath.Boot).Assembly.GetTypes())
            foreach (var f in t.GetFields(All))
                if (f.IsLiteral && f.GetRawConstantValue() is string s && (s.StartsWith("BOSS_", StringComparison.Ordinal) || s.StartsWith("MIDBOSS_", StringComparison.Ordinal)) && !TextDB.Has(s))
                    missing.Add(t.Name + "." + f.Name + " = " + s);
        // All gaps are gathered before failing, so one run names each constant without a text.
        // Both prefixes are tested because a mid-boss key does not start with the boss prefix.
        Assert.True(missing.Count == 0, "no text for: " + string.Join(", ", missing));
    }

    [Fact]
    public void Alyssas_mid_boss_title_on_stage_7_is_the_texts_own()
    {
        var host = Corvath.Game.Tests.Actors.FighterWorld.Boot(stage: 7);
        var o = Templates.Spawn("enemyAlyssa", Vector3.Zero, Quaternion.Identity, Corvath.Game.Tests.Actors.FighterWorld.Root)!;
        var p = o.GetComponent<Player>()!;
        // No steps are run here, so the fighter is marked as spawned and initialised by hand
        // before its intro is called.
        p.isSpawned = true;
        p.initFighter();
        Corvath.Actions.EnemyIntros.stAlyssa(p);
        Assert.Equal(TextDB.Translate(Corvath.Actions.EnemyIntros.DarkClanKey), GameObj.midBossName);
        // The comparison with the table alone would pass for any wording; this pins the words
        // themselves.
        Assert.Equal("The Dark Warrior Clan", GameObj.midBossName);
    }
}
