using System.Diagnostics;

namespace Corvath.Menus;

/// <summary>
/// Opens web pages in the player's browser, and only safe ones: https addresses on a host this device
/// allows. The server may name the pages, but not the hosts: those are local settings (the community page's
/// host, and any listed in CORVATH_LINK_HOSTS). Without a browser opener on the desktop the address is
/// shown instead.
/// </summary>
public static class UrlOpener
{
    public const string CommunityVariable = "CORVATH_COMMUNITY_URL";
    public const string HostsVariable = "CORVATH_LINK_HOSTS";
    public const string StoreVariable = "CORVATH_STORE_URL";
    public const string PrivacyVariable = "CORVATH_PRIVACY_URL", PrivacyCNVariable = "CORVATH_PRIVACY_URL_ZH_CN", PrivacyTWVariable = "CORVATH_PRIVACY_URL_ZH_TW";

    /// <summary>Reads a setting; tests pose their own.</summary>
    public static Func<string, string?> readVariable;
    /// <summary>Starts the browser on an address; false when there is no way to. Tests pose their own.</summary>
    public static Func<string, bool> launch;

    /// <summary>The community page of the settings (empty: none).</summary>
    public static string CommunityUrl => (readVariable(CommunityVariable) ?? "").Trim();

    /// <summary>The maker's store page of the settings (empty: none).</summary>
    public static string StoreUrl => Setting(StoreVariable);

    /// <summary>The privacy policy for a language: one address for "zh-CN", one for "zh-TW", one for all others (empty: none).</summary>
    public static string PrivacyUrl(string languageCode) => languageCode switch
    {
        "zh-CN" => Setting(PrivacyCNVariable),
        "zh-TW" => Setting(PrivacyTWVariable),
        _ => Setting(PrivacyVariable),
    };

    static string Setting(string variable) => (readVariable(variable) ?? "").Trim();

    /// <summary>The hosts links may open: those of the pages the settings name, and those listed.</summary>
    public static HashSet<string> AllowedHosts()
    {
        var hosts = new HashSet<string>(StringComparer.OrdinalIgnoreCase);
        foreach (var page in new[] { CommunityUrl, StoreUrl, Setting(PrivacyVariable), Setting(PrivacyCNVariable), Setting(PrivacyTWVariable) })
            if (TryHttps(page, out var own)) hosts.Add(own.Host);
        foreach (var h in (readVariable(HostsVariable) ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            hosts.Add(h);
        return hosts;
    }

    static bool TryHttps(string url, out Uri uri)
    {
        uri = null!;
        if (string.IsNullOrWhiteSpace(url) || !OutsideData.IsWellFormed(url)) return false;
        if (!Uri.TryCreate(url.Trim(), UriKind.Absolute, out var u) || u.Scheme != Uri.UriSchemeHttps) return false;
        if (string.IsNullOrEmpty(u.Host) || !string.IsNullOrEmpty(u.UserInfo)) return false;
        uri = u;
        return true;
    }

    /// <summary>Whether an address may be opened: https, no credentials in it, on an allowed host.</summary>
    public static bool IsAllowed(string url) => TryHttps(url, out var u) && AllowedHosts().Contains(u.Host);

    /// <summary>Opens an allowed address; shows it in a message where no browser can be started. False when refused.</summary>
    public static bool Open(string url)
    {
        if (!IsAllowed(url))
        {
            Log.Dev("link refused (https on an allowed host only): " + url);
            return false;
        }
        var address = new Uri(url.Trim()).AbsoluteUri;
        if (launch(address)) return true;
        uiPopup.showMessage("Link", address, "OK");
        return true;
    }

    // The desktop's opener, run without a shell so the address is one argument and nothing else.
    static bool LaunchBrowser(string address)
    {
        string? opener = OperatingSystem.IsWindows() ? null : OperatingSystem.IsMacOS() ? "/usr/bin/open" : FindOnPath("xdg-open");
        try
        {
            if (OperatingSystem.IsWindows())
            {
                Process.Start(new ProcessStartInfo(address) { UseShellExecute = true })?.Dispose();
                return true;
            }
            if (opener == null || !File.Exists(opener)) return false;
            var psi = new ProcessStartInfo(opener) { UseShellExecute = false };
            psi.ArgumentList.Add(address);
            Process.Start(psi)?.Dispose();
            return true;
        }
        catch (Exception e) when (e is System.ComponentModel.Win32Exception or InvalidOperationException or IOException)
        {
            Log.Dev("could not start the browser: " + e.Message);
            return false;
        }
    }

    static string? FindOnPath(string name)
    {
        foreach (var dir in (Environment.GetEnvironmentVariable("PATH") ?? "").Split(Path.PathSeparator, StringSplitOptions.RemoveEmptyEntries))
        {
            var full = Path.Combine(dir, name);
            if (File.Exists(full)) return full;
        }
        return null;
    }

#pragma warning disable CS8618 // ResetStatics sets every field
    static UrlOpener() => ResetStatics();
#pragma warning restore CS8618

    internal static void ResetStatics()
    {
        readVariable = Environment.GetEnvironmentVariable;
        launch = LaunchBrowser;
    }
}
