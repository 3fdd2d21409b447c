namespace Corvath.Play;

/// <summary>The world-map screen. For now only what the touch input sources read: its drag stick.</summary>
public sealed partial class uiWorldMap : Singleton<uiWorldMap>
{
    /// <summary>The drag stick, each axis -1 to 1; 0 while released.</summary>
    public float joyX, joyY;
}
