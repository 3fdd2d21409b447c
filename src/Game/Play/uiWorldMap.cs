using System.Globalization;

namespace Corvath.Play;

/// <summary>
/// The world map, the screen between stages: a small map with one dot per stage that player 1's character
/// walks over. Walking onto a dot selects its stage and fades in a banner with its name and best time; the
/// select button starts it. Blockers bar the road beyond the stages the character has not cleared on this
/// difficulty, so the map opens stage by stage. Whenever the map opens the continues are refilled to 5.
/// Its state is class-wide, since one map exists at a time and the next map starts from it.
/// </summary>
public sealed partial class uiWorldMap : Singleton<uiWorldMap>, IFixedStep, IFrame
{
    public const string TemplateName = "uiWorldMap";
    public const string Area = "Canvas/" + UIGame.SafeArea;
    public const string WorldName = "world";
    public const string DotPrefix = "dot";
    public const string BlockerPrefix = "blocker";
    public const string MapTitlePath = Area + "/banner/MapTitle";
    public const string SelectPath = Area + "/banner/btnSelect";
    public const string BackPath = Area + "/btnBack";
    public const string WalkDotPath = Area + "/walkDot";
    public const string MoveZonePath = Area + "/moveZone";
    public const string CharSelectScreen = "uiCharSelect";
    public const string Music = "bgmworldmap";
    /// <summary>Presses of select or back within this many steps of the last one are ignored.</summary>
    public const int ButtonBlockSteps = 50;
    public const int ContinueRefill = 5;
    /// <summary>A room opened from the map takes at most this many players.</summary>
    public const int RoomPlayers = 4;
    /// <summary>Stage numbers from here on (the arena, the siege) take no selection fallback.</summary>
    public const int FirstSpecialStage = 50;
    public const int ArenaStage = UIGame.ArenaStage;
    /// <summary>The best time a stage gets when it was cleared without being played from its beginning.</summary>
    public const int LateJoinTime = 1200;
    /// <summary>A full banner fade takes 1 / this many seconds.</summary>
    public const float FadeSpeed = 5f;
    /// <summary>Map units the walk target moves per pixel of drag.</summary>
    public const float DragScale = 0.013f;
    /// <summary>The drag stick's knob moves this much per pixel, at most <see cref="KnobReach"/> from its base.</summary>
    public const float KnobSpeed = 1.5f, KnobReach = 100f;

    /// <summary>The selected stage; saved with the settings, set by the stage clear to the next stage.</summary>
    public static int selectStageID;
    /// <summary>Player 1 plays by touch: the avatar is steered by dragging.</summary>
    public static bool isDragCtrl;
    /// <summary>A finger (or the mouse) is down on the move zone.</summary>
    public static bool isPressMove;
    /// <summary>The walk target of drag steering, in map coordinates.</summary>
    public static Vector3 dotPos;
    /// <summary>The drag stick's knob and base; both stay hidden.</summary>
    public static SceneObject? joy, joyBG;
    public static Vector3 joyStartPos;
    /// <summary>The banner fades toward this, 0 or 1.</summary>
    public static float targetOpacity;
    public static float opacity;
    /// <summary>Select and back ignore presses before this step.</summary>
    public static int blockBtnFrame;

    /// <summary>The drag stick, which a touch player's input source reads while the map is up.</summary>
    public float joyX, joyY;
    /// <summary>The walk-target marker.</summary>
    public SceneObject? dot;

    bool firstStepDone;
    bool duplicate;
    Vector2 lastPointer;
    UIGroupOpacity? banner;

    static uiWorldMap() => ResetStatics();

    internal static void ResetStatics()
    {
        selectStageID = 1;
        isDragCtrl = false;
        isPressMove = false;
        dotPos = Vector3.Zero;
        joy = joyBG = null;
        joyStartPos = Vector3.Zero;
        targetOpacity = 0;
        opacity = 0;
        blockBtnFrame = 0;
    }

    static bool Live(uiWorldMap? m) => m != null && !m.IsDestroyed && m.Object != null && !m.Object.IsDestroyed && !m.Object.IsDestroyPending;

    /// <summary>Whether a map screen is up.</summary>
    public static bool isOpen => Live(instance);

    SceneObject? Part(string path) => Object.Find(path);

    /// <summary>Player 1's character number.</summary>
    static int CharNo => Global.getCharNo(Global.myCharID[0]);

    static int BestTime(int charNo, int stage)
    {
        var t = Global.bestTime;
        int d = Global.diffID;
        if ((uint)charNo >= (uint)t.GetLength(0) || (uint)stage >= (uint)t.GetLength(1) || (uint)d >= (uint)t.GetLength(2)) return 0;
        return t[charNo, stage, d];
    }

    // Creation, before the first step.
    public override void Awake()
    {
        Global.diffID = Global.titleDiffID;
        if (Live(instance) && !ReferenceEquals(instance, this))
        {
            duplicate = true;
            Log.Dev("second uiWorldMap removed");
            Object.Destroy();
            return;
        }
        base.Awake();
        Object.Name = TemplateName;
        if (Global.stageID <= 0) Global.stageID = 1;
        if (Global.isStandalone) Global.myControl[0] = TobCtrl.KEYS0;
        isDragCtrl = Global.myControl[0] == TobCtrl.TOUCHSCREEN;
        dot = Part(WalkDotPath);
        Global.isStandalone = false;
        UIGame.resetStage();
        selectStageID = OpeningStage(selectStageID, CharNo);
        ShowLocks();
        while (Global.myContinue < ContinueRefill) Global.addMyContinues(1);
        banner = Part(MapTitlePath)?.GetComponent<UIGroupOpacity>();
        banner?.Apply(opacity);
    }

    /// <summary>
    /// The stage the map opens on: for a story stage, the highest stage at or below the selection whose
    /// previous stage the character has cleared, else 1; the arena and the siege stay as they are.
    /// </summary>
    public static int OpeningStage(int selected, int charNo)
    {
        if (selected >= FirstSpecialStage) return selected;
        int s = selected;
        for (int i = selected; i >= 1; i--)
        {
            s = i;
            if (BestTime(charNo, i - 1) >= 1) break;
        }
        return Math.Max(1, s);
    }

    /// <summary>Blockers bar the road beyond each stage not cleared, from the selected stage on; dots show whether their stage is cleared.</summary>
    public void ShowLocks()
    {
        var world = Part(WorldName);
        if (world == null) return;
        int c = CharNo;
        for (int b = 0; b < Global.MAX_STAGE_ID; b++)
        {
            int t = BestTime(c, b);
            string n = b.ToString(CultureInfo.InvariantCulture);
            var blocker = world.Find(BlockerPrefix + n);
            if (blocker != null) blocker.SetActive(t < 1 && (b >= selectStageID || selectStageID >= FirstSpecialStage));
            var d = world.Find(DotPrefix + n);
            if (d == null) continue;
            HudKit.Show(d, "status/unlock", t > 0);
            HudKit.Show(d, "status/lock", t < 1);
        }
    }

    public void FixedStep()
    {
        if (duplicate) return;
        if (!firstStepDone) FirstStep();
        if (isDragCtrl || isPressMove) PlaceWalkDot();
    }

    void FirstStep()
    {
        firstStepDone = true;
        var hud = UIGame.instance;
        if (hud != null && !hud.IsDestroyed) hud.Object.Destroy();
        joyX = joyY = 0;
        ScreenFlow.newRun();
        if (Object.GetComponentInChildren<MapPlayer>(includeInactive: true) != null) return;
        var world = Part(WorldName);
        string template = Global.CharPrefix + Global.mySkinID[0] + MapPlayer.TemplateSuffix;
        if (!Templates.Has(template)) template = Global.CharPrefix + Global.myCharID[0] + MapPlayer.TemplateSuffix;
        if (!Templates.Has(template)) template = MapPlayer.FallbackTemplate;
        var avatar = Templates.Spawn(template, Global.mapPos, Quaternion.Identity, world)?.GetComponent<MapPlayer>();
        avatar?.begin();
        dotPos = Global.mapPos;
        // The first view is of the avatar's place, not of the start point until its first step.
        avatar?.Follow();
        Common.PlayMusic(Music);
        joy = Part(Area + "/joy");
        joyBG = Part(Area + "/joyBG");
        HudKit.Show(joy, false);
        HudKit.Show(joyBG, false);
        joyStartPos = joyBG != null ? UIGame.StickPosOf(joyBG) : Vector3.Zero;
    }

    /// <summary>Selects a stage and fades its banner in: its name, and its best time when it has a real one.</summary>
    public void selectStage(int s)
    {
        selectStageID = s;
        int r = Global.ExtraPlayerCount() > 0 ? 0 : CharNo;
        int t = BestTime(r, s);
        var title = Part(MapTitlePath);
        HudKit.SetText(title, "txtTitle", TextDB.getStageName(s, false));
        HudKit.SetText(title, "txtBestTime", TimeText(t));
        targetOpacity = 1;
        bool shown = ShowsTime(t);
        HudKit.Show(title, "txt", shown);
        HudKit.Show(title, "txtBestTime", shown);
        HudKit.Show(title, "imgTime", true);
        HudKit.Show(title, "txtWave", false);
        HudKit.Show(title, "imgWave", false);
        if (s == ArenaStage)
        {
            HudKit.SetText(title, "txtBestTime", Global.bestArenaWave.ToString(CultureInfo.InvariantCulture));
            HudKit.Show(title, "txtWave", true);
            HudKit.Show(title, "imgWave", true);
            HudKit.Show(title, "txt", false);
            HudKit.Show(title, "imgTime", false);
        }
        bool playable = StageExists(s);
        HudKit.Show(title, "txtSoon", !playable);
        var select = Part(SelectPath)?.GetComponent<UIButton>();
        if (select != null) MenuKit.SetUsable(select, playable);
    }

    public void btnStage(int s) => selectStage(s);

    /// <summary>The banner fades out.</summary>
    public void hideStage() => targetOpacity = 0;

    /// <summary>
    /// Whether the banner shows a best time: any time there is, but not the mark of a stage cleared without
    /// being played from its beginning. (Whole minutes are real times too.)
    /// </summary>
    public static bool ShowsTime(int t) => t > 0 && t != LateJoinTime;

    /// <summary>Whole minutes without a leading zero, then two digits of seconds: 75 is "1:15", 605 is "10:05".</summary>
    public static string TimeText(int t)
    {
        if (t < 0) t = 0;
        int sec = t % 60;
        return (t / 60).ToString(CultureInfo.InvariantCulture) + ":" + (sec / 10).ToString(CultureInfo.InvariantCulture) + (sec % 10).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Whether the stage is in the game yet.</summary>
    public static bool StageExists(int s) => Templates.Has(uiFade.StageTemplateName(s));

    // The banner fades on real time, once per displayed frame; the pointer steers the avatar.
    public void Frame()
    {
        if (duplicate) return;
        StepBanner(GameTime.UnscaledDeltaTime);
        StepPointer();
    }

    /// <summary>One displayed frame of the banner's fade, <paramref name="seconds"/> long.</summary>
    public void StepBanner(float seconds)
    {
        float step = seconds * FadeSpeed;
        var title = Part(MapTitlePath);
        var select = Part(SelectPath);
        if (MathF.Abs(opacity - targetOpacity) >= step)
        {
            opacity += opacity < targetOpacity ? step : -step;
            banner?.Apply(opacity);
        }
        else
        {
            HudKit.Show(select, targetOpacity > 0);
            opacity = targetOpacity;
            banner?.Apply(opacity);
            if (targetOpacity == 0 && HudKit.Shown(title)) HudKit.Show(title, false);
        }
        if (targetOpacity == 1 && title != null && !title.ActiveSelf) HudKit.Show(title, true);
    }

    // The mouse (or a finger) pressed on the map itself, away from the buttons, steers like the drag stick.
    void StepPointer()
    {
        var p = Input.MousePosition;
        if (Input.GetMouseDown(0) && !uiFade.IsRunning)
        {
            var top = UIRaycast.Topmost(p, Object.Scene);
            if (top != null && ReferenceEquals(top, Part(MoveZonePath)))
            {
                lastPointer = p;
                btnMove(p);
            }
        }
        if (!isPressMove) return;
        if (!Input.GetMouse(0))
        {
            btnMoveRelease();
            return;
        }
        var d = p - lastPointer;
        lastPointer = p;
        // Screen y grows downward; the drag's up is the map's forward.
        if (d != Vector2.Zero) OnDragZone2(d.X, -d.Y);
    }

    /// <summary>A pointer went down on the move zone at a screen point.</summary>
    public void btnMove(Vector2 at)
    {
        dotPos = MapPlayer.RememberedPosition();
        isPressMove = true;
        var screen = Engine.Camera.ScreenSize;
        var scale = Part(Area)?.GetComponent<UIRect>()?.CanvasScale(screen) ?? 1f;
        // The stick's parts sit where the finger went down (in the overlay's units, y up from the top).
        var here = new Vector3(at.X / scale, -at.Y / scale, 0);
        PlaceStick(joyBG, here);
        PlaceStick(joy, here);
    }

    /// <summary>The pointer was dragged by (dx, dy) pixels, y up.</summary>
    public void OnDragZone2(float dx, float dy)
    {
        var knob = StickOf(joy) + new Vector3(KnobSpeed * dx, KnobSpeed * dy, 0);
        var b = StickOf(joyBG);
        float angle = MathF.Atan2(knob.X - b.X, knob.Y - b.Y);
        if (Vector3.Distance(knob, b) > KnobReach)
            knob = b + new Vector3(KnobReach * MathF.Sin(angle), KnobReach * MathF.Cos(angle), 0);
        PlaceStick(joy, knob);
        dotPos += new Vector3(DragScale * dx, 0, DragScale * dy);
        joyX = 0.15f * MathF.Round((knob.X - b.X) / 10f, MidpointRounding.ToEven);
        joyY = 0.15f * MathF.Round((knob.Y - b.Y) / 10f, MidpointRounding.ToEven);
        if (joyX != 0 && joyY != 0)
        {
            float k = MathF.Round(angle / (MathF.PI / 8f), MidpointRounding.ToEven);
            joyX = MathF.Sin(k * MathF.PI / 8f);
            joyY = MathF.Cos(k * MathF.PI / 8f);
        }
    }

    /// <summary>The pointer went up: the stick is let go and the target jumps back to the avatar.</summary>
    public void btnMoveRelease()
    {
        isPressMove = false;
        joyX = joyY = 0;
        dotPos = MapPlayer.RememberedPosition();
        PlaceStick(joy, joyStartPos);
        PlaceStick(joyBG, joyStartPos);
    }

    // The stick's parts are kept in the overlay's units with y up, as the stage's stick is.
    static Vector3 StickOf(SceneObject? o) => o != null && !o.IsDestroyed ? UIGame.StickPosOf(o) : Vector3.Zero;

    static void PlaceStick(SceneObject? o, Vector3 at)
    {
        var r = o != null && !o.IsDestroyed ? o.GetComponent<UIRect>() : null;
        if (r != null) r.Position = new Vector2(at.X, -at.Y);
    }

    // The walk target's marker shows while a finger steers, where the map camera sees the target.
    void PlaceWalkDot()
    {
        if (dot == null || dot.IsDestroyed) return;
        HudKit.Show(dot, isPressMove);
        var cam = Object.GetComponentInChildren<Engine.Camera>();
        var rect = dot.GetComponent<UIRect>();
        if (cam == null || rect == null) return;
        var screen = Engine.Camera.ScreenSize;
        var p = cam.WorldToScreenPoint(dotPos);
        float s = rect.CanvasScale(screen);
        if (s > 0) rect.Position = new Vector2(p.X / s, p.Y / s);
    }

    /// <summary>Starts the selected stage: alone through player 1's character screen, in co-op by opening a room for it.</summary>
    public void btnSelect()
    {
        int now = Common.frameCount;
        if (now < blockBtnFrame) return;
        blockBtnFrame = now + ButtonBlockSteps;
        int stage = selectStageID <= 0 ? 1 : selectStageID;
        if (!StageExists(stage))
        {
            Log.Dev("uiWorldMap: stage " + stage.ToString(CultureInfo.InvariantCulture) + " is not in the game yet");
            return;
        }
        Common.PlaySound("sfxClick2");
        Global.stageID = stage;
        Common.StopMusic();
        if (Global.isMulti)
        {
            Object.Destroy();
            RoomMenu.newGame(uiLobby.password, Global.diffID, RoomPlayers, stage);
            return;
        }
        ScreenFlow.toCharacterScreen(stage, Object);
    }

    /// <summary>Back to the lobby in co-op, else to character select; the record is saved.</summary>
    public void btnBack()
    {
        int now = Common.frameCount;
        if (now < blockBtnFrame) return;
        blockBtnFrame = now + ButtonBlockSteps;
        Common.PlaySound("sfxClick0");
        uiFade.showLoad(uiFade.uiFadeBasic, Global.isMulti && Templates.Has(uiTitle.LobbyScreen) ? uiTitle.LobbyScreen : CharSelectScreen);
        uiFade.destroyList.Add(Object);
        Global.saveRecord(true, true);
    }
}
