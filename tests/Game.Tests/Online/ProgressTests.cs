/*
 * Feeds messages from other peers into a running game and compares the camera, screen, score,
 * route and arena state before and after. The first test calls Multi directly; the others send
 * bytes through a HubRoom. Most begin with Guest, where actor 2 is the master and actor 3 a fellow
 * guest, so one message can be sent under both numbers to show whose word counts. Refusals are
 * counted by their log lines, and a screen that a message opens is looked for after a step has
 * run.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actions;
using Corvath.Online;
using Corvath.Play;
using Corvath.World;

namespace Corvath.Game.Tests.Online;

// Stage progress between the peers: camera areas, stage clear and its hand-over step, game over, scores.
public class ProgressTests
{
    /// <summary>
    /// A delay of 0 is expected to land 250 frames on, not at once, while 30 lands at 31, one frame
    /// past the delay itself.
    /// </summary>
    [Theory]
    [InlineData(0, 250)]
    [InlineData(30, 31)]
    public void A_peer_s_further_area_pulls_this_one_in_after_its_delay(int delay, int after)
    {
        var host = TestWorld.BootServices();
        Global.rootRoom = Templates.Spawn(uiFade.StageTemplateName(1));
        host.Run(1);
        var area = Global.rootRoom!.Find(CameraBound.AreaName(2))!.GetComponent<CameraBound>()!;
        area.teleportDelay = delay;
        // Read with no step between it and the message, so the expected frame is exact.
        int now = Common.frameCount;
        Multi.receiveCamBound(2);
        Assert.Equal(now + after, area.teleportFrame);
        Assert.Equal(2, CameraBound.syncBoundID);

        // The current area schedules nothing; a lower number leaves the progress where it is.
        var current = CameraBound.current!;
        // Cleared first, so a value other than 0 afterwards could come only from the second
        // message.
        current.teleportFrame = 0;
        Multi.receiveCamBound(current.boundID);
        Assert.Equal(0, current.teleportFrame);
        Assert.Equal(2, CameraBound.syncBoundID);
    }

    [Fact]
    public void An_area_number_this_stage_has_no_area_for_still_raises_the_progress_and_one_past_every_stage_s_is_refused()
    {
        var hub = new HubRoom(2);
        Assert.Null(Global.rootRoom!.Find(CameraBound.AreaName(7)));
        // The bound is MaxAreas, not the areas the stage really has: 7 is stored though nothing
        // was found under that name, while MaxAreas itself is refused and leaves 7 standing.
        hub.From(2, Msg.CamBound(7));
        Assert.Equal(7, CameraBound.syncBoundID);
        hub.From(2, Msg.CamBound(CameraBound.MaxAreas));
        Assert.Equal(7, CameraBound.syncBoundID);
        Assert.Equal(1, Log.Count("multi: dropped a message from actor 2"));
    }

    /// <summary>This game as a guest (actor 1) of a room whose master is actor 2, with a stage and player 1 standing.</summary>
    static (HubRoom hub, Player me) Guest()
    {
        var hub = new HubRoom(2, 3);
        // The room's master number and this game's own flag are separate state and have to agree,
        // or the game would take itself for the master.
        hub.Room.MasterActor = 2;
        RoomMenu.isMasterClient = false;
        var me = FrameKit.LocalPlayer(hub.Host, default, "p1p_0");
        // Full hit points matter: with player 1 alive this peer sees no game over of its own, and
        // a guest's claim of one is refused until a test sets them to 0.
        me.hp = me.maxHP = 100;
        return (hub, me);
    }

    [Fact]
    public void A_stage_clear_or_game_over_from_a_guest_is_refused_where_this_peer_does_not_see_it_and_the_master_s_is_taken()
    {
        var (hub, me) = Guest();
        hub.From(3, Msg.From(Call.receiveStageClear, Msg.Pid(3)));
        hub.From(3, Msg.From(Call.receiveGameOver, Msg.Pid(3)));
        Assert.False(uiStageClear.isOpen || uiGameOverMulti.isOpen);
        Assert.Equal(2, Log.Count("multi: dropped a message from actor 3"));

        // This peer sees the same: the guest's word is taken.
        me.hp = 0;
        hub.From(3, Msg.From(Call.receiveGameOver, Msg.Pid(3)));
        hub.Host.Run(1);
        Assert.True(uiGameOverMulti.isOpen);
        Assert.Same(uiGameOverMulti.instance!.Object, Global.objOverlay);

        var (hub2, _) = Guest();
        hub2.From(2, Msg.From(Call.receiveStageClear, Msg.Pid(2)));
        hub2.Host.Run(1);
        Assert.True(uiStageClear.isOpen);
        // A second one opens nothing more.
        var first = uiStageClear.instance;
        hub2.From(2, Msg.From(Call.receiveStageClear, Msg.Pid(2)));
        hub2.Host.Run(1);
        // Identity is compared because isOpen would stay true even if a second screen had replaced
        // the first.
        Assert.Same(first, uiStageClear.instance);
        Assert.Same(first!.Object, Global.objOverlay);
    }

    [Fact]
    public void A_stage_clear_from_a_guest_is_taken_when_the_bosses_are_down_here_too()
    {
        var (hub, _) = Guest();
        var boss = hub.Actor("boss1", hp: 0);
        // The beaten boss is entered in bossList by hand; this entry is the difference from the
        // test above, where the same message from actor 3 was refused.
        GameObj.bossList.Add(boss);
        hub.From(3, Msg.From(Call.receiveStageClear, Msg.Pid(3)));
        hub.Host.Run(1);
        Assert.True(uiStageClear.isOpen);
    }

    [Fact]
    public void The_hand_over_step_comes_only_as_600_only_forward_and_only_from_the_master()
    {
        var (hub, _) = Guest();
        hub.From(2, Msg.From(Call.receiveStageClear, Msg.Pid(2)));
        hub.Host.Run(100);
        var screen = uiStageClear.instance!;
        int at = screen.stateFrame;
        Assert.InRange(at, 99, 101);

        // Each of these two differs from the accepted message in one respect: the first has the
        // right sender but step 699, the second the right step but a guest as sender.
        hub.From(2, Msg.StageClearEnd(Msg.Pid(2), 699));
        hub.From(3, Msg.StageClearEnd(Msg.Pid(3), uiStageClear.SyncStep));
        Assert.Equal(at, screen.stateFrame);
        Assert.Equal(2, Log.Count("multi: dropped a message"));

        // Deleted so that finding the key again after the jump proves the save ran, although the
        // screen went from about 100 straight to SyncStep.
        Prefs.DeleteKey("isDragCtrl");
        hub.From(2, Msg.StageClearEnd(Msg.Pid(2), uiStageClear.SyncStep));
        Assert.Equal(uiStageClear.SyncStep, screen.stateFrame);
        // What the jump passed over still happened: the record was saved and the room closed to joiners.
        Assert.True(Prefs.HasKey("isDragCtrl"));
        Assert.True(RoomMenu.isTransition);

        // In the next second of play, so that the refusal has a log line of its own.
        hub.Host.Run(Multi.LimitWindowSteps);
        hub.From(2, Msg.StageClearEnd(Msg.Pid(2), uiStageClear.SyncStep));
        Assert.Equal(1, Log.Count("the screen is past that step"));
    }

    [Fact]
    public void A_score_is_stored_on_the_sender_s_character_and_an_unknown_one_changes_nothing()
    {
        var (hub, _) = Guest();
        var other = hub.Actor("p3p_0", ai: false, team: 1);
        other.isOtherPlayer = true;
        hub.From(3, Msg.Score(Msg.Pid(3), "p3p_0", 250.5f, 2));
        Assert.Equal((250.5f, 2), (other.totalDamage, other.totalDeath));
        // Taken after the first score has been stored, so the comparison covers only what the
        // message for the unknown p3p_1 does.
        int before = WorldPrint.Of(hub.Host);
        hub.From(3, Msg.Score(Msg.Pid(3), "p3p_1", 1, 1));
        Assert.Equal(before, WorldPrint.Of(hub.Host));
    }

    [Fact]
    public void A_route_or_an_arena_wave_from_a_guest_is_dropped_and_the_master_s_taken()
    {
        var (hub, _) = Guest();
        int route = uiRoute.routeID;
        hub.From(3, new WireWriter().Begin(Call.receiveRoute).Str(Msg.Pid(3)).Int(1).ToArray());
        hub.From(3, new WireWriter().Begin(Call.receiveArenaWave).Str(Msg.Pid(3)).Int(5).Int(6).Int(7).ToArray());
        Assert.Equal((route, 0), (uiRoute.routeID, UIArena.waveNo));
        hub.From(2, new WireWriter().Begin(Call.receiveRoute).Str(Msg.Pid(2)).Int(1).ToArray());
        hub.From(2, new WireWriter().Begin(Call.receiveArenaWave).Str(Msg.Pid(2)).Int(5).Int(6).Int(7).ToArray());
        // The wave's three numbers differ from one another, so a mix-up in their reading order
        // would show: 5, 6 and 7 go to syncWaveID, waveNo and killCount.
        Assert.Equal((uiRoute.SideRoute, 5, 6, 7), (uiRoute.routeID, UIArena.syncWaveID, UIArena.waveNo, UIArena.killCount));
    }
}
