using System.Security.Cryptography;
using System.Text;

namespace Corvath.RoomServer;

/// <summary>A room's password as the service keeps it: a salted, slow hash, compared in constant time. The password itself is never kept.</summary>
public static class RoomPassword
{
    const int SaltBytes = 16, HashBytes = 32;

    public sealed class Stored
    {
        public byte[] Salt { get; set; } = Array.Empty<byte>();
        public byte[] Hash { get; set; } = Array.Empty<byte>();
        public int Iterations { get; set; }
    }

    /// <summary>None for an empty password: the room is open to all.</summary>
    public static Stored? Make(string? password, int iterations)
    {
        if (string.IsNullOrEmpty(password)) return null;
        var salt = RandomNumberGenerator.GetBytes(SaltBytes);
        return new Stored { Salt = salt, Hash = Derive(password, salt, iterations), Iterations = iterations };
    }

    public static bool Verify(string? password, Stored? stored)
    {
        if (stored == null) return true;
        if (stored.Iterations <= 0 || stored.Hash.Length != HashBytes) return false;
        return CryptographicOperations.FixedTimeEquals(Derive(password ?? "", stored.Salt, stored.Iterations), stored.Hash);
    }

    static byte[] Derive(string password, byte[] salt, int iterations) =>
        Rfc2898DeriveBytes.Pbkdf2(Encoding.UTF8.GetBytes(password), salt, iterations, HashAlgorithmName.SHA256, HashBytes);
}
