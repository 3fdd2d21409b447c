namespace Corvath.Core;

/// <summary>
/// The presses menus read, once per displayed frame: the arrow keys and Return, the gamepad actions by name,
/// and each keyboard layout standing in for a pad. A keyboard player's keys are the pad's buttons by
/// position (the attack key is the left face button, jump the bottom one, ...), so a hotkey meant for a
/// pad button answers the matching key of a keyboard player too.
/// </summary>
public static class MenuInput
{
    public static readonly MoveDirection[] Directions = { MoveDirection.Up, MoveDirection.Down, MoveDirection.Left, MoveDirection.Right };

    public static string ActionOf(MoveDirection d) => d switch
    {
        MoveDirection.Up => "UP",
        MoveDirection.Down => "DOWN",
        MoveDirection.Left => "LEFT",
        _ => "RIGHT",
    };

    public static Key ArrowOf(MoveDirection d) => d switch
    {
        MoveDirection.Up => Key.Up,
        MoveDirection.Down => Key.Down,
        MoveDirection.Left => Key.Left,
        _ => Key.Right,
    };

    /// <summary>An arrow key went down in this frame.</summary>
    public static bool ArrowDown(MoveDirection d) => Input.GetKeyDown(ArrowOf(d));

    /// <summary>Return (or the keypad's Enter) went down in this frame.</summary>
    public static bool ReturnDown() => Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KpEnter);

    /// <summary>
    /// Pad player <paramref name="player"/> pressed the action in this frame. A player that does not play on a pad
    /// reads its pad of the same number only while no pad player has taken that pad.
    /// </summary>
    public static bool PadDown(int player, string action)
    {
        if (!Common.PadPlayer_GetButtonDown(player, action)) return false;
        var slots = Global.myControl;
        if ((uint)player < (uint)slots.Length && slots[player] == TobCtrl.CONTROLLER0) return true;
        int pad = PadInput.PadOf(player);
        for (int k = 0; k < slots.Length; k++)
            if (k != player && slots[k] == TobCtrl.CONTROLLER0 && PadInput.PadOf(k) == pad) return false;
        return true;
    }

    /// <summary>The keyboard layout of a local slot, when that slot plays on the keyboard.</summary>
    public static bool TryLayoutOf(int slot, out TobCtrl.KeyLayout layout)
    {
        layout = default;
        if ((uint)slot >= (uint)Global.myControl.Length) return false;
        switch (Global.myControl[slot])
        {
            case TobCtrl.KEYS0: layout = TobCtrl.Keys0; return true;
            case TobCtrl.KEYS1: layout = TobCtrl.Keys1; return true;
            default: return false;
        }
    }

    /// <summary>The key of a layout that sits where a pad button does; None for buttons a keyboard has no key for.</summary>
    public static Key KeyOf(in TobCtrl.KeyLayout k, PadButton b) => b switch
    {
        PadButton.DpadLeft => k.Left,
        PadButton.DpadRight => k.Right,
        PadButton.DpadUp => k.Up,
        PadButton.DpadDown => k.Down,
        PadButton.FaceLeft => k.A,
        PadButton.FaceDown => k.B,
        PadButton.FaceUp => k.X,
        PadButton.FaceRight => k.Y,
        PadButton.RightTrigger => k.S,
        PadButton.Start => k.Menu,
        _ => Key.None,
    };

    /// <summary>The layout's key of a pad action went down in this frame.</summary>
    public static bool KeysDown(in TobCtrl.KeyLayout k, string action)
    {
        var key = KeyOf(k, PadInput.ButtonOf(action));
        return key != Key.None && Input.GetKeyDown(key);
    }

    /// <summary>
    /// Slot <paramref name="slot"/> pressed the action in this frame: on its pad, or on its keyboard layout when it
    /// plays on the keyboard. While the general navigation stands aside, Return is the confirm of the first
    /// keyboard slot as well.
    /// </summary>
    public static bool SlotDown(int slot, string action)
    {
        if (PadDown(slot, action)) return true;
        if (!TryLayoutOf(slot, out var layout)) return false;
        if (KeysDown(layout, action)) return true;
        return !Common.navigationRan && PadInput.ButtonOf(action) == PadInput.ButtonOf("SELECT") && slot == FirstKeyboardSlot() && ReturnDown();
    }

    /// <summary>The lowest slot that plays on the keyboard, or -1.</summary>
    public static int FirstKeyboardSlot()
    {
        for (int i = 0; i < Global.myControl.Length; i++)
            if (Global.myControl[i] is TobCtrl.KEYS0 or TobCtrl.KEYS1) return i;
        return -1;
    }
}
