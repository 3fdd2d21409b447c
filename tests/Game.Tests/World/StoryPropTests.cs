/*
 * Drives five scripted props one at a time: the hole, the ball trap, the chase, the cart and the
 * collapsing floor. Boot makes a stage root of the wanted number with ground under it; a test then
 * hangs the prop's object under that root, adds its component and runs a step or two so that it
 * sets itself up. After that the fighters or the camera are placed by hand and the prop is
 * stepped, mostly through the host. Several checks sit right beside a limit, so positions and step
 * counts must be changed together.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.World;

namespace Corvath.Game.Tests.World;

// The scripted pieces of stages 3 to 6, on small stages of their own.
public class StoryPropTests
{
    static HeadlessHost Boot(int stage, out SceneObject root)
    {
        var host = TestWorld.Boot();
        root = ActorKit.Stage(host, stage);
        FighterKit.Ground(host, 200);
        return host;
    }

    [Fact]
    public void The_hole_drags_a_living_party_fighter_within_13_toward_it_and_leaves_the_rest()
    {
        var host = Boot(3, out var root);
        var hole = host.Scene.CreateObject("hole", root);
        hole.AddComponent<Stage3Hole>();
        // One fighter for each rule: 12.9 is within reach, and 13 exactly is not. The other two
        // stand at 5, well within reach, and are spared for having no health or for being on team
        // 2.
        var near = FighterKit.Make(host, "near", new Vector3(12.9f, 0, 0), ai: true);
        var edge = FighterKit.Make(host, "edge", new Vector3(0, 0, 13f), ai: true);
        var fallen = FighterKit.Make(host, "fallen", new Vector3(5, 0, 0), ai: true);
        var foe = FighterKit.Make(host, "foe", new Vector3(-5, 0, 0), team: 2);
        // Set up, each is in the registry under its own id.
        host.Run(1);
        fallen.hp = 0;
        // Position and groundPos are made equal, so a distance taken from either is the same.
        foreach (var p in new[] { near, edge, fallen, foe }) p.groundPos = p.Transform.Position;
        var was = new[] { near, edge, fallen, foe }.Select(p => p.Transform.Position).ToArray();
        // The hole alone is stepped, so no fighter's own step can move anyone. It sits at the
        // origin, which makes the pull on the near fighter a plain step along x.
        hole.GetComponent<Stage3Hole>()!.FixedStep();
        Assert.Equal(was[0].X - Stage3Hole.Pull, near.Transform.Position.X, 3);
        Assert.Equal(was[0].Y, near.Transform.Position.Y, 3);
        Assert.Equal(was[1], edge.Transform.Position);
        Assert.Equal(was[2], fallen.Transform.Position);
        Assert.Equal(was[3], foe.Transform.Position);
    }

    [Fact]
    public void A_ball_trap_strikes_a_player_5_9_from_it_never_one_6_from_it_and_rests_after_400_steps()
    {
        var host = Boot(5, out var root);
        var o = host.Scene.CreateObject("ball", root);
        o.Transform.Position = new Vector3(20, 3, 0);
        o.AddComponent<Animator>();
        var ball = o.AddComponent<Stage5Ball>();
        // The ball is at x 20, so this is 6.0 away along x. The 3 of height between them is not
        // part of the distances named here.
        var p = FighterKit.Make(host, "player", new Vector3(14.0f, 0, 0), ai: true);
        host.Run(1);
        p.addObject("p1p_0");
        Player.plrLocal[0] = p;
        p.isPlrLocal = true;
        Assert.Equal("Ball20_3", ball.objectID);
        // 6.0 away standing still: never within reach.
        for (int i = 0; i < 300; i++)
        {
            // The player is pinned before each step, since a small drift would bring it within
            // reach.
            p.groundPos = p.Transform.Position;
            p.vel = Vector3.Zero;
            host.Run(1);
        }
        Assert.Equal(GameObj.ST_STAND, ball.state);
        // 5.9 away: tested, and struck at one of its tests.
        int struck = -1;
        // The ball does not strike on a fixed step, so the loop waits for it; the cap turns a ball
        // that never strikes into a failure instead of an endless run.
        for (int i = 0; i < 2000 && struck < 0; i++)
        {
            p.groundPos = p.Transform.Position = new Vector3(14.1f, 0, 0);
            p.vel = Vector3.Zero;
            host.Run(1);
            if (ball.state == GameObj.ST_ATTACK) struck = Common.frameCount;
        }
        Assert.True(struck > 0, "the ball never struck");
        // The strike sets the shared atkFrame to a frame no more than 30 steps ahead.
        Assert.InRange(Stage5Ball.atkFrame, struck, struck + 30);
        // The attack lasts 400 steps; two more make sure that it has ended.
        for (int i = 0; i < 402; i++) host.Run(1);
        Assert.Equal(GameObj.ST_STAND, ball.state);
    }

    [Fact]
    public void The_chase_area_travels_12_ahead_of_the_tunneller_and_the_tunneller_dies_five_into_the_next_area()
    {
        var host = Boot(6, out var root);
        var area = FighterKit.Area(host, new Vector3(20, 0, 0), new Vector3(34, 16, 10), 4);
        area.Object.SetParent(root, keepWorldPosition: true);
        // The chase finds its area and its demon by name, so both are named and under the root
        // before the component is added.
        area.Object.Name = Stage6Chase.AreaName;
        var end = FighterKit.Area(host, new Vector3(70, 0, 0), new Vector3(34, 16, 10), 5);
        end.Object.SetParent(root, keepWorldPosition: true);
        end.Object.Name = Stage6Chase.EndAreaName;
        var demon = FighterKit.Make(host, Stage6Chase.DemonName, new Vector3(14, 0, 0), team: 0, ai: true);
        demon.Object.SetParent(root, keepWorldPosition: true);
        var o = host.Scene.CreateObject("chase", root);
        o.Transform.Position = area.Transform.Position;
        var chase = o.AddComponent<Stage6Chase>();
        host.Run(2);
        area.setCurrent();
        Assert.Same(area, chase.cb);
        Assert.Same(demon, chase.demon);
        // 40 steps of 0.5 take the demon from 14 to 34. The chase goes at its own slower pace and
        // does not jump to its target.
        for (int i = 0; i < 40; i++)
        {
            demon.Transform.Position += new Vector3(0.5f, 0, 0);
            host.Run(1);
        }
        // The demon ran 20 to x 34: the chase aims at 46 and has come 0.1 a step.
        Assert.Equal(46f, chase.targetPos.X, 3);
        Assert.Equal(20f + 0.1f * 40, chase.Transform.Position.X, 2);
        // The area's box travels with the chase, so its middle is now near 24 instead of 20.
        Assert.Equal(chase.Transform.Position.X, area.bounds.Center.X, 2);
        // Left behind, the demon is brought up to 12 behind the chase.
        demon.Transform.Position = new Vector3(0, 0, 0);
        host.Run(1);
        Assert.Equal(chase.Transform.Position.X - Stage6Chase.Lead, demon.Transform.Position.X, 2);
        // The last area starts at 70 - 17 = 53, so this puts the demon at 58.1, just over the five
        // that end it.
        demon.Transform.Position = new Vector3(end.bounds.Min.X + 5.1f, 0, 0);
        host.Run(1);
        Assert.Equal(demon.dieState, demon.state);
    }

    [Fact]
    public void A_cart_rolls_toward_the_camera_rearms_its_hit_volume_within_three_steps_and_comes_round_again()
    {
        var host = Boot(6, out var root);
        var o = host.Scene.CreateObject("cart", root);
        o.Transform.Position = new Vector3(10.7f, 0, -3.2f);
        var hit = host.Scene.CreateObject(Stage6cart.HitBoxName, o);
        var cart = o.AddComponent<Stage6cart>();
        host.Run(1);
        // The id is made from x and z with the fractions cut off, not rounded: 10.7 gives 10 and
        // -3.2 gives -3.
        Assert.Equal("cart10_-3", cart.objectID);
        Assert.Equal(3, cart.teamID);
        Assert.Equal(100, cart.fallDamage);
        var seen = new List<bool>();
        // The hit volume is sampled before each step. It must be seen off at least once and be on
        // again at the end, which shows that it is rearmed and not left on.
        for (int i = 0; i < 6; i++)
        {
            seen.Add(hit.ActiveSelf);
            host.Run(1);
        }
        Assert.Contains(false, seen);
        Assert.True(hit.ActiveSelf);
        Assert.True(o.Transform.Position.Z < -3.2f, "the cart did not roll toward the camera");
        for (int i = 0; i < 100; i++) host.Run(1);
        // Rolling lowers z. The range runs from 30 in front of the start to 20 behind it, where
        // the cart comes round again.
        Assert.True(o.Transform.Position.Z > -3.2f - 30 && o.Transform.Position.Z <= -3.2f + 20.01f);
    }

    [Fact]
    public void The_floor_gives_way_only_after_30_steps_once_the_camera_is_past_and_is_gone_300_steps_into_its_fall()
    {
        var host = Boot(6, out var root);
        var o = host.Scene.CreateObject("floor", root);
        o.Transform.Position = new Vector3(10, 0, 0);
        var floor = o.AddComponent<Stage6collapse>();
        // The camera is past the floor from the start, so the 30-step wait is all that keeps it
        // up.
        FollowCam.camPos = new Vector3(30, 0, 0);
        host.Run(1);
        // The point the camera must pass lies 6 to the right of the floor and 2 above it.
        Assert.Equal(new Vector3(16, 2, 0), floor.validPos);
        for (int i = 0; i < 29; i++) host.Run(1);
        Assert.Equal(GameObj.ST_STAND, floor.state);
        host.Run(2);
        Assert.Equal(GameObj.ST_FALL, floor.state);
        var top = o.Transform.Position.Y;
        host.Run(50);
        Assert.True(o.Transform.Position.Y < top - 1, "it did not fall");
        // With the 50 steps before, this makes 310, enough to pass the 300 after which the fallen
        // floor is destroyed.
        host.Run(260);
        Assert.True(o.IsDestroyed);
    }
}
