using Corvath.Actors;
using Corvath.Game.Tests.Menus;
using Corvath.Game.Tests.Play;
using Corvath.Menus;
using Corvath.Online;
using Corvath.Play;
using Corvath.Transport;

namespace Corvath.Game.Tests.Online;

// The recorder: each attempt at a stage a segment of stamped commands, stored as one text under "play1".
public class ReplayRecorderTests
{
    const string Act = "action  e1 2 (0,0,0) (1,1,1) (0,0,0) (0,0,0) 0 10 10 0    0 ";

    static HeadlessHost Recording()
    {
        var host = TestWorld.BootServices();
        Global.isRecord = true;
        uiReplay.StartRecord();
        return host;
    }

    static void At(int step, string cmd)
    {
        Common.gameFrame = step;
        uiReplay.saveCmd(cmd);
    }

    static void Status() => At(1, Multi.getGameStatusStr());

    /// <summary>The stored record's segments, the mark that ends the last attempt taken off.</summary>
    static string[] Segments()
    {
        Assert.True(uiReplay.saveRecord());
        string text = Prefs.GetString(uiReplay.RecordKey);
        // The attempt being recorded ends where the run stands as it is stored (the clock's step), never before its
        // last command: the replay plays on to it.
        int cut = text.LastIndexOf(';');
        string before = text[..cut];
        int last = int.Parse(before[(before.LastIndexOfAny(new[] { ';', ':' }) + 1)..].Split(' ')[0]);
        Assert.Equal(Math.Max(Common.gameFrame, last) + " end", text[(cut + 1)..]);
        return before.Split(':');
    }

    public static TheoryData<string, int, int> Attempts => new()
    {
        // One attempt: no segment mark.
        { "status 3", 1, 4 },
        // A status that finds only a few commands (or none played on a stage yet) replaces them.
        { "3 status", 1, 1 },
        { "7 status", 1, 1 },
        { "status 2 status", 1, 1 },
        // After five or more a new attempt begins.
        { "status 4 status", 2, 1 },
        { "status 9 status 2", 2, 3 },
    };

    [Theory]
    [MemberData(nameof(Attempts))]
    public void A_status_begins_an_attempt_after_five_commands_and_replaces_a_false_start(string script, int segments, int lastCommands)
    {
        Recording();
        int step = 1;
        foreach (var part in script.Split(' '))
        {
            if (part == "status") { Status(); step = 1; continue; }
            for (int i = 0; i < int.Parse(part); i++) At(++step, Act);
        }
        var s = Segments();
        Assert.Equal(segments, s.Length);
        foreach (var seg in s) Assert.StartsWith("1 receiveGameStatus ", seg);
        Assert.Equal(lastCommands, s[^1].Split(';').Length);
        // A segment that another follows ends with the empty command.
        foreach (var seg in s[..^1]) Assert.EndsWith(";", seg);
        Assert.True(uiReplay.TryParseRecord(string.Join(":", s), out _, out var error), error);
    }

    [Fact]
    public void A_line_stamped_behind_the_one_before_goes_at_that_step_so_its_attempt_never_stalls()
    {
        Recording();
        Status();
        At(40, Act);
        // The stage's first announcement is stamped 60 steps back.
        At(-18, Act);
        At(45, Act);
        var cmds = Segments()[0].Split(';');
        Assert.Equal(new[] { "1", "40", "40", "45" }, cmds.Select(c => c.Split(' ')[0]));
    }

    // Player 1 down on the test stage, recorded, with the game-over screen up as the stage loop opens it.
    static (HeadlessHost host, uiGameOver screen) LostWhileRecording()
    {
        var (host, _) = PlayKit.Stage(player: true);
        Global.isRecord = true;
        uiReplay.StartRecord();
        Status();
        host.Run(30);
        for (int i = 0; i < 6; i++) At(Common.gameFrame, Act);
        var p = Player.plrLocal[0]!;
        p.hp = 0;
        p.setState(p.dieState);
        Global.addMyContinues(3 - Global.myContinue);
        Global.objOverlay = Templates.Spawn(uiGameOver.TemplateName);
        host.Run(2);
        Assert.True(uiGameOver.isOpen);
        return (host, Global.objOverlay!.GetComponent<uiGameOver>()!);
    }

    [Fact]
    public void A_restart_after_a_game_over_begins_a_second_attempt_and_the_first_ends_100_steps_after_the_game_over()
    {
        var (host, screen) = LostWhileRecording();
        Assert.True(UIRect.IsShown(screen.Object.Find(uiGameOver.ContinuePath)));
        Assert.True(UIRect.IsShown(screen.Object.Find(uiGameOver.ReplayPath)));
        MenuWorld.Press(host, Key.R);
        host.Run(3);
        var s = Segments();
        Assert.Equal(2, s.Length);
        var first = s[0].Split(';');
        Assert.EndsWith(" gameOver ", first[^3]);
        int over = int.Parse(first[^3].Split(' ')[0]);
        Assert.EndsWith(" died", first[^2]);
        Assert.InRange(int.Parse(first[^2].Split(' ')[0]) - over, 100, 101);
        Assert.Equal("", first[^1]);
        // The rebuilt stage's first step writes the new attempt's status and announces player 1 again.
        Assert.StartsWith("1 receiveGameStatus 99 ", s[1]);
        Assert.Contains(" receiveSpawnPlayer _0 ", s[1].Split(';')[1]);
    }

    [Fact]
    public void A_continue_goes_on_with_the_same_attempt()
    {
        var (host, screen) = LostWhileRecording();
        screen.btnContinue();
        host.Run(20);
        var s = Segments();
        Assert.Single(s);
        Assert.Contains(s[0].Split(';'), c => c.EndsWith(" gameOver ", StringComparison.Ordinal));
        Assert.DoesNotContain(s[0].Split(';'), c => c.EndsWith(" died", StringComparison.Ordinal));
    }

    [Fact]
    public void Offline_the_announcement_of_each_living_local_fighter_is_written_with_a_name_the_record_can_carry()
    {
        var (host, _) = PlayKit.Stage(player: true);
        UIGame.instance!.Join(TobCtrl.KEYS1, -1);
        host.Run(2);
        Global.MyName = "Big Jo;e:" + new string('x', 40);
        Global.isRecord = true;
        uiReplay.StartRecord();
        Status();
        Multi.sendSpawnPlayer(false);
        var spawns = uiReplay.cmdList.Where(c => c.Contains(" receiveSpawnPlayer ")).ToList();
        Assert.Equal(2, spawns.Count);
        string name = "Big_Jo_e_" + new string('x', Multi.NameLength - 9);
        Assert.Equal("receiveSpawnPlayer _0 " + name + " Julius", string.Join(' ', spawns[0].Split(' ')[1..5]));
        Assert.Equal("_1", spawns[1].Split(' ')[2]);
        Assert.Equal(name, spawns[1].Split(' ')[3]);
        Assert.True(uiReplay.TryRead(spawns[0], new WireArgs(), out var word, out _, out var error), error);
        Assert.Equal(uiReplay.Word.receiveSpawnPlayer, word);
    }

    [Fact]
    public void Hit_points_go_into_the_record_in_a_text_that_reads_back_to_the_same_value()
    {
        // Four blows of 4.8 leave 100.79999, which seven digits would write as 100.8.
        float hp = 120;
        for (int i = 0; i < 4; i++) hp -= 4.8f;
        string line = "5 " + Multi.actionLine("", "e1", GameObj.ST_HURT, Vector3.Zero, Vector3.One, Vector3.Zero, Vector3.Zero, -0.012f, hp, 120, 0, "", "", "", 0, "");
        var args = new WireArgs();
        Assert.True(uiReplay.TryRead(line, args, out _, out _, out var error), error);
        Assert.Equal((-0.012f, hp), (args.F[7], args.F[8]));
    }

    [Fact]
    public void The_record_is_stored_under_play1_and_written_out_at_once()
    {
        Recording();
        Status();
        At(2, Act);
        Assert.True(uiReplay.saveRecord());
        string text = Prefs.GetString(uiReplay.RecordKey);
        Prefs.Reload();
        Assert.Equal(text, Prefs.GetString(uiReplay.RecordKey));
        Assert.Equal(new[] { "1 receiveGameStatus", "2 action", "2 end" }, text.Split(';').Select(c => string.Join(' ', c.Split(' ')[..2])));
    }

    [Fact]
    public void A_record_that_cannot_be_written_says_so_and_stays_in_memory()
    {
        var host = Recording();
        // A data folder whose place is taken by a file cannot be written.
        string blocked = Path.Combine(Path.GetTempPath(), "corvath-tests", "replay-blocked-" + Environment.ProcessId);
        File.WriteAllText(blocked, "");
        try
        {
            Prefs.UseFile(Path.Combine(blocked, Prefs.FileName));
            Status();
            Assert.False(uiReplay.saveRecord());
            Assert.StartsWith("1 receiveGameStatus", Prefs.GetString(uiReplay.RecordKey));
            host.Run(10);
            var note = Scene.Current.FindObject(uiPopup.TemplateName)?.GetComponent<uiPopup>();
            Assert.NotNull(SaveNotice.Shown);
            Assert.Equal(SaveNotice.Shown, note?.txtMessage3?.Text);
        }
        finally { File.Delete(blocked); }
    }
}
