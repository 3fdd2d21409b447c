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
        for (int i = 0; i < 6000; i++)
        {
            host.Run(1);
            if (i % 500 == 0)
            {
                var p = Player.plrLocal[0];
                sb.AppendLine($"step {i}: enemies {GameObj.enemyList.Count} wave {GameObject()} player {p?.Transform.Position} hp {p?.hp} st {p?.state}");
                foreach (var d in FortDoor.list) sb.AppendLine($"  door {d.Name} st {d.state} hp {d.hp}");
                foreach (var l in FortLadder.list) sb.AppendLine($"  ladder {l.objectID} st {l.state} hp {l.hp} foot {l.basePos()}");
                var act = GameObj.enemyList.Where(e => e != null && !e.IsDestroyed && e.Object.ActiveInHierarchy).OrderBy(e => e.Name == "enemyBerfusLadder" ? 0 : 1).Take(8);
                foreach (var e in act) sb.AppendLine($"  {e.Name} st {e.state} def {e.defaultState} hp {e.hp} at {e.Transform.Position} tgt {e.targetObj?.Name}");
                foreach (var a in GameObj.allyList.Take(6)) sb.AppendLine($"  ally {a.Name} st {a.state} hp {a.hp} at {a.Transform.Position} tgt {a.targetObj?.Name}");
            }
        }
        sb.AppendLine(string.Join("\n", Log.Captured.Distinct().Take(60)));
        File.WriteAllText("/tmp/i49/probe.txt", sb.ToString());
    }

    static string GameObject() => GameObj.objectMap.TryGetValue(FortWaves.Id, out var w) ? w.spawnID.ToString() : "none";
}
