/*
 * Checks how the bouncer and the no-face plan their walk, choose attacks and leave their special
 * states. Fighters are built from their templates by KindKit and placed at a set offset from a
 * foe, then either stepped or made to decide. Choices that hang on chance are repeated through
 * KindKit.Rate and compared as percentages, while recorded draws pin the order in which a plan
 * uses the fighter's random numbers. What is sent to other peers is checked too, since some
 * changes of state must stay local.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using static Corvath.Actors.GameObj;

namespace Corvath.Game.Tests.Actions.Enemies;

public class BouncerNoFaceTests
{
    [Theory]
    // template, its pursuers on the target: the draws of a re-plan on the fighter's own cursor
    [InlineData("enemyBouncer", 0, new[] { "i6", "f2", "f3", "i100" })]
    [InlineData("enemyBouncer", 2, new[] { "i6", "f2", "f3" })]
    [InlineData("enemyNoFace", 0, new[] { "i6", "f2", "f4", "i100" })]
    [InlineData("enemyNoFace", 3, new[] { "i6", "f2", "f4" })]
    public void A_replan_draws_the_delay_the_ring_and_the_pursuer(string template, int pursuers, string[] expected)
    {
        var (_, p, foe) = KindKit.RealPair(template, new Vector3(-9, 0.2f, 0), new Vector3(-1, 0.2f, 0));
        Assert.Equal(expected, KindKit.ReplanDraws(p, foe, pursuers));
    }

    [Fact]
    public void A_bouncer_in_a_wall_draws_its_point_again_round_the_midpoint_with_an_unused_draw()
    {
        var (_, p, foe) = KindKit.RealPair("enemyBouncer", new Vector3(-10, 0.2f, 0), new Vector3(-5.5f, 0.2f, 0));
        // With two pursuers already there, the re-plan makes no i100 draw, so its first three
        // draws are the delay and the ring point and all that follow are retries.
        foe.persueCount = 2;
        foe.invFrame = int.MaxValue;
        // Its ring points lie 5 to 8 left of the target: some in the wall.
        int retried = 0;
        // Rate serves only to repeat the trial here; its result is dropped. Position and state are
        // set back each time so that every trial starts with a fresh re-plan.
        KindKit.Rate(p, () =>
        {
            p.Transform.Position = new Vector3(-10, 0.2f, 0);
            p.setState(ENEMYBOUNCER);
            var draws = AIKit.RecordDraws(p);
            FighterKit.Step(p, KindKit.Now);
            var rest = draws.Skip(3).ToList();
            for (int i = 0; i < rest.Count; i++) Assert.Equal(i % 2 == 0 ? "f6.2" : "i4", rest[i]);
            if (rest.Count > 0) retried++;
            // A point still in the wall is accepted only once at least 60 retry draws, 30 pairs,
            // have been spent. The probe is one unit above the point.
            Assert.False(Common.inWall(p.targetPos + Vector3.UnitY) && rest.Count < 60, "left in the wall at " + p.targetPos);
            return true;
        }, 60);
        // Without at least one retry the checks on the retry draws would have passed on empty
        // lists.
        Assert.True(retried > 0);
    }

    [Fact]
    public void A_bouncer_pursuer_sprints_at_three_times_its_pace_fading_by_a_tenth_a_step_to_a_fifth()
    {
        var (_, p, foe) = KindKit.RealPair("enemyBouncer", new Vector3(-8.5f, 0.2f, 0), new Vector3(-5, 0.2f, 0));
        foe.invFrame = int.MaxValue;
        // A known pace fixes the numbers: three times 0.12 is 0.36, and the first tenth off leaves
        // 0.324.
        p.defaultWalkSpeed = 0.12f;
        FighterKit.Step(p, KindKit.Now);
        Assert.Equal(1, foe.persueCount);
        // The first step's walk already took its tenth.
        Assert.Equal(0.36f * 0.9f, p.walkSpeed, 4);
        float last = p.walkSpeed;
        for (int i = 1; i < 12; i++)
        {
            // The walk point is put far off again before each step so that the bouncer keeps
            // walking. From 0.324 the pace falls to 0.2916, 0.2624, 0.2362, 0.2126 and 0.1913,
            // where it stays because it is no longer above 0.2.
            p.targetPos = new Vector3(-8.5f, 0.2f, -9);
            FighterKit.Step(p, KindKit.Now + i);
            Assert.Equal(last > 0.2f ? last * 0.9f : last, p.walkSpeed, 5);
            last = p.walkSpeed;
        }
        Assert.True(last <= 0.2f && last > 0.18f);
    }

    [Theory]
    // template, lx, ly, lz, aggression: its move and how often (%)
    [InlineData("enemyBouncer", 3f, 2.5f, 0f, 0f, ST_ATTACK, 80)]          // a foe jumping over it, whatever its temper
    [InlineData("enemyBouncer", 4.4f, 2.5f, 0f, 0f, ENEMYBOUNCER, 100)]    // beyond 4.2
    [InlineData("enemyBouncer", 3f, 1.5f, 0f, 0f, ENEMYBOUNCER, 100)]      // not high enough
    [InlineData("enemyBouncer", 3f, 3.5f, 0f, 3f, ENEMYBOUNCER, 100)]      // out of reach (3.5 is 3.2 in its own frame)
    [InlineData("enemyBouncer", 3f, 0f, 0f, 1f, ST_ATTACK, 50)]
    [InlineData("enemyBouncer", 5f, 0f, 0f, 1f, ST_SKILLX, 40)]
    [InlineData("enemyBouncer", 7f, 0f, 4f, 1f, ENEMYBOUNCER + 3, 12)]
    [InlineData("enemyBouncer", 6f, 0f, 2.5f, 0f, ST_SPECIAL0 + 1, 13)]
    [InlineData("enemyNoFace", 3f, 1.5f, 0f, 1f, ST_UPPER, 50)]
    [InlineData("enemyNoFace", 3f, 1.5f, 0f, 0f, ENEMYNOFACE, 100)]
    [InlineData("enemyNoFace", 6f, 0f, 2.3f, 1f, ST_ATTACK, 35)]            // the lunge reaches 2.5 deep
    [InlineData("enemyNoFace", 1.5f, 0f, 0f, 0f, ST_ATTACK, 100)]           // the close attack needs no draw
    [InlineData("enemyNoFace", 1.5f, 3.5f, 0f, 0f, ENEMYNOFACE, 100)]
    public void The_attack_choices(string template, float lx, float ly, float lz, float agg, int expected, int percent)
    {
        var (_, p, foe) = KindKit.RealPair(template, new Vector3(-6, 0.2f, 0), new Vector3(0, 0.2f, 0));
        p.aggressionRatio = agg;
        // Counts the share of decisions that end in the expected state. Where that state is the
        // fighter's own kind, 100 % means that it never attacked from there.
        double rate = KindKit.Rate(p, () =>
        {
            KindKit.DecideAt(p, foe, -6, new Vector3(lx, ly, lz));
            return p.state == expected;
        });
        KindKit.AssertRate(percent, rate, template);
        // The anti-air strikes at once.
        if (expected == ST_ATTACK && ly > 2) Assert.Equal(0, p.attackDelay);
    }

    [Fact]
    public void A_crouch_with_nobody_near_springs_back_at_step_101_without_a_leap_and_unsent()
    {
        var (_, p, foe) = KindKit.RealPair("enemyBouncer", new Vector3(-8, 0.2f, 0), new Vector3(8, 0.2f, 0), BouncerNoFaceStates.Crouch);
        int steps = 0;
        for (; steps < 200 && p.state == BouncerNoFaceStates.Crouch; steps++)
        {
            FighterKit.Step(p, KindKit.Now + steps);
            // The ratio may pass the depth by one step's rate, as the last step down can start
            // just short of it; the small extra is for rounding.
            Assert.True(p.animRatio <= BouncerNoFaceStates.CrouchDepth + BouncerNoFaceStates.CrouchRate + 1e-4f);
        }
        Assert.Equal(101, steps);
        Assert.Equal(ENEMYBOUNCER, p.state);
        Assert.DoesNotContain(BouncerNoFaceStates.Leap, FrameKit.Sent(p));
        // The return to its kind is not sent either, so neither way out of an undisturbed crouch
        // reaches the other peers.
        Assert.DoesNotContain(ENEMYBOUNCER, FrameKit.Sent(p));
        Assert.Equal(CrouchPose, p.getAnimator()!.CurrentClipName);
    }

    /// <summary>
    /// The crouch and the leap share this clip, which is why the leap can take it up from the
    /// middle.
    /// </summary>
    const string CrouchPose = "special2";

    [Fact]
    public void A_player_coming_near_the_crouch_is_faced_and_leapt_at_from_the_middle_of_the_clip()
    {
        var (_, p, foe) = KindKit.RealPair("enemyBouncer", new Vector3(-4, 0.2f, 0), new Vector3(-8.5f, 0.2f, 1), BouncerNoFaceStates.Crouch);
        // The foe stands 4.5 to the left and is marked as this peer's player; a single step is
        // then enough to set off the leap.
        foe.isPlrLocal = true;
        FighterKit.Step(p, KindKit.Now);
        Assert.Equal(BouncerNoFaceStates.Leap, p.state);
        Assert.True(p.Transform.LocalScale.X < 0, "it faces the player on its left");
        Assert.Contains(BouncerNoFaceStates.Leap, FrameKit.Sent(p));
        FighterKit.Step(p, KindKit.Now + 1);
        // The step just taken was Now + 1, so the leap's untouchable span reaches 5 steps past it.
        Assert.Equal(KindKit.Now + 6, p.invFrame);
        var anim = p.getAnimator()!;
        Assert.Equal(CrouchPose, anim.CurrentClipName);
        // The clip starts at one half, and the 0.05 leaves room for what it has played since.
        Assert.InRange(anim.NormalizedTime, 0.5f, 0.55f);
    }

    [Theory]
    [InlineData(true, ST_FALL, true)]
    [InlineData(true, ST_VICTIMFLY, true)]
    [InlineData(false, ST_FALL, false)]   // a player of another peer: that peer laughs
    [InlineData(true, ST_STAND, false)]
    public void The_no_face_laughs_at_a_player_of_this_peer_lying_or_thrown(bool local, int targetState, bool laughs)
    {
        var (_, p, foe) = KindKit.RealPair("enemyNoFace", new Vector3(-6, 0.2f, 0), new Vector3(0, 0.2f, 0));
        // With no aggression and the foe 3 ahead, no attack gets in before the laugh; the standing
        // row shows the fighter then simply stays in its kind.
        p.aggressionRatio = 0;
        foe.isPlrLocal = local;
        foe.state = targetState;
        // This field is static, so a laugh in an earlier test could otherwise carry over into this
        // one.
        Player.laughFrame = 0;
        KindKit.DecideAt(p, foe, -6, new Vector3(3, 0, 0));
        Assert.Equal(laughs ? ST_LAUGH : ENEMYNOFACE, p.state);
    }

    [Fact]
    public void The_boss_no_face_sleeps_until_the_bosses_are_below_half_their_hit_points()
    {
        var host = KindKit.Course();
        var boss = AIKit.Enemy(host, new Vector3(8, 0.2f, 0));
        // Half of 200 is 100: at exactly 100 it sleeps on, and 99 is the first value that wakes
        // it.
        boss.hp = boss.maxHP = 200;
        boss.setBoss("boss");
        var p = KindKit.Real("enemyNoFace", new Vector3(-6, 0.2f, 0), null, BouncerNoFaceStates.Sleep);
        FighterKit.Step(p, KindKit.Now);
        Assert.Equal(0f, p.getAnimator()!.Speed);
        boss.hp = 100;
        FighterKit.Step(p, KindKit.Now + 1);
        Assert.Equal(BouncerNoFaceStates.Sleep, p.state);
        boss.hp = 99;
        FighterKit.Step(p, KindKit.Now + 2);
        Assert.Equal(ST_INTRO, p.state);
        Assert.Contains(ST_INTRO, FrameKit.Sent(p));
    }
}
