namespace Corvath.Core;

/// <summary>
/// The one loader of screens and stages: a fade overlay that, once it covers the display, destroys what
/// callers queued and creates the named screen and stage templates.
/// </summary>
public sealed class uiFade : Component, IAwake
{
    public const string BasicTemplate = "uiFade";
    public const string FancyTemplate = "uiFadeFancy";
    public const string ManagerName = "uiFadeManager";

    static uiFade? basic, fancy;

    /// <summary>The first loader created; only it loads the fade templates.</summary>
    public static uiFade? manager;
    /// <summary>The most recently started fade while it exists.</summary>
    public static uiFade? instance;
    /// <summary>Screen template to create at the next covering frame (none or empty: no screen).</summary>
    public static string? file1;
    /// <summary>Stage template to create at the next covering frame (none or empty: no stage).</summary>
    public static string? file2;
    /// <summary>Objects to destroy at the next covering frame, in the order they were queued.</summary>
    public static readonly List<SceneObject> destroyList = new();

    /// <summary>The fade for menu-to-menu changes.</summary>
    public static uiFade? uiFadeBasic
    {
        get { EnsureManager(); return basic; }
        set => basic = value;
    }

    /// <summary>The fade for changes that lead into play.</summary>
    public static uiFade? uiFadeFancy
    {
        get { EnsureManager(); return fancy; }
        set => fancy = value;
    }

    /// <summary>Template this fade is a copy of (for the loaded templates: the template itself).</summary>
    public string TemplateName { get; internal set; } = "";
    /// <summary>The clip that raises the covering-frame and end events.</summary>
    public FadeClip? Clip { get; internal set; }
    /// <summary>This fade has done its covering-frame work.</summary>
    public bool HasCovered { get; private set; }

    /// <summary>A fade is running: menu input is ignored while it is.</summary>
    public static bool IsRunning => Exists(instance);

    /// <summary>The stage template name for a stage number: "stage" and the number in decimal.</summary>
    public static string StageTemplateName(int stageId) => "stage" + stageId.ToString(System.Globalization.CultureInfo.InvariantCulture);

    public void Awake()
    {
        if (Exists(manager)) return;
        BecomeManager();
    }

    void BecomeManager()
    {
        manager = this;
        basic = LoadTemplate(BasicTemplate);
        fancy = LoadTemplate(FancyTemplate);
    }

    static uiFade? LoadTemplate(string name)
    {
        if (!Templates.Has(name))
        {
            Log.Dev("uiFade: no fade template named " + name);
            return null;
        }
        // A handle standing for the template; each fade is a fresh copy made from it.
        return new uiFade { TemplateName = name };
    }

    /// <summary>Makes sure a loader exists in the current scene (the start scene normally carries one).</summary>
    public static void EnsureManager()
    {
        if (Exists(manager)) return;
        var scene = Scene.Current;
        var o = scene.CreateObject(ManagerName);
        var m = o.AddComponent<uiFade>();
        // Inside a build block awake is deferred; the templates are needed now.
        if (!Exists(manager)) m.BecomeManager();
    }

    static bool Exists(uiFade? f) => f != null && f.Object != null && !f.IsDestroyed && !f.Object.IsDestroyed;

    /// <summary>A fade that creates nothing: only the queued objects are destroyed under it.</summary>
    public static void showLoad(uiFade? fade) => showLoad(fade, null, null);

    /// <summary>A menu-to-menu change with the basic fade.</summary>
    public static void showLoad(string? file1) => showLoad(uiFadeBasic, file1, null);

    public static void showLoad(uiFade? fade, string? file1) => showLoad(fade, file1, null);

    /// <summary>Starts a fade that creates the screen <paramref name="file1"/> and then the stage <paramref name="file2"/> once it covers the display.</summary>
    public static void showLoad(uiFade? fade, string? file1, string? file2)
    {
        if (Exists(instance))
        {
            Log.Dev("uiFade stopped already running");
            // A second fade before the first has covered would create the screen and stage twice;
            // the running fade takes the later request's names instead.
            if (!instance!.HasCovered)
            {
                uiFade.file1 = file1;
                uiFade.file2 = file2;
                StagePicturesAhead(file2);
                return;
            }
        }
        if (fade == null || string.IsNullOrEmpty(fade.TemplateName))
        {
            Log.Dev("uiFade.showLoad without a fade template; using the basic fade");
            fade = uiFadeBasic;
            if (fade == null) return;
        }
        var o = Templates.Spawn(fade.TemplateName, Vector3.Zero, Quaternion.Identity, null, Scene.Current);
        var f = o?.GetComponent<uiFade>();
        if (f == null)
        {
            Log.Dev("uiFade: template " + fade.TemplateName + " carries no fade");
            if (o != null) o.Destroy();
            return;
        }
        f.TemplateName = fade.TemplateName;
        instance = f;
        uiFade.file1 = file1;
        uiFade.file2 = file2;
        StagePicturesAhead(file2);
    }

    // The stage's fighters and the HUD's icons are made on other cores while the fade covers the display.
    static void StagePicturesAhead(string? stage)
    {
        if (string.IsNullOrEmpty(stage)) return;
        Play.changeHeadIcon.IconsAhead();
        World.StageData.PicturesAhead(stage);
    }

    /// <summary>The covering frame: clear the queue, then create the screen and the stage.</summary>
    public void onWaitFrame()
    {
        if (HasCovered) return;
        HasCovered = true;
        if (Clip != null) Clip.Speed = 0;
        var scene = Object.Scene;
        // Destruction is deferred to the end of the frame, so the new screen still sees the old objects.
        for (int i = 0; i < destroyList.Count; i++)
        {
            var o = destroyList[i];
            if (o != null && !o.IsDestroyed) o.Destroy();
        }
        destroyList.Clear();
        if (!string.IsNullOrEmpty(file1))
        {
            var screen = Create(file1, scene);
            if (screen != null) Global.objUI = screen;
        }
        if (!string.IsNullOrEmpty(file2))
        {
            var stage = Create(file2, scene);
            if (stage != null) Global.rootRoom = stage;
            // The stage's sounds are made under the cover, not at their first hit in play.
            SoundBank.PrepareStage();
        }
        resumeAnim();
    }

    static SceneObject? Create(string name, Scene scene)
    {
        if (!Templates.Has(name))
        {
            Log.Dev("uiFade: no template named " + name);
            return null;
        }
        return Templates.Spawn(name, Vector3.Zero, Quaternion.Identity, null, scene);
    }

    /// <summary>The end of the clip: this fade goes away.</summary>
    public void onAnimComplete()
    {
        // A later fade may be running by now; it keeps its claim.
        if (instance == this) instance = null;
        Object.Destroy();
    }

    /// <summary>Lets the fade's clip play on.</summary>
    public void resumeAnim()
    {
        if (Clip != null) Clip.Speed = 1;
    }

    internal static void ResetStatics()
    {
        manager = null;
        basic = null;
        fancy = null;
        instance = null;
        file1 = null;
        file2 = null;
        destroyList.Clear();
    }
}

/// <summary>How a fade overlay covers the display.</summary>
public enum FadeLook
{
    /// <summary>The overlay's alpha rises and falls.</summary>
    Alpha,
    /// <summary>The overlay wipes in from the left and recedes the same way.</summary>
    Wipe,
}

/// <summary>
/// The fade's clip: steps once per displayed frame on real time, shows the overlay and raises
/// <see cref="uiFade.onWaitFrame"/> when it covers the display and <see cref="uiFade.onAnimComplete"/> at its end.
/// </summary>
public sealed class FadeClip : Component, IFrame
{
    const float Slack = 1e-4f;

    public uiFade? Target { get; set; }
    public UIImage? Overlay { get; set; }
    public FadeLook Look { get; set; }
    /// <summary>Seconds from the start to full cover.</summary>
    public float CoverTime { get; set; } = 0.3f;
    /// <summary>Seconds of the whole clip.</summary>
    public float Length { get; set; } = 0.6f;
    /// <summary>Playback speed; 0 holds the clip where it is.</summary>
    public float Speed { get; set; } = 1f;
    public float Time { get; private set; }
    bool coverRaised, endRaised;

    // Real time: a fade must finish even if a caller forgot to restore the time scale.
    public void Frame()
    {
        if (endRaised) return;
        Time += GameTime.UnscaledDeltaTime * Speed;
        if (!coverRaised && Time >= CoverTime - Slack)
        {
            coverRaised = true;
            Time = MathF.Max(Time, CoverTime);
            Show(1f);
            Target?.onWaitFrame();
        }
        if (coverRaised && Time >= Length - Slack)
        {
            endRaised = true;
            Show(0f);
            Target?.onAnimComplete();
            return;
        }
        Show(Cover());
    }

    /// <summary>How much of the display is covered now, 0 to 1.</summary>
    public float Cover()
    {
        if (Time <= CoverTime) return CoverTime <= 0 ? 1f : Math.Clamp(Time / CoverTime, 0f, 1f);
        float outLen = Length - CoverTime;
        return outLen <= 0 ? 0f : Math.Clamp(1f - (Time - CoverTime) / outLen, 0f, 1f);
    }

    void Show(float cover)
    {
        if (Overlay == null) return;
        float eased = cover * cover * (3f - 2f * cover);
        if (Look == FadeLook.Wipe)
        {
            Overlay.FillAmount = eased;
            Overlay.Color = Overlay.Color.WithAlpha(1f);
        }
        else
        {
            Overlay.FillAmount = 1f;
            Overlay.Color = Overlay.Color.WithAlpha(eased);
        }
    }
}

[RegistersContent]
internal static class FadeTemplates
{
    // Above every screen and pop-up.
    const int FadeSortOrder = 10000;

    internal static void Register()
    {
        Templates.Register(uiFade.BasicTemplate, scene =>
            Build(scene, uiFade.BasicTemplate, FadeLook.Alpha, new ColorF(0f, 0f, 0f, 0f), 0.3f, 0.6f));
        Templates.Register(uiFade.FancyTemplate, scene =>
            Build(scene, uiFade.FancyTemplate, FadeLook.Wipe, new ColorF(0.22f, 0.03f, 0.05f, 1f), 0.5f, 1.0f));
    }

    static SceneObject Build(Scene scene, string name, FadeLook look, ColorF color, float cover, float length)
    {
        var root = scene.CreateObject(name);
        root.AddComponent<UICanvas>().SortOrder = FadeSortOrder;
        var overlay = scene.CreateObject("overlay", root);
        overlay.AddComponent<UIRect>().Stretch();
        var img = overlay.AddComponent<UIImage>();
        img.Color = color;
        img.FillAmount = look == FadeLook.Wipe ? 0f : 1f;
        var fade = root.AddComponent<uiFade>();
        fade.TemplateName = name;
        var clip = root.AddComponent<FadeClip>();
        clip.Target = fade;
        clip.Overlay = img;
        clip.Look = look;
        clip.CoverTime = cover;
        clip.Length = length;
        fade.Clip = clip;
        return root;
    }
}
