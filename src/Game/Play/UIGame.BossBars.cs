namespace Corvath.Play;

// The HUD's boss bar as the actors feed it: the last values are kept, and written to the bar when a HUD exists.
public sealed partial class UIGame
{
    public const string BossBarName = "iPhoneXScaling/bossbar/txtname";
    public const string BossBarFill = "iPhoneXScaling/bossbar/bar";

    /// <summary>The name and fill (0 to 1) last given to the boss bar.</summary>
    public static string bossBarText;
    public static float bossBarAmount;
    // The bar's name and fill, found once per HUD rather than by path every step.
    UIText? bossBarTextPart;
    UIImage? bossBarFillPart;

    /// <summary>Writes a name and a fill to the boss bar; nothing without a HUD.</summary>
    public static void setBossBar(string name, float fill)
    {
        if (!hasHUD()) return;
        bossBarText = name ?? "";
        bossBarAmount = fill;
        var hud = instance!;
        var root = hud.Object;
        if (hud.bossBarTextPart == null || hud.bossBarTextPart.IsDestroyed) hud.bossBarTextPart = root.Find(BossBarName)?.GetComponent<UIText>();
        if (hud.bossBarTextPart != null) hud.bossBarTextPart.Text = bossBarText;
        if (hud.bossBarFillPart == null || hud.bossBarFillPart.IsDestroyed) hud.bossBarFillPart = root.Find(BossBarFill)?.GetComponent<UIImage>();
        if (hud.bossBarFillPart != null) hud.bossBarFillPart.FillAmount = fill;
    }

    static void ResetBossBars()
    {
        bossBarText = "";
        bossBarAmount = 0;
    }
}
