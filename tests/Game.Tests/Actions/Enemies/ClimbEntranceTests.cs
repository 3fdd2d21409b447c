using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;

namespace Corvath.Game.Tests.Actions.Enemies;

public class ClimbEntranceTests
{
    [Theory]
    // local player's ground x (fighter at 10), steps in the state, released
    [InlineData(8f, 100, false)]    // near, but not before step 101
    [InlineData(8f, 101, true)]
    [InlineData(20f, 101, true)]    // anywhere to its right
    [InlineData(7.5f, 101, true)]   // less than 3 to its left
    [InlineData(6f, 300, false)]    // 3 or more to its left
    [InlineData(0f, 300, false)]    // a player not yet placed
    public void A_hanging_fighter_drops_only_from_step_101_once_a_local_player_comes_near(float playerX, int steps, bool released)
    {
        var host = KindKit.Boot();
        var (p, t) = KindKit.Pair(host, GameObj.ENEMYDEREK, new Vector3(10, 6, 0), new Vector3(playerX, 0.2f, 0));
        t.groundPos = new Vector3(playerX, 0.2f, 0);
        Player.plrLocal[0] = t;
        p.setState(GameObj.AI_INTROHANG);
        AIKit.Steps(p, 1000, steps - 1);
        Assert.Equal(GameObj.AI_INTROHANG, p.state);
        AIKit.Steps(p, 1000 + steps - 1, 1);
        if (!released)
        {
            Assert.Equal(GameObj.AI_INTROHANG, p.state);
            return;
        }
        Assert.Equal(GameObj.AI_DROP, p.state);
        Assert.Equal(0.03f, p.vel.Y);
    }

    [Fact]
    public void A_climb_down_into_a_pit_below_the_area_is_put_back_and_returns_to_its_kind_in_the_same_step()
    {
        var host = KindKit.Boot();
        // Past the ground's end there is nothing down to the area's floor.
        var start = new Vector3(29.95f, 0.2f, 0);
        var (p, t) = KindKit.Pair(host, GameObj.ENEMYDEREK, start, new Vector3(28, 0.2f, -8));
        t.groundPos = new Vector3(40, -5, -8);
        p.walkSpeed = 0.2f;
        p.setState(GameObj.AI_CLIMBDOWN);
        AIKit.Steps(p, 1000, 1);
        Assert.Equal(GameObj.ENEMYDEREK, p.state);
        Assert.Equal(0, p.stateFrame);
        Assert.Equal(start, p.Transform.Position);
    }

    [Fact]
    public void A_climb_down_a_ledge_hops_one_unit_once_then_climbs_and_hands_back_on_the_floor_below()
    {
        var host = KindKit.Boot();
        // A ledge 3 high whose front edge is at z -4.
        FighterKit.Solid(host, "ledge", new Vector3(0, 1.5f, 1), new Vector3(20, 3, 10));
        var (p, t) = KindKit.Pair(host, GameObj.ENEMYDEREK, new Vector3(0, 3.2f, 0), new Vector3(0, 0.2f, -8));
        t.groundPos = new Vector3(0, 0.2f, -8);
        p.setState(GameObj.AI_CLIMBDOWN);
        p.vel.X = 0.05f;
        int hops = 0;
        float lastY = p.Transform.Position.Y;
        for (int i = 0; i < 120 && p.state == GameObj.AI_CLIMBDOWN; i++)
        {
            AIKit.Steps(p, 1000 + i, 1);
            if (lastY - p.Transform.Position.Y > 0.9f) hops++;
            lastY = p.Transform.Position.Y;
            // The target at the same x: the x speed it had is kept until it goes over the edge.
            if (i < 10) Assert.Equal(0.05f, p.vel.X);
        }
        Assert.Equal(1, hops);
        Assert.Equal(GameObj.ENEMYDEREK, p.state);
        Assert.True(p.Transform.Position.Y < 1.2f, "still at " + p.Transform.Position);
        Assert.True(p.Transform.Position.Z < -4f);
    }

    [Fact]
    public void A_climb_up_reaches_the_floor_ahead_and_hands_back_to_its_kind()
    {
        var host = KindKit.Boot();
        // A ledge 3 high whose front edge is at z -4.
        FighterKit.Solid(host, "ledge", new Vector3(0, 1.5f, 1), new Vector3(20, 3, 10));
        var (p, _) = KindKit.Pair(host, GameObj.ENEMYDEREK, new Vector3(0, 0.2f, -7), new Vector3(0, 3.2f, 2));
        p.setState(GameObj.AI_CLIMBUP);
        int i = 0;
        for (; i < 200 && p.state == GameObj.AI_CLIMBUP; i++) AIKit.Steps(p, 1000 + i, 1);
        Assert.Equal(GameObj.ENEMYDEREK, p.state);
        Assert.True(i >= 51, "back after " + i + " steps");
        Assert.True(p.Transform.Position.Y > 3f, "at " + p.Transform.Position);
    }

    [Fact]
    public void A_fighter_let_out_of_a_door_moves_by_its_speed_and_its_door_clip_hands_it_to_its_kind()
    {
        var host = KindKit.Boot();
        var p = FighterWorld.SetUp("enemyBeefeater", new Vector3(0, 0.2f, 0));
        // As the door leaves it: state and intro set directly.
        p.introState = GameObj.AI_INTRODOOR;
        p.state = GameObj.AI_INTRODOOR;
        p.stateFrame = 0;
        p.vel = new Vector3(0.02f, 0, -0.02f);
        int steps = 0;
        for (; steps < 200 && p.state == GameObj.AI_INTRODOOR; steps++) host.Run(1);
        Assert.Equal(p.defaultState, p.state);
        // The clip lasts a second: 50 steps.
        Assert.InRange(steps, 48, 52);
        Assert.True(p.Transform.Position.Z < -0.5f, "at " + p.Transform.Position);
    }
}
