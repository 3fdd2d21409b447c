namespace Corvath.World;

/// <summary>
/// An actor's hit-point bar: made as a child of a fighter, it moves beside it and then follows it,
/// floating above its "hurtBox", with its "fill" part as wide as the share of hit points left.
/// </summary>
public partial class HPBar : Component, ILateFrame
{
    /// <summary>Height above the fighter when it has no "hurtBox".</summary>
    public const float DefaultHeight = 3f;
    const float Margin = 0.45f;

    /// <summary>When above 0 and passed, the bar switches itself off.</summary>
    public int hideFrame;

    /// <summary>The fighter the bar belongs to.</summary>
    public GameObj? target;
    public Transform? fill, bg, resfill, resbg;
    /// <summary>Where the bar floats, relative to the fighter's position.</summary>
    public Vector3 offset = new(0, DefaultHeight, 0);
    bool initDone;

    /// <summary>One-time set-up: finds its parts, takes the fighter above it and moves beside it.</summary>
    public void init()
    {
        if (initDone) return;
        initDone = true;
        fill = Object.FindDeep("fill")?.Transform;
        bg = Object.FindDeep("bg")?.Transform;
        resfill = Object.FindDeep("resfill")?.Transform;
        resbg = Object.FindDeep("resbg")?.Transform;
        target = Object.Parent?.GetComponentInParent<GameObj>();
        if (target == null) return;
        offset = new Vector3(0, DefaultHeight, 0);
        var hurt = target.Object.Find("hurtBox")?.GetComponent<Collider>();
        if (hurt != null) offset = new Vector3(0, hurt.Bounds.Max.Y - target.Transform.Position.Y + Margin, 0);
        Object.SetParent(target.Object.Parent, keepWorldPosition: true);
        Transform.LocalScale = Vector3.One;
        follow();
    }

    public void LateFrame()
    {
        if (!initDone || target == null) return;
        if (target.IsDestroyed || target.Object.IsDestroyed)
        {
            Object.Destroy();
            return;
        }
        if (hideFrame > 0 && hideFrame < Common.frameCount)
        {
            hideFrame = 0;
            Object.SetActive(false);
            return;
        }
        follow();
    }

    void follow()
    {
        if (target == null) return;
        Transform.Position = target.Transform.Position + offset;
        if (fill == null) return;
        float share = target.maxHP > 0 ? Math.Clamp(target.hp / target.maxHP, 0f, 1f) : 0f;
        var s = fill.LocalScale;
        if (s.X != share) fill.LocalScale = new Vector3(share, s.Y, s.Z);
    }
}
