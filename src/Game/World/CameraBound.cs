namespace Corvath.World;

/// <summary>A camera area of the stage. For now only what the actor record reads: its number, its box and the area statics.</summary>
public partial class CameraBound : Component
{
    public static CameraBound? current;
    /// <summary>Until this step area changes are blocked.</summary>
    public static int blockBoundFrame;
    /// <summary>The step at which the current area last changed.</summary>
    public static int boundFrame;
    /// <summary>AI fighters are held in the area only while the current area's number is at least this.</summary>
    public static int syncBoundID;

    /// <summary>Rises along the stage.</summary>
    public int boundID;
    /// <summary>Margin kept from the box's front and back faces.</summary>
    public int clipZ;

    /// <summary>The area's box, from its box collider (a point at its position without one).</summary>
    public Bounds bounds
    {
        get
        {
            var box = GetComponent<BoxCollider>();
            if (box != null) return box.Bounds;
            var p = Transform.Position;
            return new Bounds(p, p);
        }
    }

    /// <summary>Whether the point lies in the current area; always true on the siege stages.</summary>
    public static bool inBound(Vector3 pos)
    {
        if (Global.stageID > 100) return true;
        return current != null && current.bounds.Contains(pos);
    }

    public static Bounds GetBounds() => current?.bounds ?? default;

    static readonly List<CameraBound> scratch = new();

    /// <summary>The last camera area under the stage root, or none.</summary>
    public static CameraBound? getLast()
    {
        var root = Global.RootRoom();
        if (root == null) return null;
        scratch.Clear();
        root.Object.GetComponentsInChildren(scratch);
        var last = scratch.Count > 0 ? scratch[^1] : null;
        scratch.Clear();
        return last;
    }

    internal static void ResetStatics()
    {
        current = null;
        blockBoundFrame = 0;
        boundFrame = 0;
        syncBoundID = 0;
    }
}
