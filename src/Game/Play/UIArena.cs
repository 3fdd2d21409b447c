namespace Corvath.Play;

/// <summary>
/// The arena controller (stage 50) on the HUD's arena panel: it starts the first wave 200 steps after the party
/// stands in the pit, every later one when the pit is empty (or, from wave 5 on, when the wave's time is up),
/// picks each wave's template from a fixed table mixed with a random walk, sets the difficulty, heals the
/// allies and throws food between waves, and gives a continue at waves 15 and 35. In co-op only the host starts
/// waves; every peer runs the wave it is sent. Its state is static: one arena at a time, read by others.
/// </summary>
public partial class UIArena : GameObj, IFixedStep
{
    public const string PanelName = "uiArena";
    public const string KillsPath = "txtKillsNumber";
    public const string WavePath = "txtWaveNumber";
    public const string BannerPath = "waveLarge";
    public const string BannerNumberPath = "waveLarge/txtNumber";
    public const string BannerClip = "wave";
    public const string WavePrefix = "waves/wave";
    public const string Music = "bgmArena";
    public const int FirstWaveDelay = 200;
    public const int TimeLimit = 3000, LateTimeLimit = 2500, LateLimitWave = 20;
    /// <summary>From this wave on a running wave also ends when its time is up.</summary>
    public const int TimedFromWave = 5;
    public const int BannerStep = 10, GateStep = 50, WaveStep = 100, NextTestFrom = 501;
    public const int MaxWalk = 16;
    /// <summary>The walk position whose template brings its own way in: the gate stays shut for it.</summary>
    public const int NoGateTemplate = 16;
    public const int ContinueCap = 19;
    public const int AllyHeal = 40;
    public const float PrawnLuck = 70f;

    public static UIArena? instance;
    /// <summary>0: no wave started yet; 1: a wave has been started.</summary>
    public static new int state;
    /// <summary>Steps since the last <see cref="setState"/>.</summary>
    public static new int stateFrame;
    /// <summary>State 0: the step the first wave starts (0 none yet); state 1: the step after which the host may start the next wave early.</summary>
    public static new int endFrame;
    public static int waveNo;
    /// <summary>Position of the random walk over the numbered wave templates.</summary>
    public static int waveID;
    /// <summary>The wave template the host chose for the running wave.</summary>
    public static int syncWaveID;
    public static int killCount;
    public static int hideDavozezFrame;

    SceneObject? davozezClone;
    int prevBoundID;
    UIText? killsText, waveText;
    SceneObject? banner;
    Animator? bannerAnim;
    int shownKills = -1, shownWave = -1;

    static readonly List<SceneObject> moved = new();

    public StepPhase Phase => StepPhase.Controllers;

    protected override void OnSetUp()
    {
        instance = this;
        Global.diffID = 2;
        var root = Global.RootRoom()?.Object;
        davozezClone = root?.Find("davozezClone");
        var cam = FollowCam.instance;
        if (cam != null && !cam.IsDestroyed) cam.Transform.EulerAngles = new Vector3(25, 0, 0);
        addObject(ID_ARENA);
        if (Global.isMulti) RoomMenu.setRoomDiff(Global.diffID);
        int c = Global.getCharNo(Global.myCharID[0]);
        var best = Global.bestTime;
        if (!Global.isReplay && c >= 0 && c < best.GetLength(0) && Global.stageID < best.GetLength(1) && Global.titleDiffID >= 0 && Global.titleDiffID < best.GetLength(2))
            best[c, Global.stageID, Global.titleDiffID] = 1;
        sendScores();
        killsText = Object.Find(KillsPath)?.GetComponent<UIText>();
        waveText = Object.Find(WavePath)?.GetComponent<UIText>();
        banner = Object.Find(BannerPath);
        bannerAnim = banner?.GetComponent<Animator>();
    }

    protected override void OnActorDestroy()
    {
        if (ReferenceEquals(instance, this)) instance = null;
        reset();
    }

    /// <summary>Starts the controller's state afresh: every peer runs a wave from its step 0.</summary>
    public static new void setState(int s)
    {
        stateFrame = 0;
        state = s;
    }

    /// <summary>The attempt's counters back to 0 (the time marks and the template number stay).</summary>
    public static void reset()
    {
        stateFrame = 0;
        state = 0;
        waveID = 0;
        killCount = 0;
        waveNo = 0;
    }

    /// <summary>The template number of the current wave: fixed waves by number, the walk's position in between.</summary>
    public static int getSyncWave()
    {
        int r = waveID;
        switch (waveNo)
        {
            case 1: return 100;
            case 2: return 1;
            case 4: return 101;
            case 6: return 102;
            case 8: return 103;
            case 10: return 104;
            case 12: return 105;
            case 14: return 107;
            case 16: return 106;
        }
        if (waveNo < 17) return r;
        return (waveNo % 10) switch
        {
            1 => 109,
            2 => 110,
            4 => 107,
            6 => 111,
            8 => 112,
            9 => 108,
            _ => r,
        };
    }

    public void FixedStep()
    {
        int now = Common.frameCount;
        stateFrame += 1;
        var root = Global.RootRoom()?.Object;
        if (davozezClone != null && !davozezClone.IsDestroyed)
        {
            bool show = now > hideDavozezFrame;
            if (davozezClone.ActiveSelf != show) davozezClone.SetActive(show);
        }
        var area = CameraBound.current;
        if (area != null && !area.IsDestroyed)
        {
            int n = area.boundID;
            if (n != prevBoundID && n == 1) PlayOn(root, "sideGate", "open");
            if (stateFrame % 50 == 1 && n >= 2)
            {
                Common.PlayMusic(Music);
                PlayOn(root, "sideGate2", "close");
            }
            prevBoundID = n;
        }
        ShowCounts();

        if (state == 0)
        {
            if (stateFrame == 1) endFrame = 0;
            if (endFrame == 0 && area != null && !area.IsDestroyed && area.boundID >= 2) endFrame = now + FirstWaveDelay;
            if (now == endFrame && decides() && !UIArenaClear.isOpen)
            {
                waveNo += 1;
                syncWaveID = getSyncWave();
                setState(1);
                Multi.sendArenaWave();
            }
            return;
        }

        switch (stateFrame)
        {
            case BannerStep:
                HudKit.SetText(Object, BannerNumberPath, Num(waveNo));
                if (banner != null && !banner.IsDestroyed)
                {
                    banner.SetActive(true);
                    bannerAnim?.Play(BannerClip, 0f);
                }
                sendScores();
                rewards(root);
                break;
            case GateStep:
                if (syncWaveID != NoGateTemplate) PlayOn(root, "arenaGate", "open");
                break;
            case WaveStep:
                doWave();
                break;
        }
        HideBannerWhenDone();
        if (stateFrame >= NextTestFrom && stateFrame % 10 == 1 && decides()
            && (getEnemyActive() < 1 || (waveNo >= TimedFromWave && now > endFrame)))
            nextWave();
    }

    // The host decides the waves; a replay plays the ones it recorded.
    static bool decides() => Global.isHost() && !Global.isReplay;

    /// <summary>The host starts the next wave: one or two steps along the walk, except on the fixed ones.</summary>
    public static void nextWave()
    {
        waveNo += 1;
        if (waveNo % 4 != 0 && waveNo != 7 && waveNo != 14) waveID += 1 + Common.RndReal(2);
        if (waveID > MaxWalk) waveID = Common.Rnd(2);
        syncWaveID = getSyncWave();
        setState(1);
        Multi.sendArenaWave();
    }

    /// <summary>Creates the current wave: its fighters move onto the stage root, last first, and the copies for a larger party join them.</summary>
    public static void doWave()
    {
        int now = Common.frameCount;
        Global.diffID = waveNo > 5 ? 2 : 1;
        endFrame = now + (waveNo >= LateLimitWave ? LateTimeLimit : TimeLimit);
        if (waveNo % 5 == 0 && UIGame.hasHUD()) UIGame.instance!.shuffleDrop();
        var root = Global.RootRoom()?.Object;
        if (root == null) return;
        string name = WavePrefix + Num(syncWaveID);
        var wave = Templates.Has(name) ? Templates.Spawn(name, root) : null;
        if (wave == null)
        {
            Log.Once("arena wave " + name, "arena: no wave template " + name);
            return;
        }
        moved.Clear();
        var kids = wave.Children;
        for (int i = kids.Count - 1; i >= 0; i--) moved.Add(kids[i]);
        for (int i = 0; i < moved.Count; i++)
        {
            var o = moved[i];
            o.SetParent(root, keepWorldPosition: true);
            o.GetComponent<ExtraSpawner>()?.OnTurnOn();
        }
        moved.Clear();
        wave.Destroy();
    }

    // Every peer runs these for itself at step 10 of a wave.
    static void rewards(SceneObject? root)
    {
        if ((waveNo == 15 || waveNo == 35) && Global.myContinue <= ContinueCap && !Global.isReplay)
        {
            Global.addMyContinues(1);
            var coin = root?.Find("coinPos");
            if (coin != null) Templates.Spawn("pickupContinue", coin.Transform.Position + new Vector3(0, 6, 0), Quaternion.Identity, root);
        }
        if (waveNo <= 1) return;
        var map = objectMap;
        for (int i = 0; i < map.Count; i++)
        {
            var o = map.GetAt(i).Value;
            if (o != null && !o.IsDestroyed && o.hp > 0 && o.teamID == 1 && o.isAI) o.addHP(AllyHeal);
        }
        if (root == null) return;
        int n = Common.RndReal(2);
        var p1 = Player.plrLocal[0];
        if (p1 != null && !p1.IsDestroyed && p1.luckRatio * PrawnLuck > Common.RndReal(100)) Templates.Spawn("pickupPrawnChuck", root);
        for (int i = 0; i <= n; i++) Templates.Spawn("pickupFoodChuck", root);
    }

    static void sendScores()
    {
        var slots = Player.plrLocal;
        for (int i = 0; i < slots.Length; i++)
            if (slots[i] is { IsDestroyed: false } p) Multi.sendPlrScore(p);
    }

    static void PlayOn(SceneObject? root, string name, string clip) => root?.Find(name)?.GetComponent<Animator>()?.Play(clip, 0f);

    void ShowCounts()
    {
        if (killsText != null && shownKills != killCount) { shownKills = killCount; killsText.Text = Num(killCount); }
        if (waveText != null && shownWave != waveNo) { shownWave = waveNo; waveText.Text = Num(waveNo); }
    }

    void HideBannerWhenDone()
    {
        if (stateFrame <= BannerStep || banner == null || banner.IsDestroyed || !banner.ActiveSelf) return;
        if (bannerAnim == null || !bannerAnim.IsPlaying(BannerClip) || bannerAnim.NormalizedTime >= 1f) banner.SetActive(false);
    }

    static string Num(int v) => NumberText.Of(v);

    internal static new void ResetStatics()
    {
        instance = null;
        state = 0;
        stateFrame = 0;
        endFrame = 0;
        waveNo = 0;
        waveID = 0;
        syncWaveID = 0;
        killCount = 0;
        hideDavozezFrame = 0;
        moved.Clear();
    }
}
