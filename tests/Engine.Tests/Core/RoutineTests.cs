/*
 * Runs a small iterator as a routine on a scene component and checks the frames at which it wakes.
 * Count logs the frame number before each wait and once after the last, and each test compares
 * that log with the frames it expects. The host is stepped by hand, so the frame numbers are
 * exact.
 */
using System.Collections;

namespace Corvath.Engine.Tests.Core;

public class RoutineTests
{
    sealed class Holder : Component { }

    static IEnumerator Count(List<int> log, Func<object?> wait, int times)
    {
        // A count of 2 gives three entries, since the line after the loop logs the final wake.
        for (int i = 0; i < times; i++)
        {
            log.Add((int)GameTime.FrameCount);
            yield return wait();
        }
        log.Add((int)GameTime.FrameCount);
    }

    [Fact]
    public void Null_waits_one_frame()
    {
        var host = EngineWorld.Boot();
        var h = host.Scene.CreateObject("h").AddComponent<Holder>();
        var log = new List<int>();
        h.StartRoutine(Count(log, () => null, 2));
        Assert.Empty(log); // never runs inside the call that starts it
        host.RunFrames(3);
        Assert.Equal(new[] { 1, 2, 3 }, log);
    }

    [Theory]
    [InlineData(1f, false, 6)]  // 0.1 s scaled at 0.02 s a frame
    [InlineData(0f, false, -1)] // scaled time stopped: never wakes
    [InlineData(0f, true, 6)]   // real seconds ignore the time scale
    [InlineData(1f, true, 6)]
    public void Seconds_wait_in_scaled_or_real_time(float scale, bool real, int wakeFrame)
    {
        var host = EngineWorld.Boot();
        var h = host.Scene.CreateObject("h").AddComponent<Holder>();
        var log = new List<int>();
        GameTime.TimeScale = scale;
        // The wait is built when the routine reaches it, on frame 1; 0.1 s is five frames of 0.02
        // s, hence frame 6.
        h.StartRoutine(Count(log, () => real ? new WaitRealSeconds(0.1) : new WaitSeconds(0.1), 1));
        host.Run(20);
        if (wakeFrame < 0) Assert.Equal(new[] { 1 }, log);
        else Assert.Equal(new[] { 1, wakeFrame }, log);
    }

    [Fact]
    public void Routine_of_a_destroyed_owner_stops()
    {
        var host = EngineWorld.Boot();
        var h = host.Scene.CreateObject("h").AddComponent<Holder>();
        var log = new List<int>();
        h.StartRoutine(Count(log, () => null, 10));
        host.RunFrames(2);
        h.Object.Destroy();
        host.RunFrames(5);
        // One entry for each frame before Destroy, out of a possible eleven.
        Assert.Equal(2, log.Count);
    }
}
