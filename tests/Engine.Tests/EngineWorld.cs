[assembly: CollectionBehavior(DisableTestParallelization = true)]

namespace Corvath.Engine.Tests;

/// <summary>A fresh engine with nothing registered, stepped by hand.</summary>
public static class EngineWorld
{
    public static HeadlessHost Boot()
    {
        GameTime.Reset();
        Input.Reset();
        Log.Reset();
        Log.Capture = true;
        Log.Echo = false;
        Templates.Reset();
        UISelection.Reset();
        UIFont.Reset();
        Application.Reset();
        return new HeadlessHost();
    }

    /// <summary>
    /// The steps since the probe was reset allocated nothing, the few in which the runtime compiled code on this
    /// thread left out; they must be few, or the steady part would be too short to tell.
    /// </summary>
    public static void AssertStepsAllocateNothing(HeadlessHost host)
    {
        var loop = host.Loop;
        Assert.True(loop.CompilingSteps * 10 <= loop.ProbedSteps, loop.CompilingSteps + " of " + loop.ProbedSteps + " steps compiled code");
        Assert.Equal(0, loop.SteadyStepAllocatedBytes);
    }
}
