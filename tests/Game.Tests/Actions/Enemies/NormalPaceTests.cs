using Corvath.Actors.Kinds;
using Corvath.Tools;

namespace Corvath.Game.Tests.Actions.Enemies;

/// <summary>How hard stage 1 hits on Normal: the input bot, which fights on and never steps aside, against the street's enemies.</summary>
public class NormalPaceTests
{
    /// <summary>
    /// Blows that strike at once (the enemies' basic blow armed 0.04 s into its clip) cost the bot about 40 hit points
    /// a minute; blows drawn back before they strike, about 25. The bound is wide: it holds the pace of Normal, not a figure.
    /// </summary>
    [Fact]
    public void The_bot_takes_the_damage_of_normal_on_stage_one_over_four_seeds()
    {
        var o = new BotMeasure.Options { Stage = 1, Difficulty = KindRules.Normal, Seeds = 4 };
        var runs = new List<BotMeasure.SeedRun>();
        for (int seed = o.FirstSeed; seed < o.FirstSeed + o.Seeds; seed++)
        {
            var run = BotMeasure.Play(TestWorld.Boot(), o, seed);
            Assert.True(run.Cleared, $"seed {seed}: no clear in {run.Steps} steps, {run.GameOvers} game overs");
            Assert.Equal(KindRules.Normal, Global.diffID);
            runs.Add(run);
        }
        // Every attack start of the street's commonest kind is counted, and none lands twice.
        var rats = runs.Select(r => r.Kinds.GetValueOrDefault("enemyAlleyRat")).ToList();
        Assert.All(rats, t => Assert.True(t is { Starts: > 0 } && t.Landed <= t.Starts));
        double median = BotMeasure.MedianDamagePerMinute(runs);
        var each = string.Join(", ", runs.Select(r => r.DamagePerMinute.ToString("F1", System.Globalization.CultureInfo.InvariantCulture)));
        Assert.True(median is >= 10 and <= 32, $"median damage taken {median:F1} a minute ({each})");
    }
}
