namespace Corvath.World;

/// <summary>
/// The stage's day and night clock on the HUD. A day lasts 360 s of play: the hand turns every step, and every
/// 100 steps the sun and moon factors are worked out afresh, the stats of each Duve who follows the sun and each
/// Shishima who follows the moon are refreshed, and their glow shows at the strength of the factor.
/// </summary>
public sealed class SunClock : Singleton<SunClock>, IStart, IFixedStep
{
    public const string HandName = "hand";
    public const string SunGlowName = "fxSunrise";
    public const string MoonGlowName = "fxDeadmoon";
    public const float DaySeconds = 360f;
    const int RefreshSteps = 100;

    /// <summary>The glow clips, weakest first.</summary>
    public static readonly string[] GlowLevels = { "lv0", "lv1", "lv2" };

    /// <summary>Current factors, 0.5 to 2; they keep their last values while no clock runs.</summary>
    public static float sunScale, moonScale;

    public Transform? hand;

    static SunClock() => ResetStatics();

    internal static void ResetStatics() => sunScale = moonScale = 1f;

    static bool Live => instance != null && !instance.IsDestroyed && instance.Object != null && !instance.Object.IsDestroyed;

    public static float SunScale() => Live ? sunScale : 1f;

    public static float MoonScale() => Live ? moonScale : 1f;

    /// <summary>Where in the day a play clock is: 0 at midday (90 s), 0.5 at midnight (270 s).</summary>
    public static float Phase(float timeUsed)
    {
        float t = (timeUsed + 270f) % DaySeconds;
        if (t < 0) t += DaySeconds;
        return t / DaySeconds;
    }

    /// <summary>The glow clip for a factor.</summary>
    public static string GlowLevel(float f) => f < 1.4f ? GlowLevels[0] : f < 1.7f ? GlowLevels[1] : GlowLevels[2];

    public void Start()
    {
        hand = Object.Find(HandName)?.Transform;
        instance = this;
    }

    public void FixedStep()
    {
        float p = Phase(Global.timeUsed);
        if (hand != null && !hand.Object.IsDestroyed) hand.LocalEulerAngles = new Vector3(0, 0, -360f * p);
        if (Common.frameCount % RefreshSteps != 1) return;
        float c = MathF.Cos(2f * MathF.PI * p);
        sunScale = 1.25f + 0.75f * c;
        moonScale = 1.25f - 0.75f * c;
        var remote = Player.plrListMulti;
        for (int i = 0; i < remote.Count; i++) refresh(remote[i]);
        var local = Player.plrLocal;
        for (int i = 0; i < local.Length; i++) refresh(local[i]);
    }

    static void refresh(Player? p)
    {
        if (p == null || p.IsDestroyed || p.Object == null || p.Object.IsDestroyed) return;
        if (p.charNo == 2 && p.hasTalent(10))
        {
            updateStats(p);
            glow(p, SunGlowName, sunScale);
        }
        else if (p.charNo == 5 && p.hasTalent(7))
        {
            glow(p, MoonGlowName, moonScale);
            updateStats(p);
        }
    }

    // The stat rules read the character from the screens' selection; it is put back after.
    static void updateStats(Player p)
    {
        int was = uiCharInventory.charNo;
        uiCharInventory.charNo = p.charNo;
        uiInventoryCommon.updateStats(p);
        uiCharInventory.charNo = was;
    }

    static void glow(Player p, string name, float factor)
    {
        var fx = p.Object.Find(name);
        if (fx == null) return;
        bool on = factor > 1f && p.state != GameObj.ST_DIEPLAYER && p.state != GameObj.ST_REJOINGHOST;
        if (fx.ActiveSelf != on) fx.SetActive(on);
        var anim = fx.GetComponent<Animator>();
        if (anim == null) return;
        string level = GlowLevel(factor);
        if (!anim.IsPlaying(level)) anim.Play(level);
    }
}

/// <summary>A fighter's sun or moon glow: its sprite hides while the fighter is held in a grab.</summary>
public sealed class FXSunrise : Component, IStart, ILateFrame
{
    public const string SpriteName = "fx";

    public GameObj? objParent;
    public SpriteRenderer? sprite;

    public void Start()
    {
        sprite = Object.Find(SpriteName)?.GetComponent<SpriteRenderer>();
        objParent = Object.Parent?.GetComponent<GameObj>();
    }

    public void LateFrame()
    {
        if (sprite == null || sprite.IsDestroyed || objParent == null || objParent.IsDestroyed) return;
        bool on = objParent.state != GameObj.ST_GRABBED;
        if (sprite.Enabled != on) sprite.Enabled = on;
    }
}

/// <summary>Scenery whose animation waits until the stage has run a moment and the camera has passed it.</summary>
public sealed class Sunrise : Component, IStart, IFrame
{
    Animator? anim;

    public void Start()
    {
        anim = Object.GetComponent<Animator>();
        if (anim != null) anim.Speed = 0;
    }

    public void Frame()
    {
        if (anim == null || anim.Speed == 1f) return;
        if (UIGame.stateFrame > 50 && FollowCam.camPos.X > Transform.Position.X) anim.Speed = 1f;
    }
}
