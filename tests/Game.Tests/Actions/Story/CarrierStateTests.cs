/*
 * Drives one enemy through fetching a crate, carrying it and throwing it. The first test runs the
 * whole chain of states; the others enter at one state and check when the fetch is dropped, how
 * often a throw is made and how a spot is chosen when none has ground. Holding is a two-way link,
 * objGrabbed on the carrier and objGrabber on the prop, so tests that start with the crate in hand
 * set both sides. Random choices are checked by their rate over many trials or by counting the
 * draws.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actions.Enemies;
using Corvath.Game.Tests.Actors;

namespace Corvath.Game.Tests.Actions.Story;

// Fetching a prop, carrying it to the target and throwing it.
public class CarrierStateTests
{
    static Player Carrier(HeadlessHost host, Vector3 at, Player target)
    {
        var p = KindKit.Kind(host, GameObj.ENEMYBRUCE, at, target);
        MovesKit.Clips(p, "carry", "chuck");
        return p;
    }

    [Fact]
    public void A_carrier_fetches_the_nearest_free_prop_carries_it_toward_its_target_and_throws_it_there()
    {
        var (host, target) = KindKit.Ground();
        target.Transform.Position = target.groundPos = new Vector3(10, 0.2f, 0);
        var p = Carrier(host, new Vector3(-4, 0.2f, 0), target);
        // This crate lies about 2.2 from the carrier, the other one 3. The loop watches only this
        // one, so fetching the wrong crate runs to the step limit and fails the checks.
        var near = KindKit.Crate(host, new Vector3(-2, 0, 1));
        KindKit.Crate(host, new Vector3(-7, 0, 0));
        p.setState(GameObj.AI_GOCARRY);
        var seen = new List<int>();
        for (int step = 1; step < 800 && near.state != GameObj.ST_VICTIMFLY; step++)
        {
            FighterKit.Step(p, 1000 + step);
            // Notes a state only when it changes, so the list holds the order of states and not
            // one entry per step.
            if (seen.Count == 0 || seen[^1] != p.state) seen.Add(p.state);
        }
        Assert.Equal(new[] { GameObj.AI_GOCARRY, GameObj.ST_PICKUP, GameObj.AI_CARRY, GameObj.ST_CHUCKFAST }, seen);
        Assert.Equal(GameObj.ST_VICTIMFLY, near.state);
        Assert.Equal(p.teamID, near.attackTeamID);
        // Thrown from within reach of the target, toward it.
        Assert.True(near.vel.X > 0, near.vel.ToString());
        Assert.InRange(target.Transform.Position.X - p.Transform.Position.X, 0f, 7f);
        Assert.Contains(GameObj.ST_PICKUP, FrameKit.Sent(p));
        Assert.Contains(GameObj.ST_CHUCKFAST, FrameKit.Sent(p));
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_fetch_gives_up_after_150_steps_or_on_the_step_after_someone_else_takes_the_prop(bool taken)
    {
        var (host, target) = KindKit.Ground();
        var p = Carrier(host, new Vector3(-4, 0.2f, 0), target);
        // Too slow ever to get there.
        p.walkSpeed = 0.0005f;
        // Eight units away: 150 steps at 0.0005 cover only 0.075, so the fetch can end by time or
        // by losing the prop, not by arriving.
        var crate = KindKit.Crate(host, new Vector3(-12, 0, 0));
        p.setState(GameObj.AI_GOCARRY);
        AIKit.Steps(p, 1001, 30);
        Assert.Equal(GameObj.AI_GOCARRY, p.state);
        if (taken)
        {
            // Taken between step 30 and 31, long before the time limit, so the very next step must
            // notice it.
            crate.objGrabber = target;
            AIKit.Steps(p, 1031, 1);
            Assert.Equal(p.defaultState, p.state);
            return;
        }
        // 30 + 120 makes 150 steps, and the carrier is still fetching; step 151 is the one that
        // gives up.
        AIKit.Steps(p, 1031, 120);
        Assert.Equal(GameObj.AI_GOCARRY, p.state);
        Assert.Equal(150, p.stateFrame);
        AIKit.Steps(p, 1151, 1);
        Assert.Equal(p.defaultState, p.state);
        // The fall back to the default state is made locally and not published.
        Assert.DoesNotContain(p.defaultState, FrameKit.Sent(p));
    }

    [Theory]
    // target state, invulnerable, depth off the carrier's line, throws at all
    [InlineData(GameObj.ST_STAND, false, 0f, true)]
    [InlineData(GameObj.ST_FALL, false, 0f, false)]
    [InlineData(GameObj.ST_STAND, true, 0f, false)]
    [InlineData(GameObj.ST_STAND, false, 2.5f, false)]
    public void A_carrier_throws_half_the_time_but_never_at_a_fallen_or_protected_target_nor_one_off_its_line(int targetState, bool protectedNow, float depth, bool throws)
    {
        var (host, target) = KindKit.Ground();
        var at = new Vector3(0, 0.2f, 0);
        var p = Carrier(host, at, target);
        var crate = KindKit.Crate(host, at);
        // Each trial rebuilds the whole situation, since a throw changes the state and lets go of
        // the crate. With stateFrame at 10 and the carrier already at its targetPos, a single step
        // is enough to make the decision.
        double rate = KindKit.Rate(p, () =>
        {
            p.state = GameObj.AI_CARRY;
            p.stateFrame = 10;
            p.Transform.Position = p.groundPos = p.targetPos = at;
            p.objGrabbed = crate;
            crate.objGrabber = p;
            target.state = targetState;
            // invFrame is compared as a frame number, so int.MaxValue protects the target at any
            // frame and 0 at none.
            target.invFrame = protectedNow ? int.MaxValue : 0;
            target.Transform.Position = target.groundPos = new Vector3(4, 0.2f, depth);
            FighterKit.Step(p, KindKit.Now);
            return p.state == GameObj.ST_CHUCKFAST;
        });
        // The three refusals must give a rate of zero; one throw among the trials would break the
        // rule.
        KindKit.AssertRate(throws ? 50 : 0, rate, "throws");
    }

    [Fact]
    public void With_no_ground_near_any_spot_the_carrier_heads_for_the_last_of_its_30_candidates()
    {
        var (host, target) = KindKit.Ground();
        var at = new Vector3(0, 0.2f, 0);
        var p = Carrier(host, at, target);
        var crate = KindKit.Crate(host, at);
        // Up on a pillar far above the floor: no spot it draws has ground near its height.
        FighterKit.Solid(host, "pillar", new Vector3(0, 9.5f, 0), new Vector3(1, 1, 1));
        // The pillar's top is at 9.5 + 0.5 = 10 and the carrier stands 0.2 over it, as others do
        // over the floor. The target is some ten units below.
        p.Transform.Position = p.groundPos = new Vector3(0, 10.2f, 0);
        target.Transform.Position = target.groundPos = new Vector3(6, 0.2f, 0);
        p.objGrabbed = crate;
        crate.objGrabber = p;
        p.setState(GameObj.AI_CARRY);
        // Recording starts after the state is entered, so just the draws of the one step below are
        // counted.
        var draws = AIKit.RecordDraws(p);
        FighterKit.Step(p, KindKit.Now);
        // The depth (the target lies too far below for the pass behind it), then 29 redraws of angle, radius
        // and the story stages' radius: the 30th candidate stays.
        Assert.Equal(1 + 29 * 3, draws.Count);
    }
}
