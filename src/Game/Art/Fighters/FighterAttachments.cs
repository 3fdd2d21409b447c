namespace Corvath.Art;

/// <summary>
/// What the fighter set-up hangs on a fighter: the hit-point bars of each side and stage sort (a player
/// side's bar with a revive gauge and a name tag), and the marker of a player who has joined.
/// </summary>
public static class FighterAttachments
{
    public const string JoinNotice = TXTJoin.TemplateName;
    public static readonly string[] BarTemplates = { "hpBar", "hpBarSiege", "hpBarEnemy", "hpBarEnemySiege" };

    /// <summary>
    /// The revive gauge hangs at head height over a downed fighter, just where its ghost rises behind it: it is
    /// drawn behind whatever stands up to 5 units further back (an order step is 0.001 of a unit), so the
    /// ghost is never covered by it. Its fill keeps above its back.
    /// </summary>
    public const int ReviveBackOrder = -5000, ReviveFillOrder = ReviveBackOrder + 20;

    static readonly ColorF BarBack = new(0.08f, 0.07f, 0.1f, 1f);
    static readonly ColorF AllyFill = new(0.3f, 0.85f, 0.35f, 1f);
    static readonly ColorF EnemyFill = new(0.9f, 0.25f, 0.2f, 1f);
    static readonly ColorF ReviveFill = new(1f, 0.85f, 0.3f, 1f);

    static readonly Dictionary<(ColorF, Vector2, float), Sprite> barSprites = new();
    static Sprite? arrowSprite;

    public static void Register()
    {
        // Bars come and go with every fighter: a bar whose fighter is gone waits for the next.
        Templates.Register("hpBar", scene => Bar(scene, "hpBar", AllyFill, 1f, players: true), reuse: true);
        Templates.Register("hpBarSiege", scene => Bar(scene, "hpBarSiege", AllyFill, 0.7f, players: true), reuse: true);
        Templates.Register("hpBarEnemy", scene => Bar(scene, "hpBarEnemy", EnemyFill, 1f, players: false), reuse: true);
        Templates.Register("hpBarEnemySiege", scene => Bar(scene, "hpBarEnemySiege", EnemyFill, 0.7f, players: false), reuse: true);
        Templates.Register(JoinNotice, JoinMarker);
    }

    // The fill is a square drawn from its left edge, so the bar's x scale shortens it toward the left and
    // its y scale of 0.2 makes it a bar; the revive gauge is a square drawn up from its foot. A narrower
    // bar draws its squares smaller.
    static SceneObject Bar(Scene scene, string name, ColorF fillColor, float width, bool players)
    {
        var root = scene.CreateObject(name);
        root.AddComponent<HPBar>();
        Part(scene, root, "bg", Vector3.Zero, new Vector3(1.08f, 0.3f, 1), BarBack, new Vector2(0.5f, 0.5f), width, 20);
        Part(scene, root, "fill", new Vector3(-0.5f * width, 0, 0), new Vector3(1, 0.2f, 1), fillColor, new Vector2(0f, 0.5f), width, 40);
        if (players)
        {
            Part(scene, root, "resbg", Vector3.Zero, new Vector3(1.3f, 1.2f, 1), BarBack, new Vector2(0.5f, 0f), width, ReviveBackOrder).SetActive(false);
            Part(scene, root, "resfill", Vector3.Zero, new Vector3(1.3f, 0, 1), ReviveFill, new Vector2(0.5f, 0f), width, ReviveFillOrder).SetActive(false);
            var tag = scene.CreateObject("name", root);
            tag.Transform.LocalPosition = new Vector3(0, 0.45f, 0);
            var t = tag.AddComponent<WorldText>();
            t.Height = 0.42f * width;
            t.MinPixels = 12f;
        }
        return root;
    }

    static SceneObject Part(Scene scene, SceneObject parent, string name, Vector3 at, Vector3 scale, ColorF color, Vector2 pivot, float size, int order)
    {
        var o = scene.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        o.Transform.LocalScale = scale;
        var r = o.AddComponent<SpriteRenderer>();
        r.Sprite = Square(color, pivot, size);
        r.SortingOrder = order;
        return o;
    }

    static Sprite Square(ColorF c, Vector2 pivot, float size)
    {
        if (barSprites.TryGetValue((c, pivot, size), out var s)) return s;
        s = new Sprite("bar", 8, 8) { PixelsPerUnit = 8f / size, Pivot = pivot };
        for (int y = 0; y < 8; y++)
        for (int x = 0; x < 8; x++)
            s.SetPixel(x, y, c);
        barSprites[(c, pivot, size)] = s;
        return s;
    }

    // "P" and the number over a small arrow pointing down at the fighter; both take the player's colour.
    static SceneObject JoinMarker(Scene scene)
    {
        var root = scene.CreateObject(JoinNotice);
        var label = scene.CreateObject("txt0", root);
        label.Transform.LocalPosition = new Vector3(0, 0.75f, 0);
        var t = label.AddComponent<WorldText>();
        t.Height = 0.6f;
        t.MinPixels = 16f;
        t.SortingOrder = 5;
        var arrow = scene.CreateObject("arrow", root);
        var r = arrow.AddComponent<SpriteRenderer>();
        r.Sprite = ArrowSprite();
        r.SortingOrder = 42;
        root.AddComponent<TXTJoin>();
        return root;
    }

    static Sprite ArrowSprite()
    {
        if (arrowSprite != null) return arrowSprite;
        var s = new Sprite("joinArrow", 11, 7) { PixelsPerUnit = 24, Pivot = new Vector2(0.5f, 0f) };
        // White, so that the renderer's tint gives it the player's colour; the point is the bottom row.
        for (int y = 0; y < 7; y++)
        for (int x = 0; x < 11; x++)
            if (Math.Abs(x - 5) <= (6 - y) * 5 / 6) s.SetPixel(x, y, ColorF.White);
        return arrowSprite = s;
    }
}
