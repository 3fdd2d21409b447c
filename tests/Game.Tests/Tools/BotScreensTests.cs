using Corvath.Actors;
using Corvath.Cutscenes;
using Corvath.Menus;
using Corvath.Play;
using Corvath.Tools;

namespace Corvath.Game.Tests.Tools;

// The screens that wait for a player: the input bot gets past each of them and plays on, so a long run or a
// benchmark never measures a screen standing still.
public class BotScreensTests
{
    static void RunUntil(HeadlessHost host, Func<bool> done, int ceiling, string what)
    {
        for (int i = 0; i < ceiling && !done(); i++) host.Run(1);
        Assert.True(done(), what);
    }

    [Fact]
    public void On_the_arena_with_no_continue_left_the_bot_goes_from_the_game_over_to_the_results_and_fights_the_next_attempt()
    {
        var host = TestWorld.Boot();
        host.Run(1);
        Global.addMyContinues(-Global.myContinue);
        Assert.Equal(0, Global.myContinue);
        var bot = InputBot.Start(host.Scene, UIGame.ArenaStage);
        bot.standalone = false;
        Assert.True(InputBot.EnterAsPlayer(UIGame.ArenaStage));
        // The bot walks the party into the pit; then nobody plays, and the waves wipe it.
        RunUntil(host, () => UIArena.waveNo >= 1, 3000, "the first wave did not come");
        InputBot.Stop(bot);
        RunUntil(host, () => uiGameOver.isOpen, 30000, "no game over");
        Assert.False(UIRect.IsShown(uiGameOver.instance!.Object.Find(uiGameOver.CheckpointPath)));

        // The bot takes over on the game over: with nothing to continue with, it goes to the results, which start
        // the arena again; it plays the new attempt.
        bot = InputBot.Start(host.Scene, UIGame.ArenaStage);
        bot.standalone = false;
        RunUntil(host, () => UIArenaClear.isOpen, 200, "the bot left the game over standing");
        Assert.Equal(1, bot.continues);
        Assert.Equal(0, Global.myContinue);
        RunUntil(host, () => !UIArenaClear.isOpen && UIArena.waveNo >= 1 && Player.plrLocal[0] is { hp: > 0 }, 3000, "the arena did not start again");
        RunUntil(host, () => UIArena.killCount > 0, 6000, "the bot did not fight the new attempt");
        Assert.False(uiGameOver.isOpen);
    }

    [Fact]
    public void The_bot_skips_the_ending_that_waits_for_it_and_starts_its_stage_again_from_the_title()
    {
        var host = TestWorld.Boot();
        host.Run(1);
        var bot = InputBot.Start(host.Scene, 1);
        bot.standalone = false;
        // The difficulty's ending leads on to the character's by itself; the character's waits for a player.
        uiFade.showLoad(uiFade.uiFadeBasic, UIEnding.TemplatePrefix + Global.diffID, null);
        string own = UIEnding.TemplatePrefix + Global.myCharID[0];
        RunUntil(host, () => Global.objUI is { IsDestroyed: false } ui && ui.Tag == own && !uiFade.IsRunning, 2000, "no character ending");
        RunUntil(host, () => Global.objUI is { IsDestroyed: false } ui && ui.Tag == uiTitle.TemplateName, 400, "the bot left the ending standing");
        RunUntil(host, () => UIGame.hasHUD() && Player.plrLocal[0] is { hp: > 0 } && Global.stageID == 1, 600, "the bot did not start its stage again");
        // No press of the skip reached the title, where Escape asks whether to leave the game.
        Assert.False(Log.Contains("showYesNo"));
        var p = Player.plrLocal[0]!;
        float from = p.Transform.Position.X;
        RunUntil(host, () => p.Transform.Position.X > from + 1, 600, "the bot does not play the stage");
    }
}
