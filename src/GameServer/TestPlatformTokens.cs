using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Corvath.GameServer;

/// <summary>
/// Identity tokens of a test platform, the only platform this server believes: "account.audience.expiry.signature",
/// signed with a key that the server and the test platform share (a setting of both; there is none by default, and
/// then every platform sign-in is refused). No real platform's token is ever accepted.
/// </summary>
public static class TestPlatformTokens
{
    static string B64(byte[] b) => Convert.ToBase64String(b).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    static string Part(string text) => B64(Encoding.UTF8.GetBytes(text));

    static byte[] Sign(byte[] key, string body) => HMACSHA256.HashData(key, Encoding.UTF8.GetBytes(body));

    /// <summary>A token for a platform account, asked for the server client id <paramref name="audience"/>.</summary>
    public static string Issue(byte[] key, string accountId, string audience, DateTimeOffset expires)
    {
        string body = Part(accountId) + "." + Part(audience) + "." + expires.ToUnixTimeSeconds().ToString(CultureInfo.InvariantCulture);
        return body + "." + B64(Sign(key, body));
    }

    /// <summary>Whether the token was signed with the key for this account and audience and has not expired.</summary>
    public static bool Verify(byte[] key, string token, string accountId, string audience, DateTimeOffset now)
    {
        if (key.Length == 0 || string.IsNullOrEmpty(token)) return false;
        var parts = token.Split('.');
        if (parts.Length != 4) return false;
        string body = parts[0] + "." + parts[1] + "." + parts[2];
        if (!CryptographicOperations.FixedTimeEquals(Encoding.ASCII.GetBytes(B64(Sign(key, body))), Encoding.ASCII.GetBytes(parts[3]))) return false;
        if (parts[0] != Part(accountId ?? "") || parts[1] != Part(audience ?? "")) return false;
        return long.TryParse(parts[2], NumberStyles.None, CultureInfo.InvariantCulture, out long exp) && exp > now.ToUnixTimeSeconds();
    }

    /// <summary>The password of the server account linked to a platform account: derived from the key, never stored in clear.</summary>
    public static string LinkedPassword(byte[] key, string serverAccountId) =>
        B64(Sign(key, "linked-password:" + serverAccountId))[..24];
}
