/*
 * Sends AI fighters up siege ladders and onto mounts, and checks the states they pass through,
 * where they end up and what it costs them. LadderStage and FreeMount place the objects, and
 * Climber puts a fighter straight into a ladder state. AIKit.Steps and FighterKit.Step then
 * advance the fighter under rising step numbers, starting at 1001. The host has to be booted
 * first, and a ladder or mount is set up by hand before a fighter looks for it.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actions;
using Corvath.Game.Tests.Actions.Enemies;
using Corvath.World;

namespace Corvath.Game.Tests.Actors;

// The siege ladders and free mounts as the AI uses them: up a ladder and off at its top, thrown off a lost
// ladder, to a mount and into the saddle.
public class LadderMountTests
{
    // A test stage with one ladder against a wall: its top at y 6 over the foot at (0, 0, 3).
    static (HeadlessHost host, FortLadder ladder) LadderStage(int stage = 101)
    {
        var host = FrameKit.Boot(stage);
        FrameKit.Area(host);
        var o = host.Scene.CreateObject("fortLadder", FighterWorld.Root);
        // The object's own position is the ladder's top; basePos() lies 6 lower, which is why y 6
        // puts the foot on the floor.
        o.Transform.Position = new Vector3(0, 6, 3);
        var l = o.AddComponent<FortLadder>();
        l.runSetUp();
        return (host, l);
    }

    static Player Climber(HeadlessHost host, Vector3 at, int state)
    {
        // The 0.1 walking speed is also the height gained per climbing step, and the climb test
        // counts on that figure.
        var p = AIKit.Enemy(host, at);
        p.walkSpeed = 0.1f;
        MovesKit.Clips(p, "climb", "climbB");
        p.setState(state);
        return p;
    }

    [Fact]
    public void A_ladder_is_offered_while_it_stands_with_its_foot_level_with_the_asker()
    {
        // A ladder fresh from set-up has no hit points yet, so getClosest passes it over and
        // getClosestHidden finds it. Giving it 60 turns that round.
        var (_, l) = LadderStage();
        Assert.Equal(new Vector3(0, 0, 3), l.basePos());
        Assert.Equal("fl0_3", l.objectID);
        Assert.Null(FortLadder.getClosest(new Vector3(0, 0, 0)));
        Assert.Same(l, FortLadder.getClosestHidden(new Vector3(0, 0, 0)));
        l.hp = 60;
        // The foot is at y 0, so an asker at 1.9 is still level enough and one at exactly 2 is
        // not. Standing 5 to the side does not rule the ladder out.
        Assert.Same(l, FortLadder.getClosest(new Vector3(5, 1.9f, 0)));
        Assert.Null(FortLadder.getClosest(new Vector3(5, 2f, 0)));
    }

    [Fact]
    public void A_climber_walks_to_the_foot_climbs_and_jumps_off_above_the_top_launched_along_the_ladder()
    {
        var (host, l) = LadderStage();
        l.hp = 60;
        var p = Climber(host, new Vector3(0, 0.2f, -3), GameObj.AI_GOFORTLADDER);
        var seen = new List<int>();
        Vector3 launch = default, from = default;
        // The bound of 300 makes a stuck climber fail on the list of states instead of looping for
        // ever.
        for (int step = 1; step < 300 && p.state != GameObj.AI_JUMP; step++)
        {
            // Taken afresh before each step, so that the difference at the jump covers the last
            // step alone.
            var before = p.Transform.Position;
            FighterKit.Step(p, 1000 + step);
            // A state is noted when it differs from the last one noted, so many climbing steps
            // leave a single entry.
            if (seen.Count == 0 || seen[^1] != p.state) seen.Add(p.state);
            if (p.state == GameObj.AI_JUMP)
            {
                launch = p.vel;
                from = p.Transform.Position - before;
            }
        }
        Assert.Equal(new[] { GameObj.AI_GOFORTLADDER, GameObj.AI_CLIMBFORTLADDER, GameObj.AI_JUMP }, seen);
        Assert.Equal(new Vector3(0, 0.25f, 0), launch);
        // The last climbing step and the push 0.7 further up.
        Assert.Equal(0.1f + 0.7f, from.Y, 4);
        // Leaving over the top is free, unlike the fall from a lost ladder, which costs 10.
        Assert.Equal(100, p.hp);
    }

    [Theory]
    [InlineData(true)]
    [InlineData(false)]
    public void A_climber_whose_ladder_is_knocked_down_or_missing_takes_10_damage_and_falls(bool knockedMidway)
    {
        var (host, l) = LadderStage();
        // Zero hit points stand for the missing ladder, and there the first step already throws
        // the climber off. With 60 it climbs through steps 1001 to 1010 and falls at 1011, once
        // the hit points are gone.
        l.hp = knockedMidway ? 60 : 0;
        var p = Climber(host, new Vector3(0, 0.2f, 3), GameObj.AI_CLIMBFORTLADDER);
        AIKit.Steps(p, 1001, knockedMidway ? 10 : 1);
        if (knockedMidway)
        {
            Assert.Equal(GameObj.AI_CLIMBFORTLADDER, p.state);
            l.hp = 0;
            AIKit.Steps(p, 1011, 1);
        }
        Assert.Equal(GameObj.ST_FALL, p.state);
        Assert.Equal(90, p.hp);
    }

    static Mount FreeMount(HeadlessHost host, Vector3 at)
    {
        var m = Templates.Spawn("mountShmog", at, Quaternion.Identity, FighterWorld.Root)!.GetComponent<Mount>()!;
        m.runSetUp();
        // One step of its own brings the mount past set-up before a fighter searches for it.
        m.FixedStep();
        return m;
    }

    [Theory]
    // stage, someone else gets on first, the state the fighter arrives in
    [InlineData(1, false, GameObj.AI_MOUNTSTORY)]
    [InlineData(101, false, GameObj.AI_MOUNT)]
    [InlineData(1, true, GameObj.ENEMYBRUCE)]
    public void At_a_free_mount_the_fighter_rides_it_by_the_stages_rules_and_at_a_taken_one_it_goes_back(int stage, bool taken, int arrives)
    {
        var host = FrameKit.Boot(stage);
        FrameKit.Area(host);
        var foe = AIKit.Foe(host, new Vector3(-6, 0.2f, 0));
        var m = FreeMount(host, new Vector3(3, 0, 0));
        var p = AIKit.Enemy(host, new Vector3(0, 0.2f, 0));
        p.setState(GameObj.AI_GOMOUNT);
        AIKit.Steps(p, 1001, 1);
        // The mount takes the place of the foe in targetObj while the fighter walks there; after
        // mounting, the foe is the target again.
        Assert.Same(m, p.targetObj);
        // Taken after the fighter has chosen it, so the fighter has to notice the rider on its
        // way.
        if (taken) m.objGrabber = foe;
        for (int step = 2; step < 100 && p.state == GameObj.AI_GOMOUNT; step++) AIKit.Steps(p, 1000 + step, 1);
        Assert.Equal(arrives, p.state);
        if (taken)
        {
            Assert.Null(p.mount);
            return;
        }
        Assert.Same(m, p.mount);
        Assert.Same(foe, p.targetObj);
        // The last state sent out must be the riding state, so that peers see the fighter mounted
        // too.
        Assert.Equal(arrives, FrameKit.Sent(p)[^1]);
    }

    [Fact]
    public void A_fighter_that_has_not_reached_its_mount_after_150_steps_gives_up()
    {
        var host = FrameKit.Boot();
        FrameKit.Area(host);
        AIKit.Foe(host, new Vector3(-15, 0.2f, 0));
        FreeMount(host, new Vector3(10, 0, 0));
        var p = AIKit.Enemy(host, new Vector3(0, 0.2f, 0));
        // At 0.001 per step, 150 steps cover 0.15 of the 10 units, so arrival cannot end the walk
        // before the limit does.
        p.walkSpeed = 0.001f;
        p.setState(GameObj.AI_GOMOUNT);
        AIKit.Steps(p, 1001, 150);
        Assert.Equal(GameObj.AI_GOMOUNT, p.state);
        AIKit.Steps(p, 1151, 1);
        Assert.Equal(GameObj.ENEMYBRUCE, p.state);
    }

    [Fact]
    public void On_a_siege_stage_without_waypoints_a_rider_circles_a_target_it_cannot_see_carrying_its_mount()
    {
        var (host, _) = LadderStage();
        var foe = AIKit.Foe(host, new Vector3(-12, 0.2f, 0));
        // The wall spans x -6.5 to -5.5 and stands between the rider at 0 and the foe at -12,
        // blocking sight.
        FighterKit.Solid(host, "wall", new Vector3(-6, 2, 0), new Vector3(1, 4, 20));
        var m = FreeMount(host, new Vector3(0, 0, 0));
        var p = AIKit.Enemy(host, new Vector3(0, 0.2f, 0));
        // Just the rider's side of the link is set here; the riding state has to fill in the
        // mount's objGrabber and its MOUNTED state.
        p.mount = m;
        p.targetObj = foe;
        p.setState(GameObj.AI_MOUNT);
        AIKit.Steps(p, 1001, 60);
        Assert.Equal(GameObj.AI_MOUNT, p.state);
        Assert.Same(p, m.objGrabber);
        Assert.Equal(GameObj.MOUNTED, m.state);
        Assert.NotEqual(new Vector3(0, 0.2f, 0), p.Transform.Position);
        Assert.Equal(p.Transform.Position, m.Transform.Position);
    }
}
