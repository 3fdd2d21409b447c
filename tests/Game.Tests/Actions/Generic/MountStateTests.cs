/*
 * Checks the riding states, in which the rider's state drives the mount: stepping the rider moves
 * the mount, picks its clips and hands it a side to strike for. Ride links the two and runs one
 * step of MOUNTED, so each test starts with the mount already taken. Tests press a button by
 * writing MovesKit.NextStep into its field just before the step that should see it. The link has
 * two ends, p.mount and m.objGrabber, and several tests check that both change together.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.World;

namespace Corvath.Game.Tests.Actions.Generic;

public class MountStateTests
{
    /// <summary>
    /// The mount is set up and stored in p.mount before MOUNTED is entered; the step that follows
    /// is what claims it by setting its objGrabber.
    /// </summary>
    static (HeadlessHost host, Player rider, Mount mount) Ride(int stage = 1)
    {
        var host = FrameKit.Boot(stage);
        Common.frameCount = 1000;
        var p = FrameKit.LocalPlayer(host);
        MovesKit.Clips(p, "mount", "mountAttack");
        var m = Templates.Spawn("mountShmog", new Vector3(0, 0, 0), Quaternion.Identity, FighterWorld.Root)!.GetComponent<Mount>()!;
        m.runSetUp();
        p.mount = m;
        p.setState(GameObj.MOUNTED);
        FrameKit.Step(p);
        return (host, p, m);
    }

    // B held since long before: the step counts the hold without a fresh press.
    static void HoldB(Player p)
    {
        // Good for the coming step only, so it must be called before each one. btnBStart at 1 lies
        // about a thousand frames back, so the hold is not taken for a new press, which would
        // jump.
        p.ctrl!.btnB = MovesKit.NextStep;
        p.ctrl.btnBStart = 1;
    }

    [Fact]
    public void Mounting_takes_the_mount_and_riding_carries_it_under_the_rider()
    {
        var (_, p, m) = Ride();
        Assert.Same(p, m.objGrabber);
        Assert.Equal(GameObj.MOUNTED, m.state);
        // Riding is faster than walking, 1.2 times across and 1.4 times in depth.
        Assert.Equal(p.walkSpeed * 1.2f, p.steer.X, 4);
        Assert.Equal(p.walkSpeed * 1.4f, p.steer.Z, 4);
        p.ctrl!.joy = new Vector2(1, 0);
        FrameKit.Steps(p, 5);
        Assert.Equal(p.Transform.Position, m.Transform.Position);
        Assert.Equal("walk", m.getAnimator()!.CurrentClipName);
        p.ctrl.joy = Vector2.Zero;
        FrameKit.Steps(p, 2);
        Assert.Equal("stand", m.getAnimator()!.CurrentClipName);
        // The rider's own clip is held still; the legs that move are the mount's.
        Assert.Equal(0f, FrameKit.Anim(p).Speed);
    }

    [Fact]
    public void Holding_B_31_steps_gets_off_and_is_published()
    {
        var (_, p, m) = Ride();
        // Runs one hold fewer than DismountSteps and expects no change; the hold after the loop is
        // the 31st and gets off.
        for (int i = 1; i < MountStates.DismountSteps; i++)
        {
            HoldB(p);
            FrameKit.Step(p);
            Assert.Equal(GameObj.MOUNTED, p.state);
        }
        HoldB(p);
        FrameKit.Step(p);
        Assert.Equal(p.defaultState, p.state);
        Assert.Null(p.mount);
        Assert.Equal(p.defaultState, FrameKit.Sent(p)[^1]);
        // Let go, the mount stands free again.
        Common.frameCount++;
        // From here the mount is stepped on its own, since no rider moves it any more, and it
        // takes a few steps to settle in MOUNTWAIT.
        m.FixedStep();
        Common.frameCount++;
        p.FixedStep();
        m.FixedStep();
        m.FixedStep();
        Assert.Equal(GameObj.MOUNTWAIT, m.state);
        Assert.Null(m.objGrabber);
    }

    [Fact]
    public void B_jumps_the_mount_and_a_second_jump_needs_five_steps_of_the_first()
    {
        var (_, p, m) = Ride();
        p.ctrl!.btnBStart = MovesKit.NextStep;
        FrameKit.Step(p);
        Assert.Equal(GameObj.MOUNTJUMP, p.state);
        Assert.Equal(MountStates.JumpSpeed, p.vel.Y);
        // A press on each of the first five steps of the jump is ignored; the sixth step accepts
        // it.
        for (int f = 1; f <= 5; f++)
        {
            p.ctrl.btnBStart = MovesKit.NextStep;
            FrameKit.Step(p);
            Assert.Equal(GameObj.MOUNTJUMP, p.state);
        }
        Assert.Equal("jump", m.getAnimator()!.CurrentClipName);
        Assert.Equal(0f, m.getAnimator()!.Speed);
        Assert.Equal(p.teamID, m.attackTeamID);
        p.ctrl.btnBStart = MovesKit.NextStep;
        FrameKit.Step(p);
        Assert.Equal(GameObj.MOUNTDOUBLEJUMP, p.state);
        Assert.Equal(MountStates.SecondJumpSpeed, p.vel.Y);
        // Back on the ground it rides on.
        for (int i = 0; i < 80 && p.state != GameObj.MOUNTED; i++) FrameKit.Step(p);
        Assert.Equal(GameObj.MOUNTED, p.state);
    }

    [Fact]
    public void A_jump_attack_keeps_the_jumps_speed_and_swings_the_mount()
    {
        var (_, p, m) = Ride();
        p.ctrl!.btnBStart = MovesKit.NextStep;
        FrameKit.Step(p);
        FrameKit.Steps(p, 3);
        // Taken before the attack starts, to compare with the speed after it. The rise may differ
        // by less than 0.05, which leaves room for the change within one step.
        var vel = p.vel;
        p.ctrl.btnA = MovesKit.NextStep;
        FrameKit.Step(p);
        Assert.Equal(GameObj.MOUNTJUMPATTACK, p.state);
        Assert.Equal(GameObj.MOUNTJUMPATTACK, FrameKit.Sent(p)[^1]);
        Assert.True(p.vel.Y > 0 && MathF.Abs(p.vel.Y - vel.Y) < 0.05f, "kept the jump's rise");
        FrameKit.Step(p);
        Assert.Equal(1f, m.getAnimator()!.Speed);
        Assert.Contains(FrameKit.Sounds(), s => s.StartsWith("swoosh", StringComparison.Ordinal));
    }

    [Theory]
    [InlineData(1, 0.7f, 0.4f)]    // a story stage
    [InlineData(101, 1f, 0.8f)]
    public void The_mounted_jump_steers_by_the_kind_of_stage(int stage, float across, float depth)
    {
        var (_, p, _) = Ride(stage);
        // The jump picks its steering by this global. The first step enters MOUNTJUMP and the
        // second applies the factors: 0.7 and 0.4 of walkSpeed on stage 1, 1 and 0.8 on stage 101.
        Global.stageID = stage;
        p.ctrl!.btnBStart = MovesKit.NextStep;
        FrameKit.Step(p);
        FrameKit.Step(p);
        Assert.Equal(p.walkSpeed * across, p.steer.X, 4);
        Assert.Equal(p.walkSpeed * depth, p.steer.Z, 4);
    }

    [Fact]
    public void A_player_takes_a_mount_from_an_AI_rider_but_not_from_another_player()
    {
        var (host, p, m) = Ride();
        var ai = FrameKit.Fighter(host, new Vector3(2, 0.2f, 0), "enemyBruce", team: 2, id: "rider");
        ai.isAI = true;
        ai.mount = m;
        // Both riders now hold the mount in their mount field, but objGrabber names the AI. The
        // player's next step settles it by throwing the AI off.
        m.objGrabber = ai;
        ai.state = GameObj.MOUNTED;
        FrameKit.Step(p);
        Assert.Same(p, m.objGrabber);
        Assert.Null(ai.mount);
        Assert.Equal(ai.defaultState, ai.state);

        var other = FrameKit.Fighter(host, new Vector3(2, 0.2f, 0), "charDuve", id: "p2p_0");
        // Marks the new holder as a player of another game, so this time it is p that gives way
        // and returns to its resting state.
        other.isOtherPlayer = true;
        m.objGrabber = other;
        FrameKit.Step(p);
        Assert.Null(p.mount);
        Assert.Equal(p.defaultState, p.state);
    }

    [Fact]
    public void The_mounts_attack_strikes_for_the_riders_side_and_ends_by_step_201()
    {
        var (_, p, m) = Ride();
        // A value no side here uses, so finding the rider's team in it afterwards proves it was
        // written by the attack.
        m.teamID = 7;
        p.setState(GameObj.MOUNTSKILLX);
        FrameKit.Step(p);
        Assert.Equal((p.teamID, p.teamID), (m.teamID, m.attackTeamID));
        Assert.Equal(0.3f, m.blockImpact.X);
        Assert.Equal("attack", m.getAnimator()!.CurrentClipName);
        // With the step above this makes 200, still attacking; the next one is step 201 and ends
        // the move.
        FrameKit.Steps(p, 199);
        Assert.Equal(GameObj.MOUNTSKILLX, p.state);
        FrameKit.Step(p);
        Assert.Equal(p.defaultState, p.state);
    }

    [Fact]
    public void The_mounts_attack_clip_end_ends_the_riders_move()
    {
        var (_, p, m) = Ride();
        p.setState(GameObj.MOUNTSKILLX);
        FrameKit.Steps(p, 3);
        // The mount's own clip end reaches through to the rider, whose state changes without
        // another step.
        m.onAnimComplete();
        Assert.Equal(p.defaultState, p.state);
    }

    [Fact]
    public void Striking_from_the_saddle_the_mount_stands_still_until_the_rider_moves_along_x()
    {
        var (_, p, m) = Ride();
        p.setState(GameObj.MOUNTATTACK);
        FrameKit.Step(p);
        // A blow from the saddle does 60 % of the base damage.
        Assert.Equal(p.baseDamage * 0.6f, p.damage, 4);
        Assert.Equal("mountAttack", FrameKit.Anim(p).CurrentClipName);
        FrameKit.Step(p);
        Assert.Equal("stand", m.getAnimator()!.CurrentClipName);
        p.ctrl!.joy = new Vector2(1, 0);
        FrameKit.Step(p);
        Assert.Equal("walk", m.getAnimator()!.CurrentClipName);
        Assert.Equal(p.Transform.Position, m.Transform.Position);
    }
}
