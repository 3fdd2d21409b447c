using Corvath.Actors;
using Corvath.Game.Tests.Actors;

namespace Corvath.Game.Tests.Actions.Enemies;

// The angel's flight height, the flint's depth skill and the antonel's burst of speed.
public class AngelFlintAntonelTests
{
    [Theory]
    [InlineData(0.2f, 0.2f, 2.2f)] // target level with the spawn: 2 above the spawn
    [InlineData(-3f, 0.2f, 2.2f)]  // target lower: the same
    [InlineData(5f, 0.2f, 5f)]     // target's ground higher than the spawn: its height, not 2 above
    public void The_angel_flies_2_above_its_spawn_or_at_its_targets_ground_when_that_is_higher(float targetGround, float spawnY, float flightY)
    {
        var (host, target) = KindKit.Ground();
        var p = KindKit.Kind(host, GameObj.ENEMYANGEL, new Vector3(8, 2.2f, 0), target);
        p.spawnPos = new Vector3(8, spawnY, 0);
        target.groundPos = new Vector3(0, targetGround, 0);
        target.invFrame = int.MaxValue; // no attack choice
        for (int i = 1; i <= 121; i++)
        {
            FighterKit.Step(p, i);
            Assert.Equal(flightY, p.targetPos.Y, 4);
        }
        Assert.True(MathF.Abs(p.Transform.Position.Y - flightY) < 0.5f, "flies at " + p.Transform.Position);
    }

    [Fact]
    public void The_flints_depth_skill_only_answers_a_target_more_than_25_off_in_depth()
    {
        var (host, target) = KindKit.Ground();
        var p = KindKit.Kind(host, GameObj.ENEMYFLINT, new Vector3(0, 0.2f, 0), target);
        p.aggressionRatio = 0;
        int ahead = 0, deep = 0;
        for (int cursor = 0; cursor < 100; cursor++)
        {
            foreach (float lx in new[] { 1f, 3f, 5f, 12f })
            {
                KindKit.Decide(p, target, new Vector3(0, 0.2f, 0), new Vector3(lx, 0.2f, 0), 1000 + cursor, cursor);
                if (p.state == GameObj.ST_SKILLY) ahead++;
            }
            KindKit.Decide(p, target, new Vector3(0, 0.2f, 0), new Vector3(3f, 0.2f, 2.6f), 1000 + cursor, cursor);
            if (p.state == GameObj.ST_SKILLY) deep++;
        }
        Assert.Equal(0, ahead);
        Assert.InRange(deep, 15, 45); // 30 %
    }

    [Theory]
    [InlineData(0.1f)]  // three times: 0.3, then down by a tenth per walking step to the first value not above 0.2
    [InlineData(0.05f)] // three times: 0.15, never above 0.2, so it keeps it
    public void An_antonel_pursuer_bursts_at_three_times_its_speed_which_decays_by_09_while_above_02(float speed)
    {
        var (host, target) = KindKit.Ground();
        var p = KindKit.Kind(host, GameObj.ENEMYANTONEL, new Vector3(3, 0.2f, 0), target, speed); // nearer than 4: a pursuer
        target.invFrame = int.MaxValue;
        FighterKit.Step(p, 1);
        float burst = 3 * speed;
        Assert.True(MathF.Abs(p.walkSpeed - burst) < 1e-4f || MathF.Abs(p.walkSpeed - burst * 0.9f) < 1e-4f, "speed " + p.walkSpeed);
        Assert.Equal(1, target.persueCount);
        p.targetPos = p.Transform.Position + new Vector3(-20, 0, 0);
        for (int i = 2; i < 40; i++) FighterKit.Step(p, i);
        float expected = burst;
        while (expected > 0.2f) expected *= 0.9f;
        Assert.Equal(expected, p.walkSpeed, 4);
    }
}
