/*
 * Exercises keyboard and gamepad navigation on small menus built in code: moving the selection,
 * confirming, giving focus, cursor markers, self-clicking tabs and list scrolling. Column boots
 * the services and links a column of controls; a test then sends presses through Arrow or
 * MenuWorld and reads UISelection.Selected or the recorded clicks. Input.Injected, Common,
 * GameTime and UISelection are static, so Column or TestWorld.BootServices has to run before a
 * test changes them.
 */
using Corvath.Menus;
using Corvath.Game.Tests.Menus;

namespace Corvath.Game.Tests.Core;

public class MenuNavigationTests
{
    /// <summary>
    /// What Column hands back. Clicks is filled by buttons only, in the order they fire; the
    /// indexer finds a control by the name in its spec and throws for an unknown one.
    /// </summary>
    sealed class Screen
    {
        public required HeadlessHost Host;
        public required SceneObject Root;
        public readonly List<string> Clicks = new();
        public readonly Dictionary<string, UISelectable> Controls = new();
        public UISelectable this[string name] => Controls[name];
    }

    // A column of controls from top to bottom, each the neighbour of the next; "kind:name", kind b (button),
    // s (slider), t (toggle), d (drop-down), i (input field).
    static Screen Column(params string[] specs)
    {
        var host = TestWorld.BootServices();
        var root = host.Scene.CreateObject("menu");
        root.AddComponent<UICanvas>();
        var s = new Screen { Host = host, Root = root };
        UISelectable? above = null;
        for (int i = 0; i < specs.Length; i++)
        {
            var kind = specs[i][0];
            // Skips the kind letter and the colon: "s:slider" gives kind 's' and name "slider".
            var name = specs[i][2..];
            var o = host.Scene.CreateObject(name, root);
            var r = o.AddComponent<UIRect>();
            // Each control sits 60 further along than the one before: the first at -200, the
            // second at -140.
            r.Position = new Vector2(0, i * 60 - 200);
            o.AddComponent<UIImage>();
            UISelectable c = kind switch
            {
                's' => o.AddComponent<UISlider>(),
                't' => o.AddComponent<UIToggle>(),
                'd' => o.AddComponent<UIDropdown>(),
                'i' => o.AddComponent<UIInputField>(),
                _ => o.AddComponent<UIButton>(),
            };
            if (c is UIButton b) b.OnClick.Add(() => s.Clicks.Add(name));
            if (c is UIDropdown dd) dd.Options.AddRange(new[] { "a", "b" });
            // Links are made both ways, but only between direct neighbours. The first control has
            // no NavUp and the last no NavDown, so a column does not wrap unless a test links its
            // ends.
            if (above != null)
            {
                above.NavDown = c;
                c.NavUp = above;
            }
            above = c;
            s.Controls[name] = c;
        }
        return s;
    }

    /// <summary>
    /// Sends any key, not just arrows; the confirm tests use it for Enter.
    /// </summary>
    static void Arrow(Screen s, Key k) => MenuWorld.Press(s.Host, k);

    /// <summary>
    /// Counts plays of the click sound, unlike Screen.Clicks, which lists the buttons that were
    /// clicked.
    /// </summary>
    static int Clicks() => Engine.Audio.Null!.CountPlays("sfxClick0");

    [Theory]
    // From the bottom control, one press of up:
    [InlineData(new[] { "b:top", "b:mid", "b:bottom" }, "", "mid")]
    [InlineData(new[] { "b:top", "b:mid", "b:bottom" }, "mid", "top")]          // one disabled control is stepped over
    [InlineData(new[] { "b:far", "b:top", "b:mid", "b:bottom" }, "mid,top", "far")]   // and one more that is not enabled
    [InlineData(new[] { "b:far", "b:a", "b:b", "b:c", "b:bottom" }, "a,b,c", "bottom")] // but no further
    [InlineData(new[] { "b:top", "s:slider", "b:bottom" }, "", "top")]          // a slider is passed over, never chosen
    [InlineData(new[] { "b:top", "b:mid", "b:bottom" }, "top,mid", "bottom")]
    public void Up_steps_over_at_most_one_disabled_control_and_one_more_that_cannot_be_chosen(string[] column, string disabled, string expected)
    {
        var s = Column(column);
        // With a, b and c disabled, up from the bottom steps over c and then b, finds a disabled
        // as well and gives up, so the selection stays. With only mid and top disabled, the same
        // two steps reach far.
        foreach (var d in disabled.Split(',', StringSplitOptions.RemoveEmptyEntries)) s[d].Interactable = false;
        string last = column[^1][2..];
        s[last].Select();
        s.Host.Run(1);
        // Whatever the first selection played is dropped, so that only the key press below is
        // counted.
        Engine.Audio.Null!.Clear();
        Arrow(s, Key.Up);
        Assert.Equal(expected, UISelection.Selected!.Name);
        // A move plays the click; no move, no sound.
        Assert.Equal(expected == last ? 0 : 1, Clicks());
    }

    [Fact]
    public void There_is_no_wrap_of_its_own_only_the_neighbours_a_screen_sets()
    {
        var s = Column("b:top", "b:mid", "b:bottom");
        s["top"].Select();
        Arrow(s, Key.Up);
        Assert.Equal("top", UISelection.Selected!.Name);
        // With this one link the next press goes from top to bottom, and the one after that
        // follows the column's own link to mid.
        s["top"].NavUp = s["bottom"];
        Arrow(s, Key.Up);
        Assert.Equal("bottom", UISelection.Selected!.Name);
        Arrow(s, Key.Up);
        Assert.Equal("mid", UISelection.Selected!.Name);
    }

    [Fact]
    public void Up_and_down_in_one_frame_go_on_from_the_disabled_control_the_up_press_stepped_onto()
    {
        var s = Column("b:top", "b:mid", "b:bottom");
        s["mid"].Interactable = false;
        s["top"].Interactable = false;
        s["bottom"].Select();
        // Both keys are set directly so that they go down in the same frame; two calls of Arrow
        // would send them one after the other.
        Input.Injected.Keys[(int)Key.Up] = true;
        Input.Injected.Keys[(int)Key.Down] = true;
        s.Host.Run(1);
        // Up found nothing; down from the disabled middle control comes back to the bottom one.
        Assert.Equal("bottom", UISelection.Selected!.Name);
    }

    [Fact]
    public void Return_twice_within_a_third_of_a_second_of_real_time_confirms_once_even_with_time_stopped()
    {
        var s = Column("b:ok");
        s["ok"].Select();
        Arrow(s, Key.Enter);
        // Comes too soon after the first Enter and is ignored, so the list still holds one click.
        Arrow(s, Key.Enter);
        Assert.Equal(new[] { "ok" }, s.Clicks);
        GameTime.TimeScale = 0;
        // The time scale is zero, yet the pause runs out during these frames, so it cannot be
        // measured in scaled game time.
        s.Host.RunFrames(16);
        Arrow(s, Key.Enter);
        Assert.Equal(new[] { "ok", "ok" }, s.Clicks);
    }

    [Fact]
    public void Confirming_flips_a_toggle_opens_a_drop_down_and_moves_a_field_to_the_next_one()
    {
        var s = Column("t:sound", "d:quality", "i:name", "i:password");
        var sound = (UIToggle)s["sound"];
        sound.Select();
        Arrow(s, Key.Enter);
        Assert.True(sound.IsOn);
        // A confirmation blocks the next one for a moment, so time has to pass before the
        // following Enter or it would be ignored.
        MenuWorld.Wait(s.Host);
        s["quality"].Select();
        Arrow(s, Key.Enter);
        Assert.True(((UIDropdown)s["quality"]).IsExpanded);
        ((UIDropdown)s["quality"]).Hide();
        MenuWorld.Wait(s.Host);
        // Enter on the field moves the selection to whatever nextObj holds; the link is set here
        // by the test, not by Column.
        s["name"].Object.AddComponent<TbSelectNext>().nextObj = s["password"];
        s["name"].Select();
        Arrow(s, Key.Enter);
        Assert.Equal("password", UISelection.Selected!.Name);
    }

    [Fact]
    public void While_a_fade_runs_nothing_is_confirmed()
    {
        var s = Column("b:ok");
        s["ok"].Select();
        // Started without names, the fade loads nothing, so its running is the only thing that can
        // hold back the Enter below.
        uiFade.showLoad(uiFade.uiFadeBasic);
        Assert.True(uiFade.IsRunning);
        Arrow(s, Key.Enter);
        Assert.Empty(s.Clicks);
    }

    [Fact]
    public void Focus_is_given_only_with_a_gamepad_or_a_keyboard_at_hand()
    {
        var s = Column("b:left", "b:right");
        // Moved sideways but left at its usual height of -140, so that "right" is clearly the
        // control furthest right.
        s["right"].Object.GetComponent<UIRect>()!.Position = new Vector2(200, -140);
        Common.hasKeyboard = false;
        s.Host.Run(2);
        Assert.Null(UISelection.Selected);
        // Even a direct request for focus is refused while there is neither keyboard nor pad.
        TbSetFocus.setFocus(s["left"].Object);
        Assert.Null(UISelection.Selected);
        // A connected pad brings focus: the control furthest right is taken first.
        Input.Injected.PadConnected[0] = true;
        s.Host.Run(2);
        Assert.Equal("right", UISelection.Selected!.Name);
        // The selection is cleared and the pad removed, so the focus that returns can only be due
        // to the keyboard.
        UISelection.SetSelected(null);
        Input.Injected.PadConnected[0] = false;
        Common.hasKeyboard = true;
        s.Host.Run(2);
        Assert.Equal("right", UISelection.Selected!.Name);
    }

    [Fact]
    public void With_a_character_screen_open_only_its_players_pad_and_the_keyboard_move_the_selection()
    {
        var s = Column("b:top", "b:bottom");
        s.Host.Scene.CreateObject("inventory").AddComponent<uiInventoryCommon>();
        // Matched directly against the pad index: with 3 set, pad 0 is ignored and pad 3 moves the
        // selection. The keyboard is not tied to a player.
        uiCharInventory.playerNo = 3;
        s["bottom"].Select();
        MenuWorld.PadPress(s.Host, 0, PadButton.DpadUp);
        Assert.Equal("bottom", UISelection.Selected!.Name);
        MenuWorld.PadPress(s.Host, 3, PadButton.DpadUp);
        Assert.Equal("top", UISelection.Selected!.Name);
        Arrow(s, Key.Down);
        Assert.Equal("bottom", UISelection.Selected!.Name);
    }

    [Fact]
    public void A_control_with_its_own_marker_shows_it_and_hides_the_others_and_the_shared_cursor()
    {
        var s = Column("b:a", "b:b");
        // The shared cursor is known by this name. It has to give way while the selected control
        // shows a marker of its own.
        var shared = s.Host.Scene.CreateObject(Common.CursorName, s.Root);
        shared.AddComponent<UIRect>();
        var ma = s.Host.Scene.CreateObject("markA", s.Root);
        ma.AddComponent<UIRect>();
        var mb = s.Host.Scene.CreateObject("markB", s.Root);
        mb.AddComponent<UIRect>();
        s["a"].Object.AddComponent<CursorSelect>().cursorObj = ma;
        s["b"].Object.AddComponent<CursorSelect>().cursorObj = mb;
        s["a"].Select();
        s.Host.Run(2);
        Assert.True(ma.ActiveSelf);
        Assert.False(mb.ActiveSelf);
        Assert.False(shared.ActiveSelf);
        // The marker is placed on its control as well as shown: both centers must agree on screen,
        // although it was created without a position.
        var at = ma.GetComponent<UIRect>()!.ScreenCenter(Engine.Camera.ScreenSize);
        Assert.Equal(s["a"].ScreenPosition, at);
        // On a touch device with no pad the marker is hidden.
        Common.hasKeyboard = false;
        s.Host.Run(1);
        Assert.False(ma.ActiveSelf);
    }

    [Fact]
    public void A_tab_clicks_itself_when_the_pad_moves_onto_it_and_again_only_after_another_tab_has()
    {
        var s = Column("b:tab1", "b:tab2");
        s["tab1"].Object.AddComponent<TbAutoClick>();
        s["tab2"].Object.AddComponent<TbAutoClick>();
        s["tab2"].Select();
        s.Host.Run(1);
        // Selecting tab2 from code a moment ago clicked nothing; this move by pad does click the
        // tab it lands on.
        MenuWorld.PadPress(s.Host, 0, PadButton.DpadUp);
        Assert.Equal(new[] { "tab1" }, s.Clicks);
        Assert.Equal("/menu/tab1", TbAutoClick.lastClickName);
        // There is no neighbour to the left, so tab1 stays selected. It is also the last tab
        // clicked, by its full path in lastClickName, and so does not click again.
        MenuWorld.PadPress(s.Host, 0, PadButton.DpadLeft);
        Assert.Equal(new[] { "tab1" }, s.Clicks);
        MenuWorld.PadPress(s.Host, 0, PadButton.DpadDown);
        Assert.Equal(new[] { "tab1", "tab2" }, s.Clicks);
    }

    [Fact]
    public void A_list_scrolls_to_keep_the_selected_entry_in_view_and_leaves_it_for_anything_else()
    {
        var host = TestWorld.BootServices();
        var root = host.Scene.CreateObject("menu");
        root.AddComponent<UICanvas>();
        var view = host.Scene.CreateObject("view", root);
        var vr = view.AddComponent<UIRect>();
        vr.Size = new Vector2(300, 200);
        var scroll = view.AddComponent<UIScrollView>();
        var content = host.Scene.CreateObject("content", view);
        var cr = content.AddComponent<UIRect>();
        // Anchored and pivoted at the top edge, like the entries below, so positions count
        // downward from the top of the content and entry i covers i * 100 to i * 100 + 100.
        cr.AnchorMin = cr.AnchorMax = cr.Pivot = new Vector2(0.5f, 0);
        cr.Size = new Vector2(300, 1000);
        scroll.Content = cr;
        var entries = new List<UIButton>();
        for (int i = 0; i < 10; i++)
        {
            var e = host.Scene.CreateObject("entry" + i, content);
            var er = e.AddComponent<UIRect>();
            er.AnchorMin = er.AnchorMax = er.Pivot = new Vector2(0.5f, 0);
            er.Position = new Vector2(0, i * 100);
            er.Size = new Vector2(300, 100);
            entries.Add(e.AddComponent<UIButton>());
        }
        view.AddComponent<ScrollRectPosition>();
        host.Run(1);
        // Entry 4 covers 400 to 500 and the view is 200 high, so the least scroll that shows it
        // whole is 500 - 200 = 300.
        entries[4].Select();
        host.Run(1);
        // Entry 4 ends 500 below the top: the content moves up until that edge meets the view's lower one.
        Assert.Equal(300, scroll.Scroll, 3);
        // Above the view: the content comes back to half an entry above entry 1's top.
        entries[1].Select();
        host.Run(1);
        Assert.Equal(50, scroll.Scroll, 3);
        // This button is not part of the content, so selecting it must leave the scroll at 50.
        var outside = host.Scene.CreateObject("outside", root).AddComponent<UIButton>();
        outside.Select();
        host.Run(1);
        Assert.Equal(50, scroll.Scroll, 3);
    }
}
