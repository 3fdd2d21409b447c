using System.Globalization;
using System.Security.Cryptography;
using System.Text;

namespace Corvath.Core;

/// <summary>
/// The record's key derivation: SHA-1 of password and salt, hashed on to the base value, then a stream
/// of 20-byte blocks (the first the hash of the base, the m-th the hash of m's digits and the base).
/// Every build and the game server derive the same key from the same settings, so it must not change.
/// </summary>
public sealed class RecordKeyDerivation
{
    public const int Iterations = 100;

    readonly byte[] baseValue;
    readonly List<byte> stream = new();
    int nextBlock, taken;

    public RecordKeyDerivation(byte[] password, byte[] salt, int iterations = Iterations)
    {
        var first = new byte[password.Length + salt.Length];
        password.CopyTo(first, 0);
        salt.CopyTo(first, password.Length);
        // T1 = SHA-1(P S), T(i+1) = SHA-1(T(i)); the base is T(iterations - 1).
        var t = SHA1.HashData(first);
        for (int i = 2; i < iterations; i++) t = SHA1.HashData(t);
        baseValue = t;
    }

    /// <summary>The next n bytes of the stream.</summary>
    public byte[] GetBytes(int n)
    {
        int start = taken;
        while (stream.Count < start + n) AppendBlock();
        taken += n;
        return stream.GetRange(start, n).ToArray();
    }

    void AppendBlock()
    {
        byte[] block;
        if (nextBlock == 0) block = SHA1.HashData(baseValue);
        else
        {
            var digits = Encoding.ASCII.GetBytes(nextBlock.ToString(CultureInfo.InvariantCulture));
            var input = new byte[digits.Length + baseValue.Length];
            digits.CopyTo(input, 0);
            baseValue.CopyTo(input, digits.Length);
            block = SHA1.HashData(input);
        }
        nextBlock++;
        stream.AddRange(block);
    }
}

/// <summary>The record cipher: AES-256-CBC with PKCS#7 padding, a fresh random IV in front of every cipher text.</summary>
public static class EncDec
{
    public const int IvLength = 16;
    public const int KeyLength = 32;

    static string? password;
    static RecordKeyDerivation? derivation;
    static byte[]? key;

    /// <summary>The configured record password.</summary>
    internal static string PASSWORD => password ??= RecordSettings.RecordPassword();

    /// <summary>The key derivation, made once per run.</summary>
    internal static RecordKeyDerivation pdb
    {
        get
        {
            if (derivation == null)
            {
                derivation = new RecordKeyDerivation(Encoding.UTF8.GetBytes(PASSWORD), RecordSettings.RecordSalt());
                key = derivation.GetBytes(KeyLength);
            }
            return derivation;
        }
    }

    /// <summary>The record key: the first 32 bytes of the derivation.</summary>
    internal static byte[] Key
    {
        get
        {
            _ = pdb;
            return key!;
        }
    }

    /// <summary>Base64 of a new IV and the cipher text of the UTF-8 text.</summary>
    public static string Encrypt(string clearText)
    {
        var iv = RandomNumberGenerator.GetBytes(IvLength);
        return Convert.ToBase64String(Encrypt(Encoding.UTF8.GetBytes(clearText ?? ""), Key, iv));
    }

    /// <summary>The IV followed by the cipher text of the data.</summary>
    public static byte[] Encrypt(byte[] clearData, byte[] Key, byte[] IV)
    {
        using var aes = Aes.Create();
        aes.Key = Key;
        var body = aes.EncryptCbc(clearData, IV, PaddingMode.PKCS7);
        var result = new byte[IV.Length + body.Length];
        IV.CopyTo(result, 0);
        body.CopyTo(result, IV.Length);
        return result;
    }

    /// <summary>The clear text of a stored string, or null when it cannot be deciphered.</summary>
    public static string? Decrypt(string cipherText) => TryDecrypt(cipherText, out var text, out _) ? text : null;

    /// <summary>Deciphers a stored string; on any fault returns false with the reason. Never throws.</summary>
    public static bool TryDecrypt(string? cipherText, out string clearText, out string error)
    {
        clearText = "";
        try
        {
            return TryDecryptText(cipherText, out clearText, out error);
        }
        catch (Exception e) when (OutsideData.IsMalformed(e))
        {
            error = e.Message;
            return false;
        }
    }

    static bool TryDecryptText(string? cipherText, out string clearText, out string error)
    {
        clearText = "";
        if (string.IsNullOrEmpty(cipherText)) { error = "empty cipher text"; return false; }
        var bytes = new byte[cipherText.Length / 4 * 3 + 3];
        if (!Convert.TryFromBase64String(cipherText, bytes, out int n)) { error = "cipher text is not Base64"; return false; }
        if (n < IvLength + 16 || (n - IvLength) % 16 != 0) { error = "cipher text of " + n.ToString(CultureInfo.InvariantCulture) + " bytes is not an IV and whole blocks"; return false; }
        var iv = bytes.AsSpan(0, IvLength).ToArray();
        var body = bytes.AsSpan(IvLength, n - IvLength).ToArray();
        if (!TryDecrypt(body, Key, iv, out var plain, out error)) return false;
        clearText = StrictUtf8.GetString(plain);
        return true;
    }

    /// <summary>The plain bytes with the padding removed.</summary>
    public static byte[]? Decrypt(byte[] cipherData, byte[] Key, byte[] IV) => TryDecrypt(cipherData, Key, IV, out var plain, out _) ? plain : null;

    static bool TryDecrypt(byte[] cipherData, byte[] key, byte[] iv, out byte[] plain, out string error)
    {
        plain = Array.Empty<byte>();
        try
        {
            using var aes = Aes.Create();
            aes.Key = key;
            plain = aes.DecryptCbc(cipherData, iv, PaddingMode.PKCS7);
            error = "";
            return true;
        }
        catch (CryptographicException e)
        {
            error = e.Message;
            return false;
        }
    }

    internal static readonly UTF8Encoding StrictUtf8 = new(encoderShouldEmitUTF8Identifier: false, throwOnInvalidBytes: true);

    /// <summary>Logs bytes as a C# array literal (a debugging aid; never for the key).</summary>
    public static void PrintByteArray(byte[] bytes) => Log.Dev(ByteArrayText(bytes));

    internal static string ByteArrayText(byte[] bytes)
    {
        var sb = new StringBuilder("new byte[] { ");
        foreach (var b in bytes) sb.Append(b.ToString(CultureInfo.InvariantCulture)).Append(", ");
        return sb.Append('}').ToString();
    }

    internal static void ResetStatics()
    {
        password = null;
        derivation = null;
        key = null;
    }
}
