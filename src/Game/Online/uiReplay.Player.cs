using System.Globalization;

namespace Corvath.Online;

// The replay player: the screen loads the stored record, rebuilds the stage of each segment and, once per
// fixed step, runs the commands stamped with that step through the hub's own receive handlers, as if a
// remote peer were playing. Its buttons change the speed, go to the next or previous attempt, and leave.
public sealed partial class uiReplay : IStart, IFixedStep, IDestroyHandler
{
    public const string TemplateName = "uiReplay";
    /// <summary>At most this many commands run in one step; any beyond wait, and the rest of their segment with them.</summary>
    public const int MaxCommandsPerStep = 100;
    /// <summary>Within this many steps of a segment's set-up the stage-4 status starts in its second camera area.</summary>
    public const int SetUpSteps = 10;
    public const float MaxSpeed = 3f, SpeedStep = 0.5f;
    public const string SpeedPath = MenuKit.CanvasName + "/" + MenuKit.SafeArea + "/btnSpeed";
    public const string CantPlayTitle = "Replay";
    public const string CantPlayText = "This replay cannot be played: it is damaged or incomplete.";
    public const string NothingText = "There is no replay to watch yet.";

    public static uiReplay? instance;
    /// <summary>The record's segments, each its list of commands.</summary>
    public static List<string>[]? playList;
    public static int playListNo, cmdID;
    /// <summary>The current command's step; -100 at a segment start before the first is read; -1 once the segment is played.</summary>
    public static int cmdFrame;
    /// <summary>Steps played since the segment began.</summary>
    public static int replayFrame;
    /// <summary>The step (<see cref="Common.frameCount"/>) at which the current segment was set up.</summary>
    public static int setPlayFrame;
    public static string nextCmd;
    public static string[] param;
    /// <summary>The playback speed: the engine's time scale while the replay plays.</summary>
    public static float timeScale;
    /// <summary>The recorded local player: its object id, skin and character.</summary>
    public static string playerID, skinID, charID;
    /// <summary>That player's fighter during playback; it collects pickups as the player did.</summary>
    public static Player? player;

    static readonly WireArgs playArgs = new();

    /// <summary>Before any fighter: a command stamped with a step is in place when that step's actors run.</summary>
    public StepPhase Phase => StepPhase.Controllers;

    public void Start()
    {
        instance = this;
        started = true;
        clearsBefore = Global.stageClearCount;
        Global.isReplay = true;
        // The fighters the record announces are the recording's, never this device's players.
        Global.isStandalone = false;
        timeScale = 1f;
        showSpeed();
        if (!loadRecord())
        {
            uiPopup.showMessage(CantPlayTitle, CantPlayText, "OK", btnExit);
            return;
        }
        getCmd();
    }

    /// <summary>The stored record's text.</summary>
    public static string getTestData() => Prefs.GetString(RecordKey, "");

    /// <summary>Reads the stored record and starts its first segment; false (nothing plays) when it does not read whole.</summary>
    public static bool loadRecord()
    {
        cmdList.Clear();
        playerID = skinID = charID = "";
        if (!TryParseRecord(getTestData(), out var segments, out var error))
        {
            Log.Dev("uiReplay: the record cannot be played: " + error);
            playList = null;
            cmdFrame = -1;
            return false;
        }
        playList = segments;
        setPlayList(0);
        findPlayerInfo();
        return true;
    }

    /// <summary>The recorded local player: from the first announcement of the current segment.</summary>
    public static void findPlayerInfo()
    {
        foreach (var cmd in cmdList)
        {
            if (!cmd.Contains("receiveSpawnPlayer", StringComparison.Ordinal)) continue;
            var f = cmd.Split(' ');
            if (f.Length < 5) return;
            playerID = f[2];
            skinID = f[4];
            int cut = skinID.IndexOf("Skin", StringComparison.Ordinal);
            charID = cut >= 0 ? skinID.Substring(0, cut) : skinID;
            return;
        }
    }

    /// <summary>During playback, an announced fighter of the recorded player is followed by the camera and collects pickups.</summary>
    public static void bindPlayer(Player p)
    {
        if (playerID.Length == 0 || !(p.objectID ?? "").StartsWith(playerID, StringComparison.Ordinal)) return;
        player = p;
        p.isBound = true;
        FollowCam.follow(p);
    }

    /// <summary>Tears the stage down and starts segment <paramref name="no"/> on a fresh one.</summary>
    public static void setPlayList(int no)
    {
        leavingStage = Global.RootRoom()?.Object;
        destroy(Global.rootRoom);
        destroy(leavingStage);
        if (UIGame.hasHUD()) destroy(UIGame.instance!.Object);
        if (uiGameOver.isOpen) destroy(uiGameOver.instance!.Object);
        if (uiGameOverMulti.isOpen) destroy(uiGameOverMulti.instance!.Object);
        if (uiStageClear.isOpen) destroy(uiStageClear.instance!.Object);
        Global.rootRoom = null;
        player = null;
        UIGame.resetStage();
        Multi.isFirstJoin = true;
        setPlayFrame = Common.frameCount;
        beginPlayList(no);
    }

    static void destroy(SceneObject? o)
    {
        if (o != null && !o.IsDestroyed) o.Destroy();
    }

    // The stage a segment start tore down: until it is gone its marks would still be found as the stage.
    static SceneObject? leavingStage;

    /// <summary>Starts segment <paramref name="no"/> on the stage as it stands (a scene may just have built it); nothing beyond the last.</summary>
    public static void beginPlayList(int no)
    {
        if (playList == null || no < 0 || no >= playList.Length) return;
        GameTime.TimeScale = timeScale;
        Global.GetMainCam()?.SetActive(true);
        Global.isMulti = false;
        Global.isRecord = false;
        Checkpoint.checkpointPos = Vector3.Zero;
        playListNo = no;
        cmdID = 0;
        cmdFrame = -100;
        replayFrame = 0;
        cmdList.Clear();
        cmdList.AddRange(playList[no]);
        getCmd();
    }

    /// <summary>Reads the current command; an empty one keeps the step of the one before it.</summary>
    public static void getCmd()
    {
        nextCmd = cmdID < cmdList.Count ? cmdList[cmdID] : "";
        if (nextCmd.Length < 2) return;
        param = nextCmd.Split(' ');
        cmdFrame = int.TryParse(param[0], NumberStyles.None, Inv, out int step) ? step : -1;
    }

    /// <summary>On to the next command; after the last one the segment is played, and after the last segment the picture stands still.</summary>
    public static void getNextCmd()
    {
        if (cmdID < cmdList.Count - 1)
        {
            cmdID += 1;
            getCmd();
            return;
        }
        cmdFrame = -1;
        if (playList != null && playListNo == playList.Length - 1) GameTime.TimeScale = 0;
    }

    public void FixedStep()
    {
        if (leavingStage != null)
        {
            if (!leavingStage.IsDestroyed) return;
            leavingStage = null;
        }
        replayFrame += 1;
        for (int n = 0; n < MaxCommandsPerStep && replayFrame == cmdFrame; n++)
        {
            int segment = playListNo;
            processCmd(nextCmd);
            // A command that started another segment has read that segment's first command already.
            if (playListNo == segment) getNextCmd();
        }
    }

    /// <summary>Runs one command through the handler of its word.</summary>
    public static void processCmd(string cmd)
    {
        if (cmd.Length < 2) return;
        if (!TryRead(cmd, playArgs, out var word, out _, out var error))
        {
            Log.Dev("uiReplay: command not played: " + error);
            return;
        }
        Log.Dev(playListNo.ToString(Inv) + "." + cmdID.ToString(Inv) + " frame" + replayFrame.ToString(Inv) + " process " + wordNames[(int)word]);
        var a = playArgs;
        switch (word)
        {
            case Word.receiveGameStatus:
                Multi.receiveGameStatus(a.I[0], a.S[1], a.S[2], a.V[3], a.F[4], a.I[5], a.I[6], a.B[7], a.V[8]);
                int start = a.I[0] == 4 && Common.frameCount < setPlayFrame + SetUpSteps ? 1 : 0;
                Global.RootRoom()?.Object.Find(CameraBound.AreaName(start))?.GetComponent<CameraBound>()?.setCurrent();
                break;
            case Word.receiveSpawnPlayer:
            case Word.action:
            case Word.objSteer:
            case Word.plrScore:
            case Word.crit:
            case Word.receiveArenaWave:
                Multi.dispatch(a);
                break;
            case Word.setCamBound:
                CameraBound.applyReplaySetCamBound(a.I[0], a.I[1]);
                break;
            case Word.camBound:
                CameraBound.applyReplayCamBound(a.I[0]);
                break;
            case Word.stageClear:
                Multi.receiveStageClear("");
                break;
            case Word.receiveNuke:
                GameObj.nuke();
                break;
            case Word.end:
                Log.Dev("uiReplay end");
                break;
            case Word.died:
                Log.Dev("uiReplay died");
                if (playList != null && playListNo < playList.Length - 1) setPlayList(playListNo + 1);
                break;
        }
    }

    /// <summary>
    /// A result screen's offer: the run's progress is saved, the recording stored, and the stage gives way to
    /// the replay of the run. A record that cannot be played says so and changes nothing. False when it does not start.
    /// </summary>
    public static bool watch(SceneObject? from)
    {
        Common.PlaySound("sfxClick0");
        if (Global.isRecord) saveRecord();
        if (!TryParseRecord(getTestData(), out _, out var error))
        {
            Log.Dev("uiReplay: nothing to watch: " + error);
            uiPopup.showMessage(CantPlayTitle, string.IsNullOrEmpty(getTestData()) ? NothingText : CantPlayText, "OK");
            return false;
        }
        Global.saveRecord(true, true);
        Global.isRecord = false;
        GameTime.TimeScale = 1;
        uiFade.showLoad(uiFade.uiFadeBasic, TemplateName);
        if (UIGame.hasHUD()) uiFade.destroyList.Add(UIGame.instance!.Object);
        if (Global.rootRoom is { IsDestroyed: false } root) uiFade.destroyList.Add(root);
        if (Global.objOverlay is { IsDestroyed: false } overlay) uiFade.destroyList.Add(overlay);
        if (from is { IsDestroyed: false } && !uiFade.destroyList.Contains(from)) uiFade.destroyList.Add(from);
        return true;
    }

    /// <summary>A faster speed, up to 3, then from 0.5 again; nothing once the replay stands still at its end.</summary>
    public void btnSpeed()
    {
        if (leaving || GameTime.TimeScale == 0) return;
        timeScale += SpeedStep;
        if (timeScale > MaxSpeed) timeScale = SpeedStep;
        GameTime.TimeScale = timeScale;
        showSpeed();
    }

    void showSpeed()
    {
        string text = "x" + timeScale.ToString(Inv);
        foreach (var name in new[] { "txt", "txtShadow" })
        {
            var t = Object.Find(SpeedPath + "/" + name)?.GetComponent<UIText>();
            if (t != null) t.Text = text;
        }
    }

    /// <summary>The next attempt; on the last one, that attempt from its start.</summary>
    public void btnNext()
    {
        if (leaving) return;
        if (playList != null && playListNo < playList.Length - 1) playListNo += 1;
        Common.PlaySound("sfxClick0");
        setPlayList(playListNo);
    }

    /// <summary>The attempt before; on the first one, that attempt from its start.</summary>
    public void btnPrev()
    {
        if (leaving) return;
        if (playListNo > 0) playListNo -= 1;
        Common.PlaySound("sfxClick0");
        setPlayList(playListNo);
    }

    /// <summary>
    /// Back to the title; the stage and its HUD go with the fade, and this screen with them: until they are
    /// gone the stage still plays as a replay, never as the viewer's own game.
    /// </summary>
    public void btnExit()
    {
        if (leaving) return;
        leaving = true;
        GameTime.TimeScale = 1;
        Common.PlaySound("sfxClick0");
        uiFade.showLoad(uiFade.uiFadeBasic, uiTitle.TemplateName);
        if (Global.rootRoom is { IsDestroyed: false } root) uiFade.destroyList.Add(root);
        if (UIGame.hasHUD()) uiFade.destroyList.Add(UIGame.instance!.Object);
        if (Global.objOverlay is { IsDestroyed: false } overlay) uiFade.destroyList.Add(overlay);
        uiFade.destroyList.Add(Object);
    }

    bool leaving;

    /// <summary>
    /// What the playback did to the viewer's own progress (coins it picked up, a clear screen's awards) is
    /// dropped: the record as stored comes back.
    /// </summary>
    public void OnDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        if (!started) return;
        Global.isReplay = false;
        player = null;
        playList = null;
        cmdList.Clear();
        Global.stageClearCount = clearsBefore;
        Global.loadRecord();
    }

    bool started;
    int clearsBefore;

#pragma warning disable CS8618 // ResetStatics sets every field
    static uiReplay() => ResetStatics();
#pragma warning restore CS8618

    internal static void ResetStatics()
    {
        cmdList.Clear();
        lastStep = 0;
        hasStatus = false;
        instance = null;
        playList = null;
        playListNo = 0;
        cmdID = 0;
        cmdFrame = -1;
        replayFrame = 0;
        setPlayFrame = 0;
        leavingStage = null;
        nextCmd = "";
        param = Array.Empty<string>();
        timeScale = 1f;
        playerID = skinID = charID = "";
        player = null;
    }
}
