namespace Corvath.Play;

// Touch-control choices the settings keep.
public sealed partial class UIGame
{
    /// <summary>The stick follows the finger's drag.</summary>
    public static bool isDragCtrl;
    /// <summary>The stick stays where it is drawn.</summary>
    public static bool isFixed;

    static void ResetTouchSettings()
    {
        isDragCtrl = false;
        isFixed = false;
    }
}
