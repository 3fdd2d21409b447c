using System.Globalization;

namespace Corvath.Play;

/// <summary>
/// The in-stage controller and HUD. One lives while a stage is played; nearly all of its state is static,
/// since the fighters, the camera, the input sources and the result screens read it. Its stage loop is in
/// UIGame.Loop.cs, the touch controls in UIGame.Touch.cs and UIGame.Pointer.cs, the HUD's look in
/// UIGame.Template.cs.
/// </summary>
public sealed partial class UIGame : Singleton<UIGame>, IEnableHandler, IStart, IFixedStep, IFrame
{
    public const string TemplateName = "uiGame";
    public const string SafeArea = "iPhoneXScaling";
    public const int ST_GAME = 0;
    public const int ST_GAMEOVER = 1;
    public const int ST_STAGECLEAR = 2;
    public const int ST_RESET = 3;
    /// <summary>Steps after the set-up (or a result screen's last hold) before a game over may be scheduled.</summary>
    public const int GameOverBlockSteps = 300;
    public const int ArenaStage = 50;
    public const int SiegeStage = 101;

    /// <summary>The controller's state; only <see cref="setState"/> writes it.</summary>
    public static int state;
    /// <summary>Steps since the last <see cref="setState"/>.</summary>
    public static int stateFrame;
    /// <summary>Steps since the controller was last enabled.</summary>
    public static int showFrame;
    /// <summary>No game over is scheduled while now is at or before this step.</summary>
    public static int blockGameOver;
    /// <summary>The step at which the game-over overlay opens; pause is refused before it.</summary>
    public static int gameOverFrame;
    /// <summary>Steps that must pass with every boss dead before the stage is cleared.</summary>
    public static int stageClearDelay;
    /// <summary>Pause is refused while now is before this step.</summary>
    public static int blockPauseFrame;
    /// <summary>In co-op, the step at which the local players are announced once more.</summary>
    public static int sendSpawnFrame;
    /// <summary>Once now has passed it, the boss bar is hidden whenever no boss bar is drawn.</summary>
    public static int hideBossFrame;
    /// <summary>Charges of the X, Y and super attacks, written every step by each local fighter.</summary>
    public static float chargeX, chargeY, chargeS;
    /// <summary>When set, local player characters are computer-driven and game over continues by itself.</summary>
    public static bool isAI;

    /// <summary>The set-up step has run for this controller.</summary>
    public bool isStarted;
    /// <summary>Single-player game-over screens this controller has shown on the arena.</summary>
    public int continueCountArena;

    SceneObject? safeArea;

    /// <summary>The HUD's layout node, or none.</summary>
    public SceneObject? Layout => safeArea != null && !safeArea.IsDestroyed ? safeArea : safeArea = Object.Find(SafeArea);

    static bool live(UIGame? g) => g != null && !g.IsDestroyed && g.Object != null && !g.Object.IsDestroyed;

    /// <summary>Whether the in-stage HUD exists.</summary>
    public static bool hasHUD() => live(instance);

    // Creation.
    public override void Awake()
    {
        if (live(instance) && !ReferenceEquals(instance, this))
        {
            Log.Dev("second uiGame removed");
            Object.Destroy();
            return;
        }
        base.Awake();
        var ui = Layout;
        if (Global.stageID == ArenaStage) HudKit.Show(ui, "uiArena", true);
        // The clock starts hidden, so it would not wake by itself before the equipment rules look for it.
        var clock = ui?.Find(HudClock.NodeName)?.GetComponent<SunClock>();
        if (clock != null) SunClock.instance = clock;
        if (Common.frameCount > 50) resetStage();
        HudKit.Show(ui, "goldMobile", false);
        HudKit.Show(ui, "uiShop", false);
        HudKit.Show(ui, "btnShopBuy", false);
        HudKit.Show(ui, "uiLevelUp", false);
        HudKit.Show(ui, "uiPopupItem", false);
    }

    public void OnEnable()
    {
        if (!ReferenceEquals(instance, this)) return;
        CleanRegistry();
        shuffleDrop();
        Global.correctStageID();
        ComboCounter.clearCombo();
        showFrame = 0;
        Global.timeUsedStage = 0;
        joyPos = Vector3.Zero;
        joyX = joyY = 0;
        PutStickAtRest();
        WalkDot.ResetToPlayer();
        btnPressB = 0;
        btnAFrame = btnBFrame = btnXFrame = btnYFrame = btnSFrame = 0;
        isPressA = isPressB = isPressS = isPressMove = false;
        for (int i = 0; i < Player.plrLocal.Length; i++)
        {
            var p = Player.plrLocal[i];
            if (p != null && !p.IsDestroyed) p.lastValidPos = p.Transform.Position;
        }
        var ui = Layout;
        HudKit.Show(ui, "uiLevelUp", false);
        HudKit.Show(ui, "uiPopupItem", false);
        // The lobby's room list shows the stage the room plays now.
        if (RoomMenu.Instance != null && !RoomMenu.Instance.IsDestroyed) RoomMenu.setStageID(Global.stageID);
    }

    public void OnDisable() { }

    static readonly List<string> staleKeys = new();
    static readonly List<GameObj> strayActors = new();

    // Actors that vanished leave the registry; live ones outside the stage go with their old stage.
    static void CleanRegistry()
    {
        var map = GameObj.objectMap;
        staleKeys.Clear();
        strayActors.Clear();
        var root = Global.rootRoom != null && !Global.rootRoom.IsDestroyed ? Global.rootRoom : null;
        for (int i = 0; i < map.Count; i++)
        {
            var e = map.GetAt(i);
            var o = e.Value;
            if (o == null || o.IsDestroyed || o.Object == null || o.Object.IsDestroyed) staleKeys.Add(e.Key);
            else if (root != null && !IsUnder(o.Object, root)) strayActors.Add(o);
        }
        for (int i = 0; i < staleKeys.Count; i++)
        {
            Log.Dev("remove null objMap " + staleKeys[i]);
            map.Remove(staleKeys[i]);
        }
        for (int i = 0; i < strayActors.Count; i++) strayActors[i].Object.Destroy();
        staleKeys.Clear();
        strayActors.Clear();
    }

    static bool IsUnder(SceneObject o, SceneObject root)
    {
        for (var p = o; p != null; p = p.Parent)
            if (ReferenceEquals(p, root)) return true;
        return false;
    }

    // The set-up, once per controller, when it first becomes active.
    public void Start() => runSetUp();

    /// <summary>The controller's one-time set-up; the stage 1 intro also runs it when it ends.</summary>
    public void runSetUp()
    {
        if (isStarted || !ReferenceEquals(instance, this)) return;
        var map = uiWorldMap.instance;
        if (map != null && !map.IsDestroyed) map.Object.Destroy();
        isStarted = true;
        Object.Name = TemplateName;
        int now = Common.frameCount;
        blockGameOver = now + GameOverBlockSteps;
        var cam = FollowCam.instance;
        if (cam != null && !cam.IsDestroyed) cam.Transform.EulerAngles = FollowCam.defaultEuler;

        var ui = Layout;
        layout = ui?.Find(LayoutName(Global.btnLayout));
        joy = layout?.Find("joy");
        joyBG = layout?.Find("joyBG");
        joyStartPos = joyBG != null ? StickPosOf(joyBG) : DefaultStickRest(Global.btnLayout);
        if (layout != null) ScaleLayout(layout, Global.btnSize);
        HudKit.Show(ui, "uiPopupItem", false);
        HudKit.Show(ui, LayoutName(0), false);
        HudKit.Show(ui, LayoutName(1), false);
        HudKit.Show(ui, PortraitBar, false);
        PutStickAtRest();

        if (Checkpoint.checkpointPos == Vector3.Zero) Global.timeUsedStage = 0;
        // Playing alone, this device is always there from the stage's beginning; without this the first
        // clear of a run would be timed as a late joiner's.
        if (!Global.isMulti) Global.isBeginStage = true;
        if (Global.isStandalone) ApplyLaunchChoices();
        int c = Global.getCharNo(Global.myCharID[0]);
        int lv = c >= 0 && c < Global.charLv.Length ? Global.charLv[c] : 0;
        HudKit.Show(layout, "btnGameY", lv > 1);
        HudKit.Show(layout, "btnGameS", lv > 2);
        if (Global.isReplay) HudKit.Show(ui, "btnPause", false);
        if (Global.isStandalone) Global.myControl[0] = launchControl;
        // Each portrait gets its own player's keys and skills (player 1's here, the others as they join).
        for (int i = 0; i < Global.myControl.Length; i++) LabelSkills(ui?.Find(PortraitBar + "/char" + Num(i)), i);
        if (Global.myControl[0] == TobCtrl.TOUCHSCREEN) HudKit.Show(layout, true);
        else HudKit.Show(ui, PortraitBar, true);
        HudKit.Show(ui, "uiBattle1", Global.stageID == SiegeStage);
        UpdateDisplay();
        if (Checkpoint.checkpointPos == Vector3.Zero) shuffleDrop();
        setState(ST_GAME);
    }

    public override void OnDestroy()
    {
        var cam = FollowCam.instance;
        if (cam != null && !cam.IsDestroyed) cam.Transform.EulerAngles = FollowCam.defaultEuler;
        base.OnDestroy();
    }

    public static void setState(int newState)
    {
        stateFrame = 0;
        state = newState;
    }

    /// <summary>Clears the per-stage registries before a stage is built or rebuilt.</summary>
    public static void resetStage()
    {
        CameraBound.current = null;
        CameraBound.syncBoundID = 0;
        AIPath.list.Clear();
        FollowCam.isBound = true;
        GameObj.resetStageRegistry();
        Common.bossMusicFrame = 0;
        Mount.mountList.Clear();
        FortLadder.list.Clear();
        BossCoins.spawnPos = Vector3.Zero;
        stageClearDelay = 0;
        GameObj.enemyCountAll = 0;
        GameObj.midBossList.Clear();
        GameObj.bossList.Clear();
        AIPath.resetStage();
        var cam = Global.GetMainCam();
        if (cam != null) cam.Transform.EulerAngles = new Vector3(20, 0, 0);
        FollowCam.offsetX = 0;
        FollowCam.offsetY = 2;
        FollowCam.camPos = Vector3.Zero;
        FollowCam.dist = 0;
        FollowCam.followList.Clear();
    }

#pragma warning disable CS8618 // ResetStatics sets every field
    static UIGame() => ResetStatics();
#pragma warning restore CS8618

    /// <summary>Every static of the HUD and stage loop at its start value: at start-up, and before each test.</summary>
    internal static void ResetStatics()
    {
        state = ST_GAME;
        stateFrame = 0;
        showFrame = 0;
        blockGameOver = 0;
        gameOverFrame = -99;
        stageClearDelay = 0;
        blockPauseFrame = 0;
        sendSpawnFrame = -99;
        hideBossFrame = 0;
        isAI = false;
        chargeX = chargeY = chargeS = 0;
        staleKeys.Clear();
        strayActors.Clear();
        ResetBossBars();
        ResetDisplay();
        ResetFighters();
        ResetLevelUp();
        ResetPointer();
        ResetServices();
        ResetSpawn();
        ResetTouch();
        ResetTouchSettings();
    }

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);
}
