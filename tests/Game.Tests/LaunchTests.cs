/*
 * Checks the way from a command line to a running game: parsing the arguments, resolving character
 * and fighter names, then headless runs, a window run and a child process. The name tests boot a
 * world before they look a name up, while the tests of Program.Run and the window reset the world
 * and let the run start the game. Console.Out and Console.Error belong to the whole process, so a
 * test that redirects one puts the old writer back in a finally block. The window tests are
 * skipped where there is no display.
 */
using Corvath.Actors;
using Corvath.Engine.Backends;

namespace Corvath.Game.Tests;

public class LaunchTests
{
    /// <summary>
    /// Steps go with a headless run and a screenshot goes with a run of N frames, so either half
    /// alone is refused. The count 500 passes while -3, 1e3 and a missing value fail. The A.PNG row
    /// shows that the extension is compared without regard to case.
    /// </summary>
    [Theory]
    [InlineData(new string[0], true)]
    [InlineData(new[] { "--headless", "--steps", "500" }, true)]
    [InlineData(new[] { "--frames", "120", "--screenshot", "a.png" }, true)]
    [InlineData(new[] { "--steps", "5" }, false)]
    [InlineData(new[] { "--headless" }, false)]
    [InlineData(new[] { "--headless", "--steps", "-3" }, false)]
    [InlineData(new[] { "--headless", "--steps", "1e3" }, false)]
    [InlineData(new[] { "--headless", "--steps" }, false)]
    [InlineData(new[] { "--screenshot", "a.png" }, false)]
    [InlineData(new[] { "--frames", "120", "--screenshot", "A.PNG" }, true)]
    [InlineData(new[] { "--frames", "120", "--screenshot", "a.jpg" }, false)]
    [InlineData(new[] { "--frames", "120", "--screenshot", "a" }, false)]
    [InlineData(new[] { "--headless", "--steps", "5", "--verbose" }, true)]
    [InlineData(new[] { "--bogus" }, false)]
    public void Command_line_is_checked(string[] args, bool ok)
    {
        var o = LaunchOptions.Parse(args, out var error);
        Assert.Equal(ok, o != null);
        Assert.Equal(ok, error == "");
    }

    [Theory]
    [InlineData("--help")]
    [InlineData("-h")]
    public void Help_prints_the_usage_and_exits_cleanly(string flag)
    {
        // Even beside arguments that would be refused on their own.
        var o = LaunchOptions.Parse(new[] { "--steps", "5", flag }, out var error);
        // The table above refuses --steps 5 on its own, so a result with Help set shows that help
        // outranks the other checks. The error text is the assertion's message, so a refusal would
        // show its reason.
        Assert.True(o is { Help: true }, error);
        var output = new StringWriter();
        var old = Console.Out;
        Console.SetOut(output);
        int rc;
        // Main runs in this process, so its output is caught by swapping the writer. Without the
        // finally block, an exception in Main would leave later tests writing into this buffer.
        try { rc = Program.Main(new[] { flag }); }
        finally { Console.SetOut(old); }
        Assert.Equal(0, rc);
        Assert.StartsWith("usage: Corvath", output.ToString(), StringComparison.Ordinal);
    }

    [Fact]
    public void Screenshot_without_png_says_what_it_wants()
    {
        // The returned options are ignored, as the a.jpg row above already covers the refusal;
        // only the wording matters here.
        LaunchOptions.Parse(new[] { "--frames", "5", "--screenshot", "shot.bmp" }, out var error);
        Assert.Contains(".png", error, StringComparison.Ordinal);
    }

    [Theory]
    [InlineData("duve", "Duve")]
    [InlineData("DUVESKIN1", "DuveSkin1")]
    [InlineData("Julius", "Julius")]
    public void Characters_match_in_any_case(string given, string expected)
    {
        TestWorld.Boot();
        // The lookup hands back the game's own spelling, not the typed one: DUVESKIN1 comes back
        // as DuveSkin1.
        Assert.True(LaunchNames.TryCharacter(given, out var c, out var error), error);
        Assert.Equal(expected, c);
    }

    [Fact]
    public void An_unknown_character_lists_the_valid_ones()
    {
        TestWorld.Boot();
        Assert.False(LaunchNames.TryCharacter("Nobody", out _, out var error));
        Assert.Contains("Nobody", error, StringComparison.Ordinal);
        foreach (var c in new[] { "Julius", "Duve", "Voriruda", "Roland" }) Assert.Contains(c, error, StringComparison.Ordinal);
        // Bruce resolves as a fighter in the next test, so his absence here shows that the
        // playable names are a narrower list.
        Assert.DoesNotContain("Bruce", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// The result is the full name with its prefix. Here duve matches the short name of charDuve,
    /// and ENEMYBRUCE matches a full name.
    /// </summary>
    [Theory]
    [InlineData("Duve", "charDuve")]        // the short name --char takes
    [InlineData("duve", "charDuve")]
    [InlineData("bruce", "enemyBruce")]
    [InlineData("ENEMYBRUCE", "enemyBruce")]
    [InlineData("bossKaos", "bossKaos")]
    [InlineData("charPierre", "charPierre")] // the full name picks one of two fighters of that short name
    public void Fighters_match_by_full_or_short_name_in_any_case(string given, string expected)
    {
        TestWorld.Boot();
        Assert.True(LaunchNames.TryFighter(given, out var t, out var error), error);
        Assert.Equal(expected, t);
    }

    [Fact]
    public void An_unknown_or_ambiguous_fighter_says_which_names_are_valid()
    {
        TestWorld.Boot();
        Assert.False(LaunchNames.TryFighter("Nobody", out _, out var error));
        // Contains also matches inside a longer word, so charDuve would satisfy Duve. The two
        // Pierres, though, must be listed by their full names.
        foreach (var n in new[] { "Duve", "Bruce", "Kaos", "charPierre", "enemyPierre" }) Assert.Contains(n, error, StringComparison.Ordinal);
        // The short name fits both charPierre and enemyPierre, so the lookup refuses instead of
        // picking one, and the message has to name both.
        Assert.False(LaunchNames.TryFighter("pierre", out _, out error));
        Assert.Contains("charPierre", error, StringComparison.Ordinal);
        Assert.Contains("enemyPierre", error, StringComparison.Ordinal);
    }

    /// <summary>
    /// A null expectation stands for a refusal. The name pierre, ambiguous in the test above,
    /// resolves here because charPierre is not among the candidates.
    /// </summary>
    [Theory]
    [InlineData("Emperor", "bossEmperor")]
    [InlineData("bruce", "enemyBruce")]
    [InlineData("pierre", "enemyPierre")] // among the enemies alone the short name picks one
    [InlineData("Duve", null)]             // a playable character is no enemy
    [InlineData("Nobody", null)]
    public void Enemies_match_among_the_enemies_and_bosses_alone(string given, string? expected)
    {
        TestWorld.Boot();
        Assert.Equal(expected != null, LaunchNames.TryEnemy(given, out var t, out var error));
        if (expected != null) Assert.Equal(expected, t);
        else
        {
            foreach (var n in new[] { "Bruce", "Emperor", "Davozez" }) Assert.Contains(n, error, StringComparison.Ordinal);
            // The space before and the comma after match Duve as an entry of the list, so a longer
            // name that contains it does not trip the check.
            Assert.DoesNotContain(" Duve,", error, StringComparison.Ordinal);
        }
    }

    /// <summary>
    /// Runs the game inside the test process and returns its exit code with what it wrote to
    /// standard error. Arguments the parser refuses fail the test before the run, so the code
    /// returned is that of Program.Run. Static state stays as the run left it, which is why callers
    /// can look at Player.plrLocal afterwards.
    /// </summary>
    static (int code, string said) RunGame(params string[] args)
    {
        var options = LaunchOptions.Parse(args, out var error);
        Assert.True(options != null, error);
        var said = new StringWriter();
        var old = Console.Error;
        Console.SetError(said);
        // A tuple is evaluated from left to right, so the run is over before the captured text is
        // read.
        try { return (Program.Run(options!), said.ToString()); }
        finally { Console.SetError(old); }
    }

    [Fact]
    public void The_bot_come_in_as_a_player_plays_only_a_character_the_record_owns_and_then_the_one_asked()
    {
        TestWorld.ResetAll();
        var (code, said) = RunGame("--headless", "--steps", "5", "--stage", "99", "--bot", "--char", "roland");
        Assert.Equal(2, code);
        // The name was typed as roland but the message says Roland, so it is resolved to the
        // game's spelling before the refusal is worded.
        Assert.Contains("the record does not own Roland; it owns Julius, Duve", said);
        Assert.Null(Player.plrLocal[0]);

        // Owned, while the record's last character is another: the one asked for plays.
        TestWorld.ResetAll();
        // Written after the reset and before the run, so that the game starts with Roland already
        // owned.
        RecordVault.SetString(Global.CharListKey, "Julius,Duve,Roland");
        RecordVault.Save();
        Prefs.SetString("myCharID", "Julius");
        (code, said) = RunGame("--headless", "--steps", "400", "--stage", "99", "--bot", "--char", "Roland");
        Assert.True(code == 0, said);
        // This run gets 400 steps against 5 above, because the fighter has to be in the stage by
        // its end, while a refusal needs no play at all.
        Assert.Equal("charRoland", Player.plrLocal[0]?.Name);
    }

    [Fact]
    public void Headless_run_counts_its_steps()
    {
        var host = TestWorld.Boot();
        host.Run(500);
        // The exact count means that the boot leaves no steps of its own on the counter and that
        // the run drops none.
        Assert.Equal(500, Common.frameCount);
        Assert.NotNull(host.Scene.FindObject("Main Camera"));
    }

    [SkippableFact]
    public void Window_draws_the_title_screen()
    {
        Skip.IfNot(Display.Available, "no display here (run under xvfb-run -a to include the window test)");
        TestWorld.ResetAll();
        // The loop is put together by hand here, so the start scene has to be created in it before
        // the window host runs it.
        var loop = new LoopCore(new Scene());
        Corvath.Boot.CreateStartScene(loop.Scene);
        // MaxFrames makes the host return by itself after five frames, and CaptureLastFrame keeps
        // the picture that is read from LastFrame below.
        int rc = WindowHost.Run(loop, new WindowOptions { MaxFrames = 5, Hidden = true, CaptureLastFrame = true, Width = 640, Height = 360 });
        Assert.Equal(0, rc);
        var frame = WindowHost.LastFrame!;
        // The title is drawn in warm gold on a dark background around the upper middle of the screen.
        int gold = 0, dark = 0;
        // Pixels are counted by colour instead of being compared with a stored image, so small
        // differences in drawing do not matter.
        for (int y = 0; y < frame.Height; y++)
            for (int x = 0; x < frame.Width; x++)
            {
                var c = frame.GetPixel(x, y);
                // White is high in red and green as well; the limit on blue keeps it out of the
                // gold count.
                if (c.R > 0.8f && c.G > 0.6f && c.B < 0.45f) gold++;
                if (c.R < 0.15f && c.G < 0.15f && c.B < 0.25f) dark++;
            }
        // An empty black frame would pass the background check, so the gold count is what proves
        // that the title was drawn.
        Assert.True(gold > 500, $"title pixels: {gold}");
        // In a frame of 640 by 360, which is 230,400 pixels, more than 115,200 have to be dark.
        Assert.True(dark > frame.Width * frame.Height / 2, $"background pixels: {dark}");
    }

    [SkippableFact]
    public void A_window_run_on_a_machine_without_a_sound_card_prints_nothing()
    {
        Skip.IfNot(Display.Available, "no display here (run under xvfb-run -a to include the window test)");
        // The process id in the path keeps test processes that run at the same time out of each
        // other's folder.
        var dir = Path.Combine(Path.GetTempPath(), "corvath-tests", Environment.ProcessId.ToString(System.Globalization.CultureInfo.InvariantCulture), "quiet");
        Directory.CreateDirectory(dir);
        // A sound setup whose only card is missing: the sound library complains as the device is looked for.
        var alsa = Path.Combine(dir, "asound.conf");
        File.WriteAllText(alsa, "pcm.!default { type hw card 9 }\nctl.!default { type hw card 9 }\n");
        // When the tests run under the dotnet host, that same executable starts the child; under
        // another runner, dotnet is looked up on the PATH.
        var dotnet = Environment.ProcessPath is { } p && Path.GetFileNameWithoutExtension(p) == "dotnet" ? p : "dotnet";
        var info = new System.Diagnostics.ProcessStartInfo(dotnet) { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
        info.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "Corvath.dll"));
        info.ArgumentList.Add("--frames");
        info.ArgumentList.Add("20");
        info.Environment["CORVATH_DATA_DIR"] = Path.Combine(dir, "data");
        // ALSA reads the files of this colon-separated list in order, and the exclamation mark in
        // the test's own file makes its default override the system's.
        info.Environment["ALSA_CONFIG_PATH"] = "/usr/share/alsa/alsa.conf:" + alsa;
        using var child = System.Diagnostics.Process.Start(info)!;
        // Both pipes are read while the child runs. Waiting first, or reading one to its end
        // before the other, could block for good once a pipe's buffer is full.
        var err = child.StandardError.ReadToEndAsync();
        var output = child.StandardOutput.ReadToEndAsync();
        // A run of 20 frames ends by itself, so the limit of a minute only turns a hang into a
        // failure, and the kill takes the child's own processes along.
        if (!child.WaitForExit(60_000))
        {
            child.Kill(entireProcessTree: true);
            Assert.Fail("the run did not end");
        }
        Assert.Equal(0, child.ExitCode);
        // The child has ended, so both reads can finish. Joining the two streams means that either
        // one breaks the silence, and the failure shows the stray text.
        Assert.Equal("", output.Result + err.Result);
    }
}
