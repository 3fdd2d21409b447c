/*
 * Checks how a fighter lifts, carries, throws and sets down a prop. The link runs both ways,
 * objGrabbed on the fighter and objGrabber on the prop: a lift sets the second end in its first
 * step, while tests that start later set both by hand. The prop decides through its chuckState
 * which state the A button leads to, and the fighter's state releases it at a fixed step.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Items;

namespace Corvath.Game.Tests.Actions.Generic;

public class PropStateTests
{
    static HeadlessHost Boot()
    {
        var host = FrameKit.Boot();
        Common.frameCount = 1000;
        return host;
    }

    /// <summary>
    /// The dummy child 1.6 above the fighter is the carry point a held prop is placed on.
    /// </summary>
    static Player Carrier(HeadlessHost host, string id = "p0p_0", float x = 0)
    {
        var p = FrameKit.LocalPlayer(host, new Vector3(x, 0.2f, 0), id);
        MovesKit.Clips(p, "chuck", "carry", "jump");
        p.Object.CreateChild(HoldStates.DummyName).Transform.LocalPosition = new Vector3(0, 1.6f, 0);
        return p;
    }

    static wepCarry Crate(HeadlessHost host, Vector3 at)
    {
        var o = host.Scene.CreateObject("wepCrate", Corvath.Game.Tests.Actors.FighterWorld.Root);
        o.Transform.Position = at;
        var w = o.AddComponent<wepCarry>();
        w.runSetUp();
        return w;
    }

    /// <summary>
    /// Sets only the fighter's end of the link; the prop's objGrabber is claimed by the lift
    /// itself, which is how a contest over one prop is decided.
    /// </summary>
    static void Lift(Player p, wepCarry prop)
    {
        p.objGrabbed = prop;
        p.setState(GameObj.ST_PICKUP);
    }

    [Fact]
    public void The_lift_takes_20_steps_playing_the_throw_backwards_with_the_prop_on_the_carry_point()
    {
        var host = Boot();
        var p = Carrier(host);
        var crate = Crate(host, new Vector3(1, 0, 0));
        Lift(p, crate);
        int n = 0;
        while (p.state == GameObj.ST_PICKUP && n < 50) { FrameKit.Step(p); n++; }
        // Twenty steps of lifting plus the one that changes to ST_CARRY.
        Assert.Equal(21, n);
        Assert.Equal(GameObj.ST_CARRY, p.state);
        Assert.Same(p, crate.objGrabber);
        Assert.Contains("pickupgrab", FrameKit.Sounds());
        // The throw clip runs backwards, so a finished lift stands at its beginning, ready to be
        // played forwards for the throw.
        Assert.Equal(0f, p.animRatio, 3);
        Assert.Equal(p.Object.Find("dummy")!.Transform.Position, crate.Transform.Position);
        Assert.False(crate.faceCamera);
    }

    [Fact]
    public void Of_two_fighters_reaching_for_one_prop_the_first_keeps_it()
    {
        var host = Boot();
        var a = Carrier(host);
        var b = Carrier(host, "p0p_1", 2);
        var crate = Crate(host, new Vector3(1, 0, 0));
        Lift(a, crate);
        Lift(b, crate);
        FrameKit.Step(a);
        // Steps second and finds the crate already claimed by a, so b drops its own end and goes
        // back to rest.
        FrameKit.Step(b);
        Assert.Equal(GameObj.ST_PICKUP, a.state);
        Assert.Equal(b.defaultState, b.state);
        Assert.Null(b.objGrabbed);
        Assert.Same(a, crate.objGrabber);
    }

    /// <summary>
    /// Each row holds the throw state, the height above the ground, the step of release, the
    /// expected velocity for a thrower facing right and the total length in steps.
    /// </summary>
    public static IEnumerable<object[]> Throws()
    {
        yield return new object[] { GameObj.ST_CHUCK, 0f, PropStates.ReleaseStep, new Vector3(0.27f, 0.1f, 0), PropStates.ChuckSteps };
        yield return new object[] { GameObj.ST_CHUCKFAST, 0f, PropStates.FastReleaseStep, new Vector3(0.3f, -0.15f, 0), PropStates.FastChuckSteps };
        // From the air, whichever the throw: down and forward.
        yield return new object[] { GameObj.ST_CHUCK, 2f, PropStates.ReleaseStep, new Vector3(0.28f, -0.28f, 0), PropStates.ChuckSteps };
        yield return new object[] { GameObj.ST_CHUCKFAST, 2f, PropStates.FastReleaseStep, new Vector3(0.28f, -0.28f, 0), PropStates.FastChuckSteps };
    }

    [Theory]
    [MemberData(nameof(Throws))]
    public void A_throw_lets_go_at_its_step_with_its_velocity_for_the_throwers_side(int throwState, float height, int release, Vector3 vel, int lasts)
    {
        var host = Boot();
        var p = Carrier(host);
        p.Transform.Position = new Vector3(0, 0.2f + height, 0);
        var crate = Crate(host, new Vector3(1, 0, 0));
        p.objGrabbed = crate;
        crate.objGrabber = p;
        p.setState(throwState);
        // Up to the step before release the crate is still held, yet objChucker already names the
        // thrower.
        for (int i = 1; i < release; i++)
        {
            FrameKit.Step(p);
            Assert.Same(crate, p.objGrabbed);
            Assert.Same(p, crate.objChucker);
        }
        FrameKit.Step(p);
        Assert.Null(p.objGrabbed);
        Assert.Null(crate.objGrabber);
        Assert.Equal(crate.chuckedState, crate.state);
        Assert.Equal(GameObj.ST_VICTIMFLY, crate.state);
        Assert.Equal(vel.X, crate.vel.X, 4);
        Assert.Equal(vel.Y, crate.vel.Y, 4);
        Assert.Equal(p.teamID, crate.attackTeamID);
        // Counting goes on from release, as that many steps have been run, so the total can be
        // compared with the length in the row.
        int steps = release;
        while (p.state == throwState && steps < 100) { FrameKit.Step(p); steps++; }
        Assert.Equal(lasts, steps);
        Assert.Equal(p.defaultState, p.state);
        Assert.Contains("swoosh5", FrameKit.Sounds());
    }

    [Fact]
    public void A_carrying_player_walks_jumps_and_throws_with_A()
    {
        var host = Boot();
        var p = Carrier(host);
        var crate = Crate(host, new Vector3(1, 0, 0));
        p.objGrabbed = crate;
        crate.objGrabber = p;
        p.setState(GameObj.ST_CARRY);
        FrameKit.Steps(p, 2);
        Assert.Equal("carry", FrameKit.Anim(p).CurrentClipName);
        Assert.Equal(p.walkSpeed, p.steer.X);

        // The first step takes the press; three more put the fighter clearly off the ground before
        // the air pose is checked.
        p.ctrl!.btnB = MovesKit.NextStep;
        FrameKit.Step(p);
        FrameKit.Steps(p, 3);
        Assert.False(p.isGrounded);
        // In the air: the throw pose held at 10 %, steering at 70 %.
        Assert.Equal("chuck", FrameKit.Anim(p).CurrentClipName);
        Assert.Equal(0f, FrameKit.Anim(p).Speed);
        Assert.Equal(p.walkSpeed * 0.7f, p.steer.X, 4);
        Assert.Same(crate, p.objGrabbed);

        p.ctrl.btnA = MovesKit.NextStep;
        FrameKit.Step(p);
        // The state comes from the prop, not the button: a crate leads to ST_CHUCK, while a trap
        // would lead to ST_PUT. The change is published.
        Assert.Equal(crate.chuckState, p.state);
        Assert.Equal(GameObj.ST_CHUCK, FrameKit.Sent(p)[^1]);
    }

    [Fact]
    public void A_trap_is_set_down_in_9_steps_on_the_ground_and_left_there()
    {
        var host = Boot();
        var p = Carrier(host);
        var o = host.Scene.CreateObject("wepSpikes", Corvath.Game.Tests.Actors.FighterWorld.Root);
        var trap = o.AddComponent<wepCarry>();
        trap.runSetUp();
        // The component is the same as the crate's and only the object's name differs, so the
        // set-up chooses the state by name.
        Assert.Equal(GameObj.ST_PUT, trap.chuckState);
        p.objGrabbed = trap;
        trap.objGrabber = p;
        p.setState(GameObj.ST_PUT);
        FrameKit.Steps(p, 8);
        // Held through step 8 and released on step 9, when the fighter also returns to rest.
        Assert.Same(trap, p.objGrabbed);
        Assert.Equal(GameObj.ST_PUT, trap.state);
        FrameKit.Step(p);
        Assert.Null(p.objGrabbed);
        Assert.Equal(p.defaultState, p.state);
        // The trap ends at the height of the ground, not at the height it was held.
        Assert.Equal(p.groundPos.Y, trap.Transform.Position.Y, 4);
    }
}
