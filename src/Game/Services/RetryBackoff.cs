namespace Corvath.Services;

/// <summary>
/// Exponential back-off with jitter, capped: the wait before retry n (from 0) is a random point in the upper half of
/// min(cap, first * 2^n). Failing servers see a few requests a minute instead of one per frame, and many clients
/// that failed together spread out. The jitter has its own seeded generator and never touches the game's draws.
/// </summary>
public sealed class RetryBackoff
{
    readonly double first, cap;
    readonly Random jitter;
    int failures;

    public RetryBackoff(double firstSeconds, double capSeconds, int seed)
    {
        first = firstSeconds;
        cap = capSeconds;
        jitter = new Random(seed);
    }

    /// <summary>Failures in a row since the last success.</summary>
    public int Failures => failures;

    /// <summary>The longest wait the next failure can give.</summary>
    public double CurrentCeiling => Math.Min(cap, first * Math.Pow(2, Math.Min(failures, 30)));

    /// <summary>Counts one more failure and returns the seconds to wait before trying again.</summary>
    public double NextDelay()
    {
        double ceiling = CurrentCeiling;
        failures++;
        return ceiling * (0.5 + 0.5 * jitter.NextDouble());
    }

    public void Succeeded() => failures = 0;

    /// <summary>A stable seed from a text (the device id), so two devices jitter apart while one device repeats itself.</summary>
    public static int SeedFrom(string text)
    {
        uint h = 2166136261;
        foreach (char c in text) h = (h ^ c) * 16777619;
        return (int)(h & 0x7fffffff);
    }
}
