/*
 * Steps a fighter in the ENEMYBRUCE state against a foe and checks what it decides: its random
 * draws and their order, where it walks, when it attacks, and when it hands over to the waypoint,
 * drop or target-search states. A test boots a world, lays down what solids it needs, places the
 * foe, builds the fighter and then calls FighterKit.Step with an explicit step number. That number
 * matters, because the hold-off an attack leaves on the target is stored as a step number. Tests
 * that read sent states start Outbox.Listen before the fighter is made.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Online;
using Corvath.World;
using Corvath.Game.Tests.Online;

namespace Corvath.Game.Tests.Actions.Enemies;

public class StandardEnemyTests
{
    static List<int> Sent(GameObj who) => Outbox.Actions(who);

    /// <summary>
    /// Target and ground position are filled in before setState, so the state is entered with a
    /// target to plan against and the first step is already a re-plan. Give a second fighter in the
    /// same world its own id, because the default is a fixed one.
    /// </summary>
    static Player Bruce(HeadlessHost host, Vector3 at, Player target, string id = "e1")
    {
        var p = AIKit.Enemy(host, at, GameObj.ENEMYBRUCE, id);
        p.targetObj = target;
        p.groundPos = at;
        p.setState(GameObj.ENEMYBRUCE);
        return p;
    }

    /// <summary>
    /// The fourth draw, i100, is the chance to become a pursuer. It is made only while the target
    /// is up and has a free slot, so the two other cases end after three draws.
    /// </summary>
    [Theory]
    [InlineData("free slot", new[] { "i6", "f2", "f2", "i100" })]
    [InlineData("target down", new[] { "i6", "f2", "f2" })]
    [InlineData("slots taken", new[] { "i6", "f2", "f2" })]
    public void A_replan_draws_delay_angle_radius_and_the_pursuer_die_in_this_order(string situation, string[] expected)
    {
        var host = TestWorld.Boot();
        FighterKit.Ground(host);
        var target = AIKit.Foe(host, new Vector3(0, 0.2f, 0));
        if (situation == "target down") target.state = GameObj.ST_FALL;
        if (situation == "slots taken") target.persueCount = target.maxPersue;
        Outbox.Listen();
        var p = Bruce(host, new Vector3(12, 0.2f, 0), target);
        // Recording starts after the state has been entered, so the list holds the draws of the
        // step alone.
        var draws = AIKit.RecordDraws(p);
        FighterKit.Step(p, 1);
        Assert.Equal(expected, draws);
        Assert.Equal(GameObj.ENEMYBRUCE, p.state);
        // Six possible values, 6 to 11, which fits the i6 draw added to a base of 6.
        Assert.InRange(p.attackDelay, 6, 11);
        Assert.Equal(Player.MoveBoxLayer, p.moveBox!.Object.Layer);
        Assert.Equal(new[] { GameObj.ENEMYBRUCE }, Sent(p)); // the periodic re-send on the first step
    }

    /// <summary>
    /// The fighter's island spans x 11 to 13 and the far one ends at x 7. A retry lands 3 to 4 from
    /// x 12, so no nearer than x 8, and finds no ground on either.
    /// </summary>
    [Fact]
    public void Walk_points_over_empty_ground_are_drawn_again_around_the_fighter_thirty_times_then_the_last_is_kept()
    {
        var host = TestWorld.Boot();
        // Two small islands: every point between them and around the fighter's lies over the void.
        FighterKit.Solid(host, "island", new Vector3(12, -0.5f, 0), new Vector3(2, 1, 2));
        FighterKit.Solid(host, "far island", new Vector3(0, -0.5f, 0), new Vector3(14, 1, 14));
        var target = AIKit.Foe(host, new Vector3(0, 0.2f, 0));
        var p = Bruce(host, new Vector3(12, 0.2f, 0), target);
        var draws = AIKit.RecordDraws(p);
        FighterKit.Step(p, 1);
        var expected = new List<string> { "i6", "f2", "f2", "i100" };
        // Each retry costs two draws, so 30 of them add 60 entries to the first four. Accepting a
        // point early or trying a 31st time would change the length.
        for (int i = 0; i < 30; i++) expected.AddRange(new[] { "f6.2", "i2" });
        Assert.Equal(expected, draws);
        var away = p.targetPos - new Vector3(12, 0.2f, 0);
        // Height is left out, and the small margin absorbs float rounding.
        Assert.InRange(MathF.Sqrt(away.X * away.X + away.Z * away.Z), 3f - 1e-3f, 4f + 1e-3f);
    }

    /// <summary>
    /// The hold-off sits on the target, not on the fighters, which is how one attacker keeps the
    /// other back. The order of the two steps decides who wins: the first attacks at step 1 and
    /// sets blockAttackFrame to 1 + 30 = 31, which the second then finds.
    /// </summary>
    [Fact]
    public void Two_enemies_deciding_in_one_step_against_one_target_only_the_first_attacks()
    {
        var host = TestWorld.Boot();
        FighterKit.Ground(host);
        var target = AIKit.Foe(host, new Vector3(0, 0.2f, 0));
        Outbox.Listen();
        var first = Bruce(host, new Vector3(1, 0.2f, 0), target, "e1");
        var second = Bruce(host, new Vector3(-1, 0.2f, 0.3f), target, "e2");
        FighterKit.Step(first, 1);
        FighterKit.Step(second, 1);
        Assert.Equal(GameObj.ST_ATTACK, first.state);
        Assert.Equal(GameObj.ENEMYBRUCE, second.state);
        Assert.Equal(31, target.blockAttackFrame);
        Assert.Contains(GameObj.ST_ATTACK, Sent(first));

        // The hold-off is over after 30 steps: the next decision may attack.
        second.stateFrame = 10;
        // Step 31 equals blockAttackFrame and is still held off; the step number has to be
        // greater.
        FighterKit.Step(second, 31);
        Assert.Equal(GameObj.ENEMYBRUCE, second.state);
        // The step counts stateFrame up before it decides, so 10 becomes 11, a decision step that
        // is not a re-plan. Without this the refusal or the attack could depend on the step not
        // being a decision at all.
        second.stateFrame = 10;
        FighterKit.Step(second, 32);
        Assert.Equal(GameObj.ST_ATTACK, second.state);
        // The new attack renews the hold-off from its own step: 32 + 30 = 62.
        Assert.Equal(62, target.blockAttackFrame);
    }

    [Theory]
    [InlineData(0f, false)]
    [InlineData(3f, true)]
    [InlineData(4.5f, true)]
    public void Aggression_0_never_lunges_and_3_or_more_always_does_whatever_the_cursor(float aggression, bool lunges)
    {
        var host = TestWorld.Boot();
        FighterKit.Ground(host);
        var target = AIKit.Foe(host, new Vector3(5, 0.2f, 0));
        var p = Bruce(host, new Vector3(0, 0.2f, 0), target);
        p.aggressionRatio = aggression;
        // Starting the draws from 1000 different cursors shows that the outcome at these ratios
        // does not hang on luck.
        for (int cursor = 0; cursor < 1000; cursor++)
        {
            // A decision step that is not a re-plan, with the fighter standing at its walk point 5 from the target.
            p.state = GameObj.ENEMYBRUCE;
            p.stateFrame = 10;
            p.Transform.Position = new Vector3(0, 0.2f, 0);
            p.targetPos = p.Transform.Position;
            p.attackDelay = 7;
            p.rndID = cursor;
            // A lunge in the previous pass would otherwise hold off the next 30 steps and hide the
            // lunges expected there.
            target.blockAttackFrame = 0;
            FighterKit.Step(p, 1000 + cursor);
            Assert.Equal(lunges ? GameObj.ST_ATTACK : GameObj.ENEMYBRUCE, p.state);
        }
        Assert.Equal(7, p.attackDelay); // a lunge keeps the delay drawn at the re-plan
    }

    /// <summary>
    /// Decisions fall where stateFrame % aiInterval is 1: with 10 that is state step 1, 11, 21 and
    /// so on.
    /// </summary>
    [Theory]
    [InlineData(1, false)] // stateFrame % 1 is never 1
    [InlineData(10, true)]
    public void A_close_target_is_attacked_on_the_decision_steps_only(int interval, bool attacks)
    {
        var host = TestWorld.Boot();
        FighterKit.Ground(host);
        var target = AIKit.Foe(host, new Vector3(1, 0.2f, 0));
        var p = Bruce(host, new Vector3(0, 0.2f, 0), target);
        p.aiInterval = interval;
        // Zero aggression rules out the lunge, so an attack here can come only from the target
        // being close.
        p.aggressionRatio = 0;
        bool attacked = false;
        for (int step = 1; step <= 40 && !attacked; step++)
        {
            FighterKit.Step(p, step);
            attacked = p.state == GameObj.ST_ATTACK;
        }
        Assert.Equal(attacks, attacked);
        // Unlike a lunge, a close attack clears the delay that the re-plan drew.
        if (attacks) Assert.Equal(0, p.attackDelay);
    }

    [Fact]
    public void A_fighter_without_a_target_waits_for_one_and_sends_nothing()
    {
        var host = TestWorld.Boot();
        Outbox.Listen();
        // Made without Bruce, since that helper hands the fighter a target.
        var p = AIKit.Enemy(host, Vector3.Zero);
        p.setState(GameObj.ENEMYBRUCE);
        FighterKit.Step(p, 5);
        Assert.Equal(GameObj.AI_FINDTARGET, p.state);
        Assert.Empty(Sent(p));
    }

    [Theory]
    [InlineData(true, GameObj.AI_PATH)]
    [InlineData(false, GameObj.ENEMYBRUCE)] // no waypoint graph: it keeps walking
    public void A_target_behind_a_wall_sends_the_fighter_down_the_waypoints_where_there_are_some(bool graph, int expected)
    {
        var host = TestWorld.Boot();
        FighterKit.Ground(host);
        // The wall covers z -4 to 4 and stands 4 high, straight across the line between the two.
        // The waypoint at z 6 lies beyond its end.
        FighterKit.Solid(host, "wall", new Vector3(5, 2, 0), new Vector3(0.5f, 4, 8));
        if (graph) AIKit.Node(host, "A", new Vector3(0, 1, 6));
        var target = AIKit.Foe(host, new Vector3(10, 0.2f, 0));
        Outbox.Listen();
        var p = Bruce(host, new Vector3(0, 0.2f, 0), target);
        var draws = AIKit.RecordDraws(p);
        FighterKit.Step(p, 1);
        Assert.Equal(expected, p.state);
        if (graph)
        {
            // The hand-over comes after the delay draw and before the ring draws, so i6 stands
            // alone. The periodic re-send goes out ahead of the change to AI_PATH.
            Assert.Equal(new[] { "i6" }, draws);
            Assert.Equal(new[] { GameObj.ENEMYBRUCE, GameObj.AI_PATH }, Sent(p));
        }
    }

    /// <summary>
    /// The ledge's top is at height 3 and its edge at x 6. From x 2 the walk point is 2 + 9 = 11,
    /// well past the edge, so the fighter walks off instead of stopping on top.
    /// </summary>
    [Fact]
    public void Above_a_lower_target_the_fighter_heads_9_along_x_off_the_ledge_and_drops()
    {
        var host = TestWorld.Boot();
        FighterKit.Ground(host);
        FighterKit.Solid(host, "ledge", new Vector3(0, 1.5f, 0), new Vector3(12, 3, 12));
        var target = AIKit.Foe(host, new Vector3(14, 0, 0));
        var p = Bruce(host, new Vector3(2, 3.2f, 0), target);
        FighterKit.Step(p, 1);
        Assert.Equal(new Vector3(11, 3.2f, 0), p.targetPos);
        // Zero can mean "not dropped yet" because the loop starts at step 2.
        int dropped = 0;
        for (int step = 2; step < 200 && dropped == 0; step++)
        {
            FighterKit.Step(p, step);
            if (p.state == GameObj.AI_DROP) dropped = step;
        }
        Assert.NotEqual(0, dropped);
        Assert.InRange(p.Transform.Position.X, 6f, 6.2f); // just past the edge
    }

    /// <summary>
    /// An aggression of 5 would make a standing target certain to be lunged at, so the lack of an
    /// attack comes from ST_FALL. Only the fighter is stepped, and ending within 6.5 after starting
    /// at 8 shows that it did walk.
    /// </summary>
    [Fact]
    public void A_target_on_the_ground_gets_no_new_pursuer_and_no_attack_but_is_still_walked_to()
    {
        var host = TestWorld.Boot();
        FighterKit.Ground(host);
        var target = AIKit.Foe(host, new Vector3(0, 0.2f, 0));
        target.state = GameObj.ST_FALL;
        var p = Bruce(host, new Vector3(8, 0.2f, 0), target);
        p.aggressionRatio = 5;
        for (int step = 1; step <= 200; step++) FighterKit.Step(p, step);
        Assert.Equal(GameObj.ENEMYBRUCE, p.state);
        Assert.Equal(0, target.persueCount);
        var d = p.Transform.Position - target.Transform.Position;
        Assert.InRange(MathF.Sqrt(d.X * d.X + d.Z * d.Z), 2.5f, 6.5f);
    }
}
