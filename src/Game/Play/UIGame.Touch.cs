namespace Corvath.Play;

// The on-screen stick and buttons as the touch input sources read them. On the desktop the mouse
// stands in for a finger: pressed on the left half of the screen it is the stick, on the right half
// it presses the button under it.
public sealed partial class UIGame
{
    /// <summary>The on-screen stick, each axis -1 to 1; 0 while released.</summary>
    public static float joyX, joyY;
    /// <summary>Stamps (now + 1 at the last step held) of the on-screen buttons.</summary>
    public static int btnAFrame, btnBFrame, btnXFrame, btnYFrame, btnSFrame;
    /// <summary>Stamp of the first step of the current hold of the on-screen B button.</summary>
    public static int btnBStart;
    /// <summary>Stamp of the step a hold of the on-screen B button was seen to end.</summary>
    public static int btnBrelease;

    /// <summary>Pixels of drag that push the stick all the way.</summary>
    public const float StickReach = 80f;

    // Button centres as fractions of the screen, and their radius as a fraction of its height.
    static readonly Vector2 padA = new(0.80f, 0.82f), padB = new(0.91f, 0.70f), padX = new(0.70f, 0.70f),
        padY = new(0.80f, 0.58f), padS = new(0.91f, 0.48f);
    const float PadRadius = 0.07f;

    static bool stickHeld;
    static Vector2 stickOrigin;
    static bool touchBHeld;

    /// <summary>Back to released: the HUD does this when it is enabled.</summary>
    public static void ClearTouch()
    {
        joyX = joyY = 0;
        btnAFrame = btnBFrame = btnXFrame = btnYFrame = btnSFrame = 0;
        btnBStart = btnBrelease = 0;
        stickHeld = false;
        stickOrigin = Vector2.Zero;
        touchBHeld = false;
    }

    /// <summary>One step of the on-screen controls from the pointer.</summary>
    public static void SampleTouch(int now)
    {
        var screen = Engine.Camera.ScreenSize;
        bool down = Input.GetMouse(0) && screen.X > 0 && screen.Y > 0;
        var p = Input.MousePosition;
        bool b = false;
        if (down && (stickHeld || p.X < screen.X * 0.5f))
        {
            if (!stickHeld) { stickHeld = true; stickOrigin = p; }
            var d = (p - stickOrigin) / StickReach;
            if (d.LengthSquared() > 1) d = Vector2.Normalize(d);
            // Screen y grows downward; the stick's y is up positive.
            joyX = d.X;
            joyY = -d.Y;
        }
        else
        {
            stickHeld = false;
            joyX = joyY = 0;
            if (down)
            {
                var f = new Vector2(p.X / screen.X, p.Y / screen.Y);
                if (OnPad(f, padA, screen)) btnAFrame = now + 1;
                if (OnPad(f, padX, screen)) btnXFrame = now + 1;
                if (OnPad(f, padY, screen)) btnYFrame = now + 1;
                if (OnPad(f, padS, screen)) btnSFrame = now + 1;
                b = OnPad(f, padB, screen);
            }
        }
        if (b)
        {
            if (!touchBHeld) btnBStart = now + 1;
            btnBFrame = now + 1;
        }
        else if (touchBHeld) btnBrelease = now + 1;
        touchBHeld = b;
    }

    static bool OnPad(Vector2 f, Vector2 centre, Vector2 screen)
    {
        // Measured in screen heights so the buttons stay round on wide screens.
        var d = new Vector2((f.X - centre.X) * screen.X / screen.Y, f.Y - centre.Y);
        return d.LengthSquared() < PadRadius * PadRadius;
    }

    internal static void ResetStaticsTouch() => ClearTouch();
}
