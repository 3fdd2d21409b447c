namespace Corvath.World;

/// <summary>
/// Stand-in for the game camera until the real follow camera exists: it keeps the main camera's angle,
/// slides the point it looks at toward the middle of the fighters it follows, and keeps that point inside
/// the current camera area. Until the stage's areas switch themselves, it takes the area the fighters
/// stand in as the current one.
/// </summary>
public sealed partial class FollowCam : Component, IAwake, IFixedStep, IDestroyHandler
{
    const float DefaultDist = 16f;
    const float Ease = 0.1f;
    static readonly Vector3 LookHeight = new(0, 1, 0);

    public static FollowCam? instance;
    /// <summary>Distance from the camera along its forward to the point it looks at.</summary>
    public static float dist = DefaultDist;
    /// <summary>The point the camera looks at.</summary>
    public static Vector3 camPos;
    /// <summary>The camera is held inside the current camera area.</summary>
    public static bool isBound;

    static readonly List<GameObj> targets = new();
    static readonly Func<Vector3> focus = static () => camPos;
    static readonly List<CameraBound> areaScratch = new();
    bool placed;

    public void Awake()
    {
        instance = this;
        Common.soundFocus = focus;
    }

    public void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        instance = null;
        if (ReferenceEquals(Common.soundFocus, focus)) Common.soundFocus = null;
    }

    /// <summary>Adds an actor to those the camera keeps in view.</summary>
    public static void follow(GameObj obj)
    {
        if (obj == null) return;
        if (instance == null || instance.IsDestroyed)
        {
            var cam = Global.GetMainCam();
            if (cam == null) { Log.Dev("FollowCam: no \"" + Global.MainCameraName + "\" to move"); return; }
            instance = cam.GetComponent<FollowCam>() ?? cam.AddComponent<FollowCam>();
        }
        if (!targets.Contains(obj)) targets.Add(obj);
    }

    /// <summary>Half the visible width at the camera's distance.</summary>
    public static float getWidth()
    {
        var cam = instance?.GetComponent<Engine.Camera>();
        float fov = cam?.FieldOfView ?? 40f;
        return MathF.Sin(fov * MathF.PI / 180f) * dist * 0.5f * Engine.Camera.Aspect;
    }

    public void FixedStep()
    {
        // With nobody to follow, the next fighter is framed at once rather than eased to.
        if (!Centre(out var centre)) { placed = false; return; }
        var fwd = Transform.Forward;
        if (!placed)
        {
            placed = true;
            float d = Vector3.Dot(centre - Transform.Position, fwd);
            if (d > 1f) dist = d;
            camPos = centre;
        }
        else camPos += (centre - camPos) * Ease;

        var area = CurrentArea(centre);
        isBound = area != null;
        if (area != null)
        {
            var b = area.bounds;
            float w = getWidth();
            if (b.Max.X - b.Min.X > 2 * w) camPos.X = Math.Clamp(camPos.X, b.Min.X + w, b.Max.X - w);
        }
        Transform.Position = camPos - fwd * dist;
    }

    static bool Centre(out Vector3 centre)
    {
        centre = Vector3.Zero;
        int n = 0;
        for (int i = targets.Count - 1; i >= 0; i--)
        {
            var t = targets[i];
            if (t == null || t.IsDestroyed || t.Object.IsDestroyed) { targets.RemoveAt(i); continue; }
            if (!t.Object.ActiveInHierarchy) continue;
            centre += t.Transform.Position;
            n++;
        }
        if (n == 0) return false;
        centre = centre / n + LookHeight;
        return true;
    }

    static CameraBound? CurrentArea(Vector3 at)
    {
        var cur = CameraBound.current;
        if (cur != null && !cur.IsDestroyed && cur.Object.ActiveInHierarchy) return cur;
        var root = Global.RootRoom();
        if (root == null) return null;
        areaScratch.Clear();
        root.Object.GetComponentsInChildren(areaScratch);
        CameraBound? found = null;
        for (int i = 0; i < areaScratch.Count && found == null; i++)
            if (areaScratch[i].bounds.Contains(at)) found = areaScratch[i];
        areaScratch.Clear();
        if (found == null) return null;
        CameraBound.current = found;
        CameraBound.boundFrame = Common.frameCount;
        return found;
    }

    internal static void ResetStatics()
    {
        instance = null;
        dist = DefaultDist;
        camPos = Vector3.Zero;
        isBound = false;
        targets.Clear();
    }
}
