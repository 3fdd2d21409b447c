using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.World;
using static Corvath.Actors.GameObj;

namespace Corvath.Game.Tests.Actions.Enemies;

public class EggStartTests
{
    static (HeadlessHost host, Player egg, Player foe) Egg(Vector3 at, Vector3 foeAt) => KindKit.RealPair("enemyEgg", at, foeAt);

    [Fact]
    public void An_egg_placed_as_a_stage_places_it_hatches_out_of_its_entrance_and_takes_blows()
    {
        var host = FighterWorld.Boot(stage: 1);
        HitKit.Camera(host);
        var foe = FrameKit.LocalPlayer(host, new Vector3(-2, 0.2f, 0));
        Player.plrLocal[0] = foe;
        var egg = FighterWorld.Place("enemyEgg", new Vector3(2, 0.2f, 0));
        var (entered, left) = Generic.IntroStateTests.ThroughTheEntrance(host, egg);
        Assert.Equal(0, entered);
        Assert.True(left > 0, "the egg never left its entrance");
        Assert.Equal(ENEMYEGG, egg.state);

        for (int i = 0; i < 40 && egg.invFrame >= Common.frameCount; i++) host.Run(1);
        var blow = HitKit.Attacker(host, 10, local: true);
        blow.Transform.Position = egg.Transform.Position - Vector3.UnitX;
        float hp = egg.hp;
        egg.evadePercent = 0; // its dodge is a draw; this blow is to land
        egg.onHurt(blow, egg.Transform.Position);
        Assert.True(egg.hp < hp, "the blow took nothing");
    }

    [Theory]
    // the target's pursuers, the target down: the draws of the egg's re-plan on its own cursor
    [InlineData(0, false, new[] { "i6", "f2", "f3", "i100" })]
    [InlineData(3, false, new[] { "i6", "f2", "f3" })]   // no place left on the target: no pursuer roll
    [InlineData(0, true, new[] { "i6", "f2", "f3" })]    // nor on a target lying down
    public void A_replan_draws_the_delay_then_the_ring_point_then_the_pursuer(int pursuers, bool down, string[] expected)
    {
        var (_, egg, foe) = Egg(new Vector3(-9, 0.2f, 0), new Vector3(-3, 0.2f, 0));
        if (down) foe.state = ST_FALL;
        // The ring of 4 to 7 round a target 6 away lies on open ground: no retry.
        Assert.Equal(expected, KindKit.ReplanDraws(egg, foe, pursuers));
        Assert.InRange(egg.attackDelay, 9, 14);
        Assert.Equal(30, egg.evadePercent);
        Assert.Equal(10, egg.invFrameHurt);
    }

    [Fact]
    public void A_pursuer_walks_at_three_times_its_pace_the_others_at_twice()
    {
        var (_, egg, foe) = Egg(new Vector3(-6, 0.2f, 0), new Vector3(-3, 0.2f, 0));
        // Within 4 it always pursues: it makes for a point 3 beside the target.
        FighterKit.Step(egg, KindKit.Now);
        Assert.Equal(1, foe.persueCount);
        Assert.Equal(3 * egg.defaultWalkSpeed, egg.walkSpeed, 4);
        Assert.InRange(egg.targetPos.X, -6.01f, 0.01f);

        foe.persueCount = foe.maxPersue;
        egg.Transform.Position = new Vector3(-10, 0.2f, 0);
        egg.setState(ENEMYEGG);
        FighterKit.Step(egg, KindKit.Now + 100);
        Assert.Equal(foe.maxPersue, foe.persueCount);
        Assert.Equal(2 * egg.defaultWalkSpeed, egg.walkSpeed, 4);
    }

    [Fact]
    public void Walking_at_a_pit_below_its_area_it_stops_at_the_edge_but_a_lower_floor_inside_the_area_makes_it_drop()
    {
        var (_, egg, foe) = Egg(new Vector3(KindKit.PitFrom - 1, 0.2f, 0), new Vector3(9, 0.2f, 0));
        foe.invFrame = int.MaxValue;
        for (int i = 0; i < 200; i++)
        {
            egg.targetPos = new Vector3(9, 0.2f, 0);
            FighterKit.Step(egg, KindKit.Now + i);
            Assert.Equal(ENEMYEGG, egg.state);
            Assert.True(egg.Transform.Position.Y > -0.5f, "in the pit at " + egg.Transform.Position);
        }
        Assert.InRange(egg.Transform.Position.X, KindKit.PitFrom - 1, KindKit.PitFrom + 0.6f);

        egg.Transform.Position = egg.groundPos = egg.prevPos = new Vector3(KindKit.LowFloorFrom - 0.5f, 0.2f, 0);
        egg.setState(ENEMYEGG);
        int steps = 0;
        for (; steps < 100 && egg.state == ENEMYEGG; steps++)
        {
            egg.targetPos = new Vector3(18, 0.2f, 0);
            FighterKit.Step(egg, KindKit.Now + 300 + steps);
        }
        Assert.Equal(AI_DROP, egg.state);
    }

    [Theory]
    // x, facing left, the target's offset (lx, ly, lz), turned away, got up this very step, aggression: the move and how often (%)
    [InlineData(-6f, false, 3f, 0f, 0f, false, true, 4f, ST_SPECIAL0 + 2, 100)]  // in the very step it got up
    [InlineData(-6f, false, 3f, 0f, 0f, false, false, 4f, ST_ATTACK, 100)]       // at any other step the plain attack
    [InlineData(-6f, false, 3f, 0f, 0f, false, false, 0f, ENEMYEGG, 100)]        // calm, it does nothing close
    [InlineData(-6f, false, 5f, 0f, 2.2f, false, false, 1f, ST_SPECIAL0 + 2, 10)]
    [InlineData(-9f, false, 7.5f, 0f, 2.2f, false, false, 1f, AI_JUMP, 6)]
    [InlineData(-6f, false, 6f, 0f, 0f, true, false, 1f, ST_SKILLX, 10)]         // at a turned back
    [InlineData(-6f, false, 6f, 0f, 0f, false, false, 1f, ENEMYEGG, 100)]
    [InlineData(10f, false, 4f, -3.2f, 0f, false, false, 0f, AI_JUMP, 12)]       // down to the lower floor ahead
    [InlineData(-6f, false, 4f, -2.5f, 0f, false, false, 0f, ENEMYEGG, 100)]     // but not with flat ground ahead
    [InlineData(-10f, true, 4f, 2.6f, 0f, false, false, 0f, AI_JUMP, 6)]         // up onto the ledge ahead
    [InlineData(-2f, false, 8f, 0f, 0f, false, false, 0f, AI_JUMP, 20)]          // over the pit ahead
    public void The_decision_rows(float x, bool faceLeft, float lx, float ly, float lz, bool turnedAway, bool wakeNow, float agg, int expected, int percent)
    {
        var (_, egg, foe) = Egg(new Vector3(x, 0.2f, 0), new Vector3(0, 0.2f, 0));
        egg.aggressionRatio = agg;
        egg.wakeFrame = wakeNow ? KindKit.Now : KindKit.Now - 50;
        double rate = KindKit.Rate(egg, () =>
        {
            KindKit.DecideAt(egg, foe, x, new Vector3(lx, ly, lz), turnedAway, faceLeft);
            return egg.state == expected;
        });
        KindKit.AssertRate(percent, rate, "egg " + expected);
    }

    [Fact]
    public void Its_hops_fly_along_its_facing()
    {
        var (_, egg, foe) = Egg(new Vector3(-9, 0.2f, 0), new Vector3(0, 0.2f, 0));
        egg.aggressionRatio = 1;
        for (int i = 0; i < 400 && egg.state != AI_JUMP; i++)
        {
            egg.rndID = i * 7;
            KindKit.DecideAt(egg, foe, -9, new Vector3(7.5f, 0, 2.2f));
        }
        Assert.Equal(AI_JUMP, egg.state);
        Assert.Equal(new Vector3(0.14f, 0.22f, 0), egg.vel);
        Assert.True(foe.blockAttackFrame > KindKit.Now, "the hop holds others off");
        Assert.Contains(AI_JUMP, FrameKit.Sent(egg));
    }

    [Theory]
    // spawn id of the stage-22 spawner (-1: none), this peer the host: whether the Envoy comes out
    [InlineData(-1, true, false)]
    [InlineData(5, true, false)]
    [InlineData(6, true, true)]
    [InlineData(7, false, false)]
    public void The_Envoy_waits_out_of_reach_until_the_host_sees_the_sixth_wave(int waves, bool host, bool released)
    {
        var course = KindKit.Course(stage: 22);
        if (waves >= 0)
        {
            var spawner = course.Scene.CreateObject("stage22spawner", FighterWorld.Root).AddComponent<Stage22Spawner>();
            spawner.runSetUp();
            spawner.spawnID = waves;
        }
        if (!host)
        {
            var link = Corvath.Game.Tests.Online.Outbox.Open(actor: 2);
            link.MasterActor = 1;
            Corvath.Online.RoomMenu.isMasterClient = false;
        }
        var envoy = KindKit.Real("bossEnvoy", new Vector3(-5, 0.2f, 0), null, EggStartStates.EnvoyWait);
        for (int i = 0; i < 30 && envoy.state == EggStartStates.EnvoyWait; i++)
        {
            FighterKit.Step(envoy, KindKit.Now + i);
            if (envoy.state != EggStartStates.EnvoyWait) break;
            Assert.True(envoy.invFrame > KindKit.Now + i && envoy.blockNukeFrame > KindKit.Now + i, "open to harm while it waits");
        }
        Assert.Equal(released ? ST_INTRO : EggStartStates.EnvoyWait, envoy.state);
        Assert.Equal(released, FrameKit.Sent(envoy).Contains(ST_INTRO));
    }

    [Theory]
    // template, camera x (the fighter at 10): whether it comes out of its hidden start
    [InlineData("enemyWu", 2.1f, true)]
    [InlineData("enemyWu", 1.9f, false)]
    [InlineData("enemyNoodle", 5.1f, true)]
    [InlineData("enemyNoodle", 4.9f, false)]
    [InlineData("enemyBouncer", 4.9f, false)]
    [InlineData("bossSifu", 5.1f, true)]
    [InlineData("bossSifu", 4.9f, false)]
    public void The_hidden_start_lets_a_Wu_out_when_the_camera_is_within_8_and_the_others_within_5(string template, float cameraX, bool released)
    {
        KindKit.Course();
        var p = KindKit.Real(template, new Vector3(10, 0.2f, 0), null, EggStartStates.HiddenStart);
        FollowCam.camPos = new Vector3(cameraX, 3, -20);
        FighterKit.Step(p, KindKit.Now);
        Assert.Equal(released ? ST_INTRO : EggStartStates.HiddenStart, p.state);
    }
}
