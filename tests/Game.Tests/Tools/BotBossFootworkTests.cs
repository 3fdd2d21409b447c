using Corvath.Actors;
using Corvath.Play;
using Corvath.Tools;
using Corvath.Game.Tests.Play;

namespace Corvath.Game.Tests.Tools;

// The bot against what a boss's move lets go where no guard and no ordinary look at blows sees it coming.
public class BotBossFootworkTests
{
    // Magnemmar's skill lets a ball go just ahead of him that drifts on along his lane: a fighter with a guard
    // must not stand it, and one beyond the reach of his blow is still in the ball's way.
    [Theory]
    [InlineData("Julius", 2f)]
    [InlineData("Penrose", 4.5f)]
    public void The_bot_steps_out_of_Magnemmars_lane_as_his_skill_winds_up(string character, float ahead)
    {
        var host = TestWorld.Boot();
        host.Run(1);
        StoryRun.GiveIfLacking(character);
        Global.myCharID[0] = Global.mySkinID[0] = character;
        InputBot.Start(host.Scene, PlayKit.TestStage);
        Assert.True(TitleStart.EnterStage(PlayKit.TestStage, standalone: true));
        for (int i = 0; i < 600 && Player.plrLocal[0] == null; i++) host.Run(1);
        var p = Player.plrLocal[0]!;
        Assert.StartsWith("char" + character[..4], p.Object.Name);
        host.Run(30);
        var at = p.Transform.Position;
        var boss = Templates.Spawn("bossMagnemmar", at + new Vector3(ahead, 0, 0), Quaternion.Identity, Global.rootRoom!.Find("enemies"))!.GetComponent<Player>()!;
        for (int i = 0; i < 100 && !boss.isSetUpDone; i++) host.Run(1);
        boss.Transform.Position = p.Transform.Position + new Vector3(ahead, 0, 0);
        boss.Transform.LocalScale = new Vector3(-MathF.Abs(boss.Transform.LocalScale.X), boss.Transform.LocalScale.Y, boss.Transform.LocalScale.Z);
        boss.invFrame = Common.frameCount + 1000;
        boss.setState(GameObj.ST_SKILLX);
        float laneZ = boss.Transform.Position.Z;
        for (int i = 0; i < InputBot.MagnemmarBallStep && boss.state == GameObj.ST_SKILLX; i++) host.Run(1);
        Assert.True(MathF.Abs(p.Transform.Position.Z - laneZ) > 1f, $"player at z {p.Transform.Position.Z}, lane {laneZ}, state {p.state}");
    }
}
