namespace Corvath.Play;

/// <summary>
/// The safe-area node at the root of every screen's layout ("iPhoneXScaling"): whenever it is enabled it
/// fills its parent exactly, with no inset on any side.
/// </summary>
public sealed class iPhoneXScaling : Component, IEnableHandler
{
    public void OnEnable()
    {
        var r = Object.GetComponent<UIRect>();
        if (r != null) SetRect(r, 0, 0, 0, 0);
    }

    public void OnDisable() { }

    /// <summary>Insets a layout rectangle from its parent's edges: left and bottom from the lower-left corner, right and top from the upper-right.</summary>
    public static void SetRect(UIRect trs, float left, float top, float right, float bottom)
    {
        trs.AnchorMin = Vector2.Zero;
        trs.AnchorMax = Vector2.One;
        trs.Pivot = new Vector2(0.5f, 0.5f);
        // Rectangles here measure y downward, so the top inset moves the centre down and the bottom one up.
        trs.Size = new Vector2(-(left + right), -(top + bottom));
        trs.Position = new Vector2((left - right) * 0.5f, (top - bottom) * 0.5f);
    }
}

/// <summary>A text that mirrors another text widget, once per displayed frame.</summary>
public sealed class CloneText : Component, IFrame
{
    /// <summary>The text widget to copy (set in the template).</summary>
    public UIText? text;
    UIText? own;

    public void Frame()
    {
        own ??= Object.GetComponent<UIText>();
        if (own == null || text == null || text.IsDestroyed) return;
        if (!ReferenceEquals(own.Text, text.Text)) own.Text = text.Text;
    }
}

/// <summary>A head icon showing player 1's character, chosen on its first step by the character's exact name.</summary>
public sealed class changeHeadIcon : Component, IStart
{
    /// <summary>The order the template fills the icons in; it is not the order of the character numbers.</summary>
    public static readonly string[] IconOrder = { "Julius", "Duve", "Shishima", "Bishop", "Voriruda", "Penrose" };

    /// <summary>Six icons, in <see cref="IconOrder"/>.</summary>
    public Sprite?[] headIcon = new Sprite?[6];

    public void Start()
    {
        var img = Object.GetComponent<UIImage>();
        int i = Array.IndexOf(IconOrder, Global.myCharID[0]);
        // Any other name keeps the template's picture.
        if (img == null || i < 0 || i >= headIcon.Length || headIcon[i] == null) return;
        img.Sprite = headIcon[i];
    }

    /// <summary>Starts making the icons on other cores, side by side (a stage's fade asks for them as it begins).</summary>
    public static void IconsAhead()
    {
        foreach (var name in IconOrder) SpriteMaker.MakeAhead(FighterLooks.Get(Global.CharPrefix + name), "stand", 0, 1);
    }

    /// <summary>The characters' standing figures as icons, for the templates.</summary>
    public static Sprite?[] FigureIcons()
    {
        IconsAhead();
        var icons = new Sprite?[IconOrder.Length];
        for (int i = 0; i < icons.Length; i++) icons[i] = SpriteMaker.Make(FighterLooks.Get(Global.CharPrefix + IconOrder[i]), "stand");
        return icons;
    }
}

/// <summary>The coin counter: the coin total, written on its first step and on every displayed frame it changes.</summary>
public sealed class myCoin : Component, IStart, IFrame
{
    public UIText? text;
    int shown = int.MinValue;

    public void Start() => write();
    public void Frame() => write();

    void write()
    {
        text ??= Object.GetComponent<UIText>();
        int v = Global.myCoin;
        if (text == null || v == shown) return;
        shown = v;
        text.Text = NumberText.Of(v);
    }
}

/// <summary>The continue counter: the continue total, on every displayed frame it changes.</summary>
public sealed class myContinue : Component, IFrame
{
    public UIText? text;
    int shown = int.MinValue;

    public void Frame()
    {
        text ??= Object.GetComponent<UIText>();
        int v = Global.myContinue;
        if (text == null || v == shown) return;
        shown = v;
        text.Text = NumberText.Of(v);
    }
}
