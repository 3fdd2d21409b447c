namespace Corvath.Art;

/// <summary>
/// What the fighter set-up hangs on a fighter: the hit-point bars of each side and stage sort,
/// and the notice that a player has joined.
/// </summary>
public static class FighterAttachments
{
    public const string JoinNotice = "txtJoin";
    public static readonly string[] BarTemplates = { "hpBar", "hpBarSiege", "hpBarEnemy", "hpBarEnemySiege" };

    static readonly ColorF BarBack = new(0.08f, 0.07f, 0.1f, 1f);
    static readonly ColorF AllyFill = new(0.3f, 0.85f, 0.35f, 1f);
    static readonly ColorF EnemyFill = new(0.9f, 0.25f, 0.2f, 1f);
    static readonly ColorF NoticeColor = new(1f, 0.85f, 0.25f, 1f);

    static readonly Dictionary<ColorF, Sprite> barSprites = new();

    public static void Register()
    {
        Templates.Register("hpBar", scene => Bar(scene, "hpBar", AllyFill, 1f));
        Templates.Register("hpBarSiege", scene => Bar(scene, "hpBarSiege", AllyFill, 0.7f));
        Templates.Register("hpBarEnemy", scene => Bar(scene, "hpBarEnemy", EnemyFill, 1f));
        Templates.Register("hpBarEnemySiege", scene => Bar(scene, "hpBarEnemySiege", EnemyFill, 0.7f));
        Templates.Register(JoinNotice, JoinNoticeTemplate);
    }

    static SceneObject Bar(Scene scene, string name, ColorF fillColor, float width)
    {
        var root = scene.CreateObject(name);
        root.AddComponent<HPBar>();
        var bg = scene.CreateObject("bg", root);
        bg.Transform.LocalPosition = new Vector3(-0.5f * width, 0, 0);
        bg.Transform.LocalScale = new Vector3(width, 1, 1);
        var bgr = bg.AddComponent<SpriteRenderer>();
        bgr.Sprite = BarSprite(BarBack);
        bgr.SortingOrder = 40;
        var fillHolder = scene.CreateObject("fillRoot", root);
        fillHolder.Transform.LocalPosition = new Vector3(-0.5f * width, 0, 0);
        fillHolder.Transform.LocalScale = new Vector3(width, 1, 1);
        var fill = scene.CreateObject("fill", fillHolder);
        var fr = fill.AddComponent<SpriteRenderer>();
        fr.Sprite = BarSprite(fillColor);
        fr.SortingOrder = 41;
        return root;
    }

    // One unit wide, drawn from its left edge so that scaling x shortens it toward the left.
    static Sprite BarSprite(ColorF c)
    {
        if (barSprites.TryGetValue(c, out var s)) return s;
        s = new Sprite("bar", 32, 4) { PixelsPerUnit = 32, Pivot = new Vector2(0f, 0.5f) };
        for (int y = 0; y < 4; y++)
        for (int x = 0; x < 32; x++)
            s.SetPixel(x, y, c);
        barSprites[c] = s;
        return s;
    }

    static SceneObject JoinNoticeTemplate(Scene scene)
    {
        var root = scene.CreateObject(JoinNotice);
        root.AddComponent<JoinNotice>();
        var mark = scene.CreateObject("mark", root);
        mark.Transform.LocalPosition = new Vector3(0, 2.6f, 0);
        var r = mark.AddComponent<SpriteRenderer>();
        var s = new Sprite("join", 9, 6) { PixelsPerUnit = 24, Pivot = new Vector2(0.5f, 0f) };
        // A small arrow pointing down at the fighter.
        for (int y = 0; y < 6; y++)
        for (int x = 0; x < 9; x++)
            if (Math.Abs(x - 4) <= y * 4 / 5) s.SetPixel(x, y, NoticeColor);
        r.Sprite = s;
        r.SortingOrder = 42;
        return root;
    }
}

/// <summary>The join notice over a player who just came in; it goes away by itself.</summary>
public sealed class JoinNotice : Component, IFixedStep
{
    public const int LifeSteps = 150;
    public int age;

    public void FixedStep()
    {
        age++;
        if (age >= LifeSteps) Object.Destroy();
    }
}
