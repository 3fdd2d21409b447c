namespace Corvath.World;

/// <summary>
/// The breakable shield of the Bloodfeather enemies. The holder's script lowers <see cref="hp"/> by each hit
/// it takes and blocks while it holds; this keeps the shield's look: a red flash when the holder is hurt,
/// and when its points run out a break sound, a last red flash and then nothing.
/// </summary>
public sealed class ShieldBloodFeather : Component, IStart, IFixedStep
{
    public const string TemplateName = "shieldBloodFeather";
    public const string BreakSound = "shieldBreak";
    /// <summary>Where its holder carries it: on the arm in front, at chest height.</summary>
    public static readonly Vector3 CarriedAt = new(0.32f, 0.55f, 0f);
    public const int HideAfter = 10;
    public static readonly ColorF Hurt = new(1f, 0.2f, 0f);

    /// <summary>Its hit points; 60 unless the template gives it others.</summary>
    public float hp = 60;
    /// <summary>0 intact, 1 broken.</summary>
    public int state;
    public int stateFrame;
    /// <summary>The fighter that carries it.</summary>
    public GameObj? objParent;
    SpriteRenderer? sprite;

    public void Start()
    {
        objParent = Object.GetComponentInParent<GameObj>();
        sprite = Object.GetComponent<SpriteRenderer>() ?? Object.GetComponentInChildren<SpriteRenderer>();
    }

    public void FixedStep()
    {
        int s = stateFrame;
        stateFrame += 1;
        int now = Common.frameCount;
        if (state == 0)
        {
            var holder = objParent;
            if (holder != null && !holder.IsDestroyed)
            {
                if (holder.hurtFrame == now) tint(Hurt);
                if (now == holder.hurtFrame + 10) tint(ColorF.White);
            }
            if (hp <= 0)
            {
                state = 1;
                stateFrame = 0;
            }
            return;
        }
        if (s == 0)
        {
            Common.PlaySound(BreakSound);
            tint(Hurt);
        }
        if (stateFrame == HideAfter && sprite != null)
        {
            sprite.Enabled = false;
            sprite.Color = ColorF.White;
        }
    }

    void tint(ColorF c)
    {
        if (sprite != null) sprite.Color = c;
    }
}

/// <summary>
/// The ball on a chain that circles the siege boss Bane, hurting whoever it touches, stalling for a moment
/// when the boss is hit and hidden while the boss attacks. It goes with its holder.
/// </summary>
public sealed class BaneChain : Component, IStart, IFixedStep, ILateFrame
{
    public const string ChainName = "chain";
    public const string HandPath = "body/armL/weapon/chain";
    public const string HandPathShort = "body/armL/chain";
    public const float DefaultDist = 5;
    public const float DefaultSpeed = 0.07f;
    /// <summary>The ball stalls during the holder's first steps of being hurt.</summary>
    public const int StallSteps = 4;

    public SpriteRenderer? ballSprite, chainSprite;
    public Transform? chain, chainTarget;
    public GameObj? objParent;
    /// <summary>Orbit radius; 0 takes the default.</summary>
    public float dist;
    /// <summary>Orbit speed in radians per step; 0 takes the default.</summary>
    public float speed;
    public HitBox? hitBox;
    public float angle;
    bool shown = true;

    public void Start()
    {
        objParent = Object.Parent?.GetComponentInParent<GameObj>();
        chain = Object.Find(ChainName)?.Transform;
        ballSprite = firstSprite(Object, exclude: chain?.Object);
        chainSprite = chain != null ? firstSprite(chain.Object, exclude: null) : null;
        var holder = objParent?.Object;
        chainTarget = (holder?.Find(HandPath) ?? holder?.Find(HandPathShort))?.Transform;
        hitBox = Object.Find("hitBox")?.GetComponent<HitBox>();
        if (dist == 0) dist = DefaultDist;
        if (speed == 0) speed = DefaultSpeed;
    }

    static SpriteRenderer? firstSprite(SceneObject o, SceneObject? exclude)
    {
        var own = o.GetComponent<SpriteRenderer>();
        if (own != null) return own;
        foreach (var ch in o.Children)
        {
            if (ReferenceEquals(ch, exclude)) continue;
            var r = firstSprite(ch, exclude);
            if (r != null) return r;
        }
        return null;
    }

    public void FixedStep()
    {
        var h = objParent;
        if (h == null || h.IsDestroyed || h.Object.IsDestroyed || h.hp <= 0)
        {
            Object.Destroy();
            return;
        }
        if (h.state == h.hurtState && h.stateFrame <= StallSteps) return;
        angle += speed;
    }

    public void LateFrame()
    {
        var h = objParent;
        if (h == null || h.IsDestroyed || h.Object.IsDestroyed) return;
        var ht = h.Transform;
        var centre = Object.Parent?.Transform.Position ?? ht.Position;
        Transform.Position = centre + ht.Right * MathF.Sin(angle) * dist + ht.Forward * MathF.Cos(angle) * dist * 1.5f + Vector3.UnitY * 4;
        if (ballSprite != null) ballSprite.SortingOrder = GameObj.roundToInt(Transform.LocalPosition.Z);
        if (chainSprite != null) chainSprite.SortingOrder = GameObj.roundToInt(Transform.LocalPosition.Z);
        if (chain != null && chainTarget != null && !chainTarget.Object.IsDestroyed)
        {
            var d = chainTarget.Position - chain.Position;
            if (d.LengthSquared() > 1e-8f) chain.LookRotation(d, ht.Forward);
            // The chain sprite stretches from the ball to the hand.
            chain.LocalScale = new Vector3(0.28f, d.Length(), 1);
        }
        if (ballSprite != null)
        {
            var e = ballSprite.Transform.LocalEulerAngles;
            ballSprite.Transform.LocalEulerAngles = new Vector3(e.X, e.Y, angle * 180f / -MathF.PI * ht.LocalScale.X + 180f);
        }
        bool show = h.state != GameObj.ST_ATTACK;
        if (show == shown) return;
        shown = show;
        if (ballSprite != null) ballSprite.Enabled = show;
        if (chainSprite != null) chainSprite.Enabled = show;
        hitBox?.Object.SetActive(show);
    }
}

/// <summary>Marks a point of a stage template where something appears; it has no behaviour.</summary>
public sealed class SpawnPos : Component { }

/// <summary>Marks a shield piece of a template; it has no behaviour.</summary>
public sealed class Shield : Component { }

/// <summary>Marks the shop area of a stage template; it has no behaviour.</summary>
public sealed class AreaShop : Component { }
