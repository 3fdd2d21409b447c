namespace Corvath.Art;

/// <summary>
/// Placeholder dust of a landing: "fxFall1" under a fighter that lands from a jump, "fxFall3" under a body
/// that hits the ground hard, and "fxSplash" where a falling body lands in water. Each is a short puff that
/// fades by itself. A provider registered later with the real effects takes the names over.
/// </summary>
[RegistersContent(Order = 20)]
public static class LandingDust
{
    readonly record struct Puff(string name, ColorF colour, float scale, int life);

    static readonly Puff[] puffs =
    {
        new("fxFall1", new ColorF(0.85f, 0.8f, 0.7f, 0.8f), 1.2f, 12),
        new("fxFall3", new ColorF(0.8f, 0.74f, 0.62f, 0.9f), 2f, 18),
        new("fxSplash", new ColorF(0.55f, 0.75f, 1f, 0.85f), 1.6f, 16),
    };

    static Sprite? sprite;

    internal static void Register()
    {
        foreach (var puff in puffs)
        {
            if (Templates.Has(puff.name)) continue;
            var p = puff;
            Templates.Register(p.name, scene => Build(scene, p), reuse: true);
        }
    }

    static SceneObject Build(Scene scene, Puff p)
    {
        var o = scene.CreateObject(p.name);
        o.Transform.LocalScale = new Vector3(p.scale, p.scale * 0.5f, p.scale);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = Cloud();
        sr.Color = p.colour;
        sr.SortingOrder = 45;
        var fx = o.AddComponent<FxSpark>();
        fx.life = p.life;
        fx.grow = 0.8f;
        fx.sprite = sr;
        return o;
    }

    /// <summary>A soft oval cloud, white so the renderer tints it.</summary>
    static Sprite Cloud()
    {
        if (sprite != null) return sprite;
        const int W = 24, H = 12;
        var s = new Sprite("fx_dust", W, H) { PixelsPerUnit = 24f, Pivot = new Vector2(0.5f, 0.5f) };
        for (int y = 0; y < H; y++)
        for (int x = 0; x < W; x++)
        {
            float dx = (x + 0.5f - W / 2f) / (W / 2f), dy = (y + 0.5f - H / 2f) / (H / 2f);
            float d = dx * dx + dy * dy;
            if (d <= 1f) s.SetPixel(x, y, new ColorF(1f, 1f, 1f, 1f - d * 0.6f));
        }
        sprite = s;
        return s;
    }
}
