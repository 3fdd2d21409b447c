/*
 * Checks the loop of a running stage: when the game over and stage clear overlays open, how local
 * players are spawned, and how held buttons turn into step stamps. The tests build a stage through
 * PlayKit or boot a bare world, set static state on UIGame, Common or Global, advance the host
 * with Run and read the statics back. Because that state is static, the world has to be set up
 * first and the values changed only afterwards, before the steps that read them. Time is counted
 * in steps, with Common.frameCount as the clock.
 */
using Corvath.Actors;
using Corvath.Play;

namespace Corvath.Game.Tests.Play;

public class StageLoopTests
{
    /// <summary>
    /// The expected checks fall on stage steps that leave 1 when divided by 20, and count only past
    /// step 300. With nobody there the first is 301; after a loss at 407 the next is 421. With the
    /// delay of 70 the overlay opens near 371 and 491, so the limit of 600 steps is enough.
    /// </summary>
    [Theory]
    [InlineData(-1)]   // nobody there from the start
    [InlineData(407)]  // the only player is gone well after the block
    public void Game_over_opens_70_steps_after_the_first_check_that_finds_nobody_and_never_within_300_of_the_set_up(int loseAt)
    {
        var (host, _) = PlayKit.Stage(player: loseAt >= 0);
        int setUp = PlayKit.SetUpStep;
        int scheduledAt = -1, scheduledFrame = 0;
        for (int i = 0; i < 600 && !uiGameOver.isOpen; i++)
        {
            if (UIGame.stateFrame == loseAt) Player.plrLocal[0]!.Enabled = false;
            host.Run(1);
            // The first step that shows a positive gameOverFrame counts as the moment of
            // scheduling; the test on scheduledAt keeps later steps from overwriting it.
            if (scheduledAt < 0 && UIGame.gameOverFrame > 0)
            {
                scheduledAt = Common.frameCount;
                scheduledFrame = UIGame.stateFrame;
                Assert.Equal(scheduledAt + UIGame.GameOverDelay, UIGame.gameOverFrame);
            }
            // The overlay opens at exactly the scheduled step, not a step before.
            Assert.Equal(scheduledAt >= 0 && Common.frameCount >= UIGame.gameOverFrame, uiGameOver.isOpen);
        }
        Assert.True(uiGameOver.isOpen);
        Assert.True(scheduledAt > setUp + 300, $"scheduled at {scheduledAt}, set up at {setUp}");
        Assert.Equal(1, scheduledFrame % 20);
        // The first check after the loss, or after the block when nobody was ever there.
        int firstCheck = loseAt < 0 ? 301 : 421;
        Assert.Equal(firstCheck, scheduledFrame);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.Same(uiGameOver.instance!.Object, Global.objOverlay);
    }

    /// <summary>
    /// The boss is dead before counting starts, so a delay of 200 opens the overlay on the 200th
    /// step. A delay of 0 still takes one step, because the condition is only looked at while the
    /// host runs.
    /// </summary>
    [Theory]
    [InlineData(200, 200)]
    [InlineData(0, 1)]
    public void Stage_clear_waits_out_the_delay_with_every_boss_dead(int delay, int opensOn)
    {
        var (host, _) = PlayKit.Stage();
        var boss = PlayKit.DeadBoss(host);
        // A music step of 0 is already in the past, which leaves the delay as the thing being
        // measured.
        Common.bossMusicFrame = 0;
        UIGame.stageClearDelay = delay;
        int steps = 0;
        while (!uiStageClear.isOpen && steps < 400)
        {
            host.Run(1);
            steps++;
        }
        Assert.Equal(opensOn, steps);
        Assert.Same(uiStageClear.instance!.Object, Global.objOverlay);
        Assert.True(boss.hp <= 0);
    }

    [Fact]
    public void No_stage_clear_while_a_boss_lives_or_before_the_boss_music()
    {
        var (host, _) = PlayKit.Stage();
        var boss = PlayKit.DeadBoss(host);
        boss.hp = 10;
        Common.bossMusicFrame = 0;
        host.Run(50);
        Assert.False(uiStageClear.isOpen);
        boss.hp = 0;
        // After 30 steps frameCount equals this value and the overlay is still closed; it opens on
        // the next step, so the music step has to be passed, not just reached.
        Common.bossMusicFrame = Common.frameCount + 30;
        host.Run(30);
        Assert.False(uiStageClear.isOpen);
        host.Run(1);
        Assert.True(uiStageClear.isOpen);
    }

    [Fact]
    public void A_stage_started_directly_spawns_player_one_on_the_keyboard_once()
    {
        var (host, hud) = PlayKit.Stage(player: true);
        var p = Player.plrLocal[0];
        Assert.NotNull(p);
        Assert.Equal(TobCtrl.KEYS0, Global.myControl[0]);
        Assert.Equal(TobCtrl.KEYS0, p!.ctrl!.type);
        Assert.Equal("charJulius", p.Name);
        Assert.Same(p, GameObj.getObject(p.objectID));
        Assert.True(p.isSpawned);
        // Ten more steps would let a repeated spawn show up, either in slot 1 or as a second local
        // player in objectMap.
        host.Run(10);
        Assert.Null(Player.plrLocal[1]);
        int fighters = 0;
        foreach (var kv in GameObj.objectMap) if (kv.Value is Player { isPlrLocal: true }) fighters++;
        Assert.Equal(1, fighters);
        // The keyboard keys of player 1's bar.
        var bar = hud.Layout!.Find(UIGame.PortraitBar + "/char0")!;
        Assert.Equal("H", bar.Find("txtKeyX")!.GetComponent<UIText>()!.Text);
        Assert.True(hud.Layout.Find(UIGame.PortraitBar)!.ActiveSelf);
        Assert.False(hud.Layout.Find("btnGame0")!.ActiveSelf);
    }

    [Fact]
    public void Slots_spawn_in_order_one_and_a_half_apart_with_their_names_and_ids()
    {
        var host = TestWorld.Boot();
        host.Run(1); // the record is loaded
        Global.isStandalone = false;
        // The controls decide which slots get a player, so they are set before the HUD and the
        // stage are spawned. Slot 1 gets none and stays empty.
        Global.myControl[0] = TobCtrl.KEYS0;
        Global.myControl[2] = TobCtrl.KEYS1;
        Global.myName = "Ann";
        Global.objUI = Templates.Spawn(UIGame.TemplateName);
        Global.rootRoom = Templates.Spawn(uiFade.StageTemplateName(PlayKit.TestStage));
        host.Run(1);
        var one = Player.plrLocal[0]!;
        var three = Player.plrLocal[2]!;
        Assert.Null(Player.plrLocal[1]);
        var spawn = Global.rootRoom!.Find("spawnPos")!.Transform.Position;
        Assert.Equal(spawn.X, one.Transform.Position.X, 3);
        // The offset follows the slot index, not the number of players: 2 x 1.5 = 3, so the empty
        // slot keeps its place.
        Assert.Equal(spawn.X + 3f, three.Transform.Position.X, 3);
        Assert.Equal("Ann", one.nickName);
        Assert.Equal("Ann3", three.nickName);
        Assert.Equal("_2", three.objectID);
        Assert.Equal(TobCtrl.KEYS1, three.ctrl!.type);
        Assert.Equal(2, three.ctrl.controllerID);
    }

    /// <summary>
    /// Each expected stamp is one more than the step passed in: A was last held in 101 and gives
    /// 102, B was first held in 100 and gives 101, and its release in 102 gives 103. The call for
    /// 103 adds nothing, since a release is stamped only where the hold ends.
    /// </summary>
    [Fact]
    public void Held_buttons_become_stamps_and_B_marks_its_start_and_release()
    {
        TestWorld.Boot();
        UIGame.isPressA = true;
        UIGame.isPressB = true;
        UIGame.StampButtons(100);
        UIGame.StampButtons(101);
        UIGame.isPressA = UIGame.isPressB = false;
        UIGame.StampButtons(102);
        UIGame.StampButtons(103);
        Assert.Equal(102, UIGame.btnAFrame);
        Assert.Equal(102, UIGame.btnBFrame);
        Assert.Equal(101, UIGame.btnBStart);
        Assert.Equal(103, UIGame.btnBrelease);
        Assert.Equal(-10, UIGame.btnXFrame);
    }
}
