/*
 * Turns the command line into one kind of run and a process exit code. Main parses the arguments
 * into a LaunchOptions, chooses the data folder, and goes through RunLocked, which takes the
 * folder lock and opens the log file, to Run, which picks the story, siege, measure, headless or
 * window path. Parse can check numbers and combinations, but names need the registered content, so
 * ApplyChoices and the run methods look those up after the boot. Player choices reach the game
 * through static members of UIGame, written before a stage is entered. Exit code 2 reports a
 * refusal.
 */
using System.Globalization;
using Corvath.Engine.Backends;
using Corvath.Actors.Kinds;
using Corvath.Tools;

namespace Corvath;

/// <summary>
/// Holds the parsed command line. For the counts that start at 0, such as Steps, Frames, Stage and
/// Enemies, 0 means "not given", which works because Parse refuses a typed 0 for them. Seeds and
/// FpsCap start at a legal value instead, so each has a companion flag that tells a typed value
/// from the default.
/// </summary>
public sealed class LaunchOptions
{
    /// <summary>
    /// Parse requires Steps with this flag. The story, siege and measure runs open no window
    /// either, yet refuse the flag: Run gives them paths of their own.
    /// </summary>
    public bool Headless { get; set; }
    /// <summary>
    /// The exact number of steps for a headless run. For the story and siege runs it replaces their
    /// own step limit, and 0 leaves that limit in force.
    /// </summary>
    public int Steps { get; set; }
    /// <summary>
    /// Above 0 only when typed. Parse relies on that to accept a screenshot or a benchmark in the
    /// window, both of which need a run that ends by itself.
    /// </summary>
    public int Frames { get; set; }
    /// <summary>
    /// Null when not asked for; otherwise a name ending in .png in any case. Parse accepts it only
    /// together with Frames and never with Headless.
    /// </summary>
    public string? Screenshot { get; set; }
    /// <summary>Stage to start on directly (0: the title).</summary>
    public int Stage { get; set; }
    /// <summary>Fighter template to show standing on the stage.</summary>
    public string? Fighter { get; set; }
    /// <summary>Enemy or boss template that fights the player alone in the AI yard.</summary>
    public string? Enemy { get; set; }
    /// <summary>Player 1's character in a stage started directly.</summary>
    public string? Character { get; set; }
    /// <summary>Player 1 is driven by the input bot.</summary>
    public bool Bot { get; set; }
    /// <summary>Print the speed and allocation figures of the headless run.</summary>
    public bool Bench { get; set; }
    /// <summary>Play the whole story headless with the input bot and print its times.</summary>
    public bool StoryRun { get; set; }
    /// <summary>Play a stage headless with the input bot once per seed and print what the enemies did to it.</summary>
    public bool BotMeasure { get; set; }
    /// <summary>Seeds the measure plays.</summary>
    public int Seeds { get; set; } = Tools.BotMeasure.DefaultSeeds;
    /// <summary>
    /// Lets Parse refuse --seeds outside a measure. Seeds cannot show this itself, because its
    /// default is already a playable number and typing that same number would look like no option.
    /// </summary>
    public bool SeedsGiven { get; set; }
    /// <summary>The difficulty a story run, a measure or a headless benchmark plays on; null: each one's own default.</summary>
    public int? Difficulty { get; set; }
    /// <summary>Play the fortress siege headless with the input bot and print its waves, champions and result.</summary>
    public bool SiegeRun { get; set; }
    /// <summary>Player 1 plays with the on-screen controls (the mouse on the desktop).</summary>
    public bool Touch { get; set; }
    /// <summary>Developer log lines go to the console as well as to the log file.</summary>
    public bool Verbose { get; set; }
    /// <summary>Print the usage and exit.</summary>
    public bool Help { get; set; }
    /// <summary>Most frames per second in the window; 0: no cap.</summary>
    public int FpsCap { get; set; } = 60;
    /// <summary>The command line fixed the cap: the quality setting's frame rate does not replace it.</summary>
    public bool FpsCapGiven { get; set; }
    /// <summary>The window draws without multisampling (the software renderers pay much for it).</summary>
    public bool NoMsaa { get; set; }
    /// <summary>Local players a stage started directly begins with (1 to 4); in a headless benchmark each is driven by the input bot.</summary>
    public int Players { get; set; } = 1;
    /// <summary>Enemies a headless benchmark fills the AI yard with; 0: the stage as it is.</summary>
    public int Enemies { get; set; }
    /// <summary>Go on when the data folder cannot be locked (a copy started meanwhile could write over this one's saves).</summary>
    public bool NoLock { get; set; }

    /// <summary>
    /// A constant because Parse uses it as a case label, which the language requires to be known at
    /// compile time.
    /// </summary>
    public const string NoLockFlag = "--no-lock";

    /// <summary>The stage where <c>--enemy</c> places its fighter.</summary>
    public const int AIYardStage = 97;

    /// <summary>The developer log of a run, in the data folder.</summary>
    public const string LogFileName = "corvath.log";

    /// <summary>
    /// The figures in this text are typed by hand and not taken from the code that applies them. A
    /// change to FpsCap's default, to BotMeasure.DefaultSeeds, to the story or siege step limit or
    /// to a maximum must be repeated here.
    /// </summary>
    public const string Usage =
        "usage: Corvath [--story-run [--diff NAME] [--char NAME] [--steps N]] [--siege-run [--steps N]] [--bot-measure [--stage N] [--diff NAME] [--seeds N] [--char NAME]] [--headless --steps N [--bench [--players N] [--enemies N] [--diff NAME]]] [--frames N [--screenshot FILE.png] [--bench]] [--fps-cap N] [--no-msaa] [--stage N [--fighter NAME] [--enemy NAME] [--char NAME] [--players N] [--bot] [--touch]] [--no-lock] [--verbose]\n" +
        "  (no arguments)            open the game window\n" +
        "  --help, -h                print this text and exit\n" +
        "  --headless --steps N      run N fixed steps with no window and print a summary\n" +
        "  --frames N                run N frames in the window, then exit\n" +
        "  --screenshot FILE.png     with --frames: write the last frame as a PNG\n" +
        "  --stage N                 start directly on stage N\n" +
        "  --fighter NAME            with --stage: place that fighter on the stage (e.g. Duve, Bruce, bossKaos)\n" +
        "  --enemy NAME              with --stage 97: that enemy or boss alone fights the player in the AI yard (e.g. Bruce, Emperor)\n" +
        "  --char NAME               with --stage: player 1 plays that character (e.g. Duve); with --bot the record\n" +
        "                            must own it\n" +
        "  --players N               with --stage: start with N local players (1 to 4): two on the keyboard, the rest\n" +
        "                            on connected gamepads; without it one player starts and others join with their\n" +
        "                            menu key (2 on the keyboard, Start on a gamepad)\n" +
        "  --bot                     with --stage: player 1 is driven by the input bot, which comes into the stage\n" +
        "                            as a player does, on the record's difficulty (a stage started directly plays\n" +
        "                            at the hardest level)\n" +
        "  --touch                   with --stage: player 1 plays with the on-screen controls\n" +
        "  --story-run               play stages 1 to 10 headless with the input bot on a temporary data folder and\n" +
        "                            print each stage's time, the continues spent and the ending reached, or why\n" +
        "                            the run stopped short; --char picks player 1's character (the run's new\n" +
        "                            record is given it when it lacks it) and --diff the difficulty (normal by\n" +
        "                            default; gamer, which opens with a hard clear, plays the story on hard\n" +
        "                            first, then stage 10 on gamer); --steps N ends it after N fixed steps\n" +
        "                            (400000 by default)\n" +
        "  --siege-run               play the fortress siege headless with the input bot on Normal on a temporary data\n" +
        "                            folder and print each wave, the champions down, the game overs and the result;\n" +
        "                            --steps N ends it after N fixed steps (600000 by default)\n" +
        "  --bot-measure             play a stage (--stage N, 1 by default) headless with the input bot, once per seed,\n" +
        "                            each on a new record in a temporary data folder, entering as a player does, and\n" +
        "                            print the damage and the hits it takes a minute, how many of each kind's attack\n" +
        "                            starts land, the game overs and the time to clear; --char picks player 1's\n" +
        "                            character (each new record is given it when it lacks it, and the output says so)\n" +
        "  --seeds N                 with --bot-measure: play N seeds (12 by default); seed k starts the shared\n" +
        "                            random table's global cursor at 101 x k mod 1000, and nothing else differs\n" +
        "  --diff NAME               with --story-run, --bot-measure or --headless --bench: play on normal, hard or gamer;\n" +
        "                            the story run and the measure play on Normal by default, the benchmark at the\n" +
        "                            hardest level (a stage started on its own), and with --diff enters the stage as a\n" +
        "                            player does\n" +
        "  --bench                   with --headless: print steps per second, step times, allocation and memory;\n" +
        "                            with --frames N: print the window's frames per second, 1% low and draw time;\n" +
        "                            a benchmark plays on a temporary data folder, never the player's\n" +
        "  --players N               with --headless --bench: 1 to 4 players, each played by the input bot\n" +
        "  --enemies N               with --headless --bench: play the AI yard filled with N enemies (up to 400)\n" +
        "  --fps-cap N               most frames per second in the window (0: no cap; 60 by default)\n" +
        "  --no-msaa                 draw the window without multisampling\n" +
        "  --no-lock                 go on when the data folder cannot be locked (read-only, the lock file not a\n" +
        "                            plain file); a second copy of the game could then write over this one's saves\n" +
        "  --verbose                 also print the developer log (always written to " + LogFileName + " in the data folder)\n" +
        "Character and fighter names match in any case.";

    /// <summary>Parses the command line; null with an error text when it is not understood.</summary>
    public static LaunchOptions? Parse(string[] args, out string error)
    {
        // Starts with the defaults and is filled in as arguments are read. An option given twice
        // keeps its last value: --steps 5 --steps 9 runs 9.
        var o = new LaunchOptions();
        // Stays empty on success. Each path that returns null sets it first, so the caller tests
        // the result for null and then prints this text.
        error = "";
        // Works in two passes: this loop checks each argument by itself, and the checks after it
        // judge the combination. Options can therefore come in any order, as --steps 600
        // --headless is judged only once both are stored.
        for (int i = 0; i < args.Length; i++)
        {
            string a = args[i];
            // Takes the value that follows an option by moving the loop's own index, so the loop
            // does not read the value again as an option. With --headless --steps 600, the index
            // goes from 1 to 2 here, returns "600", and the loop ends at 3. At the end of the line
            // it returns null and leaves the index alone, and the callers' checks turn that null
            // into their error.
            string? Next()
            {
                if (i + 1 >= args.Length) return null;
                return args[++i];
            }
            // Options match exactly, case included: --Bot falls to the default branch and is
            // refused, although the names given as values match in any case.
            switch (a)
            {
                case "--help":
                case "-h":
                    o.Help = true; break;
                case "--verbose": o.Verbose = true; break;
                case NoLockFlag: o.NoLock = true; break;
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
                    // The ending is checked here so that a wrong name stops the program before
                    // anything is booted. "shot.PNG" passes, "shot.jpg" does not.
                    if (!file.EndsWith(".png", StringComparison.OrdinalIgnoreCase)) { error = "--screenshot writes a PNG: give a file name ending in .png"; return null; }
                    o.Screenshot = file; break;
                case "--stage":
                    // A typed 0 is refused even though 0 is the stored value for the title:
                    // leaving the option out is the way to start there.
                    if (!TryCount(Next(), out var st)) { error = "--stage needs a stage number"; return null; }
                    o.Stage = st; break;
                case "--fighter":
                    var fighter = Next();
                    if (string.IsNullOrWhiteSpace(fighter)) { error = "--fighter needs a fighter name"; return null; }
                    o.Fighter = fighter; break;
                case "--enemy":
                    var enemy = Next();
                    if (string.IsNullOrWhiteSpace(enemy)) { error = "--enemy needs an enemy name"; return null; }
                    o.Enemy = enemy; break;
                case "--char":
                    var ch = Next();
                    if (string.IsNullOrWhiteSpace(ch)) { error = "--char needs a character name"; return null; }
                    o.Character = ch; break;
                case "--bot": o.Bot = true; break;
                case "--bench": o.Bench = true; break;
                case "--story-run": o.StoryRun = true; break;
                case "--siege-run": o.SiegeRun = true; break;
                case "--bot-measure": o.BotMeasure = true; break;
                case "--seeds":
                    // The Tools prefix is needed: inside this class the bare name BotMeasure is
                    // the bool property, which has no MaxSeeds. The upper bound itself is
                    // accepted.
                    if (!TryCount(Next(), out var seeds) || seeds > Tools.BotMeasure.MaxSeeds)
                    {
                        error = "--seeds needs a number from 1 to " + Tools.BotMeasure.MaxSeeds.ToString(CultureInfo.InvariantCulture);
                        return null;
                    }
                    o.Seeds = seeds;
                    o.SeedsGiven = true;
                    break;
                case "--diff":
                    if (!TryDifficulty(Next(), out var diff)) { error = "--diff needs normal, hard or gamer"; return null; }
                    o.Difficulty = diff; break;
                case "--players":
                    // Accepts 1 to 4. Typing 1 stores the same value as leaving the option out, so
                    // the later checks on Players != 1 let --players 1 pass with any kind of run.
                    if (!TryCount(Next(), out var players) || players > 4) { error = "--players needs a number from 1 to 4"; return null; }
                    o.Players = players; break;
                case "--enemies":
                    if (!TryCount(Next(), out var enemies) || enemies > Benchmark.MaxEnemies)
                    {
                        error = "--enemies needs a number from 1 to " + Benchmark.MaxEnemies.ToString(CultureInfo.InvariantCulture);
                        return null;
                    }
                    o.Enemies = enemies; break;
                case "--touch": o.Touch = true; break;
                case "--no-msaa": o.NoMsaa = true; break;
                case "--fps-cap":
                    // Parsed directly and not through TryCount, because 0 is a valid answer here
                    // (no cap). A sign, a space, a missing value or a number too large for an int
                    // still fails.
                    if (!int.TryParse(Next(), NumberStyles.None, CultureInfo.InvariantCulture, out var cap)) { error = "--fps-cap needs a whole number (0: no cap)"; return null; }
                    o.FpsCap = cap;
                    // Set even when the typed cap equals the default: --fps-cap 60 holds the
                    // window at 60, while no option lets the quality setting choose.
                    o.FpsCapGiven = true;
                    break;
                default:
                    error = "unknown argument: " + a; return null;
            }
        }
        // Help skips the combination checks, so --help --headless prints the usage though --steps
        // is missing. It does not excuse a bad argument: the loop above has already refused an
        // unknown option or value.
        if (o.Help) return o;
        // Has no test for the siege, measure or fighter options, because later checks catch them:
        // the siege check refuses a story run, the measure check does too, and --fighter needs a
        // stage, which is refused here.
        if (o.StoryRun && (o.Headless || o.Frames > 0 || o.Stage > 0 || o.Bench || o.Bot || o.Touch || o.Players != 1))
        { error = "--story-run plays the whole story on its own: give it no other run options"; return null; }
        // Difficulty is missing from this list because the --diff check below already refuses it
        // for a siege. Steps is left out on purpose, as it limits the siege's length.
        if (o.SiegeRun && (o.StoryRun || o.BotMeasure || o.Headless || o.Frames > 0 || o.Stage > 0 || o.Bench || o.Bot || o.Touch || o.Players != 1 || o.Character != null))
        { error = "--siege-run plays the siege on its own: give it no other run options but --steps N"; return null; }
        // Stage is allowed, since the measure plays one stage. Steps is not in the list but is
        // still refused, by the --steps check below, which accepts only headless, siege and story
        // runs.
        if (o.BotMeasure && (o.Headless || o.Frames > 0 || o.StoryRun || o.Bench || o.Bot || o.Touch || o.Players != 1 || o.Fighter != null || o.Enemy != null))
        { error = "--bot-measure plays headless with the bot on its own: give it only --stage, --diff, --seeds and --char"; return null; }
        if (o.SeedsGiven && !o.BotMeasure) { error = "--seeds is for --bot-measure"; return null; }
        // A window run and a plain headless run have no path that reads Difficulty, so the option
        // is refused there and not silently dropped.
        if (o.Difficulty != null && !o.StoryRun && !o.BotMeasure && !(o.Bench && o.Headless)) { error = "--diff is for --story-run, --bot-measure and the headless benchmark"; return null; }
        if (o.Headless && o.Steps == 0) { error = "--headless needs --steps N"; return null; }
        // Runs after the check that --headless has its steps; together they tie the two options to
        // each other, with the siege and story runs as the exceptions that take --steps alone.
        if (o.Steps > 0 && !o.Headless && !o.SiegeRun && !o.StoryRun) { error = "--steps is for --headless runs"; return null; }
        if (o.Headless && (o.Frames > 0 || o.Screenshot != null || o.NoMsaa)) { error = "--frames, --screenshot and --no-msaa need the window, not --headless"; return null; }
        if (o.Screenshot != null && o.Frames == 0) { error = "--screenshot needs --frames N"; return null; }
        if (o.Fighter != null && o.Stage == 0) { error = "--fighter needs --stage N"; return null; }
        if (o.Enemy != null && o.Stage != AIYardStage) { error = "--enemy fights in the AI yard: it needs --stage " + AIYardStage.ToString(CultureInfo.InvariantCulture); return null; }
        // && binds tighter than ||: the exception for story and measure runs covers --char alone,
        // while --bot and --touch need a stage in any case. A headless benchmark with --char must
        // name its stage too, even though it would otherwise fall back to stage 1.
        if ((o.Character != null && !o.StoryRun && !o.BotMeasure || o.Bot || o.Touch) && o.Stage == 0) { error = "--char, --bot and --touch need --stage N"; return null; }
        if (o.Bench && !o.Headless && o.Frames == 0) { error = "--bench needs --headless or --frames N"; return null; }
        if (o.Bot && o.Touch) { error = "--bot plays on the keyboard, not with --touch"; return null; }
        if (o.Enemies > 0 && !(o.Bench && o.Headless)) { error = "--enemies is for --headless --bench runs"; return null; }
        if (o.Players != 1 && o.Stage == 0 && !(o.Bench && o.Headless)) { error = "--players needs --stage N or a headless benchmark"; return null; }
        // Stage 0 passes because RunBenchmark picks the yard by itself when enemies are asked for.
        // Naming the yard as well is harmless; any other stage contradicts the option.
        if (o.Enemies > 0 && o.Stage != 0 && o.Stage != Benchmark.Yard) { error = "--enemies fills the AI yard, stage " + Benchmark.Yard.ToString(CultureInfo.InvariantCulture); return null; }
        if (o.Bench && o.Headless && (o.Touch || o.Fighter != null)) { error = "a headless benchmark plays with the input bot: no --touch or --fighter"; return null; }
        return o;
    }

    /// <summary>
    /// Accepts digits only, from 1 up to the largest int. "12" gives 12; "0", "-3", "+3", " 3",
    /// "1.5", null and an overflowing number all fail. The invariant culture keeps the result the
    /// same on every machine.
    /// </summary>
    static bool TryCount(string? text, out int n) =>
        int.TryParse(text, NumberStyles.None, CultureInfo.InvariantCulture, out n) && n > 0;

    /// <summary>
    /// Takes a name in any case or its digit, so "Hard" and "1" both give KindRules.Hard. Null and
    /// unknown text give -1, which the return below turns into a failure, so the difficulties
    /// themselves must not be negative.
    /// </summary>
    static bool TryDifficulty(string? text, out int d)
    {
        d = text?.ToLowerInvariant() switch { "normal" or "0" => KindRules.Normal, "hard" or "1" => KindRules.Hard, "gamer" or "2" => KindRules.Gamer, _ => -1 };
        return d >= 0;
    }
}

/// <summary>
/// Owns the order of a run: set the culture, parse, choose the data folder, lock it, open the log,
/// play, then undo these in reverse. Each stage of the undoing sits in a finally block, so it also
/// happens when a run throws.
/// </summary>
public static class Program
{
    public static int Main(string[] args)
    {
        // Covers threads started later, while the next line covers the one already running. Both
        // are needed for numbers to be read and written alike whatever the system's regional
        // settings are.
        CultureInfo.DefaultThreadCurrentCulture = CultureInfo.InvariantCulture;
        CultureInfo.CurrentCulture = CultureInfo.InvariantCulture;
        var options = LaunchOptions.Parse(args, out var error);
        if (options == null)
        {
            // A command line that is not understood ends here with code 2, before a folder is
            // locked or a log opened. The text goes to the error stream, whereas requested help
            // goes to standard output with code 0.
            Console.Error.WriteLine(error);
            Console.Error.WriteLine(LaunchOptions.Usage);
            return 2;
        }
        if (options.Help)
        {
            Console.WriteLine(LaunchOptions.Usage);
            return 0;
        }
        // From the first line on: what the lock or the caches say before the log file exists is shown too.
        Log.Echo = options.Verbose;
        Startup.StartCompilingAhead(options.Headless ? "headless" : "window");
        // A benchmark must never touch the player's record: it plays on a folder of its own, removed after.
        // The sprite cache is not the player's data: it stays where this user's runs keep it.
        if (options.Bench) Corvath.Art.SpriteDiskCache.UseRoot(Corvath.Art.SpriteDiskCache.DefaultRoot());
        // The measure also plays on a temporary folder, so its cache root is fixed before
        // UseTemporaryDataFolder is called, in the same order as for the benchmark.
        if (options.BotMeasure) Corvath.Art.SpriteDiskCache.UseRoot(Corvath.Art.SpriteDiskCache.DefaultRoot());
        // Despite its name this is set for story, siege and measure runs too. It must be chosen
        // before RunLocked, which locks the data folder and places the log by the preferences
        // path. Null means the run uses the regular folder and there is nothing to remove.
        string? benchFolder = options.Bench || options.StoryRun || options.SiegeRun || options.BotMeasure ? Startup.UseTemporaryDataFolder() : null;
        try
        {
            return RunLocked(options);
        }
        finally
        {
            // Reached after RunLocked has closed the log file, which matters because that file
            // lies in the data folder and an open file can keep a folder from being deleted.
            if (benchFolder != null) Startup.RemoveTemporaryDataFolder(benchFolder);
        }
    }

    static int RunLocked(LaunchOptions options)
    {
        // When the lock is refused the run ends before the log file is opened, so a second copy
        // does not write to the log of the one already running.
        if (!Startup.TryLockDataFolder(options.NoLock)) return Startup.AlreadyRunningExitCode;
        // Beside the preferences: the data folder this run has locked.
        Log.ToFile(Path.Combine(Path.GetDirectoryName(Path.GetFullPath(Prefs.FilePath)) ?? ".", LaunchOptions.LogFileName));
        try
        {
            return Run(options);
        }
        finally
        {
            Log.CloseFile();
        }
    }

    /// <summary>
    /// Expects options that Parse has accepted: it tests the modes in turn and takes the first
    /// match, without checking for conflicts again. The boot can itself ask to quit, so both the
    /// headless and the window path look at ExitRequest.Code before they go on.
    /// </summary>
    internal static int Run(LaunchOptions options)
    {
        if (options.StoryRun) return RunStory(options);
        if (options.SiegeRun) return RunSiege(options);
        if (options.BotMeasure) return RunMeasure(options);
        if (options.Headless)
        {
            if (options.Bench)
            {
                // Set here because the benchmark does not go through BootHeadless, which does the
                // same for the other windowless paths.
                Engine.Camera.Drawn = false;
                return RunBenchmark(options);
            }
            if (BootHeadless() is not { } host) return Startup.Finish(0);
            // The bot exists before ApplyChoices because that method uses it to decide how the
            // stage is entered and whether the record must own the character.
            var bot = options.Bot ? InputBot.Start(host.Scene, options.Stage) : null;
            if (!ApplyChoices(options, bot)) return 2;
            host.Run(options.Steps);
            // The quit message goes out before ExitRequest is read. If a code is set by then, from
            // the run or from quitting, the method finishes without printing the step summary.
            host.Scene.SendApplicationQuit();
            if (ExitRequest.Code != null) return Startup.Finish(0);
            Console.WriteLine(options.Steps.ToString(CultureInfo.InvariantCulture) + " steps");
            return 0;
        }
        var loop = new LoopCore(new Scene());
        Boot.CreateStartScene(loop.Scene);
        if (ExitRequest.Code != null) return Startup.Finish(0);
        var windowBot = options.Bot ? InputBot.Start(loop.Scene, options.Stage) : null;
        // Choices are applied before WindowHost.Run, so a wrong name ends with its message and
        // code 2 without the window loop having started.
        if (!ApplyChoices(options, windowBot)) return 2;
        // --no-msaa can only switch multisampling off; without it Global.WantsMultisampling
        // decides. The frame rate follows the game's setting unless a cap was typed.
        return Startup.Finish(WindowHost.Run(loop, new WindowOptions
        {
            MaxFrames = options.Frames, ScreenshotPath = options.Screenshot, FpsCap = options.FpsCap, FollowGameFrameRate = !options.FpsCapGiven,
            Bench = options.Bench, Msaa = !options.NoMsaa && Global.WantsMultisampling(),
        }));
    }

    static int RunBenchmark(LaunchOptions options)
    {
        // Asking for enemies decides the stage: --enemies 200 plays the yard, --stage 3 alone
        // plays stage 3, and neither gives stage 1. Difficulty is passed on as null when not
        // typed, leaving the choice to the benchmark.
        var bench = new Benchmark.Options
        {
            Stage = options.Enemies > 0 ? Benchmark.Yard : options.Stage > 0 ? options.Stage : 1,
            Steps = options.Steps,
            Players = options.Players,
            Enemies = options.Enemies,
            Difficulty = options.Difficulty,
        };
        string error = "";
        // The character is applied through a callback because names can be looked up only after
        // the content is registered, inside the benchmark's own start. The callback fills the
        // captured error, which is printed in preference to the general reason when it is not
        // empty.
        var result = Benchmark.Run(bench, () => options.Character == null || ApplyCharacter(options.Character, out error), out var why);
        if (result == null)
        {
            Console.Error.WriteLine(error.Length > 0 ? error : why);
            return Startup.Finish(2);
        }
        Benchmark.Print(result, Console.Out);
        return Startup.Finish(0);
    }

    static int RunStory(LaunchOptions options)
    {
        if (BootHeadless() is not { } host) return Startup.Finish(0);
        // Typed options overwrite the defaults one by one, so a run without --diff or --steps
        // keeps what StoryRun.Options starts with.
        var story = new StoryRun.Options();
        if (options.Difficulty is int difficulty) story.Difficulty = difficulty;
        if (options.Steps > 0) story.MaxSteps = options.Steps;
        if (options.Character != null)
        {
            // The character travels in the story's options here, not through UIGame.launchChar as
            // in ApplyCharacter. The lookup has to follow the boot.
            if (!LaunchNames.TryCharacter(options.Character, out var character, out var error))
            {
                Console.Error.WriteLine(error);
                return 2;
            }
            story.Character = character;
        }
        var result = StoryRun.Play(host, story);
        host.Scene.SendApplicationQuit();
        StoryRun.Print(result, Console.Out);
        // Tells a script how the story ended: 0 when the result names a screen, 1 when that text
        // is empty. An unknown character has already returned 2.
        return Startup.Finish(result.Screen.Length > 0 ? 0 : 1);
    }

    static int RunMeasure(LaunchOptions options)
    {
        Engine.Camera.Drawn = false;
        // Missing choices become stage 1 and Normal here, so the options later handed to Print
        // show the values that were actually played.
        var o = new BotMeasure.Options
        {
            Stage = options.Stage > 0 ? options.Stage : 1,
            Difficulty = options.Difficulty ?? KindRules.Normal,
            Seeds = options.Seeds,
        };
        // The names are known once the content is registered, after the boot.
        string error = "";
        var runs = BotMeasure.Run(o, () => options.Character == null || ApplyCharacter(options.Character, out error), out var why);
        if (runs == null)
        {
            Console.Error.WriteLine(error.Length > 0 ? error : why);
            return Startup.Finish(2);
        }
        BotMeasure.Print(o, runs, Console.Out);
        return Startup.Finish(0);
    }

    // A host with no window, booted to the start scene; none when the boot already asked to quit.
    static HeadlessHost? BootHeadless()
    {
        // Switched off before the host and the start scene are created, so the scene is built with
        // drawing already off.
        Engine.Camera.Drawn = false;
        var host = new HeadlessHost();
        Boot.CreateStartScene(host.Scene);
        return ExitRequest.Code != null ? null : host;
    }

    static int RunSiege(LaunchOptions options)
    {
        if (BootHeadless() is not { } host) return Startup.Finish(0);
        // No typed limit means the siege's own MaxSteps. Play gets the console as well, apart from
        // the summary printed after it.
        var result = SiegeRun.Play(host, options.Steps > 0 ? options.Steps : SiegeRun.MaxSteps, Console.Out);
        host.Scene.SendApplicationQuit();
        SiegeRun.Print(result, Console.Out);
        // Gives 0 for a win and 1 for any other end, including a run stopped by its step limit
        // before winning.
        return Startup.Finish(result.Won ? 0 : 1);
    }

    /// <summary>
    /// Stores the character for the stage about to be entered, and only when the name is known: a
    /// failed lookup leaves UIGame.launchChar as it was and passes the reason on.
    /// </summary>
    static bool ApplyCharacter(string name, out string error)
    {
        if (!LaunchNames.TryCharacter(name, out var character, out error)) return false;
        UIGame.launchChar = character;
        return true;
    }

    // Player 1's character and controls, the stage and the fighter shown, once the content is registered.
    // False, with the reason printed, when a name or the stage does not exist. The bot comes into the stage the
    // way a player does, on the record's difficulty; a stage started on its own plays at the hardest level.
    static bool ApplyChoices(LaunchOptions options, InputBot? bot)
    {
        string error;
        if (options.Character != null && !ApplyCharacter(options.Character, out error)) return Refuse(error);
        // Coming in as a player, the bot plays on the record: only a character the record owns.
        if (bot != null && options.Character != null && !Global.ownsCharacter(UIGame.launchChar))
            return Refuse("the record does not own " + UIGame.launchChar + "; it owns " + string.Join(", ", Global.ownedCharacters()));
        if (options.Touch) UIGame.launchControl = TobCtrl.TOUCHSCREEN;
        // Written with the character and the control type before the stage is entered below. Keep
        // new launch values above that call as well.
        UIGame.launchPlayers = options.Players;
        if (bot != null) bot.standalone = false;
        // With no stage asked for, this is true at once and nothing is entered, leaving the start
        // scene in place. Otherwise the bot takes the player's way in, and a run without it starts
        // the stage standalone.
        bool entered = options.Stage <= 0 || (bot != null ? InputBot.EnterAsPlayer(options.Stage) : TitleStart.EnterStage(options.Stage, standalone: true));
        if (!entered) return Refuse("there is no stage " + options.Stage.ToString(CultureInfo.InvariantCulture));
        // Fighters and enemies are placed after the stage has been entered, since they are shown
        // on it. An unknown name is therefore noticed late, but still ends the run through the
        // false result.
        if (options.Fighter != null)
        {
            if (!LaunchNames.TryFighter(options.Fighter, out var template, out error)) return Refuse(error);
            FighterShowcase.Show(template);
        }
        // Parse has made sure the stage is the AI yard, which the yard place and the yard enemies
        // passed to Show depend on.
        if (options.Enemy != null)
        {
            if (!LaunchNames.TryEnemy(options.Enemy, out var template, out error)) return Refuse(error);
            FighterShowcase.Show(template, FighterShowcase.YardOpponentPlace, FighterShowcase.YardEnemies);
        }
        return true;
    }

    /// <summary>
    /// Returns false so that a caller can print the reason and fail in a single return statement;
    /// Run turns that false into exit code 2.
    /// </summary>
    static bool Refuse(string message)
    {
        Console.Error.WriteLine(message);
        return false;
    }
}
