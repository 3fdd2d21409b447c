/*
 * Boots a two-player stage, steps it headless and checks the enemies from outside: pursuer counts,
 * targets, waypoint walking, attack spacing and recovery after a fall. Enter builds the scene and
 * gives both tests the host, the enemies and the players. The game keeps its state in statics such
 * as Player.plrLocal, GameObj.objectMap and Common.frameCount, so a test calls Enter before it
 * reads them.
 */
using Corvath.Play;
using Corvath.Actors;

namespace Corvath.Game.Tests.Actions.Enemies;

/// <summary>The AI yard stage: two keyboard players and a group of standard enemies, run headless.</summary>
public class AIYardTests
{
    public const int Yard = 97;

    static (HeadlessHost host, List<Player> bruces, Player one, Player two) Enter()
    {
        var host = TestWorld.Boot();
        UIGame.launchPlayers = 2;
        Assert.True(TitleStart.EnterStage(Yard, standalone: true));
        // The local players may appear some steps after the stage is entered, so this steps until
        // both slots are filled, for 600 steps at most.
        for (int i = 0; i < 600 && (Player.plrLocal[0] == null || Player.plrLocal[1] == null); i++) host.Run(1);
        var bruces = new List<Player>();
        // Enemies are picked by defaultState, because state changes while they walk, attack or
        // fall.
        foreach (var kv in GameObj.objectMap)
            if (kv.Value is Player p && p.defaultState == GameObj.ENEMYBRUCE) bruces.Add(p);
        Assert.Equal(5, bruces.Count);
        return (host, bruces, Player.plrLocal[0]!, Player.plrLocal[1]!);
    }

    [Fact]
    public void The_group_finds_the_players_splits_over_them_keeps_to_the_pursuer_limit_and_attacks_30_steps_apart()
    {
        var (host, bruces, one, two) = Enter();
        var lastState = new int[bruces.Count];
        var attacksOn = new Dictionary<GameObj, List<int>> { [one] = new(), [two] = new() };
        var targeted = new HashSet<GameObj>();
        bool pathed = false;
        for (int step = 0; step < 1500; step++)
        {
            host.Run(1);
            // The count is checked after each step, so going over the limit for a single step
            // fails the test.
            Assert.InRange(one.persueCount, 0, one.maxPersue);
            Assert.InRange(two.persueCount, 0, two.maxPersue);
            for (int i = 0; i < bruces.Count; i++)
            {
                var b = bruces[i];
                if (b.targetObj != null) targeted.Add(b.targetObj);
                pathed |= b.state == GameObj.AI_PATH && b.stateFrame > 1;
                // Only the step that enters the attack state is logged, so an attack held for 20
                // steps adds one entry. The lookup needs targetObj to be one of the two players;
                // another target would throw.
                if (b.state == GameObj.ST_ATTACK && lastState[i] != GameObj.ST_ATTACK) attacksOn[b.targetObj!].Add(Common.frameCount);
                lastState[i] = b.state;
            }
        }
        Assert.Contains(one, targeted);
        Assert.Contains(two, targeted);
        Assert.True(pathed, "nobody walked the waypoints round the crates");
        foreach (var (target, steps) in attacksOn)
        {
            Assert.True(steps.Count >= 5, $"{steps.Count} attacks on {target.objectID}");
            // The list mixes the attacks of the whole group on one target, so the gap also holds
            // between different enemies. Starts at steps 100 and 131 pass, 100 and 130 fail, and
            // two in the same step give 0 and fail.
            for (int i = 1; i < steps.Count; i++) Assert.True(steps[i] - steps[i - 1] > 30, $"attacks at {steps[i - 1]} and {steps[i]}");
        }
        // They stand round the players rather than wandering off; blows now land, so the dead and the
        // freshly knocked back are left out.
        foreach (var b in bruces)
        {
            if (b.hp <= 0 || b.state != GameObj.ENEMYBRUCE) continue;
            float near = MathF.Min(Vector3.Distance(b.Transform.Position, one.Transform.Position), Vector3.Distance(b.Transform.Position, two.Transform.Position));
            Assert.True(near < 9, $"{b.objectID} at {b.Transform.Position}");
        }
    }

    [Fact]
    public void A_knocked_down_enemy_gets_up_and_comes_back_for_its_target()
    {
        var (host, bruces, _, _) = Enter();
        host.Run(400);
        var b = bruces[0];
        b.hurtVel = new Vector3(-0.15f, 0.25f, 0);
        b.setState(GameObj.ST_FALL);
        bool backUp = false, attacked = false;
        for (int step = 0; step < 1000 && !attacked; step++)
        {
            host.Run(1);
            backUp |= b.state == GameObj.ENEMYBRUCE;
            // backUp must be set first, so an attack seen before the enemy has stood up again does
            // not end the loop.
            attacked = backUp && b.state == GameObj.ST_ATTACK;
        }
        Assert.True(backUp);
        Assert.True(attacked);
    }
}
