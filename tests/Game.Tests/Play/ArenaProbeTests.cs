/*
 * Lets the input bot play the arena for 12000 steps and notes the wave, the player and the enemies
 * at every 250th, which makes 48 samples from step 0 to 11750. It judges nothing: the closing
 * Assert.Fail carries the report out as the failure message, so the test fails on every full run.
 */
using Corvath.Actors;
using Corvath.Play;
using Corvath.Tools;
using Corvath.World;

namespace Corvath.Game.Tests.Play;

public class ArenaProbeTests
{
    [Fact]
    public void Probe()
    {
        var host = TestWorld.Boot();
        host.Run(1);
        var bot = InputBot.Start(host.Scene, UIGame.ArenaStage);
        bot.standalone = false;
        Assert.True(InputBot.EnterAsPlayer(UIGame.ArenaStage));
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < 12000; i++)
        {
            host.Run(1);
            if (i % 250 == 0)
            {
                // Null until the player has spawned, hence the conditional reads below.
                var p = Player.plrLocal[0];
                sb.AppendLine($"step {i} wave {UIArena.waveNo} tpl {UIArena.syncWaveID} st {UIArena.state}/{UIArena.stateFrame} kills {UIArena.killCount} diff {Global.diffID} p {p?.hp}/{p?.maxHP} at {p?.Transform.Position} st{p?.state} go {bot.continues} area {CameraBound.current?.boundID}");
                foreach (var e in GameObj.enemyList) if (e != null && !e.IsDestroyed) sb.AppendLine($"  {e.Name} st{e.state} at {e.Transform.Position} hp {e.hp}/{e.maxHP} dmg {e.baseDamage}");
            }
        }
        Assert.Fail(sb.ToString());
    }
}
