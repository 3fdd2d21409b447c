namespace Corvath.Art;

/// <summary>
/// The glow behind a fighter who can follow the sun (Duve: "fxSunrise") or the moon (Shishima: "fxDeadmoon"):
/// hidden until the day and night clock shows it, with one pulsing clip per strength ("lv0" to "lv2").
/// </summary>
public static class FighterGlow
{
    const int Size = 48;
    static readonly ColorF SunColour = new(1f, 0.78f, 0.25f, 1f);
    static readonly ColorF MoonColour = new(0.6f, 0.68f, 1f, 1f);

    static readonly Dictionary<(bool sun, int level, int frame), Sprite> sprites = new();
    static readonly Dictionary<bool, AnimationClipSet> clipSets = new();

    /// <summary>Adds the glow a character's talents can light, if it has one; centred on a figure of this height.</summary>
    public static void Attach(SceneObject root, string fighterName, float height)
    {
        if (!fighterName.StartsWith(Global.CharPrefix, StringComparison.Ordinal)) return;
        int c = Global.getCharNo(fighterName);
        if (c != 2 && c != 5) return;
        bool sun = c == 2;
        var scene = root.Scene;
        var glow = scene.CreateObject(sun ? SunClock.SunGlowName : SunClock.MoonGlowName, root);
        var fx = scene.CreateObject(FXSunrise.SpriteName, glow);
        // Sprites are drawn in the order of their pivots' depth: the glow's pivot is at the feet, as the
        // figure's is, so that its lower order puts it behind the figure; its middle is at half the height.
        float k = height / 1.6f;
        fx.Transform.LocalScale = new Vector3(k, k, k);
        var sr = fx.AddComponent<SpriteRenderer>();
        sr.SortingOrder = -5;
        var anim = glow.AddComponent<Animator>();
        anim.Target = sr;
        anim.Clips = Clips(sun);
        anim.DefaultClip = SunClock.GlowLevels[0];
        sr.Sprite = Halo(sun, 0, 0);
        glow.AddComponent<FXSunrise>();
        glow.SetActive(false);
    }

    static AnimationClipSet Clips(bool sun)
    {
        if (clipSets.TryGetValue(sun, out var set)) return set;
        set = new AnimationClipSet();
        for (int lv = 0; lv < SunClock.GlowLevels.Length; lv++)
            set.Add(AnimationClip.FromFrameRate(SunClock.GlowLevels[lv], new Sprite?[] { Halo(sun, lv, 0), Halo(sun, lv, 1) }, 3f + lv, loop: true));
        clipSets[sun] = set;
        return set;
    }

    // Sprites draw only their pixels of half opacity or more, so the halo is a scatter of bright points, denser
    // towards the middle: wider and denser at each level, the points moving on the second frame of the pulse.
    static Sprite Halo(bool sun, int level, int frame)
    {
        if (sprites.TryGetValue((sun, level, frame), out var s)) return s;
        s = new Sprite((sun ? "glowSun" : "glowMoon") + level + "_" + frame, Size, Size) { PixelsPerUnit = 24f, Pivot = new Vector2(0.5f, 0.3f) };
        var colour = sun ? SunColour : MoonColour;
        float c = (Size - 1) * 0.5f;
        float reach = Size * 0.5f * (0.6f + 0.18f * level);
        float peak = 0.14f + 0.1f * level;
        for (int y = 0; y < Size; y++)
            for (int x = 0; x < Size; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / reach;
                if (d >= 1f) continue;
                // A fixed scatter per pixel, shifted on the second frame.
                uint h = (uint)(x * 73856093) ^ (uint)(y * 19349663) ^ (uint)(frame * 83492791);
                h ^= h >> 13;
                h *= 0x5bd1e995;
                h ^= h >> 15;
                float pick = (h & 0xffff) / 65535f;
                if (pick > peak * (1f - d * d)) continue;
                float bright = 0.55f + 0.45f * (1f - d);
                s.SetPixel(x, y, new ColorF(MathF.Min(1f, colour.R * bright + 0.2f), MathF.Min(1f, colour.G * bright + 0.2f), MathF.Min(1f, colour.B * bright + 0.2f), 0.85f));
            }
        s.Version++;
        sprites[(sun, level, frame)] = s;
        return s;
    }
}
