namespace Corvath.Game.Tests.Online;

// Peers, each its own game in its own load context, over a real room service.
public class CoopServiceTests
{
    [Fact]
    public async Task Two_peers_play_stage_one_over_the_room_service_and_end_in_the_same_state()
    {
        await using var room = await NetRoom.StartAsync(2);
        Assert.Equal(new[] { 1, 2 }, room.Peers.Select(p => p.Actor));
        Assert.True(await room.Start(1));
        await room.Step(20);
        foreach (var p in room.Peers)
            Assert.True(p.Dump().Contains("p1p_0 ") && p.Dump().Contains("p2p_0 "), "a character is missing on peer " + p.Actor + ":\n" + p.Dump());
        int enemies = room[0].EnemiesAlive;
        // 1000 steps of play, and on until the fight in the first area is over: a world still fighting differs
        // between the peers by the glide of each copy behind its owner.
        await room.FightOutTheArea(1000);
        Assert.True(room[0].EnemiesAlive <= enemies - 3, $"{enemies} enemies, {room[0].EnemiesAlive} left");
        Assert.Equal(room[0].Area, room[1].Area);
        Assert.True(room[0].Hash == room[1].Hash, "peer 1:\n" + room[0].Dump() + "\npeer 2:\n" + room[1].Dump());
        Assert.Equal(0, room.Clients.Sum(c => c.Dropped));
    }

    [Fact]
    public async Task A_third_peer_joining_in_the_second_area_is_built_from_the_host_s_status_and_ends_in_the_same_state()
    {
        await using var room = await NetRoom.StartAsync(3, seated: 2);
        Assert.True(await room.Start(1));
        await room.Step(20);
        foreach (var p in room.Peers) p.StartBot();
        int played = 0;
        while (room[0].Area < 1 || room[1].Area < 1)
        {
            Assert.True(played < 8000, "the party did not reach the second area");
            await room.Step();
            played++;
        }
        foreach (var p in room.Peers) p.StopBot();

        var third = await room.LateJoin();
        await room.Step(500);
        // The area's enemies go on striking the players who now stand still, and while a blow glides a copy trails
        // its owner: the peers are compared at a step where every one agrees, which a lasting difference never gives.
        for (int i = 0; i < 1500 && !(room[0].Hash == room[1].Hash && room[0].Hash == room[2].Hash); i++) await room.Step();
        Assert.Equal(1, third.LogCount("receiveGameStatus boundID="));
        foreach (var p in room.Peers)
        {
            Assert.Equal(room[0].Area, p.Area);
            Assert.True(p.Dump().Contains("p3p_0 ") && room[0].Dump().Contains("p3p_0 "), "the joiner's character is missing on peer " + p.Actor + ":\n" + p.Dump());
        }
        // The area's last fighters still walk about the idle players.
        await room.UntilAgreed(1500);
        Assert.Equal(0, room.Clients.Sum(c => c.Dropped));
    }

    [SkippableFact]
    public async Task Two_peers_on_two_nodes_play_on_after_one_node_dies_in_the_same_seats_and_end_in_the_same_state()
    {
        Skip.If(Corvath.RoomServer.Tests.RedisServer.Executable == null, Corvath.RoomServer.Tests.RedisServer.Missing);
        using var redis = await Corvath.RoomServer.Tests.RedisServer.StartAsync();
        await using var room = await NetRoom.StartAsync(2, redis: redis.Address);
        Assert.True(await room.Start(1));
        await room.Step(20);
        foreach (var p in room.Peers) p.StartBot();
        await room.Step(300);
        foreach (var p in room.Peers) p.StopBot();

        // The second player's node dies mid-fight; its client takes the seat back on the first node.
        await room.KillNode(1);
        Assert.Equal(room.Nodes[0].Url, room.Clients[1].CurrentAddress);
        await room.FightOutTheArea(300);
        await room.UntilAgreed(1000);
        Assert.Equal(room[0].Area, room[1].Area);
        Assert.Equal(0, room.Clients.Sum(c => c.Dropped));
        // Nor did a peer refuse a message of the other's after the return (each once stood the other's player up).
        Assert.Equal(0, room.Peers.Sum(p => p.LogCount("multi: dropped")));
    }
}
