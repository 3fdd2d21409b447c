namespace Corvath.Art;

/// <summary>
/// Draws placeholder fighters: a pixel-art figure from a look and a pose, side view facing right,
/// pivot at the feet. Each (look, pose, frame) is drawn once per run and then served from the cache;
/// across runs the disk cache keeps them (<see cref="SpriteDiskCache"/>).
/// </summary>
public static partial class SpriteMaker
{
    /// <summary>A normal fighter of 1.8 units stands about 58 pixels tall.</summary>
    public const float PixelsPerUnit = 32f;
    /// <summary>The drawing code's version: raise it with any change to how a figure is drawn, so stored sprites are drawn again.</summary>
    public const int Version = 2;
    /// <summary>How high a rider sits above the ground: the riding pose is shown on the mount's back.</summary>
    public const float SeatHeight = 0.85f;
    const string RidePose = "mount";

    static readonly Dictionary<(FighterLook look, string pose, int frame, int count), Sprite> cache = new();
    // Frames asked for ahead, read or drawn on other cores; the game's thread takes them from here when
    // they are first shown: one not begun yet it makes itself, one under way it waits for.
    static readonly System.Collections.Concurrent.ConcurrentDictionary<(FighterLook look, string pose, int frame, int count), Ahead> ahead = new();

    sealed class Ahead((FighterLook look, string pose, int frame, int count) key)
    {
        int taken;
        readonly TaskCompletionSource<Sprite> done = new(TaskCreationOptions.RunContinuationsAsynchronously);

        bool Take() => Interlocked.Exchange(ref taken, 1) == 0;

        public void Run()
        {
            if (!Take()) return;
            try { done.SetResult(LoadOrDraw(key)); }
            catch (Exception e) { done.SetException(e); }
        }

        public Sprite Get() => Take() ? LoadOrDraw(key) : done.Task.GetAwaiter().GetResult();

        /// <summary>Runs here if not begun, else waits: afterwards no other thread touches the disk cache for it.</summary>
        public void Finish()
        {
            Run();
            try { done.Task.Wait(); }
            catch (AggregateException) { }
        }
    }

    public static int CachedCount => cache.Count;

    // The game's thread's time in pictures not made yet: reading, drawing, or waiting for one made ahead (a benchmark's probe).
    static long missTicks;
    public static TimeSpan MissTime => System.Diagnostics.Stopwatch.GetElapsedTime(0, missTicks);

    static SpriteMaker() => ResetStatics();

    // The pictures made ahead stay (they are content), but none is left under way into the next run's counts.
    internal static void ResetStatics()
    {
        missTicks = 0;
        foreach (var a in ahead.Values) a.Finish();
    }

    /// <summary>The sprite of frame <paramref name="frame"/> of <paramref name="frameCount"/> of a pose.</summary>
    public static Sprite Make(FighterLook look, string pose, int frame = 0, int frameCount = 1)
    {
        var key = KeyOf(look, pose, frame, frameCount);
        if (cache.TryGetValue(key, out var s)) return s;
        long t0 = System.Diagnostics.Stopwatch.GetTimestamp();
        s = ahead.TryRemove(key, out var a) ? a.Get() : LoadOrDraw(key);
        missTicks += System.Diagnostics.Stopwatch.GetTimestamp() - t0;
        // The rider stands where its mount stands; its picture sits up on the mount's back.
        if (pose == RidePose && s.Height > 0) s.Pivot = new Vector2(s.Pivot.X, -SeatHeight * PixelsPerUnit / s.Height);
        cache[key] = s;
        return s;
    }

    /// <summary>
    /// Starts reading or drawing a frame on another core, so that showing it later costs the game's thread
    /// nothing. Drawing touches nothing shared (each thread draws on its own canvas), so the picture is the same.
    /// </summary>
    public static void MakeAhead(FighterLook look, string pose, int frame, int frameCount)
    {
        var key = KeyOf(look, pose, frame, frameCount);
        if (cache.ContainsKey(key)) return;
        var a = new Ahead(key);
        if (!ahead.TryAdd(key, a)) return;
        queue.Enqueue(a);
        Drawers.Value.Release();
    }

    // A few threads of their own draw what is asked ahead, in the order asked: the rest of the cores are left to
    // the game's thread and the compiler, and the thread pool to the network.
    static readonly System.Collections.Concurrent.ConcurrentQueue<Ahead> queue = new();
    static readonly Lazy<SemaphoreSlim> Drawers = new(StartDrawers);

    static SemaphoreSlim StartDrawers()
    {
        var asked = new SemaphoreSlim(0);
        for (int i = 0, n = Math.Max(1, Environment.ProcessorCount / 2); i < n; i++)
            new Thread(() => DrawAhead(asked)) { IsBackground = true, Name = "pictures ahead" }.Start();
        return asked;
    }

    static void DrawAhead(SemaphoreSlim asked)
    {
        while (true)
        {
            asked.Wait();
            if (queue.TryDequeue(out var a)) a.Run();
        }
    }

    static (FighterLook look, string pose, int frame, int count) KeyOf(FighterLook look, string pose, int frame, int frameCount)
    {
        look ??= new FighterLook { Name = "missing" };
        pose ??= "stand";
        frameCount = Math.Max(1, frameCount);
        return (look, pose, Math.Clamp(frame, 0, frameCount - 1), frameCount);
    }

    static Sprite LoadOrDraw((FighterLook look, string pose, int frame, int count) key)
    {
        var (look, pose, frame, frameCount) = key;
        var p = FighterPoses.Sample(pose, frame, frameCount, look.Weapon);
        string name = $"{look.Name}_{pose}_{frame}";
        var diskKey = SpriteDiskCache.KeyOf(look, pose, frame, frameCount, p, Version);
        var s = SpriteDiskCache.TryLoad(diskKey, name);
        if (s == null)
        {
            s = Draw(look, p, name);
            SpriteDiskCache.Store(diskKey, s);
        }
        return s;
    }

    /// <summary>
    /// Draws a throwaway figure in a few poses, uncached, so the drawing code is compiled before a first start with
    /// no sprites on disk draws a stage's fighters on many cores at once (each would wait on the compiler in turn).
    /// </summary>
    public static void WarmUpDrawing()
    {
        var look = new FighterLook { Name = "warm-up" };
        foreach (var pose in WarmUpPoses) Draw(look, FighterPoses.Sample(pose, 0, 2, look.Weapon), pose);
    }

    static readonly string[] WarmUpPoses = { "stand", "walk", "victory" };

    /// <summary>Draws a figure in an explicit pose, uncached.</summary>
    public static Sprite Draw(FighterLook look, in FighterPose pose, string name)
    {
        var f = new Figure(look, pose);
        return f.Render(name);
    }

    static readonly ColorF OutlineColor = new(0.1f, 0.07f, 0.12f);
    static readonly ColorF EyeColor = new(0.08f, 0.06f, 0.1f);
    static readonly ColorF Wood = new(0.52f, 0.34f, 0.18f);
    static readonly ColorF DarkWood = new(0.3f, 0.2f, 0.14f);
    static readonly ColorF Boots = new(0.33f, 0.22f, 0.16f);
    static readonly ColorF Bone = new(0.93f, 0.89f, 0.76f);
    static readonly ColorF Gold = new(0.97f, 0.8f, 0.2f);
    static readonly ColorF Spark = new(1f, 0.97f, 0.75f);
    static readonly ColorF StarColor = new(1f, 0.88f, 0.2f);
    const float BackShade = 0.7f;

    static Vector2 Dir(float deg)
    {
        float r = deg * MathF.PI / 180f;
        return new Vector2(MathF.Sin(r), -MathF.Cos(r));
    }

    static ColorF Tone(ColorF c, float f) => FigureCanvas.Tone(c, f);
    static ColorF Mix(ColorF a, ColorF b, float t) => FigureCanvas.Mix(a, b, t);
}
