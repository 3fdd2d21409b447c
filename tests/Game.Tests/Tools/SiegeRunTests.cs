using Corvath.Actors;
using Corvath.Actors.Kinds;
using Corvath.Play;
using Corvath.Tools;
using Corvath.World;

namespace Corvath.Game.Tests.Tools;

// The fortress siege entered directly, on Normal: the input bot with the fortress's allies holds the walls on
// their real hit points while the gates open for it and fall to the enemy, ladders rise and fall, and the
// waves march out; and the whole siege, to the ninth champion's fall and the stage clear.
public class SiegeRunTests
{
    /// <summary>What the run saw of the gates, ladders and waves, step by step.</summary>
    sealed class SiegeWatch
    {
        public bool openedForHuman, gateBroken, ladderRaised;
        public int ladderFellAt = -1, ladderHidAt = -1;
        readonly Dictionary<FortLadder, int> fell = new();

        public void Step(int i)
        {
            var main = FortDoor.list.FirstOrDefault(d => d.Name == "fortDoorMain");
            if (main != null && main.state == GameObj.FORTDOOROPEN) openedForHuman = true;
            if (FortDoor.list.Any(d => d.state == GameObj.ST_DIE && d.hp <= 0)) gateBroken = true;
            foreach (var l in FortLadder.list)
            {
                if (l.state == GameObj.FORTLADDER) ladderRaised = true;
                if (l.state == GameObj.ST_DIE && !fell.ContainsKey(l)) fell[l] = i;
                if (l.state == GameObj.FORTLADDERHIDE && fell.TryGetValue(l, out int at) && ladderHidAt < 0)
                {
                    ladderFellAt = at;
                    ladderHidAt = i;
                }
            }
        }

        public bool AllSeen => openedForHuman && gateBroken && ladderRaised && ladderHidAt >= 0;
        public override string ToString() => $"opened {openedForHuman}, broken {gateBroken}, raised {ladderRaised}, fell {ladderFellAt}, hid {ladderHidAt}";
    }

    static (HeadlessHost host, InputBot bot) Enter()
    {
        var host = TestWorld.Boot();
        host.Run(1);
        Assert.Equal(KindRules.Normal, Global.diffID);
        var bot = InputBot.Start(host.Scene, UIGame.SiegeStage);
        bot.standalone = false;
        Assert.True(InputBot.EnterAsPlayer(UIGame.SiegeStage));
        return (host, bot);
    }

    // The waves marching: the holder's children switched on.
    static int WavesOut()
    {
        if (!GameObj.objectMap.TryGetValue(FortWaves.Id, out var w)) return 0;
        return w.Object.Children.Count(c => c.ActiveSelf);
    }

    [Fact]
    public void The_bot_and_the_allies_hold_the_fortress_through_the_first_three_waves_by_the_gate_and_ladder_rules()
    {
        var (host, bot) = Enter();
        var audit = new StageOneRunTests.HitPointAudit();
        var watch = new SiegeWatch();
        int i = 0;
        for (; i < 16000 && !(watch.AllSeen && WavesOut() >= 3); i++)
        {
            host.Run(1);
            audit.Step(host.Scene);
            watch.Step(i);
        }
        Assert.Equal("stage101", Global.rootRoom!.Name);
        Assert.True(audit.faults.Count == 0, string.Join("\n", audit.faults.Take(10)));
        Assert.True(watch.AllSeen, watch + $" after {i} steps");
        Assert.Equal(201, watch.ladderHidAt - watch.ladderFellAt);
        Assert.True(WavesOut() >= 3, $"{WavesOut()} waves out after {i} steps, {GameObj.enemyList.Count} enemies");
        var waves = Global.rootRoom.Find("fortBosses/army/fortWaves")!;
        Assert.True(waves.Find("wave2")!.ActiveSelf);
        Assert.False(waves.Find("wave3")!.ActiveSelf);
        // The champions of the first waves are on the portrait bar, and the fighters on the minimap.
        var portraits = FortBosses.portraits!.Children.Select(c => GameObj.objectMap.GetValueOrDefault(c.Name)?.Name).ToList();
        // Each champion has its own place, hence its own id and portrait.
        Assert.Contains("enemyOzwuld", portraits);
        Assert.Contains("enemyTigris", portraits);
        Assert.Contains(Player.plrLocal[0]!.objectID, FortBosses.portraits!.Children.Select(c => c.Name));
        Assert.Contains(MiniMap.content!.Children, d => GameObj.objectMap.GetValueOrDefault(d.Name)?.Name == "enemyGillius");
        Assert.False(uiStageClear.isOpen);
        _ = bot;
    }

    static int DeadMarks()
    {
        var kids = FortBosses.portraits?.Children;
        if (kids == null) return 0;
        int n = 0;
        for (int k = 0; k < kids.Count; k++) if (kids[k].Find(FortBosses.DeadName)?.ActiveSelf == true) n++;
        return n;
    }

    // The whole siege, as a player plays it: about 45,000 steps (15 minutes of play) when the first attempt holds,
    // half a minute of test; the limit leaves room for two attempts more, within the CI hang limit.
    [Fact]
    public void The_whole_siege_ends_in_the_stage_clear_when_the_ninth_champion_falls()
    {
        var host = TestWorld.Boot();
        host.Run(1);
        Assert.Equal(KindRules.Normal, Global.diffID);
        var audit = new StageOneRunTests.HitPointAudit();
        var r = SiegeRun.Play(host, 160_000, afterStep: () => audit.Step(host.Scene));
        var told = new StringWriter();
        SiegeRun.Print(r, told);
        Assert.True(r.Won, told.ToString() + string.Join("\n", r.Events.TakeLast(12)));
        Assert.True(audit.faults.Count == 0, string.Join("\n", audit.faults.Take(10)));
        Assert.True(uiStageClear.isOpen);
        Assert.Equal(FortBosses.BossesToWin, DeadMarks());
        Assert.Equal(8, r.Waves);
        Assert.False(Log.Contains("dupe ai objectID"));
    }
}
