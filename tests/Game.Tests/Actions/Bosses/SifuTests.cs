/*
 * Checks the Sifu boss by setting a fighter's inputs by hand and reading the state, speed, random
 * draws and sent states that come out. Sifu builds a world with the boss and one foe. Tests then
 * either run whole steps, in which the boss moves by itself, or go through Decide, which places
 * both fighters and asks for a single decision. Chances are measured by repeating that decision
 * through KindKit.Rate and comparing the share of hits with a percentage.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actions.Enemies;
using Corvath.Game.Tests.Actors;
using static Corvath.Actors.GameObj;
using static Corvath.Game.Tests.Actions.Bosses.BossKit;

namespace Corvath.Game.Tests.Actions.Bosses;

public class SifuTests
{
    static (HeadlessHost host, Player sifu, Player foe) Sifu(int stage = 97)
    {
        var host = Boot(stage);
        var foe = Foe(host, new Vector3(-10, 0, 0));
        var sifu = Boss("bossSifu", new Vector3(6, 0, 0));
        Enter(sifu, BOSSSIFU, foe);
        return (host, sifu, foe);
    }

    /// <summary>One decision step that is no re-plan: Sifu at the origin facing right and at its point, the target at (lx, 0, lz).</summary>
    static void Decide(Player sifu, Player foe, float lx, float lz, int now, int cursor)
    {
        KindKit.Decide(sifu, foe, new Vector3(0, 0.2f, 0), new Vector3(lx, 0.2f, lz), now, cursor);
    }

    [Theory]
    [InlineData(23, true)]
    [InlineData(97, false)]
    public void Only_on_stage_23_is_it_the_stages_boss(int stage, bool boss)
    {
        var (_, sifu, _) = Sifu(stage);
        Step(sifu);
        Assert.Equal(boss, bossList.Contains(sifu));
        if (boss) Assert.Equal("Sifu", bossName);
        Assert.Empty(midBossList);
    }

    [Fact]
    public void Between_its_aims_it_glides_on_at_its_last_speed_even_past_its_point()
    {
        var (_, sifu, foe) = Sifu();
        foe.invFrame = 100000;
        Step(sifu);
        var v = sifu.vel;
        Assert.True(v.Length() > 0.07f);
        // The point now lies behind it: it keeps going the old way until it aims again at its step 6.
        sifu.targetPos = sifu.Transform.Position - 5 * v;
        // The step above was the first and set v, so these four are steps 2 to 5, and the one
        // after the loop is the sixth, where the speed turns round.
        for (int i = 0; i < 4; i++)
        {
            var at = sifu.Transform.Position;
            Step(sifu);
            Assert.Equal(at + v, sifu.Transform.Position);
        }
        Step(sifu);
        Assert.True(Vector3.Dot(sifu.vel, v) < 0);
    }

    [Fact]
    public void Up_again_next_to_its_target_it_pounces_in_the_step_of_its_wake_and_counters_without_a_draw_after()
    {
        var (_, sifu, foe) = Sifu();
        sifu.aggressionRatio = 3;
        sifu.wakeFrame = KindKit.Now;
        Decide(sifu, foe, 3, 0, KindKit.Now, cursor: 0);
        Assert.Equal(AI_JUMP, sifu.state);
        Assert.Equal(new Vector3(0.1f, 0.2f, 0), sifu.vel);

        // A wake five steps ago no longer gives the pounce: the same fighter now attacks at once.
        sifu.wakeFrame = KindKit.Now - 5;
        // Recording starts only after the pounce, so the empty list speaks for the counter alone.
        var draws = AIKit.RecordDraws(sifu);
        Decide(sifu, foe, 3, 1, KindKit.Now, cursor: 0);
        Assert.Equal(ST_ATTACK, sifu.state);
        Assert.Empty(draws);
        Assert.Contains(ST_ATTACK, Sent(sifu));
        // None of its choices holds the others off its target.
        Assert.Equal(0, foe.blockAttackFrame);
    }

    [Theory]
    [InlineData(3f, AI_JUMP, 10)]
    [InlineData(6f, ST_SKILLX, 40)]
    public void With_no_aggression_it_still_jumps_in_one_time_in_ten_and_uses_its_skill_four_in_ten(float lx, int move, double percent)
    {
        var (_, sifu, foe) = Sifu();
        sifu.aggressionRatio = 0;
        sifu.wakeFrame = -1000;
        double rate = KindKit.Rate(sifu, () =>
        {
            // Read inside the callback, so a trial decides from the cursor the fighter holds at
            // that moment, not from one fixed number.
            int cursor = sifu.rndID;
            Decide(sifu, foe, lx, 0, KindKit.Now, cursor);
            return sifu.state == move;
        });
        KindKit.AssertRate(percent, rate, "move " + move);
    }
}
