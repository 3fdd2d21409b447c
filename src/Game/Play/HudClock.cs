namespace Corvath.Play;

/// <summary>
/// The day and night dial of the HUD: a face with the sun at the top and the moon at the bottom, and a hand
/// that the clock turns. It starts hidden; the equipment rules show it for a party that follows the sun or moon.
/// </summary>
public static class HudClock
{
    public const string NodeName = "clock";
    const int N = 64;

    static Sprite? face, hand;

    public static SunClock Build(SceneObject ui, Vector2 anchor, Vector2 position, float size)
    {
        var o = HudKit.Node(ui, NodeName, anchor, position, new Vector2(size, size));
        HudKit.Image(o, ColorF.White, Face()).PreserveAspect = true;
        var h = HudKit.Fill(o, SunClock.HandName);
        HudKit.Image(h, ColorF.White, Hand()).PreserveAspect = true;
        var clock = o.AddComponent<SunClock>();
        o.SetActive(false);
        return clock;
    }

    // Day above, night below, a rim around; a sun disc at the top and a crescent at the bottom.
    static Sprite Face()
    {
        if (face != null) return face;
        var s = new Sprite("hudClockFace", N, N) { Pivot = new Vector2(0.5f, 0.5f) };
        float c = (N - 1) * 0.5f, r = N * 0.5f - 1f;
        var day = new ColorF(0.45f, 0.7f, 0.95f, 0.95f);
        var night = new ColorF(0.1f, 0.1f, 0.28f, 0.95f);
        var rim = new ColorF(0.95f, 0.9f, 0.75f, 1f);
        var sun = new ColorF(1f, 0.82f, 0.2f, 1f);
        var moon = new ColorF(0.92f, 0.92f, 1f, 1f);
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                float dx = x - c, dy = y - c;
                float d = MathF.Sqrt(dx * dx + dy * dy);
                if (d > r) continue;
                // Rows run from the top of the picture down.
                var px = d > r - 3f ? rim : dy < 0 ? day : night;
                float sx = dx, sy = dy + r * 0.55f;
                if (sx * sx + sy * sy < r * r * 0.05f) px = sun;
                float mx = dx, my = dy - r * 0.55f;
                float nx = dx - r * 0.09f, ny = my + r * 0.06f;
                if (mx * mx + my * my < r * r * 0.05f && nx * nx + ny * ny >= r * r * 0.045f) px = moon;
                s.SetPixel(x, y, px);
            }
        s.Version++;
        return face = s;
    }

    // A needle from the centre to the top, with a hub.
    static Sprite Hand()
    {
        if (hand != null) return hand;
        var s = new Sprite("hudClockHand", N, N) { Pivot = new Vector2(0.5f, 0.5f) };
        float c = (N - 1) * 0.5f;
        var ink = new ColorF(0.12f, 0.08f, 0.05f, 1f);
        var tip = new ColorF(0.95f, 0.3f, 0.15f, 1f);
        for (int y = 0; y < N; y++)
            for (int x = 0; x < N; x++)
            {
                float dx = x - c, dy = y - c;
                bool hub = dx * dx + dy * dy <= 16f;
                float along = -dy;
                float half = 2.2f * (1f - along / (N * 0.5f));
                bool needle = along >= 0 && along <= N * 0.42f && MathF.Abs(dx) <= half + 0.3f;
                if (hub || needle) s.SetPixel(x, y, along > N * 0.3f && !hub ? tip : ink);
            }
        s.Version++;
        return hand = s;
    }
}
