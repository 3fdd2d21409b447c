namespace Corvath.Art;

/// <summary>
/// A small raster that shapes are filled into in the figure's own frame (hips at the origin,
/// y up, facing +x), turned and placed by <see cref="SetFrame"/>. Pixel centres are tested
/// against each shape, so edges stay hard like pixel art.
/// </summary>
internal sealed class FigureCanvas
{
    public delegate bool ShapeTest(Vector2 p, out Vector2 normal);

    readonly ColorF[] color;
    readonly bool[] filled;
    Vector2 origin;
    float cos = 1f, sin;
    Vector2 lightRoot = Vector2.Normalize(new Vector2(-0.45f, 0.9f));
    static readonly Vector2 Light = Vector2.Normalize(new Vector2(-0.45f, 0.9f));

    public FigureCanvas(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        color = new ColorF[Width * Height];
        filled = new bool[Width * Height];
    }

    public int Width { get; }
    public int Height { get; }

    /// <summary>Places the figure: its origin at a canvas point, turned counter-clockwise by degrees.</summary>
    public void SetFrame(Vector2 canvasOrigin, float rotationDeg)
    {
        origin = canvasOrigin;
        float r = rotationDeg * MathF.PI / 180f;
        cos = MathF.Cos(r);
        sin = MathF.Sin(r);
        lightRoot = new Vector2(Light.X * cos + Light.Y * sin, -Light.X * sin + Light.Y * cos);
    }

    public Vector2 Turn(Vector2 p) => new(p.X * cos - p.Y * sin, p.X * sin + p.Y * cos);
    Vector2 ToCanvas(Vector2 p) => origin + Turn(p);
    Vector2 ToRoot(Vector2 c)
    {
        var d = c - origin;
        return new Vector2(d.X * cos + d.Y * sin, -d.X * sin + d.Y * cos);
    }

    /// <summary>The point, raised onto the ground line when it lies below it.</summary>
    public Vector2 AboveGround(Vector2 p)
    {
        var c = ToCanvas(p);
        return c.Y >= 1f ? p : ToRoot(new Vector2(c.X, 1f));
    }

    public bool IsFilled(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height && filled[y * Width + x];

    /// <summary>Fills every pixel whose centre passes the test, inside a box given in the figure frame.</summary>
    public void Fill(Vector2 min, Vector2 max, ColorF c, bool shade, ShapeTest test)
    {
        var a = ToCanvas(min); var b = ToCanvas(max);
        var d = ToCanvas(new Vector2(min.X, max.Y)); var e = ToCanvas(new Vector2(max.X, min.Y));
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(d.X, e.X))) - 1);
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(d.X, e.X))) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(d.Y, e.Y))) - 1);
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(d.Y, e.Y))) + 1);
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = ToRoot(new Vector2(x + 0.5f, y + 0.5f));
                if (!test(p, out var n)) continue;
                var col = c;
                if (shade)
                {
                    float l = Vector2.Dot(n, lightRoot);
                    if (l > 0.5f) col = Tone(c, 1.18f);
                    else if (l < -0.4f) col = Tone(c, 0.76f);
                }
                int i = y * Width + x;
                color[i] = col;
                filled[i] = true;
            }
    }

    /// <summary>A rod from a to b whose radius runs from ra to rb, with round ends.</summary>
    public void Capsule(Vector2 a, Vector2 b, float ra, float rb, ColorF c, bool shade = true)
    {
        float r = MathF.Max(ra, rb);
        var min = Vector2.Min(a, b) - new Vector2(r, r);
        var max = Vector2.Max(a, b) + new Vector2(r, r);
        var ab = b - a;
        float len2 = ab.LengthSquared();
        Fill(min, max, c, shade, (Vector2 p, out Vector2 n) =>
        {
            float t = len2 < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            var q = a + ab * t;
            float rr = ra + (rb - ra) * t;
            var off = p - q;
            float dist = off.Length();
            n = dist > 1e-5f ? off / MathF.Max(rr, 0.5f) : Vector2.Zero;
            return dist <= rr;
        });
    }

    public void Circle(Vector2 c, float r, ColorF col, bool shade = true) => Capsule(c, c, r, r, col, shade);

    /// <summary>A disc limited to the points a mask keeps (hair caps, hoods, helmets).</summary>
    public void MaskedCircle(Vector2 c, float r, ColorF col, Func<Vector2, bool> keep, bool shade = true)
    {
        Fill(c - new Vector2(r, r), c + new Vector2(r, r), col, shade, (Vector2 p, out Vector2 n) =>
        {
            var off = p - c;
            n = off / MathF.Max(r, 0.5f);
            return off.LengthSquared() <= r * r && keep(p);
        });
    }

    /// <summary>A filled polygon (even-odd), flat coloured.</summary>
    public void Polygon(ReadOnlySpan<Vector2> pts, ColorF col)
    {
        if (pts.Length < 3) return;
        var arr = pts.ToArray();
        var min = arr[0]; var max = arr[0];
        foreach (var p in arr) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        Fill(min, max, col, false, (Vector2 p, out Vector2 n) =>
        {
            n = Vector2.Zero;
            bool inside = false;
            for (int i = 0, j = arr.Length - 1; i < arr.Length; j = i++)
            {
                var a = arr[i]; var b = arr[j];
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
            return inside;
        });
    }

    /// <summary>One pixel at a figure-frame point.</summary>
    public void Dot(Vector2 p, ColorF c)
    {
        var q = ToCanvas(p);
        int x = (int)MathF.Floor(q.X), y = (int)MathF.Floor(q.Y);
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        color[y * Width + x] = c;
        filled[y * Width + x] = true;
    }

    /// <summary>Rings every filled area with a one-pixel line so the figure reads on any background.</summary>
    public void Outline(ColorF c)
    {
        var edge = new bool[filled.Length];
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = y * Width + x;
                if (filled[i]) continue;
                if (IsFilled(x - 1, y) || IsFilled(x + 1, y) || IsFilled(x, y - 1) || IsFilled(x, y + 1)) edge[i] = true;
            }
        for (int i = 0; i < edge.Length; i++)
            if (edge[i]) { color[i] = c; filled[i] = true; }
    }

    /// <summary>
    /// The filled part as a sprite, cropped at the sides and top; the bottom stays on the ground line
    /// and the pivot on the figure's origin, so every frame of a figure lines up on its feet.
    /// </summary>
    public Sprite ToSprite(string name, float pixelsPerUnit)
    {
        int x0 = Width, x1 = -1, y1 = -1;
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
                if (filled[y * Width + x]) { x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y); }
        if (x1 < 0) return new Sprite(name, 1, 1) { PixelsPerUnit = pixelsPerUnit, Pivot = new Vector2(0.5f, 0f) };
        int w = x1 - x0 + 1, h = y1 + 1;
        var s = new Sprite(name, w, h)
        {
            PixelsPerUnit = pixelsPerUnit,
            Pivot = new Vector2((origin.X - x0) / w, 0f),
        };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                int i = y * Width + x + x0;
                if (!filled[i]) continue;
                // Sprite rows run from the top; the canvas counts y up from the ground.
                s.SetPixel(x, h - 1 - y, color[i].WithAlpha(1f));
            }
        return s;
    }

    public static ColorF Tone(ColorF c, float f) =>
        new(Math.Clamp(c.R * f, 0f, 1f), Math.Clamp(c.G * f, 0f, 1f), Math.Clamp(c.B * f, 0f, 1f), c.A);

    public static ColorF Mix(ColorF a, ColorF b, float t) => ColorF.Lerp(a, b, t);
}
