namespace Corvath.World;

/// <summary>
/// The stage-1 actors a stage file places by name: the opening scene in the house ("stage1Intro"), the
/// first door that breaks open by itself ("stage1Door") and the door the Executor breaks through
/// ("stage1BossDoor", named "stage1door" on the stage). Their boxes are pieces of the stage files; these
/// kinds give them what boxes cannot: the scripts, the animators, the figures, the camera and the song.
/// </summary>
[RegistersContent]
internal static class Stage1Content
{
    public const string BossDoorTemplate = "stage1BossDoor";
    public const string IntroKind = "stage1Intro", TimelineKind = "stage1IntroTimeline", FiguresKind = "houseFigures";
    public const string DoorKind = "breakingDoor", CameraKind = "sceneCamera", SoundKind = "sound";
    /// <summary>The groups of the house, one per character, each holding its placeholder figure.</summary>
    public static readonly string[] HouseGroups = { "Julius", "Duve", "Voriruda", "Bishop", "Shishima", "Penrose", "Roland" };
    /// <summary>Where a figure stands when the scene starts, and where its walk to the door ends.</summary>
    public static readonly Vector3 FigureStart = new(-1.5f, 0, 1.6f), FigureEnd = new(4.6f, 0, 1.2f);
    public const float HouseWalkSeconds = 3f;

    internal static void Register()
    {
        StageData.RegisterKind(IntroKind, (o, _) => o.AddComponent<Stage1Intro>());
        StageData.RegisterKind(TimelineKind, (o, _) =>
        {
            o.AddComponent<Corvath.Cutscenes.TimelineEvents>();
            o.AddComponent<Stage1IntroTimeline>();
        });
        StageData.RegisterKind(FiguresKind, (o, _) => BuildFigures(o));
        StageData.RegisterKind(DoorKind, (o, _) => BuildDoor(o));
        StageData.RegisterKind(CameraKind, (o, _) => BuildCamera(o));
        StageData.RegisterKind(SoundKind, (o, _) => BuildSound(o));
    }

    static void BuildFigures(SceneObject house)
    {
        var scene = house.Scene;
        foreach (var name in HouseGroups)
        {
            var group = scene.CreateObject(name, house);
            group.Transform.LocalPosition = FigureStart;
            var walk = group.AddComponent<Animator>();
            walk.AddClip(new AnimationClip(Stage1Intro.HouseClip, new[] { new AnimFrame(null, HouseWalkSeconds, "walk") }, loop: false));
            group.AddComponent<HouseWalk>();
            scene.CreateObject(Global.CharPrefix + name, group);
            group.SetActive(false);
        }
    }

    // A camera of its own for a scene on the stage (props fov, depth, background "#rrggbb").
    static void BuildCamera(SceneObject o)
    {
        var props = o.GetComponent<StageProps>();
        var cam = o.AddComponent<Engine.Camera>();
        if (props == null) return;
        cam.FieldOfView = props.GetFloat("fov", cam.FieldOfView);
        cam.Depth = props.GetFloat("depth", cam.Depth);
        var bg = props.Get("background");
        if (bg != null) cam.Background = ColorF.FromHex(bg, cam.Background);
    }

    // A sound source with its clip (prop clip), played by whoever the stage's script gives it to.
    static void BuildSound(SceneObject o)
    {
        var source = o.AddComponent<AudioSource>();
        var clip = o.GetComponent<StageProps>()?.Get("clip");
        if (clip != null) source.Clip = Audio.GetClip(clip);
    }

    static void BuildDoor(SceneObject root)
    {
        if (root.GetComponent<StageProps>()?.GetBool("opensItself", false) == true) root.AddComponent<Stage1Door>();
        var anim = root.AddComponent<Animator>();
        anim.AddClip(new AnimationClip(Stage1Door.OffClip, new[] { new AnimFrame(null, 1f, DoorLook.Shut) }, loop: true));
        anim.AddClip(new AnimationClip(Stage1Door.OpenClip, new[]
        {
            new AnimFrame(null, 0.12f, DoorLook.Crack), new AnimFrame(null, 0.12f, DoorLook.Shut),
            new AnimFrame(null, 0.12f, DoorLook.Crack), new AnimFrame(null, 0.3f, DoorLook.Broken),
        }, loop: false));
        anim.DefaultClip = Stage1Door.OffClip;
        root.AddComponent<DoorLook>();
    }
}

/// <summary>What a door shows for the pose its animator is in: shut, shaken, or broken with its splinters on the ground.</summary>
public sealed class DoorLook : Component, IFrame
{
    public const string Shut = "shut", Crack = "crack", Broken = "broken";
    SceneObject? panel, splinters;
    Animator? anim;
    string? shown;

    public void Frame()
    {
        anim ??= Object.GetComponent<Animator>();
        panel ??= Object.Find("panel");
        splinters ??= Object.Find("splinters");
        var pose = anim?.CurrentPose ?? Shut;
        if (pose == shown) return;
        shown = pose;
        if (panel != null)
        {
            panel.SetActive(pose != Broken);
            panel.Transform.LocalPosition = new Vector3(pose == Crack ? 0.08f : 0, 1.3f, pose == Crack ? -0.12f : -0.06f);
        }
        splinters?.SetActive(pose == Broken);
    }
}

/// <summary>The house figure's walk to the door, as far as the scene's "house" clip has played.</summary>
public sealed class HouseWalk : Component, IFixedStep
{
    Animator? anim;

    public void FixedStep()
    {
        anim ??= Object.GetComponent<Animator>();
        if (anim == null || !anim.IsPlaying(Stage1Intro.HouseClip)) return;
        float t = Math.Clamp(anim.NormalizedTime, 0f, 1f);
        Transform.LocalPosition = Vector3.Lerp(Stage1Content.FigureStart, Stage1Content.FigureEnd, t);
    }
}

/// <summary>
/// Stands in for stage 1's opening cut-scene until the scene player exists: it holds the house a moment,
/// starts the figure's walk to the door, and ends the intro once the walk is done.
/// </summary>
public sealed class Stage1IntroTimeline : Component, IFixedStep
{
    public const int WalkStep = 40;
    public const int EndStep = WalkStep + (int)(Stage1Content.HouseWalkSeconds * 50) + 20;
    public int stateFrame;
    bool sounded;
    Corvath.Cutscenes.TimelineEvents? events;

    public void FixedStep()
    {
        stateFrame += 1;
        if (!sounded)
        {
            sounded = true;
            var source = Object.Parent?.GetComponentInChildren<AudioSource>(includeInactive: true);
            if (source != null && source.Enabled) source.Play();
        }
        // The scene's events, as its clip would send them.
        events ??= Object.GetComponent<Corvath.Cutscenes.TimelineEvents>();
        if (stateFrame == WalkStep) events?.startHouseAnim();
        if (stateFrame == EndStep) events?.Stage1IntroEnd();
    }
}
