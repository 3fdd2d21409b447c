/*
 * Checks when the go arrow on the game HUD appears, blinks and goes away. One test builds a stage
 * of two areas, fells enemies through the local Kill and steps the host between checks. Two flags
 * are read: the arrow object's ActiveSelf says whether it is up at all, while the label's Enabled
 * says whether the blink is in its lit half.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Play;
using Corvath.World;

namespace Corvath.Game.Tests.World;

public class GoArrowTests
{
    [Fact]
    public void The_go_arrow_blinks_after_the_last_enemy_of_an_area_falls_and_goes_at_its_end_or_when_the_players_move_on()
    {
        var host = TestWorld.Boot();
        var root = CamKit.Stage(CamKit.Spawn(-10), CamKit.Area(0, -20, 20), CamKit.Area(1, 14, 60));
        var hud = host.Scene.CreateObject("uiGame");
        UIGame.instance = hud.AddComponent<UIGame>();
        GoArrow.AddTo(hud);
        var arrow = hud.Find("iPhoneXScaling/uiGo")!;
        var label = arrow.GetComponent<UIText>()!;
        Assert.False(arrow.ActiveSelf);

        void Kill(string id)
        {
            // Each enemy gets its own id and falls under the stage root. The arrow must be up as
            // soon as this returns, with no step run.
            var e = ActorKit.Make<Player>(host, "enemyBruce", Vector3.Zero, root);
            e.objectID = id;
            e.teamID = 2;
            e.dieState = GameObj.ST_DIE;
            e.hp = 0;
            e.setState(GameObj.ST_DIE);
            e.Enabled = false;
        }

        Kill("e0");
        Assert.True(arrow.ActiveSelf);
        // Steps since the fall: lit at 1, dark at 13, lit again at 26, still up at 136 and gone by
        // 166.
        host.Run(1);
        Assert.True(label.Enabled);
        host.Run(12);
        Assert.False(label.Enabled);
        host.Run(13);
        Assert.True(label.Enabled);
        host.Run(110);
        Assert.True(arrow.ActiveSelf);
        host.Run(30);
        Assert.False(arrow.ActiveSelf);

        Kill("e1");
        host.Run(1);
        Assert.True(arrow.ActiveSelf);
        CamKit.AreaOf(root, 1).setCurrent();
        host.Run(1);
        Assert.False(arrow.ActiveSelf);
        // The last area shows none.
        Kill("e2");
        Assert.False(arrow.ActiveSelf);
    }
}
