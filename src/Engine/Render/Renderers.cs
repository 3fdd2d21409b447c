using System.Numerics;

namespace Corvath.Engine;

/// <summary>A solid box drawn in the world pass (stage ground, walls, props).</summary>
public sealed class BoxRenderer : Component
{
    public Vector3 Size { get; set; } = Vector3.One;
    public Vector3 Center { get; set; }
    public ColorF Color { get; set; } = ColorF.Gray;
    public bool Wires { get; set; } = true;
    /// <summary>Stays where it is, as big and as coloured as it is (stage scenery): the window merges such boxes into one draw.</summary>
    public bool Static { get; set; }

    // Kept by the merge (see StaticBoxes): in it, as merged, or left it for good after a change.
    internal bool Merged, LeftMerge;
    internal Vector3 MergedCenter, MergedSize;
    internal ColorF MergedColor;
}

/// <summary>An image in memory: RGBA pixels, top row first. Backends upload it once.</summary>
public sealed class Sprite
{
    static int nextId;
    public Sprite(string name, int width, int height, byte[]? rgba = null)
    {
        Name = name;
        Width = Math.Max(1, width);
        Height = Math.Max(1, height);
        Pixels = rgba ?? new byte[Width * Height * 4];
        Id = Interlocked.Increment(ref nextId);
    }
    public int Id { get; }
    public string Name { get; }
    public int Width { get; }
    public int Height { get; }
    public byte[] Pixels { get; }
    /// <summary>Pixels per world unit.</summary>
    public float PixelsPerUnit { get; set; } = 32f;
    /// <summary>Pivot in 0..1 of the image, (0.5, 0) is bottom centre.</summary>
    public Vector2 Pivot { get; set; } = new(0.5f, 0f);
    /// <summary>Bumped when pixels change so backends re-upload.</summary>
    public int Version { get; set; }

    public void SetPixel(int x, int y, ColorF c)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return;
        int i = (y * Width + x) * 4;
        Pixels[i] = ToByte(c.R); Pixels[i + 1] = ToByte(c.G); Pixels[i + 2] = ToByte(c.B); Pixels[i + 3] = ToByte(c.A);
    }

    public ColorF GetPixel(int x, int y)
    {
        if ((uint)x >= (uint)Width || (uint)y >= (uint)Height) return ColorF.Clear;
        int i = (y * Width + x) * 4;
        return ColorF.FromBytes(Pixels[i], Pixels[i + 1], Pixels[i + 2], Pixels[i + 3]);
    }

    static byte ToByte(float f) => (byte)Math.Clamp((int)MathF.Round(f * 255f), 0, 255);

    /// <summary>A visible magenta and black checker, shown where an image is missing.</summary>
    public static Sprite Placeholder(string name)
    {
        var s = new Sprite(name, 16, 16);
        for (int y = 0; y < 16; y++)
            for (int x = 0; x < 16; x++)
                s.SetPixel(x, y, ((x / 4 + y / 4) & 1) == 0 ? new ColorF(1, 0, 1) : ColorF.Black);
        return s;
    }
}
