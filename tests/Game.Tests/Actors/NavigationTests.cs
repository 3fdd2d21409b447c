/*
 * Steps AI fighters through their movement states, such as path walking, patrol, jumps, marching
 * and drops, and checks where they go and which state follows. AIKit.Node and AIKit.Link build the
 * road graph, setState enters a state, and FighterKit.Step or AIKit.Steps runs it under a given
 * step number. A launch velocity has to be set after setState to be kept. Random choices follow
 * the cursor in rndID, and RecordDraws lists them as text, so a test can tell when a fighter
 * planned and what it asked for. Several of these states end by returning to the fighter's
 * defaultState.
 */
using Corvath.Actors;
using Corvath.World;

namespace Corvath.Game.Tests.Actors;

public class NavigationTests
{
    // Place 130 of the shared table holds 0: a cursor at 129 draws 0 first.
    const int ZeroDrawCursor = 129;

    // A straight road of nodes toward a target too far away to be seen as near.
    static (Player walker, Player target) Road(HeadlessHost host, float firstLeg)
    {
        // The range scatters the point a walker heads for around the node. At 1e-4 the draws span
        // 0.0002, so the walk is as good as straight and the step counts come out exact.
        var a = AIKit.Node(host, "A", new Vector3(0, 1, 0), randomRange: 1e-4f);
        var b = AIKit.Node(host, "B", new Vector3(firstLeg, 1, 0), randomRange: 1e-4f);
        var c = AIKit.Node(host, "C", new Vector3(firstLeg + 20, 1, 0), randomRange: 1e-4f);
        var t = AIKit.Node(host, "T", new Vector3(100, 1, 0), randomRange: 1e-4f);
        AIKit.Link(a, b);
        AIKit.Link(b, c);
        AIKit.Link(c, t);
        var target = AIKit.Foe(host, new Vector3(100, 1, 0));
        var walker = AIKit.Enemy(host, new Vector3(0, 1, 0));
        walker.defaultWalkSpeed = 0.1f;
        walker.targetObj = target;
        // Set before the state is entered, so that the first plan already draws from this place in
        // the table.
        walker.rndID = ZeroDrawCursor;
        walker.setState(GameObj.AI_PATH);
        return (walker, target);
    }

    /// <summary>
    /// Ten steps of 0.1 cover at most 1.0 of the 1.35, and sixty at most 6.0 of the 6.35, so a
    /// walker counts as arrived a little before the node itself.
    /// </summary>
    [Theory]
    [InlineData(1.35f, 11, 52)] // there after 10 steps: waits until the leg's step 51, plans on the next
    [InlineData(6.35f, 61, 62)] // there after 60 steps: plans on the step after it arrives
    public void A_path_walker_waits_at_its_node_until_the_legs_step_51_then_plans_again(float leg, int standsFrom, int plansAt)
    {
        var host = TestWorld.Boot();
        var (walker, _) = Road(host, leg);
        var draws = AIKit.RecordDraws(walker);
        var xs = new List<float>();
        var planSteps = new List<int>();
        for (int step = 1; step <= plansAt; step++)
        {
            int before = draws.Count;
            FighterKit.Step(walker, step);
            // Planning is the part that draws random numbers, so a step on which the list grew is
            // a step on which it planned.
            if (draws.Count > before) planSteps.Add(step);
            xs.Add(walker.Transform.Position.X);
        }
        Assert.Equal(new[] { 1, plansAt }, planSteps);
        Assert.Equal(new[] { "f0.1", "f0.0002", "f0.0002" }, draws.GetRange(0, 3));
        Assert.Equal(GameObj.AI_PATH, walker.state);
        // The list starts at 0, so the position after step n is xs[n - 1]. For standsFrom 11 this
        // compares steps 10 and 9.
        Assert.True(xs[standsFrom - 2] > xs[standsFrom - 3]); // still walking on the step before
        for (int i = standsFrom - 1; i < plansAt - 1; i++) Assert.Equal(xs[standsFrom - 2], xs[i]);
        // Planning again restarts the leg's own count, from which the wait until step 51 is
        // measured.
        Assert.Equal(1, walker.stateFrame);
        Assert.Equal("C", walker.path!.Name); // the next leg
    }

    [Fact]
    public void A_local_player_who_comes_near_becomes_the_target_at_the_next_look_round_after_a_first_leg()
    {
        var host = TestWorld.Boot();
        FighterKit.Ground(host);
        var (walker, target) = Road(host, 5);
        var near = AIKit.Foe(host, new Vector3(8, 0, 0), "p1p_1");
        // Being in a slot of plrLocal is what lets the walker find this player when it looks
        // round.
        Player.plrLocal[0] = near;
        // Handed back on its first step, a fighter its kind sent here for want of sight would be sent here
        // again at once and never move: it walks its first leg.
        AIKit.Steps(walker, 1, 20);
        Assert.Equal(GameObj.AI_PATH, walker.state);
        Assert.Same(target, walker.targetObj);
        Assert.True(walker.Transform.Position.X > 1.5f, "walked to x " + walker.Transform.Position.X);
        // The first leg is 5 long and 20 steps of 0.1 cover at most 2, so the look round at step
        // 21 comes in the middle of the leg, not at a node.
        FighterKit.Step(walker, 21);
        Assert.Same(near, walker.targetObj);
        Assert.Equal(walker.defaultState, walker.state);
    }

    [Theory]
    [InlineData("no target")]
    [InlineData("no graph")]
    [InlineData("hidden node")]
    public void A_path_walker_without_a_route_patrols(string why)
    {
        var host = TestWorld.Boot();
        var walker = AIKit.Enemy(host, new Vector3(0, 1, 0));
        // In the row without a graph this foe stands 60 away with no node to lead there.
        if (why != "no target") walker.targetObj = AIKit.Foe(host, new Vector3(60, 1, 0));
        AIPath? hidden = null;
        if (why == "hidden node")
        {
            // The next node needs sight and lies beyond the 40 a walker can see.
            var a = AIKit.Node(host, "A", new Vector3(0, 1, 0));
            hidden = AIKit.Node(host, "N", new Vector3(45, 1, 0), needsSee: true);
            var t = AIKit.Node(host, "T", new Vector3(90, 1, 0));
            AIKit.Link(a, hidden);
            AIKit.Link(hidden, t);
            walker.targetObj!.Transform.Position = new Vector3(90, 1, 0);
        }
        walker.setState(GameObj.AI_PATH);
        FighterKit.Step(walker, 2);
        Assert.Equal(GameObj.AI_PATROL, walker.state);
        // In the first two rows hidden is still null, so prevPath must be null as well. In the
        // third it holds the node the walker could not see.
        Assert.Same(hidden, walker.prevPath);
    }

    static Player Jumper(HeadlessHost host, int state, Vector3 targetAt, Vector3? launch = null)
    {
        FighterKit.Ground(host);
        var p = AIKit.Enemy(host, new Vector3(0, 0.2f, 0));
        p.walkSpeed = 0.1f;
        p.targetObj = AIKit.Foe(host, targetAt);
        p.setState(state);
        // The launch comes after setState, the order in which a jump keeps a given velocity
        // instead of making its own leap.
        if (launch is { } v) p.vel = v;
        return p;
    }

    [Fact]
    public void A_jump_with_no_launch_leaps_at_the_target_and_lands_back_in_the_kind()
    {
        var host = TestWorld.Boot();
        var p = Jumper(host, GameObj.AI_JUMP, new Vector3(0, 0.2f, 30));
        FighterKit.Step(p, 1);
        Assert.Equal(0.12f, p.vel.Z, 5);
        Assert.Equal(0f, p.vel.X, 5);
        // The leap starts at 0.3 and loses 0.01 to gravity in the same step.
        Assert.Equal(0.3f - 0.01f, p.vel.Y, 5);
        Assert.Equal(100, p.stateEndFrame);
        int landed = 0;
        for (int step = 2; step < 100 && landed == 0; step++)
        {
            FighterKit.Step(p, step);
            if (p.state == p.defaultState) landed = step;
        }
        // 0.3 / 0.01 gives 30 steps up and about as many down, hence a landing near step 60.
        Assert.InRange(landed, 55, 65); // up and down again at 0.01 per step
    }

    [Fact]
    public void A_jump_keeps_a_launch_set_after_the_change_and_turns_into_the_jump_attack_near_the_target()
    {
        var host = TestWorld.Boot();
        // The target is 20 away, too far for the attack, so the jump goes on with the launch it
        // was given. The second case puts the target at 3.
        var p = Jumper(host, GameObj.AI_JUMP, new Vector3(20, 0, 0), new Vector3(0.05f, 0.2f, 0));
        FighterKit.Step(p, 1);
        Assert.Equal(0.05f, p.vel.X, 5);

        host = TestWorld.Boot();
        p = Jumper(host, GameObj.AI_JUMP, new Vector3(3, 0, 0), new Vector3(0.05f, 0.2f, 0.01f));
        // Raised into the air after the state was entered; the exact position is compared below to
        // show that the change of state moved nothing.
        p.Transform.Position = new Vector3(0, 2, 0);
        FighterKit.Step(p, 1);
        Assert.Equal(GameObj.AI_JUMPATTACK, p.state);
        Assert.Equal(new Vector3(0.05f, 0.2f, 0.01f), p.vel);
        Assert.Equal(new Vector3(0, 2, 0), p.Transform.Position); // no move in the step of the change
        // The attack sets its end frame and animation speed on its own first step, one after the
        // change.
        FighterKit.Step(p, 2);
        Assert.Equal(100, p.stateEndFrame);
        Assert.Equal(1f, p.getAnimator()!.Speed);
    }

    [Fact]
    public void The_jump_skill_jump_hands_over_at_its_step_30()
    {
        var host = TestWorld.Boot();
        var p = Jumper(host, GameObj.AI_JUMPX, new Vector3(30, 0, 0), new Vector3(0, 0.3f, 0));
        // Steps 1 to 29 stay in the jump and the hand-over comes on the thirtieth, so the limit is
        // checked from both sides.
        AIKit.Steps(p, 1, 29);
        Assert.Equal(GameObj.AI_JUMPX, p.state);
        FighterKit.Step(p, 30);
        Assert.Equal(GameObj.ST_JUMPX, p.state);
    }

    [Fact]
    public void A_patrol_with_no_node_anywhere_waits_for_a_target_and_then_returns_to_its_kind()
    {
        var host = TestWorld.Boot();
        var p = AIKit.Enemy(host, new Vector3(0, 1, 0));
        p.setState(GameObj.AI_PATROL);
        FighterKit.Step(p, 2);
        Assert.Equal(GameObj.AI_FINDTARGET, p.state);
        // Runs steps 3 to 32 without a target: the fighter keeps waiting with its animation
        // stopped. Step 33 is the first to see the foe.
        AIKit.Steps(p, 3, 30);
        Assert.Equal(GameObj.AI_FINDTARGET, p.state);
        Assert.Equal(0f, p.getAnimator()!.Speed);
        p.targetObj = AIKit.Foe(host, new Vector3(40, 1, 0));
        FighterKit.Step(p, 33);
        Assert.Equal(p.defaultState, p.state);
    }

    [Theory]
    [InlineData(true, new[] { "i1", "i1", "i1", "i1", "i1", "f6", "f6" })] // there, here, there, here, there: all hidden
    [InlineData(false, new[] { "f6", "f6" })]                              // a node without links: nothing to draw
    public void A_patrol_that_sees_none_of_the_nodes_it_draws_stays_at_its_node(bool linked, string[] expected)
    {
        var host = TestWorld.Boot();
        var here = AIKit.Node(host, "here", new Vector3(5, 1, 0));
        var there = AIKit.Node(host, "there", new Vector3(10, 1, 0));
        // Linked both ways, each node has a single neighbour, so every draw asks for one of 1 and
        // the choice swings between the two.
        if (linked) AIKit.Link(here, there);
        FighterKit.Ground(host);
        // The wall spans x 1.75 to 2.25, between the fighter at 0 and both nodes at 5 and 10, so
        // neither can be seen.
        FighterKit.Solid(host, "wall", new Vector3(2, 1, 0), new Vector3(0.5f, 6, 6));
        var p = AIKit.Enemy(host, new Vector3(0, 0, 0));
        p.setState(GameObj.AI_PATROL);
        p.setState(GameObj.AI_PATROL); // patrolling on: the node it had is kept
        // Set after both state changes and before the step, so the patrol starts from this node.
        p.path = here;
        var draws = AIKit.RecordDraws(p);
        FighterKit.Step(p, 2);
        // Five tries at a neighbour fail, then two draws pick a point around the node it stays at.
        // Without links the tries fall away and those two remain.
        Assert.Equal(expected, draws);
        Assert.Same(here, p.path);
        Assert.Same(here, p.prevPath);
        Assert.Equal(GameObj.AI_PATROL, p.state);
    }

    [Fact]
    public void Ten_marching_soldiers_make_one_marching_sound_every_80_steps()
    {
        // Booted with services, because the test reads the list of sounds played.
        var host = TestWorld.BootServices();
        Engine.Audio.Null!.Clear();
        var soldiers = new List<Player>();
        for (int i = 0; i < 10; i++)
        {
            var s = AIKit.Enemy(host, new Vector3(i * 2, 0.2f, 0), GameObj.ENEMYGILLIUS, "g" + i);
            s.setState(GameObj.AI_MARCH);
            soldiers.Add(s);
        }
        // All ten take the same step before the next one begins, so they compete for the sound on
        // equal step numbers.
        for (int step = 1; step <= 400; step++)
            foreach (var s in soldiers) FighterKit.Step(s, step);
        int marches = 0;
        foreach (var e in Engine.Audio.Null.Events) if (e.Clip == "marching") marches++;
        // 400 / 80 = 5 for the whole group; if each soldier kept its own count, there would be 50.
        Assert.Equal(5, marches);
    }

    [Fact]
    public void A_drop_that_starts_upward_rises_first_and_lands_just_below_the_ground_it_found()
    {
        var host = TestWorld.Boot();
        FighterKit.Ground(host);
        var p = AIKit.Enemy(host, new Vector3(0, 3, 0));
        p.setState(GameObj.AI_DROP);
        // An upward speed given after the change. The drop must let it run out and not snap to the
        // ground found at 0.2 on the first step.
        p.vel = new Vector3(0, 0.1f, 0);
        FighterKit.Step(p, 1);
        Assert.True(p.Transform.Position.Y > 3);
        Assert.Equal(0.2f, p.groundPos.Y, 4);
        int landed = 0;
        for (int step = 2; step < 200 && landed == 0; step++)
        {
            FighterKit.Step(p, step);
            if (p.state == p.defaultState) landed = step;
        }
        // landed stays 0 when the loop ends without a return to the default state, so this catches
        // a fighter that never came down.
        Assert.NotEqual(0, landed);
        Assert.True(p.Transform.Position.Y < 0.3f);
    }

    // Off the level's edge the probe reaches nothing and gives only the end of its reach: no floor to stand on.
    [Fact]
    public void A_drop_with_no_floor_below_falls_on_past_the_probes_reach_instead_of_standing_in_the_air()
    {
        var host = TestWorld.Boot();
        var p = AIKit.Enemy(host, new Vector3(0, 3, 0));
        p.setState(GameObj.AI_DROP);
        // No ground is laid in this world, so 120 steps of falling have nothing to end them.
        for (int step = 1; step <= 120; step++) FighterKit.Step(p, step);
        Assert.Equal(GameObj.AI_DROP, p.state);
        // Counted from the start at y 3: 9 down and 5 more gives -11, well beyond the point where
        // the fighter would have stopped had it taken the probe's end for a floor.
        Assert.True(p.Transform.Position.Y < 3 - 9 - 5, "at " + p.Transform.Position.Y);
    }

    [Theory]
    [InlineData(1013)]
    [InlineData(1999)]
    public void A_state_of_the_range_with_no_script_leaves_the_fighter_as_it_is(int state)
    {
        var host = TestWorld.Boot();
        var p = AIKit.Enemy(host, new Vector3(0, 5, 0));
        p.setState(state);
        // A speed of 1 would move the fighter at once if the step reached doMove; the unchanged
        // position shows that it does not.
        p.vel = new Vector3(1, 0, 0);
        FighterKit.Step(p, 1);
        FighterKit.Step(p, 2);
        Assert.Equal(new Vector3(0, 5, 0), p.Transform.Position);
        Assert.Equal(state, p.state);
        // Two steps were taken but one line is logged, so the message does not come again on each
        // step.
        Assert.Equal(1, Log.Count("no siege script yet for state " + state));
    }
}
