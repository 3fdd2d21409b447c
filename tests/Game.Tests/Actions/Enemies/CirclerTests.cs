/*
 * Checks how three enemy kinds, the longbottom, the ebi and the black, re-plan their walk and
 * choose their moves. KindKit boots a host and pairs a fighter with a target; a test then forces
 * the fighter's state and step count, runs one step and reads back its draws, walk point, speed or
 * new state. Chances are measured by repeating that step through KindKit.Rate, so whatever a try
 * may change is put back inside its callback.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;

namespace Corvath.Game.Tests.Actions.Enemies;

public class CirclerTests
{
    /// <summary>
    /// Runs step 1 of the kind state, the one that plans anew, by writing the state and a step
    /// count of 0 directly. The target must already be set.
    /// </summary>
    static void Replan(Player p, int kind)
    {
        p.state = kind;
        p.stateFrame = 0;
        p.targetObj!.invFrame = KindKit.Now + 100;
        FighterKit.Step(p, KindKit.Now);
    }

    [Theory]
    // kind, fighter x (target at 0, one pursuer on it): the draws of a re-plan on the fighter's own cursor
    [InlineData(GameObj.ENEMYLONGBOTTOM, 8f, new[] { "i10", "f2", "f3" })]          // the target's one place for it is taken: no pursuer roll
    [InlineData(GameObj.ENEMYEBI, 8f, new[] { "i10", "f2", "f3", "i100" })]
    [InlineData(GameObj.ENEMYBLACK, 8f, new[] { "i10", "f4", "f2.5", "i100", "f5", "f8" })]
    [InlineData(GameObj.ENEMYBLACK, -8f, new[] { "i10", "f4", "f2.5", "i100", "f5", "f3", "f8" })]  // left of it: a second x draw
    public void A_replan_draws_the_delay_then_the_walk_point(int kind, float x, string[] expected)
    {
        var host = KindKit.Boot();
        var (p, t) = KindKit.Pair(host, kind, new Vector3(x, 0.2f, 0), new Vector3(0, 0.2f, 0));
        t.groundPos = new Vector3(0, 0.2f, 0);
        t.persueCount = 1;
        // Has to listen before the re-plan runs; the draws are compared in order.
        var draws = AIKit.RecordDraws(p);
        Replan(p, kind);
        Assert.Equal(expected, draws);
    }

    [Theory]
    // fighter x (target at 0): the range of the black's point in x
    [InlineData(-5f, -6f, -3f)]
    [InlineData(5f, 4f, 9f)]
    [InlineData(0f, 4f, 9f)]
    public void Black_keeps_to_its_side_of_the_target(float x, float min, float max)
    {
        var host = KindKit.Boot();
        var (p, t) = KindKit.Pair(host, GameObj.ENEMYBLACK, new Vector3(x, 0.2f, 0), new Vector3(0, 0.2f, 0));
        p.groundPos = p.Transform.Position;
        t.groundPos = new Vector3(0, 0.2f, 0);
        // Each of the 50 tries starts from x again, because the side is judged by where the
        // fighter stands; x 0 counts as the right. The widths agree with the draws listed above: 5
        // on the right (4 to 9), 3 on the left (-6 to -3), 8 in depth.
        KindKit.Rate(p, () =>
        {
            p.Transform.Position = new Vector3(x, 0.2f, 0);
            Replan(p, GameObj.ENEMYBLACK);
            Assert.InRange(p.targetPos.X, min, max);
            Assert.InRange(p.targetPos.Z, -4f, 4f);
            return true;
        }, 50);
    }

    [Theory]
    [InlineData(GameObj.ENEMYLONGBOTTOM)]
    [InlineData(GameObj.ENEMYEBI)]
    public void A_pursuer_closes_in_at_three_times_its_pace_and_only_the_ebi_slows_again(int kind)
    {
        var host = KindKit.Boot();
        var (p, t) = KindKit.Pair(host, kind, new Vector3(3, 0.2f, 0), new Vector3(0, 0.2f, 0));
        p.defaultWalkSpeed = 0.1f;
        Replan(p, kind);
        // Within 4 it always pursues: within 3 of the target in x and 1 in depth.
        Assert.Equal(1, t.persueCount);
        Assert.Equal(0.3f, p.walkSpeed, 5);
        Assert.InRange(p.targetPos.X, -3f, 3f);
        Assert.InRange(p.targetPos.Z, -1f, 1f);

        // Far, and with the target's places taken, it is no pursuer.
        t.persueCount = 2;
        p.Transform.Position = new Vector3(12, 0.2f, 0);
        Replan(p, kind);
        Assert.Equal(2, t.persueCount);
        // walkSpeed still holds 0.3 from the first re-plan: the ebi comes down to 2 x 0.1 = 0.2,
        // the longbottom stays.
        Assert.Equal(kind == GameObj.ENEMYEBI ? 0.2f : 0.3f, p.walkSpeed, 5);
    }

    [Theory]
    // kind, lx, aggression, leap %, attack %
    [InlineData(GameObj.ENEMYLONGBOTTOM, 8f, 1f, 25, 0)]
    [InlineData(GameObj.ENEMYLONGBOTTOM, 8f, 0f, 0, 0)]   // never leaps without aggression
    [InlineData(GameObj.ENEMYLONGBOTTOM, 1f, 0f, 0, 100)] // but still strikes close
    [InlineData(GameObj.ENEMYBLACK, 4.4f, 1f, 0, 30)]
    [InlineData(GameObj.ENEMYBLACK, 4.8f, 1f, 0, 0)]
    [InlineData(GameObj.ENEMYEBI, 4.8f, 1f, 0, 40)]
    [InlineData(GameObj.ENEMYEBI, 1f, 0f, 0, 100)]
    public void The_leap_and_the_attack_per_kind(int kind, float lx, float agg, int leapPct, int attackPct)
    {
        var host = KindKit.Boot();
        var (p, t) = KindKit.Pair(host, kind, new Vector3(0, 0.2f, 0), new Vector3(lx, 0.2f, 0));
        p.aggressionRatio = agg;
        int leaps = 0, attacks = 0;
        KindKit.Rate(p, () =>
        {
            // A move can hold further attacks off the target through this stamp, so a success
            // would otherwise lower the rate of later tries.
            t.blockAttackFrame = 0;
            p.Transform.Position = new Vector3(0, 0.2f, 0);
            KindKit.DecisionStep(p, kind);
            if (p.state == GameObj.AI_JUMP)
            {
                leaps++;
                Assert.Equal(0.1f, p.vel.X, 4);
                Assert.Equal(0.25f, p.vel.Y, 4);
            }
            if (p.state == GameObj.ST_ATTACK) attacks++;
            return true;
        });
        // Rate makes 400 tries when given no count, so dividing by 4 gives percent: 100 leaps make
        // 25.
        KindKit.AssertRate(leapPct, leaps / 4.0, "leaps");
        KindKit.AssertRate(attackPct, attacks / 4.0, "attacks");
    }

    [Theory]
    [InlineData(GameObj.ENEMYBLACK, true)]
    [InlineData(GameObj.ENEMYEBI, false)]
    public void Black_does_not_walk_off_an_edge_more_than_2_deep(int kind, bool keepsBack)
    {
        var host = KindKit.Boot();
        // The ground ends at x 30, so one step of 0.2 would end at 30.15, over the edge.
        var start = new Vector3(29.95f, 0.2f, 0);
        var (p, _) = KindKit.Pair(host, kind, start, new Vector3(40, 0.2f, 0));
        p.walkSpeed = 0.2f;
        p.state = kind;
        // Past step 1, so that no re-plan replaces the walk point set next.
        p.stateFrame = 4;
        p.targetPos = new Vector3(40, 0.2f, 0);
        FighterKit.Step(p, KindKit.Now);
        Assert.Equal(kind, p.state);
        if (keepsBack) Assert.Equal(29.95f, p.Transform.Position.X, 3);
        else Assert.True(p.Transform.Position.X > 30, "at " + p.Transform.Position);
    }

    [Fact]
    public void On_stage_6_black_throws_its_skill_at_a_target_far_to_its_right()
    {
        var host = KindKit.Boot();
        ActorKit.Stage(host, 6);
        FighterKit.Ground(host);
        FrameKit.Area(host);
        var (p, t) = KindKit.Pair(host, GameObj.ENEMYBLACK, new Vector3(0, 0.2f, 0), new Vector3(8, 4.5f, 0));
        // Starts facing left; only throws made with a positive x scale, facing the target on the
        // right, are counted below.
        p.Transform.LocalScale = new Vector3(-1, 1.1f, 1);
        double rate = KindKit.Rate(p, () =>
        {
            p.Transform.Position = new Vector3(0, 0.2f, 0);
            KindKit.DecisionStep(p, GameObj.ENEMYBLACK);
            return p.state == GameObj.ST_SKILLX && p.Transform.LocalScale.X > 0;
        });
        // The target is 4 above: too high for any attack, not for the skill.
        KindKit.AssertRate(20, rate, "skills");
    }
}
