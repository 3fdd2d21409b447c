using System.Net;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.AspNetCore.Http;
using Microsoft.Extensions.Logging;

namespace Corvath.GameServer;

/// <summary>Builds the game server: the HTTP API, the channels socket and a request log without query strings.</summary>
public static class GameServerApp
{
    public const string DefaultUrl = "http://127.0.0.1:5080";

    public static (WebApplication app, ServerState state, ChannelsHub hub) Build(WebApplicationBuilder builder, GameServerOptions options)
    {
        // The framework's own request lines print whole addresses, queries (and so passwords) included.
        builder.Logging.AddFilter("Microsoft.AspNetCore", LogLevel.Warning);
        var app = builder.Build();
        var state = new ServerState(options);
        var log = app.Services.GetService(typeof(ILoggerFactory)) is ILoggerFactory f ? f.CreateLogger("Corvath.GameServer") : Microsoft.Extensions.Logging.Abstractions.NullLogger.Instance;
        var hub = new ChannelsHub(state, log);
        app.Use(async (ctx, next) =>
        {
            await next(ctx);
            log.LogInformation("{Method} {Path} {Status}", ctx.Request.Method, ctx.Request.Path.Value, ctx.Response.StatusCode);
        });
        app.UseWebSockets();
        ApiEndpoints.Map(app, state);
        hub.Map(app);
        return (app, state, hub);
    }
}

/// <summary>The game server started in this process on a free loopback port, for tests.</summary>
public sealed class LocalGameServer : IAsyncDisposable
{
    readonly WebApplication app;

    LocalGameServer(WebApplication app, ServerState state, ChannelsHub hub, int port)
    {
        this.app = app;
        State = state;
        Channels = hub;
        Host = "127.0.0.1:" + port.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }

    public ServerState State { get; }
    public ChannelsHub Channels { get; }
    /// <summary>"127.0.0.1:port": the client's host; its schemes are "http" and "ws".</summary>
    public string Host { get; }

    /// <summary>Starts on 127.0.0.1 and a free port; its log goes to <paramref name="logs"/> (none: nowhere).</summary>
    public static async Task<LocalGameServer> StartAsync(GameServerOptions? options = null, ILoggerProvider? logs = null)
    {
        var builder = WebApplication.CreateSlimBuilder();
        builder.Logging.ClearProviders();
        if (logs != null)
        {
            builder.Logging.AddProvider(logs);
            builder.Logging.SetMinimumLevel(LogLevel.Trace);
        }
        builder.WebHost.UseKestrel(k => k.Listen(IPAddress.Loopback, 0));
        var (app, state, hub) = GameServerApp.Build(builder, options ?? new GameServerOptions());
        await app.StartAsync();
        var url = new Uri(app.Urls.First());
        return new LocalGameServer(app, state, hub, url.Port);
    }

    public async ValueTask DisposeAsync()
    {
        Channels.DropAll();
        await app.StopAsync();
        await app.DisposeAsync();
    }
}
