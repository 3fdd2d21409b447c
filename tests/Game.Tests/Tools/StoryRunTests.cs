using Corvath.Actors;
using Corvath.Actors.Kinds;
using Corvath.Cutscenes;
using Corvath.Game.Tests.Menus;
using Corvath.Play;
using Corvath.Tools;
using Corvath.World;

namespace Corvath.Game.Tests.Tools;

// Stages 3 to 9 and the side route's 21 to 23 entered directly, on Normal: the input bot fights through each on its real hit points to its
// boss and the stage clear, and the stage's scene (with the clear's panel gone) carries the party into the next stage's camera area.
public class StoryRunTests
{
    [Theory]
    [InlineData(3, "camBound1")]
    [InlineData(4, "camBound0")]
    [InlineData(5, "camBound0")]
    [InlineData(6, "camBound1")]
    [InlineData(7, "camBound1")]
    [InlineData(8, "camBound1")]
    [InlineData(9, "camBound0")]
    // The side road, picked on the clear's route panel: down the grate into stage 21.
    [InlineData(5, "camBound0", true)]
    [InlineData(21, "camBound0")]
    [InlineData(22, "camBound0")]
    [InlineData(23, null)]
    public void The_bot_clears_the_stage_and_its_scene_hands_the_party_to_the_next_stage(int stage, string? nextArea, bool sideRoute = false)
    {
        var host = TestWorld.Boot();
        host.Run(1);
        Assert.Equal(KindRules.Normal, Global.diffID);
        var bot = InputBot.Start(host.Scene, stage);
        bot.standalone = false;
        Assert.True(InputBot.EnterAsPlayer(stage));
        var audit = new StageOneRunTests.HitPointAudit();
        int clearedAt = -1, lastArea = -1;
        for (int i = 0; i < 40000 && clearedAt < 0; i++)
        {
            host.Run(1);
            audit.Step(host.Scene);
            var area = CameraBound.current;
            if (area != null && !area.IsDestroyed) lastArea = Math.Max(lastArea, area.boundID);
            if (uiStageClear.isOpen) clearedAt = Common.frameCount;
        }
        Assert.Equal("stage" + stage, Global.rootRoom!.Name);
        Assert.True(audit.faults.Count == 0, string.Join("\n", audit.faults.Take(10)));
        string foes = string.Join("; ", GameObj.enemyList.Where(e => e != null && !e.IsDestroyed).Select(e => $"{e.Object.Name} st{e.state} hp{e.hp} at {e.Transform.Position} act {e.Object.ActiveInHierarchy}"));
        Assert.True(clearedAt > 0, $"foes {foes} no clear; last area {lastArea}, bosses {GameObj.bossList.Count}, game overs {bot.continues}, player at {Player.plrLocal[0]?.Transform.Position}");
        if (nextArea == null) return;

        var old = Global.rootRoom;
        if (sideRoute) bot.road = uiRoute.SideRoute;
        var panel = new ClearPanelWatch();
        for (int i = 0; i < 4000 && (Global.rootRoom == old || Transition.instance != null); i++)
        {
            host.Run(1);
            audit.Step(host.Scene);
            panel.Step();
        }
        panel.AssertNeverSeen();
        var next = Global.rootRoom!;
        int nextStage = sideRoute ? 21 : stage + 1;
        Assert.Equal("stage" + nextStage, next.Name);
        Assert.Equal(nextStage, Global.stageID);
        Assert.Same(next.Find(nextArea), CameraBound.current?.Object);
        host.Run(100);
        var plr = Player.plrLocal[0]!;
        Assert.Same(next, plr.Object.Parent);
        Assert.True(CameraBound.current!.bounds.Contains(plr.Transform.Position + Vector3.UnitY), $"player 1 at {plr.Transform.Position}");
        Assert.True(audit.faults.Count == 0, string.Join("\n", audit.faults.Take(10)));
    }

    // Duve stands no guard, and once never got past Zodovaze in stage 3: the checkpoint's restarts gave him one
    // life each. The whole story with him, on Normal, from stage 1 to the ending screen.
    [Fact]
    public void The_whole_story_with_Duve_on_Normal_reaches_the_ending_screen()
    {
        var host = TestWorld.Boot();
        var r = StoryRun.Play(host, new StoryRun.Options { Character = "Duve" });
        var said = new StringWriter();
        StoryRun.Print(r, said);
        Assert.True(r.Screen == UIEnding.TemplatePrefix + KindRules.Normal, said.ToString());
        Assert.Equal(Endings.Shadow, r.Ending);
        Assert.False(r.CharacterGiven);
        for (int stage = 1; stage <= 10; stage++) Assert.Contains(r.Stages, s => s.Stage == "stage" + stage);
    }

    [Fact]
    public void A_story_run_gives_its_new_record_a_character_it_lacks_plays_it_and_says_why_it_stopped_short()
    {
        var host = TestWorld.Boot();
        var r = StoryRun.Play(host, new StoryRun.Options { Character = "Roland", Difficulty = KindRules.Hard, MaxSteps = 3000 });
        Assert.True(r.CharacterGiven);
        Assert.Contains("Roland", Global.charList);
        Assert.Equal("charRoland", Player.plrLocal[0]?.Name);
        Assert.Equal(KindRules.Hard, Global.diffID);
        Assert.Equal(3000, r.Steps);
        Assert.Equal("", r.Screen);
        var said = new StringWriter();
        StoryRun.Print(r, said);
        var text = said.ToString();
        Assert.Contains("character: Roland (a new record does not own this character: the run's record was given it)", text);
        Assert.Contains("difficulty: hard", text);
        Assert.Contains("stage1 (not finished)", text);
        Assert.Contains("stopped early: the step ceiling of 3,000 steps, in stage1", text);

        // Gamer opens with a hard clear of the story, which a new record has not got: the run plays the story on
        // Hard first, then stage 10 on Gamer.
        var gamer = StoryRun.Play(TestWorld.Boot(), new StoryRun.Options { Difficulty = KindRules.Gamer, MaxSteps = 2000 });
        Assert.Equal(new[] { (KindRules.Hard, StoryRun.FirstStage), (KindRules.Gamer, StoryRun.GamerStage) },
            gamer.Legs.Select(l => (l.Difficulty, l.FirstStage)));
        Assert.Equal(KindRules.Hard, Global.diffID);
        said = new StringWriter();
        StoryRun.Print(gamer, said);
        text = said.ToString();
        Assert.Contains("difficulty: gamer (opened by the story on hard first)", text);
        Assert.Contains("continues spent on hard: 0", text);
        Assert.Contains("ending on gamer: none", text);
    }

    /// <summary>How near the great gate of stage 5 a player stands when it opens: within the view round it.</summary>
    const float NearGate = 20f;

    // The enemies that come in by stage 5's great gate wait at it until the party comes up: each opens the gate with
    // a player near it, and comes out to fight; the balcony soldiers walk off their balconies' edges and jump down.
    [Fact]
    public void On_stage_5_the_gate_opens_with_a_player_near_it_and_its_enemies_and_the_balcony_soldiers_come_into_the_fight()
    {
        var host = TestWorld.Boot();
        host.Run(1);
        var bot = InputBot.Start(host.Scene, 5);
        bot.standalone = false;
        Assert.True(InputBot.EnterAsPlayer(5));
        List<Player>? placed = null;
        var faults = new List<string>();
        var gateSteps = new Dictionary<Player, int>();
        var jumpSteps = new Dictionary<Player, int>();
        int opened = 0, clearedAt = -1;
        for (int i = 0; i < 40000 && clearedAt < 0; i++)
        {
            host.Run(1);
            var root = Global.rootRoom;
            if (placed == null && root != null && root.Name == "stage5" && Player.plrLocal[0] != null)
                placed = root.GetComponentsInChildren<Player>(includeInactive: true).Where(p => p.teamID == 2).ToList();
            if (uiStageClear.isOpen) clearedAt = i;
            if (placed == null) continue;
            var gate = root!.Find("stage5gate")!.Transform.Position;
            foreach (var p in placed)
            {
                // A dormant fighter holds its start, switched off, until the view comes near.
                if (p.IsDestroyed || !p.Enabled || !p.Object.ActiveInHierarchy) continue;
                if (p.state == GameObj.AI_INTROGATE)
                {
                    gateSteps[p] = gateSteps.GetValueOrDefault(p) + 1;
                    if (p.stateFrame != Corvath.Actions.GateEntranceStates.OpenStep) continue;
                    opened++;
                    float near = Player.plrLocal.Where(l => l != null && !l.IsDestroyed).Min(l => MathF.Abs(l!.Transform.Position.X - gate.X));
                    if (near > NearGate) faults.Add($"{p.Object.Name} opened the gate with the nearest player {near} from it");
                }
                else if (p.state == GameObj.AI_INTROBALCONYJUMP) jumpSteps[p] = jumpSteps.GetValueOrDefault(p) + 1;
            }
        }
        Assert.True(clearedAt > 0, "no clear; game overs " + bot.continues);
        Assert.True(opened > 0, "no enemy came in by the gate");
        Assert.True(jumpSteps.Count > 0, "no soldier jumped from a balcony");
        // The gate's entrance paces for 250 steps and walks out in at most 1 / 0.006 more; a walk to a balcony's
        // edge and the jump take a few dozen.
        foreach (var (p, steps) in gateSteps) if (steps > 420) faults.Add($"{p.Object.Name} spent {steps} steps in the gate's entrance");
        foreach (var (p, steps) in jumpSteps) if (steps > 300) faults.Add($"{p.Object.Name} spent {steps} steps jumping from its balcony");
        Assert.True(faults.Count == 0, string.Join("\n", faults));
    }

    /// <summary>Notes every step of a running scene in which the stage-clear panel or its dimming is still drawn.</summary>
    internal sealed class ClearPanelWatch
    {
        readonly List<string> seen = new();

        public void Step()
        {
            var scene = Transition.instance;
            var ui = uiStageClear.instance?.Object;
            if (scene == null || scene.IsDestroyed || ui == null || ui.IsDestroyed) return;
            bool panel = UIRect.IsShown(ui.Find(uiStageClear.PanelPath)), dim = UIRect.IsShown(ui.Find(uiStageClear.DimPath));
            if (panel || dim) seen.Add($"{scene.GetType().Name} state {scene.state} step {scene.stateFrame}: panel {panel}, dim {dim}");
        }

        public void AssertNeverSeen() => Assert.True(seen.Count == 0, seen.Count + " steps, first " + string.Join("; ", seen.Take(3)));
    }
}
