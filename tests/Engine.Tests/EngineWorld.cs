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
}
