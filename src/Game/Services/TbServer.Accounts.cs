using System.Globalization;
using System.Text.Json.Nodes;

namespace Corvath.Services;

// The current login and the accounts list kept on the device (encrypted at rest with the passwords in it).
public sealed partial class TbServer
{
    public const string RemovedPassword = "REMOVED";

    /// <summary>Preferences key of the local accounts list (a JSON array).</summary>
    public static string ProfilesKey => game_id.ToString(CultureInfo.InvariantCulture) + "profiles";

    /// <summary>
    /// Makes an account the current login and stores it. Without a token, a changed account drops the old token and
    /// fetches one for the new credentials.
    /// </summary>
    public static void setAccountLogin(string userId, string userPassword, string? userToken)
    {
        if (isDebug) Log.Dev("setAccountLogin " + userId);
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

    /// <summary>
    /// Adds an account to the list, revives a removed entry whose version is older than versionNew, or marks one
    /// removed (password "REMOVED"). True when an entry was added or a removed one was found for reviving.
    /// </summary>
    public static bool AddAccount(string userId, string name, string userPassword, int versionNew, bool isCloud)
    {
        if (!TryReadAccounts(out var list)) return false;
        JsonObject? first = null;
        foreach (var e in list) if (e is JsonObject o && Field(o, "user_id") == userId) { first = o; break; }
        if (versionNew == -1 && first != null) versionNew = Version(first) + 1;
        if (userPassword == RemovedPassword)
        {
            if (first != null && Version(first) < versionNew)
            {
                first["user_password"] = RemovedPassword;
                first["ver"] = versionNew;
                WriteAccounts(list);
            }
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
        // The saved-games copy and the accounts screen come with the platform sign-in and the menus.
        WriteAccounts(list);
        return true;
    }

    static string Field(JsonObject o, string name) =>
        o[name] is JsonValue v && v.TryGetValue<string>(out var s) ? s : "";

    static int Version(JsonObject o) =>
        o["ver"] is JsonValue v && v.TryGetValue<int>(out var n) ? n : 0;

    // An unreadable list is left as it is: writing over it would lose every account in it. One that cannot be
    // deciphered is unreadable too, not empty.
    static bool TryReadAccounts(out JsonArray list)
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
