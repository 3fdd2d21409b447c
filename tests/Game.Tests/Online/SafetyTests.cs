/*
 * Sends forged messages from actor 2 into a hub room this game hosts, and checks that the host
 * refuses them. The theory passes only a case name, looks its bytes up in Messages, and compares
 * the world's print before and after delivery along with the log and the outgoing traffic. The
 * fact at the end is the counterpart: actions are taken when they come from the actor entitled to
 * send them, and that right moves with the room's master.
 */
using Corvath.Actors;
using Corvath.Online;

namespace Corvath.Game.Tests.Online;

// What a peer may not claim: each message is dropped whole, changes nothing and leaves one log line.
public class SafetyTests
{
    /// <summary>
    /// Must stay above Messages: static initialisers run in textual order, and below it the NaN
    /// case would be built with a zero vector.
    /// </summary>
    static readonly Vector3 Nan = new(float.NaN, 0, 0);

    /// <summary>
    /// Evaluated on access, after the static fields are set, so it may stand above Messages.
    /// </summary>
    public static TheoryData<string> Cases => new(Messages.Keys);

    // Actor 2 sends each of these; this game is actor 1, the master; actor 3 is in the room too.
    static readonly Dictionary<string, byte[]> Messages = new()
    {
        ["a spoofed sender id"] = Msg.Action(Msg.Pid(3), "e1", GameObj.ST_ATTACK),
        ["a player id of another peer"] = Msg.Action(Msg.Pid(2), "p3p_0", GameObj.ST_ATTACK),
        ["a spawned object of another peer's player"] = Msg.Action(Msg.Pid(2), "p3p_0s4", GameObj.ST_ATTACK),
        ["another peer's equipment"] = Msg.Equip(Msg.Pid(2), "p3p_0", "sword1"),
        ["a host-only call from a guest"] = Msg.Status(),
        ["a host-decided controller from a guest"] = Msg.Action(Msg.Pid(2), GameObj.ID_ARENA, GameObj.ST_ATTACK),
        ["a foreign skin"] = Msg.Spawn("p2p_1", skin: "Title"),
        ["a foreign crit element"] = Msg.Crit(Msg.Pid(2), "Title"),
        ["an out-of-range slot"] = Msg.Spawn("p2p_4"),
        ["a NaN position"] = Msg.Action(Msg.Pid(2), "e1", GameObj.ST_ATTACK, Nan),
        ["hit points above maxHP"] = Msg.Action(Msg.Pid(2), "e1", GameObj.ST_STAND, hp: 500, maxHP: 100),
        ["infinite hit points"] = Msg.Action(Msg.Pid(2), "p2p_0", GameObj.ST_STAND, hp: float.PositiveInfinity, maxHP: float.PositiveInfinity),
        ["a state out of range"] = Msg.Action(Msg.Pid(2), "e1", 123456),
        // What the master decides, or every peer sees for itself.
        ["a stage clear this peer does not see, from a guest"] = Msg.From(Call.receiveStageClear, Msg.Pid(2)),
        ["a stage-clear hand-over from a guest"] = Msg.StageClearEnd(Msg.Pid(2), Corvath.Play.uiStageClear.SyncStep),
        ["another peer's score"] = Msg.Score(Msg.Pid(2), "p3p_0", 500, 0),
        ["an AI actor's score"] = Msg.Score(Msg.Pid(2), "e1", 500, 0),
        ["a camera area no stage has"] = Msg.CamBound(Corvath.World.CameraBound.MaxAreas),
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Is_dropped_whole_with_one_log_line(string name)
    {
        var hub = new HubRoom(2, 3);
        // The named characters exist and the two players are marked as other peers', so a message
        // that got through would have something to change.
        hub.Actor("e1");
        hub.Actor(GameObj.ID_ARENA);
        var remote = hub.Actor("p2p_0", ai: false, team: 1);
        remote.isOtherPlayer = true;
        hub.Actor("p3p_0", ai: false, team: 1).isOtherPlayer = true;
        int before = WorldPrint.Of(hub.Host);

        // The hub delivers this as actor 2's, whatever sender id the bytes carry; the spoofed case
        // claims actor 3.
        hub.From(2, Messages[name]);

        Assert.Equal(before, WorldPrint.Of(hub.Host));
        Assert.Equal(1, Log.Count("multi: dropped a message from actor 2"));
        // A refused message is neither answered nor passed on to the third peer.
        Assert.Empty(hub.SentTo(2));
        Assert.Empty(hub.SentTo(3));
    }

    [Fact]
    public void The_same_calls_from_the_rightful_sender_are_taken()
    {
        var hub = new HubRoom(2, 3);
        var e = hub.Actor("e1");
        var arena = hub.Actor(GameObj.ID_ARENA);
        var p3 = hub.Actor("p3p_0", ai: false, team: 1);
        p3.isOtherPlayer = true;
        // Actor 3 may act for the AI actor e1 and for its own player, which are the uses refused
        // to a false sender above.
        hub.From(3, Msg.Action(Msg.Pid(3), "e1", GameObj.ST_ATTACK));
        hub.From(3, Msg.Action(Msg.Pid(3), "p3p_0", GameObj.ST_ATTACK));
        Assert.Equal((GameObj.ST_ATTACK, GameObj.ST_ATTACK), (e.state, p3.state));
        Assert.Equal(0, Log.Count("multi: dropped"));

        // The master's decisions hold once it is the master.
        hub.From(2, Msg.Action(Msg.Pid(2), GameObj.ID_ARENA, GameObj.ST_ATTACK));
        // Actor 2 is still a guest, so the arena keeps its state. This drop is logged too, which
        // is why the zero count is checked before it.
        Assert.Equal(GameObj.ST_STAND, arena.state);
        hub.Room.MasterActor = 2;
        hub.From(2, Msg.Action(Msg.Pid(2), GameObj.ID_ARENA, GameObj.ST_ATTACK));
        Assert.Equal(GameObj.ST_ATTACK, arena.state);
    }
}
