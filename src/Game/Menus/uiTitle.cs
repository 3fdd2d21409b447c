namespace Corvath.Menus;

/// <summary>The title screen's controller. For now only what the record load calls; the screen comes with the menus.</summary>
public sealed partial class uiTitle : Singleton<uiTitle>
{
    /// <summary>Re-applies the quality setting and refreshes the difficulty display; nothing to refresh yet.</summary>
    public void updateDisplay()
    {
    }
}
