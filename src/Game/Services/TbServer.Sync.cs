using System.Globalization;

namespace Corvath.Services;

// The account and the record sync as the game state sees them.
public sealed partial class TbServer
{
    public const int SAVE = 0, LOAD = 1, SYNC = 2;

    /// <summary>The server client's debug mode (more log output and notifications).</summary>
    public static bool isDebug;

    /// <summary>Tag of the newest sync request: an older SYNC's answer is dropped.</summary>
    public static string syncID;

    static string heldUid;
    // The account's password as the client keeps it; never logged, never put in the record.
    static string heldPassword;

    /// <summary>Preferences key of the stored account id.</summary>
    public static string UserIdKey => game_id.ToString(CultureInfo.InvariantCulture) + "user_id";
    /// <summary>Preferences key of the stored password (encrypted at rest).</summary>
    public static string PasswordKey => game_id.ToString(CultureInfo.InvariantCulture) + "user_password";

    /// <summary>The current account id: the one held, else the stored one (then held); "" when none.</summary>
    public static string uid
    {
        get
        {
            if (heldUid.Length == 0) heldUid = Prefs.GetString(UserIdKey, "");
            return heldUid;
        }
    }

    /// <summary>The current account's password: the one held, else the stored one; "" when none.</summary>
    internal static string password
    {
        get
        {
            if (heldPassword.Length == 0) heldPassword = SecretStore.GetString(PasswordKey, "");
            return heldPassword;
        }
    }

    /// <summary>Makes an account current in memory only (the login switch also stores it).</summary>
    internal static void SetAccount(string userId, string userPassword)
    {
        heldUid = userId ?? "";
        heldPassword = userPassword ?? "";
    }

    static string ModeName(int mode) => mode switch { SAVE => "SAVE", LOAD => "LOAD", _ => "SYNC" };

    /// <summary>A one-button alert of the pop-up queue: "Alert", the message term and "OK", each translated.</summary>
    static void Alert(string messageTerm) =>
        uiPopup.showMessage(TextDB.Translate("Alert"), TextDB.Translate(messageTerm), TextDB.Translate("OK"));

    /// <summary>
    /// Sends the upload form (except in LOAD) and takes the server's record when its version is above 0 and its
    /// account is this one: it becomes the current record, is stored and loaded. The callback hears the outcome
    /// once, on the main thread, when the answer comes (at once when nothing could be sent). A server record that
    /// cannot be read whole changes nothing, the login included, and reports failure.
    /// </summary>
    public static void syncRecord(int syncMode, string uid, string password, bool slient, bool clearPushToken, Action<bool>? isSuccess)
    {
        bool quiet = slient && !isDebug;
        if (!isNetworkReachable())
        {
            Log.Dev("airplane mode ?");
            if (!quiet) Alert("CHECK_NETWORK");
            isSuccess?.Invoke(false);
            return;
        }
        if (string.IsNullOrEmpty(uid) || string.IsNullOrEmpty(password))
        {
            if (!quiet) Alert("empty_idpassword");
            isSuccess?.Invoke(false);
            return;
        }
        string tag = ModeName(syncMode) + "-uid:" + uid + "-" + Guid.NewGuid().ToString("D");
        syncID = tag;
        var (counts, countsSent) = TbClickCounter.ToUpload();
        var fields = new List<KeyValuePair<string, string>>
        {
            new("uid", uid),
            new("password", password),
            new("TbClickCounter", counts),
            new("clearPushToken", clearPushToken ? "1" : "0"),
        };
        string? sent = null;
        if (syncMode != LOAD && RecordVault.GetString("uid", "") == uid)
        {
            sent = RecordVault.Current.ToJson();
            fields.Add(new("record", RecordVault.GetSaveFileAsJson()));
            if (isDebug) uiPopup.showNotification("send record file uid:" + uid);
        }
        string locale = DeviceInfo.languageCode();
        if (!string.IsNullOrEmpty(locale)) fields.Add(new("locale", locale));
        api.PostForm(GameServerApi.Address(protocol, host, "sync"), fields, SyncTimeout,
            answer => SyncAnswered(syncMode, uid, password, slient, answer, countsSent, sent, isSuccess), tag);
        if (!slient) uiLoading.showLoading();
    }

    static void SyncAnswered(int syncMode, string uid, string password, bool slient, ApiAnswer reply, Dictionary<string, long> countsSent, string? sent, Action<bool>? isSuccess)
    {
        bool quiet = slient && !isDebug;
        if (!slient) uiLoading.hideLoading();
        if (!reply.Success)
        {
            if (!quiet) Alert("CHECK_NETWORK");
            isSuccess?.Invoke(false);
            return;
        }
        // The server took these presses whatever became of the answer; the ones made meanwhile wait for the next sync.
        if (reply.Status == 200) TbClickCounter.Clear(countsSent);
        if (syncMode == SYNC && reply.Tag.StartsWith("SYNC", StringComparison.Ordinal) && reply.Tag != syncID)
        {
            if (isDebug) Alert("CHECK ALL " + reply.Tag + " | " + syncID);
            isSuccess?.Invoke(false);
            return;
        }
        if (reply.Text("state") != "ok")
        {
            string message = reply.Text("message");
            if (isDebug) Log.Dev("sync refused: " + message);
            if (syncMode == SAVE && message == "account_not_found")
            {
                isSuccess?.Invoke(true);
                return;
            }
            if (!quiet) Alert(message);
            isSuccess?.Invoke(false);
            return;
        }
        string name = reply.Text("name");
        if (syncMode != SAVE)
        {
            string record = reply.Text("record");
            RecordVaultSaveFileModel? copy = null;
            if (!string.IsNullOrEmpty(record) && ReadServerRecord(record, uid, out copy) == ServerCopy.Unreadable)
            {
                isSuccess?.Invoke(false);
                return;
            }
            setAccountLogin(uid, password, "");
            if (copy != null && sent != null) copy = NewsIn(copy, sent);
            if (copy != null)
            {
                if (!Global.TryTakeRecord(copy, out var error))
                {
                    Log.Dev("server record not taken, the local record is kept: " + error);
                    isSuccess?.Invoke(false);
                    return;
                }
                if (isDebug) uiPopup.showNotification("load server record uid:" + uid);
            }
            else if (syncMode == LOAD) StartRecordOfAccount(uid, name);
        }
        if (syncMode == LOAD)
        {
            name = RecordVault.GetString("myName", null) ?? name;
            AddAccount(uid, name, password, -1, false);
            ResetAndLogin();
        }
        isSuccess?.Invoke(true);
    }

    /// <summary>
    /// The server's copy after an upload of <paramref name="sent"/>, when it brings anything: none when it holds just
    /// what was sent (the game plays on with what it has, which may be newer), and none when the record changed here
    /// while the upload was on its way (taking the copy would undo that change): then the record is synchronised again.
    /// </summary>
    static RecordVaultSaveFileModel? NewsIn(RecordVaultSaveFileModel copy, string sent)
    {
        if (copy.ToJson() == sent) return null;
        if (RecordVault.Current.ToJson() == sent) return copy;
        Log.Dev("the record changed while it was synchronised; synchronising again");
        doSaveRecord = true;
        return null;
    }

    /// <summary>
    /// A switch to an account whose server copy there is none of: a record of no account (played before any login)
    /// becomes this one's; a record of another account stays that account's and this one starts afresh, so that
    /// the other's progress is never uploaded into it.
    /// </summary>
    static void StartRecordOfAccount(string uid, string serverName)
    {
        string owner = RecordVault.GetString("uid", "") ?? "";
        if (owner.Length == 0 || owner == uid) return;
        Log.Dev("the server holds no record of this account; a new record starts");
        Global.myName = serverName;
        Global.resetRecords();
    }

    /// <summary>What a server answer's record is to this device.</summary>
    public enum ServerCopy { Counts, NotCounted, Unreadable }

    /// <summary>
    /// Reads the record of a server answer (its upload form) whole, objects included, without applying anything.
    /// It counts when its version is above 0 and its account is this one; then <paramref name="copy"/> holds it.
    /// </summary>
    public static ServerCopy ReadServerRecord(string record, string uid, out RecordVaultSaveFileModel? copy)
    {
        copy = null;
        if (!RecordVault.TryModelFromString(record, out var model, out var error))
        {
            Log.Dev("TEMP MODEL STRING IN WRONG FORMAT " + error);
            return ServerCopy.Unreadable;
        }
        if (!model.TryGetInt("v", out int v) || v <= 0 || !model.TryGetString("uid", out var recordUid) || recordUid != uid)
            return ServerCopy.NotCounted;
        if (!Global.CanTakeRecord(model, out error))
        {
            Log.Dev("server record not taken, the local record is kept: " + error);
            return ServerCopy.Unreadable;
        }
        copy = model;
        return ServerCopy.Counts;
    }

    static void ResetSync()
    {
        isDebug = false;
        AccountUnavailable = "";
        syncID = "";
        heldUid = "";
        heldPassword = "";
    }
}
