using System.Globalization;

namespace Corvath.Core;

// Loading and saving: the record (progress, in the record store) and the settings (plain preferences).
public sealed partial class Global
{
    public const string NeverStamp = "0001-01-01T00:00:00Z";
    public const int RecordVersion = 2;
    public const int MaxPrevRooms = 10;

    // Record keys. The suffix tells the game server how to unite copies of a record; this program never does.
    public const string CharListKey = "charList_merge", SkinListKey = "skinList_merge";
    public const string BestTimeKey = "bestTime_min<int[,,]>";
    public const string CharStatKey = "charStat_last<int[,]>", CharEquipKey = "charEquip_last<string[,]>";
    public const string CharTalentKey = "charTalent_last<int[,]>", CharLvKey = "charLv_max<int[]>", CharXPKey = "charXP_last<int[]>";
    public const string CoinsKey = "myCoins_uid<int,int>", ContinuesKey = "myContinues_uid<int,int>", InstallIDsKey = "myInstallIDs_uid<int,int>";
    public const string MapPlayerPosKey = "mapPlayerPos<Vector3[,]>";
    public const string StampSuffix = "_Obj_setTime";
    public const string NameStampKey = "myName_setTime";
    /// <summary>The preference that keeps the difficulty picked on the title.</summary>
    public const string DifficultyKey = "diffID";

    public static string ItemListKey(int c) => "itemList" + c.ToString(CultureInfo.InvariantCulture) + "_merge";
    static string StageSettingKey => TbServer.uid + "stageID";
    static string PrevRoomKey(int i) =>
        TbServer.game_id.ToString(CultureInfo.InvariantCulture) + "prevRoom" + i.ToString(CultureInfo.InvariantCulture);

    // Older key names of beta records and the names they moved to.
    static readonly (string from, string to)[] renamedKeys = BuildRenamedKeys();

    static (string, string)[] BuildRenamedKeys()
    {
        var list = new List<(string, string)>();
        for (int c = 0; c < MAX_CHAR_ID; c++) list.Add(("itemList" + c.ToString(CultureInfo.InvariantCulture), ItemListKey(c)));
        list.Add(("charList", CharListKey));
        list.Add(("skinList", SkinListKey));
        list.Add(("bestTime_max<int[,,]>", BestTimeKey));
        list.Add(("charEquip_max<int[,]>", CharEquipKey));
        list.Add(("charTalent_max<int[,]>", CharTalentKey));
        list.Add(("charXP_max<int[]>", CharXPKey));
        list.Add(("charStat_max<int[,]>", CharStatKey));
        return list.ToArray();
    }

    /// <summary>Everything one load reads, gathered before any of it is applied.</summary>
    sealed class LoadedState
    {
        public bool hasMusic, hasSound, isDragCtrl, isFixed, hasRated, readDifficulty;
        public int btnLayout, btnStyle, qualityLevel, diffID, selectStageID, region, playCount, bestArenaKills, bestArenaWave;
        public float btnSize;
        public string charID = "", skinID = "", name = "";
        public Vector3[,] mapPlayerPos = null!;
        public int[,,] bestTime = null!;
        public string?[,] charEquip = null!;
        public int[,] charStat = null!, charTalent = null!;
        public int[] charLv = null!, charXP = null!;
        public Dictionary<int, int> coins = null!, continues = null!;
        public List<string> charList = null!, skinList = null!;
        public List<string>[] itemIds = null!;
    }

    /// <summary>
    /// Fills the game state from the settings and the record. Everything is read first and applied at once:
    /// a record that cannot be read leaves the state as it was (and saving as it was), never half-loaded.
    /// A stored string the store could not read at all gives a fresh record with saving refused.
    /// </summary>
    public static void loadRecord()
    {
        updateRenamedKeys();
        if (!TryReadState(RecordVault.Current, out var s, out var error))
        {
            Log.Dev("record not loaded, the game state is kept: " + error);
            return;
        }
        loadRooms();
        ApplyState(s);
    }

    /// <summary>
    /// Makes a record from elsewhere (the game server's copy) current: every key is read first, and only a record
    /// that reads whole is stored and loaded. Otherwise false with the reason, and nothing has changed.
    /// </summary>
    public static bool TryTakeRecord(RecordVaultSaveFileModel model, out string error)
    {
        RenameKeys(model);
        if (!TryReadState(model, out var s, out error)) return false;
        // The player's own login brought good progress: the unreadable local file stays aside, as its copy.
        if (Prefs.Damage != null && !Prefs.StartFresh())
        {
            error = "the unreadable saved progress could not be set aside";
            return false;
        }
        RecordVault._latestData = model;
        RecordVault.Save();
        loadRooms();
        ApplyState(s);
        return true;
    }

    /// <summary>Whether a record from elsewhere reads whole, every object included; nothing is applied.</summary>
    public static bool CanTakeRecord(RecordVaultSaveFileModel model, out string error)
    {
        RenameKeys(model);
        return TryReadState(model, out _, out error);
    }

    // The beta key names move in a record that is not current yet, as updateRenamedKeys moves them in the current one.
    static void RenameKeys(RecordVaultSaveFileModel model)
    {
        if (!isThisVersionBeta) return;
        foreach (var (from, to) in renamedKeys)
            if (model.TryGetString(from, out var v))
            {
                model.SetString(to, v);
                model.DeleteString(from);
            }
    }

    static bool TryReadState(RecordVaultSaveFileModel m, out LoadedState s, out string error)
    {
        s = new LoadedState();
        error = "";
        s.hasMusic = IntSetting("hasMusic", hasMusic ? 1 : 0) == 1;
        s.hasSound = IntSetting("hasSound", hasSound ? 1 : 0) == 1;
        s.isDragCtrl = IntSetting("isDragCtrl", 0) == 1;
        s.isFixed = IntSetting("isFixed", 0) == 1;
        s.btnLayout = IntSetting("btnLayout", 0);
        s.btnSize = FloatSetting("btnSize", 1f);
        // A stage in play keeps the difficulty it runs on.
        s.readDifficulty = UIGame.instance == null;
        // None stored is Normal; one stored that cannot be used keeps the difficulty the run has.
        if (s.readDifficulty) s.diffID = IntSetting(DifficultyKey, IsStored(DifficultyKey) ? diffID : 0, 0, DifficultyCount - 1);
        s.selectStageID = IntSetting(StageSettingKey, 1);
        s.region = IntSetting("PreferredRegion", getDefaultPreferredRegion());
        s.qualityLevel = IntSetting("qualityLv", qualityLevel);
        s.btnStyle = IntSetting("btnStyle", btnStyle);
        s.charID = StringSetting("myCharID", myCharID[0]);
        s.skinID = StringSetting("mySkinID", mySkinID[0]);
        s.playCount = IntSetting("playCount", playCount);

        s.name = Censor.CensorText(m.TryGetString("myName", out var name) ? name : "");
        return TryReadProgress(m, s, ref error);
    }

    // A stored setting the game cannot use (unreadable, of another kind, out of range) takes its default, said in
    // the log, and the file that held it is not whole: it never becomes the backup over a copy that was.
    static int IntSetting(string key, int fallback, int min = int.MinValue, int max = int.MaxValue)
    {
        if (Prefs.TryGetInt(key, out var v) && v >= min && v <= max) return v;
        if (IsStored(key))
            Prefs.NoteReset(key, (Prefs.TryGetInt(key, out _) ? "out of range" : "not a whole number") + ", " + fallback.ToString(CultureInfo.InvariantCulture) + " kept");
        return fallback;
    }

    static bool IsStored(string key) => Prefs.HasKey(key) || Prefs.HasUnreadableEntry(key);

    static float FloatSetting(string key, float fallback)
    {
        if (Prefs.TryGetFloat(key, out var v)) return v;
        if (IsStored(key)) Prefs.NoteReset(key, "not a number, " + fallback.ToString(CultureInfo.InvariantCulture) + " kept");
        return fallback;
    }

    static string StringSetting(string key, string fallback)
    {
        if (Prefs.TryGetString(key, out var v)) return v;
        if (IsStored(key)) Prefs.NoteReset(key, "not a text, \"" + fallback + "\" kept");
        return fallback;
    }

    /// <summary>
    /// Whether every value a load takes from a record reads, as the preferences ask of a file before they load it.
    /// Nothing is applied; the model's beta key names are moved first, as a load moves them.
    /// </summary>
    internal static bool CanReadProgress(RecordVaultSaveFileModel m, out string error)
    {
        error = "";
        RenameKeys(m);
        return TryReadProgress(m, new LoadedState(), ref error);
    }

    // The objects, roster, skins and item lists of a record, read into s without touching the game state.
    static bool TryReadProgress(RecordVaultSaveFileModel m, LoadedState s, ref string error)
    {
        if (!ReadGrid(m, MapPlayerPosKey, MapPlayer.mapPlayerPos, out s.mapPlayerPos, ref error)) return false;
        if (!ReadBestTime(m, out s.bestTime, ref error)) return false;
        if (!ReadGrid(m, CharEquipKey, charEquip, out s.charEquip, ref error)) return false;
        if (!ReadGrid(m, CharStatKey, charStat, out s.charStat, ref error)) return false;
        if (!ReadGrid(m, CharTalentKey, charTalent, out s.charTalent, ref error)) return false;
        s.hasRated = m.TryGetBool("hasRated", out var rated) ? rated : hasRated;
        if (!ReadRow(m, CharLvKey, charLv, out s.charLv, ref error)) return false;
        if (!ReadRow(m, CharXPKey, charXP, out s.charXP, ref error)) return false;
        if (!ReadLedger(m, CoinsKey, _myCoins, out s.coins, ref error)) return false;
        if (!ReadLedger(m, ContinuesKey, _myContinue, out s.continues, ref error)) return false;
        s.bestArenaKills = m.TryGetInt("bestArenaKills", out var kills) ? kills : bestArenaKills;
        s.bestArenaWave = m.TryGetInt("bestArenaWave", out var wave) ? wave : bestArenaWave;

        s.charList = ReadCharList(m);
        if (!s.charList.Contains(s.charID))
        {
            s.charID = "Julius";
            s.skinID = "Julius";
        }
        s.skinList = SplitList(m, SkinListKey);
        s.itemIds = new List<string>[MAX_CHAR_ID];
        for (int c = 0; c < MAX_CHAR_ID; c++) s.itemIds[c] = SplitIds(m.TryGetString(ItemListKey(c), out var ids) ? ids : "");
        return true;
    }

    static void ApplyState(LoadedState s)
    {
        hasMusic = s.hasMusic;
        hasSound = s.hasSound;
        UIGame.isDragCtrl = s.isDragCtrl;
        UIGame.isFixed = s.isFixed;
        btnLayout = s.btnLayout;
        btnSize = s.btnSize;
        if (s.readDifficulty)
        {
            diffID = s.diffID;
            titleDiffID = diffID;
        }
        uiWorldMap.selectStageID = s.selectStageID;
        RoomMenu.preferredRegion = s.region;
        qualityLevel = s.qualityLevel;
        btnStyle = s.btnStyle;
        myCharID[0] = s.charID;
        mySkinID[0] = s.skinID;
        playCount = s.playCount;

        myName = s.name;
        var debugName = RecordSettings.DebugPlayerName();
        if (debugName.Length > 0 && string.Equals(myName, debugName, StringComparison.Ordinal)) TbServer.isDebug = true;

        MapPlayer.mapPlayerPos = s.mapPlayerPos;
        bestTime = s.bestTime;
        charEquip = s.charEquip;
        charStat = s.charStat;
        charTalent = s.charTalent;
        hasRated = s.hasRated;
        charLv = s.charLv;
        charXP = s.charXP;
        _myCoins = s.coins;
        _myContinue = s.continues;
        bestArenaKills = s.bestArenaKills;
        bestArenaWave = s.bestArenaWave;

        if (uiTitle.instance is { IsDestroyed: false } title) title.updateDisplay();

        charList = s.charList;
        skinList = s.skinList;
        for (int c = 0; c < MAX_CHAR_ID; c++)
        {
            if (charLv[c] < 1) charLv[c] = 1;
            myItemList[c] = new List<Item>();
            foreach (var id in s.itemIds[c]) Item.AddItem(c, id);
            var start = getDefaultWep(getCharName(c));
            if (!hasItem(c, start.itemID)) Item.AddItem(c, start.itemID);
        }
        if (!hasMusic) Common.StopMusic();
        // Saved progress that could not be read stays as it is: the run plays from a fresh record and saves nothing
        // over it, until the player chooses to start afresh (or a good copy comes from the game server).
        isSaveRecordLoaded = !RecordVault.StoredRecordUnreadable && Prefs.Damage == null;
    }

    static List<string> SplitIds(string text)
    {
        var list = new List<string>();
        foreach (var part in text.Split(','))
            if (part.Length > 0) list.Add(part);
        return list;
    }

    // Every record owns the first two characters.
    static List<string> ReadCharList(RecordVaultSaveFileModel m)
    {
        var list = SplitList(m, CharListKey);
        if (!list.Contains("Julius")) list.Add("Julius");
        if (!list.Contains("Duve")) list.Add("Duve");
        return list;
    }

    // The loaded record's lists; before the load (the command line's checks) the stored ones, read as the load reads them.
    static bool recordLoaded => charList.Count > 0;

    /// <summary>The characters the record owns.</summary>
    public static List<string> ownedCharacters() => recordLoaded ? charList : ReadCharList(RecordVault.Current);

    /// <summary>Whether the record owns a character, or a skin ("DuveSkin1": the character and that skin).</summary>
    public static bool ownsCharacter(string name)
    {
        if (!ownedCharacters().Contains(getCharName(getCharNo(name)))) return false;
        if (!name.Contains("Skin", StringComparison.Ordinal)) return true;
        return (recordLoaded ? skinList : SplitList(RecordVault.Current, SkinListKey)).Contains(name);
    }

    // A roster or skin list: every non-empty entry once, in order.
    static List<string> SplitList(RecordVaultSaveFileModel m, string key)
    {
        var list = new List<string>();
        foreach (var part in SplitIds(m.TryGetString(key, out var text) ? text : ""))
            if (!list.Contains(part)) list.Add(part);
        return list;
    }

    // Stored arrays of other sizes are copied into the fixed sizes; entries the record lacks keep their current values.
    static bool ReadRow(RecordVaultSaveFileModel m, string key, int[] current, out int[] result, ref string error)
    {
        result = (int[])current.Clone();
        if (!m.TryGetObject<int[]>(key, current, out var stored, out var why)) { error = key + ": " + why; return false; }
        Array.Resize(ref result, MAX_CHAR_ID);
        for (int i = 0; i < Math.Min(stored.Length, result.Length); i++) result[i] = stored[i];
        return true;
    }

    static bool ReadGrid<T>(RecordVaultSaveFileModel m, string key, T[,] current, out T[,] result, ref string error)
    {
        result = (T[,])current.Clone();
        if (!m.TryGetObject<T[,]>(key, current, out var stored, out var why)) { error = key + ": " + why; return false; }
        int n0 = Math.Min(stored.GetLength(0), result.GetLength(0)), n1 = Math.Min(stored.GetLength(1), result.GetLength(1));
        for (int i = 0; i < n0; i++)
            for (int j = 0; j < n1; j++) result[i, j] = stored[i, j];
        return true;
    }

    static bool ReadBestTime(RecordVaultSaveFileModel m, out int[,,] result, ref string error)
    {
        result = (int[,,])bestTime.Clone();
        if (!m.TryGetObject<int[,,]>(BestTimeKey, bestTime, out var stored, out var why)) { error = BestTimeKey + ": " + why; return false; }
        RecordVault.resize3DArray(result, stored);
        return true;
    }

    static bool ReadLedger(RecordVaultSaveFileModel m, string key, Dictionary<int, int> current, out Dictionary<int, int> result, ref string error)
    {
        result = current;
        if (!m.TryGetObject(key, current, out var stored, out var why)) { error = key + ": " + why; return false; }
        result = new Dictionary<int, int>(stored);
        return true;
    }

    static string ItemIdList(List<Item>? items)
    {
        if (items == null) return "";
        var ids = new string[items.Count];
        for (int i = 0; i < items.Count; i++) ids[i] = items[i]?.itemID ?? "";
        return string.Join(",", ids);
    }

    static void SetStampIfAbsent(string key)
    {
        if (!RecordVault.HasKeyForString(key)) RecordVault.SetString(key, NeverStamp);
    }

    /// <summary>
    /// Writes the settings and the record, flushes both with one flush, and may start a server sync.
    /// Refused until the record has been loaded. Asked for inside a fixed step, it is written after the step.
    /// </summary>
    public static void saveRecord(bool syncToServer = true, bool slient = false, Action<bool>? savedCallBack = null)
    {
        if (_myInstallID == 0 || !isSaveRecordLoaded)
        {
            Log.Dev("Error stop save record _myInstallID is 0 or save record not loaded");
            if (Prefs.Damage != null) SaveNotice.Refused();
            if (syncToServer) savedCallBack?.Invoke(false);
            return;
        }
        // What a replay plays out (coins picked up, a clear screen's awards) is the recording's, never the viewer's.
        if (isReplay)
        {
            Log.Dev("no record save while a replay plays");
            return;
        }
        if (QueueForAfterStep(syncToServer, slient, savedCallBack)) return;
        syncToServer |= TakePendingSync();
        if (isThisVersionBeta) Prefs.SetInt("isBeta", 1);
        Prefs.SetInt("hasMusic", hasMusic ? 1 : 0);
        Prefs.SetInt("hasSound", hasSound ? 1 : 0);
        Prefs.SetInt("isDragCtrl", UIGame.isDragCtrl ? 1 : 0);
        Prefs.SetInt("isFixed", UIGame.isFixed ? 1 : 0);
        Prefs.SetInt("btnLayout", btnLayout);
        Prefs.SetFloat("btnSize", btnSize);
        Prefs.SetInt(DifficultyKey, titleDiffID);
        Prefs.SetInt(StageSettingKey, uiWorldMap.selectStageID);
        Prefs.SetInt("PreferredRegion", RoomMenu.preferredRegion);
        Prefs.SetInt("qualityLv", qualityLevel);
        Prefs.SetInt("btnStyle", btnStyle);
        Prefs.SetString("myCharID", myCharID[0]);
        Prefs.SetString("mySkinID", mySkinID[0]);
        Prefs.SetInt("playCount", playCount);

        for (int c = 0; c < MAX_CHAR_ID; c++) RecordVault.SetString(ItemListKey(c), ItemIdList(myItemList[c]));
        RecordVault.SetString(CharListKey, string.Join(",", charList));
        RecordVault.SetString(SkinListKey, string.Join(",", skinList));
        RecordVault.SetInt("v", RecordVersion);
        RecordVault.SetBool("isBeta", isThisVersionBeta);
        RecordVault.SetBool("hasRated", hasRated);
        RecordVault.SetString("uid", TbServer.uid);
        RecordVault.SetInt("myInstallID", _myInstallID);
        RecordVault.SetInt("myCoin", myCoin);
        RecordVault.SetInt("myContinues", myContinue);
        RecordVault.SetInt("bestArenaKills", bestArenaKills);
        RecordVault.SetInt("bestArenaWave", bestArenaWave);
        RecordVault.SetString("myName", myName);
        SetStampIfAbsent(NameStampKey);
        RecordVault.SetObject(BestTimeKey, bestTime);
        RecordVault.SetObject(CharStatKey, charStat);
        SetStampIfAbsent(CharStatKey + StampSuffix);
        RecordVault.SetObject(CharEquipKey, charEquip);
        SetStampIfAbsent(CharEquipKey + StampSuffix);
        RecordVault.SetObject(CharTalentKey, charTalent);
        SetStampIfAbsent(CharTalentKey + StampSuffix);
        RecordVault.SetObject(CharLvKey, charLv);
        RecordVault.SetObject(CharXPKey, charXP);
        SetStampIfAbsent(CharXPKey + StampSuffix);
        RecordVault.SetObject(CoinsKey, _myCoins);
        RecordVault.SetObject(ContinuesKey, _myContinue);
        RecordVault.SetObject(InstallIDsKey, _myCoins);
        RecordVault.Save();
        // The record is in the preferences before they are flushed, so one flush stores settings and progress together.
        Prefs.Flush();

        if (syncToServer && TbServer.isNetworkReachable())
            TbServer.syncRecord(TbServer.SYNC, TbServer.uid, TbServer.password, slient, false, savedCallBack);
        else if (syncToServer) savedCallBack?.Invoke(false);
    }

    /// <summary>
    /// The player chose to start afresh after the saved progress could not be read: the damaged file stays aside
    /// (its copy), and a new record is made and saved. False when the damaged file could not be set aside.
    /// </summary>
    public static bool startFreshRecord()
    {
        if (!Prefs.StartFresh()) return false;
        RecordVault.ForgetUnreadable();
        loadRecord();
        resetRecords();
        return true;
    }

    /// <summary>
    /// Starts a new record (keeping name, rating, arena bests, choices and settings other than quality) and saves it,
    /// with a sync unless <paramref name="syncToServer"/> is false (the settings' wipe has nothing left to sync it to).
    /// </summary>
    public static void resetRecords(bool syncToServer = true)
    {
        Log.Dev("Global.resetRecords");
        _myCoins.Clear();
        _myContinue.Clear();
        addMyCoin(0);
        addMyContinues(5);
        qualityLevel = 3;
        charList = new List<string> { "Julius", "Duve" };
        skinList = new List<string>();
        uiWorldMap.selectStageID = 1;
        diffID = 0;
        for (int c = 0; c < MAX_CHAR_ID; c++)
        {
            for (int st = 0; st < bestTime.GetLength(1); st++)
                for (int d = 0; d < bestTime.GetLength(2); d++) bestTime[c, st, d] = 0;
            for (int d = 0; d < MapPlayer.mapPlayerPos.GetLength(0); d++) MapPlayer.mapPlayerPos[d, c] = Vector3.Zero;
            myItemList[c] = new List<Item>();
            charLv[c] = 1;
            charXP[c] = 0;
            for (int i = 0; i < StatCount; i++) charStat[c, i] = 0;
            for (int i = 0; i < EquipSlots; i++) charEquip[c, i] = "";
            for (int i = 0; i < TalentSlots; i++) charTalent[c, i] = 0;
            Item.AddItem(c, getDefaultWep(getCharName(c)).itemID);
        }
        saveRecord(syncToServer, false, null);
    }

    /// <summary>Beta records: moves record strings from older key names to the current ones.</summary>
    public static void updateRenamedKeys()
    {
        if (!isThisVersionBeta) return;
        foreach (var (from, to) in renamedKeys) updateRenamedKey(from, to);
    }

    public static void updateRenamedKey(string oldKeyName, string newKeyName)
    {
        if (!RecordVault.HasKeyForString(oldKeyName)) return;
        RecordVault.SetString(newKeyName, RecordVault.GetString(oldKeyName, "")!);
        RecordVault.DeleteString(oldKeyName);
    }

    /// <summary>Keeps the last ten room names and writes them to the settings (not flushed).</summary>
    public static void saveRooms()
    {
        while (prevRooms.Count > MaxPrevRooms) prevRooms.RemoveAt(0);
        for (int i = 0; i < prevRooms.Count; i++) Prefs.SetString(PrevRoomKey(i), prevRooms[i] ?? "");
        // A shorter list leaves no older names behind for the next load.
        for (int i = prevRooms.Count; i < MaxPrevRooms; i++) Prefs.DeleteKey(PrevRoomKey(i));
    }

    /// <summary>Reads the stored room names; a second load reads them afresh rather than appending them again.</summary>
    public static void loadRooms()
    {
        prevRooms.Clear();
        for (int i = 0; i < MaxPrevRooms; i++)
        {
            var name = StringSetting(PrevRoomKey(i), "");
            if (!string.IsNullOrEmpty(name)) prevRooms.Add(name);
        }
    }

    public static void SavePlayerPrefs() => Prefs.Flush();

    /// <summary>Writes one string of the record.</summary>
    static void setRecordString(string key, string value) => RecordVault.SetString(key, value);
}
