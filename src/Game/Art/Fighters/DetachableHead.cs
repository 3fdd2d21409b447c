namespace Corvath.Art;

/// <summary>
/// The "head" child of a fighter whose head can come off (the headless knight's): switched off, the body's
/// animator shows the same clips drawn without the head, from the frame it was at; switched on, with it again.
/// </summary>
public sealed class DetachableHead : Component, IEnableHandler
{
    public const string ChildName = "head";

    public AnimationClipSet? WithHead { get; set; }
    public AnimationClipSet? WithoutHead { get; set; }

    public void OnEnable() => Show(WithHead);

    public void OnDisable() => Show(WithoutHead);

    void Show(AnimationClipSet? set)
    {
        var anim = Object?.Parent?.GetComponent<Animator>();
        if (set == null || anim == null || anim.IsDestroyed || ReferenceEquals(anim.Clips, set)) return;
        string clip = anim.CurrentClipName;
        float at = anim.NormalizedTime;
        anim.Clips = set;
        if (clip.Length > 0) anim.Play(clip, at);
    }
}
