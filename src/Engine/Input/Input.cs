using System.Numerics;

namespace Corvath.Engine;

/// <summary>Keyboard keys; the values are the desktop key codes the window backend uses.</summary>
public enum Key
{
    None = 0,
    Space = 32, Apostrophe = 39, Comma = 44, Minus = 45, Period = 46, Slash = 47,
    D0 = 48, D1, D2, D3, D4, D5, D6, D7, D8, D9,
    Semicolon = 59, Equal = 61,
    A = 65, B, C, D, E, F, G, H, I, J, K, L, M, N, O, P, Q, R, S, T, U, V, W, X, Y, Z,
    LeftBracket = 91, Backslash = 92, RightBracket = 93, Grave = 96,
    Escape = 256, Enter = 257, Tab = 258, Backspace = 259, Insert = 260, Delete = 261,
    Right = 262, Left = 263, Down = 264, Up = 265, PageUp = 266, PageDown = 267, Home = 268, End = 269,
    F1 = 290, F2, F3, F4, F5, F6, F7, F8, F9, F10, F11, F12,
    Kp0 = 320, Kp1, Kp2, Kp3, Kp4, Kp5, Kp6, Kp7, Kp8, Kp9,
    KpDecimal = 330, KpDivide, KpMultiply, KpSubtract, KpAdd, KpEnter,
    LeftShift = 340, LeftControl, LeftAlt, LeftSuper, RightShift, RightControl, RightAlt, RightSuper,
}

/// <summary>Gamepad buttons by position.</summary>
public enum PadButton
{
    None = 0,
    DpadUp, DpadRight, DpadDown, DpadLeft,
    FaceUp, FaceRight, FaceDown, FaceLeft,
    LeftBumper, LeftTrigger, RightBumper, RightTrigger,
    Select, Home, Start, LeftStick, RightStick,
    Count,
}

public enum PadAxis { LeftX = 0, LeftY, RightX, RightY, LeftTrigger, RightTrigger, Count }

/// <summary>What a backend fills once per frame.</summary>
public sealed class InputState
{
    public const int KeyCount = 512;
    public const int PadCount = 4;
    public readonly bool[] Keys = new bool[KeyCount];
    public readonly bool[] Mouse = new bool[3];
    public Vector2 MousePosition;
    public float MouseWheel;
    public readonly bool[] PadConnected = new bool[PadCount];
    public readonly bool[,] PadButtons = new bool[PadCount, (int)PadButton.Count];
    public readonly float[,] PadAxes = new float[PadCount, (int)PadAxis.Count];
    public readonly List<char> Typed = new();

    public void CopyTo(InputState o)
    {
        Array.Copy(Keys, o.Keys, KeyCount);
        Array.Copy(Mouse, o.Mouse, 3);
        o.MousePosition = MousePosition;
        o.MouseWheel = MouseWheel;
        Array.Copy(PadConnected, o.PadConnected, PadCount);
        Array.Copy(PadButtons, o.PadButtons, PadButtons.Length);
        Array.Copy(PadAxes, o.PadAxes, PadAxes.Length);
        o.Typed.Clear();
        o.Typed.AddRange(Typed);
    }

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(Mouse);
        MouseWheel = 0;
        Array.Clear(PadConnected);
        Array.Clear(PadButtons);
        Array.Clear(PadAxes);
        Typed.Clear();
    }
}

public interface IInputBackend { void Poll(InputState into); }

/// <summary>Devices read once per frame. Headless runs drive <see cref="Injected"/> by hand.</summary>
public static class Input
{
    static InputState current = new(), previous = new();

    /// <summary>Headless and test input: what the next frame reads when no device backend is set.</summary>
    public static InputState Injected { get; } = new();
    public static IInputBackend? Backend { get; set; }

    /// <summary>Reads the devices; called by the host at the start of each frame.</summary>
    public static void BeginFrame()
    {
        (previous, current) = (current, previous);
        if (Backend != null) Backend.Poll(current);
        else Injected.CopyTo(current);
        Injected.Typed.Clear();
    }

    static bool ValidKey(Key k) => (int)k > 0 && (int)k < InputState.KeyCount;
    public static bool GetKey(Key k) => ValidKey(k) && current.Keys[(int)k];
    public static bool GetKeyDown(Key k) => ValidKey(k) && current.Keys[(int)k] && !previous.Keys[(int)k];
    public static bool GetKeyUp(Key k) => ValidKey(k) && !current.Keys[(int)k] && previous.Keys[(int)k];
    public static bool AnyKey
    {
        get { foreach (var b in current.Keys) if (b) return true; return false; }
    }
    public static IReadOnlyList<char> Typed => current.Typed;

    public static Vector2 MousePosition => current.MousePosition;
    public static bool GetMouse(int button) => button is >= 0 and < 3 && current.Mouse[button];
    public static bool GetMouseDown(int button) => button is >= 0 and < 3 && current.Mouse[button] && !previous.Mouse[button];
    public static bool GetMouseUp(int button) => button is >= 0 and < 3 && !current.Mouse[button] && previous.Mouse[button];
    public static float MouseWheel => current.MouseWheel;

    static bool ValidPad(int pad) => pad is >= 0 and < InputState.PadCount;
    public static bool PadConnected(int pad) => ValidPad(pad) && current.PadConnected[pad];
    public static bool GetPadButton(int pad, PadButton b) => ValidPad(pad) && b > PadButton.None && b < PadButton.Count && current.PadButtons[pad, (int)b];
    public static bool GetPadButtonDown(int pad, PadButton b) => GetPadButton(pad, b) && !previous.PadButtons[pad, (int)b];
    public static bool GetPadButtonUp(int pad, PadButton b) =>
        ValidPad(pad) && b > PadButton.None && b < PadButton.Count && !current.PadButtons[pad, (int)b] && previous.PadButtons[pad, (int)b];
    public static float GetPadAxis(int pad, PadAxis a) => ValidPad(pad) && a < PadAxis.Count ? current.PadAxes[pad, (int)a] : 0f;

    public static void Reset()
    {
        current = new InputState();
        previous = new InputState();
        Injected.Clear();
        Backend = null;
    }
}
