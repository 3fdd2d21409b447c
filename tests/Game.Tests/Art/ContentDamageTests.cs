using System.Diagnostics;
using System.Text;
using System.Text.Json;
using Corvath.Art;

namespace Corvath.Game.Tests.Art;

/// <summary>
/// A shipped data file damaged in any way stops the start with "Corvath 2 could not start: ..." naming it and exit
/// code 1: the game the player gets is whole, or it does not start. The damage is done to a copy of the content
/// folder; the start runs on a thread of its own under a ceiling, so a reader that waited on a pipe fails the
/// test instead of holding up the run.
/// </summary>
public class ContentDamageTests
{
    static readonly string Shipped = ContentRegistry.ContentDir;

    // Every data file the game ships, found on disk so that a new one joins the table by itself. The font is an
    // asset drawn without it, and the READMEs are for people.
    static readonly string[] Files = Directory.GetFiles(Shipped, "*", SearchOption.AllDirectories)
        .Where(f => f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".txt", StringComparison.Ordinal))
        .Where(f => !f.Contains(Path.DirectorySeparatorChar + "Fonts" + Path.DirectorySeparatorChar, StringComparison.Ordinal))
        .Select(f => Path.GetRelativePath(Shipped, f).Replace(Path.DirectorySeparatorChar, '/'))
        .OrderBy(f => f, StringComparer.Ordinal).ToArray();

    static readonly string[] Ways = { "missing", "empty", "truncated", "a lone surrogate in one entry", "a bad byte", "a directory", "a named pipe" };

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var f in Files)
            foreach (var w in Ways)
                // Half a word list is still a word list: nothing in it can tell.
                if (!(w == "truncated" && f.EndsWith(".txt", StringComparison.Ordinal))) data.Add(f, w);
        return data;
    }

    [Fact]
    public void The_table_holds_every_kind_of_shipped_file()
    {
        foreach (var f in new[] { "Fighters/kinds.json", "Fighters/clips.json", "Sprites/looks.json", "Stages/pieces.json", "Stages/stage50.json",
                     "Text/en.json", "Text/profanity-blacklist.txt", "WorldMap/worldmap.json" })
            Assert.Contains(f, Files);
    }

    static string CopyOfContent()
    {
        var dir = Path.Combine(Path.GetTempPath(), "corvath-tests", "content-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        foreach (var f in Files)
        {
            var to = Path.Combine(dir, f);
            Directory.CreateDirectory(Path.GetDirectoryName(to)!);
            File.Copy(Path.Combine(Shipped, f), to);
        }
        return dir;
    }

    // Where the last string value of a JSON text with comments begins, past its opening quote: inside an entry.
    static int LastStringValue(byte[] json)
    {
        var reader = new Utf8JsonReader(json, new JsonReaderOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        int at = -1;
        while (reader.Read())
            if (reader.TokenType == JsonTokenType.String) at = (int)reader.TokenStartIndex + 1;
        return at >= 0 ? at : throw new InvalidOperationException("no string value");
    }

    static int MiddleOfALine(byte[] text)
    {
        int at = text.Length / 2;
        while (at < text.Length && text[at] is (byte)'\n' or (byte)'\r') at++;
        return at;
    }

    static bool Damage(string path, string how)
    {
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        bool json = path.EndsWith(".json", StringComparison.Ordinal);
        switch (how)
        {
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "truncated": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            case "a lone surrogate in one entry":
                // In JSON an escape; in plain text the only way a lone surrogate can be written, its three UTF-8-like bytes.
                int at = json ? LastStringValue(bytes) : MiddleOfALine(bytes);
                byte[] surrogate = json ? Encoding.ASCII.GetBytes("\\ud800") : [0xED, 0xA0, 0x80];
                File.WriteAllBytes(path, [.. bytes[..at], .. surrogate, .. bytes[at..]]);
                break;
            case "a bad byte":
                int mid = MiddleOfALine(bytes);
                File.WriteAllBytes(path, [.. bytes[..mid], 0xFF, .. bytes[mid..]]);
                break;
            case "a directory": Directory.CreateDirectory(path); break;
            case "a named pipe":
                if (!OperatingSystem.IsLinux()) return false;
                using (var p = Process.Start("mkfifo", path)) p.WaitForExit();
                break;
        }
        return true;
    }

    /// <summary>Builds the start scene on a thread of its own; false when it did not finish within the ceiling.</summary>
    static bool StartWithin(TimeSpan ceiling)
    {
        var host = new HeadlessHost();
        Exception? failure = null;
        var start = new Thread(() =>
        {
            try { Corvath.Boot.CreateStartScene(host.Scene, firstScreen: null); }
            catch (Exception e) { failure = e; }
        }) { IsBackground = true, Name = "start on damaged content" };
        start.Start();
        if (!start.Join(ceiling)) return false;
        if (failure != null) throw new Xunit.Sdk.XunitException("the start threw: " + failure);
        return true;
    }

    static (int code, string said) Finish()
    {
        var old = Console.Error;
        var errors = new StringWriter();
        Console.SetError(errors);
        try { return (Startup.Finish(0), errors.ToString()); }
        finally { Console.SetError(old); }
    }

    static void StartOn(string dir, string file, string expected)
    {
        TestWorld.ResetAll();
        ContentRegistry.UseContentDir(dir);
        // A start on damaged content stops in well under a second; the ceiling only keeps a hang from holding the run.
        Assert.True(StartWithin(TimeSpan.FromSeconds(60)), "the start on " + file + " did not finish");
        var (code, said) = Finish();
        Assert.Equal(Startup.FailedExitCode, code);
        Assert.StartsWith("Corvath 2 could not start: loading the content failed: " + file + " ", said);
        Assert.Contains(expected, said);
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_content_file_stops_the_start_naming_it_with_exit_1(string file, string how)
    {
        var dir = CopyOfContent();
        try
        {
            if (!Damage(Path.Combine(dir, file), how)) return;
            string expected = how switch
            {
                "missing" => "is missing",
                "empty" => "is empty",
                "a directory" or "a named pipe" => "is not a plain file",
                _ => "is damaged",
            };
            StartOn(dir, file, expected);
        }
        finally
        {
            TestWorld.ResetAll();
            Directory.Delete(dir, true);
        }
    }

    // Files that read as JSON but lack what the game needs of them.
    [Theory]
    [InlineData("Fighters/kinds.json", "{\"row\": 116,", "{\"row\": 115,", "has no row 116")]
    [InlineData("WorldMap/worldmap.json", "{ \"stage\": 101, \"at\": [128, -19], \"place\": \"siegeFort\" }", "", "to 101 joins a stage without a dot")]
    [InlineData("WorldMap/worldmap.json", "{ \"from\": 2, \"to\": 50, \"via\": [[7.5, -12], [6.5, -9]] },", "", "has no road to stage 50")]
    [InlineData("WorldMap/worldmap.json", "\"at\": [4, -7]", "\"at\": \"4, -7\"", "at is not a point")]
    [InlineData("Text/en.json", "\"recordDamagedNotNow\": \"Not now\"", "\"recordDamagedNotNow\": 5", "the term recordDamagedNotNow cannot be read")]
    [InlineData("Sprites/looks.json", "\"name\": \"charJulius\"", "\"name\": \"charJuliusGone\"", "has no look charJulius")]
    public void A_content_file_without_an_entry_the_game_needs_stops_the_start(string file, string from, string to, string expected)
    {
        var dir = CopyOfContent();
        try
        {
            var path = Path.Combine(dir, file);
            var text = File.ReadAllText(path);
            Assert.Contains(from, text);
            File.WriteAllText(path, text.Replace(from, to, StringComparison.Ordinal));
            StartOn(dir, file, expected);
        }
        finally
        {
            TestWorld.ResetAll();
            Directory.Delete(dir, true);
        }
    }

    [Fact]
    public void A_start_on_damaged_content_says_which_file_and_exits_with_1()
    {
        var dir = CopyOfContent();
        var old = Console.Error;
        var errors = new StringWriter();
        try
        {
            File.WriteAllText(Path.Combine(dir, "WorldMap/worldmap.json"), "{ \"dots\": [");
            TestWorld.ResetAll();
            ContentRegistry.UseContentDir(dir);
            Console.SetError(errors);
            Assert.Equal(Startup.FailedExitCode, Program.Main(new[] { "--headless", "--steps", "50" }));
            Assert.StartsWith("Corvath 2 could not start: loading the content failed: WorldMap/worldmap.json is damaged: not valid JSON", errors.ToString());
            Assert.Equal(0, GameTime.StepCount);
        }
        finally
        {
            Console.SetError(old);
            TestWorld.ResetAll();
            Directory.Delete(dir, true);
        }
    }
}
