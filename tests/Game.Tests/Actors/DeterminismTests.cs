/*
 * Checks that a headless game repeats itself exactly and that its state hash is fine enough to
 * prove it. Run boots a fresh world, enters a stage for two players and calls Script before each
 * step to write the keyboard, then returns the final hash with two figures that show something
 * happened. One test compares two such runs, and the other shows that single small changes alter
 * the hash.
 */
using Corvath.Play;
using Corvath.Actors;
using Corvath.Game.Tests.Actions.Enemies;

namespace Corvath.Game.Tests.Actors;

public class DeterminismTests
{
    // Player 1 walks about and attacks; player 2 jumps now and then.
    static void Script(int step)
    {
        var keys = Input.Injected.Keys;
        // The keys depend on the step number alone, so both runs get the same input. N is down for
        // steps 0 to 2 of each 12, which gives repeated new presses.
        keys[(int)Key.N] = step % 12 < 3;
        keys[(int)Key.D] = step % 400 is > 100 and < 160;
        keys[(int)Key.A] = step % 400 is > 250 and < 330;
        keys[(int)Key.W] = step % 300 is > 20 and < 45;
        keys[(int)Key.Period] = step % 150 < 2;
    }

    static (string hash, int fighters, bool changed) Run(int steps)
    {
        var host = TestWorld.Boot();
        UIGame.launchPlayers = 2;
        Assert.True(TitleStart.EnterStage(AIYardTests.Yard, standalone: true));
        string early = "";
        for (int step = 0; step < steps; step++)
        {
            Script(step);
            host.Run(1);
            if (step == 300) early = StateHash.ComputeText();
        }
        // The injected keys are static and outlive this host, so they are released before another
        // run starts.
        for (int i = 0; i < Input.Injected.Keys.Length; i++) Input.Injected.Keys[i] = false;
        var hash = StateHash.ComputeText();
        return (hash, GameObj.objectMap.Count, hash != early);
    }

    [Fact]
    public void Two_headless_runs_with_the_same_input_end_in_the_same_state()
    {
        var first = Run(3000);
        var second = Run(3000);
        // Equal hashes would also come from an empty or frozen world, so the actor count and the
        // change since step 300 are checked first.
        Assert.True(first.fighters >= 7, $"{first.fighters} actors");
        Assert.True(first.changed);
        Assert.Equal(first.hash, second.hash);
    }

    [Fact]
    public void The_hash_tells_apart_a_different_position_state_or_hit_points()
    {
        var host = TestWorld.Boot();
        var a = Corvath.Game.Tests.Actors.FighterKit.Make(host, "charJulius");
        a.addObject("a");
        var b = Corvath.Game.Tests.Actors.FighterKit.Make(host, "enemyBruce", new Vector3(3, 0, 0));
        b.addObject("b");
        ulong start = StateHash.Compute();
        Assert.Equal(start, StateHash.Compute());
        b.Transform.Position += new Vector3(0, 0, 1e-3f);
        ulong moved = StateHash.Compute();
        b.state = 7;
        ulong stated = StateHash.Compute();
        a.hp -= 1;
        ulong hurt = StateHash.Compute();
        // A set drops duplicates, so a count of 4 means no two hashes match.
        Assert.Equal(4, new HashSet<ulong> { start, moved, stated, hurt }.Count);
    }
}
