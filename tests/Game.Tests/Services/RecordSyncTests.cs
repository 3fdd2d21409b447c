using Corvath.Services;

namespace Corvath.Game.Tests.Services;

public class RecordSyncTests
{
    internal static string UploadForm(string uid, int v = 2, params (string key, string value)[] strings)
    {
        var model = new RecordVaultSaveFileModel();
        model.IntData.Add(new IntItem("v", v));
        model.StringData.Add(new StringItem("uid", uid));
        foreach (var (k, val) in strings) model.StringData.Add(new StringItem(k, val));
        return RecordVault.UploadFormOf(model);
    }

    static async Task<bool> Sync(ServerKit kit, int mode, string uid, string pw, bool silent = true)
    {
        bool? outcome = null;
        TbServer.syncRecord(mode, uid, pw, silent, false, ok => outcome = ok);
        await kit.Until(() => outcome != null);
        return outcome!.Value;
    }

    static string Alerted(string term) => "showMessage " + TextDB.Translate("Alert") + " " + TextDB.Translate(term);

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
        kit.State.SetRecord("u1", UploadForm("u1", 2, (Global.CharLvKey + "_Obj", "[1,1,5]"), (Global.CharListKey, "Duve,Shishima")));
        Assert.True(await Sync(kit, TbServer.LOAD, "u1", "secret-pass"));
        Assert.Equal(5, Global.charLv[2]);
        Assert.Equal(new[] { "Duve", "Shishima", "Julius" }, Global.charList);
        foreach (var line in Log.Captured) Assert.DoesNotContain("secret-pass", line);
    }

    [Fact]
    public async Task A_server_copy_counts_only_with_a_version_and_this_account_and_one_that_does_not_read_is_a_failure()
    {
        await using var kit = await ServerKit.StartAsync();
        kit.State.AddAccount("u1", "pw", "Ada");
        TbServer.setAccountLogin("u1", "pw", kit.State.IssueToken("u1"));
        await kit.UntilState(TbServer.STATE.READY);
        await kit.Until(() => kit.State.Record("u1").Length > 0, what: "record uploaded");

        foreach (var (copy, why) in new[]
        {
            (UploadForm("u1", 0, (Global.CharListKey, "Roland")), "version 0"),
            (UploadForm("u2", 2, (Global.CharListKey, "Roland")), "another account"),
        })
        {
            kit.State.SetRecord("u1", copy);
            Assert.True(await Sync(kit, TbServer.LOAD, "u1", "pw"), why);
            Assert.DoesNotContain("Roland", Global.charList);
        }

        // A copy that does not decode: failure, and neither the record nor the login moves.
        string before = RecordVault._latestData!.ToJson();
        kit.State.AddAccount("u3", "pw3", "Bo");
        kit.State.SetRecord("u3", "not-a-record-form");
        Assert.False(await Sync(kit, TbServer.LOAD, "u3", "pw3"));
        Assert.Equal(before, RecordVault._latestData!.ToJson());
        Assert.Equal("u1", TbServer.uid);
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
        // Only the LOAD (not silent) tells the player; the silent ones and the dropped answer say nothing.
        Assert.Equal(1, Log.Count(Alerted("account_not_found")));
        Assert.Equal(1, Log.Count("showMessage"));
        Assert.False(Corvath.Menus.uiLoading.isShowing);
    }

    [Fact]
    public async Task Switching_to_an_account_the_server_has_no_record_of_starts_afresh_unless_the_record_belongs_to_no_account()
    {
        await using var kit = await ServerKit.StartAsync();
        kit.State.AddAccount("a1", "pwa", "Ada");
        kit.State.AddAccount("b1", "pwb", "Bo");
        // No account of its own: the device stays without a login until it loads one.
        kit.State.Faults["autoregistrations"] = new Corvath.GameServer.Fault { Hang = true };
        kit.Host.RunFrames(1);
        Global.addMyCoin(700);
        Global.charLv[1] = 9;
        Global.saveRecord(false, true);

        // Progress made before any login goes with the first account.
        Assert.True(await Sync(kit, TbServer.LOAD, "a1", "pwa"));
        Assert.Equal(700, Global.myCoin);
        Global.saveRecord(false, true);
        Assert.Equal("a1", RecordVault.GetString("uid", ""));

        // Ada's record is not carried into Bo's account: Bo starts afresh, named as the server names him.
        Assert.True(await Sync(kit, TbServer.LOAD, "b1", "pwb"));
        Assert.Equal("b1", TbServer.uid);
        Assert.Equal(0, Global.myCoin);
        Assert.Equal(1, Global.charLv[1]);
        Assert.Equal("Bo", Global.myName);
        Assert.Equal("b1", RecordVault.GetString("uid", ""));
        // Ada's progress was on the server before the switch; Bo's fresh record is there now.
        await kit.Until(() => kit.State.Record("b1").Length > 0, what: "Bo's record uploaded");
    }

    [Fact]
    public async Task Click_counts_leave_the_device_only_when_the_server_took_them_and_presses_made_meanwhile_stay()
    {
        await using var kit = await ServerKit.StartAsync();
        kit.State.AddAccount("u1", "pw", "Ada");
        // No account of its own, so no sync of its own: only the test's syncs carry counts.
        kit.State.Faults["autoregistrations"] = new Corvath.GameServer.Fault { Hang = true };
        kit.Host.RunFrames(1);
        var screen = kit.Host.Scene.CreateObject("uiTitle");
        var o = kit.Host.Scene.CreateObject("btnStory", screen);
        var button = o.AddComponent<UIButton>();
        o.AddComponent<TbClickCounter>();
        button.Press();
        button.Press();

        kit.State.Faults["sync"] = new Corvath.GameServer.Fault { Status = 500 };
        Assert.False(await Sync(kit, TbServer.SYNC, "u1", "pw"));
        Assert.Equal("{\"uiTitle_btnStory\":2}", TbClickCounter.ToJson());
        kit.State.Faults.Clear();

        // Two syncs: the first answer is dropped as stale, yet the server took its counts; a press made while
        // they were on the way waits for the next sync.
        var outcomes = new List<bool>();
        TbServer.syncRecord(TbServer.SYNC, "u1", "pw", true, false, outcomes.Add);
        button.Press();
        TbServer.syncRecord(TbServer.SYNC, "u1", "pw", true, false, outcomes.Add);
        await kit.Until(() => outcomes.Count == 2);
        Assert.Equal(5, kit.State.ClickTotals()["uiTitle_btnStory"]!.GetValue<long>());
        Assert.Equal("{}", TbClickCounter.ToJson());

        // What the device still owes survives a restart, and nothing is counted twice.
        button.Press();
        kit.Reboot();
        kit.Host.RunFrames(1);
        Assert.False(TbClickCounter.show);
        Assert.Equal("{\"uiTitle_btnStory\":1}", TbClickCounter.ToJson());
        Assert.True(await Sync(kit, TbServer.SYNC, "u1", "pw"));
        Assert.Equal(6, kit.State.ClickTotals()["uiTitle_btnStory"]!.GetValue<long>());
    }

    [Fact]
    public async Task Without_a_network_a_silent_sync_fails_quietly_and_a_save_with_sync_still_answers_its_callback()
    {
        await using var kit = await ServerKit.StartAsync();
        kit.Host.RunFrames(1);
        TbServer.isNetworkReachable = () => false;
        var outcomes = new List<bool>();
        TbServer.syncRecord(TbServer.SYNC, "u1", "pw", true, false, outcomes.Add);
        Global.saveRecord(true, true, outcomes.Add);
        Assert.Equal(new[] { false, false }, outcomes);
        Assert.False(Log.Contains("showMessage"));

        TbServer.syncRecord(TbServer.SYNC, "u1", "pw", false, false, outcomes.Add);
        Assert.True(Log.Contains(Alerted("CHECK_NETWORK")));
    }

    [Fact]
    public async Task An_answer_never_undoes_progress_made_while_its_sync_was_on_the_way()
    {
        await using var kit = await ServerKit.StartAsync();
        await kit.UntilState(TbServer.STATE.READY);
        await kit.Settle();
        string uid = TbServer.uid;
        // Another installation's coins wait on the server, so the answer brings something.
        var other = RecordVault.tempModelFromString(kit.State.Record(uid));
        other.SetString(Global.CoinsKey + "_Obj", "{\"424242\":40}");
        other.SetInt("myInstallID", 424242);
        Assert.True(kit.State.MergeRecord(uid, RecordVault.UploadFormOf(other)));

        bool? ok = null;
        Global.saveRecord(true, true, r => ok = r);
        Global.addMyCoin(7);
        Global.saveRecord(false, true);
        await kit.Until(() => ok != null);
        Assert.Equal(7, Global.myCoin);
        // Synchronised again on the next frame: now both are here.
        await kit.Until(() => Global.myCoin == 47, what: "the other installation's coins with this one's");
    }
}
