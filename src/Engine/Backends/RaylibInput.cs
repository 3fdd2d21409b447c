/*
 * Fills the shared input state once per poll from raylib and merges in the injected input, so
 * scripted and real input reach the game the same way. Held keys, buttons and axes are read as
 * they stand now, while key presses and typed characters are drained from raylib's queues. Poll
 * sets the mouse buttons and position first, because ReadClicks relies on both to find clicks that
 * began and ended between two polls.
 */
using Raylib_cs;

namespace Corvath.Engine.Backends;

/// <summary>Reads keyboard, mouse and up to four gamepads from the window.</summary>
internal sealed class RaylibInput : IInputBackend, IDisposable
{
    readonly X11Clicks? clicks = X11Clicks.Open();

    static readonly (PadButton ours, GamepadButton theirs)[] padMap =
    {
        (PadButton.DpadUp, GamepadButton.LeftFaceUp), (PadButton.DpadRight, GamepadButton.LeftFaceRight),
        (PadButton.DpadDown, GamepadButton.LeftFaceDown), (PadButton.DpadLeft, GamepadButton.LeftFaceLeft),
        (PadButton.FaceUp, GamepadButton.RightFaceUp), (PadButton.FaceRight, GamepadButton.RightFaceRight),
        (PadButton.FaceDown, GamepadButton.RightFaceDown), (PadButton.FaceLeft, GamepadButton.RightFaceLeft),
        (PadButton.LeftBumper, GamepadButton.LeftTrigger1), (PadButton.LeftTrigger, GamepadButton.LeftTrigger2),
        (PadButton.RightBumper, GamepadButton.RightTrigger1), (PadButton.RightTrigger, GamepadButton.RightTrigger2),
        (PadButton.Select, GamepadButton.MiddleLeft), (PadButton.Home, GamepadButton.Middle),
        (PadButton.Start, GamepadButton.MiddleRight), (PadButton.LeftStick, GamepadButton.LeftThumb),
        (PadButton.RightStick, GamepadButton.RightThumb),
    };

    /// <summary>
    /// Listed once, so polling does not build the array anew each frame. The values are cast
    /// straight to raylib's key codes and also index the state's arrays, so they must match the one
    /// and fit the other.
    /// </summary>
    static readonly Key[] keys = Enum.GetValues<Key>();

    public void Poll(InputState s)
    {
        Array.Clear(s.Keys);
        foreach (var k in keys)
            if (k != Key.None && Raylib.IsKeyDown((KeyboardKey)(int)k)) s.Keys[(int)k] = true;
        // Injected keys (tests, scripted runs) add to the devices.
        for (int i = 0; i < InputState.KeyCount; i++) if (Input.Injected.Keys[i]) s.Keys[i] = true;
        // The queue of presses keeps a tap that went down and up between two frames.
        Array.Clear(s.Tapped);
        // The queue gives 0 when it is empty; codes beyond the key table are read but dropped.
        for (int k = Raylib.GetKeyPressed(); k != 0; k = Raylib.GetKeyPressed())
            if (k > 0 && k < InputState.KeyCount) s.Tapped[k] = true;
        var m = Raylib.GetMousePosition();
        s.MousePosition = new System.Numerics.Vector2(m.X, m.Y);
        for (int b = 0; b < 3; b++) s.Mouse[b] = Raylib.IsMouseButtonDown((MouseButton)b) || Input.Injected.Mouse[b];
        if (Raylib.GetTouchPointCount() > 0)
        {
            var t = Raylib.GetTouchPosition(0);
            s.MousePosition = new System.Numerics.Vector2(t.X, t.Y);
            // A touch acts as the left button held at the first touch point, overriding the mouse
            // position.
            s.Mouse[0] = true;
        }
        ReadClicks(s);
        s.MouseWheel = Raylib.GetMouseWheelMove();
        for (int p = 0; p < InputState.PadCount; p++)
        {
            bool on = Raylib.IsGamepadAvailable(p);
            s.PadConnected[p] = on || Input.Injected.PadConnected[p];
            foreach (var (ours, theirs) in padMap)
                s.PadButtons[p, (int)ours] = (on && Raylib.IsGamepadButtonDown(p, theirs)) || Input.Injected.PadButtons[p, (int)ours];
            for (int a = 0; a < (int)PadAxis.Count; a++)
            {
                float v = on ? Raylib.GetGamepadAxisMovement(p, (GamepadAxis)a) : 0f;
                // The stronger deflection wins whatever its sign: -0.8 from the pad beats an
                // injected 0.5. On a tie the injected value is used.
                s.PadAxes[p, a] = MathF.Abs(v) > MathF.Abs(Input.Injected.PadAxes[p, a]) ? v : Input.Injected.PadAxes[p, a];
            }
        }
        s.Typed.Clear();
        for (int c = Raylib.GetCharPressed(); c != 0; c = Raylib.GetCharPressed())
            if (c < 0x10000) s.Typed.Add((char)c);
        for (int i = 0; i < Input.Injected.Typed.Count; i++) s.Typed.Add(Input.Injected.Typed[i]);
    }

    // A click whose press and release both fell between two polls left the button up all along: the server's
    // own record of the presses tells of it, when it came over the window.
    void ReadClicks(InputState s)
    {
        Array.Clear(s.MouseTapped);
        clicks?.Drain(s.Mouse);
        var at = s.MousePosition;
        // The right and bottom edges are outside: in a window 800 wide, x = 799 counts and x = 800
        // does not.
        bool over = Raylib.IsWindowFocused() && at.X >= 0 && at.Y >= 0 && at.X < Raylib.GetScreenWidth() && at.Y < Raylib.GetScreenHeight();
        // A button that is down now is already in the held state and is not reported as a tap too.
        // Injected taps skip the focus and position test.
        for (int b = 0; b < InputState.MouseButtons; b++)
            s.MouseTapped[b] = (clicks != null && over && !s.Mouse[b] && clicks.Missed(b)) || Input.Injected.MouseTapped[b];
    }

    public void Dispose() => clicks?.Dispose();
}
