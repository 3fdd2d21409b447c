/*
 * Drives the character-select menu on a headless host and checks what its buttons, keys and pads
 * do to the players' choices, the pop-ups and the fade to the next screen. Each test opens the
 * menu through MenuWorld.Select, then either calls the button handlers directly or sends presses
 * through MenuWorld. A direct call acts for the slot in the static uiCharSelect.playerNo, so tests
 * that depend on the slot set it first. Choices, controls, coins and records live in static Global
 * state, and the tests count on Select to start them fresh. Because the menu drops presses that
 * come too soon, host steps are run between those that must count.
 */
using Corvath.Actors;
using Corvath.Menus;
using Corvath.Play;

namespace Corvath.Game.Tests.Menus;

public class CharSelectTests
{
    /// <summary>
    /// Needs the null audio backend, which counts plays by clip name. The count adds up until Clear
    /// is called, so a test that wants exact numbers clears it first.
    /// </summary>
    static int Plays(string clip) => Engine.Audio.Null!.CountPlays(clip);

    /// <summary>
    /// Paths are relative to the menu's Area. A wrong path gives null, which shows up only when the
    /// caller uses the result.
    /// </summary>
    static SceneObject Part(uiCharSelect s, string path) => s.Object.Find(uiCharSelect.Area + path)!;

    // The block of the select button is 50 steps; changes of character and skin 5.
    static void AfterBlock(HeadlessHost host) => host.Run(uiCharSelect.ButtonBlockSteps + 1);

    /// <summary>
    /// Select works in two stages when two slots are joined: the first press of each player marks
    /// them ready with a "hit1" sound, and a further press once all are ready starts the fade
    /// without another "hit1".
    /// </summary>
    [Fact]
    public void With_two_slots_the_first_players_select_leaves_only_after_the_second_has_pressed_select()
    {
        var (host, s) = MenuWorld.Select();
        // Giving slot 1 a control is what makes it a joined player; with slot 0 alone, one press
        // of select would leave at once.
        Global.myControl[1] = TobCtrl.CONTROLLER0;
        Engine.Audio.Null!.Clear();
        uiCharSelect.playerNo = 0;
        s.btnSelect();
        Assert.Equal(1, Plays("hit1"));
        Assert.Null(uiFade.instance);
        // Without this wait the second player's press would fall inside the block begun by the
        // first and be ignored.
        AfterBlock(host);
        uiCharSelect.playerNo = 1;
        s.btnSelect();
        Assert.Equal(2, Plays("hit1"));
        AfterBlock(host);
        uiCharSelect.playerNo = 0;
        s.btnSelect();
        Assert.Equal(2, Plays("hit1"));
        Assert.NotNull(uiFade.instance);
        Assert.Equal(1, Global.stageID);
        Assert.Equal("stage1", uiFade.file2);
    }

    /// <summary>
    /// Two separate blocks are at work. Player 2's select at step 0 still holds back at step 49,
    /// yet a change of character is accepted at that same step. The second change, made with no
    /// step between, is dropped, and 5 steps later it counts. At step 55 back works too, one step
    /// after a change, so a change does not hold back.
    /// </summary>
    [Fact]
    public void Select_and_back_ignore_a_second_press_within_50_steps_and_changes_within_5()
    {
        var (host, s) = MenuWorld.Select();
        Global.myControl[1] = TobCtrl.CONTROLLER0;
        uiCharSelect.playerNo = 1;
        s.btnSelect();
        host.Run(49);
        s.btnBack();
        Assert.Null(uiFade.instance);
        uiCharSelect.playerNo = 0;
        s.btnChar("Duve");
        s.btnChar("Julius");
        Assert.Equal("Duve", Global.myCharID[0]);
        host.Run(5);
        s.btnChar("Julius");
        Assert.Equal("Julius", Global.myCharID[0]);
        host.Run(1);
        s.btnBack();
        Assert.NotNull(uiFade.instance);
        Assert.Equal(uiTitle.TemplateName, uiFade.file1);
    }

    [Theory]
    [InlineData("Voriruda", "VorirudaSkin1,VorirudaSkin2,VorirudaSkin3,Voriruda")]
    [InlineData("Julius", "JuliusSkin1,JuliusSkin2,Julius")]
    [InlineData("Roland", "RolandSkin1,RolandSkin2,Roland")]
    public void The_skin_button_cycles_through_a_characters_looks_and_back_to_the_base(string character, string cycle)
    {
        var (host, s) = MenuWorld.Select();
        // The character is made owned but none of its skins are, so the skins can be browsed while
        // only the base look may be committed.
        Global.charList.Add(character);
        uiCharSelect.playerNo = 0;
        s.btnChar(character);
        var seen = new List<string>();
        // One press for each expected look. The last one must land on the base again, so Voriruda
        // takes four presses and Julius three.
        foreach (var _ in cycle.Split(','))
        {
            // Both btnChar and the previous btnSkin start the change block, so the wait comes
            // before the press, on the first round as well.
            host.Run(uiCharSelect.ChangeBlockSteps);
            s.btnSkin();
            seen.Add(s.selectedSkinID[0]);
        }
        Assert.Equal(cycle, string.Join(",", seen));
        // Slot 0 is shown unowned skins, with the price; the committed look stays the last owned one.
        Assert.Equal(character, Global.mySkinID[0]);
    }

    /// <summary>
    /// With only VorirudaSkin2 owned, skins 1 and 3 are skipped and three presses give skin 2,
    /// base, skin 2. What slot 1 shows is owned, so the look it ends on is also the committed one.
    /// </summary>
    [Fact]
    public void Other_slots_cycle_through_owned_skins_only()
    {
        var (host, s) = MenuWorld.Select();
        Global.myControl[1] = TobCtrl.KEYS1;
        Global.charList.Add("Voriruda");
        Global.skinList.Add("VorirudaSkin2");
        uiCharSelect.playerNo = 1;
        s.btnChar("Voriruda");
        var seen = new List<string>();
        for (int i = 0; i < 3; i++)
        {
            host.Run(uiCharSelect.ChangeBlockSteps);
            s.btnSkin();
            seen.Add(s.selectedSkinID[1]);
        }
        Assert.Equal(new[] { "VorirudaSkin2", "Voriruda", "VorirudaSkin2" }, seen);
        Assert.Equal("VorirudaSkin2", Global.mySkinID[1]);
    }

    [Fact]
    public void Buying_with_exactly_the_price_leaves_no_coins_and_one_coin_short_offers_the_shop()
    {
        var (host, s) = MenuWorld.Select();
        int price = Global.getCharCost("Bishop");
        // The final balance of 0 holds only if the purse starts empty: price - 1 here, one more
        // coin later, then the whole price taken.
        Global.addMyCoin(price - 1);
        uiCharSelect.playerNo = 0;
        s.btnChar("Bishop");
        Assert.False(Part(s, "btnSelect").ActiveSelf);
        Assert.Equal(price.ToString(System.Globalization.CultureInfo.InvariantCulture), Part(s, "btnBuy/txt").GetComponent<UIText>()!.Text);
        s.btnBuy();
        Assert.True(Part(s, "uiPopupBuyChar").ActiveSelf);
        Assert.True(uiCharSelect.isPopupVisable());
        // One coin short, yes opens the gold pop-up in place of a purchase and the character stays
        // unowned.
        s.btnBuyCharYes();
        Assert.True(Part(s, "uiPopupGold").ActiveSelf);
        Assert.DoesNotContain("Bishop", Global.charList);
        s.btnBuyGoldNo();
        Global.addMyCoin(1);
        // Cleared here so that the single "uiCoins" counted below belongs to the successful
        // purchase.
        Engine.Audio.Null!.Clear();
        s.btnBuy();
        s.btnBuyCharYes();
        Assert.Equal(0, Global.myCoin);
        Assert.Contains("Bishop", Global.charList);
        Assert.Equal("Bishop", Global.myCharID[0]);
        Assert.Equal(1, Plays("uiCoins"));
        Assert.True(Part(s, "btnSelect").ActiveSelf);
        Assert.False(uiCharSelect.isPopupVisable());
    }

    /// <summary>
    /// The row's x is -100 * (slots - 1): 0 for one slot, -100 for two and -300 for four.
    /// </summary>
    [Theory]
    [InlineData(1, 0)]
    [InlineData(2, -100)]
    [InlineData(4, -300)]
    public void The_row_of_slot_displays_stays_centred_on_the_joined_slots(int slots, float x)
    {
        var (_, s) = MenuWorld.Select();
        // Starts at 1 because slot 0 is joined already. UpdateDisplay is then called by hand, so
        // no host steps are needed for the row to follow.
        for (int k = 1; k < slots; k++) Global.myControl[k] = TobCtrl.CONTROLLER0;
        s.UpdateDisplay();
        Assert.Equal(new Vector2(x, 0), Part(s, "chars").GetComponent<UIRect>()!.Position);
        for (int k = 0; k < 4; k++) Assert.Equal(k < slots, Part(s, "chars/char" + k).ActiveSelf);
        // The preview carries the fighter's own tag but must not act as one in the menu: its
        // Player is disabled and it has no Rigidbody to move it.
        var preview = Part(s, "chars/char0/Julius/" + uiCharSelect.PreviewName);
        Assert.Equal("charJulius", preview.Tag);
        Assert.False(preview.GetComponent<Player>()!.Enabled);
        Assert.Null(preview.GetComponent<Rigidbody>());
    }

    [Fact]
    public void The_second_players_cursor_never_stops_on_a_character_nobody_owns_the_firsts_does_and_shows_the_price()
    {
        var (host, s) = MenuWorld.Select();
        // Owned at a fresh start: Julius and Duve.
        Assert.Equal(new[] { "Julius", "Duve" }, Global.charList);
        Global.myControl[1] = TobCtrl.KEYS1;
        uiCharSelect.playerNo = 1;
        s.btnChar("Duve");
        host.Run(uiCharSelect.ChangeBlockSteps);
        // Right of Duve is nobody's character, so slot 1 stays where it is, while left reaches
        // Julius, who is owned.
        MenuWorld.Press(host, TobCtrl.Keys1.Right);
        Assert.Equal("Duve", s.selectedCharID[1]);
        host.Run(uiCharSelect.ChangeBlockSteps);
        MenuWorld.Press(host, TobCtrl.Keys1.Left);
        Assert.Equal("Julius", s.selectedCharID[1]);
        host.Run(uiCharSelect.ChangeBlockSteps);
        MenuWorld.Press(host, TobCtrl.Keys0.Right);
        // Sent straight after the press before it, with no wait for the change block; the third
        // press follows a full wait, and the cursor ends on Voriruda.
        MenuWorld.Press(host, TobCtrl.Keys0.Right);
        host.Run(uiCharSelect.ChangeBlockSteps);
        MenuWorld.Press(host, TobCtrl.Keys0.Right);
        Assert.Equal("Voriruda", s.selectedCharID[0]);
        // Slot 0 may look at an unowned character, but the committed one stays the last owned one
        // it passed.
        Assert.Equal("Duve", Global.myCharID[0]);
        Assert.True(Part(s, "btnBuy").ActiveSelf);
        Assert.Equal("20000", Part(s, "btnBuy/txt").GetComponent<UIText>()!.Text);
    }

    [Fact]
    public void A_pad_takes_the_first_place_from_an_untouched_keyboard_and_later_pads_and_the_second_keyboard_join()
    {
        var (host, s) = MenuWorld.Select();
        Assert.Equal(TobCtrl.KEYS0, Global.myControl[0]);
        // Pad 1 presses first: player 1 now plays on it (the press does not also start the run).
        MenuWorld.PadPress(host, 1, PadButton.FaceDown);
        Assert.Equal(TobCtrl.CONTROLLER0, Global.myControl[0]);
        Assert.Equal(1, PadInput.PadOf(0));
        Assert.Null(uiFade.instance);
        // The press that claims the place must not count as select as well, or the player would be
        // ready without having chosen.
        Assert.False(s.readyClick[0]);
        // Another pad joins in the next place, shown at once with its tick.
        MenuWorld.Wait(host);
        MenuWorld.PadPress(host, 0, PadButton.FaceLeft);
        Assert.Equal(TobCtrl.CONTROLLER0, Global.myControl[1]);
        Assert.Equal(0, PadInput.PadOf(1));
        Assert.True(Part(s, "multiplayer/P2/tick").ActiveSelf);
        Assert.True(Part(s, "chars/char1").ActiveSelf);
        // The first keyboard, left without a place, joins as the third player; the second as the fourth.
        MenuWorld.Wait(host);
        MenuWorld.Press(host, TobCtrl.Keys0.B);
        Assert.Equal(TobCtrl.KEYS0, Global.myControl[2]);
        MenuWorld.Wait(host);
        MenuWorld.Press(host, TobCtrl.Keys1.A);
        Assert.Equal(TobCtrl.KEYS1, Global.myControl[3]);
        // Pressing again keeps a pad's place.
        MenuWorld.Wait(host);
        // Pad 1 holds slot 0, so its press must make slot 0 the acting player and not join it a
        // second time.
        MenuWorld.PadPress(host, 1, PadButton.FaceUp);
        Assert.Equal(0, uiCharSelect.playerNo);
    }

    [Fact]
    public void A_keyboard_used_here_keeps_the_first_place_and_a_pad_joins_beside_it()
    {
        var (host, s) = MenuWorld.Select();
        // This key press is the whole difference from the test before: it marks the keyboard as in
        // use, so the pad joins slot 1 and does not take slot 0.
        MenuWorld.Press(host, TobCtrl.Keys0.Right);
        Assert.Equal("Duve", s.selectedCharID[0]);
        MenuWorld.PadPress(host, 0, PadButton.FaceDown);
        Assert.Equal(TobCtrl.KEYS0, Global.myControl[0]);
        Assert.Equal(TobCtrl.CONTROLLER0, Global.myControl[1]);
    }

    [Theory]
    [InlineData(0, 10, 1, false)]   // the whole run's slot alone does not count
    [InlineData(1, 0, 0, true)]
    [InlineData(3, 9, 1, true)]
    [InlineData(3, 9, 2, false)]    // Gamer times do not count either
    public void A_best_time_on_a_story_stage_at_normal_or_hard_leads_to_the_world_map(int character, int stage, int difficulty, bool map)
    {
        var (host, s) = MenuWorld.Select();
        // The single entry set in the table. Rows for characters 1 and 3 both lead to the map with
        // the same selection, so the record need not be the selected character's.
        Global.bestTime[character, stage, difficulty] = 1200;
        Assert.Equal(map, uiCharSelect.HasStoryBestTime());
        uiCharSelect.playerNo = 0;
        s.btnSelect();
        Assert.Equal(map ? uiWorldMap.TemplateName : UIGame.TemplateName, uiFade.file1);
        // The map is loaded alone, while the game screen needs its stage as a second file.
        Assert.Equal(map ? null : "stage1", uiFade.file2);
        // Running the fade to its end must also remove the menu, which clears its static instance.
        MenuWorld.Settle(host);
        Assert.Null(uiCharSelect.instance);
    }

    [Fact]
    public void The_information_page_shows_the_character_and_the_players_controls()
    {
        var (_, s) = MenuWorld.Select();
        // Slot 0 is still on its starting Julius and first keyboard, so those two parts must show
        // and their counterparts stay hidden.
        s.btnHelp();
        var info = Part(s, "uiPopupCharInfo");
        Assert.True(info.ActiveSelf);
        Assert.True(info.Find("chars/julius")!.ActiveSelf);
        Assert.False(info.Find("chars/duve")!.ActiveSelf);
        Assert.True(info.Find("keyboard")!.ActiveSelf);
        Assert.False(info.Find("controller")!.ActiveSelf);
        s.btnHelpClose();
        Assert.False(info.ActiveSelf);
    }
}
