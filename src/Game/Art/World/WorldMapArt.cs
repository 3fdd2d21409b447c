namespace Corvath.Art;

/// <summary>
/// The world map's standing pictures, drawn in code in the fighters' manner (shaded shapes with a dark
/// outline): the place at each stage's dot (a street town, a tunnel, a camp, a turtle shore, a fortress,
/// a mine, ...), trees, hills, peaks, the gate that closes a bridge, the dots' flags and the avatar's
/// shadow. Each stands on its bottom edge and is drawn once per run.
/// </summary>
public static class WorldMapArt
{
    /// <summary>Raised whenever any drawing of the map changes, so no picture kept on disk from older code is shown.</summary>
    public const int ArtVersion = 1;
    /// <summary>Pixels per map unit of the standing pictures.</summary>
    public const float PixelsPerUnit = 20f;

    static readonly Dictionary<string, Sprite> cache = new(StringComparer.Ordinal);

    static readonly ColorF Line = new(0.09f, 0.07f, 0.09f);
    static readonly ColorF Stone = new(0.66f, 0.64f, 0.6f), DarkStone = new(0.36f, 0.34f, 0.36f), Wood = new(0.5f, 0.32f, 0.17f);
    static readonly ColorF Hole = new(0.07f, 0.06f, 0.08f), Leaf = new(0.24f, 0.52f, 0.24f), Gold = new(0.98f, 0.78f, 0.2f);

    /// <summary>The place kinds a dot can show.</summary>
    public static readonly string[] Places =
    {
        "town", "tunnel", "camp", "turtleShore", "fortress", "mine", "owlTree", "graveyard", "iceCave", "castle",
        "sewer", "harbour", "temple", "arena", "siegeFort",
    };

    static Sprite Draw(string key, int w, int h, Action<FigureCanvas> paint, float ppu = PixelsPerUnit)
    {
        if (cache.TryGetValue(key, out var s)) return s;
        string diskKey = "worldMapArt|art " + ArtVersion.ToString(System.Globalization.CultureInfo.InvariantCulture) + "|" + key + "|" + w.ToString(System.Globalization.CultureInfo.InvariantCulture)
            + "x" + h.ToString(System.Globalization.CultureInfo.InvariantCulture) + "|" + ppu.ToString(System.Globalization.CultureInfo.InvariantCulture);
        s = SpriteDiskCache.TryLoad(diskKey, "map_" + key);
        if (s == null)
        {
            var c = new FigureCanvas(w, h);
            c.SetFrame(new Vector2(w * 0.5f, 0f), 0f);
            paint(c);
            c.Outline(Line);
            s = Padded(c.ToSprite("map_" + key, ppu));
            SpriteDiskCache.Store(diskKey, s);
        }
        cache[key] = s;
        return s;
    }

    // A clear pixel all round: a picture drawn right to its edges would show a line of its opposite edge
    // along each edge, where the card wraps the texture round. The feet stay on the pivot.
    static Sprite Padded(Sprite s)
    {
        int w = s.Width + 2, h = s.Height + 2;
        var rgba = new byte[w * h * 4];
        for (int y = 0; y < s.Height; y++)
            Array.Copy(s.Pixels, y * s.Width * 4, rgba, ((y + 1) * w + 1) * 4, s.Width * 4);
        return new Sprite(s.Name, w, h, rgba) { PixelsPerUnit = s.PixelsPerUnit, Pivot = new Vector2((s.Pivot.X * s.Width + 1) / w, 1f / h) };
    }

    static ColorF Rgb(float r, float g, float b) => new(r, g, b, 1f);
    static ColorF Tone(ColorF c, float f) => FigureCanvas.Tone(c, f);

    static void Rect(FigureCanvas c, float x0, float y0, float x1, float y1, ColorF col)
    {
        Span<Vector2> p = stackalloc Vector2[4];
        p[0] = new(x0, y0); p[1] = new(x1, y0); p[2] = new(x1, y1); p[3] = new(x0, y1);
        c.Polygon(p, col);
    }

    static void Tri(FigureCanvas c, Vector2 a, Vector2 b, Vector2 d, ColorF col)
    {
        Span<Vector2> p = stackalloc Vector2[3];
        p[0] = a; p[1] = b; p[2] = d;
        c.Polygon(p, col);
    }

    static void Poly(FigureCanvas c, ColorF col, params Vector2[] pts) => c.Polygon(pts, col);

    // A block with a lit front and a shaded right side, so walls read as solid.
    static void Block(FigureCanvas c, float x0, float y0, float x1, float y1, ColorF col, float side = 5f)
    {
        Rect(c, x0, y0, x1, y1, col);
        Rect(c, x1 - side, y0, x1, y1, Tone(col, 0.75f));
    }

    static void Windows(FigureCanvas c, float x0, float y0, float x1, float y1, int cols, int rows, ColorF col)
    {
        float cw = (x1 - x0) / cols, rh = (y1 - y0) / rows;
        for (int i = 0; i < cols; i++)
            for (int j = 0; j < rows; j++)
            {
                float x = x0 + cw * (i + 0.3f), y = y0 + rh * (j + 0.3f);
                Rect(c, x, y, x + cw * 0.4f, y + rh * 0.45f, col);
            }
    }

    // An arch: a dark opening with a round top.
    static void Arch(FigureCanvas c, float x, float y, float halfW, float hgt, ColorF col)
    {
        Rect(c, x - halfW, y, x + halfW, y + hgt - halfW, col);
        c.Circle(new Vector2(x, y + hgt - halfW), halfW, col, shade: false);
    }

    static void Battlements(FigureCanvas c, float x0, float x1, float y, float size, ColorF col)
    {
        for (float x = x0; x + size <= x1 + 0.1f; x += size * 2) Rect(c, x, y, x + size, y + size, col);
    }

    static void Flag(FigureCanvas c, float x, float y, float pole, ColorF col, bool right = true)
    {
        Rect(c, x - 0.8f, y, x + 0.8f, y + pole, DarkStone);
        float s = right ? 1 : -1;
        Tri(c, new(x, y + pole), new(x + s * 11, y + pole - 4), new(x, y + pole - 8), col);
    }

    /// <summary>The picture of a place kind; an unknown kind gets a plain signpost.</summary>
    public static Sprite Place(string kind) => kind switch
    {
        "town" => Draw(kind, 132, 100, Town),
        "tunnel" => Draw(kind, 132, 96, Tunnel),
        "camp" => Draw(kind, 124, 80, Camp),
        "turtleShore" => Draw(kind, 136, 88, TurtleShore),
        "fortress" => Draw(kind, 140, 104, Fortress),
        "mine" => Draw(kind, 128, 92, Mine),
        "owlTree" => Draw(kind, 124, 132, OwlTree),
        "graveyard" => Draw(kind, 128, 84, Graveyard),
        "iceCave" => Draw(kind, 136, 110, IceCave),
        "castle" => Draw(kind, 148, 136, Castle),
        "sewer" => Draw(kind, 120, 72, Sewer),
        "harbour" => Draw(kind, 140, 124, Harbour),
        "temple" => Draw(kind, 124, 128, Temple),
        "arena" => Draw(kind, 140, 92, Arena),
        "siegeFort" => Draw(kind, 148, 108, SiegeFort),
        _ => Draw("sign", 40, 48, Sign),
    };

    static void Sign(FigureCanvas c)
    {
        Rect(c, -1.5f, 0, 1.5f, 36, Wood);
        Poly(c, Rgb(0.8f, 0.65f, 0.4f), new(-14, 26), new(12, 26), new(17, 32), new(12, 38), new(-14, 38));
    }

    static void Town(FigureCanvas c)
    {
        // A row of houses round a church: the street the story starts in.
        var plaster = Rgb(0.93f, 0.86f, 0.7f);
        Block(c, -58, 0, -28, 30, plaster);
        Tri(c, new(-62, 29), new(-43, 50), new(-24, 29), Rgb(0.75f, 0.24f, 0.16f));
        Windows(c, -55, 6, -33, 27, 2, 2, Rgb(0.3f, 0.45f, 0.62f));
        Block(c, -28, 0, 4, 44, Rgb(0.68f, 0.38f, 0.28f));
        Tri(c, new(-32, 43), new(-12, 64), new(8, 43), Rgb(0.3f, 0.35f, 0.48f));
        Windows(c, -25, 12, -1, 40, 3, 3, Rgb(0.95f, 0.85f, 0.45f));
        Rect(c, -16, 0, -8, 12, Rgb(0.35f, 0.2f, 0.12f));
        // The church: a stone tower with a slate spire and a golden top.
        Block(c, 6, 0, 26, 60, Stone);
        Tri(c, new(3, 59), new(16, 92), new(29, 59), Rgb(0.28f, 0.3f, 0.38f));
        c.Circle(new Vector2(16, 94), 2.5f, Gold);
        Arch(c, 16, 0, 5, 18, Hole);
        c.Circle(new Vector2(16, 46), 4, Rgb(0.95f, 0.9f, 0.75f));
        Block(c, 28, 0, 58, 26, Rgb(0.85f, 0.8f, 0.62f));
        Tri(c, new(24, 25), new(43, 44), new(62, 25), Rgb(0.3f, 0.52f, 0.3f));
        Windows(c, 31, 5, 53, 22, 2, 2, Rgb(0.3f, 0.45f, 0.62f));
    }

    static void Tunnel(FigureCanvas c)
    {
        // A hill with the dark mouth of the railway tunnel and the rails running out of it.
        c.Circle(new Vector2(0, 20), 58, Rgb(0.45f, 0.58f, 0.32f));
        Rect(c, -64, -1, 64, 20, Rgb(0.45f, 0.58f, 0.32f));
        c.Circle(new Vector2(-22, 58), 16, Rgb(0.52f, 0.5f, 0.45f));
        c.Circle(new Vector2(25, 52), 12, Rgb(0.52f, 0.5f, 0.45f));
        Arch(c, 0, 0, 24, 50, Stone);
        Arch(c, 0, 0, 18, 42, Hole);
        Battlements(c, -24, 24, 44, 4, DarkStone);
        Poly(c, Rgb(0.6f, 0.6f, 0.65f), new(-11, 0), new(-8, 0), new(-6, 22), new(-7, 22));
        Poly(c, Rgb(0.6f, 0.6f, 0.65f), new(8, 0), new(11, 0), new(7, 22), new(6, 22));
    }

    static void Camp(FigureCanvas c)
    {
        // Two tents and a campfire: the night camp by the lake.
        Tri(c, new(-58, 0), new(-30, 46), new(-2, 0), Rgb(0.8f, 0.52f, 0.22f));
        Tri(c, new(-30, 46), new(-2, 0), new(-14, 0), Rgb(0.62f, 0.38f, 0.16f));
        Tri(c, new(-36, 0), new(-30, 22), new(-24, 0), Hole);
        Tri(c, new(8, 0), new(32, 38), new(56, 0), Rgb(0.45f, 0.55f, 0.3f));
        Tri(c, new(32, 38), new(56, 0), new(46, 0), Rgb(0.34f, 0.42f, 0.22f));
        Tri(c, new(27, 0), new(32, 18), new(37, 0), Hole);
        Flag(c, 32, 37, 12, Rgb(0.85f, 0.2f, 0.15f));
        // The fire in front: logs crossed under the flames.
        c.Capsule(new Vector2(-12, 2), new Vector2(6, 6), 2.2f, 2.2f, Wood);
        c.Capsule(new Vector2(-12, 6), new Vector2(6, 2), 2.2f, 2.2f, Wood);
        Poly(c, Rgb(0.98f, 0.5f, 0.1f), new(-10, 5), new(-6, 22), new(-3, 12), new(0, 26), new(3, 12), new(6, 18), new(5, 5));
        Poly(c, Rgb(1f, 0.86f, 0.3f), new(-6, 5), new(-3, 14), new(0, 9), new(2, 16), new(3, 5));
    }

    static void TurtleShore(FigureCanvas c)
    {
        // A giant turtle resting on the shore, and the gatehouse of the enemy camp behind it.
        Rect(c, 18, 0, 24, 54, Wood);
        Rect(c, 50, 0, 56, 54, Wood);
        Rect(c, 14, 44, 60, 52, Rgb(0.42f, 0.26f, 0.14f));
        Tri(c, new(12, 52), new(37, 66), new(62, 52), Rgb(0.55f, 0.2f, 0.14f));
        Rect(c, 24, 0, 50, 40, Rgb(0.6f, 0.42f, 0.24f));
        for (int i = 0; i < 4; i++) Rect(c, 24 + i * 6.5f, 0, 25.5f + i * 6.5f, 40, Rgb(0.42f, 0.28f, 0.15f));
        Flag(c, 37, 66, 10, Rgb(0.2f, 0.2f, 0.25f));
        // The turtle: head raised on its long neck, a high domed shell with plates, flippers on the sand.
        var skin = Rgb(0.58f, 0.66f, 0.42f);
        var shell = Rgb(0.44f, 0.36f, 0.2f);
        c.Capsule(new Vector2(-46, 8), new Vector2(-58, 26), 5, 4, skin);
        c.Circle(new Vector2(-60, 28), 7, skin);
        c.Circle(new Vector2(-63, 30), 1.6f, Hole, shade: false);
        Tri(c, new(-66, 26), new(-62, 25), new(-64, 23), Hole);
        c.Capsule(new Vector2(-40, 2), new Vector2(-50, 0), 4, 3, skin);
        c.Capsule(new Vector2(2, 2), new Vector2(10, 0), 4, 3, skin);
        c.Capsule(new Vector2(-20, 2), new Vector2(-24, 0), 4, 3, skin);
        c.CutCircle(new Vector2(-18, 0), 30, shell, new Vector2(-18, -46), 48);
        c.CutCircle(new Vector2(-18, 4), 26, Rgb(0.36f, 0.52f, 0.28f), new Vector2(-18, -40), 44);
        for (int i = -2; i <= 2; i++) c.Circle(new Vector2(-18 + i * 9, 14 + (2 - MathF.Abs(i)) * 4), 3.5f, Rgb(0.5f, 0.66f, 0.36f), shade: false);
        c.Circle(new Vector2(-18, 28), 3.5f, Rgb(0.5f, 0.66f, 0.36f), shade: false);
    }

    static void Fortress(FigureCanvas c)
    {
        // The lair's gate fortress: dark walls under spikes, a great gate and red banners.
        var wall = Rgb(0.36f, 0.33f, 0.35f);
        Block(c, -56, 0, 56, 52, wall);
        Battlements(c, -56, 56, 52, 6, wall);
        Block(c, -68, 0, -44, 74, Tone(wall, 0.9f));
        Block(c, 44, 0, 68, 74, Tone(wall, 0.9f));
        for (int i = 0; i < 4; i++)
        {
            Tri(c, new(-68 + i * 6, 74), new(-65 + i * 6, 84), new(-62 + i * 6, 74), Rgb(0.7f, 0.7f, 0.72f));
            Tri(c, new(44 + i * 6, 74), new(47 + i * 6, 84), new(50 + i * 6, 74), Rgb(0.7f, 0.7f, 0.72f));
        }
        Arch(c, 0, 0, 20, 44, Rgb(0.2f, 0.16f, 0.15f));
        for (int i = 0; i < 6; i++) Rect(c, -17 + i * 6.5f, 0, -15.5f + i * 6.5f, 38, Rgb(0.55f, 0.5f, 0.45f));
        Rect(c, -36, 20, -26, 46, Rgb(0.7f, 0.14f, 0.12f));
        Rect(c, 26, 20, 36, 46, Rgb(0.7f, 0.14f, 0.12f));
        c.Circle(new Vector2(-31, 34), 3, Rgb(0.15f, 0.1f, 0.1f), shade: false);
        c.Circle(new Vector2(31, 34), 3, Rgb(0.15f, 0.1f, 0.1f), shade: false);
        // A spiked ball hangs over the gate.
        Rect(c, -0.8f, 44, 0.8f, 60, DarkStone);
        c.Circle(new Vector2(0, 62), 6, Rgb(0.5f, 0.5f, 0.55f));
        for (int k = 0; k < 8; k++)
        {
            float a = k * MathF.PI / 4;
            c.Capsule(new Vector2(0, 62), new Vector2(MathF.Cos(a) * 9, 62 + MathF.Sin(a) * 9), 1.2f, 0.5f, Rgb(0.7f, 0.7f, 0.74f), shade: false);
        }
    }

    static void Mine(FigureCanvas c)
    {
        // A rocky hill with a timbered pit mouth, rails and a cart of ore.
        var rock = Rgb(0.52f, 0.44f, 0.36f);
        c.Circle(new Vector2(-10, 16), 48, rock);
        c.Circle(new Vector2(26, 10), 34, Tone(rock, 0.92f));
        Rect(c, -60, -1, 60, 14, rock);
        c.Circle(new Vector2(-30, 50), 8, Rgb(0.62f, 0.56f, 0.48f));
        Rect(c, -22, 0, 14, 42, Hole);
        Rect(c, -26, 0, -19, 44, Wood);
        Rect(c, 11, 0, 18, 44, Wood);
        Rect(c, -30, 40, 22, 48, Rgb(0.42f, 0.26f, 0.13f));
        c.Circle(new Vector2(-4, 34), 3, Rgb(1f, 0.85f, 0.35f), shade: false);
        Rect(c, 20, 0, 60, 2, Rgb(0.55f, 0.55f, 0.58f));
        Poly(c, Rgb(0.42f, 0.42f, 0.46f), new(26, 5), new(52, 5), new(56, 20), new(22, 20));
        c.Circle(new Vector2(31, 4), 4, DarkStone);
        c.Circle(new Vector2(47, 4), 4, DarkStone);
        c.Circle(new Vector2(32, 22), 5, Rgb(0.3f, 0.27f, 0.25f));
        c.Circle(new Vector2(42, 23), 6, Rgb(0.35f, 0.3f, 0.28f));
        c.Circle(new Vector2(50, 21), 4, Rgb(0.85f, 0.7f, 0.25f));
    }

    static void OwlTree(FigureCanvas c)
    {
        // A giant old tree with the owl sitting in its branches.
        var bark = Rgb(0.42f, 0.3f, 0.2f);
        c.Capsule(new Vector2(0, 0), new Vector2(0, 60), 13, 9, bark);
        c.Capsule(new Vector2(0, 50), new Vector2(-30, 72), 5, 3, bark);
        c.Capsule(new Vector2(0, 56), new Vector2(28, 76), 5, 3, bark);
        var leaf = Rgb(0.2f, 0.45f, 0.22f);
        c.Circle(new Vector2(-34, 86), 24, leaf);
        c.Circle(new Vector2(32, 88), 24, leaf);
        c.Circle(new Vector2(0, 104), 28, Tone(leaf, 1.08f));
        c.Capsule(new Vector2(-8, 0), new Vector2(-22, 0), 4, 2, bark);
        c.Capsule(new Vector2(8, 0), new Vector2(22, 0), 4, 2, bark);
        // The owl: a round brown body, ear tufts and two great yellow eyes.
        var feather = Rgb(0.58f, 0.42f, 0.26f);
        c.Circle(new Vector2(0, 66), 14, feather);
        Tri(c, new(-12, 74), new(-10, 88), new(-4, 78), feather);
        Tri(c, new(12, 74), new(10, 88), new(4, 78), feather);
        c.Circle(new Vector2(-6, 72), 5, Rgb(1f, 0.85f, 0.2f), shade: false);
        c.Circle(new Vector2(6, 72), 5, Rgb(1f, 0.85f, 0.2f), shade: false);
        c.Circle(new Vector2(-6, 72), 2, Hole, shade: false);
        c.Circle(new Vector2(6, 72), 2, Hole, shade: false);
        Tri(c, new(-2, 67), new(2, 67), new(0, 62), Rgb(0.9f, 0.6f, 0.2f));
        c.Circle(new Vector2(0, 60), 7, Rgb(0.8f, 0.7f, 0.5f), shade: false);
    }

    static void Graveyard(FigureCanvas c)
    {
        // Headstones and crosses in front of a crypt, an iron fence and a bare tree.
        var bare = Rgb(0.3f, 0.26f, 0.24f);
        c.Capsule(new Vector2(46, 0), new Vector2(44, 52), 4, 2, bare);
        c.Capsule(new Vector2(45, 34), new Vector2(58, 48), 2, 1, bare);
        c.Capsule(new Vector2(44, 42), new Vector2(32, 58), 2, 1, bare);
        var crypt = Rgb(0.55f, 0.55f, 0.58f);
        Block(c, -26, 0, 22, 40, crypt);
        Tri(c, new(-30, 39), new(-2, 60), new(26, 39), Rgb(0.35f, 0.33f, 0.4f));
        Arch(c, -2, 0, 9, 28, Hole);
        Rect(c, -3.5f, 60, -0.5f, 72, crypt);
        Rect(c, -8, 64, 5, 67, crypt);
        for (int i = 0; i < 11; i++) Rect(c, -60 + i * 12, 0, -58.5f + i * 12, 16, Rgb(0.15f, 0.15f, 0.18f));
        Rect(c, -60, 12, 62, 13.5f, Rgb(0.15f, 0.15f, 0.18f));
        var grave = Rgb(0.68f, 0.68f, 0.7f);
        foreach (var x in new[] { -50f, -36f, 32f })
        {
            Rect(c, x - 5, 0, x + 5, 14, grave);
            c.Circle(new Vector2(x, 14), 5, grave);
        }
        Rect(c, -45, 0, -42, 24, grave);
        Rect(c, -49, 16, -38, 19, grave);
        Rect(c, 14, 0, 17, 20, grave);
        Rect(c, 10, 12, 21, 15, grave);
    }

    static void IceCave(FigureCanvas c)
    {
        // A mountain of ice with a cave mouth hung with icicles.
        var ice = Rgb(0.72f, 0.86f, 0.95f);
        Poly(c, ice, new(-66, 0), new(-30, 80), new(-8, 62), new(14, 100), new(66, 0));
        Poly(c, Tone(ice, 0.82f), new(14, 100), new(66, 0), new(30, 0));
        Poly(c, Rgb(0.96f, 0.98f, 1f), new(-38, 62), new(-30, 80), new(-20, 70), new(-8, 62), new(4, 80), new(14, 100), new(24, 80), new(8, 72));
        Arch(c, -2, 0, 22, 48, Rgb(0.12f, 0.2f, 0.32f));
        for (int i = 0; i < 7; i++)
            Tri(c, new(-22 + i * 6.5f, 40 - (i % 2) * 3), new(-18.5f + i * 6.5f, 26 + (i % 3) * 2), new(-15 + i * 6.5f, 40 - (i % 2) * 3), Rgb(0.9f, 0.97f, 1f));
        Poly(c, Rgb(0.55f, 0.75f, 0.9f), new(40, 0), new(46, 24), new(52, 0));
        Poly(c, Rgb(0.55f, 0.75f, 0.9f), new(-50, 0), new(-45, 16), new(-40, 0));
    }

    static void Castle(FigureCanvas c)
    {
        // The emperor's castle: a tall keep among towers with gilded roofs and red banners.
        var wall = Rgb(0.74f, 0.72f, 0.78f);
        var roof = Rgb(0.5f, 0.18f, 0.36f);
        Block(c, -62, 0, 62, 40, Tone(wall, 0.92f));
        Battlements(c, -62, 62, 40, 6, Tone(wall, 0.92f));
        Block(c, -26, 0, 26, 86, wall);
        Windows(c, -20, 46, 20, 82, 3, 2, Rgb(0.95f, 0.85f, 0.45f));
        Tri(c, new(-30, 85), new(0, 124), new(30, 85), roof);
        c.Circle(new Vector2(0, 126), 3, Gold);
        foreach (var x in new[] { -56f, 56f })
        {
            Block(c, x - 10, 0, x + 10, 64, wall, 4);
            Tri(c, new(x - 13, 63), new(x, 92), new(x + 13, 63), roof);
            c.Circle(new Vector2(x, 94), 2, Gold);
        }
        Arch(c, 0, 0, 12, 32, Rgb(0.25f, 0.17f, 0.12f));
        Rect(c, -40, 14, -32, 36, Rgb(0.75f, 0.15f, 0.15f));
        Rect(c, 32, 14, 40, 36, Rgb(0.75f, 0.15f, 0.15f));
        Rect(c, -37.5f, 22, -34.5f, 28, Gold);
        Rect(c, 34.5f, 22, 37.5f, 28, Gold);
        Flag(c, 0, 126, 4, Gold);
    }

    static void Sewer(FigureCanvas c)
    {
        // A brick embankment with the barred mouth of the sewer and its stream running out.
        var brick = Rgb(0.55f, 0.47f, 0.42f);
        Block(c, -56, 0, 56, 46, brick);
        for (int row = 0; row < 6; row++)
            for (int i = 0; i < 9; i++)
            {
                float x = -56 + i * 13 + (row % 2) * 6;
                Rect(c, x, row * 7.5f + 1, x + 11, row * 7.5f + 7, Tone(brick, 0.92f + (i + row) % 3 * 0.05f));
            }
        c.Circle(new Vector2(0, 22), 19, DarkStone);
        c.Circle(new Vector2(0, 22), 15, Hole, shade: false);
        for (int i = -2; i <= 2; i++) Rect(c, i * 6 - 1, 8, i * 6 + 1, 36, Rgb(0.45f, 0.45f, 0.48f));
        Rect(c, -15, 20, 15, 22, Rgb(0.45f, 0.45f, 0.48f));
        Poly(c, Rgb(0.35f, 0.5f, 0.36f), new(-12, 0), new(-9, 8), new(9, 8), new(14, 0));
    }

    static void Harbour(FigureCanvas c)
    {
        // A ship at the quay: the way along the coast.
        var hull = Rgb(0.45f, 0.27f, 0.14f);
        Rect(c, -2, 28, 2, 116, Rgb(0.35f, 0.22f, 0.12f));
        Rect(c, 28, 30, 31, 96, Rgb(0.35f, 0.22f, 0.12f));
        Poly(c, Rgb(0.95f, 0.93f, 0.86f), new(-34, 50), new(-3, 50), new(-3, 110), new(-28, 108));
        Poly(c, Rgb(0.95f, 0.93f, 0.86f), new(6, 54), new(27, 54), new(27, 92), new(8, 90));
        Rect(c, -30, 74, -5, 80, Rgb(0.75f, 0.2f, 0.15f));
        Flag(c, 0, 114, 6, Rgb(0.75f, 0.2f, 0.15f));
        Poly(c, hull, new(-62, 34), new(62, 34), new(48, 8), new(-48, 8));
        Rect(c, -50, 30, 50, 36, Rgb(0.6f, 0.4f, 0.2f));
        for (int i = 0; i < 5; i++) c.Circle(new Vector2(-36 + i * 18, 22), 3, Rgb(0.2f, 0.13f, 0.08f), shade: false);
        Poly(c, Rgb(0.3f, 0.55f, 0.78f), new(-68, 0), new(68, 0), new(62, 10), new(-62, 10));
    }

    static void Temple(FigureCanvas c)
    {
        // A pagoda on a rock over the shore.
        var rock = Rgb(0.5f, 0.48f, 0.44f);
        c.Circle(new Vector2(0, 6), 50, rock);
        Rect(c, -58, -1, 58, 8, rock);
        var red = Rgb(0.75f, 0.2f, 0.14f);
        var post = Rgb(0.85f, 0.8f, 0.68f);
        float y = 42;
        for (int tier = 0; tier < 3; tier++)
        {
            float hw = 30 - tier * 7;
            Block(c, -hw + 6, y, hw - 6, y + 16, post, 3);
            Poly(c, red, new(-hw - 8, y + 14), new(hw + 8, y + 14), new(hw - 2, y + 24), new(-hw + 2, y + 24));
            y += 22;
        }
        Rect(c, -1, y, 1, y + 14, Gold);
        c.Circle(new Vector2(0, y + 14), 2.5f, Gold);
        Rect(c, -34, 0, -30, 30, red);
        Rect(c, 30, 0, 34, 30, red);
        Rect(c, -40, 28, 40, 33, red);
        Rect(c, -36, 22, 36, 25, red);
    }

    static void Arena(FigureCanvas c)
    {
        // The arena: a ring of stone arches with pennants along the rim.
        var stone = Rgb(0.82f, 0.72f, 0.55f);
        Poly(c, Rgb(0.86f, 0.76f, 0.5f), new(-58, 40), new(-40, 52), new(0, 56), new(40, 52), new(58, 40), new(40, 36), new(-40, 36));
        Block(c, -64, 0, 64, 40, stone);
        for (int i = 0; i < 9; i++) Arch(c, -56 + i * 14, 4, 4.5f, 16, Rgb(0.3f, 0.22f, 0.16f));
        for (int i = 0; i < 11; i++) Arch(c, -58 + i * 11.6f, 25, 3, 10, Rgb(0.42f, 0.32f, 0.22f));
        Rect(c, -64, 21, 64, 23, Tone(stone, 0.8f));
        foreach (var x in new[] { -56f, -28f, 0f, 28f, 56f }) Flag(c, x, 40, 14, x == 0 ? Gold : Rgb(0.2f, 0.35f, 0.75f));
    }

    static void SiegeFort(FigureCanvas c)
    {
        // The river fortress the siege is fought over: pale walls, square towers with blue flags, a timber gate.
        var wall = Rgb(0.85f, 0.82f, 0.72f);
        Block(c, -60, 0, 60, 44, wall);
        Battlements(c, -60, 60, 44, 5, wall);
        foreach (var x in new[] { -60f, -20f, 20f, 60f })
        {
            Block(c, x - 11, 0, x + 11, 64, Tone(wall, 0.94f), 4);
            Battlements(c, x - 11, x + 11, 64, 4, Tone(wall, 0.94f));
            Windows(c, x - 7, 36, x + 7, 56, 1, 1, Hole);
            Flag(c, x, 68, 16, Rgb(0.2f, 0.4f, 0.85f), x > 0);
        }
        Arch(c, 0, 0, 11, 30, Rgb(0.5f, 0.32f, 0.16f));
        for (int i = 0; i < 4; i++) Rect(c, -9 + i * 5.5f, 0, -8 + i * 5.5f, 26, Rgb(0.35f, 0.22f, 0.12f));
    }

    /// <summary>A tree of a kind ("leaf", "pine", "snowPine", "dead", "palm"); <paramref name="variant"/> picks one of a few shapes.</summary>
    public static Sprite Tree(string kind, int variant)
    {
        int v = Math.Abs(variant) % 3;
        string key = "tree_" + kind + v.ToString(System.Globalization.CultureInfo.InvariantCulture);
        float s = 1f + v * 0.12f;
        return kind switch
        {
            "pine" or "snowPine" => Draw(key, 40, 64, c =>
            {
                Rect(c, -2.5f, 0, 2.5f, 12, Wood);
                var green = Rgb(0.16f, 0.38f, 0.24f);
                for (int i = 0; i < 3; i++)
                {
                    float y = 8 + i * 13 * s, hw = (17 - i * 4) * s;
                    Tri(c, new(-hw, y), new(0, y + 22 * s), new(hw, y), i % 2 == 0 ? green : Tone(green, 1.12f));
                    if (kind == "snowPine") Tri(c, new(-hw * 0.35f, y + 14 * s), new(0, y + 22 * s), new(hw * 0.35f, y + 14 * s), Rgb(0.95f, 0.97f, 1f));
                }
            }),
            "dead" => Draw(key, 44, 56, c =>
            {
                var bare = Rgb(0.34f, 0.28f, 0.26f);
                c.Capsule(new Vector2(0, 0), new Vector2(1, 40 * s), 3.5f, 1.5f, bare);
                c.Capsule(new Vector2(0, 22 * s), new Vector2(-14, 36 * s), 1.8f, 0.8f, bare);
                c.Capsule(new Vector2(1, 30 * s), new Vector2(13, 44 * s), 1.8f, 0.8f, bare);
                c.Capsule(new Vector2(-6, 29 * s), new Vector2(-10, 44 * s), 1.2f, 0.6f, bare);
            }),
            "palm" => Draw(key, 56, 64, c =>
            {
                var trunk = Rgb(0.6f, 0.45f, 0.28f);
                c.Capsule(new Vector2(0, 0), new Vector2(6, 22 * s), 3, 2.4f, trunk);
                c.Capsule(new Vector2(6, 22 * s), new Vector2(4, 40 * s), 2.4f, 2, trunk);
                var frond = Rgb(0.26f, 0.56f, 0.26f);
                var top = new Vector2(4, 41 * s);
                foreach (var (dx, dy) in new[] { (-20f, -6f), (20f, -4f), (-14f, 6f), (14f, 8f), (0f, 10f) })
                    c.Capsule(top, top + new Vector2(dx, dy), 3, 1, frond);
            }),
            _ => Draw(key, 48, 60, c =>
            {
                Rect(c, -3, 0, 3, 16, Wood);
                var green = v == 1 ? Rgb(0.3f, 0.56f, 0.24f) : Leaf;
                c.Circle(new Vector2(-8 * s, 22 * s), 11 * s, Tone(green, 0.92f));
                c.Circle(new Vector2(8 * s, 23 * s), 11 * s, Tone(green, 0.96f));
                c.Circle(new Vector2(0, 32 * s), 13 * s, green);
            }),
        };
    }

    /// <summary>A grassy hill about <paramref name="width"/> map units across: a mound lit on its left, shaded on its right.</summary>
    public static Sprite Hill(float width)
    {
        int px = Math.Clamp((int)(width * PixelsPerUnit), 24, 200);
        return Draw("hill" + px.ToString(System.Globalization.CultureInfo.InvariantCulture), px + 8, px / 2 + 8, c =>
        {
            float r = px * 0.5f, top = px * 0.36f;
            var grass = Rgb(0.42f, 0.63f, 0.33f);
            var arc = new Vector2[17];
            for (int i = 0; i <= 16; i++)
            {
                float a = MathF.PI * i / 16f;
                arc[i] = new Vector2(-MathF.Cos(a) * r, MathF.Sin(a) * top);
            }
            c.Polygon(arc, grass);
            var lit = new Vector2[9];
            for (int i = 0; i <= 7; i++)
            {
                float a = MathF.PI * i / 16f;
                lit[i] = new Vector2(-MathF.Cos(a) * r * 0.92f, MathF.Sin(a) * top * 0.92f);
            }
            lit[8] = new Vector2(-r * 0.35f, 0);
            c.Polygon(lit, Tone(grass, 1.14f));
            var dark = new Vector2[9];
            for (int i = 0; i <= 7; i++)
            {
                float a = MathF.PI * (9 + i) / 16f;
                dark[i] = new Vector2(-MathF.Cos(a) * r, MathF.Sin(a) * top);
            }
            dark[8] = new Vector2(r * 0.2f, 0);
            c.Polygon(dark, Tone(grass, 0.82f));
            for (int i = 0; i < 4; i++)
            {
                float x = -r * 0.55f + i * r * 0.33f, y = top * (0.25f + 0.15f * (i % 2));
                Tri(c, new(x - 2, y), new(x, y + 4), new(x + 2, y), Tone(grass, 0.7f));
            }
        });
    }

    /// <summary>A peak of the northern range, white-capped when <paramref name="snowy"/>; <paramref name="variant"/> picks its shape, <paramref name="far"/> the paler peaks behind.</summary>
    public static Sprite Mountain(int variant, bool snowy, bool far = false)
    {
        int v = Math.Abs(variant) % 3;
        string key = "mountain" + v.ToString(System.Globalization.CultureInfo.InvariantCulture) + (snowy ? "s" : "") + (far ? "f" : "");
        return Draw(key, 260, 200, c =>
        {
            var rock = far ? Rgb(0.56f, 0.6f, 0.7f) : Rgb(0.52f, 0.5f, 0.52f);
            float peak = 118 + v * 28, lean = (v - 1) * 24;
            // A ragged ridge: up from the left foot to the summit and down to the right foot, with shoulders.
            var ridge = new List<Vector2> { new(-124, 0) };
            for (int i = 1; i < 8; i++)
            {
                float t = i / 8f, x = -124 + (lean + 124) * t, y = peak * t;
                ridge.Add(new Vector2(x, y + (i % 2 == 0 ? -10 : 6) * (1 - t) * (1 + v * 0.3f)));
            }
            var top = new Vector2(lean, peak);
            ridge.Add(top);
            for (int i = 1; i < 8; i++)
            {
                float t = i / 8f, x = lean + (124 - lean) * t, y = peak * (1 - t);
                ridge.Add(new Vector2(x, y + (i % 2 == 1 ? -8 : 7) * t * (1 + (2 - v) * 0.3f)));
            }
            ridge.Add(new Vector2(124, 0));
            c.Polygon(ridge.ToArray(), rock);
            // The face away from the light, from the summit down a crooked gully.
            var shade = new List<Vector2> { top };
            for (int i = 8; i < ridge.Count; i++) shade.Add(ridge[i]);
            shade.Add(new Vector2(lean + 40, 0));
            shade.Add(new Vector2(lean + 20, peak * 0.35f));
            shade.Add(new Vector2(lean + 8, peak * 0.7f));
            c.Polygon(shade.ToArray(), Tone(rock, 0.76f));
            if (snowy || v == 2)
            {
                var snow = Rgb(0.95f, 0.97f, 1f);
                int k0 = 5, k1 = 11;
                var cap = new List<Vector2>();
                for (int i = k0; i <= k1; i++) cap.Add(ridge[i]);
                var l = ridge[k0];
                var r = ridge[k1];
                cap.Add(new Vector2(r.X - 10, r.Y - 6));
                cap.Add(new Vector2((lean + r.X) * 0.5f, r.Y + 4));
                cap.Add(new Vector2(lean + 2, l.Y - 8));
                cap.Add(new Vector2((lean + l.X) * 0.5f, l.Y + 2));
                cap.Add(new Vector2(l.X + 8, l.Y - 6));
                c.Polygon(cap.ToArray(), snow);
            }
        }, PixelsPerUnit * 0.9f);
    }

    /// <summary>The gate that closes a bridge: two stone posts and a barred wooden gate with a red band.</summary>
    public static Sprite Gate() => Draw("gate", 56, 48, c =>
    {
        Rect(c, -24, 0, -16, 40, Stone);
        Rect(c, 16, 0, 24, 40, Stone);
        Rect(c, -26, 38, -14, 42, DarkStone);
        Rect(c, 14, 38, 26, 42, DarkStone);
        Rect(c, -16, 0, 16, 32, Wood);
        for (int i = 0; i < 4; i++) Rect(c, -14 + i * 8, 0, -12.5f + i * 8, 32, Rgb(0.34f, 0.2f, 0.1f));
        Poly(c, Rgb(0.78f, 0.15f, 0.12f), new(-16, 8), new(-16, 14), new(16, 26), new(16, 20));
        c.Circle(new Vector2(0, 17), 3, Rgb(0.55f, 0.55f, 0.6f));
    });

    /// <summary>A dot's flag: gold once its stage is cleared, white while it is not.</summary>
    public static Sprite DotFlag(bool cleared) => Draw(cleared ? "flagCleared" : "flagOpen", 32, 52, c =>
    {
        Rect(c, -11, 0, -8, 46, Wood);
        var cloth = cleared ? Gold : Rgb(0.92f, 0.92f, 0.95f);
        Poly(c, cloth, new(-8, 44), new(14, 40), new(10, 34), new(14, 28), new(-8, 28));
        if (cleared) c.Circle(new Vector2(1, 36), 3, Rgb(1f, 1f, 0.9f), shade: false);
    });

    /// <summary>A soft dark oval laid under the avatar.</summary>
    public static Sprite Shadow()
    {
        if (cache.TryGetValue("shadow", out var s)) return s;
        const int w = 24, h = 12;
        s = new Sprite("map_shadow", w, h) { PixelsPerUnit = 20f, Pivot = new Vector2(0.5f, 0.5f) };
        for (int y = 0; y < h; y++)
            for (int x = 0; x < w; x++)
            {
                float u = (x + 0.5f) / w * 2 - 1, v = (y + 0.5f) / h * 2 - 1;
                if (u * u + v * v <= 1f) s.SetPixel(x, y, new ColorF(0.12f, 0.16f, 0.1f, 1f));
            }
        s.Version++;
        cache["shadow"] = s;
        return s;
    }
}
