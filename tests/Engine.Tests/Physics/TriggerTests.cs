/*
 * Checks which trigger contacts are reported, to whom and in which step. Setup places a trigger
 * zone and a solid ball, each with a Recorder writing to one shared list, and most tests compare
 * that list with the expected lines. Changes made between two runs of the host show in the next
 * step, so the step number at the start of a line matters as much as its words. Setup adds no
 * Rigidbody, so these contacts do not need one. Some tests clear the log after the first step to
 * leave out the opening enter.
 */
namespace Corvath.Engine.Tests.PhysicsTests;

public class TriggerTests
{
    /// <summary>Moves its object along a path, one point per step, in the scripts' part of the step.</summary>
    sealed class Walker(Vector3[] path) : Component, IFixedStep
    {
        int i;
        /// <summary>
        /// Once the path is used up the object stays at its last point.
        /// </summary>
        public void FixedStep() { if (i < path.Length) Transform.Position = path[i++]; }
    }

    /// <summary>
    /// The zone reaches 1 unit from the origin and the ball starts at x = 5, so nothing touches
    /// until the ball is moved. Without a path no Walker is added, and the ball stays where a test
    /// puts it.
    /// </summary>
    static (HeadlessHost host, List<string> log, SphereCollider ball, BoxCollider zone) Setup(params Vector3[] path)
    {
        var host = EngineWorld.Boot();
        var log = new List<string>();
        var zone = Make.Box(host.Scene, Vector3.Zero, new Vector3(2, 2, 2), trigger: true, name: "zone");
        zone.Object.AddComponent(new Recorder(log));
        var ball = Make.Sphere(host.Scene, new Vector3(5, 0, 0), 0.5f, name: "ball");
        ball.Object.AddComponent(new Recorder(log));
        if (path.Length > 0) ball.Object.AddComponent(new Walker(path));
        return (host, log, ball, zone);
    }

    [Fact]
    public void Enter_stay_exit_reach_both_objects_in_the_step_the_scripts_moved_them()
    {
        // The first point keeps the ball away, so contact begins in step 2, lasts through step 3
        // at x = 0.5 and ends in step 4. Step 5 adds no line, since an exit is told once.
        var (host, log, _, _) = Setup(new Vector3(5, 0, 0), Vector3.Zero, new Vector3(0.5f, 0, 0), new Vector3(5, 0, 0));
        host.Run(5);
        Assert.Equal(new[]
        {
            "2 zone enter ball", "2 ball enter zone",
            "3 zone stay ball", "3 ball stay zone",
            "4 zone exit ball", "4 ball exit zone",
        }, log);
    }

    [Fact]
    public void Switching_a_volume_off_and_on_starts_a_new_contact()
    {
        var (host, log, ball, zone) = Setup();
        ball.Object.Transform.Position = Vector3.Zero;
        host.Run(1);
        log.Clear();

        // Off and on between two steps: the old contact ends and a new one begins.
        zone.Object.SetActive(false);
        zone.Object.SetActive(true);
        // The shapes overlap before and after the switch, yet this step must not report a stay.
        host.Run(1);
        Assert.Equal(new[] { "2 zone exit ball", "2 ball exit zone", "2 zone enter ball", "2 ball enter zone" }, log);
        log.Clear();

        // Off over a step: only the live side hears the exit; switched back on it enters again.
        zone.Object.SetActive(false);
        host.Run(1);
        zone.Object.SetActive(true);
        host.Run(1);
        Assert.Equal(new[] { "3 ball exit zone", "4 zone enter ball", "4 ball enter zone" }, log);
        log.Clear();

        // Only the collider switched off: handlers on its object still hear about it.
        zone.Enabled = false;
        host.Run(1);
        Assert.Equal(new[] { "5 zone exit ball", "5 ball exit zone" }, log);
    }

    [Fact]
    public void A_muted_handler_is_told_nothing_and_hearing_again_takes_a_lasting_contact_as_new()
    {
        var (host, log, ball, zone) = Setup();
        var zoneEar = zone.Object.GetComponent<Recorder>()!;
        ball.Object.Transform.Position = Vector3.Zero;
        host.Run(1);
        log.Clear();

        // The ball still listens, so the contact lasts and only the muted side is left out.
        zoneEar.HearsContacts = false;
        host.Run(1);
        Assert.Equal(new[] { "2 ball stay zone" }, log);
        log.Clear();

        // Nobody hears it: the contact is not kept, and no one is told it ends.
        ball.Object.GetComponent<Recorder>()!.HearsContacts = false;
        // These are steps 3 and 4, so the next contact falls in step 5.
        host.Run(2);
        Assert.Empty(log);

        // The ball is still muted, so the zone alone gets the enter and then the stay.
        zoneEar.HearsContacts = true;
        host.Run(2);
        Assert.Equal(new[] { "5 zone enter ball", "6 zone stay ball" }, log);
    }

    [Fact]
    public void Destroyed_collider_ends_its_contacts()
    {
        var (host, log, ball, _) = Setup();
        ball.Object.Transform.Position = Vector3.Zero;
        host.Run(1);
        // The ball goes before the next step, along with its Recorder. The zone is still told the
        // exit, and the destroyed ball's name must still be readable for it.
        host.Scene.DestroyImmediate(ball.Object);
        host.Run(1);
        Assert.Equal(new[] { "1 zone enter ball", "1 ball enter zone", "2 zone exit ball" }, log);
    }

    /// <summary>
    /// Each row alters an overlapping pair so that it no longer counts. In "same object" the ball
    /// is sent to x = 50, which leaves the zone's own extra sphere as its only possible partner.
    /// </summary>
    public static IEnumerable<object[]> NoContact() => new[]
    {
        new object[] { "both solid", (Action<HeadlessHost, SphereCollider, BoxCollider>)((h, b, z) => z.IsTrigger = false) },
        new object[] { "layers ignore each other", (Action<HeadlessHost, SphereCollider, BoxCollider>)((h, b, z) =>
        {
            b.Object.Layer = 14;
            z.Object.Layer = 9;
            Engine.Physics.IgnoreLayerCollision(9, 14);
        }) },
        new object[] { "same rigid body", (Action<HeadlessHost, SphereCollider, BoxCollider>)((h, b, z) =>
        {
            b.Object.AddComponent<Rigidbody>().IsKinematic = true;
            z.Object.SetParent(b.Object);
        }) },
        new object[] { "same object", (Action<HeadlessHost, SphereCollider, BoxCollider>)((h, b, z) =>
        {
            var extra = z.Object.AddComponent<SphereCollider>();
            extra.Radius = 0.5f;
            b.Object.Transform.Position = new Vector3(50, 0, 0);
        }) },
    };

    [Theory, MemberData(nameof(NoContact))]
    public void No_contact_when(string why, Action<HeadlessHost, SphereCollider, BoxCollider> change)
    {
        var (host, log, ball, zone) = Setup();
        ball.Object.Transform.Position = Vector3.Zero;
        // The change has to come before the first step; after it, an enter would already be in the
        // log.
        change(host, ball, zone);
        host.Run(2);
        Assert.True(log.Count == 0, why + ": " + string.Join(", ", log));
    }

    [Fact]
    public void Ignored_pair_can_be_let_back_in()
    {
        var (host, log, ball, zone) = Setup();
        ball.Object.Layer = 14;
        ball.Object.Transform.Position = Vector3.Zero;
        // The order of the two layers does not matter: the pair is set as (0, 14), then read and
        // cleared as (14, 0).
        Engine.Physics.IgnoreLayerCollision(0, 14);
        Assert.True(Engine.Physics.GetIgnoreLayerCollision(14, 0));
        host.Run(1);
        Assert.Empty(log);
        Engine.Physics.IgnoreLayerCollision(14, 0, false);
        // The shapes have overlapped since step 1, but no contact was kept while the pair was
        // ignored, so this begins with an enter.
        host.Run(1);
        Assert.Equal(new[] { "2 zone enter ball", "2 ball enter zone" }, log);
    }

    /// <summary>
    /// Handles the enter alone, which compiles because the interface supplies bodies for the stay
    /// and the exit.
    /// </summary>
    sealed class Thrower : Component, ITriggerHandler
    {
        public void OnTriggerEnter(Collider other) => throw new InvalidOperationException("boom");
    }

    [Fact]
    public void A_failing_handler_is_logged_and_the_others_still_run()
    {
        var (host, log, ball, zone) = Setup();
        zone.Object.AddComponent<Thrower>();
        ball.Object.Transform.Position = Vector3.Zero;
        host.Run(1);
        // The exception must stop neither the zone's other handler nor the ball's, and must not
        // escape from Run.
        Assert.Equal(new[] { "1 zone enter ball", "1 ball enter zone" }, log);
        Assert.Equal(1, Log.Count("boom"));
    }

    [Fact]
    public void A_listener_added_during_a_contact_hears_it_begin_and_one_taken_away_hears_no_more()
    {
        var host = EngineWorld.Boot();
        var log = new List<string>();
        var zone = Make.Box(host.Scene, Vector3.Zero, new Vector3(2, 2, 2), trigger: true, name: "zone");
        Make.Sphere(host.Scene, Vector3.Zero, 0.5f, name: "ball");
        // Two steps pass with nobody listening, so the shapes have long overlapped when the
        // Recorder joins. It still hears an enter first, in step 3.
        host.Run(2);
        var ear = zone.Object.AddComponent(new Recorder(log));
        host.Run(2);
        host.Scene.Destroy(ear);
        host.Run(2);
        // A destroyed component goes at the end of the step it was destroyed before.
        Assert.Equal(new[] { "3 zone enter ball", "4 zone stay ball", "5 zone stay ball" }, log);
    }

    sealed class Owner(string tag) : Component { public readonly string Tag = tag; }

    /// <summary>Asks every step who owns the collider it touches, as an area asks for the fighter in it.</summary>
    sealed class OwnerLog(List<string> log) : Component, ITriggerHandler
    {
        /// <summary>
        /// Passing the enter on to the stay gives one line for each step of contact, the first
        /// included.
        /// </summary>
        public void OnTriggerEnter(Collider other) => OnTriggerStay(other);
        public void OnTriggerStay(Collider other) => log.Add(other.OwnerInParent<Owner>()?.Tag ?? "none");
        public void OnTriggerExit(Collider other) { }
    }

    [Fact]
    public void The_remembered_owner_of_a_collider_follows_every_component_and_parent_change_at_once()
    {
        var host = EngineWorld.Boot();
        var log = new List<string>();
        var zone = Make.Box(host.Scene, Vector3.Zero, new Vector3(4, 4, 4), trigger: true, name: "zone");
        zone.Object.AddComponent(new OwnerLog(log));
        var ball = Make.Sphere(host.Scene, Vector3.Zero, 0.5f, name: "ball");
        var root = host.Scene.CreateObject("root");
        // Runs one step and returns its line. Clearing first keeps out earlier steps, and
        // Assert.Single fails if the zone was told nothing or told twice.
        string Next() { log.Clear(); host.Run(1); return Assert.Single(log); }

        Assert.Equal("none", Next());
        // Root is not yet a parent of the ball, so its new Owner must not change the answer.
        root.AddComponent(new Owner("root"));
        Assert.Equal("none", Next());
        ball.Object.SetParent(root);
        Assert.Equal("root", Next());
        // The search begins at the collider's own object, so this Owner hides the one on root.
        var near = ball.Object.AddComponent(new Owner("near"));
        Assert.Equal("near", Next());
        // Another kind asked of the same collider is its own answer, and does not spoil this one.
        Assert.Null(ball.OwnerInParent<Rigidbody>());
        Assert.Equal("near", Next());
        // Destroy is deferred: the next step still finds the component, and the answer falls back
        // to root one step later.
        host.Scene.Destroy(near);
        Assert.Equal("near", Next());
        Assert.Equal("root", Next());
        // A parent change has no such delay, so an answer remembered from before it would show in
        // the very next step.
        ball.Object.SetParent(null);
        Assert.Equal("none", Next());
        ball.Object.SetParent(root);
        Assert.Equal("root", Next());
        // The same delay holds for a component on a parent: one more step finds it, then none.
        host.Scene.Destroy(root.GetComponent<Owner>()!);
        Assert.Equal("root", Next());
        Assert.Equal("none", Next());
    }
}
