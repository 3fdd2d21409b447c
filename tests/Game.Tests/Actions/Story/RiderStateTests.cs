/*
 * Tests enemies that fight from a mount: the timed charge, the walk to a chosen point, the odds of
 * attacking and what happens when target or mount is gone. Rider builds the trio of rider, target
 * and mount and enters the state under test; the tests then step the rider alone and read the
 * effects on both bodies. Timing is checked by running up to the step before a change and then one
 * step more.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actions.Enemies;
using Corvath.Game.Tests.Actors;
using Corvath.World;

namespace Corvath.Game.Tests.Actions.Story;

// Enemies in the saddle: the ring walk, the attack choice and the charge.
public class RiderStateTests
{
    static readonly Vector3 At = new(0, 0.2f, 0);

    static (Player p, Player t, Mount m) Rider(int state, Vector3 targetAt)
    {
        var host = KindKit.Boot();
        var (p, t) = KindKit.Pair(host, GameObj.ENEMYCOW, At, targetAt);
        // The state a rider without a mount returns to, as the last test checks.
        p.defaultState = GameObj.ENEMYCOW;
        var m = Templates.Spawn("mountShmog", At, Quaternion.Identity, FighterWorld.Root)!.GetComponent<Mount>()!;
        m.runSetUp();
        // Its first step stands it free, on nobody's side.
        m.FixedStep();
        // The mount is linked before the state is entered, because a rider state without a mount
        // sends the rider back to its default state.
        p.mount = m;
        p.setState(state);
        return (p, t, m);
    }

    [Fact]
    public void The_charge_waits_20_steps_dashes_at_0_25_bending_toward_the_targets_depth_and_ends_at_step_100()
    {
        var (p, t, m) = Rider(GameObj.AI_MOUNTCHARGE, new Vector3(12, 0.2f, 3));
        // Frames 1001 to 1019 are steps 1 to 19: the rider has not moved, but it already holds the
        // mount and has given it its own team.
        AIKit.Steps(p, 1001, 19);
        Assert.Equal(At.X, p.Transform.Position.X, 3);
        Assert.Same(p, m.objGrabber);
        Assert.Equal(p.teamID, m.attackTeamID);
        // Step 20 starts the dash at full speed, with no run-up.
        AIKit.Steps(p, 1020, 1);
        Assert.Equal(0.25f, p.vel.X, 4);
        AIKit.Steps(p, 1021, 19);
        Assert.Equal(0.2f, p.vel.Z, 4);
        // At step 40 the bend in depth stops in one go, while the forward speed stays.
        AIKit.Steps(p, 1040, 1);
        Assert.Equal(0f, p.vel.Z);
        Assert.Equal(0.25f, p.vel.X, 4);
        AIKit.Steps(p, 1041, 39);
        Assert.Equal(0.25f, p.vel.X, 4);
        // From step 80 the dash loses a fifth a step.
        AIKit.Steps(p, 1080, 2);
        // Steps 80 and 81 have each taken a fifth: 0.25, 0.2, 0.16.
        Assert.Equal(0.25f * 0.8f * 0.8f, p.vel.X, 4);
        AIKit.Steps(p, 1082, 18);
        Assert.Equal(GameObj.AI_MOUNTCHARGE, p.state);
        // 99 steps run and still charging; the next one ends it.
        Assert.Equal(99, p.stateFrame);
        AIKit.Steps(p, 1100, 1);
        Assert.NotEqual(GameObj.AI_MOUNTCHARGE, p.state);
        Assert.DoesNotContain(GameObj.ENEMYCOW, FrameKit.Sent(p));
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void Walking_to_its_point_a_rider_only_turns_to_a_target_behind_and_at_the_point_it_stands_with_the_mount_frozen(bool targetBehind)
    {
        var (p, t, m) = Rider(GameObj.AI_SHMOG, targetBehind ? new Vector3(-4, 0.2f, 0) : new Vector3(6, 0.2f, 0));
        // Between two re-plans.
        p.stateFrame = 1;
        p.walkSpeed = 0.11f;
        // With the target behind, the point lies 5 ahead, so standing still in this step can only
        // come from the turn. Otherwise the point is where the rider already is.
        p.targetPos = targetBehind ? new Vector3(5, 0.2f, 0) : At;
        AIKit.Steps(p, 1001, 1);
        Assert.Equal(At, p.Transform.Position);
        if (targetBehind)
        {
            // A negative X scale means facing left, toward the target at -4.
            Assert.True(p.Transform.LocalScale.X < 0);
            return;
        }
        // The vertical speed is left out; the rule is about walking.
        Assert.Equal(Vector3.Zero, new Vector3(p.vel.X, 0, p.vel.Z));
        Assert.Equal(0f, FrameKit.Anim(p).Speed);
        Assert.Equal(0f, m.getAnimator()!.Speed);
        Assert.Equal(p.Transform.Position, m.Transform.Position);
    }

    /// <summary>
    /// The first row's rate is 25 + 18.75 = 43.75: a quarter attack from the saddle, and a quarter
    /// of the remaining 75 use the mount's attack.
    /// </summary>
    public static IEnumerable<object[]> Choices() => new[]
    {
        // rider, target x and y in the rider's frame, percent of decisions that attack
        new object[] { "story", 2.5f, 0f, 25 + 75 * 0.25 }, // from the saddle, else the mount's attack
        new object[] { "story", 8f, 0f, 15.0 },             // the charge
        new object[] { "beezer", 8f, 0f, 25.0 },            // never charges, but its mount reaches 10
        new object[] { "story", -2.5f, 0f, 0.0 },           // behind
        new object[] { "story", 2.5f, 3.5f, 0.0 },          // above
    };

    [Theory]
    [MemberData(nameof(Choices))]
    public void The_owner_attacks_by_the_riders_odds_but_never_a_target_behind_or_more_than_3_above(string rider, float x, float y, double percent)
    {
        int state = rider == "story" ? GameObj.AI_MOUNTSTORY : GameObj.AI_BEEZER;
        var (p, t, _) = Rider(state, new Vector3(x, 0.2f + y, 0));
        var attacks = new[] { GameObj.AI_MOUNTATTACK, GameObj.AI_MOUNTCHARGE, GameObj.MOUNTSKILLX };
        // Each trial puts back the state, place, facing and the target's attack block, so no
        // decision depends on the one before. Any of the three attack states counts, which lets
        // one rate cover saddle, mount and charge.
        double rate = KindKit.Rate(p, () =>
        {
            p.state = state;
            p.stateFrame = 10;
            p.Transform.Position = p.targetPos = At;
            // Facing right, so a positive x in the table is in front and a negative one behind.
            p.Transform.LocalScale = new Vector3(1, 1.1f, 1);
            t.blockAttackFrame = 0;
            FighterKit.Step(p, KindKit.Now);
            return Array.IndexOf(attacks, p.state) >= 0;
        });
        KindKit.AssertRate(percent, rate, rider + " attacks");
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Without_a_target_the_rider_looks_for_one_with_its_mount_standing_and_without_a_mount_it_goes_back_to_its_kind(bool hasMount)
    {
        var (p, t, m) = Rider(GameObj.AI_MOUNTSTORY, new Vector3(4, 0.2f, 0));
        // In the second case the target stays, so the missing mount alone sends the rider back.
        if (hasMount) p.targetObj = null;
        else p.mount = null;
        AIKit.Steps(p, 1001, 1);
        Assert.Equal(hasMount ? GameObj.AI_FINDTARGET : GameObj.ENEMYCOW, p.state);
        if (hasMount) Assert.Equal("stand", m.getAnimator()!.CurrentClipName);
    }
}
