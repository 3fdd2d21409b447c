using System.Diagnostics;
using System.Net;
using System.Net.Sockets;

namespace Corvath.RoomServer.Tests;

/// <summary>A redis-server of the test's own on a free loopback port, with nothing written to disk; ended by its process handle.</summary>
public sealed class RedisServer : IDisposable
{
    static readonly TimeSpan HangGuard = TimeSpan.FromSeconds(60);

    readonly Process process;

    RedisServer(Process process, int port)
    {
        this.process = process;
        Address = "127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public string Address { get; }

    /// <summary>The redis-server program on the PATH; none when it is not installed.</summary>
    public static string? Executable { get; } = Find();

    public const string Missing = "redis-server is not installed on this machine (CI installs it): the scale-out tests need a real Redis";

    static string? Find()
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator))
        {
            var file = Path.Combine(dir, "redis-server");
            if (dir.Length > 0 && File.Exists(file)) return file;
        }
        return null;
    }

    /// <summary>A loopback port nothing listens on now, for a process that must be given one.</summary>
    public static int FreePort()
    {
        // Redis cannot be given port 0: borrow a free one from the system.
        var l = new TcpListener(IPAddress.Loopback, 0);
        l.Start();
        int port = ((IPEndPoint)l.LocalEndpoint).Port;
        l.Stop();
        return port;
    }

    public static async Task<RedisServer> StartAsync()
    {
        int port = FreePort();
        var start = new ProcessStartInfo(Executable ?? throw new InvalidOperationException(Missing))
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { "--port", port.ToString(System.Globalization.CultureInfo.InvariantCulture), "--bind", "127.0.0.1", "--save", "", "--appendonly", "no" })
            start.ArgumentList.Add(a);
        var process = Process.Start(start)!;
        var ready = new TaskCompletionSource(TaskCreationOptions.RunContinuationsAsynchronously);
        var said = new System.Text.StringBuilder();
        process.OutputDataReceived += (_, e) =>
        {
            if (e.Data == null) { ready.TrySetException(new InvalidOperationException("redis-server ended: " + said)); return; }
            said.AppendLine(e.Data);
            if (e.Data.Contains("Ready to accept connections", StringComparison.Ordinal)) ready.TrySetResult();
        };
        process.BeginOutputReadLine();
        process.BeginErrorReadLine();
        var server = new RedisServer(process, port);
        try
        {
            await ready.Task.WaitAsync(HangGuard);
        }
        catch
        {
            server.Dispose();
            throw;
        }
        return server;
    }

    public void Dispose()
    {
        try
        {
            if (!process.HasExited) process.Kill();
            process.WaitForExit();
        }
        catch (InvalidOperationException) { }
        process.Dispose();
    }
}
