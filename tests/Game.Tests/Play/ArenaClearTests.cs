/*
 * Runs the arena's results screen from opening to restart. Opened builds the arena, walks player 1
 * into the pit, sets the attempt's figures and spawns the screen, and the tests then step the host
 * to the screen's own named steps. They cover what is recorded and given, the rebuilding of the
 * room, and the cases where no restart happens. The last test reaches the screen through play
 * instead, by wiping the lone player twice.
 */
using Corvath.Actors;
using Corvath.Play;
using Corvath.World;

namespace Corvath.Game.Tests.Play;

// The arena results: the bests kept apart, and the restart of the arena 300 steps after they open.
public class ArenaClearTests
{
    [Theory]
    [InlineData(10, 8, 12, 6, 12, 8)]   // more kills but an earlier wave raises only the kills
    [InlineData(10, 8, 9, 11, 10, 11)]  // and the other way round
    [InlineData(10, 8, 10, 8, 10, 8)]   // equal values change nothing
    public void The_best_kills_and_the_best_wave_are_kept_apart(int bestKills, int bestWave, int kills, int wave, int afterKills, int afterWave)
    {
        TestWorld.BootServices();
        Global.bestArenaKills = bestKills;
        Global.bestArenaWave = bestWave;
        UIArenaClear.RecordBests(kills, wave);
        Assert.Equal((afterKills, afterWave), (Global.bestArenaKills, Global.bestArenaWave));
    }

    // The arena with a wave under way, then its results opened as the stage loop opens them.
    static (HeadlessHost host, UIArenaClear screen) Opened(int wave, int kills, int continues = 3)
    {
        var (host, _) = ArenaKit.Arena();
        ArenaKit.IntoPit(host);
        UIArena.waveNo = wave;
        // Not zero, so that the reset after a restart can be seen.
        UIArena.waveID = 4;
        UIArena.killCount = kills;
        // The method takes a change, not a total: holding 3 and wanting 19 adds 16.
        Global.addMyContinues(continues - Global.myContinue);
        var o = Templates.Spawn(UIArenaClear.TemplateName)!;
        Global.objOverlay = o;
        // The screen opens in its first step, so its texts and the given continue are in place
        // when this returns.
        host.Run(1);
        Assert.True(UIArenaClear.isOpen);
        return (host, o.GetComponent<UIArenaClear>()!);
    }

    static string Text(SceneObject root, string path) => root.Find(path)!.GetComponent<UIText>()!.Text;

    [Fact]
    public void The_results_show_the_attempt_keep_the_bests_and_restart_the_arena_at_the_pit_s_start_300_steps_on()
    {
        var (host, screen) = Opened(wave: 7, kills: 23);
        // Both are read now because the rebuild destroys this room.
        var oldRoot = Global.rootRoom!;
        var spawn = oldRoot.Find("spawnPos")!.Transform.Position;
        Assert.False(UIGame.instance!.Object.ActiveSelf);
        Assert.Equal(("23", "7"), (Text(screen.Object, UIArenaClear.KillsPath), Text(screen.Object, UIArenaClear.WavePath)));
        Assert.Equal(4, Global.myContinue);  // wave 6 or more gives one
        Assert.Equal(spawn, Global.spawnPosMulti);
        // The checkpoint is cleared on opening and set to the spawn position only when the restart
        // begins.
        Assert.Equal(Vector3.Zero, Checkpoint.checkpointPos);

        // Running the difference lands on the named step however many steps the screen has already
        // had.
        host.Run(UIArenaClear.SaveStep - screen.stateFrame);
        Assert.Equal((23, 7), (Global.bestArenaKills, Global.bestArenaWave));
        host.Run(UIArenaClear.RowsStep - screen.stateFrame);
        Assert.True(screen.Object.Find(UIArenaClear.RowsPath + "0")!.ActiveSelf);
        Assert.Equal("P1", Text(screen.Object, UIArenaClear.RowsPath + "0/txtNameEn"));
        // One step short of the restart, the results must still stand and the game over must still
        // be held back.
        host.Run(UIArenaClear.RestartStep - 1 - screen.stateFrame);
        Assert.Equal(UIArenaClear.ST_RESULTS, screen.state);
        Assert.True(UIGame.blockGameOver > Common.frameCount);

        host.Run(1);
        Assert.Equal(UIArenaClear.ST_REBUILD, screen.state);
        Assert.Equal(spawn, Checkpoint.checkpointPos);
        host.Run(3);
        Assert.False(UIArenaClear.isOpen);
        Assert.NotSame(oldRoot, Global.rootRoom);
        Assert.True(oldRoot.IsDestroyed);
        Assert.True(UIGame.hasHUD() && UIGame.instance!.Object.ActiveSelf);
        // These are static and outlive the room, so a new room alone would not clear them.
        Assert.Equal((0, 0, 0, 0), (UIArena.waveNo, UIArena.killCount, UIArena.waveID, UIArena.state));
        // The player arrives some steps after the room.
        for (int i = 0; i < 100 && Player.plrLocal[0] == null; i++) host.Run(1);
        Assert.True(Vector3.Distance(spawn, Player.plrLocal[0]!.Transform.Position) < 1.5f, $"player 1 at {Player.plrLocal[0]!.Transform.Position}");
        Assert.NotNull(UIArena.instance);
    }

    /// <summary>
    /// Both limits from either side: wave 5 gives nothing, wave 6 lifts 19 to 20, and 20 stays as
    /// it is.
    /// </summary>
    [Theory]
    [InlineData(5, 3, 3)]
    [InlineData(6, 19, 20)]
    [InlineData(6, 20, 20)]
    public void An_attempt_past_wave_5_gives_a_continue_to_a_player_holding_at_most_19(int wave, int held, int after)
    {
        Opened(wave, kills: 1, continues: held);
        Assert.Equal(after, Global.myContinue);
    }

    [Fact]
    public void A_replay_being_watched_is_not_restarted_and_a_second_screen_replaces_the_first()
    {
        var (host, screen) = Opened(wave: 3, kills: 4);
        Global.isReplay = true;
        host.Run(UIArenaClear.RestartStep + 50);
        Assert.Equal(UIArenaClear.ST_RESULTS, screen.state);
        Assert.True(UIArenaClear.isOpen);

        // Here the newer screen wins, unlike uiGameOverMulti, where the older one stays.
        var second = Templates.Spawn(UIArenaClear.TemplateName)!;
        host.Run(1);
        Assert.True(screen.IsDestroyed || screen.Object.IsDestroyed);
        Assert.Same(second.GetComponent<UIArenaClear>(), UIArenaClear.instance);
    }

    [Fact]
    public void A_restart_within_500_steps_of_the_last_is_ignored()
    {
        var (host, screen) = Opened(wave: 3, kills: 4);
        UIArenaClear.dieRestart();
        host.Run(1);
        Assert.Equal((UIArenaClear.ST_REBUILD, 1), (screen.state, screen.stateFrame));
        UIArenaClear.dieRestart();
        // The count is still 1, so the second call did not enter the state again.
        Assert.Equal(1, screen.stateFrame);
    }

    [Fact]
    public void Alone_the_first_wipe_shows_the_game_over_and_the_second_the_results()
    {
        var (host, _) = ArenaKit.Arena();
        ArenaKit.IntoPit(host);
        var p = Player.plrLocal[0]!;
        // A wipe opens no screen while the game over is blocked, so the block is waited out here
        // and again after the continue.
        host.Run(UIGame.GameOverBlockSteps);
        p.hp = 0;
        p.setState(p.dieState);
        for (int i = 0; i < 200 && !uiGameOver.isOpen; i++) host.Run(1);
        Assert.True(uiGameOver.isOpen);
        Assert.False(UIArenaClear.isOpen);
        uiGameOver.instance!.btnContinue();
        // The second wipe needs a living player, so this waits for the screen to close and the hit
        // points to return.
        for (int i = 0; i < 200 && (uiGameOver.isOpen || p.hp <= 0); i++) host.Run(1);
        host.Run(UIGame.GameOverBlockSteps);
        p.hp = 0;
        p.setState(p.dieState);
        for (int i = 0; i < 200 && !UIArenaClear.isOpen; i++) host.Run(1);
        Assert.True(UIArenaClear.isOpen);
        Assert.False(uiGameOver.isOpen);
    }
}
