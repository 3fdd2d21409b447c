namespace Corvath.Play;

/// <summary>
/// The co-op game-over screen. Stand-in until the co-op game over is built: it is never open, and no
/// co-op game over has happened.
/// </summary>
public sealed partial class uiGameOverMulti : Component
{
    /// <summary>No game over yet: far enough back that no window measured from it is open.</summary>
    public const int NoGameOver = -1000000;

    public static uiGameOverMulti? instance;
    /// <summary>Step of the last co-op game over.</summary>
    public static int gameOverMultiFrame;

    public static bool isOpen => instance != null && !instance.IsDestroyed && instance.Object != null && !instance.Object.IsDestroyed;

    static uiGameOverMulti() => ResetStatics();

    internal static void ResetStatics()
    {
        instance = null;
        gameOverMultiFrame = NoGameOver;
    }
}
