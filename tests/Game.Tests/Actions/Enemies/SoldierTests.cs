using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;

namespace Corvath.Game.Tests.Actions.Enemies;

// The rigged soldier's death that does not last; the soldiers' finishing moves.
public class SoldierTests
{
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
        for (; step < 4500; step++)
        {
            FighterKit.Step(p, 100 + step);
            Assert.Equal(SoldierStates.RiggedDown, p.state);
            Assert.True(p.invFrame > Common.frameCount);
        }
        FighterKit.Step(p, 100 + step++);
        Assert.Equal(SoldierStates.RiggedRise, p.state);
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
        for (int cursor = 0; cursor < 40 && !seen; cursor++)
        {
            target.state = GameObj.ST_FALL;
            KindKit.Decide(p, target, new Vector3(0, 0.2f, 0), new Vector3(lx, 0.2f + ly * 1.1f, 0.5f), 1000 + cursor, cursor);
            Assert.True(p.state == GameObj.ENEMYZAMBARSTORY || p.state == move, "state " + p.state);
            seen = p.state == move;
        }
        Assert.True(seen);
    }
}
