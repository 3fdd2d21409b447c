using Corvath.Actors;
using Corvath.Game.Tests.Actors;

namespace Corvath.Game.Tests.Actions.Enemies;

// The undertaker's super move and the draws of its walk point.
public class UndertakerTests
{
    static readonly Vector3 At = new(0, 0.2f, 0);

    [Theory]
    [InlineData(0, false)]
    [InlineData(1, false)]
    [InlineData(2, true)]
    public void The_super_move_is_tried_only_on_Gamer_and_at_most_once_in_1500_steps(int difficulty, bool supers)
    {
        var (host, target) = KindKit.Ground();
        Global.diffID = difficulty;
        var p = KindKit.Kind(host, GameObj.ENEMYUNDERTAKER, At, target);
        p.aggressionRatio = 0; // none of the rolled blows
        p.wakeFrame = -1000;
        var close = new Vector3(5, 0.2f, 0.5f);
        KindKit.Decide(p, target, At, close, 1000);
        if (!supers)
        {
            Assert.Equal(GameObj.ENEMYUNDERTAKER, p.state);
            return;
        }
        Assert.Equal(GameObj.ENEMYUNDERTAKER + 3, p.state);
        FighterKit.Step(p, 1001);
        Assert.Equal(GameObj.ST_SUPER, p.state);
        Assert.Equal(2501, p.phaseFrame);
        Assert.Equal(1011, p.invFrame);
        KindKit.Decide(p, target, At, close, 2501);
        Assert.Equal(GameObj.ENEMYUNDERTAKER, p.state);
        KindKit.Decide(p, target, At, close, 2502);
        Assert.Equal(GameObj.ENEMYUNDERTAKER + 3, p.state);
    }

    [Fact]
    public void The_walk_points_back_offset_is_drawn_on_the_global_cursor_the_rest_on_the_fighters_own()
    {
        var (host, target) = KindKit.Ground();
        target.persueCount = 5; // no pursuer, so no second global draw
        target.invFrame = int.MaxValue;
        var p = KindKit.Kind(host, GameObj.ENEMYUNDERTAKER, new Vector3(8, 0.2f, 0), target);
        var draws = AIKit.RecordDraws(p);
        int global = Common.rndID;
        FighterKit.Step(p, 1);
        // Wind-up, the two prop hunts, the depth of the point, the move behind the target.
        Assert.Equal(new[] { "i10", "i100", "i100", "f12", "i100" }, draws);
        Assert.Equal((global + 1) % 1000, Common.rndID);
    }
}
