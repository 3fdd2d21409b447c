using Corvath.Actors;
using Corvath.Play;
using Corvath.Tools;
using Corvath.Game.Tests.Play;
using Corvath.World;

namespace Corvath.Game.Tests.Tools;

// The whole loop with nobody's hand on it: the test stage with a small fight and a boss, player 1 driven
// by the input bot through the keyboard with its real hit points, from the title's fade to the stage-clear
// screen and back.
public class BotRunTests
{
    [Fact]
    public void The_bot_clears_the_test_stage_and_the_run_comes_back_round()
    {
        var host = TestWorld.Boot();
        var bot = InputBot.Start(host.Scene, PlayKit.TestStage);
        Assert.True(TitleStart.EnterStage(PlayKit.TestStage, standalone: true));
        Player? boss = null;
        int clearedAt = -1;
        for (int i = 0; i < 9000 && clearedAt < 0; i++)
        {
            host.Run(1);
            var p = Player.plrLocal[0];
            if (p != null && boss == null)
            {
                var group = Global.rootRoom!.Find("enemies")!;
                boss = Templates.Spawn("enemyBruce", new Vector3(4, 0, 0), Quaternion.Identity, group)!.GetComponent<Player>();
                Templates.Spawn("enemyBruce", new Vector3(7, 0, 1), Quaternion.Identity, group);
            }
            // The test stage has no boss of its own: one of the fighters takes the part once it is set up.
            if (boss != null && !boss.isBoss && boss.isSetUpDone && boss.hp > 0) boss.setBoss("Bruce");
            if (uiStageClear.isOpen) clearedAt = Common.frameCount;
        }
        Assert.True(clearedAt > 0, $"no clear; boss hp {boss?.hp}, player at {Player.plrLocal[0]?.Transform.Position}");
        Assert.NotNull(boss);
        Assert.True(boss!.hp <= 0);
        Assert.Empty(GameObj.bossList);
        Assert.True(Global.timeUsed > 1);
        Assert.InRange(bot.continues, 0, 5);

        // The screen hands over to the title, and the bot starts the stage again from there.
        for (int i = 0; i < 1200 && !(UIGame.hasHUD() && Player.plrLocal[0] != null && !uiStageClear.isOpen); i++) host.Run(1);
        Assert.Equal(1, bot.clears);
        Assert.True(UIGame.hasHUD());
        Assert.NotNull(Player.plrLocal[0]);
    }

    // A foe that stands still where the bot's blows could miss it: just behind the fighter's front, or on
    // another depth. The bot must line up and strike rather than tap A at the air and stay put.
    [Theory]
    [InlineData(-0.15f, 0f)]
    [InlineData(0.8f, 1.5f)]
    [InlineData(0.8f, -1.5f)]
    public void The_bot_lines_up_with_a_foe_its_blows_would_miss_and_strikes_it(float dx, float dz)
    {
        var host = TestWorld.Boot();
        InputBot.Start(host.Scene, PlayKit.TestStage);
        Assert.True(TitleStart.EnterStage(PlayKit.TestStage, standalone: true));
        Player? foe = null;
        float hp = 0;
        int longestAttack = 0;
        for (int i = 0; i < 1500 && (foe == null || foe.hp >= hp); i++)
        {
            host.Run(1);
            var p = Player.plrLocal[0];
            if (p == null || !p.isSetUpDone) continue;
            if (foe == null)
            {
                p.Transform.LocalScale = new Vector3(p.scale, p.scale * 1.1f, p.scale);
                var at = p.Transform.Position;
                foe = Templates.Spawn("enemyBruce", new Vector3(at.X + dx, at.Y, at.Z + dz), Quaternion.Identity,
                    Global.rootRoom!.Find("enemies"))!.GetComponent<Player>();
                continue;
            }
            // Held still (a state without a script) until the first blow lands.
            if (!foe.isSetUpDone) continue;
            if (hp == 0) hp = foe.hp;
            if (foe.hp >= hp) foe.state = 0;
            if (p.state == GameObj.ST_ATTACK) longestAttack = Math.Max(longestAttack, p.stateFrame);
        }
        Assert.NotNull(foe);
        Assert.True(foe!.hp < hp, $"never struck; player at {Player.plrLocal[0]?.Transform.Position}, foe at {foe.Transform.Position}, longest attack {longestAttack}");
    }

    // A grab waits at its knee for A. Holding a foe whose hit points the grab itself has taken to 0, the bot has no
    // target, and must still press on rather than stand holding it for ever.
    [Fact]
    public void The_bot_presses_on_through_a_grab_of_a_foe_already_beaten()
    {
        var host = TestWorld.Boot();
        InputBot.Start(host.Scene, PlayKit.TestStage);
        Assert.True(TitleStart.EnterStage(PlayKit.TestStage, standalone: true));
        Player? p = null, foe = null;
        for (int i = 0; i < 300 && (foe == null || !foe.isSetUpDone); i++)
        {
            host.Run(1);
            p = Player.plrLocal[0];
            if (p == null || !p.isSetUpDone || foe != null) continue;
            var at = p.Transform.Position;
            foe = Templates.Spawn("enemyBruce", new Vector3(at.X + 0.8f, at.Y, at.Z), Quaternion.Identity, Global.rootRoom!.Find("enemies"))!.GetComponent<Player>();
        }
        Assert.NotNull(foe);
        p!.grabAnim = "grab";
        foe!.onGrabbed(p);
        Assert.Equal(GameObj.ST_GRAB, p.state);
        foe.hp = 0;
        int held = 0;
        for (; held < 500 && p.state == GameObj.ST_GRAB; held++) host.Run(1);
        Assert.NotEqual(GameObj.ST_GRAB, p.state);
        Assert.True(held < 200, "held for " + held + " steps");
    }

    // Out of continues at a game over: a restart at a checkpoint gives nothing back, so the bot come in as a
    // player quits to the world map, which tops them up, and comes back into the stage it left (not the one it
    // started on) from its start. Before a first clear the quit would lead to the title, which gives nothing:
    // it restarts at the checkpoint.
    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void With_no_continue_left_at_a_checkpoint_it_quits_to_the_world_map_for_more_once_stage_1_is_cleared(bool clearedStageOne)
    {
        var host = TestWorld.Boot();
        host.Run(1);
        int c = Global.getCharNo(Global.myCharID[0]);
        if (clearedStageOne) Global.bestTime[c, 1, 0] = 400;
        var bot = InputBot.Start(host.Scene, 1);
        bot.standalone = false;
        Assert.True(InputBot.EnterAsPlayer(PlayKit.TestStage));
        for (int i = 0; i < 600 && Player.plrLocal[0] == null; i++) host.Run(1);
        var first = Player.plrLocal[0]!;
        Checkpoint.checkpointPos = first.Transform.Position + new Vector3(3, 0, 0);
        Global.addMyContinues(-Global.myContinue);
        first.hp = 0;
        for (int i = 0; i < 400 && !uiGameOver.isOpen; i++) host.Run(1);
        Assert.True(uiGameOver.isOpen);
        for (int i = 0; i < 1500 && (Player.plrLocal[0] == null || ReferenceEquals(Player.plrLocal[0], first) || Player.plrLocal[0]!.IsDestroyed); i++) host.Run(1);
        var back = Player.plrLocal[0];
        Assert.True(back != null && !ReferenceEquals(back, first), "no fighter came back");
        Assert.Equal("stage" + PlayKit.TestStage, Global.rootRoom!.Name);
        Assert.Equal(1, bot.continues);
        if (clearedStageOne)
        {
            Assert.Equal(uiWorldMap.ContinueRefill, Global.myContinue);
            Assert.Equal(Vector3.Zero, Checkpoint.checkpointPos);
        }
        else
        {
            Assert.Equal(0, Global.myContinue);
            Assert.NotEqual(Vector3.Zero, Checkpoint.checkpointPos);
        }
    }
}
