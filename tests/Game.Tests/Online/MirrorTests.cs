/*
 * Checks how this game, actor 1 of a HubRoom, takes over actor states that another peer reports,
 * and when it refuses them. A test registers plain actors under ids, and HubRoom.From delivers
 * bytes built by Msg and polls the hub, so the outcome can be read straight away. What a message
 * may change depends on the actor's lock, its owner, the dead map and the step count, so tests set
 * these or run the host between messages. Where two peers' decisions cross within a round trip,
 * the lower player id settles what the two must agree on.
 */
using Corvath.Actors;
using Corvath.Online;
using Corvath.World;

namespace Corvath.Game.Tests.Online;

// Actor state mirroring: other peers' actions and steers arriving over the loopback room.
public class MirrorTests
{
    [Fact]
    public void An_action_for_an_unseen_player_asks_for_the_players_at_most_once_per_450_steps()
    {
        var hub = new HubRoom(5);
        // SentTo empties the peer's queue, so each call counts only the requests since the last
        // one.
        int Requests() => hub.SentTo(5).Count(a => a.Call == Call.receiveRequestPlayers);
        var msg = Msg.Action(Msg.Pid(5), "p5p_0", GameObj.ST_STAND);

        Common.frameCount = 1000;
        hub.From(5, msg);
        Assert.Equal(1, Requests());
        Common.frameCount = 1100;
        hub.From(5, msg);
        Assert.Equal(0, Requests());
        // 451 steps after the request at 1000. The refused one at 1100 did not restart the wait,
        // or this would still be too early.
        Common.frameCount = 1451;
        hub.From(5, msg);
        Assert.Equal(1, Requests());
    }

    [Fact]
    public void A_locked_actor_ignores_a_walk_but_takes_its_death()
    {
        var hub = new HubRoom(2);
        var a = hub.Actor("e1", hp: 50);
        // At step 990 this lock has ten steps left: enough to stop the walk, but not the death.
        a.lockStateFrame = 1000;
        Common.frameCount = 990;

        hub.From(2, Msg.Action(Msg.Pid(2), "e1", GameObj.ST_WALK, new Vector3(3, 0, 0), hp: 50));
        Assert.Equal((GameObj.ST_STAND, Vector3.Zero, 50f), (a.state, a.targetPos, a.hp));

        // The shorter lock overwrites the longer one: the message's 990 + 200 = 1190 gives way to
        // 990 + 100 = 1090.
        hub.From(2, Msg.Action(Msg.Pid(2), "e1", GameObj.ST_DIE, new Vector3(3, 0, 0), hp: 0));
        // The message locks it 200 steps, then entering the die state sets the state setter's own 100.
        Assert.Equal((GameObj.ST_DIE, 0f, 1090), (a.state, a.hp, a.lockStateFrame));
        Assert.Equal(Msg.Pid(2), a.ownerID);
    }

    [Fact]
    public void Messages_never_raise_an_AIs_hit_points_but_set_a_remote_players()
    {
        var hub = new HubRoom(2);
        var ai = hub.Actor("e1", hp: 100);
        // Both actors go down to 40 of 100, so the 55 in the messages would be a rise for either.
        ai.hp = 40;
        var remote = hub.Actor("p2p_0", hp: 100, ai: false, team: 1);
        remote.isOtherPlayer = true;
        remote.hp = 40;

        hub.From(2, Msg.Action(Msg.Pid(2), "e1", GameObj.ST_HURT, hp: 55));
        hub.From(2, Msg.Action(Msg.Pid(2), "p2p_0", GameObj.ST_HURT, hp: 55));

        Assert.Equal((40f, 55f), (ai.hp, remote.hp));
        // Only the hit points are held back; the state is still taken.
        Assert.Equal(GameObj.ST_HURT, ai.state);
    }

    [Fact]
    public void A_walk_sets_the_walk_target_and_other_states_move_the_actor_except_a_spike_rider()
    {
        var hub = new HubRoom(2);
        var a = hub.Actor("e1");
        var rider = hub.Actor("e2");
        rider.defaultState = GameObj.ENEMYSPICRIDER;
        var to = new Vector3(4, 0, 1);
        var v = new Vector3(0.1f, 0, 0);

        hub.From(2, Msg.Action(Msg.Pid(2), "e1", GameObj.ST_WALK, to, vel: v));
        // A walking actor stays where it is and gets a target to walk to; the message's vel lands
        // in hurtVel.
        Assert.Equal((Vector3.Zero, to, v), (a.Transform.Position, a.targetPos, a.hurtVel));

        hub.From(2, Msg.Action(Msg.Pid(2), "e1", GameObj.ST_ATTACK, to, vel: v, scale: new Vector3(-1, 1.1f, 1)));
        Assert.Equal((to, to, v, -1f), (a.Transform.Position, a.pos, a.vel, a.Transform.LocalScale.X));

        hub.From(2, Msg.Action(Msg.Pid(2), "e2", GameObj.ST_ATTACK, to, vel: v, scale: new Vector3(-1, 1.1f, 1)));
        // The rider takes state, velocity and facing, but keeps its own place.
        Assert.Equal((Vector3.Zero, GameObj.ST_ATTACK, v, -1f), (rider.Transform.Position, rider.state, rider.vel, rider.Transform.LocalScale.X));
    }

    [Fact]
    public void Own_characters_dead_actors_and_living_enemies_after_the_clear_are_left_alone()
    {
        var hub = new HubRoom(2);
        var mine = hub.Actor("p1p_0", ai: false, team: 1);
        mine.isPlrLocal = true;
        var dead = hub.Actor("e1");
        // Marked dead while its object is still registered, so the id is found and only the dead
        // map can stop the attack.
        GameObj.deadMap["e1"] = true;
        var far = new Vector3(5, 0, 0);

        hub.From(2, Msg.Action(Msg.Pid(2), "e1", GameObj.ST_ATTACK, far));
        hub.From(2, Msg.Steer(Msg.Pid(2), "e1", far)); // a steer has no dead check of its own: it only moves
        Assert.Equal(GameObj.ST_STAND, dead.state);
        Assert.Equal(Msg.Pid(2), dead.ownerID);

        // Another peer cannot name this peer's character at all.
        hub.From(2, Msg.Steer(Msg.Pid(2), "p2p_0", far));
        Assert.Equal(Vector3.Zero, mine.Transform.Position);
    }

    [Fact]
    public void A_steer_moves_another_peers_fighter_without_touching_its_state_or_hit_points()
    {
        var hub = new HubRoom(2);
        var f = hub.Actor("p2p_0", ai: false, team: 1);
        f.isOtherPlayer = true;
        // The steer goes through this lock and must leave it as it was.
        f.lockStateFrame = 5000;
        var to = new Vector3(2, 0, -1);

        hub.From(2, Msg.Steer(Msg.Pid(2), "p2p_0", to, animSpeed: 0.5f));

        // The velocity is the fixed UnitX that Msg.Steer writes.
        Assert.Equal((to, to, Vector3.UnitX), (f.Transform.Position, f.pos, f.vel));
        Assert.Equal((GameObj.ST_STAND, 100f, 5000, 0.5f), (f.state, f.hp, f.lockStateFrame, f.getAnimator()!.Speed));
    }

    [Fact]
    public void A_grab_holds_both_sides_100_steps_and_the_grabbers_death_drops_the_victim()
    {
        var hub = new HubRoom(2);
        var grabber = hub.Actor("e1");
        var victim = hub.Actor("v1", team: 1);
        Common.frameCount = 300;

        // One message about the grabber changes both actors, as it names the victim in grabbedID;
        // each is locked until 300 + 100 = 400.
        hub.From(2, Msg.Action(Msg.Pid(2), "e1", GameObj.ST_GRAB, grabbedID: "v1", grabAnim: "carryGuy"));
        Assert.Equal((GameObj.ST_GRAB, "carryGuy", GameObj.ST_GRABBED), (grabber.state, grabber.grabAnim, victim.state));
        Assert.Same(grabber, victim.objGrabber);
        Assert.Equal((400, 400), (grabber.lockStateFrame, victim.lockStateFrame));

        // The step count is still 300, so the death gets through the grabber's lock, and the
        // victim is let go despite its own.
        hub.From(2, Msg.Action(Msg.Pid(2), "e1", GameObj.ST_DIE, hp: 0, grabbedID: "v1"));
        Assert.Equal((GameObj.ST_DIE, GameObj.ST_DROP), (grabber.state, victim.state));
    }

    [Fact]
    public void The_first_action_naming_an_unknown_mount_makes_it_and_the_next_one_links_it()
    {
        var hub = new HubRoom(2);
        var rider = hub.Actor("e1");
        var msg = Msg.Action(Msg.Pid(2), "e1", GameObj.ST_STAND, mountID: "mountBeekus_7");

        hub.From(2, msg);
        // The mount is not registered under its id yet, so this action has nothing to link.
        Assert.Null(rider.mount);
        hub.Host.Run(1); // the new mount sets itself up and registers
        var mount = GameObj.getObject("mountBeekus_7") as Mount;
        Assert.NotNull(mount);

        hub.From(2, msg);
        // The link runs both ways: the rider holds its mount, and the mount holds the rider as
        // objGrabber.
        Assert.Same(mount, rider.mount);
        Assert.Same(rider, mount!.objGrabber);
    }

    [Theory]
    [InlineData("noSuchMount_1")]
    [InlineData("uiTitle_1")]   // a template, but not a mount's
    public void An_action_naming_a_mount_that_cannot_be_made_makes_nothing_and_still_applies(string mountID)
    {
        var hub = new HubRoom(2);
        var rider = hub.Actor("e1");
        // Counted before the message, so that anything it makes shows up in the last check.
        int objects = hub.Host.Scene.AllComponents.Count;
        hub.From(2, Msg.Action(Msg.Pid(2), "e1", GameObj.ST_ATTACK, new Vector3(5, 0, 0), mountID: mountID));
        hub.Host.Run(1);
        Assert.Equal((GameObj.ST_ATTACK, 5f), (rider.state, rider.Transform.Position.X));
        Assert.Null(rider.mount);
        Assert.Null(GameObj.getObject(mountID));
        // A mount that cannot be made is no reason to drop the rest of the action.
        Assert.Equal(0, Log.Count("multi: dropped"));
        Assert.True(hub.Host.Scene.AllComponents.Count <= objects + 1, "something was made from " + mountID);
    }

    [Theory]
    [InlineData(2, false)]
    [InlineData(10, true)]   // "p10p" sorts before "p1p": that peer's result stands
    public void Hit_results_that_cross_on_the_way_settle_on_the_lower_player_id_s(int sender, bool taken)
    {
        // Ids are compared as strings: "p10p" and "p1p" part at the third character, where '0'
        // comes before 'p', while "p2p" is already higher at the second.
        var hub = new HubRoom(sender);
        var e = hub.Actor("e1", new Vector3(1, 0, 0));
        // This peer's player hit it and published the result, and in the same round trip the other peer's did too.
        e.hp = 90;
        e.setState(GameObj.ST_HURT);
        // Publishing the result makes this peer the owner, which the crossing message then
        // contests.
        Multi.sendAction(e, e.state);
        Assert.Equal(Msg.Pid(1), e.ownerID);
        hub.From(sender, Msg.Action(Msg.Pid(sender), "e1", GameObj.ST_FALL, new Vector3(5, 0, 0), hp: 80));
        // State, place and owner change together or not at all. The hit points go their own way:
        // 80 is below the local 90, so it is taken even when the rest is refused.
        Assert.Equal(taken ? (GameObj.ST_FALL, 5f, Msg.Pid(sender)) : (GameObj.ST_HURT, 1f, Msg.Pid(1)), (e.state, e.Transform.Position.X, e.ownerID));
        // Either way both hits count.
        Assert.Equal(80, e.hp);

        // Later than a round trip it is another change, taken from anyone.
        hub.Host.Run(Multi.DefaultRoundTripSteps);
        // Ownership is handed back so that in both cases the sender has to win it anew; peer 2,
        // refused above, now succeeds.
        e.ownerID = Msg.Pid(1);
        hub.From(sender, Msg.Action(Msg.Pid(sender), "e1", GameObj.ST_ATTACK, new Vector3(6, 0, 0), hp: 70));
        Assert.Equal((GameObj.ST_ATTACK, 6f, Msg.Pid(sender)), (e.state, e.Transform.Position.X, e.ownerID));
    }

    [Theory]
    [InlineData(GameObj.ST_LAUGH, GameObj.ST_ATTACK, 2, 1)]
    [InlineData(GameObj.ST_LAUGH, GameObj.ST_ATTACK, 10, 10)]   // "p10p" sorts before "p1p"
    [InlineData(GameObj.ST_HURT, GameObj.ST_ATTACK, 2, 1)]
    [InlineData(GameObj.ST_ATTACK, GameObj.ST_FALL, 10, 10)]
    public void Other_decisions_that_cross_on_the_way_are_taken_and_both_peers_name_the_lower_player_id_the_owner(int mine, int theirs, int sender, int owner)
    {
        // At most one of the two states in each case is a hurt or a fall, which sets these apart
        // from the crossing hits above.
        var hub = new HubRoom(sender);
        var e = hub.Actor("e1", new Vector3(1, 0, 0));
        // This peer decided the enemy's next move and published it, and in the same round trip the other peer did too.
        e.setState(mine);
        Multi.sendAction(e, e.state);
        hub.From(sender, Msg.Action(Msg.Pid(sender), "e1", theirs, new Vector3(5, 0, 0)));
        // State and place come from the message in each case, and the id order settles only the
        // owner: with sender 2 the enemy attacks at 5 while "p1p" stays its owner.
        Assert.Equal((theirs, 5f, Msg.Pid(owner)), (e.state, e.Transform.Position.X, e.ownerID));
    }

    [Theory]
    [InlineData(10, true)]   // "p10p" sorts before "p1p": that peer's account stands
    [InlineData(2, false)]
    public void A_body_both_peers_brought_down_lies_where_the_lower_player_id_saw_it_fall(int sender, bool moves)
    {
        var hub = new HubRoom(sender);
        var e = hub.Actor("e1", new Vector3(1, 0, 0));
        e.hp = 0;
        e.setState(GameObj.ST_DIE);
        // Entering the die state has put the id in the dead map, so the message below meets an
        // actor that is already dead here.
        Assert.True(GameObj.deadMap.ContainsKey("e1"));
        hub.From(sender, Msg.Action(Msg.Pid(sender), "e1", GameObj.ST_DIE, new Vector3(3, 0, 0), hp: 0));
        // Unlike an attack on a dead actor, a second death may still move the body: to 3 for
        // sender 10, while for sender 2 it stays at 1.
        Assert.Equal(moves ? 3f : 1f, e.Transform.Position.X);
        Assert.Equal(GameObj.ST_DIE, e.state);
    }
}
