/*
 * Gathers the formatted text of what the nodes log at Information or above into one list, which a
 * test then counts or searches by fragment. Loggers for every category write to that same list,
 * and the list serves as its own lock, since a node can log while the test reads.
 */
namespace Corvath.RoomServer.Tests;

/// <summary>The nodes' log lines, kept for the test to read.</summary>
public sealed class LogLines : Microsoft.Extensions.Logging.ILoggerProvider
{
    readonly List<string> lines = new();

    public int Count(string fragment)
    {
        lock (lines) return lines.Count(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public List<string> Matching(string fragment)
    {
        // FindAll copies the matches into a new list, so the caller can go through them while
        // logging goes on.
        lock (lines) return lines.FindAll(l => l.Contains(fragment, StringComparison.Ordinal));
    }

    public Microsoft.Extensions.Logging.ILogger CreateLogger(string category) => new Logger(this);

    public void Dispose() { }

    sealed class Logger(LogLines owner) : Microsoft.Extensions.Logging.ILogger
    {
        public IDisposable? BeginScope<TState>(TState state) where TState : notnull => null;
        public bool IsEnabled(Microsoft.Extensions.Logging.LogLevel level) => level >= Microsoft.Extensions.Logging.LogLevel.Information;

        public void Log<TState>(Microsoft.Extensions.Logging.LogLevel level, Microsoft.Extensions.Logging.EventId id, TState state, Exception? e, Func<TState, Exception?, string> format)
        {
            if (!IsEnabled(level)) return;
            lock (owner.lines) owner.lines.Add(format(state, e));
        }
    }
}
