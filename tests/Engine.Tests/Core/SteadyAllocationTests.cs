/*
 * Measures the bytes that fixed steps allocate, in a busy scene that must come out at zero and in
 * one that must not. Each test runs steps to warm up, resets the loop's probe, then runs the steps
 * that count. Mover works through movement, queries, input and sound, while its counters, raised
 * also by Relay from a child object, prove that contacts and events took place. Litter allocates
 * in each step to show that the measure can fail.
 */
namespace Corvath.Engine.Tests.Core;

// The fixed step of a running scene allocates nothing once everything in it has run once.
public class SteadyAllocationTests
{
    sealed class Mover : Component, IFixedStep, ITriggerHandler, IAnimationEventHandler
    {
        public int Step, Contacts, Events;
        public AudioSource? Voice;
        public AudioClip? Clip;
        /// <summary>
        /// Both buffers are made with the component and reused, so the queries are handed no new
        /// array in a step.
        /// </summary>
        readonly RaycastHit[] hits = new RaycastHit[4];
        readonly Collider[] near = new Collider[8];

        public void FixedStep()
        {
            Step++;
            // The sideways swing stays within 0.1 and 0.05 a step, while the constant -0.02
            // presses the box on to the ground, whose top is at y = 0.
            var d = new Vector3(MathF.Sin(Step * 0.05f) * 0.1f, -0.02f, MathF.Cos(Step * 0.07f) * 0.05f);
            Physics.MoveAndSlide(Object, d);
            Physics.Raycast(Transform.Position + Vector3.UnitY, -Vector3.UnitY, 5, Physics.AllLayers, out _);
            Physics.RaycastAll(Transform.Position, Vector3.UnitX, 10, Physics.AllLayers, hits);
            Physics.OverlapSphere(Transform.Position, 2, Physics.AllLayers, near);
            Physics.CheckSphere(Transform.Position, 0.5f);
            // Input raises Step a second time, so Step can run ahead of the number of fixed steps,
            // and the sound check below reads the raised value.
            if (Input.GetKeyDown(Key.N) || Input.GetKey(Key.M) || Input.GetPadButtonDown(0, PadButton.FaceDown)) Step++;
            if (Step % 25 == 0) Voice!.PlayOneShot(Clip);
        }

        public void OnTriggerEnter(Collider other) => Contacts++;
        public void OnTriggerStay(Collider other) => Contacts++;
        public void OnTriggerExit(Collider other) => Contacts++;
        public void OnAnimationEvent(string name, in AnimEventArg arg) => Events++;
        public void OnClipEnd(string clip) { }
        public void OnClipCycle(string clip) { }
    }

    [Fact]
    public void Steps_with_moves_queries_contacts_animation_events_input_and_sounds_allocate_nothing()
    {
        var host = EngineWorld.Boot();
        var scene = host.Scene;
        var ground = scene.CreateObject("ground");
        ground.Transform.Position = new Vector3(0, -0.5f, 0);
        ground.AddComponent<BoxCollider>().Size = new Vector3(40, 1, 10);
        var sprites = new[] { new Sprite("a", 2, 2), new Sprite("b", 2, 2) };
        // Two frames at 10 a second loop in 0.2 s with one event a pass, about one in ten steps of
        // 0.02 s.
        var clip = AnimationClip.FromFrameRate("walk", sprites, 10f, loop: true, new[] { new AnimEvent(0.1f, "step") });
        var sound = new AudioClip("hit", new short[64], 22050);
        var movers = new List<Mover>();
        for (int i = 0; i < 12; i++)
        {
            var o = scene.CreateObject("fighter" + i);
            // Neighbours are 1.5 apart in x and mostly 1 in z, about 1.8 in all, so their trigger
            // spheres of radius 1 overlap.
            o.Transform.Position = new Vector3(i * 1.5f - 9, 0.5f, (i % 3) - 1);
            o.AddComponent<Rigidbody>().IsKinematic = true;
            o.AddComponent<BoxCollider>().Size = new Vector3(0.6f, 1, 0.6f);
            var hurt = o.CreateChild("hurt");
            var t = hurt.AddComponent<SphereCollider>();
            t.IsTrigger = true;
            t.Radius = 1f;
            o.AddComponent<SpriteRenderer>();
            var anim = o.AddComponent<Animator>();
            anim.AddClip(clip);
            anim.DefaultClip = "walk";
            var m = o.AddComponent<Mover>();
            m.Voice = o.AddComponent<AudioSource>();
            m.Clip = sound;
            movers.Add(m);
            hurt.AddComponent(new Relay(m));
        }
        var ball = scene.CreateObject("ball");
        ball.Transform.Position = new Vector3(0, 3, 0);
        ball.AddComponent<SphereCollider>().Radius = 0.3f;
        ball.AddComponent<Rigidbody>();
        var keys = Input.Injected.Keys;
        // Input is written before each single step: N is down for one step in seven and up for
        // six, so every press is a fresh edge.
        void Run(int n)
        {
            for (int i = 0; i < n; i++)
            {
                keys[(int)Key.N] = i % 7 == 0;
                Input.Injected.PadButtons[0, (int)PadButton.FaceDown] = i % 5 == 0;
                host.Run(1);
            }
        }
        Run(300);
        host.Loop.ResetAllocationProbe();
        Run(300);
        // These two totals guard against a scene that allocates nothing because nothing happened
        // in it.
        Assert.True(movers.Sum(m => m.Contacts) > 100);
        Assert.True(movers.Sum(m => m.Events) > 50);
        EngineWorld.AssertStepsAllocateNothing(host);
        // With 300 steps probed, at most 30 may be left out for compiling.
        Assert.Equal(300, host.Loop.ProbedSteps);
    }

    sealed class Litter : Component, IFixedStep
    {
        public object? Last;
        public void FixedStep() => Last = new int[4];
    }

    [Fact]
    public void A_step_that_allocates_each_time_is_counted_though_the_runtime_compiles_in_some_steps()
    {
        var host = EngineWorld.Boot();
        host.Scene.CreateObject("litter").AddComponent<Litter>();
        host.Run(50);
        host.Loop.ResetAllocationProbe();
        host.Run(100);
        // Four ints are 16 bytes, a lower bound because the array's header adds more; with 5
        // compiling steps it would be 95 * 16 = 1520.
        Assert.True(host.Loop.SteadyStepAllocatedBytes >= (100 - host.Loop.CompilingSteps) * 4 * sizeof(int));
        // Throws wants the exact exception type, so the failure must come from the byte count and
        // not from the check on compiling steps.
        Assert.Throws<Xunit.Sdk.EqualException>(() => EngineWorld.AssertStepsAllocateNothing(host));
    }

    sealed class Relay(Mover to) : Component, ITriggerHandler
    {
        public void OnTriggerEnter(Collider other) => to.Contacts++;
        public void OnTriggerStay(Collider other) => to.Contacts++;
    }
}
