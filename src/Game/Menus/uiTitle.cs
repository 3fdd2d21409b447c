namespace Corvath.Menus;

/// <summary>The title screen's controller. For now only what the record load calls; the screen comes with the menus.</summary>
public sealed partial class uiTitle : Component, IAwake, IDestroyHandler
{
    public static uiTitle? instance;

    public void Awake() => instance = this;

    public void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    /// <summary>Re-applies the quality setting and refreshes the difficulty display; nothing to refresh yet.</summary>
    public void updateDisplay()
    {
    }

    internal static void ResetStatics() => instance = null;
}
