using Corvath.Actors;

namespace Corvath.Game.Tests.Online;

// Two peers over the loopback room in the AI yard, where an antonel and an undertaker fight beside the free mount
// and the barrel.
public class CoopYardTests
{
    [Fact]
    public void A_rider_takes_the_mount_and_a_carrier_throws_the_barrel_alike_on_both_peers()
    {
        using var room = new CoopRoom(2);
        foreach (var p in room.Peers)
        {
            Assert.True(p.ShowEnemy("enemyAntonel", 9, 3));
            Assert.True(p.ShowEnemy("enemyUndertaker", 9, -2));
        }
        Assert.True(room.Start(97));
        // The second player steps off the spawn point, so the enemies tell the two players apart alike on both peers.
        room[1].Key(Key.W, true);
        room.Step(25);
        room[1].Key(Key.W, false);
        var rode = new HashSet<int>();
        var carried = new HashSet<int>();
        int[] riding = { GameObj.AI_MOUNTSTORY, GameObj.AI_SHMOG, GameObj.AI_MOUNTCHARGE, GameObj.AI_MOUNTATTACK, GameObj.MOUNTSKILLX };
        for (int step = 0; step < 1500 && (rode.Count < 2 || carried.Count < 2); step++)
        {
            room.Step();
            for (int i = 0; i < 2; i++)
            {
                if (Array.IndexOf(riding, room[i].StateOf("enemyAntonel")) >= 0) rode.Add(i);
                if (room[i].StateOf("enemyUndertaker") == GameObj.ST_CHUCKFAST) carried.Add(i);
            }
        }
        Assert.Equal(2, rode.Count);
        Assert.Equal(2, carried.Count);
        // The players fight it out with the bot's help; once the yard is quiet and the last messages have
        // arrived, both peers hold the same world. The yard plays at the hardest level, where the two may need a
        // continue before the fight is won.
        foreach (var p in room.Peers) p.StartBot();
        int cleared = -1;
        for (int i = 0; i < 14000 && cleared < 0; i++)
        {
            room.Step();
            // A game over rebuilds the yard through a fade, when for a moment no enemy is registered: only a yard
            // that is up and quiet counts.
            if (room[0].EnemiesAlive == 0 && room[1].EnemiesAlive == 0 && room[0].StageReady && room[1].StageReady) cleared = i;
        }
        Assert.True(cleared >= 0, "the yard was not cleared:\n" + room[0].Dump() + "\npeer 2:\n" + room[1].Dump());
        foreach (var p in room.Peers) p.StopBot();
        room.Step(300);
        // The barrel's resting place is the physics engine's, which no message carries.
        Assert.True(room[0].HashWithoutProps == room[1].HashWithoutProps, "peer 1:\n" + room[0].Dump() + "\npeer 2:\n" + room[1].Dump());
    }
}
