namespace Corvath.Game.Tests.Online;

// Co-op over a room-service node with the relay's own limits, on a clock that moves one step's time per step: what
// the peers send in a second of play must pass a connection's limits in a second of the node's clock, every message.
public class CoopLimitsTests
{
    [Theory]
    [InlineData(101, 2500)]
    [InlineData(50, 500)]
    public async Task Two_peers_play_at_the_game_s_pace_within_the_relay_s_limits(int stage, int steps)
    {
        await using var room = await NetRoom.StartAsync(2, paced: true);
        Assert.True(await room.Start(stage));
        foreach (var p in room.Peers) p.StartBot();
        await room.Step(steps);
        foreach (var p in room.Peers) p.StopBot();
        Assert.Empty(room.Logs!.Matching(NetRoom.Refusal));
        Assert.Equal(0, room.Clients.Sum(c => c.Dropped));
        foreach (var p in room.Peers) Assert.Equal(0, p.LogCount("multi: dropped"));
    }
}
