using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.World;
using static Corvath.Actors.GameObj;

namespace Corvath.Game.Tests.Actions.Enemies;

// The shrimp and the tun: a new point only every 100 steps, the shrimp's close pursuer, the hops down from and up
// onto a ledge ahead, and the tun's wait far behind and its leap into the stage.
public class ShrimpTunTests
{
    [Theory]
    // kind, the target's distance, its pursuers, the draws of the re-plan, how far the point lies from the target
    [InlineData(ENEMYSHRIMP, 8f, 0, new[] { "i10", "f4", "f2.5", "i100" }, 2f, 7.5f)]
    [InlineData(ENEMYSHRIMP, 8f, 1, new[] { "i10", "f4", "f2.5", "i100" }, 2f, 7.5f)]
    [InlineData(ENEMYSHRIMP, 8f, 2, new[] { "i10", "f4", "f2.5" }, 5f, 7.5f)]   // two pursuers already: no draw
    [InlineData(ENEMYSHRIMP, 2.5f, 2, new[] { "i10", "f4", "f2.5" }, 2f, 2f)]   // within 3 it always pursues
    [InlineData(ENEMYTUN, 9f, 1, new[] { "i10", "f4", "f2.5", "i100" }, 1f, 8.5f)]
    public void The_re_plan_comes_every_100_steps_and_draws_its_wind_up_ring_and_pursuer_chance(int kind, float apart, int pursuers, string[] draws, float nearest, float farthest)
    {
        var (host, target) = KindKit.Ground();
        target.invFrame = int.MaxValue;
        target.persueCount = pursuers;
        var p = KindKit.Kind(host, kind, new Vector3(apart, 0.2f, 0), target);
        var recorded = AIKit.RecordDraws(p);
        FighterKit.Step(p, 100);
        Assert.Equal(draws, recorded);
        Assert.InRange(p.attackDelay, 0, 9);
        Assert.Equal(10, p.invFrameHurt);
        float r = Vector3.Distance(p.targetPos with { Y = 0 }, target.Transform.Position with { Y = 0 });
        if (target.persueCount > pursuers && kind == ENEMYSHRIMP) Assert.Equal(2f, r, 3);
        else Assert.InRange(r, nearest - 1e-3f, farthest + 1e-3f);
        if (kind == ENEMYTUN) Assert.True(p.isBound);
        // The walk and the lead draw nothing: the next draws come at step 101.
        int count = recorded.Count;
        for (int step = 2; step <= 100; step++)
        {
            FighterKit.Step(p, 99 + step);
            Assert.Equal(count, recorded.Count);
        }
        FighterKit.Step(p, 200);
        Assert.Equal(draws[0], recorded[count]);
    }

    // A ledge 3 high whose edge lies 3 ahead of (or, on it, 3 behind) a fighter at x 0.
    static void Ledge(HeadlessHost host) => FighterKit.Solid(host, "ledge", new Vector3(13, 1.5f, 0), new Vector3(20, 3, 20));

    [Theory]
    // kind, on the ledge looking down at a target below (else below it looking up), the ledge there, the move and its
    // chance, its launch
    [InlineData(ENEMYSHRIMP, true, true, AI_JUMP, 18, 0.25f)]
    [InlineData(ENEMYSHRIMP, false, true, AI_JUMP, 9, 0.35f)]
    [InlineData(ENEMYTUN, true, true, AI_JUMP, 12, 0.25f)]
    [InlineData(ENEMYTUN, false, true, ST_SPECIAL0 + 1, 6, 0.37f)]
    [InlineData(ENEMYSHRIMP, true, false, AI_JUMP, 0, 0f)]   // no drop ahead: the draw is spent and the list goes on
    [InlineData(ENEMYTUN, false, false, ST_SPECIAL0 + 1, 0, 0f)]
    public void A_target_below_or_above_has_it_hop_down_from_or_up_onto_the_ledge_ahead(int kind, bool above, bool ledge, int move, double chance, float rise)
    {
        var (host, target) = KindKit.Ground();
        if (ledge) Ledge(host);
        var p = KindKit.Kind(host, kind, Vector3.Zero, target);
        p.aggressionRatio = 0;
        // On the ledge at x 6, facing left, the drop lies 5 ahead; below it at x 0, facing right, the rise does.
        // Without the ledge the target stands as far below or above, with flat ground all round.
        var at = above ? new Vector3(6, ledge ? 3.2f : 0.2f, 0) : new Vector3(0, 0.2f, 0);
        var targetAt = above ? new Vector3(0, at.Y - 3, 0) : new Vector3(6, 3.2f, 0);
        int drawn = 0;
        double rate = KindKit.Rate(p, () =>
        {
            p.state = kind;
            p.stateFrame = 10;
            p.Transform.Position = p.groundPos = p.targetPos = at;
            p.Transform.LocalScale = new Vector3(above ? -1 : 1, 1.1f, 1);
            target.Transform.Position = targetAt;
            var draws = AIKit.RecordDraws(p);
            FighterKit.Step(p, KindKit.Now);
            drawn += draws.Count > 0 && draws[0] == "i100" ? 1 : 0;
            if (p.state != move) return false;
            Assert.Equal(rise, p.vel.Y, 4);
            Assert.Equal(0.15f * p.Transform.LocalScale.X, p.vel.X, 4);
            return true;
        });
        KindKit.AssertRate(chance, rate, "hop");
        Assert.Equal(400, drawn);
    }

    [Fact]
    public void The_shrimp_strikes_a_target_facing_it_but_flicks_its_tail_at_one_that_turned_away()
    {
        var (host, target) = KindKit.Ground();
        var p = KindKit.Kind(host, ENEMYSHRIMP, Vector3.Zero, target);
        var face = new Dictionary<int, int>();
        var back = new Dictionary<int, int>();
        for (int cursor = 0; cursor < 400; cursor++)
        {
            KindKit.Decide(p, target, new Vector3(0, 0.2f, 0), new Vector3(3, 0.2f, 0.5f), KindKit.Now, cursor * 7);
            face[p.state] = face.GetValueOrDefault(p.state) + 1;
            KindKit.Decide(p, target, new Vector3(0, 0.2f, 0), new Vector3(3, 0.2f, 0.5f), KindKit.Now + 100, cursor * 7);
            // Decide turns the target to face the fighter; turned away, it shows its back.
            target.Transform.LocalScale = new Vector3(1, 1.1f, 1);
            p.state = ENEMYSHRIMP;
            p.stateFrame = 10;
            target.blockAttackFrame = 0;
            FighterKit.Step(p, KindKit.Now + 200);
            back[p.state] = back.GetValueOrDefault(p.state) + 1;
        }
        KindKit.AssertRate(20, face.GetValueOrDefault(ST_ATTACK) / 4.0, "strike face to face");
        KindKit.AssertRate(80 * 0.2, face.GetValueOrDefault(ST_SKILLX) / 4.0, "tail face to face");
        KindKit.AssertRate(0, back.GetValueOrDefault(ST_ATTACK) / 4.0, "strike from behind");
        KindKit.AssertRate(20 + 80 * 0.6, back.GetValueOrDefault(ST_SKILLX) / 4.0, "tail from behind");
    }

    [Theory]
    [InlineData(5f, false)]
    [InlineData(4.9f, true)]
    public void The_tun_leaves_the_background_once_the_views_area_has_come_within_5_of_it_and_leaps_to_the_landing_mark(float ahead, bool leaps)
    {
        var (host, target) = KindKit.Ground();
        var area = FrameKit.Area(host);
        var root = host.Scene.CreateObject("stage97");
        Global.rootRoom = root;
        var mark = host.Scene.CreateObject(ShrimpTunStates.LandMark, root);
        mark.Transform.Position = new Vector3(-10, 0, 2);
        var p = KindKit.Kind(host, ENEMYTUN, new Vector3(area.Transform.Position.X + ahead, 6, 40), target);
        var order = p.Object.AddComponent<SortingGroup>();
        p.sortGroupOrder(-17);
        p.setState(ShrimpTunStates.TunWaiting);
        FighterKit.Step(p, 100);
        Assert.Equal(leaps ? ShrimpTunStates.TunLeap : ShrimpTunStates.TunWaiting, p.state);
        if (!leaps) return;
        Assert.Same(root, p.Object.Parent);
        Assert.Empty(FrameKit.Sent(p));
        Assert.InRange(p.targetPos.X, -15f, -5f);
        var start = p.Transform.Position;
        Assert.True(Vector3.Distance((p.targetPos - start) / 100 + new Vector3(0, 0.25f, 0), p.vel) < 1e-5f);
        Assert.Equal(-0.005f, p.gravY);
        Assert.True(p.Transform.LocalScale.X < 0, "it faces where it flies");
        for (int step = 1; step < 50; step++)
        {
            FighterKit.Step(p, 100 + step);
            Assert.Equal(-17, order.sortingOrder);
        }
        FighterKit.Step(p, 150);
        Assert.Equal(0, order.sortingOrder);
    }
}
