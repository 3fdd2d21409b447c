using System.Globalization;
using Corvath.Game.Tests.Core;
using Corvath.GameServer;

namespace Corvath.Game.Tests.Services;

/// <summary>
/// Kills the game while it saves and synchronises with a local game server (tests/SaveKill in its "sync" mode), over
/// and over: every start must find a readable record holding the last coin reported synchronised, or the one after it.
/// </summary>
public class SyncKillTests
{
    const int Kills = 6;

    [Fact]
    public async Task Kills_during_syncs_leave_a_readable_record_with_nothing_synchronised_lost()
    {
        var harness = Path.Combine(AppContext.BaseDirectory, "Corvath.SaveKill.dll");
        Assert.True(File.Exists(harness), "the kill harness was not built beside the tests");
        await using var server = await LocalGameServer.StartAsync(new GameServerOptions { HashIterations = 1000 });
        var dir = Path.Combine(Path.GetTempPath(), "corvath-synckill", Guid.NewGuid().ToString("N"));
        var env = new Dictionary<string, string> { ["CORVATH_GAME_SERVER"] = "http://" + server.Host };
        var rnd = new Random(51);
        int last = 0;
        try
        {
            for (int run = 0; run <= Kills; run++)
            {
                using var child = SaveKillTests.Start(harness, dir, new[] { "sync" }, env);
                try
                {
                    int found = SaveKillTests.Count(await SaveKillTests.NextLine(child), "loaded ");
                    Assert.True(found == last || found == last + 1, $"start {run}: found {found} coins after {last} were saved");
                    last = found;
                    if (run == Kills) break;
                    // Killed while connecting or after a few syncs: the next save or sync is then at a random stage.
                    int syncs = rnd.Next(0, 4);
                    for (int s = 0; s < syncs; s++) last = Synced(await SaveKillTests.NextLine(child));
                    child.Kill();
                    string? line;
                    while ((line = await child.StandardOutput.ReadLineAsync()) != null)
                        if (line.EndsWith('.')) last = Synced(line);
                }
                finally
                {
                    if (!child.HasExited) child.Kill();
                    await child.WaitForExitAsync();
                }
            }
            Assert.True(server.State.Count("sync") > 0);
        }
        finally
        {
            try { Directory.Delete(dir, true); } catch (IOException) { }
        }
    }

    static int Synced(string line)
    {
        string prefix = line.StartsWith("synced ", StringComparison.Ordinal) ? "synced " : "unsynced ";
        return SaveKillTests.Count(line, prefix);
    }
}
