namespace Corvath.World;

/// <summary>
/// The stage-1 actors a stage file places by name: the opening scene in the house ("stage1Intro"), the
/// first door that breaks open by itself ("stage1Door") and the door the Executor breaks through
/// ("stage1BossDoor", named "stage1door" on the stage). Built from boxes, as the stage itself is.
/// </summary>
[RegistersContent]
internal static class Stage1Content
{
    public const string BossDoorTemplate = "stage1BossDoor";
    /// <summary>The groups of the house, one per character, each holding its placeholder figure.</summary>
    public static readonly string[] HouseGroups = { "Julius", "Duve", "Voriruda", "Bishop", "Shishima", "Penrose", "Roland" };
    /// <summary>Where a figure stands when the scene starts, and where its walk to the door ends.</summary>
    public static readonly Vector3 FigureStart = new(-1.5f, 0, 1.6f), FigureEnd = new(4.6f, 0, 1.2f);
    public const float HouseWalkSeconds = 3f;

    internal static void Register()
    {
        Templates.Register(Stage1Intro.TemplateName, BuildIntro);
        Templates.Register(Stage1Door.TemplateName, scene => BuildDoor(scene, Stage1Door.TemplateName, opensItself: true));
        Templates.Register(BossDoorTemplate, scene => BuildDoor(scene, BossDoorTemplate, opensItself: false));
    }

    static SceneObject BuildIntro(Scene scene)
    {
        var root = scene.CreateObject(Stage1Intro.TemplateName);
        root.AddComponent<Stage1Intro>();
        var anim = scene.CreateObject(Stage1Intro.AnimName, root);
        anim.AddComponent<Stage1IntroTimeline>();
        var house = scene.CreateObject("house", anim);
        Box(house, "floor", new Vector3(0, -0.1f, 0.5f), new Vector3(13, 0.2f, 8), "#6b4a2e");
        Box(house, "rug", new Vector3(0.5f, 0.01f, 1.2f), new Vector3(4, 0.02f, 2.2f), "#8a2f2a");
        Box(house, "backWall", new Vector3(0, 3, 4.5f), new Vector3(13, 6, 0.2f), "#c8b48a");
        Box(house, "leftWall", new Vector3(-6.5f, 3, 0.5f), new Vector3(0.2f, 6, 8), "#b09c72");
        Box(house, "rightWall", new Vector3(6.5f, 3, 0.5f), new Vector3(0.2f, 6, 8), "#b09c72");
        Box(house, "beam", new Vector3(0, 5.6f, 4.3f), new Vector3(13, 0.3f, 0.3f), "#5a3a22");
        Box(house, "window", new Vector3(-3, 3.4f, 4.38f), new Vector3(2.2f, 1.6f, 0.05f), "#2a3a62");
        Box(house, "windowBar", new Vector3(-3, 3.4f, 4.34f), new Vector3(0.08f, 1.6f, 0.05f), "#5a3a22");
        Box(house, "bed", new Vector3(-4.3f, 0.4f, 3.2f), new Vector3(3.2f, 0.8f, 1.8f), "#7a3030");
        Box(house, "pillow", new Vector3(-5.3f, 0.9f, 3.2f), new Vector3(0.9f, 0.25f, 1.2f), "#e8e0d0");
        Box(house, "table", new Vector3(2.2f, 0.5f, 3.2f), new Vector3(1.8f, 1f, 1.1f), "#7a5a38");
        Box(house, "candle", new Vector3(2.2f, 1.15f, 3.2f), new Vector3(0.15f, 0.3f, 0.15f), "#f2e6a0");
        Box(house, "door", new Vector3(6.38f, 1.3f, 1.2f), new Vector3(0.08f, 2.6f, 1.4f), "#4a3020");
        var camObj = scene.CreateObject("Camera", house);
        camObj.Transform.LocalPosition = new Vector3(0, 3.2f, -9.5f);
        camObj.Transform.LocalEulerAngles = new Vector3(10, 0, 0);
        var cam = camObj.AddComponent<Engine.Camera>();
        cam.FieldOfView = 40;
        cam.Depth = 1;
        cam.Background = new ColorF(0.06f, 0.05f, 0.08f, 1f);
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
        var sound = scene.CreateObject("sound", root);
        var source = sound.AddComponent<AudioSource>();
        source.Clip = Audio.GetClip("otussong");
        return root;
    }

    static SceneObject BuildDoor(Scene scene, string name, bool opensItself)
    {
        var root = scene.CreateObject(name);
        if (opensItself) root.AddComponent<Stage1Door>();
        Box(root, "frame", new Vector3(0, 1.5f, 0.05f), new Vector3(2.3f, 3.1f, 0.1f), "#2a1c12");
        Box(root, "dark", new Vector3(0, 1.3f, 0.02f), new Vector3(1.8f, 2.6f, 0.04f), "#0c0a0a");
        var panel = Box(root, "panel", new Vector3(0, 1.3f, -0.06f), new Vector3(1.8f, 2.6f, 0.1f), "#6a4426");
        Box(panel, "plank", new Vector3(0, 0.4f, -0.06f), new Vector3(1.7f, 0.12f, 0.02f), "#4a2e18");
        Box(panel, "plank2", new Vector3(0, -0.6f, -0.06f), new Vector3(1.7f, 0.12f, 0.02f), "#4a2e18");
        var bits = scene.CreateObject("splinters", root);
        Box(bits, "bit0", new Vector3(-0.6f, 0.05f, -0.6f), new Vector3(0.9f, 0.1f, 0.25f), "#6a4426");
        Box(bits, "bit1", new Vector3(0.4f, 0.05f, -0.9f), new Vector3(0.7f, 0.1f, 0.2f), "#6a4426");
        Box(bits, "bit2", new Vector3(0.1f, 0.05f, -0.4f), new Vector3(0.5f, 0.1f, 0.3f), "#4a2e18");
        bits.SetActive(false);
        var anim = root.AddComponent<Animator>();
        anim.AddClip(new AnimationClip(Stage1Door.OffClip, new[] { new AnimFrame(null, 1f, DoorLook.Shut) }, loop: true));
        anim.AddClip(new AnimationClip(Stage1Door.OpenClip, new[]
        {
            new AnimFrame(null, 0.12f, DoorLook.Crack), new AnimFrame(null, 0.12f, DoorLook.Shut),
            new AnimFrame(null, 0.12f, DoorLook.Crack), new AnimFrame(null, 0.3f, DoorLook.Broken),
        }, loop: false));
        anim.DefaultClip = Stage1Door.OffClip;
        root.AddComponent<DoorLook>();
        return root;
    }

    static SceneObject Box(SceneObject parent, string name, Vector3 at, Vector3 size, string hex)
    {
        var o = parent.Scene.CreateObject(name, parent);
        o.Transform.LocalPosition = at;
        var r = o.AddComponent<BoxRenderer>();
        r.Size = size;
        r.Color = ColorF.FromHex(hex, ColorF.Gray);
        return o;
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

    public void FixedStep()
    {
        stateFrame += 1;
        if (!sounded)
        {
            sounded = true;
            var source = Object.Parent?.GetComponentInChildren<AudioSource>(includeInactive: true);
            if (source != null && source.Enabled) source.Play();
        }
        if (stateFrame == WalkStep) Stage1Intro.StartHouseAnim();
        if (stateFrame == EndStep) Stage1Intro.ResumeGame();
    }
}
