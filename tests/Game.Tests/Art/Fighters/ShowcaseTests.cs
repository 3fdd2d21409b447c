using Corvath.Actors;
using Corvath.Art;

namespace Corvath.Game.Tests.Art.Fighters;

public class ShowcaseTests
{
    [Theory]
    [InlineData(new[] { "--stage", "99", "--fighter", "enemyBruce" }, true)]
    [InlineData(new[] { "--fighter", "enemyBruce" }, false)]
    [InlineData(new[] { "--stage", "99", "--fighter" }, false)]
    [InlineData(new[] { "--stage", "97", "--enemy", "Emperor" }, true)]
    [InlineData(new[] { "--stage", "99", "--enemy", "Emperor" }, false)] // only the AI yard
    [InlineData(new[] { "--enemy", "Emperor" }, false)]
    [InlineData(new[] { "--stage", "97", "--enemy" }, false)]
    public void The_fighter_option_needs_a_stage_and_a_name(string[] args, bool ok)
    {
        var o = LaunchOptions.Parse(args, out var error);
        Assert.Equal(ok, o != null);
        Assert.Equal(ok, error == "");
    }

    [Fact]
    public void A_shown_fighter_stands_on_the_stage_once_it_is_built_and_an_unknown_name_is_refused()
    {
        var host = TestWorld.Boot();
        Assert.False(FighterShowcase.Show("enemyNobody"));
        Assert.False(FighterShowcase.Show("stage99"));
        Assert.True(TitleStart.EnterStage(99, standalone: true));
        Assert.True(FighterShowcase.Show("bossInfernus"));
        host.Run(200);
        var boss = Global.rootRoom!.Find("bossInfernus")?.GetComponent<Player>();
        Assert.NotNull(boss);
        Assert.True(boss!.hasStarted);
        Assert.Equal(GameObj.BOSSINFERNUS, boss.defaultState);
    }
}
