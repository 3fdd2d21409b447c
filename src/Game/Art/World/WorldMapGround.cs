namespace Corvath.Art;

/// <summary>
/// The world map's ground, painted in code from its layout: sea with shallows and foam, beaches, grass that
/// turns to field, rock, forest floor, graveyard dusk or snow where the layout says, hills in relief, rivers
/// and lakes with their banks, the roads with plank bridges where they cross water, and a paved ring at each
/// stage's dot. One picture laid flat under the whole map, painted once per run.
/// </summary>
public static class WorldMapGround
{
    public const float PixelsPerUnit = 8f;
    /// <summary>Ground painted beyond the land on each side, so the camera never sees past the picture; more to the north, where the view reaches far.</summary>
    public const float Margin = 8f, NorthMargin = 30f;

    static Sprite? cached;
    static Vector2 cachedOrigin;
    static WorldMapLayout? cachedFor;

    public static readonly ColorF OpenSea = new(0.15f, 0.33f, 0.6f);
    static readonly ColorF Deep = OpenSea, Shallow = new(0.3f, 0.57f, 0.76f), Foam = new(0.86f, 0.93f, 0.96f);
    static readonly ColorF WaveLight = new(0.4f, 0.6f, 0.84f);
    static readonly ColorF Grass = new(0.36f, 0.6f, 0.3f), Sand = new(0.87f, 0.79f, 0.55f);
    static readonly ColorF RiverWater = new(0.22f, 0.48f, 0.76f), RiverEdge = new(0.38f, 0.64f, 0.85f), Bank = new(0.4f, 0.37f, 0.22f);
    static readonly ColorF Dirt = new(0.76f, 0.62f, 0.41f), DirtEdge = new(0.52f, 0.4f, 0.26f);
    static readonly ColorF Plank = new(0.58f, 0.38f, 0.2f), PlankLine = new(0.34f, 0.21f, 0.11f);
    static readonly ColorF Paving = new(0.8f, 0.78f, 0.72f), PavingRing = new(0.46f, 0.44f, 0.42f);
    static readonly ColorF Highland = new(0.42f, 0.5f, 0.36f), FarLand = new(0.5f, 0.56f, 0.58f);

    /// <summary>The colour each kind of ground blends the grass toward.</summary>
    public static ColorF GroundColour(string type) => type switch
    {
        "snow" => new ColorF(0.9f, 0.93f, 0.97f),
        "rock" => new ColorF(0.55f, 0.5f, 0.42f),
        "forest" => new ColorF(0.2f, 0.4f, 0.2f),
        "dusk" => new ColorF(0.44f, 0.42f, 0.5f),
        "mud" => new ColorF(0.45f, 0.42f, 0.3f),
        "field" => new ColorF(0.5f, 0.62f, 0.3f),
        _ => Grass,
    };

    /// <summary>The ground of a layout; <paramref name="origin"/> is the map point of its south-west corner.</summary>
    public static Sprite Paint(WorldMapLayout layout, out Vector2 origin)
    {
        if (cached != null && ReferenceEquals(cachedFor, layout))
        {
            origin = cachedOrigin;
            return cached;
        }
        var (min, max) = Extent(layout);
        // Painting takes a while; the picture of this layout is kept on disk for the next runs.
        string key = "worldMapGround|art " + WorldMapArt.ArtVersion.ToString(System.Globalization.CultureInfo.InvariantCulture) + "|" + layout.Digest;
        var sprite = SpriteDiskCache.TryLoad(key, "worldMapGround");
        if (sprite == null)
        {
            int w = Math.Max(1, (int)MathF.Ceiling((max.X - min.X) * PixelsPerUnit));
            int h = Math.Max(1, (int)MathF.Ceiling((max.Y - min.Y) * PixelsPerUnit));
            sprite = new Painter(layout, min, max, w, h).Paint();
            SpriteDiskCache.Store(key, sprite);
        }
        origin = min;
        cachedFor = layout;
        cachedOrigin = min;
        return cached = sprite;
    }

    /// <summary>The map points the ground covers: the land and its dots with a margin round them.</summary>
    public static (Vector2 min, Vector2 max) Extent(WorldMapLayout layout)
    {
        var min = new Vector2(float.MaxValue);
        var max = new Vector2(float.MinValue);
        foreach (var c in layout.Coast) { min = Vector2.Min(min, c); max = Vector2.Max(max, c); }
        foreach (var d in layout.Dots) { min = Vector2.Min(min, d.At); max = Vector2.Max(max, d.At); }
        if (min.X > max.X) { min = new Vector2(-20, -40); max = new Vector2(20, 0); }
        return (min - new Vector2(Margin, Margin), new Vector2(max.X + Margin, MathF.Max(max.Y, layout.North) + NorthMargin));
    }

    /// <summary>A number from 0 to 1 that depends only on two integers: speckles and scattering that look the same every run.</summary>
    public static float Hash(int x, int y)
    {
        uint h = (uint)x * 374761393u + (uint)y * 668265263u;
        h = (h ^ (h >> 13)) * 1274126177u;
        h ^= h >> 16;
        return (h & 0xffffff) / 16777216f;
    }

    static float Smooth(float t) => t * t * (3 - 2 * t);

    /// <summary>Smooth noise from 0 to 1 over map points.</summary>
    public static float Noise(float x, float y)
    {
        int ix = (int)MathF.Floor(x), iy = (int)MathF.Floor(y);
        float fx = Smooth(x - ix), fy = Smooth(y - iy);
        float a = Hash(ix, iy), b = Hash(ix + 1, iy), c = Hash(ix, iy + 1), d = Hash(ix + 1, iy + 1);
        return a + (b - a) * fx + (c - a) * fy + (a - b - c + d) * fx * fy;
    }

    static ColorF Tone(ColorF c, float f) => new(Math.Clamp(c.R * f, 0, 1), Math.Clamp(c.G * f, 0, 1), Math.Clamp(c.B * f, 0, 1), 1);

    sealed class Painter(WorldMapLayout layout, Vector2 min, Vector2 max, int w, int h)
    {
        const float Far = 99f;
        readonly float[] road = Filled(w * h, Far), water = Filled(w * h, Far), coast = Filled(w * h, Far), plaza = Filled(w * h, Far);
        readonly int[] roadSeg = new int[w * h];
        readonly bool[] land = new bool[w * h];
        readonly ColorF[] ground = new ColorF[w * h];
        readonly List<(Vector2 a, Vector2 dir)> segments = new();

        static float[] Filled(int n, float v)
        {
            var a = new float[n];
            Array.Fill(a, v);
            return a;
        }

        Vector2 At(int x, int y) => new(min.X + (x + 0.5f) / PixelsPerUnit, max.Y - (y + 0.5f) / PixelsPerUnit);

        // The pixel box round two map points, widened by r.
        void Box(Vector2 a, Vector2 b, float r, out int x0, out int y0, out int x1, out int y1)
        {
            var lo = Vector2.Min(a, b) - new Vector2(r);
            var hi = Vector2.Max(a, b) + new Vector2(r);
            x0 = Math.Max(0, (int)((lo.X - min.X) * PixelsPerUnit));
            x1 = Math.Min(w - 1, (int)((hi.X - min.X) * PixelsPerUnit) + 1);
            y0 = Math.Max(0, (int)((max.Y - hi.Y) * PixelsPerUnit));
            y1 = Math.Min(h - 1, (int)((max.Y - lo.Y) * PixelsPerUnit) + 1);
        }

        // The least distance to a segment, less an offset, kept per pixel near it.
        void Stamp(float[] field, Vector2 a, Vector2 b, float reach, float less, int seg = -1)
        {
            Box(a, b, reach, out int x0, out int y0, out int x1, out int y1);
            for (int y = y0; y <= y1; y++)
                for (int x = x0; x <= x1; x++)
                {
                    float d = WorldMapLayout.SegmentDistance(At(x, y), a, b) - less;
                    int i = y * w + x;
                    if (d < field[i])
                    {
                        field[i] = d;
                        if (seg >= 0) roadSeg[i] = seg;
                    }
                }
        }

        public Sprite Paint()
        {
            Fields();
            Grounds();
            var sprite = new Sprite("worldMapGround", w, h) { PixelsPerUnit = PixelsPerUnit, Pivot = Vector2.Zero };
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                    sprite.SetPixel(x, y, Colour(x, y));
            sprite.Version++;
            return sprite;
        }

        void Fields()
        {
            foreach (var r in layout.Roads)
                for (int s = 0; s + 1 < r.Path.Length; s++)
                {
                    segments.Add((r.Path[s], Vector2.Normalize(r.Path[s + 1] - r.Path[s])));
                    Stamp(road, r.Path[s], r.Path[s + 1], WorldMapLayout.RoadWidth, 0, segments.Count - 1);
                }
            foreach (var r in layout.Rivers)
                for (int s = 0; s + 1 < r.Path.Length; s++) Stamp(water, r.Path[s], r.Path[s + 1], r.Width * 0.5f + 1f, r.Width * 0.5f);
            var c = layout.Coast;
            for (int s = 0; s + 1 < c.Length; s++) Stamp(coast, c[s], c[s + 1], 4f, 0);
            foreach (var d in layout.Dots) Stamp(plaza, d.At, d.At, 1.2f, 0);
            foreach (var l in layout.Lakes)
            {
                Box(l.At, l.At, MathF.Max(l.Radius.X, l.Radius.Y) + 1f, out int x0, out int y0, out int x1, out int y1);
                float r = MathF.Min(l.Radius.X, l.Radius.Y);
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++)
                    {
                        var q = (At(x, y) - l.At) / l.Radius;
                        float d = (q.Length() - 1f) * r;
                        int i = y * w + x;
                        if (d < water[i]) water[i] = d;
                    }
            }
            // Land by rows: the coast ring's crossings of each row, filled in pairs.
            var ring = layout.Ring;
            var xs = new List<float>();
            for (int y = 0; y < h; y++)
            {
                float z = At(0, y).Y;
                xs.Clear();
                for (int i = 0, j = ring.Length - 1; i < ring.Length; j = i++)
                {
                    var a = ring[i]; var b = ring[j];
                    if ((a.Y > z) != (b.Y > z)) xs.Add((b.X - a.X) * (z - a.Y) / (b.Y - a.Y) + a.X);
                }
                if (ring.Length < 3) { xs.Add(min.X - 1); xs.Add(max.X + 1); }
                xs.Sort();
                for (int k = 0; k + 1 < xs.Count; k += 2)
                {
                    int x0 = Math.Max(0, (int)MathF.Ceiling((xs[k] - min.X) * PixelsPerUnit - 0.5f));
                    int x1 = Math.Min(w - 1, (int)MathF.Floor((xs[k + 1] - min.X) * PixelsPerUnit - 0.5f));
                    for (int x = x0; x <= x1; x++) land[y * w + x] = true;
                }
            }
        }

        // Grass with a gentle mottle, the layout's grounds blended in, the highlands along the north, hills in relief.
        void Grounds()
        {
            for (int y = 0; y < h; y++)
                for (int x = 0; x < w; x++)
                {
                    var p = At(x, y);
                    float n = Noise(p.X * 0.35f, p.Y * 0.35f);
                    var c = Tone(Grass, 0.9f + 0.2f * n);
                    float north = p.Y - layout.North;
                    if (north > -1.5f) c = ColorF.Lerp(c, Highland, Math.Clamp((north + 1.5f) / 3f, 0, 1));
                    if (north > 9f) c = ColorF.Lerp(c, FarLand, Math.Clamp((north - 9f) / 10f, 0, 1));
                    ground[y * w + x] = c;
                }
            foreach (var g in layout.Grounds)
            {
                var col = GroundColour(g.Type);
                float r = MathF.Max(g.Radius.X, g.Radius.Y) * 1.3f;
                Box(g.At, g.At, r, out int x0, out int y0, out int x1, out int y1);
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++)
                    {
                        var p = At(x, y);
                        // A ragged edge: the noise moves the border in and out.
                        float e = ((p - g.At) / g.Radius).Length() + (Noise(p.X * 0.6f, p.Y * 0.6f) - 0.5f) * 0.35f;
                        // The border is dithered, as pixel art blends, not blurred.
                        float t = Math.Clamp((1.1f - e) / 0.15f, 0, 1);
                        if (t <= Hash(x + 7, y + 3)) continue;
                        ground[y * w + x] = Tone(col, 0.92f + 0.16f * Noise(p.X * 0.8f, p.Y * 0.8f));
                    }
            }
            var light = Vector2.Normalize(new Vector2(-1f, 1f));
            foreach (var hill in layout.Hills)
            {
                float r = hill.Size;
                Box(hill.At, hill.At, r, out int x0, out int y0, out int x1, out int y1);
                for (int y = y0; y <= y1; y++)
                    for (int x = x0; x <= x1; x++)
                    {
                        var off = (At(x, y) - hill.At) / r;
                        float d = off.Length();
                        if (d >= 1f || d < 1e-4f) continue;
                        // The slope faces away from the top; lit where it faces the north-west.
                        float slope = 4f * d * (1 - d * d);
                        float f = 1f + 0.12f * Vector2.Dot(off / d, light) * slope;
                        int i = y * w + x;
                        ground[i] = Tone(ground[i], f);
                    }
            }
        }

        ColorF Colour(int x, int y)
        {
            int i = y * w + x;
            var p = At(x, y);
            float speck = Hash(x, y);
            if (!land[i])
            {
                float cd = coast[i];
                var c = ColorF.Lerp(Shallow, Deep, Math.Clamp((cd - 0.4f) / 3.5f, 0, 1));
                float wave = MathF.Sin(p.X * 1.1f + MathF.Sin(p.Y * 0.5f) * 2.2f) * MathF.Sin(p.Y * 2.3f + p.X * 0.2f);
                if (wave > 0.94f && cd > 0.8f) c = WaveLight;
                if (cd < 0.3f) c = Foam;
                return c;
            }
            var col = ground[i];
            if (speck < 0.05f) col = Tone(col, 0.85f);
            else if (speck > 0.97f) col = Tone(col, 1.1f);
            float sd = coast[i];
            if (sd < 1.3f) col = ColorF.Lerp(col, Tone(Sand, 0.95f + 0.1f * speck), Math.Clamp((1.3f - sd) / 0.35f, 0, 1));
            float wd = water[i];
            if (wd < 0.28f) col = wd < 0 ? (wd > -0.22f ? RiverEdge : (speck > 0.985f ? RiverEdge : RiverWater)) : Bank;
            float rd = road[i];
            const float half = WorldMapLayout.RoadWidth * 0.5f;
            if (rd < half)
            {
                if (wd < 0.35f)
                {
                    var (a, dir) = segments[roadSeg[i]];
                    float along = Vector2.Dot(p - a, dir);
                    bool rail = rd > half - 0.16f;
                    col = rail ? PlankLine : (along * 3f - MathF.Floor(along * 3f) < 0.22f ? PlankLine : Tone(Plank, 0.95f + 0.1f * speck));
                }
                else col = rd > half - 0.14f ? DirtEdge : Tone(Dirt, 0.93f + 0.14f * speck);
            }
            float pd = plaza[i];
            if (pd < 1.05f)
            {
                if (pd > 0.84f) col = PavingRing;
                else
                {
                    int cx = (int)MathF.Floor(p.X * 2.5f), cz = (int)MathF.Floor(p.Y * 2.5f);
                    col = Tone(Paving, 0.9f + 0.16f * Hash(cx, cz));
                    float fx = p.X * 2.5f - cx, fz = p.Y * 2.5f - cz;
                    if (fx < 0.12f || fz < 0.12f) col = Tone(Paving, 0.78f);
                }
            }
            return col;
        }
    }
}
