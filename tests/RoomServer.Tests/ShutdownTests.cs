/*
 * Starts the built service as a child process, puts two clients into a room on it, sends SIGTERM
 * and checks the exit code, the logged goodbye and what the clients saw. The child's output is
 * collected while it runs: one line of it signals that clients may connect, and the rest serves
 * the later checks and the failure message. The clients come from a RoomKit that has no nodes of
 * its own.
 */
using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Corvath.RoomServer.Tests;

// The service as its own process, stopped the way a machine stops it.
public class ShutdownTests
{
    [DllImport("libc", SetLastError = true)]
    static extern int kill(int pid, int signal);

    const int SIGTERM = 15;
    /// <summary>
    /// Bounds the waits for the process to start and to end, so that a stuck child fails the test
    /// with a time-out instead of blocking the run.
    /// </summary>
    static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task SIGTERM_with_clients_in_a_room_tells_them_and_stops_the_service()
    {
        string url = "http://127.0.0.1:" + RedisServer.FreePort().ToString(System.Globalization.CultureInfo.InvariantCulture);
        var start = new ProcessStartInfo(Path.Combine(AppContext.BaseDirectory, "Corvath.RoomServer"))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add("--urls");
        start.ArgumentList.Add(url);
        using var node = Process.Start(start)!;
        // Both output handlers add to it from background threads while the test runs, hence a
        // concurrent collection.
        var said = new System.Collections.Concurrent.ConcurrentQueue<string>();
        // Continuations run asynchronously, so the test does not carry on inside the output
        // handler and hold up the reading of further lines.
        var listening = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        node.OutputDataReceived += (_, e) =>
        {
            // A null line marks the end of the stream.
            if (e.Data == null) return;
            said.Enqueue(e.Data);
            if (e.Data.Contains("room service listening on", StringComparison.Ordinal)) listening.TrySetResult();
        };
        node.ErrorDataReceived += (_, e) => { if (e.Data != null) said.Enqueue("ERR " + e.Data); };
        node.BeginOutputReadLine();
        node.BeginErrorReadLine();
        try
        {
            await listening.Task.WaitAsync(HangGuard);
            // Zero nodes: the kit supplies clients and waiting only, and they reach the child
            // through its address.
            await using var kit = await RoomKit.StartAsync(0);
            var host = await kit.Client("A", address: url);
            host.Client.Create("r", new RoomOptions { Open = true }, new Dictionary<string, object?>(), "");
            // Reconnecting is off for the guest only, so one shutdown shows both outcomes below:
            // the host goes to Reconnecting, the guest to Disconnected.
            var guest = await kit.Client("B", address: url, reconnect: false);
            await kit.Until(() => host.Client.State == RoomClientState.Joined, "the room made");
            guest.Client.Join("r", "");
            await kit.Until(() => guest.Client.State == RoomClientState.Joined, "the guest in");

            Assert.Equal(0, kill(node.Id, SIGTERM));
            // How soon is the host's own bound (2 s, README); a busy machine may take longer to end the process.
            await node.WaitForExitAsync().WaitAsync(HangGuard);
            // Waiting for the exit also waited for the redirected output to end, so the collected
            // lines are complete here and in the next check.
            Assert.True(node.ExitCode == 0, string.Join("\n", said));
            Assert.Contains(said, line => line.Contains("stopping: telling 2 connections", StringComparison.Ordinal));
            // Cut off rather than closed politely: the clients try to reconnect, as they would to another node.
            await kit.Until(() => host.Saw(RoomEventKind.Reconnecting) && guest.Saw(RoomEventKind.Disconnected), "both clients let go");
            Assert.Equal(1, guest.Last(RoomEventKind.Disconnected).Code);
        }
        finally
        {
            // Reached with a live child when a step above threw; without the kill it would outlive
            // the test and keep its port.
            if (!node.HasExited) node.Kill();
        }
    }
}
