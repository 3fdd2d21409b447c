namespace Corvath.Engine;

/// <summary>Engine clocks. The simulation only ever reads <see cref="FixedDelta"/>-sized steps.</summary>
public static class GameTime
{
    public const float FixedDelta = 0.02f;

    /// <summary>Scale applied to game time; 0 stops the fixed steps while frames go on.</summary>
    public static float TimeScale { get; set; } = 1f;
    /// <summary>Scaled seconds of game time.</summary>
    public static double Time { get; internal set; }
    /// <summary>Unscaled seconds since start-up, advanced by the host.</summary>
    public static double RealTimeSinceStartup { get; internal set; }
    /// <summary>Seconds of the last displayed frame, scaled.</summary>
    public static float DeltaTime { get; internal set; }
    public static float UnscaledDeltaTime { get; internal set; }
    /// <summary>Displayed frames since start-up.</summary>
    public static long FrameCount { get; internal set; }
    /// <summary>Fixed steps run since start-up.</summary>
    public static long StepCount { get; internal set; }

    public static void Reset()
    {
        TimeScale = 1f;
        Time = 0;
        RealTimeSinceStartup = 0;
        DeltaTime = 0;
        UnscaledDeltaTime = 0;
        FrameCount = 0;
        StepCount = 0;
    }
}
