using Corvath.Actors;
using Corvath.Actors.Kinds;
using Corvath.Play;
using Corvath.Tools;
using Corvath.World;

namespace Corvath.Game.Tests.Tools;

public class SiegeRunTests
{
    [Fact]
    public void Probe()
    {
        var host = TestWorld.Boot();
        host.Run(1);
        var bot = InputBot.Start(host.Scene, 101);
        bot.standalone = false;
        Assert.True(InputBot.EnterAsPlayer(101));
        var sb = new System.Text.StringBuilder();
        var seen = new HashSet<string>();
        var sw = System.Diagnostics.Stopwatch.StartNew();
        int i = 0;
        for (; i < 12000; i++)
        {
            host.Run(1);
            foreach (var d in FortDoor.list) if (seen.Add(d.Name + " " + d.state)) sb.AppendLine($"{i}: {d.Name} -> {d.state}");
            foreach (var l in FortLadder.list) if (seen.Add(l.objectID + " " + l.state)) sb.AppendLine($"{i}: {l.objectID} -> {l.state}");
            if (GameObj.objectMap.TryGetValue(FortWaves.Id, out var w) && seen.Add("wave" + w.spawnID)) sb.AppendLine($"{i}: wave {w.spawnID} enemies {GameObj.enemyList.Count}");
            if (i % 1000 == 0) sb.AppendLine($"{i}: enemies {GameObj.enemyList.Count} continues {bot.continues} hp {Player.plrLocal[0]?.hp} portraits {FortBosses.portraits?.Children.Count} dots {MiniMap.content?.Children.Count}");
        }
        sb.AppendLine("ms " + sw.ElapsedMilliseconds);
        File.WriteAllText("/tmp/i49/probe.txt", sb.ToString());
    }
}
