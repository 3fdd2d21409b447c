using System.Globalization;

namespace Corvath.Services;

// Sign-in to the platform's game services: the server answers it with an account of its own, which becomes the
// login on a device without one and joins the accounts list otherwise. Sign-out drops that account again.
public sealed partial class TbServer
{
    /// <summary>Preferences key (int): 1 = no platform sign-in at start.</summary>
    public const string DisablePlatformLoginKey = "disableGooglePlayLogin";

    /// <summary>The platform's game services (the desktop has none; tests put a fake in their place).</summary>
    public static IPlatformServices platform;
    public static string GoogleAccountName, GooglePlayerName;
    /// <summary>The server client id the identity token is asked for (a setting).</summary>
    public string googleAPISeverID = "";

    static double socialRetryAt;
    static RetryBackoff socialRetry;

    /// <summary>Preferences key of the server account linked to the platform account.</summary>
    public static string CloudUidKey => game_id.ToString(CultureInfo.InvariantCulture) + "cloud_uid";

    static string ServerClientId() => instance?.googleAPISeverID ?? "";

    /// <summary>The sign-in at start, run by the state SOCIAL_AUTH.</summary>
    static void initSocial()
    {
        state = STATE.SOCIAL_AUTH_WAIT;
        if (Prefs.GetInt(DisablePlatformLoginKey, 0) == 1)
        {
            state = STATE.CREATE_OR_LOGIN;
            return;
        }
        if (platform.IsAvailable)
        {
            googleLogin();
            return;
        }
        Log.Dev("Google Api not avaliable on current device, trying to resolve");
        platform.MakeAvailable(ok =>
        {
            if (ok)
            {
                googleLogin();
                return;
            }
            Log.Dev("Failed to resolve, all attempts to use GMS API on this device will fail");
            state = STATE.CREATE_OR_LOGIN;
        });
    }

    /// <summary>An explicit sign-in (the settings screen's button), from whatever state the machine is in.</summary>
    public static void googleLogin()
    {
        Log.Dev("googleLogin");
        Log.Dev("disableGooglePlayLogin 0");
        Prefs.SetInt(DisablePlatformLoginKey, 0);
        Global.SavePlayerPrefs();
        googleSignInFlow();
    }

    /// <summary>Silent sign-in first, then the platform's dialog; a refused or cancelled one turns the sign-in off for later starts.</summary>
    static void googleSignInFlow()
    {
        string clientId = ServerClientId();
        platform.SignIn(true, clientId, (outcome, account) =>
        {
            if (outcome == SignInOutcome.Succeeded && account != null)
            {
                SignedIn(account);
                return;
            }
            platform.SignIn(false, clientId, (second, account2) =>
            {
                if (second == SignInOutcome.Succeeded && account2 != null)
                {
                    SignedIn(account2);
                    return;
                }
                Prefs.SetInt(DisablePlatformLoginKey, 1);
                Global.SavePlayerPrefs();
                state = STATE.CREATE_OR_LOGIN;
            });
        });
    }

    static void SignedIn(PlatformAccount account)
    {
        // Names and ids of the player stay out of the log outside diagnostic mode.
        Log.Dev("SignIn IsSucceeded");
        if (isDebug) Log.Dev("SignIn IsSucceeded. user: " + account.DisplayName);
        getSignedPlayerInfo(account);
    }

    /// <summary>Reads the games player, then asks the game server for the account of this platform account.</summary>
    static void getSignedPlayerInfo(PlatformAccount account)
    {
        platform.LoadPlayer(player =>
        {
            if (player == null)
            {
                // Without the player the server cannot be asked: the game goes on with its own account.
                Log.Dev("the platform's games player could not be read");
                state = STATE.CREATE_OR_LOGIN;
                return;
            }
            if (isDebug) Log.Dev("Google Names: " + account.DisplayName + " | " + player.DisplayName);
            GoogleAccountName = account.DisplayName;
            GooglePlayerName = player.DisplayName;
            GoogleLoginRequest(account.Id, account.IdToken, player.DisplayName);
        });
    }

    static string StoredOrDash(string key, bool secret)
    {
        if (!Prefs.HasKey(key)) return "-";
        return secret ? SecretStore.GetString(key, "") : Prefs.GetString(key, "");
    }

    /// <summary>"login_google": the platform account and its identity token, with this device's login (each "-" when absent).</summary>
    public static void GoogleLoginRequest(string tpid, string idToken, string name)
    {
        if (isDebug) Log.Dev("GoogleLoginRequest: " + name);
        myNameFromPlatformSignin = name ?? "";
        var fields = new List<KeyValuePair<string, string>>
        {
            new("tpid", tpid ?? ""),
            new("token", idToken ?? ""),
            new("user_token", StoredOrDash(TokenKey, true)),
            new("user_id", StoredOrDash(UserIdKey, false)),
            new("user_password", StoredOrDash(PasswordKey, true)),
            new("game_id", G),
            new("sinfo", getDeviceMeta()),
        };
        api.PostForm(Address("login_google", ("name", name ?? "")), fields, RequestTimeout, PlatformLoginAnswered);
    }

    /// <summary>"login_apple": the other mobile platform's public-key signed sign-in; this build never starts it.</summary>
    public static void GetAppleAccountData(string tpid, string publicKeyUrl, long timestamp, byte[] salt, byte[] signature, string name, string packageId)
    {
        myNameFromPlatformSignin = name ?? "";
        var fields = new List<KeyValuePair<string, string>>
        {
            new("tpid", tpid ?? ""),
            new("publicKeyUrl", publicKeyUrl ?? ""),
            new("timestamp", timestamp.ToString(CultureInfo.InvariantCulture)),
            new("salt", Convert.ToBase64String(salt ?? Array.Empty<byte>())),
            new("signature", Convert.ToBase64String(signature ?? Array.Empty<byte>())),
            new("user_token", StoredOrDash(TokenKey, true)),
            new("user_id", StoredOrDash(UserIdKey, false)),
            new("user_password", StoredOrDash(PasswordKey, true)),
            new("game_id", G),
            new("packid", packageId ?? ""),
            new("sinfo", getDeviceMeta()),
        };
        api.PostForm(Address("login_apple", ("name", name ?? "")), fields, RequestTimeout, PlatformLoginAnswered);
    }

    static void PlatformLoginAnswered(ApiAnswer answer)
    {
        if (answer.Success)
        {
            socialRetry.Succeeded();
            loginResponse(answer);
            return;
        }
        if (answer.Answered) Log.Dev("Error: " + answer.StatusText);
        // The chain starts again: at once the first time, then spread out while the server stays away.
        socialRetryAt = clock() + socialRetry.NextDelay();
    }

    /// <summary>The server's answer to a platform sign-in.</summary>
    static void loginResponse(ApiAnswer answer)
    {
        string id = answer.Text("user.id");
        if (answer.Text("status") != "ok" || id.Length == 0)
        {
            // Refused: the machine stays waiting for this run; a stored login still syncs.
            uiPopup.showMessage(TextDB.Translate("SERVER_ERROR"), TextDB.Translate("CAN NOT CREATE ACCOUNT, EMAIL SUPPORT"), TextDB.Translate("QUIT"));
            return;
        }
        string name = answer.Text("user.name"), pw = answer.Text("user.password");
        Prefs.SetString(CloudUidKey, id);
        bool added = AddAccount(id, name, pw, -1, true);
        myNameFromPlatformSignin = name;
        bool noLogin = Prefs.GetString(UserIdKey, "").Length == 0 || SecretStore.GetString(PasswordKey, "").Length == 0;
        if (noLogin)
        {
            syncRecord(LOAD, id, pw, false, false, ok =>
            {
                if (ok) state = STATE.CREATE_OR_LOGIN;
                // Not loaded (no network, a refusal): the sign-in is tried again later rather than left waiting.
                else socialRetryAt = clock() + socialRetry.NextDelay();
            });
        }
        else state = STATE.CREATE_OR_LOGIN;
        if (added) OpenAccountsFromSettings();
    }

    /// <summary>Signs out of the platform, revokes the game's access and drops the linked account from the list.</summary>
    public static void googleSignOutFlow()
    {
        Log.Dev("googleSignOutFlow");
        Log.Dev("disableGooglePlayLogin 1");
        Prefs.SetInt(DisablePlatformLoginKey, 1);
        Global.SavePlayerPrefs();
        platform.SignOut(() => platform.RevokeAccess(() => instance?.RemovedCloudLogin()));
    }

    /// <summary>The account linked to the platform leaves the list (the id stays stored).</summary>
    public void RemovedCloudLogin()
    {
        string linked = Prefs.GetString(CloudUidKey, "");
        if (linked.Length > 0) RemoveId(linked);
    }

    static void ResetPlatform()
    {
        platform = new DesktopPlatform();
        GoogleAccountName = "";
        GooglePlayerName = "";
        socialRetryAt = double.PositiveInfinity;
        socialRetry = RequestBackoff(0);
    }
}
