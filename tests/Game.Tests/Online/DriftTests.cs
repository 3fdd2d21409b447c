using System.Globalization;
using Xunit.Abstractions;

namespace Corvath.Game.Tests.Online;

// How far the enemies on one screen stray from the same enemies on the other.
public class DriftTests(ITestOutputHelper output)
{
    /// <summary>The farthest a copy of an enemy may stray from its owner's in the seeded run below (the README has the figures).</summary>
    public const float Bound = 12f;

    // Each live actor of a peer's dump that is not a player's: where it is and who decides it there.
    static Dictionary<string, (Vector3 Pos, string Owner)> Enemies(string dump)
    {
        var d = new Dictionary<string, (Vector3, string)>();
        foreach (var line in dump.Split('\n', StringSplitOptions.RemoveEmptyEntries))
        {
            var f = line.Split(' ');
            if (f.Length < 4 || f[0].StartsWith('p') || float.Parse(f[3], CultureInfo.InvariantCulture) <= 0) continue;
            var v = f[2].Trim('(', ')').Split(',');
            d[f[0]] = (new Vector3(float.Parse(v[0], CultureInfo.InvariantCulture), 0, float.Parse(v[2], CultureInfo.InvariantCulture)), f.Length > 4 ? f[4] : "");
        }
        return d;
    }

    [Fact]
    public void Over_a_seeded_two_peer_run_of_stage_one_no_enemy_strays_far_from_its_owner_s()
    {
        using var room = new CoopRoom(2, seed: 1);
        room.Room.Jitter = 2;
        Assert.True(room.Start(1));
        room.Step(20);
        foreach (var p in room.Peers) p.StartBot();
        var drift = new List<float>();
        string worst = "";
        for (int i = 0; i < 3000; i++)
        {
            room.Step();
            var a = Enemies(room[0].Dump());
            var b = Enemies(room[1].Dump());
            foreach (var (id, x) in a)
            {
                // Compared where one peer decides it: that peer's copy is the owner's.
                if (!b.TryGetValue(id, out var y) || !(x.Owner == "p1p" || y.Owner == "p2p")) continue;
                float d = Vector3.Distance(x.Pos, y.Pos);
                if (drift.Count == 0 || d > drift.Max()) worst = "step " + i + " " + id + ": " + x + " and " + y;
                drift.Add(d);
            }
        }
        drift.Sort();
        float at(double q) => drift[(int)Math.Min(drift.Count - 1, q * drift.Count)];
        output.WriteLine(FormattableString.Invariant($"{drift.Count} samples: median {at(0.5):F2}, 90% {at(0.9):F2}, 99% {at(0.99):F2}, most {drift[^1]:F2} ({worst})"));
        Assert.True(drift[^1] < Bound, FormattableString.Invariant($"an enemy strayed {drift[^1]:F2} from its owner's: {worst}"));
    }
}
