using Corvath.Actors;
using Corvath.Actors.Kinds;
using Corvath.Play;
using Corvath.Tools;
using Corvath.World;

namespace Corvath.Game.Tests.Tools;

// Stage 1 from its opening scene to the stage-clear screen, on Normal, with player 1 driven by the input
// bot on its real hit points: it continues after a game over as a player would, and nothing heals it but
// the game's own rules.
public class StageOneRunTests
{
    /// <summary>
    /// Watches the local players' hit points step by step: each rise must come from the game itself (a
    /// continue, a level-up, a heal the game shows, the regeneration tick) and the most a fighter can have
    /// never grows.
    /// </summary>
    internal sealed class HitPointAudit
    {
        readonly Dictionary<Player, (float hp, float max, int points)> last = new();
        readonly HashSet<FloatingText> heals = new();
        readonly List<FloatingText> labels = new();
        int levels = -1, continuesLeft = -1;
        bool gameOverWasOpen, downAtGameOver;
        public readonly List<string> faults = new();

        public void Step(Scene scene)
        {
            int now = Common.frameCount;
            int lv = Global.charLv.Sum();
            bool levelled = levels >= 0 && lv > levels;
            levels = lv;
            bool continued = gameOverWasOpen && !uiGameOver.isOpen && Global.myContinue < continuesLeft;
            // A fighter down at a game over that is continued comes back up, maybe steps after the screen closed.
            if (uiGameOver.isOpen) downAtGameOver = true;
            gameOverWasOpen = uiGameOver.isOpen;
            continuesLeft = Global.myContinue;
            // Stat points put in on the character screens raise the most hit points once the screens close, as a player's do.
            int points = 0;
            foreach (var v in Global.charStat) points += v;
            bool healed = false;
            labels.Clear();
            scene.FindAll(labels);
            // Numbers are used again once they are gone, so one that was a heal before may come up as a new one.
            heals.RemoveWhere(l => !labels.Contains(l));
            foreach (var l in labels)
                if (l.color == GameObj.HealColor && heals.Add(l)) healed = true;
            foreach (var p in Player.plrLocal)
            {
                if (p == null || p.IsDestroyed) continue;
                int pointsAtMax = points;
                if (last.TryGetValue(p, out var was))
                {
                    bool regen = now % 500 == 1 && p.hpRegen >= 1;
                    bool spent = points > was.points && p.maxHP > was.max;
                    // Down, a fighter gets up again once its revive meter fills (a talent gives the meter).
                    bool revived = was.hp <= 0 && (downAtGameOver || p.state == GameObj.ST_DIESTAND);
                    if (p.hp > was.hp && !(continued || revived || levelled || healed || regen || (spent && p.hp - was.hp <= p.maxHP - was.max)))
                        faults.Add($"step {now}: hit points {was.hp} -> {p.hp} with nothing in the game to give them");
                    if (p.maxHP > was.max && !spent) faults.Add($"step {now}: most hit points {was.max} -> {p.maxHP}");
                    if (p.maxHP == was.max) pointsAtMax = was.points;
                }
                last[p] = (p.hp, p.maxHP, pointsAtMax);
                if (p.hp > 0 && !uiGameOver.isOpen) downAtGameOver = false;
            }
        }
    }

    [Fact]
    public void The_bot_plays_stage_one_on_normal_with_its_real_hit_points_through_every_area_to_the_stage_clear()
    {
        var host = TestWorld.Boot();
        host.Run(1); // the record is read
        Assert.Equal(5, Global.myContinue); // a new record
        Assert.Equal(KindRules.Normal, Global.diffID);
        var bot = InputBot.Start(host.Scene, 1);
        bot.standalone = false;
        Assert.True(InputBot.EnterAsPlayer(1));
        var audit = new HitPointAudit();
        int clearedAt = -1;
        float furthest = float.MinValue;
        bool executorNamed = false;
        for (int i = 0; i < 40000 && clearedAt < 0; i++)
        {
            host.Run(1);
            audit.Step(host.Scene);
            var p = Player.plrLocal[0];
            if (p != null) furthest = Math.Max(furthest, p.Transform.Position.X);
            executorNamed |= GameObj.bossList.Count > 0 && GameObj.bossName == "The Executor";
            if (uiStageClear.isOpen) clearedAt = Common.frameCount;
        }
        Assert.True(audit.faults.Count == 0, string.Join("\n", audit.faults.Take(10)));
        Assert.True(clearedAt > 0, $"no clear; furthest x {furthest}, bosses {GameObj.bossList.Count}, enemies {GameObj.enemyList.Count}, game overs {bot.continues}");
        Assert.Equal(KindRules.Normal, Global.diffID);
        Assert.InRange(bot.continues, 0, 5);
        Assert.True(executorNamed);
        // The boss waits in the last area, past x 95.
        Assert.True(furthest > 95, $"cleared at {clearedAt} with player 1 no further than x {furthest}");

        // The clear leads by the lift and the train into stage 2, with the party aboard in its first area.
        var street = Global.rootRoom;
        for (int i = 0; i < 3000 && (Global.rootRoom == street || Corvath.Cutscenes.Transition.instance != null); i++)
        {
            host.Run(1);
            audit.Step(host.Scene);
        }
        var train = Global.rootRoom!;
        Assert.Equal("stage2", train.Name);
        Assert.Equal(2, Global.stageID);
        var first = CameraBound.current;
        Assert.NotNull(first);
        Assert.Same(train.Find("camBound0"), first!.Object);
        host.Run(120);
        var plr = Player.plrLocal[0]!;
        Assert.Same(train, plr.Object.Parent);
        Assert.True(first.bounds.Contains(plr.Transform.Position + Vector3.UnitY), $"player 1 at {plr.Transform.Position}");
        Assert.InRange(plr.groundPos.Y, -12.3f, -11.7f); // on the car's floor, not the station's
        Assert.True(audit.faults.Count == 0, string.Join("\n", audit.faults.Take(10)));
    }
}
