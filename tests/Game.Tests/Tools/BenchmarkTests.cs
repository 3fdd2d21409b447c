using Corvath.Actors;
using Corvath.Tools;

namespace Corvath.Game.Tests.Tools;

public class BenchmarkTests
{
    [Theory]
    [InlineData(3)]   // fewer than the yard holds: the rest go
    [InlineData(400)] // the most the benchmark takes, packed around the crates
    public void The_yard_fill_places_exactly_the_enemies_asked_for_each_under_its_own_id(int count)
    {
        var host = TestWorld.Boot();
        Assert.True(TitleStart.EnterStage(Benchmark.Yard, standalone: true));
        for (int i = 0; i < 600 && Player.plrLocal[0] == null; i++) host.Run(1);
        Assert.NotNull(Player.plrLocal[0]);
        Assert.Equal(count, Benchmark.FillYard(count));
        host.Run(1);
        // The door's enemies have not come out yet: every enemy standing is the fill's.
        Assert.Equal(count, GameObj.enemyList.Count);
        Assert.Equal(count, GameObj.enemyList.Select(e => e.objectID).Distinct().Count());
        Assert.DoesNotContain(Log.Captured, l => l.Contains("dupe ai objectID"));
    }
}
