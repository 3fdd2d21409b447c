namespace Corvath.Art;

/// <summary>The shapes projectiles and their effects are drawn as.</summary>
public enum WeaponShape { Ball, Arrow, Bolt, Wave, Snake, Blob, Puff, Shadow, Ring, Flame, Star, Drop, Ghost, Shell, Chain, Zigzag, Spike, Hand, Hole, Bomb }

/// <summary>
/// Draws the small sprites of projectiles and effects in code: a glowing ball, an arrow, a flame streak, a
/// crescent wave, a wavy snake, a goo blob, a soft puff, a ground shadow, a hollow ring, a flame tongue, a
/// star, a drop, a ghost, a shell, a chain, a zigzag bolt, a ground spike, a reaching hand, a hole and a
/// bomb. Shapes that point somewhere point along +x. Sprites are cached by shape, colour, size and opacity.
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
        if (shape is WeaponShape.Arrow or WeaponShape.Bolt or WeaponShape.Snake or WeaponShape.Chain) h = Math.Max(4, size / 3);
        if (shape is WeaponShape.Shadow or WeaponShape.Hole) h = Math.Max(3, size / 4);
        if (shape is WeaponShape.Zigzag or WeaponShape.Spike or WeaponShape.Flame or WeaponShape.Hand) { h = size; w = Math.Max(4, size / 2); }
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
            case WeaponShape.Ring:
            {
                float r = MathF.Sqrt(u * u + v * v);
                if (r > 1f) return ColorF.Clear;
                // A bright rim round a faint fill, like a bubble.
                float rim = MathF.Max(0f, 1f - MathF.Abs(r - 0.88f) / 0.12f);
                return new ColorF(c.R, c.G, c.B, c.A * MathF.Max(0.18f, rim));
            }
            case WeaponShape.Flame:
            {
                // A tongue of fire: wide at the bottom, flickering to a point at the top.
                float t = (v + 1f) / 2f;
                float half = (1f - t) * (0.9f + 0.1f * MathF.Sin(t * 12f)) * MathF.Min(1f, t * 4f + 0.3f);
                if (MathF.Abs(u) > half) return ColorF.Clear;
                return Mix(ColorF.White, c, MathF.Abs(u) / MathF.Max(half, 0.01f) + t * 0.5f, c.A);
            }
            case WeaponShape.Star:
            {
                float r = MathF.Sqrt(u * u + v * v);
                float a = MathF.Atan2(v, u);
                float edge = 0.45f + 0.55f * MathF.Pow(MathF.Abs(MathF.Cos(a * 2.5f)), 4f);
                if (r > edge) return ColorF.Clear;
                return Mix(ColorF.White, c, r / edge, c.A);
            }
            case WeaponShape.Drop:
            {
                // Round at the bottom, drawn to a point at the top.
                float half = v < 0 ? MathF.Sqrt(MathF.Max(0f, 1f - (v + 0.35f) * (v + 0.35f) / 0.42f)) * 0.6f : 0.6f * (1f - v);
                if (v < -1f || MathF.Abs(u) > half) return ColorF.Clear;
                return Mix(ColorF.White, c, MathF.Abs(u) / MathF.Max(half, 0.01f) + 0.3f, c.A);
            }
            case WeaponShape.Ghost:
            {
                // A hooded sheet with a wavy hem and two dark eyes.
                bool head = u * u + (v - 0.25f) * (v - 0.25f) < 0.55f;
                float hem = -0.75f + 0.15f * MathF.Sin(u * 10f);
                bool sheet = MathF.Abs(u) < 0.74f && v < 0.25f && v > hem;
                if (!head && !sheet) return ColorF.Clear;
                bool eye = MathF.Abs(v - 0.3f) < 0.12f && MathF.Abs(MathF.Abs(u) - 0.25f) < 0.1f;
                return eye ? new ColorF(0.05f, 0.05f, 0.1f, 1f) : new ColorF(c.R, c.G, c.B, c.A * (0.6f + 0.4f * (v + 1f) / 2f));
            }
            case WeaponShape.Shell:
            {
                // A dome with plates, on a darker rim.
                if (v < -0.6f || u * u + (v + 0.6f) * (v + 0.6f) / 2.2f > 1f) return ColorF.Clear;
                if (v < -0.45f) return new ColorF(c.R * 0.5f, c.G * 0.5f, c.B * 0.5f, c.A);
                bool seam = MathF.Abs(MathF.Sin(u * 6f)) < 0.15f || MathF.Abs(v - 0.1f) < 0.05f;
                float k = seam ? 0.6f : 1f;
                return new ColorF(c.R * k, c.G * k, c.B * k, c.A);
            }
            case WeaponShape.Chain:
            {
                // Links along x: rings seen edge-on and face-on in turn.
                float cell = (u + 1f) * 3f;
                float lu = cell - MathF.Floor(cell) - 0.5f;
                bool flat = ((int)MathF.Floor(cell) & 1) == 0;
                float d = flat ? MathF.Sqrt(lu * lu * 4f + v * v) : MathF.Abs(v) * 0.5f + MathF.Abs(lu) * 2f;
                if (d > 1f || (flat && d < 0.55f)) return ColorF.Clear;
                return Mix(ColorF.White, c, d, c.A);
            }
            case WeaponShape.Zigzag:
            {
                // A lightning bolt from top to bottom.
                float line = 0.35f * MathF.Sin(v * 9f) * (MathF.Abs(MathF.Sin(v * 4.5f)) > 0.5f ? 1f : -1f);
                float d = MathF.Abs(u - line);
                if (d > 0.28f) return d < 0.6f ? new ColorF(c.R, c.G, c.B, c.A * 0.35f * (1f - d)) : ColorF.Clear;
                return Mix(ColorF.White, c, d / 0.28f, c.A);
            }
            case WeaponShape.Spike:
            {
                // A stone spike breaking out of the ground.
                float half = (1f - (v + 1f) / 2f) * 0.9f;
                if (MathF.Abs(u) > half) return ColorF.Clear;
                float k = u < 0 ? 0.7f : 1f;
                return new ColorF(c.R * k, c.G * k, c.B * k, c.A);
            }
            case WeaponShape.Hand:
            {
                // A hand reaching up: a palm with four fingers and a thumb.
                bool palm = MathF.Abs(u) < 0.55f && v > -1f && v < 0.1f;
                float fu = (u + 0.55f) / 1.1f * 4f;
                bool finger = v >= 0.1f && v < 0.85f - 0.2f * MathF.Abs(fu - 1.5f) && fu > 0 && fu < 4 && fu - MathF.Floor(fu) > 0.2f;
                bool thumb = u < -0.5f && u > -0.95f && v > -0.5f && v < -0.05f;
                if (!palm && !finger && !thumb) return ColorF.Clear;
                return new ColorF(c.R, c.G, c.B, c.A);
            }
            case WeaponShape.Hole:
            {
                float d = u * u + v * v;
                if (d > 1f) return ColorF.Clear;
                return d > 0.7f ? new ColorF(c.R, c.G, c.B, c.A) : new ColorF(0.02f, 0.02f, 0.03f, 1f);
            }
            case WeaponShape.Bomb:
            {
                // A round bomb with a short fuse and its spark on top.
                float r = MathF.Sqrt(u * u + (v + 0.15f) * (v + 0.15f));
                if (r <= 0.8f) return Mix(new ColorF(0.7f, 0.7f, 0.75f, 1f), c, MathF.Min(1f, (r + u * 0.3f + 0.3f)), 1f);
                if (MathF.Abs(u - 0.2f) < 0.08f && v > 0.6f && v < 0.85f) return new ColorF(0.5f, 0.35f, 0.2f, 1f);
                if ((u - 0.2f) * (u - 0.2f) + (v - 0.92f) * (v - 0.92f) < 0.01f) return new ColorF(1f, 0.85f, 0.3f, 1f);
                return ColorF.Clear;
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
