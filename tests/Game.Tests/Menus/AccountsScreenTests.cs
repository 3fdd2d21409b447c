/*
 * Drives the accounts screen through its public methods and checks it against the stored profile
 * list, the login in TbServer and the record in Global. The first three tests work offline on
 * lists written straight into SecretStore. The others start a ServerKit, wait for the READY state
 * and can look at the server's copy of accounts and records as well. Signing in, creating and
 * removing finish some frames after the press, so these tests wait with kit.Until for a condition
 * instead of asserting at once.
 */
using Corvath.Game.Tests.Services;
using Corvath.Menus;
using Corvath.Services;
using S = Corvath.Services.TbServer.STATE;

namespace Corvath.Game.Tests.Menus;

public class AccountsScreenTests
{
    /// <summary>
    /// Builds one stored profile by joining strings without escaping, so the values must hold no
    /// quotes or backslashes. Without a name, the id in upper case is used: a gets the name A.
    /// </summary>
    static string Entry(string id, string pw, string name = "") =>
        "{\"user_id\":\"" + id + "\",\"user_password\":\"" + pw + "\",\"user_name\":\"" + (name.Length > 0 ? name : id.ToUpperInvariant()) + "\"}";

    /// <summary>
    /// Replaces the whole stored list. A screen that is already open is brought up to date with
    /// UpdateDisplay, as the first test does.
    /// </summary>
    static void StoreList(params string[] entries) => SecretStore.SetString(TbServer.ProfilesKey, "[" + string.Join(",", entries) + "]");

    /// <summary>
    /// The frame after the spawn lets the new screen set itself up before a test touches its
    /// controls.
    /// </summary>
    static uiAccounts Open(HeadlessHost host)
    {
        Templates.Spawn(uiAccounts.TemplateName);
        host.RunFrames(1);
        return uiAccounts.instance!;
    }

    static HeadlessHost Offline()
    {
        var host = TestWorld.BootServices();
        host.RunFrames(1);
        return host;
    }

    [Fact]
    public void The_list_shows_live_accounts_only_selects_the_one_in_use_and_offers_a_new_guest_below_five()
    {
        var host = Offline();
        // The password REMOVED marks an account that stays stored but is no longer listed. Three
        // entries therefore give two accounts and the Sign In option, which puts c at index 1.
        StoreList(Entry("a", "pa"), Entry("b", "REMOVED"), Entry("c", "pc"));
        TbServer.setAccountLogin("c", "pc", "t");
        // The cloud account is a and the login is c, so the checks below can tell the cloud mark
        // from the selection.
        Prefs.SetString(TbServer.CloudUidKey, "a");
        var s = Open(host);

        Assert.Equal(new[] { "A(#a)(" + TextDB.Translate("Cloud") + ")", "C(#c)", TextDB.Translate("Sign In") }, s.accountsBox!.Options);
        Assert.Equal(1, s.getIndex());
        Assert.Equal(1, s.accountsBox.Value);
        Assert.Equal("c", s.txtId!.Text);
        // The field shows one star for each character of the password, so pc gives two.
        Assert.Equal("**", s.txtPassword!.Text);
        Assert.False(s.txtId.Interactable);
        // The account in use cannot be signed into again; another one can.
        Assert.False(s.btnSignInObj!.Interactable);
        s.SelectAccount(0);
        Assert.True(s.btnSignInObj.Interactable);
        // Selecting another entry changes the form only; the labels for the account in use still
        // name c.
        Assert.Equal("c", s.txtCurrentId!.Text);
        Assert.Equal("C", s.txtCurrentName!.Text);

        // "Sign In": an empty form to type into; nothing to remove or show.
        s.SelectAccount(2);
        Assert.True(s.txtId.Interactable);
        Assert.True(s.txtPassword.IsPassword);
        Assert.Equal(TextDB.Translate("Account SignIn"), s.txtName!.Text);
        Assert.False(s.btnRemoveObj!.Interactable);
        Assert.False(s.nameObj!.ActiveSelf);

        // The limit counts live accounts, not entries: four live and one removed make five entries
        // and still offer a new guest, while five live ones hide the button.
        foreach (var (live, shown) in new[] { (4, true), (5, false) })
        {
            var entries = Enumerable.Range(0, live).Select(i => Entry("u" + i, "p" + i)).Append(Entry("gone", "REMOVED")).ToArray();
            StoreList(entries);
            s.UpdateDisplay();
            Assert.Equal(shown, s.btnCreateAccout!.Object.ActiveSelf);
            // Not in the list: the first entry is selected.
            Assert.Equal(0, s.getIndex());
        }
    }

    [Fact]
    public void Removal_is_confirmed_only_by_the_tick_and_the_exact_password()
    {
        var host = Offline();
        StoreList(Entry("a", "pw"), Entry("b", "pb"));
        TbServer.setAccountLogin("a", "pw", "t");
        var s = Open(host);
        s.btnRemove();
        host.RunFrames(1);
        Assert.True(uiAccounts.isPopupVisable());
        Assert.Equal("a", s.txtDeleteId!.Text);

        // Each row holds the tick, the typed text and whether the delete button may be pressed. A
        // trailing space or another case counts as a wrong password, and the right password
        // without the tick is not enough.
        foreach (var (tick, typed, enabled) in new[] { (false, "", false), (false, "pw", false), (true, "pw ", false), (true, "PW", false), (true, "pw", true) })
        {
            s.confirmToggle!.IsOn = tick;
            s.txtDeletePassword!.Text = typed;
            host.RunFrames(1);
            Assert.Equal(enabled, s.btnDeleteObj!.Interactable);
            // The warning depends on the password alone: with pw typed and no tick the button is
            // off but no warning shows, while an empty field does show it.
            Assert.Equal(!enabled && typed != "pw", s.txtPWStatus!.Object.ActiveSelf);
        }
        Assert.True(s.txtConfirmLogout!.Object.ActiveSelf);
        // The popup opens on option 0, which asks to confirm a logout; option 1 asks to confirm a
        // deletion, and only one of the two texts may show.
        s.deleteOption!.Value = 1;
        host.RunFrames(1);
        Assert.True(s.txtConfirmDelete!.Object.ActiveSelf);
        Assert.False(s.txtConfirmLogout.Object.ActiveSelf);

        s.btnDeleteAccountNO();
        Assert.False(uiAccounts.isPopupVisable());
        Assert.True(TbServer.haveAccount("a"));
        // Opened again, it starts over: no tick, nothing typed, the local option.
        s.btnRemove();
        Assert.False(s.confirmToggle!.IsOn);
        Assert.Equal("", s.txtDeletePassword!.Text);
        Assert.Equal(0, s.deleteOption.Value);
    }

    [Fact]
    public void A_password_shows_only_on_request_and_its_copy_leaves_the_clipboard_again()
    {
        var host = Offline();
        StoreList(Entry("a", "open-sesame"));
        TbServer.setAccountLogin("a", "open-sesame", "t");
        var s = Open(host);
        Assert.Equal("***********", s.txtPassword!.Text);

        // The first press shows the password and copies it too; the next press hides it again.
        s.btnShowPW();
        Assert.Equal("open-sesame", s.txtPassword.Text);
        Assert.Equal("open-sesame", Clipboard.GetText());
        // The seconds are turned into fixed steps, and the extra step makes up for the fraction
        // that the cast to int cuts off.
        host.RunFrames((int)(uiAccounts.ClipboardSeconds / GameTime.FixedDelta) + 1);
        Assert.Equal("", Clipboard.GetText());

        // The timer emptied the clipboard but left the password on show, so this press hides it.
        s.btnShowPW();
        Assert.Equal("***********", s.txtPassword.Text);
        s.btnShowPW();
        // Text that replaced the password on the clipboard belongs to the player and must survive
        // the hiding.
        Clipboard.SetText("something the player copied since");
        s.btnShowPW();
        Assert.Equal("***********", s.txtPassword.Text);
        Assert.Equal("something the player copied since", Clipboard.GetText());
        foreach (var line in Log.Captured) Assert.DoesNotContain("open-sesame", line);
    }

    [Fact]
    public async Task Switching_to_another_account_and_back_restores_each_record_whole()
    {
        await using var kit = await ServerKit.StartAsync();
        await kit.UntilState(S.READY);
        // Kept in a local, because TbServer.uid changes with each switch below.
        string own = TbServer.uid;
        Global.addMyCoin(111);
        Global.charList.Add("Roland");
        Global.saveRecord(false, true);
        var ownRecord = Snapshot();

        kit.State.AddAccount("other", "pw-other", "Otto");
        // The coins and characters differ from the first account's, so 222 and Penrose further
        // down prove that the client took this record from the server.
        kit.State.SetRecord("other", RecordSyncTests.UploadForm("other", 2, (Global.CharListKey, "Julius,Duve,Penrose"), (Global.CoinsKey + "_Obj", "{\"77\":222}")));

        // Typed in on "Sign In": the typed password signs in.
        var s = Open(kit.Host);
        // Sign In is the last option, however many accounts are listed before it.
        s.SelectAccount(s.accountsBox!.Options.Count - 1);
        s.txtId!.Text = "other";
        s.txtPassword!.Text = "pw-other";
        s.btnSignIn();
        await kit.Until(() => uiTitle.instance != null && TbServer.state == S.READY, what: "title after the switch");
        Assert.Equal("other", TbServer.uid);
        Assert.Equal(222, Global.myCoin);
        Assert.Contains("Penrose", Global.charList);
        // Roland was added to the first account alone, so finding him here would mean that the two
        // records had been mixed.
        Assert.DoesNotContain("Roland", Global.charList);
        var otherRecord = Snapshot();

        // Back to the first account, listed: its stored password is used though the field shows stars.
        s = Open(kit.Host);
        // The entry is found by the id in its label, so the test does not lean on the order of the
        // list.
        s.SelectAccount(s.accountsBox!.Options.FindIndex(o => o.Contains("(#" + own + ")", StringComparison.Ordinal)));
        Assert.StartsWith("*", s.txtPassword!.Text);
        s.btnSignIn();
        // READY alone could still be the state of the login being left, so the wait also asks for
        // the new uid and for the screen to be gone.
        await kit.Until(() => TbServer.uid == own && TbServer.state == S.READY && uiAccounts.instance == null, what: "back on the first account");
        Assert.Equal(ownRecord, Snapshot());

        s = Open(kit.Host);
        s.SelectAccount(s.accountsBox!.Options.FindIndex(o => o.Contains("(#other)", StringComparison.Ordinal)));
        s.btnSignIn();
        await kit.Until(() => TbServer.uid == "other" && TbServer.state == S.READY && uiAccounts.instance == null, what: "on the other account again");
        Assert.Equal(otherRecord, Snapshot());
    }

    // What the player would miss: coins, characters, levels, the name and the account.
    static string Snapshot() =>
        string.Join("|", Global.myCoin, string.Join(",", Global.charList), string.Join(",", Global.charLv), Global.myName, RecordVault.GetString("uid", ""));

    [Fact]
    public async Task A_wrong_password_keeps_the_screen_and_the_login_and_says_why()
    {
        await using var kit = await ServerKit.StartAsync();
        await kit.UntilState(S.READY);
        string own = TbServer.uid;
        kit.State.AddAccount("other", "right", "Otto");
        var s = Open(kit.Host);
        s.SelectAccount(s.accountsBox!.Options.Count - 1);
        s.txtId!.Text = "other";
        s.txtPassword!.Text = "wrong";
        s.btnSignIn();
        // The canvas is hidden as soon as the sign-in starts and comes back on a refusal. The
        // screen object itself lives on, which the check for the same instance confirms.
        Assert.False(s.canvas!.ActiveSelf);
        await kit.Until(() => s.canvas.ActiveSelf, what: "screen shown again");
        // Settling gives late effects time to arrive, so that the unchanged login below means
        // something.
        await kit.Settle();
        Assert.Same(s, uiAccounts.instance);
        Assert.Equal(own, TbServer.uid);
        Assert.True(Log.Contains("showMessage " + TextDB.Translate("Alert") + " " + TextDB.Translate("wrong_credentials")));
        Assert.False(uiLoading.isShowing);
    }

    [Fact]
    public async Task A_new_guest_takes_over_with_a_fresh_record_and_a_deleted_account_goes_from_the_server_and_the_list()
    {
        await using var kit = await ServerKit.StartAsync();
        await kit.UntilState(S.READY);
        string first = TbServer.uid;
        // Taken before the guest is created, since TbServer.password then belongs to the guest and
        // the deletion further down needs this one.
        string firstPassword = TbServer.password;
        Global.addMyCoin(500);
        var s = Open(kit.Host);

        s.btnCreateAccount();
        await kit.Until(() => TbServer.uid != first && TbServer.state == S.READY && s.canvas!.ActiveSelf, what: "guest created and connected");
        string guest = TbServer.uid;
        Assert.Equal(TbServer.GuestName, kit.State.NameOf(guest));
        Assert.Equal(0, Global.myCoin);
        // The first account, the guest and Sign In make three options; after the deletion two are
        // left.
        Assert.Equal(3, s.accountsBox!.Options.Count);
        // The first account's record went to the server before the guest took over.
        Assert.NotEqual("", kit.State.Record(first));

        // Delete the first account on the server: typed password, tick, server option.
        s.SelectAccount(s.accountsBox.Options.FindIndex(o => o.Contains("(#" + first + ")", StringComparison.Ordinal)));
        s.btnRemove();
        s.deleteOption!.Value = 1;
        s.confirmToggle!.IsOn = true;
        s.txtDeletePassword!.Text = firstPassword;
        // The screen needs a frame to judge the tick and the typed password before the delete
        // button can be pressed.
        kit.Host.RunFrames(1);
        s.btnDeleteObj!.Press();
        // HasAccount asks the server and haveAccount asks the local list; the deletion is complete
        // when neither knows the id.
        await kit.Until(() => !kit.State.HasAccount(first) && !TbServer.haveAccount(first), what: "deleted everywhere");
        Assert.Equal(guest, TbServer.uid);
        Assert.Equal(2, s.accountsBox.Options.Count);
    }

    [Fact]
    public async Task Removing_the_account_in_use_hands_its_record_over_then_logs_into_the_next_or_a_new_guest()
    {
        await using var kit = await ServerKit.StartAsync();
        await kit.UntilState(S.READY);
        string only = TbServer.uid;
        Global.addMyCoin(42);
        var s = Open(kit.Host);
        // The screen opens with the account in use selected, so no selection is needed before the
        // removal.
        s.btnRemove();
        s.confirmToggle!.IsOn = true;
        s.txtDeletePassword!.Text = TbServer.password;
        kit.Host.RunFrames(1);
        s.btnDeleteAccountYES();
        // An empty uid also differs from the old one, so the length is checked to keep the wait
        // from ending between two logins.
        await kit.Until(() => TbServer.uid != only && TbServer.uid.Length > 0 && TbServer.state == S.READY, what: "a guest after the last account left");
        Assert.False(TbServer.haveAccount(only));
        Assert.Equal(0, Global.myCoin);
        // The popup stayed on its local option, so the server still has the record. Its 42 coins
        // show that the record was uploaded before the account was left.
        Assert.Equal(42, RecordVault.tempModelFromString(kit.State.Record(only)).GetValueFromKey("myCoin", 0));
        Assert.Equal(TbServer.GuestName, kit.State.NameOf(TbServer.uid));
    }

    [Fact]
    public async Task Removing_the_account_linked_to_the_platform_signs_out_of_it_first()
    {
        await using var kit = await ServerKit.StartAsync(FakePlatform.ServerOptions());
        var platform = kit.UsePlatform(new FakePlatform());
        await kit.UntilState(S.READY);
        string linked = TbServer.uid;
        var s = Open(kit.Host);
        // Calls made while connecting are dropped, so that the first entry is the first thing the
        // removal asks of the platform.
        platform.Calls.Clear();
        // Called directly, which goes past the popup with its tick and password.
        s.RemoveId(linked, "", false);
        // Checked before another frame runs: the sign-out has to happen inside RemoveId itself.
        Assert.Equal("sign-out", platform.Calls[0]);
        await kit.Until(() => TbServer.uid != linked && TbServer.state == S.READY, what: "off the linked account");
        Assert.Equal(1, Prefs.GetInt(TbServer.DisablePlatformLoginKey, 0));
    }
}
