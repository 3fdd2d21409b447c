using System.Diagnostics;
using System.Globalization;

namespace Corvath.Tools;

/// <summary>
/// A harness tool, not a test: steps a headless run one fixed step at a time and reports its speed,
/// the average and worst step, the bytes allocated per step and the process's peak working set.
/// </summary>
public static class Benchmark
{
    public readonly record struct Result(int Steps, double StepsPerSecond, double AverageMs, double WorstMs, double BytesPerStep,
        double SteadyBytesPerStep, long PeakWorkingSet);

    /// <summary>Steps left out of the steady figure: the stage's build and the first fights' warm-up.</summary>
    public static int WarmUp(int steps) => Math.Min(1000, steps / 10);

    public static Result Run(HeadlessHost host, int steps)
    {
        long worst = 0;
        int warm = WarmUp(steps);
        long allocStart = GC.GetAllocatedBytesForCurrentThread(), allocWarm = allocStart;
        long start = Stopwatch.GetTimestamp();
        for (int i = 0; i < steps; i++)
        {
            long t0 = Stopwatch.GetTimestamp();
            host.Run(1);
            long dt = Stopwatch.GetTimestamp() - t0;
            if (dt > worst) worst = dt;
            if (i + 1 == warm) allocWarm = GC.GetAllocatedBytesForCurrentThread();
        }
        long total = Stopwatch.GetTimestamp() - start;
        long allocEnd = GC.GetAllocatedBytesForCurrentThread();
        long allocated = allocEnd - allocStart;
        double seconds = (double)total / Stopwatch.Frequency;
        using var me = Process.GetCurrentProcess();
        me.Refresh();
        int n = Math.Max(1, steps);
        return new Result(steps, seconds > 0 ? steps / seconds : 0, seconds * 1000.0 / n,
            (double)worst * 1000.0 / Stopwatch.Frequency, (double)allocated / n,
            (double)(allocEnd - allocWarm) / Math.Max(1, steps - warm), me.PeakWorkingSet64);
    }

    public static void Print(Result r, TextWriter to)
    {
        var c = CultureInfo.InvariantCulture;
        to.WriteLine("steps per second: " + r.StepsPerSecond.ToString("F1", c));
        to.WriteLine("average step: " + r.AverageMs.ToString("F4", c) + " ms");
        to.WriteLine("worst step: " + r.WorstMs.ToString("F3", c) + " ms");
        to.WriteLine("allocated per step: " + r.BytesPerStep.ToString("F1", c) + " bytes");
        to.WriteLine("allocated per step after the first " + WarmUp(r.Steps).ToString(c) + ": " + r.SteadyBytesPerStep.ToString("F1", c) + " bytes");
        to.WriteLine("peak working set: " + (r.PeakWorkingSet / (1024.0 * 1024.0)).ToString("F1", c) + " MB");
    }
}
