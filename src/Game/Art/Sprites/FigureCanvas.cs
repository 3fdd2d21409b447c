using System.Runtime.CompilerServices;

namespace Corvath.Art;

/// <summary>
/// A small raster that shapes are filled into in the figure's own frame (hips at the origin,
/// y up, facing +x), turned and placed by <see cref="SetFrame"/>. Pixel centres are tested
/// against each shape, so edges stay hard like pixel art. The pixels are packed RGBA (0 is empty)
/// in one buffer that every figure reuses; the shape tests are structs, so a fill calls no delegate.
/// </summary>
internal sealed class FigureCanvas
{
    /// <summary>A shape a fill tests each pixel centre against, in the figure frame.</summary>
    public interface IShape
    {
        bool Test(Vector2 p, out Vector2 normal);
    }

    uint[] px = Array.Empty<uint>();
    bool[] edge = Array.Empty<bool>();
    Vector2[] points = new Vector2[8];
    Vector2 origin;
    float cos = 1f, sin;
    Vector2 lightRoot = Light;
    static readonly Vector2 Light = Vector2.Normalize(new Vector2(-0.45f, 0.9f));

    [ThreadStatic] static FigureCanvas? shared;

    /// <summary>The canvas of this thread, cleared to <paramref name="width"/> by <paramref name="height"/>.</summary>
    public static FigureCanvas Shared(int width, int height)
    {
        var c = shared ??= new FigureCanvas();
        c.Begin(width, height);
        return c;
    }

    public FigureCanvas() { }

    public FigureCanvas(int width, int height) => Begin(width, height);

    public int Width { get; private set; }
    public int Height { get; private set; }

    void Begin(int width, int height)
    {
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        int n = Width * Height;
        if (px.Length < n)
        {
            px = new uint[n];
            edge = new bool[n];
        }
        else Array.Clear(px, 0, n);
        origin = Vector2.Zero;
        cos = 1f;
        sin = 0f;
        lightRoot = Light;
    }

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
    [MethodImpl(MethodImplOptions.AggressiveInlining)]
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

    public bool IsFilled(int x, int y) => (uint)x < (uint)Width && (uint)y < (uint)Height && px[y * Width + x] != 0;

    /// <summary>Fills every pixel whose centre passes the test, inside a box given in the figure frame.</summary>
    public void Fill<T>(Vector2 min, Vector2 max, ColorF c, bool shade, in T shape) where T : struct, IShape
    {
        var a = ToCanvas(min); var b = ToCanvas(max);
        var d = ToCanvas(new Vector2(min.X, max.Y)); var e = ToCanvas(new Vector2(max.X, min.Y));
        int x0 = Math.Max(0, (int)MathF.Floor(MathF.Min(MathF.Min(a.X, b.X), MathF.Min(d.X, e.X))) - 1);
        int x1 = Math.Min(Width - 1, (int)MathF.Ceiling(MathF.Max(MathF.Max(a.X, b.X), MathF.Max(d.X, e.X))) + 1);
        int y0 = Math.Max(0, (int)MathF.Floor(MathF.Min(MathF.Min(a.Y, b.Y), MathF.Min(d.Y, e.Y))) - 1);
        int y1 = Math.Min(Height - 1, (int)MathF.Ceiling(MathF.Max(MathF.Max(a.Y, b.Y), MathF.Max(d.Y, e.Y))) + 1);
        // Three tones at most: lit, plain and shaded, packed once per fill.
        uint plain = Pack(c), lit = shade ? Pack(Tone(c, 1.18f)) : plain, dark = shade ? Pack(Tone(c, 0.76f)) : plain;
        var pixels = px;
        for (int y = y0; y <= y1; y++)
            for (int x = x0; x <= x1; x++)
            {
                var p = ToRoot(new Vector2(x + 0.5f, y + 0.5f));
                if (!shape.Test(p, out var n)) continue;
                uint col = plain;
                if (shade)
                {
                    float l = Vector2.Dot(n, lightRoot);
                    if (l > 0.5f) col = lit;
                    else if (l < -0.4f) col = dark;
                }
                pixels[y * Width + x] = col;
            }
    }

    readonly struct CapsuleShape(Vector2 a, Vector2 b, float ra, float rb) : IShape
    {
        readonly Vector2 ab = b - a;
        readonly float len2 = (b - a).LengthSquared();

        public bool Test(Vector2 p, out Vector2 n)
        {
            float t = len2 < 1e-6f ? 0f : Math.Clamp(Vector2.Dot(p - a, ab) / len2, 0f, 1f);
            var q = a + ab * t;
            float rr = ra + (rb - ra) * t;
            var off = p - q;
            float dist = off.Length();
            n = dist > 1e-5f ? off / MathF.Max(rr, 0.5f) : Vector2.Zero;
            return dist <= rr;
        }
    }

    /// <summary>A rod from a to b whose radius runs from ra to rb, with round ends.</summary>
    public void Capsule(Vector2 a, Vector2 b, float ra, float rb, ColorF c, bool shade = true)
    {
        float r = MathF.Max(ra, rb);
        var min = Vector2.Min(a, b) - new Vector2(r, r);
        var max = Vector2.Max(a, b) + new Vector2(r, r);
        Fill(min, max, c, shade, new CapsuleShape(a, b, ra, rb));
    }

    public void Circle(Vector2 c, float r, ColorF col, bool shade = true) => Capsule(c, c, r, r, col, shade);

    /// <summary>Which part of a head disc a masked circle keeps, in the head's own units (x forward, y up).</summary>
    public enum HeadPart { HairCap, Beard, FaceMask, Hood, Helmet }

    /// <summary>A head's frame: its centre, forward and up directions and its radius.</summary>
    public readonly record struct HeadFrame(Vector2 Centre, Vector2 Forward, Vector2 Up, float Radius);

    readonly struct MaskedDisc(Vector2 c, float r, HeadFrame head, HeadPart part) : IShape
    {
        public bool Test(Vector2 p, out Vector2 n)
        {
            var off = p - c;
            n = off / MathF.Max(r, 0.5f);
            if (!(off.LengthSquared() <= r * r)) return false;
            var d = p - head.Centre;
            float x = Vector2.Dot(d, head.Forward) / head.Radius, y = Vector2.Dot(d, head.Up) / head.Radius;
            return part switch
            {
                HeadPart.HairCap => y > 0.2f - 0.25f * x || (x < -0.3f && y > -0.6f),
                HeadPart.Beard => y < -0.28f && x > -0.4f,
                HeadPart.FaceMask => y < -0.05f && x > -0.45f,
                HeadPart.Hood => !(x > 0.1f && y < 0.5f && y > -0.85f),
                _ => y > 0.12f || (x < -0.35f && y > -0.5f),
            };
        }
    }

    /// <summary>A disc limited to a part of a head (hair caps, beards, hoods, helmets).</summary>
    public void MaskedCircle(Vector2 c, float r, ColorF col, in HeadFrame head, HeadPart part, bool shade = true) =>
        Fill(c - new Vector2(r, r), c + new Vector2(r, r), col, shade, new MaskedDisc(c, r, head, part));

    readonly struct CutDisc(Vector2 c, float r, Vector2 cut, float cutR) : IShape
    {
        public bool Test(Vector2 p, out Vector2 n)
        {
            var off = p - c;
            n = off / MathF.Max(r, 0.5f);
            return off.LengthSquared() <= r * r && Vector2.DistanceSquared(p, cut) > cutR * cutR;
        }
    }

    /// <summary>A disc with another disc cut out of it: a band when both share a centre, else a crescent.</summary>
    public void CutCircle(Vector2 c, float r, ColorF col, Vector2 cut, float cutR, bool shade = true) =>
        Fill(c - new Vector2(r, r), c + new Vector2(r, r), col, shade, new CutDisc(c, r, cut, cutR));

    readonly struct PolygonShape(Vector2[] pts, int count) : IShape
    {
        public bool Test(Vector2 p, out Vector2 n)
        {
            n = Vector2.Zero;
            bool inside = false;
            for (int i = 0, j = count - 1; i < count; j = i++)
            {
                var a = pts[i]; var b = pts[j];
                if ((a.Y > p.Y) != (b.Y > p.Y) && p.X < (b.X - a.X) * (p.Y - a.Y) / (b.Y - a.Y) + a.X) inside = !inside;
            }
            return inside;
        }
    }

    /// <summary>A filled polygon (even-odd), flat coloured.</summary>
    public void Polygon(ReadOnlySpan<Vector2> pts, ColorF col)
    {
        if (pts.Length < 3) return;
        if (points.Length < pts.Length) points = new Vector2[pts.Length];
        pts.CopyTo(points);
        var min = pts[0]; var max = pts[0];
        foreach (var p in pts) { min = Vector2.Min(min, p); max = Vector2.Max(max, p); }
        Fill(min, max, col, false, new PolygonShape(points, pts.Length));
    }

    /// <summary>One pixel at a figure-frame point.</summary>
    public void Dot(Vector2 p, ColorF c)
    {
        var q = ToCanvas(p);
        int x = (int)MathF.Floor(q.X), y = (int)MathF.Floor(q.Y);
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        px[y * Width + x] = Pack(c);
    }

    /// <summary>Rings every filled area with a one-pixel line so the figure reads on any background.</summary>
    public void Outline(ColorF c)
    {
        int n = Width * Height;
        Array.Clear(edge, 0, n);
        for (int y = 0; y < Height; y++)
            for (int x = 0; x < Width; x++)
            {
                int i = y * Width + x;
                if (px[i] != 0) continue;
                if (IsFilled(x - 1, y) || IsFilled(x + 1, y) || IsFilled(x, y - 1) || IsFilled(x, y + 1)) edge[i] = true;
            }
        uint line = Pack(c);
        for (int i = 0; i < n; i++)
            if (edge[i]) px[i] = line;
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
                if (px[y * Width + x] != 0) { x0 = Math.Min(x0, x); x1 = Math.Max(x1, x); y1 = Math.Max(y1, y); }
        if (x1 < 0) return new Sprite(name, 1, 1) { PixelsPerUnit = pixelsPerUnit, Pivot = new Vector2(0.5f, 0f) };
        int w = x1 - x0 + 1, h = y1 + 1;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < h; y++)
        {
            // Sprite rows run from the top; the canvas counts y up from the ground.
            int row = (h - 1 - y) * w * 4;
            for (int x = 0; x < w; x++)
            {
                uint v = px[y * Width + x + x0];
                if (v == 0) continue;
                int o = row + x * 4;
                rgba[o] = (byte)v;
                rgba[o + 1] = (byte)(v >> 8);
                rgba[o + 2] = (byte)(v >> 16);
                rgba[o + 3] = 255;
            }
        }
        return new Sprite(name, w, h, rgba)
        {
            PixelsPerUnit = pixelsPerUnit,
            Pivot = new Vector2((origin.X - x0) / w, 0f),
        };
    }

    /// <summary>The whole canvas as a picture (an icon), centred, translucent pixels kept.</summary>
    public Sprite ToImage(string name)
    {
        var rgba = new byte[Width * Height * 4];
        for (int y = 0; y < Height; y++)
        {
            int row = (Height - 1 - y) * Width * 4;
            for (int x = 0; x < Width; x++)
            {
                uint v = px[y * Width + x];
                if (v == 0) continue;
                int o = row + x * 4;
                rgba[o] = (byte)v;
                rgba[o + 1] = (byte)(v >> 8);
                rgba[o + 2] = (byte)(v >> 16);
                rgba[o + 3] = (byte)(v >> 24);
            }
        }
        return new Sprite(name, Width, Height, rgba) { PixelsPerUnit = Width, Pivot = new Vector2(0.5f, 0.5f) };
    }

    /// <summary>A colour as the sprite stores it, red in the low byte; a filled pixel is never 0.</summary>
    static uint Pack(ColorF c) => Byte(c.R) | (uint)Byte(c.G) << 8 | (uint)Byte(c.B) << 16 | (uint)Math.Max((byte)1, Byte(c.A)) << 24;

    static byte Byte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    public static ColorF Tone(ColorF c, float f) =>
        new(Math.Clamp(c.R * f, 0f, 1f), Math.Clamp(c.G * f, 0f, 1f), Math.Clamp(c.B * f, 0f, 1f), c.A);

    public static ColorF Mix(ColorF a, ColorF b, float t) => ColorF.Lerp(a, b, t);
}
