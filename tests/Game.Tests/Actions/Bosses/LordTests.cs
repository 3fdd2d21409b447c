/*
 * Plays the Lord and its clone through their state machine in a headless host and checks flight
 * timing, bombs, phase changes, landing and the boss bar. Tests start from the Lord helper, which
 * boots a stage, makes the foe, then the boss, and puts the boss into its fighting state. From
 * there a test sets hit points, phase, position or camera by hand, steps the boss and reads back
 * its state and the states it sent. Expected step counts come mostly from the LordStates
 * constants, while the figures in the test names are plain text that must be kept in line by hand.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Items;
using static Corvath.Actors.GameObj;
using static Corvath.Game.Tests.Actions.Bosses.BossKit;

namespace Corvath.Game.Tests.Actions.Bosses;

public class LordTests
{
    /// <summary>
    /// The stage is booted first because the foe and the boss are made in that world. The kind
    /// passed in must match the template, since it is the state that Enter puts the boss into.
    /// </summary>
    static (HeadlessHost host, Player lord, Player foe) Lord(string template = "bossLord", int kind = BOSSLORD, int stage = 97)
    {
        var host = Boot(stage);
        var foe = Foe(host, new Vector3(-6, 0, 0));
        foe.invFrame = 100000; // no decisions: only the schedule and the phases
        var lord = Boss(template);
        Enter(lord, kind, foe);
        return (host, lord, foe);
    }

    [Theory]
    [InlineData("bossLord", BOSSLORD)]
    [InlineData("bossLordClone", BOSSLORDCLONE)]
    public void It_flies_750_steps_after_its_first_replan_lands_after_400_and_flies_again_750_steps_after_it_landed(string template, int kind)
    {
        var (_, lord, _) = Lord(template, kind);
        // Scheduled at its first step for 750 steps later; it takes off in the step after.
        Assert.Equal(1 + LordStates.FlightGap + 1, StepsIn(lord, 2000));
        Assert.Equal(LordStates.Flight, lord.state);
        Assert.Contains(LordStates.Flight, Sent(lord));
        // The descent ends where the ground is met and not on a fixed step, so the length of the
        // flight is checked as a range of 40 steps from LandingStep.
        int flight = StepsIn(lord, 1000);
        Assert.InRange(flight, LordStates.LandingStep, LordStates.LandingStep + 40);
        Assert.Equal(kind, lord.state);
        // The landing step was its last step of flight.
        Assert.Equal(LordStates.FlightGap + 1, StepsIn(lord, 2000));
        Assert.Equal(LordStates.Flight, lord.state);
    }

    /// <summary>
    /// Ten bombs fit into the 100 steps: with drops at 31, 38 and so on, the tenth falls at 94 and
    /// the next would be due at 101.
    /// </summary>
    [Theory]
    [InlineData(true, false, 10)]
    [InlineData(false, false, 0)]
    [InlineData(true, true, 0)]
    public void Flying_it_drops_a_bomb_every_7_steps_from_step_31_while_the_camera_is_near_and_the_target_up(bool cameraNear, bool targetDown, int bombs)
    {
        var (host, lord, foe) = Lord();
        if (targetDown) foe.state = ST_FALL;
        Enter(lord, LordStates.Flight, foe);
        for (int i = 0; i < 100; i++)
        {
            // The two offsets, 19 and 21, lie on either side of the distance at which bombing
            // stops. The camera is placed again before each step because the Lord moves as it
            // flies.
            Corvath.World.FollowCam.camPos = lord.Transform.Position + new Vector3(0, 0, cameraNear ? -19 : -21);
            Step(lord);
        }
        var dropped = new List<Weapon>();
        host.Scene.FindAll(dropped);
        Assert.Equal(bombs, dropped.Count(w => w.Name.StartsWith("bossLordBall", StringComparison.Ordinal)));
        Assert.InRange(lord.Transform.Position.Y - lord.groundPos.Y, 5.5f, 6.5f);
    }

    [Theory]
    [InlineData(0.75f, 0, false, 0)]
    [InlineData(0.65f, 0, true, 1)]
    [InlineData(0.3f, 0, true, 2)]   // from above 70 % to below 40 % in one blow: one change, straight to the second
    [InlineData(0.5f, 1, false, 1)]
    [InlineData(0.35f, 1, true, 2)]
    public void The_Lord_changes_phase_with_its_super_below_70_and_40_percent(float hpShare, int phase, bool changes, int after)
    {
        var (_, lord, _) = Lord();
        lord.phaseID = phase;
        lord.hp = lord.maxHP * hpShare;
        Step(lord);
        Assert.Equal(changes ? LordStates.PhaseChange : BOSSLORD, lord.state);
        if (!changes) return;
        // The phase change lasts a single step, and only after the second step are the super and
        // the new phaseID there to be read.
        Step(lord);
        Assert.Equal(ST_SUPER, lord.state);
        Assert.Equal(after, lord.phaseID);
    }

    [Fact]
    public void Coming_down_over_a_walls_edge_that_holds_it_up_it_lands_beside_the_wall()
    {
        var (host, lord, foe) = Lord();
        // A wall 5 high whose edge the ray below the Lord's middle just misses, while its body overlaps the top.
        var wall = host.Scene.CreateObject("wall", Global.rootRoom);
        // Centre -1 and width 2 put the wall from x -2 to 0, with its top at y 5. The Lord at x
        // 0.11 and y 6 is thus above the top and just past the edge.
        wall.Transform.Position = new Vector3(-1, 2.5f, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(2, 5, 6);
        foe.Transform.Position = new Vector3(8, 0.2f, 0);
        Enter(lord, LordStates.Flight, foe);
        lord.Transform.Position = new Vector3(0.11f, 6f, 0);
        // One step short of the landing step, so the first run begins the descent without playing
        // out the whole flight.
        lord.stateFrame = LordStates.LandingStep - 1;
        for (int i = 0; i < 200 && lord.state == LordStates.Flight; i++)
        {
            foe.invFrame = Common.frameCount + 100000;
            host.Run(1);
        }
        Assert.Equal(BOSSLORD, lord.state);
        // A Lord resting on the wall would be at about y 5, so a height below 1 shows that it
        // reached the floor.
        Assert.True(lord.Transform.Position.Y < 1, "at " + lord.Transform.Position);
    }

    [Fact]
    public void The_clone_never_changes_phase_and_shows_no_boss_bar()
    {
        var (_, clone, _) = Lord("bossLordClone", BOSSLORDCLONE, stage: 7);
        // A share of 0.2 is below both of the Lord's limits, 70 and 40 percent, so a phase change
        // would show if the clone had one.
        clone.hp = clone.maxHP * 0.2f;
        Steps(clone, 100);
        Assert.DoesNotContain(LordStates.PhaseChange, Sent(clone));
        Assert.Empty(bossList);

        // The Lord is tried on the same stage 7, so the missing bar is down to the clone and not
        // to the stage.
        var (_, lord, _) = Lord(stage: 7);
        Step(lord);
        Assert.Contains(lord, bossList);
        Assert.Equal("Lord of the Owls", bossName);
    }
}
