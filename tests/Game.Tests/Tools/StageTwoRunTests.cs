using Corvath.Actors;
using Corvath.Actors.Kinds;
using Corvath.Play;
using Corvath.Tools;
using Corvath.World;

namespace Corvath.Game.Tests.Tools;

// Stage 2 entered directly, on Normal: the input bot fights along the train on its real hit points to
// Infernus in the front car and its stage clear.
public class StageTwoRunTests
{
    [Fact]
    public void The_bot_fights_along_the_train_to_Infernus_and_clears_stage_two()
    {
        var host = TestWorld.Boot();
        host.Run(1);
        Assert.Equal(KindRules.Normal, Global.diffID);
        var bot = InputBot.Start(host.Scene, 2);
        bot.standalone = false;
        Assert.True(InputBot.EnterAsPlayer(2));
        var audit = new StageOneRunTests.HitPointAudit();
        int clearedAt = -1, lastArea = -1;
        bool infernusNamed = false, namedEarly = false;
        for (int i = 0; i < 40000 && clearedAt < 0; i++)
        {
            host.Run(1);
            audit.Step(host.Scene);
            var area = CameraBound.current;
            if (area != null && !area.IsDestroyed) lastArea = Math.Max(lastArea, area.boundID);
            bool named = GameObj.bossList.Count > 0 && GameObj.bossName == "Infernus";
            infernusNamed |= named;
            // It waits in the front car: no boss bar before the last area.
            namedEarly |= named && lastArea < 6;
            if (uiStageClear.isOpen) clearedAt = Common.frameCount;
        }
        Assert.Equal("stage2", Global.rootRoom!.Name);
        Assert.True(audit.faults.Count == 0, string.Join("\n", audit.faults.Take(10)));
        Assert.True(clearedAt > 0, $"no clear; last area {lastArea}, bosses {GameObj.bossList.Count}, game overs {bot.continues}");
        Assert.True(infernusNamed);
        Assert.False(namedEarly, "Infernus showed its bar from the rear cars");
        Assert.Equal(7, lastArea);

        // The night at the camp, then stage 3 from its first area.
        var train = Global.rootRoom;
        var panel = new StoryRunTests.ClearPanelWatch();
        for (int i = 0; i < 3000 && (Global.rootRoom == train || Corvath.Cutscenes.Transition.instance != null); i++)
        {
            host.Run(1);
            audit.Step(host.Scene);
            panel.Step();
        }
        panel.AssertNeverSeen();
        var camp = Global.rootRoom!;
        Assert.Equal("stage3", camp.Name);
        Assert.Same(camp.Find("camBound0"), CameraBound.current?.Object);
        host.Run(100);
        var plr = Player.plrLocal[0]!;
        Assert.Same(camp, plr.Object.Parent);
        Assert.True(CameraBound.current!.bounds.Contains(plr.Transform.Position + Vector3.UnitY), $"player 1 at {plr.Transform.Position}");
        Assert.True(audit.faults.Count == 0, string.Join("\n", audit.faults.Take(10)));
    }
}
