/*
 * Feeds whole argument lists to LaunchOptions.Parse and checks whether each one is accepted or
 * refused. A row is one command line with its verdict, and neighbouring rows often differ by a
 * single flag or value, so a failing row points at one rule. The test calls the parser alone and
 * starts no game.
 */
namespace Corvath.Game.Tests;

public class LaunchFlagTests
{
    /// <summary>
    /// Limits are tested from both sides: four players pass and five fail, 400 enemies pass and 401
    /// fail. Keep both halves when a limit moves, because the accepted row alone would still pass
    /// with the check gone, and the refused row alone would pass if the flag were never taken.
    /// </summary>
    [Theory]
    [InlineData(new[] { "--headless", "--stage", "1", "--steps", "20000", "--bot", "--bench" }, true)]
    [InlineData(new[] { "--stage", "99", "--char", "Duve", "--touch" }, true)]
    [InlineData(new[] { "--char", "Duve" }, false)]          // needs a stage
    [InlineData(new[] { "--stage", "99", "--char" }, false)]
    [InlineData(new[] { "--bot" }, false)]
    [InlineData(new[] { "--stage", "99", "--bench" }, false)] // headless, or a window run of N frames
    [InlineData(new[] { "--stage", "1", "--bot", "--bench", "--frames", "600", "--fps-cap", "0" }, true)]
    [InlineData(new[] { "--fps-cap", "-5" }, false)]
    [InlineData(new[] { "--story-run", "--char", "Duve" }, true)]
    [InlineData(new[] { "--story-run", "--stage", "3" }, false)] // the story always starts at stage 1
    [InlineData(new[] { "--story-run", "--diff", "Hard", "--char", "Roland" }, true)]
    [InlineData(new[] { "--story-run", "--diff", "easy" }, false)]
    [InlineData(new[] { "--stage", "3", "--bot", "--diff", "hard" }, false)] // a stage come into as a player keeps the record's
    [InlineData(new[] { "--siege-run" }, true)]
    [InlineData(new[] { "--siege-run", "--steps", "30000" }, true)]
    [InlineData(new[] { "--siege-run", "--bot" }, false)]
    [InlineData(new[] { "--siege-run", "--story-run" }, false)]
    [InlineData(new[] { "--fps-cap" }, false)]
    [InlineData(new[] { "--stage", "99", "--bot", "--touch" }, false)]
    [InlineData(new[] { "--headless", "--steps", "5000", "--bench", "--players", "4" }, true)]
    [InlineData(new[] { "--headless", "--steps", "5000", "--bench", "--players", "5" }, false)]
    [InlineData(new[] { "--headless", "--steps", "5000", "--bench", "--enemies", "200" }, true)]
    [InlineData(new[] { "--headless", "--steps", "5000", "--bench", "--enemies", "400" }, true)]
    [InlineData(new[] { "--headless", "--steps", "5000", "--bench", "--enemies", "401" }, false)]
    [InlineData(new[] { "--headless", "--steps", "5000", "--bench", "--stage", "1", "--enemies", "50" }, false)] // the AI yard only
    [InlineData(new[] { "--stage", "1", "--players", "4" }, true)]
    [InlineData(new[] { "--stage", "1", "--players", "0" }, false)]
    [InlineData(new[] { "--stage", "1", "--players", "5" }, false)]
    [InlineData(new[] { "--stage", "1", "--players", "two" }, false)]
    [InlineData(new[] { "--players", "2" }, false)]           // needs a stage
    [InlineData(new[] { "--bot-measure", "--stage", "2", "--diff", "Hard", "--seeds", "3", "--char", "Duve" }, true)]
    [InlineData(new[] { "--bot-measure", "--diff", "easy" }, false)]
    [InlineData(new[] { "--bot-measure", "--seeds", "0" }, false)]
    [InlineData(new[] { "--bot-measure", "--bot", "--stage", "1" }, false)]
    [InlineData(new[] { "--seeds", "3" }, false)]             // only the measure plays seeds
    [InlineData(new[] { "--headless", "--steps", "5000", "--bench", "--diff", "normal" }, true)]
    [InlineData(new[] { "--stage", "1", "--diff", "normal" }, false)] // a stage started on its own plays at the hardest level
    public void Play_flags_are_checked(string[] args, bool ok)
    {
        // A refusal shows in two ways, a null result and a message in error, and the two checks
        // below tie them together.
        var o = LaunchOptions.Parse(args, out var error);
        Assert.Equal(ok, o != null);
        // An accepted line must leave exactly an empty string: a leftover message fails, and so
        // does null, which does not equal it. A refused line must not come back with an empty
        // message.
        Assert.Equal(ok, error == "");
    }
}
