namespace Corvath.Play;

/// <summary>
/// Small builders for the screens of the stage: anchored rectangles in reference pixels, panels, texts,
/// bars and round images. Corner anchors keep each group at its corner at any window size.
/// </summary>
public static class HudKit
{
    public static readonly Vector2 TopLeft = new(0, 0), TopRight = new(1, 0), BottomLeft = new(0, 1), BottomRight = new(1, 1),
        TopCentre = new(0.5f, 0), Centre = new(0.5f, 0.5f), BottomCentre = new(0.5f, 1);

    public static readonly ColorF PanelColor = new(0.05f, 0.06f, 0.1f, 0.62f);
    public static readonly ColorF BarBack = new(0.12f, 0.1f, 0.1f, 0.85f);
    public static readonly ColorF Gold = new(1f, 0.8f, 0.2f, 1f);

    static Sprite? disc, ring;

    /// <summary>A filled white disc with a soft rim, tinted by the image colour.</summary>
    public static Sprite Disc => disc ??= MakeRound("hudDisc", 0f);
    /// <summary>A white ring, for the stick's base.</summary>
    public static Sprite Ring => ring ??= MakeRound("hudRing", 0.78f);

    static Sprite MakeRound(string name, float inner)
    {
        const int n = 96;
        var s = new Sprite(name, n, n) { Pivot = new Vector2(0.5f, 0.5f) };
        float c = (n - 1) * 0.5f, r = n * 0.5f - 1f;
        for (int y = 0; y < n; y++)
            for (int x = 0; x < n; x++)
            {
                float d = MathF.Sqrt((x - c) * (x - c) + (y - c) * (y - c)) / r;
                if (d > 1f || d < inner) continue;
                // A lighter band at the rim gives the disc an edge on any background.
                float shade = d > 0.86f ? 1f : 0.82f;
                s.SetPixel(x, y, new ColorF(shade, shade, shade, 1f));
            }
        return s;
    }

    /// <summary>A child with a rectangle anchored (and pivoted) at <paramref name="anchor"/>.</summary>
    public static SceneObject Node(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = parent.Scene.CreateObject(name, parent);
        var r = o.AddComponent<UIRect>();
        r.AnchorMin = r.AnchorMax = r.Pivot = anchor;
        r.Position = position;
        r.Size = size;
        return o;
    }

    /// <summary>A child with a rectangle at <paramref name="anchor"/>, centred on its position.</summary>
    public static SceneObject Centred(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = Node(parent, name, anchor, position, size);
        o.GetComponent<UIRect>()!.Pivot = new Vector2(0.5f, 0.5f);
        return o;
    }

    /// <summary>
    /// Draws this part of a screen on its own canvas, at <paramref name="sortOrder"/>, so it can lie in front of
    /// screens drawn above the rest of its own; its pointer hits follow the same order.
    /// </summary>
    public static void DrawAt(SceneObject o, int sortOrder)
    {
        var canvas = o.AddComponent<UICanvas>();
        canvas.ReferenceResolution = HudLayout.Reference;
        canvas.SortOrder = sortOrder;
    }

    /// <summary>A child filling its parent.</summary>
    public static SceneObject Fill(SceneObject parent, string name)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.AddComponent<UIRect>().Stretch();
        return o;
    }

    public static UIImage Image(SceneObject o, ColorF color, Sprite? sprite = null)
    {
        var img = o.AddComponent<UIImage>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    public static UIText Text(SceneObject o, string text, float size, ColorF color, TextAlign align = TextAlign.Center)
    {
        var t = o.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color;
        t.Align = align;
        return t;
    }

    /// <summary>A bar: a dark back (the node itself) and a child "bar" image whose fill shows the value.</summary>
    public static UIImage Bar(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, ColorF fill, string fillName = "bar")
    {
        var back = Node(parent, name, anchor, position, size);
        Image(back, BarBack);
        var bar = Fill(back, fillName);
        var r = bar.GetComponent<UIRect>()!;
        // A thin inset so the back shows as a frame.
        r.Size = new Vector2(-4, -4);
        return Image(bar, fill);
    }

    public static bool Shown(SceneObject? o) => o != null && !o.IsDestroyed && o.ActiveSelf;

    /// <summary>Shows or hides an object, touching it only when its state differs.</summary>
    public static void Show(SceneObject? o, bool on)
    {
        if (o == null || o.IsDestroyed || o.ActiveSelf == on) return;
        o.SetActive(on);
    }

    public static void Show(SceneObject? root, string path, bool on) => Show(root?.Find(path), on);

    public static void SetText(SceneObject? root, string path, string text)
    {
        var t = root?.Find(path)?.GetComponent<UIText>();
        if (t != null) t.Text = text;
    }

    public static void SetFill(SceneObject? root, string path, float fill)
    {
        var img = root?.Find(path)?.GetComponent<UIImage>();
        if (img != null) img.FillAmount = fill;
    }
}
