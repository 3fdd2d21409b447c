using Corvath.Actors;
using Corvath.Play;
using Corvath.World;

namespace Corvath.Game.Tests.Play;

public class ArenaProbeTests
{
    [Fact]
    public void Probe()
    {
        var (host, hud) = ArenaKit.Arena();
        ArenaKit.IntoPit(host);
        var sb = new System.Text.StringBuilder();
        for (int i = 0; i < 800; i++)
        {
            host.Run(1);
            if (i % 50 == 0)
            {
                sb.AppendLine($"step {i} wave {UIArena.waveNo} st {UIArena.state}/{UIArena.stateFrame} chariots {Chariot.list.Count}");
                foreach (var c in Chariot.list) sb.AppendLine($"  chariot at {c.Transform.Position} target {c.targetPos} links {c.objLink?.Count}");
                foreach (var e in GameObj.enemyList) sb.AppendLine($"  {e.Name} st{e.state} at {e.Transform.Position} parent {e.Object.Parent?.Name} hp {e.hp} link {(e.objLink?.Count ?? -1)}");
            }
        }
        Assert.Fail(sb.ToString() + string.Join("\n", Log.Captured.Take(40)));
    }
}
