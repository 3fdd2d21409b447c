using Corvath.Services;

namespace Corvath.Game.Tests.Services;

public class RecordSyncTests
{
    static string UploadForm(string uid, params (string key, string value)[] strings)
    {
        var model = new RecordVaultSaveFileModel();
        model.IntData.Add(new IntItem("v", 2));
        model.StringData.Add(new StringItem("uid", uid));
        foreach (var (k, v) in strings) model.StringData.Add(new StringItem(k, v));
        return EncDec.Encrypt(Corvath.Core.CompressString.StringCompressor.CompressString(model.ToJson()));
    }

    [Fact]
    public async Task A_sync_uploads_this_accounts_record_and_a_load_takes_the_servers_copy_for_this_account_only()
    {
        await using var kit = await ServerKit.StartAsync();
        kit.State.AddAccount("u1", "secret-pass", "Ada");
        TbServer.setAccountLogin("u1", "secret-pass", kit.State.IssueToken("u1"));
        await kit.UntilState(TbServer.STATE.READY);
        await kit.Until(() => kit.State.Record("u1").Length > 0, what: "record uploaded");

        string uploaded = kit.State.Record("u1");
        Assert.Equal("u1", RecordVault.tempModelFromString(uploaded).GetValueFromKey("uid", ""));
        Assert.DoesNotContain("secret-pass", RecordVault._latestData!.ToJson());

        // The server's copy: another size of arrays, and a level this device has not seen.
        kit.State.SetRecord("u1", UploadForm("u1", (Global.CharLvKey + "_Obj", "[1,1,5]"), (Global.CharListKey, "Duve,Shishima")));
        bool? outcome = null;
        TbServer.syncRecord(TbServer.LOAD, "u1", "secret-pass", true, false, ok => outcome = ok);
        await kit.Until(() => outcome != null);
        Assert.True(outcome);
        Assert.Equal(5, Global.charLv[2]);
        Assert.Equal(new[] { "Duve", "Shishima", "Julius" }, Global.charList);

        // Another account's record is not taken.
        kit.State.SetRecord("u1", UploadForm("u2", (Global.CharListKey, "Roland")));
        outcome = null;
        TbServer.syncRecord(TbServer.LOAD, "u1", "secret-pass", true, false, ok => outcome = ok);
        await kit.Until(() => outcome != null);
        Assert.True(outcome);
        Assert.DoesNotContain("Roland", Global.charList);
        foreach (var line in Log.Captured) Assert.DoesNotContain("secret-pass", line);
    }

    [Fact]
    public async Task Of_two_syncs_in_flight_only_the_newest_answer_counts_and_a_missing_account_is_no_failure_for_a_save()
    {
        await using var kit = await ServerKit.StartAsync();
        kit.State.AddAccount("u1", "pw", "Ada");
        var outcomes = new List<(string, bool)>();

        TbServer.syncRecord(TbServer.SAVE, "nobody", "pw", true, false, ok => outcomes.Add(("save", ok)));
        TbServer.syncRecord(TbServer.LOAD, "nobody", "pw", false, false, ok => outcomes.Add(("load", ok)));
        TbServer.syncRecord(TbServer.SYNC, "u1", "pw", true, false, ok => outcomes.Add(("first", ok)));
        TbServer.syncRecord(TbServer.SYNC, "u1", "pw", true, false, ok => outcomes.Add(("second", ok)));
        await kit.Until(() => outcomes.Count == 4);

        outcomes.Sort();
        Assert.Equal(new[] { ("first", false), ("load", false), ("save", true), ("second", true) }, outcomes);
        Assert.True(Log.Contains("alert: account_not_found"));
    }
}
