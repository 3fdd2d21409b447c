namespace Corvath.Play;

/// <summary>The in-stage controller and HUD. For now only the boss-music cue; the HUD and the stage loop come later.</summary>
public sealed partial class UIGame : Component
{
    public static UIGame? instance;

    /// <summary>The boss track of the current stage.</summary>
    public static string BossMusicName() => Global.stageID == 10 ? "bgmboss2" : "bgmboss1";

    public static void PlayBossMusic() => Common.PlayMusic(BossMusicName());

    internal static void ResetStatics() => instance = null;
}
