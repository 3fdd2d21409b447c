/*
 * Tests the command-line options that name a fighter, and the showcase that puts a named fighter
 * on a stage. The option test only parses arguments. The others boot a test world, enter a stage
 * standalone, call FighterShowcase.Show and then step the host, because the fighter is looked up
 * under Global.rootRoom by name only after steps have run.
 */
using Corvath.Actors;
using Corvath.Art;

namespace Corvath.Game.Tests.Art.Fighters;

public class ShowcaseTests
{
    /// <summary>
    /// The second value says whether the arguments are accepted. An option without a stage or
    /// without a name after it is refused, and "--enemy" passes with stage 97 but not with 99.
    /// </summary>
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
        // Both signs must agree: accepted arguments give options and an empty error, refused ones
        // give null and some error text.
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

    [Fact]
    public void A_restart_after_a_game_over_in_the_yard_brings_back_the_enemy_chosen_and_not_the_yards_group()
    {
        var host = TestWorld.Boot();
        Assert.True(TitleStart.EnterStage(Corvath.Game.Tests.Actions.Enemies.AIYardTests.Yard, standalone: true));
        Assert.True(FighterShowcase.Show("enemyAlleyRat", FighterShowcase.YardOpponentPlace, FighterShowcase.YardEnemies));
        host.Run(100);
        // Kept by reference, so that NotSame below proves the restart built a new room.
        var first = Global.rootRoom!;
        Assert.NotNull(first.Find("enemyAlleyRat"));
        var screen = Templates.Spawn(Corvath.Play.uiGameOver.TemplateName)!.GetComponent<Corvath.Play.uiGameOver>()!;
        host.Run(2);
        screen.btnCheckpoint();
        host.Run(100);
        var again = Global.rootRoom!;
        Assert.NotSame(first, again);
        Assert.NotNull(again.Find("enemyAlleyRat"));
        Assert.Null(again.Find(FighterShowcase.YardEnemies));
        // Find would be content with one match; Single also fails if the restart brought the enemy
        // in twice.
        Assert.Single(again.GetComponentsInChildren<Player>(includeInactive: false), p => p.Object.Name == "enemyAlleyRat");
    }

    [Fact]
    public void An_ally_shown_on_its_own_joins_the_players_at_once_rather_than_waiting_for_the_view_to_pass_it()
    {
        var host = TestWorld.Boot();
        Assert.True(TitleStart.EnterStage(Corvath.Game.Tests.Actions.Enemies.AIYardTests.Yard, standalone: true));
        Assert.True(FighterShowcase.Show("allyHagen"));
        Player? hagen = null;
        // One step at a time, stopping as soon as he exists, so his state is read before later
        // steps could have let him join.
        for (int i = 0; i < 200 && hagen == null; i++)
        {
            host.Run(1);
            hagen = Global.rootRoom?.Find("allyHagen")?.GetComponent<Player>();
        }
        Assert.NotNull(hagen);
        // The yard's view rests left of where it stands, so on a stage it would still be waiting.
        Assert.True(Corvath.World.FollowCam.camPos.X < hagen!.Transform.Position.X);
        Assert.NotEqual(GameObj.ALLYHAGEN + 1, hagen.state);
    }
}
