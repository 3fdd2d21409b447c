using Corvath.Actors;
using Corvath.Play;
using Corvath.World;

namespace Corvath.Game.Tests.Play;

// The arena controller: when waves start, which template each uses, the difficulty and the time limit of
// each, and what a wave gives.
public class ArenaTests
{
    const int NoTemplate = 998;

    // An enemy that only stands there: the pit is not empty while it lives.
    static GameObj Standing(HeadlessHost host)
    {
        var o = host.Scene.CreateObject("standing", Global.rootRoom);
        var e = o.AddComponent<GameObj>();
        e.hp = e.maxHP = 100;
        e.teamID = 2;
        GameObj.enemyList.Add(e);
        return e;
    }

    static void ClearPit()
    {
        foreach (var e in GameObj.enemyList.ToArray()) e.Object.Destroy();
        GameObj.enemyList.Clear();
    }

    [Fact]
    public void The_first_wave_starts_200_steps_into_the_pit_with_template_100_and_the_second_uses_1()
    {
        var (host, _) = ArenaKit.Arena();
        Assert.Same(UIArena.instance, GameObj.getObject(GameObj.ID_ARENA));
        Assert.Equal(2, Global.diffID);
        ArenaKit.IntoPassage(host);
        host.Run(1);
        Assert.True(Global.rootRoom!.Find("sideGate")!.GetComponent<Animator>()!.IsPlaying("open"));
        host.Run(100);
        Assert.Equal(0, UIArena.endFrame);
        ArenaKit.IntoPit(host);
        int entered = Common.frameCount;
        for (int i = 0; i < 300 && UIArena.waveNo == 0; i++) host.Run(1);
        Assert.InRange(Common.frameCount - entered, 199, 201);
        Assert.Equal(UIArena.endFrame, Common.frameCount);
        Assert.Equal((1, 100, 1), (UIArena.waveNo, UIArena.syncWaveID, UIArena.state));
        Assert.True(Global.rootRoom!.Find("sideGate2")!.GetComponent<Animator>()!.IsPlaying("close"));

        // Its fighters come at step 100, and the gate has opened for them.
        host.Run(UIArena.WaveStep);
        Assert.True(Global.rootRoom!.Find("arenaGate")!.GetComponent<Animator>()!.IsPlaying("open"));
        Assert.Equal(2, GameObj.enemyList.Count(e => e.Object.Parent == Global.rootRoom));
        Assert.All(GameObj.enemyList, e => Assert.EndsWith("_1", e.objectID));
        Assert.Null(Global.rootRoom.Find("waves/wave100"));

        // An empty pit starts the next wave at step 501, not before.
        ClearPit();
        while (UIArena.stateFrame < 500) host.Run(1);
        Assert.Equal(1, UIArena.waveNo);
        host.Run(1);
        Assert.Equal((2, 1, 0), (UIArena.waveNo, UIArena.syncWaveID, UIArena.stateFrame));
        host.Run(1);
        Assert.Equal("2", UIArena.instance!.Object.Find(UIArena.WavePath)!.GetComponent<UIText>()!.Text);
    }

    [Theory]
    [InlineData(1, 5, 100)]
    [InlineData(2, 5, 1)]
    [InlineData(3, 5, 5)]
    [InlineData(4, 5, 101)]
    [InlineData(14, 5, 107)]
    [InlineData(15, 9, 9)]
    [InlineData(16, 5, 106)]
    [InlineData(20, 7, 7)]
    [InlineData(21, 7, 109)]
    [InlineData(22, 7, 110)]
    [InlineData(23, 7, 7)]
    [InlineData(24, 7, 107)]
    [InlineData(26, 7, 111)]
    [InlineData(28, 7, 112)]
    [InlineData(29, 7, 108)]
    [InlineData(35, 3, 3)]
    public void Each_wave_number_takes_its_fixed_template_or_the_walk_s(int wave, int walk, int template)
    {
        TestWorld.BootServices();
        UIArena.waveNo = wave;
        UIArena.waveID = walk;
        Assert.Equal(template, UIArena.getSyncWave());
    }

    [Theory]
    [InlineData(6, 3, new[] { 3 })]        // wave 7 keeps the walk where wave 6 left it
    [InlineData(13, 3, new[] { 3 })]       // and so does wave 14
    [InlineData(7, 3, new[] { 3 })]        // as does every fourth wave
    [InlineData(8, 3, new[] { 4, 5 })]     // the others step one or two
    [InlineData(10, 16, new[] { 0, 1 })]   // past 16 the walk starts again at 0 or 1
    [InlineData(10, 15, new[] { 16, 0, 1 })]
    public void The_walk_steps_one_or_two_except_on_the_fixed_waves_and_wraps_past_16(int wave, int walk, int[] next)
    {
        TestWorld.BootServices();
        for (int i = 0; i < 20; i++)
        {
            UIArena.waveNo = wave;
            UIArena.waveID = walk;
            UIArena.nextWave();
            Assert.Equal(wave + 1, UIArena.waveNo);
            Assert.Contains(UIArena.waveID, next);
            Assert.Equal((1, 0), (UIArena.state, UIArena.stateFrame));
        }
    }

    [Theory]
    [InlineData(4, 1, -1)]       // up to wave 4 only an empty pit ends a wave
    [InlineData(5, 1, 3101)]     // from wave 5 its 60 s are up too, tested every 10 steps
    [InlineData(6, 2, 3101)]
    [InlineData(19, 2, 3101)]
    [InlineData(20, 2, 2601)]    // from wave 20 its 50 s
    public void A_wave_runs_at_its_difficulty_and_from_wave_5_ends_when_its_time_is_up(int wave, int difficulty, int endsAt)
    {
        var (host, _) = ArenaKit.Arena();
        ArenaKit.IntoPit(host);
        UIArena.waveNo = wave;
        UIArena.syncWaveID = NoTemplate;
        UIArena.setState(1);
        Standing(host);
        int started = -1;
        for (int i = 0; i < 3400 && started < 0; i++)
        {
            int frame = UIArena.stateFrame;
            host.Run(1);
            if (UIArena.stateFrame == UIArena.WaveStep) Assert.Equal(difficulty, Global.diffID);
            if (UIArena.waveNo != wave) started = frame + 1;
        }
        Assert.Equal(endsAt, started);
        Assert.True(Log.Contains("no wave template waves/wave998"));
    }

    [Theory]
    [InlineData(15, 19, 1)]
    [InlineData(15, 20, 0)]
    [InlineData(35, 4, 1)]
    [InlineData(14, 4, 0)]
    [InlineData(16, 4, 0)]
    public void Waves_15_and_35_give_a_continue_to_a_player_holding_at_most_19(int wave, int held, int gained)
    {
        var (host, _) = ArenaKit.Arena();
        ArenaKit.IntoPit(host);
        Global.addMyContinues(held - Global.myContinue);
        UIArena.waveNo = wave;
        UIArena.syncWaveID = NoTemplate;
        UIArena.setState(1);
        host.Run(UIArena.BannerStep);
        Assert.Equal(held + gained, Global.myContinue);
        var pickups = new List<Corvath.Items.Pickup>();
        host.Scene.FindAll(pickups);
        Assert.Equal(gained, pickups.Count(p => p.Name == "pickupContinue"));
        // Between waves the pit gets one or two pieces of food.
        Assert.InRange(pickups.Count(p => p.Name == "pickupFoodChuck"), 1, 2);
        Assert.True(UIArena.instance!.Object.Find(UIArena.BannerPath)!.ActiveSelf);
    }

    [Fact]
    public void The_gate_stays_shut_for_the_template_that_brings_its_own_way_in()
    {
        var (host, _) = ArenaKit.Arena();
        ArenaKit.IntoPit(host);
        UIArena.waveNo = 3;
        UIArena.syncWaveID = UIArena.NoGateTemplate;
        UIArena.setState(1);
        host.Run(UIArena.GateStep + 1);
        Assert.False(Global.rootRoom!.Find("arenaGate")!.GetComponent<Animator>()!.IsPlaying("open"));
    }
}
