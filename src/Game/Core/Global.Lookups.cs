using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;

namespace Corvath.Core;

// Shared lookups on the game state: peers, stage and scene, cameras, player counts, region, items and names.
public sealed partial class Global
{
    public const string SpawnPosName = "spawnPos";
    public const string MainCameraName = "Main Camera";
    public const string StagePrefix = "stage";
    public const string GuestName = "Guest";
    public const int RegionUs = 1, RegionJp = 3;

    static bool Exists(SceneObject? o) => o != null && !o.IsDestroyed;

    static string PeerID(int actorNumber) => "p" + actorNumber.ToString(CultureInfo.InvariantCulture) + "p";

    /// <summary>
    /// This peer's player id ("p", actor number, "p"); the last one known, "" before any connection. While a
    /// replay plays this device is only watching: it is nobody the record speaks for, so it decides nothing.
    /// </summary>
    public static string getMyPlayerID()
    {
        if (isReplay) return ReplayViewerID;
        if (RoomMenu.localActorNumber is int n) _myPlayerID = PeerID(n);
        return _myPlayerID;
    }

    /// <summary>The player id of a device watching a replay: no peer's and no recording's.</summary>
    public const string ReplayViewerID = "replay";

    /// <summary>The room master's player id; the last one known, "" before any connection.</summary>
    public static string getHostID()
    {
        if (RoomMenu.masterActorNumber is int n) _myHostID = PeerID(n);
        return _myHostID;
    }

    /// <summary>Transform of the current stage root, found through its "spawnPos" child when not known yet.</summary>
    public static Transform? RootRoom()
    {
        if (Exists(rootRoom)) return rootRoom!.Transform;
        var marker = Scene.Current.FindObject(SpawnPosName);
        var root = marker?.Parent;
        if (root == null) return null;
        rootRoom = root;
        return root.Transform;
    }

    /// <summary>Takes the stage number from the stage root's name ("stage7(Clone)" becomes "stage7" and stage 7).</summary>
    public static void correctStageID()
    {
        var root = RootRoom()?.Object;
        if (root == null || !root.Name.StartsWith(StagePrefix, StringComparison.Ordinal)) return;
        int cut = root.Name.IndexOf('(');
        if (cut >= 0) root.Name = root.Name.Substring(0, cut);
        var digits = root.Name.AsSpan(StagePrefix.Length);
        if (int.TryParse(digits, NumberStyles.None, CultureInfo.InvariantCulture, out int id)) stageID = id;
        else Log.Dev("stage root without a stage number: " + root.Name);
    }

    public static int GetStageID()
    {
        if (isStandalone) correctStageID();
        return stageID;
    }

    /// <summary>The stage's spawn point, or the last checkpoint reached when there is one.</summary>
    public static Vector3 GetSpawnPos()
    {
        var marker = RootRoom()?.Object.Find(SpawnPosName);
        if (marker != null) spawnPos = marker.Transform.Position;
        else Log.Dev("GetSpawnPos: no stage root with a spawnPos child");
        if (Checkpoint.checkpointPos != Vector3.Zero) spawnPos = Checkpoint.checkpointPos;
        return spawnPos;
    }

    /// <summary>Creates a screen as the current one; refused while a screen is loaded.</summary>
    public static void LoadUI(string name)
    {
        if (Exists(objUI))
        {
            Log.Dev("Global.objUI already loaded");
            Log.Dev(objUI!.Path);
            return;
        }
        objUI = Templates.Spawn(name);
    }

    public static Engine.Camera? GetCurrentCam()
    {
        var cam = currentCam;
        if (cam == null || cam.IsDestroyed || !cam.Object.ActiveInHierarchy || !cam.Enabled) currentCam = Common.getCamera();
        return currentCam;
    }

    public static SceneObject? GetMainCam()
    {
        if (!Exists(mainCam)) mainCam = Scene.Current.FindObject(MainCameraName);
        return mainCam;
    }

    /// <summary>Online: whether this peer is the room master. Offline this device always decides.</summary>
    public static bool isHost() => !isMulti || RoomMenu.isMasterClient;

    public static int GetPlayerCount() => RoomMenu.playerCount;

    static int ActiveLocalSlots()
    {
        int k = 0;
        for (int p = 0; p < myControl.Length; p++)
            if (myControl[p] > 0) k++;
        return k;
    }

    /// <summary>Players beyond the first, for scaling enemies: room players, plus local players beyond one.</summary>
    public static float ExtraPlayerCount()
    {
        int r = RoomMenu.playerCount;
        int k = ActiveLocalSlots();
        return k < 2 ? r - 1 : r + k - 2;
    }

    /// <summary>Region for a time zone offset: whole hours below 4 take "us" (1), the others "jp" (3).</summary>
    public static int getDefaultPreferredRegion(TimeSpan utcOffset)
    {
        int hours = (int)utcOffset.TotalHours;
        return hours < 4 ? RegionUs : RegionJp;
    }

    /// <summary>Region for the device's time zone; by language when the zone cannot be read.</summary>
    public static int getDefaultPreferredRegion()
    {
        try
        {
            return getDefaultPreferredRegion(DeviceInfo.timeZoneOffset());
        }
        catch (Exception)
        {
            string lang = DeviceInfo.languageCode() ?? "";
            return lang == "zh-TW" || lang == "zh-CN" ? RegionJp : RegionUs;
        }
    }

    /// <summary>Whether character <paramref name="c"/> owns an item of this id.</summary>
    public static bool hasItem(int c, string itemID)
    {
        if (c < 0 || c >= myItemList.Length || itemID == null) return false;
        var list = myItemList[c];
        if (list == null) return false;
        for (int i = 0; i < list.Count; i++)
            if (list[i] != null && string.Equals(list[i].itemID, itemID, StringComparison.Ordinal)) return true;
        return false;
    }

    /// <summary>Whether the character of any local slot in use owns an item of this id.</summary>
    public static bool hasItem(string itemID)
    {
        for (int p = 0; p < LocalSlots; p++)
            if (myControl[p] > 0 && hasItem(getCharNo(myCharID[p]), itemID)) return true;
        return false;
    }

    /// <summary>The player name: the stored one, else the platform sign-in name, else "Guest".</summary>
    public static string MyName
    {
        get
        {
            if (string.IsNullOrEmpty(myName))
            {
                myName = TbServer.myNameFromPlatformSignin ?? "";
                setRecordString("myName_setTime", DeviceInfo.UtcStamp());
                if (string.IsNullOrEmpty(myName)) myName = GuestName;
            }
            return myName;
        }
        set => myName = value;
    }

    /// <summary>The name of an account in the local accounts list; "" when it is not there or the list cannot be read.</summary>
    public static string getPlayerName(string uid)
    {
        string text = SecretStore.GetString(TbServer.ProfilesKey, "[]");
        // Read strictly (no repeated members, no broken strings) before it becomes an editable tree.
        if (!ServerJson.TryParseArray(string.IsNullOrEmpty(text) ? "[]" : text, out var list))
        {
            Log.Dev("accounts list unreadable");
            return "";
        }
        foreach (var entry in list)
        {
            if (entry is not JsonObject account) continue;
            if (!string.Equals(TextOf(account["user_id"]), uid, StringComparison.Ordinal)) continue;
            return TextOf(account["user_name"]) ?? "";
        }
        return "";
    }

    // A string value as it stands, a number by its JSON text; anything else none.
    static string? TextOf(JsonNode? node)
    {
        if (node is not JsonValue v) return null;
        if (v.TryGetValue<string>(out var s)) return s;
        return v.GetValueKind() == JsonValueKind.Number ? v.ToJsonString() : null;
    }
}
