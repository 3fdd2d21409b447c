/*
 * Tests the decisions of two enemy kinds, the healer and the cow, on the flat test ground from
 * KindKit. KindKit.Pair sets a fighter and its target in place, and a test then forces either a
 * re-plan (stateFrame 0) or a plain decision step through DecisionStep. Chances are measured by
 * KindKit.Rate, which moves the fighter's random cursor before each trial, so the results repeat
 * from run to run. Other tests read the walk point, the recorded draws or the health directly.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;

namespace Corvath.Game.Tests.Actions.Enemies;

public class HealerCowTests
{
    [Fact]
    public void A_healer_near_the_areas_edge_never_picks_a_first_point_within_2_of_it()
    {
        var host = KindKit.Boot();
        // The area runs from x -20 to 20 and z -10 to 10.
        var (p, t) = KindKit.Pair(host, GameObj.ENEMYHEALER, new Vector3(19, 0.2f, 9), new Vector3(0, 0.2f, 0));
        // A protected target keeps attack choices out, so the step shows only the re-plan.
        t.invFrame = KindKit.Now + 100;
        KindKit.Rate(p, () =>
        {
            // The step may move the healer or change its state, so each trial restores both. With
            // x 19 and z 9, the upper bounds 18 and 8 are the area's edges 20 and 10 less 2.
            p.Transform.Position = new Vector3(19, 0.2f, 9);
            p.state = GameObj.ENEMYHEALER;
            p.stateFrame = 0;
            FighterKit.Step(p, KindKit.Now);
            Assert.InRange(p.targetPos.X, 11f - 0.01f, 18f);
            Assert.InRange(p.targetPos.Z, 1f - 0.01f, 8f);
            // Its re-plan makes the state it is in its resting state.
            Assert.Equal(GameObj.ENEMYHEALER, p.defaultState);
            // The asserts above do the checking; the rate itself is not used.
            return true;
        }, 100);
    }

    [Theory]
    // target down, target above, skill %
    [InlineData(false, 0f, 10)]
    [InlineData(true, 0f, 0)]
    [InlineData(false, 3.5f, 0)]
    public void The_healer_casts_at_one_decision_in_ten_never_on_a_target_lying_down(bool down, float above, int pct)
    {
        var host = KindKit.Boot();
        var (p, t) = KindKit.Pair(host, GameObj.ENEMYHEALER, new Vector3(0, 0.2f, 0), new Vector3(12, 0.2f + above, 0));
        if (down) t.state = GameObj.ST_FALL;
        double rate = KindKit.Rate(p, () =>
        {
            KindKit.DecisionStep(p, GameObj.ENEMYHEALER);
            return p.state == GameObj.ST_SKILLX;
        }, 1000);
        KindKit.AssertRate(pct, rate, "skills");
    }

    [Fact]
    public void The_healers_skill_heals_its_side()
    {
        var host = KindKit.Boot();
        var (p, t) = KindKit.Pair(host, GameObj.ENEMYHEALER, new Vector3(0, 0.2f, 0), new Vector3(12, 0.2f, 0));
        var mate = AIKit.Enemy(host, new Vector3(3, 0.2f, 0), GameObj.ENEMYBRUCE, "e2");
        // The mate starts below its maximum so that a heal can show.
        mate.maxHP = 100;
        mate.hp = 40;
        t.maxHP = 100;
        t.hp = 40;
        p.healRadius(10);
        Assert.True(mate.hp > 40);
        Assert.Equal(40, t.hp);
    }

    [Theory]
    // aggression, lx, lz, attack %
    [InlineData(1f, 3f, 0f, 26)]      // aggressionRatio + 25, not a multiple
    [InlineData(0f, 3f, 0f, 25)]
    [InlineData(3f, 3f, 0f, 28)]
    [InlineData(1f, 1.5f, 0.5f, 100)] // close: the second rule takes what the first missed
    [InlineData(1f, 5f, 0f, 0)]
    [InlineData(1f, 3f, 2.5f, 0)]
    public void The_cows_attack_chance_is_its_aggression_plus_25(float agg, float lx, float lz, int pct)
    {
        var host = KindKit.Boot();
        var (p, t) = KindKit.Pair(host, GameObj.ENEMYCOW, new Vector3(0, 0.2f, 0), new Vector3(lx, 0.2f, lz));
        p.aggressionRatio = agg;
        double rate = KindKit.Rate(p, () =>
        {
            // DecisionStep does not clear the target's hold-off, so one left by an earlier trial
            // would lower the rate.
            t.blockAttackFrame = 0;
            KindKit.DecisionStep(p, GameObj.ENEMYCOW);
            return p.state == GameObj.ST_ATTACK;
        }, 1000);
        // A partial rate passes within 8 points, so the 26 row accepts 18 to 34, while 0 and 100
        // must be met exactly.
        KindKit.AssertRate(pct, rate, "attacks");
    }

    [Fact]
    public void A_cow_attacks_no_target_lying_down_but_walks_on_to_it()
    {
        var host = KindKit.Boot();
        var (p, t) = KindKit.Pair(host, GameObj.ENEMYCOW, new Vector3(0, 0.2f, 0), new Vector3(1, 0.2f, 0));
        t.state = GameObj.ST_FALL;
        p.setState(GameObj.ENEMYCOW);
        for (int i = 0; i < 200; i++)
        {
            // Stepping one at a time lets the state be checked after every step, so a brief attack
            // cannot slip by.
            AIKit.Steps(p, 1000 + i, 1);
            Assert.Equal(GameObj.ENEMYCOW, p.state);
        }
        Assert.True(Vector3.Distance(p.Transform.Position, t.Transform.Position) < 7);
    }

    [Fact]
    public void A_cow_with_no_mount_about_still_makes_the_mount_draw_first_at_each_replan()
    {
        var host = KindKit.Boot();
        var (p, t) = KindKit.Pair(host, GameObj.ENEMYCOW, new Vector3(8, 0.2f, 0), new Vector3(0, 0.2f, 0));
        t.invFrame = KindKit.Now + 100;
        // With its pursuer count full, the target leaves no pursuer draw in the list below.
        t.persueCount = t.maxPersue;
        var draws = AIKit.RecordDraws(p);
        p.stateFrame = 0;
        FighterKit.Step(p, KindKit.Now);
        // mount, ring angle, attack delay, ring radius, then the ledge jump's roll
        Assert.Equal(new[] { "i100", "f2", "i6", "f2", "i100" }, draws);
        // The six outcomes of the i6 draw match the six delays from 8 to 13.
        Assert.InRange(p.attackDelay, 8, 13);
        Assert.Equal(20, p.invFrameHurt);
    }
}
