/*
 * Pins down the step counts and movement of boss hazards: a walking shell, a hand spawner, a
 * shrinking flame and a poison trail. Each test boots a weapon world, lays ground where the hazard
 * walks on or drops onto it, spawns the template and steps the host. Progress is read from the
 * hazard's own transform, spawnID and hasEnded.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Items;

namespace Corvath.Game.Tests.Items;

public class HazardTests
{
    [Theory]
    [InlineData(2.5f, false)]   // a step down of 2.5: it walks down onto it
    [InlineData(4f, true)]      // a drop of 4: it turns before it
    public void A_shell_climbs_down_a_small_step_and_turns_before_a_deep_drop(float drop, bool turns)
    {
        var host = WeaponKit.Boot();
        // Centre -10 and width 30 put the edge at x = 5, with the top at height 0; the lower block
        // starts at that edge with its top at -drop.
        FighterKit.Solid(host, "high", new Vector3(-10, -0.5f, 0), new Vector3(30, 1, 10));
        FighterKit.Solid(host, "low", new Vector3(15, -0.5f - drop, 0), new Vector3(20, 1, 10));
        var shell = WeaponKit.Spawn(host, "bossMakulonTurtle", new Vector3(0, 0, 0));
        host.Run(60);
        if (turns)
        {
            // The sign of the x scale is the walking direction, so a negative one means the shell
            // has turned.
            Assert.True(shell.Transform.LocalScale.X < 0);
            Assert.True(shell.Transform.Position.X < 5);
        }
        else
        {
            Assert.True(shell.Transform.LocalScale.X > 0);
            Assert.Equal(-drop, shell.Transform.Position.Y, 3);
        }
    }

    [Fact]
    public void A_shell_of_scale_minus_1_5_walks_0_15_a_step_to_the_left()
    {
        var host = WeaponKit.Boot();
        FighterKit.Ground(host);
        var shell = WeaponKit.Spawn(host, "bossMakulonTurtle", Vector3.Zero);
        shell.Transform.LocalScale = new Vector3(-1.5f, 1.5f, 1.5f);
        host.Run(10);
        // The scale's size sets the speed and its sign the direction: 10 steps of 0.15 to the left
        // make -1.5.
        Assert.Equal(-1.5f, shell.Transform.Position.X, 3);
    }

    [Fact]
    public void A_hand_spawner_calls_hands_on_steps_1_51_101_151_and_201_and_goes_at_the_end_of_201()
    {
        var host = WeaponKit.Boot();
        var spawner = WeaponKit.Spawn(host, "bossRinsHandSpawner", Vector3.Zero);
        var calls = new List<int>();
        int hands = 0;
        int end = 0;
        // Stops at the step in which the spawner ends. If it outlived step 210, end would stay 0
        // and the last check would fail.
        for (int step = 1; step <= 210 && end == 0; step++)
        {
            host.Run(1);
            int n = spawner.spawnID;
            if (n > hands) calls.Add(step);
            hands = n;
            if (spawner.hasEnded) end = step;
        }
        Assert.Equal(new[] { 1, 51, 101, 151, 201 }, calls);
        Assert.Equal(201, end);
    }

    [Fact]
    public void A_shrinking_flame_of_scale_1_goes_out_at_its_53rd_shrink_on_step_521_and_at_once_after_a_hit()
    {
        var host = WeaponKit.Boot();
        var flame = WeaponKit.Spawn(host, "bossInfernusFlame2", Vector3.Zero);
        // The first shrink falls on step 1 and the others follow ten steps apart, so the 53rd
        // comes at 1 + 52 * 10 = 521.
        Assert.Equal(521, WeaponKit.StepsToEnd(host, flame, 600));

        var hit = WeaponKit.Spawn(host, "bossInfernusFlame2", Vector3.Zero);
        host.Run(3);
        // Marks a hit for the coming step, which ends the flame long before it has shrunk away.
        hit.attackFrame = Common.frameCount + 1;
        host.Run(1);
        Assert.True(hit.hasEnded);
    }

    [Fact]
    public void A_poison_trail_drops_a_puddle_every_tenth_step_once_it_moved_from_the_last()
    {
        var host = WeaponKit.Boot();
        FighterKit.Ground(host);
        var trail = WeaponKit.Spawn(host, "broodPoison", new Vector3(3, 0, 0));
        host.Run(1);
        Assert.Equal(new Vector3(3, 0, 0), trail.spawnPos);
        // Any ten steps in a row contain one tenth step, so exactly one drop is due. The first
        // puddle needs no movement.
        host.Run(10);
        Assert.Equal(1, trail.spawnID);
        // Moved by hand, since a trail still standing at its last puddle would not drop another.
        trail.Transform.Position = new Vector3(4, 0, 0);
        host.Run(10);
        Assert.Equal(2, trail.spawnID);
        Assert.Equal(2, WeaponKit.CountOnStage("bossBroodPuddle"));
    }
}
