namespace Corvath.Play;

/// <summary>
/// Where the HUD's controls sit, in reference pixels of a 1280 by 720 screen scaled to the window by the
/// smaller of the two ratios. The template and the pointer's hit tests both read these, so what is drawn
/// is what answers to the mouse.
/// </summary>
public static class HudLayout
{
    public static readonly Vector2 Reference = new(1280, 720);

    /// <summary>One round touch button: its name under the layout, centre offset from the bottom-right corner (y down), radius and label.</summary>
    public readonly record struct RoundButton(string Name, Vector2 Centre, float Radius, string Label);

    public const string A = "btnGameA", B = "btnGameB", X = "btnGameX", Y = "btnGameY", S = "btnGameS";

    // Layout 0: a diamond under the right thumb. Layout 1: an arc, larger and higher.
    static readonly RoundButton[][] buttons =
    {
        new RoundButton[]
        {
            new(A, new Vector2(-256f, -129.6f), 58, "A"),
            new(B, new Vector2(-115.2f, -216f), 52, "B"),
            new(X, new Vector2(-384f, -216f), 50, "X"),
            new(Y, new Vector2(-256f, -302.4f), 46, "Y"),
            new(S, new Vector2(-115.2f, -374.4f), 46, "S"),
        },
        new RoundButton[]
        {
            new(A, new Vector2(-140f, -140f), 66, "A"),
            new(B, new Vector2(-300f, -110f), 56, "B"),
            new(X, new Vector2(-120f, -300f), 54, "X"),
            new(Y, new Vector2(-270f, -260f), 50, "Y"),
            new(S, new Vector2(-420f, -180f), 50, "S"),
        },
    };

    /// <summary>Resting point of the stick per layout, overlay units (x from the left, y up from the bottom).</summary>
    static readonly Vector2[] stickRest = { new(190, 180), new(230, 230) };

    public const float StickBaseSize = 210, StickKnobSize = 96;
    /// <summary>The stick zone: the left part of the screen below the portraits, as fractions (y down).</summary>
    public static readonly Vector2 ZoneMin = new(0f, 0.3f), ZoneMax = new(0.5f, 1f);

    /// <summary>The pause button: offset of its top-right corner from the screen's, and its size.</summary>
    public static readonly Vector2 PausePos = new(-16, 16), PauseSize = new(68, 68);

    public static int Clamp(int layoutId) => layoutId == 1 ? 1 : 0;
    public static IReadOnlyList<RoundButton> Buttons(int layoutId) => buttons[Clamp(layoutId)];
    public static Vector2 StickRest(int layoutId) => stickRest[Clamp(layoutId)];

    /// <summary>Reference pixels to screen pixels, as the HUD's canvas scales them.</summary>
    public static float Scale(Vector2 screen) =>
        MathF.Max(0.01f, MathF.Min(screen.X / Reference.X, screen.Y / Reference.Y));

    /// <summary>A screen point (pixels, y down) in overlay units (y up).</summary>
    public static Vector2 ToOverlay(Vector2 screenPoint, Vector2 screen)
    {
        float s = Scale(screen);
        return new Vector2(screenPoint.X / s, (screen.Y - screenPoint.Y) / s);
    }

    /// <summary>The centre of a button on the screen, in pixels.</summary>
    public static Vector2 ButtonCentre(in RoundButton b, Vector2 screen)
    {
        float s = Scale(screen);
        return new Vector2(screen.X + b.Centre.X * s, screen.Y + b.Centre.Y * s);
    }

    public static bool OnButton(in RoundButton b, Vector2 point, Vector2 screen, float size)
    {
        float r = b.Radius * Scale(screen) * size;
        return Vector2.DistanceSquared(point, ButtonCentre(b, screen)) <= r * r;
    }

    public static bool InZone(Vector2 point, Vector2 screen) =>
        point.X >= screen.X * ZoneMin.X && point.X <= screen.X * ZoneMax.X &&
        point.Y >= screen.Y * ZoneMin.Y && point.Y <= screen.Y * ZoneMax.Y;

    public static bool OnPause(Vector2 point, Vector2 screen)
    {
        float s = Scale(screen);
        float x1 = screen.X + PausePos.X * s, y0 = PausePos.Y * s;
        return point.X <= x1 && point.X >= x1 - PauseSize.X * s && point.Y >= y0 && point.Y <= y0 + PauseSize.Y * s;
    }
}
