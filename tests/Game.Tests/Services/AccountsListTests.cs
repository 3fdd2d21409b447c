/*
 * Exercises the list of saved accounts behind TbServer and the ways it changes: adding, removing,
 * renaming, merging a list from elsewhere and syncing with the platform's saved-games copy. Each
 * test boots the services first, then seeds the list as raw JSON or through TbServer and compares
 * the resulting text, so member order and the absence of a version matter as much as the values.
 * Platform tests put a FakePlatform into TbServer before acting and read its snapshot back. The
 * last test leaves TbServer aside and checks the file store that holds named snapshots on the
 * desktop.
 */
using System.Text.Json.Nodes;
using Corvath.Services;

namespace Corvath.Game.Tests.Services;

public class AccountsListTests
{
    /// <summary>
    /// Writes the list straight into the secret store under the profiles key, bypassing AddAccount,
    /// so a test can start from states such as a removed entry with a version.
    /// </summary>
    static void Store(string json) => SecretStore.SetString(TbServer.ProfilesKey, json);

    /// <summary>
    /// Reads the list back through the account code and serialises it, so comparisons are of exact
    /// text: a reordered member or an extra "ver" fails a test.
    /// </summary>
    static string Stored() => ServerKit.Accounts().ToJsonString();

    [Theory]
    // A removed entry of version 3: the same version keeps it removed (and adds nothing), a newer one revives it.
    [InlineData("[{\"user_id\":\"a\",\"user_password\":\"REMOVED\",\"user_name\":\"A\",\"ver\":3}]", "a", "new", 3, true,
        "[{\"user_id\":\"a\",\"user_password\":\"REMOVED\",\"user_name\":\"A\",\"ver\":3}]")]
    [InlineData("[{\"user_id\":\"a\",\"user_password\":\"REMOVED\",\"user_name\":\"A\",\"ver\":3}]", "a", "new", 4, true,
        "[{\"user_id\":\"a\",\"user_password\":\"new\",\"user_name\":\"A\",\"ver\":4}]")]
    // A removal without a version raises the entry's version by one (none counts as 0).
    [InlineData("[{\"user_id\":\"a\",\"user_password\":\"pw\",\"user_name\":\"A\"}]", "a", "REMOVED", -1, false,
        "[{\"user_id\":\"a\",\"user_password\":\"REMOVED\",\"user_name\":\"A\",\"ver\":1}]")]
    // A live entry is never replaced; a new one goes last, without a version.
    [InlineData("[{\"user_id\":\"a\",\"user_password\":\"pw\",\"user_name\":\"A\"}]", "a", "other", 9, false,
        "[{\"user_id\":\"a\",\"user_password\":\"pw\",\"user_name\":\"A\"}]")]
    [InlineData("[{\"user_id\":\"a\",\"user_password\":\"pw\",\"user_name\":\"A\"}]", "b", "pb", 1, true,
        "[{\"user_id\":\"a\",\"user_password\":\"pw\",\"user_name\":\"A\"},{\"user_id\":\"b\",\"user_password\":\"pb\",\"user_name\":\"B\"}]")]
    public void AddAccount_applies_a_change_only_over_an_older_version(string before, string id, string pw, int version, bool result, string after)
    {
        TestWorld.BootServices();
        Store(before);
        // The upper-cased id serves as the name: "b" is stored with the name "B". In the rows for
        // "a" the existing entry already carries "A".
        Assert.Equal(result, TbServer.AddAccount(id, id.ToUpperInvariant(), pw, version, false));
        Assert.Equal(after, Stored());
    }

    [Fact]
    public void A_copy_from_elsewhere_logs_a_device_without_login_into_its_first_live_account_and_says_so_once()
    {
        TestWorld.BootServices();
        // Both entries are removed ones, so the merge finds nothing to log into: the user id stays
        // empty and no message is shown.
        TbServer.AddAccounts(JsonNode.Parse("[{\"user_id\":\"x\",\"user_password\":\"REMOVED\",\"ver\":2},{\"user_id\":\"y\",\"user_password\":\"REMOVED\",\"ver\":1}]")!.AsArray(), "");
        Assert.Equal("", Prefs.GetString(TbServer.UserIdKey, ""));
        Assert.False(Log.Contains("showMessage"));

        // The removed x at version 2 comes first and is passed over; c is the first live entry and
        // becomes the login, while d is only added to the list.
        TbServer.AddAccounts(JsonNode.Parse("[{\"user_id\":\"x\",\"user_password\":\"REMOVED\",\"ver\":2},{\"user_id\":\"c\",\"user_password\":\"pc\",\"user_name\":\"C\"},{\"user_id\":\"d\",\"user_password\":\"pd\",\"user_name\":\"D\"}]")!.AsArray(), "");
        Assert.Equal("c", Prefs.GetString(TbServer.UserIdKey, ""));
        Assert.Equal("pc", TbServer.password);
        // Counting the message, not just finding it, lets the check after the next merge prove
        // that it was not shown a second time.
        Assert.Equal(1, Log.Count("showMessage " + TextDB.Translate("Welcome Back")));
        Assert.True(TbServer.haveAccount("d"));
        Assert.False(TbServer.haveAccount("x"));

        // With a login, a merge only adds.
        TbServer.AddAccounts(JsonNode.Parse("[{\"user_id\":\"e\",\"user_password\":\"pe\"},{\"user_id\":\"f\",\"user_password\":\"pf\"}]")!.AsArray(), "");
        Assert.Equal("c", TbServer.uid);
        Assert.Equal(1, Log.Count("showMessage " + TextDB.Translate("Welcome Back")));
    }

    [Fact]
    public void Renaming_changes_the_first_live_entry_of_the_login_and_always_writes_the_list_and_its_copy()
    {
        TestWorld.BootServices();
        var platform = new FakePlatform().SignedInAlready();
        TbServer.platform = platform;
        // The list holds a removed entry for a and two live ones for b, so the renames below show
        // both which entry is skipped and which of two duplicates is chosen.
        Store("[{\"user_id\":\"a\",\"user_password\":\"REMOVED\",\"user_name\":\"Old\",\"ver\":1},{\"user_id\":\"b\",\"user_password\":\"pb\",\"user_name\":\"B\"},{\"user_id\":\"b\",\"user_password\":\"pb2\",\"user_name\":\"B2\"}]");
        // The login is a, whose only entry is removed. The rename therefore leaves "Old" in place,
        // yet the list still reaches the snapshot, which was empty until then.
        TbServer.setAccountLogin("a", "pa", "t");
        TbServer.renameAccount("New");
        Assert.Contains("\"user_name\":\"Old\"", Stored());
        Assert.Equal(Stored(), platform.SnapshotText());

        TbServer.setAccountLogin("b", "pb", "t");
        TbServer.renameAccount("Bee");
        Assert.Equal("[{\"user_id\":\"a\",\"user_password\":\"REMOVED\",\"user_name\":\"Old\",\"ver\":1},{\"user_id\":\"b\",\"user_password\":\"pb\",\"user_name\":\"Bee\"},{\"user_id\":\"b\",\"user_password\":\"pb2\",\"user_name\":\"B2\"}]", Stored());
        // The password check uses the same entry as the rename, the first live one: "pb" matches,
        // while "pb2" from the later duplicate does not.
        Assert.True(TbServer.checkPassword("b", "pb"));
        Assert.False(TbServer.checkPassword("b", "pb2"));
    }

    [Fact]
    public void The_saved_games_copy_is_merged_both_ways_and_a_removal_here_is_not_undone_by_an_older_live_copy()
    {
        TestWorld.BootServices();
        var platform = new FakePlatform().SignedInAlready();
        TbServer.platform = platform;
        // The copy knows far and near while the device knows only near, so far can reach the local
        // list only through the merge.
        platform.SetSnapshot("[{\"user_id\":\"far\",\"user_password\":\"pf\",\"user_name\":\"Far\"},{\"user_id\":\"near\",\"user_password\":\"pn\",\"user_name\":\"Near\"}]");
        Store("[{\"user_id\":\"near\",\"user_password\":\"pn\",\"user_name\":\"Near\"}]");
        TbServer.setAccountLogin("near", "pn", "t");

        // The merge brings far into the local list and then writes the result back, which is why
        // both texts must be equal afterwards.
        TbServer.SaveCloud("");
        Assert.True(TbServer.haveAccount("far"));
        Assert.Equal(Stored(), platform.SnapshotText());

        // The copy still holds far as a live entry without a version, which counts as 0. The
        // removal writes version 1, so merging that older copy cannot revive the account.
        TbServer.instance!.RemoveId("far");
        Assert.False(TbServer.haveAccount("far"));
        Assert.Contains("{\"user_id\":\"far\",\"user_password\":\"REMOVED\",\"user_name\":\"Far\",\"ver\":1}", platform.SnapshotText());
        // Another account was removed: the login stays.
        Assert.Equal("near", TbServer.uid);

        // Signed out of the platform (or with its sign-in off), nothing reaches the copy.
        Prefs.SetInt(TbServer.DisablePlatformLoginKey, 1);
        // Taken after the platform login is disabled, so the comparison below covers only the
        // AddAccount call that follows.
        int commits = platform.Calls.Count(c => c.StartsWith("commit", StringComparison.Ordinal));
        TbServer.AddAccount("new", "N", "pw", 1, false);
        Assert.Equal(commits, platform.Calls.Count(c => c.StartsWith("commit", StringComparison.Ordinal)));
    }

    [Fact]
    public void The_desktop_keeps_its_saved_games_in_the_data_folder_encrypted_and_whole()
    {
        TestWorld.BootServices();
        var files = new FileSnapshots();
        const string list = "[{\"user_id\":\"a\",\"user_password\":\"secret-pw\",\"user_name\":\"A\"}]";
        // Starts as null so that the assertion below also proves the callback ran before Open
        // returned. A snapshot never written reads as empty bytes without being an error.
        byte[]? read = null;
        files.Open("profiles", (b, _) => read = b);
        Assert.Empty(read!);

        // Null until the callback runs, and Assert.True fails on null, so a commit that never
        // reports back fails here as well as one that reports false.
        bool? ok = null;
        files.Commit("profiles", System.Text.Encoding.UTF8.GetBytes(list), (done, _) => ok = done);
        Assert.True(ok);
        Assert.DoesNotContain("secret-pw", File.ReadAllText(FileSnapshots.PathOf("profiles")));
        // No temporary file may remain beside the snapshot once the commit has reported success.
        Assert.False(File.Exists(FileSnapshots.PathOf("profiles") + ".tmp"));
        files.Open("profiles", (b, _) => read = b);
        Assert.Equal(list, System.Text.Encoding.UTF8.GetString(read!));

        // A damaged file is an error to the caller, never an empty list that would be written back over it.
        File.WriteAllText(FileSnapshots.PathOf("profiles"), "enc1:garbage");
        // The test tells the two outcomes apart by the data: null with an error text for a damaged
        // file, an empty array for one that does not exist yet.
        string error = "";
        files.Open("profiles", (b, e) => { read = b; error = e; });
        Assert.Null(read);
        Assert.NotEqual("", error);
        files.Open("../escape", (b, e) => { read = b; error = e; });
        Assert.Null(read);
    }
}
