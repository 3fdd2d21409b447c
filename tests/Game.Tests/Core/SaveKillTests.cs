using System.Diagnostics;
using System.Globalization;

namespace Corvath.Game.Tests.Core;

/// <summary>
/// Kills a saving process at random moments, over and over, and checks that every start finds the last
/// record that was reported saved, or the one after it that was being written. The child is
/// tests/SaveKill: it reports "loaded N" when it starts and "saved N" after each commit.
/// </summary>
public class SaveKillTests
{
    const int Lanes = 8, KillsPerLane = 25;
    // Only a guard against a child that hangs; nothing waits for a fixed time.
    static readonly TimeSpan Guard = TimeSpan.FromSeconds(60);

    [Fact]
    public async Task Two_hundred_kills_while_saving_leave_a_file_that_loads_as_the_old_or_the_new_record()
    {
        var harness = Path.Combine(AppContext.BaseDirectory, "Corvath.SaveKill.dll");
        Assert.True(File.Exists(harness), "the kill harness was not built beside the tests");
        var root = Path.Combine(Path.GetTempPath(), "corvath-kill", Environment.ProcessId.ToString(CultureInfo.InvariantCulture));
        try
        {
            var lanes = new Task<int>[Lanes];
            for (int l = 0; l < Lanes; l++)
            {
                int lane = l;
                lanes[l] = Task.Run(() => RunLane(harness, Path.Combine(root, "lane" + lane), new Random(1600 + lane)));
            }
            int kills = 0;
            foreach (var t in lanes) kills += await t;
            Assert.Equal(Lanes * KillsPerLane, kills);
        }
        finally
        {
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }

    static async Task<int> RunLane(string harness, string dataDir, Random rnd)
    {
        Directory.CreateDirectory(dataDir);
        int lastSaved = 0, kills = 0;
        // One start more than kills: the last start only checks what the last kill left.
        for (int run = 0; run <= KillsPerLane; run++)
        {
            using var child = Start(harness, dataDir);
            try
            {
                int found = Count(await NextLine(child), "loaded ");
                Assert.True(found == lastSaved || found == lastSaved + 1,
                    $"{dataDir}, start {run}: found record {found} after record {lastSaved} was saved");
                lastSaved = found;
                if (run == KillsPerLane) break;
                // Kill while loading, or after a few saves: the save in flight is then at a random stage.
                int saves = rnd.Next(0, 6);
                for (int s = 0; s < saves; s++) lastSaved = Count(await NextLine(child), "saved ");
                child.Kill();
                kills++;
                // Saves reported before the kill are still in the pipe; a line the kill cut off counts for nothing.
                string? line;
                while ((line = await child.StandardOutput.ReadLineAsync()) != null)
                    if (line.EndsWith('.')) lastSaved = Count(line, "saved ");
            }
            finally
            {
                if (!child.HasExited) child.Kill();
                await child.WaitForExitAsync();
            }
        }
        return kills;
    }

    /// <summary>Starts the harness on a data folder; <paramref name="args"/> and <paramref name="environment"/> pick its mode.</summary>
    internal static Process Start(string harness, string dataDir, string[]? args = null, IReadOnlyDictionary<string, string>? environment = null)
    {
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var info = new ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(harness);
        foreach (var a in args ?? Array.Empty<string>()) info.ArgumentList.Add(a);
        info.Environment["CORVATH_DATA_DIR"] = dataDir;
        if (environment != null) foreach (var (k, v) in environment) info.Environment[k] = v;
        var child = Process.Start(info)!;
        child.ErrorDataReceived += (_, _) => { };
        child.BeginErrorReadLine();
        return child;
    }

    internal static async Task<string> NextLine(Process child)
    {
        using var cts = new CancellationTokenSource(Guard);
        var line = await child.StandardOutput.ReadLineAsync(cts.Token);
        Assert.NotNull(line);
        return line!;
    }

    internal static int Count(string line, string prefix)
    {
        Assert.StartsWith(prefix, line);
        Assert.EndsWith(".", line);
        return int.Parse(line.AsSpan(prefix.Length, line.Length - prefix.Length - 1), NumberStyles.AllowLeadingSign, CultureInfo.InvariantCulture);
    }
}
