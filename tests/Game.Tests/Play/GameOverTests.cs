/*
 * Drives the game-over screen from its opening to each way out: continue, shop, advert, restart
 * and quit. Tests begin with Lost, which fells player 1 on the test stage, sets the number of
 * continues and spawns the screen with time stopped. They then press a key, pad or button, or call
 * the handler directly, and read the result from static state such as Global, GameTime and uiFade.
 * Leaving the screen has to close it and bring the time scale back to 1, while opening the shop
 * must do neither.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Menus;
using Corvath.Menus;
using Corvath.Play;
using Corvath.World;

namespace Corvath.Game.Tests.Play;

public class GameOverTests
{
    // Player 1 down on the test stage with the game-over screen up, as the stage loop opens it.
    static (HeadlessHost host, uiGameOver screen, Player p) Lost(int continues, string character = "Julius", Corvath.Services.IAdService? ads = null)
    {
        var (host, _) = PlayKit.Stage(player: true);
        // Swapped in after the stage is built and before the screen is spawned, so the screen
        // finds this service from its first step.
        if (ads != null) Corvath.Services.TbAds.service = ads;
        Global.myCharID[0] = character;
        var p = Player.plrLocal[0]!;
        host.Run(30);
        // Once its marker is gone the player's bar shows.
        for (int i = 0; i < 600 && !p.hpBar!.Object.ActiveInHierarchy; i++) host.Run(1);
        p.hp = 0;
        p.setState(p.dieState);
        // addMyContinues takes a difference, not a total: with 5 held and 2 wanted it is given -3.
        Global.addMyContinues(continues - Global.myContinue);
        var o = Templates.Spawn(uiGameOver.TemplateName)!;
        Global.objOverlay = o;
        host.Run(2);
        Assert.True(uiGameOver.isOpen);
        Assert.Equal(0f, GameTime.TimeScale);
        return (host, o.GetComponent<uiGameOver>()!, p);
    }

    static bool Shown(uiGameOver s, string path) => UIRect.IsShown(s.Object.Find(path));

    /// <summary>
    /// These names are matched by the switch in the test below; a name it does not list falls
    /// through to the click, so a new way to press needs its own case there.
    /// </summary>
    public static TheoryData<string> ContinuePresses => new() { "Enter", "pad confirm", "pad start", "click" };

    [Theory]
    [MemberData(nameof(ContinuePresses))]
    public void Continue_spends_one_and_stands_everyone_up_with_full_health(string press)
    {
        var (host, screen, p) = Lost(2);
        Assert.Equal("x2", screen.Object.Find(uiGameOver.ContinuePath + "/txtNum")!.GetComponent<UIText>()!.Text);
        Assert.Equal("btnContinue", UISelection.Selected!.Name);
        switch (press)
        {
            case "Enter": MenuWorld.Press(host, Key.Enter); break;
            case "pad confirm": MenuWorld.PadPress(host, 0, PadButton.FaceDown); break;
            case "pad start": MenuWorld.PadPress(host, 0, PadButton.Start); break;
            default: MenuWorld.Button(screen.Object, uiGameOver.ContinuePath).Press(); host.Run(1); break;
        }
        Assert.False(uiGameOver.isOpen);
        // Two were held, so exactly one was spent, whichever press was used.
        Assert.Equal(1, Global.myContinue);
        Assert.Equal(p.maxHP, p.hp);
        Assert.Equal(p.defaultState, p.state);
        Assert.Equal(1f, GameTime.TimeScale);
    }

    [Fact]
    public void While_the_screen_is_up_no_revive_gauge_hangs_over_the_fallen_player_and_its_bar_comes_back_once_it_stands()
    {
        var (host, screen, p) = Lost(2);
        var bar = p.hpBar!;
        // Down, its bar shows the revive gauge: behind this screen a dark box that nobody can fill.
        Assert.False(bar.Object.ActiveInHierarchy, "a bar hangs over the fallen player");
        // Looked at again after ten more frames, since a bar that is refreshed while the screen is
        // up could come back later than the first check.
        host.RunFrames(10);
        Assert.False(bar.Object.ActiveInHierarchy, "a bar hangs over the fallen player");
        screen.btnContinue();
        host.Run(5);
        Assert.Equal(p.defaultState, p.state);
        Assert.True(bar.Object.ActiveInHierarchy);
        Assert.True(bar.Object.Find("fill")!.ActiveInHierarchy);
        // The bar is one object with two faces: the health fill and the revive gauge's background.
        // Standing up has to swap them, not just show the bar again.
        Assert.False(bar.Object.Find("resbg")!.ActiveInHierarchy);
    }

    [Fact]
    public void With_no_continue_left_the_button_leads_to_the_shop_and_spends_nothing()
    {
        // The single continue is spent by the first press, so the second game over opens with none
        // left.
        var (host, screen, p) = Lost(1);
        screen.btnContinue();
        host.Run(1);
        Assert.False(uiGameOver.isOpen);
        // The next game over reads the button as the way to the shop.
        p.hp = 0;
        p.setState(p.dieState);
        var again = Templates.Spawn(uiGameOver.TemplateName)!.GetComponent<uiGameOver>()!;
        host.Run(2);
        Assert.Equal(0, Global.myContinue);
        Assert.True(Shown(again, uiGameOver.ContinuePath + "/buytxt"));
        Assert.False(Shown(again, uiGameOver.ContinuePath + "/txt"));

        MenuWorld.Press(host, Key.Enter);
        Assert.True(again.shopOpen);
        Assert.True(uiGameOver.isOpen);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.Equal(0, Global.myContinue);
        // Opening the shop must not revive the player: time is still stopped and health still at
        // 0.
        Assert.True(p.hp <= 0);

        // The shop's back closes the shop only; the screen and its choice are still there.
        MenuWorld.Wait(host);
        MenuWorld.Press(host, Key.Escape);
        Assert.False(again.shopOpen);
        Assert.True(uiGameOver.isOpen);
        // The selection is read one step after the shop has closed, when it must be back on the
        // button that opened it.
        host.Run(1);
        Assert.Equal("btnContinue", UISelection.Selected!.Name);
    }

    [Fact]
    public void The_earn_button_is_usable_only_with_an_advert_and_its_reward_is_one_continue()
    {
        // Loads fail from the start, so no advert is ready when the screen opens.
        var ads = new Corvath.Game.Tests.Services.FakeAds { FailLoads = true };
        var (host, screen, _) = Lost(0, ads: ads);
        var earn = MenuWorld.Button(screen.Object, uiGameOver.EarnPath);
        host.Run(2);
        Assert.False(earn.Interactable);
        // Calling the handler directly goes round the disabled button, so the handler itself must
        // do nothing without an advert: 60 steps later the total is still 0.
        screen.btnEarn();
        host.Run(60);
        Assert.Equal(0, Global.myContinue);
        Assert.True(uiGameOver.isOpen);

        // An advert that loads makes it usable; watched to the end, it pays a continue and the total shows it.
        ads.FailLoads = false;
        Corvath.Services.TbAds.instance!.RequestAndLoadRewardedAd();
        host.Run(2);
        Assert.True(earn.Interactable);
        screen.btnEarn();
        // The advert reports its reward and its closing separately; the total is read after both,
        // and one advert pays one continue.
        ads.Showing!.Earn();
        ads.Showing!.Close();
        host.RunFrames(60);
        Assert.Equal(1, Global.myContinue);
        Assert.Equal("x1", screen.Object.Find(uiGameOver.ContinuePath + "/txtNum")!.GetComponent<UIText>()!.Text);
    }

    [Theory]
    [InlineData(false, 1, 5)]   // from the stage's start: at least five
    [InlineData(false, 8, 8)]
    [InlineData(true, 1, 1)]    // at a checkpoint nothing changes
    public void A_restart_rebuilds_the_stage_and_from_its_start_leaves_at_least_5_continues(bool atCheckpoint, int before, int after)
    {
        var (host, screen, _) = Lost(before);
        var stage = Global.rootRoom;
        // Setting this position is all that marks a checkpoint as reached. Without it a restart
        // counts as one from the stage's start, where 1 continue is raised to 5 and 8 stay 8.
        if (atCheckpoint) Checkpoint.checkpointPos = new Vector3(4, 0, 0);
        MenuWorld.Press(host, Key.R);
        Assert.False(uiGameOver.isOpen);
        Assert.Equal(after, Global.myContinue);
        Assert.Equal(1f, GameTime.TimeScale);
        // A new root object proves that the stage was built again and not merely reset in place.
        Assert.NotSame(stage, Global.rootRoom);
        Assert.True(UIGame.hasHUD());
        Assert.True(screen.IsDestroyed);
        // The party comes back at the checkpoint, or at the stage's start.
        host.Run(5);
        var p = Player.plrLocal[0]!;
        var spawn = atCheckpoint ? Checkpoint.checkpointPos : Global.rootRoom!.Find(Global.SpawnPosName)!.Transform.Position;
        // The player has had five steps to move or drop after spawning, so a distance below 1.5
        // counts as being at the spawn point.
        Assert.True(Vector3.Distance(spawn, p.Transform.Position) < 1.5f, $"player at {p.Transform.Position}, expected near {spawn}");
    }

    [Theory]
    [InlineData(0, 0, 0, "uiTitle")]
    [InlineData(95, 0, 0, "uiWorldMap")]   // stage 1 cleared on Normal
    [InlineData(0, 95, 0, "uiWorldMap")]   // or on Hard
    [InlineData(0, 0, 95, "uiTitle")]      // a Gamer time alone does not count
    public void Quit_goes_to_the_world_map_only_with_a_stage_1_time_on_Normal_or_Hard(int normal, int hard, int gamer, string to)
    {
        var (host, screen, _) = Lost(3);
        // Best times are indexed by character number, stage and difficulty. The character comes
        // from player 1's current choice, so the times land in the row that the quit looks at.
        int c = Global.getCharNo(Global.myCharID[0]);
        Global.bestTime[c, 1, 0] = normal;
        Global.bestTime[c, 1, 1] = hard;
        Global.bestTime[c, 1, 2] = gamer;
        // Removed first, so that finding the key afterwards proves that quitting wrote it.
        Prefs.DeleteKey("isDragCtrl");
        screen.btnQuit();
        // The destination is already set when the handler returns; the new screen itself is only
        // there after Settle.
        Assert.Equal(to, uiFade.file1);
        Assert.True(Prefs.HasKey("isDragCtrl"));
        Assert.False(uiGameOver.isOpen);
        Assert.Equal(1f, GameTime.TimeScale);
        MenuWorld.Settle(host);
        Assert.Equal(to, Global.objUI!.Tag);
        Assert.False(UIGame.hasHUD());
    }

    [Fact]
    public void The_screen_shows_player_1s_character_and_the_ways_that_apply()
    {
        var (_, screen, _) = Lost(3, "Duve");
        var ghosts = screen.Object.Find(uiGameOver.GhostPath)!;
        // Comparing the whole list of active ghosts checks both that the right one is on and that
        // the others are off.
        Assert.Equal(new[] { "Duve" }, ghosts.Children.Where(g => g.ActiveSelf).Select(g => g.Name));
        Assert.NotNull(ghosts.Find("Duve")!.GetComponent<UIImage>()!.Sprite);
        Assert.True(Shown(screen, uiGameOver.QuitPath));
        Assert.True(Shown(screen, uiGameOver.CheckpointPath));
        // Quitting an arena has a button of its own, which stays hidden on an ordinary stage.
        Assert.False(Shown(screen, uiGameOver.QuitArenaPath));
        Assert.Equal("Restart the stage  (R)", MenuKit.LabelOf(MenuWorld.Button(screen.Object, uiGameOver.CheckpointPath))!.Text);
    }
}
