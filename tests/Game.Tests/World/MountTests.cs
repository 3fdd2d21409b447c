/*
 * Checks a mount from its registration to its removal: its id and place in Mount.mountList, who
 * may ride or hurt it, and how it runs off when worn out or left below the playable area. Place
 * spawns one and runs the step in which it sets itself up. Riding is staged by hand through links
 * on both sides, the rider's mount and the mount's objGrabber, along with both states. Leaving
 * goes through MOUNTLEAVE, in which the mount runs left until it is destroyed. FollowCam.camPos is
 * shared and decides when it counts as out of view, so tests park the view far to the left to keep
 * it alive.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Game.Tests.Online;
using Corvath.Online;
using Corvath.World;

namespace Corvath.Game.Tests.World;

// The mount's own side: its id, standing free, carrying its rider's side and order, and running off.
public class MountTests
{
    static Mount Place(HeadlessHost host, Vector3 at, string name = "mountShmog")
    {
        var o = Templates.Spawn("mountShmog", at, Quaternion.Identity, FighterWorld.Root)!;
        // The name is changed before the first step because the mount builds its id from it during
        // set-up.
        o.Name = name;
        host.Run(1);
        return o.GetComponent<Mount>()!;
    }

    [Fact]
    public void A_mount_registers_under_its_templates_name_and_where_it_stands()
    {
        var host = FighterWorld.Boot();
        var m = Place(host, new Vector3(12.35f, 0, -3.56f), "mountShmog (1)");
        // The copy suffix " (1)" is dropped, X keeps one decimal (12.35 becomes 12.4) and Z loses
        // its fraction (-3.56 becomes -3, where rounding would give -4).
        Assert.Equal("mountShmog_12.4_-3mt", m.objectID);
        Assert.Same(m, GameObj.getObject(m.objectID));
        Assert.Equal((40f, 40f, GameObj.MOUNTWAIT, -1), (m.hp, m.maxHP, m.state, m.mountOrder));
        Assert.Contains(m, Mount.mountList);
        // A second set-up changes nothing.
        m.runSetUp();
        Assert.Single(Mount.mountList);
    }

    /// <summary>
    /// The id's leading part has to name a mount template; a fighter, a UI template or an empty
    /// name makes nothing.
    /// </summary>
    [Theory]
    [InlineData("mountShmog_3_1mt", true)]
    [InlineData("enemyBruce_3_1mt", false)]   // a fighter template, not a mount
    [InlineData("uiTitle_3_1", false)]
    [InlineData("_3_1mt", false)]
    public void A_peer_can_only_bring_in_a_mount_the_game_has_a_mount_template_for(string mountID, bool made)
    {
        var hub = new HubRoom(2);
        hub.Actor("e1");
        var actors = new List<GameObj>();
        hub.Host.Scene.FindAll(actors);
        // Actors are counted before and after so that a refused id is also shown to leave no stray
        // object behind, not just no registered mount.
        int before = actors.Count;
        hub.From(2, Msg.Action(Msg.Pid(2), "e1", GameObj.ST_STAND, mountID: mountID));
        hub.Host.Run(1);
        Assert.Equal(made, GameObj.getObject(mountID) is Mount);
        Assert.Equal(made ? 1 : 0, Mount.mountList.Count);
        actors.Clear();
        hub.Host.Scene.FindAll(actors);
        Assert.Equal(before + (made ? 1 : 0), actors.Count);
    }

    [Fact]
    public void The_search_skips_ridden_and_inactive_mounts()
    {
        var host = FighterWorld.Boot();
        var ridden = Place(host, new Vector3(1, 0, 0));
        var off = Place(host, new Vector3(1.5f, 0, 0));
        var free = Place(host, new Vector3(2, 0, 0));
        // Any grabber marks a mount as ridden; the mount itself serves here to save making a
        // rider.
        ridden.objGrabber = ridden;
        off.Object.SetActive(false);
        // The free mount stands exactly 2 away, behind the two skipped ones at 1 and 1.5. A reach
        // of 2.5 finds it and a reach of 2 does not, so the limit itself is outside.
        Assert.Same(free, Mount.getClosest(Vector3.Zero, 2.5f));
        Assert.Null(Mount.getClosest(Vector3.Zero, 2f));
    }

    [Fact]
    public void A_worn_out_mount_runs_off_only_once_its_rider_has_got_off_and_is_gone_left_of_the_view()
    {
        var host = FighterWorld.Boot();
        Outbox.Listen();
        // The view is far to the left until the end.
        FollowCam.camPos = new Vector3(-100, 0, 0);
        var m = Place(host, new Vector3(0, 0, 0));
        var rider = FighterWorld.Place("allyGuard", new Vector3(0, 0, 0));
        host.Run(1);
        // Both links are set before the states, since a mount in MOUNTED looks to its rider in the
        // steps that follow.
        rider.mount = m;
        m.objGrabber = rider;
        m.setState(GameObj.MOUNTED);
        rider.state = GameObj.MOUNTED;
        host.Run(3);
        Assert.Same(rider.Object, m.Object.Parent);
        // Worn out, but still ridden: it must carry on for as long as the rider's link stands.
        m.hp = 0;
        host.Run(10);
        Assert.Equal(GameObj.MOUNTED, m.state);

        // Only the rider's side is cleared; the mount has to notice it, go back under the room
        // root and publish its leaving.
        rider.mount = null;
        host.Run(3);
        Assert.Equal(GameObj.MOUNTLEAVE, m.state);
        Assert.Equal(GameObj.MOUNTLEAVE, Outbox.Actions(m)[^1]);
        Assert.Same(FighterWorld.Root, m.Object.Parent);
        float x = m.Transform.Position.X;
        host.Run(1);
        // It runs 0.3 to the left per step.
        Assert.Equal(x - 0.3f, m.Transform.Position.X, 3);
        Assert.True(m.Transform.LocalScale.X < 0, "it faces left");
        // Moving the view right leaves the mount beyond its left edge. The loop ends as soon as it
        // is destroyed, and 400 steps cap the wait.
        FollowCam.camPos = new Vector3(10, 0, 0);
        for (int i = 0; i < 400 && !m.Object.IsDestroyed; i++) host.Run(1);
        Assert.True(m.Object.IsDestroyed);
        Assert.DoesNotContain(m, Mount.mountList);
    }

    [Fact]
    public void A_worn_out_mount_held_by_a_wall_where_the_view_never_scrolls_is_gone_all_the_same()
    {
        var host = FighterWorld.Boot();
        // The view stands far to the left, so it can never run off it.
        FollowCam.camPos = new Vector3(-100, 0, 0);
        var m = Place(host, new Vector3(-10, 0, 0));
        m.setState(GameObj.MOUNTLEAVE);
        host.Run(5);
        Assert.False(m.Object.IsDestroyed);
        // The area's edge stops it: it makes no way for a step.
        var at = m.Transform.Position;
        // Putting the mount back after its step imitates a wall: the next update finds it has not
        // moved since the last one and removes it, though it is still in view.
        host.Run(1);
        m.Transform.Position = at;
        host.Run(1);
        Assert.True(m.Object.IsDestroyed);
    }

    [Theory]
    [InlineData(false, true)]
    [InlineData(true, false)]   // another peer's player rides it: that peer decides the blow
    public void A_blow_on_a_mount_is_decided_by_one_peer_which_publishes_its_hit_points(bool ridersElsewhere, bool decided)
    {
        var host = FighterWorld.Boot();
        Outbox.Listen();
        var m = Place(host, new Vector3(0, 0, 0));
        var foe = FighterWorld.Place("allyGuard", new Vector3(1, 0, 0));
        host.Run(1);
        m.belongOtherPlayer = ridersElsewhere;
        foe.damage = 5;
        // Set-up may have published actions already, so only the difference is compared.
        int sent = Outbox.Actions(m).Count;
        m.onHurt(foe, m.Transform.Position);
        // A blow of 5 takes 40 down to 35 and sends one action. When another peer's player owns
        // the ride, the hit points stay at 40 and nothing is sent.
        Assert.Equal(decided ? 35f : 40f, m.hp);
        Assert.Equal(decided ? 1 : 0, Outbox.Actions(m).Count - sent);
    }

    [Fact]
    public void A_running_mount_jumps_off_a_drop_ahead()
    {
        var host = FighterWorld.Boot();
        var ledge = host.Scene.CreateObject("ledge", FighterWorld.Root);
        ledge.Transform.Position = new Vector3(0, 4.5f, 0);
        // One unit high around Y 4.5, the ledge has its top at 5, where the mount stands. It
        // reaches from X -2 to 2, so the edge is 1.5 to the left of the start.
        ledge.AddComponent<BoxCollider>().Size = new Vector3(4, 1, 4);
        FollowCam.camPos = new Vector3(-100, 0, 0);
        var m = Place(host, new Vector3(-0.5f, 5, 0));
        Assert.Equal(5f, m.Transform.Position.Y, 3);
        m.setState(GameObj.MOUNTLEAVE);
        float top = 0;
        bool jumped = false;
        for (int i = 0; i < 30; i++)
        {
            host.Run(1);
            // Looked for after each step, because the upward speed changes as soon as the mount is
            // in the air.
            if (m.vel.Y == 0.16f) jumped = true;
            top = MathF.Max(top, m.Transform.Position.Y);
        }
        Assert.True(jumped, "no jump at the drop");
        Assert.True(top > 5.1f);
        Assert.True(m.vel.Y < 0);
    }

    [Theory]
    [InlineData(1, true)]
    [InlineData(50, false)] // the arena keeps its mounts
    public void A_mount_standing_below_the_playable_area_is_sent_off_outside_the_arena(int stage, bool leaves)
    {
        var host = FighterWorld.Boot(stage);
        // Puts the playable area above the mount, which stands at height 0.
        FighterKit.Area(host, new Vector3(0, 14, 0), new Vector3(40, 12, 20));
        var m = Place(host, new Vector3(0, 0, 0));
        host.Run(1);
        Assert.Equal(leaves ? GameObj.MOUNTLEAVE : GameObj.MOUNTWAIT, m.state);
    }

    [Fact]
    public void A_ridden_mount_draws_behind_its_rider_and_in_front_while_it_climbs()
    {
        var host = FighterWorld.Boot();
        var m = Place(host, new Vector3(0, 0, 0));
        var rider = FighterWorld.Place("allyGuard", new Vector3(0, 0, 0));
        host.Run(1);
        rider.mount = m;
        m.objGrabber = rider;
        m.setState(GameObj.MOUNTED);
        rider.state = GameObj.MOUNTED;
        host.Run(1);
        var body = m.Object.Find("body")!.GetComponent<SpriteRenderer>()!;
        Assert.Equal(-1, m.Object.GetComponent<SortingGroup>()!.sortingOrder);
        Assert.Equal(-1, body.SortingOrder);
        // The links stay as they are; the rider's state alone moves the mount's body from behind
        // (-1) to in front (5).
        rider.state = GameObj.ST_CLIMB;
        host.Run(1);
        Assert.Equal(5, body.SortingOrder);
        Assert.Equal(rider.baseDamage, m.damage);
        // Under its rider it keeps its own size.
        Assert.Equal(m.scale / rider.scale, m.Transform.LocalScale.X, 4);
    }
}
