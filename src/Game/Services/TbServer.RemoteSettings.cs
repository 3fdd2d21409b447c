using System.Text.Json;

namespace Corvath.Services;

// Named text values the server holds for the game (links, texts per language), fetched at start and on change.
public sealed partial class TbServer
{
    /// <summary>The platform's variant of a key, looked up before the plain key.</summary>
    public const string PlatformKeySuffix = "_ANDROID_GLOBAL";

    /// <summary>The last "remotesettings" answer whose "state" was "ok"; none before the first.</summary>
    public static JsonElement? remoteSettingsData;

    static double settingsRetryAt;
    static RetryBackoff settingsRetry;

    /// <summary>One fetch (nothing without a network). A refusal keeps the old data; no answer tries again after the back-off.</summary>
    public void getRemoteSettings() => FetchRemoteSettings();

    static void FetchRemoteSettings()
    {
        settingsRetryAt = double.PositiveInfinity;
        if (!isNetworkReachable()) return;
        api.Get(Address("remotesettings", ("game_id", G)), RequestTimeout, answer =>
        {
            if (!answer.Success)
            {
                if (answer.Answered) Log.Dev("Error: " + answer.StatusText);
                settingsRetryAt = clock() + settingsRetry.NextDelay();
                return;
            }
            settingsRetry.Succeeded();
            if (answer.Text("state") == "ok") remoteSettingsData = answer.Body;
        });
    }

    /// <summary>
    /// The setting as text (numbers and booleans by their text): the platform's variant of the key first, then the
    /// key itself; defaultValue before the first answer and for a key that is missing, null, an object or an array.
    /// A key with "." in it descends into objects.
    /// </summary>
    public static string getRemoteSetting(string key, string defaultValue)
    {
        if (remoteSettingsData is not { } data || string.IsNullOrEmpty(key)) return defaultValue;
        if (ServerJson.TryText(data, "data." + key + PlatformKeySuffix, out var text)) return text;
        if (ServerJson.TryText(data, "data." + key, out text)) return text;
        return defaultValue;
    }

    /// <summary>The game channel says the settings changed.</summary>
    static void onRemoteSettings(JsonElement payload)
    {
        if (isDebug) Log.Dev("remote_settings");
        FetchRemoteSettings();
    }

    static void ResetRemoteSettings()
    {
        remoteSettingsData = null;
        settingsRetryAt = double.PositiveInfinity;
        settingsRetry = RequestBackoff(0);
    }
}
