using Corvath.Actors;
using Corvath.Actors.Kinds;
using Corvath.Cutscenes;
using Corvath.Menus;
using Corvath.Play;
using Corvath.Tools;
using Corvath.World;

namespace Corvath.Game.Tests.Tools;

// Stage 10 entered directly on Normal: the bot fights through to the throne room on its real hit points, the
// shadow boss's fall starts the ending, the party walks out, the results and the ending screens follow, and
// skipping leads back to the title with the run's time kept.
public class StoryEndingRunTests
{
    [Fact]
    public void The_bot_beats_stage_10_and_the_ending_leads_to_the_title_with_the_run_time_kept()
    {
        var host = TestWorld.Boot();
        host.Run(1);
        Assert.Equal(KindRules.Normal, Global.diffID);
        var bot = InputBot.Start(host.Scene, 10);
        bot.standalone = false;
        Assert.True(InputBot.EnterAsPlayer(10));
        var audit = new StageOneRunTests.HitPointAudit();
        TransitionEnd? ending = null;
        for (int i = 0; i < 40000 && ending == null; i++)
        {
            host.Run(1);
            audit.Step(host.Scene);
            ending = Transition.instance as TransitionEnd;
        }
        string foes = string.Join("; ", GameObj.enemyList.Where(e => e != null && !e.IsDestroyed).Select(e => $"{e.Object.Name} st{e.state} hp{e.hp} at {e.Transform.Position}"));
        Assert.True(ending is TransitionEnd0, $"no ending; foes {foes}, area {CameraBound.current?.boundID}, player at {Player.plrLocal[0]?.Transform.Position}");
        Assert.True(audit.faults.Count == 0, string.Join("\n", audit.faults.Take(10)));
        int c = Global.getCharNo(Global.myCharID[0]);
        int run = GameObj.roundToInt(Global.timeUsed);
        Assert.Equal(run, Global.bestTime[c, TransitionEnd.RunSlot, Global.diffID]);

        // The walk-out, the results in their ending form, then the difficulty's and the character's endings.
        SceneObject? screen = null;
        for (int i = 0; i < 3000 && screen == null; i++)
        {
            host.Run(1);
            screen = host.Scene.FindObject(UIEnding.TemplatePrefix + "0");
        }
        Assert.NotNull(screen);
        host.Run(2);
        Assert.True(screen!.Find("Canvas/iPhoneXScaling/scene1")!.ActiveSelf);
        Assert.False(screen.Find("Canvas/iPhoneXScaling/scene2")!.ActiveSelf);
        Assert.Null(Global.rootRoom is { IsDestroyed: false } ? Global.rootRoom : null);
        SceneObject? own = null;
        for (int i = 0; i < 1500 && own == null; i++)
        {
            host.Run(1);
            own = host.Scene.FindObject(UIEnding.TemplatePrefix + Global.myCharID[0]);
        }
        Assert.NotNull(own);
        // The character's ending waits for its skip, which the bot presses.
        SceneObject? title = null;
        for (int i = 0; i < 300 && title == null; i++)
        {
            host.Run(1);
            title = host.Scene.FindObject(uiTitle.TemplateName);
        }
        Assert.NotNull(title);
        Assert.Equal(run, Global.bestTime[c, TransitionEnd.RunSlot, Global.diffID]);
    }

    // On Hard the shadow boss calls up the party's dark copies once Obsidian falls; beaten, they take it down
    // with them, and the emperor beside it ends the story: its walk-out, the results and Hard's ending screen
    // follow, and the run's time opens Gamer.
    [Fact]
    public void On_Hard_the_bot_beats_the_dark_copies_the_shadow_boss_falls_and_the_emperor_ends_the_story_opening_Gamer()
    {
        var host = TestWorld.Boot();
        host.Run(1);
        Global.diffID = Global.titleDiffID = KindRules.Hard;
        var bot = InputBot.Start(host.Scene, 10);
        bot.standalone = false;
        Assert.True(InputBot.EnterAsPlayer(10));
        var audit = new StageOneRunTests.HitPointAudit();
        bool copyStood = false;
        TransitionEnd? ending = null;
        for (int i = 0; i < 60000 && ending == null; i++)
        {
            host.Run(1);
            audit.Step(host.Scene);
            foreach (var e in GameObj.enemyList)
                if (e != null && !e.IsDestroyed && e.teamID == 2 && e.state == GameObj.ENEMYJULIUSDARK) copyStood = true;
            ending = Transition.instance as TransitionEnd;
        }
        Assert.True(copyStood, "no dark copy ever fought");
        Assert.True(ending != null, $"no ending; area {CameraBound.current?.boundID}, game overs {bot.continues}");
        Assert.Equal(Endings.Emperor, ending!.Object.Name);
        Assert.True(audit.faults.Count == 0, string.Join("\n", audit.faults.Take(10)));
        SceneObject? screen = null;
        for (int i = 0; i < 3000 && screen == null; i++)
        {
            host.Run(1);
            screen = host.Scene.FindObject(UIEnding.TemplatePrefix + KindRules.Hard);
        }
        Assert.NotNull(screen);
        Assert.True(uiTitle.GamerUnlocked());
    }
}
