namespace Corvath.Core;

/// <summary>
/// One player's input source: the touch screen, one of the two keyboard layouts, or a gamepad.
/// Once per step it samples its keys or pad buttons into a digital stick and into button stamps
/// (now + 1 at the last step a button was seen held), so a stamp at or above now reads as held
/// whichever of the source and its reader steps first.
/// </summary>
public sealed class TobCtrl : Component, IFixedStep
{
    public const int TOUCHSCREEN = 1;
    public const int KEYS0 = 2;
    public const int KEYS1 = 3;
    public const int CONTROLLER0 = 4;

    /// <summary>Never pressed.</summary>
    public const int NoStamp = -9;

    /// <summary>The keys of one keyboard layout.</summary>
    public readonly record struct KeyLayout(Key Left, Key Right, Key Up, Key Down, Key A, Key B, Key X, Key Y, Key S, Key Menu);

    /// <summary>Left hand on WASD, attacks under the right hand.</summary>
    public static readonly KeyLayout Keys0 = new(Key.A, Key.D, Key.W, Key.S, Key.N, Key.M, Key.H, Key.J, Key.K, Key.D1);
    /// <summary>The arrows, with the buttons of the first layout moved two keys to the right (K is S of one and X of the other).</summary>
    public static readonly KeyLayout Keys1 = new(Key.Left, Key.Right, Key.Up, Key.Down, Key.Comma, Key.Period, Key.K, Key.L, Key.Semicolon, Key.D2);

    public int type;
    /// <summary>Pad player for <see cref="CONTROLLER0"/>: the local slot, 0 to 3.</summary>
    public int controllerID;
    public int btnA = NoStamp, btnB = NoStamp, btnX = NoStamp, btnY = NoStamp, btnS = NoStamp;
    /// <summary>Stamp of the first step of the current, or last, hold of B.</summary>
    public int btnBStart = NoStamp;
    /// <summary>Consecutive steps B has been held; 0 while released.</summary>
    public int btnBPress;
    /// <summary>Stamp of the step a hold of B was seen to end.</summary>
    public int btnReleaseB;
    /// <summary>Stamp of the step the menu key (a pad's start) went down; the fighter puts it back to 0 when it acts on it.</summary>
    public int btnMenu;
    /// <summary>Digital stick of the keyboard and pad types: each axis -1, 0 or 1.</summary>
    public Vector2 joy;
    public int joyPressX, joyPressY;

    // Samples among the actors, in registration order: a fighter's own source comes after the fighter, so
    // the fighter reads the samples of the step before. The stamps work in either order; moving the sources
    // to the controllers phase would take that step of delay away, and change every recorded run.
    public StepPhase Phase => StepPhase.Actors;

    public void FixedStep()
    {
        int now = Common.frameCount;
        switch (type)
        {
            case KEYS0: SampleKeys(Keys0, now); break;
            case KEYS1: SampleKeys(Keys1, now); break;
            case CONTROLLER0: SamplePad(now); break;
        }
        joyPressX = joy.X != 0 ? joyPressX + 1 : 0;
        joyPressY = joy.Y != 0 ? joyPressY + 1 : 0;
    }

    void SampleKeys(in KeyLayout k, int now)
    {
        joy = Vector2.Zero;
        // With both keys of a pair held, right and down win.
        if (Input.GetKey(k.Left)) joy.X = -1;
        if (Input.GetKey(k.Right)) joy.X = 1;
        if (Input.GetKey(k.Up)) joy.Y = 1;
        if (Input.GetKey(k.Down)) joy.Y = -1;
        if (Input.GetKey(k.A)) btnA = now + 1;
        if (Input.GetKeyDown(k.Menu)) btnMenu = now + 1;
        HoldB(Input.GetKey(k.B), now);
        if (Input.GetKey(k.X)) btnX = now + 1;
        if (Input.GetKey(k.Y)) btnY = now + 1;
        if (Input.GetKey(k.S)) btnS = now + 1;
    }

    void SamplePad(int now)
    {
        int p = controllerID;
        joy = Vector2.Zero;
        if (PadInput.GetButton(p, "LEFT")) joy.X = -1;
        if (PadInput.GetButton(p, "RIGHT")) joy.X = 1;
        if (PadInput.GetButton(p, "UP")) joy.Y = 1;
        if (PadInput.GetButton(p, "DOWN")) joy.Y = -1;
        if (PadInput.GetButton(p, "A")) btnA = now + 1;
        HoldB(PadInput.GetButton(p, "B"), now);
        if (PadInput.GetButton(p, "X")) btnX = now + 1;
        if (PadInput.GetButton(p, "Y")) btnY = now + 1;
        if (PadInput.GetButton(p, "S")) btnS = now + 1;
        if (PadInput.GetButtonDown(p, "PAUSE")) btnMenu = now + 1;
    }

    void HoldB(bool held, int now)
    {
        if (held)
        {
            btnB = now + 1;
            if (btnBPress == 0) btnBStart = now + 1;
            btnBPress++;
        }
        else
        {
            if (btnBPress > 0) btnReleaseB = now + 1;
            btnBPress = 0;
        }
    }

    static bool WorldMapUp(out uiWorldMap map)
    {
        map = uiWorldMap.instance!;
        return map != null && !map.IsDestroyed;
    }

    public float GetJoyX()
    {
        switch (type)
        {
            case TOUCHSCREEN: return WorldMapUp(out var map) ? map.joyX : UIGame.joyX;
            // The pad configuration crosses the two move actions, so x reads "Move Vertical".
            case CONTROLLER0: return joy.X != 0 ? joy.X : PadInput.GetAxis(controllerID, "Move Vertical");
            default: return joy.X;
        }
    }

    public float GetJoyY()
    {
        switch (type)
        {
            case TOUCHSCREEN: return WorldMapUp(out var map) ? map.joyY : UIGame.joyY;
            case CONTROLLER0: return joy.Y != 0 ? joy.Y : PadInput.GetAxis(controllerID, "Move Horizontal");
            default: return joy.Y;
        }
    }

    public int GetBtnA() => type == TOUCHSCREEN ? UIGame.btnAFrame : btnA;
    public int GetBtnB() => type == TOUCHSCREEN ? UIGame.btnBFrame : btnB;
    public int GetBtnBStart() => type == TOUCHSCREEN ? UIGame.btnBStart : btnBStart;
    public int GetBtnBRelease() => type == TOUCHSCREEN ? UIGame.btnBrelease : btnReleaseB;
    public int GetBtnX() => type == TOUCHSCREEN ? UIGame.btnXFrame : btnX;

    public int GetBtnY()
    {
        switch (type)
        {
            case TOUCHSCREEN: return UIGame.btnYFrame;
            case CONTROLLER0: return PadInput.GetButton(controllerID, "Y") ? Common.frameCount + 1 : btnY;
            default: return btnY;
        }
    }

    public int GetBtnS() => type == TOUCHSCREEN ? UIGame.btnSFrame : btnS;
    public int GetBtnMenu() => btnMenu;
}
