using System.Globalization;

namespace Corvath.Services;

// The account and the record sync as the game state sees them. There is no game server in this build:
// a sync reaches the server only through `server`, which stays empty unless a double is plugged in.
public sealed partial class TbServer
{
    public const int SAVE = 0, LOAD = 1, SYNC = 2;

    /// <summary>The server client's debug mode (more log output and notifications).</summary>
    public static bool isDebug;

    /// <summary>Whether the device reports any network reachability. No network layer exists yet.</summary>
    public static Func<bool> isNetworkReachable = NoNetwork;

    /// <summary>
    /// The game server's side of a sync: given the mode and the upload form it answers with the server's
    /// upload form, or null for none. Empty: no server to reach.
    /// </summary>
    public static Func<int, string?, string?>? server;

    static string heldUid = "";
    // The account's password as the client keeps it; never logged, never put in the record.
    static string heldPassword = "";

    /// <summary>Preferences key of the stored account id.</summary>
    public static string UserIdKey => game_id.ToString(CultureInfo.InvariantCulture) + "user_id";

    /// <summary>The current account id: the one held, else the stored one (then held); "" when none.</summary>
    public static string uid
    {
        get
        {
            if (heldUid.Length == 0) heldUid = Prefs.GetString(UserIdKey, "");
            return heldUid;
        }
    }

    /// <summary>The current account's password; "" when none.</summary>
    internal static string password => heldPassword;

    /// <summary>Makes an account current (the account screens will call this).</summary>
    internal static void SetAccount(string userId, string userPassword)
    {
        heldUid = userId ?? "";
        heldPassword = userPassword ?? "";
    }

    static bool NoNetwork() => false;

    /// <summary>
    /// Sends the upload form (except in LOAD) and takes the server's record when its version is above 0 and its
    /// account is this one: it becomes the current record, is stored and loaded. Then reports the outcome.
    /// </summary>
    public static void syncRecord(int syncMode, string uid, string password, bool slient, bool clearPushToken, Action<bool>? isSuccess)
    {
        if (server == null)
        {
            Log.Once("tbserver.none", "no game server in this build; the record stays on this device");
            isSuccess?.Invoke(false);
            return;
        }
        var answer = server(syncMode, syncMode == LOAD ? null : RecordVault.GetSaveFileAsJson());
        if (!string.IsNullOrEmpty(answer))
        {
            var model = RecordVault.tempModelFromString(answer);
            if (model.TryGetInt("v", out int v) && v > 0 && model.TryGetString("uid", out var recordUid) && recordUid == uid)
            {
                RecordVault._latestData = model;
                RecordVault.Save();
                Global.loadRecord();
            }
        }
        isSuccess?.Invoke(true);
    }

    internal static void ResetStaticsSync()
    {
        isDebug = false;
        isNetworkReachable = NoNetwork;
        server = null;
        heldUid = "";
        heldPassword = "";
    }
}
