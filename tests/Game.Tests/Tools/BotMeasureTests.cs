using Corvath.Actors;
using Corvath.Actors.Kinds;
using Corvath.Play;
using Corvath.Tools;

namespace Corvath.Game.Tests.Tools;

public class BotMeasureTests
{
    // A character a new record lacks was once played as Julius without a word: each seed's record is given it.
    [Fact]
    public void A_measure_with_a_character_the_new_record_lacks_gives_it_plays_it_and_says_so()
    {
        var host = TestWorld.Boot();
        UIGame.launchChar = "Roland";
        var o = new BotMeasure.Options { Difficulty = KindRules.Hard, Seeds = 1, MaxSteps = 300 };
        var run = BotMeasure.Play(host, o, 1);
        Assert.True(run.CharacterGiven);
        Assert.Equal("Roland", run.Character);
        Assert.Equal("charRoland", Player.plrLocal[0]?.Name);
        Assert.Equal(KindRules.Hard, Global.diffID);
        var said = new StringWriter();
        BotMeasure.Print(o, new[] { run }, said);
        Assert.Contains("character: Roland (a new record does not own this character: each seed's record was given it)", said.ToString());
    }
}
