/*
 * Damages or blocks the file holding the secrets key, then checks what happens to values stored
 * under it. The first test registers an account on a local server, snapshots its entries on disk,
 * damages the key and restarts twice, comparing entries and key after each stage. The second works
 * on SecretStore alone, without a server. KeyPath, Stored and KeyBytes look at the disk and not at
 * the game's memory, so pending preferences must be flushed before a comparison means anything.
 */
using Corvath.Services;
using S = Corvath.Services.TbServer.STATE;

namespace Corvath.Game.Tests.Services;

/// <summary>A secrets key that cannot be read never costs the player the stored account or accounts list.</summary>
public class SecretKeyTests
{
    static string KeyPath => Path.Combine(Path.GetDirectoryName(Prefs.FilePath)!, SecretStore.KeyFileName);

    static string[] AccountKeys => new[] { TbServer.UserIdKey, TbServer.PasswordKey, TbServer.TokenKey, TbServer.ProfilesKey };

    // The account entries as the file on disk holds them.
    static Dictionary<string, PrefsEntry> Stored()
    {
        // The indexer at the end throws if one of the account entries is missing, so a snapshot
        // also proves that they all exist.
        var entries = new Dictionary<string, PrefsEntry>();
        Assert.True(Prefs.TryReadEntries(File.ReadAllBytes(Prefs.FilePath), entries, new List<PrefsSkipped>(), out _));
        return AccountKeys.ToDictionary(k => k, k => entries[k]);
    }

    static void Damage(string how)
    {
        var key = File.ReadAllBytes(KeyPath);
        // The file has to go first, because a directory cannot be created where a file stands.
        File.Delete(KeyPath);
        switch (how)
        {
            case "a byte added": File.WriteAllBytes(KeyPath, [.. key, 7]); break;
            // The length stays right and only the content is wrong, so a length check alone would
            // not notice.
            case "other bytes": File.WriteAllBytes(KeyPath, key.Select(b => (byte)(b ^ 0x5a)).ToArray()); break;
            case "a directory": Directory.CreateDirectory(KeyPath); break;
            case "missing": break;
        }
    }

    /// <summary>
    /// Null stands for both a missing key and a directory in its place; the caller tells them apart
    /// with Directory.Exists.
    /// </summary>
    static byte[]? KeyBytes() => File.Exists(KeyPath) ? File.ReadAllBytes(KeyPath) : null;

    [Theory]
    [InlineData("a byte added")]
    [InlineData("other bytes")]
    [InlineData("a directory")]
    [InlineData("missing")]
    public async Task A_damaged_key_leaves_the_stored_account_and_accounts_list_as_they_were(string how)
    {
        await using var kit = await ServerKit.StartAsync();
        await kit.UntilState(S.READY);
        var uid = TbServer.uid;
        await kit.Until(() => kit.State.Record(uid).Length > 0, what: "record uploaded");
        await kit.Settle();
        var before = Stored();
        // The list is stored encrypted, so reading it really depends on the key about to be
        // damaged.
        Assert.StartsWith("enc1:", before[TbServer.ProfilesKey].S);
        Damage(how);
        var damagedKey = KeyBytes();

        // Two starts on it, each saving: neither makes an account nor writes over the stored one.
        for (int start = 0; start < 2; start++)
        {
            // Carries the preferences and the damaged key, or the folder in its place, over to the
            // new start.
            kit.Reboot();
            await kit.Until(() => TbServer.AccountUnavailable.Length > 0, what: "the account reported unavailable");
            kit.Seconds(3);
            await kit.Settle();
            Global.saveRecord();
            Assert.True(Prefs.Flush());
            Assert.Equal(before, Stored());
            Assert.Equal(1, Log.Count("the account is unavailable this run"));
        }
        // The server outlives the reboots, so this one registration is from the healthy start.
        Assert.Equal(1, kit.State.Count("autoregistrations"));
        Assert.Equal(damagedKey, KeyBytes());
        Assert.Equal(how == "a directory", Directory.Exists(KeyPath));
        Assert.False(SecretStore.SetString(TbServer.TokenKey, "x"));
    }

    [Fact]
    public void A_key_no_stored_value_needs_is_replaced_and_a_folder_that_cannot_keep_one_stores_no_secret()
    {
        TestWorld.BootServices();
        File.WriteAllBytes(KeyPath, new byte[5]);
        Assert.True(SecretStore.SetString("s", "open sesame"));
        Assert.Equal(32, KeyBytes()!.Length);
        // Drops the key held in memory, so the read below must use the one on disk.
        SecretStore.ResetStatics();
        Assert.Equal("open sesame", SecretStore.GetString("s"));

        // A key that will not outlive the run is never used: the value would be lost with it.
        TestWorld.BootServices();
        Assert.False(File.Exists(KeyPath));
        // A folder at the key's path keeps a key file from being written there.
        Directory.CreateDirectory(KeyPath);
        try
        {
            Assert.False(SecretStore.SetString("s", "open sesame"));
            Assert.False(Prefs.HasKey("s"));
            Assert.False(SecretStore.Available);
        }
        finally { Directory.Delete(KeyPath); }
    }
}
