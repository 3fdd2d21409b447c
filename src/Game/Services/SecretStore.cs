using System.Security.Cryptography;
using System.Text;

namespace Corvath.Services;

/// <summary>
/// Preferences encrypted at rest, for account passwords, tokens and the accounts list. The desktop has no platform
/// key store, so the key is a random file beside the preferences, readable by this user only: the preferences file
/// alone (a copy, a backup, a shared screen) gives nothing away. Values stored in plain form are still read.
/// A key that cannot be read (missing, damaged, not a plain file, not the one the stored values were made with) is
/// never replaced while values encrypted with it exist: secrets are then unavailable for the run, and nothing is
/// written with a key that would not outlive it.
/// </summary>
public static class SecretStore
{
    const string Marker = "enc1:";
    public const string KeyFileName = "secrets.key";
    const int KeyBytes = 32, NonceBytes = 12, TagBytes = 16;

    static byte[]? key;
    static string? keyPath;
    static string unavailable;

    /// <summary>Whether secrets can be read and stored this run.</summary>
    public static bool Available => Key() != null;

    /// <summary>Why secrets are unavailable this run; "" when they are available.</summary>
    public static string UnavailableReason
    {
        get
        {
            _ = Key();
            return unavailable;
        }
    }

    public static string GetString(string prefsKey, string defaultValue = "") => TryGetString(prefsKey, out var v, defaultValue) ? v : defaultValue;

    /// <summary>
    /// The value stored under the key, or the default when there is none. False when a value is stored but cannot
    /// be read (its key unavailable, the value damaged): then its owner must leave it as it is.
    /// </summary>
    public static bool TryGetString(string prefsKey, out string value, string defaultValue = "")
    {
        value = defaultValue;
        if (Prefs.HasUnreadableEntry(prefsKey)) return false;
        if (!Prefs.HasKey(prefsKey)) return true;
        var stored = Prefs.GetString(prefsKey, defaultValue);
        if (!stored.StartsWith(Marker, StringComparison.Ordinal))
        {
            value = stored;
            return true;
        }
        var k = Key();
        if (k != null && TryDecrypt(k, prefsKey, stored[Marker.Length..], out var plain))
        {
            value = plain;
            return true;
        }
        Log.Once("secrets.unreadable." + prefsKey, "an encrypted preference could not be read (" + prefsKey + "); it is left as it is");
        return false;
    }

    /// <summary>Stores a value encrypted; false, with nothing written, when secrets are unavailable this run.</summary>
    public static bool SetString(string prefsKey, string value)
    {
        var k = Key();
        if (k == null)
        {
            Log.Once("secrets.unwritten", "secrets are unavailable this run (" + unavailable + "); none is stored");
            return false;
        }
        Prefs.SetString(prefsKey, Marker + Encrypt(k, prefsKey, value ?? ""));
        return true;
    }

    /// <summary>A text encrypted with this folder's key for one purpose, for secrets kept outside the preferences; none when secrets are unavailable this run.</summary>
    public static string? Protect(string purpose, string value)
    {
        var k = Key();
        return k == null ? null : Marker + Encrypt(k, purpose, value ?? "");
    }

    /// <summary>Reads what <see cref="Protect"/> made for the same purpose; false when it cannot be read.</summary>
    public static bool TryUnprotect(string purpose, string stored, out string value)
    {
        value = "";
        var k = Key();
        return k != null && stored != null && stored.StartsWith(Marker, StringComparison.Ordinal) && TryDecrypt(k, purpose, stored[Marker.Length..], out value);
    }

    static string Encrypt(byte[] k, string prefsKey, string value)
    {
        var plain = Encoding.UTF8.GetBytes(value);
        var blob = new byte[NonceBytes + TagBytes + plain.Length];
        var nonce = blob.AsSpan(0, NonceBytes);
        RandomNumberGenerator.Fill(nonce);
        using var aes = new AesGcm(k, TagBytes);
        aes.Encrypt(nonce, plain, blob.AsSpan(NonceBytes + TagBytes), blob.AsSpan(NonceBytes, TagBytes), Encoding.UTF8.GetBytes(prefsKey));
        return Convert.ToBase64String(blob);
    }

    static bool TryDecrypt(byte[] k, string prefsKey, string text, out string plain)
    {
        plain = "";
        var blob = new byte[text.Length];
        if (!Convert.TryFromBase64String(text, blob, out int n) || n < NonceBytes + TagBytes) return false;
        var data = new byte[n - NonceBytes - TagBytes];
        try
        {
            using var aes = new AesGcm(k, TagBytes);
            aes.Decrypt(blob.AsSpan(0, NonceBytes), blob.AsSpan(NonceBytes + TagBytes, data.Length), blob.AsSpan(NonceBytes, TagBytes), data, Encoding.UTF8.GetBytes(prefsKey));
        }
        catch (CryptographicException) { return false; }
        try { plain = EncDec.StrictUtf8.GetString(data); }
        catch (ArgumentException) { return false; }
        return true;
    }

    // One key per preferences folder, read (or, when no value needs an old one, made) on first use; null when unavailable.
    static byte[]? Key()
    {
        var dir = Path.GetDirectoryName(Path.GetFullPath(Prefs.FilePath)) ?? ".";
        var path = Path.Combine(dir, KeyFileName);
        if (keyPath == path) return key;
        keyPath = path;
        unavailable = "";
        key = LoadOrCreateKey(path);
        if (key == null) Log.Dev("secrets are unavailable this run: " + unavailable);
        return key;
    }

    // The encrypted values stored now, by preferences key.
    static List<(string prefsKey, string text)> EncryptedValues()
    {
        var list = new List<(string, string)>();
        foreach (var k in Prefs.Keys())
        {
            var v = Prefs.GetString(k, "");
            if (v.StartsWith(Marker, StringComparison.Ordinal)) list.Add((k, v[Marker.Length..]));
        }
        return list;
    }

    static byte[]? LoadOrCreateKey(string path)
    {
        var stored = EncryptedValues();
        string why;
        var kind = OutsideData.KindOf(path);
        if (kind == OutsideData.PathKind.File)
        {
            try
            {
                var bytes = OutsideData.ReadPlainFile(path);
                if (bytes.Length == KeyBytes)
                {
                    foreach (var (prefsKey, text) in stored)
                        if (!TryDecrypt(bytes, prefsKey, text, out _))
                        {
                            unavailable = "the secrets key does not open the stored " + prefsKey;
                            return null;
                        }
                    return bytes;
                }
                why = "has the wrong size";
            }
            catch (Exception e) when (e is IOException or UnauthorizedAccessException)
            {
                why = "cannot be read (" + e.Message + ")";
            }
        }
        else why = kind == OutsideData.PathKind.Missing ? "is missing" : "is not a plain file";
        // A new key would leave every value made with the old one unreadable for good, and then written over.
        if (stored.Count > 0)
        {
            unavailable = "the secrets key file " + why + " while values encrypted with it are stored";
            return null;
        }
        if (kind != OutsideData.PathKind.Missing) Log.Dev("the secrets key file " + why + " and no value needs it; making a new one");
        var tmp = path + ".tmp";
        try
        {
            var fresh = RandomNumberGenerator.GetBytes(KeyBytes);
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var f = new FileStream(tmp, options))
            {
                f.Write(fresh);
                f.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
            return fresh;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try { File.Delete(tmp); }
            catch (Exception gone) when (gone is IOException or UnauthorizedAccessException) { }
            unavailable = "the secrets key file cannot be written (" + e.GetType().Name + ")";
            return null;
        }
    }

#pragma warning disable CS8618 // ResetStatics sets every field
    static SecretStore() => ResetStatics();
#pragma warning restore CS8618

    internal static void ResetStatics()
    {
        key = null;
        keyPath = null;
        unavailable = "";
    }
}
