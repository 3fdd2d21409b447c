using Corvath.RoomServer;
using Xunit.Abstractions;

namespace Corvath.Game.Tests.Online;

// The siege in co-op, counted: what each peer sends in each second of a seeded run with the input bot, against the
// relay's limits, and whether the peers end up agreeing on everyone's hit points. The README has the figures.
public class SiegeTrafficTests(ITestOutputHelper output)
{
    // Past the first wave, which the host sends out after its first 100 seconds at the latest.
    const int Steps = 5400;

    [Theory]
    [InlineData(2)]
    [InlineData(4)]
    public void The_siege_sends_a_small_share_of_the_relay_s_limits_from_every_peer_and_the_peers_agree_on_the_hit_points(int peers)
    {
        var links = new List<CountingLink>();
        CoopRoom? made = null;
        using var room = made = new CoopRoom(peers, wrap: l =>
        {
            var c = new CountingLink(l, () => made!.Room.Now);
            links.Add(c);
            return c;
        });
        Assert.True(room.Start(101));
        int from = room.Room.Now;
        foreach (var p in room.Peers) p.StartBot();
        room.Step(Steps);
        int to = room.Room.Now;

        var limits = new RoomLimits();
        foreach (var c in links) output.WriteLine(c.Report(from, to) + "\n  refused at the relay's limits: " + c.Refused(limits.RelayMessagesPerSecond, limits.RelayMessagesBurst));
        foreach (var c in links)
        {
            var n = c.PerSecond(from, to);
            Assert.True(n.Average() < limits.RelayMessagesPerSecond / 2.0 && n.Max() < limits.RelayMessagesBurst / 2, c.Report(from, to, 20));
            Assert.Equal(0, c.Refused(limits.RelayMessagesPerSecond, limits.RelayMessagesBurst));
        }
        // Only the master tells of the waves; no peer tells of another's player.
        foreach (var p in room.Peers)
        {
            Assert.Equal(0, p.LogCount("is decided by the master"));
            Assert.Equal(0, p.LogCount("belongs to another player"));
        }

        // The armies fight on without the players; each blow lands a step later on the peers that hear of it.
        foreach (var p in room.Peers) p.StopBot();
        int agreed = 0, first = -1;
        for (int i = 0; i < 1500; i++)
        {
            room.Step();
            if (!room.Peers.TrueForAll(p => p.HashHitPoints == room[0].HashHitPoints)) continue;
            agreed++;
            if (first < 0) first = i;
        }
        output.WriteLine($"hit points agreed from step {first} after the bots let go, in {agreed} of 1500 steps");
        Assert.True(first >= 0 && first < 500, "the peers never agreed on the hit points:\n" + string.Join("\n---\n", room.Peers.Select(p => p.Dump())));
    }
}
