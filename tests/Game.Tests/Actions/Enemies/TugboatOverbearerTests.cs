using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;

namespace Corvath.Game.Tests.Actions.Enemies;

// The wide ring of the tugboat and the overbearer; the overbearer's hole and title.
public class TugboatOverbearerTests
{
    [Theory]
    [InlineData(3, true, true)]
    [InlineData(5, true, true)]
    [InlineData(4, true, false)]
    [InlineData(1, true, false)]
    [InlineData(3, false, false)]
    public void The_overbearer_is_the_mid_boss_only_on_stages_3_and_5_and_only_with_its_hole(int stage, bool hole, bool midBoss)
    {
        var (host, target) = KindKit.Ground();
        Global.stageID = stage;
        var p = KindKit.Kind(host, GameObj.ENEMYOVERBEAR, new Vector3(10, 0.2f, 0), target);
        p.spawnPos = new Vector3(14, 0.2f, 2);
        SceneObject? h = null;
        if (hole)
        {
            h = host.Scene.CreateObject(TugboatOverbearerStates.HoleChild, p.Object);
            h.Transform.Position = p.Transform.Position + new Vector3(0.5f, -1, 1);
        }
        FighterKit.Step(p, 1);
        Assert.Equal(midBoss, GameObj.midBossList.Contains(p));
        if (h == null) return;
        if (midBoss)
        {
            // The hole stays behind where the fighter came out: at its spawn point, as it sat on the fighter.
            Assert.NotSame(p.Object, h.Parent);
            Assert.True(Vector3.Distance(new Vector3(14.5f, -0.8f, 3), h.Transform.Position) < 1e-4f, h.Transform.Position.ToString());
            FighterKit.Step(p, 51);
            Assert.Single(GameObj.midBossList);
        }
        else Assert.Same(p.Object, h.Parent);
    }

    [Theory]
    // At 5 from the target: a pursuer draws its chance only while the target has at most one.
    [InlineData(5f, 1, true, -1)]
    [InlineData(5f, 2, false, 2)]
    // Within 3 it always takes a slot, even a third one, without the draw.
    [InlineData(2f, 2, false, 3)]
    public void A_tugboat_re_plan_draws_its_wind_up_and_ring_then_the_pursuer_chance_only_for_a_free_target(float x, int pursuers, bool drawsChance, int after)
    {
        var (host, target) = KindKit.Ground();
        target.persueCount = pursuers;
        var p = KindKit.Kind(host, GameObj.ENEMYTUGBOAT, new Vector3(x, 0.2f, 0), target);
        target.invFrame = int.MaxValue; // no attack choice
        var draws = AIKit.RecordDraws(p);
        FighterKit.Step(p, 1);
        var expected = new List<string> { "i10", "f4", "f2.5" };
        if (drawsChance) expected.Add("i100");
        Assert.Equal(expected, draws);
        if (after < 0) Assert.InRange(target.persueCount, pursuers, pursuers + 1); // as the chance fell
        else Assert.Equal(after, target.persueCount);
        Assert.Equal(100, p.stunPercent);
        Assert.Equal(10, p.invFrameHurt);
    }

    [Fact]
    public void With_no_aggression_the_overbearer_only_uses_its_two_unconditioned_specials()
    {
        var (host, target) = KindKit.Ground();
        var p = KindKit.Kind(host, GameObj.ENEMYOVERBEAR, new Vector3(0, 0.2f, 0), target);
        p.aggressionRatio = 0;
        p.wakeFrame = -1000;
        var seen = new HashSet<int>();
        for (int cursor = 0; cursor < 60; cursor++)
        {
            foreach (float lx in new[] { 0.5f, 3f, 6f, 8f })
            {
                KindKit.Decide(p, target, new Vector3(0, 0.2f, 0), new Vector3(lx, 0.2f, 0.5f), 1000 + cursor, cursor);
                seen.Add(p.state);
            }
        }
        Assert.Contains(GameObj.ST_SPECIAL0 + 1, seen);
        seen.Remove(GameObj.ST_SPECIAL0 + 1);
        seen.Remove(GameObj.ENEMYOVERBEAR);
        Assert.Empty(seen);
        // Just up, a target close in front is answered at once.
        p.wakeFrame = 995;
        KindKit.Decide(p, target, new Vector3(0, 0.2f, 0), new Vector3(3f, 0.2f, 2f), 1000);
        Assert.Equal(GameObj.ST_SPECIAL0 + 1, p.state);
    }
}
