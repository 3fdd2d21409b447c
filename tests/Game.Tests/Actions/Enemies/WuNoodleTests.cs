using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using static Corvath.Actors.GameObj;

namespace Corvath.Game.Tests.Actions.Enemies;

public class WuNoodleTests
{
    [Theory]
    // template, fighter x, target at (x, y), its pursuers: the draws of the re-plan, then the retry pair of each failed check
    [InlineData("enemyWu", -9f, -1f, 0.2f, 0, new[] { "i10", "f4", "f3", "i100" }, null)]
    [InlineData("enemyWu", -9f, -1f, 0.2f, 2, new[] { "i10", "f4", "f3" }, null)]          // two pursuers already: no roll
    [InlineData("enemyNoodle", -9f, -1f, 0.2f, 0, new[] { "i10", "f4", "f2.5", "i100" }, null)]
    // A target down on the lower floor: its ring fails the ground check and new points are drawn round the fighter.
    [InlineData("enemyWu", 10f, 16f, -2.8f, 2, new[] { "i10", "f4", "f3" }, new[] { "f6.2", "i4" })]
    [InlineData("enemyNoodle", 10f, 16f, -2.8f, 2, new[] { "i10", "f4", "f2.5" }, new[] { "f6.2", "f4", "f2.5" })]
    public void A_replan_draws_the_delay_the_ring_the_pursuer_then_the_retries(string template, float x, float tx, float ty, int pursuers, string[] first, string[]? retry)
    {
        var (_, p, foe) = KindKit.RealPair(template, new Vector3(x, 0.2f, 0), new Vector3(tx, ty, 0));
        var draws = KindKit.ReplanDraws(p, foe, pursuers);
        Assert.Equal(first, draws.Take(first.Length));
        var rest = draws.Skip(first.Length).ToList();
        if (retry == null) Assert.Empty(rest);
        else
        {
            Assert.NotEmpty(rest);
            for (int i = 0; i < rest.Count; i++) Assert.Equal(retry[i % retry.Length], rest[i]);
        }
    }

    [Fact]
    public void A_Wu_within_3_always_pursues_from_7_off_the_target_on_its_own_side()
    {
        var (_, wu, foe) = KindKit.RealPair("enemyWu", new Vector3(-4.5f, 0.2f, 0), new Vector3(-2, 0.2f, 0));
        // Facing the target from its left, with its places taken.
        wu.Transform.LocalScale = new Vector3(1, 1.1f, 1);
        foe.persueCount = 2;
        foe.invFrame = int.MaxValue;
        FighterKit.Step(wu, KindKit.Now);
        Assert.Equal(3, foe.persueCount);
        Assert.Equal(-2 - 7, wu.targetPos.X, 3);
        Assert.Equal(0, wu.targetPos.Z, 3);
    }

    [Fact]
    public void A_noodle_pursuer_presses_from_2_and_the_others_stand_5_to_7_and_a_half_off()
    {
        var (_, noodle, foe) = KindKit.RealPair("enemyNoodle", new Vector3(-8, 0.2f, 0), new Vector3(-3, 0.2f, 0));
        foe.invFrame = int.MaxValue;
        int pressing = 0;
        double rate = KindKit.Rate(noodle, () =>
        {
            foe.persueCount = 0;
            noodle.Transform.Position = new Vector3(-8, 0.2f, 0);
            noodle.setState(ENEMYNOODLE);
            FighterKit.Step(noodle, KindKit.Now);
            var flat = new Vector2(noodle.targetPos.X - -3, noodle.targetPos.Z);
            bool pursues = foe.persueCount == 1;
            if (pursues) pressing++;
            Assert.InRange(flat.Length(), pursues ? 1.99f : 4.99f, pursues ? 2.01f : 7.51f);
            return pursues;
        }, 200);
        KindKit.AssertRate(30, rate, "pursuers");
        Assert.True(pressing > 0);
    }

    [Theory]
    // template, the target's offset (lx, lz), turned away, aggression, steps since the target's hold-off was set (-1: none), steps since the fighter got up: the move and how often (%)
    [InlineData("enemyWu", 8f, 0f, false, 0f, -1, 99, ST_SKILLX, 70)]     // the face-off skill, calm or not
    [InlineData("enemyWu", 8f, 0f, true, 0f, -1, 99, ENEMYWU, 100)]       // but not at a turned back
    [InlineData("enemyWu", 11f, 0f, true, 1f, -1, 99, ST_SKILLX, 60)]     // the ranged skill
    [InlineData("enemyWu", 3f, 0f, false, 1f, -1, 99, ST_ATTACK, 40)]
    [InlineData("enemyWu", -3f, 0f, false, 1f, -1, 99, ST_ATTACK, 40)]    // close behind it too
    [InlineData("enemyWu", 8f, 0f, false, 3f, 10, 99, ENEMYWU, 100)]      // another's attack 10 steps ago: no skill
    [InlineData("enemyWu", 8f, 0f, false, 0f, 40, 99, ENEMYWU, 100)]      // 40 ago: still none (60 steps for the skills)
    [InlineData("enemyWu", 3f, 0f, false, 3f, 40, 99, ST_ATTACK, 100)]    // while the close attack is open again
    [InlineData("enemyWu", 8f, 0f, false, 0f, 70, 99, ST_SKILLX, 70)]
    [InlineData("enemyNoodle", 3f, 0f, false, 0f, -1, 5, ST_SKILLX, 50)]  // the wake-up counter, calm or not
    [InlineData("enemyNoodle", 3f, 0f, false, 0f, -1, 10, ENEMYNOODLE, 100)]
    [InlineData("enemyNoodle", 3f, 0f, false, 1f, -1, 99, ST_ATTACK, 30)]
    [InlineData("enemyNoodle", 5f, 0f, false, 1f, -1, 99, ST_SKILLX, 60)]
    [InlineData("enemyNoodle", 5f, 0f, false, 1f, 10, 99, ENEMYNOODLE, 100)]
    public void The_attack_choices(string template, float lx, float lz, bool turnedAway, float agg, int holdOffAge, int upFor, int expected, int percent)
    {
        var (_, p, foe) = KindKit.RealPair(template, new Vector3(-6, 0.2f, 0), new Vector3(0, 0.2f, 0));
        p.aggressionRatio = agg;
        p.wakeFrame = KindKit.Now - upFor;
        double rate = KindKit.Rate(p, () =>
        {
            KindKit.DecideAt(p, foe, -3, new Vector3(lx, 0, lz), turnedAway);
            if (holdOffAge >= 0)
            {
                // The hold-off another's attack set that many steps ago, and the decision again.
                foe.blockAttackFrame = KindKit.Now - holdOffAge + ApproachBlocks.HoldOffSteps;
                p.state = p.defaultState;
                p.stateFrame = 10;
                p.Transform.Position = p.targetPos = new Vector3(-3, 0.2f, 0);
                FighterKit.Step(p, KindKit.Now);
            }
            return p.state == expected;
        });
        KindKit.AssertRate(percent, rate, template);
    }

    [Fact]
    public void The_noodles_counter_makes_it_untouchable_and_holds_nobody_off()
    {
        var (_, noodle, foe) = KindKit.RealPair("enemyNoodle", new Vector3(-6, 0.2f, 0), new Vector3(0, 0.2f, 0));
        noodle.wakeFrame = KindKit.Now - 2;
        for (int i = 0; i < 50 && noodle.state != ST_SKILLX; i++)
        {
            noodle.rndID = i;
            KindKit.DecideAt(noodle, foe, -3, new Vector3(3, 0, 0));
        }
        Assert.Equal(ST_SKILLX, noodle.state);
        Assert.Equal(KindKit.Now + 29, noodle.invFrame);
        Assert.Equal(0, foe.blockAttackFrame);
        Assert.Contains(ST_SKILLX, FrameKit.Sent(noodle));
    }

    [Theory]
    [InlineData("enemyWu")]
    [InlineData("enemyNoFace")]
    public void Walking_into_a_pit_below_its_area_it_is_put_back_each_step(string template)
    {
        var (_, p, foe) = KindKit.RealPair(template, new Vector3(KindKit.PitFrom - 0.5f, 0.2f, 0), new Vector3(9, 0.2f, 0));
        foe.invFrame = int.MaxValue;
        for (int i = 0; i < 150; i++)
        {
            p.targetPos = new Vector3(9, 0.2f, 0);
            FighterKit.Step(p, KindKit.Now + 1 + i);
            Assert.Equal(p.defaultState, p.state);
            Assert.True(p.Transform.Position.Y > 0 && p.Transform.Position.X < KindKit.PitFrom + 0.5f, "at " + p.Transform.Position);
        }
    }
}
