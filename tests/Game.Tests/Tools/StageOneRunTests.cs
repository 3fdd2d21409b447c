using Corvath.Actors;
using Corvath.Play;
using Corvath.Tools;

namespace Corvath.Game.Tests.Tools;

// Stage 1 from its start to the stage-clear screen with player 1 driven by the input bot.
public class StageOneRunTests
{
    [Fact]
    public void The_bot_plays_stage_one_through_every_area_to_the_stage_clear()
    {
        var host = TestWorld.Boot();
        InputBot.Start(host.Scene, 1);
        Assert.True(TitleStart.EnterStage(1, standalone: true));
        int clearedAt = -1;
        float furthest = float.MinValue;
        for (int i = 0; i < 40000 && clearedAt < 0; i++)
        {
            host.Run(1);
            var p = Player.plrLocal[0];
            if (p != null && p.maxHP < 5000) p.maxHP = p.hp = 5000;
            if (p != null) furthest = Math.Max(furthest, p.Transform.Position.X);
            if (uiStageClear.isOpen) clearedAt = Common.frameCount;
        }
        Assert.True(clearedAt > 0, $"no clear; furthest x {furthest}, bosses {GameObj.bossList.Count}, enemies {GameObj.enemyList.Count}");
        // The boss waits in the last area, past x 95.
        Assert.True(furthest > 95, $"cleared at {clearedAt} with player 1 no further than x {furthest}");
    }
}
