namespace Corvath.Services;

/// <summary>
/// The game server's address, a setting: empty by default, so an offline game never calls out. Set
/// CORVATH_GAME_SERVER to "host:port" (https and wss) or to "http://host:port" (http and ws, a local server).
/// </summary>
public static class ServerSettings
{
    public const string AddressVariable = "CORVATH_GAME_SERVER";

    public readonly record struct Address(string Protocol, string WsProtocol, string Host)
    {
        public static readonly Address None = new("https", "wss", "");
    }

    /// <summary>Reads a variable; tests swap it to pose any configuration.</summary>
    public static Func<string, string?> readVariable;

    /// <summary>The configured address; <see cref="Address.None"/> (with one log line when it is malformed) otherwise.</summary>
    public static Address Configured()
    {
        var text = readVariable(AddressVariable)?.Trim();
        if (string.IsNullOrEmpty(text)) return Address.None;
        if (TryParse(text, out var address)) return address;
        Log.Dev(AddressVariable + " is not a server address (host:port, or http:// or https:// and host:port); staying offline");
        return Address.None;
    }

    /// <summary>"host[:port]" or "http(s)://host[:port]" with nothing after it but an optional "/".</summary>
    public static bool TryParse(string text, out Address address)
    {
        address = Address.None;
        // The address type lets a lone surrogate through into the host name.
        if (!OutsideData.IsWellFormed(text)) return false;
        string scheme = "https";
        string rest = text;
        int sep = text.IndexOf("://", StringComparison.Ordinal);
        if (sep >= 0)
        {
            scheme = text[..sep].ToLowerInvariant();
            rest = text[(sep + 3)..];
            if (scheme != "http" && scheme != "https") return false;
        }
        if (rest.EndsWith('/')) rest = rest[..^1];
        if (rest.Length == 0 || rest.IndexOfAny(new[] { '/', '?', '#', '@', ' ' }) >= 0) return false;
        if (!Uri.TryCreate(scheme + "://" + rest + "/", UriKind.Absolute, out var uri) || uri.AbsolutePath != "/") return false;
        address = new Address(scheme, scheme == "http" ? "ws" : "wss", rest);
        return true;
    }

#pragma warning disable CS8618 // ResetStatics sets every field
    static ServerSettings() => ResetStatics();
#pragma warning restore CS8618

    internal static void ResetStatics() => readVariable = Environment.GetEnvironmentVariable;
}
