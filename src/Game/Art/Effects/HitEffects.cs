namespace Corvath.Art;

/// <summary>
/// A short-lived spark: it grows a little and fades, then removes itself (back to its pool), unless a timed
/// effect on it ends it. As it appears it can throw out a few pieces of debris.
/// </summary>
public sealed class FxSpark : Component, IFixedStep, IReusable
{
    public int life = 12;
    public int age;
    public float grow = 0.6f;
    public SpriteRenderer? sprite;
    /// <summary>Its end is left to a timed effect on the same object.</summary>
    public bool timed;
    /// <summary>The debris template thrown out as it appears, and how many pieces.</summary>
    public string? scatter;
    public int scatterCount;
    Vector3 startScale = Vector3.One;
    ColorF startColor = ColorF.White;
    bool begun;

    public void OnReuse()
    {
        if (begun)
        {
            Transform.LocalScale = startScale;
            if (sprite != null) sprite.Color = startColor;
        }
        begun = false;
        age = 0;
    }

    public void FixedStep()
    {
        if (!begun)
        {
            begun = true;
            startScale = Transform.LocalScale;
            if (sprite != null) startColor = sprite.Color;
            if (scatterCount > 0 && scatter != null) Debris.Scatter(scatter, Transform.Position, scatterCount, Object.Scene);
        }
        age++;
        if (age >= life && !timed)
        {
            Object.Destroy();
            return;
        }
        float t = MathF.Min(1f, age / (float)life);
        Transform.LocalScale = startScale * (1f + grow * t);
        if (sprite != null) sprite.Color = new ColorF(startColor.R, startColor.G, startColor.B, startColor.A * (1f - t));
    }
}

/// <summary>
/// Placeholder hit effects by name: sparks, blood, block flashes and the critical-hit bursts of the elements
/// whose burst only shows. The bursts that act (poison, dizziness, lightning, the shadow chains) are weapons.
/// </summary>
[RegistersContent]
public static class HitEffects
{
    public const string HitboxSpecialName = "hitboxSpecial";
    /// <summary>Reach of a thrown body's volume around its centre.</summary>
    public const float HitboxSpecialRadius = 0.8f;

    /// <summary>Every element a critical hit can name; the empty one is a weapon without an element.</summary>
    public static readonly string[] CritElements = { "", "Fire", "Poison", "Lightning", "Shadow", "ShadowSmall", "Dizzy" };

    /// <summary>A spark's look; with <c>seconds</c> above 0 a timed effect ends it, and it throws out <c>pieces</c> of <c>debris</c>.</summary>
    readonly record struct Look(string name, ColorF colour, int size, int rays, int life, float scale, string? debris = null, int pieces = 0, float seconds = 0);

    static readonly Look[] looks =
    {
        new("fxHit0", new ColorF(1f, 0.95f, 0.6f, 1f), 16, 8, 10, 1f, Debris.Chip, 3),
        new("fxStab2", new ColorF(1f, 1f, 1f, 1f), 24, 4, 12, 1.4f, Debris.Chip, 4),
        new("fxBlood1", new ColorF(0.75f, 0.05f, 0.05f, 1f), 16, 6, 18, 1f, Debris.BloodDrop, 6),
        new("fxBlock", new ColorF(0.6f, 0.8f, 1f, 1f), 16, 12, 10, 1.2f),
        new("fxCrit", new ColorF(1f, 0.85f, 0.3f, 1f), 24, 10, 16, 1.6f, Debris.Chip, 5, 0.3f),
        new("fxCritFire", new ColorF(1f, 0.45f, 0.1f, 1f), 24, 10, 18, 1.8f, Debris.Ember, 6, 0.35f),
        new("fxCritLightning", new ColorF(0.7f, 0.85f, 1f, 1f), 24, 6, 14, 1.7f, Debris.Chip, 4, 0.3f),
        new("fxCritShadow", new ColorF(0.55f, 0.25f, 0.8f, 1f), 24, 10, 18, 1.7f, null, 0, 0.35f),
        new("fxCritShadowSmall", new ColorF(0.55f, 0.25f, 0.8f, 1f), 16, 8, 14, 1.2f, null, 0, 0.25f),
    };

    static readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    public static void Register()
    {
        for (int i = 0; i < looks.Length; i++)
        {
            var look = looks[i];
            var sprite = SpriteFor(look);
            Templates.Register(look.name, scene => BuildSpark(scene, look, sprite), reuse: true);
        }
        Templates.Register(HitboxSpecialName, BuildHitboxSpecial, reuse: true);
    }

    static Sprite SpriteFor(Look look)
    {
        if (sprites.TryGetValue(look.name, out var s)) return s;
        s = Burst(look.name, look.size, look.rays);
        sprites[look.name] = s;
        return s;
    }

    static SceneObject BuildSpark(Scene scene, Look look, Sprite sprite)
    {
        var o = scene.CreateObject(look.name);
        o.Transform.LocalScale = new Vector3(look.scale, look.scale, look.scale);
        var sr = o.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.Color = look.colour;
        sr.SortingOrder = 50;
        var fx = o.AddComponent<FxSpark>();
        fx.life = look.life;
        fx.sprite = sr;
        fx.scatter = look.debris;
        fx.scatterCount = look.pieces;
        if (look.seconds > 0)
        {
            fx.timed = true;
            o.AddComponent<FX>().lifeSpan = look.seconds;
        }
        return o;
    }

    static SceneObject BuildHitboxSpecial(Scene scene)
    {
        var o = scene.CreateObject(HitboxSpecialName);
        var c = o.AddComponent<SphereCollider>();
        c.Radius = HitboxSpecialRadius;
        c.IsTrigger = true;
        o.AddComponent<hitboxSpecial>();
        return o;
    }

    /// <summary>A white star of <paramref name="rays"/> points on a clear square, centred; tinted by the renderer.</summary>
    static Sprite Burst(string name, int size, int rays)
    {
        var s = new Sprite("fx_" + name, size, size) { PixelsPerUnit = 32f, Pivot = new Vector2(0.5f, 0.5f) };
        float c = (size - 1) * 0.5f;
        float outer = size * 0.5f;
        for (int y = 0; y < size; y++)
        {
            for (int x = 0; x < size; x++)
            {
                float dx = x - c, dy = y - c;
                float r = MathF.Sqrt(dx * dx + dy * dy);
                float a = MathF.Atan2(dy, dx);
                // The star's edge swings between a small core and the full reach, once per ray.
                float edge = outer * (0.35f + 0.65f * MathF.Pow(MathF.Abs(MathF.Cos(a * rays * 0.5f)), 3f));
                if (r > edge) continue;
                float k = 1f - r / MathF.Max(edge, 0.001f) * 0.5f;
                s.SetPixel(x, y, new ColorF(1f, 1f, 1f, k));
            }
        }
        s.Version++;
        return s;
    }
}
