/*
 * Exercises the static state and lookups of Global: tables for characters, skins and stages,
 * player counts and peer ids, region, installation id, item ownership, names, spawn position and
 * cameras. The state lives in static fields, so every test boots a world before it sets any of
 * them. The clock, time zone and language come from DeviceInfo delegates, which tests replace to
 * get fixed answers. Several getters also store what they found, and the tests check that stored
 * value along with the returned one.
 */
using Corvath.Art;
using Corvath.Items;
using Corvath.Online;
using Corvath.Services;
using Corvath.World;

namespace Corvath.Game.Tests.Core;

public class GlobalTests
{
    /// <summary>
    /// One leading "char" is allowed, and what follows must begin with a character's name in exact
    /// case. "charPenroseSkin1" is read as "PenroseSkin1" and gives 6, while "charcharDuve" still
    /// has a "char" in front of the name and gives 0, the number for no character.
    /// </summary>
    [Theory]
    [InlineData("charRoland", 7)]
    [InlineData("VorirudaSkin2", 3)]
    [InlineData("Guest", 0)]
    [InlineData("Julius", 1)]
    [InlineData("charPenroseSkin1", 6)]
    [InlineData("charcharDuve", 0)]
    [InlineData("roland", 0)]
    [InlineData("", 0)]
    public void getCharNo_matches_by_prefix(string name, int expected)
    {
        TestWorld.Boot();
        Assert.Equal(expected, Global.getCharNo(name));
    }

    /// <summary>
    /// An unknown skin costs 20000, the same as a Penrose or Roland skin, so that price does not
    /// prove that a name was recognised.
    /// </summary>
    [Theory]
    [InlineData("DuveSkin2", 30000)]
    [InlineData("JuliusSkin1", 40000)]
    [InlineData("VorirudaSkin2", 40000)]
    [InlineData("ShishimaSkin3", 50000)]
    [InlineData("PenroseSkin1", 20000)]
    [InlineData("RolandSkin3", 20000)]
    [InlineData("Nobody", 20000)]
    public void Skin_prices(string skin, int expected)
    {
        TestWorld.Boot();
        Assert.Equal(expected, Global.getSkinCost(skin));
    }

    /// <summary>
    /// Empty and unknown names get the values of Julius, so callers receive a usable weapon for any
    /// of these strings. A skin suffix does not disturb the match, as the VorirudaSkin1 row shows.
    /// </summary>
    [Theory]
    [InlineData("Julius", 20000, "sword0", 3)]
    [InlineData("Duve", 20000, "fist0", 3)]
    [InlineData("VorirudaSkin1", 20000, "wand0", 4)]
    [InlineData("Bishop", 30000, "dagger0", 3)]
    [InlineData("Shishima", 40000, "claw0", 3)]
    [InlineData("Penrose", 50000, "axe0", 3)]
    [InlineData("Roland", 40000, "baton0", 3)]
    [InlineData("", 20000, "sword0", 3)]
    [InlineData("Gnome", 20000, "sword0", 3)]
    public void Character_prices_weapons_and_looks(string name, int cost, string weapon, int looks)
    {
        TestWorld.Boot();
        Assert.Equal(cost, Global.getCharCost(name));
        Assert.Equal(weapon, Global.getDefaultWep(name).itemID);
        Assert.Equal(looks, Global.getMaxSkin(name));
    }

    [Fact]
    public void Spare_character_slots_have_no_name_and_start_with_a_sword()
    {
        TestWorld.Boot();
        // Numbers on both sides of the named characters must give an empty name instead of an
        // index error, and that empty name must still lead to a weapon.
        foreach (int c in new[] { -1, 0, 8, 9, 10 })
        {
            Assert.Equal("", Global.getCharName(c));
            Assert.Equal("sword0", Global.getDefaultWep(Global.getCharName(c)).itemID);
        }
        Assert.Equal("Roland", Global.getCharName(7));
    }

    /// <summary>
    /// The rows fit 50 plus 5 per stage with a cap of 100: stage 9 gives 95, stage 10 reaches the
    /// cap and stage 101 stays on it.
    /// </summary>
    [Theory]
    [InlineData(1, 55)]
    [InlineData(9, 95)]
    [InlineData(10, 100)]
    [InlineData(101, 100)]
    public void Stage_bonus(int stage, int expected)
    {
        TestWorld.Boot();
        Global.stageID = stage;
        Assert.Equal(expected, Global.getStageBonus());
    }

    /// <summary>
    /// The rows fit (peers - 1) + (local players - 1), where no local player counts as one. Two
    /// peers with four local players give 1 + 3 = 4, and one peer with no slot filled gives 0, not
    /// -1.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0f)]
    [InlineData(1, 1, 0f)]
    [InlineData(3, 1, 2f)]
    [InlineData(1, 2, 1f)]
    [InlineData(2, 4, 4f)]
    public void ExtraPlayerCount_counts_peers_and_local_players(int peers, int localSlots, float expected)
    {
        TestWorld.Boot();
        RoomMenu.playerCount = peers;
        // Fill the slots from the back so the count, not the position, matters.
        for (int i = 0; i < localSlots; i++) Global.myControl[3 - i] = 1 + i;
        Assert.Equal(expected, Global.ExtraPlayerCount());
    }

    [Fact]
    public void Offline_there_is_one_player_and_this_device_hosts()
    {
        TestWorld.Boot();
        Assert.Equal(1, Global.GetPlayerCount());
        Assert.Equal(0f, Global.ExtraPlayerCount());
        Assert.True(Global.isHost());
        Assert.Equal("", Global.getMyPlayerID());
        // Offline the device is host without any flag. Once the game is multiplayer, the master
        // client flag decides, and it is still unset here.
        Global.isMulti = true;
        Assert.False(Global.isHost());
        RoomMenu.isMasterClient = true;
        Assert.True(Global.isHost());
    }

    [Fact]
    public void Peer_ids_keep_the_last_known_actor_number()
    {
        TestWorld.Boot();
        RoomMenu.localActorNumber = 4;
        RoomMenu.masterActorNumber = 12;
        Assert.Equal("p4p", Global.getMyPlayerID());
        Assert.Equal("p12p", Global.getHostID());
        // With the numbers gone, the ids must come from the remembered ones. Before any number was
        // known the own id is empty, as the offline test shows.
        RoomMenu.localActorNumber = null;
        RoomMenu.masterActorNumber = null;
        Assert.Equal("p4p", Global.getMyPlayerID());
        Assert.Equal("p12p", Global.getHostID());
    }

    /// <summary>
    /// The border lies at an offset of exactly 4 hours: 3.99 still gives region 1 and 4 gives 3.
    /// Offsets below zero give 1, whatever their size.
    /// </summary>
    [Theory]
    [InlineData(3.5, 1)]
    [InlineData(9, 3)]
    [InlineData(-5, 1)]
    [InlineData(3.99, 1)]
    [InlineData(4, 3)]
    [InlineData(-3.5, 1)]
    [InlineData(0, 1)]
    public void Region_follows_the_time_zone(double hours, int expected)
    {
        TestWorld.Boot();
        DeviceInfo.timeZoneOffset = () => TimeSpan.FromHours(hours);
        Assert.Equal(expected, Global.getDefaultPreferredRegion());
    }

    [Theory]
    [InlineData("zh-TW", 3)]
    [InlineData("zh-CN", 3)]
    [InlineData("ja", 1)]
    [InlineData("en", 1)]
    public void Without_a_time_zone_the_language_picks_the_region(string lang, int expected)
    {
        TestWorld.Boot();
        // The exception must be caught inside the lookup, which then turns to the language. The
        // answer can differ from that of the time zone: "ja" gives 1, while an offset of 9 hours
        // gives 3.
        DeviceInfo.timeZoneOffset = () => throw new TimeZoneNotFoundException();
        DeviceInfo.languageCode = () => lang;
        Assert.Equal(expected, Global.getDefaultPreferredRegion());
    }

    [Fact]
    public void Installation_id_is_drawn_once_and_survives_a_reload()
    {
        var host = TestWorld.Boot();
        int id = Global._myInstallID;
        // Zero lies outside the range because it stands for a missing id.
        Assert.InRange(id, 1, 2147483646);
        Assert.Equal(id, Prefs.GetInt(Global.InstallIdKey));
        // The id reaches storage with the next flush of the preferences.
        Prefs.Flush();
        Prefs.Reload();
        // With the static id cleared, the second Global has to fetch it from storage. Left in
        // place, the old value would make the last check pass by itself.
        Global._myInstallID = 0;
        host.Scene.CreateObject("state2").AddComponent<Global>();
        Assert.Equal(id, Global._myInstallID);
    }

    [Fact]
    public void An_unusable_stored_installation_id_is_replaced()
    {
        // The start scene would already create a Global, so it is left out until the bad value has
        // been stored.
        var host = TestWorld.Boot(startScene: false);
        Prefs.SetInt(Global.InstallIdKey, 0);
        host.Scene.CreateObject("state").AddComponent<Global>();
        Assert.InRange(Global._myInstallID, 1, 2147483646);
        Assert.Equal(Global._myInstallID, Prefs.GetInt(Global.InstallIdKey));
        Assert.True(Log.Contains("myInstallID"));
    }

    [Fact]
    public void Creation_sets_slots_colours_materials_and_item_lists()
    {
        var host = TestWorld.Boot();
        // Set after creation but before the first step, to show that start-up does not overwrite a
        // slot that was already chosen.
        Global.myCharID[2] = "Roland";
        host.Run(1);
        Assert.All(Global.mySkinID, s => Assert.Equal("Julius", s));
        Assert.Equal("Roland", Global.myCharID[2]);
        // Colour channels may exceed 1: blue is 3 here and must not be clamped.
        Assert.Equal(new ColorF(0f, 0.8f, 3f, 1f), Global.plrColor[3]);
        Assert.Equal(new ColorF(0f, 0f, 0f, 0f), Global.plrColor[6]);
        Assert.Equal(new ColorF(0f, 0.7f, 1f, 1f), Global.getElementColor("Lightning"));
        Assert.Equal(new ColorF(1f, 0.5f, 0f, 1f), Global.getElementColor("Ice"));
        var g = Global.instance!;
        // The static materials must be the very objects held by the instance, not equal copies,
        // hence the reference checks.
        Assert.Same(g.spriteFlash, Global.matFlash);
        Assert.Same(g.spriteDefault, Global.matDefault);
        Assert.Same(g.spriteBlack, Global.matBlack);
        Assert.NotSame(Global.matFlash, Global.matBlack);
        Assert.Equal(Global.MAX_CHAR_ID, Global.myItemList.Length);
        // Filled by the record load (starting weapons), so only their existence is checked here.
        Assert.All(Global.myItemList, l => Assert.NotNull(l));
        // The five opening continues are booked under key 0, which no installation uses, since ids
        // start at 1.
        Assert.Equal(5, Global._myContinue[0]);
    }

    [Fact]
    public void Item_ownership_per_character_and_for_the_local_players()
    {
        TestWorld.Boot();
        Global.myItemList[3].Add(new Item("wand1"));
        Assert.True(Global.hasItem(3, "wand1"));
        Assert.False(Global.hasItem(3, "Wand1"));
        Assert.False(Global.hasItem(2, "wand1"));
        Assert.False(Global.hasItem(12, "wand1"));
        // Choosing the character is not enough: the slot counts as a local player only once
        // myControl holds a control for it. The skin name resolves to character 3, whose list has
        // the wand.
        Global.myCharID[1] = "VorirudaSkin1";
        Assert.False(Global.hasItem("wand1"));
        Global.myControl[1] = 2;
        Assert.True(Global.hasItem("wand1"));
    }

    [Theory]
    [InlineData("", "", "Guest")]
    [InlineData("", "Ann", "Ann")]
    [InlineData("Bob", "Ann", "Bob")]
    public void MyName_falls_back_to_the_sign_in_name_then_Guest(string stored, string platform, string expected)
    {
        TestWorld.Boot();
        Global.myName = stored;
        TbServer.myNameFromPlatformSignin = platform;
        Assert.Equal(expected, Global.MyName);
        // Reading the property also writes the field, so a fallback name counts as the stored name
        // from then on.
        Assert.Equal(expected, Global.myName);
    }

    [Fact]
    public void Record_stamps_use_the_set_clock()
    {
        TestWorld.Boot();
        // A leap day with one-digit parts shows that month, minute and second are padded and that
        // the stamp ends in Z for UTC.
        DeviceInfo.utcNow = () => new DateTime(2024, 2, 29, 23, 5, 9, DateTimeKind.Utc);
        Assert.Equal("2024-02-29T23:05:09Z", DeviceInfo.UtcStamp());
    }

    /// <summary>
    /// The first entry with a matching id wins, so u2 is "Bob" and not "Bob2". A numeric id is
    /// compared as text, and entries that are no objects or have no id are skipped without an
    /// error.
    /// </summary>
    [Theory]
    [InlineData("[{\"user_id\":\"u1\",\"user_name\":\"Ann\"},{\"user_id\":\"u2\",\"user_name\":\"Bob\"},{\"user_id\":\"u2\",\"user_name\":\"Bob2\"}]", "u2", "Bob")]
    [InlineData("[{\"user_id\":7,\"user_name\":\"Num\"}]", "7", "Num")]
    [InlineData("[{\"user_id\":\"u1\",\"user_name\":\"Ann\"}]", "u9", "")]
    [InlineData("[1, \"x\", {\"user_name\":\"NoId\"}]", "u1", "")]
    [InlineData(null, "u1", "")]
    public void Account_names_come_from_the_local_accounts_list(string? profiles, string uid, string expected)
    {
        TestWorld.Boot();
        // A null row leaves the key unset, which is a different case from a stored empty list.
        if (profiles != null) Prefs.SetString(TbServer.ProfilesKey, profiles);
        Assert.Equal(expected, Global.getPlayerName(uid));
    }

    [Fact]
    public void A_broken_accounts_list_logs_one_line()
    {
        TestWorld.Boot();
        // JSON that breaks off in the middle must give an empty name and a log line, not an
        // exception.
        Prefs.SetString(TbServer.ProfilesKey, "[{");
        Assert.Equal("", Global.getPlayerName("u1"));
        Assert.Equal(1, Log.Count("accounts list unreadable"));
    }

    [Fact]
    public void Spawn_position_prefers_the_checkpoint()
    {
        var host = TestWorld.Boot();
        var root = host.Scene.CreateObject("stage3");
        root.Transform.Position = new Vector3(10, 0, 0);
        var marker = host.Scene.CreateObject(Global.SpawnPosName, root);
        // The offset is local to the stage root at x = 10, so the world position expected below is
        // (11, 2, 3).
        marker.Transform.LocalPosition = new Vector3(1, 2, 3);
        // The stage root is found through its spawn marker.
        Assert.Same(root.Transform, Global.RootRoom());
        Assert.Same(root, Global.rootRoom);
        Assert.Equal(new Vector3(11, 2, 3), Global.GetSpawnPos());
        // The checkpoint replaces the marker position outright and is not added to the root's
        // offset.
        Checkpoint.checkpointPos = new Vector3(5, 0, 1);
        Assert.Equal(new Vector3(5, 0, 1), Global.GetSpawnPos());
        Assert.Equal(new Vector3(5, 0, 1), Global.spawnPos);
    }

    /// <summary>
    /// Anything from the bracket on is cut from the name, even when no number is found. A name with
    /// "stage" but no number logs a line and leaves the id at 1, while "room5" is left alone
    /// without a log line and its 5 is ignored.
    /// </summary>
    [Theory]
    [InlineData("stage7(Clone)", 7, "stage7", false)]
    [InlineData("stage12", 12, "stage12", false)]
    [InlineData("stageX(2)", 1, "stageX", true)]
    [InlineData("room5", 1, "room5", false)]
    public void Stage_number_from_the_stage_root_name(string name, int id, string keptName, bool logged)
    {
        var host = TestWorld.Boot();
        var root = host.Scene.CreateObject(name);
        Global.rootRoom = root;
        Global.correctStageID();
        Assert.Equal(id, Global.stageID);
        Assert.Equal(keptName, root.Name);
        Assert.Equal(logged, Log.Contains("stage root without a stage number"));
    }

    [Fact]
    public void Cameras_are_cached_until_they_go_away()
    {
        var host = TestWorld.Boot();
        var mainObj = host.Scene.FindObject("Main Camera")!;
        Assert.Same(mainObj, Global.GetMainCam());
        var main = mainObj.GetComponent<Camera>()!;
        Assert.Same(main, Global.GetCurrentCam());
        var other = host.Scene.CreateObject("other").AddComponent<Camera>();
        // A new camera does not displace the cached one; only when that one is disabled does the
        // next call search again.
        Assert.Same(main, Global.GetCurrentCam());
        main.Enabled = false;
        Assert.Same(other, Global.GetCurrentCam());
    }

    /// <summary>
    /// A skin without a sprite of its own falls back to the face, as with BishopSkin9. Names
    /// outside the character group may come from the enemy group, and a name found nowhere gives
    /// null.
    /// </summary>
    [Theory]
    [InlineData("VorirudaSkin2", "charVoriruda_skin2")]
    [InlineData("Duve", "charDuve_face")]
    [InlineData("charDuve", "charDuve_face")]
    [InlineData("BishopSkin9", "charBishop_face")]
    [InlineData("AlleyRat", "stage2enemies_24")]
    [InlineData("Nobody", null)]
    public void Portraits_by_character_and_look(string who, string? expected)
    {
        TestWorld.Boot();
        foreach (var n in new[] { "charVoriruda_face", "charVoriruda_skin2", "charDuve_face", "charBishop_face" })
            SpriteGroups.Add(Global.CharSpriteGroup, new Sprite(n, 2, 2));
        SpriteGroups.Add(Global.EnemySpriteGroup, new Sprite("stage2enemies_24", 2, 2));
        Assert.Equal(expected, Global.getPortrait(who)?.Name);
    }
}
