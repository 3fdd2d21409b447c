using System.Net;
using Corvath.Transport;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Configuration;
using Microsoft.Extensions.DependencyInjection;
using Microsoft.Extensions.Hosting;
using Microsoft.Extensions.Logging;

namespace Corvath.RoomServer;

/// <summary>Settings of one room service node.</summary>
public sealed class RoomServerOptions
{
    /// <summary>Redis ("host:port", or any StackExchange.Redis configuration) to share rooms with other nodes; empty: this node alone, in memory.</summary>
    public string Redis { get; init; } = "";
    /// <summary>Begins every Redis key and channel of this service, so several services can share one Redis.</summary>
    public string Prefix { get; init; } = "corvath:";
    /// <summary>The region names this node serves; empty: every region.</summary>
    public string[] Regions { get; init; } = Array.Empty<string>();
    /// <summary>When set, connections naming another application id are refused.</summary>
    public string AppId { get; init; } = "";
    public int PasswordIterations { get; init; } = 20_000;
    /// <summary>How often time-outs are checked and the lobby's list is pushed; <see cref="Timeout.InfiniteTimeSpan"/>: only when asked.</summary>
    public TimeSpan SweepInterval { get; init; } = TimeSpan.FromMilliseconds(250);
    /// <summary>The clock of the time-outs and of the limits.</summary>
    public TimeProvider Time { get; init; } = TimeProvider.System;
    /// <summary>Wraps the store of rooms (memory or Redis), for a test that must hold a write back.</summary>
    public Func<IRoomStore, IRoomStore>? WrapStore { get; init; }
    /// <summary>Awaited in the midst of taking a seat, between its two halves, by the seated connection's id: a test's seam.</summary>
    public Func<string, Task>? Seating { get; init; }
    /// <summary>What one client may ask of the node.</summary>
    public RoomLimits Limits { get; init; } = new();
    /// <summary>
    /// How long a room keeps the master's role for a master whose seat is kept while another player is connected: a
    /// master sent on by a stopping node, or one that dropped while alone. Back in that time, it is master as before.
    /// </summary>
    public TimeSpan MasterWait { get; init; } = TimeSpan.FromSeconds(5);
    /// <summary>How long a stopping node waits for what is under way; its clients are told and let go first.</summary>
    public TimeSpan ShutdownTimeout { get; init; } = TimeSpan.FromSeconds(2);
    /// <summary>How often each side says it is there, and how long the node waits on a silent client.</summary>
    public TimeSpan KeepAlive { get; init; } = TimeSpan.FromSeconds(3);
    public TimeSpan ClientTimeout { get; init; } = TimeSpan.FromSeconds(10);

    public bool Serves(string region) => Regions.Length == 0 || Array.Exists(Regions, r => string.Equals(r, region, StringComparison.OrdinalIgnoreCase));

    /// <summary>
    /// From the command line or the environment: redis, prefix, regions (comma-separated), app-id, and the limits
    /// under "limits" ("--limits:MaxRooms=500", or CORVATH_limits__MaxRooms=500 in the environment).
    /// </summary>
    public static RoomServerOptions From(IConfiguration config) => new()
    {
        Redis = config["redis"]?.Trim() ?? "",
        Prefix = string.IsNullOrWhiteSpace(config["prefix"]) ? "corvath:" : config["prefix"]!.Trim(),
        Regions = (config["regions"] ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries),
        AppId = config["app-id"]?.Trim() ?? "",
        Limits = config.GetSection("limits").Get<RoomLimits>() ?? new RoomLimits(),
    };
}

/// <summary>A node could not start: its message says why, for the operator.</summary>
public sealed class RoomServerStartException(string message, Exception? inner = null) : Exception(message, inner);

/// <summary>Builds a room service node: the hub, the gate in front of it, the store of rooms and the sweeper.</summary>
public static class RoomServerApp
{
    public const string DefaultUrl = "http://127.0.0.1:5090";

    public static WebApplication Build(WebApplicationBuilder builder, RoomServerOptions options)
    {
        // The framework's request lines would add nothing but noise.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        var signalR = builder.Services.AddSignalR(o =>
        {
            o.MaximumReceiveMessageSize = 64 * 1024;
            // Clients speak MessagePack only: with JSON offered too, every message to a group is written in both,
            // and over Redis both travel in each published message.
            o.SupportedProtocols = new List<string> { "messagepack" };
            // A node or a client that went silent is noticed within seconds, well inside a dropped seat's time.
            o.KeepAliveInterval = options.KeepAlive;
            o.ClientTimeoutInterval = options.ClientTimeout;
        }).AddMessagePackProtocol();
        // A stopping node lets its clients go at once (they reconnect elsewhere), so waiting on them is short.
        builder.Services.Configure<HostOptions>(o => o.ShutdownTimeout = options.ShutdownTimeout);
        StackExchange.Redis.ConnectionMultiplexer? redis = null;
        if (options.Redis.Length > 0)
        {
            redis = ConnectRedis(options.Redis);
            signalR.AddStackExchangeRedis(o =>
            {
                o.ConnectionFactory = _ => Task.FromResult<StackExchange.Redis.IConnectionMultiplexer>(redis);
                o.Configuration.ChannelPrefix = StackExchange.Redis.RedisChannel.Literal(options.Prefix);
            });
        }
        IRoomStore store = redis != null ? new RedisRoomStore(redis, options.Prefix) : new MemoryRoomStore();
        builder.Services.AddSingleton(options.WrapStore?.Invoke(store) ?? store);
        builder.Services.AddSingleton(options);
        builder.Services.AddSingleton<RoomService>();
        builder.Services.AddHostedService<Sweeper>();
        builder.Services.AddHostedService<Farewell>();
        // Ended by whoever ends the node, after the node itself: the backplane unsubscribes through it on its way out.
        builder.Services.AddSingleton(new RedisConnection(redis));
        var app = builder.Build();
        app.Use(async (context, next) =>
        {
            if (context.Request.Path.StartsWithSegments(RoomProtocol.HubPath) && Refuse(context.Request.Headers, options) is int status)
            {
                context.Response.StatusCode = status;
                return;
            }
            await next(context);
        });
        app.MapHub<RoomHub>(RoomProtocol.HubPath);
        return app;
    }

    static int? Refuse(IHeaderDictionary headers, RoomServerOptions options)
    {
        if (!options.Serves(headers[RoomProtocol.RegionHeader].ToString())) return StatusCodes.Status403Forbidden;
        if (options.AppId.Length > 0 && headers[RoomProtocol.AppHeader].ToString() != options.AppId) return StatusCodes.Status403Forbidden;
        string user = headers[RoomProtocol.UserHeader].ToString();
        if (user.Length == 0 || user.Length > 64) return StatusCodes.Status400BadRequest;
        return null;
    }

    // A node with a Redis that does not answer would start, take clients and fail them later: better not to start.
    static StackExchange.Redis.ConnectionMultiplexer ConnectRedis(string address)
    {
        try
        {
            var config = StackExchange.Redis.ConfigurationOptions.Parse(address);
            config.AbortOnConnectFail = true;
            config.ConnectTimeout = 3000;
            config.ConnectRetry = 1;
            var redis = StackExchange.Redis.ConnectionMultiplexer.Connect(config);
            redis.GetDatabase().Ping();
            return redis;
        }
        catch (Exception e)
        {
            throw new RoomServerStartException("Redis at " + address + " does not answer: " + e.Message, e);
        }
    }
}

/// <summary>The node's Redis connection, if it has one; the node's services do not end it.</summary>
public sealed class RedisConnection(StackExchange.Redis.ConnectionMultiplexer? redis) : IDisposable
{
    public void Dispose() => redis?.Dispose();

    /// <summary>Stops and ends a node, then its Redis connection.</summary>
    public static async Task EndAsync(WebApplication app)
    {
        var redis = app.Services.GetRequiredService<RedisConnection>();
        await app.StopAsync();
        await app.DisposeAsync();
        redis.Dispose();
    }
}

/// <summary>
/// Sweeps on the sweep interval, writes the refusals' counts on the same interval, and tells the other nodes,
/// every few seconds, that this one runs.
/// </summary>
sealed class Sweeper(RoomService rooms, IRoomStore store, RoomServerOptions options, ILogger<Sweeper> log) : BackgroundService
{
    // Said once before the node takes connections, so that no other node takes its first players for dropped.
    public override async Task StartAsync(CancellationToken cancel)
    {
        await store.MarkAlive(rooms.Node, RoomService.NodeTtl);
        await base.StartAsync(cancel);
    }

    protected override Task ExecuteAsync(CancellationToken stop) => Task.WhenAll(Heartbeat(stop), Sweeps(stop), Ticks(stop));

    async Task Ticks(CancellationToken stop)
    {
        if (options.SweepInterval <= TimeSpan.Zero) return;
        using var timer = new PeriodicTimer(options.SweepInterval);
        while (await Tick(timer, stop)) rooms.Tick();
    }

    async Task Heartbeat(CancellationToken stop)
    {
        using var timer = new PeriodicTimer(RoomService.NodeTtl / 4);
        while (await Tick(timer, stop))
        {
            try { await store.MarkAlive(rooms.Node, RoomService.NodeTtl); }
            catch (Exception e) { log.LogWarning("could not tell the other nodes this one runs: {Error}", e.Message); }
        }
    }

    async Task Sweeps(CancellationToken stop)
    {
        if (options.SweepInterval <= TimeSpan.Zero) return;
        using var timer = new PeriodicTimer(options.SweepInterval);
        while (await Tick(timer, stop)) await rooms.Sweep();
    }

    static async Task<bool> Tick(PeriodicTimer timer, CancellationToken stop)
    {
        try { return await timer.WaitForNextTickAsync(stop); }
        catch (OperationCanceledException) { return false; }
    }
}

/// <summary>
/// A node that stops tells its clients first and gives their seats up in the shared rooms (kept for their time to
/// live), then lets the connections go: each client reconnects, to another node when it knows one, and takes its
/// seat back there. Before anything else stops.
/// </summary>
sealed class Farewell(RoomService rooms) : IHostedLifecycleService
{
    public Task StartingAsync(CancellationToken cancel) => Task.CompletedTask;
    public Task StartAsync(CancellationToken cancel) => Task.CompletedTask;
    public Task StartedAsync(CancellationToken cancel) => Task.CompletedTask;
    public Task StoppingAsync(CancellationToken cancel) => rooms.ShutDown(cancel);
    public Task StopAsync(CancellationToken cancel) => Task.CompletedTask;
    public Task StoppedAsync(CancellationToken cancel) => Task.CompletedTask;
}

/// <summary>A room service node started in this process on a free loopback port, for tests and the benchmark.</summary>
public sealed class LocalRoomServer : IAsyncDisposable
{
    readonly WebApplication app;

    LocalRoomServer(WebApplication app, int port)
    {
        this.app = app;
        Rooms = app.Services.GetRequiredService<RoomService>();
        Url = "http://127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public RoomService Rooms { get; }
    /// <summary>"http://127.0.0.1:port": the client's address of this node.</summary>
    public string Url { get; }

    /// <summary>A node on <paramref name="port"/> (0: a free one), for instance the port of a node that stopped.</summary>
    public static async Task<LocalRoomServer> StartAsync(RoomServerOptions? options = null, ILoggerProvider? logs = null, int port = 0)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        if (logs != null) builder.Logging.AddProvider(logs);
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, port));
        var app = RoomServerApp.Build(builder, options ?? new RoomServerOptions { PasswordIterations = 1000 });
        await app.StartAsync();
        return new LocalRoomServer(app, new Uri(app.Urls.First()).Port);
    }

    public int Port => new Uri(Url).Port;

    public Task Sweep() => Rooms.Sweep();

    /// <summary>The node dies as a killed process would: its connections are cut and it tells no one, nor the shared rooms.</summary>
    public async Task KillAsync()
    {
        Rooms.Crash();
        await DisposeAsync();
    }

    bool ended;

    public async ValueTask DisposeAsync()
    {
        if (ended) return;
        ended = true;
        await RedisConnection.EndAsync(app);
    }
}
