using System.Collections.Concurrent;

namespace Corvath.Services;

/// <summary>
/// Hands results of network work to the main thread: I/O completes on pool threads and posts here; the server
/// client drains the queue once per displayed frame, so answers and socket events always run on the main thread.
/// </summary>
public sealed class MainThreadQueue
{
    readonly ConcurrentQueue<Action> queue = new();
    TaskCompletionSource posted = NewSignal();
    long count;

    static TaskCompletionSource NewSignal() => new(TaskCreationOptions.RunContinuationsAsynchronously);

    public bool IsEmpty => queue.IsEmpty;
    /// <summary>Actions posted since the queue was made.</summary>
    public long Posted => Interlocked.Read(ref count);

    /// <summary>Any thread: queue an action for the next drain.</summary>
    public void Post(Action action)
    {
        queue.Enqueue(action);
        Interlocked.Increment(ref count);
        Interlocked.Exchange(ref posted, NewSignal()).TrySetResult();
    }

    /// <summary>Main thread: runs what was queued before the call (what those actions post waits for the next drain).</summary>
    public int Drain()
    {
        int n = queue.Count, ran = 0;
        while (ran < n && queue.TryDequeue(out var action))
        {
            ran++;
            try { action(); }
            catch (Exception e) { Log.Dev("network callback failed: " + e.GetType().Name + ": " + e.Message); }
        }
        return ran;
    }

    /// <summary>Completes when something has been posted (at once when the queue is not empty). Tests await it for real I/O.</summary>
    public Task WhenPosted()
    {
        var signal = Volatile.Read(ref posted).Task;
        return queue.IsEmpty ? signal : Task.CompletedTask;
    }

    /// <summary>Completes once more than <paramref name="posts"/> actions have been posted in all.</summary>
    public Task WhenPostedBeyond(long posts)
    {
        var signal = Volatile.Read(ref posted).Task;
        return Posted > posts ? Task.CompletedTask : signal;
    }
}
