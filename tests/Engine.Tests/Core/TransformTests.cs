/*
 * Checks how transforms combine through parents, how Euler angles convert, how objects are found
 * by path and how cached world values keep up with changes. Most tests build a small hierarchy in
 * a fresh scene; the Euler ones work on quaternions alone. Points are compared through Near, which
 * allows for float rounding. The cache test must read its values before changing what they depend
 * on, or a stale cache would go unnoticed.
 */
namespace Corvath.Engine.Tests.Core;

public class TransformTests
{
    static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f) =>
        Assert.True(Vector3.Distance(expected, actual) < tol, $"expected {expected}, got {actual}");

    [Fact]
    public void Children_follow_parent_position_rotation_and_scale()
    {
        var host = EngineWorld.Boot();
        var parent = host.Scene.CreateObject("p");
        parent.Transform.Position = new Vector3(10, 0, 0);
        parent.Transform.EulerAngles = new Vector3(0, 90, 0);
        parent.Transform.LocalScale = new Vector3(-2, 2, 2);
        var child = host.Scene.CreateObject("c", parent);
        child.Transform.LocalPosition = new Vector3(1, 0, 0);
        // Scale -2 flips x, then a quarter turn about y sends +x to -z.
        Near(new Vector3(10, 0, 2), child.Transform.Position);
        // The inverse undoes position, rotation and the negative scale, which brings (10, 0, 2)
        // back to (1, 0, 0).
        Near(child.Transform.LocalPosition, parent.Transform.InverseTransformPoint(child.Transform.Position));
        // Detaching keeps the world position, so the local one has to be rewritten.
        child.SetParent(null);
        Near(new Vector3(10, 0, 2), child.Transform.Position);
    }

    [Theory]
    [InlineData(0, 90, 0)]
    [InlineData(30, 45, 10)]
    [InlineData(0, 180, 0)]
    [InlineData(350, 270, 5)]
    public void Euler_angles_round_trip(float x, float y, float z)
    {
        var q = Transform.FromEuler(x, y, z);
        var e = Transform.ToEuler(q);
        var q2 = Transform.FromEuler(e);
        // Different angles can describe one rotation, 350 and -10 for instance, so rotations are
        // compared. A quaternion and its negative are also the same rotation, hence the absolute
        // value.
        Assert.True(MathF.Abs(Quaternion.Dot(q, q2)) > 0.9999f, $"{e}");
    }

    [Fact]
    public void Yaw_turns_forward_toward_plus_x()
    {
        var q = Transform.FromEuler(0, 90, 0);
        Near(Vector3.UnitX, Vector3.Transform(Vector3.UnitZ, q));
    }

    [Fact]
    public void Find_by_path_and_component_in_parent()
    {
        var host = EngineWorld.Boot();
        var root = host.Scene.CreateObject("root");
        var a = host.Scene.CreateObject("a", root);
        var b = host.Scene.CreateObject("b", a);
        var cam = root.AddComponent<Camera>();
        Assert.Same(b, root.Find("a/b"));
        // A path that matches only in part gives null, not the last object found.
        Assert.Null(root.Find("a/x"));
        // Neither b nor a has a camera, so the search must climb two levels.
        Assert.Same(cam, b.GetComponentInParent<Camera>());
        Assert.Same(root, b.Root);
    }

    [Fact]
    public void Cached_world_values_follow_every_change_of_a_parent_a_reparent_and_the_local_values()
    {
        var host = EngineWorld.Boot();
        var root = host.Scene.CreateObject("root");
        var mid = host.Scene.CreateObject("mid", root);
        var leaf = host.Scene.CreateObject("leaf", mid);
        leaf.Transform.LocalPosition = new Vector3(1, 0, 0);
        var ball = leaf.AddComponent<SphereCollider>();
        // Read everything once so the caches are filled, then change what they depend on.
        Near(new Vector3(1, 0, 0), leaf.Transform.Position);
        Near(new Vector3(1, 0, 0), ball.Bounds.Center);
        root.Transform.Position = new Vector3(0, 5, 0);
        mid.Transform.LocalEulerAngles = new Vector3(0, 90, 0);
        mid.Transform.LocalScale = new Vector3(2, 2, 2);
        // The local (1, 0, 0) doubles to (2, 0, 0), the quarter turn makes it (0, 0, -2), and the
        // root adds 5 in y.
        var expected = new Vector3(0, 5, -2);
        Near(expected, leaf.Transform.Position);
        Near(expected, ball.Bounds.Center);
        // Two world units along the leaf's right are one of its own, scaled by 2.
        Near(new Vector3(1, 0, 0), leaf.Transform.InverseTransformPoint(expected + leaf.Transform.Right * 2));
        Near(new Vector3(2, 2, 2), leaf.Transform.LossyScale);
        // The leaf has no rotation of its own, so its world rotation is that of its parent.
        Assert.True(MathF.Abs(Quaternion.Dot(mid.Transform.Rotation, leaf.Transform.Rotation)) > 0.9999f);
        // Moving the middle again, then taking the leaf out from under it.
        mid.Transform.LocalPosition = new Vector3(0, 1, 0);
        Near(new Vector3(0, 6, -2), leaf.Transform.Position);
        leaf.SetParent(null);
        // The leaf no longer hangs under the root, so this move must not reach it.
        root.Transform.Position = Vector3.Zero;
        Near(new Vector3(0, 6, -2), leaf.Transform.Position);
        Near(new Vector3(0, 6, -2), ball.Bounds.Center);
        // A physics query has to find the ball at its new place too, not just its transform and
        // bounds.
        Assert.True(Physics.For(host.Scene).CheckSphere(new Vector3(0, 6, -2), 0.1f));
    }
}
