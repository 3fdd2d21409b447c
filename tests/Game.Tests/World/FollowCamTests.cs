/*
 * Checks where the follow camera goes, step by step, for framed actors placed by hand. Street
 * builds a one-area stage that is already past its opening steps; a test then hands actors to
 * FollowCam.follow, moves them through groundPos and compares the camera's position or its look-at
 * point, camPos. Much of the camera's state is static (isBound, dist, smoothRatio, ignoreFrame),
 * so tests change it only after Street has booted the host. Long runs let the camera settle before
 * a measurement starts.
 */
using Corvath.Actors;
using Corvath.Play;
using Corvath.World;

namespace Corvath.Game.Tests.World;

public class FollowCamTests
{
    // Field of view 40 (the start scene's camera), distance 20, a 16:9 screen: half-width sin(40°) × 10 × 16/9.
    static readonly float HalfWidth = MathF.Sin(40f * MathF.PI / 180f) * 10f * 1280f / 720f;

    /// <summary>One area from x0 to x1 at distance 20, the stage running (no spawn view, no first-steps jump).</summary>
    static (HeadlessHost host, FollowCam cam) Street(float x0 = -60, float x1 = 60)
    {
        var host = TestWorld.Boot();
        UIGame.showFrame = 100;
        UIGame.stateFrame = 100;
        CamKit.Stage(CamKit.Spawn(0), CamKit.Area(0, x0, x1, "\"camDist\": 20"));
        var cam = FollowCam.instance!;
        cam.Transform.EulerAngles = FollowCam.defaultEuler;
        // HalfWidth is worked out for distance 20, so the expected edges hold only if the area's
        // camDist has taken effect.
        Assert.Equal(20f, FollowCam.dist);
        return (host, cam);
    }

    [Theory]
    [InlineData(-60, 60, -200f)]
    [InlineData(-60, 60, 10f)]
    [InlineData(-60, 60, 200f)]
    [InlineData(-5, 5, 0f)] // narrower than the view: the right edge wins
    public void The_view_stays_inside_the_current_area(float x0, float x1, float actorX)
    {
        var (host, cam) = Street(x0, x1);
        var actor = CamKit.Framed(host, new Vector3(actorX, 0, 0));
        FollowCam.follow(actor);
        float lo = x0 + HalfWidth, hi = x1 - HalfWidth;
        // HalfWidth is about 11.43, so the wide area allows -48.57 to 48.57 and an actor at 200
        // gives 48.57. The area from -5 to 5 gives lo = 6.43 and hi = -6.43, which Math.Clamp
        // would reject with an exception, so hi is taken directly.
        float expected = lo <= hi ? Math.Clamp(actorX, lo, hi) : hi;
        host.Run(300);
        Assert.Equal(expected, FollowCam.camPos.X, 3);
        Assert.Equal(HalfWidth, FollowCam.getWidth(), 3);

        // Once inside, a fighter running from one end of the stage to the other never takes the view out.
        for (int i = 0; i < 400; i++)
        {
            // Sweeps X from -150 to about 149, far past both edges, while Z saws between -20 and
            // 19 to press on the height limits.
            actor.groundPos = new Vector3(-150 + i * 0.75f, 0, (i % 40) - 20);
            host.Run(1);
            // In the narrow area lo is above hi, so Min shrinks the range to hi alone.
            Assert.InRange(FollowCam.camPos.X, MathF.Min(lo, hi) - 1e-3f, hi + 1e-3f);
            Assert.InRange(cam.Transform.Position.Y, cam.getMinY() - 1e-3f, cam.getMaxY() + 1e-3f);
        }
    }

    [Fact]
    public void Bounded_the_camera_covers_6_percent_a_step_and_at_least_0_2_until_it_snaps()
    {
        var (host, cam) = Street();
        var actor = CamKit.Framed(host, new Vector3(0, 0, 0));
        FollowCam.follow(actor);
        host.Run(200);
        float start = cam.Transform.Position.X;

        actor.groundPos = new Vector3(10, 0, 0);
        host.Run(1);
        // 6 % of the 10 units to go.
        Assert.Equal(start + 0.6f, cam.Transform.Position.X, 3);

        float prev = cam.Transform.Position.X;
        int steps = 0;
        // The exact float comparison relies on the final snap; easing alone might never hit the
        // value. The step count keeps a camera that never arrives from looping forever.
        while (cam.Transform.Position.X != start + 10 && steps++ < 200)
        {
            host.Run(1);
            float x = cam.Transform.Position.X;
            // The snapping step is left out, since what remains may be less than 0.2.
            if (x != start + 10) Assert.True(x - prev >= 0.2f - 1e-4f, $"step of {x - prev} at {x}");
            prev = x;
        }
        Assert.Equal(start + 10, cam.Transform.Position.X);
        // 6 % drops below 0.2 once less than 3.33 units remain, after about 17 steps; the rest at
        // 0.2 a step takes about 16 more.
        Assert.InRange(steps, 30, 100);
    }

    [Fact]
    public void Unbounded_the_camera_eases_by_its_smooth_ratio_which_grows_back_and_a_far_target_is_jumped_to()
    {
        var (host, cam) = Street();
        FollowCam.isBound = false;
        var actor = CamKit.Framed(host, new Vector3(0, 0, 0));
        FollowCam.follow(actor);
        host.Run(300);
        var start = cam.Transform.Position;

        FollowCam.smoothRatio = 0.02f;
        actor.groundPos = new Vector3(10, 0, 0);
        host.Run(1);
        // 2 % of 10 is 0.2. The move uses the ratio as it was before this step's growth to 0.0203,
        // which would have given 0.203.
        Assert.Equal(start.X + 0.2f, cam.Transform.Position.X, 4);
        Assert.Equal(0.0203f, FollowCam.smoothRatio, 5);
        Assert.NotEqual(Vector3.Zero, FollowCam.camVel);

        // More than 30 away: a jump, and a jump leaves no velocity.
        actor.groundPos = new Vector3(100, 0, 0);
        host.Run(1);
        Assert.Equal(start.X + 100, cam.Transform.Position.X, 3);
        Assert.Equal(Vector3.Zero, FollowCam.camVel);
    }

    [Fact]
    public void The_frame_drops_someone_dead_for_over_100_steps_and_takes_a_climber_by_its_body()
    {
        var (host, cam) = Street();
        var alive = CamKit.Framed(host, new Vector3(0, 0, 0));
        var dead = CamKit.Framed(host, new Vector3(10, 0, 0));
        FollowCam.follow(alive);
        FollowCam.follow(dead);
        dead.hp = 0;
        // Exactly 100 still counts, so the view centres between 0 and 10. The value has to stay
        // put through the 300 steps, so this relies on framed actors not advancing their own
        // stateFrame.
        dead.stateFrame = 100;
        host.Run(300);
        Assert.Equal(5f, FollowCam.camPos.X, 3);

        dead.stateFrame = 101;
        host.Run(300);
        Assert.Equal(0f, FollowCam.camPos.X, 3);

        // Everyone gone: the camera holds still.
        alive.hp = 0;
        alive.stateFrame = 101;
        var held = cam.Transform.Position;
        host.Run(20);
        Assert.Equal(held, cam.Transform.Position);

        // Being alive is enough to be framed again, although stateFrame is still 101. groundPos
        // stays at 0, so a view at 8 can only come from the body.
        alive.hp = 100;
        alive.state = GameObj.ST_CLIMB;
        var body = alive.Object.CreateChild("body");
        body.Transform.Position = new Vector3(8, 0, 0);
        host.Run(300);
        Assert.Equal(8f, FollowCam.camPos.X, 3);
    }

    [Fact]
    public void While_the_camera_is_held_it_does_not_move_but_its_look_at_point_and_the_sound_focus_follow_it()
    {
        var (host, cam) = Street();
        var actor = CamKit.Framed(host, new Vector3(0, 0, 0));
        FollowCam.follow(actor);
        host.Run(200);
        var held = cam.Transform.Position;

        FollowCam.ignoreFrame = Common.frameCount + 20;
        actor.groundPos = new Vector3(10, 0, 0);
        // The area's distance and the current one change together, so dist stays at 25 and the
        // look-at point lies 5 units further out while the camera stands still.
        CamKit.AreaOf(Global.rootRoom!, 0).camDist = 25;
        FollowCam.dist = 25;
        host.Run(20);
        Assert.Equal(held, cam.Transform.Position);
        var look = held + cam.Transform.Forward * FollowCam.dist;
        Assert.Equal(look, FollowCam.camPos);
        Assert.True(Common.TryGetSoundFocus(out var heard));
        Assert.Equal(look, heard);

        // The hold includes the step that reaches ignoreFrame, so the 21st is the first that
        // moves.
        host.Run(1);
        Assert.NotEqual(held, cam.Transform.Position);
    }

    [Fact]
    public void With_nobody_followed_yet_the_view_settles_on_the_spawn_point()
    {
        var (host, cam) = Street();
        FollowCam.isBound = false;
        // Undoes Street's 100, which would keep the camera from looking for the spawn point.
        UIGame.stateFrame = 0;
        Global.rootRoom!.Find("spawnPos")!.Transform.Position = new Vector3(-40, 0, 0);
        cam.Transform.Position = new Vector3(-30, 9, -19);
        host.Run(100);
        // The look-at point is 2 above the spawn point. The tolerance is wide because easing only
        // approaches its target.
        Assert.True(Vector3.Distance(new Vector3(-40, 2, 0), FollowCam.camPos) < 0.1f, "looking at " + FollowCam.camPos);

        // Once the stage has run 30 steps the camera no longer looks for the spawn point.
        UIGame.stateFrame = 30;
        // Pushed off its target so that any remaining pull towards the spawn point would show as
        // movement.
        cam.Transform.Position += new Vector3(5, 0, 0);
        var held = cam.Transform.Position;
        host.Run(5);
        Assert.Equal(held, cam.Transform.Position);
    }
}
