namespace Corvath.Art;

/// <summary>
/// Draws the sprites of the stage's small actors in code: barrels, crates, glass, barriers and metal doors
/// with their splinters, the spawner door shut and open, the pet, the pig, and the ripples of water.
/// Sprites stand on their bottom edge unless they are flat pieces. Each is drawn once per run.
/// </summary>
public static class StageActorArt
{
    public const float PixelsPerUnit = 32f;

    static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    public delegate ColorF Pixel(float u, float v);

    /// <summary>A sprite w by h pixels; the painter gets u across (-1..1) and v up (-1..1).</summary>
    public static Sprite Paint(string key, int w, int h, Pixel px, bool centred = false)
    {
        if (cache.TryGetValue(key, out var s)) return s;
        s = new Sprite("stage_" + key, w, h) { PixelsPerUnit = PixelsPerUnit, Pivot = centred ? new Vector2(0.5f, 0.5f) : new Vector2(0.5f, 0f) };
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            float u = (x + 0.5f) / w * 2f - 1f;
            float v = 1f - (y + 0.5f) / h * 2f;
            var c = px(u, v);
            if (c.A > 0f) s.SetPixel(x, y, c);
        }
        s.Version++;
        cache[key] = s;
        return s;
    }

    static ColorF Shade(ColorF c, float k) => new(Math.Clamp(c.R * k, 0, 1), Math.Clamp(c.G * k, 0, 1), Math.Clamp(c.B * k, 0, 1), c.A);

    /// <summary>A wooden barrel with two iron bands.</summary>
    public static Sprite Barrel(ColorF wood) => Paint("barrel" + wood, 36, 44, (u, v) =>
    {
        float half = 0.8f + 0.2f * (1f - v * v);
        if (MathF.Abs(u) > half) return ColorF.Clear;
        if (MathF.Abs(v - 0.55f) < 0.08f || MathF.Abs(v + 0.55f) < 0.08f) return new ColorF(0.35f, 0.35f, 0.38f, 1f);
        float stave = MathF.Abs(MathF.Sin(u * 9f)) < 0.12f ? 0.7f : 1f;
        return Shade(wood, stave * (0.75f + 0.25f * (1f - MathF.Abs(u))));
    });

    /// <summary>A crate of planks with a cross brace.</summary>
    public static Sprite Crate(ColorF wood) => Paint("crate" + wood, 40, 40, (u, v) =>
    {
        bool edge = MathF.Abs(u) > 0.82f || MathF.Abs(v) > 0.82f;
        bool brace = MathF.Abs(u - v) < 0.12f || MathF.Abs(u + v) < 0.12f;
        return Shade(wood, edge ? 0.65f : brace ? 0.8f : 1f);
    });

    /// <summary>A pane of glass in a thin frame, with a glint.</summary>
    public static Sprite Glass() => Paint("glass", 40, 64, (u, v) =>
    {
        if (MathF.Abs(u) > 0.9f || MathF.Abs(v) > 0.94f) return new ColorF(0.4f, 0.35f, 0.3f, 1f);
        bool glint = MathF.Abs(u + v * 0.6f - 0.3f) < 0.06f;
        return glint ? new ColorF(1f, 1f, 1f, 0.8f) : new ColorF(0.6f, 0.85f, 0.95f, 0.45f);
    });

    /// <summary>A riveted metal door or plate.</summary>
    public static Sprite Metal(ColorF steel, int w, int h) => Paint("metal" + steel + w + "x" + h, w, h, (u, v) =>
    {
        bool rivet = (MathF.Abs(MathF.Abs(u) - 0.8f) < 0.07f) && MathF.Abs(MathF.Sin(v * 8f)) > 0.92f;
        bool seam = MathF.Abs(v) < 0.04f;
        return Shade(steel, rivet ? 1.35f : seam ? 0.6f : 0.9f + 0.1f * v);
    });

    /// <summary>
    /// A heater shield standing on its point: a steel rim round a field of the given colour with a white feather
    /// across it, so that it reads as the shield of its holder from across the stage.
    /// </summary>
    public static Sprite Shield(ColorF field, ColorF rim, int w, int h) => Paint("shield" + field + rim + w + "x" + h, w, h, (u, v) =>
    {
        // Straight sides down to the middle, then curving in to the point at the bottom.
        float half = v > 0 ? 1f : MathF.Sqrt(MathF.Max(0f, 1f - v * v));
        if (MathF.Abs(u) > half || v > 0.95f) return ColorF.Clear;
        if (MathF.Abs(u) > half - 0.2f || v > 0.78f) return Shade(rim, 0.85f + 0.25f * v);
        // The feather: a quill slanting across, with its vane on both sides.
        float along = u * 0.55f + v;
        float across = u - v * 0.55f;
        bool quill = MathF.Abs(along) < 0.05f && MathF.Abs(across) < 0.7f;
        bool vane = MathF.Abs(along) < 0.22f * (1f - MathF.Abs(across) / 0.7f) && MathF.Abs(across) < 0.6f;
        if (quill) return Shade(rim, 0.6f);
        if (vane) return new ColorF(0.95f, 0.93f, 0.9f, 1f);
        return Shade(field, 0.8f + 0.2f * v);
    });

    /// <summary>A barrier of boards nailed across two posts.</summary>
    public static Sprite Barrier(ColorF wood) => Paint("barrier" + wood, 64, 40, (u, v) =>
    {
        bool post = MathF.Abs(MathF.Abs(u) - 0.8f) < 0.1f;
        bool board = MathF.Abs(v - 0.4f) < 0.2f || MathF.Abs(v + 0.3f) < 0.2f;
        if (!post && !board) return ColorF.Clear;
        return Shade(wood, post ? 0.7f : 1f);
    });

    /// <summary>A splinter or shard for the debris, on its centre.</summary>
    public static Sprite Splinter(ColorF c) => Paint("splinter" + c, 22, 22, (u, v) =>
        MathF.Abs(u * 0.4f + v) < 0.35f && MathF.Abs(u) < 0.95f ? Shade(c, 0.8f + 0.3f * v) : ColorF.Clear, centred: true);

    /// <summary>The spawner door: a stone frame with wooden leaves, opened by <paramref name="open"/> (0 shut, 1 open).</summary>
    public static Sprite Door(float open) => Paint("door" + open.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), 56, 80, (u, v) =>
    {
        bool frame = MathF.Abs(u) > 0.78f || v > 0.86f;
        if (frame) return new ColorF(0.45f, 0.43f, 0.42f, 1f);
        float gap = open * 0.78f;
        if (MathF.Abs(u) < gap) return new ColorF(0.05f, 0.04f, 0.06f, 1f);
        float plank = MathF.Abs(MathF.Sin(u * 14f)) < 0.15f ? 0.75f : 1f;
        return Shade(new ColorF(0.45f, 0.28f, 0.15f, 1f), plank);
    });

    /// <summary>The pet: a small winged spirit with a glowing eye, its wings up or down.</summary>
    public static Sprite PetBird(ColorF body, bool wingsUp) => Paint("pet" + body + wingsUp, 32, 28, (u, v) =>
    {
        float bx = u * 1.4f, by = (v + 0.1f) * 1.6f;
        bool core = bx * bx + by * by < 0.55f;
        float wy = wingsUp ? 0.35f : -0.25f;
        bool wing = MathF.Abs(u) > 0.3f && MathF.Abs(v - wy * MathF.Abs(u)) < 0.18f * (1.1f - MathF.Abs(u));
        bool eye = MathF.Abs(u - 0.25f) < 0.1f && MathF.Abs(v) < 0.1f;
        if (eye) return new ColorF(1f, 1f, 0.8f, 1f);
        if (core) return body;
        if (wing) return Shade(body, 1.25f) with { A = 0.85f };
        return ColorF.Clear;
    }, centred: true);

    /// <summary>A pink pig in profile, legs apart or together.</summary>
    public static Sprite Pig(bool stride) => Paint("pig" + stride, 40, 28, (u, v) =>
    {
        var pink = new ColorF(0.96f, 0.7f, 0.72f, 1f);
        bool body = u * u / 0.7f + (v - 0.15f) * (v - 0.15f) / 0.35f < 1f;
        bool head = (u - 0.7f) * (u - 0.7f) + (v - 0.2f) * (v - 0.2f) < 0.12f;
        bool snout = MathF.Abs(u - 0.97f) < 0.06f && MathF.Abs(v - 0.15f) < 0.12f;
        float l1 = stride ? 0.5f : 0.35f, l2 = stride ? -0.55f : -0.4f;
        bool leg = v < -0.3f && (MathF.Abs(u - l1) < 0.09f || MathF.Abs(u - l2) < 0.09f);
        bool eye = MathF.Abs(u - 0.75f) < 0.04f && MathF.Abs(v - 0.35f) < 0.06f;
        if (eye) return new ColorF(0.1f, 0.05f, 0.05f, 1f);
        if (snout) return Shade(pink, 0.85f);
        if (body || head || leg) return pink;
        return ColorF.Clear;
    });

    /// <summary>A flat ring of ripples, seen from the side, on its centre.</summary>
    public static Sprite Ripple(float alpha) => Paint("ripple" + alpha.ToString("0.00", System.Globalization.CultureInfo.InvariantCulture), 48, 12, (u, v) =>
    {
        float d = MathF.Sqrt(u * u + v * v);
        float rim = MathF.Max(0f, 1f - MathF.Abs(d - 0.85f) / 0.15f);
        return rim > 0 ? new ColorF(0.85f, 0.95f, 1f, rim * alpha) : ColorF.Clear;
    }, centred: true);
}
