using System.Diagnostics;
using System.Globalization;
using System.Runtime;

namespace Corvath.Tools;

/// <summary>
/// A harness tool, not a test: loads a stage headless with the input bot on every player, then times the
/// fixed steps of steady play apart from the load and the warm-up. It reports steps per second, the step
/// times, the bytes the fixed steps allocate and the collector's share, and counts the developer log lines
/// it kept off the console and the log file.
/// </summary>
public static class Benchmark
{
    /// <summary>The AI yard, which <c>--enemies N</c> fills.</summary>
    public const int Yard = 97;
    /// <summary>Where the yard's extra enemies stand: a grid over its floor, right of the players' spawn.</summary>
    const float YardLeft = -5f, YardRight = 15f, YardFront = -4f, YardBack = 4f;
    /// <summary>Iterations the load may take before the run gives up on it.</summary>
    const int LoadLimit = 3000;

    public sealed class Options
    {
        public int Stage = 1;
        /// <summary>Fixed steps timed in steady play.</summary>
        public int Steps = 20000;
        public int Players = 1;
        /// <summary>Enemies the AI yard is filled with; 0 leaves the stage as it is.</summary>
        public int Enemies;
        /// <summary>Fixed steps played after the load and before the timing starts: long enough for the code to reach full speed.</summary>
        public int WarmUpSteps => Math.Min(5000, Math.Max(100, Steps / 4));
    }

    public readonly record struct Load(double BootMs, double StageMs, int StageSteps, double WorstStepMs, bool Ready, double CompileMs, long Compiled);

    public readonly record struct Steady(int Steps, double StepsPerSecond, double AverageStepMs, double P99StepMs, double WorstStepMs,
        double AverageFrameMs, double BytesPerStep, int AllocatingSteps, int Gen0, int Gen1, int Gen2, double GcPauseMs,
        double AverageFighters, double AverageEnemies, long PeakWorkingSet, StepKinds Kinds);

    /// <summary>What the steady steps did besides playing: each step counts in the first kind it belongs to.</summary>
    public enum StepKind { StageOrScreen, NewObjects, NewSprites, Play }

    /// <summary>Steps and the bytes they allocated, per kind of step.</summary>
    public sealed class StepKinds
    {
        public readonly int[] Steps = new int[4], Allocating = new int[4];
        public readonly long[] Bytes = new long[4];

        public void Add(StepKind k, long bytes)
        {
            Steps[(int)k]++;
            Bytes[(int)k] += bytes;
            if (bytes > 0) Allocating[(int)k]++;
        }
    }

    public sealed record Result(Options Options, Load Load, Load Again, int WarmUpSteps, double WarmUpMs, Steady Steady, int LogLines,
        int Clears, int GameOvers, int SpritesLoaded, int SpritesDrawn);

    /// <summary>Runs the whole benchmark in this process; null with a reason when the stage did not come up.</summary>
    public static Result? Run(Options o, Func<bool> afterBoot, out string error)
    {
        error = "";
        int logLines = 0;
        void Count(string _) => logLines++;
        bool echo = Log.Echo;
        Log.Echo = false;
        Log.CloseFile();
        Log.Message += Count;
        try { return RunQuiet(o, afterBoot, () => logLines, out error); }
        finally
        {
            Log.Message -= Count;
            Log.Echo = echo;
        }
    }

    static Result? RunQuiet(Options o, Func<bool> afterBoot, Func<int> logLines, out string error)
    {
        error = "";
        long t0 = Stopwatch.GetTimestamp();
        var host = new HeadlessHost();
        Boot.CreateStartScene(host.Scene);
        if (ExitRequest.Code != null) { error = "the game did not start"; return null; }
        var bots = new List<InputBot> { InputBot.Start(host.Scene, o.Stage) };
        if (!afterBoot()) return null;
        long tBoot = Stopwatch.GetTimestamp();
        if (!TitleStart.EnterStage(o.Stage, standalone: true)) { error = "there is no stage " + o.Stage.ToString(CultureInfo.InvariantCulture); return null; }

        var first = LoadStage(host, tBoot);
        if (!first.Ready) { error = "stage " + o.Stage.ToString(CultureInfo.InvariantCulture) + " did not come up in " + LoadLimit.ToString(CultureInfo.InvariantCulture) + " frames"; return null; }
        var load = first with { BootMs = Ms(tBoot - t0) };
        // Players 2 to 4 join on gamepads, as a player plugging one in would, each with a bot of its own.
        for (int slot = 1; slot < o.Players; slot++) bots.Add(InputBot.StartOnPad(host.Scene, slot, slot - 1));

        long w0 = Stopwatch.GetTimestamp();
        int warm = o.WarmUpSteps;
        RunSteps(host, warm);
        long w1 = Stopwatch.GetTimestamp();

        // The same stage once more, as the game-over screen's restart builds it: the code is compiled by now,
        // so this is what the content costs (sprites from the disk cache or drawn, the stage and its fighters).
        // Steady play begins on the rebuilt stage.
        long tAgain = Stopwatch.GetTimestamp();
        Restart();
        // The restart's frame ends here, and with it the old stage.
        host.Scene.FlushDestroyed();
        var again = LoadStage(host, tAgain);
        if (!again.Ready) { error = "stage " + o.Stage.ToString(CultureInfo.InvariantCulture) + " did not come up again"; return null; }
        if (o.Enemies > 0) FillYard(o.Enemies);

        var steady = Measure(host, o.Steps);
        int clears = 0, overs = 0;
        foreach (var b in bots) { clears += b.clears; overs += b.continues; }
        return new Result(o, load, again, warm, Ms(w1 - w0), steady, logLines(), clears, overs, SpriteDiskCache.Loaded, SpriteDiskCache.Written);
    }

    // As the game-over screen's restart does: the HUD and the stage are built anew from their templates.
    static void Restart()
    {
        Global.rootRoom?.Destroy();
        Global.objUI?.Destroy();
        UIGame.instance = null;
        Global.objUI = Templates.Spawn(UIGame.TemplateName);
        Global.rootRoom = Templates.Spawn(uiFade.StageTemplateName(Global.stageID));
    }

    /// <summary>The fade, the stage's build and the players' entry, until player 1 stands set up in a stage that shows its HUD.</summary>
    static Load LoadStage(HeadlessHost host, long since)
    {
        int steps = 0;
        long worst = 0;
        bool ready = false;
        var old = Player.plrLocal[0];
        // The compiler's share of the load, on the game's thread only (other cores may compile ahead of it).
        var compile0 = JitInfo.GetCompilationTime(currentThread: true);
        long methods0 = JitInfo.GetCompiledMethodCount(currentThread: true);
        for (int i = 0; i < LoadLimit && !ready && ExitRequest.Code == null; i++)
        {
            long s0 = Stopwatch.GetTimestamp();
            if (Iterate(host)) steps++;
            worst = Math.Max(worst, Stopwatch.GetTimestamp() - s0);
            ready = StageReady() && !ReferenceEquals(Player.plrLocal[0], old);
        }
        return new Load(0, Ms(Stopwatch.GetTimestamp() - since), steps, Ms(worst), ready,
            (JitInfo.GetCompilationTime(currentThread: true) - compile0).TotalMilliseconds,
            JitInfo.GetCompiledMethodCount(currentThread: true) - methods0);
    }

    static bool StageReady()
    {
        var p = Player.plrLocal[0];
        return Global.RootRoom() != null && UIGame.hasHUD() && !uiFade.IsRunning && p != null && !p.IsDestroyed && p.isSetUpDone;
    }

    /// <summary>One iteration as the headless host runs it: a fixed step unless time stands still, then a frame. True when a step ran.</summary>
    static bool Iterate(HeadlessHost host)
    {
        bool stepped = GameTime.TimeScale > 0;
        if (stepped) host.Loop.FixedStep();
        if (ExitRequest.Code == null) host.Loop.Frame(GameTime.FixedDelta);
        return stepped;
    }

    static void RunSteps(HeadlessHost host, int steps)
    {
        // Frames where time stands still (a pause, the game-over screen's wait) run no step and are not counted.
        for (int n = 0, guard = 0; n < steps && guard < steps * 20 && ExitRequest.Code == null; guard++)
            if (Iterate(host)) n++;
    }

    static Steady Measure(HeadlessHost host, int steps)
    {
        var loop = host.Loop;
        var times = new long[steps];
        int n = 0, allocating = 0;
        long frameTicks = 0;
        double fighters = 0, enemies = 0;
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        var pause = GC.GetTotalPauseDuration();
        var kinds = new StepKinds();
        // A stage (re)built, the HUD made anew or a screen opened between or in steps: a stage or screen build.
        object? room = Global.rootRoom, ui = Global.objUI;
        bool screen = ScreenOpen();
        loop.ResetAllocationProbe();
        long start = Stopwatch.GetTimestamp();
        for (int guard = 0; n < steps && guard < steps * 20 && ExitRequest.Code == null; guard++)
        {
            if (GameTime.TimeScale > 0)
            {
                bool built = !ReferenceEquals(room, Global.rootRoom) || !ReferenceEquals(ui, Global.objUI);
                long made = host.Scene.ObjectsMade;
                // A clip first played is built then, and its frames' sprites drawn or read as they are first shown.
                long sprites = SpriteMaker.CachedCount + AnimationClipSet.ClipsBuilt;
                long s0 = Stopwatch.GetTimestamp();
                loop.FixedStep();
                times[n++] = Stopwatch.GetTimestamp() - s0;
                long bytes = loop.LastStepAllocatedBytes;
                if (bytes > 0) allocating++;
                bool opened = ScreenOpen();
                built |= opened && !screen;
                screen = opened;
                room = Global.rootRoom;
                ui = Global.objUI;
                kinds.Add(built ? StepKind.StageOrScreen : host.Scene.ObjectsMade != made ? StepKind.NewObjects
                    : SpriteMaker.CachedCount + AnimationClipSet.ClipsBuilt != sprites ? StepKind.NewSprites : StepKind.Play, bytes);
                fighters += GameObj.objectMap.Count;
                enemies += GameObj.enemyList.Count;
            }
            if (ExitRequest.Code != null) break;
            long f0 = Stopwatch.GetTimestamp();
            loop.Frame(GameTime.FixedDelta);
            frameTicks += Stopwatch.GetTimestamp() - f0;
        }
        long total = Stopwatch.GetTimestamp() - start;
        var pauseMs = (GC.GetTotalPauseDuration() - pause).TotalMilliseconds;
        int m = Math.Max(1, n);
        var sorted = times.AsSpan(0, n).ToArray();
        Array.Sort(sorted);
        long sum = 0;
        foreach (var t in sorted) sum += t;
        using var me = Process.GetCurrentProcess();
        me.Refresh();
        double seconds = (double)total / Stopwatch.Frequency;
        return new Steady(n, seconds > 0 ? n / seconds : 0, Ms(sum) / m, n > 0 ? Ms(sorted[Math.Min(n - 1, (int)(n * 0.99))]) : 0,
            n > 0 ? Ms(sorted[n - 1]) : 0, Ms(frameTicks) / m, (double)loop.StepAllocatedBytes / m, allocating,
            GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2, pauseMs,
            fighters / m, enemies / m, me.PeakWorkingSet64, kinds);
    }

    static bool ScreenOpen() => uiGameOver.isOpen || uiGameOverMulti.isOpen || uiStageClear.isOpen;

    /// <summary>Fills the AI yard's enemy group up to <paramref name="count"/> with the yard's own kind, on a grid over its floor.</summary>
    static void FillYard(int count)
    {
        var group = Global.rootRoom?.Find("enemies");
        if (group == null) return;
        string kind = "enemyBruce";
        int have = 0;
        for (int i = 0; i < group.Children.Count; i++)
        {
            // The group also holds the fighters' bars; only the fighters count.
            var c = group.Children[i];
            if (c.IsDestroyed || c.IsDestroyPending || c.GetComponent<Player>() == null) continue;
            if (have == 0 && Templates.Has(c.Tag)) kind = c.Tag;
            if (have >= count) c.Destroy();
            else have++;
        }
        int cols = Math.Max(1, (int)MathF.Ceiling(MathF.Sqrt(count * 2.5f)));
        int rows = Math.Max(1, (count + cols - 1) / cols);
        for (int k = 0; have < count; k++, have++)
        {
            float x = YardLeft + (YardRight - YardLeft) * ((k % cols) + 0.5f) / cols;
            float z = YardFront + (YardBack - YardFront) * ((k / cols % rows) + 0.5f) / rows;
            Templates.Spawn(kind, new Vector3(x, 0, z), Quaternion.Identity, group);
        }
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public static void Print(Result r, TextWriter to)
    {
        var c = CultureInfo.InvariantCulture;
        var s = r.Steady;
        string F(double v, string f = "F3") => v.ToString(f, c);
        var o = r.Options;
        to.WriteLine($"stage {o.Stage.ToString(c)}, {o.Players.ToString(c)} player{(o.Players == 1 ? "" : "s")}" +
            (o.Enemies > 0 ? $", {o.Enemies.ToString(c)} enemies" : ""));
        to.WriteLine($"boot: {F(r.Load.BootMs, "F1")} ms");
        to.WriteLine($"stage load: {F(r.Load.StageMs, "F1")} ms over {r.Load.StageSteps.ToString(c)} steps (worst step {F(r.Load.WorstStepMs, "F1")} ms), " +
            $"{F(r.Load.CompileMs, "F1")} ms of it compiling {r.Load.Compiled.ToString(c)} methods on the game's thread");
        to.WriteLine($"stage load again: {F(r.Again.StageMs, "F1")} ms over {r.Again.StageSteps.ToString(c)} steps (worst step {F(r.Again.WorstStepMs, "F1")} ms)");
        to.WriteLine($"warm-up: {r.WarmUpSteps.ToString(c)} steps in {F(r.WarmUpMs, "F1")} ms");
        to.WriteLine($"steady: {s.Steps.ToString(c)} fixed steps, {F(s.AverageFighters, "F1")} fighters and {F(s.AverageEnemies, "F1")} enemies on average");
        to.WriteLine($"steps per second: {F(s.StepsPerSecond, "F0")} (the fixed steps with the frames between them, as the headless game runs)");
        to.WriteLine($"fixed steps alone, per second of their own time: {F(s.AverageStepMs > 0 ? 1000 / s.AverageStepMs : 0, "F0")}");
        to.WriteLine($"step: average {F(s.AverageStepMs, "F4")} ms, 99% {F(s.P99StepMs, "F4")} ms, worst {F(s.WorstStepMs)} ms; frame: average {F(s.AverageFrameMs, "F4")} ms");
        to.WriteLine($"allocated per step: {F(s.BytesPerStep, "F1")} bytes ({s.AllocatingSteps.ToString(c)} steps allocated), of which:");
        var k = s.Kinds;
        string[] what = ["building a stage or screen", "making new objects (fighters, bars)", "building clips and sprites first shown", "the other steps (play)"];
        for (int i = 0; i < what.Length; i++)
            to.WriteLine($"  {what[i]}: {k.Steps[i].ToString(c)} steps, {F(k.Bytes[i] / 1024.0, "F1")} KB, " +
                $"{F(k.Bytes[i] / (double)Math.Max(1, k.Steps[i]), "F1")} bytes per such step ({k.Allocating[i].ToString(c)} allocated)");
        to.WriteLine($"collections: {s.Gen0.ToString(c)} gen0, {s.Gen1.ToString(c)} gen1, {s.Gen2.ToString(c)} gen2, {F(s.GcPauseMs, "F1")} ms paused");
        to.WriteLine($"peak working set: {F(s.PeakWorkingSet / (1024.0 * 1024.0), "F1")} MB");
        to.WriteLine($"bot: {r.Clears.ToString(c)} stage clears, {r.GameOvers.ToString(c)} game overs");
        to.WriteLine($"sprites: {r.SpritesLoaded.ToString(c)} read from the disk cache, {r.SpritesDrawn.ToString(c)} drawn and stored ({SpriteDiskCache.Folder})");
        to.WriteLine($"developer log lines suppressed: {r.LogLines.ToString(c)}");
    }
}
