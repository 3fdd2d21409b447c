namespace Corvath.Play;

// The mouse as a finger. Once per displayed frame (the input phase) a press, drag or release of the
// pointer goes to the handler of the control under it: the pause button, the buy button, a touch button
// or the stick zone. One pointer only, so the stick and a button cannot be held at once with the mouse.
public sealed partial class UIGame
{
    enum Captured { None, Pause, Buy, Stick, A, B, X, Y, S }

    static Captured captured;
    static Vector2 lastPointer;

    /// <summary>Whether the touch layout is up and takes the pointer.</summary>
    static bool TouchLayoutShown()
    {
        if (!hasHUD()) return true;
        return layout != null && !layout.IsDestroyed && layout.ActiveInHierarchy;
    }

    /// <summary>One frame of the pointer: presses, drags and releases go to the handlers.</summary>
    public static void PointerFrame()
    {
        var screen = Engine.Camera.ScreenSize;
        if (screen.X <= 0 || screen.Y <= 0) return;
        var p = Input.MousePosition;
        bool down = Input.GetMouse(0);
        var hud = hasHUD() ? instance : null;

        if (captured != Captured.None && !down)
        {
            Release(captured);
            captured = Captured.None;
        }
        else if (captured == Captured.Stick && down)
        {
            var d = p - lastPointer;
            if (d.X != 0 || d.Y != 0) DragStick(d.X, -d.Y, screen);
        }
        // Nothing new is pressed while the game stands still under a screen.
        else if (captured == Captured.None && Input.GetMouseDown(0) && GameTime.TimeScale > 0)
        {
            captured = Press(p, screen, hud);
        }
        lastPointer = p;
    }

    static Captured Press(Vector2 p, Vector2 screen, UIGame? hud)
    {
        if (hud != null && HudKit.Shown(hud.Layout?.Find("btnPause")) && HudLayout.OnPause(p, screen))
        {
            hud.btnPause();
            return Captured.Pause;
        }
        if (hud != null && OnBuyButton(hud, p, screen))
        {
            btnShopBuy();
            return Captured.Buy;
        }
        if (!TouchLayoutShown()) return Captured.None;
        var buttons = HudLayout.Buttons(Global.btnLayout);
        for (int i = 0; i < buttons.Count; i++)
        {
            var b = buttons[i];
            if (layout != null && !HudKit.Shown(layout.Find(b.Name))) continue;
            if (!HudLayout.OnButton(b, p, screen, Global.btnSize)) continue;
            switch (b.Name)
            {
                case HudLayout.A: isPressA = true; return Captured.A;
                case HudLayout.B: isPressB = true; return Captured.B;
                case HudLayout.X: isPressX = true; return Captured.X;
                case HudLayout.Y: isPressY = true; return Captured.Y;
                case HudLayout.S: isPressS = true; return Captured.S;
            }
        }
        if (!HudLayout.InZone(p, screen)) return Captured.None;
        PressStick(HudLayout.ToOverlay(p, screen));
        return Captured.Stick;
    }

    static void Release(Captured c)
    {
        switch (c)
        {
            case Captured.Stick: ReleaseStick(); break;
            case Captured.A: isPressA = false; break;
            case Captured.B: isPressB = false; break;
            case Captured.X: isPressX = false; break;
            case Captured.Y: isPressY = false; break;
            case Captured.S: isPressS = false; break;
        }
    }

    /// <summary>
    /// One step of the on-screen controls driven by the pointer, outside a running stage loop: the
    /// pointer's frame, then the stamps and the stick direction as the loop makes them.
    /// </summary>
    public static void SampleTouch(int now)
    {
        PointerFrame();
        if (!isPressMove) knobPos = basePos;
        StampButtons(now);
        StickDirection();
    }

    static void ResetPointer()
    {
        captured = Captured.None;
        lastPointer = Vector2.Zero;
    }
}
