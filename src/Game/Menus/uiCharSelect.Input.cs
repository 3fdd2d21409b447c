namespace Corvath.Menus;

// Each joined slot moves its own cursor over the character buttons, and new players join by pressing a
// button: any gamepad, or the second keyboard layout (or the first one, once a pad has taken slot 1's place).
// Presses are read once per displayed frame, so one press moves once at any frame rate.
public sealed partial class uiCharSelect
{
    /// <summary>Slots whose keyboard has been used on this screen; a pad takes over slot 0 only from an unused keyboard.</summary>
    readonly bool[] keysUsed = new bool[Slots];

    static readonly PadButton[] padButtons = BuildPadButtons();

    static PadButton[] BuildPadButtons()
    {
        var list = new List<PadButton>();
        for (var b = PadButton.None + 1; b < PadButton.Count; b++) list.Add(b);
        return list.ToArray();
    }

    public void Frame()
    {
        if (uiFade.IsRunning) return;
        bool popup = isPopupVisable();
        for (int k = 0; k < Slots; k++)
        {
            if (!Joined(k)) continue;
            if (!popup) ShowCursor(k);
            if (!popup) Steer(k);
        }
        if (!popup) JoinByPads();
        JoinByKeyboards();
    }

    void ShowCursor(int k)
    {
        var label = Part("chars/txtP" + Num(k));
        var cursor = Part("btnChars/cursor" + Num(k));
        if (label != null && !label.ActiveSelf) label.SetActive(true);
        if (cursor == null) return;
        if (!cursor.ActiveSelf) cursor.SetActive(true);
        var button = Part("btnChars/btn" + selectedCharID[k]);
        var to = button?.GetComponent<UIRect>();
        var rect = cursor.GetComponent<UIRect>();
        if (to == null || rect == null) return;
        var screen = Engine.Camera.ScreenSize;
        rect.CoverScreenRect(to.ScreenRect(screen), screen);
    }

    // A direction of slot k in this frame: its pad's, or its keyboard layout's (slot 0's also the arrows
    // while no second keyboard player has joined).
    bool Pressed(int k, MoveDirection d)
    {
        int type = Global.myControl[k];
        if (type == TobCtrl.CONTROLLER0) return MenuInput.PadDown(k, MenuInput.ActionOf(d));
        if (!MenuInput.TryLayoutOf(k, out var layout)) return false;
        var key = d switch { MoveDirection.Up => layout.Up, MoveDirection.Down => layout.Down, MoveDirection.Left => layout.Left, _ => layout.Right };
        bool down = Input.GetKeyDown(key);
        if (!down && type == TobCtrl.KEYS0 && SlotOf(TobCtrl.KEYS1) < 0) down = MenuInput.ArrowDown(d);
        if (down) keysUsed[k] = true;
        return down;
    }

    void Steer(int k)
    {
        var current = Part("btnChars/btn" + selectedCharID[k])?.GetComponent<UISelectable>();
        if (current == null) return;
        UISelectable? next = null;
        foreach (var d in stepOrder)
        {
            if (!Pressed(k, d)) continue;
            playerNo = k;
            next = current.Neighbour(d);
        }
        if (next == null || !ReferenceEquals(next.Object.Parent, current.Object.Parent)) return;
        string candidate = next.Object.Name.Length > 3 ? next.Object.Name[3..] : "";
        if (candidate.Length == 0 || candidate == selectedCharID[k]) return;
        // Slots other than the first never stop on a character nobody has bought; the first may, to buy it.
        if (k != 0 && !Owned(candidate)) return;
        if (now < clickCharFrame) return;
        Common.PlaySound("sfxClick0");
        selectedCharID[k] = candidate;
        selectedSkinID[k] = candidate;
        btnChar(candidate);
    }

    static readonly MoveDirection[] stepOrder = { MoveDirection.Right, MoveDirection.Left, MoveDirection.Up, MoveDirection.Down };

    int SlotOf(int controlType)
    {
        for (int k = 0; k < Slots; k++)
            if (Global.myControl[k] == controlType) return k;
        return -1;
    }

    int SlotOfPad(int pad)
    {
        for (int k = 0; k < Slots; k++)
            if (Global.myControl[k] == TobCtrl.CONTROLLER0 && PadInput.PadOf(k) == pad) return k;
        return -1;
    }

    static bool AnyPadButtonDown(int pad)
    {
        foreach (var b in padButtons)
            if (Input.GetPadButtonDown(pad, b)) return true;
        return false;
    }

    void JoinByPads()
    {
        for (int pad = 0; pad < InputState.PadCount; pad++)
        {
            if (!AnyPadButtonDown(pad)) continue;
            int k = SlotOfPad(pad);
            if (k >= 0)
            {
                playerNo = k;
                continue;
            }
            // A pad takes the first place from the touch screen, or from a keyboard nobody has used here.
            int first = Global.myControl[0];
            if (first == TobCtrl.TOUCHSCREEN || (first is TobCtrl.KEYS0 or TobCtrl.KEYS1 && !keysUsed[0]) || first == 0) k = 0;
            else k = SlotOf(0);
            if (k < 0) continue;
            PadInput.Assign(k, pad);
            Take(k, TobCtrl.CONTROLLER0);
        }
    }

    void JoinByKeyboards()
    {
        JoinByKeys(TobCtrl.KEYS0, TobCtrl.Keys0);
        JoinByKeys(TobCtrl.KEYS1, TobCtrl.Keys1);
    }

    // A layout's button keys, but not its directions (the arrows move the first player until a second
    // keyboard joins) and not the key both layouts share.
    void JoinByKeys(int type, in TobCtrl.KeyLayout l)
    {
        var other = type == TobCtrl.KEYS0 ? TobCtrl.Keys1 : TobCtrl.Keys0;
        bool pressed = type == TobCtrl.KEYS0 && MenuInput.ReturnDown();
        foreach (var key in new[] { l.A, l.B, l.X, l.Y, l.S, l.Menu })
            if (!InLayout(other, key) && Input.GetKeyDown(key)) pressed = true;
        if (!pressed) return;
        int k = SlotOf(type);
        if (k >= 0)
        {
            keysUsed[k] = true;
            return;
        }
        if (isPopupVisable()) return;
        k = SlotOf(0);
        if (k < 0) return;
        Take(k, type);
        keysUsed[k] = true;
    }

    static bool InLayout(in TobCtrl.KeyLayout l, Key k) =>
        k == l.A || k == l.B || k == l.X || k == l.Y || k == l.S || k == l.Menu || k == l.Left || k == l.Right || k == l.Up || k == l.Down;

    // Slot k plays on this source from now on; a slot that had not joined shows its character at once.
    void Take(int k, int type)
    {
        bool was = Joined(k);
        Global.myControl[k] = type;
        var ctrl = selectCtrl[k];
        if (ctrl != null)
        {
            ctrl.type = type;
            ctrl.controllerID = k;
        }
        playerNo = k;
        // The press that joins is not also a press of the button under the cursor.
        TbCheckButtonPress.blockFastClicks = (float)GameTime.RealTimeSinceStartup + Common.ClickBlockSeconds;
        Log.Dev("character select: slot " + Num(k) + (was ? " taken by " : " joined by ") + (type == TobCtrl.CONTROLLER0 ? "gamepad " + Num(PadInput.PadOf(k)) : type == TobCtrl.KEYS1 ? "keyboard 2" : "keyboard 1"));
        if (!was) btnChar(selectedCharID[k]);
        else UpdateDisplay();
    }

    static string Num(int v) => v.ToString(System.Globalization.CultureInfo.InvariantCulture);
}
