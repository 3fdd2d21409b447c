/*
 * Checks the decisions of the boss Davozez: answering a fireball, re-planning without a foe,
 * showing its name in the arena and its evasive phase. The Davozez helper boots the stage, places
 * a foe and enters the boss's walking state with that foe as target. A test then changes the one
 * condition it is about and takes a single step, because the decision is due in that step.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Items;
using static Corvath.Actors.GameObj;
using static Corvath.Game.Tests.Actions.Bosses.BossKit;

namespace Corvath.Game.Tests.Actions.Bosses;

public class DavozezTests
{
    static (HeadlessHost host, Player davozez, Player foe) Davozez(int stage = 97, float foeX = -12)
    {
        var host = Boot(stage);
        var foe = Foe(host, new Vector3(foeX, 0, 0));
        var davozez = Boss("bossDavozez");
        Enter(davozez, BOSSDAVOZEZ, foe);
        return (host, davozez, foe);
    }

    /// <summary>
    /// The teams and the caster are set before runSetUp so that set-up sees them, and the velocity
    /// after it so that set-up cannot replace it. A null caster makes a ball that nobody threw.
    /// </summary>
    static Weapon Ball(Vector3 at, Vector3 vel, GameObj? caster)
    {
        var o = Templates.Spawn("charVorirudaBall", at, Quaternion.Identity, Global.rootRoom);
        var w = o!.GetComponent<Weapon>()!;
        w.teamID = w.attackTeamID = 1;
        w.objSpawnParent = caster;
        w.runSetUp();
        w.vel = vel;
        return w;
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_fireball_that_will_pass_near_is_answered_before_any_other_rule_facing_its_caster_when_it_has_one(bool caster)
    {
        var (_, davozez, foe) = Davozez(foeX: -2);
        // Facing away from the caster, with the target right in front for the blows.
        davozez.Transform.LocalScale = new Vector3(-1, 1.1f, 1);
        // 8 steps from now it will be 4.6 from Davozez.
        Ball(new Vector3(7, 1, 0.5f), new Vector3(-0.3f, 0, 0), caster ? foe : null);
        // Only the foe's groundPos moves to x 8; its transform stays at -2, in front of the boss.
        // A turn to the right therefore shows that the facing follows the caster's groundPos, and
        // without a caster the boss keeps facing left.
        var casterAt = new Vector3(8, 0, 0);
        foe.groundPos = casterAt;
        Step(davozez);
        // Three answers are accepted because the test does not control which is picked; whichever
        // it is must also have been sent.
        Assert.Contains(davozez.state, new[] { ST_SKILLY, ST_SPECIAL0 + 6, ST_SPECIAL0 + 4 });
        Assert.Contains(davozez.state, Sent(davozez));
        Assert.Equal(caster ? 1f : -1f, davozez.Transform.LocalScale.X);
    }

    [Fact]
    public void A_replan_that_finds_no_foe_ends_the_step_without_a_change()
    {
        var (_, davozez, foe) = Davozez();
        foe.hp = 0;
        davozez.spawnFrame = -5; // the fighter step's own target choice does not come in this step
        Step(davozez);
        Assert.Equal(BOSSDAVOZEZ, davozez.state);
        // The dead foe must be dropped as target, even though no other one takes its place.
        Assert.Null(davozez.targetObj);
    }

    [Theory]
    [InlineData(50, true)]
    [InlineData(97, false)]
    public void Only_the_arena_shows_its_name_and_every_replan_keeps_the_arena_from_hiding_it(int stage, bool named)
    {
        var (_, davozez, _) = Davozez(stage);
        Step(davozez);
        Assert.Equal(named, midBossList.Contains(davozez));
        if (named) Assert.Equal("Davozez", midBossName);
        // The frame count has already advanced inside Step, so this is 500 steps from the step
        // just played, in the arena and outside it alike.
        Assert.Equal(Common.frameCount + 500, Corvath.Play.UIArena.hideDavozezFrame);
    }

    [Fact]
    public void Evasive_it_makes_its_own_state_the_resting_one_runs_to_points_in_the_area_and_strikes_at_once_when_just_up()
    {
        var (_, davozez, foe) = Davozez(foeX: 2.5f);
        Enter(davozez, DavozezStates.Evasive, foe);
        foe.invFrame = 100000;
        Step(davozez);
        // With its defaultState changed too, the boss comes back to the evasive state after a move
        // instead of to its walk.
        Assert.Equal(DavozezStates.Evasive, davozez.defaultState);
        var b = Corvath.World.CameraBound.GetBounds();
        // Points keep 2 away from the area's edges; the 1e-3 only allows for rounding.
        Assert.InRange(davozez.targetPos.X, b.Min.X + 2 - 1e-3f, b.Max.X - 2 + 1e-3f);
        Assert.InRange(davozez.targetPos.Z, b.Min.Z + 2 - 1e-3f, b.Max.Z - 2 + 1e-3f);

        // The foe can be hit again and the boss counts as having got up in this very step.
        // Entering the state anew makes the next step decide afresh.
        foe.invFrame = 0;
        davozez.wakeFrame = Common.frameCount;
        Enter(davozez, DavozezStates.Evasive, foe);
        Step(davozez);
        Assert.Equal(ST_SKILLY, davozez.state);
        Assert.Contains(ST_SKILLY, Sent(davozez));
    }
}
