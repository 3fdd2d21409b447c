/*
 * Calls the steps of an enemy's approach in ApproachBlocks one by one and checks the chosen point,
 * the random draws, the velocity and the returned result. The steps share p.targetPos: point
 * methods write it, the ground and sight checks replace it when it fails, and the walks and the
 * leap head for it, so many tests set it by hand. Each test boots its own world and gets its enemy
 * from Fighter.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;

namespace Corvath.Game.Tests.Actions.Enemies;

/// <summary>
/// Draw order is part of what is tested. In the log "f" marks a real number and "i" a whole one,
/// followed by the range, so "i4" gives 0 to 3.
/// </summary>
public class ApproachBlockTests
{
    /// <summary>
    /// targetObj and groundPos are filled in here because the blocks are called directly, without
    /// the steps that would run before them in play.
    /// </summary>
    static Player Fighter(HeadlessHost host, Vector3 at, Player target)
    {
        var p = AIKit.Enemy(host, at);
        p.targetObj = target;
        p.groundPos = at;
        return p;
    }

    [Theory]
    [InlineData(3f, false, new[] { "f12", "i100", "i100" })]   // near in x: the flank and the pursuer are tried
    [InlineData(3f, true, new[] { "f12", "i100" })]            // target down: no pursuer draw
    [InlineData(8f, false, new[] { "f12", "i100" })]           // too far in x to flank
    public void The_stalk_point_draws_its_depth_then_the_flank_then_the_pursuer(float apart, bool targetDown, string[] expected)
    {
        var host = TestWorld.Boot();
        FighterKit.Ground(host);
        var target = AIKit.Foe(host, new Vector3(0, 0.2f, 0));
        if (targetDown) target.state = GameObj.ST_FALL;
        var p = Fighter(host, new Vector3(apart, 0.2f, 0), target);
        var draws = AIKit.RecordDraws(p);

        // The depth is the "f12" draw shifted by 6, which gives -6 to 6. The distance behind the
        // target leaves no entry in the log.
        ApproachBlocks.StalkPoint(p, target, 4, 5, 6);
        // Kept now, because the two calls that follow may move targetPos.
        var stalk = p.targetPos;
        // The last two rows expect the same log for different reasons: with the target down the
        // "i100" is the flank's, and at 8 apart it is the pursuer's.
        ApproachBlocks.Flank(p, target, 4);
        bool pursued = ApproachBlocks.StalkPursuer(p, target, 1, 5, 10, 2);

        // A pursuer draws its depth last, a whole 0 to 3.
        var want = expected.ToList();
        if (pursued) want.Add("i4");
        Assert.Equal(want, draws);
        // Behind the target as the fighter faces (right): x = t.x - (4 + GRnd(5)), depth within 6.
        Assert.InRange(stalk.X, -8f, -4f);
        Assert.InRange(stalk.Z, -6f, 6f);
        Assert.Equal(0.2f, stalk.Y);
    }

    [Fact]
    public void A_failed_ground_check_draws_the_angle_then_the_radius_and_the_staged_radius_draws_twice_off_the_siege()
    {
        // Stage 1 ends 4 to 6.5 away, which fits 4 plus the last draw of "f2.5"; stage 101 ends 5
        // to 9 away, which fits 5 plus "f4".
        foreach (var (stage, perTry) in new[] { (1, new[] { "f6.2", "f4", "f2.5" }), (101, new[] { "f6.2", "f4" }) })
        {
            var host = TestWorld.Boot();
            ActorKit.Stage(host, stage);
            // No ground anywhere: every check fails and the 30th retry point stays.
            var target = AIKit.Foe(host, new Vector3(0, 0.2f, 0));
            var p = Fighter(host, new Vector3(3, 0.2f, 0), target);
            p.targetPos = new Vector3(-5, 0.2f, 0);
            var draws = AIKit.RecordDraws(p);
            Assert.False(ApproachBlocks.GroundCheck(p, 3, Roll.Staged(5), keepAngle: true));
            // The log must hold exactly 30 tries: 90 draws in stage 1 and 60 in stage 101.
            Assert.Equal(Enumerable.Repeat(perTry, 30).SelectMany(d => d), draws);
            // The offset is taken from the fighter, not from the target, since the retry points
            // lie round the fighter.
            var d = p.targetPos - p.Transform.Position;
            float r = MathF.Sqrt(d.X * d.X + d.Z * d.Z);
            if (stage == 1) Assert.InRange(r, 4f, 6.5f);
            else Assert.InRange(r, 5f, 9f);
            // The last retry's angle is kept.
            Assert.Equal(r * MathF.Sin(p.angle), d.X, 3);
            // Sine goes with x and cosine with z, so an angle of 0 points along the depth axis.
            Assert.Equal(r * MathF.Cos(p.angle), d.Z, 3);
        }
    }

    [Fact]
    public void A_target_out_of_sight_still_gets_a_point_round_the_midpoint()
    {
        var host = TestWorld.Boot();
        FighterKit.Ground(host);
        // A wall between fighter and target hides every point behind it.
        FighterKit.Solid(host, "wall", new Vector3(5, 2, 0), new Vector3(0.5f, 4, 30));
        var target = AIKit.Foe(host, new Vector3(10, 0.2f, 0));
        var p = Fighter(host, new Vector3(0, 0.2f, 0), target);
        // The first point lies behind the wall, so it fails and a retry is needed.
        p.targetPos = new Vector3(12, 0.2f, 0);
        var draws = AIKit.RecordDraws(p);

        bool passed = ApproachBlocks.SightCheck(p, target);

        // Retries lie 4 sin, 3 cos round the midpoint (5, 0.2, 0); one in front of the wall passes.
        Assert.True(passed);
        var d = p.targetPos - new Vector3(5, 0.2f, 0);
        // Dividing by the half axes 4 and 3 turns the ellipse into a unit circle. The first point
        // would give (7 / 4)² = 3.06, so this also proves that a retry was used.
        Assert.Equal(1f, (d.X / 4) * (d.X / 4) + (d.Z / 3) * (d.Z / 3), 3);
        Assert.True(p.targetPos.X < 5);
        // The number of retries depends on how many points the wall hides, so only the pairs are
        // checked: an angle, then a whole number.
        Assert.Equal(0, draws.Count % 2);
        for (int i = 0; i < draws.Count; i += 2) Assert.Equal(new[] { "f6.2", "i4" }, draws.Skip(i).Take(2));
    }

    [Fact]
    public void The_stepping_walk_aims_every_5_steps_and_glides_in_between()
    {
        var host = TestWorld.Boot();
        FighterKit.Ground(host);
        var target = AIKit.Foe(host, new Vector3(20, 0.2f, 0));
        var p = Fighter(host, new Vector3(0, 0.2f, 0), target);
        p.walkSpeed = 0.1f;
        p.targetPos = new Vector3(10, 0.2f, 0);
        var velocities = new List<Vector3>();
        for (int frame = 1; frame <= 10; frame++)
        {
            // The walk reads its rhythm from stateFrame, which is set by hand here. It aims at
            // frames 1 and 6, stored at indexes 0 and 5.
            p.stateFrame = frame;
            if (frame == 3) p.targetPos = new Vector3(10, 0.2f, 5);   // a new point between re-aims is not aimed at yet
            Assert.Equal(Walked.Moved, ApproachBlocks.SteppingWalk(p, target));
            velocities.Add(p.vel);
        }
        for (int i = 1; i < 5; i++) Assert.Equal(velocities[0], velocities[i]);
        // Frame 6 is the first to aim at the point set in frame 3. With 10 to go in x and 5 in
        // depth, about 0.045 of the 0.1 speed goes into z.
        Assert.True(velocities[5].Z > 0.01f, "aimed again at step 6");
        Assert.Equal(new Vector3(0.1f, 0, 0), velocities[0]);
        Assert.Equal(1f, FrameKit.Anim(p).Speed);

        // Standing on the walk point ends the walk: the result is Near and the clip is halted at
        // speed 0.
        p.targetPos = p.Transform.Position;
        Assert.Equal(Walked.Near, ApproachBlocks.SteppingWalk(p, target));
        Assert.Equal(0f, FrameKit.Anim(p).Speed);
    }

    [Theory]
    [InlineData(3f, true, "walkB")]    // the rat: "walkB" toward a target deeper than 1.5
    [InlineData(0f, true, "walk")]
    [InlineData(3f, false, "walk")]    // the ember the other way round
    [InlineData(0f, false, "walkB")]
    public void The_ground_walk_picks_its_clip_by_the_targets_depth(float depth, bool walkBWhenDeep, string clip)
    {
        var host = TestWorld.Boot();
        FighterKit.Ground(host);
        var target = AIKit.Foe(host, new Vector3(6, 0.2f, depth));
        var p = Fighter(host, new Vector3(0, 0.2f, 0), target);
        foreach (var name in new[] { "walk", "walkB" })
            FrameKit.Anim(p).AddClip(new AnimationClip(name, new[] { new AnimFrame(null, 0.1f) }, loop: true));
        p.walkSpeed = 0.1f;
        p.targetPos = new Vector3(5, 0.2f, 0);
        // The clip depends on this offset to the target and not on the walk point, whose depth is
        // 0 in all four rows.
        var lo = p.localOffset(target.Transform.Position);
        Assert.Equal(Walked.Moved, ApproachBlocks.GroundWalk(p, lo, walkBWhenDeep: walkBWhenDeep));
        Assert.Equal(clip, FrameKit.Anim(p).CurrentClipName);
    }

    [Theory]
    [InlineData(1.5f, Walked.Dropped)]   // a step down of more than 1 already drops
    [InlineData(0.8f, Walked.Moved)]
    public void The_stalking_walk_drops_at_a_step_down_of_more_than_1(float stepDown, Walked expected)
    {
        var host = TestWorld.Boot();
        // The top of this floor lies at -stepDown, so 1.5 puts it 1.5 below the level the fighter
        // starts from.
        FighterKit.Solid(host, "low", new Vector3(0, -0.5f - stepDown, 0), new Vector3(60, 1, 20));
        var target = AIKit.Foe(host, new Vector3(8, 0.2f, 0));
        var p = Fighter(host, new Vector3(0, 0.2f, 0), target);
        p.targetPos = new Vector3(5, 0.2f, 0);
        Assert.Equal(expected, ApproachBlocks.StalkingWalk(p, target));
        // Result and state must agree: the fighter is in AI_DROP exactly when the walk reports
        // Dropped.
        Assert.Equal(expected == Walked.Dropped, p.state == GameObj.AI_DROP);
    }

    [Theory]
    [InlineData(3f, true)]
    [InlineData(6f, false)]
    public void A_kind_with_a_pursuit_distance_pursues_a_near_target_even_down_and_over_the_limit(float apart, bool pursues)
    {
        var host = TestWorld.Boot();
        FighterKit.Ground(host);
        var target = AIKit.Foe(host, new Vector3(0, 0.2f, 0));
        target.state = GameObj.ST_FALL;
        // The target is down and its slots are full, so only the distance rule can still let the
        // fighter pursue.
        target.persueCount = target.maxPersue;
        var p = Fighter(host, new Vector3(apart, 0.2f, 0), target);
        var draws = AIKit.RecordDraws(p);
        // RingPoint draws the angle, then the radius, and returns the angle so that Pursuer can
        // place its point in the same direction.
        float angle = ApproachBlocks.RingPoint(p, target, 2f, Roll.Real(3f, 4));
        // The distance of 4 lies between the two rows, 3 and 6. Side stretches the pursuit point
        // in x only: 3 * sin in x against 1 * cos in depth, measured from the target at 0.
        Assert.Equal(pursues, ApproachBlocks.Pursuer(p, target, angle, new PursuerRule(40, Distance: 4, Side: 3)));
        Assert.Equal(new[] { "f2", "f3" }, draws);   // no pursuer draw for a target on the ground
        if (pursues)
        {
            Assert.Equal(target.maxPersue + 1, target.persueCount);
            Assert.Equal(3 * MathF.Sin(angle), p.targetPos.X, 4);
            Assert.Equal(MathF.Cos(angle), p.targetPos.Z, 4);
        }
    }

    [Fact]
    public void Jumps_take_the_facing_and_a_leap_reaches_the_walk_point_in_60_steps()
    {
        var host = TestWorld.Boot();
        Corvath.Game.Tests.Online.Outbox.Listen();
        FighterKit.Ground(host);
        var target = AIKit.Foe(host, new Vector3(0, 0.2f, 0));
        var p = Fighter(host, new Vector3(3, 0.2f, 1), target);
        p.Transform.LocalScale = new Vector3(-1, 1.1f, 1);
        ApproachBlocks.Jump(p, GameObj.AI_JUMP, 0.1f, 0.2f, 0.05f);
        // Facing left flips only the x part: 0.1 becomes -0.1, while height and depth stay as
        // given.
        Assert.Equal(new Vector3(-0.1f, 0.2f, 0.05f), p.vel);
        Assert.Equal(0f, p.gravY);
        Assert.Equal(GameObj.AI_JUMP, FrameKit.Sent(p)[^1]);

        p.targetPos = new Vector3(-3, 0.2f, 4);
        ApproachBlocks.LeapTo(p, GameObj.ST_JUMP, 0.25f, -0.02f);
        // The way from (3, 1) to (-3, 4) in x and z is -6 and 3, so each step covers -0.1 and
        // 0.05. It is measured in world space, so the facing does not flip it, and the upward
        // speed is the 0.25 passed in.
        Assert.Equal(new Vector3(-6 / 60f, 0.25f, 3 / 60f), p.vel);
        Assert.Equal(-0.02f, p.gravY);
    }
}
