namespace Corvath.Menus;

/// <summary>
/// Builders for the menu screens: a screen root scaled from the reference size, panels, labels, buttons
/// with their state colours, hotkeys with their pad glyph, cursor frames, and navigation links. Every
/// screen is laid out on 1280 x 720 reference pixels and scaled to fit the window.
/// </summary>
public static class MenuKit
{
    public static readonly Vector2 Reference = new(1280, 720);
    public const string CanvasName = "Canvas";
    public const string SafeArea = "iPhoneXScaling";

    public static readonly ColorF Backdrop = new(0.06f, 0.07f, 0.12f, 1f);
    public static readonly ColorF PanelColor = new(0.1f, 0.12f, 0.19f, 0.96f);
    public static readonly ColorF PanelEdge = new(0.95f, 0.75f, 0.3f, 0.55f);
    public static readonly ColorF Gold = new(1f, 0.8f, 0.3f, 1f);
    public static readonly ColorF TextColor = new(0.95f, 0.95f, 0.97f, 1f);
    public static readonly ColorF MutedText = new(0.72f, 0.75f, 0.84f, 1f);
    public static readonly ColorF Dim = new(0f, 0f, 0.03f, 0.7f);

    // Button looks: the image is white and the state colour is its colour.
    static readonly ColorF ButtonNormal = new(0.2f, 0.24f, 0.36f, 1f);
    static readonly ColorF ButtonHover = new(0.3f, 0.35f, 0.5f, 1f);
    static readonly ColorF ButtonSelected = new(0.86f, 0.46f, 0.14f, 1f);
    static readonly ColorF ButtonPressed = new(0.62f, 0.3f, 0.08f, 1f);
    static readonly ColorF ButtonDisabled = new(0.16f, 0.17f, 0.22f, 0.75f);

    // Plain tiles by name and colour, drawn once per run.
    static readonly Dictionary<string, Sprite> solids = new(StringComparer.Ordinal);

    /// <summary>A small tile of one colour (a button's state picture), shared by every screen.</summary>
    public static Sprite Solid(string name, ColorF color)
    {
        if (solids.TryGetValue(name, out var s)) return s;
        s = new Sprite(name, 4, 4) { Pivot = new Vector2(0.5f, 0.5f) };
        for (int y = 0; y < 4; y++)
            for (int x = 0; x < 4; x++) s.SetPixel(x, y, color);
        solids[name] = s;
        return s;
    }

    public const float ButtonFont = 30;
    public const float BodyFont = 26;
    public const float SmallFont = 22;

    /// <summary>A screen root: a canvas, its "Canvas" node and the "iPhoneXScaling" area everything sits in.</summary>
    public static SceneObject Screen(Scene scene, string name, int sortOrder, out SceneObject area)
    {
        var root = scene.CreateObject(name);
        var canvas = root.AddComponent<UICanvas>();
        canvas.ReferenceResolution = Reference;
        canvas.SortOrder = sortOrder;
        var c = Fill(root, CanvasName);
        area = Fill(c, SafeArea);
        return root;
    }

    public static SceneObject Fill(SceneObject parent, string name)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.AddComponent<UIRect>().Stretch();
        return o;
    }

    /// <summary>A child rectangle anchored at a point of its parent (0..1), centred on <paramref name="position"/> (reference pixels, y down).</summary>
    public static SceneObject Node(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size)
    {
        var o = parent.Scene.CreateObject(name, parent);
        var r = o.AddComponent<UIRect>();
        r.AnchorMin = r.AnchorMax = anchor;
        r.Pivot = new Vector2(0.5f, 0.5f);
        r.Position = position;
        r.Size = size;
        return o;
    }

    public static UIImage Image(SceneObject o, ColorF color, Sprite? sprite = null)
    {
        var img = o.AddComponent<UIImage>();
        img.Color = color;
        img.Sprite = sprite;
        return img;
    }

    /// <summary>A filled panel with a thin gold edge.</summary>
    public static SceneObject Panel(SceneObject parent, string name, Vector2 anchor, Vector2 position, Vector2 size, ColorF? color = null)
    {
        var o = Node(parent, name, anchor, position, size);
        var img = Image(o, color ?? PanelColor);
        img.BorderWidth = 2;
        img.BorderColor = PanelEdge;
        return o;
    }

    /// <summary>A full-screen shade that also keeps the pointer off what lies under it.</summary>
    public static SceneObject Shade(SceneObject parent, string name = "dim", ColorF? color = null)
    {
        var o = Fill(parent, name);
        Image(o, color ?? Dim);
        return o;
    }

    public static UIText Text(SceneObject o, string text, float size, ColorF? color = null, TextAlign align = TextAlign.Center)
    {
        var t = o.AddComponent<UIText>();
        t.Text = text;
        t.FontSize = size;
        t.Color = color ?? TextColor;
        t.Align = align;
        t.ShrinkToFit = true;
        return t;
    }

    public static UIText Label(SceneObject parent, string name, string text, Vector2 anchor, Vector2 position, Vector2 size, float fontSize, ColorF? color = null, TextAlign align = TextAlign.Center)
        => Text(Node(parent, name, anchor, position, size), text, fontSize, color, align);

    /// <summary>The state colours of a button on its image.</summary>
    static T ButtonLook<T>(T control, UIImage img) where T : UISelectable
    {
        control.TargetGraphic = img;
        control.NormalColor = ButtonNormal;
        control.HighlightedColor = ButtonHover;
        control.SelectedColor = ButtonSelected;
        control.PressedColor = ButtonPressed;
        control.DisabledColor = ButtonDisabled;
        return control;
    }

    /// <summary>A button with a label child "txt"; clicking runs <paramref name="onClick"/>.</summary>
    public static UIButton Button(SceneObject parent, string name, string label, Vector2 anchor, Vector2 position, Vector2 size, Action? onClick, float fontSize = ButtonFont)
    {
        var o = Node(parent, name, anchor, position, size);
        var img = Image(o, ColorF.White);
        img.BorderWidth = 2;
        img.BorderColor = new ColorF(1f, 1f, 1f, 0.22f);
        var b = ButtonLook(o.AddComponent<UIButton>(), img);
        var t = Fill(o, "txt");
        t.GetComponent<UIRect>()!.Size = new Vector2(-16, -6);
        Text(t, label, fontSize);
        if (onClick != null) b.OnClick.Add(onClick);
        return b;
    }

    static readonly ColorF FieldColor = new(0.08f, 0.09f, 0.14f, 1f);

    /// <summary>A one-line text field with a hint shown while it is empty; <paramref name="secret"/> shows stars.</summary>
    public static UIInputField InputField(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size, string hint, int limit, bool secret)
    {
        var o = Node(parent, name, anchor, pos, size);
        var img = Image(o, ColorF.White);
        img.BorderWidth = 2;
        img.BorderColor = new ColorF(1f, 1f, 1f, 0.3f);
        var f = o.AddComponent<UIInputField>();
        f.TargetGraphic = img;
        f.NormalColor = FieldColor;
        f.HighlightedColor = new ColorF(0.14f, 0.16f, 0.24f, 1f);
        f.SelectedColor = new ColorF(0.2f, 0.22f, 0.34f, 1f);
        f.CharacterLimit = limit;
        f.IsPassword = secret;
        var t = Fill(o, "txt");
        t.GetComponent<UIRect>()!.Size = new Vector2(-20, -6);
        f.TextComponent = Text(t, "", BodyFont, TextColor, TextAlign.Left);
        var ph = Fill(o, "placeholder");
        ph.GetComponent<UIRect>()!.Size = new Vector2(-20, -6);
        f.Placeholder = Text(ph, hint, BodyFont, MutedText, TextAlign.Left);
        return f;
    }

    /// <summary>A closed list showing its chosen option in the label "txt"; confirming it opens the options under it.</summary>
    public static UIDropdown Dropdown(SceneObject parent, string name, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var o = Node(parent, name, anchor, pos, size);
        var img = Image(o, ColorF.White);
        img.BorderWidth = 2;
        img.BorderColor = new ColorF(1f, 1f, 1f, 0.3f);
        var d = ButtonLook(o.AddComponent<UIDropdown>(), img);
        d.ItemHeight = size.Y;
        d.ItemFontSize = BodyFont;
        var t = Fill(o, "txt");
        t.GetComponent<UIRect>()!.Size = new Vector2(-56, -6);
        d.CaptionText = Text(t, "", BodyFont, TextColor, TextAlign.Left);
        Label(o, "arrow", "\u2193", new Vector2(1, 0.5f), new Vector2(-24, 0), new Vector2(30, 30), SmallFont, Gold);
        return d;
    }

    /// <summary>A tick box with its label on the right; the tick ("mark") shows while it is on.</summary>
    public static UIToggle Toggle(SceneObject parent, string name, string label, Vector2 anchor, Vector2 pos, Vector2 size)
    {
        var o = Node(parent, name, anchor, pos, size);
        var hit = Image(o, ColorF.White);
        var t = o.AddComponent<UIToggle>();
        t.TargetGraphic = hit;
        t.NormalColor = new ColorF(1f, 1f, 1f, 0f);
        t.HighlightedColor = new ColorF(1f, 1f, 1f, 0.08f);
        t.SelectedColor = new ColorF(0.86f, 0.46f, 0.14f, 0.35f);
        t.PressedColor = new ColorF(0.62f, 0.3f, 0.08f, 0.35f);
        t.DisabledColor = new ColorF(1f, 1f, 1f, 0f);
        var box = Node(o, "box", new Vector2(0, 0.5f), new Vector2(24, 0), new Vector2(34, 34));
        var bi = Image(box, FieldColor);
        bi.BorderWidth = 2;
        bi.BorderColor = Gold;
        bi.RaycastTarget = false;
        var mark = Node(box, "mark", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(20, 20));
        Image(mark, Gold).RaycastTarget = false;
        t.Checkmark = mark;
        mark.SetActive(false);
        var l = Node(o, "txt", new Vector2(0, 0.5f), new Vector2(size.X / 2 + 28, 0), new Vector2(size.X - 56, size.Y));
        Text(l, label, BodyFont, TextColor, TextAlign.Left);
        return t;
    }

    public static readonly ColorF ChosenColor = new(1f, 0.78f, 0.28f, 1f), NotChosenColor = new(0.22f, 0.25f, 0.34f, 1f);
    static readonly ColorF ChosenText = new(0.12f, 0.08f, 0.04f, 1f);

    /// <summary>
    /// A button of a choice (a difficulty, a setting's value): its picture is its pressed sprite while it is the
    /// chosen one and its disabled sprite otherwise (<see cref="ShowChosen"/>); the state colours only brighten it.
    /// </summary>
    public static UIButton ChoiceLook(UIButton b, string spritePrefix)
    {
        b.NormalColor = ColorF.White;
        b.HighlightedColor = new ColorF(1.12f, 1.12f, 1.12f, 1f);
        b.SelectedColor = new ColorF(1.3f, 1.18f, 1.05f, 1f);
        b.PressedSprite = Solid(spritePrefix + "On", ChosenColor);
        b.DisabledSprite = Solid(spritePrefix + "Off", NotChosenColor);
        b.TargetGraphic!.Sprite = b.DisabledSprite;
        return b;
    }

    /// <summary>Shows a choice button chosen or not; the label reads dark on the chosen one.</summary>
    public static void ShowChosen(UIButton? b, bool chosen)
    {
        if (b == null) return;
        var img = b.TargetGraphic;
        if (img != null) img.Sprite = chosen ? b.PressedSprite : b.DisabledSprite;
        var t = LabelOf(b);
        if (t == null) return;
        t.Color = chosen ? ChosenText : TextColor;
        t.Shadow = !chosen;
    }

    /// <summary>Makes a button usable or not; its label greys out with it.</summary>
    public static void SetUsable(UIButton b, bool usable)
    {
        b.Interactable = usable;
        var t = LabelOf(b);
        if (t != null) t.Color = usable ? TextColor : new ColorF(0.5f, 0.52f, 0.58f, 1f);
    }

    /// <summary>The label of a button made by <see cref="Button"/>.</summary>
    public static UIText? LabelOf(UISelectable b) => b.Object.Find("txt")?.GetComponent<UIText>();

    /// <summary>A frame laid over the control it marks; it never takes the pointer.</summary>
    public static SceneObject Cursor(SceneObject parent, string name, ColorF color, float width = 4)
    {
        var o = Node(parent, name, new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(100, 40));
        var img = Image(o, ColorF.Clear);
        img.RaycastTarget = false;
        img.BorderWidth = width;
        img.BorderColor = color;
        return o;
    }

    /// <summary>Hotkeys for a button, with the glyph of the pad button that presses it at its left edge.</summary>
    public static TbCheckButtonPress Hotkey(UISelectable button, string glyph, bool popup = false,
        bool a = false, bool b = false, bool x = false, bool y = false, bool select = false, bool menu = false,
        bool back = false, bool esc = false, bool l = false, bool r = false)
    {
        var o = button.Object;
        bool wide = glyph.Length > 1;
        var g = Node(o, TbCheckButtonPress.GlyphName, new Vector2(0, 0.5f), new Vector2(0, 0), new Vector2(wide ? 48 : 36, 36));
        var disc = Image(g, new ColorF(0.08f, 0.08f, 0.1f, 1f), wide ? null : Play.HudKit.Disc);
        disc.RaycastTarget = false;
        var gt = Text(g, glyph, wide ? 18 : 21, Gold);
        gt.Shadow = false;
        var h = o.AddComponent<TbCheckButtonPress>();
        h.isAPopup = popup;
        h.PressA = a;
        h.PressB = b;
        h.PressX = x;
        h.PressY = y;
        h.PressSelect = select;
        h.PressMenu = menu;
        h.PressBack = back;
        h.PressEsc = esc;
        h.PressL = l;
        h.PressR = r;
        return h;
    }

    /// <summary>Links controls as neighbours, each pair both ways: a column (up and down) or a row (left and right).</summary>
    public static void Column(params UISelectable[] items)
    {
        for (int i = 0; i + 1 < items.Length; i++)
        {
            items[i].NavDown = items[i + 1];
            items[i + 1].NavUp = items[i];
        }
    }

    public static void Row(params UISelectable[] items)
    {
        for (int i = 0; i + 1 < items.Length; i++)
        {
            items[i].NavRight = items[i + 1];
            items[i + 1].NavLeft = items[i];
        }
    }

    /// <summary>A screen goes away through the basic fade and opens another.</summary>
    public static void FadeTo(string screen, SceneObject from)
    {
        uiFade.showLoad(uiFade.uiFadeBasic, screen);
        uiFade.destroyList.Add(from);
    }
}
