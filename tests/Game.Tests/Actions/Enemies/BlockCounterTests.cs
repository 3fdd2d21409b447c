/*
 * Checks what a guarding fighter does with the blow it has blocked, and how an arena entrance
 * walks in. Guarding puts a fighter straight into its guard with a chain of hits of a chosen age,
 * and the tests then step it to the fourth step, where the counter is decided. Ages and
 * untouchable spans are all measured against the shared Common.frameCount, which moves on with
 * each step, so the expected values are read after stepping.
 */
using Corvath.Actions;
using Corvath.Actors;
using Corvath.Game.Tests.Actors;

namespace Corvath.Game.Tests.Actions.Enemies;

public class BlockCounterTests
{
    /// <summary>
    /// Both kinds used here keep their guard at kind + 3. The chain's start is set relative to the
    /// frame at this call, so the age holds only if the caller takes exactly four steps: with
    /// chainAge 41 and frame F, the start is F - 37, and at F + 4 the chain is 41 old.
    /// </summary>
    static Player Guarding(HeadlessHost host, int kind, int chainAge)
    {
        var p = FrameKit.Fighter(host, new Vector3(0, 0.2f, 0), "enemyBruce", team: 2, id: "guard");
        MovesKit.Clips(p, "special1", "special2", "attack");
        p.isAI = true;
        p.defaultState = kind;
        // The chain of hits began chainAge steps before the guard's fourth step.
        p.stunCounterFrame = Common.frameCount + 4 - chainAge;
        p.setState(kind + 3);
        return p;
    }

    [Theory]
    [InlineData(41, true)]
    [InlineData(99, true)]
    [InlineData(40, false)]    // the window opens after 40
    [InlineData(100, false)]   // and is closed at 100
    public void The_Huntress_guard_always_counters_in_its_window_and_the_counter_strikes_at_step_16(int chainAge, bool counters)
    {
        var host = FrameKit.Boot();
        var p = Guarding(host, GameObj.ENEMYHUNTRESS, chainAge);
        var draws = AIKit.RecordDraws(p);
        FrameKit.Steps(p, 4);
        Assert.Empty(draws);
        if (!counters)
        {
            Assert.Equal(BlockCounters.HuntressGuard, p.state);
            // With the four steps above this makes 50 in the guard; the next one is the 51st.
            FrameKit.Steps(p, 46);
            Assert.Equal(BlockCounters.HuntressGuard, p.state);
            FrameKit.Step(p);
            Assert.Equal(GameObj.ENEMYHUNTRESS, p.state);   // back from step 51
            return;
        }
        Assert.Equal(BlockCounters.HuntressCounter, p.state);
        Assert.Equal(Common.frameCount + 30, p.invFrame);
        // A delay other than 0 is planted so that the 0 checked below proves the counter cleared
        // it.
        p.attackDelay = 9;
        FrameKit.Steps(p, 6);
        Assert.Equal("special2", FrameKit.Anim(p).CurrentClipName);
        // Six and nine make 15 steps still in the counter; the single step after them is the 16th
        // and strikes.
        FrameKit.Steps(p, 9);
        Assert.Equal(BlockCounters.HuntressCounter, p.state);
        FrameKit.Step(p);
        Assert.Equal(GameObj.ST_ATTACK, p.state);
        Assert.Equal(0, p.attackDelay);
        Assert.Empty(FrameKit.Sent(p));
    }

    [Fact]
    public void The_Zambar_guard_counters_with_a_special_an_attack_or_its_second_special()
    {
        var seen = new HashSet<int>();
        // Each pass starts the random draws at another cursor, so the 60 runs together should meet
        // every branch. The comparison at the end fails on a missing move as well as on an
        // unexpected one.
        for (int cursor = 0; cursor < 60; cursor++)
        {
            var host = FrameKit.Boot();
            var p = Guarding(host, GameObj.ENEMYZAMBARSTORY, 60);
            p.rndID = cursor;
            FrameKit.Steps(p, 4);
            seen.Add(p.state);
            Assert.Equal(Common.frameCount + 10, p.invFrame);
            Assert.Empty(FrameKit.Sent(p));
        }
        Assert.Equal(new[] { GameObj.ST_SPECIAL0 + 1, GameObj.ST_SPECIAL0 + 2, GameObj.ST_ATTACK }.Order(), seen.Order());
    }

    [Fact]
    public void A_guard_counts_blocks_a_third_within_50_steps_goes_dark_and_one_entered_from_itself_counts_nothing()
    {
        var host = FrameKit.Boot();
        var p = Guarding(host, GameObj.ENEMYZAMBARSTORY, 0);
        FrameKit.Step(p);
        Assert.Equal(1, p.blockCount);
        Assert.Equal(100, p.blockPercent);
        p.setState(BlockCounters.ZambarGuard);   // re-entered while guarding
        FrameKit.Step(p);
        Assert.Equal(1, p.blockCount);
        // Passing through its own kind first makes the next guard a new block, unlike the re-entry
        // above.
        p.setState(GameObj.ENEMYZAMBARSTORY);
        p.setState(BlockCounters.ZambarGuard);
        FrameKit.Step(p);
        p.setState(GameObj.ENEMYZAMBARSTORY);
        p.setState(BlockCounters.ZambarGuard);
        FrameKit.Step(p);
        Assert.Equal(3, p.blockCount);
        Assert.Equal(100, p.blackFrame);
        Assert.Equal(Common.frameCount + 100, p.invFrame);
    }

    [Fact]
    public void The_arena_entrance_walks_0_1_toward_the_viewer_each_step_untouchable_until_5_past_the_door()
    {
        var host = FrameKit.Boot(50);
        var door = host.Scene.CreateObject("posDoor", Global.rootRoom);
        door.Transform.Position = new Vector3(0, 0, 4);
        // The odd 0.05 keeps the end clear of rounding: after 70 steps z is -0.95, still short of
        // -1, and after 71 it is -1.05.
        var p = FrameKit.Fighter(host, new Vector3(2, 0.2f, 6.05f), "enemyBruce", team: 2, id: "arena");
        p.defaultState = GameObj.ENEMYBRUCE;
        p.setState(GameObj.AI_ARENAINTRO);
        int steps = 0;
        while (p.state == GameObj.AI_ARENAINTRO && steps < 200)
        {
            float z = p.Transform.Position.Z;
            FrameKit.Step(p);
            steps++;
            Assert.Equal(z - 0.1f, p.Transform.Position.Z, 4);
            Assert.Equal(Common.frameCount + 50, p.invFrame);
            if (p.state == GameObj.AI_ARENAINTRO) Assert.Equal(0.6f, FrameKit.Anim(p).Speed);
        }
        // From z 6.05 to below 4 - 5 = -1: 71 steps.
        Assert.Equal(71, steps);
        Assert.Equal(GameObj.ENEMYBRUCE, p.state);
        Assert.Empty(FrameKit.Sent(p));
    }
}
