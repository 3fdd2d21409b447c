/*
 * Checks the settings screen in a headless game: which buttons look chosen, what an option changes
 * and what is left on disk. Most tests reach the screen through Open, then call its button methods
 * directly and read the outcome from Global, Prefs, Application or the scene. That state is
 * static, so the restart test has to reset it, put the preferences file back and start the game on
 * a new host. The deletion test runs against a server kit and a temporary folder instead, and
 * answers the pop-ups through Answer.
 */
using Corvath.Game.Tests.Services;
using Corvath.Menus;
using Corvath.Play;
using Corvath.Services;
using Corvath.World;

namespace Corvath.Game.Tests.Menus;

public class SettingsTests
{
    /// <summary>
    /// Takes the way a player takes, through the title's button. The static instance is read only
    /// after the host has settled; a screen that did not open comes back as null despite the "!"
    /// and fails the test at its first use.
    /// </summary>
    static uiSettings Open(out HeadlessHost host)
    {
        (host, var title) = MenuWorld.Title();
        title.btnSettings();
        MenuWorld.Settle(host);
        return uiSettings.instance!;
    }

    /// <summary>
    /// A button counts as chosen when its graphic holds the very sprite object kept as
    /// PressedSprite; the comparison is by reference. A wrong path throws instead of answering
    /// false.
    /// </summary>
    static bool Chosen(uiSettings s, string path)
    {
        var b = s.Object.Find(path)!.GetComponent<UIButton>()!;
        return ReferenceEquals(b.TargetGraphic!.Sprite, b.PressedSprite);
    }

    [Fact]
    public void The_buttons_show_the_options_as_they_stand()
    {
        var s = Open(out var host);
        // Six quality levels share three buttons in pairs. At level 3 only btnGood may look
        // pressed, and the inner loop also checks that the other two do not.
        foreach (var (quality, chosen) in new[] { (0, "btnFast"), (1, "btnFast"), (2, "btnGood"), (3, "btnGood"), (4, "btnBest"), (5, "btnBest") })
        {
            // The value is written past the buttons, so the single frame that follows is what has
            // to bring the open screen in line with it.
            Global.qualityLevel = quality;
            host.RunFrames(1);
            foreach (var b in new[] { "btnFast", "btnGood", "btnBest" })
                Assert.Equal(b == chosen, Chosen(s, uiSettings.Left + "graphics/" + b));
        }
        // The first button stands for sizes from 1 upwards: 1.2 still marks it, while 0.99 already
        // marks the second.
        foreach (var (size, one) in new[] { (1f, true), (1.2f, true), (0.99f, false) })
        {
            Global.btnSize = size;
            host.RunFrames(1);
            Assert.Equal(one, Chosen(s, uiSettings.Right + "size/btnControls1"));
            Assert.Equal(!one, Chosen(s, uiSettings.Right + "size/btnControls2"));
        }
        // A style above the known range falls to the third button, as 7 does.
        foreach (var (style, chosen) in new[] { (1, "btnControls1"), (2, "btnControls2"), (3, "btnControls3"), (7, "btnControls3") })
        {
            Global.btnStyle = style;
            host.RunFrames(1);
            foreach (var b in new[] { "btnControls1", "btnControls2", "btnControls3" })
                Assert.Equal(b == chosen, Chosen(s, uiSettings.Right + "controlsType/" + b));
        }
    }

    [Fact]
    public void A_stored_style_of_0_shows_and_stores_the_floating_stick()
    {
        var (host, title) = MenuWorld.Title();
        // The zero has to be in place before the screen opens, because opening is what is expected
        // to turn it into 1.
        Global.btnStyle = 0;
        title.btnSettings();
        MenuWorld.Settle(host);
        Assert.Equal(1, Global.btnStyle);
        Assert.True(Chosen(uiSettings.instance!, uiSettings.Right + "controlsType/btnControls1"));
        uiSettings.instance!.btnBack();
        // The default of 0 makes a missing key fail here, so the corrected style must really have
        // been stored by the time btnBack returns.
        Assert.Equal(1, Prefs.GetInt("btnStyle", 0));
    }

    /// <summary>
    /// With en, de, zh-TW at indexes 0 to 2, a step of -1 from en wraps to index 2, and a step of 1
    /// from zh-TW wraps to index 0.
    /// </summary>
    [Theory]
    [InlineData("en", -1, "zh-TW")]
    [InlineData("zh-TW", 1, "en")]
    [InlineData("de", 1, "zh-TW")]
    [InlineData("de", -1, "en")]
    // A language no longer offered: Left gives the last, Right the first.
    [InlineData("xx", 1, "en")]
    [InlineData("xx", -1, "zh-TW")]
    public void The_language_steps_and_wraps_both_ways(string current, int step, string next) =>
        Assert.Equal(next, uiSettings.NextLanguage(new[] { "en", "de", "zh-TW" }, current, step));

    [Fact]
    public void Every_option_changes_the_game_at_once_and_survives_a_restart()
    {
        var s = Open(out var host);
        // With this list one step to the right gives "de" only from "en", so the check below also
        // relies on a fresh game starting in English.
        Localization.languageCodes = () => new[] { "en", "de", "zh-TW" };
        s.btnGraphicQuality(uiSettings.QualityFast);
        Assert.Equal(uiTitle.LowQualityFps, Application.TargetFrameRate);
        // Sound and music are toggles pressed once each. They are expected to be off after the
        // restart, so both must start switched on.
        s.btnSound();
        s.btnMusic();
        Assert.False(Common.IsMusicPlaying());
        s.btnButtonSize(uiSettings.SizeSmall);
        s.btnLayout(1);
        s.btnStyle(3);
        Assert.True(UIGame.isDragCtrl);
        s.btnLanuageRight();
        Assert.Equal("de", DeviceInfo.languageCode());

        // The game is closed on this screen: nothing was left for the way out.
        var kept = File.ReadAllBytes(Prefs.FilePath);
        // The file's bytes are held in memory across the reset and written back after it. Reload
        // has to follow the write so that Prefs takes up the restored values.
        TestWorld.ResetAll();
        File.WriteAllBytes(Prefs.FilePath, kept);
        Prefs.Reload();
        // The language list is set again after the reset and before the start scene, so that the
        // stored "de" is among the languages offered.
        Localization.languageCodes = () => new[] { "en", "de", "zh-TW" };
        var again = new HeadlessHost();
        // The settings screen is not opened before the checks below, so starting the game must by
        // itself load the options and apply the frame rate and drag control.
        Corvath.Boot.CreateStartScene(again.Scene);
        again.Run(2);
        Assert.Equal(uiSettings.QualityFast, Global.qualityLevel);
        Assert.False(Global.hasSound);
        Assert.False(Global.hasMusic);
        Assert.Equal(uiSettings.SizeSmall, Global.btnSize);
        Assert.Equal(1, Global.btnLayout);
        Assert.Equal(3, Global.btnStyle);
        Assert.True(UIGame.isDragCtrl);
        Assert.Equal("de", DeviceInfo.languageCode());
        Assert.False(Global.WantsMultisampling());
        Assert.Equal(uiTitle.LowQualityFps, Application.TargetFrameRate);

        // Music back on starts the title's tune again.
        uiTitle.instance!.btnSettings();
        MenuWorld.Settle(again);
        uiSettings.instance!.btnMusic();
        Assert.True(Common.IsMusicPlaying());
    }

    [Fact]
    public void Quality_hides_and_shows_decoration_already_on_screen()
    {
        var s = Open(out var host);
        var deco = host.Scene.CreateObject("deco");
        deco.AddComponent<QualityFilter>();
        Assert.True(deco.ActiveSelf);
        // No frame runs between the press and the check, so the button call itself has to reach
        // objects that already exist in the scene.
        s.btnGraphicQuality(uiSettings.QualityFast);
        Assert.False(deco.ActiveSelf);
        s.btnGraphicQuality(uiSettings.QualityBest);
        Assert.True(deco.ActiveSelf);
    }

    [Fact]
    public void No_menu_button_waits_for_a_screen_any_more()
    {
        var (host, title) = MenuWorld.Title();
        foreach (var path in new[] { "btnShop", "btnSettings", "btnMulti" })
            Assert.True(MenuWorld.Button(title.Object, uiTitle.Area + "/" + path).Interactable, path);
        // Open boots a second title and replaces host, so the title's own buttons had to be
        // checked first.
        var s = Open(out host);
        foreach (var path in new[] { "btnAccount", "btnCredits", "btnController" })
            Assert.True(MenuWorld.Button(s.Object, uiSettings.Left + path).Interactable, path);
        // Without a platform that has game services the sign-in row is not offered at all.
        Assert.False(s.Object.Find(uiSettings.Left + "signIn")!.ActiveSelf);
        s.btnAccount();
        MenuWorld.Settle(host);
        Assert.NotNull(uiAccounts.instance);
        uiAccounts.instance!.btnBack();
        MenuWorld.Settle(host);
        // The screen is fetched from instance again, since the one that is up after the account
        // screen need not be the object in s.
        uiSettings.instance!.btnCredits();
        host.Run(1);
        Assert.NotNull(Scene.Current.FindObject(uiCredits.TemplateName));
        Assert.Null(uiSettings.instance);
    }

    [Theory]
    [InlineData("zh-CN", "https://cn.example/privacy")]
    [InlineData("zh-TW", "https://tw.example/privacy")]
    [InlineData("en", "https://example.org/privacy")]
    [InlineData("de", "https://example.org/privacy")]
    public void The_privacy_policy_has_an_address_for_simplified_one_for_traditional_chinese_and_one_for_all_others(string language, string opened)
    {
        var s = Open(out _);
        var settings = new Dictionary<string, string>
        {
            [UrlOpener.PrivacyVariable] = "https://example.org/privacy",
            [UrlOpener.PrivacyCNVariable] = "https://cn.example/privacy",
            [UrlOpener.PrivacyTWVariable] = "https://tw.example/privacy",
        };
        // Addresses come from the dictionary, and launch only records what it is given, so no
        // browser starts. Returning true reports the launch as successful.
        UrlOpener.readVariable = v => settings.TryGetValue(v, out var x) ? x : null;
        var launched = new List<string>();
        UrlOpener.launch = a => { launched.Add(a); return true; };
        Localization.languageCodes = () => new[] { "de", "en", "zh-CN", "zh-TW" };
        Localization.CurrentLanguageCode = language;
        s.btnPrivacyPolicy();
        Assert.Equal(new[] { opened }, launched);
    }

    // Answers the question the pop-up queue shows next.
    static void Answer(HeadlessHost host, bool yes)
    {
        uiPopup? popup = null;
        // A pop-up whose yes/no group is not active is dropped again, so a plain message keeps the
        // loop waiting. After 300 tries without a question the assertion below fails the test.
        for (int i = 0; i < 300 && popup == null; i++)
        {
            // The queue waits on game time: steps, not frames alone.
            host.Run(1);
            popup = Scene.Current.FindObject(uiPopup.TemplateName)?.GetComponent<uiPopup>();
            if (popup?.popupYesNO is not { ActiveSelf: true }) popup = null;
        }
        Assert.NotNull(popup);
        if (yes) popup!.btnYes();
        else popup!.btnNo();
        host.RunFrames(1);
    }

    [Fact]
    public async Task Deleting_everything_deletes_the_accounts_and_this_data_folders_files_only_and_starts_a_new_record()
    {
        // The random name keeps runs apart. The game gets only the inner "data" folder, so
        // outside.txt in the parent can show that the wipe stays within it.
        var root = Path.Combine(Path.GetTempPath(), "corvath-tests", "wipe-" + Guid.NewGuid().ToString("N"));
        var folder = Path.Combine(root, "data");
        await using var kit = await ServerKit.StartAsync();
        try
        {
            kit.SwitchToDevice(folder);
            // The server id is read only once the state is READY, since the later checks look for
            // exactly this account on the server.
            await kit.UntilState(TbServer.STATE.READY);
            string own = TbServer.uid;
            TbServer.AddAccount("gone", "Gone", "pw", 1, false);
            // The same id ends up with RemovedPassword. Deleting it is expected to log a refusal,
            // and the rest of the deletion must go on regardless.
            TbServer.AddAccount("gone", "Gone", TbServer.RemovedPassword, 2, false);
            Global.addMyCoin(900);
            Global.saveRecord(false, true);
            Prefs.Flush();
            // The first two names must be gone after the wipe, while the log and the foreign
            // notes.txt must stay.
            foreach (var f in new[] { "prefs.json.corrupt-20240101", "profiles.snapshot", "corvath.log", "notes.txt" })
                File.WriteAllText(Path.Combine(folder, f), "x");
            Directory.CreateDirectory(Path.Combine(folder, "cache", "sprites"));
            File.WriteAllText(Path.Combine(folder, "cache", "sprites", "a.png"), "x");
            File.WriteAllText(Path.Combine(root, "outside.txt"), "x");

            Templates.Spawn(uiSettings.TemplateName);
            kit.Host.RunFrames(1);
            // Declined at the first question: nothing happens.
            uiSettings.instance!.btnDeleteAll();
            Answer(kit.Host, yes: false);
            // The extra frames give a deletion that started in spite of the "no" time to show
            // itself.
            kit.Host.RunFrames(20);
            Assert.True(kit.State.HasAccount(own));
            Assert.Equal(900, Global.myCoin);

            uiSettings.instance!.btnDeleteAll();
            Answer(kit.Host, yes: true);
            // The first yes deletes the server account, and a second question follows. The local
            // record is checked only after that one is answered too.
            await kit.Until(() => !kit.State.HasAccount(own), what: "the server account deleted");
            Assert.True(Log.Contains("Cannot delete gone from here"));
            Answer(kit.Host, yes: true);

            Assert.Equal(0, Global.myCoin);
            // A new record holds 5 continues and no coins, in place of the 900 added above.
            Assert.Equal(5, Global.myContinue);
            Assert.Equal("", Prefs.GetString(TbServer.UserIdKey, ""));
            Assert.False(Prefs.HasKey(TbServer.ProfilesKey));
            var left = Directory.GetFiles(folder).Select(Path.GetFileName).OrderBy(n => n, StringComparer.Ordinal).ToArray();
            Assert.DoesNotContain("prefs.json.bak", left);
            Assert.DoesNotContain("prefs.json.corrupt-20240101", left);
            Assert.DoesNotContain("profiles.snapshot", left);
            Assert.Contains("corvath.log", left);
            Assert.Contains("notes.txt", left);
            Assert.False(Directory.Exists(Path.Combine(folder, "cache")));
            Assert.True(File.Exists(Path.Combine(root, "outside.txt")));
            Assert.True(Log.Contains("showMessage Delete Done!  App needs restart now"));
            // Until the restart nothing more goes to the server: no new account either.
            int made = kit.State.Count("autoregistrations");
            kit.Host.RunFrames(100);
            Assert.Equal(made, kit.State.Count("autoregistrations"));
            Assert.Equal("", Prefs.GetString(TbServer.UserIdKey, ""));
        }
        finally
        {
            // A folder that cannot be removed must not hide the test's own result.
            try { Directory.Delete(root, true); } catch (IOException) { }
        }
    }
}
