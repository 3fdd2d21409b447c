using System.Text;

namespace Corvath.Services;

public enum SignInOutcome { Succeeded, Failed, Cancelled }

/// <summary>The signed-in platform account: its id, display name and an identity token for the game server.</summary>
public sealed record PlatformAccount(string Id, string DisplayName, string IdToken);

/// <summary>The platform's games player of the signed-in account.</summary>
public sealed record PlatformPlayer(string Id, string DisplayName);

/// <summary>Which copy of a snapshot an open takes when the platform holds two.</summary>
public enum SnapshotConflict { MostRecentlyModified, LastKnownGood }

/// <summary>
/// The platform's game services as the game uses them: sign-in with an identity token, the games player, sign-out
/// and revoking the game's access, and saved-games snapshots. Every answer comes back on the main thread.
/// </summary>
public interface IPlatformServices
{
    /// <summary>The game services can be used on this device.</summary>
    bool IsAvailable { get; }
    /// <summary>Asks the platform to make its game services usable; the answer says whether it did.</summary>
    void MakeAvailable(Action<bool> done);
    /// <summary>The signed-in account, or none.</summary>
    PlatformAccount? SignedIn { get; }
    /// <summary>Signs in without a dialog (silent) or with the platform's own; the token is asked for the server client id.</summary>
    void SignIn(bool silent, string serverClientId, Action<SignInOutcome, PlatformAccount?> done);
    /// <summary>Reads the games player of the signed-in account; none when it cannot be read.</summary>
    void LoadPlayer(Action<PlatformPlayer?> done);
    void SignOut(Action done);
    void RevokeAccess(Action done);
    /// <summary>Opens a snapshot by name, made empty when missing: its bytes, or none with the error.</summary>
    void OpenSnapshot(string name, SnapshotConflict conflict, Action<byte[]?, string> done);
    /// <summary>Writes a snapshot's bytes and closes it: whether that worked, and the error when not.</summary>
    void CommitSnapshot(string name, byte[] data, Action<bool, string> done);
}

/// <summary>
/// The desktop has no platform game services: they are not available and cannot be made so, nobody is signed
/// in, and a sign-in fails. Saved games are kept in the data folder (<see cref="FileSnapshots"/>), so that the
/// accounts list has its copy wherever a platform signs in.
/// </summary>
public sealed class DesktopPlatform : IPlatformServices
{
    readonly FileSnapshots snapshots = new();

    public bool IsAvailable => false;
    public PlatformAccount? SignedIn => null;
    public void MakeAvailable(Action<bool> done) => done(false);
    public void SignIn(bool silent, string serverClientId, Action<SignInOutcome, PlatformAccount?> done) => done(SignInOutcome.Failed, null);
    public void LoadPlayer(Action<PlatformPlayer?> done) => done(null);
    public void SignOut(Action done) => done();
    public void RevokeAccess(Action done) => done();
    public void OpenSnapshot(string name, SnapshotConflict conflict, Action<byte[]?, string> done) => snapshots.Open(name, done);
    public void CommitSnapshot(string name, byte[] data, Action<bool, string> done) => snapshots.Commit(name, data, done);
}

/// <summary>
/// Saved-games snapshots as files in the data folder ("name.snapshot" beside the preferences). A snapshot holds
/// account passwords, so it is kept encrypted with the preferences' secrets key; a commit writes a new file,
/// flushes it and renames it over the old one, so a crash leaves the old snapshot or the new one, never a torn one.
/// </summary>
public sealed class FileSnapshots
{
    public const string Suffix = ".snapshot";

    static bool ValidName(string name)
    {
        if (string.IsNullOrEmpty(name) || name.Length > 64) return false;
        foreach (char c in name)
            if (!char.IsAsciiLetterOrDigit(c) && c != '_' && c != '-') return false;
        return true;
    }

    public static string PathOf(string name) =>
        Path.Combine(Path.GetDirectoryName(Path.GetFullPath(Prefs.FilePath)) ?? ".", name + Suffix);

    public void Open(string name, Action<byte[]?, string> done)
    {
        if (!ValidName(name)) { done(null, "not a snapshot name"); return; }
        var path = PathOf(name);
        string stored;
        try
        {
            if (!File.Exists(path)) { done(Array.Empty<byte>(), ""); return; }
            stored = File.ReadAllText(path, Encoding.UTF8);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            done(null, e.GetType().Name);
            return;
        }
        if (!SecretStore.TryUnprotect(SnapshotPurpose(name), stored, out var text)) { done(null, "the snapshot cannot be read"); return; }
        done(Encoding.UTF8.GetBytes(text), "");
    }

    public void Commit(string name, byte[] data, Action<bool, string> done)
    {
        if (!ValidName(name)) { done(false, "not a snapshot name"); return; }
        string text;
        try { text = EncDec.StrictUtf8.GetString(data); }
        catch (ArgumentException) { done(false, "the snapshot is not text"); return; }
        var sealedText = SecretStore.Protect(SnapshotPurpose(name), text);
        if (sealedText == null) { done(false, "secrets are unavailable this run"); return; }
        var path = PathOf(name);
        var tmp = path + ".tmp";
        try
        {
            Directory.CreateDirectory(Path.GetDirectoryName(path)!);
            var options = new FileStreamOptions { Mode = FileMode.Create, Access = FileAccess.Write };
            if (!OperatingSystem.IsWindows()) options.UnixCreateMode = UnixFileMode.UserRead | UnixFileMode.UserWrite;
            using (var f = new FileStream(tmp, options))
            {
                f.Write(Encoding.UTF8.GetBytes(sealedText));
                f.Flush(flushToDisk: true);
            }
            File.Move(tmp, path, overwrite: true);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            done(false, e.GetType().Name);
            return;
        }
        done(true, "");
    }

    static string SnapshotPurpose(string name) => "snapshot:" + name;
}
