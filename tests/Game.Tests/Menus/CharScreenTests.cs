/*
 * Tests the inventory, stats and talents screens together with the frame they share,
 * uiInventoryCommon, which carries the reset, back, exit, tabs and OK. A screen is spawned alone
 * by Open, or reached through the pause or a run from character select, and is then driven by its
 * button methods, pressed buttons or keys. The state lives in static arrays of Global indexed by
 * character number and in static fields of uiCharInventory, so Open fills these before the spawn.
 * Results are read from the scene tree, the record, the fade's targets and the sounds counted by
 * the silent audio backend.
 */
using Corvath.Actors;
using Corvath.Art;
using Corvath.Game.Tests.Core;
using Corvath.Game.Tests.Play;
using Corvath.Items;
using Corvath.Menus;
using Corvath.Play;

namespace Corvath.Game.Tests.Menus;

// The character screens: the frame's reset, back, exit and OK; equipping; spending points; choosing talents.
public class CharScreenTests
{
    const string A = uiInventoryCommon.Area;

    /// <summary>
    /// Counts plays since the last Clear, which Open calls as its final step.
    /// </summary>
    static int Plays(string clip) => Engine.Audio.Null!.CountPlays(clip);

    /// <summary>
    /// Sets the coins to exactly n by adding the difference, which may be negative: with 250 in
    /// hand, Coins(1000) adds 750.
    /// </summary>
    static void Coins(int n) => Global.addMyCoin(n - Global.myCoin);

    /// <summary>A character screen opened outside a stage, as the world map opens it, for player 1 playing this character.</summary>
    static (HeadlessHost host, SceneObject screen) Open(string screen, string character = "Julius", int level = 1)
    {
        var host = TestWorld.Boot();
        host.Run(2);
        // Control, character, level and the uiCharInventory fields are set before the spawn,
        // because the screen shows whatever they hold when it opens.
        Global.myControl[0] = TobCtrl.KEYS0;
        Global.myCharID[0] = Global.mySkinID[0] = character;
        Global.charLv[Global.getCharNo(character)] = level;
        uiCharInventory.playerNo = 0;
        uiCharInventory.charNo = Global.getCharNo(character);
        var o = Templates.Spawn(screen)!;
        host.Run(1);
        // Sounds from the opening are dropped, so a test counts only those it causes.
        Engine.Audio.Null!.Clear();
        return (host, o);
    }

    /// <summary>
    /// A part under a hidden parent counts as hidden, whatever its own switch says. A path that
    /// finds nothing fails on the null instead of passing for hidden.
    /// </summary>
    static bool Shown(SceneObject screen, string path) => screen.Find(A + path)!.ActiveInHierarchy;

    static string Text(SceneObject screen, string path) => screen.Find(A + path)!.GetComponent<UIText>()!.Text;

    [Theory]
    [InlineData(999, false)]
    [InlineData(1000, true)]
    public void The_stat_reset_takes_1000_coins_and_without_them_shows_only_the_mark(int coins, bool done)
    {
        var (_, screen) = Open(uiCharStats.TemplateName, "Roland", 10);
        // Roland is character 7. Level 10 gives 20 points, so the 4 and 6 spent here leave 10
        // usable, and a reset brings the figure back to 20.
        Global.charStat[7, 0] = 4;
        Global.charStat[7, 3] = 6;
        Coins(coins);
        uiCharStats.instance!.updateDisplay();
        Assert.Equal("10", Text(screen, "groupRight/groupStats/txtStatUsable"));
        Assert.False(Shown(screen, "btnReset/coins/iconNoGold"));
        uiInventoryCommon.instance!.btnReset();
        Assert.Equal(!done, Shown(screen, "btnReset/coins/iconNoGold"));
        // The price is exactly 1000: with 1000 coins none are left, and with 999 the reset is
        // refused and takes nothing.
        Assert.Equal(done ? 0 : 999, Global.myCoin);
        Assert.Equal(done ? new[] { 0, 0, 0, 0 } : new[] { 4, 0, 0, 6 }, new[] { Global.charStat[7, 0], Global.charStat[7, 1], Global.charStat[7, 2], Global.charStat[7, 3] });
        Assert.Equal(done ? 1 : 0, Plays("uiCoins"));
        // The stat screen shows the points that came back.
        Assert.Equal(done ? "20" : "10", Text(screen, "groupRight/groupStats/txtStatUsable"));
    }

    [Theory]
    [InlineData(0, true, uiWorldMap.TemplateName)]
    [InlineData(1, true, uiWorldMap.TemplateName)]
    [InlineData(2, true, uiTitle.TemplateName)]  // a Gamer time does not count
    [InlineData(0, false, uiTitle.TemplateName)]
    public void Back_outside_a_stage_ends_the_run_at_once_on_the_world_map_or_the_title(int difficulty, bool bestTime, string next)
    {
        var (host, screen) = Open(uiCharInventory.TemplateName, "Duve");
        // The first index is Duve's number. A time at difficulty 0 or 1 leads back to the world
        // map; one at difficulty 2, or none at all, leads to the title.
        if (bestTime) Global.bestTime[2, 1, difficulty] = 3000;
        uiInventoryCommon.instance!.btnBack();
        Assert.False(Shown(screen, "uiPopupExit"));
        // The target is read while the fade is still pending; after Settle the old screen is
        // destroyed and the next one exists.
        Assert.Equal(next, uiFade.file1);
        MenuWorld.Settle(host);
        Assert.True(screen.IsDestroyed);
        Assert.NotNull(host.Scene.FindObject(next));
    }

    [Fact]
    public void Back_during_a_stage_asks_first_and_yes_ends_the_run_with_the_record_saved()
    {
        var (host, hud) = PlayKit.Stage(player: true);
        Global.myCharID[0] = "Julius";
        Global.charLv[1] = 3;
        // Pausing stops the time scale and opens the character screen, whose OK button then reads
        // Resume.
        hud.btnPause();
        Assert.Equal(0f, GameTime.TimeScale);
        var screen = uiInventoryCommon.instance!.Object;
        Assert.Equal("Resume", Text(screen, "btnOK/txt"));
        uiInventoryCommon.instance.btnBack();
        Assert.True(Shown(screen, "uiPopupExit"));
        // Both the character screen and the check for button presses have to report the popup as
        // open.
        Assert.True(uiCharInventory.isPopupVisable() && TbCheckButtonPress.isPopupVisable());
        uiInventoryCommon.instance.btnExitNo();
        Assert.False(Shown(screen, "uiPopupExit"));

        uiInventoryCommon.instance.btnBack();
        // Spends a point while the question is open, so that there is a change for the saved
        // record to carry.
        uiCharStats.addPoint(0);
        screen.Find(A + "uiPopupExit/panel/btnYes")!.GetComponent<UIButton>()!.Press();
        // The time scale outlives the stage, so leaving has to undo the pause for the screens that
        // follow.
        Assert.Equal(1f, GameTime.TimeScale);
        Assert.Equal(uiTitle.TemplateName, uiFade.file1);
        MenuWorld.Settle(host);
        Assert.False(UIGame.hasHUD());
        Assert.Null(Global.RootRoom());
        Assert.True(screen.IsDestroyed);
        // What the player spent is in the saved record.
        RecordWorld.Reboot();
        // Read after a reboot, so the point comes from the stored record and not from memory.
        Assert.Equal(1, Global.charStat[1, 0]);
    }

    [Fact]
    public void An_items_details_show_its_stats_with_arrows_and_hide_the_arrows_of_zero_stats()
    {
        var (_, screen) = Open(uiCharInventory.TemplateName);
        var item = new Item("sword3");
        // Covers the three cases: 3 shows an arrow up, 0 shows no arrow, and -2 shows as 2 because
        // the arrow down carries the sign.
        item.stat = new[] { 3, 0, -2, 0 };
        uiCharInventory.selectedItem = item;
        uiCharInventory.instance!.updateDisplay();
        var box = A + "groupLeft/textBox/";
        Assert.True(Shown(screen, "groupLeft/textBox"));
        Assert.Equal(new[] { "3", "0", "2", "0" }, Enumerable.Range(0, 4).Select(i => Text(screen, "groupLeft/textBox/txtStat" + i)));
        Assert.Equal(new[] { true, false, true, false }, Enumerable.Range(0, 4).Select(i => Shown(screen, "groupLeft/textBox/iconUp" + i)));
        // Both directions use the object named iconUp; the sprite alone tells up from down.
        Sprite Arrow(int i) => screen.Find(box + "iconUp" + i)!.GetComponent<UIImage>()!.Sprite!;
        Assert.Equal(MenuSprites.ArrowUp, Arrow(0).Name);
        Assert.Equal(MenuSprites.ArrowDown, Arrow(2).Name);
        Assert.Equal("The Butcher", Text(screen, "groupLeft/textBox/txtHeader"));
        Assert.Equal("Lv.8", Text(screen, "groupLeft/textBox/txtHeaderLvl"));
        Assert.Equal("iconElementPoison", screen.Find(box + "iconElement")!.GetComponent<UIImage>()!.Sprite!.Name);
        Assert.Equal(MenuSprites.RarityColors[1], screen.Find(box + "header")!.GetComponent<UIImage>()!.Color);
    }

    [Fact]
    public void Items_equip_by_kind_and_level_and_an_equipped_cell_takes_its_item_off()
    {
        var (_, screen) = Open(uiCharInventory.TemplateName, "Julius", 8);
        // One item of each kind and more: the list has to sort them out, and sword0, the weapon
        // already worn, is listed with them.
        foreach (var id in new[] { "sword5", "ring1", "ring3", "armor2", "fist4" }) Item.AddItem(1, id);
        var inv = uiCharInventory.instance!;
        // Newest first, and only weapons a character in play can use: Duve's glove is left out.
        inv.updateDisplay();
        Assert.Equal(new[] { "sword5", "sword0" }, uiCharInventory.sortedList.Select(x => x.itemID));
        Assert.Equal("uiItem1", screen.Find(uiCharInventory.Grid + "/item0")!.GetComponent<UIImage>()!.Sprite!.Name);
        Assert.Equal("sword5", screen.Find(uiCharInventory.Grid + "/item0/img")!.GetComponent<UIImage>()!.Sprite!.Name);
        // Two weapons fill cells 0 and 1; the next cell stays in the grid with its picture
        // switched off.
        Assert.False(screen.Find(uiCharInventory.Grid + "/item2/img")!.ActiveSelf);

        // The Katana needs level 12: it is shown but not equipped.
        inv.btnItem(0);
        Assert.Equal(1, Plays("uiFailEquip"));
        Assert.Equal("sword0", Global.charEquip[1, 0]);
        // A refused item is still selected, so its details open all the same.
        Assert.Same(uiCharInventory.sortedList[0], uiCharInventory.selectedItem);
        Assert.True(Shown(screen, "groupLeft/textBox"));

        // The sort button steps from weapons to armor to rings and then back to weapons, which is
        // sort type 0.
        inv.btnSort();
        Assert.Equal(new[] { "armor2" }, uiCharInventory.sortedList.Select(x => x.itemID));
        inv.btnSort();
        Assert.Equal(new[] { "ring3", "ring1" }, uiCharInventory.sortedList.Select(x => x.itemID));
        Assert.True(Shown(screen, "groupLeft/arrowRing") && !Shown(screen, "groupLeft/arrowWeapon"));
        // Newest first puts ring1 at index 1 and ring3 at index 0. Putting on ring3 replaces ring1
        // without a removal, so two sounds play and both rings stay in the list.
        inv.btnItem(1);
        inv.btnItem(0);
        Assert.Equal("ring3", Global.charEquip[1, 2]);
        Assert.Equal(2, Plays("uiRingEquip"));
        Assert.Equal(2, uiCharInventory.sortedList.Count);
        inv.btnSort();
        Assert.Equal(0, uiCharInventory.sortType);

        // Taking the weapon off switches the list to weapons; an empty cell only switches the list.
        inv.btnEquip(0);
        Assert.Equal("", Global.charEquip[1, 0]);
        Assert.Equal(1, Plays("uiWeaponRemove"));
        inv.btnEquip(1);
        Assert.Equal(1, uiCharInventory.sortType);
        // The armor slot was already empty, so nothing is taken off and no sound plays.
        Assert.Equal(0, Plays("uiArmorRemove"));
        Assert.True(RecordVault.HasKeyForString(uiInventoryCommon.EquipStampKey));

        // The next inventory screen puts the starting weapon back.
        inv.Object.Destroy();
        // Spawning the screen restores the starting weapon, not taking it off, which is why the
        // slot could stay empty until now.
        Templates.Spawn(uiCharInventory.TemplateName);
        Assert.Equal("sword0", Global.charEquip[1, 0]);
    }

    /// <summary>
    /// From skill 2 on, the level is the skill's index less one: 3 gives level 2 and 7 gives level
    /// 6. Skill 0 is learned at level 1 as well.
    /// </summary>
    [Theory]
    [InlineData(0, "Lv.1")]
    [InlineData(2, "Lv.1")]
    [InlineData(3, "Lv.2")]
    [InlineData(7, "Lv.6")]
    public void A_skill_shows_the_level_it_is_learned_at(int skill, string level)
    {
        var (_, screen) = Open(uiCharStats.TemplateName, "Penrose");
        uiCharStats.instance!.btnSkill(skill);
        Assert.True(Shown(screen, "groupLeft/textBox"));
        Assert.Equal(level, Text(screen, "groupLeft/textBox/txtHeaderLvl"));
        Assert.Equal(TextDB.Translate("charPenroseSkill" + skill + "Name"), Text(screen, "groupLeft/textBox/txtHeader"));
        Assert.True(Shown(screen, "groupLeft/textBox/keyboard/skill" + skill));
        // Texts count skills from 0 and pictures from 1, so skill 3 uses the text of Skill3 and
        // the sprite of Skill4.
        Assert.Equal("charPenroseSkill" + (skill + 1), screen.Find(uiCharStats.SkillButton + skill + "/img")!.GetComponent<UIImage>()!.Sprite!.Name);
    }

    [Theory]
    [InlineData("Julius", false)]
    [InlineData("Duve", false)]
    [InlineData("Voriruda", false)]
    [InlineData("Bishop", true)]
    [InlineData("Shishima", false)]
    [InlineData("Penrose", true)]
    [InlineData("Roland", false)]
    public void Only_Bishop_and_Penrose_show_an_eighth_skill(string character, bool eight)
    {
        var (_, screen) = Open(uiCharStats.TemplateName, character);
        Assert.Equal(eight, Shown(screen, "groupLeft/skills/btnSkill7"));
        // The seventh button is checked too, so that a hidden skill group cannot pass for a
        // missing eighth skill.
        Assert.True(Shown(screen, "groupLeft/skills/btnSkill6"));
    }

    [Fact]
    public void Adding_a_point_plays_and_explains_without_points_nothing_happens_and_at_the_cap_only_the_help_shows()
    {
        var (_, screen) = Open(uiCharStats.TemplateName, "Julius", 10);
        var stats = uiCharStats.instance!;
        // Level 10 gives 20 points, so 18 in attack leave two for the presses below.
        Global.charStat[1, 0] = 18;
        stats.updateDisplay();
        // Julius's attack is at its cap of 18 pips, all lit; its add button is hidden while the others show.
        var bar = screen.Find(uiCharStats.Stats + "statBarAttack")!;
        Assert.Equal(18, bar.Children.Count(c => c.ActiveSelf));
        Assert.False(Shown(screen, "groupRight/groupStats/btnStatAttack"));
        Assert.True(Shown(screen, "groupRight/groupStats/btnStatHealth"));
        // At the cap the method spends nothing and plays nothing, but the help text still opens.
        stats.btnAtk();
        Assert.Equal(0, Plays("uiBuyStat"));
        Assert.Equal("Attack", Text(screen, "groupLeft/textBox/txtHeader"));
        Assert.Equal(18, Global.charStat[1, 0]);
        stats.btnDef();
        Assert.Equal(1, Plays("uiBuyStat"));
        Assert.Equal(1, Global.charStat[1, 1]);
        // The method named btnDef raises stat 1, which the screen calls Health.
        Assert.Equal("Health", Text(screen, "groupLeft/textBox/txtHeader"));
        Assert.Equal("1", Text(screen, "groupRight/groupStats/txtStatUsable"));
        // Luck takes the last of the two points, and with none left the mark on the stats tab goes
        // out.
        stats.btnLuck();
        Assert.False(Shown(screen, "btnStats/iconNotify".Insert(0, "groupRight/")));
        // The box is still open from the press before, so it is hidden by hand to show that a
        // press without points does not open it again.
        screen.Find(uiCharStats.TextBox)!.SetActive(false);
        stats.btnMagic();
        Assert.Equal(2, Plays("uiBuyStat"));
        Assert.False(Shown(screen, "groupLeft/textBox"));
        Assert.Equal(0, Global.charStat[1, 2]);
    }

    [Fact]
    public void Tiers_open_with_the_level_and_a_chosen_talent_closes_its_tier()
    {
        var (_, screen) = Open(uiCharTalents.TemplateName, "Shishima", 5);
        var talents = uiCharTalents.instance!;
        string Tier(int j) => "groupLeft/talents/bgTalent" + j + "/";
        // At level 5 each of the five tiers shows its lock and neither of its add buttons.
        for (int j = 0; j < 5; j++)
            Assert.Equal((true, false, false), (Shown(screen, Tier(j) + "lock0"), Shown(screen, Tier(j) + "btnTalentAdd0"), Shown(screen, Tier(j) + "btnTalentAdd1")));
        Assert.False(Shown(screen, "groupRight/btnTalents/iconNotify"));

        // Level 9 opens the first two tiers but not the third. The screen is not refreshed here;
        // the talent press below redraws it.
        Global.charLv[5] = 9;
        talents.btnTalent(2);
        // Talents are numbered from 1 with two to a tier, so 2 is the second choice of tier 0, and
        // that is the one shown as unlocked.
        Assert.Equal(2, Global.charTalent[5, 0]);
        Assert.Equal(1, Plays("uiBuyStat"));
        Assert.Equal((false, true, false, false), (Shown(screen, Tier(0) + "unlocked0"), Shown(screen, Tier(0) + "unlocked1"), Shown(screen, Tier(0) + "btnTalentAdd0"), Shown(screen, Tier(0) + "lock0")));
        Assert.True(Shown(screen, Tier(1) + "btnTalentAdd0") && Shown(screen, Tier(1) + "btnTalentAdd1"));
        Assert.True(Shown(screen, Tier(2) + "lock1"));
        // The mark stays on because the second tier still has a choice open.
        Assert.True(Shown(screen, "groupRight/btnTalents/iconNotify"));
        Assert.Equal(new ColorF(0.85f, 0.75f, 0.55f, 1f), screen.Find(A + Tier(0).TrimEnd('/'))!.GetComponent<UIImage>()!.Color);

        // The view counts from 1 while texts and key pictures count from 0, so 10 shows Talent9.
        talents.btnTalentView(10);
        Assert.Equal(TextDB.Translate("charShishimaTalent9Name"), Text(screen, "groupRight/textBox1/txtHeader"));
        Assert.Equal(TextDB.Translate("charShishimaTalent9Desc"), Text(screen, "groupRight/textBox1/txtBody"));
        Assert.True(Shown(screen, "groupRight/textBox2/keyboard/shishima/talent9"));
        Assert.False(Shown(screen, "groupRight/textBox2/keyboard/shishima/talent0"));

        Coins(1000);
        // This reset costs 1000 coins as well. It reopens the first tier and leaves the level
        // alone; the second try, with no coins, only shows the mark.
        talents.btnResetTalents();
        Assert.Equal(0, Global.myCoin);
        Assert.True(Shown(screen, Tier(0) + "btnTalentAdd0"));
        Assert.Equal("0", Text(screen, "coins/txtGold"));
        Assert.Equal(9, Global.charLv[5]);
        talents.btnResetTalents();
        Assert.True(Shown(screen, "btnReset/coins/iconNoGold"));
    }

    [Fact]
    public void A_tab_replaces_the_screen_with_another_of_the_same_character()
    {
        var (host, screen) = Open(uiCharInventory.TemplateName, "Bishop", 7);
        uiInventoryCommon.instance!.btnCharTalents();
        host.Run(1);
        Assert.True(screen.IsDestroyed);
        Assert.NotNull(uiCharTalents.instance);
        // The frame sits on the same object as the tab's own component, so each tab brings a new
        // frame, and its static instance must point at the new one.
        Assert.Same(uiCharTalents.instance!.Object, uiInventoryCommon.instance!.Object);
        // The character number is static and survives the change of screen, which is how the new
        // tab knows to show Bishop.
        Assert.Equal(4, uiCharInventory.charNo);
        Assert.True(uiCharTalents.instance.Object.Find(A + "groupRight/btnStore")!.GetComponent<UIButton>()!.Interactable);
        uiInventoryCommon.instance.btnCharStats();
        host.Run(1);
        Assert.NotNull(uiCharStats.instance);
        Assert.Null(uiCharTalents.instance);
    }

    [Fact]
    public void OK_after_a_stage_was_chosen_saves_and_fades_into_that_stage()
    {
        var (_, screen) = Open(uiCharInventory.TemplateName, "Voriruda");
        // The chosen stage decides where OK leads: 3 becomes the stage file stage3, loaded with
        // the game's HUD.
        Global.stageID = 3;
        screen.Find(A + "btnOK")!.GetComponent<UIButton>()!.Press();
        Assert.Equal(UIGame.TemplateName, uiFade.file1);
        Assert.Equal("stage3", uiFade.file2);
        // No step runs after the press, so the screen is still only queued for destruction by the
        // fade.
        Assert.Contains(screen, uiFade.destroyList);
    }

    [Fact]
    public void The_pause_opens_the_character_screen_and_OK_resumes_with_the_changes_on_the_fighter()
    {
        var (host, _) = PlayKit.Stage(player: true);
        var p = Player.plrLocal[0]!;
        Global.myCharID[0] = "Julius";
        // Set after the fighter was built, so he still has 100 life until the pause is over.
        Global.charLv[1] = 5;
        Assert.Equal(100f, p.maxHP);
        // Player 1's menu key pauses; the same press does not also press OK.
        // The test stage is built under the start scene's title; a run has left it.
        uiTitle.instance?.Object.Destroy();
        host.Run(1);
        MenuWorld.Press(host, TobCtrl.Keys0.Menu);
        host.Run(2);
        Assert.Equal(0f, GameTime.TimeScale);
        Assert.NotNull(uiCharInventory.instance);
        // Opened from a pause, the screen holds the running fighter himself and not just a
        // character number.
        Assert.Same(p, uiCharInventory.player);
        uiCharStats.addPoint(1);
        uiCharStats.addPoint(1);
        MenuWorld.Wait(host);
        MenuWorld.Press(host, TobCtrl.Keys0.Menu);
        Assert.Null(uiCharInventory.instance);
        Assert.Equal(1f, GameTime.TimeScale);
        // The life goes from 100 to 106 once the level and the two health points set during the
        // pause reach the fighter.
        Assert.Equal(106f, p.maxHP);
        // The press that resumed does not pause again.
        host.Run(10);
        Assert.Equal(1f, GameTime.TimeScale);
    }
    [Fact]
    public void A_run_from_select_goes_by_the_world_map_and_the_character_screen_and_starts_the_stage_with_the_changed_fighter()
    {
        var (host, select) = MenuWorld.Select();
        Global.bestTime[1, 1, 0] = 2000;
        // The equip test refuses sword5 at level 8 because it needs 12, so this level is just
        // enough to put it on below.
        Global.charLv[1] = 12;
        Item.AddItem(1, "sword5");
        // The select screen ignores its button for ButtonBlockSteps steps; one more gets past the
        // block.
        MenuWorld.Wait(host, uiCharSelect.ButtonBlockSteps + 1);
        select.btnSelect();
        MenuWorld.Settle(host);
        // The run goes by the world map, which opens on stage 1; its start leads to the character screen.
        Assert.True(uiWorldMap.isOpen);
        Assert.Equal(1, uiWorldMap.selectStageID);
        uiWorldMap.instance!.btnSelect();
        MenuWorld.Settle(host);
        var inv = uiCharInventory.instance!;
        Assert.NotNull(inv);
        Assert.Equal(1, uiCharInventory.charNo);
        // The same button reads Resume when the screen was opened from a pause.
        Assert.Equal("Start", Text(inv.Object, "btnOK/txt"));

        inv.btnItem(0);
        Assert.Equal("sword5", Global.charEquip[1, 0]);
        uiInventoryCommon.instance!.btnCharStats();
        // A tab change needs a step before the new screen's instance can be used.
        host.Run(1);
        uiCharStats.instance!.btnAtk();
        uiInventoryCommon.instance!.btnCharTalents();
        host.Run(1);
        // Choices 2 and 4 are the second talents of the first two tiers.
        uiCharTalents.instance!.btnTalent(2);
        uiCharTalents.instance!.btnTalent(4);
        MenuWorld.Wait(host);
        // Player 1's menu key is the OK button's hotkey.
        MenuWorld.Press(host, TobCtrl.Keys0.Menu);
        Assert.Equal("stage1", uiFade.file2);
        Player? p = null;
        // The fighter appears some steps after the fade starts, so he is polled for, with a limit
        // of 500 steps to end a run that never gets there.
        for (int i = 0; i < 500 && p == null; i++)
        {
            host.Run(1);
            // A destroyed fighter can still sit in the slot and must not count as the new one.
            p = Player.plrLocal[0] is { IsDestroyed: false } one ? one : null;
        }
        Assert.NotNull(p);
        Assert.Equal(12, p!.level);
        // Level 12, sword5, one attack point and two talents are in place when these figures are
        // read, so a balance change to one of them may move the numbers.
        Assert.Equal(115f, p.maxHP);
        Assert.Equal(12f, p.baseDamage);
        Assert.Equal((2, 0.25f), (p.upperID, p.blockRatio));
        var wear = p.Object.GetComponent<FighterWear>()!;
        // The gear drawn on the fighter is checked apart from his figures, as it is held by
        // another component.
        Assert.Equal(("sword5", 2), (wear.weaponID, wear.shield));
    }
}
