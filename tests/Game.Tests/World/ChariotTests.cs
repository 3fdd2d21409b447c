/*
 * Drives a chariot through an arena wave and checks its strength, its course, its crew and the
 * timing of its hits. Driving sets up the arena, moves the party into the pit, starts the wave and
 * returns the one chariot it brought; Rider then reaches the crew through the chariot's objLink.
 * The tests step the host and read the state of the chariot and its riders, mostly against the
 * constants of Chariot itself. The arena, the wave list and the player slots are static state, so
 * the setup must come before anything is read.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Play;
using Corvath.Play;
using Corvath.World;

namespace Corvath.Game.Tests.World;

// The arena chariot: its speed and damage by wave, its course in through the gate, its riders, its hits.
public class ChariotTests
{
    const string ChariotWave = "waves/wave102";

    // A wave that brings a chariot, created the way the controller creates it.
    static (HeadlessHost host, Chariot chariot) Driving(int wave)
    {
        var (host, _) = ArenaKit.Arena();
        ArenaKit.IntoPit(host);
        UIArena.waveNo = wave;
        // The wave's id stays at 102 while waveNo varies, so the same chariot wave comes at
        // whatever strength the test asks for.
        UIArena.syncWaveID = 102;
        UIArena.doWave();
        host.Run(1);
        // Single fails the test if the wave brings no chariot or more than one.
        var c = Chariot.list.Single();
        Assert.True(c.isSetUpDone);
        return (host, c);
    }

    /// <summary>
    /// Seat 0 is the driver and seat 1 the spearman. It works after a rider has fallen off too, as
    /// long as the link is kept, but the tests fetch their riders beforehand.
    /// </summary>
    static Player Rider(Chariot c, int i) => c.objLink![i].GetComponent<Player>()!;

    /// <summary>
    /// Speed and damage rise at different waves: from 20 to 21 only the speed grows, from 10 to 20
    /// only the damage.
    /// </summary>
    [Theory]
    [InlineData(1, 0.27f, 20f)]
    [InlineData(10, 0.29f, 30f)]
    [InlineData(20, 0.29f, 40f)]
    [InlineData(21, 0.31f, 40f)]
    public void Its_speed_and_damage_grow_with_the_wave(int wave, float speed, float damage)
    {
        var (_, c) = Driving(wave);
        Assert.Equal((speed, damage, damage), (c.walkSpeed, c.damage, c.baseDamage));
        Assert.Equal(GameObj.idChariot(c.pos, wave), c.objectID);
        Assert.Same(c, GameObj.getObject(c.objectID));
    }

    [Fact]
    public void It_drives_in_through_the_gate_and_then_circles_the_pit_s_centre()
    {
        var (host, c) = Driving(6);
        var door = Global.rootRoom!.Find(Chariot.DoorName)!.Transform.Position;
        var centre = Global.rootRoom!.Find(Chariot.CenterName)!.Transform.Position;
        // The first target lies InsideGate units beyond the door along the chariot's heading, so
        // it enters straight before it turns.
        Assert.True(Vector3.Distance(door + Chariot.InsideGate * c.Transform.Forward, c.targetPos) < 0.01f);
        // Heading toward the viewer, the animal shows its front.
        Assert.True(c.pig!.Object.GetComponent<Animator>()!.IsPlaying("walk5"));
        var first = c.targetPos;
        // A new target means the drive through the gate is done; the limit of 400 steps keeps a
        // stuck chariot from hanging the test.
        for (int i = 0; i < 400 && c.targetPos == first; i++) host.Run(1);
        Assert.NotEqual(first, c.targetPos);
        Assert.Equal(Chariot.CircleTurn, c.turnSpeed, 3);
        // The course is a ring flattened along z by Depth. Dividing the z distance by Depth turns
        // it back into a circle, whose radius can then be checked against one range.
        float r = MathF.Sqrt(MathF.Pow(c.targetPos.X - centre.X, 2) + MathF.Pow((c.targetPos.Z - centre.Z) / Chariot.Depth, 2));
        Assert.InRange(r, Chariot.MinRadius, Chariot.MinRadius + Chariot.RadiusSpread);
        // Its riders sit on it all the way.
        Assert.All(new[] { Rider(c, 0), Rider(c, 1) }, p => Assert.Same(c.Object, p.Object.Parent));
    }

    [Fact]
    public void The_spearman_covers_the_driver_and_knocking_both_off_wrecks_the_chariot()
    {
        var (host, c) = Driving(6);
        var driver = Rider(c, 0);
        var spearman = Rider(c, 1);
        // The driver's own link holds just the spearman, the partner whose presence keeps him
        // covered.
        Assert.Same(spearman.Object, driver.objLink!.Single());
        // The spearman's entrance has to be over before the two invFrame values are compared, with
        // 20 steps to spare.
        host.Run(Corvath.Actions.SpiculusStates.EntranceSteps + 20);
        // invFrame is the step until which a fighter can't be hurt: the driver's lies more than
        // 100 steps ahead, the spearman's has already passed.
        Assert.True(driver.invFrame > Common.frameCount + 100, $"driver st{driver.state} inv {driver.invFrame} now {Common.frameCount} target {driver.targetObj}");
        Assert.True(spearman.invFrame < Common.frameCount, $"spearman st{spearman.state}/{spearman.stateFrame} inv {spearman.invFrame} now {Common.frameCount}");

        // Knocked down, a rider falls off its seat and fights on foot; the chariot runs on.
        spearman.setState(spearman.fallState);
        host.Run(2);
        Assert.Same(Global.rootRoom, spearman.Object.Parent);
        Assert.False(c.IsDestroyed);
        // With its partner gone the driver's cover is no longer renewed.
        host.Run(1);
        // What is left of the cover may still run out by itself, so the test asks only that its
        // end is not pushed further on.
        int cover = driver.invFrame;
        host.Run(10);
        Assert.True(driver.invFrame <= cover);

        driver.setState(driver.fallState);
        host.Run(3);
        Assert.True(c.IsDestroyed);
        Assert.Equal(0, Chariot.getChariotCount());
        var wreck = Global.rootRoom!.Find("chariotDie");
        Assert.NotNull(wreck);
        Assert.NotNull(wreck!.GetComponent<ChariotDie>());
    }

    [Fact]
    public void It_runs_over_the_same_victim_no_sooner_than_50_steps_apart()
    {
        var (host, c) = Driving(6);
        var victim = Player.plrLocal[0]!;
        var hits = new List<int>();
        float hp = victim.hp;
        var box = c.Object.Find(Chariot.HitBoxName)!;
        for (int i = 0; i < 1500 && hits.Count < 3; i++)
        {
            // The victim stands in the chariot's way, wherever it is.
            victim.Transform.Position = c.Transform.Position + c.Transform.Forward * 2f + Vector3.UnitY * 0.2f;
            host.Run(1);
            // The hit box is switched off and on once in every HitPulse steps, off at 2 and on
            // again at 3, which lets it strike a victim it is still touching.
            int f = c.stateFrame % Chariot.HitPulse;
            if (f == 2) Assert.False(box.ActiveSelf);
            if (f == 3) Assert.True(box.ActiveSelf);
            if (victim.hp < hp) hits.Add(Common.frameCount);
            hp = victim.hp;
            if (victim.hp <= 0) break;
        }
        // Without two hits there is no gap to measure, and the loop below would pass without
        // checking anything.
        Assert.True(hits.Count >= 2, "hits at " + string.Join(", ", hits));
        for (int i = 1; i < hits.Count; i++) Assert.True(hits[i] - hits[i - 1] >= Chariot.HitPulse, "hits at " + string.Join(", ", hits));
    }
}
