using System.Globalization;

namespace Corvath.World;

/// <summary>
/// Props of the tunnel stage that stage files mark by kind: "slidingDoor" (props openX, openY, openZ, open),
/// "scrollingScenery" (props speed, period) and "trainShake" (props target, amplitude). Each is driven by an
/// animator on its object, so a scene or the stage manager that sets that animator's speed to 0 freezes it.
/// </summary>
[RegistersContent]
internal static class Stage2Content
{
    public const string DoorKind = "slidingDoor";
    public const string ScrollKind = "scrollingScenery";
    public const string ShakeKind = "trainShake";

    internal static void Register()
    {
        StageData.RegisterKind(DoorKind, BuildDoor);
        StageData.RegisterKind(ScrollKind, BuildScroll);
        StageData.RegisterKind(ShakeKind, BuildShake);
    }

    static void BuildDoor(SceneObject o, StageObjectData d)
    {
        var props = o.GetComponent<StageProps>();
        var anim = o.AddComponent<Animator>();
        anim.AddClip(new AnimationClip(SlidingDoor.OpenClip, new[] { new AnimFrame(null, SlidingDoor.SlideSeconds) }, loop: false));
        anim.AddClip(new AnimationClip(SlidingDoor.CloseClip, new[] { new AnimFrame(null, SlidingDoor.SlideSeconds) }, loop: false));
        var door = o.AddComponent<SlidingDoor>();
        if (props == null) return;
        door.openOffset = new Vector3(props.GetFloat("openX", 0), props.GetFloat("openY", 0), props.GetFloat("openZ", 0));
        door.startsOpen = props.GetBool("open", false);
    }

    static void BuildScroll(SceneObject o, StageObjectData d)
    {
        var props = o.GetComponent<StageProps>();
        o.AddComponent<Animator>().AddClip(new AnimationClip(ScrollingScenery.RunClip, new[] { new AnimFrame(null, 1f) }, loop: true));
        var scroll = o.AddComponent<ScrollingScenery>();
        if (props == null) return;
        scroll.speed = Positive(props, "speed", scroll.speed, o.Name);
        scroll.period = Positive(props, "period", scroll.period, o.Name);
    }

    static void BuildShake(SceneObject o, StageObjectData d)
    {
        var props = o.GetComponent<StageProps>();
        o.AddComponent<Animator>().AddClip(new AnimationClip(TrainShake.RunClip, new[] { new AnimFrame(null, 1f) }, loop: true));
        var shake = o.AddComponent<TrainShake>();
        if (props == null) return;
        shake.targetPath = props.Get("target") ?? "";
        shake.amplitude = Positive(props, "amplitude", shake.amplitude, o.Name);
    }

    static float Positive(StageProps props, string key, float fallback, string where)
    {
        var text = props.Get(key);
        if (text == null) return fallback;
        if (float.TryParse(text, NumberStyles.Float, CultureInfo.InvariantCulture, out var v) && float.IsFinite(v) && v > 0) return v;
        Log.Dev(where + ": " + key + " must be a number above 0, not " + text);
        return fallback;
    }
}

/// <summary>
/// A door whose "panel" children slide by <see cref="openOffset"/> as its animator plays "open", and back as it
/// plays "close"; a panel left of the door's middle slides the other way along x, so a pair parts.
/// </summary>
public sealed class SlidingDoor : Component, IAwake, IFixedStep
{
    public const string OpenClip = "open", CloseClip = "close";
    public const string PanelPrefix = "panel";
    public const float SlideSeconds = 0.6f;

    public Vector3 openOffset;
    public bool startsOpen;

    readonly List<(Transform panel, Vector3 shut, float side)> panels = new();
    Animator? anim;

    public StepPhase Phase => StepPhase.Late;

    public void Awake()
    {
        anim = GetComponent<Animator>();
        foreach (var ch in Object.Children)
        {
            if (!ch.Name.StartsWith(PanelPrefix, StringComparison.Ordinal)) continue;
            var at = ch.Transform.LocalPosition;
            panels.Add((ch.Transform, at, at.X < 0 ? -1f : 1f));
        }
        if (startsOpen) anim?.Play(OpenClip, 1f);
        Place(startsOpen ? 1f : 0f);
    }

    /// <summary>How far open the door stands, 0 to 1.</summary>
    public float OpenAmount
    {
        get
        {
            if (anim == null) return startsOpen ? 1f : 0f;
            float t = Math.Clamp(anim.NormalizedTime, 0f, 1f);
            if (anim.IsPlaying(OpenClip)) return t;
            if (anim.IsPlaying(CloseClip)) return 1f - t;
            return startsOpen ? 1f : 0f;
        }
    }

    public void FixedStep() => Place(OpenAmount);

    void Place(float open)
    {
        foreach (var (panel, shut, side) in panels)
            panel.LocalPosition = shut + new Vector3(openOffset.X * side, openOffset.Y, openOffset.Z) * open;
    }
}

/// <summary>
/// Background pieces that stream past: the object slides along -x by <see cref="speed"/> per step at its
/// animator's speed, and jumps back by one <see cref="period"/> (its pieces repeat at that spacing).
/// </summary>
public sealed class ScrollingScenery : Component, IAwake, IFixedStep
{
    public const string RunClip = "run";

    public float speed = 0.6f;
    public float period = 12f;
    /// <summary>How far the pieces have slid within the current period.</summary>
    public float phase;

    Vector3 home;
    Animator? anim;

    public StepPhase Phase => StepPhase.Late;

    public void Awake()
    {
        home = Transform.LocalPosition;
        anim = GetComponent<Animator>();
        anim?.Play(RunClip);
    }

    public void FixedStep()
    {
        float rate = anim != null ? anim.Speed : 1f;
        if (rate <= 0) return;
        phase += speed * rate;
        if (phase >= period) phase -= period * MathF.Floor(phase / period);
        Transform.LocalPosition = home - new Vector3(phase, 0, 0);
    }
}

/// <summary>
/// Shakes a piece of the stage (a train's body) up and down a little while its animator runs; switched off
/// or frozen, the piece rests where it was built.
/// </summary>
public sealed class TrainShake : Component, IAwake, IFixedStep, IEnableHandler
{
    public const string RunClip = "run";

    /// <summary>The piece to shake: a path from this object's parent (the stage root).</summary>
    public string targetPath = "";
    public float amplitude = 0.04f;
    public float phase;

    Transform? target;
    Vector3 rest;
    Animator? anim;

    public StepPhase Phase => StepPhase.Late;

    public void Awake()
    {
        anim = GetComponent<Animator>();
        anim?.Play(RunClip);
        target = Object.Parent?.Find(targetPath)?.Transform;
        if (target == null) Log.Dev(Object.Name + ": nothing to shake at " + targetPath);
        else rest = target.LocalPosition;
    }

    public void OnEnable() { }

    public void OnDisable()
    {
        if (target != null && !target.Object.IsDestroyed) target.LocalPosition = rest;
    }

    public void FixedStep()
    {
        if (target == null || target.Object.IsDestroyed) return;
        float rate = anim != null ? anim.Speed : 1f;
        if (rate <= 0) return;
        phase += 0.35f * rate;
        // Two rattles out of step with each other, so the jolts do not look like one swing.
        float lift = amplitude * (0.65f * MathF.Sin(phase) + 0.35f * MathF.Sin(phase * 2.7f + 1f));
        target.LocalPosition = rest + new Vector3(0, lift, 0);
    }
}
