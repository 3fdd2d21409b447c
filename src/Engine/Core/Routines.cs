using System.Collections;

namespace Corvath.Engine;

/// <summary>Wait this many seconds of scaled game time.</summary>
public sealed class WaitSeconds(double seconds) { public double Seconds { get; } = seconds; }
/// <summary>Wait this many seconds of real time, whatever the time scale.</summary>
public sealed class WaitRealSeconds(double seconds) { public double Seconds { get; } = seconds; }

/// <summary>A running waiting routine. A yielded null waits for the next frame.</summary>
public sealed class Routine
{
    internal Component? owner;
    internal IEnumerator body = null!;
    internal double wakeTime;
    internal bool waitReal, waitScaled, done;
    public bool IsDone => done;
    public void Stop() => done = true;
}

/// <summary>Routines advanced once per displayed frame, after the frame calls.</summary>
public sealed class Routines
{
    // Clocks add float steps; without a little slack a 0.1 s wait would land a frame late.
    const double Epsilon = 1e-6;
    readonly List<Routine> running = new();

    public int Count => running.Count;

    public Routine Start(Component? owner, IEnumerator body)
    {
        var r = new Routine { owner = owner, body = body };
        running.Add(r);
        return r;
    }

    public void StopAll(Component owner)
    {
        foreach (var r in running) if (r.owner == owner) r.done = true;
    }

    internal void Advance()
    {
        int n = running.Count;
        for (int i = 0; i < n; i++)
        {
            var r = running[i];
            if (r.done) continue;
            if (r.owner != null && (r.owner.IsDestroyed || r.owner.Object.IsDestroyPending || !r.owner.Object.ActiveInHierarchy)) { r.done = true; continue; }
            if (r.waitReal && GameTime.RealTimeSinceStartup < r.wakeTime - Epsilon) continue;
            if (r.waitScaled && GameTime.Time < r.wakeTime - Epsilon) continue;
            r.waitReal = r.waitScaled = false;
            bool more;
            try { more = r.body.MoveNext(); }
            catch (Exception e)
            {
                Log.Dev($"routine of '{r.owner?.Object?.Name}' failed: {e.Message}");
                more = false;
            }
            if (!more) { r.done = true; continue; }
            switch (r.body.Current)
            {
                case WaitSeconds w: r.waitScaled = true; r.wakeTime = GameTime.Time + w.Seconds; break;
                case WaitRealSeconds w: r.waitReal = true; r.wakeTime = GameTime.RealTimeSinceStartup + w.Seconds; break;
            }
        }
        running.RemoveAll(static r => r.done);
    }
}
