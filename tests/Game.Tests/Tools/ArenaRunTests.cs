/*
 * Plays the arena in two stages: the bot fights until the wave counter reaches 6, then it is
 * stopped and the run goes on to the results screen. The screen's texts are compared with
 * UIArena's counters, and those with the bests in Global. Every loop has a step limit, so a stuck
 * run ends in a failed assert instead of hanging.
 */
using Corvath.Actors;
using Corvath.Actors.Kinds;
using Corvath.Play;
using Corvath.Tools;

namespace Corvath.Game.Tests.Tools;

// The arena entered as a player enters it, on Normal: the input bot fights wave after wave on its real hit
// points; once it lets go, the party falls, and the game-over screen's way out leads to the results.
public class ArenaRunTests
{
    [Fact]
    public void The_bot_fights_through_five_waves_and_the_results_show_its_kills_and_wave()
    {
        var host = TestWorld.Boot();
        host.Run(1);
        Assert.Equal(KindRules.Normal, Global.diffID);
        var bot = InputBot.Start(host.Scene, UIGame.ArenaStage);
        bot.standalone = false;
        Assert.True(InputBot.EnterAsPlayer(UIGame.ArenaStage));
        var audit = new StageOneRunTests.HitPointAudit();
        int steps = 0;
        // The counter shows the wave being fought, so 6 means five are behind.
        for (; steps < 30000 && UIArena.waveNo < 6; steps++)
        {
            host.Run(1);
            audit.Step(host.Scene);
        }
        Assert.True(audit.faults.Count == 0, string.Join("\n", audit.faults.Take(10)));
        string foes = string.Join("; ", GameObj.enemyList.Where(e => e != null && !e.IsDestroyed).Select(e => $"{e.Object.Name} st{e.state} hp{e.hp} at {e.Transform.Position}"));
        Assert.True(UIArena.waveNo >= 6, $"wave {UIArena.waveNo} after {steps} steps; foes {foes}; player at {Player.plrLocal[0]?.Transform.Position}, game overs {bot.continues}");
        // Kills can still rise before the party falls, so this is only a lower bound for the final
        // count.
        int kills = UIArena.killCount;
        Assert.True(kills > 0);

        InputBot.Stop(bot);
        // Either screen ends the wait; only the game-over screen needs its quit button pressed to
        // reach the results.
        for (int i = 0; i < 20000 && !uiGameOver.isOpen && !UIArenaClear.isOpen; i++) host.Run(1);
        if (uiGameOver.isOpen) uiGameOver.instance!.btnQuitArena();
        host.Run(100);
        Assert.True(UIArenaClear.isOpen);
        var screen = UIArenaClear.instance!.Object;
        Assert.Equal(UIArena.killCount.ToString(), screen.Find(UIArenaClear.KillsPath)!.GetComponent<UIText>()!.Text);
        Assert.Equal(UIArena.waveNo.ToString(), screen.Find(UIArenaClear.WavePath)!.GetComponent<UIText>()!.Text);
        Assert.True(UIArena.waveNo >= 6 && UIArena.killCount >= kills);
        // The record is new after Boot, so this run's figures must be the bests.
        Assert.Equal(UIArena.killCount, Global.bestArenaKills);
        Assert.Equal(UIArena.waveNo, Global.bestArenaWave);
    }
}
