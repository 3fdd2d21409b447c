/*
 * Checks how the player's progress moves between the static fields of Global, the key and value
 * items of RecordVault, and the encrypted text in Prefs. A test usually prepares a world with
 * RecordWorld.Fresh or StoreRecord, changes or damages something, and calls RecordWorld.Reboot to
 * act as the next run of the program before it reads the fields again. Two rules run through the
 * tests: a save is refused until a load has succeeded, and a load that meets an unreadable item
 * changes nothing.
 */
using Corvath.Items;
using Corvath.Menus;
using Corvath.Online;
using Corvath.Play;
using Corvath.Services;

namespace Corvath.Game.Tests.Core;

public class RecordLoadSaveTests
{
    /// <summary>
    /// Keeps the list's order, so the tests also pin where the starting weapon stands among the
    /// other items.
    /// </summary>
    static string[] Ids(int c) => Global.myItemList[c].ConvertAll(i => i.itemID).ToArray();

    /// <summary>A stored record made of these string items, as an earlier run would have left it.</summary>
    static void StoreRecord(params (string k, string v)[] strings)
    {
        // Writes the encrypted model straight to the preference, without saveRecord, so a test can
        // store texts that a save would not produce. The tests call RecordWorld.Reboot afterwards
        // to have it loaded.
        Prefs.SetString(RecordVault.SaveFileName, EncDec.Encrypt(RecordWorld.ModelText(strings)));
        Prefs.Flush();
    }

    [Fact]
    public void A_fresh_start_has_the_two_first_characters_with_their_starting_weapons()
    {
        TestWorld.Boot(startScene: false);
        // An offset of nine hours is what makes RegionJp the expected room region below, so it is
        // set before the start scene is created.
        DeviceInfo.timeZoneOffset = () => TimeSpan.FromHours(9);
        var host = new HeadlessHost();
        Corvath.Boot.CreateStartScene(host.Scene, firstScreen: null);
        host.Run(1);

        Assert.True(Global.isSaveRecordLoaded);
        Assert.Equal(new[] { "Julius", "Duve" }, Global.charList);
        Assert.Empty(Global.skinList);
        for (int c = 0; c < Global.MAX_CHAR_ID; c++) Assert.Equal(1, Global.charLv[c]);
        Assert.Equal(new[] { "sword0" }, Ids(1));
        Assert.Equal(new[] { "fist0" }, Ids(2));
        Assert.Equal(new[] { "wand0" }, Ids(3));
        Assert.Equal(new[] { "sword0" }, Ids(0));
        Assert.Equal(new[] { "sword0" }, Ids(9));
        Assert.True(Global.hasMusic && Global.hasSound);
        Assert.Equal(3, Global.qualityLevel);
        Assert.Equal(1, uiWorldMap.selectStageID);
        Assert.Equal(Global.RegionJp, RoomMenu.preferredRegion);
        Assert.Equal(5, Global.myContinue);
        Assert.Equal(0, Global.myCoin);
        Assert.False(Log.Contains("WRONG FORMAT"));
    }

    [Fact]
    public void Roster_skins_and_items_are_rebuilt_from_the_lists()
    {
        TestWorld.Boot(startScene: false);
        Prefs.SetString("myCharID", "Bishop");
        Prefs.SetString("mySkinID", "BishopSkin1");
        // The lists contain empty parts and repeats on purpose. Both are dropped, the stored order
        // stays, and a missing first character is added at the end: Duve is already there, so only
        // Julius is appended. Starting weapons follow the same pattern, with fist0 after the
        // stored fist1.
        StoreRecord(("charList_merge", "Duve,,Voriruda,Duve"), ("skinList_merge", "DuveSkin1,,DuveSkin1"),
            ("itemList2_merge", "fist1,fist1"), ("itemList1_merge", ",sword3,"));
        RecordWorld.Reboot();

        Assert.Equal(new[] { "Duve", "Voriruda", "Julius" }, Global.charList);
        Assert.Equal(new[] { "DuveSkin1" }, Global.skinList);
        Assert.Equal(new[] { "fist1", "fist0" }, Ids(2));
        Assert.Equal(new[] { "sword3", "sword0" }, Ids(1));
        // The stored choice is not in the roster.
        Assert.Equal("Julius", Global.myCharID[0]);
        // The skin falls back together with the character, since the stored skin is not in the
        // loaded skin list either.
        Assert.Equal("Julius", Global.mySkinID[0]);

        // A chosen character in the roster stays.
        Prefs.SetString("myCharID", "Voriruda");
        Global.loadRecord();
        Assert.Equal("Voriruda", Global.myCharID[0]);
        // The second load rebuilt the item list instead of adding to it.
        Assert.Equal(new[] { "fist1", "fist0" }, Ids(2));
    }

    [Fact]
    public void A_save_before_the_load_is_refused()
    {
        TestWorld.Boot(startScene: false);
        // The log message covers two causes, a zero install ID and a missing load. A nonzero ID
        // leaves the missing load as the only one.
        Global._myInstallID = 42;
        var answers = new List<bool>();
        Global.saveRecord(true, false, answers.Add);
        Assert.True(Log.Contains("Error stop save record _myInstallID is 0 or save record not loaded"));
        // A caller waiting for the outcome hears it at once.
        Assert.Equal(new[] { false }, answers);
        // Neither the encrypted record nor the separate preferences may be written, or defaults
        // would replace what is stored.
        Assert.False(Prefs.HasKey(RecordVault.SaveFileName));
        Assert.False(Prefs.HasKey("hasMusic"));
    }

    /// <summary>
    /// Every value set here differs from its default, so a field that was not saved or not loaded
    /// shows up as the default after the restart. Slot 7 is used throughout to catch mistakes in
    /// the character index.
    /// </summary>
    [Fact]
    public void A_save_survives_a_restart_of_the_program()
    {
        RecordWorld.Fresh();
        int install = Global._myInstallID;
        Global.charList.Add("Roland");
        Global.skinList.Add("RolandSkin1");
        Global.charLv[7] = 12;
        Global.charXP[7] = 345;
        Global.charStat[7, 2] = 4;
        Global.charEquip[7, 0] = "baton2";
        Global.charTalent[7, 4] = 9;
        Global.bestTime[7, 101, 2] = 777;
        Item.AddItem(7, "baton2");
        Global.addMyCoin(1234);
        // Takes 2 from the starting 5, hence the 3 expected after the restart.
        Global.addMyContinues(-2);
        Global.myName = "Ada";
        Global.hasRated = true;
        Global.bestArenaKills = 31;
        // Only the title value is set, yet both diffID and titleDiffID must be 2 after the
        // restart.
        Global.titleDiffID = 2;
        Global.hasMusic = false;
        Global.btnSize = 1.25f;
        Global.myCharID[0] = "Roland";
        Global.saveRecord(false);

        RecordWorld.Reboot();
        Assert.Equal(install, Global._myInstallID);
        Assert.Equal(new[] { "Julius", "Duve", "Roland" }, Global.charList);
        Assert.Equal(new[] { "RolandSkin1" }, Global.skinList);
        Assert.Equal(12, Global.charLv[7]);
        Assert.Equal(345, Global.charXP[7]);
        Assert.Equal(4, Global.charStat[7, 2]);
        Assert.Equal("baton2", Global.charEquip[7, 0]);
        Assert.Equal(9, Global.charTalent[7, 4]);
        Assert.Equal(777, Global.bestTime[7, 101, 2]);
        // The starting weapon baton0 was already in the list when baton2 was added, and the order
        // survives the restart.
        Assert.Equal(new[] { "baton0", "baton2" }, Ids(7));
        Assert.Equal(1234, Global.myCoin);
        Assert.Equal(3, Global.myContinue);
        Assert.Equal("Ada", Global.myName);
        Assert.True(Global.hasRated);
        Assert.Equal(31, Global.bestArenaKills);
        Assert.Equal(2, Global.diffID);
        Assert.Equal(2, Global.titleDiffID);
        Assert.False(Global.hasMusic);
        Assert.Equal(1.25f, Global.btnSize);
        Assert.Equal("Roland", Global.myCharID[0]);
        // The key is spelled out instead of built from the constants, so that a change to the
        // stored name is noticed; records already written carry this name.
        Assert.Equal(Global.NeverStamp, RecordVault.GetString("charStat_last<int[,]>_Obj_setTime", ""));
        Assert.Equal(2, RecordVault.GetInt("v", 0));
        Assert.Equal(1234, RecordVault.GetInt("myCoin", 0));
    }

    [Fact]
    public void A_corrupt_item_in_the_middle_of_a_record_leaves_the_previous_state_intact()
    {
        RecordWorld.Fresh();
        Global.charLv[3] = 6;
        Global.charList.Add("Voriruda");
        Global.myName = "Ada";
        Global.saveRecord(false);
        // Kept so the test can show that the failed load wrote nothing back.
        var storedBefore = Prefs.GetString(RecordVault.SaveFileName, "");

        // A server copy with good values around one unreadable object.
        RecordVault.SetString("myName", "Eve");
        // These edits change only the items held by RecordVault, not the preference. "[[1,2],[3]"
        // lacks its closing bracket, while the values around it can be read. If the load applied
        // items one at a time, some of them, such as Eve or the level 9, would reach the fields.
        RecordVault.SetString(Global.CharListKey, "Duve");
        RecordVault.SetString(Global.CharStatKey + "_Obj", "[[1,2],[3]");
        RecordVault.SetObject(Global.CharLvKey, new[] { 9, 9, 9, 9, 9, 9, 9, 9, 9, 9 });
        Global.loadRecord();

        Assert.True(Log.Contains(Global.CharStatKey));
        Assert.Equal("Ada", Global.myName);
        Assert.Equal(6, Global.charLv[3]);
        Assert.Equal(1, Global.charLv[1]);
        Assert.Equal(new[] { "Julius", "Duve", "Voriruda" }, Global.charList);
        Assert.Equal(new[] { "wand0" }, Ids(3));
        Assert.Equal(storedBefore, Prefs.GetString(RecordVault.SaveFileName, ""));

        // The next save writes the intact state, which mends the bad object.
        Global.saveRecord(false);
        RecordWorld.Reboot();
        Assert.Equal("Ada", Global.myName);
        Assert.Equal(6, Global.charLv[3]);
        Assert.Equal(new[] { "Julius", "Duve", "Voriruda" }, Global.charList);
    }

    [Fact]
    public void A_first_load_of_a_corrupt_record_never_saves_over_it()
    {
        TestWorld.Boot(startScene: false);
        // The name can be read, but the talent item is an object where an array is expected. After
        // the reboot the name must still be empty, which shows that nothing was taken over from
        // the record.
        StoreRecord(("myName", "Ada"), (Global.CharTalentKey + "_Obj", "{\"not\":\"an array\"}"));
        RecordWorld.Reboot();
        var stored = Prefs.GetString(RecordVault.SaveFileName, "");
        Assert.False(Global.isSaveRecordLoaded);
        Assert.Equal("", Global.myName);
        // isSaveRecordLoaded is still false, so this save is refused. Otherwise it would write
        // near-empty defaults over a record that is only partly damaged.
        Global.saveRecord(false);
        Assert.True(Log.Contains("Error stop save record"));
        Assert.Equal(stored, Prefs.GetString(RecordVault.SaveFileName, ""));
    }

    [Fact]
    public void Stored_arrays_of_other_sizes_are_copied_into_the_fixed_sizes()
    {
        TestWorld.Boot(startScene: false);
        // Each stored array differs from its fixed size in at least one dimension. Values keep
        // their index: what lies beyond the fixed size is dropped, and what is missing takes the
        // default.
        StoreRecord(
            (Global.CharLvKey + "_Obj", "[4,5,6]"),
            (Global.CharXPKey + "_Obj", "[1,2,3,4,5,6,7,8,9,10,11,12]"),
            (Global.CharStatKey + "_Obj", "[[1,2,3,4,5,6],[7,8,9,10,11,12]]"),
            (Global.CharEquipKey + "_Obj", "[[\"sword1\"]]"),
            (Global.BestTimeKey + "_Obj", "[[[5]],[[6]]]"),
            (Global.MapPlayerPosKey + "_Obj", "[[{\"x\":1,\"y\":2,\"z\":3}]]"));
        RecordWorld.Reboot();

        Assert.Equal(Global.MAX_CHAR_ID, Global.charLv.Length);
        // Levels default to 1, not 0. The experience list below shows the other direction, with
        // twelve values cut to ten.
        Assert.Equal(new[] { 4, 5, 6, 1, 1, 1, 1, 1, 1, 1 }, Global.charLv);
        Assert.Equal(new[] { 1, 2, 3, 4, 5, 6, 7, 8, 9, 10 }, Global.charXP);
        Assert.Equal(new[] { 10, 4 }, new[] { Global.charStat.GetLength(0), Global.charStat.GetLength(1) });
        // The stored rows have six columns and the fixed array four, so row 1 keeps 7, 8, 9, 10
        // and column 3 holds 10. A copy that ignored the row length would put other values here.
        Assert.Equal(10, Global.charStat[1, 3]);
        Assert.Equal(0, Global.charStat[2, 0]);
        Assert.Equal("sword1", Global.charEquip[0, 0]);
        Assert.Equal(new[] { 10, 110, 3 }, new[] { Global.bestTime.GetLength(0), Global.bestTime.GetLength(1), Global.bestTime.GetLength(2) });
        Assert.Equal(6, Global.bestTime[1, 0, 0]);
        Assert.Equal(new Vector3(1, 2, 3), MapPlayer.mapPlayerPos[0, 0]);
        Assert.Equal(new[] { 3, 10 }, new[] { MapPlayer.mapPlayerPos.GetLength(0), MapPlayer.mapPlayerPos.GetLength(1) });
    }

    [Fact]
    public void A_second_load_does_not_duplicate_the_recent_rooms()
    {
        RecordWorld.Fresh();
        for (int i = 0; i < 12; i++) Global.prevRooms.Add("room" + i);
        Global.saveRooms();
        // Of twelve rooms only the latest ten are kept, so room0 and room1 are gone and room2
        // comes first.
        Assert.Equal("room2", Global.prevRooms[0]);
        Global.loadRecord();
        Global.loadRecord();
        Assert.Equal(Enumerable.Range(2, 10).Select(i => "room" + i), Global.prevRooms);
    }

    [Fact]
    public void Loading_while_a_stage_runs_keeps_its_difficulty()
    {
        RecordWorld.Fresh();
        // The preference and the fields must differ, or the test could not tell a kept difficulty
        // from a loaded one.
        Prefs.SetInt("diffID", 2);
        Global.diffID = 1;
        Global.titleDiffID = 1;
        var hud = Scene.Current.CreateObject("uiGame");
        hud.SetActive(false);
        // A non-null instance is what tells loadRecord that a stage is running.
        UIGame.instance = hud.AddComponent<UIGame>();
        Global.loadRecord();
        Assert.Equal(1, Global.diffID);
        Assert.Equal(1, Global.titleDiffID);
        // From here on the preference counts again, but 7 is out of range and leaves the
        // difficulty at 1, while 2 is taken over.
        UIGame.instance = null;
        Prefs.SetInt("diffID", 7);
        Global.loadRecord();
        Assert.Equal(1, Global.diffID);
        Prefs.SetInt("diffID", 2);
        Global.loadRecord();
        Assert.Equal(2, Global.titleDiffID);
    }

    [Fact]
    public void A_save_writes_missing_stamps_as_never_and_keeps_existing_ones()
    {
        RecordWorld.Fresh();
        // One stamp is present before the save and the others are not. The save must fill only the
        // gaps; rewriting the existing stamp would lose the time it holds.
        RecordVault.SetString(Global.CharEquipKey + Global.StampSuffix, "2024-05-06T07:08:09Z");
        Global.saveRecord(false);
        Assert.Equal("2024-05-06T07:08:09Z", RecordVault.GetString(Global.CharEquipKey + Global.StampSuffix, ""));
        foreach (var key in new[] { Global.NameStampKey, Global.CharStatKey + Global.StampSuffix, Global.CharTalentKey + Global.StampSuffix, Global.CharXPKey + Global.StampSuffix })
            Assert.Equal("0001-01-01T00:00:00Z", RecordVault.GetString(key, ""));
        Assert.Equal("{\"0\":5}", RecordVault.GetString(Global.ContinuesKey + "_Obj", ""));
    }

    [Fact]
    public void A_beta_build_moves_older_key_names_before_loading()
    {
        TestWorld.Boot(startScene: false);
        Global.isThisVersionBeta = true;
        // "charList" and "itemList6" are older names whose values have to reach the loader.
        // "charList_Obj" begins the same way but is not one of them, so it must stay: names are
        // matched whole, not by their beginning.
        StoreRecord(("charList", "Penrose"), ("itemList6", "axe3"), ("charList_Obj", "kept"));
        RecordWorld.Reboot(start: false);
        // Set again after the reboot and before the start scene is created, because the load that
        // moves the keys runs in between here and the checks.
        Global.isThisVersionBeta = true;
        var host = new HeadlessHost();
        Corvath.Boot.CreateStartScene(host.Scene, firstScreen: null);
        host.Run(1);
        Assert.Equal(new[] { "Penrose", "Julius", "Duve" }, Global.charList);
        Assert.Equal(new[] { "axe3", "axe0" }, Ids(6));
        Assert.False(RecordVault.HasKeyForString("charList"));
        Assert.True(RecordVault.HasKeyForString("charList_Obj"));
    }

    [Fact]
    public void The_debug_mode_needs_a_configured_name()
    {
        RecordWorld.Fresh();
        Global.loadRecord();
        Assert.False(TbServer.isDebug);
        // A matching name in the record is not enough by itself; debug mode also needs the
        // variable to hold that name, which the last step supplies through readVariable.
        RecordVault.SetString("myName", "Tester");
        Global.loadRecord();
        Assert.False(TbServer.isDebug);
        RecordSettings.readVariable = v => v == RecordSettings.DebugNameVariable ? "Tester" : null;
        Global.loadRecord();
        Assert.True(TbServer.isDebug);
    }

    [Fact]
    public void resetRecords_starts_over_but_keeps_the_name_and_arena_bests()
    {
        RecordWorld.Fresh();
        Global.myName = "Ada";
        Global.bestArenaWave = 8;
        Global.charLv[2] = 9;
        Global.charList.Add("Bishop");
        Global.bestTime[2, 3, 1] = 50;
        Global.charEquip[2, 1] = "armor1";
        Item.AddItem(2, "fist4");
        // Coins of another install. After the reset the dictionary must hold a single entry for
        // this install with 0, so entries of others are removed and not merely zeroed.
        Global._myCoins[999] = 70;
        Global.addMyCoin(30);
        Global.qualityLevel = 1;
        Global.resetRecords();

        Assert.Equal("Ada", Global.myName);
        Assert.Equal(8, Global.bestArenaWave);
        Assert.Equal(1, Global.charLv[2]);
        Assert.Equal(new[] { "Julius", "Duve" }, Global.charList);
        Assert.Equal(0, Global.bestTime[2, 3, 1]);
        Assert.Equal("", Global.charEquip[2, 1]);
        Assert.Equal(new[] { "fist0" }, Ids(2));
        Assert.Equal(new Dictionary<int, int> { [Global._myInstallID] = 0 }, Global._myCoins);
        Assert.Equal(new Dictionary<int, int> { [Global._myInstallID] = 5 }, Global._myContinue);
        Assert.Equal(3, Global.qualityLevel);
        // The levels in RecordVault are reset too, although the test itself never calls
        // saveRecord; otherwise a later load would bring the old ones back.
        Assert.Equal(1, RecordVault.GetObject(Global.CharLvKey, new int[0])[2]);
    }
}
