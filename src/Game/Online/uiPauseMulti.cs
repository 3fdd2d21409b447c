namespace Corvath.Online;

/// <summary>
/// The marker over a player who opened the pause screen online: it hides the fighter's hit-point bar and
/// keeps the fighter paused: knocked about, it goes back to the paused state at once. Once the player
/// resumes, the bar comes back and the marker goes. It floats upright 0.8 above the fighter's "hurtBox".
/// </summary>
public class uiPauseMulti : Component, IStart, IFixedStep, ILateFrame
{
    public const string TemplateName = "uiPauseMulti";
    const float Above = 0.8f;

    /// <summary>The step at which the marker was made.</summary>
    public int spawnFrame;
    /// <summary>The paused remote player.</summary>
    public Player? plr;
    public Collider? hurtBox;

    public void Start()
    {
        spawnFrame = Common.frameCount;
        plr = Object.Parent?.GetComponent<Player>();
        hurtBox = plr?.Object.Find("hurtBox")?.GetComponent<Collider>();
        setBar(false);
        follow();
    }

    // In the fixed step, so every peer's copy changes state on the same step.
    public void FixedStep()
    {
        var f = plr;
        if (f == null || f.IsDestroyed)
        {
            Object.Destroy();
            return;
        }
        int s = f.state;
        if (s == GameObj.ST_PLAYERPAUSED) return;
        if (s == f.hurtState || s == f.fallState || s == GameObj.ST_VICTIMFLY)
        {
            f.setState(GameObj.ST_PLAYERPAUSED);
            return;
        }
        setBar(true);
        Object.Destroy();
    }

    public void LateFrame() => follow();

    void setBar(bool on)
    {
        var bar = plr?.hpBar;
        if (bar != null && !bar.IsDestroyed) bar.Object.SetActive(on);
    }

    void follow()
    {
        if (plr == null || plr.IsDestroyed) return;
        float top = hurtBox != null && !hurtBox.IsDestroyed ? hurtBox.Bounds.Max.Y : plr.Transform.Position.Y + HPBar.DefaultHeight;
        var p = plr.Transform.Position;
        Transform.Position = new Vector3(p.X, top + Above, p.Z);
        Transform.Rotation = Quaternion.Identity;
    }
}

[RegistersContent]
internal static class PauseMarkerContent
{
    internal static void Register()
    {
        if (Templates.Has(uiPauseMulti.TemplateName)) return;
        Templates.Register(uiPauseMulti.TemplateName, scene =>
        {
            var o = scene.CreateObject(uiPauseMulti.TemplateName);
            o.AddComponent<uiPauseMulti>();
            // A sign over the paused player, facing the camera.
            var sign = scene.CreateObject("sign", o);
            var sr = sign.AddComponent<SpriteRenderer>();
            sr.Sprite = PauseSign();
            sr.Billboard = true;
            return o;
        });
    }

    static Sprite? sign;

    static Sprite PauseSign()
    {
        if (sign != null) return sign;
        const int n = 32;
        var s = new Sprite("pauseSign", n, n) { Pivot = new Vector2(0.5f, 0.5f), PixelsPerUnit = 40 };
        float c = (n - 1) * 0.5f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / (n * 0.5f - 1);
                if (d > 1f) continue;
                bool bar = (x >= 9 && x <= 13 || x >= 18 && x <= 22) && y >= 8 && y <= 23;
                s.SetPixel(x, y, bar ? ColorF.White : d > 0.85f ? new ColorF(1f, 1f, 1f, 1f) : new ColorF(0.15f, 0.3f, 0.8f, 0.9f));
            }
        return sign = s;
    }
}
