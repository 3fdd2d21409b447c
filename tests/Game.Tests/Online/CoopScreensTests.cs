/*
 * Drives the co-op screens on a headless host, with a fake client in place of a room connection.
 * LostInStage starts a stage, hands the fake to the overlay through the static
 * uiDisconnect.service and opens it; the tests then change the fake's state, run the host and
 * check the overlay and the time scale. Overlay waits are measured on the real-time clock, the
 * notice line's in steps. The pause test calls the marker's methods itself.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actions;
using Corvath.Game.Tests.Play;
using Corvath.Online;
using Corvath.Play;
using Corvath.Transport;
using Corvath.World;

namespace Corvath.Game.Tests.Online;

// The small co-op screens: the connection-lost overlay, the notice line, the ping and the pause marker.
public class CoopScreensTests
{
    /// <summary>A client whose state the test sets, counting what the overlay asks of it.</summary>
    sealed class FakeClient : IRoomReconnect
    {
        public RoomClientState State { get; set; } = RoomClientState.Reconnecting;
        public bool InRoom { get; set; }
        public bool InLobby => State == RoomClientState.JoinedLobby;
        public bool RoomBusy { get; set; }
        public int Rejoins;
        /// <summary>
        /// Counts refused calls too, so Rejoins shows how often the overlay asks. A true answer
        /// leaves State as it is: the test itself must bring the client back.
        /// </summary>
        public bool ReconnectAndRejoin()
        {
            Rejoins++;
            return State == RoomClientState.PeerCreated;
        }
        public bool Reconnect() => false;
    }

    /// <summary>
    /// The fake and the network answer are in place before show, so the overlay meets them from its
    /// first step, which is run here.
    /// </summary>
    static (HeadlessHost host, FakeClient client) LostInStage(bool network = true)
    {
        var (host, _) = PlayKit.Stage();
        Global.isMulti = true;
        var c = new FakeClient();
        uiDisconnect.service = c;
        uiDisconnect.networkReachable = () => network;
        uiDisconnect.show();
        host.Run(1);
        return (host, c);
    }

    /// <summary>
    /// Stops at the first step that reaches the end time, so it can overshoot by a step. It relies
    /// on Run moving the real-time clock.
    /// </summary>
    static void RunSeconds(HeadlessHost host, double seconds)
    {
        double end = GameTime.RealTimeSinceStartup + seconds;
        while (GameTime.RealTimeSinceStartup < end) host.Run(1);
    }

    [Fact]
    public void Back_in_the_room_within_15_seconds_closes_the_overlay_and_play_never_stood_still()
    {
        var (host, c) = LostInStage();
        Assert.True(uiDisconnect.isOpen && !uiDisconnect.lostShown);
        Assert.True(uiDisconnect.instance!.uiReconnecting!.ActiveSelf);
        RunSeconds(host, 5);
        Assert.True(uiDisconnect.isOpen);
        Assert.Equal(1f, GameTime.TimeScale);
        c.State = RoomClientState.Joined;
        c.InRoom = true;
        host.Run(1);
        Assert.False(uiDisconnect.isOpen);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void After_15_seconds_without_the_room_the_lost_view_stops_the_stage_until_OK_leaves_the_run_or_the_room_comes_back(bool comesBack)
    {
        var (host, c) = LostInStage(network: false);
        // Taken one step after the overlay opened, hence some slack around 15 in the range below.
        // The 30 second limit ends the loop if the lost view never comes.
        double start = GameTime.RealTimeSinceStartup;
        while (!uiDisconnect.lostShown && GameTime.RealTimeSinceStartup < start + 30) host.Run(1);
        Assert.True(uiDisconnect.lostShown);
        Assert.InRange(GameTime.RealTimeSinceStartup - start, 14.5, 16.5);
        // Without a network nothing was tried; the stage stands still until the player answers.
        Assert.Equal(0, c.Rejoins);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.False(uiDisconnect.instance!.uiReconnecting!.ActiveSelf);

        if (comesBack)
        {
            c.State = RoomClientState.Joined;
            c.InRoom = true;
            // The time scale is 0 here, so the wait is counted in frames.
            host.RunFrames(1);
            Assert.False(uiDisconnect.isOpen);
            Assert.Equal(1f, GameTime.TimeScale);
            return;
        }
        uiDisconnect.instance.btnOK();
        // The lobby comes back (and, with no room service set here, it then says so and returns to the title).
        bool lobby = false;
        // Looks after every frame and stops at the first open lobby, because the lobby soon gives
        // way to the title and a fixed wait could miss it.
        for (int i = 0; i < 60 && !lobby; i++)
        {
            host.RunFrames(1);
            lobby = uiLobby.isOpen;
        }
        Assert.True(lobby);
        Assert.False(uiDisconnect.isOpen);
        Assert.False(UIGame.hasHUD());
    }

    [Fact]
    public void A_dropped_connection_is_made_again_once_a_second_and_a_busy_room_keeps_the_overlay_up()
    {
        var (host, c) = LostInStage();
        c.State = RoomClientState.PeerCreated;
        RunSeconds(host, 3.05);
        // Tries at 1, 2 and 3 seconds make 3; one more made at once makes 4. A try on every step
        // would go far over.
        Assert.InRange(c.Rejoins, 3, 4);
        c.State = RoomClientState.Joined;
        c.InRoom = true;
        c.RoomBusy = true;
        // Two seconds of waiting must leave one log line, not one a step.
        RunSeconds(host, 2);
        // The room is closed to joiners for a scene: back in it, play goes on as soon as it reopens.
        Assert.Equal(1, Log.Count("isTransition wait"));
        c.RoomBusy = false;
        RunSeconds(host, 1.1);
        Assert.False(uiDisconnect.isOpen);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void The_overlay_shown_while_the_lobby_is_open_is_gone_at_the_next_frame()
    {
        var host = TestWorld.BootServices();
        uiDisconnect.service = new FakeClient();
        Templates.Spawn(uiLobby.TemplateName);
        host.Run(1);
        // With the lobby's routines stopped, none of them can act on the screens during the step
        // under test.
        RoomMenu.Instance!.StopAllRoutines();
        uiDisconnect.show();
        host.Run(1);
        Assert.False(uiDisconnect.isOpen);
    }

    [Fact]
    public void A_notice_shows_900_steps_after_the_latest_and_one_without_a_line_is_lost()
    {
        var (host, _) = PlayKit.Stage(player: true);
        var line = MultiMessage.instance!;
        Assert.NotNull(line);
        MultiMessage.showMessage("Ann joined");
        host.Run(100);
        MultiMessage.showMessage("Bob joined");
        // The first notice would now be 950 steps old and gone, but the second is only 850 old and
        // still shows. Sixty more steps make it 910, past the 900.
        host.Run(850);
        Assert.Equal("Bob joined", MultiMessage.text);
        host.Run(60);
        Assert.Equal("", MultiMessage.text);

        // The step after Destroy lets the line go, so the next notice finds none; a HUD spawned
        // later must not show it.
        line.Object.Destroy();
        host.Run(1);
        MultiMessage.showMessage("Cid joined");
        Templates.Spawn(UIGame.TemplateName);
        Assert.Equal("", MultiMessage.text);
    }

    /// <summary>
    /// Red is ms / 500, held at 1, and green is what is left of 1: 250 gives 0.5 and 0.5, while 900
    /// stays at 1 and 0 instead of 1.8 and -0.8.
    /// </summary>
    [Theory]
    [InlineData(0, 0f, 1f)]
    [InlineData(250, 0.5f, 0.5f)]
    [InlineData(500, 1f, 0f)]
    [InlineData(900, 1f, 0f)]
    public void The_ping_turns_from_green_to_red_over_500_ms(int ms, float red, float green)
    {
        Assert.Equal(new ColorF(red, green, 0, 1), showRoomPingImage.colourOf(ms));
    }

    [Fact]
    public void The_ping_reads_in_whole_milliseconds_and_nothing_before_the_first()
    {
        Assert.Equal("123 ms", showRoomPing.textOf(123));
        Assert.Equal("", showRoomPing.textOf(-1));
    }

    [Fact]
    public void A_paused_remote_player_knocked_about_goes_back_to_pause_and_resuming_brings_its_bar_back()
    {
        // The fighter is stepped by hand, as the state tests do; the marker's own calls are made in scene order.
        var host = FrameKit.Boot();
        Global.isMulti = true;
        var p = FrameKit.Fighter(host, new Vector3(0, 0.6f, 0));
        p.isOtherPlayer = true;
        var bar = Templates.Spawn("hpBar", Vector3.Zero, Quaternion.Identity, p.Object)!.GetComponent<HPBar>();
        p.hpBar = bar;
        p.setState(GameObj.ST_PLAYERPAUSED);
        FrameKit.Steps(p, 3);
        var marker = p.Object.GetComponentInChildren<uiPauseMulti>();
        Assert.NotNull(marker);
        marker!.Start();
        Assert.False(bar!.Object.ActiveSelf);

        // Half a turn about the vertical, so that a marker simply following its parent's rotation
        // would fail the identity check below.
        p.Transform.Rotation = Quaternion.CreateFromYawPitchRoll(MathF.PI, 0, 0);
        p.setState(p.hurtState);
        // Being hurt does not count as resuming: this step puts the player back into pause and
        // keeps the marker, and LateFrame then places it overhead and upright.
        marker.FixedStep();
        marker.LateFrame();
        Assert.Equal(GameObj.ST_PLAYERPAUSED, p.state);
        Assert.False(marker.Object.IsDestroyPending || marker.IsDestroyed);
        Assert.True(marker.Transform.Position.Y > p.Transform.Position.Y + 0.8f);
        Assert.Equal(Quaternion.Identity, marker.Transform.Rotation);

        p.setState(p.defaultState);
        // The default state does count as resuming, so the marker removes itself and shows the bar
        // it hid in Start. Removal may still be pending, so either sign of it will do.
        marker.FixedStep();
        Assert.True(marker.Object.IsDestroyPending || marker.IsDestroyed);
        Assert.True(bar.Object.ActiveSelf);
    }
}
