/*
 * Runs the shipped fighters through the whole game loop to check standing, walking, blocking and
 * the removal of a dead enemy. Yard boots the world, enters the stage and returns the host with
 * the first local player. The tests then change injected keys or fighter fields and advance time
 * with host.Run, reading results from the same live objects, so step counts within a test add up.
 */
using Corvath.Actors;
using Corvath.Play;

namespace Corvath.Game.Tests.Actions.Generic;

// The generic states on the test stage with the shipped fighters and clips, the whole loop stepping.
public class StandStageTests
{
    static (HeadlessHost host, Player player) Yard()
    {
        var host = TestWorld.Boot();
        // The injected keys are static, so one left down by another test would move this player.
        Array.Clear(Input.Injected.Keys);
        Assert.True(TitleStart.EnterStage(99, standalone: true));
        // Gives up after 400 steps, so a stage that never makes a player ends in the check below.
        for (int i = 0; i < 400 && (Player.plrLocal[0] == null || UIGame.stateFrame < 40); i++) host.Run(1);
        var p = Player.plrLocal[0];
        Assert.NotNull(p);
        return (host, p!);
    }

    [Fact]
    public void A_player_stands_walks_and_blocks_on_the_test_stage()
    {
        var (host, p) = Yard();
        Assert.Equal(GameObj.ST_STAND, p.state);
        Assert.True(p.isGrounded);
        Assert.Equal("stand", p.getAnimator()!.CurrentClipName);

        float x0 = p.Transform.Position.X;
        Input.Injected.Keys[(int)TobCtrl.Keys0.Right] = true;
        host.Run(30);
        Input.Injected.Keys[(int)TobCtrl.Keys0.Right] = false;
        Assert.Equal(GameObj.ST_STAND, p.state);
        Assert.True(p.Transform.Position.X > x0 + 3, "walked to " + p.Transform.Position.X);
        Assert.Equal("walk", p.getAnimator()!.CurrentClipName);
        host.Run(5);
        Assert.Equal("stand", p.getAnimator()!.CurrentClipName);

        // A blocked hit, as the hit resolution leaves it.
        p.hurtVel = new Vector3(-0.1f, 0, 0);
        p.setState(GameObj.ST_BLOCK);
        // A push of 0.1 recoils for 21 steps: the 21st still blocks, the 22nd stands.
        host.Run(21);
        Assert.Equal(GameObj.ST_BLOCK, p.state);
        Assert.Equal("block", p.getAnimator()!.CurrentClipName);
        host.Run(1);
        Assert.Equal(GameObj.ST_STAND, p.state);
    }

    [Fact]
    public void A_dead_enemy_lies_on_the_test_stage_and_is_gone_after_its_time()
    {
        var (host, _) = Yard();
        var o = Templates.Spawn("enemyBruce", new Vector3(4, 2, 0), Quaternion.Identity, Global.rootRoom);
        Assert.NotNull(o);
        host.Run(2);
        var e = o!.GetComponent<Player>()!;
        e.objDie = null;
        e.hp = 0;
        e.setState(GameObj.ST_DIE);

        host.Run(100);
        Assert.Equal(GameObj.ST_DIE, e.state);
        Assert.Equal("die", e.getAnimator()!.CurrentClipName);
        Assert.True(e.isGrounded);
        // Removed 600 steps after its second step.
        host.Run(501);
        Assert.False(o.IsDestroyed);
        // Dying has run 601 steps here; step 602, which is 2 + 600, removes the enemy.
        host.Run(1);
        Assert.True(o.IsDestroyed);
    }
}
