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
    public const int MouseButtons = 3;
    public readonly bool[] Keys = new bool[KeyCount];
    /// <summary>Keys that went down and up again inside one poll (the backend's queue of presses); read as a press.</summary>
    public readonly bool[] Tapped = new bool[KeyCount];
    public readonly bool[] Mouse = new bool[MouseButtons];
    /// <summary>Mouse buttons that went down and up again inside one poll (a tap on a touchpad); read as a click.</summary>
    public readonly bool[] MouseTapped = new bool[MouseButtons];
    public Vector2 MousePosition;
    public float MouseWheel;
    public readonly bool[] PadConnected = new bool[PadCount];
    public readonly bool[,] PadButtons = new bool[PadCount, (int)PadButton.Count];
    public readonly float[,] PadAxes = new float[PadCount, (int)PadAxis.Count];
    public readonly List<char> Typed = new();

    public void CopyTo(InputState o)
    {
        Keys.AsSpan().CopyTo(o.Keys);
        Tapped.AsSpan().CopyTo(o.Tapped);
        Mouse.AsSpan().CopyTo(o.Mouse);
        MouseTapped.AsSpan().CopyTo(o.MouseTapped);
        o.MousePosition = MousePosition;
        o.MouseWheel = MouseWheel;
        PadConnected.AsSpan().CopyTo(o.PadConnected);
        Flat(PadButtons).CopyTo(Flat(o.PadButtons));
        Flat(PadAxes).CopyTo(Flat(o.PadAxes));
        o.Typed.Clear();
        for (int i = 0; i < Typed.Count; i++) o.Typed.Add(Typed[i]);
    }

    // A two-dimensional array as the one run of elements it is in memory; copied without the checks per element.
    internal static Span<T> Flat<T>(T[,] a) =>
        System.Runtime.InteropServices.MemoryMarshal.CreateSpan(
            ref System.Runtime.CompilerServices.Unsafe.As<byte, T>(ref System.Runtime.InteropServices.MemoryMarshal.GetArrayDataReference(a)), a.Length);

    public void Clear()
    {
        Array.Clear(Keys);
        Array.Clear(Tapped);
        Array.Clear(Mouse);
        Array.Clear(MouseTapped);
        MouseWheel = 0;
        Array.Clear(PadConnected);
        Array.Clear(PadButtons);
        Array.Clear(PadAxes);
        Typed.Clear();
    }
}

public interface IInputBackend { void Poll(InputState into); }

/// <summary>
/// Devices read once per displayed frame, and handed to the fixed step once per step. Code in a frame sees
/// the edges between two frames. Code in a fixed step sees the edges that came since the last step: each
/// press and release of a key, mouse button or pad button is queued and reaches exactly one step, whatever
/// the frame rate (a press too short to be seen held still reads as held in its step). Edges that come while
/// time is stopped belong to the frame code (a pause screen) and are not queued. Headless runs drive
/// <see cref="Injected"/> by hand.
/// </summary>
public static class Input
{
    /// <summary>Presses of one button queued at most; more inside one step are dropped.</summary>
    const int MaxQueued = 8;
    const int PadButtonCount = (int)PadButton.Count;
    const int ButtonCount = InputState.KeyCount + InputState.MouseButtons + InputState.PadCount * PadButtonCount;
    const int MouseBase = InputState.KeyCount;
    const int PadBase = MouseBase + InputState.MouseButtons;

    static InputState current = new(), previous = new();
    // Every button in one row: keys, then mouse buttons, then pad buttons pad by pad.
    static readonly byte[] pendingDown = new byte[ButtonCount], pendingUp = new byte[ButtonCount];
    static readonly bool[] stepHeld = new bool[ButtonCount], stepDown = new bool[ButtonCount], stepUp = new bool[ButtonCount];
    // Most frames and steps bring no edge at all: these let them skip the walk over every button.
    static int pendingTotal;
    static bool stepEdges;

    /// <summary>Headless and test input: what the next frame reads when no device backend is set.</summary>
    public static InputState Injected { get; } = new();
    public static IInputBackend? Backend { get; set; }
    /// <summary>True while the scene runs a fixed step: reads then give the step's view.</summary>
    public static bool InStep { get; internal set; }

    /// <summary>Reads the devices; called by the host at the start of each frame. Edges are queued for the next step unless time is stopped.</summary>
    public static void BeginFrame(bool queueForStep = true)
    {
        (previous, current) = (current, previous);
        if (Backend != null) Backend.Poll(current);
        else Injected.CopyTo(current);
        Injected.Typed.Clear();
        Array.Clear(Injected.Tapped);
        Array.Clear(Injected.MouseTapped);
        if (queueForStep) QueueEdges();
    }

    static void QueueEdges()
    {
        var keys = current.Keys;
        var was = previous.Keys;
        var tapped = current.Tapped;
        if (tapped.AsSpan().Contains(true))
            for (int k = 0; k < InputState.KeyCount; k++)
            {
                if (keys[k] != was[k]) Queue(k, keys[k]);
                else if (tapped[k] && !keys[k]) { Queue(k, true); Queue(k, false); }
            }
        else QueueChanged(keys, was, 0);
        for (int b = 0; b < InputState.MouseButtons; b++)
        {
            if (current.Mouse[b] != previous.Mouse[b]) Queue(MouseBase + b, current.Mouse[b]);
            else if (current.MouseTapped[b] && !current.Mouse[b])
            {
                Queue(MouseBase + b, true);
                Queue(MouseBase + b, false);
            }
        }
        QueueChanged(InputState.Flat(current.PadButtons), InputState.Flat(previous.PadButtons), PadBase);
    }

    // Queues every button that differs, in index order; jumps from one difference to the next, since a frame
    // changes a few of the hundreds of buttons at most.
    static void QueueChanged(ReadOnlySpan<bool> now, ReadOnlySpan<bool> was, int baseIndex)
    {
        int i = 0;
        while (true)
        {
            i += now[i..].CommonPrefixLength(was[i..]);
            if (i >= now.Length) return;
            Queue(baseIndex + i, now[i]);
            i++;
        }
    }

    static void Queue(int i, bool down)
    {
        var q = down ? pendingDown : pendingUp;
        if (q[i] >= MaxQueued) return;
        q[i]++;
        pendingTotal++;
    }

    /// <summary>Takes one queued press and release of every button into the step's view; called by the scene at the start of a fixed step.</summary>
    public static void BeginStep()
    {
        // Held as last polled; a queued press below reads as held too.
        current.Keys.AsSpan().CopyTo(stepHeld.AsSpan(0, InputState.KeyCount));
        current.Mouse.AsSpan().CopyTo(stepHeld.AsSpan(MouseBase, InputState.MouseButtons));
        InputState.Flat(current.PadButtons).CopyTo(stepHeld.AsSpan(PadBase));
        if (stepEdges)
        {
            Array.Clear(stepDown);
            Array.Clear(stepUp);
            stepEdges = false;
        }
        if (pendingTotal == 0) return;
        for (int i = 0; i < ButtonCount; i++)
        {
            if (pendingDown[i] > 0)
            {
                pendingDown[i]--;
                pendingTotal--;
                stepDown[i] = stepHeld[i] = stepEdges = true;
            }
            if (pendingUp[i] > 0)
            {
                pendingUp[i]--;
                pendingTotal--;
                stepUp[i] = stepEdges = true;
            }
        }
    }

    static bool ValidKey(Key k) => (int)k > 0 && (int)k < InputState.KeyCount;
    public static bool GetKey(Key k) => ValidKey(k) && (InStep ? stepHeld[(int)k] : current.Keys[(int)k]);
    public static bool GetKeyDown(Key k) => ValidKey(k) && (InStep ? stepDown[(int)k] : FrameDown(current.Keys, previous.Keys, (int)k) || current.Tapped[(int)k]);
    public static bool GetKeyUp(Key k) => ValidKey(k) && (InStep ? stepUp[(int)k] : FrameDown(previous.Keys, current.Keys, (int)k));
    public static bool AnyKey
    {
        get
        {
            if (InStep) { for (int k = 0; k < InputState.KeyCount; k++) if (stepHeld[k]) return true; return false; }
            foreach (var b in current.Keys) if (b) return true;
            return false;
        }
    }
    public static IReadOnlyList<char> Typed => current.Typed;

    static bool FrameDown(bool[] now, bool[] before, int i) => now[i] && !before[i];

    static bool ValidMouse(int button) => button is >= 0 and < InputState.MouseButtons;
    public static Vector2 MousePosition => current.MousePosition;
    public static bool GetMouse(int button) => ValidMouse(button) && (InStep ? stepHeld[MouseBase + button] : current.Mouse[button]);
    public static bool GetMouseDown(int button) => ValidMouse(button) && (InStep ? stepDown[MouseBase + button] : FrameDown(current.Mouse, previous.Mouse, button) || current.MouseTapped[button]);
    public static bool GetMouseUp(int button) => ValidMouse(button) && (InStep ? stepUp[MouseBase + button] : FrameDown(previous.Mouse, current.Mouse, button) || current.MouseTapped[button]);
    public static float MouseWheel => current.MouseWheel;

    static bool ValidPad(int pad) => pad is >= 0 and < InputState.PadCount;
    static bool ValidButton(int pad, PadButton b) => ValidPad(pad) && b > PadButton.None && b < PadButton.Count;
    static int PadIndex(int pad, PadButton b) => PadBase + pad * PadButtonCount + (int)b;
    public static bool PadConnected(int pad) => ValidPad(pad) && current.PadConnected[pad];
    public static bool GetPadButton(int pad, PadButton b) =>
        ValidButton(pad, b) && (InStep ? stepHeld[PadIndex(pad, b)] : current.PadButtons[pad, (int)b]);
    public static bool GetPadButtonDown(int pad, PadButton b) =>
        ValidButton(pad, b) && (InStep ? stepDown[PadIndex(pad, b)] : current.PadButtons[pad, (int)b] && !previous.PadButtons[pad, (int)b]);
    public static bool GetPadButtonUp(int pad, PadButton b) =>
        ValidButton(pad, b) && (InStep ? stepUp[PadIndex(pad, b)] : !current.PadButtons[pad, (int)b] && previous.PadButtons[pad, (int)b]);
    public static float GetPadAxis(int pad, PadAxis a) => ValidPad(pad) && a < PadAxis.Count ? current.PadAxes[pad, (int)a] : 0f;

    public static void Reset()
    {
        current = new InputState();
        previous = new InputState();
        Array.Clear(pendingDown);
        Array.Clear(pendingUp);
        Array.Clear(stepHeld);
        Array.Clear(stepDown);
        Array.Clear(stepUp);
        pendingTotal = 0;
        stepEdges = false;
        InStep = false;
        Injected.Clear();
        Backend = null;
    }
}
