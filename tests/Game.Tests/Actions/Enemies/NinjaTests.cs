/*
 * Drives ENEMYOKOI, BOSSEAGLE and BOSSGOU through single re-plans and walking steps against one
 * target. Pair puts the fighter at x 0, so the target's x is also its distance in x; a test then
 * sets state and frame, calls FighterKit.Step and reads the draws, the state or targetPos. Chances
 * are measured by repeating a try with KindKit.Rate or over a range of cursors. The tries share
 * one fighter and one target, so each must first restore what the one before may have changed.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using static Corvath.Actors.GameObj;

namespace Corvath.Game.Tests.Actions.Enemies;

// Okoi, Eagle and Gou: their re-plans, the point they stalk a moving target from, what they do at a re-plan about
// a foe lying down or coming down on them, and how they stand at their point.
public class NinjaTests
{
    /// <summary>
    /// The target is made first because the fighter is built with it. Its groundPos equals its
    /// position, so it starts with no height above its ground; a test that wants it in the air
    /// lowers groundPos afterwards.
    /// </summary>
    static (HeadlessHost host, Player ninja, Player target) Pair(int kind, Vector3 targetAt)
    {
        var host = KindKit.Boot();
        var target = AIKit.Foe(host, targetAt);
        target.groundPos = targetAt;
        var p = KindKit.Kind(host, kind, new Vector3(0, 0.2f, 0), target);
        return (host, p, target);
    }

    [Theory]
    // kind, the target's x (under 5 away it may be flanked), the draws on the fighter's own cursor, block and evade
    [InlineData(ENEMYOKOI, 10f, new[] { "i500", "i10", "f12", "i100" }, 20, 0)]
    [InlineData(BOSSEAGLE, 10f, new[] { "i10", "f12", "i100" }, 30, 0)]
    [InlineData(BOSSGOU, 10f, new[] { "i10", "f12", "i100" }, 30, 30)]
    [InlineData(BOSSGOU, 3f, new[] { "i10", "f12", "i100", "i100" }, 30, 30)]
    public void A_re_plan_draws_in_order_and_sets_the_kinds_numbers(int kind, float targetX, string[] draws, int block, int evade)
    {
        var (_, p, target) = Pair(kind, new Vector3(targetX, 0.2f, 0));
        target.invFrame = int.MaxValue;
        Global.diffID = 2;
        var recorded = AIKit.RecordDraws(p);
        FighterKit.Step(p, 100);
        Assert.Equal(draws, recorded);
        Assert.Equal((100, block, evade), (p.stunPercent, p.blockPercent, p.evadePercent));
        Assert.Equal(kind, p.defaultState);
        Assert.Equal(40, p.wakeInv); // on Gamer: 40 a player beyond the first, and 40
        Assert.InRange(p.attackDelay, 0, 9);
        if (kind == ENEMYOKOI)
        {
            // phaseFrame is an absolute step: the current 100, plus 700, plus the i500 draw of 0
            // to 499.
            Assert.InRange(p.phaseFrame, 800, 1299);
            Assert.Empty(midBossList);
            return;
        }
        Assert.Equal(ST_BLOCK, p.blockState);
        Assert.Equal(10, p.invFrameHurt);
        // Registered at every re-plan, listed once.
        FighterKit.Step(p, 101);
        // Brings on another re-plan, and with it another registration, which must not add a second
        // entry.
        p.stateFrame = 20;
        FighterKit.Step(p, 102);
        Assert.Same(p, Assert.Single(midBossList));
        Assert.Equal(kind == BOSSEAGLE ? NinjaStates.EagleTitle : NinjaStates.GouTitle, midBossName);
    }

    [Fact]
    public void After_its_super_Okoi_waits_3000_to_3499_steps_for_the_next()
    {
        var (_, p, target) = Pair(ENEMYOKOI, new Vector3(10, 0.2f, 0));
        target.invFrame = int.MaxValue;
        // This wait ran out long before step 1000, and prevState says the super has just been
        // used. The new one is 1000 + 3000 plus a draw of 0 to 499, hence 4000 to 4499.
        p.phaseFrame = 5;
        p.prevState = ST_SUPER;
        var recorded = AIKit.RecordDraws(p);
        FighterKit.Step(p, 1000);
        Assert.InRange(p.phaseFrame, 4000, 4499);
        Assert.Equal("i500", recorded[0]);
        Assert.Equal("i10", recorded[1]);
    }

    [Theory]
    [InlineData(ENEMYOKOI, 4f)]
    [InlineData(BOSSEAGLE, 5f)]
    public void The_stalk_point_lies_behind_a_far_target_or_beside_it_and_leads_it_as_it_moves(int kind, float back)
    {
        var (_, p, target) = Pair(kind, new Vector3(12, 0.2f, 1));
        target.invFrame = int.MaxValue;
        target.vel = new Vector3(0.2f, 0, -0.1f);
        int behind = 0, beside = 0;
        for (int cursor = 0; cursor < 200; cursor++)
        {
            p.rndID = cursor * 5;
            p.state = kind;
            p.stateFrame = 0;
            p.phaseFrame = 1;
            p.Transform.Position = p.groundPos = new Vector3(0, 0.2f, 0);
            p.Transform.LocalScale = new Vector3(1, 1.1f, 1);
            // Frees the pursuer's slot for each try. A count of 1 after the step then tells that
            // this re-plan took it, and so which of the two ranges applies.
            target.persueCount = 0;
            FighterKit.Step(p, 200 + cursor);
            // The re-plan step leads too: three tenths of the target's motion.
            var pt = p.targetPos - new Vector3(0.06f, 0, -0.03f);
            if (target.persueCount == 1)
            {
                // A pursuer keeps 1 to 5 behind the target or up to 5 ahead, within 2 in depth.
                Assert.InRange(pt.X, 12 - 5f, 12 + 5f);
                Assert.InRange(pt.Z, -1f, 3f);
                beside++;
                continue;
            }
            // With the target at x 12, Okoi's point falls between 4 and 8 and Eagle's between 3
            // and 7, on the fighter's side of it.
            Assert.InRange(pt.X, 12 - back - 4 - 1e-3f, 12 - back + 1e-3f);
            Assert.InRange(pt.Z, 1 - 6f, 1 + 6f);
            behind++;
            // The next step is a plain walking one and must shift the same point by the lead once
            // more, without a new plan. Height is left out of the comparison.
            var before = p.targetPos;
            FighterKit.Step(p, 200 + cursor);
            Assert.True(Vector3.Distance(before + new Vector3(0.06f, 0, -0.03f), p.targetPos with { Y = before.Y }) < 1e-4f);
        }
        // Both outcomes must turn up often enough among the 200 tries, or one of the ranges above
        // would go almost untested.
        Assert.True(behind > 100 && beside > 15, behind + " behind, " + beside + " pursuing");
    }

    [Fact]
    public void Close_in_x_two_of_five_re_plans_put_the_point_4_ahead_of_the_target_and_4_off_in_depth_on_its_far_side()
    {
        var (_, p, target) = Pair(BOSSGOU, new Vector3(3, 0.2f, 2));
        target.invFrame = int.MaxValue;
        double rate = KindKit.Rate(p, () =>
        {
            p.state = BOSSGOU;
            p.stateFrame = 0;
            p.Transform.Position = p.groundPos = new Vector3(0, 0.2f, 0);
            p.Transform.LocalScale = new Vector3(1, 1.1f, 1);
            target.persueCount = 0;
            FighterKit.Step(p, 300);
            // The target at (3, 2) gives 3 + 4 = 7 in x and 2 + 4 = 6 in depth. Depth grows
            // because the fighter stands at 0, so the far side is beyond 2. The target has no
            // speed here, so no lead is added.
            return Vector3.Distance(p.targetPos with { Y = 0 }, new Vector3(7, 0, 6)) < 1e-3f;
        });
        KindKit.AssertRate(50 * 0.8, rate, "beside");
    }

    [Theory]
    [InlineData(ENEMYOKOI, 50)]
    [InlineData(BOSSGOU, 50)]
    [InlineData(BOSSEAGLE, 0)]
    public void A_target_lying_down_gets_no_decision_but_Okoi_and_Gou_beat_it_at_half_their_re_plans(int kind, double beats)
    {
        var (_, p, target) = Pair(kind, new Vector3(2, 0.2f, 0.5f));
        // A high ratio makes attacks likely, so their absence shows that the fallen target is
        // passed over, not that the dice failed.
        p.aggressionRatio = 10;
        target.state = ST_FALL;
        target.landFrame = 1;
        double rate = KindKit.Rate(p, () =>
        {
            p.state = kind;
            p.stateFrame = 0;
            p.targetObj = target;
            p.Transform.Position = p.groundPos = new Vector3(0, 0.2f, 0);
            FighterKit.Step(p, 400);
            // Leaving its own state counts as a beat only in ALLYCASSANDRA + 3 with the target
            // still held; another state is a miss and lowers the rate.
            if (p.state != kind) return p.state == ALLYCASSANDRA + 3 && ReferenceEquals(p.targetObj, target);
            // Its decision step, close by: nothing against a target in ST_FALL.
            p.stateFrame = 10;
            p.targetPos = p.Transform.Position;
            FighterKit.Step(p, 401);
            Assert.Equal(kind, p.state);
            return false;
        });
        KindKit.AssertRate(beats, rate, "ground beat");
    }

    [Theory]
    [InlineData(ENEMYOKOI, ST_VOLLEY)]
    [InlineData(BOSSEAGLE, ST_UPPER)]
    [InlineData(BOSSGOU, 0)]
    public void A_foe_coming_down_on_it_is_met_three_times_in_ten_turned_to(int kind, int move)
    {
        var (_, p, target) = Pair(kind, new Vector3(-1, 3.2f, 0.5f));
        target.vel = new Vector3(0, -0.1f, 0);
        // The ground stays at 0.2 while the target is at 3.2 and sinking, so it is in the air. It
        // is also at x -1, behind a fighter reset to face right, which is why a strike back must
        // flip the scale.
        target.groundPos = new Vector3(-1, 0.2f, 0.5f);
        double rate = KindKit.Rate(p, () =>
        {
            p.state = kind;
            p.stateFrame = 0;
            p.Transform.Position = p.groundPos = new Vector3(0, 0.2f, 0);
            p.Transform.LocalScale = new Vector3(1, 1.1f, 1);
            FighterKit.Step(p, 500);
            if (p.state != move) return false;
            Assert.True(p.Transform.LocalScale.X < 0);
            Assert.Contains(move, FrameKit.Sent(p));
            return true;
        });
        // Gou has no answer to this, written as move 0, so its expected rate is 0 where the other
        // two have 30.
        KindKit.AssertRate(move == 0 ? 0 : 30, rate, "strike back");
    }

    [Theory]
    [InlineData(ENEMYOKOI, "stand", 1f)]
    [InlineData(BOSSEAGLE, "walk", 0f)]
    public void At_its_point_Okoi_stands_easy_and_the_bosses_hold_their_pose(int kind, string clip, float speed)
    {
        var (_, p, target) = Pair(kind, new Vector3(10, 0.2f, 0));
        target.invFrame = int.MaxValue;
        var anim = FrameKit.Anim(p);
        anim.Play("walk");
        // A frame between re-plans, so the point set below is kept. The walk clip and the speed
        // are given beforehand to make the difference visible: Okoi changes clip and stops, a boss
        // keeps "walk" with the animation halted.
        p.stateFrame = 4;
        p.targetPos = p.Transform.Position;
        p.vel = new Vector3(0.1f, 0, 0);
        FighterKit.Step(p, 600);
        Assert.Equal(clip, anim.CurrentClipName);
        Assert.Equal(speed, anim.Speed);
        if (kind == ENEMYOKOI) Assert.Equal(Vector3.Zero, p.vel);
    }
}
