using Raylib_cs;

namespace Corvath.Engine.Backends;

public sealed class WindowOptions
{
    public int Width { get; set; } = 1280;
    public int Height { get; set; } = 720;
    public string Title { get; set; } = "Corvath 2";
    /// <summary>Stop after this many frames (0: run until the window closes).</summary>
    public int MaxFrames { get; set; }
    /// <summary>PNG written after the last frame when <see cref="MaxFrames"/> is set.</summary>
    public string? ScreenshotPath { get; set; }
    public bool Hidden { get; set; }
    /// <summary>Most frames per second the window draws; 0 takes the cap (and the wait for the display) away.</summary>
    public int FpsCap { get; set; } = 60;
    /// <summary>The game's own frame rate (<see cref="Application.TargetFrameRate"/>) replaces <see cref="FpsCap"/> when it asks for one; off when the command line fixed the cap.</summary>
    public bool FollowGameFrameRate { get; set; } = true;
    /// <summary>Four samples per pixel on the edges of boxes and sprites.</summary>
    public bool Msaa { get; set; } = true;
    /// <summary>With <see cref="MaxFrames"/>: print frames per second, the 1% low and the draw time at the end.</summary>
    public bool Bench { get; set; }
    /// <summary>Where the benchmark figures go (the console by default).</summary>
    public TextWriter? BenchOutput { get; set; }
    /// <summary>Keeps the pixels of the last frame in <see cref="WindowHost.LastFrame"/> (tests read them).</summary>
    public bool CaptureLastFrame { get; set; }
    /// <summary>Called once the window and its devices are ready, before the first frame.</summary>
    public Action? OnOpen { get; set; }
    /// <summary>Called before the window closes.</summary>
    public Action? OnClose { get; set; }
}

/// <summary>Runs the loop in a desktop window on real time: 3D pass, then UI pass.</summary>
public static class WindowHost
{
    public const int NoDisplayExitCode = 2;

    /// <summary>The last frame of a scripted run, when asked for.</summary>
    public static Sprite? LastFrame { get; private set; }

    /// <summary>Runs until the window closes, the frame budget is spent or an exit is requested. Returns the process exit code.</summary>
    public static int Run(LoopCore loop, WindowOptions options)
    {
        if (!Display.Available)
        {
            Console.Error.WriteLine("Corvath 2 needs a display to open its window (DISPLAY is not set). " +
                "Run it on a desktop, under xvfb-run -a, or use --headless.");
            return NoDisplayExitCode;
        }
        var flags = ConfigFlags.ResizableWindow;
        if (options.Msaa) flags |= ConfigFlags.Msaa4xHint;
        if (options.FpsCap > 0) flags |= ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        // Raylib's own warnings (no sound card, say) are for developers: shown only with --verbose.
        Raylib.SetTraceLogLevel(Log.Echo ? TraceLogLevel.Warning : TraceLogLevel.Error);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Corvath 2 could not open its window on this display.");
            return NoDisplayExitCode;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetTargetFPS(Math.Max(0, options.FpsCap));
        var input = new RaylibInput();
        Input.Backend = input;
        var audio = RaylibAudio.Open();
        if (audio != null) Audio.Backend = audio;
        var renderer = new RaylibRenderer();
        var previousClipboard = Clipboard.Backend;
        Clipboard.Backend = new RaylibClipboard();
        var windowState = new WindowStateEvents();
        int exit = 0;
        try
        {
            options.OnOpen?.Invoke();
            int frames = 0;
            bool scripted = options.MaxFrames > 0;
            var bench = options.Bench && scripted ? new FrameBench(options.MaxFrames) : null;
            while (!Raylib.WindowShouldClose() && !Application.QuitRequested)
            {
                bench?.FrameStart();
                ApplyFrameRate(options);
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                Camera.ScreenSize = new System.Numerics.Vector2(w, h);
                // A scripted run steps at exactly one fixed step per frame so its picture does not depend on speed.
                float dt = scripted ? GameTime.FixedDelta : Math.Min(Raylib.GetFrameTime(), 0.25f);
                windowState.Report(loop.Scene, Raylib.IsWindowFocused(), Raylib.IsWindowMinimized());
                loop.Advance(dt);
                if (ExitRequest.Code is int requested)
                {
                    exit = requested;
                    break;
                }
                frames++;
                bool last = scripted && frames >= options.MaxFrames;
                StringWriter? scene = bench != null && last ? new StringWriter() : null;
                renderer.Record = scene;
                Raylib.BeginDrawing();
                bench?.DrawStart();
                renderer.Draw(loop.Scene, w, h);
                renderer.Record = null;
                if (scene != null) bench!.Scene = scene.ToString();
                if (last && (options.ScreenshotPath != null || options.CaptureLastFrame))
                    Rlgl.DrawRenderBatchActive(); // flush what is queued so the read-back sees it
                if (last && options.CaptureLastFrame) LastFrame = Capture();
                if (last && options.ScreenshotPath != null)
                {
                    var img = Raylib.LoadImageFromScreen();
                    if (!Raylib.ExportImage(img, options.ScreenshotPath))
                    {
                        Console.Error.WriteLine("could not write the screenshot " + options.ScreenshotPath);
                        exit = 1;
                    }
                    Raylib.UnloadImage(img);
                }
                if (bench != null) { Rlgl.DrawRenderBatchActive(); bench.DrawEnd(renderer); }
                Raylib.EndDrawing();
                if (last) break;
            }
            bench?.Print(options.BenchOutput ?? Console.Out, Raylib.GetScreenWidth(), Raylib.GetScreenHeight());
            loop.Scene.SendApplicationQuit();
            options.OnClose?.Invoke();
        }
        finally
        {
            renderer.Dispose();
            Input.Backend = null;
            input.Dispose();
            Clipboard.Backend = previousClipboard;
            if (audio != null)
            {
                if (Audio.Backend == audio) Audio.Backend = new NullAudioBackend();
                audio.Close();
            }
            Raylib.CloseWindow();
        }
        return exit;
    }

    // The game may ask for another frame rate (its quality setting) at any time.
    static void ApplyFrameRate(WindowOptions options)
    {
        int wanted = Application.TargetFrameRate;
        if (!options.FollowGameFrameRate || wanted < 0 || wanted == options.FpsCap) return;
        options.FpsCap = wanted;
        Raylib.SetTargetFPS(wanted);
    }

    static unsafe Sprite Capture()
    {
        var img = Raylib.LoadImageFromScreen();
        Raylib.ImageFormat(ref img, PixelFormat.UncompressedR8G8B8A8);
        var s = new Sprite("lastFrame", img.Width, img.Height);
        new ReadOnlySpan<byte>(img.Data, img.Width * img.Height * 4).CopyTo(s.Pixels);
        Raylib.UnloadImage(img);
        return s;
    }
}

/// <summary>The system clipboard of the window.</summary>
internal sealed class RaylibClipboard : IClipboardBackend
{
    public void SetText(string text) => Raylib.SetClipboardText(text);

    public string GetText() => Raylib.GetClipboardText_() ?? "";
}

/// <summary>
/// Frame times of a scripted window run: the first tenth (loading and warming up) is left out of the figures.
/// The draw time is the CPU time from the start of drawing until the last batch is handed to the driver.
/// </summary>
internal sealed class FrameBench(int frames)
{
    readonly long[] frameTicks = new long[frames + 1];
    readonly long[] drawTicks = new long[frames + 1];
    int count;
    long lastStart, drawStart;
    int sprites, boxes, culled, batches;
    /// <summary>What the last frame drew, for the raw yardstick to draw the same.</summary>
    public string? Scene;

    // The process's processor time over the frames counted: on a software renderer it holds the drawing
    // threads' work, which waits for a shared machine do not stretch.
    TimeSpan cpuAtSkip;
    int cpuSkip = -1;
    long bytesAtSkip, bytesAtStart;
    int allocating;

    public void FrameStart()
    {
        long now = System.Diagnostics.Stopwatch.GetTimestamp();
        if (lastStart != 0 && count < frameTicks.Length) frameTicks[count++] = now - lastStart;
        lastStart = now;
        long bytes = GC.GetAllocatedBytesForCurrentThread();
        if (cpuSkip >= 0 && bytes != bytesAtStart) allocating++;
        bytesAtStart = bytes;
        if (cpuSkip < 0 && count == frameTicks.Length / 10)
        {
            cpuSkip = count;
            cpuAtSkip = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime;
            bytesAtSkip = GC.GetAllocatedBytesForCurrentThread();
        }
    }

    public void DrawStart() => drawStart = System.Diagnostics.Stopwatch.GetTimestamp();

    public void DrawEnd(RaylibRenderer r)
    {
        if (count < drawTicks.Length) drawTicks[count] = System.Diagnostics.Stopwatch.GetTimestamp() - drawStart;
        sprites = r.SpritesDrawn;
        boxes = r.BoxesDrawn;
        culled = r.Culled;
        batches = r.Batches;
    }

    public void Print(TextWriter to, int width, int height)
    {
        FrameStart();
        var cpu = System.Diagnostics.Process.GetCurrentProcess().TotalProcessorTime - cpuAtSkip;
        long bytes = GC.GetAllocatedBytesForCurrentThread() - bytesAtSkip;
        int skip = Math.Max(0, cpuSkip);
        int n = count - skip;
        if (n <= 0) { to.WriteLine("window bench: too few frames"); return; }
        var times = frameTicks.AsSpan(skip, n).ToArray();
        double f = System.Diagnostics.Stopwatch.Frequency;
        double total = 0, draw = 0;
        foreach (var t in times) total += t;
        for (int i = skip; i < count; i++) draw += drawTicks[i];
        Array.Sort(times);
        // The 1% low: the frame rate of the slowest hundredth of the frames.
        int worst = Math.Max(1, n / 100);
        double slow = 0;
        for (int i = n - worst; i < n; i++) slow += times[i];
        var c = System.Globalization.CultureInfo.InvariantCulture;
        to.WriteLine($"window {width}x{height}, {n} frames after {skip} left out");
        to.WriteLine("frames per second: " + (n * f / total).ToString("F1", c));
        to.WriteLine("1% low: " + (worst * f / slow).ToString("F1", c) + " fps");
        to.WriteLine("draw time: " + (draw * 1000.0 / f / n).ToString("F3", c) + " ms per frame");
        to.WriteLine("processor time: " + (cpu.TotalMilliseconds / n).ToString("F2", c) + " ms per frame (every thread, the software renderer's included)");
        to.WriteLine("allocated: " + ((double)bytes / n).ToString("F1", c) + " bytes per frame on the game's thread (step, frame and drawing), " +
            allocating.ToString(c) + " frames allocated");
        to.WriteLine($"last frame: {sprites} sprites, {boxes} boxes drawn, {culled} culled, {batches} batches");
        if (Scene == null) return;
        var path = Path.Combine(Path.GetTempPath(), "corvath-bench-scene.txt");
        try
        {
            File.WriteAllText(path, Scene);
            to.WriteLine("last frame's scene: " + path + " (tools/RawBillboards --scene draws it with raw calls)");
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            to.WriteLine("could not write the last frame's scene: " + e.Message);
        }
    }
}
