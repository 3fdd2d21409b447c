namespace Corvath.World;

/// <summary>
/// The game camera. Each step it frames the fighters on its follow list, keeps the view inside the current
/// camera area and eases toward the framing position; <see cref="camPos"/>, the point it looks at, is where
/// the rest of the stage takes the screen to be. Its state is static: there is one game camera.
/// </summary>
public sealed class FollowCam : Singleton<FollowCam>, IFixedStep
{
    const float FallbackDist = 50f;
    const float FallbackFov = 40f;
    const float BoundEase = 0.06f;
    const float MinBoundStep = 0.2f;
    const float SnapBound = 0.2f;
    const float SnapFree = 0.1f;
    const float JumpDist = 30f;
    const float SmoothCap = 0.06f;
    const float SmoothGrowth = 0.0003f;
    const int DeadFramedSteps = 100;
    const int SpawnViewSteps = 30;
    const int JumpShowSteps = 5;

    /// <summary>Distance from the camera forward to the point it looks at.</summary>
    public static float dist;
    /// <summary>Lift of the camera along the world's up axis.</summary>
    public static float offsetY;
    /// <summary>Shift of the camera along its own right axis.</summary>
    public static float offsetX;
    /// <summary>Part of the remaining way covered per step while no area bounds the camera.</summary>
    public static float smoothRatio;
    /// <summary>The point the camera looks at: its position plus forward × <see cref="dist"/>.</summary>
    public static Vector3 camPos;
    /// <summary>How far <see cref="camPos"/> moved in the last step; zero after a jump.</summary>
    public static Vector3 camVel;
    public static Vector3 prevPos;
    /// <summary>The camera's resting angle.</summary>
    public static Vector3 defaultEuler;
    /// <summary>The camera holds still while the step counter has not passed this.</summary>
    public static int ignoreFrame;
    /// <summary>The view is held inside the current camera area.</summary>
    public static bool isBound;
    /// <summary>Actors the camera frames. Never pruned: destroyed entries are skipped.</summary>
    public static readonly List<GameObj> followList = new();

    /// <summary>Distance used when none is set yet as the camera comes up.</summary>
    public float zoomDist;

    static readonly Func<Vector3> focus = static () =>
    {
        var cam = instance;
        if (cam == null || cam.IsDestroyed) return camPos;
        var t = cam.Transform;
        return t.Position + t.Forward * dist;
    };

    Engine.Camera? lens;

    public override void Awake() => create();

    /// <summary>The camera coming up: resting angle, claim on <see cref="instance"/>, a distance, one step at once. The stage-1 intro runs it again as it ends.</summary>
    public void create()
    {
        defaultEuler = new Vector3(20, 0, 0);
        var other = instance;
        if (other != null && other != this && !other.IsDestroyed)
            Log.Dev(Name + " followCam conflict " + other.Name);
        instance = this;
        if (dist == 0) dist = zoomDist;
        if (dist == 0) dist = FallbackDist;
        Common.soundFocus = focus;
        FixedStep();
    }

    public override void OnDestroy()
    {
        if (!ReferenceEquals(instance, this)) return;
        base.OnDestroy();
        if (ReferenceEquals(Common.soundFocus, focus)) Common.soundFocus = null;
    }

    /// <summary>The game camera, put on the main camera when there is none yet.</summary>
    public static FollowCam? Ensure()
    {
        if (instance != null && !instance.IsDestroyed) return instance;
        var cam = Global.GetMainCam();
        if (cam == null)
        {
            Log.Dev("FollowCam: no \"" + Global.MainCameraName + "\" to move");
            return null;
        }
        var existing = cam.GetComponent<FollowCam>();
        if (existing != null && !existing.IsDestroyed)
        {
            instance = existing;
            return existing;
        }
        return cam.AddComponent<FollowCam>();
    }

    /// <summary>Adds an actor to those the camera frames (no duplicate test).</summary>
    public static void follow(GameObj obj)
    {
        if (obj == null) return;
        Ensure();
        followList.Add(obj);
    }

    static float Fov()
    {
        var cam = instance;
        if (cam == null || cam.IsDestroyed) return FallbackFov;
        cam.lens ??= cam.GetComponent<Engine.Camera>();
        return cam.lens?.FieldOfView ?? FallbackFov;
    }

    /// <summary>Vertical half-extent of the view used by the clamps.</summary>
    public static float getHeight() => MathF.Sin(Fov() * MathF.PI / 180f) * dist * 0.5f;

    /// <summary>Horizontal half-extent of the view around <see cref="camPos"/>.</summary>
    public static float getWidth() => getHeight() * Engine.Camera.Aspect;

    /// <summary>Depth between the camera and the strip of ground it sees.</summary>
    public static float getDistZ() => MathF.Cos(Fov() * MathF.PI / 180f) * dist;

    /// <summary>Lowest camera height the current area allows.</summary>
    public float getMinY() => CameraBound.GetBounds().Min.Y - MathF.Cos((Transform.EulerAngles.X + 90f) * MathF.PI / 180f) * dist + (getHeight() - 2f);

    /// <summary>Highest camera height the current area allows.</summary>
    public float getMaxY() => CameraBound.GetBounds().Max.Y - MathF.Cos((Transform.EulerAngles.X + 90f) * MathF.PI / 180f) * dist - getHeight();

    // Among the actors, in registration order: stage scripts that place the view (an area's catch-up) write
    // camPos for the step they run in, which a camera run late would overwrite at once.
    public StepPhase Phase => StepPhase.Actors;

    public void FixedStep()
    {
        var t = Transform;
        var fwd = t.Forward;
        var right = t.Right;
        var up = Vector3.UnitY;
        var target = t.Position;

        if (Frame(out var centre)) target = centre - fwd * dist + up * offsetY + right * offsetX;

        if (followList.Count == 0 && UIGame.stateFrame < SpawnViewSteps && HasSpawnPoint() && Global.isHost())
        {
            // Before anyone is followed the view starts on the spawn point; the target above stays as it was.
            t.Position = Global.GetSpawnPos() - fwd * dist + up * offsetY + right * offsetX;
            camPos = t.Position + fwd * dist;
        }

        if (Common.frameCount > ignoreFrame) Move(t, target);

        camPos = t.Position + t.Forward * dist;
        camVel = camPos - prevPos;
        if (camVel.LengthSquared() > 1f) camVel = Vector3.Zero;
        prevPos = camPos;
    }

    /// <summary>The middle of the box around the followed actors; false when none counts.</summary>
    static bool Frame(out Vector3 centre)
    {
        centre = Vector3.Zero;
        bool any = false;
        Vector3 lo = default, hi = default;
        var list = followList;
        for (int i = 0; i < list.Count; i++)
        {
            var o = list[i];
            if (o == null || o.IsDestroyed || o.Object.IsDestroyed) continue;
            // Someone dead for a while no longer holds the view.
            if (o.hp <= 0 && o.stateFrame > DeadFramedSteps) continue;
            var p = o.state == GameObj.ST_CLIMB ? BodyPos(o) : o.groundPos;
            if (!any)
            {
                lo = hi = p;
                any = true;
                continue;
            }
            lo = Vector3.Min(lo, p);
            hi = Vector3.Max(hi, p);
        }
        if (any) centre = (lo + hi) * 0.5f;
        return any;
    }

    static Vector3 BodyPos(GameObj o) => (o.Object.Find("body") ?? o.Object).Transform.Position;

    static bool HasSpawnPoint()
    {
        var root = Global.RootRoom();
        if (root == null) return false;
        // Stage 1's opening scene holds the view itself; without a spawn point there is nothing to show.
        if (Stage1Intro.instance != null && !Stage1Intro.instance.IsDestroyed) return false;
        return Checkpoint.checkpointPos != Vector3.Zero || root.Object.Find(Global.SpawnPosName) != null;
    }

    void Move(Transform t, Vector3 target)
    {
        var pos = t.Position;
        var area = CameraBound.current;
        if (isBound && area != null && !area.IsDestroyed)
        {
            var b = area.bounds;
            float w = getWidth();
            // Lower edge first, so in an area narrower than the view the right edge wins.
            if (target.X <= b.Min.X + w) target.X = b.Min.X + w;
            if (target.X >= b.Max.X - w) target.X = b.Max.X - w;
            float minY = getMinY(), maxY = getMaxY();
            if (target.Y < minY) target.Y = minY;
            if (target.Y > maxY) target.Y = maxY;
            float dz = getDistZ();
            float minZ = b.Min.Z - dz + 3f, maxZ = b.Max.Z - dz - 3f;
            if (target.Z < minZ) target.Z = minZ;
            if (target.Z > maxZ) target.Z = maxZ;

            float d = Vector3.Distance(pos, target);
            if (d < SnapBound || UIGame.showFrame < JumpShowSteps || d > JumpDist) { t.Position = target; return; }
            var step = (target - pos) * BoundEase;
            float len = step.Length();
            if (len < MinBoundStep) step *= MinBoundStep / len;
            t.Position = pos + step;
            return;
        }

        float free = Vector3.Distance(pos, target);
        if (free < SnapFree || UIGame.showFrame < JumpShowSteps || free > JumpDist) { t.Position = target; return; }
        t.Position = pos + (target - pos) * smoothRatio;
        if (smoothRatio < SmoothCap) smoothRatio += SmoothGrowth;
    }

    static FollowCam() => ResetStatics();

    internal static void ResetStatics()
    {
        dist = 0;
        offsetY = 2;
        offsetX = 0;
        smoothRatio = SmoothCap;
        camPos = camVel = prevPos = Vector3.Zero;
        defaultEuler = new Vector3(20, 0, 0);
        ignoreFrame = -1;
        isBound = true;
        followList.Clear();
    }
}
