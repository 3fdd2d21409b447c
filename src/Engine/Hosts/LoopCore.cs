namespace Corvath.Engine;

/// <summary>The loop shared by both hosts: fixed steps and frames over the current scene.</summary>
public sealed class LoopCore
{
    public LoopCore(Scene scene) { Scene = scene; Scene.Current = scene; }

    public Scene Scene { get; }
    /// <summary>Most fixed steps one frame may run before time is dropped, so a stall cannot snowball.</summary>
    public int MaxStepsPerFrame { get; set; } = 8;
    double accumulator;

    /// <summary>Bytes the last fixed step allocated on this thread (a benchmark's probe; the simulation never reads it).</summary>
    public long LastStepAllocatedBytes { get; private set; }
    /// <summary>Bytes the fixed steps allocated since the probe was last reset.</summary>
    public long StepAllocatedBytes { get; private set; }
    /// <summary>Fixed steps counted by the probe since it was last reset.</summary>
    public long ProbedSteps { get; private set; }
    /// <summary>
    /// Bytes of the probed steps in which the runtime compiled nothing on this thread. The runtime's first and
    /// on-stack compiles run inside whatever step reaches the code and may allocate there under tiered compilation,
    /// when the machine is slow most of all; a game that allocates in steady play still shows here, in every other step.
    /// </summary>
    public long SteadyStepAllocatedBytes { get; private set; }
    /// <summary>Probed steps in which the runtime compiled code on this thread, left out of <see cref="SteadyStepAllocatedBytes"/>.</summary>
    public long CompilingSteps { get; private set; }
    /// <summary>Bytes the last frame allocated on this thread, as the step's probe counts them.</summary>
    public long LastFrameAllocatedBytes { get; private set; }
    /// <summary>Bytes the frames allocated since the probe was last reset.</summary>
    public long FrameAllocatedBytes { get; private set; }

    public void ResetAllocationProbe()
    {
        StepAllocatedBytes = 0;
        ProbedSteps = 0;
        SteadyStepAllocatedBytes = 0;
        CompilingSteps = 0;
        FrameAllocatedBytes = 0;
    }

    public void FixedStep()
    {
        long compiled = System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true);
        long before = GC.GetAllocatedBytesForCurrentThread();
        GameTime.StepCount++;
        GameTime.Time += GameTime.FixedDelta;
        Scene.FixedStep();
        LastStepAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        StepAllocatedBytes += LastStepAllocatedBytes;
        ProbedSteps++;
        if (System.Runtime.JitInfo.GetCompiledMethodCount(currentThread: true) != compiled) CompilingSteps++;
        else SteadyStepAllocatedBytes += LastStepAllocatedBytes;
    }

    public void Frame(float realDelta)
    {
        long before = GC.GetAllocatedBytesForCurrentThread();
        GameTime.UnscaledDeltaTime = realDelta;
        GameTime.DeltaTime = realDelta * GameTime.TimeScale;
        GameTime.RealTimeSinceStartup += realDelta;
        GameTime.FrameCount++;
        // While time stands still no step would take the edges: they are the frame code's alone.
        Input.BeginFrame(queueForStep: GameTime.TimeScale > 0);
        Scene.Frame();
        Audio.Update(realDelta);
        LastFrameAllocatedBytes = GC.GetAllocatedBytesForCurrentThread() - before;
        FrameAllocatedBytes += LastFrameAllocatedBytes;
    }

    /// <summary>Real-time driving: runs as many fixed steps as the scaled elapsed time holds, then one frame.</summary>
    public int Advance(float realDelta)
    {
        accumulator += realDelta * Math.Max(0f, GameTime.TimeScale);
        int n = 0;
        while (accumulator >= GameTime.FixedDelta && n < MaxStepsPerFrame)
        {
            accumulator -= GameTime.FixedDelta;
            FixedStep();
            n++;
        }
        if (n == MaxStepsPerFrame && accumulator > GameTime.FixedDelta) accumulator = 0;
        Frame(realDelta);
        return n;
    }
}

/// <summary>No window, no audio, no wall clock: every call advances time by exactly one fixed step.</summary>
public sealed class HeadlessHost
{
    public HeadlessHost(Scene? scene = null) { Loop = new LoopCore(scene ?? new Scene()); }

    public LoopCore Loop { get; }
    public Scene Scene => Loop.Scene;

    /// <summary>Runs n iterations of one fixed step (unless time is stopped) and one frame, 0.02 s of real time each; stops early when an exit or a quit is requested.</summary>
    public void Run(int n)
    {
        for (int i = 0; i < n && ExitRequest.Code == null && !Application.QuitRequested; i++)
        {
            if (GameTime.TimeScale > 0) Loop.FixedStep();
            if (ExitRequest.Code != null) return;
            Loop.Frame(GameTime.FixedDelta);
        }
    }

    /// <summary>Frames only (time may be stopped): for UI and routines.</summary>
    public void RunFrames(int n)
    {
        for (int i = 0; i < n; i++) Loop.Frame(GameTime.FixedDelta);
    }
}
