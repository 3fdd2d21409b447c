using Corvath.Actors;
using Corvath.Online;
using Corvath.Play;
using Corvath.Transport;
using Corvath.World;

namespace Corvath.Game.Tests.Online;

// A peer entering a running stage builds it from the host's game status: once, and only from a status
// that reads whole.
public class LateJoinTests
{
    static readonly Vector3 Spawn = new(3, 0, 1);

    /// <summary>A peer that has just entered a room from the lobby: co-op, not the master, no stage yet.</summary>
    static HeadlessHost Joiner(bool host = false)
    {
        var h = TestWorld.BootServices();
        h.RunFrames(1);
        Global.isMulti = true;
        Global.isStandalone = false;
        RoomMenu.isMasterClient = host;
        Multi.isFirstJoin = true;
        return h;
    }

    static void Status(float timeUsed = 3, string dead = "", string objects = "", int bound = 0, int stage = 1, Vector3 checkpoint = default) =>
        Multi.receiveGameStatus(stage, dead, objects, Spawn, timeUsed, bound, 1, false, checkpoint);

    [Theory]
    [InlineData(4f, false, true)]
    [InlineData(6f, false, false)]
    // The host played the stage from its beginning whatever its clock says.
    [InlineData(6f, true, true)]
    public void A_joiner_with_more_than_five_seconds_of_play_did_not_see_the_stage_begin(float timeUsed, bool host, bool beginStage)
    {
        var h = Joiner(host);
        Global.isBeginStage = true;
        Status(timeUsed, bound: 2, checkpoint: new Vector3(30, 0, 0));
        h.Run(1);

        Assert.Equal(beginStage, Global.isBeginStage);
        Assert.NotNull(Global.RootRoom());
        Assert.True(UIGame.hasHUD());
        Assert.False(Multi.isFirstJoin);
        Assert.Equal((1, 1, timeUsed), (Global.stageID, Global.diffID, Global.timeUsed), new ApproxTuple());
        Assert.Equal(new Vector3(30, 0, 0), Checkpoint.checkpointPos);
        Assert.Equal(2, CameraBound.current!.boundID);
        Assert.Equal(1, Log.Count("receiveGameStatus boundID=2"));
        // The host spawns at the stage's own point; a joiner where the host's party stands.
        Assert.Equal(host ? Global.GetSpawnPos() : Spawn, Global.spawnPosMulti);
        Assert.Equal(host ? 0 : Multi.myJoinFrame + Multi.SkipIntroSteps, Stage1Intro.skipIntroFrame);
    }

    [Fact]
    public void A_second_status_and_one_for_a_peer_that_has_a_stage_are_ignored_and_logged()
    {
        var h = Joiner();
        Status(dead: "");
        h.Run(1);
        var root = Global.rootRoom;
        Status(dead: "w1_0");
        Assert.Equal(1, Log.Count("ignore receiveGameStatus w1_0"));
        Assert.Same(root, Global.rootRoom);
        Assert.False(GameObj.deadMap.ContainsKey("w1_0"));

        // The arena's status goes its own way: this one changes nothing at all.
        var fresh = Joiner();
        Status(stage: Multi.ArenaStage);
        fresh.Run(1);
        Assert.Null(Global.RootRoom());
        Assert.True(Multi.isFirstJoin);
    }

    [Fact]
    public void The_lists_make_the_movable_actors_and_mark_the_dead_and_a_known_id_makes_nothing()
    {
        var h = Joiner();
        // The street's first Bruce stands at (10, 0, 0.5): its id is taken from there.
        string placed = GameObj.idPlaced(new Vector3(10, 0, 0.5f));
        string rat = GameObj.idPlaced(new Vector3(-2, 0, 1.5f));
        Status(dead: rat + ",gone1", objects: "|enemyBruce,w5s1,20,0,1||enemyBruce," + placed + ",30,0,0|");
        h.Run(3);

        var made = GameObj.getObject("w5s1");
        Assert.NotNull(made);
        Assert.Equal(new Vector3(20, 0, 1), made!.Object.Transform.Position, new ApproxVector(0.6f));
        // The placed Bruce keeps its id and place; the status's copy of it goes.
        var kept = GameObj.getObject(placed)!;
        Assert.Equal(10f, kept.Transform.Position.X, 0);
        Assert.Equal(1, Log.Count("dupe ai objectID deleting " + placed));
        Assert.Null(GameObj.getObject(rat));
        Assert.True(GameObj.deadMap.ContainsKey(rat) && GameObj.deadMap.ContainsKey("gone1"));
    }

    public static TheoryData<string, string, string> BadLists => new()
    {
        { "four fields", "", "enemyBruce,w1,1,2" },
        { "six fields", "", "enemyBruce,w1,1,2,3,4" },
        { "a coordinate that is no number", "", "enemyBruce,w1,1,x,3" },
        { "a coordinate off any stage", "", "enemyBruce,w1,1,2,1e30" },
        { "an infinite coordinate", "", "enemyBruce,w1,1,2,Infinity" },
        { "a player's character in the objects", "", "enemyBruce,p2p_0,1,2,3" },
        { "a player's character among the dead", "p3p_0", "" },
        { "an id with a blank", "a b", "" },
        { "a long id", new string('w', 80), "" },
    };

    [Theory]
    [MemberData(nameof(BadLists))]
    public void A_bad_item_drops_the_status_whole(string name, string dead, string objects)
    {
        var h = Joiner();
        // Good items around the bad one: none of them may be applied either.
        Status(dead: "w9_9," + dead, objects: "enemyBruce,w5s1,20,0,1|" + objects);
        h.Run(2);
        Assert.True(Multi.isFirstJoin, name);
        Assert.Null(Global.RootRoom());
        Assert.Empty(GameObj.deadMap);
        Assert.Equal(1, Log.Count("receiveGameStatus dropped"));
    }

    [Fact]
    public void Items_of_templates_a_status_may_not_make_are_left_out_and_the_rest_is_applied()
    {
        var h = Joiner();
        Status(objects: "uiTitle,w1,1,0,0|charJulius,w2,2,0,0|nothing,w3,3,0,0|enemyBruce,w4,4,0,0");
        h.Run(2);
        Assert.Null(Scene.Current.FindObject("uiTitle"));
        Assert.Null(GameObj.getObject("w1"));
        Assert.Null(GameObj.getObject("w2"));
        Assert.NotNull(GameObj.getObject("w4"));
        Assert.Equal(3, Log.Count("item left out"));
    }

    [Fact]
    public void The_status_line_has_the_nine_fields_and_empty_lists_leave_three_blanks()
    {
        TestWorld.BootServices();
        Global.stageID = 3;
        Global.diffID = 1;
        Global.timeUsed = 12.5f;
        Global.lastValidPos = new Vector3(1, 2, 3);
        Checkpoint.checkpointPos = new Vector3(4, 0, 5);
        CameraBound.syncBoundID = 2;
        Assert.Equal("receiveGameStatus 3   (1,2,3) 12.5 2 1 False (4,0,5)", Multi.getGameStatusStr());
        Assert.Equal("receiveGameStatus 1 a,b x,w1,1,2,3 (0,0,0) 0 0 2 True (0,0,0)",
            Multi.statusLine(1, "a,b", "x,w1,1,2,3", Vector3.Zero, 0, 0, 2, true, Vector3.Zero));
    }

    [Fact]
    public void The_host_sends_the_dead_and_the_movable_actors_it_has()
    {
        var hub = new HubRoom(2);
        Global.stageID = 1;
        GameObj.deadMap["w1_0"] = true;
        GameObj.deadMap["w2_0"] = true;
        // Awake and past its intro: listed. Still in its intro, or a player's character: not.
        var awake = hub.Actor("w5_1", new Vector3(5, 0, 1));
        awake.introState = GameObj.AI_INTRODOOR;
        var waiting = hub.Actor("w6_1", new Vector3(6, 0, 1));
        waiting.introState = waiting.state;
        hub.Actor("p1p_0", ai: false, team: 1);
        Multi.sendGameStatus(false, true);

        var sent = hub.SentTo(2).Single();
        Assert.Equal(Call.receiveGameStatus, sent.Call);
        Assert.Equal("w1_0,w2_0", sent.S[1]);
        Assert.Equal("enemyBruce,w5_1,5,0,1||", sent.S[2]);
    }
}

/// <summary>Tuples of numbers compared with a little slack on the floats.</summary>
sealed class ApproxTuple : IEqualityComparer<(int, int, float)>
{
    public bool Equals((int, int, float) a, (int, int, float) b) => a.Item1 == b.Item1 && a.Item2 == b.Item2 && MathF.Abs(a.Item3 - b.Item3) < 0.05f;
    public int GetHashCode((int, int, float) t) => 0;
}

sealed class ApproxVector(float slack) : IEqualityComparer<Vector3>
{
    public bool Equals(Vector3 a, Vector3 b) => Vector3.Distance(a, b) <= slack;
    public int GetHashCode(Vector3 v) => 0;
}

// The status over a room service: stored in the room while the host is alone, sent to each newcomer.
public class LateJoinServiceTests
{
    [Fact]
    public async Task A_host_alone_in_an_open_room_stores_its_status_once_in_15_seconds_and_answers_a_newcomer()
    {
        await using var kit = await RoomKit.StartAsync();
        await kit.OpenLobby();
        RoomMenu.newGame("", 0, 4, 1);
        await kit.Until(() => RoomMenu.localActorNumber == 1, "the game in its room");
        // Created closed: nothing is stored yet.
        Assert.Equal(0, Log.Count("game status as room prop"));
        RoomMenu.IsVisible(true);
        await kit.Until(() => RoomMenu.client!.Pending == 0, "the room open");

        Multi.sendGameStatus(true, false);
        Multi.sendGameStatus(true, false);
        Assert.Equal(2, Log.Count("game status as room prop"));
        Assert.Equal(1, Log.Count("ignored set game status as room prop wait 15 seconds"));
        // The service has the stored status before anyone joins.
        await kit.Until(() => RoomMenu.client!.Pending == 0, "the status stored");

        var bob = await kit.RemoteIn("Bob", RoomMenu.roomName);
        Assert.Equal(1, RoomProps.GetInt(bob.Client.Properties, "stageID"));
        Assert.True(bob.Client.Properties.ContainsKey("checkpointPos"));
        await kit.Until(() => bob.Messages.Count > 0, "the host's answer");
        var status = new WireArgs();
        Assert.True(status.TryDecode(bob.Messages[0].Data.Span, out _));
        Assert.Equal(Call.receiveGameStatus, status.Call);
        Assert.Equal(1, bob.Messages[0].Sender);
    }
}
