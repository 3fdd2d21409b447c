using Corvath.Actors;
using Corvath.Actors.Kinds;
using Corvath.Game.Tests.Menus;
using Corvath.Online;
using Corvath.Play;
using Corvath.World;

namespace Corvath.Game.Tests.World;

// Stage 22's waves, on the real stage file with its placed enemies left out: when the host lets each wave go,
// what a guest does, and the difficulty the stage is played at.
public class Stage22SpawnerTests
{
    static (HeadlessHost host, SceneObject root, Stage22Spawner spawner) Ship(int diffID = KindRules.Normal)
    {
        var host = TestWorld.Boot();
        // The start-up reads the record, and the difficulty kept in it, in the first step.
        host.Run(1);
        Global.diffID = diffID;
        var root = Templates.Spawn("stage22", host.Scene.Roots[0])!;
        Global.rootRoom = root;
        Global.stageID = 22;
        root.Find("enemies")!.SetActive(false);
        host.Run(1);
        return (host, root, Stage22Spawner.instance!);
    }

    static SceneObject Boarder(SceneObject root, int wave) => root.Find("stage22spawner/wave" + wave)!.Children[0];

    // The party steps into the second area, stretched here over the whole ship so that a boarder left alone
    // wanders about in it rather than out of it.
    static void PartyAboard(SceneObject root)
    {
        var area = root.Find("camBound1")!.GetComponent<CameraBound>()!;
        area.Transform.LocalScale = new Vector3(4, 1, 1);
        area.captureBounds();
        area.setCurrent();
    }

    [Fact]
    public void Stage_22_is_played_at_the_highest_difficulty_and_the_chosen_one_comes_back_when_it_is_left()
    {
        var (host, root, spawner) = Ship(KindRules.Normal);
        Assert.Equal(KindRules.Gamer, Global.diffID);
        Assert.Same(spawner, GameObj.objectMap[Stage22Spawner.ObjectID]);
        root.Destroy();
        host.Run(1);
        Assert.Equal(KindRules.Normal, Global.diffID);
        Assert.Null(Stage22Spawner.instance);
    }

    // A clear of the ship counts on the difficulty the party came with: on that difficulty's world map the stage
    // shows cleared and the bridge on to 23 opens; nothing is written under the forced one.
    [Theory]
    [InlineData(KindRules.Normal)]
    [InlineData(KindRules.Hard)]
    public void A_clear_of_stage_22_is_recorded_on_the_difficulty_the_party_chose(int chosen)
    {
        var (host, root, _) = Ship(chosen);
        Global.titleDiffID = chosen;
        int c = Global.getCharNo(Global.myCharID[0]);
        Global.isBeginStage = true;
        Global.timeUsedStage = 300f;
        Templates.Spawn(uiStageClear.TemplateName);
        host.Run(1);
        Assert.Equal(300, Global.bestTime[c, 22, chosen]);
        Assert.Equal(0, Global.bestTime[c, 22, KindRules.Gamer]);

        root.Destroy();
        uiWorldMap.selectStageID = 22;
        uiFade.showLoad(uiFade.uiFadeBasic, uiWorldMap.TemplateName);
        MenuWorld.Settle(host);
        var world = uiWorldMap.instance!.Object.Find(uiWorldMap.WorldName)!;
        Assert.False(world.Find("blocker22")!.ActiveSelf);
        Assert.True(world.Find("dot22/status/unlock")!.ActiveSelf);
    }

    [Theory]
    // Each wave beaten at once: the next comes 501 steps after the last.
    [InlineData(true, 501)]
    // Nobody beaten: the next comes at the latest, 1351 steps after; a wave without boarders brings none, and
    // the one after it still follows.
    [InlineData(false, 1351)]
    public void The_first_wave_boards_250_steps_after_the_party_and_each_next_between_501_and_1351_after_the_last(bool beaten, int gap)
    {
        var (host, root, spawner) = Ship();
        var first = Boarder(root, 1);
        var second = Boarder(root, 2);
        var third = Boarder(root, 3);
        if (!beaten) root.Find("stage22spawner/wave2")!.Destroy();
        host.Run(500);
        Assert.Equal(0, spawner.state);
        PartyAboard(root);
        host.Run(250);
        Assert.NotSame(root, first.Parent);
        host.Run(1);
        Assert.Same(root, first.Parent);
        Assert.Equal("wv1_0", first.GetComponent<Player>()!.objectID);
        Assert.Equal(1, Stage22Spawner.waveNo);

        if (beaten) first.Destroy();
        host.Run(gap - 1);
        Assert.NotSame(root, second.Parent);
        Assert.False(Log.Contains("wave2"));
        host.Run(1);
        Assert.True(Log.Contains("wave2"));
        if (beaten)
        {
            Assert.Same(root, second.Parent);
            return;
        }
        Assert.True(first.ActiveInHierarchy && first.GetComponent<Player>()!.hp > 0);
        host.Run(gap - 1);
        Assert.NotSame(root, third.Parent);
        host.Run(1);
        Assert.Same(root, third.Parent);
        Assert.Equal("wv3_0", third.GetComponent<Player>()!.objectID);
        Assert.Equal(3, Stage22Spawner.waveNo);
    }

    [Fact]
    public void A_guest_never_sends_a_wave_itself_but_lets_go_the_one_the_host_sent_100_steps_later()
    {
        var (host, root, spawner) = Ship();
        Global.isMulti = true;
        RoomMenu.isMasterClient = false;
        PartyAboard(root);
        host.Run(2000);
        Assert.Equal((0, 0), (spawner.state, Stage22Spawner.waveNo));

        // The host's state as it arrives: its wave number, then the state.
        var boarder = Boarder(root, 3);
        spawner.spawnID = 3;
        spawner.setState(1);
        host.Run(99);
        Assert.NotSame(root, boarder.Parent);
        host.Run(1);
        Assert.Same(root, boarder.Parent);
        Assert.Equal("wv3_0", boarder.GetComponent<Player>()!.objectID);
        Assert.Equal(3, Stage22Spawner.waveNo);
    }

    [Fact]
    public void The_passing_ship_drifts_left_and_is_gone_once_20_past_the_area()
    {
        var (host, root, _) = Ship();
        var area = root.Find("camBound1")!.GetComponent<CameraBound>()!;
        area.setCurrent();
        root.Find("showGroup")!.SetActive(true);
        host.Run(1);
        var ship = Stage22Ship.instance!;
        float x = ship.Transform.Position.X;
        host.Run(10);
        Assert.Equal(x - 10 * Stage22Ship.Drift, ship.Transform.Position.X, 0.001f);
        float edge = area.bounds.Min.X - Stage22Ship.Margin;
        ship.Transform.Position = new Vector3(edge + 0.15f, 0, 0);
        host.Run(1);
        Assert.False(ship.Object.IsDestroyPending || ship.IsDestroyed);
        host.Run(2);
        Assert.True(ship.IsDestroyed || ship.Object.IsDestroyed);
        Assert.Null(Stage22Ship.instance);
    }
}
