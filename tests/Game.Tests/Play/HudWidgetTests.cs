/*
 * Tests small HUD parts on their own, without a whole stage: the combo counter, the safe area, the
 * coin and continue totals, cloned text and the head icon. Each test creates the component on a
 * bare scene object, sets the static state it reads, runs a step or two and checks the text,
 * sprite or rectangle. The combo counter is reached through its static instance, so it must be
 * built before hits are added.
 */
using Corvath.Actors;
using Corvath.Game.Tests.Actors;
using Corvath.Play;

namespace Corvath.Game.Tests.Play;

public class ComboCounterTests
{
    /// <summary>
    /// Runs one step after building, so that the static instance is in place before a test uses it.
    /// </summary>
    static ComboCounter Counter(HeadlessHost host)
    {
        var ui = host.Scene.CreateObject("ui");
        ComboCounter.Build(ui);
        host.Run(1);
        return ComboCounter.instance!;
    }

    static string Number(ComboCounter c) => c.Object.Find(ComboCounter.NumberPath)!.GetComponent<UIText>()!.Text;

    [Fact]
    public void Two_hits_show_nothing_and_the_third_shows_3_and_plays_show()
    {
        var host = HitKit.Boot();
        var c = Counter(host);
        var v = HitKit.Victim<Player>(host);
        ComboCounter.addCombo(v);
        ComboCounter.addCombo(v);
        Assert.Equal("", Number(c));
        Assert.Equal(ComboCounter.OffState, c.animState);
        ComboCounter.addCombo(v);
        Assert.Equal("3", Number(c));
        Assert.Equal("3", c.Object.Find(ComboCounter.ShadowPath)!.GetComponent<UIText>()!.Text);
        Assert.Equal(ComboCounter.ComboWord, c.Object.Find(ComboCounter.WordPath)!.GetComponent<UIText>()!.Text);
        Assert.Equal(ComboCounter.ShowState, c.animState);
        // The victim keeps its own count beside the counter's; all three hits fell on this one.
        Assert.Equal(3, v.comboCount);
    }

    [Fact]
    public void The_combo_goes_on_while_a_victim_reels_and_ends_the_step_after_the_last_recovers()
    {
        var host = HitKit.Boot();
        var c = Counter(host);
        var a = HitKit.Victim<Player>(host, "a");
        var b = HitKit.Victim<Player>(host, "b");
        // Disabled so that their own steps cannot end the reeling; only the test changes their
        // state.
        a.Enabled = b.Enabled = false;
        for (int i = 0; i < 3; i++) ComboCounter.addCombo(a);
        ComboCounter.addCombo(b);
        Assert.Equal(4, ComboCounter.getCount());

        a.setState(a.defaultState);
        host.Run(1);
        // The stored total keeps its 4 while a victim still reels, whereas getCount adds up only
        // those still reeling: the 3 hits on the first drop out and 1 remains.
        Assert.Equal(4, ComboCounter.comboCount);
        Assert.Equal(1, ComboCounter.getCount());

        // A victim without health ends the combo too, even though its state was not changed.
        b.hp = 0;
        host.Run(1);
        Assert.Equal(0, ComboCounter.comboCount);
        Assert.Empty(ComboCounter.list);
        Assert.Equal(ComboCounter.HideState, c.animState);
    }

    [Fact]
    public void With_the_clean_screen_hits_are_not_counted()
    {
        var host = HitKit.Boot();
        Counter(host);
        Global.isHideClutter = true;
        ComboCounter.addCombo(HitKit.Victim<Player>(host));
        Assert.Equal(0, ComboCounter.comboCount);
    }
}

public class HudWidgetTests
{
    [Fact]
    public void The_safe_area_fills_its_parent_and_insets_go_in_from_each_edge()
    {
        var host = TestWorld.Boot();
        var root = host.Scene.CreateObject("screen");
        root.AddComponent<UICanvas>();
        // Given a deliberately wrong place and size, so a full-screen result can only come from
        // the scaling component.
        var area = HudKit.Node(root, UIGame.SafeArea, HudKit.TopLeft, new Vector2(30, 30), new Vector2(50, 50));
        area.AddComponent<iPhoneXScaling>();
        var screen = new Vector2(1280, 720);
        Assert.Equal(new Vector4(0, 0, 1280, 720), area.GetComponent<UIRect>()!.ScreenRect(screen));

        iPhoneXScaling.SetRect(area.GetComponent<UIRect>()!, 10, 20, 30, 40);
        // The insets go left, top, right, bottom: the width is 1280 - 10 - 30 = 1240 and the
        // height 720 - 20 - 40 = 660.
        Assert.Equal(new Vector4(10, 20, 1240, 660), area.GetComponent<UIRect>()!.ScreenRect(screen));
    }

    [Fact]
    public void The_counters_show_the_coin_and_continue_totals_and_a_clone_mirrors_its_text()
    {
        var host = TestWorld.Boot();
        var o = host.Scene.CreateObject("counters");
        var coinText = o.CreateChild("coins").AddComponent<UIText>();
        coinText.Object.AddComponent<myCoin>();
        var lifeText = o.CreateChild("continues").AddComponent<UIText>();
        lifeText.Object.AddComponent<myContinue>();
        var clone = o.CreateChild("clone");
        var cloneText = clone.AddComponent<UIText>();
        clone.AddComponent<CloneText>().text = coinText;

        Global.addMyCoin(250);
        Global.addMyContinues(3 - Global.myContinue);
        // Two steps leave the clone time to copy a total that was written in the first.
        host.Run(2);
        Assert.Equal("250", coinText.Text);
        Assert.Equal("3", lifeText.Text);
        Assert.Equal("250", cloneText.Text);
    }

    [Theory]
    [InlineData("Julius", 0)]
    [InlineData("Shishima", 2)]
    [InlineData("Penrose", 5)]
    [InlineData("Roland", -1)]
    public void The_head_icon_follows_player_1s_character_in_its_own_order(string character, int icon)
    {
        var host = TestWorld.Boot();
        host.Run(1); // the record is loaded, with its character
        Global.myCharID[0] = character;
        var o = host.Scene.CreateObject("head");
        var img = o.AddComponent<UIImage>();
        // A sprite of its own, so a character without an icon can be seen to leave the picture
        // untouched.
        var template = new Sprite("template", 2, 2);
        img.Sprite = template;
        var h = o.AddComponent<changeHeadIcon>();
        for (int i = 0; i < h.headIcon.Length; i++) h.headIcon[i] = new Sprite("icon" + i, 2, 2);
        host.Run(1);
        // Compares by identity; -1 in the table means that no icon applies, as for Roland.
        Assert.Same(icon < 0 ? template : h.headIcon[icon], img.Sprite);
    }
}
