using System.Globalization;

namespace Corvath.Play;

/// <summary>
/// The co-op game-over screen: a wiped party gets no continue. Every peer's screen shows for 300 steps;
/// the first to get there tells the others, and each peer with the screen up tears down its HUD and stage
/// and builds them again at the last checkpoint (or the stage start), announcing its players once more.
/// Time runs on throughout: co-op never stops it.
/// </summary>
public sealed partial class uiGameOverMulti : Component, IStart, IFixedStep
{
    public const string TemplateName = UIGame.GameOverMultiTemplate;
    public const string CountdownPath = UIGame.SafeArea + "/txtCountdown";
    /// <summary>Steps the screen shows before the restart.</summary>
    public const int RestartStep = 300;
    /// <summary>A restart within this many steps of the last is ignored.</summary>
    public const int RestartBlockSteps = 500;
    /// <summary>Steps after a restart during which the new HUD keeps announcing the local players.</summary>
    public const int AnnounceSteps = 220;
    /// <summary>The new HUD's first announcement, and the camera's hold, this many steps after the tear-down.</summary>
    public const int FirstAnnounceSteps = 20;
    public const int ST_WAIT = 0;
    public const int ST_REBUILD = 1;
    /// <summary>No game over yet: far enough back that no window measured from it is open.</summary>
    public const int NoGameOver = -1000000;

    public static uiGameOverMulti? instance;
    /// <summary>0 waiting, 1 rebuilding.</summary>
    public static int state;
    /// <summary>A restart is ignored while now is below this step.</summary>
    public static int blockRestartFrame;
    /// <summary>Until this step the new HUD announces the local players to the peers.</summary>
    public static int sendSpawnFrame;
    /// <summary>One step ahead of now while a screen lives.</summary>
    public static int gameOverMultiFrame;

    /// <summary>Steps since the screen started, or since the restart.</summary>
    public int stateFrame;

    UIText? countdown;

    public static bool isOpen => instance != null && !instance.IsDestroyed && instance.Object != null && !instance.Object.IsDestroyed && !instance.Object.IsDestroyPending;

    public void Start()
    {
        if (isOpen && !ReferenceEquals(instance, this))
        {
            Object.Destroy();
            return;
        }
        if (Global.isRecord)
        {
            uiReplay.saveCmd("gameOver " + Global.getMyPlayerID());
            Common.gameFrame += 100;
            uiReplay.saveCmd("died");
        }
        CameraBound.blockBoundFrame = 0;
        instance = this;
        state = ST_WAIT;
        // After the rebuild the players come back as fresh arrivals, not as returning ghosts.
        Global.prevRooms.Clear();
        Global.saveRooms();
        Multi.forgetGhostEntry();
        RoomMenu.IsTransition(true);
        var inv = uiInventoryCommon.instance;
        if (inv != null && !inv.IsDestroyed) inv.Object.Destroy();
        countdown = Object.Find(CountdownPath)?.GetComponent<UIText>();
        showCountdown();
    }

    public StepPhase Phase => StepPhase.Controllers;

    public void FixedStep()
    {
        if (!ReferenceEquals(instance, this)) return;
        int now = Common.frameCount;
        stateFrame += 1;
        if (stateFrame == RestartStep && state == ST_WAIT && !Global.isReplay)
        {
            Multi.sendDieRestart();
            dieRestart();
        }
        gameOverMultiFrame = now + 1;
        if (state == ST_REBUILD)
        {
            if (stateFrame == 1) tearDown(now, keepSpawnPos: false);
            else if (stateFrame == 2) rebuild();
        }
        UIGame.blockGameOver = now + UIGame.GameOverBlockSteps;
        showCountdown();
    }

    void showCountdown()
    {
        if (countdown == null) return;
        int left = state == ST_WAIT ? Math.Max(0, (RestartStep - stateFrame + 49) / 50) : 0;
        countdown.Text = state == ST_WAIT ? "The party restarts in " + left.ToString(CultureInfo.InvariantCulture) : "Restarting";
    }

    /// <summary>Switches the open screen to the rebuild, unless a restart ran less than 500 steps ago.</summary>
    public static void dieRestart()
    {
        int now = Common.frameCount;
        if (now < blockRestartFrame) return;
        blockRestartFrame = now + RestartBlockSteps;
        state = ST_REBUILD;
        if (isOpen) instance!.stateFrame = 0;
        sendSpawnFrame = now + AnnounceSteps;
    }

    /// <summary>
    /// The first step of a stage rebuild: the stage and the HUD go, the camera waits over the restart point.
    /// The old stage can still be read in this step: its destruction takes effect after it.
    /// </summary>
    internal static void tearDown(int now, bool keepSpawnPos)
    {
        if (Global.rootRoom != null && !Global.rootRoom.IsDestroyed) Global.rootRoom.Destroy();
        if (Global.objUI != null && !Global.objUI.IsDestroyed) Global.objUI.Destroy();
        Common.StopMusic();
        if (!keepSpawnPos) Global.spawnPosMulti = Global.GetSpawnPos();
        placeCamera();
        UIGame.sendSpawnFrame = now + FirstAnnounceSteps;
        FollowCam.ignoreFrame = now + FirstAnnounceSteps;
        var hud = UIGame.instance;
        if (hud != null && !hud.IsDestroyed) hud.Object.Destroy();
        UIGame.instance = null;
    }

    /// <summary>Above the restart point, at the distance and height of the camera area the stage had reached when the checkpoint was lit.</summary>
    public static void placeCamera()
    {
        var b = Global.RootRoom()?.Object.Find(CameraBound.AreaName(Checkpoint.boundID))?.GetComponent<CameraBound>();
        if (b == null || b.IsDestroyed) return;
        var target = Checkpoint.checkpointPos != Vector3.Zero ? Checkpoint.checkpointPos : Global.GetSpawnPos();
        var cam = FollowCam.instance;
        var forward = cam != null && !cam.IsDestroyed ? cam.Transform.Forward : Vector3.UnitZ;
        var p = target + Vector3.UnitY * b.offsetY - forward * b.camDist;
        FollowCam.camPos = p;
        if (cam != null && !cam.IsDestroyed) cam.Transform.Position = p;
    }

    void rebuild()
    {
        Object.Destroy();
        buildStage();
        if (Global.isRecord && Global.stageID == 1 && Checkpoint.checkpointPos == Vector3.Zero)
        {
            Common.gameFrame = 1;
            uiReplay.saveCmd(Multi.getGameStatusStr());
            Common.gameFrame += 1;
        }
        Multi.sendSpawnPlayer(false);
    }

    /// <summary>The second step of a stage rebuild: a new HUD and a new copy of the stage.</summary>
    internal static void buildStage()
    {
        Global.objUI = Templates.Spawn(UIGame.TemplateName);
        Global.rootRoom = Templates.Spawn(uiFade.StageTemplateName(Global.stageID));
    }

    public override string ToString() => TemplateName;

    static uiGameOverMulti() => ResetStatics();

    internal static void ResetStatics()
    {
        instance = null;
        state = ST_WAIT;
        blockRestartFrame = 0;
        sendSpawnFrame = 0;
        gameOverMultiFrame = NoGameOver;
    }
}

[RegistersContent]
internal static class GameOverMultiContent
{
    internal static void Register() => Templates.Register(uiGameOverMulti.TemplateName, scene =>
    {
        var root = scene.CreateObject(uiGameOverMulti.TemplateName);
        var canvas = root.AddComponent<UICanvas>();
        canvas.ReferenceResolution = HudLayout.Reference;
        canvas.SortOrder = uiGameOver.SortOrder;
        var ui = HudKit.Fill(root, UIGame.SafeArea);
        var dim = HudKit.Fill(ui, "dim");
        HudKit.Image(dim, new ColorF(0.12f, 0f, 0f, 0.55f)).RaycastTarget = false;
        var title = HudKit.Centred(ui, "title", HudKit.Centre, new Vector2(0, -120), new Vector2(700, 90));
        HudKit.Text(title, "GAME OVER", 76, new ColorF(1f, 0.3f, 0.25f, 1f));
        var line = HudKit.Centred(ui, "txtParty", HudKit.Centre, new Vector2(0, -40), new Vector2(900, 50));
        HudKit.Text(line, "The whole party is down", 34, ColorF.White);
        var count = HudKit.Centred(ui, "txtCountdown", HudKit.Centre, new Vector2(0, 30), new Vector2(900, 50));
        HudKit.Text(count, "", 30, HudKit.Gold);
        root.AddComponent<uiGameOverMulti>();
        return root;
    });
}
