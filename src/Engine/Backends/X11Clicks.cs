using System.Runtime.InteropServices;

namespace Corvath.Engine.Backends;

/// <summary>
/// The mouse presses and releases of the X server as they happen. The window library keeps only the state of
/// each button at its poll, so a click whose press and release both came since the last poll (a touchpad tap
/// does this) never shows as pressed; the server's raw input events, read on a connection of our own, still
/// hold it. Where there is no X server (or no input extension) this reads nothing.
/// </summary>
internal sealed unsafe class X11Clicks : IDisposable
{
    const int GenericEvent = 35;
    const int RawButtonPress = 15, RawButtonRelease = 16;
    const int AllMasterDevices = 1;
    const int MaskBytes = 4;
    // Offsets in the event cookie and in the raw event (64-bit layouts).
    const int CookieExtension = 32, CookieEvType = 36, CookieData = 48, RawDetail = 56;
    const int EventBytes = 192;

    IntPtr display;
    readonly int opcode;
    // Per button: held by the server's account, the window library has shown it held since, and a click it missed.
    readonly bool[] down = new bool[InputState.MouseButtons], seen = new bool[InputState.MouseButtons], missed = new bool[InputState.MouseButtons];
    readonly IntPtr eventBuffer;

    X11Clicks(IntPtr display, int opcode)
    {
        this.display = display;
        this.opcode = opcode;
        eventBuffer = Marshal.AllocHGlobal(EventBytes + 64);
    }

    /// <summary>A reader on the display the window opened on; none where it cannot be had.</summary>
    public static X11Clicks? Open()
    {
        if (!OperatingSystem.IsLinux() || string.IsNullOrEmpty(Environment.GetEnvironmentVariable("DISPLAY"))) return null;
        try
        {
            var d = XOpenDisplay(IntPtr.Zero);
            if (d == IntPtr.Zero) return null;
            // From version 2.1 the server sends the raw events also while the window holds the pointer's grab,
            // as it does from a press to its release.
            int major = 2, minor = 2;
            if (!XQueryExtension(d, "XInputExtension", out int op, out _, out _) || XIQueryVersion(d, ref major, ref minor) != 0 || major < 2 || (major == 2 && minor < 1))
            {
                XCloseDisplay(d);
                return null;
            }
            byte* mask = stackalloc byte[MaskBytes];
            for (int i = 0; i < MaskBytes; i++) mask[i] = 0;
            mask[RawButtonPress >> 3] |= (byte)(1 << (RawButtonPress & 7));
            mask[RawButtonRelease >> 3] |= (byte)(1 << (RawButtonRelease & 7));
            var m = new XIEventMask { deviceid = AllMasterDevices, mask_len = MaskBytes, mask = (IntPtr)mask };
            XISelectEvents(d, XDefaultRootWindow(d), &m, 1);
            XFlush(d);
            return new X11Clicks(d, op);
        }
        catch (Exception e) when (e is DllNotFoundException or EntryPointNotFoundException)
        {
            Log.Dev("no raw mouse events: " + e.Message);
            return null;
        }
    }

    /// <summary>
    /// Reads what came since the last call, given the buttons the window library holds down at its poll; then
    /// <see cref="Missed"/> tells of a click it never showed: the button came up again without its ever being
    /// seen held, whether the press came in this read or an earlier one.
    /// </summary>
    public void Drain(ReadOnlySpan<bool> held)
    {
        for (int b = 0; b < down.Length; b++)
        {
            if (down[b] && held[b]) seen[b] = true;
            missed[b] = false;
        }
        if (display == IntPtr.Zero) return;
        byte* e = (byte*)eventBuffer;
        while (XPending(display) > 0)
        {
            XNextEvent(display, eventBuffer);
            if (*(int*)e != GenericEvent || *(int*)(e + CookieExtension) != opcode || XGetEventData(display, eventBuffer) == 0) continue;
            int type = *(int*)(e + CookieEvType);
            byte* data = *(byte**)(e + CookieData);
            int b = data == null ? -1 : ButtonOf(*(int*)(data + RawDetail));
            if (b >= 0 && type == RawButtonPress)
            {
                down[b] = true;
                seen[b] = held[b];
            }
            else if (b >= 0 && type == RawButtonRelease)
            {
                if (down[b] && !seen[b] && !held[b]) missed[b] = true;
                down[b] = false;
            }
            XFreeEventData(display, eventBuffer);
        }
    }

    /// <summary>A click of the button came and went unseen by the window library since the last read.</summary>
    public bool Missed(int button) => missed[button];

    // X numbers the buttons left 1, middle 2, right 3; the mouse state has left 0, right 1, middle 2.
    static int ButtonOf(int x) => x switch { 1 => 0, 3 => 1, 2 => 2, _ => -1 };

    public void Dispose()
    {
        if (display != IntPtr.Zero) XCloseDisplay(display);
        display = IntPtr.Zero;
        Marshal.FreeHGlobal(eventBuffer);
    }

    [StructLayout(LayoutKind.Sequential)]
    struct XIEventMask { public int deviceid; public int mask_len; public IntPtr mask; }

    const string X11 = "libX11.so.6", Xi = "libXi.so.6";
    [DllImport(X11)] static extern IntPtr XOpenDisplay(IntPtr name);
    [DllImport(X11)] static extern int XCloseDisplay(IntPtr display);
    [DllImport(X11)] static extern bool XQueryExtension(IntPtr display, string name, out int opcode, out int firstEvent, out int firstError);
    [DllImport(X11)] static extern ulong XDefaultRootWindow(IntPtr display);
    [DllImport(X11)] static extern int XPending(IntPtr display);
    [DllImport(X11)] static extern int XNextEvent(IntPtr display, IntPtr evt);
    [DllImport(X11)] static extern int XGetEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern void XFreeEventData(IntPtr display, IntPtr cookie);
    [DllImport(X11)] static extern int XFlush(IntPtr display);
    [DllImport(Xi)] static extern int XIQueryVersion(IntPtr display, ref int major, ref int minor);
    [DllImport(Xi)] static extern int XISelectEvents(IntPtr display, ulong window, XIEventMask* masks, int count);
}
