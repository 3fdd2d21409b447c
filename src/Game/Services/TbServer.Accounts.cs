using System.Globalization;
using System.Text;
using System.Text.Json.Nodes;

namespace Corvath.Services;

// The current login and the accounts list kept on the device (encrypted at rest with the passwords in it), with its
// copy in the platform's saved games. Entries are never deleted: a removal is an entry marked "REMOVED" with a
// version, so that it wins over an older live copy coming back from another device.
public sealed partial class TbServer
{
    public const string RemovedPassword = "REMOVED";
    public const string GuestName = "Guest";
    public const string SnapshotName = "profiles", BetaSnapshotName = "profiles_beta";

    /// <summary>Preferences key of the local accounts list (a JSON array).</summary>
    public static string ProfilesKey => game_id.ToString(CultureInfo.InvariantCulture) + "profiles";

    static string CurrentSnapshotName => Global.isThisVersionBeta ? BetaSnapshotName : SnapshotName;

    /// <summary>A signature of the creation callback (no arguments).</summary>
    public delegate void CreateAccountCallback();

    /// <summary>
    /// Makes an account the current login and stores it. Without a token, a changed account drops the old token and
    /// fetches one for the new credentials.
    /// </summary>
    public static void setAccountLogin(string userId, string userPassword, string? userToken)
    {
        if (isDebug) uiPopup.showNotification("setAccountLogin " + userId);
        // Without a lasting key the login could be kept only half (its id without its password): it stays in memory.
        if (!SecretStore.Available)
        {
            SetAccount(userId, userPassword);
            if (!string.IsNullOrEmpty(userToken)) token = userToken;
            return;
        }
        bool changed = Prefs.GetString(UserIdKey, "") != userId;
        SetAccount(userId, userPassword);
        Prefs.SetString(UserIdKey, userId ?? "");
        SecretStore.SetString(PasswordKey, userPassword ?? "");
        if (!string.IsNullOrEmpty(userToken))
        {
            token = userToken;
            SecretStore.SetString(TokenKey, userToken);
        }
        Prefs.Flush();
        if (string.IsNullOrEmpty(userToken) && changed)
        {
            token = "";
            GetToken();
        }
    }

    /// <summary>A live entry of this id is in the list.</summary>
    public static bool haveAccount(string userId)
    {
        if (!TryReadAccounts(out var list)) return false;
        foreach (var e in list)
            if (e is JsonObject o && o["user_id"] != null && Field(o, "user_id") == userId && Field(o, "user_password") != RemovedPassword) return true;
        return false;
    }

    /// <summary>The first entry of this id has exactly this password.</summary>
    public static bool checkPassword(string userId, string userPassword)
    {
        if (!TryReadAccounts(out var list)) return false;
        var first = FirstOf(list, userId);
        return first != null && Field(first, "user_password") == userPassword;
    }

    /// <summary>
    /// Adds an account to the list, revives a removed entry whose version is older than versionNew, or marks one
    /// removed (password "REMOVED"). True when an entry was added or a removed one was found for reviving.
    /// </summary>
    public static bool AddAccount(string userId, string name, string userPassword, int versionNew, bool isCloud)
    {
        if (!TryReadAccounts(out var list)) return false;
        var first = FirstOf(list, userId);
        if (versionNew == -1 && first != null) versionNew = Version(first) + 1;
        if (userPassword == RemovedPassword)
        {
            if (first != null && Version(first) < versionNew)
            {
                first["user_password"] = RemovedPassword;
                first["ver"] = versionNew;
            }
            WriteAccounts(list);
            return false;
        }
        bool live = false, removedFound = false;
        foreach (var e in list)
        {
            if (e is not JsonObject o || Field(o, "user_id") != userId) continue;
            if (Field(o, "user_password") == RemovedPassword) removedFound = true;
            else live = true;
        }
        if (live) return false;
        if (isDebug) Log.Dev("AddAccount " + userId);
        foreach (var e in list)
        {
            if (e is not JsonObject o || Field(o, "user_id") != userId || Field(o, "user_password") != RemovedPassword) continue;
            if (Version(o) >= versionNew) continue;
            o["user_password"] = userPassword;
            o["ver"] = versionNew;
        }
        if (!removedFound)
        {
            var entry = new JsonObject { ["user_id"] = userId, ["user_password"] = userPassword, ["user_name"] = name ?? "" };
            if (isCloud) list.Insert(0, entry);
            else list.Add(entry);
        }
        WriteAccounts(list);
        SaveCloud("");
        RefreshAccountsScreen();
        return true;
    }

    /// <summary>
    /// Merges a list from elsewhere (the saved-games copy) into this one, entry by entry by the version rule. With no
    /// login on this device, its first live account becomes the login; with several, the player is told where to
    /// choose another.
    /// </summary>
    public static void AddAccounts(JsonArray data, string skipID)
    {
        foreach (var e in data)
        {
            if (e is not JsonObject o) continue;
            string id = Field(o, "user_id");
            if (id == skipID) continue;
            AddAccount(id, Field(o, "user_name"), Field(o, "user_password"), Version(o), false);
        }
        if (Prefs.GetString(UserIdKey, "").Length > 0) return;
        JsonObject? firstLive = null;
        int live = 0;
        foreach (var e in data)
        {
            if (e is not JsonObject o || Field(o, "user_id") == skipID || Field(o, "user_password") == RemovedPassword) continue;
            firstLive ??= o;
            live++;
        }
        if (firstLive == null) return;
        setAccountLogin(Field(firstLive, "user_id"), Field(firstLive, "user_password"), "");
        if (live >= 2)
            uiPopup.showMessage(TextDB.Translate("Welcome Back"),
                TextDB.Translate("You have multiple accounts with Corvath 2 data") + " " + TextDB.Translate("You can choose the one you want by going to Settings and Accounts"),
                TextDB.Translate("OK"));
    }

    /// <summary>
    /// Removes an account from the list (marked, never deleted). Removing the account in use first hands its record
    /// to the server, then logs into the first live account, or a new guest when none is left; removing another
    /// account leaves the login and the record as they are.
    /// </summary>
    public void RemoveId(string userId)
    {
        uiLoading.showLoading();
        if (!TryReadAccounts(out var list)) { uiLoading.hideLoading(); return; }
        var entry = FirstOf(list, userId);
        // Removed already (the platform sign-out removes its account, and the screen asks again): nothing more to do.
        if (entry == null || Field(entry, "user_password") == RemovedPassword)
        {
            uiLoading.hideLoading();
            return;
        }
        entry["user_password"] = RemovedPassword;
        entry["ver"] = Version(entry) + 1;
        uiLoading.hideLoading();
        WriteAccounts(list);
        SaveCloud(userId);
        RefreshAccountsScreen();
        if (userId != uid) return;

        JsonObject? next = null;
        foreach (var e in list)
            if (e is JsonObject o && Field(o, "user_password") != RemovedPassword) { next = o; break; }
        string leaving = uid, leavingPassword = password;
        uiLoading.showLoading();
        Global.saveRecord(false, true);
        syncRecord(SAVE, leaving, leavingPassword, true, false, _ =>
        {
            if (next != null)
            {
                Reset();
                if (isDebug) uiPopup.showNotification("Removeid load next account");
                syncRecord(LOAD, Field(next, "user_id"), Field(next, "user_password"), false, false, _ =>
                {
                    uiLoading.hideLoading();
                    ShowAccountsScreen();
                });
                return;
            }
            btnCreateAccount(GuestName, () =>
            {
                uiLoading.hideLoading();
                ShowAccountsScreen();
            }, ShowAccountsScreen);
        });
    }

    /// <summary>Sets the name of the account in use in the list (when it is live there); the list is written and mirrored in any case.</summary>
    public static void renameAccount(string name)
    {
        if (!TryReadAccounts(out var list)) return;
        string current = uid;
        bool live = false;
        foreach (var e in list)
            if (e is JsonObject o && Field(o, "user_id") == current && Field(o, "user_password") != RemovedPassword) live = true;
        if (live) FirstOf(list, current)!["user_name"] = name ?? "";
        WriteAccounts(list);
        SaveCloud("");
    }

    /// <summary>
    /// Creates a new account on the player's request: it becomes the login with a fresh record, and the socket
    /// connects for it. When the server cannot make one, the player is told, the login stays as it was and
    /// <paramref name="onFailed"/> runs.
    /// </summary>
    public static void btnCreateAccount(string name, CreateAccountCallback? callback, Action? onFailed = null)
    {
        Log.Dev("btnCreateAccount");
        uiLoading.showLoading();
        ResetAndLogin();
        state = STATE.ACCOUNT_WAITING;
        CreateAccount(name, answer =>
        {
            string id = answer.Success ? answer.Text("user.id") : "";
            if (id.Length == 0)
            {
                if (answer.Answered && !answer.Success) Log.Dev("Error: " + answer.StatusText);
                uiLoading.hideLoading();
                Alert("CHECK_NETWORK");
                // The stored login is untouched: read it again and connect for it.
                state = STATE.CREATE_OR_LOGIN;
                onFailed?.Invoke();
                return;
            }
            string pw = answer.Text("user.password");
            setAccountLogin(id, pw, answer.Text("user.token"));
            Global.myName = answer.Text("user.name");
            AddAccount(id, Global.myName, pw, 1, false);
            Global.resetRecords();
            uiLoading.hideLoading();
            state = STATE.SOCKET_CONNECT;
            callback?.Invoke();
        });
    }

    /// <summary>The saved-games copy can only be deleted in the platform's own app: the player is told so.</summary>
    public static void DeleteCloud() => uiPopup.showMessage("Android", "delete cloud data in google play app.", "");

    /// <summary>
    /// Merges the saved-games copy into the list (leaving out <paramref name="skipID"/>, just removed here) and writes
    /// the merged list back to it. Nothing while the platform sign-in is off or nobody is signed in.
    /// </summary>
    public static void SaveCloud(string skipID)
    {
        if (Prefs.GetInt(DisablePlatformLoginKey, 0) == 1 || platform.SignedIn == null) return;
        var name = CurrentSnapshotName;
        platform.OpenSnapshot(name, SnapshotConflict.MostRecentlyModified, (bytes, error) =>
        {
            if (bytes == null)
            {
                if (isDebug) Log.Dev("Open Snapshots Failed: " + error);
                return;
            }
            MergeSnapshot(bytes, skipID);
            // A list that cannot be read here is not written over the copy, which may be all that is left of it.
            if (!TryReadAccounts(out var merged)) return;
            platform.CommitSnapshot(name, Encoding.UTF8.GetBytes(merged.ToJsonString()), (ok, why) =>
                Log.Dev(ok ? "CommitAndClose Snapshots OK" : "CommitAndClose Snapshots Failed: " + why));
        });
    }

    /// <summary>At start, with a platform account signed in: the saved-games copy is merged in; nothing is written back.</summary>
    static void ReadCloudAtStart()
    {
        if (platform.SignedIn == null) return;
        platform.OpenSnapshot(CurrentSnapshotName, SnapshotConflict.LastKnownGood, (bytes, error) =>
        {
            if (bytes == null)
            {
                if (isDebug) Log.Dev("Open Snapshots Failed: " + error);
                return;
            }
            if (isDebug) Log.Dev("We have snapshot, reading data...");
            MergeSnapshot(bytes, "");
        });
    }

    static void MergeSnapshot(byte[] bytes, string skipID)
    {
        if (bytes.Length == 0) return;
        string text;
        try { text = EncDec.StrictUtf8.GetString(bytes); }
        catch (ArgumentException) { Log.Dev("saved-games copy is not text; left out"); return; }
        if (text.Length == 0) return;
        if (!ServerJson.TryParseArray(text, out var data)) { Log.Dev("saved-games copy unreadable; left out"); return; }
        AddAccounts(data, skipID);
    }

    /// <summary>The accounts screen, when it is up, shows the list again.</summary>
    static void RefreshAccountsScreen()
    {
        if (uiAccounts.instance is { IsDestroyed: false } screen && !screen.Object.IsDestroyPending) screen.UpdateDisplay();
    }

    /// <summary>After an account change: the accounts screen shows it, or opens from the settings screen when that is up.</summary>
    static void ShowAccountsScreen()
    {
        if (uiAccounts.instance is { IsDestroyed: false } screen && !screen.Object.IsDestroyPending)
        {
            screen.UpdateDisplay();
            return;
        }
        OpenAccountsFromSettings();
    }

    static void OpenAccountsFromSettings()
    {
        var settings = uiAccounts.LiveSettingsScreen();
        if (settings != null) MenuKit.FadeTo(uiAccounts.TemplateName, settings);
    }

    static JsonObject? FirstOf(JsonArray list, string userId)
    {
        foreach (var e in list)
            if (e is JsonObject o && Field(o, "user_id") == userId) return o;
        return null;
    }

    static string Field(JsonObject o, string name) =>
        o[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    static int Version(JsonObject o) =>
        o["ver"] is JsonValue v && v.TryGetValue<int>(out var n) ? n : 0;

    /// <summary>
    /// The list as stored; false (and the stored text left as it is) when it does not read. An unreadable list is left
    /// as it is: writing over it would lose every account in it. One that cannot be deciphered is unreadable too, not empty.
    /// </summary>
    internal static bool TryReadAccounts(out JsonArray list)
    {
        list = new JsonArray();
        if (SecretStore.TryGetString(ProfilesKey, out var text, "[]")
            && ServerJson.TryParseArray(string.IsNullOrEmpty(text) ? "[]" : text, out list)) return true;
        Log.Dev("accounts list unreadable; left unchanged");
        return false;
    }

    static void WriteAccounts(JsonArray list)
    {
        if (SecretStore.SetString(ProfilesKey, list.ToJsonString())) Prefs.Flush();
    }

    /// <summary>Why the stored account cannot be used this run; "" while it can (or none is stored yet).</summary>
    public static string AccountUnavailable { get; private set; }

    // The stored login is used, or a new account made, only when what is stored can be read and kept: else the
    // account and the accounts list stay as they are, and the game plays on without the server's account.
    static bool StoredAccountUsable()
    {
        if (AccountUnavailable.Length > 0) return false;
        // Unreadable saved preferences: an account made now could not be kept; the player's choice comes first.
        if (Prefs.Damage != null)
        {
            Log.Once("server.waitsForChoice", "game server: waiting for the player's choice about the unreadable saved progress");
            return false;
        }
        string why = Prefs.ReadFailed ? "the preferences file could not be opened, so no login can be kept"
            : !SecretStore.Available ? SecretStore.UnavailableReason
            : !SecretStore.TryGetString(PasswordKey, out _) ? "its password cannot be read"
            : "";
        if (why.Length == 0) return true;
        AccountUnavailable = why;
        Log.Dev("game server: the account is unavailable this run (" + why + "); the stored account and accounts list are left as they are");
        return false;
    }
}
