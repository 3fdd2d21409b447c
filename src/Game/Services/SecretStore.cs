using System.Security.Cryptography;
using System.Text;

namespace Corvath.Services;

/// <summary>
/// Preferences encrypted at rest, for account passwords, tokens and the accounts list. The desktop has no platform
/// key store, so the key is a random file beside the preferences, readable by this user only: the preferences file
/// alone (a copy, a backup, a shared screen) gives nothing away. Values stored in plain form are still read.
/// </summary>
public static class SecretStore
{
    const string Marker = "enc1:";
    const string KeyFileName = "secrets.key";
    const int KeyBytes = 32, NonceBytes = 12, TagBytes = 16;

    static byte[]? key;
    static string? keyPath;

    public static string GetString(string prefsKey, string defaultValue = "")
    {
        if (!Prefs.HasKey(prefsKey)) return defaultValue;
        var stored = Prefs.GetString(prefsKey, defaultValue);
        if (!stored.StartsWith(Marker, StringComparison.Ordinal)) return stored;
        if (TryDecrypt(prefsKey, stored[Marker.Length..], out var plain)) return plain;
        Log.Once("secrets.unreadable." + prefsKey, "an encrypted preference could not be read (" + prefsKey + "); using its default");
        return defaultValue;
    }

    public static void SetString(string prefsKey, string value) => Prefs.SetString(prefsKey, Marker + Encrypt(prefsKey, value ?? ""));

    /// <summary>A text encrypted with this folder's key for one purpose, for secrets kept outside the preferences.</summary>
    public static string Protect(string purpose, string value) => Marker + Encrypt(purpose, value ?? "");

    /// <summary>Reads what <see cref="Protect"/> made for the same purpose; false when it cannot be read.</summary>
    public static bool TryUnprotect(string purpose, string stored, out string value)
    {
        value = "";
        return stored != null && stored.StartsWith(Marker, StringComparison.Ordinal) && TryDecrypt(purpose, stored[Marker.Length..], out value);
    }

    static string Encrypt(string prefsKey, string value)
    {
        var plain = Encoding.UTF8.GetBytes(value);
        var blob = new byte[NonceBytes + TagBytes + plain.Length];
        var nonce = blob.AsSpan(0, NonceBytes);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(Key(), TagBytes);
        aes.Encrypt(nonce, plain, blob.AsSpan(NonceBytes + TagBytes), blob.AsSpan(NonceBytes, TagBytes), Encoding.UTF8.GetBytes(prefsKey));
        return Convert.ToBase64String(blob);
    }

    static bool TryDecrypt(string prefsKey, string text, out string plain)
    {
        plain = "";
        var blob = new byte[text.Length];
        if (!Convert.TryFromBase64String(text, blob, out int n) || n < NonceBytes + TagBytes) return false;
        var data = new byte[n - NonceBytes - TagBytes];
        try
        {
            using var aes = new AesGcm(Key(), TagBytes);
            aes.Decrypt(blob.AsSpan(0, NonceBytes), blob.AsSpan(NonceBytes + TagBytes, data.Length), blob.AsSpan(NonceBytes, TagBytes), data, Encoding.UTF8.GetBytes(prefsKey));
        }
        catch (CryptographicException) { return false; }
        plain = Encoding.UTF8.GetString(data);
        return true;
    }

    // One key per preferences folder, made on first use.
    static byte[] Key()
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(Prefs.FilePath)) ?? ".";
        var path = Path.Combine(dir, KeyFileName);
        if (key != null && keyPath == path) return key;
        keyPath = path;
        key = LoadOrCreateKey(path);
        return key;
    }

    static byte[] LoadOrCreateKey(string path)
    {
        try
        {
            if (File.Exists(path))
            {
                var bytes = File.ReadAllBytes(path);
                if (bytes.Length == KeyBytes) return bytes;
                Log.Dev("the secrets key file has the wrong size; making a new one (stored passwords must be entered again)");
            }
            var fresh = RandomNumberGenerator.GetBytes(KeyBytes);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var tmp = path + ".tmp";
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var f = new FileStream(tmp, options)) f.Write(fresh);
            File.Move(tmp, path, overwrite: true);
            return fresh;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            Log.Dev("the secrets key file cannot be used (" + e.GetType().Name + "); secrets are kept for this run only");
            return RandomNumberGenerator.GetBytes(KeyBytes);
        }
    }

    internal static void ResetStatics()
    {
        key = null;
        keyPath = null;
    }
}
