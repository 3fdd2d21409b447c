using Corvath.Actors;
using Corvath.Cutscenes;
using Corvath.Online;
using Corvath.Play;
using Corvath.Tools;
using Corvath.World;

namespace Corvath.Game.Tests.Online;

// A recorded run played back: the messages a replay carries put every actor in the state, with the hit
// points, that the run left it in at the end of each attempt. Where each actor stands in between is the
// copy's own doing (see StateHash.ComputeCarried); player 1 stands about where its last message puts it.
public class ReplayRoundTripTests
{
    /// <summary>What the run (or its replay) looked like at the end of an attempt.</summary>
    readonly record struct End(string Carried, Vector3 Where);

    static End Now() => new(StateHash.ComputeCarried(), (Global.isReplay ? uiReplay.player : Player.plrLocal[0])!.Transform.Position);

    static int Attempts(ref int seen, ref int counted)
    {
        var list = uiReplay.cmdList;
        for (; seen < list.Count; seen++) if (list[seen][0] == uiReplay.SegmentMark) counted++;
        return counted;
    }

    [Fact]
    public void The_bots_stage_one_run_into_stage_two_played_back_ends_each_attempt_as_the_run_did()
    {
        var host = TestWorld.Boot();
        host.Run(1);
        var bot = InputBot.Start(host.Scene, 1);
        bot.standalone = false;
        Assert.True(InputBot.EnterAsPlayer(1));
        var recorded = new List<End>();
        End last = default;
        int seen = 0, counted = 0, onStage2 = 0;
        for (int i = 0; i < 40000 && recorded.Count < 2; i++)
        {
            host.Run(1);
            // The step in which the next attempt began ends the one before: here the clear's scene into stage 2.
            if (Attempts(ref seen, ref counted) > recorded.Count) recorded.Add(last);
            if (Player.plrLocal[0] != null) last = Now();
            // A while into stage 2 the bot lets go, and a while later the replay is asked for, as a result
            // screen's offer asks for it: whatever the fight is doing in that step, the replay plays on to it.
            if (Global.stageID == 2 && Transition.instance == null) onStage2++;
            if (onStage2 == 200) InputBot.Stop(bot);
            if (onStage2 == 260)
            {
                recorded.Add(Now());
                Assert.True(uiReplay.watch(null));
            }
        }
        Assert.True(recorded.Count == 2, "the run did not reach stage 2");
        for (int i = 0; i < 300 && uiReplay.instance == null; i++) host.Run(1);
        Assert.NotNull(uiReplay.instance);
        Assert.True(uiReplay.TryParseRecord(Prefs.GetString(uiReplay.RecordKey), out var segments, out var error), error);
        Assert.Equal(2, segments.Length);

        var played = new List<End>();
        End shown = default;
        for (int i = 0; i < 40000 && GameTime.TimeScale > 0; i++)
        {
            host.Run(1);
            if (uiReplay.playListNo > played.Count) played.Add(shown);
            if (uiReplay.player != null) shown = Now();
        }
        played.Add(shown);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.Equal((1, -1), (uiReplay.playListNo, uiReplay.cmdFrame));
        Assert.Equal(2, Global.stageID);
        for (int k = 0; k < recorded.Count; k++)
            Assert.True(recorded[k].Carried == played[k].Carried, $"attempt {k}: the run ended {recorded[k]}, its replay {played[k]}\n{CoopPeer.Dump()}");
        // Player 1's place travels only with its messages: a standing copy ends at the point its last one
        // gave, give or take the shove of a fighter beside it. The scene into stage 2 carries the party on
        // its train with no message at all, so that end is not compared.
        Assert.True(Vector3.Distance(recorded[^1].Where, played[^1].Where) < 0.5f, $"the run ended at {recorded[^1].Where}, its replay at {played[^1].Where}");
    }

    [Fact]
    public void The_bots_arena_run_played_back_runs_the_same_waves_and_ends_as_the_run_did()
    {
        var host = TestWorld.Boot();
        host.Run(1);
        var bot = InputBot.Start(host.Scene, UIGame.ArenaStage);
        bot.standalone = false;
        Assert.True(InputBot.EnterAsPlayer(UIGame.ArenaStage));
        for (int i = 0; i < 20000 && !(UIArena.waveNo >= 3 && UIArena.stateFrame > 300); i++) host.Run(1);
        Assert.True(UIArena.waveNo >= 3, "the run did not reach wave 3");
        int wave = UIArena.waveNo, template = UIArena.syncWaveID;
        InputBot.Stop(bot);
        host.Run(60);
        var recorded = Now();
        Assert.True(uiReplay.watch(null));
        for (int i = 0; i < 300 && uiReplay.instance == null; i++) host.Run(1);
        Assert.NotNull(uiReplay.instance);

        End shown = default;
        for (int i = 0; i < 40000 && GameTime.TimeScale > 0; i++)
        {
            host.Run(1);
            if (uiReplay.player != null) shown = Now();
        }
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.Equal(UIGame.ArenaStage, Global.stageID);
        Assert.Equal((wave, template), (UIArena.waveNo, UIArena.syncWaveID));
        Assert.True(recorded.Carried == shown.Carried, $"the run ended {recorded}, its replay {shown}\n{CoopPeer.Dump()}");
    }

    const int YardStage = 98;

    /// <summary>A flat yard with one camera area, player 1's spawn point and a lone enemy 6 in front of it.</summary>
    static void LoneFoeYard(string foe = "enemyBruce")
    {
        string json = """
            { "objects": [
              { "name": "ground", "position": [0, -0.5, 0], "box": { "size": [40, 1, 10], "color": "#55603f", "solid": true } },
              { "name": "spawnPos", "position": [-3, 0, 0] },
              { "name": "camBound0", "position": [0, 4, 0], "kind": "cameraBound", "box": { "size": [40, 10, 10], "trigger": true, "layer": 2 }, "props": { "boundID": 0, "camDist": 30 } },
              { "name": "enemies", "children": [ { "name": "FOE", "spawn": "FOE", "position": [3, 0, 0] } ] }
            ] }
            """.Replace("FOE", foe);
        string name = uiFade.StageTemplateName(YardStage);
        Assert.True(StageData.TryParse(json, name, out var data, out var error), error);
        Templates.Register(name, data!.Build);
    }

    /// <summary>The run from the menus into the yard with <paramref name="character"/>, recorded, up to player 1 standing in it with the attempt begun.</summary>
    static (HeadlessHost host, Player p) IntoTheYard(string character)
    {
        var host = TestWorld.Boot();
        host.Run(1);
        LoneFoeYard();
        Global.myCharID[0] = Global.mySkinID[0] = character;
        Assert.True(InputBot.EnterAsPlayer(YardStage));
        Player? p = null;
        for (int i = 0; i < 600 && (p == null || p.state != p.defaultState || !uiReplay.cmdList[0].Contains(" receiveGameStatus ")); i++)
        {
            host.Run(1);
            p = Player.plrLocal[0];
        }
        Assert.NotNull(p);
        host.Run(2);
        return (host, p);
    }

    [Fact]
    public void The_enemy_that_takes_player_1_for_its_target_in_the_stages_first_step_comes_for_it_in_the_replay()
    {
        // The enemy takes its target in the yard's first step: that change is the attempt's, told in the step
        // its status and player 1 are, after them.
        var (host, p) = IntoTheYard("Julius");
        var cmds = uiReplay.cmdList;
        int spawn = cmds.FindIndex(c => c.Contains(" receiveSpawnPlayer " + p.objectID + " "));
        int told = cmds.FindIndex(c => c.Contains(" action  3_0 "));
        Assert.InRange(told, spawn + 1, cmds.Count - 1);
        Assert.StartsWith("1 ", cmds[told]);
        host.Run(20);
        Assert.True(uiReplay.watch(null));
        for (int i = 0; i < 300 && !(uiReplay.instance != null && uiReplay.replayFrame == 10); i++) host.Run(1);
        var foe = GameObj.getObject("3_0");
        Assert.NotNull(uiReplay.player);
        Assert.Equal((GameObj.ENEMYBRUCE, uiReplay.player), (foe!.state, foe.targetObj));
    }

    [Fact]
    public void The_replay_plays_on_past_the_runs_last_message_to_the_step_it_was_asked_for_at()
    {
        // Player 1 stands still while the enemy comes and swings: the record's last message is some way back.
        var (host, _) = IntoTheYard("Julius");
        host.Run(137);
        var args = new WireArgs();
        Assert.True(uiReplay.TryRead(uiReplay.cmdList[^1], args, out _, out int lastStep, out var error), error);
        Assert.InRange(lastStep, 1, Common.gameFrame - 10);
        float clock = Global.timeUsed;
        var recorded = StateHash.ComputeCarried();
        Assert.True(uiReplay.watch(null));
        for (int i = 0; i < 300 && uiReplay.instance == null; i++) host.Run(1);
        for (int i = 0; i < 2000 && GameTime.TimeScale > 0; i++) host.Run(1);
        // The replay's play clock stands where the run's stood.
        Assert.Equal(clock, Global.timeUsed);
        Assert.Equal(recorded, StateHash.ComputeCarried());
    }

    static readonly string[] Characters = { "Julius", "Duve", "Voriruda", "Bishop", "Shishima", "Penrose", "Roland" };

    // Player 1's first keyboard layout: skill X, skill Y and the super, and the state each move is.
    static readonly (Key key, int state)[] Skills = { (Key.H, GameObj.ST_SKILLX), (Key.J, GameObj.ST_SKILLY), (Key.K, GameObj.ST_SUPER) };

    public static TheoryData<string, int> CharacterMoves()
    {
        var d = new TheoryData<string, int>();
        foreach (var c in Characters)
            for (int m = 0; m < Skills.Length; m++) d.Add(c, m);
        return d;
    }

    [Theory]
    [MemberData(nameof(CharacterMoves))]
    public void A_characters_skill_or_super_on_a_lone_enemy_plays_back_to_the_end_the_run_had(string character, int move)
    {
        var (host, p) = IntoTheYard(character);
        var (key, moveState) = Skills[move];
        // The enemy comes for player 1; within 2.5 it is struck.
        var foe = GameObj.enemyList[0];
        for (int i = 0; i < 300 && MathF.Abs(foe.Transform.Position.X - p.Transform.Position.X) > 2.5f; i++) host.Run(1);
        // The bars full, as after a while of fighting.
        p.chargeX = p.chargeY = p.chargeS = 1;
        Input.Injected.Keys[(int)key] = true;
        host.Run(2);
        Input.Injected.Keys[(int)key] = false;
        bool moved = false;
        for (int i = 0; i < 100; i++)
        {
            host.Run(1);
            moved |= p.state == moveState;
        }
        Assert.True(moved, $"{character} did not make the move");
        var recorded = StateHash.ComputeCarried();
        string run = CoopPeer.Dump();
        Assert.True(uiReplay.watch(null));
        for (int i = 0; i < 300 && uiReplay.instance == null; i++) host.Run(1);
        Assert.NotNull(uiReplay.instance);
        bool replayed = false;
        for (int i = 0; i < 2000 && GameTime.TimeScale > 0; i++)
        {
            host.Run(1);
            replayed |= uiReplay.player?.state == moveState;
        }
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.True(replayed, "the replay did not make the move");
        Assert.True(recorded == StateHash.ComputeCarried(), $"the run ended\n{run}its replay\n{CoopPeer.Dump()}");
    }
}
