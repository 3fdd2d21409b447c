/*
 * Checks Obsidian's delayed entrance and teleport, and the walking speed, laugh, title and leap of
 * Obsidian and Envoy. The entrance depends on other bosses found under fixed names and on being
 * the host, so those tests set up the scene and the online role before any step is run. The
 * teleport and leap tests lay out ground and foe by hand, because where a boss may go depends on
 * what it can stand on. Where chance picks the move, a test repeats the same situation until the
 * move comes or checks only the range of the result.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Game.Tests.Online;
using static Corvath.Actors.GameObj;
using static Corvath.Game.Tests.Actions.Bosses.BossKit;

namespace Corvath.Game.Tests.Actions.Bosses;

public class ObsidianEnvoyTests
{
    /// <summary>
    /// The rows share one count: 252 steps from the moment nothing is left to wait for. With the
    /// last boss gone before the step at index 50 that gives 302, and at index 120 it gives 372. A
    /// value of -1 never matches the step counter, so that boss never falls.
    /// </summary>
    [Theory]
    [InlineData(false, -1, -1, 252)]  // nobody to wait for: the count starts at once
    [InlineData(true, 50, -1, 302)]   // Balor alone: 250 steps after he is beaten
    [InlineData(true, 50, 120, 372)]  // both: 250 steps after the second is gone
    public void Obsidian_comes_out_250_steps_after_both_linked_bosses_are_beaten(bool linked, int balorFalls, int knightFalls, int leaves)
    {
        var host = Boot(stage: 10);
        Player? balor = null, knight = null;
        if (linked)
        {
            // The linked bosses get the names from ObsidianEnvoyStates, while the enemy made below
            // has no such name and does not hold up the entrance.
            balor = Boss("bossBalor", new Vector3(-6, 0, 0), ObsidianEnvoyStates.BalorName);
            if (knightFalls > 0) knight = Boss("bossHeadless", new Vector3(6, 0, 0), ObsidianEnvoyStates.HeadlessName);
        }
        var other = Boss("enemyBruce", new Vector3(0, 0, -3));
        var obsidian = Boss("bossObsidian", new Vector3(0, 0, 3));
        Assert.Equal(ObsidianEnvoyStates.ObsidianIntro, obsidian.state);
        int steps = 0;
        for (; steps < 1000 && obsidian.state == ObsidianEnvoyStates.ObsidianIntro; steps++)
        {
            if (steps == balorFalls) balor!.hp = 0;
            // The knight is destroyed outright while Balor only drops to 0 hit points, so both
            // ways of being gone have to count as beaten.
            if (steps == knightFalls) host.Scene.DestroyImmediate(knight!.Object);
            Step(obsidian);
            // Obsidian must be out of reach during the whole intro. The step that leaves it is
            // exempt, since the state has already changed by then.
            Assert.True(obsidian.state != ObsidianEnvoyStates.ObsidianIntro || obsidian.invFrame > Common.frameCount);
        }
        Assert.Equal(leaves, steps);
        Assert.Equal(ST_SPECIAL0 + 6, obsidian.state);
        Assert.Contains(ST_SPECIAL0 + 6, Sent(obsidian));
        Assert.True(other.hp <= 0, "the others die when the count starts");
    }

    [Fact]
    public void On_a_peer_that_is_not_the_host_Obsidian_waits_for_the_hosts_word()
    {
        Boot(stage: 10);
        // This peer is actor 2 and the master is actor 1. With no linked boss present a host would
        // leave the intro after 252 steps, so staying for 1000 shows that the role alone holds it
        // back.
        var link = Outbox.Open(actor: 2);
        link.MasterActor = 1;
        Corvath.Online.RoomMenu.isMasterClient = false;
        var obsidian = Boss("bossObsidian");
        Steps(obsidian, 1000);
        Assert.Equal(ObsidianEnvoyStates.ObsidianIntro, obsidian.state);
    }

    [Fact]
    public void Obsidians_teleport_lands_near_its_target_at_step_15_on_ground_it_can_see_and_at_step_20_goes_back_or_again()
    {
        var host = Boot();
        var foe = Foe(host, new Vector3(-2, 0, 0));
        var obsidian = Boss("bossObsidian", new Vector3(10, 0, 0));
        Enter(obsidian, ObsidianEnvoyStates.Teleport, foe);
        // The default state is the one a finished teleport returns to, and without this line it
        // would not be the fighting state checked at the end.
        obsidian.defaultState = BOSSOBSIDIAN;
        Steps(obsidian, 14);
        Assert.Equal(10f, obsidian.Transform.Position.X, 3);
        Step(obsidian);
        var at = obsidian.Transform.Position;
        // Within 10 of the target in x and z, and within 15 of where it stood.
        Assert.InRange(at.X, -12f, 8f);
        Assert.True(Vector3.Distance(at, new Vector3(10, 0, 0)) <= 15.3f);
        Assert.Equal(foe.groundPos.Y, at.Y, 3);
        Steps(obsidian, 5);
        // A repeated teleport has the same state number as the first, so only a stateFrame back at
        // 0 tells it from one that has not ended.
        Assert.True(obsidian.state == BOSSOBSIDIAN || (obsidian.state == ObsidianEnvoyStates.Teleport && obsidian.stateFrame == 0));
    }

    [Fact]
    public void A_teleport_with_nowhere_to_land_in_50_tries_leaves_Obsidian_where_it_stands()
    {
        var host = Boot();
        // The wide floor has to go, or the tries would find ground around the foe.
        host.Scene.DestroyImmediate(FighterWorld.Root.Find("ground")!);
        FighterKit.Solid(host, "island", new Vector3(12, -0.5f, 0), new Vector3(1, 1, 1));
        // Tries reach 10 to either side of the foe at x -12, that is from -22 to -2. They can hit
        // this island but never the one under Obsidian.
        FighterKit.Solid(host, "far island", new Vector3(-12, -0.5f, 0), new Vector3(1, 1, 1));
        var foe = Foe(host, new Vector3(-12, 0, 0));
        var obsidian = Boss("bossObsidian", new Vector3(12, 0, 0));
        // The ground the tries land on lies 5 below Obsidian's feet.
        obsidian.Transform.Position += new Vector3(0, 5, 0);
        Enter(obsidian, ObsidianEnvoyStates.Teleport, foe);
        var draws = AIKit.RecordDraws(obsidian);
        var before = obsidian.Transform.Position;
        Steps(obsidian, 15);
        Assert.Equal(before, obsidian.Transform.Position);
        // 50 tries with two draws each, one for x and one for z, make 100. A range of 20 is the 10
        // to either side of the target.
        Assert.Equal(100, draws.Count(d => d == "f20"));
    }

    [Theory]
    [InlineData("bossObsidian", BOSSOBSIDIAN, 1.8f)]
    [InlineData("bossEnvoy", BOSSENVOY, 1f)]
    public void Obsidian_walks_at_speed_1_8_and_Envoy_at_1_and_both_laugh_at_a_local_player_lying_down_once_a_period(string template, int kind, float animSpeed)
    {
        var host = Boot();
        var foe = Foe(host, new Vector3(-14, 0, 0));
        var boss = Boss(template);
        Enter(boss, kind, foe);
        // Set after Enter and before the first step, so the walk is not cut short by an attack.
        foe.invFrame = 100000; // no decisions
        Steps(boss, 3);
        Assert.Equal(animSpeed, boss.getAnimator()!.Speed);

        foe.isPlrLocal = true;
        // The laugh needs both a foe that is down and one that is a local player, hence the two
        // lines.
        foe.state = ST_FALL;
        Enter(boss, kind);
        Step(boss);
        Assert.Equal(ST_LAUGH, boss.state);
        Assert.Contains(ST_LAUGH, Sent(boss));
        // The laugh sets the period in its first step; meanwhile nobody laughs again.
        Step(boss);
        Enter(boss, kind);
        Steps(boss, 20);
        // The boss is put back into its fighting state with the foe still down, so only the
        // running period keeps a second laugh out of the list.
        Assert.Single(Sent(boss), s => s == ST_LAUGH);
    }

    /// <summary>
    /// One ordinary stage number and the default test stage, to show that the title does not hang
    /// on a particular stage.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(97)]
    public void Envoy_shows_as_the_agent_of_death_on_every_stage(int stage)
    {
        var host = Boot(stage);
        var foe = Foe(host, new Vector3(-14, 0, 0));
        var envoy = Boss("bossEnvoy");
        Enter(envoy, BOSSENVOY, foe);
        Step(envoy);
        Assert.Contains(envoy, bossList);
        Assert.Equal(ObsidianEnvoyStates.EnvoyTitle, bossName);
    }

    [Fact]
    public void Envoy_leaps_up_to_a_target_on_higher_ground_ahead()
    {
        var host = Boot();
        // The ledge spans x 4 to 10 and its top is at y 3, so the foe at x 6 stands on it, ahead
        // of and above Envoy.
        FighterKit.Solid(host, "ledge", new Vector3(7, 1.5f, 0), new Vector3(6, 3, 4));
        var foe = Foe(host, new Vector3(6, 3f, 0));
        var envoy = Boss("bossEnvoy");
        Enter(envoy, BOSSENVOY, foe);
        envoy.targetPos = envoy.Transform.Position;
        int[] leaps = { ST_UPPER, AI_JUMP };
        // The leap is one of several moves, so the situation is repeated for up to 400 steps. The
        // loop stops on the step that picks a leap, before a later step can change its speed.
        for (int i = 0; i < 400 && Array.IndexOf(leaps, envoy.state) < 0; i++)
        {
            if (envoy.state != BOSSENVOY) Enter(envoy, BOSSENVOY);
            // Position and facing are restored each round, because an earlier step may have moved
            // or turned Envoy away from the ledge.
            envoy.Transform.Position = new Vector3(0, 0.2f, 0);
            envoy.Transform.LocalScale = new Vector3(1, 1.1f, 1);
            Step(envoy);
        }
        Assert.Contains(envoy.state, leaps);
        Assert.Equal(new Vector3(0.15f, 0.37f, 0), envoy.vel);
        Assert.Contains(envoy.state, Sent(envoy));
    }
}
