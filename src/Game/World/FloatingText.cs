namespace Corvath.World;

/// <summary>
/// A short label that floats up from a point in the world and fades: damage and heal numbers, coin texts.
/// The object stays where it was made; each frame the label is drawn on a small screen canvas at the
/// point's projection, rising and fading over its life.
/// </summary>
public sealed class FloatingText : Component, IAwake, IFixedStep, ILateFrame
{
    public const string TemplateName = "floatingText";
    public const int DefaultLife = 45;
    const float RiseUnits = 1.2f;
    const float BaseFontSize = 26f;
    const int CritPopSteps = 8;

    public UIText? label;
    public UIRect? rect;
    public UICanvas? canvas;
    /// <summary>Steps the label lives.</summary>
    public int life = DefaultLife;
    /// <summary>Steps lived so far.</summary>
    public int age;
    /// <summary>Size factor of the label; scaling multiplies it.</summary>
    public float labelScale = 1f;
    /// <summary>The animation state last played ("crit" pops the label).</summary>
    public string animState = "";
    ColorF baseColor = ColorF.White;
    Vector3 anchor;

    /// <summary>The label's colour at full strength.</summary>
    public ColorF color
    {
        get => baseColor;
        set { baseColor = value; if (label != null) label.Color = value; }
    }

    public string text => label?.Text ?? "";

    public void Awake()
    {
        anchor = Transform.Position;
        canvas ??= Object.GetComponent<UICanvas>();
        rect ??= Object.GetComponent<UIRect>();
        label ??= Object.GetComponent<UIText>();
    }

    /// <summary>Creates the label template at a world point; none when the template is missing.</summary>
    public static FloatingText? Spawn(Vector3 at, Quaternion rotation, Scene? scene = null)
    {
        var o = Templates.Spawn(TemplateName, at, rotation, null, scene);
        if (o == null) return null;
        var ft = o.GetComponent<FloatingText>();
        if (ft == null) return null;
        ft.anchor = at;
        return ft;
    }

    public void setText(string s)
    {
        if (label != null) label.Text = s ?? "";
    }

    public void scaleLabel(float factor)
    {
        if (!float.IsFinite(factor)) return;
        labelScale *= factor;
        if (label != null) label.FontSize = BaseFontSize * labelScale;
    }

    public void playState(string s) => animState = s ?? "";

    public void FixedStep()
    {
        age++;
        if (age >= life) Object.Destroy();
    }

    public void LateFrame()
    {
        if (label == null || rect == null) return;
        var cam = Global.GetCurrentCam();
        float t = life > 0 ? Math.Clamp(age / (float)life, 0f, 1f) : 1f;
        var world = anchor + new Vector3(0, RiseUnits * t, 0);
        if (cam == null || cam.IsDestroyed)
        {
            label.Enabled = false;
            return;
        }
        var sp = cam.WorldToScreenPoint(world);
        if (sp.Z <= 0)
        {
            label.Enabled = false;
            return;
        }
        label.Enabled = true;
        var screen = Engine.Camera.ScreenSize;
        float k = canvas?.ScaleFor(screen) ?? 1f;
        rect.Position = new Vector2(sp.X / k, sp.Y / k);

        float pop = 1f;
        if (animState == "crit" && age < CritPopSteps) pop = 1f + 0.5f * (1f - age / (float)CritPopSteps);
        label.FontSize = BaseFontSize * labelScale * pop;
        // Full strength for the first half, then fading out.
        float a = t < 0.5f ? 1f : 1f - (t - 0.5f) * 2f;
        label.Color = new ColorF(baseColor.R, baseColor.G, baseColor.B, baseColor.A * a);
    }

    /// <summary>Builds the label object: a canvas of its own with one anchored text.</summary>
    public static SceneObject Build(Scene scene)
    {
        var o = scene.CreateObject(TemplateName);
        var c = o.AddComponent<UICanvas>();
        c.SortOrder = 5;
        var r = o.AddComponent<UIRect>();
        r.AnchorMin = Vector2.Zero;
        r.AnchorMax = Vector2.Zero;
        r.Size = new Vector2(160, 40);
        var t = o.AddComponent<UIText>();
        t.FontSize = BaseFontSize;
        t.Color = ColorF.White;
        t.Align = TextAlign.Center;
        var ft = o.AddComponent<FloatingText>();
        ft.canvas = c;
        ft.rect = r;
        ft.label = t;
        return o;
    }
}

[RegistersContent]
public static class FloatingTextContent
{
    public static void Register() => Templates.Register(FloatingText.TemplateName, FloatingText.Build);
}
