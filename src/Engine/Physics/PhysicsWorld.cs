using System.Numerics;

namespace Corvath.Engine;

/// <summary>
/// The physics of one scene. Each fixed step, in the physics phase: bodies move, dynamic bodies are pushed out
/// of solid geometry, then trigger contacts are reported. A contact is a pair of live colliders that touch, at
/// least one of them a trigger and one of them on an object with a trigger handler that hears contacts (nobody
/// else would hear of it; a handler added or unmuted later hears of a contact under way as a new one), whose
/// layers collide, that are not on the same object or the same rigid body.
/// Each contact reports Enter, Stay every step it lasts, and Exit when it ends (also when one side is switched
/// off or destroyed); a collider switched off and on again starts new contacts. Handlers on both objects are
/// told, the lower-created collider's object first, contacts in creation order.
/// The live colliders are kept in a set that transforms and switches keep up to date, and grids hand every
/// query, move and contact pass its candidates (in creation order wherever the order tells in the answer);
/// pairs of colliders that have not changed since the last pass keep their contact without a test. <see cref="UseBroadphase"/> off walks every live
/// collider instead, which gives the same results, only slower.
/// </summary>
public sealed class PhysicsWorld : IStepSystem
{
    const int ResolvePasses = 4;
    const float Skin = 1e-4f;
    /// <summary>How far a mover may be pushed before its candidates are gathered again.</summary>
    const float ResolveMargin = 0.25f;

    struct Pair
    {
        public long Key;
        public Collider A, B;
        public int ActA, ActB;
    }

    enum Contact { Enter, Stay, Exit }

    readonly List<Collider> colliders = new();
    readonly List<Rigidbody> bodies = new();
    int reservedBodies;
    /// <summary>Row a, bit b: layers a and b collide.</summary>
    readonly uint[] matrix = new uint[32];
    int nextId;

    // The live set in creation order, the colliders to refresh, and the grid over the live ones.
    Collider[] live = new Collider[64];
    int liveCount;
    Collider[] refresh = new Collider[64];
    int refreshCount;
    bool bodiesChanged;
    // Counts changes of the body list; with the scene's hierarchy count it tells when a collider's body is worth looking up again.
    int bodyVersion;
    // Every live collider; the triggers alone (what a solid collider can be in contact with); the solid
    // ones alone (what a mover is pushed out of); those on objects that listen to contacts (what a collider
    // nobody listens to can be in contact with).
    readonly ColliderGrid grid = new(GridKind.All), triggerGrid = new(GridKind.Triggers), solidGrid = new(GridKind.Solids),
        listenedGrid = new(GridKind.Listened);

    Collider[] cand = new Collider[64];
    int candCount;
    Collider[] mine = new Collider[8];
    WorldShape[] mineShapes = new WorldShape[8];
    int mineCount, mineStamp;
    // Sized for a story stage's contacts, and grown with the colliders as they are made (a packed yard of
    // fighters peaks at about four contacts a collider), so the pair lists do not grow in the middle of play.
    const int PairCapacity = 256, PairsPerCollider = 8;
    Pair[] prev = new Pair[PairCapacity], cur = new Pair[PairCapacity], found = new Pair[PairCapacity], grouped = new Pair[PairCapacity];
    long[] foundKeys = new long[PairCapacity], groupedKeys = new long[PairCapacity];
    int[] foundLink = new int[PairCapacity];
    int prevCount, curCount, foundCount;

    public PhysicsWorld()
    {
        for (int i = 0; i < 32; i++) matrix[i] = uint.MaxValue;
    }

    public StepPhase Phase => StepPhase.Physics;
    public Vector3 Gravity { get; set; } = new(0, -9.81f, 0);
    /// <summary>Whether overlap queries find trigger volumes unless told otherwise.</summary>
    public bool QueriesHitTriggers { get; set; } = true;
    public IReadOnlyList<Collider> Colliders => colliders;
    /// <summary>Candidates from the grid (on) or every live collider (off); both give the same results.</summary>
    public bool UseBroadphase { get; set; } = true;

    public void OnComponentAdded(Component c)
    {
        if (c is Collider col && col.Id < 0)
        {
            col.Id = nextId++;
            col.LayerBit = 1 << col.Object.Layer;
            col.World = this;
            colliders.Add(col);
            MakePairRoom(colliders.Count * PairsPerCollider);
            col.Object.SubtreeChanged();
            QueueRefresh(col);
        }
        else if (c is Rigidbody rb && !bodies.Contains(rb))
        {
            int room = bodies.Count + 1 + reservedBodies;
            if (room > bodies.Capacity) bodies.Capacity = Math.Max(room, bodies.Capacity * 2);
            bodies.Add(rb);
            bodiesChanged = true;
            bodyVersion++;
        }
    }

    public void OnComponentRemoved(Component c)
    {
        if (c is Collider col)
        {
            colliders.Remove(col);
            col.Object?.SubtreeChanged();
            Leave(col);
            col.World = null;
        }
        else if (c is Rigidbody rb)
        {
            bodies.Remove(rb);
            bodiesChanged = true;
            bodyVersion++;
        }
    }

    /// <summary>
    /// Keeps room in the body list for one body made ahead and added later in play, so that adding it then
    /// allocates nothing; given back just before it is added, or when it never will be.
    /// </summary>
    public void ReserveBody()
    {
        reservedBodies++;
        int room = bodies.Count + reservedBodies;
        if (room > bodies.Capacity) bodies.Capacity = Math.Max(room, bodies.Capacity * 2);
    }

    public void ReleaseBody()
    {
        if (reservedBodies > 0) reservedBodies--;
    }

    /// <summary>A pooled collider back in play takes a new number, so contacts order it as a collider made now.</summary>
    public void OnComponentRevived(Component c)
    {
        if (c is not Collider col || col.World != this) return;
        Leave(col);
        if (!ListMoves.MoveToEnd(colliders, col)) colliders.Add(col);
        col.Id = nextId++;
        col.Object.SubtreeChanged();
        col.ContactDirty = true;
        QueueRefresh(col);
    }

    /// <summary>The collider moved, changed shape or may have been switched: looked at before the next query.</summary>
    internal void QueueRefresh(Collider c)
    {
        if (c.Queued) return;
        c.Queued = true;
        if (refreshCount == refresh.Length) Array.Resize(ref refresh, refreshCount * 2);
        ColliderStore.Put(refresh, refreshCount++, c);
    }

    /// <summary>Brings the live set, the shapes and the grid up to date with the scene.</summary>
    void Sync()
    {
        if (bodiesChanged)
        {
            // A body added or removed changes which body the colliders below it move with.
            bodiesChanged = false;
            for (int i = 0; i < liveCount; i++) QueueRefresh(live[i]);
        }
        // Refreshing reads transforms only, so nothing is queued while this runs.
        for (int i = 0; i < refreshCount; i++)
        {
            var c = refresh[i];
            refresh[i] = null!;
            c.Queued = false;
            if (c.World != this) continue;
            if (!c.IsLive) { Leave(c); continue; }
            if (!c.InLive) Join(c);
            c.RefreshShape();
            int hierarchy = c.Object.Scene.HierarchyVersion;
            if (c.BodyHierarchy != hierarchy || c.BodyVersion != bodyVersion)
            {
                c.Body = c.AttachedRigidbody;
                c.BodyHierarchy = hierarchy;
                c.BodyVersion = bodyVersion;
            }
            c.ContactDirty = true;
            Place(c);
        }
        refreshCount = 0;
    }

    void Join(Collider c)
    {
        c.InLive = true;
        if (liveCount == live.Length) Array.Resize(ref live, liveCount * 2);
        int at = liveCount;
        // Colliders mostly join in creation order, so the place is usually the end.
        while (at > 0 && live[at - 1].Id > c.Id) at--;
        Array.Copy(live, at, live, at + 1, liveCount - at);
        ColliderStore.Put(live, at, c);
        liveCount++;
    }

    void Place(Collider c)
    {
        var cells = ColliderGrid.CellsOf(c);
        grid.Place(c, cells);
        triggerGrid.Place(c, cells);
        solidGrid.Place(c, cells);
        listenedGrid.Place(c, cells);
    }

    void Leave(Collider c)
    {
        grid.Remove(c);
        triggerGrid.Remove(c);
        solidGrid.Remove(c);
        listenedGrid.Remove(c);
        if (!c.InLive) return;
        c.InLive = false;
        int at = FindLive(c.Id);
        if (at < 0) return;
        Array.Copy(live, at + 1, live, at, liveCount - at - 1);
        live[--liveCount] = null!;
    }

    int FindLive(int id)
    {
        int lo = 0, hi = liveCount - 1;
        while (lo <= hi)
        {
            int mid = (lo + hi) >> 1;
            int m = live[mid].Id;
            if (m == id) return mid;
            if (m < id) lo = mid + 1; else hi = mid - 1;
        }
        return -1;
    }

    /// <summary>
    /// Candidates for a box from a grid (of the triggers or the solids when only those can matter) on the given
    /// layers, or every live collider (whose layers the caller tests); in creation order when asked, as a walk
    /// over all colliders meets them.
    /// </summary>
    ReadOnlySpan<Collider> Candidates(Vector3 min, Vector3 max, bool ordered, out bool all, int layers, GridKind kind = GridKind.All)
    {
        var g = kind switch { GridKind.Triggers => triggerGrid, GridKind.Solids => solidGrid, GridKind.Listened => listenedGrid, _ => grid };
        all = !(UseBroadphase && g.Query(min, max, layers, ref cand, out candCount));
        if (all) return live.AsSpan(0, liveCount);
        if (ordered && candCount > 1)
        {
            if (candCount > 32 && candCount * 8 > liveCount)
            {
                // Many candidates: picking them out of the live set in order is cheaper than sorting.
                int s = ColliderGrid.LastStamp, n = 0;
                for (int i = 0; i < liveCount && n < candCount; i++)
                    if (live[i].CandidateStamp == s) ColliderStore.Put(cand, n++, live[i]);
            }
            else SortById(cand.AsSpan(0, candCount));
        }
        return cand.AsSpan(0, candCount);
    }

    // The numbers of a long list to sort, sized for a packed yard's movers.
    int[] sortKeys = new int[256];

    /// <summary>Creation order; lists are mostly short, where an insertion sort beats a general one.</summary>
    void SortById(Span<Collider> a)
    {
        if (a.Length > 32)
        {
            // Sorted by their numbers with no comparison call per step of the sort; numbers are unique, so
            // the order is the one any sort gives.
            if (sortKeys.Length < a.Length) sortKeys = new int[Math.Max(a.Length, sortKeys.Length * 2)];
            var keys = sortKeys.AsSpan(0, a.Length);
            for (int i = 0; i < a.Length; i++) keys[i] = a[i].Id;
            keys.Sort(a);
            return;
        }
        for (int i = 1; i < a.Length; i++)
        {
            var c = a[i];
            int id = c.Id, j = i - 1;
            while (j >= 0 && a[j].Id > id) { a[j + 1] = a[j]; j--; }
            a[j + 1] = c;
        }
    }

    // ---- layer rules ----

    public void IgnoreLayerCollision(int a, int b, bool ignore = true)
    {
        if ((uint)a > 31 || (uint)b > 31) { Log.Dev($"IgnoreLayerCollision: layer out of range ({a}, {b})"); return; }
        if (ignore) { matrix[a] &= ~(1u << b); matrix[b] &= ~(1u << a); }
        else { matrix[a] |= 1u << b; matrix[b] |= 1u << a; }
        for (int i = 0; i < colliders.Count; i++) colliders[i].ContactDirty = true;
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
        Sync();
        bool found = false;
        float best = maxDistance;
        // The nearest hit wins, the earlier-made collider on a tie, so the candidates need no order.
        var list = RayCandidates(origin, direction, maxDistance, layerMask, ordered: false);
        for (int i = 0; i < list.Length; i++)
        {
            var c = list[i];
            if (!RayCandidate(c, layerMask)) continue;
            ref readonly var s = ref c.Shape;
            if (!Shapes.RayBounds(s, origin, direction, best)) continue;
            if (!Shapes.Raycast(s, origin, direction, best, out var t, out var n)) continue;
            if (found && (t > best || (t == best && c.Id > hit.Collider.Id))) continue;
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
        Sync();
        int count = 0;
        var list = RayCandidates(origin, direction, maxDistance, layerMask, ordered: true);
        for (int i = 0; i < list.Length; i++)
        {
            var c = list[i];
            if (!RayCandidate(c, layerMask)) continue;
            ref readonly var s = ref c.Shape;
            if (!Shapes.RayBounds(s, origin, direction, maxDistance)) continue;
            if (!Shapes.Raycast(s, origin, direction, maxDistance, out var t, out var n)) continue;
            if (count == results.Length && t >= results[count - 1].Distance) continue;
            int at = count < results.Length ? count++ : count - 1;
            while (at > 0 && results[at - 1].Distance > t) { results[at] = results[at - 1]; at--; }
            results[at] = new RaycastHit(origin + direction * t, n, t, c);
        }
        return count;
    }

    ReadOnlySpan<Collider> RayCandidates(Vector3 origin, Vector3 direction, float maxDistance, int layerMask, bool ordered)
    {
        if (!float.IsFinite(maxDistance)) return live.AsSpan(0, liveCount);
        var end = origin + direction * maxDistance;
        return Candidates(Vector3.Min(origin, end), Vector3.Max(origin, end), ordered, out _, layerMask & ~(1 << Physics.IgnoreRaycastLayer), GridKind.Solids);
    }

    static bool PrepareRay(Vector3 origin, ref Vector3 direction, float maxDistance)
    {
        if (!(maxDistance >= 0) || !float.IsFinite(origin.X + origin.Y + origin.Z)) return false;
        float len = direction.Length();
        if (!(len > 1e-12f) || !float.IsFinite(len)) return false;
        direction /= len;
        return true;
    }

    static bool RayCandidate(Collider c, int layerMask)
    {
        if (c.IsTrigger || !c.Usable) return false;
        int layer = c.Object.Layer;
        return layer != Physics.IgnoreRaycastLayer && InMask(layerMask, layer);
    }

    bool OverlapCandidate(Collider c, int layerMask, QueryTriggers triggers)
    {
        if (!c.Usable) return false;
        if (c.IsTrigger && !(triggers == QueryTriggers.Collide || (triggers == QueryTriggers.UseGlobal && QueriesHitTriggers))) return false;
        return InMask(layerMask, c.Object.Layer);
    }

    /// <summary>Colliders that touch the sphere, in creation order, as many as the array holds; returns the count.</summary>
    public int OverlapSphere(Vector3 center, float radius, int layerMask, Collider[] results, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        if (results == null || results.Length == 0 || !(radius >= 0) || !float.IsFinite(center.X + center.Y + center.Z)) return 0;
        Sync();
        var e = new Vector3(radius);
        var list = Candidates(center - e, center + e, ordered: false, out bool all, layerMask);
        if (all)
        {
            int count = 0;
            for (int i = 0; i < list.Length && count < results.Length; i++)
            {
                var c = list[i];
                if (OverlapCandidate(c, layerMask, triggers) && Shapes.TouchesSphere(c.Shape, center, radius)) results[count++] = c;
            }
            return count;
        }
        // Every touching candidate, then the first ones in creation order, as a walk over all would keep.
        int hits = 0;
        for (int i = 0; i < list.Length; i++)
        {
            var c = list[i];
            if (OverlapCandidate(c, layerMask, triggers) && Shapes.TouchesSphere(c.Shape, center, radius)) ColliderStore.Put(cand, hits++, c);
        }
        SortById(cand.AsSpan(0, hits));
        int n = Math.Min(hits, results.Length);
        cand.AsSpan(0, n).CopyTo(results);
        return n;
    }

    public bool CheckSphere(Vector3 center, float radius, int layerMask = Physics.AllLayers, QueryTriggers triggers = QueryTriggers.UseGlobal)
    {
        if (!(radius >= 0) || !float.IsFinite(center.X + center.Y + center.Z)) return false;
        Sync();
        var e = new Vector3(radius);
        var list = Candidates(center - e, center + e, ordered: false, out _, layerMask);
        for (int i = 0; i < list.Length; i++)
        {
            var c = list[i];
            if (!OverlapCandidate(c, layerMask, triggers)) continue;
            if (Shapes.TouchesSphere(c.Shape, center, radius)) return true;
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
        Sync();
        return Resolve(mover, mover.GetComponentInParent<Rigidbody>(), layerMask, stepping: false);
    }

    /// <summary>Moves the mover by delta, then pushes it out of solid geometry; returns the correction.</summary>
    public Vector3 MoveAndSlide(SceneObject mover, Vector3 delta, int layerMask = Physics.AllLayers)
    {
        if (mover == null || mover.IsDestroyed) return Vector3.Zero;
        mover.Transform.Position += delta;
        return Depenetrate(mover, layerMask);
    }

    static bool InTree(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent) if (p == root) return true;
        return false;
    }

    /// <summary>The mover's own solid colliders: live, in its tree, moving with its body (sorted by the caller).</summary>
    void CollectMine(SceneObject mover, Rigidbody? body, int stamp)
    {
        if (body == null || !ReferenceEquals(body.Object, mover))
        {
            CollectTree(mover, body, stamp);
            return;
        }
        // A body's tree is walked again only after a child or a collider came or went below it.
        if (body.TreeVersion != mover.SubtreeVersion || body.TreeColliderCount < 0)
        {
            body.TreeColliderCount = 0;
            GatherTree(mover, body);
            body.TreeVersion = mover.SubtreeVersion;
        }
        var tree = body.TreeColliders;
        for (int i = 0; i < body.TreeColliderCount; i++) TakeMine(tree[i], body, stamp);
    }

    void CollectTree(SceneObject o, Rigidbody? body, int stamp)
    {
        foreach (var c in o.ColliderSpan) TakeMine(c, body, stamp);
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++) CollectTree(children[i], body, stamp);
    }

    static void GatherTree(SceneObject o, Rigidbody body)
    {
        foreach (var c in o.ColliderSpan)
        {
            if (body.TreeColliderCount == body.TreeColliders.Length) Array.Resize(ref body.TreeColliders, Math.Max(4, body.TreeColliderCount * 2));
            body.TreeColliders[body.TreeColliderCount++] = c;
        }
        var children = o.ChildList;
        for (int i = 0; i < children.Count; i++) GatherTree(children[i], body);
    }

    void TakeMine(Collider c, Rigidbody? body, int stamp)
    {
        if (!c.InLive || !c.Usable || c.IsTrigger || c.Body != body) return;
        if (mineCount == mine.Length)
        {
            Array.Resize(ref mine, mineCount * 2);
            Array.Resize(ref mineShapes, mineCount * 2);
        }
        c.MineStamp = stamp;
        ColliderStore.Put(mine, mineCount++, c);
    }

    ReadOnlySpan<Collider> MoverCandidates(int layers, out bool all)
    {
        var min = mineShapes[0].Min;
        var max = mineShapes[0].Max;
        for (int k = 1; k < mineCount; k++)
        {
            min = Vector3.Min(min, mineShapes[k].Min);
            max = Vector3.Max(max, mineShapes[k].Max);
        }
        var m = new Vector3(ResolveMargin);
        return Candidates(min - m, max + m, ordered: true, out all, layers, GridKind.Solids);
    }

    Vector3 Resolve(SceneObject mover, Rigidbody? body, int layerMask, bool stepping)
    {
        var total = Vector3.Zero;
        mineCount = 0;
        int stamp = ++mineStamp;
        CollectMine(mover, body, stamp);
        if (mineCount == 0) return total;
        if (mineCount > 1) SortById(mine.AsSpan(0, mineCount));
        // The layers any of the mover's colliders can be pushed out of.
        int layers = 0;
        for (int k = 0; k < mineCount; k++)
        {
            mineShapes[k] = mine[k].Shape;
            layers |= (int)matrix[mine[k].Object.Layer];
        }
        layers &= layerMask;
        var list = MoverCandidates(layers, out bool all);
        var drift = Vector3.Zero;
        for (int pass = 0; pass < ResolvePasses; pass++)
        {
            bool moved = false;
            for (int m = 0; m < mineCount; m++)
            {
                int layer = mine[m].Object.Layer;
                for (int o = 0; o < list.Length; o++)
                {
                    var other = list[o];
                    if (other.MineStamp == stamp || !other.Usable) continue;
                    if (other.IsTrigger) continue;
                    var ob = other.Body;
                    if (body != null && ob == body) continue;
                    int otherLayer = other.Object.Layer;
                    if (!LayersCollide(layer, otherLayer) || !InMask(layerMask, otherLayer)) continue;
                    if (!Shapes.BoundsOverlap(mineShapes[m], other.Shape)) continue;
                    if (InTree(other.Object, mover)) continue;
                    if (!Shapes.Overlap(mineShapes[m], other.Shape, out var n, out var depth) || depth <= Skin) continue;
                    // Two free bodies share the push; each takes its half when its turn comes.
                    float share = stepping && ob != null && ob != body && ob.IsDynamic ? 0.5f : 1f;
                    var corr = n * (depth * share);
                    mover.Transform.Position += corr;
                    total += corr;
                    for (int k = 0; k < mineCount; k++) mineShapes[k].Translate(corr);
                    if (body != null && !body.IsKinematic)
                    {
                        var v = body.Velocity;
                        float into = Vector3.Dot(v, n);
                        if (into < 0) body.Velocity = v - n * into;
                    }
                    moved = true;
                    if (all) continue;
                    drift += corr;
                    var d = Vector3.Abs(drift);
                    if (d.X <= ResolveMargin && d.Y <= ResolveMargin && d.Z <= ResolveMargin) continue;
                    // Pushed further than the candidates reach: gather them again and go on after this one.
                    int id = other.Id;
                    list = MoverCandidates(layers, out all);
                    drift = Vector3.Zero;
                    o = -1;
                    while (o + 1 < list.Length && list[o + 1].Id <= id) o++;
                }
            }
            if (!moved) break;
        }
        if (total != Vector3.Zero)
        {
            // The pushed shapes stand until the next refresh rebuilds them from the moved transforms, as the
            // other bodies of this step see them.
            for (int k = 0; k < mineCount; k++)
            {
                mine[k].Shape = mineShapes[k];
                Place(mine[k]);
            }
        }
        return total;
    }

    // ---- the step ----

    public void Step(Scene scene)
    {
        Integrate();
        Sync();
        for (int i = 0; i < bodies.Count; i++)
        {
            var b = bodies[i];
            if (!b.IsDynamic) continue;
            Resolve(b.Object, b, Physics.AllLayers, stepping: true);
        }
        Sync();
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

    /// <summary>A contact someone hears of: a pair that touches, with a trigger on one side and a listener on one side.</summary>
    bool Touching(Collider a, Collider b)
    {
        if (!a.IsTrigger && !b.IsTrigger) return false;
        if (!a.Object.HasTriggerHandlers && !b.Object.HasTriggerHandlers) return false;
        if (a.Object == b.Object || (a.Body != null && a.Body == b.Body)) return false;
        if (!LayersCollide(a.Object.Layer, b.Object.Layer)) return false;
        if (!Shapes.BoundsOverlap(a.Shape, b.Shape)) return false;
        return Shapes.Touch(a.Shape, b.Shape);
    }

    static Pair PairOf(Collider a, Collider b) =>
        new() { Key = ((long)a.Id << 32) | (uint)b.Id, A = a, B = b, ActA = a.Activation, ActB = b.Activation };

    void MakePairRoom(int pairs)
    {
        Room(ref prev, pairs);
        Room(ref cur, pairs);
        Room(ref found, pairs);
        Room(ref foundKeys, pairs);
        Room(ref grouped, pairs);
        Room(ref groupedKeys, pairs);
        Room(ref foundLink, pairs);
    }

    static void Room<T>(ref T[] a, int n)
    {
        if (a.Length < n) Array.Resize(ref a, Math.Max(n, a.Length * 2));
    }

    void AddPair(ref Pair[] into, ref int count, in Pair p)
    {
        if (count == into.Length) Array.Resize(ref into, into.Length * 2);
        into[count++] = p;
    }

    void FindContacts()
    {
        curCount = 0;
        if (UseBroadphase) FindChangedContacts();
        else FindAllContacts();
        for (int i = 0; i < liveCount; i++) live[i].ContactDirty = false;
    }

    /// <summary>Every pair of live colliders; live colliders are in creation order, so pairs come out sorted by their key.</summary>
    void FindAllContacts()
    {
        for (int i = 0; i < liveCount; i++)
        {
            var a = live[i];
            if (!a.Usable) continue;
            for (int j = i + 1; j < liveCount; j++)
            {
                var b = live[j];
                if (b.Usable && Touching(a, b)) AddPair(ref cur, ref curCount, PairOf(a, b));
            }
        }
    }

    /// <summary>
    /// Pairs of two unchanged colliders keep last step's answer; pairs with a changed side are tested, found
    /// through the grid; both lists are sorted by key and merged.
    /// </summary>
    void FindChangedContacts()
    {
        foundCount = 0;
        for (int i = 0; i < liveCount; i++)
        {
            var d = live[i];
            if (!d.ContactDirty || !d.Usable) continue;
            // Pair order comes from the sort by key below. A collider nobody listens to only pairs with one
            // that is listened to, a solid collider only with a trigger.
            var kind = !d.Object.HasTriggerHandlers ? GridKind.Listened : d.IsTrigger ? GridKind.All : GridKind.Triggers;
            var list = Candidates(d.Shape.Min, d.Shape.Max, ordered: false, out _, (int)matrix[d.Object.Layer], kind);
            for (int k = 0; k < list.Length; k++)
            {
                var o = list[k];
                if (o == d || !o.Usable) continue;
                // A pair of two changed colliders is tested once, from its lower side.
                if (o.ContactDirty && o.Id < d.Id) continue;
                var (a, b) = o.Id < d.Id ? (o, d) : (d, o);
                if (!Touching(a, b)) continue;
                var p = PairOf(a, b);
                if (foundCount == foundKeys.Length) MakePairRoom(foundCount * 2);
                foundKeys[foundCount] = p.Key;
                AddPair(ref found, ref foundCount, p);
            }
        }
        if (foundCount > 1) SortFound();
        int f = 0;
        for (int i = 0; i < prevCount; i++)
        {
            ref readonly var p = ref prev[i];
            if (p.A.ContactDirty || p.B.ContactDirty || !p.A.InLive || !p.B.InLive) continue;
            while (f < foundCount && found[f].Key < p.Key) AddPair(ref cur, ref curCount, found[f++]);
            AddPair(ref cur, ref curCount, p);
        }
        while (f < foundCount) AddPair(ref cur, ref curCount, found[f++]);
        Array.Clear(found, 0, foundCount);
    }

    /// <summary>
    /// The found pairs in key order. Most steps find a handful, where an insertion sort beats the general one.
    /// A crowd finds hundreds: those are chained by their lower collider, the chains taken in the live set's
    /// order (creation order, as the keys' upper halves) and each sorted on its own, which keeps the work close
    /// to the count. Keys are unique, so every way gives the one order.
    /// </summary>
    void SortFound()
    {
        if (foundCount > 48 && GroupFound()) return;
        if (foundCount > 48)
        {
            foundKeys.AsSpan(0, foundCount).Sort(found.AsSpan(0, foundCount));
            return;
        }
        InsertionSort(foundKeys.AsSpan(0, foundCount), found.AsSpan(0, foundCount));
    }

    static void InsertionSort(Span<long> keys, Span<Pair> pairs)
    {
        for (int i = 1; i < keys.Length; i++)
        {
            long k = keys[i];
            if (keys[i - 1] <= k) continue;
            var p = pairs[i];
            int j = i - 1;
            while (j >= 0 && keys[j] > k)
            {
                keys[j + 1] = keys[j];
                pairs[j + 1] = pairs[j];
                j--;
            }
            keys[j + 1] = k;
            pairs[j + 1] = p;
        }
    }

    bool GroupFound()
    {
        // Chained back to front, so each chain holds its pairs in the order they were found.
        for (int i = foundCount - 1; i >= 0; i--)
        {
            var a = found[i].A;
            foundLink[i] = a.FoundHead;
            a.FoundHead = i + 1;
        }
        int n = 0;
        for (int i = 0; i < liveCount && n < foundCount; i++)
        {
            var a = live[i];
            int e = a.FoundHead;
            if (e == 0) continue;
            a.FoundHead = 0;
            int start = n;
            for (; e != 0; e = foundLink[e - 1])
            {
                grouped[n] = found[e - 1];
                groupedKeys[n++] = foundKeys[e - 1];
            }
            var keys = groupedKeys.AsSpan(start, n - start);
            if (keys.Length > 32) keys.Sort(grouped.AsSpan(start, n - start));
            else InsertionSort(keys, grouped.AsSpan(start, n - start));
        }
        if (n < foundCount)
        {
            // A pair whose lower side is not live: never found so, but the plain sort still gives the order.
            for (int i = 0; i < foundCount; i++) found[i].A.FoundHead = 0;
            Array.Clear(grouped, 0, n);
            return false;
        }
        (found, grouped) = (grouped, found);
        (foundKeys, groupedKeys) = (groupedKeys, foundKeys);
        Array.Clear(grouped, 0, foundCount);
        return true;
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
        if (o == null || o.IsDestroyed || !o.HasTriggerHandlers) return;
        for (int k = 0; k < o.TriggerHandlerCount; k++)
        {
            var c = o.TriggerHandlerAt(k, out var h);
            if (c.contactsMuted || !c.IsLive) continue;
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
