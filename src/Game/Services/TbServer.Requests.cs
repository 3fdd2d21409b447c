using System.Runtime.InteropServices;

namespace Corvath.Services;

// The requests of the server's HTTP API that the account and connection code sends.
public sealed partial class TbServer
{
    const string DeviceIdKey = "deviceUdid";
    public const string ProductName = "Corvath 2", PackageId = "com.corvath.corvath2";

    static string Address(string name, params (string, string)[] query) => GameServerApi.Address(protocol, host, name, query);

    /// <summary>Asks the server for a new account with this player name; the callback gets the answer.</summary>
    public static void CreateAccount(string playerName, Action<ApiAnswer> callback) =>
        api.Get(Address("autoregistrations", ("game_id", G), ("name", playerName ?? ""), ("sinfo", getDeviceMeta())), RequestTimeout, callback);

    /// <summary>
    /// Fetches a socket token for the stored account. A good one is stored and the socket connects; a refusal leaves
    /// the machine waiting (the game plays on without the socket); no answer tries again after the back-off.
    /// </summary>
    public static void GetToken()
    {
        state = STATE.SOCKET_GETTING_TOKEN;
        string id = Prefs.HasKey(UserIdKey) ? Prefs.GetString(UserIdKey, "") : "-";
        string pw = Prefs.HasKey(PasswordKey) ? SecretStore.GetString(PasswordKey, "") : "-";
        api.Get(Address("token", ("uid", id), ("password", pw)), RequestTimeout, TokenAnswered);
    }

    static void TokenAnswered(ApiAnswer answer)
    {
        if (!answer.Success)
        {
            if (answer.Answered) Log.Dev("Error: " + answer.StatusText);
            tokenRetryAt = clock() + tokenRetry.NextDelay();
            return;
        }
        tokenRetry.Succeeded();
        string fresh = answer.Text("token");
        // Refused: the game plays on without the socket.
        if (answer.Text("state") != "ok" || fresh.Length == 0) return;
        token = fresh;
        SecretStore.SetString(TokenKey, fresh);
        Prefs.Flush();
        state = STATE.SOCKET_CONNECT;
    }

    /// <summary>Asks the server to delete an account; the callback gets (true, "ok") or (false, why).</summary>
    public static void DeleteAccount(string userId, string userPassword, Action<bool, string> callback)
    {
        api.Get(Address("delete", ("uid", userId ?? ""), ("password", userPassword ?? "")), RequestTimeout, answer =>
        {
            if (!answer.Answered) { callback(false, ""); return; }
            if (!answer.Success)
            {
                Log.Dev("Error: " + answer.StatusText);
                callback(false, answer.StatusText);
                return;
            }
            if (answer.Text("state") == "ok") callback(true, "ok");
            else callback(false, answer.Text("message"));
        });
    }

    /// <summary>
    /// The device description sent with a new account. The user-given device name is personal and stays on the
    /// device ("name:" is sent empty); the id is a random one made for this installation, not the hardware's.
    /// </summary>
    public static string getDeviceMeta() =>
        "udid:" + DeviceId() +
        ",model:" + "Desktop " + RuntimeInformation.OSArchitecture +
        ",platform:" + PlatformName() +
        ",name:" +
        ",type:" + "Desktop" +
        ",id:" + PackageId +
        ",productName:" + ProductName;

    static string PlatformName() =>
        OperatingSystem.IsLinux() ? "LinuxPlayer" : OperatingSystem.IsWindows() ? "WindowsPlayer" : OperatingSystem.IsMacOS() ? "OSXPlayer" : "Desktop";

    /// <summary>This installation's random id, made once and kept in the preferences.</summary>
    internal static string DeviceId()
    {
        var id = Prefs.GetString(DeviceIdKey, "");
        if (id.Length == 32) return id;
        id = Guid.NewGuid().ToString("N");
        Prefs.SetString(DeviceIdKey, id);
        return id;
    }
}
