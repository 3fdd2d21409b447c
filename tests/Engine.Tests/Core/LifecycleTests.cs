/*
 * Pins down when the engine calls a component: awake, enable, start, step, frame, disable and
 * destroy, and how parents, templates, time scale and window state affect that. Tests boot a
 * headless host, attach a recording component, advance with host.Run and compare the recorded
 * calls. One Run gives one fixed step followed by one frame here, so the expected lists can be
 * counted by hand. The order of the entries matters as much as their presence.
 */
namespace Corvath.Engine.Tests.Core;

public class LifecycleTests
{
    /// <summary>
    /// Writes down the callbacks in the order the engine makes them. Start also notes how many
    /// steps had already run, so "start:0" proves that it came before the component's first step.
    /// </summary>
    sealed class Probe : Component, IAwake, IStart, IFixedStep, IFrame, IEnableHandler, IDestroyHandler
    {
        public readonly List<string> Calls = new();
        public int Steps;
        public void Awake() => Calls.Add("awake");
        public void Start() => Calls.Add("start:" + Steps);
        public void FixedStep() { Steps++; Calls.Add("step"); }
        public void Frame() => Calls.Add("frame");
        public void OnEnable() => Calls.Add("enable");
        public void OnDisable() => Calls.Add("disable");
        public void OnDestroy() => Calls.Add("destroy");
    }

    [Fact]
    public void Awake_runs_at_creation_and_start_once_before_the_first_step()
    {
        var host = EngineWorld.Boot();
        var o = host.Scene.CreateObject("a");
        var p = o.AddComponent<Probe>();
        Assert.Equal(new[] { "awake", "enable" }, p.Calls);
        // Awake and enable have already run inside AddComponent. Start waits for this Run and
        // comes once, ahead of three step and frame pairs.
        host.Run(3);
        Assert.Equal(new[] { "awake", "enable", "start:0", "step", "frame", "step", "frame", "step", "frame" }, p.Calls);
    }

    [Fact]
    public void Template_builds_wake_after_the_whole_tree_exists()
    {
        var host = EngineWorld.Boot();
        string? seen = null;
        Templates.Register("pair", s =>
        {
            // The waking component is added before the child exists. Were Awake run straight from
            // AddComponent, Find would return null and seen would be "missing"; "child" proves
            // that waking waits until the builder has returned the whole tree.
            var root = s.CreateObject("root");
            root.AddComponent(new Sibling(() => seen = root.Find("child")?.Name ?? "missing"));
            s.CreateObject("child", root);
            return root;
        });
        var made = Templates.Spawn("pair", new Vector3(1, 2, 3), Quaternion.Identity);
        Assert.NotNull(made);
        Assert.Equal("child", seen);
        // The position passed to Spawn ends up on the root that the builder returned, although the
        // builder itself sets none.
        Assert.Equal(new Vector3(1, 2, 3), made!.Transform.Position);
    }

    /// <summary>
    /// Hands its Awake to a callback, so a test can look at the scene at the very moment of waking.
    /// </summary>
    sealed class Sibling(Action onAwake) : Component, IAwake { public void Awake() => onAwake(); }

    [Fact]
    public void Unknown_template_logs_once_and_builds_nothing()
    {
        var host = EngineWorld.Boot();
        // Counted before the failed spawn, so that a half-built root left in the scene would show
        // as a difference.
        int roots = host.Scene.Roots.Count;
        Assert.Null(Templates.Spawn("noSuchThing"));
        Assert.Equal(roots, host.Scene.Roots.Count);
        Assert.Equal(1, Log.Count("noSuchThing"));
    }

    /// <summary>
    /// Destroys its victim in the middle of a step and looks at once whether the scene still finds
    /// it and it is not yet marked destroyed. Clearing Victim afterwards turns later steps into
    /// no-ops.
    /// </summary>
    sealed class Killer : Component, IFixedStep
    {
        public SceneObject? Victim;
        public bool FoundAfterDestroy;
        public void FixedStep()
        {
            if (Victim == null) return;
            Victim.Destroy();
            FoundAfterDestroy = Object.Scene.FindObject("victim") != null && !Victim.IsDestroyed;
            Victim = null;
        }
    }

    [Fact]
    public void Destroy_is_deferred_to_the_end_of_the_step()
    {
        var host = EngineWorld.Boot();
        var victim = host.Scene.CreateObject("victim");
        var vp = victim.AddComponent<Probe>();
        var k = host.Scene.CreateObject("killer").AddComponent<Killer>();
        k.Victim = victim;
        host.Run(1);
        Assert.True(k.FoundAfterDestroy);
        Assert.True(victim.IsDestroyed);
        Assert.Null(host.Scene.FindObject("victim"));
        // Destroy is the last call recorded, so the victim gets no frame or step after it. Disable
        // must have come somewhere before.
        Assert.Equal("destroy", vp.Calls[^1]);
        Assert.Contains("disable", vp.Calls);
    }

    [Fact]
    public void Inactive_parent_stops_children_and_reactivation_enables_them()
    {
        var host = EngineWorld.Boot();
        var parent = host.Scene.CreateObject("p");
        var child = host.Scene.CreateObject("c", parent);
        var p = child.AddComponent<Probe>();
        host.Run(1);
        parent.SetActive(false);
        host.Run(2);
        // The single step comes from the Run before the parent was switched off; the two Runs
        // since then added none. The child's own active flag was never touched, so its state
        // follows from the parent.
        Assert.Equal(1, p.Steps);
        Assert.False(child.ActiveInHierarchy);
        parent.SetActive(true);
        host.Run(1);
        Assert.Equal(2, p.Steps);
        // The first enable dates from AddComponent, and the other two entries answer the two
        // SetActive calls. Steps and frames are filtered out, as their order is not in question
        // here.
        Assert.Equal(new[] { "enable", "disable", "enable" }, p.Calls.Where(c => c is "enable" or "disable"));
    }

    [Fact]
    public void Component_added_to_an_inactive_object_wakes_when_first_activated()
    {
        var host = EngineWorld.Boot();
        var o = host.Scene.CreateObject("o");
        o.SetActive(false);
        var p = o.AddComponent<Probe>();
        // On an inactive object even Awake is held back; the first activation then delivers awake
        // and enable together.
        Assert.Empty(p.Calls);
        o.SetActive(true);
        Assert.Equal(new[] { "awake", "enable" }, p.Calls);
    }

    // Starts waiting on switched-off components: passes with nothing to start run in between, and each
    // start still comes right before the component's first step.
    [Fact]
    public void A_component_switched_off_before_its_start_starts_when_switched_on_later()
    {
        var host = EngineWorld.Boot();
        var first = host.Scene.CreateObject("a").AddComponent<Probe>();
        // The two probes are off in different ways: this one has woken and is disabled by its own
        // flag, while the second sits on an inactive object and has not woken yet.
        first.Enabled = false;
        var held = host.Scene.CreateObject("b");
        held.SetActive(false);
        var second = held.AddComponent<Probe>();
        host.Run(4);
        Assert.DoesNotContain(first.Calls, c => c.StartsWith("start", StringComparison.Ordinal));
        held.SetActive(true);
        first.Enabled = true;
        host.Run(1);
        // SkipWhile drops the awake, enable and disable entries, which differ between the two
        // probes. What remains must be one start, one step and one frame, with no step counted
        // before the start.
        Assert.Equal(new[] { "start:0", "step", "frame" }, first.Calls.SkipWhile(c => !c.StartsWith("start", StringComparison.Ordinal)));
        Assert.Equal(new[] { "start:0", "step", "frame" }, second.Calls.SkipWhile(c => !c.StartsWith("start", StringComparison.Ordinal)));
    }

    [Fact]
    public void Time_scale_zero_stops_steps_but_not_frames()
    {
        var host = EngineWorld.Boot();
        var p = host.Scene.CreateObject("o").AddComponent<Probe>();
        GameTime.TimeScale = 0;
        host.Run(5);
        Assert.Equal(0, p.Steps);
        // Five Runs still give five frames, so code in Frame must expect to be called while no
        // step runs.
        Assert.Equal(5, p.Calls.Count(c => c == "frame"));
    }

    /// <summary>
    /// Turns the two window callbacks into words, so that a change and its direction can be read
    /// from one list.
    /// </summary>
    sealed class WindowProbe : Component, IApplicationFocus, IApplicationPause
    {
        public readonly List<string> Calls = new();
        public void OnApplicationFocus(bool focused) => Calls.Add(focused ? "focus" : "blur");
        public void OnApplicationPause(bool paused) => Calls.Add(paused ? "pause" : "resume");
    }

    [Fact]
    public void The_window_state_is_told_once_per_change_a_minimised_window_as_a_pause()
    {
        var host = EngineWorld.Boot();
        var p = host.Scene.CreateObject("a").AddComponent<WindowProbe>();
        var events = new WindowStateEvents();
        // Traced pair by pair: focused matches the starting state and tells nothing; focus lost
        // gives "blur"; the repeat gives nothing; minimised gives "pause"; restored without focus
        // gives "resume"; focused gives "focus"; the last repeat gives nothing.
        foreach (var (focused, minimised) in new[] { (true, false), (false, false), (false, false), (false, true), (false, false), (true, false), (true, false) })
            events.Report(host.Scene, focused, minimised);
        Assert.Equal(new[] { "blur", "pause", "resume", "focus" }, p.Calls);
    }
}
