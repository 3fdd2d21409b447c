using System.Security.Cryptography;
using System.Text;

namespace Corvath.GameServer;

/// <summary>Salted, slow password hashes (PBKDF2 with SHA-256), compared in constant time.</summary>
public static class PasswordHash
{
    public const int DefaultIterations = 100_000;
    const int SaltBytes = 16, HashBytes = 32;

    public readonly record struct Stored(string Salt, string Hash, int Iterations);

    public static Stored Make(string password, int iterations = DefaultIterations)
    {
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        var hash = Derive(password, salt, iterations);
        return new Stored(Convert.ToBase64String(salt), Convert.ToBase64String(hash), iterations);
    }

    public static bool Verify(string password, Stored stored)
    {
        if (stored.Iterations <= 0) return false;
        byte[] salt, expected;
        try
        {
            salt = Convert.FromBase64String(stored.Salt);
            expected = Convert.FromBase64String(stored.Hash);
        }
        catch (FormatException) { return false; }
        if (expected.Length != HashBytes) return false;
        return CryptographicOperations.FixedTimeEquals(Derive(password, salt, stored.Iterations), expected);
    }

    static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password ?? ""), salt, iterations, HashAlgorithmName.SHA256, HashBytes);

    /// <summary>A random text of URL-safe characters carrying <paramref name="bytes"/> bytes of randomness.</summary>
    public static string RandomText(int bytes) =>
        Convert.ToBase64String(RandomNumberGenerator.GetBytes(bytes)).TrimEnd('=').Replace('+', '-').Replace('/', '_');

    /// <summary>A digest to keep instead of a token: a stolen table of them opens nothing.</summary>
    public static string Digest(string text) => Convert.ToHexString(SHA256.HashData(Encoding.UTF8.GetBytes(text)));
}
