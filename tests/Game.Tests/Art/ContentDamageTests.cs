using System.Diagnostics;
using System.Text;
using Corvath.Actors.Kinds;
using Corvath.Art;

namespace Corvath.Game.Tests.Art;

/// <summary>
/// A shipped data file damaged in any way either stops the start with a message naming it, or leaves a game that
/// is whole: never one that runs without its fighters, kinds, stages or texts.
/// </summary>
public class ContentDamageTests
{
    static readonly string[] Files =
    {
        "Fighters/players.json", "Fighters/enemies.json", "Fighters/bosses.json", "Fighters/allies.json", "Fighters/clips.json",
        "Fighters/kinds.json", "Sprites/looks.json", "Stages/pieces.json", "Stages/stage1.json", "Stages/stage6.json", "Text/en.json",
    };
    static readonly string[] Ways = { "missing", "empty", "truncated", "a lone surrogate", "a directory", "a FIFO" };

    public static TheoryData<string, string> Cases()
    {
        var data = new TheoryData<string, string>();
        foreach (var f in Files)
            foreach (var w in Ways) data.Add(f, w);
        return data;
    }

    static readonly string Shipped = ContentRegistry.ContentDir;

    static string CopyOfContent()
    {
        var dir = Path.Combine(Path.GetTempPath(), "corvath-tests", "content-" + Environment.ProcessId + "-" + Guid.NewGuid().ToString("N")[..8]);
        foreach (var sub in new[] { "Fighters", "Sprites", "Stages", "Text" })
        {
            Directory.CreateDirectory(Path.Combine(dir, sub));
            foreach (var f in Directory.GetFiles(Path.Combine(Shipped, sub))) File.Copy(f, Path.Combine(dir, sub, Path.GetFileName(f)));
        }
        return dir;
    }

    // Where the first string value of a JSON text with comments begins, past its opening quote.
    static int FirstStringValue(byte[] json)
    {
        var reader = new System.Text.Json.Utf8JsonReader(json, new System.Text.Json.JsonReaderOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip, AllowTrailingCommas = true });
        while (reader.Read())
            if (reader.TokenType == System.Text.Json.JsonTokenType.String) return (int)reader.TokenStartIndex + 1;
        throw new InvalidOperationException("no string value");
    }

    static bool Damage(string path, string how)
    {
        var bytes = File.ReadAllBytes(path);
        File.Delete(path);
        switch (how)
        {
            case "empty": File.WriteAllBytes(path, Array.Empty<byte>()); break;
            case "truncated": File.WriteAllBytes(path, bytes[..(bytes.Length / 2)]); break;
            case "a lone surrogate":
                int at = FirstStringValue(bytes);
                File.WriteAllBytes(path, [.. bytes[..at], .. Encoding.ASCII.GetBytes("\\ud800"), .. bytes[at..]]);
                break;
            case "a directory": Directory.CreateDirectory(path); break;
            case "a FIFO":
                if (!OperatingSystem.IsLinux()) return false;
                using (var p = Process.Start("mkfifo", path)) p.WaitForExit();
                break;
        }
        return true;
    }

    [Theory]
    [MemberData(nameof(Cases))]
    public void A_damaged_content_file_stops_the_start_naming_it_or_the_game_is_whole(string file, string how)
    {
        var dir = CopyOfContent();
        try
        {
            if (!Damage(Path.Combine(dir, file), how)) return;
            TestWorld.ResetAll();
            ContentRegistry.UseContentDir(dir);
            var host = new HeadlessHost();
            Corvath.Boot.CreateStartScene(host.Scene, firstScreen: null);
            host.Run(1);
            if (ExitRequest.Code is int code)
            {
                Assert.Equal(Startup.FailedExitCode, code);
                Assert.Contains("loading the content failed: " + file + " ", ExitRequest.Reason);
                return;
            }
            // It went on: then only one entry was left out, said in the log, and every fighter is there.
            Assert.Equal("a lone surrogate", how);
            Assert.True(Log.Contains(Path.GetFileName(file)), "nothing said about " + file);
            for (int c = 1; c <= 7; c++) Assert.True(Templates.Has(Global.CharPrefix + Global.getCharName(c)));
            foreach (var family in new[] { "enemies", "bosses", "allies" }) Assert.Contains(FighterTemplates.Entries, e => e.Family == family);
            Assert.NotEmpty(KindList.Rows);
            foreach (var n in Corvath.World.StageData.StoryStages) Assert.True(Templates.Has("stage" + n));
            Assert.Equal("Julius", TextDB.Translate("charJuliusName"));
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
            File.WriteAllText(Path.Combine(dir, "Fighters/kinds.json"), "{ \"rows\": [");
            TestWorld.ResetAll();
            ContentRegistry.UseContentDir(dir);
            Console.SetError(errors);
            Assert.Equal(Startup.FailedExitCode, Program.Main(new[] { "--headless", "--steps", "50" }));
            Assert.StartsWith("Corvath 2 could not start: loading the content failed: Fighters/kinds.json is damaged: not valid JSON", errors.ToString());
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
