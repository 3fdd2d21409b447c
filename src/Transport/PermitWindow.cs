using System.Threading.RateLimiting;

namespace Corvath.Transport;

/// <summary>
/// At most so many permits per window, counted by the framework's concurrency limiter: each permit taken is held
/// until the window ends. The window is ended by whoever keeps the clock (the game at its step, the service at
/// its tick), so the same input is limited the same way on every run. Not thread-safe.
/// </summary>
public sealed class PermitWindow : IDisposable
{
    readonly ConcurrencyLimiter limiter;
    readonly List<RateLimitLease> held;

    public PermitWindow(int permits)
    {
        permits = Math.Max(1, permits);
        limiter = new ConcurrencyLimiter(new ConcurrencyLimiterOptions { PermitLimit = permits, QueueLimit = 0 });
        held = new List<RateLimitLease>(permits);
    }

    /// <summary>Refusals since the window began.</summary>
    public int Refused { get; private set; }

    /// <summary>Takes a permit of this window; false (counted) when none is left.</summary>
    public bool TryTake()
    {
        var lease = limiter.AttemptAcquire();
        if (lease.IsAcquired)
        {
            held.Add(lease);
            return true;
        }
        lease.Dispose();
        Refused++;
        return false;
    }

    /// <summary>Ends the window: every permit comes back. The answer is the refusals of the window that ended.</summary>
    public int End()
    {
        foreach (var lease in held) lease.Dispose();
        held.Clear();
        int refused = Refused;
        Refused = 0;
        return refused;
    }

    public void Dispose()
    {
        End();
        limiter.Dispose();
    }
}

/// <summary>A <see cref="PermitWindow"/> per key (a peer, a kind of refusal), all ended together. Not thread-safe.</summary>
public sealed class PermitWindows<TKey>(int permits) where TKey : notnull
{
    readonly Dictionary<TKey, PermitWindow> windows = new();

    public bool TryTake(TKey key)
    {
        if (!windows.TryGetValue(key, out var w)) windows[key] = w = new PermitWindow(permits);
        return w.TryTake();
    }

    /// <summary>Ends every window; <paramref name="refused"/> hears of each key whose window refused some.</summary>
    public void End(Action<TKey, int>? refused = null)
    {
        foreach (var (key, w) in windows)
        {
            int n = w.End();
            if (n > 0) refused?.Invoke(key, n);
        }
    }

    /// <summary>Forgets every key.</summary>
    public void Clear()
    {
        foreach (var w in windows.Values) w.Dispose();
        windows.Clear();
    }
}
