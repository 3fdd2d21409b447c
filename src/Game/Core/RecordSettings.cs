using System.Text;

namespace Corvath.Core;

/// <summary>
/// Configuration of the record: the cipher's password and salt, and the player name that turns on the
/// server client's debug mode. Each comes from an environment variable when it is set and usable,
/// else from the build's default. The values are never logged or shown.
/// </summary>
public static class RecordSettings
{
    public const string PasswordVariable = "CORVATH_RECORD_PASSWORD";
    public const string SaltVariable = "CORVATH_RECORD_SALT";
    public const string DebugNameVariable = "CORVATH_DEBUG_PLAYER_NAME";

    public const int PasswordLength = 45;
    public const int SaltLength = 13;

    // Every build that shares records with this one, and the game server, must use the same two values.
    const string DefaultPassword = "Corvath2/record-vault:local-default-key-09271";
    static readonly byte[] DefaultSalt = Encoding.ASCII.GetBytes("Corvath2Salt!");

    /// <summary>Reads a variable; tests swap it to pose any configuration.</summary>
    public static Func<string, string?> readVariable;

    /// <summary>The record password: printable ASCII of the fixed length.</summary>
    public static string RecordPassword()
    {
        var v = readVariable(PasswordVariable);
        if (string.IsNullOrEmpty(v)) return DefaultPassword;
        if (v.Length == PasswordLength && IsPrintableAscii(v)) return v;
        Log.Dev(PasswordVariable + " is not " + PasswordLength + " printable ASCII characters; using the default");
        return DefaultPassword;
    }

    /// <summary>The record salt: the UTF-8 bytes of the setting, of the fixed length.</summary>
    public static byte[] RecordSalt()
    {
        var v = readVariable(SaltVariable);
        if (string.IsNullOrEmpty(v)) return (byte[])DefaultSalt.Clone();
        var bytes = Encoding.UTF8.GetBytes(v);
        if (bytes.Length == SaltLength) return bytes;
        Log.Dev(SaltVariable + " is not " + SaltLength + " bytes; using the default");
        return (byte[])DefaultSalt.Clone();
    }

    /// <summary>The player name that switches on the server client's debug mode; empty (never matches) unless configured.</summary>
    public static string DebugPlayerName() => readVariable(DebugNameVariable)?.Trim() ?? "";

    static bool IsPrintableAscii(string s)
    {
        foreach (char ch in s)
            if (ch < 0x20 || ch > 0x7e) return false;
        return true;
    }

#pragma warning disable CS8618 // ResetStatics sets every field
    static RecordSettings() => ResetStatics();
#pragma warning restore CS8618

    internal static void ResetStatics() => readVariable = Environment.GetEnvironmentVariable;
}
