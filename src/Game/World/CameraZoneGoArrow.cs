namespace Corvath.World;

/// <summary>
/// The HUD's "go on" arrow: shown when the last enemy of an area falls, it blinks while its animation "uiGo"
/// plays and goes away at the clip's end, or as soon as the players reach another area.
/// </summary>
public sealed class GoArrow : Component, IEnableHandler, IFrame, IAnimationEventHandler
{
    public const string ClipName = "uiGo";
    public const string LayoutName = "iPhoneXScaling";
    const string OnPose = "on";
    const int Blinks = 12;
    const float BlinkSeconds = 0.25f;

    static AnimationClip? clip;

    UIText? label;
    CameraBound? shownIn;

    /// <summary>The blinking clip shared by every arrow: poses "on" and "off" in turn, then its end.</summary>
    public static AnimationClip Clip()
    {
        if (clip != null) return clip;
        var frames = new AnimFrame[Blinks];
        for (int i = 0; i < frames.Length; i++) frames[i] = new AnimFrame(null, BlinkSeconds, i % 2 == 0 ? OnPose : "off");
        return clip = new AnimationClip(ClipName, frames, loop: false);
    }

    /// <summary>
    /// Puts the three arrows ("uiGo", "uiGoUp", "uiGoDown", hidden) under the HUD's "iPhoneXScaling", making
    /// that node (with a canvas) when the HUD has none. Arrows already there are kept.
    /// </summary>
    public static void AddTo(SceneObject hud)
    {
        var layout = hud.Find(LayoutName);
        if (layout == null)
        {
            layout = hud.Scene.CreateObject(LayoutName, hud);
            if (hud.GetComponentInParent<UICanvas>() == null) layout.AddComponent<UICanvas>().SortOrder = 5;
        }
        Make(layout, "uiGo", "GO >>", new Vector2(0.86f, 0.42f));
        Make(layout, "uiGoUp", "^ GO ^", new Vector2(0.5f, 0.16f));
        Make(layout, "uiGoDown", "v GO v", new Vector2(0.5f, 0.84f));
    }

    static void Make(SceneObject layout, string name, string text, Vector2 anchor)
    {
        if (layout.Find(name) != null) return;
        var o = layout.Scene.CreateObject(name, layout);
        var rect = o.AddComponent<UIRect>();
        rect.AnchorMin = rect.AnchorMax = anchor;
        rect.Size = new Vector2(240, 80);
        var label = o.AddComponent<UIText>();
        label.Text = text;
        label.FontSize = 52;
        label.Color = new ColorF(1f, 0.86f, 0.2f, 1f);
        var anim = o.AddComponent<Animator>();
        anim.AddClip(Clip());
        o.AddComponent<GoArrow>();
        o.SetActive(false);
    }

    public void OnEnable()
    {
        label ??= GetComponent<UIText>();
        shownIn = CameraBound.current;
        var anim = GetComponent<Animator>();
        anim?.Play(ClipName, 0f);
    }

    public void OnDisable() { }

    public void Frame()
    {
        if (!ReferenceEquals(CameraBound.current, shownIn))
        {
            Object.SetActive(false);
            return;
        }
        var anim = GetComponent<Animator>();
        if (label != null) label.Enabled = anim == null || anim.CurrentPose == OnPose;
    }

    public void OnAnimationEvent(string name, in AnimEventArg arg) { }

    public void OnClipEnd(string clipName)
    {
        if (clipName == ClipName) Object.SetActive(false);
    }
}
