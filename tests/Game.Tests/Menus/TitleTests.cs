/*
 * Checks the title screen: the difficulty choice, the start of story and online play, the rating
 * question, outgoing links, quitting and what is reset on arrival. Most tests take a booted title
 * from MenuWorld, while those that need state in place before the title appears boot the services
 * alone and spawn it themselves. UrlOpener and RoomSettings read their settings through static
 * delegates, which the tests replace to supply addresses and to record what would be opened.
 * Results are read from Global, the scene and the static screen instances.
 */
using Corvath.Menus;
using Corvath.Online;
using Corvath.Services;

namespace Corvath.Game.Tests.Menus;

public class TitleTests
{
    /// <summary>
    /// An object that is not found counts as not shown, just like an inactive one.
    /// </summary>
    static bool Shown(uiTitle t, string path) => t.Object.Find(uiTitle.Area + "/" + path) is { ActiveSelf: true };

    /// <summary>
    /// Stage index 10 with difficulty 1 or 2 unlocks the choice. A time at index 9, or at index 10
    /// on difficulty 0, does not.
    /// </summary>
    [Theory]
    [InlineData(-1, 0, false)]  // a fresh record
    [InlineData(10, 0, false)]  // the whole run on Normal unlocks nothing
    [InlineData(10, 1, true)]
    [InlineData(10, 2, true)]
    [InlineData(9, 1, false)]
    public void Gamer_is_offered_only_with_a_best_time_for_stage_10_on_hard_or_gamer(int stage, int difficulty, bool gamer)
    {
        var (_, title) = MenuWorld.Title();
        // A stage of -1 writes nothing, which leaves the record as a new game has it.
        if (stage >= 0) Global.bestTime[6, stage, difficulty] = 4000;
        title.updateDisplay();
        Assert.Equal(gamer, Shown(title, "gamerOn"));
        Assert.Equal(!gamer, Shown(title, "gamerOff"));
    }

    [Fact]
    public void The_chosen_difficulty_is_larger_pressed_saved_and_the_way_up_from_story()
    {
        var (_, title) = MenuWorld.Title();
        var hard = MenuWorld.Button(title.Object, uiTitle.Area + "/gamerOff/btnHard");
        var normal = MenuWorld.Button(title.Object, uiTitle.Area + "/gamerOff/btnNormal");
        hard.Press();
        Assert.Equal(1, Global.diffID);
        Assert.Equal(1, Global.titleDiffID);
        // The default of -1 cannot be mistaken for a stored difficulty, so the press itself must
        // have saved the 1.
        Assert.Equal(1, Prefs.GetInt("diffID", -1));
        Assert.Equal(uiTitle.SelectedDiffScale, hard.Transform.LocalScale.X);
        Assert.Equal(uiTitle.OtherDiffScale, normal.Transform.LocalScale.X);
        Assert.Same(hard.PressedSprite, hard.TargetGraphic!.Sprite);
        // The difficulty not chosen wears its disabled sprite only as a look.
        Assert.Same(normal.DisabledSprite, normal.TargetGraphic!.Sprite);
        // Up from Story has to follow the choice; otherwise keyboard and controller users would
        // land on a difficulty that is not the current one.
        Assert.Same(hard, MenuWorld.Button(title.Object, uiTitle.StoryPath).NavUp);
    }

    /// <summary>
    /// "eu=;us=" has entries but no address in them and counts as not set up. A bare address, or a
    /// single entry with one, is enough.
    /// </summary>
    [Theory]
    [InlineData(null, false)]
    [InlineData("  ", false)]
    [InlineData("eu=;us=", false)]
    [InlineData("http://127.0.0.1:5090", true)]
    [InlineData("eu=http://127.0.0.1:5090", true)]
    public void Online_co_op_without_a_room_service_says_so_before_anything_is_asked(string? service, bool setUp)
    {
        var (host, title) = MenuWorld.Title();
        RoomSettings.readVariable = name => name == RoomSettings.AddressVariable ? service : null;
        title.btnMulti();
        host.Run(60);
        // Inactive texts are searched too, and the text must match exactly, so some other pop-up
        // does not count as having told the player.
        bool told = Scene.Current.FindObject(uiPopup.TemplateName) is { } popup
            && popup.GetComponentsInChildren<UIText>(includeInactive: true).Any(t => t.Text == RoomMenu.NotSetUpText);
        Assert.Equal(!setUp, told);
        // Told, the player stays on the title: no start counted, no fighter to pick.
        Assert.Equal(setUp ? 1 : 0, Global.playCount);
        Assert.Equal(setUp, Global.isMulti);
        Assert.Equal(setUp, uiCharSelect.instance != null);
        Assert.Equal(!setUp, uiTitle.instance != null);
    }

    /// <summary>
    /// Only level 1 lowers the rate to 30 here. Levels 1 and 3 both give engine level 1, and 5 is
    /// passed on as it is.
    /// </summary>
    [Theory]
    [InlineData(1, 30, 1)]
    [InlineData(2, 60, 0)]  // the engine's level stays as it was
    [InlineData(3, 60, 1)]
    [InlineData(5, 60, 5)]
    public void Quality_sets_the_frame_rate_and_the_engine_level(int quality, int fps, int level)
    {
        var (_, title) = MenuWorld.Title();
        // The engine level starts from a known 0, so the row for quality 2 can show that it was
        // left alone.
        Application.QualityLevel = 0;
        Global.qualityLevel = quality;
        title.updateDisplay();
        Assert.Equal(fps, Application.TargetFrameRate);
        Assert.Equal(level, Application.QualityLevel);
    }

    [Fact]
    public void The_ninth_counted_start_asks_for_a_rating_instead_of_starting_until_the_player_has_rated()
    {
        var (host, title) = MenuWorld.Title();
        // One press takes the count from 8 to 9. That start is counted although the question takes
        // its place, so the next press makes it 10 and really leaves the title.
        Global.playCount = 8;
        title.btnStory();
        Assert.Equal(9, Global.playCount);
        Assert.True(uiTitle.isPopupVisable());
        // No fade object means that no screen change has begun.
        Assert.Null(uiFade.instance);
        title.btnRateNo();
        Assert.False(uiTitle.isPopupVisable());
        title.btnStory();
        Assert.Equal(10, Global.playCount);
        Assert.NotNull(uiFade.instance);
        Assert.Equal(uiTitle.CharSelectScreen, uiFade.file1);
        Assert.Equal(TobCtrl.KEYS0, Global.myControl[0]);
        // Once rated, the 19th start goes straight on.
        MenuWorld.Settle(host);
        Global.hasRated = true;
        // Set to 18 so that the next press counts as the 19th.
        Global.playCount = 18;
        uiCharSelect.instance!.btnBack();
        MenuWorld.Settle(host);
        uiTitle.instance!.btnStory();
        Assert.False(uiTitle.isPopupVisable());
        Assert.NotNull(uiFade.instance);
    }

    [Fact]
    public void Rating_now_is_remembered_and_without_a_review_service_opens_the_store_page_if_one_is_set()
    {
        var (host, title) = MenuWorld.Title();
        var opened = new List<string>();
        // Only the allowed host is known at first, with no store address. Rating is still
        // remembered then, but nothing opens.
        UrlOpener.readVariable = v => v == UrlOpener.HostsVariable ? "store.example" : null;
        UrlOpener.launch = url => { opened.Add(url); return true; };
        title.btnRateYes();
        host.Run(3);
        Assert.True(Global.hasRated);
        Assert.Empty(opened);
        // The remote settings now supply the page. Its host equals the one allowed above, so the
        // same button opens it.
        TbServer.remoteSettingsData = System.Text.Json.JsonDocument.Parse("{\"data\": {\"ANDROID_URL\": \"https://store.example/corvath\"}}").RootElement;
        title.btnRateYes();
        host.Run(3);
        Assert.Equal(new[] { "https://store.example/corvath" }, opened);
    }

    [Theory]
    [InlineData("https://chat.example/invite", "", true)]
    [InlineData("http://chat.example/invite", "", false)]            // https only
    [InlineData("https://evil.example/x", "", false)]                // not an allowed host
    [InlineData("https://evil.example/x", "evil.example", true)]
    [InlineData("https://user@chat.example/invite", "", false)]      // no credentials in a link
    [InlineData("javascript:alert(1)", "", false)]
    public void Links_open_only_over_https_on_an_allowed_host(string url, string hosts, bool opens)
    {
        TestWorld.BootServices();
        // chat.example passes with an empty host list because it is the host of the community
        // address. evil.example opens only when the list names it.
        UrlOpener.readVariable = v => v switch
        {
            UrlOpener.CommunityVariable => "https://chat.example/invite",
            UrlOpener.HostsVariable => hosts,
            _ => null,
        };
        var opened = new List<string>();
        UrlOpener.launch = u => { opened.Add(u); return true; };
        Assert.Equal(opens, UrlOpener.Open(url));
        // The launcher must not be reached at all when Open refuses; a false result alone would
        // not show that.
        Assert.Equal(opens ? 1 : 0, opened.Count);
    }

    [Fact]
    public void Without_a_browser_the_address_is_shown_and_the_server_may_name_the_community_page_on_its_host_only()
    {
        var host = TestWorld.BootServices();
        UrlOpener.readVariable = v => v == UrlOpener.CommunityVariable ? "https://chat.example/invite" : null;
        // A launcher that answers false stands for a machine without a browser, and the game then
        // shows the address in a pop-up.
        UrlOpener.launch = _ => false;
        Templates.Spawn(uiTitle.TemplateName);
        host.Run(2);
        Assert.True(uiTitle.instance!.Object.Find(uiTitle.Area + "/btnCommunity")!.ActiveSelf);
        // The server's address replaces the configured one here because both share the host
        // chat.example.
        TbServer.remoteSettingsData = System.Text.Json.JsonDocument.Parse("{\"data\": {\"DISCORD_URL\": \"https://chat.example/new\"}}").RootElement;
        uiTitle.instance.btnOpenURL(uiTitle.CommunityLink);
        host.Run(10);
        var popup = host.Scene.FindObject(uiPopup.TemplateName)!.GetComponent<uiPopup>()!;
        Assert.Equal("https://chat.example/new", popup.txtMessage!.Text);
        // This pop-up has to be closed, or the last check would find it instead of showing that
        // the foreign host produced none.
        popup.btnOK();
        TbServer.remoteSettingsData = System.Text.Json.JsonDocument.Parse("{\"data\": {\"DISCORD_URL\": \"https://elsewhere.example/\"}}").RootElement;
        uiTitle.instance.btnOpenURL(uiTitle.CommunityLink);
        host.Run(10);
        Assert.Null(host.Scene.FindObject(uiPopup.TemplateName));
    }

    [Fact]
    public void Quit_asks_first_no_puts_the_focus_back_on_story_and_yes_ends_the_game()
    {
        var (host, title) = MenuWorld.Title();
        // Escape presses Quit.
        MenuWorld.Press(host, Key.Escape);
        host.Run(10);
        var popup = host.Scene.FindObject(uiPopup.TemplateName)!.GetComponent<uiPopup>()!;
        Assert.Equal("Are you sure you want to exit the game?", popup.txtMessage2!.Text);
        // Game time stands still while the question is open.
        Assert.Equal(0, GameTime.TimeScale);
        popup.btnNo();
        // Only the selected object's name is compared, with its parent path written in front to
        // match StoryPath.
        Assert.Equal(uiTitle.StoryPath, "Canvas/iPhoneXScaling/" + UISelection.Selected!.Name);
        Assert.False(Application.QuitRequested);
        title.btnQuit();
        host.Run(10);
        // Enter alone has to accept the question, without a call to btnYes.
        MenuWorld.Press(host, Key.Enter);
        Assert.True(Application.QuitRequested);
        Assert.True(Log.Contains("Quit App"));
    }

    [Fact]
    public void The_title_resets_the_run_and_only_slot_0_keeps_its_player_and_music_switched_off_stops()
    {
        var host = TestWorld.BootServices();
        // These leftovers of an earlier run are set before the title is spawned, because its
        // arrival is what clears them. Slot 0 keeps its controller, while slot 2 goes back to 0.
        Global.isMulti = true;
        Global.isReplay = true;
        Global.myControl[0] = TobCtrl.CONTROLLER0;
        Global.myControl[2] = TobCtrl.KEYS1;
        // This request works once: the title shows the question, even though hasRated is set, and
        // clears the flag.
        uiTitle.showPopupRating = true;
        Global.hasRated = true;
        Templates.Spawn(uiTitle.TemplateName);
        host.Run(2);
        Assert.False(Global.isMulti);
        Assert.False(Global.isReplay);
        Assert.Equal(new[] { TobCtrl.CONTROLLER0, 0, 0, 0 }, Global.myControl);
        Assert.True(uiTitle.isPopupVisable());
        Assert.False(uiTitle.showPopupRating);
        Assert.True(Common.IsMusicPlaying());
        // The flag is changed without a button, so the running title has to notice it within the
        // next step.
        Global.hasMusic = false;
        host.Run(1);
        Assert.False(Common.IsMusicPlaying());
    }
}
