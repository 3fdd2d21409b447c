/*
 * Pins how a fighter's step hands its current state to the registered scripts. A step goes through
 * the dispatch groups in rising order and reads the state afresh for each, so a change made by one
 * script can be picked up by a later group within the same step. Most tests put small logging
 * scripts into the shared ActionTable, enter a state with setState, step by hand and compare the
 * log. The others check the table itself: which group a state belongs to, and which registrations
 * it turns down.
 */
using Corvath.Actions;
using Corvath.Actors;

namespace Corvath.Game.Tests.Actions;

public class FrameTests
{
    // Free state numbers for scripted probes; no fighter state uses them.
    const int A = 4000, B = 4001, C = 4002, D = 4003;

    [Fact]
    public void Every_registered_state_sits_in_its_dispatch_group()
    {
        TestWorld.Boot(startScene: false);
        var expected = new Dictionary<int, int>();
        // Turns the group lists into a map from state to group; TryAdd fails on a state listed
        // twice, which would leave its expected group ambiguous.
        for (int g = 0; g < FrameKit.Groups.Length; g++)
            foreach (int s in FrameKit.Groups[g])
                Assert.True(expected.TryAdd(s, g), "state listed twice: " + s);

        var registered = ActionTable.RegisteredStates();
        Assert.NotEmpty(registered);
        // The check runs one way: a registered state must be listed, but a listed state without a
        // script passes.
        foreach (int s in registered)
        {
            Assert.True(expected.TryGetValue(s, out int g), "state " + s + " is not one the dispatch serves");
            Assert.True(g == ActionTable.Group(s), "state " + s + " in group " + ActionTable.Group(s) + ", expected " + g);
        }
        Assert.Equal(0, Log.Count("action table:"));
    }

    [Theory]
    [InlineData(0)]
    [InlineData(GameObj.AI_IDLE)]
    [InlineData(GameObj.ST_SPECIAL0)]
    [InlineData(GameObj.ST_FALLHURT)]
    [InlineData(GameObj.ST_RUN)]
    [InlineData(GameObj.MOUNTWAIT)]
    [InlineData(GameObj.ST_DIEBASIC)]
    [InlineData(GameObj.ST_BOULDERFLY)]
    [InlineData(GameObj.AI_PASSENGER)]
    [InlineData(GameObj.ENEMYCOWMOUNT)]
    [InlineData(GameObj.ENEMYCHARIOT)]
    [InlineData(GameObj.BOSSDRAGON)]
    [InlineData(2402)]
    public void A_state_without_a_script_leaves_the_fighter_as_it_is(int state)
    {
        var host = FrameKit.Boot();
        var p = FrameKit.Fighter(host, new Vector3(1, 3, 0));
        p.state = state;
        // Velocity, gravity and clip speed all get values that would show a change. The fighter
        // must stay in mid-air at height 3 although its velocity is not zero, while stateFrame
        // still counts to 3: the clock runs without a script, movement does not.
        p.vel = new Vector3(0.1f, 0.1f, 0);
        p.gravY = -0.01f;
        var anim = FrameKit.Anim(p);
        anim.Play("walk");
        anim.Speed = 0.5f;

        FrameKit.Steps(p, 3);

        Assert.Null(ActionTable.Handler(state));
        Assert.Equal(state, p.state);
        Assert.Equal(3, p.stateFrame);
        Assert.Equal(new Vector3(1, 3, 0), p.Transform.Position);
        Assert.Equal(new Vector3(0.1f, 0.1f, 0), p.vel);
        Assert.Equal("walk", anim.CurrentClipName);
        Assert.Equal(0.5f, anim.Speed);
    }

    /// <summary>
    /// Installs two scripts that log their stateFrame, the first switching to the second when its
    /// own frame reaches switchAt. The returned list is still empty and fills as the caller steps
    /// the fighter. With end set, the step is closed right after the change, so later groups get no
    /// turn.
    /// </summary>
    static List<string> Probe(int first, int firstGroup, int second, int secondGroup, int switchAt, bool end = false)
    {
        var seen = new List<string>();
        ActionTable.Replace(first, firstGroup, p =>
        {
            seen.Add("first" + p.stateFrame);
            if (p.stateFrame != switchAt) return;
            p.setState(second);
            if (end) p.endStep();
        });
        ActionTable.Replace(second, secondGroup, p => seen.Add("second" + p.stateFrame));
        return seen;
    }

    /// <summary>
    /// The bar marks the end of the second step. For groups 1 and 3, step 2 logs first2, setState
    /// puts stateFrame back to 0, and group 3 still has its turn, giving second0. For 3 and 1,
    /// group 1 has already gone by, so the second script starts in step 3 with its clock at 1.
    /// </summary>
    [Theory]
    [InlineData(1, 3, false, "first1 first2 second0 | second1")]  // later group: same step, stateFrame 0
    [InlineData(3, 1, false, "first1 first2 | second1")]          // earlier group: next step
    [InlineData(2, 2, false, "first1 first2 | second1")]          // same group: next step
    [InlineData(1, 3, true, "first1 first2 | second1")]           // the script ended the step
    [InlineData(0, 6, false, "first1 first2 second0 | second1")]
    public void A_state_change_is_scripted_in_the_same_step_only_by_a_later_group(int g1, int g2, bool end, string expected)
    {
        var host = FrameKit.Boot();
        var p = FrameKit.Fighter(host);
        var seen = Probe(A, g1, B, g2, switchAt: 2, end);
        p.setState(A);

        FrameKit.Steps(p, 2);
        seen.Add("|");
        FrameKit.Step(p);

        Assert.Equal(expected, string.Join(" ", seen));
    }

    [Fact]
    public void Each_group_reads_the_state_again_so_a_chain_of_later_groups_runs_in_one_step()
    {
        var host = FrameKit.Boot();
        var p = FrameKit.Fighter(host);
        var seen = new List<string>();
        ActionTable.Replace(A, 1, q => { seen.Add("A"); q.setState(B); });
        ActionTable.Replace(B, 4, q => { seen.Add("B"); q.setState(C); });
        ActionTable.Replace(C, 5, q => { seen.Add("C"); q.setState(D); });
        ActionTable.Replace(D, 2, q => seen.Add("D"));   // before C's group: waits
        p.setState(A);

        FrameKit.Step(p);

        // A, B and C sit in groups 1, 4 and 5, so one pass reaches them all. D in group 2 becomes
        // the state but has missed its turn, hence stateFrame 0.
        Assert.Equal("A B C", string.Join(" ", seen));
        Assert.Equal(D, p.state);
        Assert.Equal(0, p.stateFrame);
    }

    [Fact]
    public void A_refused_state_change_leaves_the_later_groups_the_old_state()
    {
        var host = FrameKit.Boot();
        var p = FrameKit.Fighter(host);
        var seen = new List<string>();
        // The first five steps of a super move refuse any change.
        ActionTable.Replace(GameObj.ST_SUPER, 1, q => { seen.Add("super" + q.stateFrame); q.setState(B); });
        ActionTable.Replace(B, 3, q => seen.Add("B"));
        p.setState(GameObj.ST_SUPER);

        FrameKit.Step(p);

        // Group 3 comes after group 1, so B would have been logged had the change been accepted.
        // The clock staying at 1 shows that the refused call did not restart the state either.
        Assert.Equal("super1", string.Join(" ", seen));
        Assert.Equal(GameObj.ST_SUPER, p.state);
        Assert.Equal(1, p.stateFrame);
    }

    [Fact]
    public void An_expired_time_out_goes_back_to_the_default_state_and_scripts_nothing_in_that_step()
    {
        var host = FrameKit.Boot();
        var p = FrameKit.Fighter(host);
        var seen = new List<string>();
        ActionTable.Replace(A, 1, q =>
        {
            seen.Add("A" + q.stateFrame);
            // The limit is set from inside the script, at its first step. Frames 1 to 3 are still
            // scripted; the fourth step finds the limit passed and switches to D before any script
            // runs, so even D's group 0, the first in order, waits until step five.
            if (q.stateFrame == 1) q.stateEndFrame = 3;
        });
        ActionTable.Replace(D, 0, q => seen.Add("D" + q.stateFrame));
        p.defaultState = D;
        p.setState(A);

        FrameKit.Steps(p, 4);
        Assert.Equal("A1 A2 A3", string.Join(" ", seen));
        Assert.Equal(D, p.state);
        Assert.Equal(1, Log.Count(p.Name + " stateEnd=3"));

        FrameKit.Step(p);
        Assert.Equal("A1 A2 A3 D1", string.Join(" ", seen));
    }

    [Fact]
    public void During_hit_stop_neither_the_state_clock_nor_a_script_advances()
    {
        var host = FrameKit.Boot();
        var p = FrameKit.Fighter(host);
        var seen = new List<int>();
        ActionTable.Replace(A, 1, q => seen.Add(q.stateFrame));
        p.setState(A);
        FrameKit.Steps(p, 2);

        // A shake of 4 swallows exactly four steps. The fifth carries on with frame 3, so the
        // script misses no frame number.
        p.setShake(4);
        FrameKit.Steps(p, 4);
        Assert.Equal(new[] { 1, 2 }, seen);
        Assert.Equal(2, p.stateFrame);

        FrameKit.Step(p);
        Assert.Equal(new[] { 1, 2, 3 }, seen);
    }

    [Fact]
    public void Navigation_states_never_reach_the_action_scripts()
    {
        var host = FrameKit.Boot();
        // Registration is refused with a log entry instead of an exception, and the state is left
        // with neither handler nor group.
        ActionTable.Register(GameObj.AI_FINDTARGET, 1, static _ => { });
        Assert.Null(ActionTable.Handler(GameObj.AI_FINDTARGET));
        Assert.Equal(ActionTable.NoGroup, ActionTable.Group(GameObj.AI_FINDTARGET));
        Assert.Equal(1, Log.Count("action table: state out of range 1001"));
    }

    [Fact]
    public void A_state_registered_twice_keeps_its_first_script()
    {
        TestWorld.Boot(startScene: false);
        var first = ActionTable.Handler(GameObj.ST_STAND);
        Assert.NotNull(first);
        // The second call names another group as well, so the checks below show that neither the
        // script nor the group is overwritten.
        ActionTable.Register(GameObj.ST_STAND, 5, static _ => { });
        Assert.Same(first, ActionTable.Handler(GameObj.ST_STAND));
        Assert.Equal(1, ActionTable.Group(GameObj.ST_STAND));
        Assert.Equal(1, Log.Count("action table: state registered twice 1"));
    }
}
