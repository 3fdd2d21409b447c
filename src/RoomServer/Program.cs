using Corvath.RoomServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;
using Microsoft.Extensions.DependencyInjection;

// A room service node:
//   dotnet run --project src/RoomServer [-- --urls http://127.0.0.1:5090] [--redis host:port] [--prefix corvath:]
//                                        [--regions eu,us] [--app-id ID] [--limits:MaxRooms=1000 ...]
// Without --redis it keeps its rooms in memory; nodes given the same Redis and prefix share them. SIGTERM stops it
// within 2 s: its clients are told and reconnect, to another node when they know one.
var builder = WebApplication.CreateSlimBuilder(args);
if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(RoomServerApp.DefaultUrl);
var options = RoomServerOptions.From(builder.Configuration);
WebApplication app;
try
{
    app = RoomServerApp.Build(builder, options);
}
catch (RoomServerStartException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
app.Lifetime.ApplicationStarted.Register(() =>
    Console.WriteLine("room service listening on " + string.Join(", ", app.Urls)
        + (options.Redis.Length > 0 ? ", sharing rooms through Redis at " + options.Redis : ", rooms in memory")
        + (options.Regions.Length > 0 ? ", regions " + string.Join(",", options.Regions) : ", every region")));
// Running ends the node's services; its Redis connection goes after them.
using var redis = app.Services.GetRequiredService<RedisConnection>();
await app.RunAsync();
return 0;
