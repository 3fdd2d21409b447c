/*
 * Plays stage 1 with the bot twice, once with the broadphase and once without, and compares the
 * state hashes sampled on the way. A second test pins when the step counter advances relative to a
 * component's own step. Both start from TestWorld.Boot, and the broadphase flag is set after it
 * and before the stage is entered.
 */
using Corvath.Actors;
using Corvath.Tools;

namespace Corvath.Game.Tests.Play;

// The engine's fast paths against its plain ones on the game's own content.
public class EngineParityTests
{
    static List<string> StageOneHashes(bool broadphase)
    {
        var host = TestWorld.Boot();
        Physics.World.UseBroadphase = broadphase;
        InputBot.Start(host.Scene, 1);
        Assert.True(TitleStart.EnterStage(1, standalone: true));
        var hashes = new List<string>();
        for (int step = 1; step <= 4000; step++)
        {
            host.Run(1);
            // Gives 16 samples, at steps 250, 500 and on to 4000, so a mismatch also shows roughly
            // when the runs parted.
            if (step % 250 == 0) hashes.Add(StateHash.ComputeText());
        }
        return hashes;
    }

    [Fact]
    public void Stage_one_played_by_the_bot_ends_in_the_same_states_with_the_broadphase_as_with_every_collider_walked()
    {
        var fast = StageOneHashes(broadphase: true);
        var plain = StageOneHashes(broadphase: false);
        Assert.Equal(plain, fast);
        // Two runs stuck on one screen would match as well, so at least 11 of the 16 hashes must
        // be distinct.
        Assert.True(fast.Distinct().Count() > 10, "the run hardly changed");
    }

    sealed class CounterReader : Component, IFixedStep
    {
        public readonly List<int> seen = new();
        public void FixedStep() => seen.Add(Common.frameCount);
    }

    [Fact]
    public void A_component_registered_before_Common_reads_the_step_counter_already_advanced()
    {
        var host = TestWorld.Boot(startScene: false);
        // Added before the start scene exists; a counter advanced in registration order would read
        // 0, 1, 2 here.
        var reader = host.Scene.CreateObject("early").AddComponent<CounterReader>();
        Corvath.Boot.CreateStartScene(host.Scene, firstScreen: null);
        host.Run(3);
        Assert.Equal(new[] { 1, 2, 3 }, reader.seen);
    }
}
