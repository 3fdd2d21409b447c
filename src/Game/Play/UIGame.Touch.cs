namespace Corvath.Play;

// The on-screen stick and buttons. The handlers only record what the finger does; once per step the
// stage loop turns the records into button stamps and a stick direction, which the touch input source
// hands to player 1's fighter. Stick positions are overlay units: reference pixels, y up from the bottom.
public sealed partial class UIGame
{
    /// <summary>Farthest the knob goes from the base.</summary>
    public const float KnobReach = 100f;
    /// <summary>Knob offsets up to this give no direction.</summary>
    public const float DeadZone = 20f;
    /// <summary>The stick snaps to multiples of this angle: 16 directions.</summary>
    public const float StickStep = 0.3926991f;
    /// <summary>The knob's reach under its older name, which drags are sized by.</summary>
    public const float StickReach = KnobReach;

    /// <summary>The active touch layout and its stick knob and base.</summary>
    public static SceneObject? layout, joy, joyBG;
    /// <summary>Resting position of the stick; stick offset used for the direction.</summary>
    public static Vector3 joyStartPos, joyPos;
    /// <summary>Where knob and base are now, in overlay units.</summary>
    public static Vector3 knobPos, basePos;
    /// <summary>The stick's direction, each axis -1 to 1; 0 while released.</summary>
    public static float joyX, joyY;
    /// <summary>Knob offset built up by dragging.</summary>
    public static float dragJoyX, dragJoyY;
    public static bool isPressMove, isPressA, isPressB, isPressX, isPressY, isPressS;
    /// <summary>Steps for which touch B has been held.</summary>
    public static int btnPressB;
    /// <summary>Stamps (now + 1 at the last step held) of the on-screen buttons.</summary>
    public static int btnAFrame, btnBFrame, btnXFrame, btnYFrame, btnSFrame;
    /// <summary>Stamp of the first step of the current B hold; stamp of the step after B was let go.</summary>
    public static int btnBStart, btnBrelease;

    public void btnA() => isPressA = true;
    public void btnARelease() => isPressA = false;
    public void btnB() => isPressB = true;
    public void btnBRelease() => isPressB = false;
    public void btnX() => isPressX = true;
    public void btnXRelease() => isPressX = false;
    public void btnY() => isPressY = true;
    public void btnYRelease() => isPressY = false;
    public void btnS() => isPressS = true;
    public void btnSRelease() => isPressS = false;
    public void btnDrag() { }
    public void btnDragRelease() { }
    public void btnMove(Vector2 touch) => PressStick(touch);
    public void OnDragZone2(Vector2 delta, Vector2 screen) => DragStick(delta.X, delta.Y, screen);
    public void btnMoveRelease() => ReleaseStick();

    /// <summary>The stick zone pressed by a touch that began at <paramref name="touch"/> (overlay units).</summary>
    public static void PressStick(Vector2 touch)
    {
        dragJoyX = dragJoyY = 0;
        isPressMove = true;
        if (isFixed)
        {
            dragJoyX = (touch.X - basePos.X) * 3f;
            dragJoyY = (touch.Y - basePos.Y) * 3f;
        }
        else basePos = new Vector3(touch.X, touch.Y, 0);
        knobPos = new Vector3(touch.X, touch.Y, 0);
        ClampKnob();
        var first = Player.getFirstPlrLocal();
        if (first != null && isDragCtrl && !WalkDot.Exists)
        {
            var dot = Templates.Spawn(WalkDot.TemplateName);
            if (dot != null) WalkDot.player = first;
        }
        SyncStick();
    }

    /// <summary>A drag over the stick zone by (dx, dy) screen pixels, y up.</summary>
    public static void DragStick(float dx, float dy, Vector2 screen)
    {
        if (screen.X <= 0 || screen.Y <= 0) return;
        float a = 2000f / screen.X;
        dragJoyX += a * dx * 3f;
        dragJoyY += 1200f / screen.Y * dy * 3f;
        knobPos = basePos + new Vector3(dragJoyX, dragJoyY, 0);
        ClampKnob();
        var dot = WalkDot.instance;
        var p = WalkDot.player;
        if (isDragCtrl && WalkDot.Exists && p != null && !p.IsDestroyed)
        {
            float k = FollowCam.dist / 30f;
            var t = dot!.Transform;
            t.Position += p.Transform.Right * (k * a * 0.035f * dx) + p.Transform.Forward * (k * a * 0.07f * dy);
        }
        SyncStick();
    }

    public static void ReleaseStick()
    {
        dragJoyX = dragJoyY = 0;
        isPressMove = false;
        knobPos = basePos = joyStartPos;
        WalkDot.ResetToPlayer();
        SyncStick();
    }

    // The knob stays within reach of the base; under drag control it is not drawn and goes free.
    static void ClampKnob()
    {
        var off = knobPos - basePos;
        float angle = MathF.Atan2(off.X, off.Y);
        float d = MathF.Min(new Vector2(off.X, off.Y).Length(), KnobReach);
        if (d > 0 && !isDragCtrl) knobPos = basePos + new Vector3(d * MathF.Sin(angle), d * MathF.Cos(angle), 0);
    }

    static void PutStickAtRest()
    {
        knobPos = basePos = joyStartPos;
        SyncStick();
    }

    /// <summary>Turns the held buttons into stamps: one step of the stage loop.</summary>
    internal static void StampButtons(int now)
    {
        if (isPressA) btnAFrame = now + 1;
        if (isPressB)
        {
            btnPressB += 1;
            btnBFrame = now + 1;
            if (btnPressB == 1) btnBStart = now + 1;
        }
        else
        {
            if (btnPressB > 0) btnBrelease = now + 1;
            btnPressB = 0;
        }
        if (isPressX) btnXFrame = now + 1;
        if (isPressY) btnYFrame = now + 1;
        if (isPressS) btnSFrame = now + 1;
    }

    /// <summary>The stick's direction from the knob's offset, or from the walk dot under drag control.</summary>
    internal static void StickDirection()
    {
        joyX = joyY = 0;
        if (!isDragCtrl)
        {
            var off = knobPos - basePos;
            float d = new Vector2(off.X, off.Y).Length();
            joyPos = new Vector3(off.X / 20f, off.Y / 20f, 0);
            float angle = MathF.Atan2(joyPos.X, joyPos.Y);
            if (d > DeadZone)
            {
                float snapped = MathF.Round(angle / StickStep) * StickStep;
                joyX = MathF.Sin(snapped);
                joyY = MathF.Cos(snapped);
            }
            return;
        }
        var p = WalkDot.player;
        if (!isPressMove || !WalkDot.Exists || p == null || p.IsDestroyed) return;
        var dot = WalkDot.instance!.Transform;
        dot.Position += FollowCam.camVel;
        var from = p.objGhost != null && !p.objGhost.IsDestroyed ? p.objGhost.Transform.Position : p.Transform.Position;
        var cam = FollowCam.instance;
        var v = dot.Position - from;
        if (cam != null && !cam.IsDestroyed) v = cam.Transform.InverseTransformDirection(v);
        float x = v.X, z = 0.5f * v.Z;
        if (new Vector2(x, z).Length() > 0.2f)
        {
            float angle = MathF.Atan2(x, z);
            joyX = MathF.Sin(angle);
            joyY = MathF.Cos(angle);
        }
    }

    static void StickAtRest()
    {
        knobPos = basePos;
        joyX = joyY = 0;
        joyPos = Vector3.Zero;
    }

    static void ResetTouch()
    {
        layout = joy = joyBG = null;
        joyStartPos = joyPos = knobPos = basePos = Vector3.Zero;
        joyX = joyY = 0;
        dragJoyX = dragJoyY = 0;
        isPressMove = isPressA = isPressB = isPressX = isPressY = isPressS = false;
        btnPressB = 0;
        btnAFrame = btnBFrame = btnXFrame = btnYFrame = btnSFrame = -10;
        btnBStart = btnBrelease = 0;
    }
}
