using System.Linq.Expressions;
using System.Reflection;

namespace Corvath.Items;

/// <summary>A component of a pooled template that keeps state of its own for one life: it puts it back when its copy is used again.</summary>
public interface IPooled
{
    void OnReuse();
    /// <summary>The copy ended and is parked: it leaves whatever lists it joined for its life.</summary>
    void OnPark() { }
}

/// <summary>
/// Spent copies of the shot and effect templates, kept to be used again, so that steady play builds no new
/// object trees. A pooled template is registered here instead of with the engine directly; a spawn takes a
/// parked copy when there is one and builds a new one otherwise. A copy that ends is parked at the end of
/// the step in which it ended, as a destroyed one would go then. Parked copies wait, inactive, under the
/// stage, so a stage that is built again starts with an empty pool and plays out the same way every time.
/// </summary>
public static class WeaponPool
{
    public const string HolderName = "pool";

    static Dictionary<string, Stack<PoolTag>> free;
    static SceneObject? holder;
    // Copies built since the holder was made: the lists a copy joins when it ends or comes back keep room for
    // all of them, made as each is built, so parking and reusing allocate nothing in play.
    static int copies;
    static Dictionary<string, int> copiesOf;

#pragma warning disable CS8618 // ResetStatics sets every field
    static WeaponPool() => ResetStatics();
#pragma warning restore CS8618

    internal static void ResetStatics()
    {
        free = new(StringComparer.Ordinal);
        holder = null;
        copies = 0;
        copiesOf = new(StringComparer.Ordinal);
    }

    /// <summary>Registers a template whose copies are used again.</summary>
    public static void Register(string name, Func<Scene, SceneObject> build) =>
        Templates.Register(name, scene => Take(name, scene, build));

    /// <summary>How many copies of a template wait to be used again (for checks).</summary>
    public static int Parked(string name) => free.TryGetValue(name, out var s) ? s.Count : 0;

    static SceneObject Take(string name, Scene scene, Func<Scene, SceneObject> build)
    {
        var driver = Driver(scene);
        if (free.TryGetValue(name, out var stack))
        {
            while (stack.Count > 0)
            {
                var tag = stack.Pop();
                if (tag.IsDestroyed || tag.Object.IsDestroyed || tag.Object.IsDestroyPending || !ReferenceEquals(tag.Object.Scene, scene)) continue;
                tag.reuse();
                driver.settingUp.Add(tag);
                return tag.Object;
            }
        }
        var o = build(scene);
        var t = o.AddComponent<PoolTag>();
        t.templateName = name;
        t.capture();
        if (stack == null) free[name] = stack = new Stack<PoolTag>();
        int mine = copiesOf.GetValueOrDefault(name) + 1;
        copiesOf[name] = mine;
        stack.EnsureCapacity(mine);
        copies++;
        driver.ending.EnsureCapacity(copies);
        driver.settingUp.EnsureCapacity(copies);
        // Parked under the holder, and most come back under the stage root.
        driver.Object.KeepRoomForChildren(copies);
        Global.rootRoom?.KeepRoomForChildren(copies);
        scene.KeepRoomForPooled(o);
        return o;
    }

    /// <summary>Ends a pooled copy: it is parked at the end of this step. False when the object was not a pooled copy.</summary>
    public static bool End(SceneObject o)
    {
        var tag = o.GetComponent<PoolTag>();
        if (tag == null || tag.IsDestroyed) return false;
        if (tag.ending || tag.parked) return true;
        tag.ending = true;
        Driver(o.Scene).ending.Add(tag);
        return true;
    }

    /// <summary>Whether the object is a pooled copy that ended, this step or before.</summary>
    public static bool HasEnded(SceneObject o)
    {
        var tag = o.GetComponent<PoolTag>();
        return tag != null && (tag.ending || tag.parked);
    }

    // The holder lives under the stage root, so it goes with the stage; without a stage it is a scene root.
    static PoolDriver Driver(Scene scene)
    {
        if (holder == null || holder.IsDestroyed || holder.IsDestroyPending || !ReferenceEquals(holder.Scene, scene))
        {
            foreach (var s in free.Values) s.Clear();
            copies = 0;
            copiesOf.Clear();
            var root = Global.rootRoom;
            bool onStage = root != null && !root.IsDestroyed && !root.IsDestroyPending && ReferenceEquals(root.Scene, scene);
            holder = scene.CreateObject(HolderName, onStage ? root : null);
            var driver = holder.AddComponent<PoolDriver>();
            holder.AddComponent<PoolStarter>().driver = driver;
        }
        return holder.GetComponent<PoolDriver>()!;
    }

    internal static void Park(PoolTag tag)
    {
        var h = holder;
        if (h == null || h.IsDestroyed || tag.IsDestroyed || tag.Object.IsDestroyed || tag.Object.IsDestroyPending) return;
        tag.park(h);
        if (!free.TryGetValue(tag.templateName, out var stack)) free[tag.templateName] = stack = new Stack<PoolTag>();
        stack.Push(tag);
    }
}

/// <summary>
/// Parks the copies that ended in this step and sets up the ones used again, after the step's actors have run.
/// A copy used again keeps its place among the steppers, so it is set up here, as a new one would be before
/// the next step, and its first step waits for that one.
/// </summary>
public sealed class PoolDriver : Component, IFixedStep
{
    internal readonly List<PoolTag> ending = new();
    internal readonly List<PoolTag> settingUp = new();

    public StepPhase Phase => StepPhase.Late;

    public void FixedStep()
    {
        park();
        setUpReused();
    }

    void park()
    {
        for (int i = 0; i < ending.Count; i++)
        {
            var t = ending[i];
            if (t.IsDestroyed || t.Object.IsDestroyed) continue;
            (t.Object.GetComponent<GameObj>() as IPooled)?.OnPark();
            WeaponPool.Park(t);
        }
        ending.Clear();
    }

    internal void setUpReused()
    {
        for (int i = 0; i < settingUp.Count; i++)
        {
            var t = settingUp[i];
            if (!t.IsDestroyed && !t.parked && !t.Object.IsDestroyed) t.Object.GetComponent<GameObj>()?.runSetUp();
        }
        settingUp.Clear();
    }
}

/// <summary>Sets up, before a step's actors, the copies used again since the last step (spawned between steps).</summary>
public sealed class PoolStarter : Component, IFixedStep
{
    internal PoolDriver? driver;

    public StepPhase Phase => StepPhase.Input;

    public void FixedStep()
    {
        if (driver != null && !driver.IsDestroyed) driver.setUpReused();
    }
}

/// <summary>
/// What a pooled copy looked like when it was built: its objects, where they sat and whether they were on,
/// which of its components were enabled and how its sprites were drawn; put back when the copy is used again.
/// </summary>
public sealed class PoolTag : Component
{
    public string templateName = "";
    internal bool ending, parked;

    SceneObject[] nodes = Array.Empty<SceneObject>();
    SceneObject?[] parents = Array.Empty<SceneObject?>();
    Vector3[] positions = Array.Empty<Vector3>(), scales = Array.Empty<Vector3>();
    Quaternion[] rotations = Array.Empty<Quaternion>();
    bool[] active = Array.Empty<bool>();
    Component[] comps = Array.Empty<Component>();
    bool[] enabled = Array.Empty<bool>();
    SpriteRenderer[] renderers = Array.Empty<SpriteRenderer>();
    Sprite?[] sprites = Array.Empty<Sprite?>();
    ColorF[] colors = Array.Empty<ColorF>();
    bool[] flips = Array.Empty<bool>();

    internal void capture()
    {
        var n = new List<SceneObject>();
        Collect(Object, n);
        nodes = n.ToArray();
        parents = new SceneObject?[nodes.Length];
        positions = new Vector3[nodes.Length];
        scales = new Vector3[nodes.Length];
        rotations = new Quaternion[nodes.Length];
        active = new bool[nodes.Length];
        var cs = new List<Component>();
        var rs = new List<SpriteRenderer>();
        for (int i = 0; i < nodes.Length; i++)
        {
            var o = nodes[i];
            parents[i] = i == 0 ? null : o.Parent;
            positions[i] = o.Transform.LocalPosition;
            rotations[i] = o.Transform.LocalRotation;
            scales[i] = o.Transform.LocalScale;
            active[i] = o.ActiveSelf;
            foreach (var c in o.Components)
            {
                cs.Add(c);
                if (c is SpriteRenderer r) rs.Add(r);
            }
        }
        comps = cs.ToArray();
        enabled = new bool[comps.Length];
        for (int i = 0; i < comps.Length; i++) enabled[i] = comps[i].Enabled;
        renderers = rs.ToArray();
        sprites = new Sprite?[renderers.Length];
        colors = new ColorF[renderers.Length];
        flips = new bool[renderers.Length];
        for (int i = 0; i < renderers.Length; i++)
        {
            sprites[i] = renderers[i].Sprite;
            colors[i] = renderers[i].Color;
            flips[i] = renderers[i].FlipX;
        }
        for (int i = 0; i < comps.Length; i++) (comps[i] as IPooledCapture)?.OnCapture();
    }

    static void Collect(SceneObject o, List<SceneObject> into)
    {
        into.Add(o);
        foreach (var ch in o.Children) Collect(ch, into);
    }

    bool isOwnNode(SceneObject o)
    {
        for (int i = 0; i < nodes.Length; i++) if (ReferenceEquals(nodes[i], o)) return true;
        return false;
    }

    /// <summary>Switched off and put under the holder; what others hung on it goes.</summary>
    internal void park(SceneObject holder)
    {
        ending = false;
        parked = true;
        Object.SetActive(false);
        for (int i = 0; i < nodes.Length; i++)
        {
            var o = nodes[i];
            if (o.IsDestroyed) continue;
            var kids = o.Children;
            for (int k = kids.Count - 1; k >= 0; k--)
                if (!isOwnNode(kids[k])) kids[k].Destroy();
        }
        Object.SetParent(holder, keepWorldPosition: false);
    }

    /// <summary>As built: every object in its place and state, every component as it was, then each component's own reset.</summary>
    internal void reuse()
    {
        parked = false;
        ending = false;
        Object.SetParent(null, keepWorldPosition: false);
        for (int i = 0; i < nodes.Length; i++)
        {
            var o = nodes[i];
            if (o.IsDestroyed) continue;
            if (i > 0 && !ReferenceEquals(o.Parent, parents[i]) && parents[i] is { IsDestroyed: false } p) o.SetParent(p, keepWorldPosition: false);
            o.Transform.LocalPosition = positions[i];
            o.Transform.LocalRotation = rotations[i];
            o.Transform.LocalScale = scales[i];
            if (i > 0) o.SetActive(active[i]);
        }
        for (int i = 0; i < comps.Length; i++)
        {
            var c = comps[i];
            if (c.IsDestroyed) continue;
            c.Enabled = enabled[i];
            switch (c)
            {
                case HitBox h:
                    h.hitWallFrame = 0;
                    h.hurtID = 0;
                    break;
                case Rigidbody body:
                    body.Velocity = Vector3.Zero;
                    body.AngularVelocity = Vector3.Zero;
                    break;
            }
        }
        for (int i = 0; i < renderers.Length; i++)
        {
            var r = renderers[i];
            r.Sprite = sprites[i];
            r.Color = colors[i];
            r.FlipX = flips[i];
        }
        for (int i = 0; i < comps.Length; i++)
        {
            if (comps[i] is Animator a && !a.IsDestroyed)
            {
                a.Speed = 1f;
                if (!string.IsNullOrEmpty(a.DefaultClip)) a.Play(a.DefaultClip, 0f);
            }
            (comps[i] as IPooled)?.OnReuse();
        }
        Object.SetActive(active[0]);
    }
}

/// <summary>A pooled component that keeps a picture of itself as built, taken once after its template is built.</summary>
public interface IPooledCapture
{
    void OnCapture();
}

/// <summary>Copies every field an actor record declares (those of <typeparamref name="T"/> and its bases down to the component), so a record can be put back as it was built.</summary>
public static class RecordCopy<T> where T : GameObj
{
    /// <summary>Copies from the first record into the second.</summary>
    public static readonly Action<T, T> Copy = Build();

    static Action<T, T> Build()
    {
        var from = Expression.Parameter(typeof(T), "from");
        var to = Expression.Parameter(typeof(T), "to");
        var body = new List<Expression>();
        for (var t = typeof(T); t != null && t != typeof(Component); t = t.BaseType)
        {
            foreach (var f in t.GetFields(BindingFlags.Instance | BindingFlags.Public | BindingFlags.NonPublic | BindingFlags.DeclaredOnly))
            {
                if (f.IsInitOnly) continue;
                body.Add(Expression.Assign(Expression.Field(to, f), Expression.Field(from, f)));
            }
        }
        if (body.Count == 0) body.Add(Expression.Empty());
        return Expression.Lambda<Action<T, T>>(Expression.Block(body), from, to).Compile();
    }
}
