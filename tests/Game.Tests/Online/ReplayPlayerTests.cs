/*
 * Plays hand-written records through uiReplay and checks the stage, the fighters, the buttons and
 * the stored text that result. A record is plain text: attempts joined by colons, commands joined
 * by semicolons, each command opening with the step it belongs to. Play stores such a text and
 * spawns the replay screen; a test then advances the host step by step and reads uiReplay's static
 * state and the log. The later tests start from a live stage instead and go through the offer,
 * which checks the record before the running stage gives way.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Play;
using Corvath.Items;
using Corvath.Menus;
using Corvath.Online;
using Corvath.Play;
using Corvath.World;

namespace Corvath.Game.Tests.Online;

// The player: a stored record rebuilds its stage and plays each command at its own step through the hub's
// handlers; a record that does not read whole plays nothing.
public class ReplayPlayerTests
{
    // An attempt at the test yard with player 1 announced at its start.
    const string Status = "1 receiveGameStatus 99   (-9,0,0) 0 0 1 False (0,0,0)";
    /// <summary>
    /// Stamped one step after Status, as steps within an attempt may not run backwards. Other tests
    /// derive their commands from this text with Replace and IndexOf, so changing its name, look,
    /// position or run of zeros can turn those edits into no-ops.
    /// </summary>
    const string Spawn = "2 receiveSpawnPlayer _0 Guest Julius False (-9,0.2,0)  0 0 0 0 0 1 False";

    static string Record(params string[] segments) => string.Join(":", segments);
    /// <summary>
    /// An empty last argument leaves a trailing semicolon, the empty command that an attempt must
    /// end with when another follows it.
    /// </summary>
    static string Segment(params string[] cmds) => string.Join(";", cmds);

    /// <summary>The replay screen up over nothing, playing <paramref name="record"/> from the store; its start has run.</summary>
    static (HeadlessHost host, uiReplay screen) Play(string record)
    {
        var host = TestWorld.BootServices();
        host.RunFrames(1);
        // As the offer does, the viewer's progress is saved first.
        Global.saveRecord(false, true);
        Prefs.SetString(uiReplay.RecordKey, record);
        var screen = Templates.Spawn(uiReplay.TemplateName)!.GetComponent<uiReplay>()!;
        // A frame, not a step: the screen's start runs but replayFrame stays at 0, so a test's
        // first Run(1) plays the commands stamped 1.
        host.RunFrames(1);
        return (host, screen);
    }

    /// <summary>
    /// Counts by prefix: a longer word that begins with the given one is counted too.
    /// </summary>
    static int Played(string word) => Log.Count(" process " + word);

    [Fact]
    public void Commands_run_at_their_own_step_at_most_100_in_one_and_one_beyond_holds_up_the_rest_of_its_attempt()
    {
        // Step 5 gets 101 commands, one more than a step plays. The last is left over, and as its
        // step has gone by it blocks the queue, so the end stamped 6 is not reached and the count
        // of end lines stays at 1.
        var cmds = new List<string> { Status, "3 end" };
        for (int i = 0; i < 101; i++) cmds.Add("5 camBound 0");
        cmds.Add("6 end");
        var (host, _) = Play(Segment(cmds.ToArray()));
        Assert.True(Global.isReplay);
        host.Run(1);
        Assert.NotNull(Global.RootRoom());
        Assert.Equal(99, Global.stageID);
        // Step 2 has no command, which shows that the end stamped 3 is not played early.
        host.Run(1);
        Assert.Equal(0, Log.Count("uiReplay end"));
        host.Run(1);
        Assert.Equal(1, Log.Count("uiReplay end"));
        host.Run(2);
        Assert.Equal(5, uiReplay.replayFrame);
        Assert.Equal(100, Played("camBound"));
        host.Run(10);
        Assert.Equal(100, Played("camBound"));
        Assert.Equal(1, Log.Count("uiReplay end"));
    }

    [Theory]
    [InlineData("", 1f)]
    [InlineData(" 0.5", 0.5f)]
    public void A_steer_moves_the_fighter_and_without_its_ninth_field_plays_at_animator_speed_1(string speed, float expected)
    {
        var (host, _) = Play(Segment(Status, Spawn));
        host.Run(3);
        var p = (Player)GameObj.getObject("_0")!;
        Assert.Same(p, uiReplay.player);
        // Neither of the expected speeds, so the case without the field proves that 1 is written
        // and not merely left in place.
        p.getAnimator()!.Speed = 0.3f;
        // Handed over directly, past the step queue. Split at single spaces, the double space
        // giving an empty field, the line has eight fields including its stamp; the speed is the
        // ninth.
        uiReplay.processCmd("3 objSteer  _0 (1,0.2,0.5) (-1,1.1,1) (0,0,0) 0" + speed);
        Assert.Equal(expected, p.getAnimator()!.Speed);
        Assert.Equal(new Vector3(1, 0.2f, 0.5f), p.Transform.Position);
        Assert.Equal(-1, p.Transform.LocalScale.X);
    }

    [Fact]
    public void Speed_cycles_1_to_3_by_halves_then_0_5_and_stands_still_once_the_replay_has_frozen_at_its_end()
    {
        var (host, screen) = Play(Segment(Status, "40 end"));
        var label = screen.Object.Find(uiReplay.SpeedPath + "/txt")!.GetComponent<UIText>()!;
        var shadow = screen.Object.Find(uiReplay.SpeedPath + "/txtShadow")!.GetComponent<UIText>()!;
        Assert.Equal("x1", label.Text);
        var seen = new List<string>();
        for (int i = 0; i < 6; i++)
        {
            screen.btnSpeed();
            seen.Add(label.Text);
            // The label and the game clock are checked after each press, since a label could
            // change while the clock kept its old pace.
            Assert.Equal(uiReplay.timeScale, GameTime.TimeScale);
        }
        Assert.Equal(new[] { "x1.5", "x2", "x2.5", "x3", "x0.5", "x1" }, seen);
        Assert.Equal(label.Text, shadow.Text);
        // Six presses have brought the speed round to x1 again, and 45 steps go past the end at
        // 40, where the clock is set to 0.
        host.Run(45);
        Assert.Equal(0f, GameTime.TimeScale);
        // If a press still set the clock here, a finished replay would start moving again; the
        // label has to stay as well.
        screen.btnSpeed();
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.Equal("x1", label.Text);
    }

    [Fact]
    public void Next_on_the_last_attempt_and_previous_on_the_first_start_that_attempt_again()
    {
        // Step 9 and step 50 lie beyond the steps run here, so each change of attempt comes from a
        // button and not from the record.
        var (host, screen) = Play(Record(Segment(Status, "9 died", ""), Segment(Status, "50 end")));
        host.Run(5);
        var first = Global.rootRoom;
        // The attempt plays again from its first step once the old stage is gone.
        screen.btnPrev();
        // One of these two steps passes before the attempt's step 1 is played, hence replayFrame
        // is 1 and not 2.
        host.Run(2);
        Assert.Equal(0, uiReplay.playListNo);
        Assert.True(first!.IsDestroyed);
        Assert.NotSame(first, Global.rootRoom);
        Assert.Equal(1, uiReplay.replayFrame);

        screen.btnNext();
        host.Run(3);
        Assert.Equal(1, uiReplay.playListNo);
        var second = Global.rootRoom;
        screen.btnNext();
        host.Run(2);
        Assert.Equal(1, uiReplay.playListNo);
        Assert.Equal(1, uiReplay.replayFrame);
        // The number stays 1 on the last attempt, so the new stage object is what tells a restart
        // from a press that did nothing.
        Assert.NotSame(second, Global.rootRoom);
    }

    [Fact]
    public void Over_the_replayed_stage_the_arrow_keys_and_Enter_work_the_replays_buttons()
    {
        var (host, _) = Play(Record(Segment(Status, "90 died", ""), Segment(Status, "90 end")));
        host.Run(5);
        // The replayed stage brings its own HUD, so the selection below shows that the replay's
        // buttons hold the keys even with a HUD present.
        Assert.True(UIGame.hasHUD());
        Assert.Equal("btnSpeed", UISelection.Selected?.Name);
        Corvath.Game.Tests.Menus.MenuWorld.Press(host, Key.Right);
        Assert.Equal("btnNext", UISelection.Selected?.Name);
        Corvath.Game.Tests.Menus.MenuWorld.Press(host, Key.Enter);
        Assert.Equal(1, uiReplay.playListNo);
    }

    [Fact]
    public void Died_starts_the_next_attempt_while_game_over_and_arena_clear_play_as_nothing_and_end_only_logs()
    {
        var (host, _) = Play(Record(Segment(Status, Spawn, "3 gameOver ", "3 arenaClear ", "4 end", "5 died", ""), Segment(Status, "2 end")));
        host.Run(4);
        var first = Global.rootRoom;
        // Both words were played, as their log lines show, yet no game-over screen opened.
        Assert.Equal((1, 1, 1), (Played("gameOver"), Played("arenaClear"), Log.Count("uiReplay end")));
        Assert.False(uiGameOver.isOpen);
        host.Run(1);
        Assert.Equal(1, Log.Count("uiReplay died"));
        Assert.Equal(1, uiReplay.playListNo);
        // The next attempt's step 1 follows directly on the step that played died, so two steps
        // reach its end stamped 2 and the count goes from 1 to 2.
        host.Run(2);
        Assert.NotNull(Global.rootRoom);
        Assert.NotSame(first, Global.rootRoom);
        Assert.True(first!.IsDestroyed);
        Assert.Equal(2, Log.Count("uiReplay end"));
    }

    static readonly string Good = Record(Segment(Status, Spawn, "3 end", "5 died", ""), Segment(Status, "2 end"));

    /// <summary>
    /// Each entry breaks one rule of the format. The cut falls among the zeros of the first Spawn;
    /// the reordered one puts step 2 after step 3; the last two lack the closing empty command
    /// before a colon and any command after one.
    /// </summary>
    public static TheoryData<string, string> Damaged => new()
    {
        { "cut short", Good.Substring(0, Good.IndexOf("0 0 0 0 1", StringComparison.Ordinal)) },
        { "reordered", Record(Segment(Status, "3 end", Spawn)) },
        { "garbage", "hello world" },
        { "unknown word", Segment(Status, "2 teleport _0") },
        { "field missing", Segment(Status, "2 setCamBound 1") },
        { "not a vector", Segment(Status, Spawn.Replace("(-9,0.2,0)", "(-9,0.2)")) },
        { "unknown look", Segment(Status, Spawn.Replace("Julius", "Wardrobe")) },
        { "no status first", Segment(Spawn, "3 end") },
        { "no empty command between attempts", Record(Segment(Status, "3 end"), Segment(Status)) },
        { "empty attempt", Record(Segment(Status, "3 end", ""), "") },
    };

    [Theory]
    [MemberData(nameof(Damaged))]
    public void A_damaged_record_plays_nothing_says_so_and_is_left_as_it_was(string why, string record)
    {
        // The parser is asked on its own first, with the case's name as the failure text, and then
        // the same record goes through the screen.
        Assert.False(uiReplay.TryParseRecord(record, out _, out var error), why);
        Assert.NotEmpty(error);
        var (host, _) = Play(record);
        host.Run(20);
        Assert.Null(Global.RootRoom());
        // Several of these records open with a sound Status at step 1, yet not even that is
        // played: the whole text is checked before the first command runs.
        Assert.Equal(0, Log.Count(" process "));
        var popup = Scene.Current.FindObject(uiPopup.TemplateName)?.GetComponent<uiPopup>();
        Assert.Equal(uiReplay.CantPlayText, popup?.txtMessage?.Text);
        Assert.Equal(record, Prefs.GetString(uiReplay.RecordKey));
    }

    [Fact]
    public void The_offer_with_a_damaged_record_says_so_and_leaves_the_run_as_it_is()
    {
        var (host, _) = PlayKit.Stage(player: true);
        Prefs.SetString(uiReplay.RecordKey, "1 receiveGameStatus");
        var stage = Global.rootRoom;
        // The refusal is the return value, given before any fade begins; the ten steps after it
        // would bring out a teardown that came late.
        Assert.False(uiReplay.watch(null));
        host.Run(10);
        Assert.False(stage!.IsDestroyed);
        Assert.False(uiFade.IsRunning);
        Assert.False(Global.isReplay);
        Assert.Equal("1 receiveGameStatus", Prefs.GetString(uiReplay.RecordKey));
    }

    [Fact]
    public void The_recorded_player_collects_pickups_and_what_it_collects_is_gone_from_the_viewers_purse_after_the_replay()
    {
        // The same announcement for a second fighter, _1 at x 3, twelve away from _0, so neither
        // can reach the other's pickup.
        string second = Spawn.Replace("_0 Guest", "_1 Guest2").Replace("(-9,", "(3,");
        var (host, screen) = Play(Segment(Status, Spawn, second, "500 end"));
        int coins = Global.myCoin;
        host.Run(40);
        var p0 = (Player)GameObj.getObject("_0")!;
        var p1 = (Player)GameObj.getObject("_1")!;
        Assert.Same(p0, uiReplay.player);
        Assert.Contains(p0, FollowCam.followList);
        Assert.DoesNotContain(p1, FollowCam.followList);
        // Each steps a little and stops, as a fighter must to have an extent to touch with.
        foreach (var (id, x) in new[] { ("_0", -8), ("_1", 4) })
            uiReplay.processCmd($"40 action  {id} 31 ({x},0.2,0) (1,1.1,1) (0.1,0,0) (0,0,0) 0 100 100 0    0 ");
        host.Run(5);
        // Sends each fighter the position it already has together with zero vectors, so it halts
        // where it stands instead of being moved.
        foreach (var p in new[] { p0, p1 })
            uiReplay.processCmd($"45 action  {p.objectID} 1 {Common.vec3Str(p.Transform.Position)} (1,1.1,1) (0,0,0) (0,0,0) 0 100 100 0    0 ");
        host.Run(5);
        var mine = Pickup.Spawn("pickupCoin10", p0.Transform.Position, Quaternion.Identity, Global.rootRoom)!;
        var theirs = Pickup.Spawn("pickupCoin5", p1.Transform.Position, Quaternion.Identity, Global.rootRoom)!;
        // Both pickups start from the same state, each on its own fighter, so whose fighter it is
        // makes the difference.
        mine.state = theirs.state = 0;
        host.Run(30);
        Assert.Equal(Pickup.PICKUPCOINZOOM, mine.state);
        Assert.Equal(0, theirs.state);
        // Ten and not fifteen: the coin under _1 does not count.
        Assert.Equal(coins + 10, Global.myCoin);

        screen.btnExit();
        // The limit of 200 lets a fade that hangs end in a failed assertion instead of an endless
        // loop.
        for (int i = 0; i < 200 && uiFade.IsRunning; i++) host.Run(1);
        host.Run(2);
        Assert.False(Global.isReplay);
        Assert.Null(uiReplay.player);
        // The ten coins did go into the live purse during the replay, so leaving has to bring back
        // the count that Play saved beforehand.
        Assert.Equal(coins, Global.myCoin);
        Assert.Equal(uiTitle.TemplateName, Global.objUI?.Tag);
    }

    [Theory]
    [InlineData(true, false, true)]
    [InlineData(false, false, false)]
    [InlineData(true, true, false)]
    public void The_clear_and_game_over_screens_offer_the_replay_only_of_a_single_player_run_being_recorded(bool recording, bool coop, bool offered)
    {
        var (host, _) = PlayKit.Stage(player: true);
        // Set before either screen is spawned, so that both find the flags in place when they
        // start.
        Global.isRecord = recording;
        Global.isMulti = coop;
        var clear = Templates.Spawn(uiStageClear.TemplateName)!;
        var over = Templates.Spawn(uiGameOver.TemplateName)!;
        host.RunFrames(1);
        host.Run(1);
        Assert.Equal(offered, UIRect.IsShown(clear.Find(uiStageClear.ReplayPath)));
        Assert.Equal(offered, UIRect.IsShown(over.Find(uiGameOver.ReplayPath)));
    }

    [Theory]
    [InlineData(uiStageClear.TemplateName, " stageClear ")]
    [InlineData(uiGameOver.TemplateName, " died")]
    public void V_on_a_result_screen_stores_the_recording_and_the_stage_gives_way_to_its_replay(string screen, string lastWord)
    {
        var (host, _) = PlayKit.Stage(player: true);
        Global.isRecord = true;
        uiReplay.StartRecord();
        // The status has to be the first command recorded: an attempt that opens with anything
        // else does not read back.
        Multi.sendGameStatus(false, true);
        host.Run(60);
        var shown = Templates.Spawn(screen)!;
        Global.objOverlay = shown;
        host.Run(20);
        var stage = Global.rootRoom!;
        // Held for a single step and then released, so the replay that follows does not start with
        // the key down.
        Input.Injected.Keys[(int)Key.V] = true;
        host.Run(1);
        Input.Injected.Keys[(int)Key.V] = false;
        for (int i = 0; i < 200 && uiFade.IsRunning; i++) host.Run(1);
        host.Run(2);
        Assert.True(stage.IsDestroyed);
        Assert.True(shown.IsDestroyed);
        Assert.True(Global.isReplay);
        Assert.False(Global.isRecord);
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.NotNull(uiReplay.instance);
        Assert.True(uiReplay.TryParseRecord(Prefs.GetString(uiReplay.RecordKey), out var segments, out var error), error);
        // The attempt ends at the step the offer was taken at, after the screen's own last word.
        var last = segments[^1];
        Assert.EndsWith(" end", last[^1]);
        // The trailing space in the stage clear word belongs to the command as written, so the
        // comparison needs it.
        Assert.EndsWith(lastWord, last[^2]);
        // The replay rebuilds the yard and puts player 1 in it.
        host.Run(5);
        Assert.NotNull(Global.RootRoom());
        Assert.NotSame(stage, Global.rootRoom);
        Assert.Same(GameObj.getObject("_0"), uiReplay.player);
    }
}
