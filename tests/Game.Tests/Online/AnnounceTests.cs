/*
 * Checks how player characters are announced, answered and removed between peers. Room sets up a
 * two-player hub and a known character record; the tests then send through Multi or feed in
 * messages as actor 2 with hub.From. What went out is read back through Spawns, and what came into
 * being through GameObj and Player. Reading the sent messages also uses them up, so tests read
 * once just to discard earlier traffic.
 */
using Corvath.Actors;
using Corvath.Online;
using Corvath.Transport;

namespace Corvath.Game.Tests.Online;

// Player announcements between this game (actor 1) and actor 2.
public class AnnounceTests
{
    /// <summary>
    /// The level 4, talent 3 and weapon sword1 given to Julius are the values the first test finds
    /// again in the announcement. The short word list makes the masked nickname predictable.
    /// </summary>
    static HubRoom Room()
    {
        var hub = new HubRoom(2);
        Censor.useLists(new[] { "fuck" }, Array.Empty<string>(), Array.Empty<string>());
        Global.MyName = "Ann";
        int c = Global.getCharNo("Julius");
        Global.charLv[c] = 4;
        Global.charTalent[c, 1] = 3;
        Global.charEquip[c, 0] = "sword1";
        return hub;
    }

    /// <summary>
    /// Returns only the announcements sent since the last read, because SentTo hands each message
    /// out once. A second call without new traffic gives an empty list.
    /// </summary>
    static List<WireArgs> Spawns(HubRoom hub) => hub.SentTo(2).Where(a => a.Call == Call.receiveSpawnPlayer).ToList();

    [Fact]
    public void Each_slot_with_a_controller_is_announced_and_this_peers_own_characters_come_into_being()
    {
        var hub = Room();
        // Slot 1 stays without a controller. The third slot still gets the id p1p_2 and the name
        // Ann3, so both follow the slot number and not the count of players.
        Global.myControl[0] = TobCtrl.KEYS0;
        Global.myControl[2] = TobCtrl.KEYS1;
        Global.spawnPosMulti = new Vector3(2, 0, 1);
        Multi.isFirstJoin = true;

        Multi.sendSpawnPlayer(false);

        // The own handler answers each first announcement too, as every peer does; the others know the ids by then.
        var sent = Spawns(hub).DistinctBy(a => a.S[0]).ToList();
        Assert.Equal(new[] { ("p1p_0", "Ann"), ("p1p_2", "Ann3") }, sent.Select(a => (a.S[0], a.S[1])));
        var first = sent[0];
        // The number after each letter is the argument's place in the whole message, whatever its
        // type. Position 7 therefore holds the talent, 11 the level and 12 the ghost flag.
        Assert.Equal(("Julius", true, new Vector3(2, 0, 1), "sword1"), (first.S[2], first.B[3], first.V[4], first.S[5]));
        Assert.Equal((3, 4, false), (first.I[7], first.I[11], first.B[12]));
        // The call goes to all: this peer's handler made its own characters at once.
        var mine = Player.plrLocal[2]!;
        Assert.Equal(("p1p_2", true, false), (mine.objectID, mine.isPlrLocal, mine.isOtherPlayer));
        Assert.Equal(TobCtrl.KEYS1, mine.ctrl!.type);
        Assert.Same(mine, GameObj.getObject("p1p_2"));
        Assert.Null(GameObj.getObject("p1p_1"));
    }

    [Fact]
    public void A_first_announcement_makes_the_character_and_is_answered_once_with_the_living_characters()
    {
        var hub = Room();
        Global.myControl[0] = TobCtrl.KEYS0;
        Global.myControl[1] = TobCtrl.KEYS1;
        Multi.sendSpawnPlayer(false);
        Player.plrLocal[1]!.hp = 0; // slot 1 is down: it is not announced again
        // Discards the two announcements made above, so that only the answer to actor 2 is counted
        // later.
        hub.SentTo(2);

        // The join is noted as the current frame plus one, hence 501 below.
        Common.frameCount = 500;
        // The nickname carries the listed word, which must arrive as four stars, one for each
        // letter.
        var msg = Msg.Spawn("p2p_0", nick: "Bob fuck", skin: "Duve", othersJoin: true, pos: new Vector3(4, 0, 0));
        hub.From(2, msg, Multi.HighPriority);

        var bob = (Player)GameObj.getObject("p2p_0")!;
        Assert.Equal(("charDuve", "Bob ****", true, false), (bob.Name, bob.nickName, bob.isOtherPlayer, bob.isPlrLocal));
        Assert.Equal(new[] { 2, 0, 0, 0, 0 }, bob.talent);
        Assert.Contains(bob, Player.plrListMulti);
        Assert.Equal(501, Multi.othersJoinFrame);
        var answer = Spawns(hub);
        Assert.Equal(new[] { "p1p_0" }, answer.Select(a => a.S[0]));
        Assert.False(answer[0].B[12]);

        // The same character again (a repeat, or an answer to this peer's own) makes nothing and asks for nothing.
        int count = GameObj.objectMap.Count;
        hub.From(2, msg, Multi.HighPriority);
        Assert.Equal(count, GameObj.objectMap.Count);
        Assert.Empty(Spawns(hub));
    }

    [Fact]
    public void A_player_request_is_answered_and_with_nobody_alive_sends_nothing()
    {
        var hub = Room();
        Global.myControl[0] = TobCtrl.KEYS0;
        Multi.sendSpawnPlayer(false);
        hub.SentTo(2);
        // The request is written by hand and names actor 2 as the one asking.
        var request = new WireWriter().Begin(Call.receiveRequestPlayers).Str(Msg.Pid(2)).ToArray();

        hub.From(2, request, Multi.HighPriority);
        Assert.Single(Spawns(hub));

        // A character with hp 0 counts as not living, so nothing is left to announce and no empty
        // answer goes out.
        Player.plrLocal[0]!.hp = 0;
        hub.From(2, request, Multi.HighPriority);
        Assert.Empty(Spawns(hub));
    }

    [Fact]
    public void A_return_to_a_room_is_worked_out_once_per_entry_so_repeats_do_not_turn_into_ghosts()
    {
        var hub = Room();
        Global.myControl[0] = TobCtrl.KEYS0;
        // Single also fails the test when there is no announcement, or more than one, since the
        // previous read.
        bool Ghost() => Spawns(hub).Single().B[12];

        Multi.sendSpawnPlayer(false);
        Assert.False(Ghost());
        Multi.sendSpawnPlayer(false); // the stage loop repeats the announcement
        Assert.False(Ghost());
        Assert.Equal(new[] { "room1" }, Global.prevRooms);

        // Entering the room again: a return.
        RoomMenu.joinedRoom(hub.Me, "room1", 2);
        Multi.sendSpawnPlayer(false);
        Assert.True(Ghost());
        Multi.sendSpawnPlayer(true); // an answer is never a ghost
        Assert.False(Ghost());

        hub.From(2, Msg.Spawn("p2p_1", ghost: true), Multi.HighPriority);
        Assert.True(((Player)GameObj.getObject("p2p_1")!).startAsGhost);
    }

    [Fact]
    public void A_departed_peers_characters_go_and_only_theirs()
    {
        var hub = Room();
        var a = hub.Actor("p1p_0", ai: false, team: 1);
        // Ids are matched by their beginning. "p1p" covers p1p_0 and its pet p1p_0petsca, but not
        // p12p_0, because the closing p is part of what must match.
        var b = hub.Actor("p12p_0", ai: false, team: 1);
        var pet = hub.Actor("p1p_0petsca", ai: false, team: 1);
        Multi.removePlayer("p1p");
        Assert.True(a.Object.IsDestroyPending && pet.Object.IsDestroyPending);
        Assert.False(b.Object.IsDestroyPending);
    }

    [Fact]
    public void An_equipment_message_gives_the_character_its_weapon_and_the_senders_own_copy_keeps_the_record()
    {
        var hub = Room();
        Global.myControl[0] = TobCtrl.KEYS0;
        Multi.sendSpawnPlayer(false);
        // The character has to exist on this side before an equipment message can give it a
        // weapon.
        hub.From(2, Msg.Spawn("p2p_0"), Multi.HighPriority);
        hub.From(2, Msg.Equip(Msg.Pid(2), "p2p_0", "axe1"), Multi.NormalPriority);
        Assert.Equal("axe1", GameObj.getObject("p2p_0")!.weaponItemID);

        var me = Player.plrLocal[0]!;
        // The weapon is made to differ from the record's sword1. The message carries what the
        // character holds, "other", while the sender's own handler puts the recorded weapon back.
        me.weaponItemID = "other";
        Multi.sendPlrEquip(me);
        Assert.Equal("sword1", me.weaponItemID); // re-applied from the record by its own handler
        Assert.Equal(("p1p_0", "other"), hub.SentTo(2).Where(a => a.Call == Call.receivePlrEquip).Select(a => (a.S[1], a.S[2])).Single());
    }
}
