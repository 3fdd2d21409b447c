/*
 * Runs the carryable props, such as crate, ball, spikes, boulder and bowl, through setup, search,
 * flight and breaking. Place spawns a template and steps the world once so that its setup is done;
 * a test then sets a state and velocity directly, or calls the trigger by hand, and counts host
 * steps until the state changes. The props share the static wepCarry.list, whose order follows the
 * order of the Place calls, so that order matters to the tests that compare the list or search it.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Items;

namespace Corvath.Game.Tests.Items;

// The props' own side, from the shipped templates on the test ground with the whole world stepping.
public class CarryPropTests
{
    /// <summary>
    /// Needs a booted FighterWorld, as the prop is hung under its root. The single step lets the
    /// setup run, which fills in the id, hp and damage the tests read.
    /// </summary>
    static wepCarry Place(HeadlessHost host, string template, Vector3 at)
    {
        var o = Templates.Spawn(template, at, Quaternion.Identity, FighterWorld.Root);
        Assert.NotNull(o);
        host.Run(1);
        var w = o!.GetComponent<wepCarry>()!;
        Assert.True(w.isSetUpDone);
        return w;
    }

    [Fact]
    public void A_prop_takes_its_kind_and_its_id_from_where_it_stands()
    {
        var host = FighterWorld.Boot();
        var crate = Place(host, "wepCrate", new Vector3(12.34f, 0, -5.67f));
        // The id joins x with one decimal and z cut to a whole number towards zero: 12.34 gives
        // 12.3, and -5.67 gives -5 rather than -6.
        Assert.Equal("w12.3_-5", crate.objectID);
        Assert.Same(crate, GameObj.getObject("w12.3_-5"));
        Assert.Equal((100f, 20f, GameObj.ST_CHUCK, GameObj.ST_VICTIMFLY), (crate.hp, crate.damage, crate.chuckState, crate.chuckedState));
        var ball = Place(host, "wepBall", new Vector3(3, 0, 0));
        Assert.Equal((9999f, 25f, GameObj.ST_BOULDERFLY, GameObj.ST_BOULDERDROP), (ball.hp, ball.damage, ball.chuckedState, ball.state));
        Assert.Equal("boulderMetal", ball.hitSound);
        Assert.True(ball.isBound);
        var trap = Place(host, "wepSpikes", new Vector3(6, 0, 0));
        // A trap is put down instead of thrown, hence ST_PUT as its chuck state, and it is armed
        // as soon as it is set up.
        Assert.Equal((GameObj.ST_PUT, GameObj.WEPSPIKES, 40f), (trap.chuckState, trap.state, trap.damage));
        Assert.Equal(new[] { crate, ball, trap }, wepCarry.list);
    }

    /// <summary>
    /// Each of the three props is left out for its own reason: the crate at distance 2 equals the
    /// reach, the nearer one at 1 is held, and the trap at 0.5 is a trap. Raising the reach to 2.01
    /// lets just the first in.
    /// </summary>
    [Fact]
    public void The_search_skips_traps_held_props_and_props_exactly_at_its_reach()
    {
        var host = FighterWorld.Boot();
        var at2 = Place(host, "wepCrate", new Vector3(2, 0, 0));
        var held = Place(host, "wepCrate", new Vector3(-1, 0, 0));
        Place(host, "wepSpikes", new Vector3(0, 0, 0.5f));
        // Being held means having a grabber, whoever it is, so the crate itself serves as one.
        held.objGrabber = held;
        Assert.Null(wepCarry.getClosest(Vector3.Zero, 2));
        Assert.Same(at2, wepCarry.getClosest(Vector3.Zero, 2.01f));
        // Two at the same distance: the earlier one.
        var twin = Place(host, "wepCrate", new Vector3(-2, 0, 0));
        Assert.Same(at2, wepCarry.getClosest(Vector3.Zero));
        Assert.NotNull(twin);
    }

    // The world runs until the flying crate lies still again (or breaks); the steps it took.
    static int Settle(HeadlessHost host, wepCarry crate)
    {
        int n = 0;
        // The cap of 600 turns a crate that never settles into a failed check instead of an
        // endless loop.
        while (!crate.IsDestroyed && crate.state == GameObj.ST_VICTIMFLY && n < 600) { host.Run(1); n++; }
        return n;
    }

    /// <summary>
    /// Starts a flight without a thrower: state, speed and attacking team are given here directly.
    /// </summary>
    static void Launch(wepCarry crate)
    {
        crate.setState(GameObj.ST_VICTIMFLY);
        crate.vel = new Vector3(0.2f, 0.12f, 0);
        crate.attackTeamID = 1;
    }

    [Fact]
    public void A_crate_tumbles_settles_upright_and_breaks_when_its_tenth_flight_settles()
    {
        var host = FighterWorld.Boot();
        var crate = Place(host, "wepCrate", new Vector3(0, 0, 0));
        var hit = crate.Object.Find("hitBox")!;
        Launch(crate);
        host.Run(2);
        Assert.NotNull(crate.GetComponent<Rigidbody>());
        Assert.True(hit.ActiveSelf);
        Assert.True(crate.box!.Enabled);
        // Half of the 20 it has at rest.
        Assert.Equal(10f, crate.damage);
        Assert.True(crate.Transform.Position.X > 0.2f);

        // Adds the two steps already run since the launch, so that the flight is measured from its
        // start.
        int first = 2 + Settle(host, crate);
        Assert.InRange(first, wepCarry.CrateSettleFrom, 400);
        Assert.Equal(0, crate.state);
        Assert.Null(crate.GetComponent<Rigidbody>());
        Assert.False(hit.ActiveSelf);
        Assert.False(crate.box!.Enabled);
        Assert.Equal(Quaternion.Identity, crate.Transform.Rotation);
        Assert.Equal(0f, crate.Transform.Position.Y, 2);
        // Each settled flight costs 10 of the 100 hp.
        Assert.Equal(90f, crate.hp);

        // Flights 2 to 9 bring the total to nine, which leaves 100 - 9 * 10 = 10 hp, so the crate
        // is still whole; the tenth takes the rest.
        for (int i = 2; i <= 9; i++)
        {
            Launch(crate);
            Settle(host, crate);
        }
        Assert.False(crate.IsDestroyed);
        Assert.Equal(10f, crate.hp);
        Launch(crate);
        Settle(host, crate);
        // Settle stops as soon as the flight state ends, so one further step is run before the
        // crate is expected to be gone.
        host.Run(1);
        Assert.True(crate.Object.IsDestroyed);
        Assert.DoesNotContain(crate, wepCarry.list);
    }

    [Fact]
    public void A_spike_trap_fires_ten_times_for_enemies_only_and_is_gone_after_the_tenth()
    {
        var host = FighterWorld.Boot();
        var trap = Place(host, "wepSpikes", new Vector3(0, 0, 0));
        // Both fighters stand far from the trap, so the trigger calls made by hand are what sets
        // it off.
        var friend = FighterWorld.Place("allyGuard", new Vector3(30, 0, 0));
        var foe = FighterWorld.Place("enemyBruce", new Vector3(40, 0, 0));
        host.Run(1);

        trap.OnTriggerEnter(friend.Object.Find("hurtBox")!.GetComponent<Collider>()!);
        Assert.Equal(GameObj.WEPSPIKES, trap.state);
        for (int firing = 1; firing <= 10; firing++)
        {
            trap.OnTriggerEnter(foe.Object.Find("hurtBox")!.GetComponent<Collider>()!);
            Assert.Equal(GameObj.WEPSPIKESOUT, trap.state);
            host.Run(1);
            Assert.Equal(1, trap.attackTeamID);
            Assert.Equal("activate", trap.getAnimator()!.CurrentClipName);
            // Together with the step before, 49 steps have passed and the spikes are still out;
            // the 50th draws them in.
            host.Run(48);
            Assert.Equal(GameObj.WEPSPIKESOUT, trap.state);
            host.Run(1);
            // After the tenth firing the trap is on its way out, so its state is no longer
            // checked, just its removal one step later.
            if (firing < 10) Assert.Equal(GameObj.WEPSPIKES, trap.state);
        }
        host.Run(1);
        Assert.True(trap.Object.IsDestroyed);
    }

    [Fact]
    public void A_boulder_against_a_near_wall_turns_back_the_same_step_and_rolls_to_rest()
    {
        var host = FighterWorld.Boot();
        var boulder = Place(host, "wepBoulder", new Vector3(0, 0.1f, 0));
        // The wall's face 0.8 beyond where the first step takes the boulder.
        var wall = host.Scene.CreateObject("wall", FighterWorld.Root);
        // The box is 1 wide, so half of that is added to put its centre at 1.55 and its near face
        // at 1.05, which is 0.8 from the boulder at 0.25.
        wall.Transform.Position = new Vector3(0.25f + 0.8f + 0.5f, 2, 0);
        wall.AddComponent<BoxCollider>().Size = new Vector3(1, 4, 4);
        host.Run(1);
        boulder.setState(GameObj.ST_BOULDERFLY);
        boulder.vel = new Vector3(0.25f, 0.2f, 0);
        host.Run(1);
        // The x speed is turned round at full size, with no loss at the wall.
        Assert.Equal(-0.25f, boulder.vel.X, 4);
        int n = 0;
        while (boulder.state == GameObj.ST_BOULDERFLY && n < 600) { host.Run(1); n++; }
        Assert.Equal(GameObj.ST_BOULDERDROP, boulder.state);
        // Rules out a boulder that stops dead at the wall instead of rolling on.
        Assert.True(n > 30);
        Assert.False(boulder.Object.Find("hitBox")!.ActiveSelf);
    }

    [Fact]
    public void A_bowl_rests_again_only_after_its_second_landing()
    {
        var host = FighterWorld.Boot();
        var bowl = Place(host, "wepBowl", new Vector3(0, 0.1f, 0));
        bowl.setState(GameObj.ST_BOWLFLY);
        bowl.vel = new Vector3(0.05f, 0.3f, 0);
        int n = 0;
        var landings = new List<int>();
        while (bowl.state == GameObj.ST_BOWLFLY && n < 600)
        {
            // phaseID changes at a landing, so comparing it around each step yields the step
            // numbers of the landings.
            int before = bowl.phaseID;
            host.Run(1);
            n++;
            if (bowl.phaseID != before) landings.Add(n);
        }
        Assert.Equal(GameObj.ST_BOULDERDROP, bowl.state);
        Assert.True(landings.Count >= 2, "landed " + landings.Count + " times");
        // The last landing must come late, so two quick changes right after the throw would not
        // pass.
        Assert.True(landings[^1] > 30);
    }
}
