/*
 * Checks rays and sphere overlaps on shapes whose answers can be worked out by hand. Each test
 * boots a world, places a few colliders with Make and asks the static Engine.Physics queries. No
 * step runs in between, so a query must see colliders as they stand at the moment of the call. The
 * static calls name no scene; after a second Boot they answer for the newer world.
 */
namespace Corvath.Engine.Tests.PhysicsTests;

public class QueryTests
{
    [Fact]
    public void Ray_reports_point_distance_normal_and_collider_on_each_shape()
    {
        var s = EngineWorld.Boot().Scene;
        var box = Make.Box(s, new Vector3(0, 0, 5), new Vector3(2, 2, 2));
        var ball = Make.Sphere(s, new Vector3(10, 0, 5), 1);
        var pill = Make.Capsule(s, new Vector3(20, 0, 5), 0.5f, 3);

        // The direction has length 7, yet the distance must come out as 4 and not 4 / 7, so the
        // ray works with a unit direction.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, new Vector3(0, 0, 7), 100, Engine.Physics.AllLayers, out var h));
        Make.Near(new Vector3(0, 0, 4), h.Point);
        Assert.Equal(4, h.Distance, 1e-4f);
        Make.Near(-Vector3.UnitZ, h.Normal);
        Assert.Same(box, h.Collider);

        Assert.True(Engine.Physics.Raycast(new Vector3(10, 0, 0), Vector3.UnitZ, 100, Engine.Physics.AllLayers, out h));
        Make.Near(new Vector3(10, 0, 4), h.Point);
        Make.Near(-Vector3.UnitZ, h.Normal);
        Assert.Same(ball, h.Collider);

        // Side of the capsule, then its top cap from above.
        Assert.True(Engine.Physics.Raycast(new Vector3(20, 1, 0), Vector3.UnitZ, 100, Engine.Physics.AllLayers, out h));
        // Height 3 and radius 0.5 leave a straight side from y = -1 to 1, so this ray strikes
        // right where side and cap meet. Both have the same normal there.
        Make.Near(new Vector3(20, 1, 4.5f), h.Point);
        Make.Near(-Vector3.UnitZ, h.Normal);
        Assert.True(Engine.Physics.Raycast(new Vector3(20, 5, 5), -Vector3.UnitY, 100, Engine.Physics.AllLayers, out h));
        Make.Near(new Vector3(20, 1.5f, 5), h.Point);
        Make.Near(Vector3.UnitY, h.Normal);
        Assert.Same(pill, h.Collider);
    }

    [Fact]
    public void Boxes_follow_rotation_and_lossy_scale()
    {
        var s = EngineWorld.Boot().Scene;
        var parent = s.CreateObject("parent");
        parent.Transform.LocalScale = new Vector3(2, 2, 2);
        var box = Make.Box(s, Vector3.Zero, new Vector3(4, 1, 1));
        // The box keeps its local values under the new parent, so the parent's scale of 2 enlarges
        // it.
        box.Object.SetParent(parent, keepWorldPosition: false);
        box.Object.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        // Long side now runs along z: 8 long, 2 thick after the parent's scale.
        Make.Near(new Vector3(2, 2, 8), box.Bounds.Size);
        // The side face lies at x = -1, 4 units from the start, and z = 3 is within the half
        // length of 4. Without the rotation the box would end at z = 1 and the ray would miss.
        Assert.True(Engine.Physics.Raycast(new Vector3(-5, 0, 3), Vector3.UnitX, 10, Engine.Physics.AllLayers, out var h));
        Assert.Equal(4, h.Distance, 1e-3f);
        Make.Near(-Vector3.UnitX, h.Normal);
        // z = 4.5 passes just beyond the end of the box at z = 4.
        Assert.False(Engine.Physics.Raycast(new Vector3(-5, 0, 4.5f), Vector3.UnitX, 10));

        // A 45 degree wall gives a slanted normal.
        var s2 = EngineWorld.Boot().Scene;
        var wall = Make.Box(s2, new Vector3(0, 0, 5), new Vector3(10, 10, 1));
        wall.Object.Transform.EulerAngles = new Vector3(0, 45, 0);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10, Engine.Physics.AllLayers, out h));
        Make.Near(Vector3.Normalize(new Vector3(-1, 0, -1)), h.Normal);
        // The half thickness of 0.5 is crossed at 45 degrees, so the face comes 0.5 * sqrt(2) =
        // 0.707 before the centre, at about 4.293.
        Assert.Equal(5 - 0.5f * MathF.Sqrt(2), h.Distance, 1e-3f);
    }

    /// <summary>
    /// Each row has a name, one change to a box the ray would hit, and the query's mask. "beyond
    /// reach" puts the front face at 11.5 for a ray of 10. In "ray starts inside" the box spans z
    /// from -5 to 15, around the origin.
    /// </summary>
    public static IEnumerable<object[]> Misses() => new[]
    {
        new object[] { "trigger", (Action<BoxCollider>)(b => b.IsTrigger = true), Engine.Physics.AllLayers },
        new object[] { "layer 2 even when asked for", (Action<BoxCollider>)(b => b.Object.Layer = 2), Engine.Physics.AllLayers },
        new object[] { "masked out", (Action<BoxCollider>)(b => b.Object.Layer = 5), ~(1 << 5) },
        new object[] { "disabled", (Action<BoxCollider>)(b => b.Enabled = false), Engine.Physics.AllLayers },
        new object[] { "inactive", (Action<BoxCollider>)(b => b.Object.SetActive(false)), Engine.Physics.AllLayers },
        new object[] { "beyond reach", (Action<BoxCollider>)(b => b.Object.Transform.Position = new Vector3(0, 0, 12)), Engine.Physics.AllLayers },
        new object[] { "ray starts inside", (Action<BoxCollider>)(b => b.Size = new Vector3(20, 20, 20)), Engine.Physics.AllLayers },
        new object[] { "scaled to nothing", (Action<BoxCollider>)(b => b.Object.Transform.LocalScale = Vector3.Zero), Engine.Physics.AllLayers },
    };

    [Theory, MemberData(nameof(Misses))]
    public void Ray_ignores(string why, Action<BoxCollider> change, int mask)
    {
        var s = EngineWorld.Boot().Scene;
        var b = Make.Box(s, new Vector3(0, 0, 5), Vector3.One);
        // The same ray and mask must hit before the change, so that the miss afterwards can be put
        // down to the change.
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10, mask), why);
        change(b);
        Assert.False(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 10, mask), why);
    }

    [Fact]
    public void Nearest_hit_wins_and_ray_all_sorts_by_distance_within_the_array()
    {
        var s = EngineWorld.Boot().Scene;
        // Created out of distance order, so an answer in creation order would fail.
        var far = Make.Box(s, new Vector3(0, 0, 9), Vector3.One);
        var near = Make.Box(s, new Vector3(0, 0, 3), Vector3.One);
        var mid = Make.Sphere(s, new Vector3(0, 0, 6), 0.5f);
        Assert.True(Engine.Physics.Raycast(Vector3.Zero, Vector3.UnitZ, 20, Engine.Physics.AllLayers, out var h));
        Assert.Same(near, h.Collider);

        // Two slots for three hits: the two nearest must be kept although the far box was created
        // first, and the result is the number written.
        var hits = new RaycastHit[2];
        Assert.Equal(2, Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20, Engine.Physics.AllLayers, hits));
        Assert.Same(near, hits[0].Collider);
        Assert.Same(mid, hits[1].Collider);
        var all = new RaycastHit[8];
        Assert.Equal(3, Engine.Physics.RaycastAll(Vector3.Zero, Vector3.UnitZ, 20, Engine.Physics.AllLayers, all));
        Assert.Same(far, all[2].Collider);
        // Each surface lies half a unit before its centre at 3, 6 or 9.
        Assert.Equal(new[] { 2.5f, 5.5f, 8.5f }, all.Take(3).Select(x => MathF.Round(x.Distance, 3)));
    }

    [Fact]
    public void Zero_direction_or_bad_length_hits_nothing()
    {
        var s = EngineWorld.Boot().Scene;
        Make.Box(s, Vector3.Zero, Vector3.One);
        // No direction, a NaN length and a negative length all give a plain false, not an
        // exception.
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 5, 0), Vector3.Zero, 10));
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, float.NaN));
        Assert.False(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY, -1));
        // A tiny direction still counts. Taken as a unit direction it covers the 4.5 units down to
        // the box; unscaled, it would reach only 0.01.
        Assert.True(Engine.Physics.Raycast(new Vector3(0, 5, 0), -Vector3.UnitY * 0.001f, 10));
    }

    [Fact]
    public void Sphere_overlap_counts_touching_shapes_in_creation_order_with_the_trigger_rule()
    {
        var s = EngineWorld.Boot().Scene;
        var wall = Make.Box(s, new Vector3(1.5f, 0, 0), Vector3.One);      // face at x = 1
        var zone = Make.Box(s, Vector3.Zero, new Vector3(4, 4, 4), trigger: true);
        var rock = Make.Sphere(s, new Vector3(0, 0, -1.5f), 0.5f, layer: 7);
        Make.Sphere(s, new Vector3(0, 0, 3), 0.5f);                        // out of reach

        var found = new Collider[8];
        // Wall and rock are exactly 1 away and count as touching; the zone surrounds the sphere.
        Assert.Equal(3, Engine.Physics.OverlapSphere(Vector3.Zero, 1, Engine.Physics.AllLayers, found));
        Assert.Equal(new Collider[] { wall, zone, rock }, found.Take(3));
        // Ignore drops the zone, and the mask in the next call drops the rock too, leaving the
        // wall.
        Assert.Equal(2, Engine.Physics.OverlapSphere(Vector3.Zero, 1, Engine.Physics.AllLayers, found, QueryTriggers.Ignore));
        Assert.Equal(1, Engine.Physics.OverlapSphere(Vector3.Zero, 1, ~(1 << 7), found, QueryTriggers.Ignore));
        Engine.Physics.QueriesHitTriggers = false;
        // Without an argument the query follows this global switch; an explicit Collide overrides
        // it.
        Assert.Equal(2, Engine.Physics.OverlapSphere(Vector3.Zero, 1, Engine.Physics.AllLayers, found));
        Assert.Equal(3, Engine.Physics.OverlapSphere(Vector3.Zero, 1, Engine.Physics.AllLayers, found, QueryTriggers.Collide));
        // Several colliders match, but the count stops at the array's length.
        Assert.Equal(1, Engine.Physics.OverlapSphere(Vector3.Zero, 1, Engine.Physics.AllLayers, new Collider[1]));

        Assert.True(Engine.Physics.CheckSphere(Vector3.Zero, 1f, 1));
        // The global switch is still off, so at 0.99 the wall is out of reach and the zone around
        // the sphere does not count.
        Assert.False(Engine.Physics.CheckSphere(Vector3.Zero, 0.99f, 1));
        Assert.True(Engine.Physics.CheckSphere(Vector3.Zero, 0.99f, 1, QueryTriggers.Collide));
        Assert.True(Engine.Physics.CheckSphere(Vector3.Zero, 1f, 1 << 7));
        Assert.False(Engine.Physics.CheckSphere(new Vector3(0, 0, 10), 1));
    }
}
