/*
 * Checks how three strong enemy kinds take a pursuer slot, answer a nearby target and hold a
 * guard. Each test puts a fighter and a target on one ground, sets the fields the choice depends
 * on, then steps the fighter and reads its state. Two tests also record random draws, which tells
 * a rolled choice from a certain one.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;

namespace Corvath.Game.Tests.Actions.Enemies;

// The strong kinds' re-plan and their answers.
public class VivianTigrisMacabreTests
{
    [Theory]
    [InlineData(GameObj.ENEMYVIVIAN, true)]
    [InlineData(GameObj.ENEMYTIGRIS, true)]
    [InlineData(GameObj.ENEMYMACABRE, false)]
    public void A_fighter_within_4_takes_a_pursuer_slot_except_the_macabre(int kind, bool pursues)
    {
        var (host, target) = KindKit.Ground();
        target.invFrame = int.MaxValue;
        var p = KindKit.Kind(host, kind, new Vector3(3, 0.2f, 0), target);
        var draws = AIKit.RecordDraws(p);
        FighterKit.Step(p, 1);
        Assert.Equal(pursues ? 1 : 0, target.persueCount);
        // The macabre's re-plan draws its wind-up, ring angle and radius and no pursuer chance.
        if (!pursues) Assert.Equal(new[] { "i6", "f2", "f2.5" }, draws);
    }

    [Theory]
    [InlineData(GameObj.ENEMYVIVIAN, GameObj.ST_SKILLY)]
    [InlineData(GameObj.ENEMYTIGRIS, GameObj.ST_SKILLY)]
    public void Just_up_it_answers_a_target_close_in_front_with_its_skill_without_a_roll(int kind, int skill)
    {
        var (host, target) = KindKit.Ground();
        var p = KindKit.Kind(host, kind, new Vector3(0, 0.2f, 0), target);
        p.aggressionRatio = 0;
        // Up since step 995 and deciding at 1000, the fighter is 5 steps past its wake-up.
        // Aggression 0 shuts out the rolled blows, so the skill has to come from the wake-up
        // answer.
        p.wakeFrame = 995;
        var draws = AIKit.RecordDraws(p);
        KindKit.Decide(p, target, new Vector3(0, 0.2f, 0), new Vector3(3f, 0.2f, 2f), 1000);
        Assert.Equal(skill, p.state);
        Assert.Empty(draws);
    }

    [Fact]
    public void The_three_may_strike_a_target_lying_down()
    {
        var (host, target) = KindKit.Ground();
        foreach (int kind in new[] { GameObj.ENEMYVIVIAN, GameObj.ENEMYTIGRIS, GameObj.ENEMYMACABRE })
        {
            var p = KindKit.Kind(host, kind, new Vector3(0, 0.2f, 0), target, speed: 0.08f);
            p.aggressionRatio = 3; // every roll passes
            p.wakeFrame = -1000;
            target.state = GameObj.ST_FALL;
            KindKit.Decide(p, target, new Vector3(0, 0.2f, 0), new Vector3(1f, 0.2f, 0.5f), 1000);
            Assert.NotEqual(kind, p.state);
            // Destruction is deferred, so one host step clears this fighter away before the next
            // kind meets the same target.
            p.Object.Destroy();
            host.Run(1);
        }
    }

    [Theory]
    [InlineData(-1000, GameObj.ENEMYVIVIAN + 3)] // no long chain: the guard holds to its end
    [InlineData(950, GameObj.ENEMYVIVIAN)]       // a chain of hits 50 steps old at step 4 breaks it
    public void Vivians_guard_breaks_only_inside_a_long_chain_of_hits_and_ends_after_50_steps(int chainFrom, int atStep4)
    {
        var (host, target) = KindKit.Ground();
        target.invFrame = int.MaxValue;
        var p = KindKit.Kind(host, GameObj.ENEMYVIVIAN, new Vector3(1, 0.2f, 0), target);
        p.objAttacker = target;
        p.stunCounterFrame = chainFrom;
        p.setState(GameObj.ENEMYVIVIAN + 3);
        // Step i runs at count 996 + i, so step 4 falls on 1000: a chain begun at 950 is then 50
        // steps old, one begun at -1000 is 2000.
        FighterKit.Step(p, 997);
        Assert.Equal(100, p.blockPercent);
        for (int i = 2; i <= 4; i++) FighterKit.Step(p, 996 + i);
        Assert.Equal(atStep4, p.state);
        if (atStep4 == GameObj.ENEMYVIVIAN) return;
        // The unbroken guard is carried on to its 51st step, count 1047, by which it must have
        // ended.
        for (int i = 5; i <= 51; i++) FighterKit.Step(p, 996 + i);
        Assert.Equal(GameObj.ENEMYVIVIAN, p.state);
    }
}
