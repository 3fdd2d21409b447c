namespace Corvath.Art;

/// <summary>The shapes projectiles and their effects are drawn as.</summary>
public enum WeaponShape { Ball, Arrow, Bolt, Wave, Snake, Blob, Puff, Shadow }

/// <summary>
/// Draws the small sprites of projectiles and effects in code: a glowing ball, an arrow, a flame streak, a
/// crescent wave, a wavy snake, a goo blob, a soft puff and a ground shadow. Shapes that point somewhere
/// point along +x. Sprites are cached by shape, colour, size and opacity.
/// </summary>
public static class WeaponShapes
{
    public const float PixelsPerUnit = 32f;

    static readonly Dictionary<(WeaponShape, ColorF, int, float), Sprite> cache = new();

    /// <summary>A sprite of the shape, <paramref name="size"/> pixels across, at <paramref name="alpha"/> of full opacity.</summary>
    public static Sprite Get(WeaponShape shape, ColorF colour, int size, float alpha = 1f)
    {
        size = Math.Clamp(size, 4, 128);
        var key = (shape, colour, size, alpha);
        if (cache.TryGetValue(key, out var s)) return s;
        s = Draw(shape, colour, size, alpha);
        cache[key] = s;
        return s;
    }

    static Sprite Draw(WeaponShape shape, ColorF c, int size, float alpha)
    {
        int w = size, h = size;
        if (shape is WeaponShape.Arrow or WeaponShape.Bolt or WeaponShape.Snake) h = Math.Max(4, size / 3);
        if (shape == WeaponShape.Shadow) h = Math.Max(3, size / 4);
        var s = new Sprite("wep_" + shape + "_" + size, w, h) { PixelsPerUnit = PixelsPerUnit, Pivot = new Vector2(0.5f, 0.5f) };
        for (int y = 0; y < h; y++)
        for (int x = 0; x < w; x++)
        {
            // Normalised coordinates: u across (-1 left, 1 right), v up (-1 bottom, 1 top); sprite rows run from the top.
            float u = (x + 0.5f) / w * 2f - 1f;
            float v = 1f - (y + 0.5f) / h * 2f;
            var px = Pixel(shape, c, u, v, w, h);
            if (px.A <= 0f) continue;
            s.SetPixel(x, y, new ColorF(px.R, px.G, px.B, px.A * alpha));
        }
        s.Version++;
        return s;
    }

    static ColorF Pixel(WeaponShape shape, ColorF c, float u, float v, int w, int h)
    {
        switch (shape)
        {
            case WeaponShape.Ball:
            {
                float r = MathF.Sqrt(u * u + v * v);
                if (r > 1f) return ColorF.Clear;
                if (r > 0.7f) return new ColorF(c.R, c.G, c.B, c.A * 0.7f * (1f - (r - 0.7f) / 0.3f));
                // A white-hot core fading into the ball's colour.
                return Mix(ColorF.White, c, MathF.Min(1f, r / 0.45f), 1f);
            }
            case WeaponShape.Puff:
            {
                float r = MathF.Sqrt(u * u + v * v);
                if (r > 1f) return ColorF.Clear;
                return new ColorF(c.R, c.G, c.B, c.A * (1f - r) * 0.8f);
            }
            case WeaponShape.Blob:
            {
                // A squat drop with a lumpy top edge.
                float top = 0.2f + 0.25f * MathF.Cos(u * 5f);
                if (v > top || v < -0.8f || MathF.Abs(u) > 1f - 0.15f * (v + 0.8f)) return ColorF.Clear;
                float shade = 0.75f + 0.25f * (v - top + 1f) / 2f;
                return new ColorF(c.R * shade, c.G * shade, c.B * shade, c.A);
            }
            case WeaponShape.Shadow:
            {
                float d = u * u + v * v;
                return d > 1f ? ColorF.Clear : new ColorF(0.05f, 0.04f, 0.06f, 0.55f);
            }
            case WeaponShape.Arrow:
            {
                float px = 2f / h; // one pixel in v
                bool shaft = MathF.Abs(v) <= px && u > -0.85f && u < 0.6f;
                bool head = u >= 0.55f && MathF.Abs(v) <= (1f - u) * 2.2f;
                bool fletch = u <= -0.6f && MathF.Abs(v) <= (u + 1.05f) * 2.2f && MathF.Abs(v) > px * 0.5f;
                if (head) return new ColorF(0.8f, 0.82f, 0.86f, 1f);
                if (fletch) return c;
                if (shaft) return new ColorF(0.55f, 0.38f, 0.2f, 1f);
                return ColorF.Clear;
            }
            case WeaponShape.Bolt:
            {
                // A flame streak: widest just behind its tip, thinning into a tail.
                float t = (u + 1f) / 2f;
                float half = t < 0.85f ? t / 0.85f : (1f - t) / 0.15f;
                if (MathF.Abs(v) > half) return ColorF.Clear;
                return Mix(ColorF.White, c, MathF.Abs(v) / MathF.Max(half, 0.01f), c.A * (0.4f + 0.6f * t));
            }
            case WeaponShape.Wave:
            {
                // A crescent opening backwards.
                float outer = u * u + v * v;
                float ix = u + 0.45f;
                float inner = ix * ix + v * v;
                if (outer > 1f || inner < 0.7f || u < -0.2f) return ColorF.Clear;
                return Mix(ColorF.White, c, (1f - outer) * 2f, c.A);
            }
            case WeaponShape.Snake:
            {
                float body = 0.45f * MathF.Sin(u * 7f);
                float thick = 0.45f * (1f - MathF.Abs(u) * 0.6f);
                if (MathF.Abs(v - body) > thick) return ColorF.Clear;
                bool eye = u > 0.8f && MathF.Abs(v - body) < thick * 0.4f;
                return eye ? new ColorF(1f, 0.9f, 0.2f, 1f) : c;
            }
        }
        return ColorF.Clear;
    }

    /// <summary>a toward b by t, at opacity alpha.</summary>
    static ColorF Mix(ColorF a, ColorF b, float t, float alpha)
    {
        t = Math.Clamp(t, 0f, 1f);
        return new ColorF(a.R + (b.R - a.R) * t, a.G + (b.G - a.G) * t, a.B + (b.B - a.B) * t, alpha);
    }
}
