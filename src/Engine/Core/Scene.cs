namespace Corvath.Engine;

/// <summary>An engine system advanced in the fixed step (physics, animation).</summary>
public interface IStepSystem
{
    /// <summary>The phase it runs in, after the components of that phase.</summary>
    StepPhase Phase { get; }
    void Step(Scene scene);
    /// <summary>Called when a component is registered or goes away, so the system can track its own kinds.</summary>
    void OnComponentAdded(Component c) { }
    void OnComponentRemoved(Component c) { }
    /// <summary>A pooled component comes back into play: systems that order their members put it last, as if new.</summary>
    void OnComponentRevived(Component c) { }
}

/// <summary>The one scene: roots, components and the lifecycle that drives them.</summary>
public sealed class Scene
{
    public static Scene Current { get; set; } = new();

    readonly List<SceneObject> roots = new();
    readonly List<Component> all = new();
    // The cameras among all, in the same order: finding the camera reads these, not every component of a stage.
    readonly List<Camera> cameras = new();
    const int PhaseCount = (int)StepPhase.Late + 1;
    readonly List<IFixedStep>[] steppers = NewLists<IFixedStep>();
    readonly List<IStepSystem>[] phaseSystems = NewLists<IStepSystem>();
    readonly int[] stepCounts = new int[PhaseCount];
    readonly List<IFrame> framers = new();
    readonly List<ILateFrame> lateFramers = new();
    readonly List<Component> pendingStart = new();
    // Set when a start is queued or a waiting component comes alive; until then a pass would start nothing.
    bool startsDue;
    readonly List<Component> pendingAwake = new();
    readonly List<SceneObject> destroyQueue = new();
    readonly List<Component> componentDestroyQueue = new();
    // What a flush works through, copied out of the queues. Nested flushes and subtrees take the part past
    // the caller's and give it back, so the copies cost nothing once the lists have grown.
    readonly List<SceneObject> objectScratch = new();
    readonly List<Component> componentScratch = new();
    readonly List<SceneObject> recycleQueue = new();
    readonly List<Component> reviveScratch = new();
    readonly List<IStepSystem> systems = new();
    int building;
    bool stepDirty;
    // Components made ahead that will be added in play: the lists keep room for them.
    int reserved;
    // Pooled objects in the scene and their components: any of them may be given back in one step and wait at
    // the root, and come back in one step and start again, so the root list, the queues of a flush and the
    // start queue keep room for all of them.
    int pooled, pooledParts;

    public Routines Routines { get; } = new();
    public IReadOnlyList<SceneObject> Roots => roots;
    public IReadOnlyList<Component> AllComponents => all;
    /// <summary>The cameras of <see cref="AllComponents"/>, in its order.</summary>
    public IReadOnlyList<Camera> Cameras => cameras;
    public IReadOnlyList<IStepSystem> Systems => systems;

    /// <summary>Objects made in this scene so far, pooled ones coming back not counted (a benchmark's probe; the simulation never reads it).</summary>
    public long ObjectsMade { get; private set; }
    /// <summary>Counts parent changes, so caches of what lies up an object's parent chain know when to look again.</summary>
    internal int HierarchyVersion;
    /// <summary>Counts components added, removed or destroyed, for the same caches.</summary>
    internal int ComponentVersion;

    public SceneObject CreateObject(string name, SceneObject? parent = null)
    {
        ObjectsMade++;
        var o = new SceneObject(this, name);
        Keep(roots, 1 + pooled);
        roots.Add(o);
        if (parent != null) o.SetParent(parent, keepWorldPosition: false);
        return o;
    }

    static List<T>[] NewLists<T>()
    {
        var a = new List<T>[PhaseCount];
        for (int i = 0; i < PhaseCount; i++) a[i] = new List<T>();
        return a;
    }

    static int PhaseIndex(StepPhase p) => Math.Clamp((int)p, 0, PhaseCount - 1);

    public T? GetSystem<T>() where T : class
    {
        foreach (var s in systems) if (s is T t) return t;
        return null;
    }

    public void AddSystem(IStepSystem system)
    {
        systems.Add(system);
        phaseSystems[PhaseIndex(system.Phase)].Add(system);
        foreach (var c in all) if (!c.destroyed) system.OnComponentAdded(c);
    }

    internal void AddRoot(SceneObject o) => roots.Add(o);
    internal void RemoveRoot(SceneObject o)
    {
        // Pooled objects wait at the root, put last, and leave it when they come back.
        int i = ListMoves.LastIndexOf(roots, o);
        if (i >= 0) roots.RemoveAt(i);
    }
    internal int RootIndex(SceneObject o) => roots.IndexOf(o);

    /// <summary>Objects built inside a build block get their awake and enable calls when the block ends, like an instantiated template.</summary>
    public void BeginBuild() => building++;

    public void EndBuild()
    {
        if (building == 0) return;
        building--;
        if (building > 0) return;
        // Components added while waking go to the end and are woken in the same pass.
        for (int i = 0; i < pendingAwake.Count; i++) Wake(pendingAwake[i]);
        pendingAwake.Clear();
    }

    /// <summary>
    /// Keeps room in the scene's lists for one component made ahead and added later in play, so that adding
    /// it then allocates nothing. Give the reservation back just before adding it, or when it will never be.
    /// </summary>
    public void ReserveRegistration()
    {
        reserved++;
        Room(all, 0);
        for (int p = 0; p < PhaseCount; p++) Room(steppers[p], 0);
        Room(framers, 0);
        Room(lateFramers, 0);
        Room(pendingStart, 0);
    }

    public void ReleaseRegistration()
    {
        if (reserved > 0) reserved--;
    }

    // Grows a list before an add as List.Add would, but early enough that the reserved adds still fit.
    void Room<T>(List<T> list, int adding) => Keep(list, adding + reserved);

    /// <summary>
    /// Counts an object kept in a pool as it is built: any pooled object may be given back in a step and wait
    /// at the root, and come back and start again, so the root list, the queues of a flush, the revive list
    /// and the start queue keep room for all of them and their components.
    /// </summary>
    public void KeepRoomForPooled(SceneObject o)
    {
        if (o.CountedPooled) return;
        o.CountedPooled = true;
        reviveScratch.Clear();
        o.GetComponentsInChildren(reviveScratch, includeInactive: true);
        o.PooledParts = reviveScratch.Count;
        reviveScratch.Clear();
        Keep(reviveScratch, o.PooledParts);
        pooled++;
        pooledParts += o.PooledParts;
        Keep(roots, pooled);
        Keep(recycleQueue, pooled);
        Keep(objectScratch, pooled);
        Keep(pendingStart, pooledParts);
    }

    static void Keep<T>(List<T> list, int more)
    {
        if (list.Count + more > list.Capacity) list.Capacity = Math.Max(list.Count + more, list.Capacity * 2);
    }

    void AddRoomy<T>(List<T> list, T item)
    {
        Room(list, 1);
        list.Add(item);
    }

    internal void Register(Component c)
    {
        AddRoomy(all, c);
        if (c is Camera cam) AddRoomy(cameras, cam);
        if (c is IFixedStep fs) AddRoomy(steppers[PhaseIndex(fs.Phase)], fs);
        if (c is IFrame f) AddRoomy(framers, f);
        if (c is ILateFrame lf) AddRoomy(lateFramers, lf);
        foreach (var s in systems) s.OnComponentAdded(c);
        if (building > 0) pendingAwake.Add(c);
        else Wake(c);
    }

    void Wake(Component c)
    {
        if (c.destroyed) return;
        if (!c.Object.ActiveInHierarchy) return; // woken when first activated
        if (!c.awoken)
        {
            c.awoken = true;
            try { (c as IAwake)?.Awake(); } catch (Exception e) { Report(c, "Awake", e); }
        }
        RefreshLive(c);
        QueueStart(c);
    }

    // A reused object's components start again, so a component leaving the list can be queued anew.
    static bool Unqueue(Component c, bool leave)
    {
        if (leave) c.startQueued = false;
        return leave;
    }

    void QueueStart(Component c)
    {
        if (c.started) return;
        startsDue = true;
        if (c.startQueued) return;
        c.startQueued = true;
        AddRoomy(pendingStart, c);
    }

    // By index, so switching objects on and off allocates nothing. A component an enable handler adds is
    // reached too (refreshing twice changes nothing); components leave only at the flush. A child a handler
    // moves away shifts the ones after it, so the slot is looked at again.
    internal void RefreshLiveTree(SceneObject o)
    {
        var comps = o.ComponentList;
        for (int i = 0; i < comps.Count; i++)
        {
            var c = comps[i];
            if (!c.awoken && o.ActiveInHierarchy && building == 0) Wake(c);
            else RefreshLive(c);
        }
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++)
        {
            var ch = children[i];
            RefreshLiveTree(ch);
            if (i < children.Count && !ReferenceEquals(children[i], ch)) i--;
        }
    }

    internal void RefreshLive(Component c)
    {
        // Whether a collider takes part is looked at again before the next physics query.
        if (c is Collider col) col.World?.QueueRefresh(col);
        if (!c.awoken) { if (c.Object.ActiveInHierarchy && building == 0 && !c.destroyed) Wake(c); return; }
        bool live = c.IsLive;
        if (live == c.liveNotified) return;
        c.liveNotified = live;
        if (c is IEnableHandler h)
        {
            try { if (live) h.OnEnable(); else h.OnDisable(); }
            catch (Exception e) { Report(c, live ? "OnEnable" : "OnDisable", e); }
        }
        if (live) QueueStart(c);
    }

    void RunStarts()
    {
        // Components switched off before their start wait here; the list is swept only when one is done with.
        if (!startsDue) return;
        startsDue = false;
        bool done = false;
        for (int i = 0; i < pendingStart.Count; i++)
        {
            var c = pendingStart[i];
            if (c.started || c.destroyed) { done = true; continue; }
            if (!c.IsLive) continue;
            c.started = true;
            done = true;
            try { (c as IStart)?.Start(); } catch (Exception e) { Report(c, "Start", e); }
        }
        if (done) pendingStart.RemoveAll(static c => Unqueue(c, c.started || c.destroyed));
    }

    /// <summary>One fixed step: starts, then the phases in order (input taken first), then the deferred destruction.</summary>
    public void FixedStep()
    {
        RunStarts();
        // Components registered during the step wait for the next one.
        for (int p = 0; p < PhaseCount; p++) stepCounts[p] = steppers[p].Count;
        Input.InStep = true;
        try
        {
            for (int p = 0; p < PhaseCount; p++)
            {
                if (p == (int)StepPhase.Input) Input.BeginStep();
                var list = steppers[p];
                int n = stepCounts[p];
                for (int i = 0; i < n && i < list.Count; i++)
                {
                    var s = list[i];
                    var c = AsComponent(s);
                    if (!c.started || !c.IsLive) continue;
                    try { s.FixedStep(); } catch (Exception e) { Report(c, "FixedStep", e); }
                }
                var sys = phaseSystems[p];
                for (int i = 0; i < sys.Count; i++) sys[i].Step(this);
            }
        }
        finally { Input.InStep = false; }
        FlushDestroyed();
    }

    // The step and frame lists are filled only from Register, with components, so the checked cast is
    // left out of the loops that run every step.
    static Component AsComponent(object o) => System.Runtime.CompilerServices.Unsafe.As<Component>(o);

    /// <summary>One displayed frame: starts, frame calls, routines, late frame calls, then destruction.</summary>
    public void Frame()
    {
        RunStarts();
        int n = framers.Count;
        for (int i = 0; i < n && i < framers.Count; i++)
        {
            var c = AsComponent(framers[i]);
            if (!c.started || !c.IsLive) continue;
            try { framers[i].Frame(); } catch (Exception e) { Report(c, "Frame", e); }
        }
        Routines.Advance();
        n = lateFramers.Count;
        for (int i = 0; i < n && i < lateFramers.Count; i++)
        {
            var c = AsComponent(lateFramers[i]);
            if (!c.started || !c.IsLive) continue;
            try { lateFramers[i].LateFrame(); } catch (Exception e) { Report(c, "LateFrame", e); }
        }
        FlushDestroyed();
    }

    public void SendApplicationPause(bool paused)
    {
        foreach (var c in all.ToArray())
            if (c is IApplicationPause p && !c.destroyed) p.OnApplicationPause(paused);
    }

    public void SendApplicationFocus(bool focused)
    {
        foreach (var c in all.ToArray())
            if (c is IApplicationFocus f && !c.destroyed) f.OnApplicationFocus(focused);
    }

    public void SendApplicationQuit()
    {
        foreach (var c in all.ToArray())
            if (c is IApplicationQuit q && !c.destroyed) q.OnApplicationQuit();
    }

    public void Destroy(SceneObject o)
    {
        if (o.IsDestroyed || o.IsDestroyPending || o.IsInPool) return;
        o.IsDestroyPending = true;
        if (o.PoolName != null) recycleQueue.Add(o);
        else destroyQueue.Add(o);
    }

    // A pooled object whose time is up: switched off and put at the root, as if gone, until it is used again.
    void Recycle(SceneObject o)
    {
        if (o.IsDestroyed) return;
        o.IsDestroyPending = false;
        o.SetActive(false);
        o.SetParent(null, keepWorldPosition: false);
        o.IsInPool = true;
        TemplatePool.Return(o);
    }

    /// <summary>A pooled object back in play, in the order and state a newly built one would have.</summary>
    internal void Revive(SceneObject o, SceneObject? parent, System.Numerics.Vector3 position, System.Numerics.Quaternion rotation)
    {
        o.IsInPool = false;
        // Placed first, so a component restoring itself sees its new parent, as one woken at a build does.
        o.SetParent(parent, keepWorldPosition: false);
        o.Transform.Position = position;
        o.Transform.Rotation = rotation;
        reviveScratch.Clear();
        o.GetComponentsInChildren(reviveScratch, includeInactive: true);
        for (int i = 0; i < reviveScratch.Count; i++)
        {
            var c = reviveScratch[i];
            // Last in every list, as if registered now; engine systems renumber what they order (colliders).
            ListMoves.MoveToEnd(all, c);
            if (c is Camera cam) ListMoves.MoveToEnd(cameras, cam);
            if (c is IFixedStep fs) ListMoves.MoveToEnd(steppers[PhaseIndex(fs.Phase)], fs);
            if (c is IFrame f) ListMoves.MoveToEnd(framers, f);
            if (c is ILateFrame lf) ListMoves.MoveToEnd(lateFramers, lf);
            for (int k = 0; k < systems.Count; k++) systems[k].OnComponentRevived(c);
            c.started = false;
            if (c is IReusable r)
            {
                try { r.OnReuse(); } catch (Exception e) { Report(c, "OnReuse", e); }
            }
        }
        reviveScratch.Clear();
        o.SetActive(true);
    }

    /// <summary>Removes one component at the end of the step.</summary>
    public void Destroy(Component c)
    {
        if (c.destroyed || componentDestroyQueue.Contains(c)) return;
        componentDestroyQueue.Add(c);
    }

    /// <summary>Destroys at once; for teardown and tests.</summary>
    public void DestroyImmediate(SceneObject o)
    {
        Destroy(o);
        FlushDestroyed();
    }

    public void FlushDestroyed()
    {
        // Destroy handlers may destroy more; loop until the queues are empty.
        while (destroyQueue.Count > 0 || componentDestroyQueue.Count > 0 || recycleQueue.Count > 0)
        {
            if (componentDestroyQueue.Count > 0)
            {
                int start = componentScratch.Count;
                componentScratch.AddRange(componentDestroyQueue);
                componentDestroyQueue.Clear();
                int end = componentScratch.Count;
                for (int i = start; i < end; i++)
                {
                    var c = componentScratch[i];
                    if (c.destroyed) continue;
                    Teardown(c);
                    c.Object.DetachComponent(c);
                }
                componentScratch.RemoveRange(start, componentScratch.Count - start);
            }
            if (destroyQueue.Count > 0)
            {
                int start = objectScratch.Count;
                objectScratch.AddRange(destroyQueue);
                destroyQueue.Clear();
                int end = objectScratch.Count;
                for (int i = start; i < end; i++) DestroyTree(objectScratch[i]);
                objectScratch.RemoveRange(start, objectScratch.Count - start);
            }
            // After the destroyed ones: a pooled object that went with its parent is not given back.
            if (recycleQueue.Count > 0)
            {
                int start = objectScratch.Count;
                objectScratch.AddRange(recycleQueue);
                recycleQueue.Clear();
                int end = objectScratch.Count;
                for (int i = start; i < end; i++) Recycle(objectScratch[i]);
                objectScratch.RemoveRange(start, objectScratch.Count - start);
            }
        }
        if (stepDirty) Compact();
    }

    void DestroyTree(SceneObject o)
    {
        if (o.IsDestroyed) return;
        int start = objectScratch.Count;
        objectScratch.AddRange(o.ChildList);
        int end = objectScratch.Count;
        for (int i = start; i < end; i++) DestroyTree(objectScratch[i]);
        objectScratch.RemoveRange(start, objectScratch.Count - start);
        var comps = o.ComponentList;
        for (int i = 0, n = comps.Count; i < n && i < comps.Count; i++) Teardown(comps[i]);
        o.IsDestroyed = true;
        if (o.CountedPooled)
        {
            o.CountedPooled = false;
            pooled = Math.Max(0, pooled - 1);
            pooledParts = Math.Max(0, pooledParts - o.PooledParts);
        }
        if (o.PoolName != null) TemplatePool.Gone(o.PoolName);
        if (o.Parent != null) { o.Parent.ChildList.Remove(o); o.ClearParentLink(); }
        else roots.Remove(o);
    }

    void Teardown(Component c)
    {
        if (c.liveNotified && c is IEnableHandler h)
        {
            c.liveNotified = false;
            try { h.OnDisable(); } catch (Exception e) { Report(c, "OnDisable", e); }
        }
        if (c.awoken && c is IDestroyHandler d)
        {
            try { d.OnDestroy(); } catch (Exception e) { Report(c, "OnDestroy", e); }
        }
        c.destroyed = true;
        ComponentVersion++;
        Routines.StopAll(c);
        foreach (var s in systems) s.OnComponentRemoved(c);
        stepDirty = true;
    }

    void Compact()
    {
        stepDirty = false;
        all.RemoveAll(static c => c.destroyed);
        cameras.RemoveAll(static c => c.destroyed);
        foreach (var list in steppers) list.RemoveAll(static s => ((Component)s).destroyed);
        framers.RemoveAll(static s => ((Component)s).destroyed);
        lateFramers.RemoveAll(static s => ((Component)s).destroyed);
        pendingStart.RemoveAll(static c => Unqueue(c, c.destroyed));
    }

    /// <summary>The first active object with this name, searched from the roots depth first.</summary>
    public SceneObject? FindObject(string name)
    {
        foreach (var r in roots)
        {
            if (r.IsDestroyed || !r.ActiveSelf) continue;
            if (r.Name == name) return r;
            var f = FindActive(r, name);
            if (f != null) return f;
        }
        return null;
    }

    static SceneObject? FindActive(SceneObject o, string name)
    {
        foreach (var ch in o.Children)
        {
            if (ch.IsDestroyed || !ch.ActiveSelf) continue;
            if (ch.Name == name) return ch;
            var f = FindActive(ch, name);
            if (f != null) return f;
        }
        return null;
    }

    /// <summary>Every live component of a type, in creation order.</summary>
    public void FindAll<T>(List<T> into) where T : class
    {
        foreach (var c in all) if (c is T t && c.IsLive) into.Add(t);
    }

    public T? FindFirst<T>() where T : class
    {
        foreach (var c in all) if (c is T t && c.IsLive) return t;
        return null;
    }

    static void Report(Component c, string where, Exception e) =>
        Log.Dev($"{c.GetType().Name} on '{c.Object?.Name}' failed in {where}: {e.Message}\n{e.StackTrace}");
}
