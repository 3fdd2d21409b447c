/*
 * Checks how bosses wait for the party, how the Frost Maiden picks between casting, striking and
 * stalking, and how her blizzards take turns to charge. The statically imported helpers boot a
 * stage, set up a boss from its template, put it into a state with a target and step it, while
 * Sent gives the states it has published. Time is read from Common.frameCount instead of being
 * passed in. CameraBound.current and Player.blizzardFrame are static, so the tests set them after
 * the bosses are set up and before the steps that depend on them.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using static Corvath.Actors.GameObj;
using static Corvath.Game.Tests.Actions.Bosses.BossKit;

namespace Corvath.Game.Tests.Actions.Bosses;

public class FrostMaidenTests
{
    /// <summary>
    /// The wait has two conditions and the later one decides. With the party there from the start
    /// it ends after WaitSteps + 1 steps; with an arrival at 300 or 400 it ends after 301 or 401.
    /// </summary>
    [Theory]
    [InlineData("bossFrostMaiden", 0, BOSSFROSTMAIDEN)]
    [InlineData("bossFrostMaiden", 400, BOSSFROSTMAIDEN)]
    [InlineData("bossHeadless", 0, ST_SPECIAL0 + 3)]
    [InlineData("bossBalor", 300, ST_SPECIAL0 + 3)]
    public void A_waiting_boss_stays_251_steps_at_least_and_leaves_in_the_first_step_after_that_the_party_is_in_its_area(string template, int partyArrives, int next)
    {
        var host = Boot(stage: 10);
        // The areas of the stage: the boss's own, where it was placed, and one farther back.
        var own = Corvath.World.CameraBound.current!;
        own.Object.SetParent(FighterWorld.Root, keepWorldPosition: true);
        var elsewhere = FighterKit.Area(host, new Vector3(-60, 4, 0), new Vector3(20, 12, 20), boundID: 1);
        elsewhere.Object.SetParent(FighterWorld.Root, keepWorldPosition: true);
        var boss = Boss(template, new Vector3(4, 0, 0));
        Assert.Equal(FrostMaidenStates.Waiting, boss.state);
        // Switched only after the boss has been set up, so the boss belongs to its own area even
        // in the rows where the party starts elsewhere.
        Corvath.World.CameraBound.current = partyArrives > 0 ? elsewhere : own;
        int steps = 0;
        // The limit of 1000 ends the loop for a boss that never leaves, and the step count below
        // then fails.
        for (; steps < 1000 && boss.state == FrostMaidenStates.Waiting; steps++)
        {
            // The area changes before the step, so step number partyArrives + 1 is the first that
            // sees the party.
            if (steps == partyArrives) Corvath.World.CameraBound.current = own;
            Step(boss);
            // As long as it waits, its protection must reach beyond the current frame.
            Assert.True(boss.state != FrostMaidenStates.Waiting || boss.invFrame > Common.frameCount);
        }
        Assert.Equal(Math.Max(FrostMaidenStates.WaitSteps + 1, partyArrives + 1), steps);
        Assert.Equal(next, boss.state);
        Assert.Empty(Sent(boss));
    }

    static (Player maiden, Player foe) Fighting(float foeX, float foeZ)
    {
        var host = Boot();
        var foe = Foe(host, new Vector3(foeX, 0, foeZ));
        var maiden = Boss("bossFrostMaiden");
        Enter(maiden, BOSSFROSTMAIDEN, foe);
        return (maiden, foe);
    }

    [Theory]
    [InlineData(6f, 0f, false, ST_SKILLX)]   // in line 3 to 12 ahead: she casts whatever the hold-off
    [InlineData(11f, 1.5f, false, ST_SKILLX)]
    [InlineData(3.5f, 0.5f, true, ST_ATTACK)] // just up: the close blow, hold-off or not
    public void Her_cast_and_her_blows_after_getting_up_take_no_notice_of_the_hold_off(float foeX, float foeZ, bool justUp, int expected)
    {
        var (maiden, foe) = Fighting(foeX, foeZ);
        // A hold-off far in the future would keep back an attack that respects it. The last check
        // shows that her own attack does not renew it either, since the value is still 100000.
        foe.blockAttackFrame = 100000;
        if (justUp) maiden.wakeFrame = Common.frameCount;
        Step(maiden);
        Assert.Equal(expected, maiden.state);
        Assert.Contains(expected, Sent(maiden));
        Assert.Equal(100000, foe.blockAttackFrame);
    }

    [Fact]
    public void Far_off_or_out_of_line_she_only_stalks()
    {
        // 14 off in x is beyond the reach of 12 and 4 in depth is out of line, so neither the cast
        // nor a close blow applies.
        var (maiden, foe) = Fighting(14f, 4f);
        foe.persueCount = 3;
        Step(maiden);
        Assert.Equal(BOSSFROSTMAIDEN, maiden.state);
        // Her point lies on her own side of the target, 5 to 7 off in x and within 3 in depth.
        float dx = foe.Transform.Position.X - maiden.targetPos.X;
        Assert.InRange(dx, 5f - 1e-3f, 8f);
        Assert.InRange(MathF.Abs(maiden.targetPos.Z - foe.Transform.Position.Z), 0f, 3f + 1e-3f);
    }

    [Theory]
    [InlineData(97, 3)]
    [InlineData(101, 2)]
    public void Her_ground_retries_draw_an_angle_and_a_radius_and_elsewhere_than_the_siege_one_more(int stage, int drawsPerRetry)
    {
        var host = Boot(stage);
        // Removed at once and not at the end of the frame, so that the ground is already gone when
        // she looks for a footing.
        host.Scene.DestroyImmediate(FighterWorld.Root.Find("ground")!);
        // She stands on a small island; every point she could walk to lies over the void.
        FighterKit.Solid(host, "island", new Vector3(0, -0.5f, 0), new Vector3(1.5f, 1, 1.5f));
        FighterKit.Solid(host, "far island", new Vector3(30, -0.5f, 0), new Vector3(2, 1, 2));
        var foe = Foe(host, new Vector3(30, 0, 0));
        foe.state = ST_FALL; // no pursuer draw
        var maiden = Boss("bossFrostMaiden");
        Enter(maiden, BOSSFROSTMAIDEN, foe);
        // Recording starts after she has entered her state, so draws made during set-up do not
        // count.
        var draws = AIKit.RecordDraws(maiden);
        Step(maiden);
        // One first draw, then 30 failed retries: 1 + 30 * 3 = 91 draws on stage 97 and 1 + 30 * 2
        // = 61 on stage 101. Their order is compared too, and draws after these are ignored.
        var expected = new List<string> { "f6" };
        for (int i = 0; i < 30; i++)
        {
            expected.AddRange(new[] { "f6.2", "f4" });
            if (drawsPerRetry == 3) expected.Add("f2.5");
        }
        Assert.Equal(expected, draws.Take(expected.Count));
    }

    static Player Blizzard(Vector3 at, GameObj foe)
    {
        var b = Boss("enemyBlizzard", at);
        Enter(b, ENEMYBLIZZARD, foe);
        return b;
    }

    [Fact]
    public void Of_two_blizzards_only_one_charges_and_the_next_charge_waits_1500_steps()
    {
        var host = Boot();
        var foe = Foe(host, new Vector3(-10, 0, 0));
        var first = Blizzard(new Vector3(4, 0, 2), foe);
        var second = Blizzard(new Vector3(6, 0, -2), foe);
        // A blizzard that has just come waits 300 steps before it may charge.
        Assert.Equal(Common.frameCount + 300, Player.blizzardFrame);
        // Clears the waiting time that the arrivals have just set, so that the first blizzard may
        // charge in its next step.
        Player.blizzardFrame = 0;
        Step(first);
        int charged = Common.frameCount;
        // The second blizzard steps after the first has charged and moved the shared blizzardFrame
        // on, which is what holds it back.
        Step(second);
        Assert.Equal(FrostMaidenStates.BlizzardCharge, first.state);
        Assert.Contains(FrostMaidenStates.BlizzardCharge, Sent(first));
        Assert.Equal(ENEMYBLIZZARD, second.state);
        Assert.Equal(charged + FrostMaidenStates.ChargeGap, Player.blizzardFrame);
        // 1400 steps stay within the gap of 1500, so a charge by the second blizzard anywhere in
        // the loop is an error.
        for (int i = 0; i < 1400; i++)
        {
            Step(second);
            Assert.NotEqual(FrostMaidenStates.BlizzardCharge, second.state);
            // Other attacks may take it out of its kind state; putting it back keeps it at the
            // point where it could choose a charge.
            if (second.state != ENEMYBLIZZARD) Enter(second, ENEMYBLIZZARD, foe);
        }
    }

    [Fact]
    public void A_charge_winds_up_launches_at_step_40_along_its_facing_turns_every_10_steps_and_ends_at_401()
    {
        var host = Boot();
        var foe = Foe(host, new Vector3(-10, 0, 6));
        var b = Blizzard(new Vector3(10, 0, 0), foe);
        // Facing left while the target stands at depth 6: the launch must follow the facing, with
        // no z velocity, and only the turn afterwards brings in the depth.
        b.Transform.LocalScale = new Vector3(-1, 1.1f, 1);
        Enter(b, FrostMaidenStates.BlizzardCharge, foe);
        Steps(b, 39);
        Assert.Equal(Vector3.Zero, b.vel);
        // The doubled damage already holds during the wind-up, while the blizzard still stands
        // still.
        Assert.Equal(b.baseDamage * 2, b.damage);
        Step(b);
        Assert.Equal(-b.walkSpeed, b.vel.X, 4);
        Assert.Equal(0, b.vel.Z, 4);
        Step(b);
        Assert.True(b.vel.Z > 0, "turns toward the target's depth at step 41");
        var at41 = b.vel;
        // Steps 42 to 50 keep the velocity of step 41, and the single step after them is step 51,
        // the next turn.
        Steps(b, 9);
        Assert.Equal(at41, b.vel);
        Step(b);
        Assert.NotEqual(at41, b.vel);
        // 39 + 1 + 1 + 9 + 1 = 51 steps are done by now, so the rest are counted on top of them.
        Assert.Equal(FrostMaidenStates.ChargeSteps + 1, 51 + StepsIn(b, 400));
        Assert.Equal(ENEMYBLIZZARD, b.state);
        Assert.Contains(ENEMYBLIZZARD, Sent(b));
        Assert.Equal(b.baseDamage, b.damage);
    }

    [Fact]
    public void A_charge_whose_target_is_gone_ends_at_once_unpublished()
    {
        var host = Boot();
        var foe = Foe(host, new Vector3(-10, 0, 0));
        var b = Blizzard(new Vector3(10, 0, 0), foe);
        Enter(b, FrostMaidenStates.BlizzardCharge, foe);
        Steps(b, 5);
        // Destroyed during the wind-up, after 5 steps. The charge must notice in its next step
        // and, unlike a charge that runs its full length, go back without publishing the state.
        host.Scene.DestroyImmediate(foe.Object);
        Step(b);
        Assert.Equal(ENEMYBLIZZARD, b.state);
        Assert.DoesNotContain(ENEMYBLIZZARD, Sent(b));
    }
}
