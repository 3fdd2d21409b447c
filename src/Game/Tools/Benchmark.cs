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
    /// <summary>The most enemies <c>--enemies</c> fills the yard with: a siege's crowd at its fullest.</summary>
    public const int MaxEnemies = 400;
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
        /// <summary>
        /// The difficulty picked: the stage is entered as a player comes in from the menus, on it. Null: the stage
        /// is started on its own, at the hardest level.
        /// </summary>
        public int? Difficulty;
        /// <summary>Fixed steps played after the load and before the timing starts: long enough for the code to reach full speed.</summary>
        public int WarmUpSteps => Math.Min(5000, Math.Max(100, Steps / 4));
    }

    public readonly record struct Load(double BootMs, double StageMs, int StageSteps, double WorstStepMs, bool Ready, double CompileMs, long Compiled, double PicturesMs);

    public readonly record struct Steady(int Steps, int Iterations, double StepsPerSecond, double AverageStepMs, double P99StepMs, double WorstStepMs,
        double AverageFrameMs, double BytesPerIteration, long StepBytes, long FrameBytes, int AllocatingIterations, int Gen0, int Gen1, int Gen2,
        double GcPauseMs, double AverageFighters, double AverageEnemies, int EnemiesAtStart, int EnemiesAtEnd, long PeakWorkingSet, StepKinds Kinds);

    /// <summary>
    /// What an iteration (a fixed step and the frame after it) did besides playing: each counts in the first kind
    /// it belongs to. The runtime compiling code on the game's thread allocates there too, and is none of the game's doing.
    /// </summary>
    public enum StepKind { StageOrScreen, NewObjects, NewSprites, Save, Compiling, Play }

    /// <summary>Iterations and the bytes they allocated, per kind.</summary>
    public sealed class StepKinds
    {
        public const int Count = 6;
        public readonly int[] Steps = new int[Count], Allocating = new int[Count];
        public readonly long[] Bytes = new long[Count];

        public void Add(StepKind k, long bytes)
        {
            Steps[(int)k]++;
            Bytes[(int)k] += bytes;
            if (bytes > 0) Allocating[(int)k]++;
        }
    }

    public sealed record Result(Options Options, Load Load, Load Again, int WarmUpSteps, double WarmUpMs, Steady Steady, int Placed, int LogLines,
        int Clears, int GameOvers, int SpritesLoaded, int SpritesDrawn, int Difficulty);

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
        // A difficulty asked for is the player's pick in the record, read before the first step.
        if (o.Difficulty is int picked) Prefs.SetInt(Global.DifficultyKey, picked);
        bots[0].standalone = o.Difficulty == null;
        bool entered = o.Difficulty == null ? TitleStart.EnterStage(o.Stage, standalone: true) : InputBot.EnterAsPlayer(o.Stage);
        if (!entered) { error = "there is no stage " + o.Stage.ToString(CultureInfo.InvariantCulture); return null; }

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
        int placed = o.Enemies > 0 ? FillYard(o.Enemies) : 0;

        var steady = Measure(host, o.Steps);
        int clears = 0, overs = 0;
        foreach (var b in bots) { clears += b.clears; overs += b.continues; }
        return new Result(o, load, again, warm, Ms(w1 - w0), steady, placed, logLines(), clears, overs, SpriteDiskCache.Loaded, SpriteDiskCache.Written, Global.diffID);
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
        var pictures0 = SpriteMaker.MissTime;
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
            JitInfo.GetCompiledMethodCount(currentThread: true) - methods0, (SpriteMaker.MissTime - pictures0).TotalMilliseconds);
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
        int n = 0, iterations = 0, allocating = 0, enemiesAtStart = -1;
        long frameTicks = 0;
        double fighters = 0, enemies = 0;
        int g0 = GC.CollectionCount(0), g1 = GC.CollectionCount(1), g2 = GC.CollectionCount(2);
        var pause = GC.GetTotalPauseDuration();
        var kinds = new StepKinds();
        // A stage (re)built, the HUD made anew or a screen opened or closed in an iteration: a stage or screen build.
        object? room = Global.rootRoom, ui = Global.objUI;
        bool screen = ScreenOpen();
        loop.ResetAllocationProbe();
        long start = Stopwatch.GetTimestamp();
        for (int guard = 0; n < steps && guard < steps * 20 && ExitRequest.Code == null; guard++)
        {
            long made = host.Scene.ObjectsMade + GameObj.setUpsRun;
            // A clip first played is built then, and its frames' sprites drawn or read as they are first shown.
            long sprites = SpriteMaker.CachedCount + AnimationClipSet.ClipsBuilt;
            long compiled = JitInfo.GetCompiledMethodCount(currentThread: true);
            long bytes = 0;
            iterations++;
            if (GameTime.TimeScale > 0)
            {
                long s0 = Stopwatch.GetTimestamp();
                loop.FixedStep();
                times[n++] = Stopwatch.GetTimestamp() - s0;
                bytes += loop.LastStepAllocatedBytes;
                fighters += GameObj.objectMap.Count;
                enemies += GameObj.enemyList.Count;
                // The fill's enemies are set up in the first step.
                if (enemiesAtStart < 0) enemiesAtStart = GameObj.enemyList.Count;
            }
            if (ExitRequest.Code != null) break;
            // A save asked for in the step is written in the frame after it.
            bool saved = Global.IsSavePending;
            long f0 = Stopwatch.GetTimestamp();
            loop.Frame(GameTime.FixedDelta);
            frameTicks += Stopwatch.GetTimestamp() - f0;
            bytes += loop.LastFrameAllocatedBytes;
            if (bytes > 0) allocating++;
            bool opened = ScreenOpen();
            // A screen opened or closed (a button on it pressed) counts as its build.
            bool built = !ReferenceEquals(room, Global.rootRoom) || !ReferenceEquals(ui, Global.objUI) || opened != screen || StageChanging();
            screen = opened;
            room = Global.rootRoom;
            ui = Global.objUI;
            kinds.Add(built ? StepKind.StageOrScreen : host.Scene.ObjectsMade + GameObj.setUpsRun != made ? StepKind.NewObjects
                : SpriteMaker.CachedCount + AnimationClipSet.ClipsBuilt != sprites ? StepKind.NewSprites
                : saved ? StepKind.Save
                : JitInfo.GetCompiledMethodCount(currentThread: true) != compiled ? StepKind.Compiling : StepKind.Play, bytes);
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
        return new Steady(n, iterations, seconds > 0 ? n / seconds : 0, Ms(sum) / m, n > 0 ? Ms(sorted[Math.Min(n - 1, (int)(n * 0.99))]) : 0,
            n > 0 ? Ms(sorted[n - 1]) : 0, Ms(frameTicks) / m, (double)(loop.StepAllocatedBytes + loop.FrameAllocatedBytes) / Math.Max(1, iterations),
            loop.StepAllocatedBytes, loop.FrameAllocatedBytes, allocating,
            GC.CollectionCount(0) - g0, GC.CollectionCount(1) - g1, GC.CollectionCount(2) - g2, pauseMs,
            fighters / m, enemies / m, Math.Max(0, enemiesAtStart), GameObj.enemyList.Count, me.PeakWorkingSet64, kinds);
    }

    /// <summary>A transition scene builds the next stage and carries the party over to it.</summary>
    static bool StageChanging() => Transition.instance is { } t && t.IsLive || uiTransition.isOpen;

    static bool ScreenOpen() => uiGameOver.isOpen || uiGameOverMulti.isOpen || uiStageClear.isOpen;

    /// <summary>
    /// Fills the AI yard's enemy group up to <paramref name="count"/> with the yard's own kind, in rows over its
    /// floor clear of the crates. A fighter set up under another's id is removed, and ids are made from x in
    /// tenths and z in whole units, so the rows stand on whole units of z, each place on its own tenth of x,
    /// and a place whose id is taken is passed over. Returns the enemies the group holds after the fill.
    /// </summary>
    internal static int FillYard(int count)
    {
        var group = Global.rootRoom?.Find("enemies");
        if (group == null) return 0;
        string kind = "enemyBruce";
        int have = 0;
        var taken = new HashSet<string>();
        for (int i = 0; i < group.Children.Count; i++)
        {
            // The group also holds the fighters' bars; only the fighters count.
            var c = group.Children[i];
            if (c.IsDestroyed || c.IsDestroyPending || c.GetComponent<Player>() is not { } p) continue;
            if (have == 0 && Templates.Has(c.Tag)) kind = c.Tag;
            if (have >= count) { c.Destroy(); continue; }
            have++;
            taken.Add(p.objectID.Length > 0 ? p.objectID : GameObj.idPlaced(c.Transform.Position));
        }
        var crates = Global.rootRoom?.Find("crates")?.GetComponent<Collider>()?.Bounds;
        int rows = (int)(YardBack - YardFront) + 1;
        int left = (int)MathF.Round(YardLeft * 10), width = (int)MathF.Round((YardRight - YardLeft) * 10);
        var places = new List<Vector3>();
        // The widest spacing, in tenths of x, that leaves room for all of them: the crowd spreads over the floor.
        for (int spacing = width; spacing >= 1 && places.Count < count - have; spacing--)
        {
            places.Clear();
            for (int k = 0; k * spacing < width; k++)
                for (int row = 0; row < rows; row++)
                {
                    // The middle of its tenth, so rounding cannot move the place into the next one; rows shifted
                    // by a part of the spacing, so neighbours in z do not stand in line.
                    int tenth = left + k * spacing + row * spacing / rows;
                    var at = new Vector3((tenth + 0.5f) / 10f, 0, YardFront + row);
                    if (crates is { } c && at.X > c.Min.X - 0.5f && at.X < c.Max.X + 0.5f && at.Z > c.Min.Z - 0.5f && at.Z < c.Max.Z + 0.5f) continue;
                    if (!taken.Contains(GameObj.idPlaced(at))) places.Add(at);
                }
        }
        for (int i = 0; i < places.Count && have < count; i++)
        {
            var o = Templates.Spawn(kind, places[i], Quaternion.Identity, group);
            if (o != null && !o.IsDestroyPending) have++;
        }
        return have;
    }

    static double Ms(long ticks) => ticks * 1000.0 / Stopwatch.Frequency;

    public static void Print(Result r, TextWriter to)
    {
        var c = CultureInfo.InvariantCulture;
        var s = r.Steady;
        string F(double v, string f = "F3") => v.ToString(f, c);
        var o = r.Options;
        to.WriteLine($"stage {o.Stage.ToString(c)}, {o.Players.ToString(c)} player{(o.Players == 1 ? "" : "s")}" +
            (o.Enemies > 0 ? $", {o.Enemies.ToString(c)} enemies" : "") + $", on {BotMeasure.DifficultyName(r.Difficulty)}" +
            (o.Difficulty == null ? " (the stage started on its own, at the hardest level)" : " (entered as a player comes in from the menus)"));
        to.WriteLine($"boot: {F(r.Load.BootMs, "F1")} ms");
        to.WriteLine($"stage load: {F(r.Load.StageMs, "F1")} ms over {r.Load.StageSteps.ToString(c)} steps (worst step {F(r.Load.WorstStepMs, "F1")} ms), " +
            $"{F(r.Load.CompileMs, "F1")} ms of it compiling {r.Load.Compiled.ToString(c)} methods on the game's thread, " +
            $"{F(r.Load.PicturesMs, "F1")} ms reading, drawing or waiting for fighter pictures");
        to.WriteLine($"stage load again: {F(r.Again.StageMs, "F1")} ms over {r.Again.StageSteps.ToString(c)} steps (worst step {F(r.Again.WorstStepMs, "F1")} ms)");
        to.WriteLine($"warm-up: {r.WarmUpSteps.ToString(c)} steps in {F(r.WarmUpMs, "F1")} ms");
        to.WriteLine($"steady: {s.Steps.ToString(c)} fixed steps, {F(s.AverageFighters, "F1")} fighters and {F(s.AverageEnemies, "F1")} enemies on average");
        if (o.Enemies > 0)
            to.WriteLine($"enemies standing: {r.Placed.ToString(c)} of {o.Enemies.ToString(c)} placed, {s.EnemiesAtStart.ToString(c)} after the first step, " +
                $"{s.EnemiesAtEnd.ToString(c)} at the end");
        to.WriteLine($"steps per second: {F(s.StepsPerSecond, "F0")} (the fixed steps with the frames between them, as the headless game runs)");
        to.WriteLine($"fixed steps alone, per second of their own time: {F(s.AverageStepMs > 0 ? 1000 / s.AverageStepMs : 0, "F0")}");
        to.WriteLine($"step: average {F(s.AverageStepMs, "F4")} ms, 99% {F(s.P99StepMs, "F4")} ms, worst {F(s.WorstStepMs)} ms; frame: average {F(s.AverageFrameMs, "F4")} ms");
        if (s.AverageFighters > 0)
            to.WriteLine($"step per fighter: {F(s.AverageStepMs * 1000 / s.AverageFighters, "F2")} us");
        to.WriteLine($"allocated per iteration (a step and its frame): {F(s.BytesPerIteration, "F1")} bytes, {F(s.StepBytes / 1024.0, "F1")} KB in steps " +
            $"and {F(s.FrameBytes / 1024.0, "F1")} KB in frames; {s.AllocatingIterations.ToString(c)} of {s.Iterations.ToString(c)} iterations allocated, of which:");
        var k = s.Kinds;
        string[] what = ["building a stage or screen (opening or closing one)", "making new objects or setting up actors (fighters coming in, bars, a boss's fire)", "building clips and sprites first shown",
            "writing a save the step asked for (a level up, a stage clear)", "the runtime compiling code on the game's thread", "the other iterations (play)"];
        for (int i = 0; i < what.Length; i++)
            to.WriteLine($"  {what[i]}: {k.Steps[i].ToString(c)} iterations, {F(k.Bytes[i] / 1024.0, "F1")} KB, " +
                $"{F(k.Bytes[i] / (double)Math.Max(1, k.Steps[i]), "F1")} bytes per such iteration ({k.Allocating[i].ToString(c)} allocated)");
        to.WriteLine($"collections: {s.Gen0.ToString(c)} gen0, {s.Gen1.ToString(c)} gen1, {s.Gen2.ToString(c)} gen2, {F(s.GcPauseMs, "F1")} ms paused");
        to.WriteLine($"peak working set: {F(s.PeakWorkingSet / (1024.0 * 1024.0), "F1")} MB");
        to.WriteLine($"bot: {r.Clears.ToString(c)} stage clears, {r.GameOvers.ToString(c)} game overs");
        to.WriteLine($"sprites: {r.SpritesLoaded.ToString(c)} read from the disk cache, {r.SpritesDrawn.ToString(c)} drawn and stored ({SpriteDiskCache.Folder})");
        to.WriteLine($"developer log lines suppressed: {r.LogLines.ToString(c)}");
    }
}
