/*
 * Steps one enemy at a time against one target in a headless world and checks how it picks a
 * pursuit point, when it strikes, how it leaves a ledge, and how its special states begin and end.
 * A test boots the world, places the pair, sets the state and its frame by hand, then runs the
 * steps. Odds come from KindKit.Rate, which repeats a closure and hands the percentage to
 * KindKit.AssertRate. The fighter and target are shared by those repeats, so the closure must
 * first put back whatever the last run changed.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;

namespace Corvath.Game.Tests.Actions.Enemies;

public class RusherTests
{
    [Theory]
    // kind, distance to the target, target down, its pursuers already, pursuer % at a re-plan
    [InlineData(GameObj.ENEMYDEREK, 2f, true, 3, 100)]          // within 3: always, whatever the target
    [InlineData(GameObj.ENEMYDEREK, 6f, false, 1, 30)]
    [InlineData(GameObj.ENEMYDEREK, 6f, false, 2, 0)]
    [InlineData(GameObj.ENEMYDEREK, 6f, true, 0, 0)]
    [InlineData(GameObj.ENEMYGILLIUSSTORY, 6f, false, 1, 0)]    // Gillius leaves a second place to nearness
    [InlineData(GameObj.ENEMYGILLIUSSTORY, 6f, false, 0, 30)]
    [InlineData(GameObj.ENEMYDAMNED, 2.5f, false, 5, 100)]
    public void A_replan_makes_a_pursuer_by_the_die_within_the_kinds_limit_or_always_within_3(int kind, float apart, bool down, int pursuers, int pct)
    {
        var host = KindKit.Boot();
        var (p, t) = KindKit.Pair(host, kind, new Vector3(apart, 0.2f, 0), new Vector3(0, 0.2f, 0));
        if (down) t.state = GameObj.ST_FALL;
        // The target is kept out of reach well past the step that is run.
        t.invFrame = KindKit.Now + 100;
        double rate = KindKit.Rate(p, () =>
        {
            // A pursuer raises this count, so it is put back on each run. Without that, Derek's
            // case with 1 pursuer would slide to 2 after the first success, where the expected
            // rate is 0.
            t.persueCount = pursuers;
            p.Transform.Position = new Vector3(apart, 0.2f, 0);
            p.state = kind;
            // Frame 0 of the kind's own state is the step that re-plans.
            p.stateFrame = 0;
            FighterKit.Step(p, KindKit.Now);
            // The fighter carries no flag read here: becoming a pursuer shows only as a rise in
            // the target's count.
            bool pursues = t.persueCount > pursuers;
            // A pursuer's point is 2 from the target, the others' 5 to 9.
            float r = Vector3.Distance(new Vector3(p.targetPos.X, 0, p.targetPos.Z), Vector3.Zero);
            // The target stands at x 0 and z 0, so the flattened length of targetPos is the
            // distance to it; 0.1 either way is slack.
            if (pursues) Assert.InRange(r, 1.9f, 2.1f);
            return pursues;
        }, 200);
        KindKit.AssertRate(pct, rate, "pursuers");
    }

    /// <summary>
    /// Order and number of draws are both compared. A roll added, dropped or moved in the re-plan
    /// shifts the later values taken from the same cursor, and this test shows it.
    /// </summary>
    [Theory]
    // kind, the target's pursuers: the draws of a re-plan on the fighter's own cursor
    [InlineData(GameObj.ENEMYDEREK, 0, new[] { "i100", "i100", "i100", "i10", "f4", "f3", "i100" })]  // mount, climb down, climb up first
    [InlineData(GameObj.ENEMYDAMNED, 0, new[] { "i10", "f4", "f2.5", "i100" })]
    [InlineData(GameObj.ENEMYGILLIUSSTORY, 1, new[] { "i10", "f4", "f2.5" })]                         // no pursuer roll past its limit
    public void A_replan_draws_the_kinds_own_rolls_then_the_delay_the_ring_and_the_pursuer(int kind, int pursuers, string[] expected)
    {
        var host = KindKit.Boot();
        var (p, t) = KindKit.Pair(host, kind, new Vector3(6, 0.2f, 0), new Vector3(0, 0.2f, 0));
        t.persueCount = pursuers;
        t.invFrame = KindKit.Now + 100;
        // Recording has to start before the step, since the list fills while the step draws.
        var draws = AIKit.RecordDraws(p);
        p.stateFrame = 0;
        FighterKit.Step(p, KindKit.Now);
        Assert.Equal(expected, draws);
    }

    /// <summary>
    /// From behind, the second roll counts only in the 80 % where the first failed: 20 + 80 * 0.6 =
    /// 68.
    /// </summary>
    [Theory]
    // target's facing (the damned faces right), strike % with its skill
    [InlineData(1f, 68)]     // turned away: 20 %, then 60 % when that fails
    [InlineData(-1f, 20)]    // facing it
    public void The_damned_strikes_with_its_skill_more_readily_from_behind(float targetFacing, int pct)
    {
        var host = KindKit.Boot();
        var (p, t) = KindKit.Pair(host, GameObj.ENEMYDAMNED, new Vector3(0, 0.2f, 0), new Vector3(3, 0.2f, 0));
        // The sign of the x scale is the facing. The target stands to the right, so 1 turns its
        // back to the damned and -1 faces it.
        t.Transform.LocalScale = new Vector3(targetFacing, 1.1f, 1);
        double rate = KindKit.Rate(p, () =>
        {
            // Cleared on each run so that one decision leaves nothing on the target for the next.
            t.blockAttackFrame = 0;
            KindKit.DecisionStep(p, GameObj.ENEMYDAMNED);
            return p.state == GameObj.ST_SKILLX;
        });
        KindKit.AssertRate(pct, rate, "skills");
    }

    /// <summary>
    /// Tiers are tried in turn, so their odds combine: Derek at 3 ahead and 2.5 up gives 50 + 50 *
    /// 0.4 = 70. With aggression 0 the front tier yields nothing, while the close one still
    /// strikes.
    /// </summary>
    [Theory]
    // kind, lx, ly, aggression, attack %
    [InlineData(GameObj.ENEMYDEREK, 1f, 0f, 0f, 100)]          // close: no draw
    [InlineData(GameObj.ENEMYGILLIUSSTORY, 1f, 0f, 0f, 100)]
    [InlineData(GameObj.ENEMYDYNAMO, 4.5f, 0f, 1f, 40)]
    [InlineData(GameObj.ENEMYGILLIUSSTORY, 4.5f, 0f, 1f, 0)]   // Gillius's front reaches 4.2
    [InlineData(GameObj.ENEMYGILLIUSSTORY, 4f, 0f, 1f, 20)]
    [InlineData(GameObj.ENEMYDEREK, 3f, 2.5f, 1f, 70)]         // overhead 50 %, then the front 40 %
    [InlineData(GameObj.ENEMYDEREK, 3f, 0f, 0f, 0)]
    public void The_three_tiers_attack_overhead_in_front_and_close(int kind, float lx, float ly, float agg, int pct)
    {
        var host = KindKit.Boot();
        // ly is added to the standing height of 0.2, so 2.5 puts the target at 2.7.
        var (p, t) = KindKit.Pair(host, kind, new Vector3(0, 0.2f, 0), new Vector3(lx, 0.2f + ly, 0));
        p.aggressionRatio = agg;
        double rate = KindKit.Rate(p, () =>
        {
            t.blockAttackFrame = 0;
            KindKit.DecisionStep(p, kind);
            return p.state == GameObj.ST_ATTACK;
        });
        KindKit.AssertRate(pct, rate, "attacks");
    }

    [Theory]
    [InlineData(GameObj.ENEMYDEREK, true, GameObj.AI_CLIMBDOWN)]
    [InlineData(GameObj.ENEMYDEREK, false, GameObj.AI_DROP)]
    [InlineData(GameObj.ENEMYGILLIUSSTORY, true, GameObj.AI_DROP)]
    public void At_a_ledge_with_a_wall_right_behind_Derek_climbs_down_instead_of_dropping(int kind, bool wall, int expected)
    {
        var host = KindKit.Boot();
        var (p, _) = KindKit.Pair(host, kind, new Vector3(0, 3.2f, 0), new Vector3(10, 0.2f, 0));
        // Standing on nothing over the floor 3 below; the wall starts 0.5 behind the ground point.
        host.Scene.FindObject("ground")!.SetActive(false);
        // The floor's top is at y 0 and it spans z -10 to 0; the wall below spans z 0.5 to 2.5,
        // leaving the fighter's line at z 0 clear of it.
        FighterKit.Solid(host, "floor", new Vector3(0, -0.5f, -5), new Vector3(60, 1, 10));
        if (wall) FighterKit.Solid(host, "wall", new Vector3(0, 0, 1.5f), new Vector3(60, 20, 2));
        p.state = kind;
        p.stateFrame = 4;
        // The point lies to the right at the fighter's own height, so the step heads out over the
        // drop.
        p.targetPos = new Vector3(10, 3.2f, 0);
        FighterKit.Step(p, KindKit.Now);
        Assert.Equal(expected, p.state);
        Assert.Empty(FrameKit.Sent(p));
    }

    [Fact]
    public void A_dying_dynamo_has_1_hit_point_hurts_as_team_3_and_is_unhurt_for_50_steps()
    {
        // Runs the death state twice: the first pass gives the hit point back, the second ends in
        // ST_DIE.
        var host = KindKit.Boot();
        var (p, _) = KindKit.Pair(host, GameObj.ENEMYDYNAMO, new Vector3(0, 0.2f, 0), new Vector3(3, 0.2f, 0));
        p.hp = 0;
        p.dieState = GameObj.ENEMYDYNAMO + 2;
        p.setState(p.dieState);
        AIKit.Steps(p, 1000, 1);
        Assert.Equal(1, p.hp);
        Assert.Equal(RusherStates.NeutralTeam, p.attackTeamID);
        // The state began at step 1000, so both guards end at 1000 + 50.
        Assert.Equal(1050, p.invFrame);
        Assert.Equal(1050, p.lockStateFrame);
        // Steps 1001 to 1200 run far past the guard's end at 1050, so the state must outlast it.
        AIKit.Steps(p, 1001, 200);
        Assert.Equal(GameObj.ENEMYDYNAMO + 2, p.state);
        Assert.Equal(RusherStates.NeutralTeam, p.attackTeamID);

        // Struck down again after its guard, it dies for good.
        p.hp = 0;
        // Reads dieState again instead of naming the state, so whatever the first pass left there
        // takes part.
        p.setState(p.dieState);
        AIKit.Steps(p, 1201, 1);
        Assert.Equal(GameObj.ST_DIE, p.state);
    }

    [Fact]
    public void The_story_gillius_walks_in_slowly_for_250_steps_unhurt()
    {
        var host = KindKit.Boot();
        var (p, _) = KindKit.Pair(host, GameObj.ENEMYGILLIUSSTORY, new Vector3(-10, 0.2f, 0), new Vector3(3, 0.2f, 0));
        // The walk-in must end in this state, which the last assertion checks.
        p.defaultState = GameObj.ENEMYGILLIUSSTORY;
        p.setState(GameObj.ENEMYGILLIUSSTORY + 1);
        AIKit.Steps(p, 1000, 249);
        Assert.Equal(GameObj.ENEMYGILLIUSSTORY + 1, p.state);
        // 249 steps of 0.025 make 6.225, so it stands at -3.775.
        Assert.Equal(-10 + 249 * 0.025f, p.Transform.Position.X, 3);
        Assert.True(p.invFrame >= Common.frameCount + 10);
        // The 250th step, at 1249, hands over to the default state.
        AIKit.Steps(p, 1249, 1);
        Assert.Equal(GameObj.ENEMYGILLIUSSTORY, p.state);
    }
}
