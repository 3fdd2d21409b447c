namespace Corvath.Play;

// What the fighters read and call of the stage loop and its HUD. Stand-ins until the HUD is built:
// the clocks are advanced by the local-player spawner, the pause screen and portraits do not exist yet.
public sealed partial class UIGame
{
    public const int ST_GAMEOVER = 3;

    /// <summary>Steps since the stage was shown.</summary>
    public static int showFrame;
    /// <summary>The stage loop's state and the steps since it last changed.</summary>
    public static int state, stateFrame;
    /// <summary>The charge bars the HUD shows; it clamps its copy to 1.</summary>
    public static float chargeX, chargeY, chargeS;

    /// <summary>Stand-in: the portraits of the local players are not drawn yet.</summary>
    public static void UpdateDisplay() { }

    /// <summary>Stand-in: the pause and character screen does not exist yet, so time keeps running.</summary>
    public void btnPause() => Log.Dev("pause screen not built yet");

    internal static void ResetStaticsFighterHooks()
    {
        showFrame = 0;
        state = 0;
        stateFrame = 0;
        chargeX = chargeY = chargeS = 0;
    }
}
