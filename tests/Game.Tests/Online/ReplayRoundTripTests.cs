using Corvath.Actors;
using Corvath.Cutscenes;
using Corvath.Online;
using Corvath.Play;
using Corvath.Tools;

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

    /// <summary>How long player 1 stands before the replay is asked for.</summary>
    const int StandSteps = 30;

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
        int seen = 0, counted = 0, onStage2 = 0, standing = 0;
        bool asked = false;
        for (int i = 0; i < 40000 && recorded.Count < 2; i++)
        {
            host.Run(1);
            // The step in which the next attempt began ends the one before: here the clear's scene into stage 2.
            if (Attempts(ref seen, ref counted) > recorded.Count) recorded.Add(last);
            if (Player.plrLocal[0] != null) last = Now();
            // A while into stage 2 the bot lets go; once player 1 has stood a while (an enemy may have knocked it
            // down meanwhile), the replay is asked for, as a result screen's offer asks for it.
            if (Global.stageID == 2 && Transition.instance == null) onStage2++;
            if (onStage2 == 200) InputBot.Stop(bot);
            var p1 = Player.plrLocal[0];
            standing = p1 != null && p1.state == p1.defaultState ? standing + 1 : 0;
            if (onStage2 >= 260 && standing >= StandSteps && !asked)
            {
                asked = true;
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
}
