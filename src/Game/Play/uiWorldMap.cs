namespace Corvath.Play;

/// <summary>The world-map screen. For now only what the touch input sources read: its drag stick.</summary>
public sealed partial class uiWorldMap : Component, IAwake, IDestroyHandler
{
    public static uiWorldMap? instance;

    /// <summary>The drag stick, each axis -1 to 1; 0 while released.</summary>
    public float joyX, joyY;

    public void Awake() => instance = this;

    public void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
    }

    internal static void ResetStatics() => instance = null;
}
