/*
 * Calls Player.doMove by hand and checks the velocity, position and ground point it leaves behind.
 * A fighter with a move box is held off walls, snapped to the ground and steered by stick or AI.
 * One with hasMovebox set to false moves by rays and bounces off what it hits. The fields doMove
 * reads, such as steer, velDamp, gravY and the button source, must be set before the call, and so
 * must Common.frameCount where the result depends on time. Some tests also look at what the walk
 * sends to peers.
 */
using Corvath.Actors;
using Corvath.Online;
using Corvath.World;
using Corvath.Game.Tests.Online;

namespace Corvath.Game.Tests.Actors;

public class MoveTests
{
    [Fact]
    public void Falling_speed_settles_just_past_the_limit_and_with_no_ground_the_probe_reaches_far_below()
    {
        var host = TestWorld.Boot();
        var p = FighterKit.WithMoveBox(host, new Vector3(0, 50, 0));
        p.gravY = -0.012f;
        // From rest the limit of -0.5 is passed on step 42 (42 × 0.012 = 0.504). Without it, 200
        // steps would reach -2.4.
        for (int i = 0; i < 200; i++) p.doMove();
        Assert.InRange(p.vel.Y, -0.5f + p.gravY, -0.5f);
        Assert.False(p.isGrounded);
        // With nothing below, groundPos is the end of the probe, 10.8 under the fighter, so it
        // does not prove that there is a floor.
        Assert.Equal(p.Transform.Position.Y - 10.8f, p.groundPos.Y, 3);
    }

    [Theory]
    [InlineData(0.1f, false)]   // rising: never snapped
    [InlineData(0f, true)]
    [InlineData(-0.05f, true)]
    public void Snap_to_ground_only_when_not_rising(float vy, bool snapped)
    {
        var host = TestWorld.Boot();
        FighterKit.Ground(host);
        var p = FighterKit.WithMoveBox(host, new Vector3(0, 0.5f, 0));
        p.vel = new Vector3(0, vy, 0);
        p.doMove();
        // The ground point is found in each row, snapped or not; 0.2 is the height at which a
        // fighter stands. The rising one just adds its speed: 0.5 + 0.1 = 0.6.
        Assert.Equal(0.2f, p.groundPos.Y, 4);
        if (snapped) Assert.Equal(0.2f, p.Transform.Position.Y, 4);
        else Assert.Equal(0.6f, p.Transform.Position.Y, 4);
    }

    [Fact]
    public void Standing_fighter_keeps_on_the_ground_and_its_shadow_follows_the_ground_point()
    {
        var host = TestWorld.Boot();
        FighterKit.Ground(host);
        var p = FighterKit.WithMoveBox(host, new Vector3(2, 1, 0));
        // Gravity brings the fighter down from y 1 and goes on pulling once it stands, yet it must
        // not sink below 0.2.
        p.gravY = -0.012f;
        var shadow = p.Object.CreateChild("shadow");
        p.shadow = shadow.Transform;
        for (int i = 0; i < 100; i++) p.doMove();
        Assert.True(p.isGrounded);
        Assert.Equal(0.2f, p.Transform.Position.Y, 3);
        Assert.True(Vector3.Distance(p.groundPos, shadow.Transform.Position) < 1e-4f);
    }

    [Fact]
    public void Move_box_is_held_off_walls()
    {
        var host = TestWorld.Boot();
        FighterKit.Ground(host);
        FighterKit.Solid(host, "wall", new Vector3(3, 2, 0), new Vector3(1, 4, 10));
        var p = FighterKit.WithMoveBox(host, new Vector3(0, 0.2f, 0));
        // The speed is set again on each step, because the wall may have taken it away.
        // Unhindered, 40 steps of 0.2 would carry the fighter to x 8, far behind the wall.
        for (int i = 0; i < 40; i++)
        {
            p.vel = new Vector3(0.2f, 0, 0);
            p.doMove();
        }
        // The wall's face is at 2.5 and the box is 0.6 wide.
        Assert.InRange(p.Transform.Position.X, 2.19f, 2.201f);
    }

    static Player Walker(HeadlessHost host, float stickX)
    {
        Outbox.Listen();
        var p = FighterKit.WithMoveBox(host, new Vector3(0, 0.2f, 0));
        p.isPlrLocal = true;
        p.flippable = true;
        p.ctrl = p.Object.AddComponent<TobCtrl>();
        p.ctrl.type = TobCtrl.KEYS0;
        p.ctrl.joy = new Vector2(stickX, 0);
        p.steer = new Vector3(0.2f, 0, 0.14f);
        // Strong damping on each axis, so that a test can tell from the speed alone whether it was
        // applied: 0.2 would come out as 0.1.
        p.velDamp = new Vector3(0.5f, 0.5f, 0.5f);
        return p;
    }

    [Theory]
    [InlineData(1f, 0.2f, 1f)]
    [InlineData(-1f, -0.2f, -1f)]
    [InlineData(0f, 0f, 1f)]      // no stick, no horizontal speed
    public void Stick_walks_and_turns_a_local_player(float stick, float vx, float facing)
    {
        var host = TestWorld.Boot();
        FighterKit.Ground(host);
        var p = Walker(host, stick);
        p.doMove();
        // Steering disables the damping, on every axis.
        Assert.Equal(vx, p.vel.X, 5);
        // The facing is the sign of the x scale. A centred stick leaves it as it was, and turning
        // does not touch the height.
        Assert.Equal(facing, p.Transform.LocalScale.X);
        Assert.Equal(1.1f, p.Transform.LocalScale.Y, 5);
    }

    [Fact]
    public void Without_steering_velocity_is_damped()
    {
        var host = TestWorld.Boot();
        FighterKit.Ground(host);
        var p = Walker(host, 1f);
        // Clearing steer switches the stick off as well: it still points right, yet the speeds are
        // just halved, 0.4 to 0.2 and 0.2 to 0.1.
        p.steer = Vector3.Zero;
        p.vel = new Vector3(0.4f, 0, 0.2f);
        p.doMove();
        Assert.Equal(0.2f, p.vel.X, 5);
        Assert.Equal(0.1f, p.vel.Z, 5);
        Assert.Equal(1f, p.Transform.LocalScale.X); // no turn without steering
    }

    [Fact]
    public void Button_A_launches_when_a_launch_is_set_and_ends_the_move()
    {
        var host = TestWorld.Boot();
        Common.frameCount = 30;
        var p = Walker(host, 1f);
        p.launchName = "launch";
        // btnA holds the frame of the press, so it equals the current frame count here and counts
        // as pressed on this step.
        p.ctrl!.btnA = 30;
        // A mark that the ground probe would overwrite. Finding it unchanged shows that doMove
        // stopped at the launch.
        p.groundPos = new Vector3(9, 9, 9);
        p.doMove();
        Assert.Equal(GameObj.ST_LAUNCH, p.state);
        Assert.Equal(new Vector3(9, 9, 9), p.groundPos);
        Assert.Equal(GameObj.ST_LAUNCH, Outbox.Last.state);
    }

    [Fact]
    public void AI_walks_along_its_facing_at_its_size()
    {
        var host = TestWorld.Boot();
        var p = FighterKit.WithMoveBox(host, new Vector3(0, 5, 0));
        p.isAI = true;
        // The x scale carries both facing and size, so the speed is 0.1 × -1.5 = -0.15.
        p.Transform.LocalScale = new Vector3(-1.5f, 1.65f, 1.5f);
        p.steer = new Vector3(0.1f, 0, 0);
        p.doMove();
        Assert.Equal(-0.15f, p.vel.X, 5);
    }

    [Fact]
    public void Walking_player_tells_its_peers_at_most_every_50_steps_and_soon_after_a_change()
    {
        var host = TestWorld.Boot();
        var link = Outbox.Open();
        FighterKit.Ground(host, 2000);
        var p = Walker(host, 1f);
        p.state = GameObj.ST_WALK;
        p.isSendSteer = true;
        p.stateFrame = 5;
        var sent = new List<int>();
        for (int now = 1; now <= 200; now++)
        {
            Common.frameCount = now;
            if (now == 120) p.ctrl!.joy = new Vector2(-1, 0); // turn round
            int before = link.Sent.Count;
            // The steer is given again before each move, as a walking state would do on its own
            // steps.
            p.steer = new Vector3(0.2f, 0, 0.14f);
            p.doMove();
            if (link.Sent.Count > before) sent.Add(now);
        }
        // A send blocks the next 50 steps, hence 1, 52 and 103. The next would be 154, but the
        // turn at 120 brings it forward to 131, and 51 steps later comes 182.
        Assert.Equal(new[] { 1, 52, 103, 131, 182 }, sent);
        Assert.Equal(5, link.Of(Call.receiveObjSteer).Count);
        Assert.Equal(p.vel, p.sentVel);
    }

    [Fact]
    public void Offline_the_walk_throttle_still_runs_and_nothing_goes_out()
    {
        var host = TestWorld.Boot();
        var p = Walker(host, 1f);
        p.state = GameObj.ST_WALK;
        p.isSendSteer = true;
        Common.frameCount = 7;
        p.doMove();
        Assert.Empty(Outbox.Actions());
        // The next send has to wait until frame 57 is past: 7 + 50. The mark and sentPos move on
        // as if something had gone out.
        Assert.Equal(57, p.sendWalkFrame);
        Assert.Equal(p.Transform.Position, p.sentPos);
    }

    [Fact]
    public void Ray_mode_bounces_twice_at_most_and_ends_at_the_second_hit_with_a_quarter_speed()
    {
        var host = TestWorld.Boot();
        GameObj.layerMask = GameObj.FighterLayerBits;
        FighterKit.Solid(host, "right", new Vector3(1.5f, 0, 0), new Vector3(1, 4, 4));   // face at 1
        FighterKit.Solid(host, "left", new Vector3(-0.25f, 0, 0), new Vector3(1, 4, 4));  // face at 0.25
        var p = FighterKit.Make(host, "siegeGuy", new Vector3(0.5f, 0, 0));
        p.hasMovebox = false;
        p.vel = new Vector3(2, 0, 0);
        // From 0.5 the fighter meets the face at 1 and its speed of 2 becomes -1. That carries it
        // to the face at 0.25, where the speed becomes 0.5 and the move ends.
        p.doMove();
        Assert.Equal(0.25f, p.Transform.Position.X, 4);
        Assert.Equal(0.5f, p.vel.X, 4);

        // One hit: the rest of the step goes along the bounced velocity.
        p.Transform.Position = new Vector3(0.5f, 0, 0);
        p.vel = new Vector3(0.8f, 0, 0);
        p.doMove();
        // After the hit at 1 the whole bounced speed of -0.4 is added, 1 - 0.4 = 0.6, whatever
        // part of the step was used up before the wall.
        Assert.Equal(0.6f, p.Transform.Position.X, 4);
        Assert.Equal(-0.4f, p.vel.X, 4);
    }

    [Fact]
    public void Ray_mode_falls_only_when_off_the_ground_and_damps_always()
    {
        var host = TestWorld.Boot();
        GameObj.layerMask = GameObj.FighterLayerBits;
        FighterKit.Ground(host);
        var p = FighterKit.Make(host, "siegeGuy", new Vector3(0, 3, 0));
        p.hasMovebox = false;
        p.gravY = -0.01f;
        // Steering has no say in ray mode: it neither adds speed nor switches the damping off, so
        // x goes from 0.2 to 0.1.
        p.steer = new Vector3(1, 0, 0);
        p.velDamp = new Vector3(0.5f, 1, 1);
        p.vel = new Vector3(0.2f, 0, 0);
        p.doMove();
        Assert.Equal(-0.01f, p.vel.Y, 5);
        Assert.Equal(0.1f, p.vel.X, 5);

        // At 0.005 above the floor it still counts as standing, so no gravity is added and the
        // vertical speed stays exactly 0.
        var standing = FighterKit.Make(host, "siegeGuy", new Vector3(5, 0.005f, 0));
        standing.hasMovebox = false;
        standing.gravY = -0.01f;
        standing.vel = new Vector3(0.1f, 0, 0);
        standing.doMove();
        Assert.Equal(0f, standing.vel.Y);
    }

    [Fact]
    public void Removing_the_move_box_switches_to_rays_for_good()
    {
        var host = TestWorld.Boot();
        var p = FighterKit.WithMoveBox(host, Vector3.Zero);
        // Kept aside, because the test still has to look at the box after the fighter has let go
        // of it.
        var box = p.moveBox!.Object;
        p.removeMoveBox();
        // Destroying is put off, so the Rigidbody is gone from the object after this flush and not
        // before.
        host.Scene.FlushDestroyed();
        Assert.False(p.hasMovebox);
        Assert.False(box.ActiveSelf);
        Assert.Null(p.Object.GetComponent<Rigidbody>());
        Assert.Null(p.rb);
    }
}
