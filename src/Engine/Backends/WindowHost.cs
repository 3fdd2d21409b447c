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
        var flags = ConfigFlags.ResizableWindow | ConfigFlags.Msaa4xHint | ConfigFlags.VSyncHint;
        if (options.Hidden) flags |= ConfigFlags.HiddenWindow;
        Raylib.SetConfigFlags(flags);
        Raylib.SetTraceLogLevel(TraceLogLevel.Warning);
        Raylib.InitWindow(options.Width, options.Height, options.Title);
        if (!Raylib.IsWindowReady())
        {
            Console.Error.WriteLine("Corvath 2 could not open its window on this display.");
            return NoDisplayExitCode;
        }
        Raylib.SetExitKey(KeyboardKey.Null);
        Raylib.SetWindowMinSize(320, 180);
        Raylib.SetTargetFPS(60);
        Input.Backend = new RaylibInput();
        var audio = RaylibAudio.Open();
        if (audio != null) Audio.Backend = audio;
        var renderer = new RaylibRenderer();
        int exit = 0;
        try
        {
            options.OnOpen?.Invoke();
            int frames = 0;
            bool scripted = options.MaxFrames > 0;
            while (!Raylib.WindowShouldClose())
            {
                int w = Raylib.GetScreenWidth(), h = Raylib.GetScreenHeight();
                Camera.ScreenSize = new System.Numerics.Vector2(w, h);
                // A scripted run steps at exactly one fixed step per frame so its picture does not depend on speed.
                float dt = scripted ? GameTime.FixedDelta : Math.Min(Raylib.GetFrameTime(), 0.25f);
                loop.Advance(dt);
                if (ExitRequest.Code is int requested)
                {
                    exit = requested;
                    break;
                }
                frames++;
                Raylib.BeginDrawing();
                renderer.Draw(loop.Scene, w, h);
                bool last = scripted && frames >= options.MaxFrames;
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
                Raylib.EndDrawing();
                if (last) break;
            }
            options.OnClose?.Invoke();
        }
        finally
        {
            renderer.Dispose();
            Input.Backend = null;
            if (audio != null)
            {
                if (Audio.Backend == audio) Audio.Backend = new NullAudioBackend();
                audio.Close();
            }
            Raylib.CloseWindow();
        }
        return exit;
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
