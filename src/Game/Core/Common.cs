namespace Corvath.Core;

/// <summary>The always-present service component: step counters and shared services.</summary>
public sealed partial class Common : Component, IAwake, IFixedStep
{
    public static Common? common;
    public static int frameCount;
    public static int gameFrame;

    public static Common? GetInstance() => common;
    public static int FrameCount() => frameCount;

    // Sound and music live in Common.Sound.cs.
    partial void CreateSoundSources();
    /// <summary>Music volume easing and the boss-music cue of the step.</summary>
    partial void StepMusic();

    public void Awake()
    {
        common = this;
        CreateSoundSources();
    }

    public void FixedStep()
    {
        gameFrame++;
        frameCount++;
        StepMusic();
    }

    internal static void ResetStatics()
    {
        common = null;
        frameCount = 0;
        gameFrame = 0;
    }
}
