namespace Corvath.Art;

/// <summary>
/// Small pieces thrown out by hits: chips and sparks, drops of blood, embers. Each is a pooled piece that flies
/// on a simple path for 100 steps; its picture is decoration that low quality settings leave out.
/// </summary>
[RegistersContent]
public static class Debris
{
    public const string Chip = "fxChip";
    public const string BloodDrop = "fxBloodDrop";
    public const string Ember = "fxEmber";
    public const string PieceName = "piece";

    readonly record struct Piece(string name, ColorF colour, int size, bool drop);

    static readonly Piece[] pieces =
    {
        new(Chip, new ColorF(1f, 0.9f, 0.55f, 1f), 3, false),
        new(BloodDrop, new ColorF(0.7f, 0.04f, 0.04f, 1f), 3, true),
        new(Ember, new ColorF(1f, 0.5f, 0.12f, 1f), 3, false),
    };

    static readonly Dictionary<string, Sprite> sprites = new(StringComparer.Ordinal);

    internal static void Register()
    {
        foreach (var piece in pieces)
        {
            var p = piece;
            var sprite = SpriteFor(p);
            Templates.Register(p.name, scene => Build(scene, p, sprite), reuse: true);
        }
    }

    static SceneObject Build(Scene scene, Piece p, Sprite sprite)
    {
        var root = scene.CreateObject(p.name);
        if (p.drop) root.AddComponent<fxDrop>();
        else root.AddComponent<fxDebris>();
        var look = scene.CreateObject(PieceName, root);
        var sr = look.AddComponent<SpriteRenderer>();
        sr.Sprite = sprite;
        sr.Color = p.colour;
        sr.SortingOrder = 48;
        look.AddComponent<QualityFilter>();
        return root;
    }

    /// <summary>Throws out pieces of a debris template from a point, each its own way up and to the sides (a look only).</summary>
    public static void Scatter(string template, Vector3 at, int count, Scene scene)
    {
        for (int i = 0; i < count; i++)
        {
            float a = Common.RndReal(MathF.PI);
            var dir = new Vector3(MathF.Cos(a), 0.35f + MathF.Sin(a), Common.RndReal(0.6f) - 0.3f);
            Templates.Spawn(template, at, Transform.Look(dir, Vector3.UnitZ), null, scene);
        }
    }

    // A small soft square, white so the renderer tints it.
    static Sprite SpriteFor(Piece p)
    {
        if (sprites.TryGetValue(p.name, out var s)) return s;
        int n = p.size + 2;
        s = new Sprite("fx_" + p.name, n, n) { PixelsPerUnit = 24f, Pivot = new Vector2(0.5f, 0.5f) };
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                bool edge = x == 0 || y == 0 || x == n - 1 || y == n - 1;
                bool corner = (x == 0 || x == n - 1) && (y == 0 || y == n - 1);
                if (corner) continue;
                s.SetPixel(x, y, new ColorF(1f, 1f, 1f, edge ? 0.5f : 1f));
            }
        s.Version++;
        sprites[p.name] = s;
        return s;
    }
}
