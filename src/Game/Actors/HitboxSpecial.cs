namespace Corvath.Actors;

/// <summary>
/// The volume on a thrown fighter, so the flying body hits others. It never touches local players, lives
/// <see cref="duration"/> steps and may break <see cref="damage"/> breakable props on its way.
/// </summary>
public class hitboxSpecial : HitBox, IFixedStep, IReusable
{
    public const int DefaultDuration = 50;

    /// <summary>Life in steps; 0 means <see cref="DefaultDuration"/>.</summary>
    public int duration;
    /// <summary>The volume removes itself at the first step after this one.</summary>
    public int endFrame;
    /// <summary>How many breakable props the flying body may still break.</summary>
    public int damage = 1;

    public override void Awake()
    {
        base.Awake();
        isHitSpecial = true;
    }

    public override void Start()
    {
        if (duration == 0) duration = DefaultDuration;
        if (duration > 0) endFrame = Common.frameCount + duration;
        startVolume();
    }

    /// <summary>A volume from the pool starts as a newly built one: the template's life and breaks, a new owner.</summary>
    public void OnReuse()
    {
        duration = 0;
        endFrame = 0;
        damage = 1;
        hurtID = 0;
        hitWallFrame = 0;
        objHit = Object.GetComponentInParent<GameObj>();
    }

    public void FixedStep()
    {
        if (Common.frameCount > endFrame) Object.Destroy();
    }
}
