namespace Corvath.Play;

// The look of the arena panel: the kills and the wave at the top, and the big wave banner in the middle.
public partial class UIArena
{
    public const float BannerSeconds = 2.4f;

    /// <summary>The panel under the HUD's safe area; hidden until the HUD shows it on the arena.</summary>
    public static SceneObject BuildPanel(SceneObject ui)
    {
        var o = HudKit.Node(ui, PanelName, HudKit.TopCentre, new Vector2(0, 190), new Vector2(420, 50));
        HudKit.Image(o, HudKit.PanelColor);
        Label(o, "txtKills", -150, "Kills", new ColorF(0.8f, 0.82f, 0.9f, 1f));
        Label(o, KillsPath, -60, "0", ColorF.White);
        Label(o, "txtWave", 60, "Wave", new ColorF(0.8f, 0.82f, 0.9f, 1f));
        Label(o, WavePath, 150, "0", HudKit.Gold);
        var banner = HudKit.Centred(o, BannerPath, HudKit.TopCentre, new Vector2(0, 220), new Vector2(600, 120));
        var title = HudKit.Node(banner, "txtTitle", HudKit.TopLeft, new Vector2(0, 0), new Vector2(380, 120));
        HudKit.Text(title, "WAVE", 90, HudKit.Gold, TextAlign.Right);
        var number = HudKit.Node(banner, "txtNumber", HudKit.TopLeft, new Vector2(400, 0), new Vector2(200, 120));
        HudKit.Text(number, "1", 90, ColorF.White, TextAlign.Left);
        banner.AddComponent<Animator>().AddClip(new AnimationClip(BannerClip, new[] { new AnimFrame(null, BannerSeconds) }, loop: false));
        banner.SetActive(false);
        o.AddComponent<UIArena>();
        o.SetActive(false);
        return o;
    }

    static void Label(SceneObject panel, string name, float x, string text, ColorF color)
    {
        var n = HudKit.Centred(panel, name, HudKit.Centre, new Vector2(x, 0), new Vector2(90, 44));
        HudKit.Text(n, text, 30, color);
    }
}
