/*
 * Follows a floating number from Spawn through its swell, drift and fade to its return to the
 * pool, where the next Spawn picks it up again. The tests set up a camera before spawning, since
 * the number's place depends on it, and then count steps, because its whole life is timed in them.
 * The last test drives many numbers at once through an actor's damage and heals to check that
 * steady play allocates nothing.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.World;

namespace Corvath.Game.Tests.World;

public class FloatingTextTests
{
    [Fact]
    public void A_number_swells_once_rises_drifts_fades_from_its_31st_step_and_goes_on_its_121st()
    {
        var host = HitKit.Boot();
        var cam = HitKit.Camera(host);
        var at = new Vector3(0, 1, 0);
        var ft = FloatingText.Spawn(at, Quaternion.Identity)!;
        ft.setText("12");

        // Pushed 5 units straight away from the camera, so it shows where it was made.
        var away = Vector3.Normalize(at - cam.Transform.Position);
        var start = ft.Transform.Position;
        Assert.Equal(at + away * 5f, start);

        var scales = new List<float>();
        for (int i = 1; i <= 10; i++)
        {
            host.Run(1);
            scales.Add(MathF.Round(ft.Transform.LocalScale.X, 3));
        }
        // Five steps of +0.2 reach the peak of 2, and five of -0.2 return to 1. Rounding hides the
        // float error that builds up.
        Assert.Equal(new[] { 1.2f, 1.4f, 1.6f, 1.8f, 2f, 1.8f, 1.6f, 1.4f, 1.2f, 1f }, scales);
        Assert.True(Vector3.Distance(start + new Vector3(0, 0.4f, -0.3f), ft.Transform.Position) < 1e-4f);

        // Brings the total to 30 steps, the last at full opacity. Ten more take off 0.25, or 0.025
        // a step, so the fade reaches 0 at step 70 and must stay there, not go negative, until
        // step 120.
        host.Run(20);
        Assert.Equal(1f, ft.opacity);
        host.Run(10);
        Assert.Equal(0.75f, ft.opacity, 4);
        Assert.Equal(0.75f, ft.label!.Color.A, 4);
        host.Run(80);
        Assert.Equal(120, ft.stateFrame);
        Assert.True(ft.isShowing);
        Assert.Equal(0f, ft.opacity);

        host.Run(1);
        Assert.False(ft.isShowing);
        Assert.False(ft.Object.ActiveSelf);
        // The next number is the same one, fresh.
        var next = FloatingText.Spawn(at, Quaternion.Identity)!;
        Assert.Same(ft, next);
        // The previous life ended at step 120 with opacity 0, so Spawn has to reset these.
        Assert.Equal((0, 1f, 1f), (next.stateFrame, next.opacity, next.Transform.LocalScale.X));
    }

    [Fact]
    public void Undrawn_a_number_stays_where_it_was_made_and_still_fades_and_goes_on_its_121st_step()
    {
        var host = HitKit.Boot();
        HitKit.Camera(host);
        // Drawn is static, so the finally block restores it even when an assertion fails;
        // otherwise later tests would run undrawn.
        Engine.Camera.Drawn = false;
        try
        {
            var ft = FloatingText.Spawn(new Vector3(0, 1, 0), Quaternion.Identity)!;
            var start = ft.Transform.Position;
            host.Run(40);
            Assert.Equal((start, 1f), (ft.Transform.Position, ft.Transform.LocalScale.X));
            // Same value as when drawn: only movement and scaling are skipped, so the number still
            // reaches the pool on time.
            Assert.Equal(0.75f, ft.opacity, 4);
            host.Run(80);
            Assert.True(ft.isShowing);
            host.Run(1);
            Assert.False(ft.isShowing);
            Assert.Same(ft, FloatingText.Spawn(Vector3.Zero, Quaternion.Identity));
        }
        finally { Engine.Camera.Drawn = true; }
    }

    [Fact]
    public void A_critical_numbers_swell_adds_to_its_size_and_its_outline_reads_on_any_ground()
    {
        var host = HitKit.Boot();
        HitKit.Camera(host);
        var ft = FloatingText.Spawn(Vector3.Zero, Quaternion.Identity)!;
        ft.scaleLabel(2.4f);
        host.Run(5);
        // Step 5 is the peak of the swell, which adds 1: 2.4 + 1 = 3.4. Multiplying would give
        // 4.8.
        Assert.Equal(3.4f, ft.Transform.LocalScale.X, 3);
        Assert.True(ft.label!.Outline.A > 0.5f);
        Assert.True(ft.label.Outline.R < 0.1f);
    }

    // Deals a blow every fourth step, with criticals, blocks and heals among them.
    sealed class Blows : Component, IFixedStep
    {
        public GameObj? victim;
        int n;

        public void FixedStep()
        {
            // The counter advances even without a victim, as the increment comes first. Step 60
            // gives i = 15, which sets the first flag and heals; step 84 gives i = 21, which sets
            // the second and heals.
            if (++n % 4 != 0 || victim == null) return;
            int i = n / 4;
            victim.deductHP(7.5f, i % 5 == 0, i % 7 == 0);
            if (i % 3 == 0) victim.addHP(12);
        }
    }

    [Fact]
    public void Steady_fighting_with_damage_and_heal_numbers_allocates_nothing()
    {
        var host = HitKit.Boot();
        HitKit.Camera(host);
        // 800 steps deal 200 blows of 7.5, about 1500 before criticals, so the victim cannot die
        // midway.
        var v = HitKit.Victim<Player>(host, hp: 1_000_000);
        v.Enabled = false;
        host.Scene.CreateObject("blows").AddComponent<Blows>().victim = v;
        // Warm-up: 400 steps are over three lifetimes of a number, so the pool has filled before
        // the probe is reset.
        host.Run(400);
        host.Loop.ResetAllocationProbe();
        host.Run(400);
        TestWorld.AssertStepsAllocateNothing(host);
    }
}
