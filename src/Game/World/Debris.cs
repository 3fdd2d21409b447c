namespace Corvath.World;

/// <summary>
/// A piece thrown along its forward direction that falls on a simple path for 100 steps, with no physics, and
/// then goes. Its speed is a look, drawn on the cosmetic cursor, so pieces never move the shared draws.
/// </summary>
public abstract class BallisticPiece : Component, IStart, IFixedStep
{
    public const int LifeSteps = 100;

    /// <summary>Movement per step.</summary>
    public Vector3 vel;
    public float gravY;
    public float speed;
    /// <summary>Its own steps.</summary>
    public int frameCount;

    protected abstract float Gravity { get; }
    protected abstract float DampX { get; }
    protected virtual float SpeedRatio => 1f;

    public void Start()
    {
        speed = (0.05f + Common.RndReal(0.15f)) * SpeedRatio;
        gravY = Gravity;
        vel = Transform.Forward * speed;
        frameCount = 0;
    }

    public void FixedStep()
    {
        Transform.Position += vel;
        Transform.LookRotation(vel, Transform.Up);
        vel.X *= DampX;
        vel.Y += gravY;
        frameCount += 1;
        if (frameCount > LifeSteps) Object.Destroy();
    }
}

/// <summary>A chip or spark of a hit.</summary>
public sealed class fxDebris : BallisticPiece
{
    protected override float Gravity => -0.012f;
    protected override float DampX => 0.98f;
}

/// <summary>A drop (blood, water) that carries further and falls a little slower.</summary>
public sealed class fxDrop : BallisticPiece
{
    public float speedRatio = 1f;
    protected override float Gravity => -0.01f;
    protected override float DampX => 0.995f;
    protected override float SpeedRatio => speedRatio;
}

/// <summary>A piece that the physics throws outwards from the centre of its parent, slowing after its first frames.</summary>
public sealed class RigidDebris : Component, IStart, IFrame
{
    const float StepsPerSecond = 50f;
    public Vector3 vel;
    public float speed;
    public float rndSpeed;
    /// <summary>Displayed frames counted.</summary>
    public int frameCount;
    public Rigidbody? rb;

    public void Start()
    {
        if (speed == 0) speed = 0.1f;
        if (rndSpeed == 0) rndSpeed = 0.05f;
        speed += Common.RndReal(rndSpeed);
        var from = Object.Parent?.Transform.Position ?? Transform.Position;
        var away = Transform.Position - from;
        vel = away.LengthSquared() > 0 ? Vector3.Normalize(away) * speed : Vector3.Zero;
        rb = Object.GetComponent<Rigidbody>();
        if (rb != null) rb.Velocity = vel * StepsPerSecond;
    }

    public void Frame()
    {
        frameCount += 1;
        if (frameCount < 6 || rb == null || rb.IsDestroyed) return;
        var v = rb.Velocity;
        rb.Velocity = new Vector3(v.X * 0.99f, v.Y * 0.99f, v.Z);
    }
}

/// <summary>A corpse part launched with a fixed velocity and spin, mirrored when the corpse faced left.</summary>
public sealed class RigidVelocity : Component, IStart, IFixedStep
{
    const float StepsPerSecond = 50f;
    public const float MaxSpin = 50f;

    public Vector3 vel;
    public Vector3 spin;
    public Rigidbody? rb;

    public void Start()
    {
        var corpse = Object.GetComponentInParent<Corpse>();
        if (corpse != null && corpse.isFlip)
        {
            vel.X = -vel.X;
            spin.Z = -spin.Z;
        }
        rb = Object.GetComponent<Rigidbody>();
        if (rb == null) return;
        rb.Velocity = vel * StepsPerSecond;
        rb.AngularVelocity = Limit(spin);
    }

    public void FixedStep()
    {
        if (rb == null || rb.IsDestroyed) return;
        rb.AngularVelocity = Limit(rb.AngularVelocity * 0.96f);
    }

    // The engine's bodies have no spin limit of their own.
    static Vector3 Limit(Vector3 w)
    {
        float l = w.Length();
        return l > MaxSpin ? w * (MaxSpin / l) : w;
    }
}

/// <summary>Removes its object after its life (seconds at 60 steps each; 10 s when the template gives none).</summary>
public sealed class SelfDestructor : Component, IStart, IFixedStep
{
    public const int StepsPerSecond = 60;

    public float lifeSpan = 10f;
    public int endFrame;

    public void Start() => endFrame = Common.frameCount + (int)(lifeSpan * StepsPerSecond);

    public void FixedStep()
    {
        if (endFrame < Common.frameCount) Object.Destroy();
    }
}

/// <summary>Sets its body spinning about its own forward axis as it starts.</summary>
public sealed class spinTest : Component, IStart
{
    public void Start()
    {
        var rb = Object.GetComponent<Rigidbody>();
        if (rb != null) rb.AngularVelocity = Transform.Forward * 10f;
    }
}

/// <summary>A marker in templates; it does nothing by itself.</summary>
public sealed class duveSing : Component { }

/// <summary>A marker in templates; it does nothing by itself.</summary>
public sealed class shadowLegAnim : Component { }
