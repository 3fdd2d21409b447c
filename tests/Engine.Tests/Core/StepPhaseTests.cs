/*
 * Checks the order in which a fixed step visits components and systems. Marker, System and Plain
 * add a name to a list handed to them, so after a run the list is the order itself. Things are
 * registered in another order than the expected one, so a loop that only followed registration
 * would fail. The last test adds a component in play, into room reserved beforehand, and compares
 * the thread's allocated bytes around the add.
 */
namespace Corvath.Engine.Tests.Core;

public class StepPhaseTests
{
    sealed class Marker(List<string> log, string name, StepPhase phase) : Component, IFixedStep
    {
        public StepPhase Phase => phase;
        public void FixedStep() => log.Add(name);
    }

    /// <summary>
    /// Inside this test class the name hides the System namespace, so a qualified name such as
    /// System.GC would not resolve here.
    /// </summary>
    sealed class System(List<string> log, string name, StepPhase phase) : IStepSystem
    {
        public StepPhase Phase => phase;
        public void Step(Scene scene) => log.Add(name);
    }

    [Fact]
    public void Phases_run_in_their_declared_order_components_by_registration_then_the_phase_systems()
    {
        var host = EngineWorld.Boot();
        var log = new List<string>();
        // Added before any component, while the input system is added after them; both must still
        // run behind the components of their own phase.
        host.Scene.AddSystem(new System(log, "physics system", StepPhase.Physics));
        // Registered from the last phase to the first, two per phase.
        var phases = Enum.GetValues<StepPhase>();
        for (int p = phases.Length - 1; p >= 0; p--)
            for (int k = 0; k < 2; k++)
                host.Scene.CreateObject("o").AddComponent(new Marker(log, $"{phases[p]} {k}", phases[p]));
        host.Scene.AddSystem(new System(log, "input system", StepPhase.Input));
        host.Run(1);
        var expected = new List<string>();
        foreach (var p in phases)
        {
            expected.Add($"{p} 0");
            expected.Add($"{p} 1");
            if (p == StepPhase.Input) expected.Add("input system");
            if (p == StepPhase.Physics) expected.Add("physics system");
        }
        Assert.Equal(expected, log);
    }

    [Fact]
    public void A_component_without_a_phase_runs_with_the_actors()
    {
        var host = EngineWorld.Boot();
        var log = new List<string>();
        host.Scene.CreateObject("late").AddComponent(new Marker(log, "late", StepPhase.Late));
        host.Scene.CreateObject("plain").AddComponent(new Plain(log));
        host.Scene.CreateObject("clock").AddComponent(new Marker(log, "clock", StepPhase.Clock));
        host.Run(1);
        // Registration alone would give late, plain, clock.
        Assert.Equal(new[] { "clock", "plain", "late" }, log);
    }

    sealed class Plain(List<string> log) : Component, IFixedStep
    {
        public void FixedStep() => log.Add("plain");
    }

    sealed class Counter : Component, IFixedStep
    {
        public int Steps;
        public void FixedStep() => Steps++;
    }

    [Fact]
    public void A_component_made_ahead_with_room_kept_is_added_in_play_without_allocating_and_steps_where_an_add_then_puts_it()
    {
        var host = EngineWorld.Boot();
        var scene = host.Scene;
        var log = new List<string>();
        var fighter = scene.CreateObject("fighter");
        fighter.AddComponent(new Marker(log, "fighter", StepPhase.Actors));
        // Built here so that its own allocation falls outside the measured span.
        var ahead = new Marker(log, "switch", StepPhase.Actors);
        // The fighter's component list and the scene's registration each need room, as growing
        // either during the add would allocate.
        fighter.ReserveComponents(1);
        scene.ReserveRegistration();
        // Others come after the reservation, up to a count where a plain add would grow the scene's list.
        scene.CreateObject("last").AddComponent(new Marker(log, "last", StepPhase.Actors));
        // The condition watches the component count; i only numbers the names.
        for (int i = 0; scene.AllComponents.Count < 64; i++) scene.CreateObject("other" + i).AddComponent<Counter>();
        host.Run(2);
        // The counter belongs to the current thread, so the release and the add have to run on it.
        long before = GC.GetAllocatedBytesForCurrentThread();
        // The kept room is given up just before the add that uses it, and the cost of doing so is
        // measured too.
        scene.ReleaseRegistration();
        fighter.AddComponent(ahead);
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        log.Clear();
        host.Run(2);
        // The room was reserved before "last" was added, yet "switch" steps after it: the place
        // comes from the add.
        Assert.Equal(new[] { "fighter", "last", "switch", "fighter", "last", "switch" }, log);
    }
}
