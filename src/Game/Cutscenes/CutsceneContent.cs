/*
 * Registers what the stage loader and template system need for cutscenes: the caption overlay and
 * the plain and numbered "transition" kinds. The overlay is built with its borders at zero height,
 * its caption hidden and two timing clips on the root's Animator. CinemaBorders reads that
 * Animator each frame and turns clip progress into the borders' vertical scale, so playing a clip
 * is all it takes to move them.
 */
namespace Corvath.Cutscenes;

/// <summary>
/// The caption overlay's template, and the stage-file kind "transition" that makes an object the scene that
/// leaves its stage (kept inactive in the file until the stage-clear screen enables it).
/// </summary>
[RegistersContent]
internal static class CutsceneContent
{
    public const string SceneKind = "transition";
    /// <summary>
    /// Height at full scale; at a scale of 0.5 a border shows 35 units.
    /// </summary>
    public const float BorderHeight = 70f;

    internal static void Register()
    {
        Templates.Register(uiTransition.TemplateName, BuildOverlay);
        StageData.RegisterKind(SceneKind, (o, _) => o.AddComponent<Transition>());
        StageData.RegisterKind(SceneKind + "2", (o, _) => o.AddComponent<Transition2>());
        StageData.RegisterKind(SceneKind + "3", (o, _) => o.AddComponent<Transition3>());
        StageData.RegisterKind(SceneKind + "4", (o, _) => o.AddComponent<Transition4>());
        StageData.RegisterKind(SceneKind + "5", (o, _) => o.AddComponent<Transition5>());
        StageData.RegisterKind(SceneKind + "20", (o, _) => o.AddComponent<Transition20>());
        StageData.RegisterKind(SceneKind + "21", (o, _) => o.AddComponent<Transition21>());
        StageData.RegisterKind(SceneKind + "22", (o, _) => o.AddComponent<Transition22>());
    }

    static SceneObject BuildOverlay(Scene scene)
    {
        var root = scene.CreateObject(uiTransition.TemplateName);
        var canvas = root.AddComponent<UICanvas>();
        canvas.ReferenceResolution = HudLayout.Reference;
        canvas.SortOrder = uiTransition.SortOrder;
        var ui = HudKit.Fill(root, UIGame.SafeArea);
        var top = Border(ui, "borderTop", 0f);
        var bottom = Border(ui, "borderBottom", 1f);

        var caption = HudKit.Centred(ui, "TransitionText", HudKit.TopCentre, new Vector2(0, 60), new Vector2(1000, 80));
        HudKit.Image(caption, new ColorF(0f, 0f, 0f, 0.55f));
        var label = HudKit.Fill(caption, "txt");
        var text = HudKit.Text(label, "", 34, new ColorF(1f, 0.93f, 0.75f, 1f));
        text.ShrinkToFit = true;
        // Only the caption starts hidden; the root stays active, so the borders can run without
        // any text.
        caption.SetActive(false);

        var anim = root.AddComponent<Animator>();
        // Both clips hold one frame with no picture and act purely as 0.6 second timers for
        // CinemaBorders.
        anim.AddClip(new AnimationClip(uiTransition.BorderInClip, new[] { new AnimFrame(null, 0.6f) }, loop: false));
        anim.AddClip(new AnimationClip(uiTransition.BorderOutClip, new[] { new AnimFrame(null, 0.6f) }, loop: false));
        // Must sit on the same object as the Animator, because it looks the Animator up on its own
        // object.
        var borders = root.AddComponent<CinemaBorders>();
        borders.top = top;
        borders.bottom = bottom;
        root.AddComponent<uiTransition>();
        return root;
    }

    // A black band along the top (y 0) or bottom (y 1) edge, as tall as its vertical scale allows.
    static SceneObject Border(SceneObject parent, string name, float y)
    {
        var o = parent.Scene.CreateObject(name, parent);
        var r = o.AddComponent<UIRect>();
        r.AnchorMin = new Vector2(0, y);
        r.AnchorMax = new Vector2(1, y);
        // The pivot lies on the same edge as the anchors, so scaling y collapses the band into the
        // screen edge and not toward its own middle.
        r.Pivot = new Vector2(0.5f, y);
        r.Size = new Vector2(0, BorderHeight);
        HudKit.Image(o, ColorF.Black);
        o.Transform.LocalScale = new Vector3(1, 0, 1);
        return o;
    }
}

/// <summary>The overlay's cinema borders: they grow in over "borderIn" and shrink away over "borderOut".</summary>
public sealed class CinemaBorders : Component, IFrame
{
    public SceneObject? top, bottom;
    Animator? anim;

    public void Frame()
    {
        anim ??= Object.GetComponent<Animator>();
        if (anim == null) return;
        float t = Math.Clamp(anim.NormalizedTime, 0f, 1f);
        // At a quarter of the clip, "borderIn" gives 0.25 (17.5 units) and "borderOut" gives 0.75
        // (52.5 units). With neither playing the result is 0, so the borders stay open only while
        // IsPlaying still reports "borderIn".
        float shown = anim.IsPlaying(uiTransition.BorderInClip) ? t : anim.IsPlaying(uiTransition.BorderOutClip) ? 1f - t : 0f;
        Set(top, shown);
        Set(bottom, shown);
    }

    static void Set(SceneObject? bar, float shown)
    {
        if (bar != null) bar.Transform.LocalScale = new Vector3(1, shown, 1);
    }
}
