namespace Corvath.World;

/// <summary>
/// Stage 1's opening scene: the party's first character in its house, shown by the intro's own camera while
/// the HUD, the game camera and the fighters are hidden. The scene's end (<see cref="ResumeGame"/>) brings
/// them back and starts play. A restart from a checkpoint, or a guest that has just taken the host's game
/// status, plays no intro.
/// </summary>
public sealed class Stage1Intro : GameObj, IFixedStep
{
    public const string TemplateName = "stage1Intro";
    public const string AnimName = "anim";
    public const string HousePath = "anim/house/";
    public const string CameraPath = "anim/house/Camera";
    public const string HouseClip = "house";
    public const string DefaultGroup = "Julius";
    /// <summary>The intro camera's view on a screen taller than 1.4 × its width allows.</summary>
    public const float NarrowFieldOfView = 25f;

    /// <summary>The running intro; set when it registers.</summary>
    public static Stage1Intro? instance;
    /// <summary>The group shown in the house (the chosen character's).</summary>
    public static Transform? player;
    /// <summary>While now is below this step the intro is skipped.</summary>
    public static int skipIntroFrame;
    /// <summary>The intro's own camera.</summary>
    public static Engine.Camera? cam;

    /// <summary>The HUD object the intro hid; none until it hides one.</summary>
    public UIGame? ui;

    static Stage1Intro() => ResetStatics();

    internal static new void ResetStatics()
    {
        instance = null;
        player = null;
        skipIntroFrame = 0;
        cam = null;
    }

    protected override void OnSetUp()
    {
        recordSetUp();
        cam = Object.Find(CameraPath)?.GetComponent<Engine.Camera>();
        if (Checkpoint.checkpointPos != Vector3.Zero)
        {
            Object.SetActive(false);
            return;
        }
        instance = this;
        addObject(ID_STAGE1INTRO);
        var source = Object.GetComponentInChildren<AudioSource>(includeInactive: true);
        if (source != null) source.Enabled = Global.hasSound;
        if (Common.frameCount < skipIntroFrame) return;
        // Only a party that sees the opening has seen the stage begin: a restart at a checkpoint or a late
        // joiner keeps what it was told.
        Global.isBeginStage = true;
        turnOffUI();
        Global.GetMainCam()?.SetActive(false);
        var size = Engine.Camera.ScreenSize;
        if (cam != null && size.Y * 1.4f > size.X) cam.FieldOfView = NarrowFieldOfView;
    }

    /// <summary>Hides the in-stage HUD, once.</summary>
    public void turnOffUI()
    {
        if (ui != null) return;
        ui = UIGame.hasHUD() ? UIGame.instance : null;
        ui?.Object.SetActive(false);
    }

    public void FixedStep()
    {
        int old = stateFrame;
        stateFrame += 1;
        if (Common.frameCount < skipIntroFrame)
        {
            IntroHide.ShowAll(Global.rootRoom);
            Object.SetActive(false);
            return;
        }
        if (old == 0) turnOffUI();
        if (stateFrame == 2) HideParty();
    }

    // The party's fighters stand on the ground and stay hidden until the scene ends; the house shows its figure.
    void HideParty()
    {
        var up = Vector3.UnitY;
        var map = objectMap;
        var party = new List<Player>();
        for (int i = 0; i < map.Count; i++)
            if (map.GetAt(i).Value is Player p && !p.IsDestroyed && p.teamID == 1) party.Add(p);
        foreach (var p in party)
        {
            var g = Common.getGroundPos(p.Transform.Position + 0.5f * up, 2);
            p.groundPos = g + 0.2f * up;
            p.Transform.Position = p.groundPos;
            p.groundHeight = p.groundPos.Y;
            p.Object.AddComponent<IntroHide>();
        }
        var group = ChooseFigure();
        player = group?.Transform;
        if (group == null) return;
        group.SetActive(true);
        var anim = group.GetComponent<Animator>();
        if (anim == null) return;
        anim.Play(HouseClip, 0f);
        anim.Speed = 0;
    }

    // The chosen character's group, with a figure of the chosen skin in place of its placeholder.
    SceneObject? ChooseFigure()
    {
        var first = Player.getFirstPlrLocal();
        if (Global.isStandalone && first != null)
            return Object.Find(HousePath + (first.Object.Name.Length > 4 ? first.Object.Name.Substring(4) : ""));
        // A replay shows the recorded player's character in the house.
        string c = Global.isReplay ? uiReplay.charID : Global.myCharID[0], s = Global.isReplay ? uiReplay.skinID : Global.mySkinID[0];
        var group = Object.Find(HousePath + c);
        if (group == null) return Object.Find(HousePath + DefaultGroup);
        var holder = group.Find(Global.CharPrefix + c);
        if (holder == null) return group;
        var copy = Templates.Spawn(Global.CharPrefix + s, holder.Transform.Position, holder.Transform.Rotation, holder.Parent, Object.Scene);
        if (copy == null) return group;
        RemoveFighter(copy);
        copy.Name = holder.Name;
        holder.SetActive(false);
        holder.Name = "old";
        return group;
    }

    // A figure to look at: no fighter, no weight, no animation of its own.
    static void RemoveFighter(SceneObject o)
    {
        var scene = o.Scene;
        var p = o.GetComponent<Player>();
        if (p != null) scene.Destroy(p);
        var rb = o.GetComponent<Rigidbody>();
        if (rb != null) scene.Destroy(rb);
        var anim = o.GetComponentInChildren<Animator>();
        if (anim != null) scene.Destroy(anim);
    }

    /// <summary>The scene's end: the game camera, the HUD and everything the intro hid come back, and play starts.</summary>
    public static void ResumeGame()
    {
        var intro = instance;
        var main = Global.GetMainCam();
        main?.SetActive(true);
        if (intro != null && !intro.IsDestroyed) intro.Object.Find(AnimName)?.SetActive(false);
        IntroHide.ShowAll(Global.rootRoom);
        if (Global.isMulti && Global.isHost()) RoomMenu.IsVisible(true);
        UIGame.blockGameOver = Common.frameCount + UIGame.GameOverBlockSteps;
        var hud = UIGame.hasHUD() ? UIGame.instance! : null;
        if (hud != null)
        {
            hud.Object.SetActive(true);
            hud.runSetUp();
            UIGame.sendSpawnFrame = Common.frameCount;
            hud.FixedStep();
        }
        var follow = main?.GetComponent<FollowCam>();
        follow?.create();
        FollowCam.camPos = Global.GetSpawnPos();
        if (main != null && cam != null && !cam.IsDestroyed) main.Transform.Position = cam.Transform.Position;
    }

    /// <summary>The cut-scene starts the figure's walk in the house.</summary>
    public static void StartHouseAnim()
    {
        var anim = player != null && !player.Object.IsDestroyed ? player.Object.GetComponent<Animator>() : null;
        if (anim == null) return;
        anim.Play(HouseClip);
        anim.Speed = 1;
    }
}

/// <summary>
/// The first door of stage 1: it breaks open by itself when the camera's look-at point reaches it. The peer
/// whose camera gets there first decides and tells the others.
/// </summary>
public sealed class Stage1Door : GameObj, IFixedStep
{
    public const string TemplateName = "stage1Door";
    public const string OffClip = "off", OpenClip = "open";
    /// <summary>The camera opens the door when it is within this of 3 units past the door.</summary>
    public const float Reach = 2f, Lead = 3f;
    const string BreakSound = "breakwood", SongSound = "otussong";

    protected override void OnSetUp()
    {
        recordSetUp();
        addObject(idStage1Door(Transform.Position));
        setState(ST_STAND);
    }

    public void FixedStep()
    {
        stateFrame += 1;
        if (state == ST_STAND)
        {
            if (stateFrame == 1) getAnimator()?.Play(OffClip);
            if (FollowCam.instance != null && !FollowCam.instance.IsDestroyed
                && MathF.Abs(FollowCam.camPos.X - (Transform.Position.X + Lead)) < Reach)
            {
                setState(ST_ACTIVATE);
                sendAction();
            }
            return;
        }
        if (state != ST_ACTIVATE) return;
        if (stateFrame == 1)
        {
            Common.PlaySound(BreakSound);
            PlayOpen(Object);
        }
        if (stateFrame == 20) Common.PlaySound(BreakSound);
        if (stateFrame == 50) Common.PlaySound(SongSound);
    }

    /// <summary>Plays a door's "open" at full speed (the Executor breaks its own door the same way).</summary>
    public static void PlayOpen(SceneObject door)
    {
        var anim = door.GetComponentInChildren<Animator>();
        if (anim == null) return;
        anim.Play(OpenClip);
        anim.Speed = 1;
    }
}
