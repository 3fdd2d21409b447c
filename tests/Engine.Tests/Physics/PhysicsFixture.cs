/*
 * Builds one object with one collider per call for the physics tests, compares vectors within a
 * tolerance, and logs trigger contacts as text. Tests give several Recorders the same list, so the
 * order of calls across objects shows in it.
 */
namespace Corvath.Engine.Tests.PhysicsTests;

/// <summary>Small builders for physics scenes.</summary>
static class Make
{
    /// <summary>
    /// The size is local, so a scaled parent enlarges the box in the world.
    /// </summary>
    public static BoxCollider Box(Scene s, Vector3 pos, Vector3 size, int layer = 0, bool trigger = false, string name = "box")
    {
        var o = s.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = pos;
        var c = o.AddComponent<BoxCollider>();
        c.Size = size;
        c.IsTrigger = trigger;
        return c;
    }

    public static SphereCollider Sphere(Scene s, Vector3 pos, float radius, int layer = 0, bool trigger = false, string name = "sphere")
    {
        var o = s.CreateObject(name);
        o.Layer = layer;
        o.Transform.Position = pos;
        var c = o.AddComponent<SphereCollider>();
        c.Radius = radius;
        c.IsTrigger = trigger;
        return c;
    }

    /// <summary>
    /// The height includes the caps: a height of 3 puts the top 1.5 above the centre.
    /// </summary>
    public static CapsuleCollider Capsule(Scene s, Vector3 pos, float radius, float height, string name = "capsule")
    {
        var o = s.CreateObject(name);
        o.Transform.Position = pos;
        var c = o.AddComponent<CapsuleCollider>();
        c.Radius = radius;
        c.Height = height;
        return c;
    }

    /// <summary>
    /// One distance covers the three axes together. A NaN in either vector makes the comparison
    /// false, so it fails.
    /// </summary>
    public static void Near(Vector3 expected, Vector3 actual, float tol = 1e-4f)
    {
        Assert.True(Vector3.Distance(expected, actual) <= tol, $"expected {expected}, got {actual}");
    }
}

/// <summary>Writes every trigger contact its object is told, with the step it came in.</summary>
sealed class Recorder(List<string> log) : Component, ITriggerHandler
{
    /// <summary>
    /// Tests compare these lines word for word, as in "2 zone enter ball", so a change of format
    /// breaks them.
    /// </summary>
    public void OnTriggerEnter(Collider other) => log.Add($"{GameTime.StepCount} {Name} enter {other.Name}");
    public void OnTriggerStay(Collider other) => log.Add($"{GameTime.StepCount} {Name} stay {other.Name}");
    public void OnTriggerExit(Collider other) => log.Add($"{GameTime.StepCount} {Name} exit {other.Name}");
}
