/*
 * Runs Program.Main inside the test process and judges each start by its exit code, its error
 * output and the statics it leaves, such as GameTime.StepCount. RunProgram does the call and
 * captures the errors. Main's state outlives the call, so each test resets the world first, and
 * those that leave something behind reset it again at the end.
 */
namespace Corvath.Game.Tests;

/// <summary>A start either completes or ends with a clear message and a non-zero exit code.</summary>
public class StartupTests
{
    /// <summary>
    /// Console.Error belongs to the whole process, so it is put back even when Main throws; the
    /// exception then goes on to fail the test.
    /// </summary>
    static int RunProgram(out string errors, params string[] args)
    {
        var old = Console.Error;
        var captured = new StringWriter();
        Console.SetError(captured);
        try { return Program.Main(args); }
        finally
        {
            Console.SetError(old);
            errors = captured.ToString();
        }
    }

    [Fact]
    public void A_second_copy_on_the_same_data_folder_says_so_and_exits()
    {
        TestWorld.ResetAll();
        var lockPath = Path.Combine(Path.GetDirectoryName(Prefs.FilePath)!, Prefs.LockFileName);
        int rc;
        string errors;
        // An open handle with FileShare.None plays the other copy; it must stay open until Main
        // has returned.
        using (new FileStream(lockPath, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None))
            rc = RunProgram(out errors, "--headless", "--steps", "3");
        Assert.Equal(Startup.AlreadyRunningExitCode, rc);
        Assert.Contains("Corvath 2 is already running", errors);
        Assert.Contains(Path.GetDirectoryName(Prefs.FilePath)!, errors);
        // No preferences file and no steps: the start gave up before the game ran or saved
        // anything.
        Assert.False(File.Exists(Prefs.FilePath));
        Assert.Equal(0, GameTime.StepCount);
    }

    [Fact]
    public void A_lock_that_cannot_be_taken_stops_the_start_unless_asked_to_go_on_and_what_it_logged_reaches_the_log()
    {
        TestWorld.ResetAll();
        var folder = Path.GetDirectoryName(Prefs.FilePath)!;
        var lockPath = Path.Combine(folder, Prefs.LockFileName);
        // A lock file left by an earlier run would make CreateDirectory throw.
        if (File.Exists(lockPath)) File.Delete(lockPath);
        // A directory under the lock's name cannot be opened as a file, so locking fails with no
        // other copy running. The exit code is the same as for a second copy; only the message
        // tells the two apart.
        Directory.CreateDirectory(lockPath);
        try
        {
            int rc = RunProgram(out var errors, "--headless", "--steps", "3");
            Assert.Equal(Startup.AlreadyRunningExitCode, rc);
            Assert.Contains("Corvath 2 did not start: the data folder " + folder + " cannot be locked", errors);
            Assert.Contains("--no-lock", errors);
            Assert.False(File.Exists(Prefs.FilePath));
            Assert.Equal(0, GameTime.StepCount);

            // Asked to go on, it runs; the line about the lock, said before the log file existed, is in it.
            TestWorld.ResetAll();
            Assert.Equal(0, RunProgram(out errors, "--headless", "--steps", "3", "--no-lock", "--verbose"));
            Assert.Contains("[dev] the data folder " + folder + " cannot be locked", errors);
            Assert.Contains("going on without the lock", File.ReadAllText(Path.Combine(folder, LaunchOptions.LogFileName)));
        }
        finally
        {
            TestWorld.ResetAll();
            // Tests in this process share the data folder, so a directory left here would block
            // later starts.
            Directory.Delete(lockPath);
        }
    }

    [Fact]
    public void A_start_up_step_that_fails_ends_the_run_with_a_message_and_a_non_zero_code()
    {
        TestWorld.ResetAll();
        RecordSettings.readVariable = _ => throw new InvalidOperationException("settings unavailable");
        int rc = RunProgram(out var errors, "--headless", "--steps", "200");
        Assert.Equal(Startup.FailedExitCode, rc);
        Assert.Contains("Corvath 2 could not start: loading the record failed: settings unavailable", errors);
        // It stopped after the step that failed, instead of running on half-built.
        Assert.Equal(1, GameTime.StepCount);
        // The throwing reader sits in a static and would make the next start fail too.
        TestWorld.ResetAll();
    }

    [Fact]
    public void A_clean_start_holds_the_data_folder_and_exits_zero()
    {
        TestWorld.ResetAll();
        Assert.Equal(0, RunProgram(out var errors, "--headless", "--steps", "3"));
        Assert.Equal("", errors);
        // The lock outlives Main's return; the reset is what lets it go.
        Assert.True(Prefs.HoldsLock);
        TestWorld.ResetAll();
        Assert.False(Prefs.HoldsLock);
    }
}
