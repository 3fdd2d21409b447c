/*
 * Checks two enemy kinds by setting their fields by hand, stepping them and reading the result:
 * the tunnel runner's speed, hit settings and chase start, and the shaggy's strikes, return to its
 * spot and removal. KindKit.Pair supplies fighter and target, and AIKit.Steps takes the first step
 * number and how many steps to run. The camera position, checkpoint, current camera area and root
 * room are static, so a test sets the ones it relies on after booting.
 */
using Corvath.Actions;
using Corvath.World;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;

namespace Corvath.Game.Tests.Actions.Enemies;

public class TunnelShaggyTests
{
    /// <summary>
    /// Below 8 ahead it runs at half speed, from 8 to 20 at full speed and beyond that at 1.3
    /// times. Cycle steps 35 to 50 and 85 to 99 stand still. With 7.9 at step 10, one step moves it
    /// 0.1 * 0.5 = 0.05.
    /// </summary>
    [Theory]
    // target ahead in x, step of the 100-step cycle, speed as a share of the walk speed
    [InlineData(9f, 10, 1f)]
    [InlineData(8f, 10, 1f)]
    [InlineData(7.9f, 10, 0.5f)]
    [InlineData(-3f, 10, 0.5f)]    // ahead of its target
    [InlineData(20f, 10, 1f)]
    [InlineData(21f, 10, 1.3f)]
    [InlineData(9f, 34, 1f)]
    [InlineData(9f, 35, 0f)]       // the first pause
    [InlineData(9f, 50, 0f)]
    [InlineData(9f, 51, 1f)]
    [InlineData(9f, 84, 1f)]
    [InlineData(9f, 85, 0f)]       // the second pause, to the cycle's end
    [InlineData(9f, 99, 0f)]
    public void The_tunnel_runner_runs_by_its_distance_to_the_target_and_pauses_twice_a_cycle(float ahead, int phase, float share)
    {
        var host = KindKit.Boot();
        var (p, _) = KindKit.Pair(host, GameObj.ENEMYTUNNEL, new Vector3(0, 0.2f, 0), new Vector3(ahead, 0.2f, 0));
        p.walkSpeed = 0.1f;
        p.spawnPos = new Vector3(0, 1.5f, 0);
        p.state = GameObj.ENEMYTUNNEL;
        // One less than the wanted phase, because the step counts up before it looks. The state is
        // assigned directly, since entering it through setState would start the count at 0.
        p.stateFrame = phase - 1;
        FighterKit.Step(p, KindKit.Now);
        Assert.Equal(0.1f * share, p.Transform.Position.X, 4);
        // It runs at its spawn height, whatever the ground does.
        Assert.Equal(1.5f, p.Transform.Position.Y);
    }

    /// <summary>
    /// Team 0 keeps others from targeting it, while the separate attack team 2 lets its own hits
    /// still count for a side.
    /// </summary>
    [Fact]
    public void The_tunnel_runner_cannot_be_targeted_and_its_hits_cannot_be_blocked()
    {
        var host = KindKit.Boot();
        var (p, _) = KindKit.Pair(host, GameObj.ENEMYTUNNEL, new Vector3(0, 0.2f, 0), new Vector3(9, 0.2f, 0));
        p.setState(GameObj.ENEMYTUNNEL);
        AIKit.Steps(p, 1000, 1);
        Assert.Equal(0, p.teamID);
        Assert.Equal(2, p.attackTeamID);
        Assert.False(p.isBlockable);
        Assert.Equal(100, p.fallDamage);
        Assert.Equal(100, p.invFrameHurt);
        Assert.Equal(0.3f, p.hurtImpact.X);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void The_chase_start_moves_the_checkpoint_and_the_camera_area_only_where_the_stage_has_them(bool stageHasThem)
    {
        var host = KindKit.Boot();
        var first = Corvath.World.CameraBound.current!;
        var root = host.Scene.CreateObject("stage");
        Global.rootRoom = root;
        Corvath.World.CameraBound? chase = null;
        if (stageHasThem)
        {
            var cp = root.CreateChild("checkpoint");
            cp.Transform.Position = new Vector3(12, 0, 3);
            cp.AddComponent<Corvath.World.Checkpoint>();
            chase = FighterKit.Area(host, new Vector3(60, 4, 0), new Vector3(40, 12, 20), 4);
            chase.Object.SetParent(root);
            // Puts the first area back as current, so a change to the chase area can come only
            // from the step under test.
            first.setCurrent();
        }
        // A position no stage object here has, so an untouched checkpoint can be told from a moved
        // one.
        Corvath.World.Checkpoint.checkpointPos = new Vector3(-1, -1, -1);
        var (p, _) = KindKit.Pair(host, GameObj.ENEMYTUNNEL, new Vector3(0, 0.2f, 0), new Vector3(9, 0.2f, 0));
        p.defaultState = GameObj.ENEMYTUNNEL;
        p.setState(GameObj.ENEMYTUNNEL + 3);
        AIKit.Steps(p, 1000, 1);
        // The intro follows in both cases; a missing checkpoint or area does not stop the start.
        Assert.Equal(GameObj.ST_INTRO, p.state);
        Assert.Equal(stageHasThem ? new Vector3(12, 0, 3) : new Vector3(-1, -1, -1), Corvath.World.Checkpoint.checkpointPos);
        Assert.Same(stageHasThem ? chase : first, Corvath.World.CameraBound.current);
    }

    /// <summary>
    /// The target at x -6 and depth 2 is inside the zone, which spans x -9.5 to -3.5. The camera at
    /// x -20 has not passed the shaggy yet, so it is not removed.
    /// </summary>
    static Player Shaggy(HeadlessHost host, out Player t)
    {
        // Facing left, its zone is centred 6.5 in front: x -6.5, within 3 in x and 6 in depth.
        var (p, target) = KindKit.Pair(host, GameObj.ENEMYSHAGGY, new Vector3(0, 0.2f, 0), new Vector3(-6, 0.2f, 2));
        p.Transform.LocalScale = new Vector3(-1, 1.1f, 1);
        p.spawnPos = p.Transform.Position;
        p.defaultState = GameObj.ENEMYSHAGGY;
        FollowCam.camPos = new Vector3(-20, 0, 0);
        t = target;
        return p;
    }

    [Fact]
    public void The_shaggy_strikes_into_its_zone_at_most_once_every_200_steps()
    {
        var host = KindKit.Boot();
        var p = Shaggy(host, out var t);
        var strikes = new List<int>();
        for (int now = 1000; now < 1650; now++)
        {
            // Each strike is over at once here, so it could strike again every step.
            if (p.state != GameObj.ENEMYSHAGGY) p.setState(GameObj.ENEMYSHAGGY);
            FighterKit.Step(p, now);
            if (p.state == GameObj.ST_ATTACK) strikes.Add(now);
        }
        // Strikes are 201 steps apart, because the 200 must have gone by. The wait outlasts the
        // 131-step restart of the kind state, so it cannot be counted in stateFrame.
        Assert.Equal(new[] { 1000, 1201, 1402, 1603 }, strikes);
        Assert.Equal(4, FrameKit.Sent(p).Count(s => s == GameObj.ST_ATTACK));

        // Out of the zone, nothing.
        t.groundPos = new Vector3(-10, 0.2f, 0);
        p.phaseFrame = 0;
        p.setState(GameObj.ENEMYSHAGGY);
        // The wait after the strike at 1603 ends by 1804, so from step 2000 only the zone holds it
        // back: x -10 is 3.5 from the centre, over the limit of 3.
        AIKit.Steps(p, 2000, 100);
        Assert.Equal(GameObj.ENEMYSHAGGY, p.state);
    }

    [Fact]
    public void A_shaggy_just_hurt_shows_its_fall_and_is_put_back_on_its_spot_only_at_step_20()
    {
        var host = KindKit.Boot();
        var p = Shaggy(host, out var t);
        t.groundPos = new Vector3(-20, 0.2f, 0);
        // Both fields say hurt before setState, so the kind state is entered as if straight from a
        // hit. The push to x 1.5 comes afterwards, leaving spawnPos at 0 as the spot to return to.
        p.hurtState = GameObj.ST_HURT;
        p.state = GameObj.ST_HURT;
        p.setState(GameObj.ENEMYSHAGGY);
        p.Transform.Position = new Vector3(1.5f, 0.2f, 0);
        AIKit.Steps(p, 1000, 19);
        Assert.Equal(1.5f, p.Transform.Position.X);
        Assert.Equal("fall", FrameKit.Anim(p).CurrentClip?.Name);
        AIKit.Steps(p, 1019, 1);
        Assert.Equal(0f, p.Transform.Position.X);
    }

    [Fact]
    public void A_shaggy_the_camera_has_passed_is_removed_and_its_kind_state_times_out_at_131()
    {
        var host = KindKit.Boot();
        var p = Shaggy(host, out var t);
        t.groundPos = new Vector3(-20, 0.2f, 0);
        p.setState(GameObj.ENEMYSHAGGY);
        // Runs steps 1000 to 1129. The next one, the 131st, starts the count over at 0.
        AIKit.Steps(p, 1000, 130);
        Assert.Equal(130, p.stateFrame);
        AIKit.Steps(p, 1130, 1);
        Assert.Equal(0, p.stateFrame);

        FollowCam.camPos = new Vector3(0.5f, 0, 0);
        AIKit.Steps(p, 1131, 2);
        // After two steps the removal may be queued or already carried out, and either counts.
        Assert.True(p.Object.IsDestroyPending || p.IsDestroyed);
    }
}
