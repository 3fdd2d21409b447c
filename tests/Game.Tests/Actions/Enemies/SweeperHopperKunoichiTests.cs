using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.World;
using static Corvath.Actors.GameObj;

namespace Corvath.Game.Tests.Actions.Enemies;

// The sweeper, the hopper and the kunoichi: their re-plans, the sweepers' turns to come out, the sweeper's leap
// across, the hopper's laugh and the kunoichi's paced walk and leap.
public class SweeperHopperKunoichiTests
{
    [Theory]
    // kind, pursuers already on the target, the draws of the re-plan, walk speed over the default after it
    [InlineData(ENEMYSWEEPER, 0, new[] { "i6", "f2", "f3", "i100" }, 2f)]
    [InlineData(ENEMYSWEEPER, 2, new[] { "i6", "f2", "f3" }, 2f)]         // two pursuers: no draw, and 5 or more away
    [InlineData(ENEMYHOPPER, 1, new[] { "i6", "f2", "f3", "i100" }, 2f)]
    [InlineData(ENEMYKUNOICHI, 0, new[] { "i6", "f2", "f4", "i100" }, 1f)]
    public void A_re_plan_draws_its_wind_up_and_ring_then_the_pursuer_chance_for_a_target_with_at_most_one(int kind, int pursuers, string[] draws, float speed)
    {
        var (host, target) = KindKit.Ground();
        target.persueCount = pursuers;
        target.invFrame = int.MaxValue;
        var p = KindKit.Kind(host, kind, new Vector3(8, 0.2f, 0), target);
        p.wakeFrame = 95;
        var recorded = AIKit.RecordDraws(p);
        FighterKit.Step(p, 100);
        Assert.Equal(draws, recorded);
        Assert.InRange(p.attackDelay, 2, 7);
        Assert.Equal(80, p.stunCounterFrame); // got up 5 steps ago: the counter window opens at once
        bool pursuer = target.persueCount > pursuers;
        Assert.Equal(pursuer && kind != ENEMYKUNOICHI ? 3 * 0.08f : speed * 0.08f, p.walkSpeed, 4);
        if (!pursuer) Assert.InRange(Vector3.Distance(p.targetPos, target.Transform.Position), 4.9f, kind == ENEMYKUNOICHI ? 9.1f : 8.1f);
        if (kind == ENEMYHOPPER) Assert.Equal(100, p.stunPercent);
    }

    [Fact]
    public void Two_hidden_sweepers_that_see_the_view_together_come_out_200_steps_apart()
    {
        var (host, target) = KindKit.Ground();
        Corvath.Play.UIGame.stateFrame = 60;
        FollowCam.camPos = new Vector3(0, 0, 1);
        var a = AIKit.Enemy(host, new Vector3(4, 0.2f, 0), ENEMYSWEEPER, "e1");
        var b = AIKit.Enemy(host, new Vector3(6, 0.2f, 3), ENEMYSWEEPER, "e2");
        a.setState(SweeperHopperKunoichiStates.Hidden);
        b.setState(SweeperHopperKunoichiStates.Hidden);
        int now = 1000;
        FighterKit.Step(a, now);
        FighterKit.Step(b, now);
        Assert.Equal(SweeperHopperKunoichiStates.Emerge, a.state);
        Assert.Contains(SweeperHopperKunoichiStates.Emerge, FrameKit.Sent(a));
        Assert.Equal(SweeperHopperKunoichiStates.Hidden, b.state);
        int came = 0;
        for (int step = 1; step <= 250 && came == 0; step++)
        {
            FighterKit.Step(b, now + step);
            if (b.state == SweeperHopperKunoichiStates.Emerge) came = step;
        }
        Assert.Equal(201, came);
    }

    [Theory]
    [InlineData(50, 0f, false)] // the stage has run too short a time
    [InlineData(51, 4.9f, true)]
    [InlineData(51, 5f, false)] // the view is 5 away in depth
    public void A_hidden_sweeper_waits_for_the_stage_to_run_51_steps_and_the_view_to_come_level_with_it(int stageSteps, float depth, bool comes)
    {
        var (host, target) = KindKit.Ground();
        Corvath.Play.UIGame.stateFrame = stageSteps;
        FollowCam.camPos = new Vector3(0, 0, depth);
        var p = KindKit.Kind(host, ENEMYSWEEPER, new Vector3(4, 0.2f, 0), target);
        p.setState(SweeperHopperKunoichiStates.Hidden);
        FighterKit.Step(p, 500);
        Assert.Equal(comes ? SweeperHopperKunoichiStates.Emerge : SweeperHopperKunoichiStates.Hidden, p.state);
    }

    [Theory]
    // depth of the target, a pit ahead, what the sweeper does with the aggression that makes every "x % at agg" fire
    [InlineData(2.5f, false, ST_SKILLX)]       // in line: its spinning dash
    [InlineData(4f, false, ST_SPECIAL0 + 1)]   // out of line in depth: the leap across
    [InlineData(4f, true, ENEMYSWEEPER)]       // but not into a pit
    public void The_sweeper_leaps_across_only_to_a_target_more_than_3_away_in_depth_over_solid_ground(float lz, bool pit, int move)
    {
        var (host, target) = KindKit.Ground();
        // The ground ends 7 ahead of the sweeper.
        if (pit) host.Scene.FindObject("ground")!.Transform.Position += new Vector3(-55, 0, 0);
        var p = KindKit.Kind(host, ENEMYSWEEPER, new Vector3(-2, 0.2f, 0), target);
        p.aggressionRatio = 10;
        KindKit.Decide(p, target, new Vector3(-2, 0.2f, 0), new Vector3(4, 0.2f, lz), KindKit.Now);
        Assert.Equal(move, p.state);
    }

    [Theory]
    // steps since the local player fell, whether it is local, the hopper's state step (1: a re-plan), laughs
    [InlineData(39, true, 1, true)]
    [InlineData(40, true, 1, false)]
    [InlineData(10, false, 1, false)]
    [InlineData(10, true, 11, false)]
    public void The_hopper_laughs_only_at_a_re_plan_at_a_local_player_who_fell_less_than_40_steps_ago(int fell, bool local, int frame, bool laughs)
    {
        var (host, target) = KindKit.Ground();
        var p = KindKit.Kind(host, ENEMYHOPPER, new Vector3(3, 0.2f, 0), target);
        target.isPlrLocal = local;
        target.state = ST_FALL;
        target.stateFrame = fell;
        target.invFrame = int.MaxValue;
        p.stateFrame = frame - 1;
        FighterKit.Step(p, 1000);
        Assert.Equal(laughs ? ST_LAUGH : ENEMYHOPPER, p.state);
        Assert.DoesNotContain(ST_LAUGH, FrameKit.Sent(p));
    }

    [Fact]
    public void The_kunoichi_walks_on_at_its_point_with_its_frozen_pose_stepping_a_fiftieth_of_its_clip_each_step()
    {
        var (host, target) = KindKit.Ground();
        target.invFrame = int.MaxValue;
        var p = KindKit.Kind(host, ENEMYKUNOICHI, new Vector3(6, 0.2f, 0), target);
        FighterKit.Step(p, 100);
        p.targetPos = p.Transform.Position;
        var anim = FrameKit.Anim(p);
        for (int i = 0; i < 10; i++)
        {
            float before = p.animRatio;
            var at = p.Transform.Position;
            FighterKit.Step(p, 101 + i);
            Assert.Equal(before + 0.02f, p.animRatio, 5);
            Assert.Equal(0f, anim.Speed);
            Assert.Equal("walk", anim.CurrentClipName);
            Assert.True(Vector3.Distance(at, p.Transform.Position) < 1e-3f);
            Assert.Equal(ENEMYKUNOICHI, p.state);
        }
    }

    [Theory]
    [InlineData(true, 5f, true)]    // just got up: it leaps with no draw
    [InlineData(true, 2.5f, false)] // too close to leap
    [InlineData(false, 5f, true)]   // rested: one time in eleven, after a draw
    public void The_kunoichi_leaps_near_its_target_without_a_draw_when_it_has_just_got_up(bool justUp, float lx, bool mayLeap)
    {
        var (host, target) = KindKit.Ground();
        var p = KindKit.Kind(host, ENEMYKUNOICHI, Vector3.Zero, target);
        p.aggressionRatio = 0;
        int leaps = 0;
        for (int cursor = 0; cursor < 200; cursor++)
        {
            p.wakeFrame = justUp ? KindKit.Now - 5 : 0;
            target.groundPos = new Vector3(lx, 0.2f, 0.5f);
            var draws = AIKit.RecordDraws(p);
            KindKit.Decide(p, target, new Vector3(0, 0.2f, 0), new Vector3(lx, 0.2f, 0.5f), KindKit.Now, cursor * 3);
            if (justUp && lx > 3) Assert.DoesNotContain("i100", draws);
            if (p.state != AI_JUMP) continue;
            leaps++;
            Assert.Equal(KindKit.Now + 9, p.invFrame);
            Assert.Equal(0.3f, p.vel.Y, 4);
            // 6 to 9 from the target, reached in 60 steps.
            float r = Vector3.Distance(new Vector3(p.targetPos.X, 0, p.targetPos.Z), new Vector3(lx, 0, 0.5f));
            Assert.InRange(r, 5.99f, 9.01f);
            Assert.Equal((p.targetPos.X - 0) / 60f, p.vel.X, 4);
        }
        if (!mayLeap) Assert.Equal(0, leaps);
        else if (justUp) Assert.Equal(200, leaps);
        else KindKit.AssertRate(9, leaps / 2.0, "leap");
    }
}
