/*
 * Checks how the log writes to a file: creating it, echoing to the console, surviving a bad path,
 * starting empty and rolling over when full. Log is static, so Dispose closes the file and puts
 * the size limit and echo back for the next test. Tests close the file before reading it, and work
 * in a folder with a random name so that runs do not meet.
 */
namespace Corvath.Engine.Tests.Core;

public class LogTests : IDisposable
{
    readonly string dir = Path.Combine(Path.GetTempPath(), "corvath-engine-tests", Guid.NewGuid().ToString("N"));

    public LogTests() => EngineWorld.Boot();

    public void Dispose()
    {
        Log.CloseFile();
        Log.MaxFileBytes = Log.DefaultMaxFileBytes;
        Log.Echo = false;
        // Comes after CloseFile, because an open file can block the delete. A folder that is
        // missing is passed over too, since DirectoryNotFoundException is an IOException.
        try { Directory.Delete(dir, true); } catch (IOException) { }
    }

    [Fact]
    public void Messages_go_to_the_log_file_and_to_the_console_only_when_echoed()
    {
        var path = Path.Combine(dir, "sub", "game.log");
        var err = new StringWriter();
        var old = Console.Error;
        Console.SetError(err);
        try
        {
            // Neither the test folder nor "sub" exists yet, so ToFile has to create the path as
            // well.
            Assert.True(Log.ToFile(path));
            Log.Dev("quiet line");
            Log.Echo = true;
            Log.Dev("loud line");
            Log.CloseFile();
        }
        finally { Console.SetError(old); }
        Assert.Equal(new[] { "quiet line", "loud line" }, File.ReadAllLines(path));
        Assert.Equal("[dev] loud line" + Environment.NewLine, err.ToString());
    }

    [Fact]
    public void A_log_file_that_cannot_be_written_leaves_the_log_working()
    {
        Directory.CreateDirectory(dir);
        // A folder where the file should be.
        Assert.False(Log.ToFile(dir));
        Assert.Null(Log.FilePath);
        Log.Dev("still kept");
        Assert.True(Log.Contains("still kept"));
    }

    [Fact]
    public void A_new_log_file_starts_empty()
    {
        var path = Path.Combine(dir, "game.log");
        Assert.True(Log.ToFile(path));
        Log.Dev("first run");
        Assert.True(Log.ToFile(path));
        Log.Dev("second run");
        Log.CloseFile();
        Assert.Equal(new[] { "second run" }, File.ReadAllLines(path));
    }

    [Fact]
    public void A_full_log_file_rolls_over_keeping_the_last_one_beside_it()
    {
        var path = Path.Combine(dir, "game.log");
        Assert.True(Log.ToFile(path));
        // Lines of 9 bytes with their line end: three fit in 30.
        Log.MaxFileBytes = 30;
        for (int i = 1; i <= 8; i++) Log.Dev("line " + i + "..");
        Log.CloseFile();
        Assert.Equal(new[] { "line 7..", "line 8.." }, File.ReadAllLines(path));
        Assert.Equal(new[] { "line 4..", "line 5..", "line 6.." }, File.ReadAllLines(path + ".1"));
        Assert.False(File.Exists(path + ".2"));
    }
}
