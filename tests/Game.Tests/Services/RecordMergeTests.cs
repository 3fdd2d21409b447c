/*
 * Pins down how the local server unites a stored record with an uploaded one, and which platform
 * tokens it accepts. A key's name can carry its rule (merge, min, max, last or uid), and a
 * companion key ending in _setTime holds the time by which the newer value is chosen. Model builds
 * the copies and Value reads a united key back. Merge works on models, while TryMerge takes upload
 * forms and also reports whether the stored copy changes and which installation sent the upload.
 */
using System.Text;
using Corvath.GameServer;

namespace Corvath.Game.Tests.Services;

/// <summary>The local game server's union of two copies of a record, and the test platform's tokens it believes.</summary>
public class RecordMergeTests
{
    /// <summary>
    /// Each copy carries its installation id, which the union needs to tell whose entry in the
    /// coins the upload may change.
    /// </summary>
    static RecordVaultSaveFileModel Model(int installId, params (string key, string value)[] strings)
    {
        var m = new RecordVaultSaveFileModel();
        m.IntData.Add(new IntItem("myInstallID", installId));
        foreach (var (k, v) in strings) m.StringData.Add(new StringItem(k, v));
        return m;
    }

    /// <summary>
    /// A missing key comes back as "(none)", so a failed comparison names the gap instead of
    /// showing null.
    /// </summary>
    static string Value(RecordVaultSaveFileModel m, string key) => (string)m.GetValueFromKey(key, "(none)")!;

    [Fact]
    public void Each_key_is_united_by_the_rule_its_name_carries()
    {
        var stored = Model(2,
            ("charList_merge", "Julius,Duve"),
            ("bestTime_min<int[,,]>_Obj", "[[[0,50,30]]]"),
            ("charLv_max<int[]>_Obj", "[1,5,2]"),
            ("charStat_last<int[,]>_Obj", "[[1,1]]"), ("charStat_last<int[,]>_Obj_setTime", "2024-05-02T10:00:00Z"),
            ("charXP_last<int[]>_Obj", "[10]"), ("charXP_last<int[]>_Obj_setTime", "2024-05-01T10:00:00Z"),
            ("myCoins_uid<int,int>_Obj", "{\"1\":100,\"2\":50}"),
            ("myName", "Old name"), ("myName_setTime", "2024-05-03T00:00:00Z"),
            ("onlyOnServer", "kept"),
            ("plain", "server's"));
        stored.IntData.Add(new IntItem("bestArenaWave", 9));
        var upload = Model(1,
            ("charList_merge", "Julius,Shishima"),
            ("bestTime_min<int[,,]>_Obj", "[[[40,60,0]]]"),
            ("charLv_max<int[]>_Obj", "[1,3,4,7]"),
            ("charStat_last<int[,]>_Obj", "[[2,2]]"), ("charStat_last<int[,]>_Obj_setTime", "2024-05-01T10:00:00Z"),
            ("charXP_last<int[]>_Obj", "[99]"), ("charXP_last<int[]>_Obj_setTime", "2024-05-02T10:00:00Z"),
            ("myCoins_uid<int,int>_Obj", "{\"1\":130,\"2\":20,\"3\":5}"),
            ("myName", "New name"), ("myName_setTime", "2024-05-02T00:00:00Z"),
            ("plain", "upload's"));

        // The stored copy goes first and the upload second; the two are not interchangeable, as
        // the list order, the coins and the plain keys below show.
        var m = RecordMerge.Merge(stored, upload);

        // The upload's order leads, and the name known to the server alone is put behind it.
        Assert.Equal("Julius,Shishima,Duve", Value(m, "charList_merge"));
        // A best time of 0 is none: the other copy's time stands.
        Assert.Equal("[[[40,50,30]]]", Value(m, "bestTime_min<int[,,]>_Obj"));
        // The larger value wins at each place: [1,5,2] with [1,3,4,7] gives 1, 5, 4, and the 7
        // that has no partner is kept.
        Assert.Equal("[1,5,4,7]", Value(m, "charLv_max<int[]>_Obj"));
        Assert.Equal("[[1,1]]", Value(m, "charStat_last<int[,]>_Obj"));
        // The winning time travels with its value; otherwise the next merge would compare against
        // the wrong time.
        Assert.Equal("2024-05-02T10:00:00Z", Value(m, "charStat_last<int[,]>_Obj_setTime"));
        // The reverse of charStat: here the upload is a day newer, so its value stands.
        Assert.Equal("[99]", Value(m, "charXP_last<int[]>_Obj"));
        // The uploading installation (1) books its own entry; the others' are the server's.
        Assert.Equal("{\"1\":130,\"2\":50,\"3\":5}", Value(m, "myCoins_uid<int,int>_Obj"));
        // The name has no "last" in its key, yet its _setTime decides: the stored 3 May beats the
        // uploaded 2 May.
        Assert.Equal("Old name", Value(m, "myName"));
        Assert.Equal("kept", Value(m, "onlyOnServer"));
        // With neither a rule nor a time, the upload's value replaces the stored one.
        Assert.Equal("upload's", Value(m, "plain"));
        Assert.Equal(9, (int)m.GetValueFromKey("bestArenaWave", 0)!);
        Assert.Equal(1, (int)m.GetValueFromKey("myInstallID", 0)!);
    }

    [Fact]
    public void An_upload_that_does_not_read_changes_nothing_and_a_stored_copy_that_does_not_read_gives_way()
    {
        string good = RecordVault.UploadFormOf(Model(1, ("charList_merge", "Julius")));
        // An unreadable upload returns false and hands the stored form back as the result, so
        // merged can be used in either case.
        Assert.False(RecordMerge.TryMerge(good, "garbage", out var merged, out bool changed, out _));
        Assert.Equal(good, merged);
        Assert.False(changed);

        // With the stored copy unreadable, the upload becomes the record as it is, and install
        // gives the id that Model(1) put into it.
        Assert.True(RecordMerge.TryMerge("garbage", good, out merged, out changed, out long install));
        Assert.Equal(good, merged);
        Assert.True(changed);
        Assert.Equal(1, install);

        // Uniting a copy with itself succeeds but reports no change, so success and change have to
        // be read separately.
        Assert.True(RecordMerge.TryMerge(good, good, out _, out changed, out _));
        Assert.False(changed);
    }

    [Fact]
    public void Only_an_unexpired_token_of_the_test_platform_for_this_account_and_client_opens_a_platform_account()
    {
        var key = Encoding.ASCII.GetBytes("a-key-for-this-test-only-0000000");
        // Verify is handed the time, so expiry can be tested without waiting: a token issued to
        // end a minute before now has already run out.
        var now = DateTimeOffset.UtcNow;
        string good = TestPlatformTokens.Issue(key, "p1", "client", now.AddMinutes(5));
        Assert.True(TestPlatformTokens.Verify(key, good, "p1", "client", now));
        // Each case departs from the accepted token in one respect, so a refusal can be put down
        // to that; the last element becomes the message of a failed assertion.
        foreach (var (token, account, audience, why) in new[]
        {
            (good, "p2", "client", "another account"),
            (good, "p1", "other-client", "another client id"),
            (TestPlatformTokens.Issue(key, "p1", "client", now.AddMinutes(-1)), "p1", "client", "expired"),
            (TestPlatformTokens.Issue(Encoding.ASCII.GetBytes("another-key"), "p1", "client", now.AddMinutes(5)), "p1", "client", "another key"),
            (good[..^2] + "xx", "p1", "client", "signature changed"),
            ("", "p1", "client", "no token"),
        })
            Assert.False(TestPlatformTokens.Verify(key, token, account, audience, now), why);
        // With no key to check against, even the token accepted above is refused.
        Assert.False(TestPlatformTokens.Verify(Array.Empty<byte>(), good, "p1", "client", now));
    }
}
