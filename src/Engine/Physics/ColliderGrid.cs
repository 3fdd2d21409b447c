using System.Numerics;

namespace Corvath.Engine;

/// <summary>
/// The broadphase: a uniform grid over x and z (the stages are long and shallow; height is left to the exact
/// tests). Cells hash into a fixed table of buckets, so a collision of two cells only adds candidates. A
/// collider that spans many cells (ground, walls, camera areas) goes in one list that every query reads.
/// Buckets are chains through one shared table of entries with a free list, so fighters walking into cells
/// never seen before reuse the entries others left instead of growing arrays of their own. The chains are
/// linked both ways and a collider's own entries are linked too, so it leaves its cells without a search
/// through a crowd's long chains.
/// A query hands back the candidates on the layers it asks for whose bounds overlap the query's, in no order,
/// each marked with the query's stamp; callers that need creation order sort them. In a crowd most colliders
/// near a mover are on layers it passes through, so leaving those out here keeps the lists short.
/// </summary>
internal sealed class ColliderGrid(GridKind kind)
{
    const float CellSize = 2f;
    const int BucketBits = 12;
    const int BucketMask = (1 << BucketBits) - 1;
    /// <summary>Colliders over more cells than this live in the large list.</summary>
    const int MaxCellsPerCollider = 48;
    /// <summary>Queries over more cells than this read every live collider instead.</summary>
    const int MaxCellsPerQuery = 400;
    const float CellLimit = 1_000_000f;

    // Each bucket's first entry; entries chain through next. Entry 0 stands for none.
    readonly int[] heads = new int[1 << BucketBits];
    Collider[] items = new Collider[256];
    // Each entry's layer bit beside it, so a query passes over colliders on other layers without reading them.
    int[] bits = new int[256];
    // The chain of a bucket both ways, the entry's bucket, and the next entry of the same collider.
    int[] next = new int[256], prev = new int[256], bucketOf = new int[256], sameNext = new int[256];
    int used, free;
    Collider[] large = new Collider[16];
    int largeCount;
    // Shared by every grid, so a collider's stamp from one grid never passes for another's query.
    static int stamp;

    /// <summary>The stamp of the last query; its candidates carry it in <see cref="Collider.CandidateStamp"/>.</summary>
    public static int LastStamp => stamp;

    ref GridSlot SlotOf(Collider c)
    {
        if (kind == GridKind.Triggers) return ref c.TriggerSlot;
        if (kind == GridKind.Solids) return ref c.SolidSlot;
        if (kind == GridKind.Listened) return ref c.ListenedSlot;
        return ref c.Slot;
    }

    bool Holds(Collider c) => kind switch
    {
        GridKind.Triggers => c.IsTrigger,
        GridKind.Solids => !c.IsTrigger,
        GridKind.Listened => c.Object.HasTriggerHandlers,
        _ => true,
    };

    static bool Cell(float v, out int cell)
    {
        float f = MathF.Floor(v / CellSize);
        cell = 0;
        if (!(f > -CellLimit && f < CellLimit)) return false;
        cell = (int)f;
        return true;
    }

    static int Bucket(int x, int z) => (int)(((uint)x * 73856093u) ^ ((uint)z * 19349663u)) & BucketMask;

    /// <summary>Puts the collider where its current shape is, or takes it out when it takes no part.</summary>
    public void Place(Collider c) => Place(c, CellsOf(c));

    /// <summary>The cells the collider's shape covers; every grid shares the one cell size, so they are worked out once for all.</summary>
    public static GridCells CellsOf(Collider c)
    {
        ref readonly var s = ref c.Shape;
        var r = default(GridCells);
        bool ok = Cell(s.Min.X, out r.X0) & Cell(s.Max.X, out r.X1) & Cell(s.Min.Z, out r.Z0) & Cell(s.Max.Z, out r.Z1);
        r.Big = !ok || (long)(r.X1 - r.X0 + 1) * (r.Z1 - r.Z0 + 1) > MaxCellsPerCollider;
        return r;
    }

    public void Place(Collider c, in GridCells cells)
    {
        if (!c.Usable || !Holds(c)) { Remove(c); return; }
        int x0 = cells.X0, x1 = cells.X1, z0 = cells.Z0, z1 = cells.Z1;
        bool big = cells.Big;
        ref var slot = ref SlotOf(c);
        if (slot.In && big && slot.Large) return;
        if (slot.In && !big && !slot.Large && slot.Bit == c.LayerBit && slot.X0 == x0 && slot.X1 == x1 && slot.Z0 == z0 && slot.Z1 == z1) return;
        Remove(c);
        slot.In = true;
        slot.Large = big;
        slot.Bit = c.LayerBit;
        if (big)
        {
            if (largeCount == large.Length) Array.Resize(ref large, largeCount * 2);
            ColliderStore.Put(large, largeCount++, c);
            return;
        }
        slot.X0 = x0; slot.X1 = x1; slot.Z0 = z0; slot.Z1 = z1;
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++) Add(Bucket(x, z), c, ref slot);
    }

    void Add(int b, Collider c, ref GridSlot slot)
    {
        // Two cells of one collider may share a bucket: keep it there once.
        for (int e = slot.First; e != 0; e = sameNext[e]) if (bucketOf[e] == b) return;
        int n = free;
        if (n != 0) free = next[n];
        else
        {
            if (used + 1 == items.Length)
            {
                int size = items.Length * 2;
                Array.Resize(ref items, size);
                Array.Resize(ref bits, size);
                Array.Resize(ref next, size);
                Array.Resize(ref prev, size);
                Array.Resize(ref bucketOf, size);
                Array.Resize(ref sameNext, size);
            }
            n = ++used;
        }
        ColliderStore.Put(items, n, c);
        bits[n] = c.LayerBit;
        bucketOf[n] = b;
        int head = heads[b];
        next[n] = head;
        prev[n] = 0;
        if (head != 0) prev[head] = n;
        heads[b] = n;
        sameNext[n] = slot.First;
        slot.First = n;
    }

    public void Remove(Collider c)
    {
        ref var slot = ref SlotOf(c);
        if (!slot.In) return;
        slot.In = false;
        if (slot.Large)
        {
            int i = Array.IndexOf(large, c, 0, largeCount);
            if (i >= 0) { large[i] = large[--largeCount]; large[largeCount] = null!; }
            return;
        }
        for (int e = slot.First; e != 0;)
        {
            int after = sameNext[e], n = next[e], p = prev[e];
            if (p == 0) heads[bucketOf[e]] = n;
            else next[p] = n;
            if (n != 0) prev[n] = p;
            items[e] = null!;
            next[e] = free;
            free = e;
            e = after;
        }
        slot.First = 0;
    }

    /// <summary>
    /// Colliders on the given layers (a bit each) whose bounds touch the box, in no order; false when the box
    /// spans too many cells (the caller then reads every live collider).
    /// </summary>
    public bool Query(Vector3 min, Vector3 max, int layers, ref Collider[] into, out int count)
    {
        count = 0;
        if (!(Cell(min.X, out int x0) & Cell(max.X, out int x1) & Cell(min.Z, out int z0) & Cell(max.Z, out int z1))) return false;
        if ((long)(x1 - x0 + 1) * (z1 - z0 + 1) > MaxCellsPerQuery) return false;
        int s = ++stamp;
        for (int i = 0; i < largeCount; i++)
            if ((large[i].LayerBit & layers) != 0) Take(large[i], s, min, max, ref into, ref count);
        for (int x = x0; x <= x1; x++)
            for (int z = z0; z <= z1; z++)
            {
                for (int e = heads[Bucket(x, z)]; e != 0; e = next[e])
                    if ((bits[e] & layers) != 0) Take(items[e], s, min, max, ref into, ref count);
            }
        return true;
    }

    static void Take(Collider c, int s, Vector3 min, Vector3 max, ref Collider[] into, ref int count)
    {
        if (c.GridStamp == s) return;
        c.GridStamp = s;
        ref readonly var sh = ref c.Shape;
        if (sh.Min.X > max.X || sh.Max.X < min.X || sh.Min.Y > max.Y || sh.Max.Y < min.Y || sh.Min.Z > max.Z || sh.Max.Z < min.Z) return;
        c.CandidateStamp = s;
        if (count == into.Length) Array.Resize(ref into, count * 2);
        ColliderStore.Put(into, count++, c);
    }
}

/// <summary>Which colliders a grid holds: every one, the triggers, the solid ones, or those whose object listens to contacts.</summary>
internal enum GridKind { All, Triggers, Solids, Listened }

/// <summary>The cells a collider's shape covers, or Big when it goes in the list every query reads.</summary>
internal struct GridCells
{
    public int X0, X1, Z0, Z1;
    public bool Big;
}

/// <summary>Where a collider sits in one grid, the layer bit its entries carry, and the first of its entries.</summary>
internal struct GridSlot
{
    public int X0, X1, Z0, Z1, Bit, First;
    public bool In, Large;
}
