using Corvath.Actors;
using Corvath.Game.Tests.Actions;
using Corvath.Online;
using Corvath.RoomServer;
using Corvath.Transport;

namespace Corvath.Game.Tests.Online;

// What a peer flooding the room costs the others: its requests are answered once a second, its rubbish is
// logged once a second with a count.
public class FloodTests
{
    static HubRoom WithPlayer()
    {
        var hub = new HubRoom(2, 3);
        Stand(hub);
        return hub;
    }

    // This peer's player 1, standing: the one character an answer announces. A bare test world does not keep a
    // fighter long, so a test that runs a second makes it again.
    static void Stand(HubRoom hub)
    {
        var me = FrameKit.LocalPlayer(hub.Host, default, "p1p_0");
        me.hp = me.maxHP = 100;
        Player.plrLocal[0] = me;
        Global.myControl[0] = TobCtrl.KEYS0;
    }

    static int Announcements(HubRoom hub, int actor) => hub.SentTo(actor).Count(a => a.Call == Call.receiveSpawnPlayer);

    [Fact]
    public void A_flood_of_player_requests_is_answered_once_a_second_for_each_peer_that_asks()
    {
        var hub = WithPlayer();
        for (int i = 0; i < 1000; i++) hub.From(2, Msg.From(Call.receiveRequestPlayers, Msg.Pid(2)));
        hub.From(3, Msg.From(Call.receiveRequestPlayers, Msg.Pid(3)));
        // Each answer goes to everyone: one from actor 2's asking, one from actor 3's.
        Assert.Equal(2, Announcements(hub, 2));
        Assert.Equal(2, Announcements(hub, 3));
        Assert.Equal(0, Log.Count("left unanswered"));

        hub.Host.Run(Multi.LimitWindowSteps);
        Assert.Equal(1, Log.Count("multi: 999 player requests from p2p left unanswered in the last second"));
        Stand(hub);
        for (int i = 0; i < 5; i++) hub.From(2, Msg.From(Call.receiveRequestPlayers, Msg.Pid(2)));
        Assert.Equal(1, Announcements(hub, 3));
    }

    [Fact]
    public void Rubbish_from_a_peer_is_logged_once_a_second_for_each_kind_with_a_count()
    {
        var hub = WithPlayer();
        for (int i = 0; i < 1000; i++) hub.From(2, new byte[] { Multi.WireVersion, 250, 0 });
        for (int i = 0; i < 10; i++) hub.From(2, Msg.Action(Msg.Pid(3), "e1", GameObj.ST_ATTACK));
        hub.From(3, new byte[] { 0 });
        Assert.Equal(2, Log.Count("multi: dropped a message from actor 2"));
        Assert.Equal(1, Log.Count("multi: dropped a message from actor 3"));

        hub.Host.Run(Multi.LimitWindowSteps);
        Assert.Equal(1, Log.Count("multi: dropped 999 more malformed messages from actor 2 in the last second"));
        Assert.Equal(1, Log.Count("multi: dropped 9 more receiveAction messages from actor 2 in the last second"));
        Assert.Equal(0, Log.Count("more malformed messages from actor 3"));
        // A new second logs again.
        hub.From(2, new byte[] { 0 });
        Assert.Equal(3, Log.Count("multi: dropped a message from actor 2"));
    }

    [Fact]
    public async Task Over_the_room_service_a_flood_reaches_the_game_only_up_to_its_sender_s_limit_and_costs_it_a_line_and_an_answer()
    {
        // The node's clock stands still, so nothing refills the limits: the flood is cut exactly at the burst.
        await using var kit = await RoomKit.StartAsync(new RoomServerOptions
        {
            PasswordIterations = 1000, SweepInterval = Timeout.InfiniteTimeSpan, Time = new Corvath.RoomServer.Tests.ManualTime(),
        });
        await kit.JoinOwnersRoom();
        var flooder = await kit.RemoteIn("Flooder", "r");
        var me = FrameKit.LocalPlayer(kit.Host, default, "p2p_0");
        me.hp = me.maxHP = 100;
        Player.plrLocal[0] = me;
        Global.myControl[0] = TobCtrl.KEYS0;
        // It only has to be there to be announced: this bare stage has no floor to stand on.
        me.Enabled = false;

        var request = Msg.From(Call.receiveRequestPlayers, Msg.Pid(3));
        int from = Common.frameCount;
        for (int i = 0; i < 5000; i++) flooder.Client.Send(Target.Others, Multi.HighPriority, i % 2 == 0 ? new byte[] { 9, 9 } : request);
        int burst = new RoomLimits().RelayMessagesBurst;
        await kit.Until(() => RoomMenu.client!.ArrivedFrom(3) == burst, "the flood as far as the service let it");
        static bool announcement(Incoming m) => m.Sender == 2 && m.Data.Span[1] == (byte)Call.receiveSpawnPlayer;
        await kit.Until(() => flooder.Messages.Any(announcement), "the game's answer");
        Assert.Equal(burst, RoomMenu.client!.ArrivedFrom(3));
        // However many seconds of play that took, a line and an answer each.
        int seconds = Common.frameCount / Multi.LimitWindowSteps - from / Multi.LimitWindowSteps + 1;
        Assert.InRange(Log.Count("multi: dropped a message from actor 3"), 1, seconds);
        Assert.InRange(flooder.Messages.Count(announcement), 1, seconds);
        Assert.True(seconds < 10, seconds + " seconds of play for " + burst + " messages");
    }
}
