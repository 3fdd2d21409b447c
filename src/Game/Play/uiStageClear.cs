using System.Globalization;

namespace Corvath.Play;

/// <summary>
/// The stage-clear screen: a fixed script of about 700 steps that records the best time, tops up the
/// continues, clears the remaining enemies, shows every player's score, saves the record and hands over
/// to the exit cut-scene or the next screen. State 1 is the results screen after an ending.
/// </summary>
public sealed partial class uiStageClear : Singleton<uiStageClear>, IStart, IFixedStep, IFrame
{
    public const string TemplateName = "uiStageClear";
    public const string PanelPath = UIGame.SafeArea + "/stageClear";
    public const string TimePath = PanelPath + "/txtTime";
    public const string RowsPath = PanelPath + "/multiScore/entry";
    /// <summary>The dimming behind the panel.</summary>
    public const string DimPath = UIGame.SafeArea + "/dim";
    /// <summary>The line the exit scene writes on ("MISSION 2").</summary>
    public const string LinePath = UIGame.SafeArea + "/txt";
    public const string EndingClip = "ending";
    public const int ContinueTopUp = 5;
    public const int ContinueCap = 19;
    /// <summary>Stage time, in seconds, of a peer that did not play the stage from its beginning.</summary>
    public const float LateJoinSeconds = 1200f;
    public const int HandOverStep = 700;
    public const int SaveStep = 110;
    public const int CoinStep = 120;
    public const int CloseRoomStep = 300;
    /// <summary>The step the peers' screens are pulled to, so all reach the hand-over together.</summary>
    public const int SyncStep = 600;
    /// <summary>A peer that joined a running stage less than this many steps ago gets no coin shower.</summary>
    public const int JoinGuardSteps = 1500;
    /// <summary>The side route leaves stage 5 through this cut-scene.</summary>
    public const string SideRouteExit = "stage21transition";
    public const int RouteStage = 5;
    public const string StageIntroName = "stage1Intro";
    public const string ReplayPath = UIGame.SafeArea + "/" + uiReplay.OfferName;

    /// <summary>0: the clear script after a won stage; 1: the results after an ending.</summary>
    public int state;
    /// <summary>Steps since the screen started.</summary>
    public int stateFrame;

    static readonly string[] rowNames = { RowsPath + "0", RowsPath + "1", RowsPath + "2", RowsPath + "3" };
    static readonly List<string> staleKeys = new();
    static readonly List<Transition> transitions = new();

    /// <summary>Whether a clear screen is up.</summary>
    public static bool isOpen => instance != null && !instance.IsDestroyed && instance.Object != null && !instance.Object.IsDestroyed;

    // A clear screen takes the instance in its start-up, once the one it replaces is closed.
    public override void Awake() { }

    // The start-up, once, before the first step.
    public void Start()
    {
        int now = Common.frameCount;
        if (isOpen && !ReferenceEquals(instance, this)) instance!.Object.Destroy();
        CameraBound.blockBoundFrame = 0;
        if (Global.isMulti && Global.isHost()) RoomMenu.sendGameStatus(true, false);
        instance = this;
        var root = Global.RootRoom()?.Object;
        HideStageIntro(root);

        // A stage time raised from nothing (an ending zeroes the clock as it goes) is no time at all: it must
        // never become a best time. A late joiner's 1200 s below is a time of its own.
        bool clampedTime = Global.timeUsedStage < 1;
        if (Global.timeUsed < 1) Global.timeUsed = 1;
        if (Global.timeUsedStage < 1) Global.timeUsedStage = 1;

        while (Global.myContinue < ContinueTopUp)
        {
            Log.Dev("refill continue " + Num(Global.myContinue));
            Global.addMyContinues(1);
        }
        Log.Dev("uiStageClear reset continues " + Num(Global.myContinue));
        Checkpoint.checkpointPos = Vector3.Zero;
        string time = TimeText(Global.timeUsed);

        Global.stageClearCount += 1;
        if (Global.stageClearCount % 5 == 0 && Global.myContinue <= ContinueCap)
        {
            Global.addMyContinues(1);
            var coinPos = root?.Find("coinPos");
            if (coinPos != null) Templates.Spawn("pickupContinue", coinPos.Transform.Position + new Vector3(0, 6, 0), Quaternion.Identity, root);
            else Log.Dev("uiStageClear: no coinPos for the continue");
        }
        bool lateJoin = !Global.isBeginStage;
        if (lateJoin) Global.timeUsedStage = LateJoinSeconds;
        Global.isBeginStage = true;

        if (lateJoin || !clampedTime)
            RecordBestTime(Global.getCharNo(Global.myCharID[0]), Global.stageID, Stage22Spawner.RecordDiffID, Global.timeUsedStage);
        else Log.Dev("uiStageClear: no stage time to record");
        var slots = Player.plrLocal;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] is { IsDestroyed: false } p) Multi.sendPlrScore(p);
        if (Global.isRecord && state != 1) uiReplay.saveCmd("stageClear " + Global.getMyPlayerID());
        HudKit.Show(Object, ReplayPath, state == 0 && uiReplay.offered());
        if (Global.stageID <= 98) uiWorldMap.selectStageID = Global.stageID + 1;
        HudKit.SetText(Object, TimePath, time);

        ComboCounter.clearCombo();
        Common.StopMusic();
        GameObj.nuke();
        GameObj.enemyList.Clear();
        UIGame.hideBossFrame = now + 500;
        GameObj.bossList.Clear();
        GameObj.deadMap.Clear();
        GameObj.updateBossBar();
        // Stage 5 forks: the party picks its route while the clear runs, well before the hand-over.
        if (state == 0 && Global.stageID == RouteStage) uiRoute.Show();
    }

    // The stage's opening scene is over for good.
    static void HideStageIntro(SceneObject? root)
    {
        var intro = root?.Find(StageIntroName);
        if (intro != null && intro.ActiveSelf) intro.SetActive(false);
    }

    /// <summary>A run time as minutes without a leading zero and two-digit seconds: 125 s is "2:05".</summary>
    public static string TimeText(float seconds)
    {
        double r = Math.Round((double)seconds, MidpointRounding.ToEven);
        if (!double.IsFinite(r) || r < 0) r = 0;
        long s = (long)Math.Min(r, int.MaxValue);
        long sec = s % 60;
        return (s / 60).ToString(CultureInfo.InvariantCulture) + ":" + (sec / 10).ToString(CultureInfo.InvariantCulture) + (sec % 10).ToString(CultureInfo.InvariantCulture);
    }

    /// <summary>Keeps a stage time as the best one when it beats the stored time, or when none is stored.</summary>
    public static bool RecordBestTime(int charNo, int stageID, int diffID, float seconds)
    {
        var best = Global.bestTime;
        if (charNo < 0 || charNo >= best.GetLength(0) || stageID < 0 || stageID >= best.GetLength(1) || diffID < 0 || diffID >= best.GetLength(2))
        {
            Log.Dev("uiStageClear: no best-time slot for this character, stage or difficulty");
            return false;
        }
        int slot = best[charNo, stageID, diffID];
        if (!(seconds > 0) || !(seconds < slot || slot <= 0)) return false;
        best[charNo, stageID, diffID] = GameObj.roundToInt(seconds);
        return true;
    }

    public void FixedStep()
    {
        stateFrame += 1;
        if (state == 1)
        {
            if (stateFrame == 50) UpdateDisplay();
            return;
        }
        switch (stateFrame)
        {
            case 1:
                GatherParty();
                GameObj.forceNuke();
                var door = Scene.Current.FindObject("stage1door");
                door?.GetComponent<Animator>()?.Play("open", 0.9f);
                break;
            case 5:
            case 100:
                GameObj.nuke();
                break;
            case 50:
                UpdateDisplay();
                GameObj.nukeFull();
                GameObj.updateBossBar();
                break;
            case SaveStep:
                Global.saveRecord(true, true);
                Common.PlaySound("charjuliusclear");
                break;
            case CoinStep:
                // A peer that has only just joined has had no part in the boss fight.
                if (Common.frameCount > Multi.myJoinFrame + JoinGuardSteps) DropBossCoins();
                break;
            case CloseRoomStep:
                RoomMenu.IsTransition(true);
                break;
            case SyncStep:
                Multi.sendStageClearEnd(SyncStep);
                break;
            case HandOverStep:
                HandOver();
                break;
        }
    }

    public void Frame()
    {
        if (Input.GetKeyDown(uiReplay.OfferKey) && !uiFade.IsRunning && UIRect.IsShown(Object.Find(ReplayPath))) btnReplay();
    }

    /// <summary>Leaves the run to watch the replay of the stage just cleared (and of the run before it).</summary>
    public void btnReplay()
    {
        if (state != 0 || !uiReplay.offered()) return;
        uiReplay.watch(Object);
    }

    // Stragglers are gathered in a loose arc around the final area; allies and mounts get some health back.
    static void GatherParty()
    {
        var last = CameraBound.getLast();
        if (Global.isStandalone && last != null && !ReferenceEquals(last, CameraBound.current)) last.setCurrent();
        float a = 3f;
        var map = GameObj.objectMap;
        for (int i = 0; i < map.Count; i++)
        {
            if (map.GetAt(i).Value is not Player p || p.IsDestroyed || p.Object.IsDestroyed) continue;
            if (p.mount != null && !p.mount.IsDestroyed && p.mount.hp < 20) p.mount.hp = 20;
            if (p.teamID == 1 && p.isAI && p.hp < p.maxHP * 0.5f) p.hp = p.maxHP * 0.5f;
            if (p.hp > 0 && p.teamID == 1 && last != null)
            {
                var at = last.Transform.Position;
                if (p.Transform.Position.X < at.X - 20)
                {
                    p.Transform.Position = new Vector3(at.X + 5 * MathF.Sin(a), at.Y, at.Z + MathF.Cos(a));
                    a += 1;
                }
            }
        }
    }

    /// <summary>
    /// A peer's screen pulls this one forward (to <see cref="SyncStep"/>): the one-off steps it skips that
    /// must not be lost still run, the record's save above all, and the room is closed to joiners.
    /// </summary>
    public void pullTo(int frame)
    {
        // Peers only ever send the sync step; a larger number must not carry a screen past its hand-over.
        frame = Math.Min(frame, SyncStep);
        if (state != 0 || frame <= stateFrame) return;
        if (stateFrame < SaveStep && frame >= SaveStep) Global.saveRecord(true, true);
        if (stateFrame < CloseRoomStep && frame >= CloseRoomStep) RoomMenu.IsTransition(true);
        stateFrame = frame;
    }

    // The boss coin shower; it places itself over the stage's coin point.
    static void DropBossCoins()
    {
        var root = Global.RootRoom()?.Object;
        if (root == null) return;
        Templates.Spawn(BossCoins.TemplateName, BossCoins.spawnPos, Quaternion.Identity, root);
    }

    void HandOver()
    {
        // The offer ends with the results: from here the run goes on into the next stage.
        HudKit.Show(Object, ReplayPath, false);
        GameObj.bossList.Clear();
        var root = Global.RootRoom()?.Object;
        Transition? next = null;
        if (root != null)
        {
            transitions.Clear();
            root.GetComponentsInChildren(transitions, includeInactive: true);
            if (transitions.Count > 0) next = transitions[0];
            transitions.Clear();
        }
        var hud = UIGame.hasHUD() ? UIGame.instance!.Object : null;
        HudKit.Show(hud, uiRoute.PanelPath, false);
        if (Global.stageID == RouteStage && uiRoute.routeID == uiRoute.SideRoute)
            next = root?.Find(SideRouteExit)?.GetComponent<Transition>() ?? next;
        if (next != null)
        {
            next.Object.SetActive(true);
            next.Enabled = true;
            return;
        }
        if (Global.stageID <= 100)
        {
            uiFade.showLoad(uiFade.uiFadeBasic, uiWorldMap.TemplateName);
            uiFade.destroyList.Add(Object);
            if (hud != null) uiFade.destroyList.Add(hud);
            if (Global.rootRoom != null && !Global.rootRoom.IsDestroyed) uiFade.destroyList.Add(Global.rootRoom);
            return;
        }
        // After the siege: back to the lobby, offline as well as online (the title while the game has no lobby).
        if (Global.isRecord) uiReplay.saveRecord();
        if (hud != null) hud.Destroy();
        if (Global.rootRoom != null && !Global.rootRoom.IsDestroyed) Global.rootRoom.Destroy();
        if (Global.objOverlay != null && !Global.objOverlay.IsDestroyed) Global.objOverlay.Destroy();
        Object.Destroy();
        Global.saveRecord(true, true);
        Common.StopMusic();
        RoomMenu.LeaveRoom();
        Templates.Spawn(Templates.Has(uiTitle.LobbyScreen) ? uiTitle.LobbyScreen : uiTitle.TemplateName);
    }

    /// <summary>
    /// The exit scene has begun: its line is emptied for the scene to write on, and the panel and the dimming
    /// go, so that the scene is seen whole while the screen stays up.
    /// </summary>
    public static void giveWayToScene()
    {
        if (!isOpen) return;
        var screen = instance!.Object;
        HudKit.SetText(screen, LinePath, "");
        HudKit.Show(screen, PanelPath, false);
        HudKit.Show(screen, DimPath, false);
    }

    /// <summary>Refills the score rows of the open screen: every player in the stage, at most four.</summary>
    public static void UpdateDisplay()
    {
        if (!isOpen) return;
        var screen = instance!.Object;
        for (int i = 0; i < rowNames.Length; i++) HudKit.Show(screen, rowNames[i], false);
        var map = GameObj.objectMap;
        staleKeys.Clear();
        for (int i = 0; i < map.Count; i++)
        {
            var e = map.GetAt(i);
            if (e.Value == null || e.Value.IsDestroyed || e.Value.Object == null || e.Value.Object.IsDestroyed) staleKeys.Add(e.Key);
        }
        for (int i = 0; i < staleKeys.Count; i++) map.Remove(staleKeys[i]);
        staleKeys.Clear();
        int k = 0;
        for (int i = 0; i < map.Count; i++)
        {
            if (map.GetAt(i).Value is not Player p || (!p.isPlrLocal && !p.isOtherPlayer)) continue;
            var row = k < rowNames.Length ? screen.Find(rowNames[k]) : null;
            if (row == null) break;
            row.SetActive(true);
            HudKit.SetText(row, "txtNameEn", Global.isMulti ? p.nickName : "P" + Num(k + 1));
            HudKit.SetText(row, "txtDmg", Num((int)MathF.Ceiling(p.totalDamage)));
            HudKit.SetText(row, "txtDeath", Num(p.totalDeath));
            k++;
        }
    }

    /// <summary>Opens the results screen after an ending.</summary>
    public static void doStageClearEnd()
    {
        var o = Templates.Spawn(TemplateName);
        var screen = o?.GetComponent<uiStageClear>();
        if (screen == null) return;
        screen.state = 1;
        o!.GetComponentInChildren<Animator>()?.Play(EndingClip, 0f);
        var cut = Transition.instance;
        if (cut != null && !cut.IsDestroyed) cut.Object.Destroy();
        Log.Dev("doStageClearEnd=" + o.Name);
    }

    static string Num(int v) => v.ToString(CultureInfo.InvariantCulture);

    internal static void ResetStatics()
    {
        staleKeys.Clear();
        transitions.Clear();
    }
}
