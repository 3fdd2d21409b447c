using Corvath.GameServer;
using Microsoft.AspNetCore.Builder;
using Microsoft.AspNetCore.Hosting;

// A local game server for play and tests:
//   dotnet run --project src/GameServer [-- --urls http://127.0.0.1:5080] [--data FILE]
// Without --data everything is kept in memory and lost when it stops.
var builder = WebApplication.CreateSlimBuilder(args);
if (string.IsNullOrEmpty(builder.Configuration["urls"])) builder.WebHost.UseUrls(GameServerApp.DefaultUrl);
var options = new GameServerOptions { DataFile = builder.Configuration["data"] };
WebApplication app;
try
{
    (app, _, _) = GameServerApp.Build(builder, options);
}
catch (InvalidDataException e)
{
    Console.Error.WriteLine(e.Message);
    return 2;
}
app.Lifetime.ApplicationStarted.Register(() =>
    Console.WriteLine("game server listening on " + string.Join(", ", app.Urls) + (options.DataFile == null ? " (memory only)" : " (data in " + options.DataFile + ")")));
await app.RunAsync();
return 0;
