namespace Corvath.Core;

// Menu navigation without touching the screen: the arrow keys and Return, or a pad's directions and its
// confirm, move and press the UI selection once per displayed frame, and a cursor marker follows it.
public sealed partial class Common : IFrame
{
    public const string CursorName = "cursor";
    /// <summary>Seconds of real time after a confirm during which the next one is ignored.</summary>
    public const float ClickBlockSeconds = 0.3f;

    /// <summary>Real time (seconds since start-up) until which a confirm is ignored.</summary>
    public static float blockFastClicks;
    /// <summary>The shared cursor marker, the object named "cursor", once found.</summary>
    public static SceneObject? uiCursorObj;
    /// <summary>
    /// A keyboard is at hand (the desktop): menus then take their focus and show their cursor as they do for a
    /// gamepad. Off, the rules of a touch device hold, where only a connected gamepad brings them.
    /// </summary>
    public static bool hasKeyboard;
    /// <summary>The general navigation ran in this frame (no screen that moves its own cursors stands in its way).</summary>
    public static bool navigationRan;

    static bool Live(Component? c) => c != null && !c.IsDestroyed && c.Object != null && !c.Object.IsDestroyed;

    /// <summary>A gamepad is connected, or (on the desktop) a keyboard: menus show focus and cursors.</summary>
    public static bool menuDeviceAtHand() => hasKeyboard || (PadInput.isReady && PadInput.connectedCount > 0);

    /// <summary>The screens that move their own cursors (character select, the stage, the world map) stand aside, unless a game over, a character screen or a replay's buttons are up.</summary>
    public static bool navigationActive()
    {
        bool own = !Live(uiCharSelect.instance) && !UIGame.hasHUD() && !Live(uiWorldMap.instance) && !uiFade.IsRunning;
        return own || uiGameOver.isOpen || Live(uiInventoryCommon.instance) || Live(uiReplay.instance);
    }

    public void Frame()
    {
        navigationRan = navigationActive();
        if (navigationRan) Navigate();
    }

    /// <summary>Buttons, text fields, drop-downs and toggles: the controls navigation moves between and presses.</summary>
    public static bool IsKnownKind(UISelectable? s) => s is UIButton or UIInputField or UIDropdown or UIToggle;

    static bool IsEnabledControl(UISelectable? s) => IsKnownKind(s) && s!.Interactable && s.IsLive;
    static bool IsDisabledControl(UISelectable? s) => IsKnownKind(s) && !(s!.Interactable && s.IsLive);

    static void Navigate()
    {
        // The player who opened the character screen moves the selection with their pad; the keyboard always counts.
        int player = Live(uiInventoryCommon.instance) ? uiCharInventory.playerNo : 0;
        var selected = UISelection.Selected;
        if (selected == null || selected.IsDestroyed || !selected.ActiveInHierarchy) selectFirstSelectable();
        var control = UISelection.Current;
        if (control == null) return;

        var reference = control;
        foreach (var d in MenuInput.Directions)
        {
            if (!MenuInput.PadDown(player, MenuInput.ActionOf(d)) && !MenuInput.ArrowDown(d)) continue;
            var next = reference.Neighbour(d);
            // One disabled control is stepped over; the reference carries on to the next direction.
            if (next != null && IsDisabledControl(next)) reference = next;
            var first = reference.Neighbour(d);
            var second = first?.Neighbour(d);
            if (IsEnabledControl(first)) Move(first!);
            else if (IsEnabledControl(second)) Move(second!);
        }

        Confirm(player);
        PlaceCursors();
    }

    static void Move(UISelectable to)
    {
        PlaySound("sfxClick0");
        to.Select();
    }

    static void Confirm(int player)
    {
        if (!MenuInput.PadDown(player, "SELECT") && !MenuInput.ReturnDown()) return;
        if (uiFade.IsRunning || blockFastClicks >= (float)GameTime.RealTimeSinceStartup) return;
        var o = UISelection.Selected;
        if (o == null || o.IsDestroyed) return;
        var button = o.GetComponent<UIButton>();
        var field = o.GetComponent<UIInputField>();
        var dropdown = o.GetComponent<UIDropdown>();
        var toggle = o.GetComponent<UIToggle>();
        bool usable = (button?.Interactable ?? false) || (field?.Interactable ?? false) || (dropdown?.Interactable ?? false) || (toggle?.Interactable ?? false);
        if (!usable) return;
        blockFastClicks = (float)GameTime.RealTimeSinceStartup + ClickBlockSeconds;
        // The press is spent: a hotkey on the same button (or another) must not click it a second time.
        TbCheckButtonPress.blockFastClicks = blockFastClicks;
        if (button != null) button.Press();
        if (toggle != null) toggle.Flip();
        if (dropdown != null) dropdown.Show();
        o.GetComponent<TbSelectNext>()?.SelectNext();
    }

    static void PlaceCursors()
    {
        if (uiCursorObj == null || uiCursorObj.IsDestroyed) uiCursorObj = Scene.Current.FindObject(CursorName);
        var o = UISelection.Selected;
        if (o == null || o.IsDestroyed) return;
        var own = o.GetComponent<CursorSelect>();
        if (own != null)
        {
            var marker = own.cursorObj;
            if (marker == null || marker.IsDestroyed)
            {
                Log.Dev("TB CursorSelect cursor not set warning. please set a cursor or remove CursorSelect script");
                marker = null;
            }
            else CursorSelect.PlaceAt(marker, o);
            if (uiCursorObj != null) uiCursorObj.SetActive(false);
            var markers = CursorSelect.cursorObjs;
            markers.RemoveAll(static m => m == null || m.IsDestroyed);
            foreach (var m in markers)
                if (m != null && !ReferenceEquals(m, marker)) m.SetActive(false);
            marker?.SetActive(menuDeviceAtHand());
            return;
        }
        if (uiCursorObj == null) return;
        // This branch only ever switches the shared cursor on.
        if (menuDeviceAtHand()) uiCursorObj.SetActive(true);
        CursorSelect.PlaceAt(uiCursorObj, o);
    }

    /// <summary>
    /// With a gamepad (or a keyboard) at hand, selects the live interactable control furthest right, or failing
    /// that, higher up; none without one.
    /// </summary>
    public static UISelectable? selectFirstSelectable()
    {
        if (!menuDeviceAtHand()) return null;
        UISelectable? choice = null;
        float cx = 0, cy = 0;
        var all = UISelectable.AllLive;
        float height = Engine.Camera.ScreenSize.Y;
        for (int i = 0; i < all.Count; i++)
        {
            var s = all[i];
            if (!s.Interactable || !s.Object.ActiveInHierarchy) continue;
            var p = s.ScreenPosition;
            // Compared with y growing upward.
            float x = p.X, y = height - p.Y;
            if (choice == null || cx < x || cy < y)
            {
                choice = s;
                cx = x;
                cy = y;
            }
        }
        choice?.Select();
        return choice;
    }

    static void ResetNavigation()
    {
        blockFastClicks = 0;
        uiCursorObj = null;
        hasKeyboard = true;
        navigationRan = false;
    }
}
