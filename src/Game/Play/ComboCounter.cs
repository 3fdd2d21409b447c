namespace Corvath.Play;

/// <summary>
/// The combo counter of the HUD. The running combo is class-wide: the hits counted and the fighters hit
/// (the victims). A combo lasts while at least one victim is still reeling from it and shows from its
/// third hit on: the number, its shadow and the word, popping at every hit and fading when the combo ends.
/// </summary>
public partial class ComboCounter : Component, IStart, IFixedStep, IFrame
{
    public const string NumberPath = "txtNumber/txt", ShadowPath = "txtNumber/txtShadow", WordPath = "txtComboWord";
    public const string ShowState = "show", HideState = "hide", OffState = "off";
    /// <summary>The combo shows from this many hits on.</summary>
    public const int ShowFrom = 3;
    const int PopFrames = 8, FadeFrames = 30;
    const float NumberSize = 64f, WordSize = 26f;

    /// <summary>The counter of the current HUD.</summary>
    public static ComboCounter? instance;
    /// <summary>Hits of the running combo.</summary>
    public static int comboCount;
    /// <summary>Victims counted in the running combo.</summary>
    public static List<GameObj> list;

    /// <summary>The state its look plays: "show", "hide" or "off".</summary>
    public string animState = OffState;
    UIText? number, shadow, word;
    int animFrame;

#pragma warning disable CS8618 // ResetStatics sets every field
    static ComboCounter() => ResetStatics();
#pragma warning restore CS8618

    internal static void ResetStatics()
    {
        instance = null;
        comboCount = 0;
        // Room for a crowd's worth of victims in one combo, so a combo in play does not grow it.
        list = new(64);
    }

    public void Start()
    {
        instance = this;
        number = Object.Find(NumberPath)?.GetComponent<UIText>();
        shadow = Object.Find(ShadowPath)?.GetComponent<UIText>();
        word = Object.Find(WordPath)?.GetComponent<UIText>();
        setTexts("", "");
        play(OffState);
    }

    void setTexts(string n, string w)
    {
        if (number != null) number.Text = n;
        if (shadow != null) shadow.Text = n;
        if (word != null) word.Text = w;
    }

    /// <summary>Plays one of the look's states from its start.</summary>
    public void play(string state)
    {
        animState = state;
        animFrame = 0;
        paint();
    }

    public void FixedStep()
    {
        if (comboCount > 0 && getCount() == 0)
        {
            list.Clear();
            if (comboCount >= ShowFrom) instance?.play(HideState);
            comboCount = 0;
        }
    }

    public void Frame()
    {
        if (animState == OffState || animFrame > FadeFrames) return;
        animFrame++;
        paint();
    }

    // "show" pops the number and holds it; "hide" fades it out; "off" leaves nothing to see.
    void paint()
    {
        float alpha = animState switch
        {
            ShowState => 1f,
            HideState => MathF.Max(0f, 1f - animFrame / (float)FadeFrames),
            _ => 0f,
        };
        float pop = animState == ShowState && animFrame < PopFrames ? 1f + 0.5f * (1f - animFrame / (float)PopFrames) : 1f;
        if (number != null)
        {
            number.Color = number.Color.WithAlpha(alpha);
            number.FontSize = NumberSize * pop;
        }
        if (shadow != null)
        {
            shadow.Color = shadow.Color.WithAlpha(alpha * 0.8f);
            shadow.FontSize = NumberSize * pop;
        }
        if (word != null) word.Color = word.Color.WithAlpha(alpha);
    }

    /// <summary>The counter's place on the HUD: right of centre, under the coins.</summary>
    public static void Build(SceneObject ui)
    {
        var o = HudKit.Node(ui, "comboCounter", HudKit.TopRight, new Vector2(-40, 150), new Vector2(220, 110));
        var n = HudKit.Node(o, "txtNumber", HudKit.TopLeft, Vector2.Zero, new Vector2(220, 76));
        var sh = HudKit.Node(n, "txtShadow", HudKit.TopLeft, new Vector2(4, 4), new Vector2(220, 76));
        HudKit.Text(sh, "", NumberSize, new ColorF(0.15f, 0.05f, 0.02f, 1f), TextAlign.Right).Shadow = false;
        var t = HudKit.Node(n, "txt", HudKit.TopLeft, Vector2.Zero, new Vector2(220, 76));
        HudKit.Text(t, "", NumberSize, new ColorF(1f, 0.78f, 0.2f, 1f), TextAlign.Right).Shadow = false;
        var w = HudKit.Node(o, WordPath, HudKit.TopLeft, new Vector2(0, 76), new Vector2(220, 32));
        HudKit.Text(w, "", WordSize, ColorF.White, TextAlign.Right);
        o.AddComponent<ComboCounter>();
    }
}
