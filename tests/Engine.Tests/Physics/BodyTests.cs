/*
 * Checks how rigid bodies move and how solid colliders are pushed apart, against numbers worked
 * out by hand. Each test boots its own world, fills it with the Make helpers, then either runs
 * whole steps through the host or calls MoveAndSlide and Depenetrate directly. Those two calls
 * move an object by the colliders in its tree, with or without a Rigidbody on it. The step does
 * its own pushing, but for bodies that are not kinematic. The last test measures memory instead of
 * motion.
 */
namespace Corvath.Engine.Tests.PhysicsTests;

public class BodyTests
{
    [Fact]
    public void Gravity_moves_free_bodies_and_leaves_kinematic_ones()
    {
        var s = EngineWorld.Boot();
        var free = s.Scene.CreateObject("free").AddComponent<Rigidbody>();
        var still = s.Scene.CreateObject("still").AddComponent<Rigidbody>();
        still.IsKinematic = true;
        still.Velocity = new Vector3(1, 0, 0);
        var drift = s.Scene.CreateObject("drift").AddComponent<Rigidbody>();
        drift.UseGravity = false;
        drift.Velocity = new Vector3(2, 0, 0);
        drift.AngularVelocity = new Vector3(0, MathF.PI, 0);

        // Speed grows before each move, so n steps fall g * 0.02 * 0.02 * (1 + 2 + ... + n). For
        // 50 steps the sum is 1275 and the fall about 5.003, where g * t * t / 2 would give 4.905.
        s.Run(50);
        // Fifty steps of 0.02 s make one second, so the speed gained equals g.
        Assert.Equal(-9.81f, free.Velocity.Y, 1e-3f);
        // Velocity first, then position, each step of 0.02 s.
        Assert.Equal(-9.81f * 0.02f * 0.02f * (50 * 51 / 2), free.Transform.Position.Y, 1e-3f);
        // A velocity set on a kinematic body does not carry it; otherwise it would stand at x = 1.
        Assert.Equal(Vector3.Zero, still.Transform.Position);
        Make.Near(new Vector3(2, 0, 0), drift.Transform.Position);
        // Angular velocity is in radians per second: pi for one second is half a turn, read back
        // in degrees.
        Assert.Equal(180f, drift.Transform.EulerAngles.Y, 1e-1f);

        Engine.Physics.Gravity = new Vector3(0, -1, 0);
        // Clearing the speed leaves one step of the new gravity alone: -1 * 0.02 = -0.02.
        free.Velocity = Vector3.Zero;
        s.Run(1);
        Assert.Equal(-0.02f, free.Velocity.Y, 1e-5f);
    }

    [Fact]
    public void Falling_body_comes_to_rest_on_the_floor()
    {
        var s = EngineWorld.Boot();
        Make.Box(s.Scene, new Vector3(0, -0.5f, 0), new Vector3(10, 1, 10));   // top at y = 0
        var ball = Make.Sphere(s.Scene, new Vector3(0, 3, 0), 0.5f);
        var rb = ball.Object.AddComponent<Rigidbody>();
        rb.Velocity = new Vector3(1, 0, 0);
        // Falling 2.5 units takes about 0.71 s, or 36 steps, so 100 steps leave time to settle.
        // The ball drifts 2 units along x and stays over the floor, whose half width is 5.
        s.Run(100);
        Assert.Equal(0.5f, ball.Transform.Position.Y, 1e-2f);
        // One step of gravity adds 0.196, so the bound of 0.25 admits a single step's speed but no
        // build-up while resting.
        Assert.True(MathF.Abs(rb.Velocity.Y) < 0.25f, rb.Velocity.ToString());
        Assert.Equal(1f, rb.Velocity.X, 1e-3f);
    }

    [Fact]
    public void A_body_is_pushed_by_the_colliders_its_tree_holds_now_after_one_is_added_or_moved_away()
    {
        var s = EngineWorld.Boot().Scene;
        Make.Box(s, new Vector3(2.5f, 0, 0), new Vector3(2, 10, 10));          // face at x = 1.5
        var fighter = s.CreateObject("fighter");
        fighter.AddComponent<Rigidbody>().IsKinematic = true;
        s.CreateObject("movebox", fighter).AddComponent<BoxCollider>();        // half width 0.5
        var reach = s.CreateObject("reach", fighter);
        reach.Transform.LocalPosition = new Vector3(1, 0, 0);
        // The move would take the box's right side to x = 2, 0.5 into the wall, so the fighter
        // ends at 1. The reach object has no collider yet and does not count.
        Engine.Physics.MoveAndSlide(fighter, new Vector3(1.5f, 0, 0));
        Make.Near(new Vector3(1, 0, 0), fighter.Transform.Position);

        // A reach box added after the first push takes part in the next one.
        reach.AddComponent<BoxCollider>();
        // Reach sits at x = 2 and spans 1.5 to 2.5, a full unit inside the wall, so the whole
        // fighter goes back from 1 to 0.
        Engine.Physics.Depenetrate(fighter);
        Make.Near(new Vector3(0, 0, 0), fighter.Transform.Position);

        // Moved out of the tree, it no longer holds the fighter back; one moved into it does.
        var shield = Make.Box(s, new Vector3(0, 20, 0), Vector3.One, name: "shield").Object;
        reach.SetParent(null);
        reach.Transform.Position = new Vector3(0, 20, 0);
        // If the reach box still counted, the fighter would end at 0 again.
        Engine.Physics.MoveAndSlide(fighter, new Vector3(1.5f, 0, 0));
        Make.Near(new Vector3(1, 0, 0), fighter.Transform.Position);
        shield.SetParent(fighter, keepWorldPosition: false);
        shield.Transform.LocalPosition = new Vector3(0.5f, 0, 0);
        // The shield now spans 1 to 2, 0.5 into the wall, so the fighter goes from 1 to 0.5.
        Engine.Physics.Depenetrate(fighter);
        Make.Near(new Vector3(0.5f, 0, 0), fighter.Transform.Position);
    }

    [Fact]
    public void Move_and_slide_keeps_the_motion_along_the_wall()
    {
        var s = EngineWorld.Boot().Scene;
        Make.Box(s, new Vector3(2, 0, 0), new Vector3(1, 10, 10));              // face at x = 1.5
        var fighter = s.CreateObject("fighter");
        var box = s.CreateObject("movebox", fighter).AddComponent<BoxCollider>();
        box.Center = new Vector3(0, 0.5f, 0);
        var hurt = s.CreateObject("hurtBox", fighter).AddComponent<BoxCollider>();
        hurt.IsTrigger = true;
        hurt.Size = new Vector3(4, 4, 4);

        // The box would reach x = 2, so the 0.5 of overlap is taken back and the z motion stays.
        // The trigger reaches 2 units to each side and would need a push of 2 if it counted as
        // solid.
        var corr = Engine.Physics.MoveAndSlide(fighter, new Vector3(1.5f, 0, 1));
        Make.Near(new Vector3(-0.5f, 0, 0), corr);
        Make.Near(new Vector3(1, 0, 1), fighter.Transform.Position);

        // Layers the matrix keeps apart pass through.
        fighter.Transform.Position = new Vector3(1.2f, 0, 0);
        box.Object.Layer = 14;
        Engine.Physics.IgnoreLayerCollision(0, 14);
        // At x = 1.2 the box is 0.2 into the wall. This call and the masked one must leave the
        // fighter in place, or the last call would not find the full 0.2.
        Assert.Equal(Vector3.Zero, Engine.Physics.Depenetrate(fighter));
        Engine.Physics.IgnoreLayerCollision(0, 14, false);
        // The mask ~1 drops layer 0, the wall's, although the matrix lets the pair meet again.
        Assert.Equal(Vector3.Zero, Engine.Physics.Depenetrate(fighter, ~1));
        Make.Near(new Vector3(-0.2f, 0, 0), Engine.Physics.Depenetrate(fighter));
    }

    /// <summary>
    /// Shapes come as factories because the test builds each one in two different scenes.
    /// </summary>
    public static IEnumerable<object[]> Movers() => new[]
    {
        new object[] { "box", (Func<Scene, Collider>)(s => Make.Box(s, Vector3.Zero, Vector3.One)) },
        new object[] { "sphere", (Func<Scene, Collider>)(s => Make.Sphere(s, Vector3.Zero, 0.5f)) },
        new object[] { "capsule", (Func<Scene, Collider>)(s => Make.Capsule(s, Vector3.Zero, 0.5f, 2)) },
    };

    [Theory, MemberData(nameof(Movers))]
    public void Each_shape_is_pushed_out_of_a_slanted_floor_and_a_corner(string kind, Func<Scene, Collider> make)
    {
        var s = EngineWorld.Boot().Scene;
        var slope = Make.Box(s, new Vector3(0, -5, 0), new Vector3(20, 10, 20));
        slope.Object.Transform.EulerAngles = new Vector3(0, 0, 20);
        var mover = make(s);
        mover.Object.Transform.Position = new Vector3(0, 0.2f, 0);
        // The mover's centre starts about 0.11 below the slanted face (5.2 * cos 20 - 5 = -0.114),
        // so the way out must be found from inside the slab.
        var corr = Engine.Physics.Depenetrate(mover.Object);
        var up = slope.Transform.Up;
        // Out along the slope's normal, and resting on it afterwards.
        Assert.True(Vector3.Dot(Vector3.Normalize(corr), up) > 0.99f, kind + " " + corr);
        // Exactly zero: the first push may leave no overlap that a second call would still act on.
        Assert.Equal(Vector3.Zero, Engine.Physics.Depenetrate(mover.Object));

        // Floor and wall at once: out of both.
        var s2 = EngineWorld.Boot().Scene;
        Make.Box(s2, new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        Make.Box(s2, new Vector3(1.5f, 5, 0), new Vector3(1, 10, 20));
        var m2 = make(s2);
        m2.Object.Transform.Position = new Vector3(0.8f, 0.3f, 0);
        // One call must clear both overlaps: 0.3 into the wall, and 0.2 into the floor, or 0.7 for
        // the taller capsule.
        Engine.Physics.Depenetrate(m2.Object);
        var b = m2.Bounds;
        Assert.True(b.Min.Y >= -1e-3f && b.Max.X <= 1f + 1e-3f, kind + " " + b);
    }

    [Fact]
    public void Free_bodies_are_pushed_out_in_the_step_and_kinematic_ones_are_not()
    {
        var s = EngineWorld.Boot();
        Make.Box(s.Scene, new Vector3(2, 0, 0), new Vector3(1, 10, 10));
        var free = Make.Sphere(s.Scene, new Vector3(1.3f, 0, 0), 0.5f);
        var rb = free.Object.AddComponent<Rigidbody>();
        rb.UseGravity = false;
        rb.Velocity = new Vector3(5, 0, 3);
        var held = Make.Sphere(s.Scene, new Vector3(1.3f, 0, 5), 0.5f);
        held.Object.AddComponent<Rigidbody>().IsKinematic = true;
        // Velocity is applied before the push: x goes from 1.3 to 1.4, then back to 1.5 - 0.5 = 1.
        // Speed into the wall is lost and speed along it kept.
        s.Run(1);
        Assert.Equal(1f, free.Transform.Position.X, 1e-3f);
        Assert.Equal(0f, rb.Velocity.X, 1e-3f);
        Assert.Equal(3f, rb.Velocity.Z, 1e-3f);
        Assert.Equal(1.3f, held.Transform.Position.X, 1e-3f);
    }

    sealed class Counter : Component, ITriggerHandler
    {
        /// <summary>
        /// Counting instead of writing strings keeps the handlers from allocating while memory is
        /// measured.
        /// </summary>
        public int Events;
        public void OnTriggerEnter(Collider other) => Events++;
        public void OnTriggerStay(Collider other) => Events++;
        public void OnTriggerExit(Collider other) => Events++;
    }

    [Fact]
    public void Steps_and_queries_allocate_nothing_once_warm()
    {
        var host = EngineWorld.Boot();
        var s = host.Scene;
        Make.Box(s, new Vector3(0, -0.5f, 0), new Vector3(50, 1, 50));
        var counter = new Counter();
        for (int i = 0; i < 20; i++)
        {
            var ball = Make.Sphere(s, new Vector3(i, 0.4f, 0), 0.5f);
            ball.Object.AddComponent<Rigidbody>().Velocity = new Vector3(0, 0, i % 3 - 1);
            Make.Box(s, new Vector3(i, 0.5f, 0), Vector3.One, trigger: true).Object.AddComponent(i == 0 ? counter : new Counter());
        }
        var world = Engine.Physics.For(s);
        // The queries below can find more than either array holds, so the full-array case is
        // measured too.
        var hits = new RaycastHit[4];
        var found = new Collider[8];
        void Work()
        {
            // Stepping the world directly keeps the rest of the host's step out of the
            // measurement.
            world.Step(s);
            world.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, 10, Engine.Physics.AllLayers, out _);
            world.RaycastAll(new Vector3(-1, 0.5f, 0), Vector3.UnitX, 30, Engine.Physics.AllLayers, hits);
            world.OverlapSphere(new Vector3(3, 0, 0), 2, Engine.Physics.AllLayers, found);
            world.Depenetrate(s.Roots[1]);
        }
        // The first rounds let buffers grow and code get compiled before counting starts.
        for (int i = 0; i < 5; i++) Work();
        long before = GC.GetAllocatedBytesForCurrentThread();
        for (int i = 0; i < 20; i++) Work();
        Assert.Equal(0, GC.GetAllocatedBytesForCurrentThread() - before);
        // Without this, a world that raised no trigger events would pass as well.
        Assert.True(counter.Events > 0);
    }
}
