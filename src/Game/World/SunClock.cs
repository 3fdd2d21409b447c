namespace Corvath.World;

/// <summary>
/// The stage's day and night clock, as far as the character rules read it: the sun and moon factors that
/// Duve's and Shishima's talents follow. The clock itself (its turning hand, the factors changing with the
/// time of day, the glow on the fighters) is not in the game yet; until it is, no stage has one and both
/// factors are 1.
/// </summary>
public sealed class SunClock : Singleton<SunClock>
{
    public float sunScale = 1f, moonScale = 1f;

    static bool Live => instance != null && !instance.IsDestroyed && instance.Object != null && !instance.Object.IsDestroyed;

    public static float SunScale() => Live ? instance!.sunScale : 1f;

    public static float MoonScale() => Live ? instance!.moonScale : 1f;
}
