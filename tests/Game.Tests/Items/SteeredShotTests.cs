/*
 * Steps shots that change course or state in flight: a ball that can be hit back, a homing ball
 * and a ghost bound to a living boss. Hits are staged by calling onHurt or by writing a frame
 * number one ahead, which the weapon meets in the next step. Most tests record the steps on which
 * something changes and compare the whole list, so a change at any other step fails too.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Game.Tests.Online;
using Corvath.Items;

namespace Corvath.Game.Tests.Items;

public class SteeredShotTests
{
    static readonly Vector3 Left = new(0, -90, 0);

    static Weapon WuBall(HeadlessHost host)
    {
        var ball = WeaponKit.Spawn(host, "enemyWuBall", new Vector3(4, 1, 0), Left);
        // The id is set before the steps run; the ball is looked up and its return published under
        // it.
        ball.objectID = "wu1s1";
        ball.teamID = ball.attackTeamID = 2;
        ball.damage = ball.baseDamage = 10;
        host.Run(3);
        return ball;
    }

    [Fact]
    public void A_Wu_ball_hit_back_by_a_local_player_returns_is_published_and_ignores_hits_for_five_steps()
    {
        var host = WeaponKit.Boot();
        var ball = WuBall(host);
        Assert.Same(ball, GameObj.getObject("wu1s1"));
        Assert.Equal(12, ball.volleyDist);

        var player = HitKit.Attacker(host, 10, local: true);
        // The hurt is reported between steps, and one step later the ball is in its returned state
        // with its step count at 0.
        ball.onHurt(player, ball.Transform.Position);
        host.Run(1);

        Assert.Equal(Weapon.wuBallDeflect, ball.state);
        Assert.Equal(0, ball.stateFrame);
        Assert.Equal(0, ball.volleyDist);
        Assert.Contains(("wu1s1", Weapon.wuBallDeflect), Outbox.Actions());

        // The returned ball: its first steps ignore hits; from step 6 a hit ends it.
        for (int step = 1; step <= 5; step++)
        {
            // A fresh hit is staged for each of the five steps, so that each one has something to
            // ignore.
            ball.attackFrame = Common.frameCount + 1;
            host.Run(1);
            Assert.False(ball.hasEnded, "ended on step " + step);
        }
        Assert.Equal(70f, ball.damage);
        Assert.Equal(1, ball.attackTeamID);
        Assert.True(ball.vel.X > 0, "it flies back the way it came");
        ball.attackFrame = Common.frameCount + 1;
        host.Run(1);
        Assert.True(ball.hasEnded);
        Assert.Null(GameObj.getObject("wu1s1"));
    }

    [Fact]
    public void A_Wu_ball_hurt_by_a_remote_player_stays_thrown_here()
    {
        var host = WeaponKit.Boot();
        var ball = WuBall(host);
        // The same blow from a fighter run by another peer must not turn the ball here, so the
        // state stays as thrown.
        var remote = HitKit.Attacker(host, 10);
        remote.isAI = false;
        remote.isOtherPlayer = true;
        ball.onHurt(remote, ball.Transform.Position);
        host.Run(1);
        Assert.Equal(Weapon.wuBall, ball.state);
    }

    [Fact]
    public void A_returned_ball_left_alone_ends_on_its_61st_step()
    {
        var host = WeaponKit.Boot();
        var ball = WuBall(host);
        // Striking a wall returns the ball too, so no player is needed to bring it into this
        // state.
        ball.hitbox!.hitWallFrame = Common.frameCount + 1;
        host.Run(1);
        Assert.Equal(Weapon.wuBallDeflect, ball.state);
        Assert.Equal(61, WeaponKit.StepsToEnd(host, ball, 100));
    }

    [Fact]
    public void A_homing_ball_turns_on_steps_1_to_37_only_and_flies_on_once_its_target_is_gone()
    {
        var host = WeaponKit.Boot();
        var target = HitKit.Actor(host, "target", new Vector3(0, 1, 10), 2);
        var ball = WeaponKit.Spawn(host, "bossBaneBall", new Vector3(0, 1, 0), new Vector3(0, 90, 0));
        ball.teamID = ball.attackTeamID = 1;
        var turns = new List<int>();
        var last = Vector3.Zero;
        for (int step = 1; step <= 60; step++)
        {
            // The target goes just before step 14, after the turns on steps 7 and 13. With turns
            // six steps apart the next would fall on 19, when nothing is left to steer at.
            if (step == 14) target.Object.Destroy();
            host.Run(1);
            // The first step is left out because there is no earlier velocity to compare it with.
            if (step > 1 && Vector3.Distance(ball.vel, last) > 1e-6f) turns.Add(step);
            last = ball.vel;
        }
        Assert.Equal(new[] { 7, 13 }, turns);
    }

    [Fact]
    public void A_ghost_spawned_while_no_boss_lives_is_gone_at_the_end_of_its_first_step()
    {
        var host = WeaponKit.Boot();
        var ghost = WeaponKit.Spawn(host, "bossInfernusGhost", new Vector3(0, 2, 0));
        Assert.Equal(1, WeaponKit.StepsToEnd(host, ghost, 10));
    }

    [Fact]
    public void A_ghost_is_harmless_until_step_108_and_then_blinks_every_ten_steps()
    {
        var host = WeaponKit.Boot();
        var boss = HitKit.Actor(host, "boss", new Vector3(20, 0, 0), 2);
        // A boss in this list is what keeps the ghost alive; without one it ends on its first
        // step.
        GameObj.bossList.Add(boss);
        var ghost = WeaponKit.Spawn(host, "bossInfernusGhost", new Vector3(0, 2, 0));
        ghost.teamID = ghost.attackTeamID = 2;
        ghost.baseDamage = 9;
        var off = new List<int>();
        var on = new List<int>();
        // Starts as on, so the switch-off on step 7 is recorded as a change.
        bool was = true;
        for (int step = 1; step <= 120; step++)
        {
            host.Run(1);
            bool now = ghost.isHitVolumeOn();
            if (was && !now) off.Add(step);
            if (!was && now) on.Add(step);
            was = now;
            // The damage is still 0 here and equals baseDamage once the volume is back on.
            if (step == 99) Assert.Equal(0f, ghost.damage);
        }
        // Read together, the lists give off from 7 to 107, on from 108 to 116, off for step 117
        // alone, and on again from 118.
        Assert.Equal(new[] { 7, 117 }, off);
        Assert.Equal(new[] { 108, 118 }, on);
        Assert.Equal(9f, ghost.damage);
    }
}
