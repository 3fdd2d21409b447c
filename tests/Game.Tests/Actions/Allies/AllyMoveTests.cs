/*
 * Checks the moves that carry an ally from place to place: the leap, the run, the jump, and
 * Cassandra's waiting and her walk to a fallen foe. Each test puts an ally from `AllyKit` on solid
 * ground, starts the move through `AllyMoves` or `setState`, and then calls `FighterKit.Step` with
 * rising step numbers until the state changes or a limit is reached. Invincibility and the time
 * limits are compared with those numbers, so the steps are given in order from 1.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.World;

namespace Corvath.Game.Tests.Actions.Allies;

public class AllyMoveTests
{
    static readonly Vector3 Ground = new(0, 0.2f, 0);

    [Fact]
    public void The_leap_flies_under_gravity_minus_0_008_and_lands_only_from_step_51()
    {
        var host = AllyKit.Boot();
        // A platform whose top the arc meets on its way down at step 44.
        FighterKit.Solid(host, "platform", new Vector3(10, 2.25f, 0), new Vector3(12, 4.5f, 10));
        var ally = AllyKit.Ally(host, Ground, GameObj.ALLYGUARD);
        var place = new Vector3(8, 4.7f, 2);
        // The rise of 0.28 cancels gravity over 70 steps: 0.28 * 70 = 19.6 and 0.008 * 70 * 70 / 2
        // = 19.6. The flat speed is the distance over 70, here 8 / 70 in x.
        AllyMoves.LeapTo(ally, place, AllyMoves.LeapRise);
        Assert.Equal(new Vector3(8 / 70f, 0.28f, 2 / 70f), ally.vel);
        Assert.Equal(-0.008f, ally.gravY);

        int landed = 0;
        float lastVy = ally.vel.Y;
        for (int step = 1; step <= 80 && landed == 0; step++)
        {
            FighterKit.Step(ally, step);
            if (ally.state != AllyMoves.Leap) landed = step;
            else
            {
                // Invincibility must reach past the current step on each step of the flight, not
                // just at its start.
                Assert.True(ally.invFrame > step, "touchable in flight");
                Assert.Equal(lastVy - 0.008f, ally.vel.Y, 4);
                lastVy = ally.vel.Y;
            }
        }
        // The platform's top is at 2.25 + 4.5 / 2 = 4.5 and spans x 4 to 16. The ally sinks to it
        // earlier, but ground isn't looked for until step 51, when x is about 5.8.
        Assert.Equal(51, landed);
        Assert.Equal(GameObj.ALLYGUARD, ally.state);
        Assert.False(ally.rb!.IsKinematic);
    }

    [Fact]
    public void A_leap_that_never_meets_the_ground_keeps_falling()
    {
        var host = AllyKit.Boot();
        var ally = AllyKit.Ally(host, new Vector3(40, 0.2f, 0), GameObj.ALLYGUARD);   // beyond the test ground
        AllyMoves.LeapTo(ally, new Vector3(47, 0, 0), AllyMoves.LeapRise);
        for (int step = 1; step <= 150; step++) FighterKit.Step(ally, step);
        Assert.Equal(AllyMoves.Leap, ally.state);
        // 0.28 - 150 * 0.008 = -0.92: gravity has gone on pulling well past the 70 steps of a
        // normal flight.
        Assert.True(ally.vel.Y < -0.9f);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_run_goes_70_steps_along_its_velocity_and_one_over_a_pit_arrives_at_once(bool pit)
    {
        var host = AllyKit.Boot(ground: false);
        // Two floors with a gap from x 2 to 4, where the ground falls below the area's floor.
        FighterKit.Solid(host, "near", new Vector3(-9, -0.5f, 0), new Vector3(22, 1, 20));
        // `near` ends at x -9 + 22 / 2 = 2. With a pit, `far` starts at 13 - 18 / 2 = 4; without
        // one it runs from -16 to 22 and closes the gap.
        FighterKit.Solid(host, "far", pit ? new Vector3(13, -0.5f, 0) : new Vector3(3, -0.5f, 0), pit ? new Vector3(18, 1, 20) : new Vector3(38, 1, 20));
        var ally = AllyKit.Ally(host, Ground, GameObj.ALLYGUARD);
        AllyMoves.RunTo(ally, Ground + new Vector3(7, 0, 0));
        // Kept before the first step, since ending the run may change it; checked at the end as 7
        // / 70 = 0.1.
        var vel = ally.vel;

        FighterKit.Step(ally, 1);
        if (pit)
        {
            Assert.Equal(GameObj.ALLYGUARD, ally.state);
            Assert.Equal(7f, ally.Transform.Position.X, 4);
            // The ground point has to move along with the body, and the sudden arrival sends no
            // state.
            Assert.Equal(ally.Transform.Position, ally.groundPos);
            Assert.Empty(FrameKit.Sent(ally));
            return;
        }
        Assert.Equal(GameObj.ALLYRUN, ally.state);
        Assert.Equal("run", FrameKit.Anim(ally).CurrentClipName);
        Assert.True(ally.rb!.IsKinematic);
        for (int step = 2; step < 70; step++)
        {
            FighterKit.Step(ally, step);
            Assert.Equal(GameObj.ALLYRUN, ally.state);
            Assert.True(ally.invFrame > step);
        }
        FighterKit.Step(ally, 70);
        Assert.Equal(GameObj.ALLYGUARD, ally.state);
        Assert.Equal(7f, ally.Transform.Position.X, 3);
        Assert.Equal(0.1f, vel.X, 5);
    }

    [Fact]
    public void The_jump_arcs_70_steps_and_faces_its_way()
    {
        var host = AllyKit.Boot();
        var ally = AllyKit.Ally(host, Ground, GameObj.ALLYDUKE);
        ally.setState(GameObj.ALLYJUMP);
        ally.vel = new Vector3(-0.05f, 0.2f, 0);
        ally.gravY = -0.005f;
        for (int step = 1; step < 70; step++) FighterKit.Step(ally, step);
        Assert.Equal(GameObj.ALLYJUMP, ally.state);
        Assert.True(ally.Transform.LocalScale.X < 0);
        FighterKit.Step(ally, 70);
        Assert.Equal(GameObj.ALLYDUKE, ally.state);
        // 70 steps of 0.2 less 0.005 a step.
        Assert.Equal(0.2f + 70 * 0.2f - 0.005f * 69 * 70 / 2, ally.Transform.Position.Y, 0.001f);
    }

    /// <summary>
    /// She leaves when the view lies on the side her back is turned to, and the logged line names
    /// that side. With the view in front of her she stays, even once the 40 steps are over.
    /// </summary>
    [Theory]
    [InlineData(-1f, 1f, "cassandra go right")]   // facing left, the view at her x + 1
    [InlineData(1f, -1f, "cassandra go left")]    // facing right, the view at her x - 1
    [InlineData(1f, 10f, null)]                   // facing right, the view far to her right: she waits
    public void Cassandra_waits_at_least_40_steps_then_goes_when_the_view_comes_from_the_side_she_faces(float facing, float viewX, string? line)
    {
        var host = AllyKit.Boot();
        var ally = AllyKit.Ally(host, Ground, GameObj.ALLYCASSANDRA);
        ally.setState(GameObj.ALLYCASSANDRA + 1);
        ally.Transform.LocalScale = new Vector3(facing, 1.1f, 1);
        FollowCam.camPos = new Vector3(viewX, 0, 0);
        for (int step = 1; step <= 40; step++) FighterKit.Step(ally, step);
        Assert.Equal(GameObj.ALLYCASSANDRA + 1, ally.state);
        Assert.Equal("intro", FrameKit.Anim(ally).CurrentClipName);
        FighterKit.Step(ally, 41);
        if (line == null)
        {
            Assert.Equal(GameObj.ALLYCASSANDRA + 1, ally.state);
            return;
        }
        Assert.Equal(GameObj.ALLYCASSANDRA, ally.state);
        Assert.Equal(1, Log.Count(line));
        Assert.Empty(FrameKit.Sent(ally));
    }

    /// <summary>
    /// At 0.12 a step, 100 steps cover 12. A foe 6 away is within reach after about 3, as she stops
    /// just under 3 short of it; one 25 away is not, so she returns to her kind state at step 101.
    /// </summary>
    [Theory]
    [InlineData(6f, true)]
    [InlineData(-25f, false)]   // too far to reach in 100 steps
    public void Cassandra_walks_to_a_foe_lying_down_and_punches_it_or_gives_up_after_100_steps(float foeX, bool punches)
    {
        var host = AllyKit.Boot();
        var ally = AllyKit.Ally(host, Ground, GameObj.ALLYCASSANDRA);
        var foe = AllyKit.Foe(host, Ground + new Vector3(foeX, 0, 0));
        ally.targetObj = foe;
        ally.setState(GameObj.ALLYCASSANDRA + 3);
        int left = 0;
        for (int step = 1; step <= 101 && left == 0; step++)
        {
            FighterKit.Step(ally, step);
            if (ally.state != GameObj.ALLYCASSANDRA + 3) left = step;
        }
        if (punches)
        {
            Assert.Equal(GameObj.ST_GROUNDPUNCH, ally.state);
            Assert.InRange(AllyKit.Flat(ally.groundPos, foe.groundPos), 2.7f, 3f);
            // The punch is the last state sent, whereas giving up sends none.
            Assert.Equal(GameObj.ST_GROUNDPUNCH, FrameKit.Sent(ally)[^1]);
            return;
        }
        Assert.Equal(101, left);
        Assert.Equal(GameObj.ALLYCASSANDRA, ally.state);
        Assert.Empty(FrameKit.Sent(ally));
    }
}
