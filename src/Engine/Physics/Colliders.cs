using System.Numerics;

namespace Corvath.Engine;

/// <summary>Told when a collider starts, keeps and stops touching a trigger volume; see <see cref="PhysicsWorld"/> for the pairing rule.</summary>
public interface ITriggerHandler
{
    void OnTriggerEnter(Collider other);
    void OnTriggerStay(Collider other) { }
    void OnTriggerExit(Collider other) { }
}

/// <summary>A world-aligned box.</summary>
public readonly struct Bounds(Vector3 min, Vector3 max)
{
    public Vector3 Min { get; } = min;
    public Vector3 Max { get; } = max;
    public Vector3 Center => (Min + Max) * 0.5f;
    public Vector3 Size => Max - Min;
    public Vector3 Extents => (Max - Min) * 0.5f;

    public bool Contains(Vector3 p) =>
        p.X >= Min.X && p.X <= Max.X && p.Y >= Min.Y && p.Y <= Max.Y && p.Z >= Min.Z && p.Z <= Max.Z;

    public bool Intersects(Bounds o) =>
        Min.X <= o.Max.X && Max.X >= o.Min.X && Min.Y <= o.Max.Y && Max.Y >= o.Min.Y && Min.Z <= o.Max.Z && Max.Z >= o.Min.Z;

    public Vector3 ClosestPoint(Vector3 p) => Vector3.Clamp(p, Min, Max);

    public override string ToString() => $"Bounds({Min}, {Max})";
}

/// <summary>What a ray found: the first solid collider along it.</summary>
public readonly struct RaycastHit(Vector3 point, Vector3 normal, float distance, Collider collider)
{
    public Vector3 Point { get; } = point;
    /// <summary>Surface normal at the point, pointing back toward the ray's side.</summary>
    public Vector3 Normal { get; } = normal;
    public float Distance { get; } = distance;
    public Collider Collider { get; } = collider;
    public Transform Transform => Collider.Transform;
}

/// <summary>How a query treats trigger volumes.</summary>
public enum QueryTriggers
{
    /// <summary>As <see cref="PhysicsWorld.QueriesHitTriggers"/> says.</summary>
    UseGlobal,
    Ignore,
    Collide,
}

/// <summary>
/// A solid or trigger volume on its object's layer. Shapes follow the object's world position, rotation and
/// lossy scale (negative scale only mirrors). A collider scaled to nothing on any axis takes no part.
/// </summary>
public abstract class Collider : Component, IAwake, IEnableHandler
{
    internal int Id = -1;
    /// <summary>Counts switch-ons, so a volume switched off and on between two steps is a new contact.</summary>
    internal int Activation;
    internal PhysicsWorld? World;

    // The world shape, rebuilt when the transform chain or a shape property changed.
    internal WorldShape Shape;
    internal bool Usable;
    bool shapeStale = true;
    bool isTrigger;

    // Kept by the physics world: membership of the live set, its refresh queue, the rigid body and the grid cells.
    internal bool InLive, Queued, ContactDirty = true;
    internal Rigidbody? Body;
    // The hierarchy and body-list counts Body was looked up at.
    internal int BodyHierarchy = -1, BodyVersion = -1;
    internal GridSlot Slot, TriggerSlot, SolidSlot, ListenedSlot;
    internal int GridStamp, CandidateStamp, MineStamp;
    /// <summary>The first found contact pair this collider is the lower side of (1-based; 0: none), while they are put in order.</summary>
    internal int FoundHead;
    /// <summary>The object's layer as a bit, for the grids' layer filter; kept by <see cref="OnRulesChanged"/>, which has the grids look again.</summary>
    internal int LayerBit;

    private protected Collider() { }

    public bool IsTrigger
    {
        get => isTrigger;
        set
        {
            if (isTrigger == value) return;
            isTrigger = value;
            ContactDirty = true;
            World?.QueueRefresh(this);
        }
    }

    /// <summary>The rigid body this collider moves with: the nearest one on its object or a parent.</summary>
    public Rigidbody? AttachedRigidbody => Object.GetComponentInParent<Rigidbody>();

    // One remembered answer of OwnerInParent, with the scene counts it was found at.
    object? owner;
    Type? ownerType;
    int ownerHierarchy = -1, ownerComponents = -1;

    /// <summary>
    /// <see cref="SceneObject.GetComponentInParent{T}"/> for the hot contact handlers that ask it of the same
    /// collider every step: the answer is kept until a parent or a component changes anywhere in the scene.
    /// </summary>
    public T? OwnerInParent<T>() where T : class
    {
        var scene = Object.Scene;
        if (ownerType == typeof(T) && ownerHierarchy == scene.HierarchyVersion && ownerComponents == scene.ComponentVersion)
            return System.Runtime.CompilerServices.Unsafe.As<T?>(owner);
        var found = Object.GetComponentInParent<T>();
        owner = found;
        ownerType = typeof(T);
        ownerHierarchy = scene.HierarchyVersion;
        ownerComponents = scene.ComponentVersion;
        return found;
    }

    /// <summary>World-aligned bounds of the shape (a point at the object when the shape is squashed to nothing).</summary>
    public Bounds Bounds
    {
        get
        {
            if (TryGetShape(out var s)) return new Bounds(s.Min, s.Max);
            var p = Transform.Position;
            return new Bounds(p, p);
        }
    }

    /// <summary>The point of the shape nearest to p; p itself when it is inside.</summary>
    public Vector3 ClosestPoint(Vector3 p) => TryGetShape(out var s) ? Shapes.ClosestPoint(s, p) : Transform.Position;

    void IAwake.Awake() => Physics.For(Object.Scene);
    void IEnableHandler.OnEnable() { Activation++; ContactDirty = true; }
    void IEnableHandler.OnDisable() { }

    private protected void Invalidate() => OnMoved();

    /// <summary>The transform chain or the shape changed: the shape is rebuilt when next read.</summary>
    internal void OnMoved()
    {
        shapeStale = true;
        World?.QueueRefresh(this);
    }

    /// <summary>The layer changed: contacts of this collider are looked at again.</summary>
    internal void OnRulesChanged()
    {
        ContactDirty = true;
        LayerBit = 1 << Object.Layer;
        World?.QueueRefresh(this);
    }

    /// <summary>The shape in world space; rebuilt only when a transform along the parent chain changed.</summary>
    internal bool TryGetShape(out WorldShape shape)
    {
        if (shapeStale)
        {
            shapeStale = false;
            Usable = Build(Transform.LocalToWorld, out Shape);
        }
        shape = Shape;
        return Usable;
    }

    /// <summary>Brings the shape up to date and returns whether it takes part.</summary>
    internal bool RefreshShape() => TryGetShape(out _);

    private protected abstract bool Build(in Matrix4x4 m, out WorldShape shape);
}

/// <summary>A box; it turns with its object.</summary>
public sealed class BoxCollider : Collider
{
    Vector3 center, size = Vector3.One;

    public Vector3 Center { get => center; set { center = value; Invalidate(); } }
    public Vector3 Size { get => size; set { size = value; Invalidate(); } }

    private protected override bool Build(in Matrix4x4 m, out WorldShape shape)
    {
        shape = default;
        if (!Shapes.Basis(m, out var u0, out var u1, out var u2, out var l)) return false;
        var half = Vector3.Abs(size) * l * 0.5f;
        shape = Shapes.Box(Vector3.Transform(center, m), u0, u1, u2, half);
        return true;
    }
}

/// <summary>A sphere; its radius grows with the largest axis scale.</summary>
public sealed class SphereCollider : Collider
{
    Vector3 center;
    float radius = 0.5f;

    public Vector3 Center { get => center; set { center = value; Invalidate(); } }
    public float Radius { get => radius; set { radius = value; Invalidate(); } }

    private protected override bool Build(in Matrix4x4 m, out WorldShape shape)
    {
        shape = default;
        if (!Shapes.Basis(m, out _, out _, out _, out var l)) return false;
        shape = Shapes.Sphere(Vector3.Transform(center, m), MathF.Abs(radius) * MathF.Max(l.X, MathF.Max(l.Y, l.Z)));
        return true;
    }
}

/// <summary>A capsule along the object's up axis; height is end to end, caps included.</summary>
public sealed class CapsuleCollider : Collider
{
    Vector3 center;
    float radius = 0.5f, height = 2f;

    public Vector3 Center { get => center; set { center = value; Invalidate(); } }
    public float Radius { get => radius; set { radius = value; Invalidate(); } }
    public float Height { get => height; set { height = value; Invalidate(); } }

    private protected override bool Build(in Matrix4x4 m, out WorldShape shape)
    {
        shape = default;
        if (!Shapes.Basis(m, out _, out _, out _, out var l)) return false;
        var axis = Vector3.Normalize(new Vector3(m.M21, m.M22, m.M23));
        float r = MathF.Abs(radius) * MathF.Max(l.X, l.Z);
        float half = MathF.Max(MathF.Abs(height) * l.Y * 0.5f, r);
        var c = Vector3.Transform(center, m);
        var reach = axis * (half - r);
        shape = Shapes.Capsule(c - reach, c + reach, r);
        return true;
    }
}
