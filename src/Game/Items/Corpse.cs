namespace Corvath.Items;

/// <summary>
/// What a fighter leaves when it dies by a ragdoll death or is thrown to death: its body flies off with the
/// last blow, faces the camera, freezes into a still picture after 200 steps and is removed after its
/// duration. Not an actor: no state, no id, nothing sent to peers.
/// </summary>
public sealed class Corpse : Component, IStart, IFixedStep
{
    public const string TemplateName = "corpse";
    public const string BodyName = "body";
    /// <summary>Seconds a corpse lies when its template names none.</summary>
    public const int DefaultDuration = 180;
    public const int OrielDuration = 150;
    /// <summary>Steps the body moves as a ragdoll.</summary>
    public const int RagdollSteps = 200;
    const float StepsPerSecond = 50f;
    const float Spin = 13f;

    /// <summary>Life in seconds; 0 means <see cref="DefaultDuration"/>.</summary>
    public int duration;
    /// <summary>The dead fighter's side; a weapon made inside the corpse takes it.</summary>
    public int teamID;
    public int endFrame;
    public int freezeFrame;
    public int stateFrame;
    /// <summary>Launch velocity per step, from the dying actor.</summary>
    public Vector3 hurtVel;
    /// <summary>Carried; nothing reads it.</summary>
    public Vector3 spin;
    /// <summary>Drawn mirrored, because the dying or spawning actor faced left.</summary>
    public bool isFlip;
    public Rigidbody? rb;
    public Transform? body;
    /// <summary>Above 0 the other rigid pieces fly apart with this force.</summary>
    public float explodeForce;
    /// <summary>The body's ground shadow, shown as the corpse starts.</summary>
    public ShadowAdvanced? blob;
    // The engine's bodies have no spin limit of their own: the ragdoll's limit is kept here.
    float maxAngularVelocity;
    // The camera rotation and mirroring the corpse's facing was last worked out from (none yet: the zero quaternion).
    Quaternion facedFrom;
    bool facedFlip;
    Quaternion facing;

    static readonly List<Rigidbody> bodyScratch = new();
    static readonly List<FaceCamAdvanced> faceScratch = new();

    internal static void ResetStatics()
    {
        bodyScratch.Clear();
        faceScratch.Clear();
    }

    public void Start()
    {
        if (duration == 0) duration = DefaultDuration;
        if (Global.isOriel) duration = OrielDuration;
        int now = Common.frameCount;
        endFrame = now + duration * (int)StepsPerSecond;
        freezeFrame = now + RagdollSteps;

        body = Object.Find(BodyName)?.Transform;
        if (blob != null && !blob.IsDestroyed) blob.showShadow();
        rb = body?.Object.GetComponent<Rigidbody>();
        var fwd = Transform.Forward;
        if (rb != null)
        {
            rb.Velocity = hurtVel * StepsPerSecond;
            maxAngularVelocity = 100f;
        }
        if (explodeForce > 0)
        {
            explodeForce *= StepsPerSecond;
            var bodies = bodyScratch;
            bodies.Clear();
            Object.GetComponentsInChildren(bodies, includeInactive: true);
            for (int i = 0; i < bodies.Count; i++)
            {
                if (ReferenceEquals(bodies[i], rb)) continue;
                // Looks only: each peer scatters its own way.
                float a = Common.RndReal(2 * explodeForce) - explodeForce;
                float b = Common.RndReal(2 * explodeForce) - explodeForce;
                bodies[i].Velocity = new Vector3(a, b + 5, 0);
                bodies[i].AngularVelocity = fwd * Spin;
            }
            bodies.Clear();
        }
        if (rb != null) rb.AngularVelocity = fwd * (Transform.InverseTransformDirection(hurtVel).X > 0 ? -Spin : Spin);
    }

    // Turned about y with the camera; worked out again only when the camera turned.
    Quaternion Facing(Quaternion cam)
    {
        if (!Transform.SameBits(cam, facedFrom) || isFlip != facedFlip)
        {
            facedFrom = cam;
            facedFlip = isFlip;
            facing = Transform.FromEuler(new Vector3(0, Transform.ToEuler(cam).Y + (isFlip ? 180 : 0), 0));
        }
        return facing;
    }

    public void FixedStep()
    {
        int now = Common.frameCount;
        stateFrame += 1;
        if (Global.stageID > 100 && stateFrame % 20 == 1 && body != null && !body.Object.IsDestroyed) keepNearGround();

        var cam = Global.GetCurrentCam();
        if (cam != null) Transform.Rotation = Facing(cam.Transform.Rotation);

        if (now > freezeFrame && rb != null) freeze();
        if (now > endFrame)
        {
            Object.Destroy();
            return;
        }
        if (rb == null || rb.IsDestroyed) return;
        var v = rb.Velocity;
        if (Global.stageID < 100) v.Z = 0;
        rb.Velocity = v * 0.98f;
        maxAngularVelocity *= 0.92f;
        var w = rb.AngularVelocity;
        float wl = w.Length();
        if (wl > maxAngularVelocity) rb.AngularVelocity = wl > 0 ? w * (maxAngularVelocity / wl) : w;
    }

    // On the siege stage the corpse follows its body and never floats high above the ground.
    void keepNearGround()
    {
        Transform.Position = body!.Position;
        body.LocalPosition = Vector3.Zero;
        var g = Common.getGroundPos(Transform.Position, 5);
        if (Transform.Position.Y > g.Y + 1) Transform.Position = g + Vector3.UnitY;
    }

    // The ragdoll stops: what turned the parts to the camera goes, and the body stays a still picture.
    void freeze()
    {
        var parts = faceScratch;
        parts.Clear();
        Object.GetComponentsInChildren(parts, includeInactive: true);
        for (int i = 0; i < parts.Count; i++) Object.Scene.Destroy(parts[i]);
        parts.Clear();
        if (!rb!.IsDestroyed) Object.Scene.Destroy(rb);
        rb = null;
    }

    /// <summary>Shows the dead fighter lying on a corpse whose body has no picture of its own, at the fighter's size.</summary>
    public void takeLook(GameObj dead)
    {
        if (dead == null) return;
        var target = Object.Find(BodyName)?.GetComponent<SpriteRenderer>() ?? Object.GetComponentInChildren<SpriteRenderer>(includeInactive: true);
        if (target == null) return;
        if (target.Sprite == null)
        {
            var lying = dead.getAnimator()?.Clips.Get("die");
            var from = dead.sprites != null && dead.sprites.Count > 0 ? dead.sprites[0] : dead.Object.GetComponentInChildren<SpriteRenderer>();
            target.Sprite = lying != null && lying.FrameCount > 0 ? lying.Frames[lying.FrameCount - 1].Sprite : from?.Sprite;
            if (from != null) target.Color = from.Color;
            var s = dead.Transform.LossyScale;
            target.Transform.LocalScale = new Vector3(MathF.Abs(s.X), MathF.Abs(s.Y), MathF.Abs(s.Z));
        }
        target.FlipX = isFlip;
    }
}
