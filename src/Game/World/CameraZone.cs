namespace Corvath.World;

/// <summary>
/// A camera zone: a trigger that, once a local player walks in, turns the camera toward the rotation of its
/// child "dir" and eases the camera's distance and offsets to its own. A zone with <see cref="objSwap"/>
/// hands over to that zone at its 400th step.
/// </summary>
public sealed class AreaCamera : Component, IAwake, IFixedStep, ITriggerHandler
{
    public const string DirName = "dir";
    const float DefaultDist = 25f;
    const int SwapStep = 400;
    const int NoSwapBlock = 400;
    const float TurnRate = 0.02f;
    const float Ease = 0.1f;
    const float SettledDegrees = 1f;
    const int SnapSteps = 4;
    // Billboards re-faced per step while the camera turns; the next batch goes on where this one stopped.
    const int BillboardsPerStep = 30;

    /// <summary>The zone in charge of the camera.</summary>
    public static AreaCamera? current;

    public float offsetX;
    public float offsetY;
    public float dist;
    /// <summary>The zone's own step counter.</summary>
    public int frameCount;
    /// <summary>A player takes the zone over only once the stage has run past this step.</summary>
    public int blockFrame;
    /// <summary>The zone that replaces this one at its 400th step.</summary>
    public AreaCamera? objSwap;
    /// <summary>Name of the sibling holding <see cref="objSwap"/>, as a stage file gives it.</summary>
    public string? objSwapName;

    bool updating = true;
    Transform? dir;

    /// <summary>Still turning the camera; off once a zone without a swap has settled.</summary>
    public bool isUpdating => updating;

    public void Awake()
    {
        if (objSwap == null && !string.IsNullOrEmpty(objSwapName))
        {
            objSwap = Object.Parent?.Find(objSwapName)?.GetComponent<AreaCamera>();
            if (objSwap == null) Log.Dev("camera zone " + Name + ": no zone " + objSwapName + " to hand over to");
        }
        if (objSwap == null) blockFrame = NoSwapBlock;
        if (dist == 0) dist = DefaultDist;
        var mesh = GetComponent<BoxRenderer>();
        if (mesh != null) mesh.Enabled = false;
        var cur = current;
        if (cur == null || cur.IsDestroyed)
        {
            current = this;
            FollowCam.dist = dist;
        }
    }

    Transform Marker()
    {
        if (dir == null || dir.Object.IsDestroyed) dir = Object.Find(DirName)?.Transform;
        return dir ?? Transform;
    }

    public void FixedStep()
    {
        if (!updating) return;
        frameCount++;
        if (ReferenceEquals(current, this))
        {
            faceCam.updateAll(BillboardsPerStep);
            Steer();
        }
        if (frameCount == SwapStep && objSwap != null && !objSwap.IsDestroyed)
        {
            objSwap.Object.SetActive(true);
            current = objSwap;
            objSwap.updating = true;
            Object.Destroy();
        }
    }

    void Steer()
    {
        var cam = FollowCam.instance;
        if (cam == null || cam.IsDestroyed) return;
        var t = cam.Transform;
        var want = Marker().Rotation;
        t.Rotation = Quaternion.Slerp(t.Rotation, want, TurnRate);
        if (UIGame.stateFrame <= SnapSteps) t.Rotation = want;
        FollowCam.offsetX += (offsetX - FollowCam.offsetX) * Ease;
        FollowCam.offsetY += (offsetY - FollowCam.offsetY) * Ease;
        FollowCam.dist += (dist - FollowCam.dist) * Ease;
        if (Degrees(t.Rotation, want) < SettledDegrees)
        {
            t.Rotation = want;
            if (objSwap == null) updating = false;
        }
    }

    /// <summary>Angle between two rotations in degrees.</summary>
    public static float Degrees(Quaternion a, Quaternion b)
    {
        float dot = MathF.Min(MathF.Abs(Quaternion.Dot(Quaternion.Normalize(a), Quaternion.Normalize(b))), 1f);
        return 2f * MathF.Acos(dot) * 180f / MathF.PI;
    }

    public void OnTriggerEnter(Collider other)
    {
        var p = other.GetComponentInParent<Player>();
        if (p == null || !p.isPlrLocal) return;
        if (!(blockFrame < UIGame.stateFrame)) return;
        current = this;
        updating = true;
    }

    internal static void ResetStatics() => current = null;
}
