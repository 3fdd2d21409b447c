/*
 * Checks how a fighter becomes a local player and what the game then reads from that: its slot in
 * Player.plrLocal, its button source, the alive count, talents and relevance. SetMyPlayer does the
 * joining, and Global.isStandalone decides how it finds a slot: the lowest free one on one device,
 * or the number in the objectID online. The slots and flags are static, so each test boots a new
 * world and sets the flag before the call that depends on it.
 */
using Corvath.Actors;
using Corvath.World;
using Corvath.Online;

namespace Corvath.Game.Tests.Actors;

public class LocalPlayerTests
{
    [Fact]
    public void On_one_device_players_take_the_lowest_free_slot_and_a_fifth_gets_none()
    {
        var host = TestWorld.Boot();
        Global.isStandalone = true;
        var players = new Player[5];
        for (int i = 0; i < 5; i++)
        {
            players[i] = FighterKit.Make(host, "charDuve", new Vector3(i, 0, 0));
            // A recognisable id shows who was renamed: the four that get a slot become _0 to _3,
            // while the fifth keeps placed4.
            players[i].objectID = "placed" + i;
            players[i].SetMyPlayer();
        }
        for (int i = 0; i < 4; i++)
        {
            Assert.Same(players[i], Player.plrLocal[i]);
            Assert.Equal("_" + i, players[i].objectID);
            Assert.Equal(TobCtrl.KEYS0, players[i].ctrl!.type);
            Assert.Equal(2, players[i].charNo);
            Assert.Equal(GameObj.ST_STAND, players[i].state);
            Assert.Equal(Multi.NormalPriority, players[i].sendPriority);
        }
        var fifth = players[4];
        Assert.True(fifth.isPlrLocal);
        Assert.Equal("placed4", fifth.objectID);
        Assert.DoesNotContain(fifth, Player.plrLocal);
        Assert.NotNull(FollowCam.instance);
        // One log line per slot taken; the fifth player, left without a slot, adds none.
        Assert.Equal(4, Log.Count("set plrLocal"));

        // Again on a local player: slot and id stay.
        players[1].SetMyPlayer();
        Assert.Same(players[1], Player.plrLocal[1]);
        Assert.Equal("_1", players[1].objectID);
    }

    [Fact]
    public void Online_the_slot_is_read_from_the_id_and_a_source_given_by_the_spawner_is_kept()
    {
        var host = TestWorld.Boot();
        Global.isStandalone = false;
        var p = FighterKit.Make(host, "charVoriruda");
        // Attached before SetMyPlayer, which must keep it. Had it made its own source, the type
        // would be KEYS0, as on one device.
        var src = p.Object.AddComponent<TobCtrl>();
        src.type = TobCtrl.KEYS1;
        // The number after the underscore is the slot, so p3p_2 goes to slot 2 and the 3 in front
        // plays no part.
        p.objectID = "p3p_2";
        p.SetMyPlayer();
        Assert.Same(p, Player.plrLocal[2]);
        Assert.Same(src, p.ctrl);
        Assert.Equal("p3p_2", p.objectID);

        var bad = FighterKit.Make(host, "charVoriruda");
        // With no number after the underscore the fighter still becomes local, but it gets no slot
        // and the log says so.
        bad.objectID = "p3p_x";
        bad.SetMyPlayer();
        Assert.True(bad.isPlrLocal);
        Assert.DoesNotContain(bad, Player.plrLocal);
        Assert.True(Log.Contains("no slot number"));
    }

    [Fact]
    public void Disabling_frees_the_slot_on_one_device_only_and_enabling_takes_the_lowest_again()
    {
        var host = TestWorld.Boot();
        Global.isStandalone = true;
        var a = FighterKit.Make(host);
        var b = FighterKit.Make(host);
        a.SetMyPlayer();
        b.SetMyPlayer();
        // A frame count other than zero, so that enableFrame can be seen to be written on
        // enabling.
        Common.frameCount = 40;
        a.Object.SetActive(false);
        Assert.Null(Player.plrLocal[0]);
        // Slot 1 is still held by b, so 0 is the lowest free slot and a gets its old place back.
        a.Object.SetActive(true);
        Assert.Same(a, Player.plrLocal[0]);
        Assert.Equal(40, a.enableFrame);

        // Online the slot belongs to the id, so b keeps slot 1 even while its object is inactive.
        Global.isStandalone = false;
        b.Object.SetActive(false);
        Assert.Same(b, Player.plrLocal[1]);
    }

    [Fact]
    public void First_local_player_and_alive_count()
    {
        var host = TestWorld.Boot();
        Assert.Null(Player.getFirstPlrLocal());
        var p = FighterKit.Make(host);
        // Slots 0 and 1 are empty, so the search has to step over them to find this player.
        Player.plrLocal[2] = p;
        Assert.Same(p, Player.getFirstPlrLocal());

        // Registered players count when they are local or remote, have hit points, are enabled and
        // are not in their die state. Here that gives 2: the fighter with hp 0 and the AI ally
        // drop out, and p was never registered.
        var local = FighterKit.Make(host);
        local.isPlrLocal = true;
        local.addObject("p1p_0");
        var remote = FighterKit.Make(host);
        remote.isOtherPlayer = true;
        remote.addObject("p2p_0");
        var dead = FighterKit.Make(host);
        dead.isPlrLocal = true;
        dead.hp = 0;
        dead.addObject("p1p_1");
        var ally = FighterKit.Make(host, "allyRoger", ai: true);
        ally.addObject("3_0");
        Assert.Equal(2, Player.getAliveCount());
        remote.state = remote.dieState;
        Assert.Equal(1, Player.getAliveCount());
        local.Enabled = false;
        Assert.Equal(0, Player.getAliveCount());
    }

    [Fact]
    public void Talents_belong_to_players_and_a_short_list_is_replaced_by_zeros()
    {
        var host = TestWorld.Boot();
        var p = FighterKit.Make(host);
        p.isPlrLocal = true;
        // One entry is too few, so the whole list gives way to five zeros: talent 0 is found and
        // the 3 is lost.
        p.talent = new[] { 3 };
        Assert.True(p.hasTalent(0));
        Assert.Equal(5, p.talent.Length);
        // Five places count. The 7 sits in the fifth and is found; the 9 in the sixth is not.
        p.talent = new[] { 1, 2, 3, 4, 7, 9 };
        Assert.True(p.hasTalent(7));
        Assert.False(p.hasTalent(9));

        var ai = FighterKit.Make(host, "allyRoger", ai: true);
        ai.talent = new[] { 7, 0, 0, 0, 0 };
        Assert.False(ai.hasTalent(7));
        // An AI fighter gets false even with a null list, and no list is made for it to match 0
        // against.
        ai.talent = null!;
        Assert.False(ai.hasTalent(0));
    }

    [Fact]
    public void Relevance_is_ownership_or_the_first_slot_standing_near()
    {
        var host = TestWorld.Boot();
        RoomMenu.localActorNumber = 1;
        var enemy = FighterKit.Make(host, "enemyBruce", new Vector3(0, 0, 0), team: 2, ai: true);
        enemy.ownerID = "p2p";
        // This player stands 1 away but in slot 1, and nearness counts for slot 0 alone.
        var second = FighterKit.Make(host, position: new Vector3(1, 0, 0));
        second.groundPos = new Vector3(1, 0, 0);
        Player.plrLocal[1] = second;
        Assert.False(enemy.imRelevant());

        var first = FighterKit.Make(host, position: new Vector3(5.9f, 0, 0));
        first.groundPos = new Vector3(5.9f, 0, 0);
        Player.plrLocal[0] = first;
        Assert.True(enemy.imRelevant());
        // Moving groundPos from 5.9 to 6.1, with the transform left where it is, ends the
        // relevance, so the distance is taken from the ground point.
        first.groundPos = new Vector3(6.1f, 0, 0);
        Assert.False(enemy.imRelevant());
        // The owner id now matches local actor 1, which makes the enemy relevant whatever the
        // distance.
        enemy.ownerID = "p1p";
        Assert.True(enemy.imRelevant());
    }

    [Fact]
    public void Without_a_source_every_getter_reads_zero()
    {
        var host = TestWorld.Boot();
        // SetMyPlayer is not called here, so nothing hands this fighter a button source.
        var p = FighterKit.Make(host);
        Assert.Equal(0f, p.getJoyX());
        Assert.Equal(0f, p.getJoyY());
        Assert.Equal(0, p.getBtnA() + p.getBtnB() + p.getBtnBStart() + p.getBtnBRelease() + p.getBtnX() + p.getBtnY() + p.getBtnS());
    }
}
