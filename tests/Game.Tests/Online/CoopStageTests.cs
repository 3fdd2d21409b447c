namespace Corvath.Game.Tests.Online;

// Two peers, each its own game in its own load context, over the loopback room.
public class CoopStageTests
{
    [Fact]
    public void Two_peers_with_the_bot_clear_the_first_area_of_stage_one_in_step()
    {
        using var room = new CoopRoom(2);
        // Messages are held back up to two extra steps, so channels overtake one another.
        room.Room.Jitter = 2;
        Assert.True(room.Start(1));
        room.Step(20);
        foreach (var p in room.Peers)
            Assert.True(p.Dump().Contains("p1p_0 ") && p.Dump().Contains("p2p_0 "), "a character is missing on peer " + p.Actor + ":\n" + p.Dump());
        int enemies = room[0].EnemiesAlive;
        foreach (var p in room.Peers) p.StartBot();
        int cleared = -1;
        for (int i = 0; i < 6000 && cleared < 0; i++)
        {
            room.Step();
            if (i > 300 && room[0].EnemiesInArea == 0 && room[1].EnemiesInArea == 0) cleared = i;
        }
        Assert.True(cleared > 0, "the first area was not cleared: " + room[0].EnemiesInArea + "/" + room[1].EnemiesInArea + "\n" + room[0].Dump() + "\n---\n" + room[1].Dump());
        foreach (var p in room.Peers) p.StopBot();
        // What was under way settles: the last messages arrive, the copies finish their glide.
        room.Step(300);
        Assert.True(room[0].EnemiesAlive <= enemies - 3, $"{enemies} enemies, {room[0].EnemiesAlive} left");
        Assert.Equal(room[0].Area, room[1].Area);
        Assert.True(room[0].Hash == room[1].Hash, "peer 1:\n" + room[0].Dump() + "\npeer 2:\n" + room[1].Dump());
    }
}
