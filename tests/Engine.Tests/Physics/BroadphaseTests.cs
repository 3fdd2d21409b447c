/*
 * Runs one seeded random scene twice, with the broadphase off and on, and demands the same log
 * from both. Run builds the scene, then for 150 steps moves fighters, alters colliders, asks
 * queries and steps the host. Moves, answers, body states and the trigger events from the
 * Recorders go into one list in the order they happen. This works only while both runs draw the
 * same random numbers, so no draw may depend on a physics result.
 */
namespace Corvath.Engine.Tests.PhysicsTests;

// The grid hands out candidates only; every answer must be the one a walk over all colliders gives.
public class BroadphaseTests
{
    /// <summary>
    /// Raw bits show differences that rounded decimals would hide, even 0 against -0; 1f becomes
    /// 3f800000.
    /// </summary>
    static string Bits(Vector3 v) =>
        $"{BitConverter.SingleToInt32Bits(v.X):x8}{BitConverter.SingleToInt32Bits(v.Y):x8}{BitConverter.SingleToInt32Bits(v.Z):x8}";

    /// <summary>
    /// x and z spread to both sides of 0, y only upwards. Three numbers are drawn even when an
    /// extent is 0, so the random sequence does not depend on the arguments.
    /// </summary>
    static Vector3 Point(Random r, float x, float y, float z) =>
        new((float)(r.NextDouble() * 2 - 1) * x, (float)r.NextDouble() * y, (float)(r.NextDouble() * 2 - 1) * z);

    /// <summary>
    /// A seeded scene of ground and walls, crates, fighters with move boxes, triggers and falling bodies, spread
    /// over half-widths x and z; colliders are switched, teleported and moved to other layers as it runs.
    /// </summary>
    static List<string> Run(bool broadphase, int seed, int count = 200, float x = 55, float z = 5.5f)
    {
        var host = EngineWorld.Boot();
        var scene = host.Scene;
        var world = Physics.For(scene);
        world.UseBroadphase = broadphase;
        world.IgnoreLayerCollision(3, 3);
        var r = new Random(seed);
        var log = new List<string>();
        var all = new List<Collider>();
        var movers = new List<SceneObject>();
        // The first three colliders are left out of the random changes below, so ground, wall and
        // area last the whole run. They are also far longer than the rest.
        all.Add(Make.Box(scene, new Vector3(0, -0.5f, 0), new Vector3(120, 1, 12), name: "ground"));
        all.Add(Make.Box(scene, new Vector3(0, 3, 6.5f), new Vector3(120, 7, 1), name: "wall"));
        all.Add(Make.Box(scene, Vector3.Zero, new Vector3(40, 10, 12), layer: 2, trigger: true, name: "area"));
        while (all.Count < count)
        {
            // The count makes the names of crates, zones, posts, balls and fighters unique. A
            // fighter adds two colliders, so the list can end one above count.
            int n = all.Count;
            var at = Point(r, x, 3, z);
            // Both 4 and 5 fall to the default, so about a third of the draws make a fighter.
            switch (r.Next(6))
            {
                case 0:
                    var crate = Make.Box(scene, at, new Vector3(0.5f + (float)r.NextDouble() * 2, 0.5f + (float)r.NextDouble() * 2, 1), name: "crate" + n);
                    crate.Transform.EulerAngles = new Vector3(0, r.Next(90), 0);
                    all.Add(crate);
                    break;
                case 1:
                    all.Add(Make.Sphere(scene, at, 0.3f + (float)r.NextDouble(), layer: r.Next(2), trigger: true, name: "zone" + n));
                    break;
                case 2:
                    all.Add(Make.Capsule(scene, at, 0.3f, 1.5f, name: "post" + n));
                    break;
                case 3:
                    var ball = Make.Sphere(scene, at + new Vector3(0, 2, 0), 0.4f, name: "ball" + n);
                    ball.Object.AddComponent<Rigidbody>().Velocity = Point(r, 3, 1, 3);
                    all.Add(ball);
                    break;
                default:
                    // A fighter: kinematic body, solid move box on layer 3 (not solid to other move boxes, as a
                    // crowd's) or now and then 4 (solid to them), hurt volume.
                    var f = scene.CreateObject("fighter" + n);
                    f.Transform.Position = at with { Y = 0 };
                    f.AddComponent<Rigidbody>().IsKinematic = true;
                    var box = f.CreateChild("movebox");
                    box.Layer = r.Next(5) == 0 ? 4 : 3;
                    box.Transform.LocalPosition = new Vector3(0, 0.6f, 0);
                    var mb = box.AddComponent<BoxCollider>();
                    mb.Size = new Vector3(0.6f, 1, 0.6f);
                    var hurt = f.CreateChild("hurt");
                    hurt.Layer = 1;
                    var hb = hurt.AddComponent<BoxCollider>();
                    hb.IsTrigger = true;
                    hb.Size = new Vector3(0.8f, 1.6f, 0.8f);
                    hb.Center = new Vector3(0, 0.8f, 0);
                    hurt.AddComponent(new Recorder(log));
                    all.Add(mb);
                    all.Add(hb);
                    movers.Add(f);
                    break;
            }
            var last = all[^1];
            // A hurt volume already has its Recorder; a second one would log its contacts twice.
            if (last.IsTrigger && last.GetComponent<Recorder>() == null) last.Object.AddComponent(new Recorder(log));
        }
        var hits = new RaycastHit[8];
        var found = new Collider[16];
        for (int step = 0; step < 150; step++)
        {
            foreach (var m in movers)
            {
                // The small downward part presses fighters onto the ground, so floor contacts are
                // solved along with sideways ones.
                var delta = Point(r, 0.4f, 0, 0.3f) + new Vector3(0, -0.05f, 0);
                log.Add($"move {m.Name} {Bits(Physics.For(scene).MoveAndSlide(m, delta))} {Bits(m.Transform.Position)}");
            }
            // Switch a few colliders off and on, teleport a few, and move a few to another layer.
            for (int k = 0; k < 3; k++)
            {
                // Starting at 3 skips ground, wall and area.
                var c = all[3 + r.Next(all.Count - 3)];
                switch (r.Next(3))
                {
                    case 0: c.Enabled = !c.Enabled; break;
                    case 1: c.Transform.Position = Point(r, x, 3, z); break;
                    // Layers 0 to 4 include 2, which queries skip, and 3, which is set not to
                    // collide with itself.
                    default: c.Object.Layer = r.Next(5); break;
                }
            }
            for (int k = 0; k < 6; k++)
            {
                var o = Point(r, x, 6, z);
                // The direction drops by 1 against less than 1 along x or z, so rays head for the
                // ground. It is not of unit length.
                var dir = Point(r, 1, 0, 1) - new Vector3(0, 1, 0);
                if (world.Raycast(o, dir, 12, Physics.AllLayers, out var hit)) log.Add($"ray {hit.Collider.Name} {Bits(hit.Point)} {Bits(hit.Normal)}");
                // Laid flat, the same direction can cross many colliders. When more than eight are
                // hit, both runs must also keep the same eight in the same order.
                int n = world.RaycastAll(o, new Vector3(dir.X, 0, dir.Z), 30, Physics.AllLayers, hits);
                for (int i = 0; i < n; i++) log.Add($"all {hits[i].Collider.Name} {BitConverter.SingleToInt32Bits(hits[i].Distance):x8}");
                n = world.OverlapSphere(o, 1.5f, Physics.AllLayers, found);
                for (int i = 0; i < n; i++) log.Add($"overlap {found[i].Name}");
                // Asks for solid colliders on layer 3 alone, where most move boxes start.
                log.Add($"check {world.CheckSphere(o, 0.8f, 1 << 3, QueryTriggers.Ignore)}");
            }
            // The Recorders write their trigger lines into the log during this call.
            host.Run(1);
            // Fighters' bodies are kinematic and are left out; their positions are logged with
            // their moves.
            foreach (var c in all)
                if (c.AttachedRigidbody is { IsKinematic: false } b) log.Add($"body {c.Name} {Bits(c.Transform.Position)} {Bits(b.Velocity)}");
        }
        return log;
    }

    [Theory]
    [InlineData(7, 200, 55f, 5.5f)]
    [InlineData(1234, 200, 55f, 5.5f)]
    [InlineData(99, 400, 8f, 4f)] // a crowd: 400 colliders packed on 16 by 8, most candidate lists long
    public void The_grid_gives_the_same_moves_queries_and_trigger_events_as_a_walk_over_every_collider(int seed, int count, float x, float z)
    {
        var plain = Run(broadphase: false, seed, count, x, z);
        var fast = Run(broadphase: true, seed, count, x, z);
        // These two minimums keep the test from passing on a scene where hardly anything happens.
        Assert.True(plain.Count(l => l.Contains(" enter ")) > 50, "too few contacts to tell anything");
        Assert.True(plain.Count(l => l.StartsWith("ray ")) > 100, "too few ray hits");
        // Lines are compared before lengths, so a failure names the first point where the two runs
        // part.
        for (int i = 0; i < Math.Min(plain.Count, fast.Count); i++)
            Assert.True(plain[i] == fast[i], $"line {i}: walk '{plain[i]}', grid '{fast[i]}'");
        Assert.Equal(plain.Count, fast.Count);
    }
}
