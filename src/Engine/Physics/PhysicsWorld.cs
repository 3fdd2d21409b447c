using System.Numerics;

namespace Corvath.Engine;

/// <summary>
/// The physics of one scene, brute force over every collider in creation order.
/// Each fixed step, after the scripts: bodies move, dynamic bodies are pushed out of solid geometry, then
/// trigger contacts are reported. A contact is a pair of live colliders that touch, at least one of them a
/// trigger, whose layers collide, that are not on the same object or the same rigid body. Each contact
/// reports Enter, Stay every step it lasts, and Exit when it ends (also when one side is switched off or
/// destroyed); a collider switched off and on again starts new contacts. Handlers on both objects are told,
/// the lower-created collider's object first, contacts in creation order.
/// </summary>
public sealed class PhysicsWorld : IStepSystem
{
    /// <summary>Late in the step, so animation and scripts have placed and switched their volumes.</summary>
    public const int StepOrder = 1000;
    const int ResolvePasses = 4;
    const float Skin = 1e-4f;

    struct Pair
    {
        public long Key;
        public Collider A, B;
        public int ActA, ActB;
    }

    enum Contact { Enter, Stay, Exit }

    readonly List<Collider> colliders = new();
    readonly List<Rigidbody> bodies = new();
    /// <summary>Row a, bit b: layers a and b collide.</summary>
    readonly uint[] matrix = new uint[32];
    int nextId;

    Collider[] live = new Collider[64];
    WorldShape[] shapes = new WorldShape[64];
    Rigidbody?[] liveBody = new Rigidbody?[64];
    bool[] mine = new bool[64];
    int liveCount, liveTriggers;
    Pair[] prev = new Pair[32], cur = new Pair[32];
    int prevCount, curCount;

    public PhysicsWorld()
    {
        for (int i = 0; i < 32; i++) matrix[i] = uint.MaxValue;
    }

    public int Order => StepOrder;
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    /// <summary>Whether overlap queries find trigger volumes unless told otherwise.</summary>
    public bool QueriesHitTriggers { get; set; } = true;
    public IReadOnlyList<Collider> Colliders => colliders;

    public void OnComponentAdded(Component c)
    {
        if (c is Collider col && col.Id < 0)
        {
            col.Id = nextId++;
            colliders.Add(col);
        }
        else if (c is Rigidbody rb && !bodies.Contains(rb)) bodies.Add(rb);
    }

    public void OnComponentRemoved(Component c)
    {
        if (c is Collider col) colliders.Remove(col);
        else if (c is Rigidbody rb) bodies.Remove(rb);
    }

    // ---- layer rules ----

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31) { Log.Dev($"IgnoreLayerCollision: layer out of range ({a}, {b})"); return; }
        if (ignore) { matrix[a] &= ~(1u << b); matrix[b] &= ~(1u << a); }
        else { matrix[a] |= 1u << b; matrix[b] |= 1u << a; }
    }

    public bool GetIgnoreLayerCollision(int a, int b) => (uint)a <= 31 && (uint)b <= 31 && (matrix[a] & (1u << b)) == 0;

    public bool LayersCollide(int a, int b) => (matrix[a] & (1u << b)) != 0;

    static bool InMask(int mask, int layer) => ((mask >> layer) & 1) != 0;

    // ---- queries ----

    /// <summary>The nearest solid collider along the ray within maxDistance; triggers and layer 2 are never hit, nor colliders the ray starts inside.</summary>
    public bool Raycast(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, out RaycastHit hit)
    {
        hit = default;
        if (!PrepareRay(origin, ref direction, maxDistance)) return false;
        bool found = false;
        float best = maxDistance;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!RayCandidate(c, layerMask, out var s)) continue;
            if (!Shapes.RayBounds(s, origin, direction, best)) continue;
            if (!Shapes.Raycast(s, origin, direction, best, out var t, out var n)) continue;
            if (found && t >= best) continue;
            found = true;
            best = t;
            hit = new RaycastHit(origin + direction * t, n, t, c);
        }
        return found;
    }

    /// <summary>Every solid collider along the ray, nearest first, as many as the array holds; returns the count.</summary>
    public int RaycastAll(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, RaycastHit[] results)
    {
        if (results == null || results.Length == 0) return 0;
        if (!PrepareRay(origin, ref direction, maxDistance)) return 0;
        int count = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!RayCandidate(c, layerMask, out var s)) continue;
            if (!Shapes.RayBounds(s, origin, direction, maxDistance)) continue;
            if (!Shapes.Raycast(s, origin, direction, maxDistance, out var t, out var n)) continue;
            if (count == results.Length && t >= results[count - 1].Distance) continue;
            int at = count < results.Length ? count++ : count - 1;
            while (at > 0 && results[at - 1].Distance > t) { results[at] = results[at - 1]; at--; }
            results[at] = new RaycastHit(origin + direction * t, n, t, c);
        }
        return count;
    }

    static bool PrepareRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!(maxDistance >= 0) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        direction /= len;
        return true;
    }

    static bool RayCandidate(Collider c, int layerMask, out WorldShape s)
    {
        s = default;
        if (c.IsTrigger) return false;
        int layer = c.Object.Layer;
        if (layer == Physics.IgnoreRaycastLayer || !InMask(layerMask, layer)) return false;
        return c.IsLive && c.TryGetShape(out s);
    }

    bool OverlapCandidate(Collider c, int layerMask, QueryTriggers triggers, out WorldShape s)
    {
        s = default;
        if (c.IsTrigger && !(triggers == QueryTriggers.Collide || (triggers == QueryTriggers.UseGlobal && QueriesHitTriggers))) return false;
        if (!InMask(layerMask, c.Object.Layer)) return false;
        return c.IsLive && c.TryGetShape(out s);
    }

    /// <summary>Colliders that touch the sphere, in creation order, as many as the array holds; returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, Collider[] results, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        if (results == null || results.Length == 0 || !(radius >= 0) || !float.IsFinite(center.X + center.Y + center.Z)) return 0;
        int count = 0;
        for (int i = 0; i < colliders.Count && count < results.Length; i++)
        {
            var c = colliders[i];
            if (!OverlapCandidate(c, layerMask, triggers, out var s)) continue;
            if (Shapes.TouchesSphere(s, center, radius)) results[count++] = c;
        }
        return count;
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        if (!(radius >= 0) || !float.IsFinite(center.X + center.Y + center.Z)) return false;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!OverlapCandidate(c, layerMask, triggers, out var s)) continue;
            if (Shapes.TouchesSphere(s, center, radius)) return true;
        }
        return false;
    }

    // ---- pushing out of solid geometry ----

    /// <summary>
    /// Pushes the solid colliders of the mover (on it and its children, moving with the same rigid body) out of
    /// every other solid collider whose layer collides with theirs and is in the mask, by moving the mover.
    /// Returns the total correction.
    /// </summary>
    public Vector3 Depenetrate(SceneObject mover, int layerMask = Physics.AllLayers)
    {
        if (mover == null || mover.IsDestroyed) return Vector3.Zero;
        CollectLive();
        return Resolve(mover, mover.GetComponentInParent<Rigidbody>(), layerMask, stepping: false);
    }

    /// <summary>Moves the mover by delta, then pushes it out of solid geometry; returns the correction.</summary>
    public Vector3 MoveAndSlide(SceneObject mover, Vector3 delta, int layerMask = Physics.AllLayers)
    {
        if (mover == null || mover.IsDestroyed) return Vector3.Zero;
        mover.Transform.Position += delta;
        return Depenetrate(mover, layerMask);
    }

    void CollectLive()
    {
        int old = liveCount;
        liveCount = 0;
        liveTriggers = 0;
        for (int i = 0; i < colliders.Count; i++)
        {
            var c = colliders[i];
            if (!c.IsLive || !c.TryGetShape(out var s)) continue;
            if (liveCount == live.Length) Grow();
            live[liveCount] = c;
            shapes[liveCount] = s;
            liveBody[liveCount] = c.AttachedRigidbody;
            if (c.IsTrigger) liveTriggers++;
            liveCount++;
        }
        if (old > liveCount)
        {
            Array.Clear(live, liveCount, old - liveCount);
            Array.Clear(liveBody, liveCount, old - liveCount);
        }
    }

    void Grow()
    {
        int n = live.Length * 2;
        Array.Resize(ref live, n);
        Array.Resize(ref shapes, n);
        Array.Resize(ref liveBody, n);
        Array.Resize(ref mine, n);
    }

    static bool InTree(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    Vector3 Resolve(SceneObject mover, Rigidbody? body, int layerMask, bool stepping)
    {
        bool any = false;
        for (int i = 0; i < liveCount; i++)
        {
            mine[i] = !live[i].IsTrigger && liveBody[i] == body && InTree(live[i].Object, mover);
            any |= mine[i];
        }
        var total = Vector3.Zero;
        if (!any) return total;
        for (int pass = 0; pass < ResolvePasses; pass++)
        {
            bool moved = false;
            for (int m = 0; m < liveCount; m++)
            {
                if (!mine[m]) continue;
                int layer = live[m].Object.Layer;
                for (int o = 0; o < liveCount; o++)
                {
                    if (mine[o]) continue;
                    var other = live[o];
                    if (other.IsTrigger) continue;
                    var ob = liveBody[o];
                    if (body != null && ob == body) continue;
                    int otherLayer = other.Object.Layer;
                    if (!LayersCollide(layer, otherLayer) || !InMask(layerMask, otherLayer)) continue;
                    if (!Shapes.BoundsOverlap(shapes[m], shapes[o])) continue;
                    if (InTree(other.Object, mover)) continue;
                    if (!Shapes.Overlap(shapes[m], shapes[o], out var n, out var depth) || depth <= Skin) continue;
                    // Two free bodies share the push; each takes its half when its turn comes.
                    float share = stepping && ob != null && ob != body && ob.IsDynamic ? 0.5f : 1f;
                    var corr = n * (depth * share);
                    mover.Transform.Position += corr;
                    total += corr;
                    for (int k = 0; k < liveCount; k++) if (mine[k]) shapes[k].Translate(corr);
                    if (body != null && !body.IsKinematic)
                    {
                        var v = body.Velocity;
                        float into = Vector3.Dot(v, n);
                        if (into < 0) body.Velocity = v - n * into;
                    }
                    moved = true;
                }
            }
            if (!moved) break;
        }
        return total;
    }

    // ---- the step ----

    public void Step(Scene scene)
    {
        Integrate();
        CollectLive();
        bool moved = false;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.IsDynamic) continue;
            if (Resolve(b.Object, b, Physics.AllLayers, stepping: true) != Vector3.Zero) moved = true;
        }
        if (moved) for (int i = 0; i < liveCount; i++) live[i].TryGetShape(out shapes[i]);
        FindContacts();
        ReportContacts();
    }

    void Integrate()
    {
        float dt = GameTime.FixedDelta;
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.IsDynamic) continue;
            if (b.UseGravity) b.Velocity += Gravity * dt;
            var v = b.Velocity;
            if (v != Vector3.Zero) b.Transform.Position += v * dt;
            var w = b.AngularVelocity;
            float wl = w.Length();
            if (wl > 1e-9f && float.IsFinite(wl))
                b.Transform.Rotation = Quaternion.CreateFromAxisAngle(w / wl, wl * dt) * b.Transform.Rotation;
        }
    }

    void FindContacts()
    {
        curCount = 0;
        if (liveTriggers == 0) return;
        // Live colliders are in creation order, so pairs come out sorted by their key.
        for (int i = 0; i < liveCount; i++)
        {
            var a = live[i];
            bool ta = a.IsTrigger;
            int la = a.Object.Layer;
            var ba = liveBody[i];
            for (int j = i + 1; j < liveCount; j++)
            {
                var b = live[j];
                if (!ta && !b.IsTrigger) continue;
                if (a.Object == b.Object || (ba != null && ba == liveBody[j])) continue;
                if (!LayersCollide(la, b.Object.Layer)) continue;
                if (!Shapes.BoundsOverlap(shapes[i], shapes[j])) continue;
                if (!Shapes.Overlap(shapes[i], shapes[j], out _, out _)) continue;
                if (curCount == cur.Length) Array.Resize(ref cur, cur.Length * 2);
                cur[curCount++] = new Pair { Key = ((long)a.Id << 32) | (uint)b.Id, A = a, B = b, ActA = a.Activation, ActB = b.Activation };
            }
        }
    }

    void ReportContacts()
    {
        int i = 0, j = 0;
        while (i < prevCount || j < curCount)
        {
            if (j >= curCount || (i < prevCount && prev[i].Key < cur[j].Key)) { Report(prev[i], Contact.Exit); i++; }
            else if (i >= prevCount || cur[j].Key < prev[i].Key) { Report(cur[j], Contact.Enter); j++; }
            else
            {
                if (prev[i].ActA == cur[j].ActA && prev[i].ActB == cur[j].ActB) Report(cur[j], Contact.Stay);
                else { Report(prev[i], Contact.Exit); Report(cur[j], Contact.Enter); }
                i++;
                j++;
            }
        }
        Array.Clear(prev, 0, prevCount);
        (prev, cur) = (cur, prev);
        prevCount = curCount;
        curCount = 0;
    }

    static void Report(in Pair p, Contact kind)
    {
        Send(p.A, p.B, kind);
        Send(p.B, p.A, kind);
    }

    static void Send(Collider self, Collider other, Contact kind)
    {
        var o = self.Object;
        if (o == null || o.IsDestroyed) return;
        var comps = o.Components;
        for (int k = 0; k < comps.Count; k++)
        {
            var c = comps[k];
            if (c is not ITriggerHandler h || !c.IsLive) continue;
            try
            {
                switch (kind)
                {
                    case Contact.Enter: h.OnTriggerEnter(other); break;
                    case Contact.Stay: h.OnTriggerStay(other); break;
                    default: h.OnTriggerExit(other); break;
                }
            }
            catch (Exception e)
            {
                Log.Dev($"{c.GetType().Name} on '{o.Name}' failed in OnTrigger{kind}: {e.Message}\n{e.StackTrace}");
            }
        }
    }
}
