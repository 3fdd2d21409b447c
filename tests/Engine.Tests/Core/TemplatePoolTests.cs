/*
 * Covers templates registered for reuse, whose destroyed objects go into a pool under the
 * template's name and come out at a later spawn. Puff and Life destroy themselves in their third
 * fixed step, so the tests know when an object returns. They then check its identity, parent,
 * numbering, step order, place among the cameras and allocation. A template has to be registered
 * before it is spawned, after Boot has reset the registry.
 */
namespace Corvath.Engine.Tests.Core;

// Objects of a reusable template come back as a newly built one would, and cost nothing once the pool holds them.
public class TemplatePoolTests
{
    /// <summary>
    /// Shared by the components of all tests here, so a test clears it before reading it. Tests do
    /// not run in parallel, so it needs no lock.
    /// </summary>
    static readonly List<string> order = new();

    sealed class Puff : Component, IStart, IFixedStep, IReusable
    {
        public int Starts, Reuses, Age;
        public string Label = "";
        public void Start() => Starts++;
        /// <summary>
        /// Without the reset a reused puff would still have Age 3 and destroy itself in its first
        /// step.
        /// </summary>
        public void OnReuse() { Reuses++; Age = 0; }
        public void FixedStep()
        {
            order.Add(Label);
            if (++Age >= 3) Object.Destroy();
        }
    }

    sealed class Marker : Component, IFixedStep
    {
        public void FixedStep() => order.Add("marker");
    }

    /// <summary>
    /// Runs only when the pool has no puff to give, so state that changes in play must be restored
    /// by OnReuse and not here.
    /// </summary>
    static SceneObject BuildPuff(Scene scene)
    {
        var o = scene.CreateObject("puff");
        o.AddComponent<Puff>().Label = "puff";
        var c = o.AddComponent<SphereCollider>();
        c.Radius = 0.5f;
        c.IsTrigger = true;
        return o;
    }

    [Fact]
    public void A_destroyed_object_goes_back_at_the_end_of_the_step_and_comes_back_as_a_new_one_would()
    {
        var host = EngineWorld.Boot();
        var scene = host.Scene;
        Templates.Register("puff", BuildPuff, reuse: true);
        var parent = scene.CreateObject("parent");
        var a = Templates.Spawn("puff", new Vector3(1, 0, 0), Quaternion.Identity, parent)!;
        var puff = a.GetComponent<Puff>()!;
        int firstId = a.GetComponent<SphereCollider>()!.Id;
        // Age reaches 3 in the third step, and the puff is in the pool by the end of that same
        // step.
        host.Run(3);
        Assert.True(a.IsInPool);
        Assert.False(a.ActiveSelf);
        Assert.Null(a.Parent);
        Assert.Null(parent.Find("puff"));
        Assert.Equal(1, TemplatePool.FreeCount("puff"));

        // Something made in between steps before the reused object, as it would before a new one.
        scene.CreateObject("marker").AddComponent<Marker>();
        var made = scene.CreateObject("other").AddComponent<SphereCollider>();
        var b = Templates.Spawn("puff", new Vector3(4, 2, 0), Quaternion.Identity, parent)!;
        Assert.Same(a, b);
        Assert.False(b.IsInPool);
        Assert.True(b.ActiveInHierarchy);
        Assert.Same(parent, b.Parent);
        Assert.Equal(new Vector3(4, 2, 0), b.Transform.Position);
        Assert.Equal((1, 0), (puff.Reuses, puff.Age));
        Assert.True(b.GetComponent<SphereCollider>()!.Id > made.Id, "numbered after the collider made before it");
        // The same collider had a lower number in its first life, so reuse must have given it a
        // new one.
        Assert.True(firstId < made.Id);

        order.Clear();
        host.Run(1);
        // Start ran once in each life, although the component is the same instance.
        Assert.Equal(2, puff.Starts);
        Assert.Equal(new[] { "marker", "puff" }, order);
        // The puff is only one step old, so it is still out.
        Assert.Equal(0, TemplatePool.FreeCount("puff"));
    }

    [Fact]
    public void The_scenes_cameras_keep_the_order_of_all_components_through_destruction_and_reuse()
    {
        var host = EngineWorld.Boot();
        var scene = host.Scene;
        // Puff is added for its lifetime alone: it sends the lens to the pool after three steps.
        Templates.Register("lens", s => { var o = s.CreateObject("lens"); o.AddComponent<Camera>(); o.AddComponent<Puff>(); return o; }, reuse: true);
        var first = scene.CreateObject("first").AddComponent<Camera>();
        var pooled = Templates.Spawn("lens", Vector3.Zero, Quaternion.Identity)!;
        var gone = scene.CreateObject("gone").AddComponent<Camera>();
        scene.CreateObject("last").AddComponent<Camera>();
        // The cameras were made as first, lens, gone, last. Removing "gone" and putting the lens
        // through the pool leaves first, last, lens.
        gone.Object.Destroy();
        host.Run(3);
        Assert.True(pooled.IsInPool);
        Assert.Same(pooled, Templates.Spawn("lens", Vector3.Zero, Quaternion.Identity));
        // The scene's own camera list must match a filter over all components, in order as well as
        // content.
        Assert.Equal(scene.AllComponents.OfType<Camera>(), scene.Cameras);
        Assert.Equal(new[] { "first", "last", "lens" }, scene.Cameras.Select(c => c.Name));
        Assert.Same(first, Camera.Main);
    }

    [Fact]
    public void Only_reusable_templates_are_pooled_and_a_pooled_object_that_goes_with_its_parent_is_destroyed()
    {
        var host = EngineWorld.Boot();
        var scene = host.Scene;
        Templates.Register("puff", BuildPuff, reuse: true);
        var parent = scene.CreateObject("parent");
        var child = Templates.Spawn("puff", parent)!;
        parent.Destroy();
        host.Run(1);
        // The child was still young, so only its parent's destruction can have ended it, and that
        // bypasses the pool.
        Assert.True(child.IsDestroyed);
        Assert.Equal(0, TemplatePool.FreeCount("puff"));

        // The name registered again without reuse builds and destroys as any template does.
        Templates.Register("puff", BuildPuff);
        var plain = Templates.Spawn("puff")!;
        plain.Destroy();
        host.Run(1);
        Assert.True(plain.IsDestroyed);
        Assert.Equal(0, TemplatePool.FreeCount("puff"));
        Assert.NotSame(plain, Templates.Spawn("puff"));
    }

    sealed class Sparker : Component, IFixedStep
    {
        public SceneObject? Flag;
        int step;
        public void FixedStep()
        {
            step++;
            // Every live puff adds to this list in each step; left to grow, its own enlargement
            // would show up as an allocation.
            order.Clear();
            // A spark every step, each gone after three; a child switched on and off as hit volumes are.
            Templates.Spawn("puff", new Vector3(step % 5, 0, 0), Quaternion.Identity);
            Flag!.SetActive(step % 2 == 0);
        }
    }

    [Fact]
    public void Sparks_spawned_every_step_and_switched_volumes_allocate_nothing_once_the_pool_holds_enough()
    {
        var host = EngineWorld.Boot();
        var scene = host.Scene;
        Templates.Register("puff", BuildPuff, reuse: true);
        var o = scene.CreateObject("sparker");
        var flag = o.CreateChild("hitBox");
        flag.AddComponent<BoxCollider>().IsTrigger = true;
        o.AddComponent<Sparker>().Flag = flag;
        host.Run(100);
        host.Loop.ResetAllocationProbe();
        host.Run(200);
        EngineWorld.AssertStepsAllocateNothing(host);
        // Each spark lives three steps, so a handful covers the demand. Had spawns ignored the
        // pool, hundreds would lie here after 300 steps.
        Assert.InRange(TemplatePool.FreeCount("puff"), 0, 4);
    }

    // Goes after three steps, restored when used again; a kept one only counts.
    sealed class Life : Component, IFixedStep, IReusable
    {
        /// <summary>
        /// Set on the child "glow", which then leaves only together with its spark and not by
        /// itself.
        /// </summary>
        public bool Keep;
        int age;
        public void OnReuse() => age = 0;
        public void FixedStep()
        {
            if (++age >= 3 && !Keep) Object.Destroy();
        }
    }

    sealed class Burst : Component, IFixedStep
    {
        public SceneObject? Under;
        public int Each;
        public void FixedStep()
        {
            for (int i = 0; i < Each; i++) Templates.Spawn("spark", new Vector3(i, 0, 0), Quaternion.Identity, Under);
            // Cleared after spawning, so each value a test sets gives one burst even when many
            // steps follow.
            Each = 0;
        }
    }

    [Fact]
    public void A_new_peak_of_pooled_objects_given_back_at_once_and_taken_again_under_a_parent_allocates_nothing()
    {
        var host = EngineWorld.Boot();
        var scene = host.Scene;
        Templates.Register("spark", static s =>
        {
            var o = s.CreateObject("spark");
            o.AddComponent<Life>();
            o.CreateChild("glow").AddComponent<Life>().Keep = true;
            return o;
        }, reuse: true);
        var stage = scene.CreateObject("stage");
        for (int i = 0; i < 6; i++) stage.CreateChild("prop" + i);
        var burst = scene.CreateObject("burst").AddComponent<Burst>();
        burst.Under = stage;
        // Sparks built eight a step, so no more than eight ever go back in one step.
        for (int i = 0; i < 3; i++)
        {
            // A spark lives three steps, so none is back before the third round and 3 * 8 = 24
            // separate ones are built.
            burst.Each = 8;
            host.Run(1);
        }
        host.Run(10);
        Assert.Equal(24, TemplatePool.FreeCount("spark"));
        // One used again, so what a first reuse costs once in a process is behind us.
        burst.Each = 1;
        host.Run(10);
        host.Loop.ResetAllocationProbe();
        // 24 out at once under the stage and back at once: room was kept for them as they were built.
        burst.Each = 24;
        host.Run(10);
        // The burst happens in a single step, so this reads StepAllocatedBytes; the steady figure
        // leaves out steps that compiled code and could miss it.
        Assert.Equal(0, host.Loop.StepAllocatedBytes);
        Assert.Equal(24, TemplatePool.FreeCount("spark"));
    }
}
