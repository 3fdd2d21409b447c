/*
 * Tests the boulder of stage 9 and the swinging ball, owl and healer summoner of stage 10. The
 * props need certain named children or a named boss, so a test makes those first, adds the
 * component, and lets one step run before it interferes. From then on it sets the fighter's or the
 * prop's fields directly and watches velocity, state or the active flag of a hit volume. Loops
 * that wait for an event have a cap, so a prop that does nothing fails the test.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.World;
using static Corvath.Actors.GameObj;

namespace Corvath.Game.Tests.World;

// The scripted pieces of stages 9 and 10, on small stages of their own.
public class StoryProps10Tests
{
    [Fact]
    public void A_boulder_rolls_off_a_ledge_keeping_nine_tenths_of_its_speed_a_step_and_rolls_on_at_0_3_once_down()
    {
        var host = TestWorld.Boot();
        var root = ActorKit.Stage(host, 9);
        // The ledge covers x -10 to 10 with its top at 0, and the lower floor x -50 to -10 with
        // its top at -4. From -9 the boulder has 1 to go before the edge.
        FighterKit.Solid(host, "ledge", new Vector3(0, -0.5f, 0), new Vector3(20, 1, 20));
        FighterKit.Solid(host, "below", new Vector3(-30, -4.5f, 0), new Vector3(40, 1, 20));
        var o = host.Scene.CreateObject("boulder", root);
        o.Transform.Position = new Vector3(-9, 0, 0);
        host.Scene.CreateObject(Stage9Boulder.SpriteName, o);
        host.Scene.CreateObject(Stage9Boulder.HitBoxName, o);
        var b = o.AddComponent<Stage9Boulder>();
        host.Run(1);
        // Roll carries a sign: it is the velocity along x, and the boulder travels toward lower x.
        Assert.Equal(Stage9Boulder.Roll, b.vel.X, 4);
        // Half a unit past the edge nothing is under its position, so the next step is one in the
        // air: x speed times 0.9, and falling.
        for (int i = 0; i < 200 && b.Transform.Position.X > -10.5f; i++) host.Run(1);
        float before = b.vel.X;
        host.Run(1);
        Assert.Equal(before * 0.9f, b.vel.X, 4);
        Assert.True(b.vel.Y < 0);
        // Stops just above the lower floor's top at -4; the two further steps let the boulder land
        // and take up its rolling speed.
        for (int i = 0; i < 300 && b.Transform.Position.Y > -3.9f; i++) host.Run(1);
        host.Run(2);
        Assert.Equal(Stage9Boulder.Roll, b.vel.X, 4);
        Assert.Equal(0, b.vel.Y);
    }

    static (HeadlessHost host, Stage10Ball ball, SceneObject hit) Ball()
    {
        var host = TestWorld.Boot();
        var root = ActorKit.Stage(host, 10);
        FighterKit.Ground(host, 40);
        var o = host.Scene.CreateObject("ball", root);
        o.Transform.Position = new Vector3(0, 8, 0);
        // The hurt box hangs 6 below the ball, at y 2, within a fighter's reach.
        var hurt = host.Scene.CreateObject(Stage10Ball.HurtBoxName, o);
        hurt.Transform.LocalPosition = new Vector3(0, -6, 0);
        host.Scene.CreateObject(Stage10Ball.ShadowName, o);
        var hit = host.Scene.CreateObject("hitBox", o);
        hit.Layer = Corvath.Art.FighterTemplates.HitBoxLayer;
        hit.AddComponent<HitBox>();
        // Starts off, so whenever a test finds it active, the ball has switched it on.
        hit.SetActive(false);
        var ball = o.AddComponent<Stage10Ball>();
        host.Run(1);
        return (host, ball, hit);
    }

    [Fact]
    public void A_ball_struck_from_its_left_swings_right_and_strikes_for_8_steps_of_each_10()
    {
        var (host, ball, hit) = Ball();
        Assert.Equal("stage10Ball0", ball.objectID);
        var by = FighterKit.Make(host, "striker", new Vector3(-2, 0, 0), ai: true);
        // The striker's side decides the direction: hurtVel points left, yet the ball goes right,
        // away from the fighter at x -2. 0.1 * 14 gives 1.4.
        ball.objAttacker = by;
        ball.hurtVel = new Vector3(-0.1f, 0, 0);
        ball.setState(ST_HURT);
        host.Run(1);
        // 14 times the hit's speed, less the first step's pull back toward the rest.
        Assert.InRange(ball.vel.X, 1.39f, 1.4f);
        var live = new List<bool>();
        for (int i = 0; i < 10; i++)
        {
            // Sampled before each step over one full round of 10. The pattern need not start on a
            // particular step, because just the count of 8 is checked.
            live.Add(hit.ActiveSelf);
            host.Run(1);
        }
        Assert.Equal(8, live.Count(x => x));
        // The hit volume is set 1 out on the side the ball is swinging toward.
        Assert.Equal(1, hit.Transform.LocalPosition.X, 3);
    }

    [Fact]
    public void A_slow_swing_strikes_nobody()
    {
        var (host, ball, hit) = Ball();
        // With the same factor of 14 this is a swing of 0.28, too slow to switch the hit volume on
        // at any of the 30 steps.
        ball.hurtVel = new Vector3(0.02f, 0, 0);
        ball.setState(ST_HURT);
        for (int i = 0; i < 30; i++)
        {
            host.Run(1);
            Assert.False(hit.ActiveSelf, $"step {ball.stateFrame}, swing {ball.vel.X}");
        }
    }

    [Theory]
    [InlineData(0f, true)]
    [InlineData(5f, false)]
    [InlineData(-5f, false)]
    public void An_owl_strikes_only_at_players_on_its_own_level(float level, bool strikes)
    {
        var host = TestWorld.Boot();
        var root = ActorKit.Stage(host, 10);
        var o = host.Scene.CreateObject("owl", root);
        o.Transform.Position = new Vector3(0, 6, 0);
        // A fighter stands 0.2 above the floor's top: the floor is laid so that it stands at the level.
        FighterKit.Solid(host, "floor", new Vector3(0, level - 0.7f, 0), new Vector3(40, 1, 20));
        o.AddComponent<Animator>();
        var owl = o.AddComponent<Stage10Owl>();
        // Half a unit from the owl along x, so the level is what decides whether it strikes.
        var p = FighterKit.Make(host, "player", new Vector3(0.5f, level, 0), ai: true);
        host.Run(1);
        p.addObject("p1p_0");
        Player.plrLocal[0] = p;
        p.isPlrLocal = true;
        bool attacked = false;
        // Ends at the first attack. For the other levels all 200 steps must pass without one.
        for (int i = 0; i < 200 && !attacked; i++)
        {
            p.groundPos = p.Transform.Position;
            p.vel = Vector3.Zero;
            host.Run(1);
            attacked = owl.state == ST_ATTACK;
        }
        Assert.True(strikes == attacked, $"owl ground {owl.groundPos}, player ground {p.groundPos}");
    }

    [Theory]
    [InlineData(false)]
    // A healer grabbed and thrown lives on elsewhere than under the summoner: no second one is called beside it.
    [InlineData(true)]
    public void The_summoner_calls_one_healer_at_a_time_and_not_again_before_its_cooldown(bool carriedOff)
    {
        var host = TestWorld.Boot();
        var root = ActorKit.Stage(host, 10);
        FighterKit.Ground(host, 40);
        // A plain fighter under the emperor's name: the emperor's own script would leave the stage here.
        var boss = FighterKit.Make(host, "standIn", new Vector3(6, 0, 0), team: 2, ai: true);
        host.Run(1);
        // Renamed before the summoner is added, since the summoner knows its boss by this name.
        boss.Object.Name = Stage10Spawner.BossName;
        var o = host.Scene.CreateObject("stage10Spawner", root);
        o.Transform.Position = new Vector3(8, 0, 2);
        var s = o.AddComponent<Stage10Spawner>();
        host.Run(1);
        // A stand-in boss with no intro of its own.
        boss.introState = -1;
        int calls = 0, last = -1;
        SceneObject? carried = null;
        var gaps = new List<int>();
        for (int i = 0; i < 5000; i++)
        {
            host.Run(1);
            // The first step of the attack state marks a new call, so one call is counted once
            // however long the state lasts.
            if (s.state == ST_ATTACK && s.stateFrame == 1)
            {
                Assert.True(carried == null, "a second healer was called while the first one lived");
                if (last >= 0) gaps.Add(Common.frameCount - last);
                last = Common.frameCount;
                calls++;
                // The search includes the summoner itself, which has to be left out before
                // counting the healers.
                Assert.Single(o.GetComponentsInChildren<GameObj>(), g => !ReferenceEquals(g, s));
                // The healer is beaten at once, or carried off and left alive; the next comes only after the cooldown,
                // and only once the one carried off is gone.
                host.Run(20);
                // The list is copied first, because destroying a child or giving it another parent
                // changes Children during the loop.
                foreach (var h in o.Children.ToList())
                {
                    if (!carriedOff) h.Destroy();
                    else
                    {
                        h.SetParent(root, keepWorldPosition: true);
                        // A child without a GameObj is moved away too, but just the healer is
                        // remembered as the one still alive.
                        if (h.GetComponent<GameObj>() != null) carried = h;
                    }
                }
            }
            // The carried healer outlives the cooldown by 200 steps. A summoner that looked at the
            // cooldown alone would call in that time and fail the check above.
            if (carried != null && Common.frameCount >= last + Stage10Spawner.Cooldown + 200)
            {
                carried.Destroy();
                carried = null;
            }
        }
        // Exactly two calls: one would mean that the summoner never called again, and the gap
        // check below would then have nothing to look at.
        Assert.True(calls == 2, $"calls {calls}, state {s.state} at {s.stateFrame}, next {s.phaseFrame} now {Common.frameCount}, boss {boss.state} act {boss.Object.ActiveInHierarchy} hp {boss.hp}, children {string.Join(",", o.Children.Select(c => c.Name))}");
        Assert.All(gaps, g => Assert.True(g >= Stage10Spawner.Cooldown, $"gap {g}"));
    }
}
