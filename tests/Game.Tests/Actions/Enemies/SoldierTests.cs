/*
 * Drives three soldier kinds through their re-plan, finishing moves and false death, each against
 * one target on flat ground. Long states are run step by step with a rising frame number; choices
 * left to chance are tried over many random cursors through KindKit.Decide, or measured as a
 * percentage by KindKit.Rate. Difficulty, stage and the last laugh are static values shared by the
 * fighters, so a test that depends on one sets it before the step that reads it.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;

namespace Corvath.Game.Tests.Actions.Enemies;

// The rigged soldier's death that does not last; the soldiers' finishing moves; the blood-cage soldier's re-plan, its
// hole and its odds.
public class SoldierTests
{
    /// <summary>
    /// Starts the lying state by hand with no hit points left and follows one frame counter through
    /// lying, rising and the return to the fighting state.
    /// </summary>
    [Fact]
    public void The_rigged_soldier_lies_4500_steps_out_of_reach_then_rises_with_full_hit_points_and_fights_from_step_151()
    {
        var (host, target) = KindKit.Ground();
        target.invFrame = int.MaxValue;
        var p = KindKit.Kind(host, GameObj.ENEMYBLOODCAGERIGGED, new Vector3(5, 0.2f, 0), target);
        p.maxHP = 140;
        p.hp = 0;
        p.setState(SoldierStates.RiggedDown);
        int step = 0;
        // Runs frames 100 to 4599, that is 4500 steps, and the soldier must still be down after
        // the last of them.
        for (; step < 4500; step++)
        {
            FighterKit.Step(p, 100 + step);
            Assert.Equal(SoldierStates.RiggedDown, p.state);
            Assert.True(p.invFrame > Common.frameCount);
        }
        // The 4501st step, at frame 4600, turns to rising. The counter moves on so that the rise
        // continues on the next frame.
        FighterKit.Step(p, 100 + step++);
        Assert.Equal(SoldierStates.RiggedRise, p.state);
        // Also checks the step that ends the rise, so full hit points and protection must hold up
        // to the return to fighting. The bound of 151 keeps a soldier that never rises from
        // looping forever.
        for (int rise = 1; p.state == SoldierStates.RiggedRise; rise++, step++)
        {
            FighterKit.Step(p, 100 + step);
            Assert.Equal(140, p.hp);
            Assert.True(p.invFrame > Common.frameCount);
            Assert.True(rise <= 151, "still rising at step " + rise);
        }
        Assert.Equal(GameObj.ENEMYBLOODCAGERIGGED, p.state);
    }

    [Theory]
    [InlineData(4f, 0f, GameObj.ST_SPECIAL0 + 3)] // 2 to 6 ahead: the leaping finish
    [InlineData(4f, 5f, GameObj.ST_SPECIAL0 + 3)] // far below or above makes no difference
    [InlineData(1f, 0f, GameObj.ST_SPECIAL0 + 2)] // right beside it: the low blow
    public void A_soldier_finishes_a_fallen_target_by_lx_and_lz_alone(float lx, float ly, int move)
    {
        var (host, target) = KindKit.Ground();
        var p = KindKit.Kind(host, GameObj.ENEMYZAMBARSTORY, new Vector3(0, 0.2f, 0), target);
        target.isPlrLocal = false; // no taunt in place of a finish
        p.aggressionRatio = 0;     // and none of the rolled blows after it
        bool seen = false;
        // The finish is a matter of chance, so up to 40 cursors are tried until it shows once.
        // Until then only the fighting state is accepted, so a wrong finish fails at once.
        for (int cursor = 0; cursor < 40 && !seen; cursor++)
        {
            // Set on each try so that the decision always meets a fallen target.
            target.state = GameObj.ST_FALL;
            // An ly of 5 puts the target at 0.2 + 5 * 1.1 = 5.7 high, and the same finish is still
            // expected.
            KindKit.Decide(p, target, new Vector3(0, 0.2f, 0), new Vector3(lx, 0.2f + ly * 1.1f, 0.5f), 1000 + cursor, cursor);
            Assert.True(p.state == GameObj.ENEMYZAMBARSTORY || p.state == move, "state " + p.state);
            seen = p.state == move;
        }
        Assert.True(seen);
    }

    [Theory]
    // difficulty, pursuers already on the target, the draws of the re-plan
    [InlineData(0, 0, new[] { "i6", "f2", "f3", "i100" })]
    [InlineData(2, 1, new[] { "i6", "f2", "f3" })]  // pressed already: no draw
    public void The_blood_cage_soldier_re_plans_with_its_own_numbers_and_draws_in_order(int difficulty, int pursuers, string[] draws)
    {
        var (host, target) = KindKit.Ground();
        // Set before the step, because the first step is the one that re-plans.
        Global.diffID = difficulty;
        target.persueCount = pursuers;
        target.invFrame = int.MaxValue;
        var p = KindKit.Kind(host, GameObj.ENEMYBLOODCAGE, new Vector3(12, 0.2f, 0), target);
        // Starts at 30 so that one re-plan shows its effect: 29 from difficulty 2 up, unchanged
        // below.
        p.wakeInv = 30;
        var recorded = AIKit.RecordDraws(p);
        FighterKit.Step(p, 100);
        Assert.Equal(draws, recorded);
        Assert.Equal((16, 100, 24, 10), (p.evadePercent, p.stunPercent, p.blockPercent, p.invFrameHurt));
        Assert.Equal(difficulty >= 2 ? 29 : 30, p.wakeInv);
        // Six possible values, 9 to 14, matching the six-way roll that opens the draws.
        Assert.InRange(p.attackDelay, 9, 14);
        Assert.Equal(FighterKit.MoveBoxLayer, p.moveBox!.Object.Layer);
        bool pursuer = target.persueCount > pursuers;
        // A speed raised above 0.2 has begun to fall off in the walk.
        float speed = (pursuer ? 3 : 2) * 0.08f;
        // A pursuer gets 3 * 0.08 = 0.24, which is above 0.2 and has already dropped to 0.216; the
        // others keep 2 * 0.08 = 0.16.
        Assert.Equal(speed > 0.2f ? speed * 0.9f : speed, p.walkSpeed, 4);
        // The ring runs from 6 to 9 around the target, with 0.1 of slack.
        if (!pursuer) Assert.InRange(Vector3.Distance(p.targetPos, target.Transform.Position), 5.9f, 9.1f);
    }

    [Theory]
    [InlineData(4, true)]
    [InlineData(5, false)]
    public void On_stage_4_the_blood_cage_soldier_leaves_its_hole_where_it_rose_once_and_no_longer_draws_it(int stage, bool leaves)
    {
        var (host, target) = KindKit.Ground();
        Global.stageID = stage;
        var group = host.Scene.CreateObject("enemies");
        var p = KindKit.Kind(host, GameObj.ENEMYBLOODCAGE, new Vector3(10, 0.2f, 0), target);
        p.Object.SetParent(group, keepWorldPosition: true);
        // Differs from where the soldier stands, x 10, so the check below can tell the place it
        // rose from its present one.
        p.spawnPos = new Vector3(14, 0.2f, 2);
        var hole = host.Scene.CreateObject(SoldierStates.HoleChild, p.Object);
        // Hidden at first, so finding it active later proves that the step switched it on.
        hole.SetActive(false);
        var pit = host.Scene.CreateObject("pit", hole).AddComponent<SpriteRenderer>();
        var body = p.Object.AddComponent<SpriteRenderer>();
        // Lists the hole's sprite beside the body's; once the hole is left behind, only the body's
        // may remain.
        p.sprites = new List<SpriteRenderer> { body, pit };
        FighterKit.Step(p, 100);
        // Checks both ways: on stage 5 the hole must still hang on the soldier.
        Assert.Equal(leaves, !ReferenceEquals(hole.Parent, p.Object));
        if (!leaves) return;
        Assert.Same(group, hole.Parent);
        Assert.True(hole.ActiveSelf);
        Assert.Equal(p.spawnPos, hole.Transform.Position);
        Assert.Equal(new[] { body }, p.sprites);
        // Later re-plans find no hole on the fighter: it stays where it was left.
        p.Transform.Position = new Vector3(2, 0.2f, 0);
        p.stateFrame = 50;
        FighterKit.Step(p, 150);
        // The soldier has been moved to x 2, so a hole still attached to it would have left x 14.
        Assert.Equal(p.spawnPos, hole.Transform.Position);
    }

    [Theory]
    // the fallen target's depth, what the soldier is left with: a far target gets no finishing draw, only the taunt
    [InlineData(1f, true)]
    [InlineData(3.5f, false)]
    public void A_blood_cage_soldier_finishes_a_fallen_target_only_within_3_in_depth_else_it_laughs(float lz, bool mayFinish)
    {
        var (host, target) = KindKit.Ground();
        var p = KindKit.Kind(host, GameObj.ENEMYBLOODCAGE, Vector3.Zero, target);
        // Allows the taunt, which the finishing test above rules out by setting this to false.
        target.isPlrLocal = true;
        var seen = new HashSet<int>();
        // Over 200 cursors a one in ten finish should turn up beside the laugh, and the set
        // comparison below demands both.
        for (int cursor = 0; cursor < 200; cursor++)
        {
            target.state = GameObj.ST_FALL;
            // The static time of the last laugh is cleared so that one pass cannot hold back the
            // taunt of the next.
            Player.laughFrame = 0;
            var draws = AIKit.RecordDraws(p);
            KindKit.Decide(p, target, new Vector3(0, 0.2f, 0), new Vector3(4, 0.2f, lz), KindKit.Now + cursor, cursor);
            seen.Add(p.state);
            // At a depth of 3.5 the laugh has to come without a single draw.
            if (!mayFinish) Assert.Empty(draws);
        }
        // One in ten the leaping finish; otherwise the taunt.
        if (mayFinish) Assert.Equal(new HashSet<int> { GameObj.ST_SPECIAL0 + 3, GameObj.ST_LAUGH }, seen);
        else Assert.Equal(new HashSet<int> { GameObj.ST_LAUGH }, seen);
    }

    [Fact]
    public void Without_aggression_the_blood_cage_soldier_never_lunges_where_the_story_soldier_still_does()
    {
        var (host, target) = KindKit.Ground();
        var cage = KindKit.Kind(host, GameObj.ENEMYBLOODCAGE, Vector3.Zero, target);
        cage.aggressionRatio = 0;
        // A second fighter on the same target, at depth 3 until Decide places it; unlike
        // KindKit.Kind, this helper is not passed the target, so it is linked by hand.
        var story = AIKit.Enemy(host, new Vector3(0, 0.2f, 3), GameObj.ENEMYZAMBARSTORY, "e2");
        story.targetObj = target;
        story.aggressionRatio = 0;
        foreach (var (p, expected) in new[] { (cage, 0.0), (story, 8.0) })
        {
            double rate = KindKit.Rate(p, () =>
            {
                // The target stands 6 ahead and is not set as fallen, so the move counted here is
                // the lunge and not a finish.
                KindKit.Decide(p, target, new Vector3(0, 0.2f, 0), new Vector3(6, 0.2f, 0.5f), KindKit.Now);
                return p.state == GameObj.ST_SPECIAL0 + 3;
            });
            KindKit.AssertRate(expected, rate, p.defaultState + " lunge");
        }
    }
}
