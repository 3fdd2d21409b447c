using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;

namespace Corvath.Game.Tests.Actions.Enemies;

public class IceLancerTests
{
    [Theory]
    // kind, target in front (lx), across (lz), aggression, leap %, attack %
    [InlineData(GameObj.ENEMYIMPALER, 8f, 0f, 1f, 25, 0)]
    [InlineData(GameObj.ENEMYIMPALER, 6f, 0f, 1f, 0, 0)]        // 6 is not inside the leap window
    [InlineData(GameObj.ENEMYIMPALER, 10f, 0f, 1f, 0, 0)]       // nor is 10
    [InlineData(GameObj.ENEMYIMPALER, 8f, 2f, 1f, 0, 0)]        // 2 across is too far
    [InlineData(GameObj.ENEMYICEBERGER, 7f, 1.5f, 0f, 15, 0)]   // no aggression, still leaps
    [InlineData(GameObj.ENEMYICEBERGER, 5.5f, 0f, 1f, 0, 60)]   // the iceberger reaches 6
    [InlineData(GameObj.ENEMYIMPALER, 5.5f, 0f, 1f, 0, 0)]      // the others 5
    [InlineData(GameObj.ENEMYICICLE, 3f, 0f, 1f, 0, 40)]
    [InlineData(GameObj.ENEMYICICLE, 3f, 0f, 0f, 0, 0)]
    public void The_leap_window_and_the_attack_reach_and_weight_per_kind(int kind, float lx, float lz, float agg, int leapPct, int attackPct)
    {
        var host = KindKit.Boot();
        var (p, t) = KindKit.Pair(host, kind, new Vector3(0, 0.2f, 0), new Vector3(lx, 0.2f, lz));
        p.aggressionRatio = agg;
        int leaps = 0, attacks = 0;
        for (int i = 0; i < 400; i++)
        {
            p.rndID = i * 7;
            t.blockAttackFrame = 0;
            p.Transform.Position = new Vector3(0, 0.2f, 0);
            p.Transform.LocalScale = Vector3.One;
            KindKit.DecisionStep(p, kind);
            if (p.state == GameObj.AI_JUMP)
            {
                leaps++;
                Assert.Equal(0.15f, p.vel.X, 4);
                Assert.Equal(0.28f, p.vel.Y, 4);
                Assert.Equal(KindKit.Now + 30, t.blockAttackFrame);
            }
            if (p.state == GameObj.ST_ATTACK) attacks++;
        }
        KindKit.AssertRate(leapPct, leaps / 4.0, "leaps");
        KindKit.AssertRate(attackPct, attacks / 4.0, "attacks");
    }

    [Theory]
    // kind, fighter x (target at 0), target down: the draws on the fighter's own cursor at a re-plan
    [InlineData(GameObj.ENEMYIMPALER, 3f, false, new[] { "i10", "i100", "i100", "f12", "i100", "i100" })]
    [InlineData(GameObj.ENEMYIMPALER, 7f, false, new[] { "i10", "i100", "i100", "f12", "i100" })]   // no side pass beyond 5
    [InlineData(GameObj.ENEMYICEBERGER, 3f, true, new[] { "i10", "f12", "i100" })]                 // no prop rolls; no pursuer on a target down
    [InlineData(GameObj.ENEMYICICLE, 7f, true, new[] { "i10", "i100", "i100", "f12" })]
    public void A_replan_draws_in_order_the_delay_the_prop_rolls_the_depth_the_side_pass_and_the_pursuer(int kind, float x, bool targetDown, string[] expected)
    {
        var host = KindKit.Boot();
        var (p, t) = KindKit.Pair(host, kind, new Vector3(x, 0.2f, 0), new Vector3(0, 0.2f, 0));
        if (targetDown) t.state = GameObj.ST_FALL;
        // No attack roll after the re-plan: the target is protected.
        t.invFrame = KindKit.Now + 100;
        var draws = AIKit.RecordDraws(p);
        p.stateFrame = 0;
        FighterKit.Step(p, KindKit.Now);
        var want = expected.ToList();
        if (t.persueCount > 0) want.Add("i4");
        Assert.Equal(want, draws);
        Assert.Equal(100, p.stunPercent);
        Assert.Equal(10, p.invFrameHurt);
    }

    [Fact]
    public void An_icicle_whose_target_is_a_prop_turns_to_its_closest_foe_at_the_replan()
    {
        var host = KindKit.Boot();
        var (p, foe) = KindKit.Pair(host, GameObj.ENEMYICICLE, new Vector3(0, 0.2f, 0), new Vector3(4, 0.2f, 0));
        var prop = KindKit.Crate(host, new Vector3(-3, 0, 0));
        p.targetObj = prop;
        p.stateFrame = 0;
        FighterKit.Step(p, KindKit.Now);
        Assert.Same(foe, p.targetObj);
    }

    [Fact]
    public void A_rising_impaler_waits_unhurt_until_its_target_comes_near_then_flips_out_50_steps_later()
    {
        var host = KindKit.Boot();
        var (p, t) = KindKit.Pair(host, GameObj.ENEMYIMPALER, new Vector3(10, 0.2f, 0), new Vector3(-20, 0.2f, 0));
        p.spawnPos = p.Transform.Position;
        p.setState(GameObj.ENEMYIMPALER + 1);
        AIKit.Steps(p, 1000, 300);
        Assert.Equal(GameObj.ENEMYIMPALER + 1, p.state);
        Assert.Equal(0, p.endFrame);
        Assert.True(p.invFrame > Common.frameCount);
        Assert.Equal(10f, p.Transform.Position.X);

        // Within about 6 of its spot (x > spawn x - 6) it starts to rise.
        t.groundPos = new Vector3(4.5f, 0.2f, 0);
        AIKit.Steps(p, 1300, 1);
        Assert.Equal(1300 + 50, p.endFrame);
        AIKit.Steps(p, 1301, 50);
        Assert.Equal(GameObj.ENEMYIMPALER + 1, p.state);
        AIKit.Steps(p, 1351, 1);
        Assert.Equal(GameObj.ENEMYIMPALER + 3, p.state);
        Assert.Contains(GameObj.ENEMYIMPALER + 3, FrameKit.Sent(p));
        // It rose by 0.6 of its walk speed a step.
        Assert.True(p.Transform.Position.Y > 0.2f + 50 * p.walkSpeed * 0.6f - 0.01f);
    }
}
