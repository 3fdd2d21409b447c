using Corvath.Actors;
using Corvath.Game.Tests.Online;
using Corvath.Online;
using Corvath.Play;
using Corvath.Transport;
using Corvath.World;

namespace Corvath.Game.Tests.Play;

// A wiped co-op party: every peer's screen shows for 300 steps, then each rebuilds the stage once and
// announces its players again.
public class CoopGameOverTests
{
    /// <summary>This game as the master of a loopback room with actor 2, on stage 1 under its HUD, player 1 on the keyboard.</summary>
    static (HubRoom hub, HeadlessHost host) CoopStage()
    {
        var hub = new HubRoom(2);
        Global.rootRoom!.Destroy();
        Global.rootRoom = null;
        Global.myControl[0] = TobCtrl.KEYS0;
        Global.objUI = Templates.Spawn(UIGame.TemplateName);
        // Straight into play and again after the rebuild, as peers that join late: the opening scene is not what these are about.
        Stage1Intro.skipIntroFrame = int.MaxValue;
        Global.rootRoom = Templates.Spawn(uiFade.StageTemplateName(1));
        hub.Host.Run(1);
        return (hub, hub.Host);
    }

    static List<Call> Sent(HubRoom hub) => hub.SentTo(2).Select(a => a.Call).ToList();

    [Fact]
    public void A_wipe_opens_the_co_op_screen_here_and_tells_the_peers()
    {
        var (hub, host) = CoopStage();
        // Nobody stands: the game over comes once the set-up's block has passed.
        for (int i = 0; i < 400 && !uiGameOverMulti.isOpen; i++) host.Run(1);
        Assert.True(uiGameOverMulti.isOpen);
        Assert.Same(uiGameOverMulti.instance!.Object, Global.objOverlay);
        Assert.Contains(Call.receiveGameOver, Sent(hub));
        // The room takes no newcomers while it shows; after the rebuild the players come back as new arrivals.
        Assert.True(RoomMenu.isTransition);
        Assert.Empty(Global.prevRooms);
    }

    [Fact]
    public void The_restart_comes_at_step_300_rebuilds_the_stage_once_and_announces_the_players_for_220_steps()
    {
        var (hub, host) = CoopStage();
        Global.prevRooms.Add("room1");
        var oldRoot = Global.rootRoom!;
        var oldHud = UIGame.instance!;
        var screen = Templates.Spawn(uiGameOverMulti.TemplateName)!.GetComponent<uiGameOverMulti>()!;
        host.Run(299);
        Assert.Equal(uiGameOverMulti.ST_WAIT, uiGameOverMulti.state);
        Assert.DoesNotContain(Call.receiveDieRestart, Sent(hub));
        Assert.True(UIGame.blockGameOver > Common.frameCount);

        host.Run(1);
        int restart = Common.frameCount;
        Assert.Equal(uiGameOverMulti.ST_REBUILD, uiGameOverMulti.state);
        Assert.Equal(new[] { Call.receiveDieRestart }, Sent(hub));
        // This peer's own message came back through its handler and was swallowed by the 500-step block.
        Assert.Equal(restart + uiGameOverMulti.RestartBlockSteps, uiGameOverMulti.blockRestartFrame);

        host.Run(2);
        Assert.True(oldRoot.IsDestroyed && oldHud.IsDestroyed && screen.IsDestroyed);
        Assert.NotSame(oldRoot, Global.rootRoom);
        Assert.True(UIGame.hasHUD());
        Assert.NotNull(GameObj.getObject("p1p_0"));

        var announced = new List<int>();
        for (int i = 0; i < 400; i++)
        {
            if (Sent(hub).Contains(Call.receiveSpawnPlayer)) announced.Add(Common.frameCount - restart);
            host.Run(1);
        }
        Assert.True(announced.Count >= 5, string.Join(",", announced));
        Assert.All(announced, a => Assert.True(a <= uiGameOverMulti.AnnounceSteps, string.Join(",", announced)));
        // The fresh characters are not returning ghosts.
        Assert.False(((Player)GameObj.getObject("p1p_0")!).startAsGhost);
    }

    [Fact]
    public void A_second_restart_within_500_steps_is_ignored()
    {
        var (hub, host) = CoopStage();
        Templates.Spawn(uiGameOverMulti.TemplateName);
        host.Run(1);
        uiGameOverMulti.dieRestart();
        int first = uiGameOverMulti.blockRestartFrame;
        host.Run(3);
        Assert.False(uiGameOverMulti.isOpen);

        // A late message from a peer whose screen restarted later, on a new wipe screen here.
        var again = Templates.Spawn(uiGameOverMulti.TemplateName)!.GetComponent<uiGameOverMulti>()!;
        host.Run(100);
        hub.From(2, Msg.From(Call.receiveDieRestart, Msg.Pid(2)));
        Assert.Equal(uiGameOverMulti.ST_WAIT, uiGameOverMulti.state);
        Assert.Equal(first, uiGameOverMulti.blockRestartFrame);
        Assert.InRange(again.stateFrame, 100, 101);

        // Past the block the same message restarts this one.
        while (Common.frameCount < first) host.Run(1);
        hub.From(2, Msg.From(Call.receiveDieRestart, Msg.Pid(2)));
        Assert.Equal(uiGameOverMulti.ST_REBUILD, uiGameOverMulti.state);
    }

    [Fact]
    public void An_older_screen_wins_over_a_newer_one()
    {
        var (_, host) = CoopStage();
        var first = Templates.Spawn(uiGameOverMulti.TemplateName)!;
        host.Run(1);
        var second = Templates.Spawn(uiGameOverMulti.TemplateName)!;
        host.Run(1);
        Assert.True(second.IsDestroyed);
        Assert.Same(first, uiGameOverMulti.instance!.Object);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void The_camera_starts_above_the_restart_point_at_the_camera_area_the_checkpoint_was_lit_in(bool checkpoint)
    {
        var (_, _) = CoopStage();
        var root = Global.rootRoom!;
        var first = root.Find(CameraBound.AreaName(0))!.GetComponent<CameraBound>()!;
        var area = root.Find(CameraBound.AreaName(checkpoint ? 2 : 0))!.GetComponent<CameraBound>()!;
        // The point lies in the first area; the stage had reached the third when it was lit, and that area's
        // height and distance place the camera.
        var at = checkpoint ? new Vector3(first.bounds.Center.X + 1, 0, first.bounds.Center.Z) : Global.GetSpawnPos();
        if (checkpoint)
        {
            Checkpoint.checkpointPos = at;
            Checkpoint.boundID = 2;
            area.offsetY = first.offsetY + 3;
            area.camDist = first.camDist + 5;
        }
        uiGameOverMulti.placeCamera();
        var forward = FollowCam.instance!.Transform.Forward;
        var expected = at + new Vector3(0, area.offsetY, 0) - forward * area.camDist;
        Assert.Equal(expected, FollowCam.camPos);
        Assert.Equal(expected, FollowCam.instance.Transform.Position);
    }
}
