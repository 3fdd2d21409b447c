using Corvath.Transport;
using Microsoft.Extensions.Logging;

namespace Corvath.RoomServer;

/// <summary>
/// What one client may ask of a node, and for how long the service keeps what clients leave behind. Four
/// players of a stage send a small share of the relay's limits (the README gives the figures).
/// </summary>
public sealed class RoomLimits
{
    /// <summary>Relayed messages per second per connection, and the burst above that rate.</summary>
    public int RelayMessagesPerSecond { get; init; } = 100;
    public int RelayMessagesBurst { get; init; } = 200;
    /// <summary>Relayed payload bytes per second per connection, and the burst; at least the largest message.</summary>
    public int RelayBytesPerSecond { get; init; } = 64 * 1024;
    public int RelayBytesBurst { get; init; } = 128 * 1024;
    /// <summary>Room requests (create, join, leave, changes, names) per second per connection, and the burst.</summary>
    public int RequestsPerSecond { get; init; } = 10;
    public int RequestsBurst { get; init; } = 30;
    /// <summary>Wrong passwords a connection may give in a minute, and a room may be given, before a wait.</summary>
    public int WrongPasswordsPerConnection { get; init; } = 5;
    public int WrongPasswordsPerRoom { get; init; } = 10;
    /// <summary>The first wait after too many wrong passwords; each further one doubles, up to the longest.</summary>
    public TimeSpan PasswordWait { get; init; } = TimeSpan.FromSeconds(10);
    public TimeSpan LongestPasswordWait { get; init; } = TimeSpan.FromMinutes(10);
    /// <summary>The longest a client may have a dropped player's seat and an empty room kept, in ms; longer asks are cut to these.</summary>
    public int MaxPlayerTtl { get; init; } = 30000;
    public int MaxEmptyRoomTtl { get; init; } = 30000;
    /// <summary>Rooms one connection may have made that still exist, and rooms the service holds in all.</summary>
    public int MaxRoomsPerConnection { get; init; } = 2;
    public int MaxRooms { get; init; } = 1000;
    /// <summary>The most rooms the lobby's list holds.</summary>
    public int LobbyPageSize { get; init; } = 100;
}

/// <summary>
/// So many tokens a second, up to a burst, refilled from the node's clock whenever one is asked for: nothing
/// runs between takes, and a clock moved by hand refills it exactly. Counted in token-ticks of the clock, so no
/// part of a token is lost to rounding. Safe for use by several threads at once.
/// </summary>
public sealed class TokenBucket
{
    readonly object gate = new();
    readonly TimeProvider time;
    readonly long perSecond;
    readonly long token;
    readonly Int128 full;
    Int128 credit;
    long last;

    public TokenBucket(int perSecond, int burst, TimeProvider time)
    {
        this.time = time;
        this.perSecond = Math.Max(1, perSecond);
        token = time.TimestampFrequency;
        full = (Int128)Math.Max(1, burst) * token;
        credit = full;
        last = time.GetTimestamp();
    }

    /// <summary>Takes <paramref name="tokens"/> if that many are there; none are taken otherwise.</summary>
    public bool TryTake(int tokens = 1)
    {
        lock (gate)
        {
            long now = time.GetTimestamp();
            // A clock that went back gives nothing, and takes nothing either.
            if (now > last) credit = Int128.Min(full, credit + (Int128)(now - last) * perSecond);
            last = now;
            Int128 need = (Int128)tokens * token;
            if (credit < need) return false;
            credit -= need;
            return true;
        }
    }
}

/// <summary>The limits of one connection, on the node's clock. They hold no timer, so they need no end.</summary>
public sealed class SessionLimits
{
    public SessionLimits(RoomLimits limits, TimeProvider time)
    {
        RelayMessages = new TokenBucket(limits.RelayMessagesPerSecond, limits.RelayMessagesBurst, time);
        RelayBytes = new TokenBucket(limits.RelayBytesPerSecond, Math.Max(limits.RelayBytesBurst, Corvath.Transport.RoomProtocol.MaxMessageBytes), time);
        Requests = new TokenBucket(limits.RequestsPerSecond, limits.RequestsBurst, time);
    }

    public TokenBucket RelayMessages { get; }
    public TokenBucket RelayBytes { get; }
    public TokenBucket Requests { get; }
    /// <summary>Wrong passwords this connection gave; used under its own lock.</summary>
    public GuessLimit Guesses { get; } = new();
}

/// <summary>How many wrong passwords a room or a connection may be given in a minute, and the waits after that, in ms.</summary>
public readonly record struct GuessRule(int PerMinute, long WaitMs, long LongestMs)
{
    public const long Minute = 60_000;

    public GuessRule(int perMinute, TimeSpan wait, TimeSpan longest)
        : this(Math.Max(1, perMinute), (long)wait.TotalMilliseconds, (long)longest.TotalMilliseconds) { }

    /// <summary>The wait after the limit is reached with <paramref name="strikes"/> waits before it: doubling, up to the longest.</summary>
    public long WaitAfter(long strikes) => (long)Math.Min(WaitMs * Math.Pow(2, Math.Min(strikes, 30)), LongestMs);
}

/// <summary>
/// Wrong passwords in the current minute, and the wait they brought on: a few are allowed, then each time the
/// limit is reached again the wait doubles. A quiet spell as long as the longest wait forgets the doubling.
/// Each check is counted as a wrong one before its slow hash is worked out (<see cref="Take"/>), and given back
/// when the password was right (<see cref="Settle"/>), so however many are checked at once no more than the
/// limit are hashed. Not safe for use by several threads at once: its owner holds a lock. Redis keeps a room's
/// the same way (<see cref="RedisRoomStore"/>).
/// </summary>
public sealed class GuessLimit
{
    public long WindowStart { get; set; }
    public long Wrong { get; set; }
    public long Strikes { get; set; }
    public long LockedUntil { get; set; }

    public bool Locked(long now) => now < LockedUntil;

    /// <summary>
    /// A check may go ahead at <paramref name="now"/> (ms): counted as a wrong password in the current minute. The
    /// answer is that minute's start, to settle the check with; 0: refused, while a wait lasts or while the
    /// minute's checks are all taken.
    /// </summary>
    public long Take(long now, GuessRule rule)
    {
        if (Locked(now)) return 0;
        if (now - WindowStart >= GuessRule.Minute)
        {
            WindowStart = now;
            Wrong = 0;
        }
        if (Wrong >= rule.PerMinute) return 0;
        Wrong++;
        return WindowStart;
    }

    /// <summary>
    /// The check taken in the minute that began at <paramref name="taken"/> is done: a right password is given back
    /// to its minute; a wrong one that finds the minute full starts the wait. The answer is when that wait ends; 0
    /// when none began.
    /// </summary>
    public long Settle(long taken, bool wrong, long now, GuessRule rule)
    {
        if (!wrong)
        {
            if (taken == WindowStart && Wrong > 0) Wrong--;
            return 0;
        }
        if (Strikes > 0 && now >= LockedUntil + rule.LongestMs) Strikes = 0;
        if (taken != WindowStart || Wrong < rule.PerMinute) return 0;
        LockedUntil = now + rule.WaitAfter(Strikes);
        Strikes++;
        Wrong = 0;
        WindowStart = now;
        return LockedUntil;
    }
}

/// <summary>
/// Log lines about refusals, at most one per kind and connection each second: the first is written at once,
/// the rest are counted and the count written when the second is over.
/// </summary>
public sealed class LogGate(ILogger log)
{
    readonly object gate = new();
    readonly PermitWindows<(string Kind, string Connection)> lines = new(1);

    public void Refused(string kind, string connection, string line)
    {
        lock (gate)
            if (!lines.TryTake((kind, connection))) return;
        log.LogWarning("{Line} (connection {Connection})", line, connection);
    }

    /// <summary>The second is over: each count is written, and every kind may log again.</summary>
    public void Renew()
    {
        List<(string, string, int)>? more = null;
        lock (gate)
        {
            lines.End((key, n) => (more ??= new()).Add((key.Kind, key.Connection, n)));
            // Connections come and go: what was quiet is forgotten.
            if (more == null) lines.Clear();
        }
        if (more == null) return;
        foreach (var (kind, connection, n) in more)
            log.LogWarning("{Count} more {Kind} refused in the last second (connection {Connection})", n, kind, connection);
    }
}
