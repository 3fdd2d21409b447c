using System.Globalization;

namespace Corvath.World;

/// <summary>
/// The stage-file kinds of the scripted pieces of stages 3 to 6 and the motions their scenery is made of:
/// "hole", "stage4Door", "stage4Intro", "stage5Ball", "stage5Wall", "stage6Chase", "stage6Cart",
/// "stage6Collapse", "moves" (an animator whose states move the piece: props clips "open,lower", then per
/// state "open": "x,y,z", "openSeconds", "openReturns", "openHitFrom", "openHitTo"), "bob" (a loop that sways
/// the piece: props amplitude "x,y,z", period in steps), "fade" (children hidden until "fade" plays) and
/// "hitVolume" (a trigger box that strikes for its parent actor; off until switched on).
/// </summary>
[RegistersContent]
internal static class StoryPropContent
{
    public const string FadeClip = "fade";

    internal static void Register()
    {
        StageData.RegisterKind("hole", (o, _) => o.AddComponent<Stage3Hole>());
        StageData.RegisterKind("stage4Door", (o, _) =>
        {
            o.AddComponent<Stage4Door>();
            AddMoves(o);
        });
        StageData.RegisterKind("stage4Intro", (o, _) =>
        {
            AddBob(o);
            o.AddComponent<Stage4Intro>();
        });
        StageData.RegisterKind("stage5Ball", (o, _) => Actor<Stage5Ball>(o));
        StageData.RegisterKind("stage5Wall", (o, _) => Actor<Stage5Wall>(o));
        StageData.RegisterKind("stage6Chase", (o, _) => Actor<Stage6Chase>(o));
        StageData.RegisterKind("stage6Cart", (o, _) => Actor<Stage6cart>(o));
        StageData.RegisterKind("stage6Collapse", (o, _) => Actor<Stage6collapse>(o));
        StageData.RegisterKind("moves", (o, _) => AddMoves(o));
        StageData.RegisterKind("bob", (o, _) => AddBob(o));
        StageData.RegisterKind("fade", (o, _) =>
        {
            o.AddComponent<Animator>().AddClip(new AnimationClip(FadeClip, new[] { new AnimFrame(null, 1f) }, loop: false));
            o.AddComponent<FadeIn>();
        });
        StageData.RegisterKind("sortingGroup", (o, _) => o.AddComponent<SortingGroup>());
        StageData.RegisterKind("hitVolume", (o, _) =>
        {
            o.Layer = FighterTemplates.HitBoxLayer;
            o.AddComponent<HitBox>();
        });
    }

    static void Actor<T>(SceneObject o) where T : GameObj, new()
    {
        // The motions first: an actor's state plays them.
        if (o.GetComponent<StageProps>()?.Get("clips") != null) AddMoves(o);
        o.AddComponent<T>();
    }

    static void AddMoves(SceneObject o)
    {
        var props = o.GetComponent<StageProps>();
        var anim = o.GetComponent<Animator>() ?? o.AddComponent<Animator>();
        var moves = o.AddComponent<ClipMotion>();
        var names = props?.Get("clips") ?? "open";
        foreach (var raw in names.Split(','))
        {
            var clip = raw.Trim();
            if (clip.Length == 0) continue;
            float seconds = props?.GetFloat(clip + "Seconds", 1f) ?? 1f;
            if (!(seconds > 0)) seconds = 1f;
            var move = new ClipMotion.Move(clip, Vec(props?.Get(clip), o.Name), props?.GetBool(clip + "Returns", false) ?? false,
                props?.GetBool(clip + "Once", false) ?? false);
            moves.moves.Add(move);
            var events = new List<AnimEvent>();
            float from = props?.GetFloat(clip + "HitFrom", -1) ?? -1, to = props?.GetFloat(clip + "HitTo", -1) ?? -1;
            if (from >= 0 && to > from)
            {
                events.Add(new AnimEvent(from * seconds, HitVolumeSwitch.OnEvent));
                events.Add(new AnimEvent(to * seconds, HitVolumeSwitch.OffEvent));
            }
            anim.AddClip(new AnimationClip(clip, new[] { new AnimFrame(null, seconds) }, loop: false, events));
        }
    }

    static void AddBob(SceneObject o)
    {
        var props = o.GetComponent<StageProps>();
        o.AddComponent<Animator>().AddClip(new AnimationClip(Bob.RunClip, new[] { new AnimFrame(null, 1f) }, loop: true));
        var bob = o.AddComponent<Bob>();
        if (props == null) return;
        bob.amplitude = Vec(props.Get("amplitude"), o.Name, bob.amplitude);
        bob.period = Math.Max(1f, props.GetFloat("period", bob.period));
    }

    /// <summary>"x,y,z" as a vector; anything else is the fallback, with one log line.</summary>
    public static Vector3 Vec(string? text, string where, Vector3 fallback = default)
    {
        if (text == null) return fallback;
        var parts = text.Split(',');
        Span<float> f = stackalloc float[3];
        if (parts.Length == 3)
        {
            bool ok = true;
            for (int i = 0; i < 3; i++)
                ok &= float.TryParse(parts[i], NumberStyles.Float, CultureInfo.InvariantCulture, out f[i]) && float.IsFinite(f[i]);
            if (ok) return new Vector3(f[0], f[1], f[2]);
        }
        Log.Dev(where + ": \"" + text + "\" is not \"x,y,z\"");
        return fallback;
    }
}

/// <summary>
/// Moves its object as its animator plays a state: over the state the object travels its move's offset (and
/// back again for a move that returns); a move that was played to its end stays done, so a gate that opened
/// stays open and a figure that lowered itself and then left ends where it left to. A move made once only
/// ignores its state when it is played again (a gate told to close every now and then closes once).
/// </summary>
public sealed class ClipMotion : Component, IAwake, IFixedStep
{
    public readonly record struct Move(string Clip, Vector3 Offset, bool Returns, bool Once = false);

    public readonly List<Move> moves = new();
    Vector3 home, done;
    int playing = -1;
    // One bit for each move made once that has been made.
    ulong spent;
    Animator? anim;

    public StepPhase Phase => StepPhase.Late;

    public void Awake()
    {
        home = Transform.LocalPosition;
        anim = GetComponent<Animator>();
    }

    bool isSpent(int i) => i < 64 && (spent & (1UL << i)) != 0;

    public void FixedStep()
    {
        if (anim == null) return;
        int now = -1;
        for (int i = 0; i < moves.Count; i++) if (anim.IsPlaying(moves[i].Clip) && !isSpent(i)) { now = i; break; }
        if (now != playing)
        {
            if (playing >= 0 && !moves[playing].Returns) done += moves[playing].Offset;
            playing = now;
        }
        if (playing < 0) { Transform.LocalPosition = home + done; return; }
        var m = moves[playing];
        float t = Math.Clamp(anim.NormalizedTime, 0f, 1f);
        if (m.Once && t >= 1 && playing < 64)
        {
            spent |= 1UL << playing;
            if (!m.Returns) done += m.Offset;
            playing = -1;
            Transform.LocalPosition = home + done;
            return;
        }
        float k = m.Returns ? MathF.Sin(MathF.PI * t) : t;
        Transform.LocalPosition = home + done + m.Offset * k;
    }
}

/// <summary>Sways its object to and fro by <see cref="amplitude"/>, one swing per <see cref="period"/> steps at its animator's speed.</summary>
public sealed class Bob : Component, IAwake, IFixedStep
{
    public const string RunClip = "run";
    public Vector3 amplitude = new(0, 0.3f, 0);
    public float period = 120f;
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
        phase += rate / period;
        if (phase >= 1) phase -= MathF.Floor(phase);
        Transform.LocalPosition = home + amplitude * MathF.Sin(2 * MathF.PI * phase);
    }
}

/// <summary>
/// On a stage built ahead of a scene, keeps its object's children hidden until its animator plays "fade", then
/// shows them as the fade goes on; on a stage played from its start they are there from the first.
/// </summary>
public sealed class FadeIn : Component, IStart, IFixedStep
{
    Animator? anim;
    bool shown = true;

    public void Start()
    {
        anim = GetComponent<Animator>();
        var stage = GetComponentInParent<StageManager>();
        if (stage != null && !ReferenceEquals(stage.Object, Global.rootRoom)) Set(false);
    }

    public void FixedStep()
    {
        if (shown || anim == null || !anim.IsPlaying(StoryPropContent.FadeClip)) return;
        // The scenery comes up piece by piece as the fade runs.
        float t = Math.Clamp(anim.NormalizedTime, 0f, 1f);
        int n = Object.Children.Count, on = (int)MathF.Ceiling(t * n);
        for (int i = 0; i < n; i++) Object.Children[i].SetActive(i < on);
        shown = on >= n;
    }

    void Set(bool on)
    {
        foreach (var c in Object.Children) c.SetActive(on);
        shown = on;
    }
}
