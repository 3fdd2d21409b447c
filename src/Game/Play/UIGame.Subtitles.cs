namespace Corvath.Play;

// The boss subtitle panels of the HUD. Stand-in: the panels are not built yet, so the request is only kept.
public sealed partial class UIGame
{
    /// <summary>The subtitle panel asked for last.</summary>
    public static string lastZodovazeSub = "";

    /// <summary>Shows one boss subtitle panel for a while, hiding the others.</summary>
    public static void showZodovazeSub(string name)
    {
        lastZodovazeSub = name ?? "";
        if (instance == null || instance.IsDestroyed) return;
        Log.Dev("boss subtitle panels not built yet: " + lastZodovazeSub);
    }

    internal static void ResetStaticsSubtitles() => lastZodovazeSub = "";
}
