using System.Globalization;
using Xunit.Abstractions;

namespace Corvath.Game.Tests.Online;

public class SiegeTrafficTests(ITestOutputHelper output)
{
    void HpDiff(CoopRoom room)
    {
        Dictionary<string, string> hp(string dump) => dump.Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => l.Split(' ')).ToDictionary(f => f[0], f => f.Length > 3 ? f[1] + " " + f[2] + " own " + (f.Length > 4 ? f[4] : "") + " hp " + f[3] : "gone");
        var a = hp(room[0].Dump());
        foreach (var p in room.Peers.Skip(1))
        {
            var b = hp(p.Dump());
            foreach (var (id, v) in a)
                if (!b.TryGetValue(id, out var w) || w.Split(" hp ")[^1] != v.Split(" hp ")[^1]) output.WriteLine("  " + id + ": " + v + " / peer " + p.Actor + ": " + (w ?? "missing"));
            foreach (var id in b.Keys.Except(a.Keys)) output.WriteLine("  only on peer " + p.Actor + ": " + id);
        }
    }

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void Measure(int peers)
    {
        int steps = int.Parse(Environment.GetEnvironmentVariable("SIEGE_STEPS") ?? "2000", CultureInfo.InvariantCulture);
        var counters = new List<CountingLink>();
        CoopRoom? r = null;
        using var room = r = new CoopRoom(peers, wrap: l => { var c = new CountingLink(l, () => r!.Room.Now); counters.Add(c); return c; });
        Assert.True(room.Start(101));
        int from = room.Room.Now;
        foreach (var p in room.Peers) p.StartBot();
        var t0 = DateTime.UtcNow;
        room.Step(steps);
        output.WriteLine("stepped " + steps + " in " + (DateTime.UtcNow - t0).TotalSeconds.ToString("F1", CultureInfo.InvariantCulture) + " s");
        int to = room.Room.Now;
        foreach (var c in counters)
        {
            output.WriteLine(c.Report(from, to));
            output.WriteLine("  refused by 100/200: " + c.Refused(100, 200));
            output.WriteLine("  per second: " + string.Join(" ", c.PerSecond(from, to)));
        }
        output.WriteLine("watched: " + string.Join(" ", counters[0].Watched));
        foreach (var (k, n) in counters[0].Objects.OrderByDescending(kv => kv.Value).Take(25)) output.WriteLine("  obj " + k + ": " + n);
        foreach (var p in room.Peers) p.StopBot();
        string[] hashes = new string[peers];
        int settled = -1;
        int agreeSteps = 0;
        for (int i = 0; i < 1500; i++)
        {
            room.Step();
            if (room.Peers.TrueForAll(p => p.HashHitPoints == room[0].HashHitPoints)) { if (settled < 0) settled = i; agreeSteps++; }
        }
        output.WriteLine("hp agreed first after " + settled + ", in " + agreeSteps + " of 1500 steps");
        if (settled < 0) HpDiff(room);
        foreach (var p in room.Peers) output.WriteLine("peer " + p.Actor + ": " + p.Dump().Split('\n').Length + " registered, clashes " + p.LogCount("objID clash") + ", " + p.LogLines("wave").Replace('\n', '|'));
        if (settled < 0 && false)
        {
            var dumps = room.Peers.Select(p => p.Dump().Split('\n').ToHashSet()).ToList();
            foreach (var line in dumps[0].Except(dumps[1]).Take(40)) output.WriteLine("  peer1 only: " + line);
            foreach (var line in dumps[1].Except(dumps[0]).Take(40)) output.WriteLine("  peer2 only: " + line);
        }
    }
}

static class HpDiffKit { }
public class ArenaTrafficTests(ITestOutputHelper output)
{
    [Fact]
    public void MeasureArena()
    {
        int steps = int.Parse(Environment.GetEnvironmentVariable("ARENA_STEPS") ?? "3000", CultureInfo.InvariantCulture);
        var counters = new List<CountingLink>();
        CoopRoom? r = null;
        using var room = r = new CoopRoom(4, wrap: l => { var c = new CountingLink(l, () => r!.Room.Now); counters.Add(c); return c; });
        room.Room.Jitter = int.Parse(Environment.GetEnvironmentVariable("JITTER") ?? "0", CultureInfo.InvariantCulture);
        Assert.True(room.Start(50));
        int from = room.Room.Now;
        foreach (var p in room.Peers) p.StartBot();
        room.Step(steps);
        int to = room.Room.Now;
        foreach (var c in counters) output.WriteLine(c.Report(from, to, 6));
        foreach (var p in room.Peers)
        {
            output.WriteLine("peer " + p.Actor + " drops: " + p.LogCount("belongs to another player"));
            var entries = p.LogLines("TRACE other").Split("TRACE other", StringSplitOptions.RemoveEmptyEntries);
            var callers = new Dictionary<string, int>();
            foreach (var e in entries)
            {
                var ls = e.Split('\n');
                int i = Array.FindIndex(ls, l => l.Contains("GameObj.sendAction(Int32 s)"));
                string key = ls[0].Split(' ', StringSplitOptions.RemoveEmptyEntries).Skip(1).FirstOrDefault() + " " + (i >= 0 && i + 2 < ls.Length ? ls[i + 1].Trim() + " / " + ls[i + 2].Trim() : "?");
                callers[key] = callers.GetValueOrDefault(key) + 1;
            }
            foreach (var (k, n) in callers.OrderByDescending(kv => kv.Value).Take(8)) output.WriteLine("  " + n + " " + k);
        }
    }
}
