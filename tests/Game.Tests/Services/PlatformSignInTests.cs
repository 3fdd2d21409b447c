/*
 * Follows the platform sign-in from the silent try to the linked account, the switch that turns it
 * off, and signing out. FakePlatform plays the platform and lists the calls made on it, and the
 * local server runs with FakePlatform's options so that it can check the identity tokens.
 * UsePlatform belongs before the frames that lead to the sign-in, and again after a Reboot that
 * should have a platform. Prefs carries the linked id and the off switch from one start to the
 * next.
 */
using Corvath.GameServer;
using Corvath.Services;
using S = Corvath.Services.TbServer.STATE;

namespace Corvath.Game.Tests.Services;

public class PlatformSignInTests
{
    /// <summary>
    /// Signed with the key, account and client id that the server checks, and valid for an hour, so
    /// a test can link an account on the server before the client has run.
    /// </summary>
    static string PlatformToken(FakePlatform p) => TestPlatformTokens.Issue(FakePlatform.Key, p.AccountId, FakePlatform.ClientId, DateTimeOffset.UtcNow.AddHours(1));

    [Fact]
    public async Task A_known_platform_account_on_a_device_without_login_becomes_the_login_with_its_record_and_connects()
    {
        await using var kit = await ServerKit.StartAsync(FakePlatform.ServerOptions());
        var platform = kit.UsePlatform(new FakePlatform());
        var linked = kit.State.SignInWithPlatform(platform.AccountId, PlatformToken(platform), "Ann the Brave")!.Value;
        // Roland appears in the server's copy, so finding him in charList later shows that the
        // record was brought down.
        kit.State.SetRecord(linked.id, RecordSyncTests.UploadForm(linked.id, 2, (Global.CharListKey, "Julius,Duve,Roland")));

        await kit.UntilState(S.READY);

        // A silent success is enough; no interactive sign-in may follow it.
        Assert.Equal(new[] { "silent sign-in" }, platform.Calls.Where(c => c.Contains("sign-in")));
        Assert.Equal(linked.id, TbServer.uid);
        Assert.Equal(linked.id, Prefs.GetString(TbServer.CloudUidKey, ""));
        Assert.Contains("Roland", Global.charList);
        // The linked account takes the place of a new one, so none is registered.
        Assert.Equal(0, kit.State.Count("autoregistrations"));
        Assert.Equal("Ann the Brave", TbServer.myNameFromPlatformSignin);
        Assert.Equal("Ann the Brave", TbServer.GooglePlayerName);
        // The identity token and the password stay out of the log.
        foreach (var line in Log.Captured)
        {
            Assert.DoesNotContain(linked.password, line);
            Assert.DoesNotContain(platform.SignedIn!.IdToken, line);
        }
    }

    [Fact]
    public async Task A_new_platform_account_on_a_device_with_a_login_joins_the_list_first_and_the_login_stays()
    {
        await using var kit = await ServerKit.StartAsync(FakePlatform.ServerOptions());
        // First start without the platform: an account of the device's own.
        await kit.UntilState(S.READY);
        // The account that the device made for itself, which must still be the login after the
        // platform account is linked.
        string own = TbServer.uid;

        kit.Reboot();
        var platform = kit.UsePlatform(new FakePlatform().SignedInAlready());
        // The saved-games copy names an account that the device's list does not have yet, so that
        // a merge can be told from an overwrite.
        platform.SetSnapshot("[{\"user_id\":\"elsewhere\",\"user_password\":\"pe\",\"user_name\":\"From another device\"}]");
        await kit.UntilState(S.READY);

        Assert.Equal(own, TbServer.uid);
        var list = ServerKit.Accounts();
        string linked = Prefs.GetString(TbServer.CloudUidKey, "");
        // The newly linked account goes to the head of the list, although the device's own account
        // stays the one in use.
        Assert.Equal(linked, list[0]!["user_id"]!.GetValue<string>());
        Assert.True(TbServer.haveAccount(own));
        // Read from the saved-games copy at start, and the merged list written back to it.
        Assert.True(TbServer.haveAccount("elsewhere"));
        // The snapshot set above did not hold this id, so the list must have been written back.
        Assert.Contains(linked, platform.SnapshotText());
    }

    [Fact]
    public async Task A_cancelled_sign_in_turns_the_platform_sign_in_off_for_later_starts()
    {
        await using var kit = await ServerKit.StartAsync(FakePlatform.ServerOptions());
        var platform = kit.UsePlatform(new FakePlatform { Silent = SignInOutcome.Failed, Interactive = SignInOutcome.Cancelled });
        await kit.UntilState(S.READY);
        // The silent try fails, which leads to the interactive one; its cancellation is what sets
        // the switch checked next.
        Assert.Equal(new[] { "silent sign-in", "interactive sign-in" }, platform.Calls.Where(c => c.Contains("sign-in")));
        Assert.Equal(1, Prefs.GetInt(TbServer.DisablePlatformLoginKey, 0));
        Assert.Equal(1, kit.State.Count("autoregistrations"));

        kit.Reboot();
        // This platform would sign in without trouble, so an empty list of calls shows that the
        // stored switch held it back.
        platform = kit.UsePlatform(new FakePlatform());
        await kit.UntilState(S.READY);
        Assert.DoesNotContain(platform.Calls, c => c.Contains("sign-in"));
        // The SOCIAL_AUTH states are still passed with the sign-in turned off; they just make no
        // call to the platform.
        Assert.Equal(new[] { S.INIT, S.SOCIAL_AUTH, S.SOCIAL_AUTH_WAIT, S.CREATE_OR_LOGIN, S.SOCKET_CONNECT, S.SOCKET_CONNECTING, S.READY }, kit.States);

        // The settings screen's sign-in turns it on again and links the platform account.
        TbServer.googleLogin();
        await kit.Until(() => Prefs.GetString(TbServer.CloudUidKey, "").Length > 0, what: "platform account linked");
        // The default of 1 makes a missing key fail here: a 0 must really have been stored.
        Assert.Equal(0, Prefs.GetInt(TbServer.DisablePlatformLoginKey, 1));
    }

    [Fact]
    public async Task A_platform_account_the_server_refuses_leaves_the_machine_waiting_with_a_message()
    {
        await using var kit = await ServerKit.StartAsync(FakePlatform.ServerOptions());
        var platform = kit.UsePlatform(new FakePlatform { ForgedTokens = true });
        // PendingNetwork at zero means that the refusal has been received too, not merely that the
        // request was sent.
        await kit.Until(() => kit.State.Count("login_google") == 1 && TbServer.PendingNetwork == 0, what: "sign-in answered");
        // Leaves time for a retry or a fallback to show itself; the counts below prove that
        // neither happened.
        kit.Seconds(3);
        Assert.Equal(S.SOCIAL_AUTH_WAIT, TbServer.state);
        Assert.Equal(1, kit.State.Count("login_google"));
        Assert.True(Log.Contains("showMessage " + TextDB.Translate("SERVER_ERROR") + " " + TextDB.Translate("CAN NOT CREATE ACCOUNT, EMAIL SUPPORT")));
        Assert.Equal(0, kit.State.Count("autoregistrations"));
    }

    [Fact]
    public async Task Signing_out_drops_the_linked_account_in_use_and_logs_into_the_first_live_one()
    {
        await using var kit = await ServerKit.StartAsync(FakePlatform.ServerOptions());
        kit.State.AddAccount("spare", "pw-spare", "Spare");
        kit.State.SetRecord("spare", RecordSyncTests.UploadForm("spare", 2, (Global.CharListKey, "Julius,Duve,Penrose")));
        var platform = kit.UsePlatform(new FakePlatform());
        await kit.UntilState(S.READY);
        string linked = TbServer.uid;
        // Gives the device a second account to fall back on. It is added once the linked one is in
        // use, which stays the login until the sign-out.
        TbServer.AddAccount("spare", "Spare", "pw-spare", -1, false);

        TbServer.googleSignOutFlow();
        await kit.Until(() => TbServer.uid == "spare" && TbServer.state == S.READY, what: "logged into the spare account");

        // The order counts: the sign-out comes before the revoke.
        Assert.Equal(new[] { "sign-out", "revoke" }, platform.Calls.Where(c => c is "sign-out" or "revoke"));
        Assert.Equal(1, Prefs.GetInt(TbServer.DisablePlatformLoginKey, 0));
        Assert.False(TbServer.haveAccount(linked));
        // Penrose is in the spare account's record, so the switch has loaded that record and not
        // just changed the id.
        Assert.Contains("Penrose", Global.charList);
        // The linked account's record went to the server before the switch.
        Assert.NotEqual("", kit.State.Record(linked));
    }
}
