using System.Globalization;
using Corvath.Engine.Backends;

namespace Corvath;

public sealed class LaunchOptions
{
    public bool Headless { get; set; }
    public int Steps { get; set; }
    public int Frames { get; set; }
    public string? Screenshot { get; set; }
    /// <summary>Stage to start on directly (0: the title).</summary>
    public int Stage { get; set; }
    /// <summary>Fighter template to show standing on the stage.</summary>
    public string? Fighter { get; set; }

    public const string Usage =
        "usage: Corvath [--headless --steps N] [--frames N --screenshot FILE] [--stage N [--fighter NAME]]\n" +
        "  (no arguments)            open the game window\n" +
        "  --headless --steps N      run N fixed steps with no window and print a summary\n" +
        "  --frames N                run N frames in the window, then exit\n" +
        "  --screenshot FILE         with --frames: write the last frame as a PNG\n" +
        "  --stage N                 start directly on stage N\n" +
        "  --fighter NAME            with --stage: place that fighter template on the stage";

    /// <summary>Parses the command line; null with an error text when it is not understood.</summary>
    public static LaunchOptions? Parse(string[] args, out string error)
    {
        var o = new LaunchOptions();
        error = "";
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            switch (a)
            {
                case "--headless": o.Headless = true; break;
                case "--steps":
                    if (!TryCount(Next(), out var s)) { error = "--steps needs a positive whole number"; return null; }
                    o.Steps = s; break;
                case "--frames":
                    if (!TryCount(Next(), out var f)) { error = "--frames needs a positive whole number"; return null; }
                    o.Frames = f; break;
                case "--screenshot":
                    var file = Next();
                    if (string.IsNullOrWhiteSpace(file)) { error = "--screenshot needs a file name"; return null; }
                    o.Screenshot = file; break;
                case "--stage":
                    if (!TryCount(Next(), out var st)) { error = "--stage needs a stage number"; return null; }
                    o.Stage = st; break;
                case "--fighter":
                    var fighter = Next();
                    if (string.IsNullOrWhiteSpace(fighter)) { error = "--fighter needs a template name"; return null; }
                    o.Fighter = fighter; break;
                default:
                    error = "unknown argument: " + a; return null;
            }
        }
        if (o.Headless && o.Steps == 0) { error = "--headless needs --steps N"; return null; }
        if (o.Steps > 0 && !o.Headless) { error = "--steps is for --headless runs"; return null; }
        if (o.Headless && (o.Frames > 0 || o.Screenshot != null)) { error = "--frames and --screenshot need the window, not --headless"; return null; }
        if (o.Screenshot != null && o.Frames == 0) { error = "--screenshot needs --frames N"; return null; }
        if (o.Fighter != null && o.Stage == 0) { error = "--fighter needs --stage N"; return null; }
        return o;
    }

    static bool TryCount(string? text, out int n) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n > 0;
}

public static class Program
{
    public static int Main(string[] args)
    {
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var options = LaunchOptions.Parse(args, out var error);
        if (options == null)
        {
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.Headless)
        {
            var host = new HeadlessHost();
            Boot.CreateStartScene(host.Scene);
            if (options.Stage > 0 && !TitleStart.EnterStage(options.Stage, standalone: true)) return NoStage(options.Stage);
            if (options.Fighter != null && !FighterShowcase.Show(options.Fighter)) return NoFighter(options.Fighter);
            host.Run(options.Steps);
            Console.WriteLine($"{options.Steps} steps run, Common.frameCount {Common.frameCount}");
            return 0;
        }
        var loop = new LoopCore(new Scene());
        Boot.CreateStartScene(loop.Scene);
        if (options.Stage > 0 && !TitleStart.EnterStage(options.Stage, standalone: true)) return NoStage(options.Stage);
        if (options.Fighter != null && !FighterShowcase.Show(options.Fighter)) return NoFighter(options.Fighter);
        return WindowHost.Run(loop, new WindowOptions { MaxFrames = options.Frames, ScreenshotPath = options.Screenshot });
    }

    static int NoFighter(string name)
    {
        Console.Error.WriteLine("there is no fighter template " + name);
        return 2;
    }

    static int NoStage(int stage)
    {
        Console.Error.WriteLine("there is no stage " + stage.ToString(CultureInfo.InvariantCulture));
        return 2;
    }
}
