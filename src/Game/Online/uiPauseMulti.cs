namespace Corvath.Online;

/// <summary>
/// The marker over a player who opened the pause screen online: it hides the fighter's hit-point bar, floats
/// above its "hurtBox", and goes (bringing the bar back) once the fighter is neither paused nor being knocked about.
/// </summary>
public class uiPauseMulti : Component, IStart, IFixedStep
{
    public const string TemplateName = "uiPauseMulti";
    const float Above = 0.8f;

    GameObj? fighter;

    public void Start()
    {
        fighter = Object.Parent?.GetComponent<GameObj>();
        setBar(false);
        follow();
    }

    public void FixedStep()
    {
        var f = fighter;
        if (f == null || f.IsDestroyed)
        {
            Object.Destroy();
            return;
        }
        int s = f.state;
        if (s != GameObj.ST_PLAYERPAUSED && s != f.hurtState && s != f.fallState && s != GameObj.ST_VICTIMFLY)
        {
            setBar(true);
            Object.Destroy();
            return;
        }
        follow();
    }

    void setBar(bool on)
    {
        var bar = fighter?.hpBar;
        if (bar != null && !bar.IsDestroyed) bar.Object.SetActive(on);
    }

    void follow()
    {
        if (fighter == null) return;
        var hurt = fighter.Object.Find("hurtBox")?.GetComponent<Collider>();
        float top = hurt != null ? hurt.Bounds.Max.Y : fighter.Transform.Position.Y + HPBar.DefaultHeight;
        var p = fighter.Transform.Position;
        Transform.Position = new Vector3(p.X, top + Above, p.Z);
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
            return o;
        });
    }
}
