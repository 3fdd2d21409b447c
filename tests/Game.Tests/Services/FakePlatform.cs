using Corvath.GameServer;
using Corvath.Services;

namespace Corvath.Game.Tests.Services;

/// <summary>
/// Platform game services for tests: a signed-in account whose identity tokens the local game server can check
/// (signed with the key both are given), scripted outcomes for the silent and the interactive sign-in, and saved
/// games held in memory. Answers come back at once, as on the main thread.
/// </summary>
public sealed class FakePlatform : IPlatformServices
{
    public static readonly byte[] Key = System.Text.Encoding.ASCII.GetBytes("test-platform-key-of-this-run-01");
    public const string ClientId = "corvath-test-client";

    public bool Available = true;
    public bool CanBeMadeAvailable;
    public SignInOutcome Silent = SignInOutcome.Succeeded, Interactive = SignInOutcome.Succeeded;
    public string AccountId = "plat-001", DisplayName = "Plat Ann", PlayerName = "Ann the Brave";
    /// <summary>The games player cannot be read after a sign-in.</summary>
    public bool PlayerMissing;
    /// <summary>A token signed with another key (a platform the server does not know).</summary>
    public bool ForgedTokens;
    public readonly Dictionary<string, byte[]> Snapshots = new(StringComparer.Ordinal);
    public readonly List<string> Calls = new();
    PlatformAccount? signedIn;

    /// <summary>Starts already signed in (as after an earlier start on this device).</summary>
    public FakePlatform SignedInAlready()
    {
        signedIn = MakeAccount(ClientId);
        return this;
    }

    public static GameServerOptions ServerOptions() => new() { HashIterations = 1000, PlatformKey = Key, PlatformClientId = ClientId };

    PlatformAccount MakeAccount(string audience)
    {
        var key = ForgedTokens ? System.Text.Encoding.ASCII.GetBytes("some-other-key-entirely-00000000") : Key;
        return new PlatformAccount(AccountId, DisplayName, TestPlatformTokens.Issue(key, AccountId, audience, DateTimeOffset.UtcNow.AddHours(1)));
    }

    public bool IsAvailable => Available;
    public PlatformAccount? SignedIn => signedIn;

    public void MakeAvailable(Action<bool> done)
    {
        Calls.Add("make available");
        if (CanBeMadeAvailable) Available = true;
        done(CanBeMadeAvailable);
    }

    public void SignIn(bool silent, string serverClientId, Action<SignInOutcome, PlatformAccount?> done)
    {
        Calls.Add(silent ? "silent sign-in" : "interactive sign-in");
        var outcome = silent ? Silent : Interactive;
        if (outcome == SignInOutcome.Succeeded) signedIn = MakeAccount(serverClientId);
        done(outcome, outcome == SignInOutcome.Succeeded ? signedIn : null);
    }

    public void LoadPlayer(Action<PlatformPlayer?> done) => done(PlayerMissing || signedIn == null ? null : new PlatformPlayer("player-" + AccountId, PlayerName));

    public void SignOut(Action done)
    {
        Calls.Add("sign-out");
        signedIn = null;
        done();
    }

    public void RevokeAccess(Action done)
    {
        Calls.Add("revoke");
        done();
    }

    public void OpenSnapshot(string name, SnapshotConflict conflict, Action<byte[]?, string> done)
    {
        Calls.Add("open " + name);
        done(Snapshots.TryGetValue(name, out var b) ? b : Array.Empty<byte>(), "");
    }

    public void CommitSnapshot(string name, byte[] data, Action<bool, string> done)
    {
        Calls.Add("commit " + name);
        Snapshots[name] = data;
        done(true, "");
    }

    public string SnapshotText(string name = TbServer.SnapshotName) =>
        Snapshots.TryGetValue(name, out var b) ? System.Text.Encoding.UTF8.GetString(b) : "";

    public void SetSnapshot(string json, string name = TbServer.SnapshotName) => Snapshots[name] = System.Text.Encoding.UTF8.GetBytes(json);
}
