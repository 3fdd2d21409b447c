namespace Corvath.Play;

// The stage loop: the controller's work in every fixed step while its object is active. Play clock,
// the local players' spawn, music, touch stamps and stick, the bars, and the decisions that open the
// game-over and stage-clear overlays.
public sealed partial class UIGame
{
    public const string GameOverTemplate = "uiGameOverPremium";
    public const string GameOverMultiTemplate = "uiGameOverMulti";
    public const string ArenaClearTemplate = "uiArenaClear";
    /// <summary>Steps from the first check that finds nobody alive to the game-over overlay.</summary>
    public const int GameOverDelay = 70;
    const float StepSeconds = 0.02f;

    static readonly ColorF SuperBlinkA = new(1f, 1f, 0.5f, 1f), SuperBlinkB = new(1f, 0.8f, 0f, 1f);

    // Looked up once per controller: the loop touches them every step.
    SceneObject?[]? portraits;
    UIImage?[]? portraitCharges;
    UIImage? touchChargeX, touchChargeY, touchChargeS;
    SceneObject? touchChargeSObj, touchChargeReady, bossBar, siegeBars;
    UIImage? siegeFill1, siegeFill2;
    UIText? siegeText1, siegeText2;
    int siegeShown1 = -1, siegeShown2 = -1;
    bool looked;

    void LookUp()
    {
        looked = true;
        var ui = Layout;
        portraits = new SceneObject?[4];
        portraitCharges = new UIImage?[12];
        for (int i = 0; i < 4; i++)
        {
            var p = ui?.Find(PortraitBar + "/char" + Num(i));
            portraits[i] = p;
            portraitCharges[i * 3] = p?.Find("btnXCharge")?.GetComponent<UIImage>();
            portraitCharges[i * 3 + 1] = p?.Find("btnYCharge")?.GetComponent<UIImage>();
            portraitCharges[i * 3 + 2] = p?.Find("btnSuperCharge")?.GetComponent<UIImage>();
        }
        touchChargeX = layout?.Find("btnGameX/charge")?.GetComponent<UIImage>();
        touchChargeY = layout?.Find("btnGameY/charge")?.GetComponent<UIImage>();
        touchChargeSObj = layout?.Find("btnGameS/charge");
        touchChargeS = touchChargeSObj?.GetComponent<UIImage>();
        touchChargeReady = layout?.Find("btnGameS/chargeReady");
        bossBar = ui?.Find("bossbar");
        siegeBars = ui?.Find("uiBattle1");
        siegeFill1 = siegeBars?.Find("bar1/bar")?.GetComponent<UIImage>();
        siegeFill2 = siegeBars?.Find("bar2/bar")?.GetComponent<UIImage>();
        siegeText1 = siegeBars?.Find("bar1/txt")?.GetComponent<UIText>();
        siegeText2 = siegeBars?.Find("bar2/txt")?.GetComponent<UIText>();
    }

    /// <summary>The stage loop stamps the on-screen buttons before the fighters read them.</summary>
    public StepPhase Phase => StepPhase.Controllers;

    public void FixedStep()
    {
        if (!ReferenceEquals(instance, this)) return;
        if (!looked) LookUp();
        int now = Common.frameCount;

        stateFrame += 1;
        showFrame += 1;
        dropTime -= 1;

        if (Global.timeUsed != 0 || GameObj.getEnemyActive() > 0)
        {
            Global.timeUsed += StepSeconds;
            Global.timeUsedStage += StepSeconds;
        }
        if (now == hideZodovazeFrame) hideZodovazeSub();
        if (stateFrame % 100 == 1) Global.correctStageID();

        StepCharges();
        StepTouchCharges();
        StepSiegeBars();
        if (!isPressMove) knobPos = basePos;

        // A replay's fighters come from its record, none from this device.
        if (!Global.isMulti && !Global.isReplay && stateFrame == 1 && (!Global.isStandalone || !HoldsFighter(0))) SpawnLocalPlayers();
        if (stateFrame == 1) RecordAttempt();
        if (stateFrame == 2) SecondStep(now);
        if (stateFrame == 50 && Global.isHost()) RoomMenu.IsTransition(false);
        if (Global.isMulti) Reannounce(now);
        JoinByMenuKey();

        StampButtons(now);
        if (stateFrame > 10) StickDirection();
        else StickAtRest();
        SyncStick();

        WatchGameOver(now);
        WatchBosses(now);
        StepPortraits();
    }

    static void StepCharges()
    {
        if (chargeX >= 1) chargeX = 1;
        if (chargeY >= 1) chargeY = 1;
        if (chargeS >= 1) chargeS = 1;
    }

    void StepTouchCharges()
    {
        if (touchChargeX != null) touchChargeX.FillAmount = chargeX;
        if (touchChargeY != null) touchChargeY.FillAmount = chargeY;
        if (touchChargeS != null) touchChargeS.FillAmount = chargeS;
        bool ready = chargeS >= 0.99f;
        HudKit.Show(touchChargeSObj, !ready);
        HudKit.Show(touchChargeReady, ready);
    }

    void StepSiegeBars()
    {
        if (!HudKit.Shown(siegeBars)) return;
        int allies = GameObj.allyList.Count, enemies = GameObj.enemyList.Count;
        // With no high mark yet the bars show full: nothing has been lost.
        if (siegeFill1 != null) siegeFill1.FillAmount = maxAlly > 0 ? (float)allies / maxAlly : 1f;
        if (siegeFill2 != null) siegeFill2.FillAmount = maxEnemy > 0 ? (float)enemies / maxEnemy : 1f;
        if (siegeText1 != null && siegeShown1 != allies) { siegeShown1 = allies; siegeText1.Text = Num(allies); }
        if (siegeText2 != null && siegeShown2 != enemies) { siegeShown2 = enemies; siegeText2.Text = Num(enemies); }
    }

    void WatchGameOver(int now)
    {
        if (stateFrame % 20 == 1 && now > blockGameOver && Player.getAliveCount() < 1 && !uiStageClear.isOpen && !Global.isReplay)
        {
            if (gameOverFrame < now) gameOverFrame = now + GameOverDelay;
        }
        if (now != gameOverFrame || uiStageClear.isOpen || ArenaResultsOpen()) return;
        if (Global.isMulti)
        {
            if (Global.stageID == ArenaStage) OpenOverlay(ArenaClearTemplate);
            else if (!CoopGameOverOpen())
            {
                var screen = OpenOverlay(GameOverMultiTemplate)?.GetComponent<uiGameOverMulti>();
                if (screen != null) uiGameOverMulti.instance = screen;
            }
            // Every peer opens its own screen.
            Multi.sendGameOver();
            return;
        }
        if (Global.stageID == ArenaStage && continueCountArena > 0)
        {
            if (!ArenaResultsOpen()) OpenOverlay(ArenaClearTemplate);
        }
        else if (!uiGameOver.isOpen) OpenOverlay(GameOverTemplate);
    }

    void WatchBosses(int now)
    {
        if (GameObj.bossList.Count > 0 && Common.bossMusicFrame < now)
        {
            if (Global.stageID <= 99)
            {
                GameObj.updateBossBar();
                HudKit.Show(bossBar, true);
            }
            if (GameObj.getBossHP() <= 0 && !uiStageClear.isOpen && !uiGameOver.isOpen && !CoopGameOverOpen() && !Global.isReplay)
            {
                stageClearDelay -= 1;
                if (stageClearDelay < 1)
                {
                    var o = OpenOverlay(uiStageClear.TemplateName);
                    var screen = o?.GetComponent<uiStageClear>();
                    if (screen != null) uiStageClear.instance = screen;
                    Multi.sendStageClear();
                }
            }
        }
        else if (GameObj.midBossList.Count > 0)
        {
            if (Global.stageID <= 99)
            {
                GameObj.updateMidBossBar();
                HudKit.Show(bossBar, true);
            }
            if (GameObj.getMidBossHP() <= 0)
            {
                hideBossFrame = now + 250;
                GameObj.midBossList.Clear();
            }
        }
        else if (now > hideBossFrame && HudKit.Shown(bossBar)) HudKit.Show(bossBar, false);
    }

    void StepPortraits()
    {
        if (portraits == null || portraitCharges == null) return;
        for (int i = 0; i < 4; i++)
        {
            var node = portraits[i];
            if (node == null || node.IsDestroyed) continue;
            var p = Player.plrLocal[i];
            bool on = p != null && !p.IsDestroyed && p.Object.ActiveInHierarchy;
            if (on)
            {
                var x = portraitCharges[i * 3];
                var y = portraitCharges[i * 3 + 1];
                var s = portraitCharges[i * 3 + 2];
                if (x != null) x.FillAmount = p!.chargeX;
                if (y != null) y.FillAmount = p!.chargeY;
                if (s != null)
                {
                    s.FillAmount = p!.chargeS;
                    if (p.chargeS >= 0.99f) s.Color = stateFrame % 8 < 4 ? SuperBlinkA : SuperBlinkB;
                    else s.Color = i < Global.plrColor.Length ? Global.plrColor[i] : ColorF.White;
                }
            }
            HudKit.Show(node, on);
        }
    }

    static bool CoopGameOverOpen() => uiGameOverMulti.isOpen || OverlayOpen(GameOverMultiTemplate);

    // A recorded attempt begins with its status and players in the stage's first step, before any actor of the
    // stage has run: what the actors do from their first step on (an enemy taking its target) is the attempt's.
    static void RecordAttempt()
    {
        if (!Global.isRecord || Global.isMulti || FreshStage1()) return;
        Log.Dev("uiGame frame 1 offline sendGameStatus");
        RecordStatus();
        // Player 1 and the actors' first changes share the status's step: the replay runs the stage it builds from
        // that step on, as the run did.
        Common.gameFrame -= 1;
        Multi.sendSpawnPlayer(false);
    }

    // The stage's second step: the music, and while a run is recorded its co-op restart's or stage 1's players.
    static void SecondStep(int now)
    {
        bool recording = Global.isRecord;
        bool freshStage1 = FreshStage1();
        if (recording && now < uiGameOverMulti.sendSpawnFrame)
        {
            RecordStatus();
            Multi.sendSpawnPlayer(false);
        }
        if (recording && !Global.isMulti && freshStage1)
        {
            Common.gameFrame -= 60;
            Multi.sendSpawnPlayer(false);
            Common.gameFrame += 65;
        }
        PlayStageMusic();
    }

    // Stage 1 from its beginning: a recorded run wrote its status before the stage was built.
    static bool FreshStage1() => Global.stageID == 1 && Checkpoint.checkpointPos == Vector3.Zero;

    static void RecordStatus()
    {
        Multi.isFirstJoin = true;
        Multi.sendGameStatus(false, true);
        var area = CameraBound.current;
        if (area != null && !area.IsDestroyed) uiReplay.saveCmd("camBound " + Num(area.boundID));
        Common.gameFrame += 1;
    }

    // After a co-op restart the local players are announced again and again for a while: a peer that rebuilt
    // its stage later than this one missed the first announcement.
    void Reannounce(int now)
    {
        if (now < uiGameOverMulti.sendSpawnFrame && stateFrame % 50 == 1) Announce();
        if (now == sendSpawnFrame) Announce();
    }

    void Announce()
    {
        Log.Dev(Object.Name + " sendSpawnPlayer");
        Multi.sendSpawnPlayer(false);
    }

    static bool ArenaResultsOpen() => UIArenaClear.instance != null && !UIArenaClear.instance.IsDestroyed;

    static bool OverlayOpen(string template)
    {
        var o = Global.objOverlay;
        return o != null && !o.IsDestroyed && o.Tag == template;
    }

    /// <summary>Creates an overlay screen by name and keeps it as the current overlay.</summary>
    static SceneObject? OpenOverlay(string template)
    {
        var o = Templates.Spawn(template);
        if (o != null) Global.objOverlay = o;
        return o;
    }
}
