using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Game.Tests.Online;

namespace Corvath.Game.Tests.Actions.Enemies;

// Egward's slow re-plan and its three attacks; the Huntress's and Pierre's burst and their guard.
public class EgwardHuntressPierreTests
{
    static (HeadlessHost host, Player target) Ground()
    {
        var host = TestWorld.Boot();
        FighterKit.Ground(host, 120);
        Outbox.Listen();
        return (host, AIKit.Foe(host, new Vector3(0, 0.2f, 0)));
    }

    static Player Kind(HeadlessHost host, int kind, Vector3 at, Player target)
    {
        var p = AIKit.Enemy(host, at, kind);
        p.walkSpeed = p.defaultWalkSpeed = 0.08f;
        p.targetObj = target;
        p.groundPos = at;
        p.setState(kind);
        return p;
    }

    // A decision step that is not a re-plan, the fighter at its walk point facing right, the target placed.
    static void Decide(Player p, Player target, Vector3 targetAt, int cursor, int kind)
    {
        p.state = kind;
        p.stateFrame = 10;
        p.Transform.Position = new Vector3(0, 0.2f, 0);
        p.Transform.LocalScale = new Vector3(1, 1.1f, 1);
        p.targetPos = p.Transform.Position;
        target.Transform.Position = targetAt;
        target.blockAttackFrame = 0;
        p.attackDelay = 9;
        p.rndID = cursor;
        FighterKit.Step(p, 1000 + cursor);
    }

    [Theory]
    [InlineData(2.5f, 1.2f, true)]  // above it and 2 < ly < 3: the jump-in test applies
    [InlineData(1.5f, 1.2f, false)] // not above enough, and too far for the others
    public void Egwards_first_attack_only_applies_to_a_target_between_2_and_3_above(float ly, float lx, bool attacks)
    {
        var (host, target) = Ground();
        var p = Kind(host, GameObj.ENEMYEGWARD, new Vector3(0, 0.2f, 0), target);
        p.aggressionRatio = 3; // the roll always passes
        int hits = 0;
        for (int cursor = 0; cursor < 50; cursor++)
        {
            // Depth 1.5 keeps the close attack out; the 20 % test fires now and then at any height below 3.
            Decide(p, target, new Vector3(lx, 0.2f + ly * 1.1f, 1.5f), cursor, GameObj.ENEMYEGWARD);
            if (p.state == GameObj.ST_ATTACK && p.attackDelay == 0) hits++;
        }
        Assert.Equal(attacks, hits > 0);
    }

    [Fact]
    public void Egward_closer_than_3_always_claims_a_pursuer_slot_at_its_100_step_replan()
    {
        var (host, target) = Ground();
        target.persueCount = 5;
        var p = Kind(host, GameObj.ENEMYEGWARD, new Vector3(2, 0.2f, 0), target);
        var draws = AIKit.RecordDraws(p);
        FighterKit.Step(p, 1);
        Assert.Equal(new[] { "i14", "f4", "f2.5" }, draws.Take(3));
        Assert.Equal(6, target.persueCount);
        Assert.InRange(p.attackDelay, 5, 18);
        draws.Clear();
        for (int i = 2; i <= 100; i++) FighterKit.Step(p, i);
        Assert.DoesNotContain("i14", draws);
    }

    [Theory]
    [InlineData(GameObj.ENEMYHUNTRESS)]
    [InlineData(GameObj.ENEMYPIERRE)]
    public void A_burst_of_three_times_the_speed_decays_by_a_tenth_per_walking_step_to_the_first_value_not_above_02(int kind)
    {
        var (host, target) = Ground();
        var p = Kind(host, kind, new Vector3(3, 0.2f, 0), target); // nearer than 4: a pursuer
        target.invFrame = int.MaxValue; // no attack choice
        p.walkSpeed = p.defaultWalkSpeed = 0.1f;
        FighterKit.Step(p, 1);
        // Three times its speed, decayed once if it already walked in this step.
        float expected = p.walkSpeed;
        Assert.True(MathF.Abs(expected - 0.3f) < 1e-4f || MathF.Abs(expected - 0.27f) < 1e-4f, "speed " + expected);
        // Standing keeps it: the walk point is where the fighter stands.
        p.targetPos = p.Transform.Position;
        FighterKit.Step(p, 2);
        Assert.Equal(expected, p.walkSpeed, 4);
        p.targetPos = p.Transform.Position + new Vector3(-20, 0, 0);
        for (int i = 3; i < 30; i++) FighterKit.Step(p, i);
        while (expected > 0.2f) expected *= 0.9f;
        Assert.Equal(expected, p.walkSpeed, 4);
    }

    [Fact]
    public void The_Huntress_guards_every_hit_at_full_health_and_one_in_three_later()
    {
        var (host, target) = Ground();
        var p = Kind(host, GameObj.ENEMYHUNTRESS, new Vector3(10, 0.2f, 0), target);
        target.invFrame = int.MaxValue; // no attack choice
        p.hp = p.maxHP = 100;
        FighterKit.Step(p, 1);
        Assert.Equal(100, p.blockPercent);
        p.phaseID = 1;
        p.wakeFrame = -100;
        p.stateFrame = 50;
        FighterKit.Step(p, 200);
        Assert.Equal(30, p.blockPercent);
    }

    [Fact]
    public void Pierres_guard_counts_a_block_once_and_counters_only_inside_its_window()
    {
        var (host, target) = Ground();
        var p = Kind(host, GameObj.ENEMYPIERRE, new Vector3(1, 0.2f, 0), target);
        int now = 500;
        p.stunCounterFrame = now - 50; // inside (40, 100) after the hit chain began
        p.objAttacker = target;
        p.setState(GameObj.ENEMYPIERRE + 3);
        for (int i = 1; i <= 3; i++) FighterKit.Step(p, now + i);
        Assert.Equal(1, p.blockCount);
        Assert.Equal(1, p.phaseID);
        // Blocking again from the guard itself is no further block.
        p.setState(GameObj.ENEMYPIERRE + 3);
        FighterKit.Step(p, now + 4);
        Assert.Equal(1, p.blockCount);
        for (int i = 5; i <= 7; i++) FighterKit.Step(p, now + i);
        Assert.Contains(p.state, new[] { GameObj.ST_SPECIAL0 + 1, GameObj.ST_ATTACK, GameObj.ST_SKILLX });
        Assert.Equal(now + 7 + 10, p.invFrame);

        // Outside the window it guards to its 51st step and goes back to its kind.
        p.stunCounterFrame = now - 500;
        p.setState(GameObj.ENEMYPIERRE + 3);
        for (int i = 1; i <= 50; i++) FighterKit.Step(p, now + 100 + i);
        Assert.Equal(GameObj.ENEMYPIERRE + 3, p.state);
        FighterKit.Step(p, now + 151);
        Assert.Equal(GameObj.ENEMYPIERRE, p.state);
    }

    [Fact]
    public void A_third_block_within_50_steps_leaves_the_guard_dark_and_untouchable_for_100_steps()
    {
        var (host, target) = Ground();
        var p = Kind(host, GameObj.ENEMYPIERRE, new Vector3(1, 0.2f, 0), target);
        p.stunCounterFrame = -1000;
        int now = 100;
        for (int b = 0; b < 3; b++)
        {
            p.setState(GameObj.ST_STAND);
            p.setState(GameObj.ENEMYPIERRE + 3);
            FighterKit.Step(p, now += 10);
        }
        Assert.Equal(3, p.blockCount);
        Assert.Equal(now + 100, p.invFrame);
    }

    [Fact]
    public void The_Huntress_guards_as_Pierre_does_and_goes_back_to_her_kind_from_step_51()
    {
        var (host, target) = Ground();
        var p = Kind(host, GameObj.ENEMYHUNTRESS, new Vector3(1, 0.2f, 0), target);
        p.stunCounterFrame = -1000; // no chain of hits: no counter, whoever writes it
        p.setState(GameObj.ENEMYHUNTRESS + 3);
        for (int i = 1; i <= 50; i++) FighterKit.Step(p, 500 + i);
        Assert.Equal(GameObj.ENEMYHUNTRESS + 3, p.state);
        Assert.Equal(1, p.phaseID);
        FighterKit.Step(p, 551);
        Assert.Equal(GameObj.ENEMYHUNTRESS, p.state);
    }
}
