using Corvath.Actors;
using Corvath.Game.Tests.Play;
using Corvath.Online;
using Corvath.Play;
using Corvath.World;

namespace Corvath.Game.Tests.Online;

// The arena in co-op: a late joiner takes the host's arena, every peer runs the host's waves, and the
// restart messages act on the results that are open.
public class CoopArenaTests
{
    static readonly Vector3 Spawn = new(-10, 0, 1);

    [Fact]
    public void A_late_joiner_builds_the_arena_at_the_host_s_wave_and_runs_the_waves_it_is_sent()
    {
        var host = TestWorld.BootServices();
        host.RunFrames(1);
        Global.isMulti = true;
        Global.isStandalone = false;
        RoomMenu.isMasterClient = false;
        Multi.isFirstJoin = true;
        Multi.receiveArena("host", Spawn, 2, 7, 31, "");
        host.Run(1);
        Assert.Equal("stage50", Global.rootRoom!.Name);
        Assert.True(UIGame.hasHUD());
        Assert.Equal((50, 2, 7, 31), (Global.stageID, Global.diffID, UIArena.waveNo, UIArena.killCount));
        Assert.Equal(2, CameraBound.current!.boundID);
        Assert.Equal(Spawn, Global.spawnPosMulti);
        Assert.False(Multi.isFirstJoin);

        // Its controller waits for the host: no wave of its own, even in the pit (past the 200 steps a host waits).
        host.Run(210);
        Assert.Equal((0, 7), (UIArena.state, UIArena.waveNo));

        // The host's state again (its echo, or for a later joiner) sets the counts and leaves the stage.
        var root = Global.rootRoom;
        Multi.receiveArena("host", Spawn, 2, 7, 33, "");
        Assert.Same(root, Global.rootRoom);
        Assert.Equal(33, UIArena.killCount);

        Multi.receiveArenaWave("host", 3, 8, 40);
        Assert.Equal((1, 0, 8, 3, 40), (UIArena.state, UIArena.stateFrame, UIArena.waveNo, UIArena.syncWaveID, UIArena.killCount));
        host.Run(UIArena.WaveStep + 2);
        Assert.True(GameObj.enemyList.Count(e => e.objectID.EndsWith("_8", StringComparison.Ordinal)) >= 2,
            string.Join(", ", GameObj.enemyList.Select(e => e.objectID)));
    }

    [Fact]
    public void The_restart_messages_restart_open_results_and_change_nothing_without_them()
    {
        var (host, _) = ArenaKit.Arena();
        Multi.receiveRestartArena("host");
        Multi.receiveDieRestart("host");
        Assert.False(UIArenaClear.isOpen);
        Assert.Equal(0, UIArenaClear.blockRestartFrame);

        var screen = Templates.Spawn(UIArenaClear.TemplateName)!.GetComponent<UIArenaClear>()!;
        host.Run(1);
        Multi.receiveDieRestart("host");
        Assert.Equal(UIArenaClear.ST_REBUILD, screen.state);
        host.Run(3);
        Assert.False(UIArenaClear.isOpen);
        Assert.Equal("stage50", Global.rootRoom!.Name);

        // A second results screen after the rebuild restarts on the other message too, once the block is over.
        host.Run(UIArenaClear.RestartBlockSteps);
        screen = Templates.Spawn(UIArenaClear.TemplateName)!.GetComponent<UIArenaClear>()!;
        host.Run(1);
        Multi.receiveRestartArena("host");
        Assert.Equal(UIArenaClear.ST_REBUILD, screen.state);
    }
}
