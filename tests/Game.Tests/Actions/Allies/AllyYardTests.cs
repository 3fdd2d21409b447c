using Corvath.Actors;
using Corvath.Play;

namespace Corvath.Game.Tests.Actions.Allies;

/// <summary>An ally placed in the AI yard beside the players, run headless with the yard's enemies.</summary>
public class AllyYardTests
{
    static (HeadlessHost host, Player ally) Enter(string template)
    {
        var host = TestWorld.Boot();
        UIGame.launchPlayers = 2;
        // Player 1 fights as a player would: the yard's enemies strike players who stand still.
        Corvath.Tools.InputBot.Start(host.Scene, Enemies.AIYardTests.Yard);
        Assert.True(TitleStart.EnterStage(Enemies.AIYardTests.Yard, standalone: true));
        for (int i = 0; i < 600 && Player.plrLocal[0] == null; i++) host.Run(1);
        var root = Global.rootRoom!;
        var o = Templates.Spawn(template, root.Transform.TransformPoint(new Vector3(-6, 0, 1)), Quaternion.Identity, root);
        Assert.NotNull(o);
        host.Run(1);
        return (host, o!.GetComponent<Player>()!);
    }

    [Theory]
    [InlineData("allyGuard", GameObj.ALLYGUARD)]
    [InlineData("allyCassandra", GameObj.ALLYCASSANDRA)]
    public void An_ally_follows_the_nearest_player_fights_the_yard_and_is_brought_back_when_left_behind(string template, int kind)
    {
        var (host, ally) = Enter(template);
        Assert.Equal(kind, ally.defaultState);
        int attacks = 0, last = 0, nearSteps = 0;
        for (int step = 0; step < 1500; step++)
        {
            host.Run(1);
            if (ally.state == GameObj.ST_ATTACK && last != GameObj.ST_ATTACK) attacks++;
            last = ally.state;
            var leader = ally.objSpawnParent;
            if (leader != null && Vector3.Distance(leader.Transform.Position, ally.Transform.Position) < 6) nearSteps++;
        }
        Assert.True(ally.objSpawnParent is Player { isPlrLocal: true }, "no player leads the ally");
        Assert.True(attacks >= 3, attacks + " attacks");
        // The leader fights its way round the yard and is knocked about, so the ally trails it now and then.
        Assert.True(nearSteps > 900, "near its leader for only " + nearSteps + " steps");

        // Left 14 behind the players, it is put back beside its leader.
        if (ally.hp > 0)
        {
            for (int i = 0; i < 300 && ally.state != kind; i++) host.Run(1);
            foreach (var local in Player.plrLocal)
                if (local != null) local.Transform.Position = new Vector3(6, 0.2f, local.Transform.Position.Z);
            ally.Transform.Position = new Vector3(-8, 0.2f, 0);
            ally.groundPos = ally.Transform.Position;
            // Walking, 40 steps would bring it less than 5 nearer; a hit may hold it up for a few.
            float away = 14;
            for (int i = 0; i < 40 && away >= 8; i++)
            {
                host.Run(1);
                away = Vector3.Distance(ally.objSpawnParent!.Transform.Position, ally.Transform.Position);
            }
            Assert.True(away < 8, "still " + away + " away");
        }
    }
}
