/*
 * Flies single weapons through whole steps of a headless host and checks when they end, how they
 * move and what they leave behind. A spawned weapon is set up in its first step, so a test writes
 * what set-up needs before the first run, and a value that set-up would replace after it. Contacts
 * come either from real colliders on the stage or from a frame stamp that the test writes itself.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Items;
using Corvath.World;

namespace Corvath.Game.Tests.Items;

public class StraightShotTests
{
    /// <summary>
    /// A yaw of 90 degrees turns forward to +X, so a shot spawned with it flies towards growing X.
    /// </summary>
    static readonly Vector3 Right = new(0, 90, 0);
    static readonly Vector3 High = new(0, 20, 0);

    /// <summary>
    /// A life counts the weapon's own steps and the end comes on the step after it: enemyFireBolt
    /// lives 40 steps and ends on step 41. Set-up runs in step 1, so an absolute end 200 steps
    /// later falls on step 201.
    /// </summary>
    [Theory]
    [InlineData("enemyArrow", 101)]         // life 100 when none was set
    [InlineData("enemyFireBolt", 41)]
    [InlineData("charVorirudaBall", 101)]
    [InlineData("enemyFlintBall", 101)]
    [InlineData("petVorirudaBall", 31)]
    [InlineData("mountBeezerBall", 61)]
    [InlineData("bossFrostBall", 61)]
    [InlineData("bossBalorBall", 61)]
    [InlineData("bossEnvoyBall", 61)]
    [InlineData("charPenroseBall", 31)]
    [InlineData("bossEmperorWave", 121)]
    [InlineData("charDavozezBall", 201)]     // absolute ends: the set-up's step + 200 (400)
    [InlineData("charDavozezBallBig", 401)]
    [InlineData("bossSlitherSnake", 201)]
    public void A_shot_that_hits_nothing_ends_with_its_life(string template, int endStep)
    {
        var host = WeaponKit.Boot();
        var w = WeaponKit.Spawn(host, template, High, Right);
        Assert.Equal(endStep, WeaponKit.StepsToEnd(host, w));
        Assert.DoesNotContain(w, Weapon.list);
    }

    [Fact]
    public void An_arrow_falls_along_an_arc_and_points_along_its_path()
    {
        var host = WeaponKit.Boot();
        var w = WeaponKit.Spawn(host, "enemyArrow", High, Right);
        host.Run(10);
        Assert.Equal(10, w.stateFrame);
        // Gravity adds -0.003 per step, so ten steps give -0.03, while the sideways speed stays
        // 0.2 and brings X to about 2.
        Assert.Equal(-0.03f, w.vel.Y, 5);
        Assert.Equal(0.2f, w.vel.X, 5);
        Assert.True(Vector3.Distance(Vector3.Normalize(w.vel), w.Transform.Forward) < 1e-4f);
        Assert.True(w.Transform.Position.Y < High.Y && w.Transform.Position.X > 1.9f);
    }

    [Fact]
    public void An_arrow_that_strikes_a_fighter_hurts_it_and_is_gone_the_step_after()
    {
        var host = WeaponKit.Boot();
        var v = HitKit.Victim(host, "vic", 100, team: 1);
        v.Transform.Position = new Vector3(3, 0, 0);
        var hurt = host.Scene.CreateObject("hurtBox", v.Object);
        hurt.Transform.LocalPosition = new Vector3(0, 1, 0);
        // The box reaches from y = 0 to y = 2 and its near face is at x = 2.7. At 0.2 a step the
        // arrow gets there in about 14 steps, well inside the loop's 40.
        hurt.AddComponent(new BoxCollider { Size = new Vector3(0.6f, 2, 0.6f), IsTrigger = true });
        var arrow = WeaponKit.Spawn(host, "enemyArrow", new Vector3(0, 1, 0), Right);
        arrow.teamID = arrow.attackTeamID = 2;
        arrow.damage = arrow.baseDamage = 10;

        int hitStep = 0, endStep = 0;
        for (int i = 1; i <= 40 && endStep == 0; i++)
        {
            host.Run(1);
            if (hitStep == 0 && v.hp < 100) hitStep = i;
            if (arrow.hasEnded) endStep = i;
        }

        Assert.True(hitStep > 0, "the arrow never reached the fighter");
        Assert.Equal(hitStep + 1, endStep);
        // One hit of 10 only: the arrow is still on the stage for a step after the contact and
        // must not hurt twice.
        Assert.Equal(90f, v.hp);
        Assert.Same(v, arrow.objHurt);
    }

    [Theory]
    [InlineData(true, 3)]
    [InlineData(false, 61)]
    public void A_beezer_ball_leaves_its_blob_at_the_step_after_a_hit_else_at_its_life(bool hitOnStep2, int endStep)
    {
        var host = WeaponKit.Boot();
        var w = WeaponKit.Spawn(host, "mountBeezerBall", High, Right);
        host.Run(2);
        // What the physics pass reports for a hit in step 2.
        if (hitOnStep2) w.attackFrame = Common.frameCount + 1;
        // StepsToEnd counts from its own call, so the two steps already run come off: 3 - 2 = 1
        // with the hit, 61 - 2 = 59 without.
        Assert.Equal(endStep - 2, WeaponKit.StepsToEnd(host, w));
        Assert.Equal(1, WeaponKit.CountOnStage("mountBeezerBlob"));
    }

    [Fact]
    public void A_frost_ball_touching_a_wall_on_step_10_bursts_on_step_11()
    {
        var host = WeaponKit.Boot();
        var w = WeaponKit.Spawn(host, "bossFrostBall", High, Right);
        host.Run(10);
        // The stamp carries the number of the step to come, so the ball finds it in step 11, long
        // before its life would end it on step 61.
        w.hitbox!.hitWallFrame = Common.frameCount + 1;
        host.Run(1);
        Assert.True(w.hasEnded);
        Assert.Equal(11, w.stateFrame);
        Assert.Equal(1, WeaponKit.CountOnStage("fxImpactFrost"));
    }

    [Fact]
    public void A_frost_ball_flying_into_solid_scenery_bursts_there()
    {
        var host = WeaponKit.Boot();
        var wall = host.Scene.CreateObject("wall", Global.rootRoom);
        wall.Transform.Position = new Vector3(4, 1, 0);
        wall.AddComponent(new BoxCollider { Size = new Vector3(1, 4, 4) });
        var w = WeaponKit.Spawn(host, "bossFrostBall", new Vector3(0, 1, 0), Right);

        // The limit of 60 is one short of the ball's own end on step 61, so a ball that flew
        // through the wall gives 0 and fails the range.
        int end = WeaponKit.StepsToEnd(host, w, 60);

        Assert.InRange(end, 2, 60);
        Assert.InRange(w.Transform.Position.X, 2.5f, 3.6f);
        Assert.Equal(1, WeaponKit.CountOnStage("fxImpactFrost"));
    }

    [Fact]
    public void An_envoy_ball_left_of_the_area_turns_right_in_the_same_step_and_stays_above_the_ground()
    {
        var host = WeaponKit.Boot();
        var areaObj = host.Scene.CreateObject("camBound0", Global.rootRoom);
        areaObj.Transform.Position = new Vector3(10, 5, 0);
        areaObj.AddComponent(new BoxCollider { Size = new Vector3(20, 10, 10), IsTrigger = true });
        var area = areaObj.AddComponent<CameraBound>();
        area.captureBounds();
        CameraBound.current = area;
        var ground = host.Scene.CreateObject("ground", Global.rootRoom);
        ground.Transform.Position = new Vector3(10, -0.5f, 0);
        // A box one unit high around y = -0.5 has its top at y = 0. It reaches from x = -10 to 30,
        // so there is ground under the ball even left of the area, which starts at x = 0.
        ground.AddComponent(new BoxCollider { Size = new Vector3(40, 1, 20) });

        var w = WeaponKit.Spawn(host, "bossEnvoyBall", new Vector3(0.1f, 0.1f, 0), new Vector3(0, -90, 0));
        host.Run(1); // set-up aims it left at 0.2 per step
        w.vel = new Vector3(-0.2f, -0.3f, 0);
        host.Run(1);

        // The ball is still outside while its velocity already points right: it moves first and is
        // turned afterwards.
        Assert.True(w.Transform.Position.X < 0);
        Assert.Equal(0.2f, w.vel.X, 5);
        Assert.Equal(0.3f, w.vel.Y, 5); // below the ground point: upward
        Assert.Equal(0f, w.groundPos.Y, 3);
        Assert.Equal(w.groundPos, w.shadow!.Position);
    }

    [Fact]
    public void A_penrose_ball_trails_and_re_arms_every_fifth_step_and_ends_after_step_31()
    {
        var host = WeaponKit.Boot();
        Templates.Register("testTrail", s => s.CreateObject("testTrail"));
        var w = WeaponKit.Spawn(host, "charPenroseBall", High, Right);
        w.objSpawn = new List<string> { "testTrail", "testTrail" };

        var trailSteps = new List<int>();
        var offSteps = new List<int>();
        int trails = 0;
        for (int step = 1; step <= 31; step++)
        {
            host.Run(1);
            int now = WeaponKit.CountOnStage("testTrail");
            // A rise in the count marks a step that dropped a piece; the steps are 1 and then
            // every fifth, up to the one that ends the ball.
            if (now > trails) trailSteps.Add(step);
            trails = now;
            if (!w.isHitVolumeOn()) offSteps.Add(step);
        }

        var expected = new[] { 1, 6, 11, 16, 21, 26, 31 };
        Assert.Equal(expected, trailSteps);
        Assert.Equal(expected, offSteps);
        Assert.True(w.hasEnded);
        // Each piece lies at most a unit to either side of the ball's path.
        foreach (var c in Global.rootRoom!.Children)
            if (c.Name == "testTrail") Assert.InRange(c.Transform.Position.Z, -1.001f, 1.001f);
    }

    [Fact]
    public void A_balor_ball_drops_a_trail_piece_on_odd_steps()
    {
        var host = WeaponKit.Boot();
        WeaponKit.Spawn(host, "bossBalorBall", High, Right);
        host.Run(5);
        // Steps 1, 3 and 5 drop a piece each.
        Assert.Equal(3, WeaponKit.CountOnStage("fxTrailFire"));
    }

    [Fact]
    public void The_second_emperor_ball_fades_through_its_clip_and_leaves_the_weapon_list()
    {
        var host = WeaponKit.Boot();
        var w = WeaponKit.Spawn(host, "bossEmperorBall2", High, Right);
        host.Run(1);
        w.vel = new Vector3(0.1f, 0, 0); // its burst gives it its flight
        host.Run(60);
        Assert.Equal(Weapon.DieClip, w.getAnimator()!.CurrentClipName);
        Assert.Contains(w, Weapon.list);
        var x = w.Transform.Position.X;
        int rest = WeaponKit.StepsToEnd(host, w, 40);
        Assert.InRange(rest, 14, 17); // the 0.3 s clip
        Assert.True(w.Transform.Position.X > x); // still flying meanwhile
        Assert.DoesNotContain(w, Weapon.list);
    }

    [Fact]
    public void A_weapon_in_hit_stop_still_counts_its_steps_and_runs_its_block()
    {
        var host = WeaponKit.Boot();
        var w = WeaponKit.Spawn(host, "enemyArrow", High, Right);
        host.Run(5);
        w.setShake(3);
        host.Run(3);
        Assert.Equal(8, w.stateFrame);
        Assert.Equal(0, w.shakeFrame);
        // All eight steps add gravity, the three in hit stop included.
        Assert.Equal(-0.003f * 8, w.vel.Y, 5);
    }
}
