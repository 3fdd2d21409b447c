/*
 * Steps a player through the air, frame by frame, and checks the plain jump, the double jump, the
 * jump attack and the landing. All tests but the last get their player from Jumper, which puts it
 * straight into an airborne state; the last starts on the ground and lets a B press begin the
 * jump. A test stamps a button with a frame number, runs FrameKit.Step, then reads the state, the
 * velocity and the states the player sent. The frame count is a static shared by the whole game,
 * so Jumper sets it before the state is entered.
 */
using Corvath.Actors;
using static Corvath.Actors.GameObj;

namespace Corvath.Game.Tests.Actions.Players;

public class JumpStateTests
{
    /// <summary>A local player in the air (or on the ground) in a jump state, flying with the given velocity.</summary>
    static Player Jumper(HeadlessHost host, int state = ST_JUMP, float height = 3f, Vector3? vel = null, bool local = true)
    {
        var p = local ? FrameKit.LocalPlayer(host, new Vector3(0, height, 0)) : FrameKit.Fighter(host, new Vector3(0, height, 0));
        MovesKit.Clips(p, "jump", "jump1", "flip");
        Common.frameCount = 500;
        FrameKit.Enter(p, state);
        // Set after the state is entered, so the first step flies with exactly this velocity
        // whatever the entry did to it.
        p.vel = vel ?? new Vector3(0.1f, 0.22f, 0.05f);
        return p;
    }

    /// <summary>
    /// The two jump attack rows differ only in jumpAtkID, which picks the clip: 1 plays "jump1", 0
    /// falls back to "jump". The double jump row also has ID 1 and still plays "flip".
    /// </summary>
    [Theory]
    [InlineData(ST_JUMP, 0, "jump", 0f, 0.7f)]
    [InlineData(ST_JUMPATTACK, 1, "jump1", 1f, 0.4f)]
    [InlineData(ST_JUMPATTACK, 0, "jump", 1f, 0.4f)]
    [InlineData(ST_DOUBLEJUMP, 1, "flip", 1f, 0.7f)]
    public void Each_jump_state_plays_its_clip_and_steers_in_the_air(int state, int jumpAtkID, string clip, float speed, float depthSteer)
    {
        var host = FrameKit.Boot();
        var p = Jumper(host, state);
        p.jumpAtkID = jumpAtkID;
        FrameKit.Step(p);
        Assert.Equal(clip, FrameKit.Anim(p).CurrentClipName);
        Assert.Equal(speed, FrameKit.Anim(p).Speed);
        Assert.Equal(-0.012f, p.gravY);
        Assert.Equal(new Vector3(0.2f, 0.1f, 0), p.hurtImpact);
        Assert.Equal(0.2f * 0.7f, p.steer.X, 5);
        // Sideways steering is 0.2 * 0.7 = 0.14 in all rows; in depth the attack gets just 0.2 *
        // 0.4 = 0.08.
        Assert.Equal(0.2f * depthSteer, p.steer.Z, 5);
        bool shouts = state != ST_JUMPATTACK;
        Assert.Equal(shouts, FrameKit.Sounds().Any(s => s.StartsWith("jump", StringComparison.Ordinal)));
    }

    [Theory]
    [InlineData(1, false)]
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    public void A_double_jump_takes_a_B_press_from_the_third_step(int pressStep, bool doubles)
    {
        var host = FrameKit.Boot();
        var p = Jumper(host);
        // Stick pushed right and away: the air control gives the flight its sideways speeds.
        p.ctrl!.joy = new Vector2(1, 1);
        // Runs pressStep - 1 steps, so the press lands on step pressStep itself; for 1 the loop
        // does nothing.
        for (int i = 1; i < pressStep; i++) FrameKit.Step(p);
        p.ctrl!.btnB = p.ctrl.btnBStart = MovesKit.NextStep;
        FrameKit.Step(p);
        if (!doubles)
        {
            Assert.Equal(ST_JUMP, p.state);
            // The same press held on never counts later.
            p.ctrl.btnB = MovesKit.NextStep;
            // For a press on step 2 these are steps 3 to 5, when a double jump would be open. The
            // refreshed btnB does not start one because btnBStart still holds the old frame.
            FrameKit.Steps(p, 3);
            Assert.Equal(ST_JUMP, p.state);
            return;
        }
        Assert.Equal(ST_DOUBLEJUMP, p.state);
        // The same 0.18 for a press on step 3 or 5, so the second jump replaces the rising speed
        // instead of adding to what gravity has left of it.
        Assert.Equal(0.18f, p.vel.Y);
        Assert.Equal(0.14f, p.vel.X, 5);
        Assert.Equal(0.14f, p.vel.Z, 5);
        Assert.Equal(ST_DOUBLEJUMP, FrameKit.Sent(p).Last());
    }

    [Fact]
    public void A_press_turns_a_jump_or_double_jump_into_a_jump_attack_that_cannot_double_jump()
    {
        var host = FrameKit.Boot();
        var p = Jumper(host, ST_DOUBLEJUMP);
        FrameKit.Step(p);
        var before = p.vel;
        p.ctrl!.btnA = MovesKit.NextStep;
        FrameKit.Step(p);
        Assert.Equal(ST_JUMPATTACK, p.state);
        Assert.Equal(ST_JUMPATTACK, FrameKit.Sent(p).Last());
        // One step of gravity takes about 0.012; a restarted or stopped flight would leave this
        // narrow band.
        Assert.True(p.vel.Y < before.Y && p.vel.Y > before.Y - 0.05f, "the flight goes on");

        // Waits past the third step, from which a plain jump takes B, so the refusal below comes
        // from the attack state and not from an early press.
        FrameKit.Steps(p, 3);
        p.ctrl.btnB = p.ctrl.btnBStart = MovesKit.NextStep;
        FrameKit.Step(p);
        Assert.Equal(ST_JUMPATTACK, p.state);
    }

    [Fact]
    public void An_A_pressed_as_the_jump_starts_attacks_in_the_first_step()
    {
        var host = FrameKit.Boot();
        var p = Jumper(host);
        // Stamped with the frame the jump was entered on, one earlier than the presses in the
        // other tests.
        p.ctrl!.btnA = Common.frameCount;
        FrameKit.Step(p);
        Assert.Equal(ST_JUMPATTACK, p.state);
        // Jump and attack fall in one step, yet a single state goes out.
        Assert.Single(FrameKit.Sent(p));
    }

    [Theory]
    [InlineData(ST_STAND, true)]
    [InlineData(ST_CLIMB, false)]   // off a ladder: silent, no dust
    public void Landing_ends_the_jump_with_a_thud_and_dust(int before, bool loud)
    {
        var host = FrameKit.Boot();
        // Starts at 0.2, the height the body rests at on the ground, and already sinking, so the
        // first step both begins the jump and lands it. That is why the jump shout is checked
        // along with the thud.
        var p = Jumper(host, height: 0.2f, vel: new Vector3(0, -0.1f, 0));
        p.prevState = before;
        FrameKit.Step(p);
        Assert.Equal(ST_STAND, p.state);
        Assert.Equal(0.2f, p.Transform.Position.Y, 3);
        Assert.Equal(loud, FrameKit.Sounds().Any(s => s.StartsWith("land", StringComparison.Ordinal)));
        Assert.Equal(loud, host.Scene.FindObject("fxFall1") != null);
        Assert.Equal(loud, FrameKit.Sounds().Any(s => s.StartsWith("jump", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_body_still_rising_does_not_land_on_the_ground_it_touches()
    {
        var host = FrameKit.Boot();
        // Same height as the landing test but moving up: after 0.012 of gravity 0.05 is still
        // positive, so touching the ground must not count.
        var p = Jumper(host, height: 0.2f, vel: new Vector3(0, 0.05f, 0), local: false);
        FrameKit.Step(p);
        Assert.Equal(ST_JUMP, p.state);
    }

    [Fact]
    public void B_from_standing_jumps_at_0_22_and_the_jump_flies_it()
    {
        var host = FrameKit.Boot();
        var p = FrameKit.LocalPlayer(host);
        MovesKit.Clips(p, "jump", "flip");
        Common.frameCount = 500;
        FrameKit.Step(p);
        // Measured after one step on the ground, so the rise below is compared with the height the
        // player really stands at.
        float ground = p.Transform.Position.Y;
        p.ctrl!.btnB = p.ctrl.btnBStart = MovesKit.NextStep;
        FrameKit.Step(p);
        Assert.Equal(ST_JUMP, p.state);
        Assert.Equal(0.22f, p.vel.Y);
        Assert.DoesNotContain(ST_JUMP, FrameKit.Sent(p));
        FrameKit.Step(p);
        // The first step rises by the full 0.22, so gravity does not shorten that move.
        Assert.Equal(ground + 0.22f, p.Transform.Position.Y, 4);
        // The jump's own first step publishes it.
        Assert.Contains(ST_JUMP, FrameKit.Sent(p));
        int steps = 1;
        while (p.state == ST_JUMP && steps < 100) { FrameKit.Step(p); steps++; }
        Assert.Equal(ST_STAND, p.state);
        // Up and down again at 0.012 a step takes about 2 * 0.22 / 0.012 = 37 steps; the range
        // leaves room for how the landing is detected. The cap of 100 keeps a jump that never
        // lands from hanging the test.
        Assert.InRange(steps, 30, 42);
    }
}
