namespace Corvath.Core;

/// <summary>The always-present service component: step counters and shared services.</summary>
public sealed partial class Common : Component, IAwake, IFixedStep
{
    public static Common? common;
    public static int frameCount;
    public static int gameFrame;

    public static Common? GetInstance() => common;
    public static int FrameCount() => frameCount;

    public void Awake()
    {
        common = this;
    }

    public void FixedStep()
    {
        gameFrame++;
        frameCount++;
    }

    internal static void ResetStatics()
    {
        common = null;
        frameCount = 0;
        gameFrame = 0;
    }
}
