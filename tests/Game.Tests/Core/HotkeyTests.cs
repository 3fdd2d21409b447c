/*
 * Checks how TbCheckButtonPress turns pad buttons and keys into clicks on menu buttons. Boot
 * builds a bare screen and Hot adds buttons whose handlers write their names to Screen.Clicks, so
 * that tests can compare the number and order of clicks. Input is injected, directly or through
 * MenuWorld, and takes effect when the host steps. All hotkeys share one short block after a
 * press, so tests call MenuWorld.Wait wherever a second press has to count.
 */
using Corvath.Menus;
using Corvath.Game.Tests.Menus;

namespace Corvath.Game.Tests.Core;

public class HotkeyTests
{
    sealed class Screen
    {
        public required HeadlessHost Host;
        public required SceneObject Root;
        public readonly List<string> Clicks = new();
    }

    static Screen Boot(string name = "screen")
    {
        var host = TestWorld.BootServices();
        var root = host.Scene.CreateObject(name);
        root.AddComponent<UICanvas>();
        var bg = MenuKit.Fill(root, "bg");
        bg.AddComponent<UIImage>();
        // The selection rests on no control, so only the hotkeys press buttons here.
        UISelection.SetSelected(bg);
        return new Screen { Host = host, Root = root };
    }

    /// <summary>
    /// The name doubles as the entry recorded on a click. The flags callback runs before any step,
    /// so the hotkey has its buttons assigned when it first looks at the input.
    /// </summary>
    static TbCheckButtonPress Hot(Screen s, string name, Vector2 at, Action<TbCheckButtonPress> flags, SceneObject? parent = null)
    {
        var b = MenuKit.Button(parent ?? s.Root, name, name, new Vector2(0.5f, 0.5f), at, new Vector2(120, 50), () => s.Clicks.Add(name));
        var h = MenuKit.Hotkey(b, "A");
        flags(h);
        return h;
    }

    [Fact]
    public void A_hotkey_presses_its_button_once_per_press_however_long_it_is_held()
    {
        var s = Boot();
        Hot(s, "ok", Vector2.Zero, h => h.PressSelect = true);
        Hot(s, "back", new Vector2(0, 100), h => h.PressBack = true);
        s.Host.Run(1);
        // Pad button and Escape go down together, yet only "ok" is clicked: it takes the shared
        // block first, and Escape, still held when the block ends, does not count as a new press.
        Input.Injected.PadConnected[0] = true;
        Input.Injected.PadButtons[0, (int)PadButton.FaceDown] = true;
        Input.Injected.Keys[(int)Key.Escape] = true;
        // Held for a second: one click each, not one per 0.3 s.
        s.Host.Run(50);
        Assert.Equal(new[] { "ok" }, s.Clicks);
        Input.Injected.PadButtons[0, (int)PadButton.FaceDown] = false;
        Input.Injected.Keys[(int)Key.Escape] = false;
        // This step sees both released, without which the next Escape would not be a new press.
        s.Host.Run(1);
        MenuWorld.Press(s.Host, Key.Escape);
        Assert.Equal(new[] { "ok", "back" }, s.Clicks);
        // A second press within the shared block of 0.3 s is dropped.
        MenuWorld.PadPress(s.Host, 0, PadButton.FaceDown);
        Assert.Equal(new[] { "ok", "back" }, s.Clicks);
        MenuWorld.Wait(s.Host);
        MenuWorld.PadPress(s.Host, 0, PadButton.FaceDown);
        Assert.Equal(new[] { "ok", "back", "ok" }, s.Clicks);
    }

    [Fact]
    public void The_pressing_pad_player_is_handed_to_the_menus()
    {
        var s = Boot();
        Hot(s, "skill", Vector2.Zero, h => h.PressX = true);
        // Flag names are not pad positions: PressX answers to the upper face button. Pad index 2
        // is also the player number both menus must receive.
        MenuWorld.PadPress(s.Host, 2, PadButton.FaceUp);
        Assert.Equal(new[] { "skill" }, s.Clicks);
        Assert.Equal(2, uiCharSelect.playerNo);
        Assert.Equal(2, uiCharInventory.playerNo);
    }

    [Fact]
    public void A_keyboard_players_keys_press_the_hotkeys_of_the_pad_buttons_in_their_place()
    {
        var s = Boot();
        Hot(s, "ok", Vector2.Zero, h => h.PressA = true);
        Global.myControl[1] = TobCtrl.KEYS1;
        // The second layout's attack key sits where a pad's left face button does.
        MenuWorld.Press(s.Host, TobCtrl.Keys1.A);
        Assert.Equal(new[] { "ok" }, s.Clicks);
        Assert.Equal(1, uiCharSelect.playerNo);
        // The first layout's keys do nothing while no slot plays on it.
        MenuWorld.Wait(s.Host);
        // Without the wait before it, the block left by the last click would swallow this press,
        // and the check would prove nothing about the layout.
        MenuWorld.Press(s.Host, TobCtrl.Keys0.A);
        Assert.Single(s.Clicks);
    }

    [Fact]
    public void With_a_modal_pop_up_open_only_the_pop_ups_own_hotkeys_react()
    {
        var (host, title) = MenuWorld.Title();
        var rating = title.Object.Find(uiTitle.RatingPath)!;
        var story = title.Object.Find(uiTitle.StoryPath)!.GetComponent<TbCheckButtonPress>()!;
        Assert.False(story.isAPopup);
        rating.SetActive(true);
        Assert.True(TbCheckButtonPress.isPopupVisable());
        // Start would press Story; the rating question's own buttons take B.
        MenuWorld.PadPress(host, 0, PadButton.Start);
        // Story starts a fade when pressed, so a missing fade shows that its hotkey stayed quiet.
        Assert.Null(uiFade.instance);
        MenuWorld.PadPress(host, 0, PadButton.FaceRight);
        Assert.False(rating.ActiveSelf);
        // Closing the pop-up took the shared block, which must run out before Start can count.
        MenuWorld.Wait(host);
        MenuWorld.PadPress(host, 0, PadButton.Start);
        Assert.NotNull(uiFade.instance);
    }

    [Fact]
    public void A_screen_laid_over_another_stops_the_hotkeys_below_and_during_a_fade_none_fire()
    {
        var s = Boot();
        Hot(s, "ok", Vector2.Zero, h => h.PressSelect = true);
        var cover = s.Host.Scene.CreateObject("cover");
        // The higher sort order puts this canvas on top, and its filling image covers the button
        // below.
        cover.AddComponent<UICanvas>().SortOrder = 5;
        MenuKit.Fill(cover, "bg").AddComponent<UIImage>();
        MenuWorld.PadPress(s.Host, 0, PadButton.FaceDown);
        Assert.Empty(s.Clicks);
        // The cover goes first, so that only the fade can be what stops the second press. Nothing
        // was clicked, hence no block needs waiting for.
        cover.Destroy();
        s.Host.Run(1);
        uiFade.showLoad(uiFade.uiFadeBasic);
        MenuWorld.PadPress(s.Host, 0, PadButton.FaceDown);
        Assert.Empty(s.Clicks);
    }

    [Fact]
    public void Two_buttons_with_one_hotkey_click_once_between_them_and_the_glyph_shows_only_with_a_pad()
    {
        var s = Boot();
        var a = Hot(s, "a", Vector2.Zero, h => h.PressMenu = true);
        Hot(s, "b", new Vector2(0, 100), h => h.PressMenu = true);
        s.Host.Run(1);
        var glyph = a.Object.Find(TbCheckButtonPress.GlyphName)!;
        // The glyph is hidden by a scale of zero and its object stays active, so its scale has to
        // be checked.
        Assert.Equal(Vector3.Zero, glyph.Transform.LocalScale);
        MenuWorld.PadPress(s.Host, 0, PadButton.Start);
        // Either button may win; the shared block only guarantees that the other stays out.
        Assert.Single(s.Clicks);
        Assert.Equal(Vector3.One, glyph.Transform.LocalScale);
        Input.Injected.PadConnected[0] = false;
        s.Host.Run(1);
        Assert.Equal(Vector3.Zero, glyph.Transform.LocalScale);
    }

    [Fact]
    public void A_button_that_cannot_be_used_is_not_pressed_but_the_press_still_takes_the_block()
    {
        var s = Boot();
        var h = Hot(s, "off", Vector2.Zero, h => h.PressSelect = true);
        var on = Hot(s, "on", new Vector2(0, 100), h => h.PressA = true);
        h.GetComponent<UIButton>()!.Interactable = false;
        MenuWorld.PadPress(s.Host, 0, PadButton.FaceDown);
        Assert.Empty(s.Clicks);
        // The block is taken although nothing was clicked.
        Assert.True(TbCheckButtonPress.blockFastClicks > GameTime.RealTimeSinceStartup);
        h.PressDeviceHomeButton = true;
        on.PressDeviceHomeButton = true;
        // A pause presses the buttons flagged for the home button at once, even while the block is
        // still running, and skips the one that cannot be used.
        s.Host.Scene.SendApplicationPause(true);
        Assert.Equal(new[] { "on" }, s.Clicks);
    }
}
