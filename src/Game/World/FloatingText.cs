namespace Corvath.World;

/// <summary>
/// A number that pops up where a fighter took damage or was healed: it swells and shrinks once, rises and
/// drifts toward the camera for a little over two seconds, fading from its 31st step, and goes on its 121st.
/// Numbers come and go with every hit, so their templates are reusable: a finished one serves the next.
/// </summary>
public sealed class FloatingText : Component, IAwake, IFixedStep
{
    public const string TemplateName = "floatingText";
    public const string HolderName = "parent";
    /// <summary>Steps a number lives; it goes on the step after.</summary>
    public const int LifeSteps = 120;
    const float Rise = 0.04f, Drift = 0.03f, PushBack = 5f, Pop = 0.2f;
    const int PopSteps = 5, FadeAfter = 30;
    const float FadeStep = 0.025f;
    /// <summary>Height of a number's line in world units at scale 1.</summary>
    public const float LineHeight = 1.1f;

    /// <summary>The node that holds the text and turns toward the camera.</summary>
    public Transform? txt;
    public WorldText? label;
    /// <summary>Fixed steps lived.</summary>
    public int stateFrame;
    /// <summary>1 until the 31st step, then 0.025 less per step down to 0; the text's alpha is multiplied by it.</summary>
    public float opacity = 1f;
    /// <summary>Size the creator gave the number; the swell is added to it.</summary>
    public float labelScale = 1f;
    /// <summary>The animation state the creator asked for ("crit" on a critical hit).</summary>
    public string animState = "";

    ColorF baseColor = ColorF.White, templateColor = ColorF.White;
    bool showing;

    /// <summary>The number's colour at full strength.</summary>
    public ColorF color
    {
        get => baseColor;
        set { baseColor = value; paint(); }
    }

    public string text => label?.Text ?? "";

    /// <summary>Whether the number is up (it has not gone yet).</summary>
    public bool isShowing => showing && !IsDestroyed;

    public void Awake()
    {
        txt ??= Object.Find(HolderName)?.Transform;
        label ??= Object.GetComponentInChildren<WorldText>(includeInactive: true);
        if (label != null) baseColor = templateColor = label.Color;
    }

    /// <summary>A "floatingText" at a world point, facing as the camera does; none when the template is missing.</summary>
    public static FloatingText? Spawn(Vector3 at, Quaternion rotation, Scene? scene = null) => Spawn(TemplateName, at, rotation, scene);

    /// <summary>A number of the given template; none when the template is missing.</summary>
    public static FloatingText? Spawn(string templateName, Vector3 at, Quaternion rotation, Scene? scene = null)
    {
        var o = Templates.Spawn(templateName, at, rotation, null, scene ?? Scene.Current);
        var ft = o?.GetComponent<FloatingText>();
        if (ft == null)
        {
            if (o != null) Log.Dev(templateName + " has no FloatingText");
            return null;
        }
        ft.begin();
        return ft;
    }

    // What the number does as it comes up: fresh clocks, the template's look, and its place away from the camera.
    void begin()
    {
        showing = true;
        stateFrame = 0;
        opacity = 1f;
        labelScale = 1f;
        animState = "";
        baseColor = templateColor;
        Transform.LocalScale = Vector3.One;
        paint();
        var cam = camera();
        if (cam == null) return;
        faceCamera(cam);
        var away = Transform.Position - cam.Position;
        if (away.LengthSquared() > 1e-8f) Transform.Position += Vector3.Normalize(away) * PushBack;
    }

    static Transform? camera()
    {
        var cam = FollowCam.instance;
        if (cam != null && !cam.IsDestroyed) return cam.Transform;
        var c = Global.GetCurrentCam();
        return c != null && !c.IsDestroyed ? c.Transform : null;
    }

    void faceCamera(Transform cam)
    {
        var holder = txt ?? Transform;
        var look = cam.Position - holder.Position;
        if (look.LengthSquared() > 1e-8f) holder.LookRotation(look, cam.Up);
    }

    public void setText(string s)
    {
        if (label != null) label.Text = s ?? "";
    }

    public void scaleLabel(float factor)
    {
        if (!float.IsFinite(factor)) return;
        labelScale *= factor;
        Transform.LocalScale = new Vector3(labelScale, labelScale, labelScale);
    }

    public void playState(string s) => animState = s ?? "";

    public void FixedStep()
    {
        if (!showing) return;
        stateFrame += 1;
        bool fading = stateFrame > FadeAfter && opacity > 0;
        if (fading) opacity = MathF.Max(0f, opacity - FadeStep);
        if (Engine.Camera.Drawn) show(fading);
        if (stateFrame > LifeSteps) release();
    }

    // The number's look on the way up: turned to the camera, rising, swelling, fading.
    void show(bool fading)
    {
        var cam = camera();
        if (cam != null) faceCamera(cam);
        Transform.Position += new Vector3(0, Rise, -Drift);
        float swell = stateFrame <= PopSteps ? stateFrame * Pop
            : stateFrame <= PopSteps * 2 ? (PopSteps * 2 - stateFrame) * Pop : 0f;
        float s = labelScale + swell;
        Transform.LocalScale = new Vector3(s, s, s);
        if (fading) paint();
    }

    void paint()
    {
        if (label != null) label.Color = baseColor.WithAlpha(baseColor.A * opacity);
    }

    /// <summary>The number is done: it goes, to serve as the next number of its template.</summary>
    public void release()
    {
        if (!showing) return;
        showing = false;
        Object.Destroy();
    }

    /// <summary>Builds a number: the holder that turns to the camera and an outlined line of text in it.</summary>
    public static SceneObject Build(Scene scene, string name, ColorF color)
    {
        var o = scene.CreateObject(name);
        var holder = scene.CreateObject(HolderName, o);
        var t = holder.AddComponent<WorldText>();
        t.Height = LineHeight;
        t.Color = color;
        t.MinPixels = 18f;
        t.SortingOrder = 10;
        o.AddComponent<FloatingText>();
        return o;
    }
}

[RegistersContent]
public static class FloatingTextContent
{
    public static void Register() => Templates.Register(FloatingText.TemplateName, s => FloatingText.Build(s, FloatingText.TemplateName, ColorF.White), reuse: true);
}
