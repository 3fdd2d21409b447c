/*
 * Checks what the Multi send methods put on the wire and what a delivered message may do, with
 * this game as actor 1 and master of a HubRoom. Each test builds its room first, because Multi and
 * Global are static and need the services it boots. Results are read from the room's sent count,
 * from messages decoded at the peer, or from a world that stayed as it was.
 */
using Corvath.Actors;
using Corvath.Online;
using Corvath.Play;

namespace Corvath.Game.Tests.Online;

public class HubSendTests
{
    [Fact]
    public void Outside_co_op_nothing_is_sent_and_only_the_replay_lines_are_written()
    {
        var hub = new HubRoom(2);
        var a = hub.Actor("e1");
        Global.myControl[0] = TobCtrl.KEYS0;
        Global.isMulti = false;
        Global.isRecord = true;

        Multi.sendAction(a, GameObj.ST_ATTACK);
        Multi.sendObjSteer(a);
        Multi.sendSpawnPlayer(false);
        Multi.requestPlayers();
        Multi.sendPlrEquip(a);
        Multi.sendCrit("Fire", 10, Vector3.Zero, Vector3.Zero, 1, "e1");
        Multi.sendCamBound(2);
        Multi.sendStageClear();
        Multi.sendStageClearEnd(600);
        Multi.sendGameOver();
        Multi.sendDieRestart();
        Multi.sendPlrScore(a);
        Multi.sendNuke();

        Assert.Equal(0, hub.Room.SentCount);
        Assert.Null(Player.plrLocal[0]);
        // The first word of each recorded line, in call order: four of the thirteen calls leave a
        // line.
        Assert.Equal(new[] { "action", "crit", "plrScore", "receiveNuke" }, Outbox.Recorded().Select(l => l.Split(' ')[0]));
    }

    [Fact]
    public void A_crit_and_a_nuke_delivered_back_to_their_sender_do_nothing_there()
    {
        var hub = new HubRoom(2);
        Multi.receiveCrit(Global.getMyPlayerID(), "Fire", 10, Vector3.Zero, Vector3.Zero, 1, "x");
        var e = hub.Actor("e1", hp: 10);
        Multi.receiveNuke(Global.getMyPlayerID());
        Assert.Equal(10f, e.hp);
        Assert.Null(hub.Host.Scene.FindObject("fxCritFire"));
    }

    [Fact]
    public void The_hosts_route_picks_reach_the_peers_in_order_and_a_peer_that_is_not_the_host_picks_nothing()
    {
        var hub = new HubRoom(2);
        var route = hub.Host.Scene.CreateObject(uiRoute.PanelName).AddComponent<uiRoute>();
        route.btnRoute(uiRoute.SideRoute);
        route.btnRoute(uiRoute.MainRoute);
        // Arguments are indexed by their place in the message: the sender's id is 0, so the route
        // is I[1].
        var picks = hub.SentTo(2).Where(a => a.Call == Call.receiveRoute).Select(a => a.I[1]);
        Assert.Equal(new[] { uiRoute.SideRoute, uiRoute.MainRoute }, picks);

        hub.From(2, new WireWriter().Begin(Call.receiveRoute).Str(Msg.Pid(2)).Int(uiRoute.SideRoute).ToArray(), Multi.HighPriority);
        // Peer 2 is not the master, so its SideRoute leaves the host's last pick standing.
        Assert.Equal(uiRoute.MainRoute, uiRoute.routeID);
    }
}
