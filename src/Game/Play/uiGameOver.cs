using System.Globalization;

namespace Corvath.Play;

/// <summary>
/// The single-player game-over screen. It freezes the game and offers the ways out: a continue (everyone
/// stands up where they fell with full health), a continue for watching an advert, the shop when no
/// continue is left, a restart at the last checkpoint (or the stage's start), and quitting to the world map
/// or the title. On the arena the quit leads to the arena's results instead. The menu navigation, the pad
/// hotkeys and the mouse work while it is up; R restarts.
/// </summary>
public sealed partial class uiGameOver : Singleton<uiGameOver>, IStart, IFrame, IFixedStep
{
    public const string TemplateName = UIGame.GameOverTemplate;
    public const string ShopScreen = "uiShop";
    public const int AutoContinueStep = 200;
    /// <summary>A restart from the stage's start leaves at least this many continues.</summary>
    public const int RestartContinues = 5;
    /// <summary>Real seconds after an advert closes before the continue total is shown again.</summary>
    public const float AdvertShowDelay = 0.9f;
    public const string EarnClip = "btnEarnContinueAnim";
    public const string ContinuePath = UIGame.SafeArea + "/btnContinue";
    public const string EarnPath = UIGame.SafeArea + "/btnEarnContinue";
    public const string CheckpointPath = UIGame.SafeArea + "/btnCheckpoint";
    public const string ShopPath = UIGame.SafeArea + "/btnShop";
    public const string QuitPath = UIGame.SafeArea + "/btnQuit";
    public const string QuitArenaPath = UIGame.SafeArea + "/btnQuitArena";
    public const string GhostPath = UIGame.SafeArea + "/uiGhost";
    public const string ReplayPath = UIGame.SafeArea + "/" + uiReplay.OfferName;

    // The advert's reward: one callback for the whole run, whichever screen asked for the advert.
    static readonly TbAds.TbAdsCallbackDelegate earnReward = static () =>
    {
        Global.addMyContinues(1);
        Global.saveRecord(true, true);
    };

    /// <summary>Steps since the screen started; only counts while the game time runs.</summary>
    public int stateFrame;
    bool closed;
    SceneObject? shop;

    public static bool isOpen => instance != null && !instance.IsDestroyed && instance.Object != null && !instance.Object.IsDestroyed;

    /// <summary>The shop opened from this screen is up.</summary>
    public bool shopOpen => shop != null && !shop.IsDestroyed && !shop.IsDestroyPending;

    SceneObject? Part(string path) => Object.Find(path);

    public void Start()
    {
        instance = this;
        CameraBound.blockBoundFrame = 0;
        SetContinueCount();
        if (!UIGame.isAI) GameTime.TimeScale = 0;
        // A recorded attempt ends ("died") only when the party leaves it; a continue goes on with it.
        if (Global.isRecord) uiReplay.saveCmd("gameOver " + Global.getMyPlayerID());
        ShowGhost(Global.myCharID[0]);
        HideFallenBars();
        HudKit.Show(Object, ReplayPath, uiReplay.offered());
        bool arena = Global.stageID == UIGame.ArenaStage;
        if (arena)
        {
            if (UIGame.hasHUD()) UIGame.instance!.continueCountArena += 1;
            HudKit.Show(Object, QuitArenaPath, true);
            HudKit.Show(Object, QuitPath, false);
            HudKit.Show(Object, CheckpointPath, false);
        }
        else
        {
            HudKit.Show(Object, QuitArenaPath, false);
            HudKit.Show(Object, QuitPath, true);
        }
        LabelWays(arena);
        updateDisplay();
    }

    void SetContinueCount() => HudKit.SetText(Part(ContinuePath), "txtNum", "x" + Global.myContinue.ToString(CultureInfo.InvariantCulture));

    // Nobody revives a fallen player while this screen is up, so its revive gauge would hang over the stage as
    // an empty box: the bars go, and come back as the players stand.
    static void HideFallenBars()
    {
        foreach (var p in Player.plrLocal)
            if (p != null && !p.IsDestroyed && p.hpBar != null && !p.hpBar.IsDestroyed) p.hpBar.Object.SetActive(false);
    }

    // Exactly the picture of player 1's character shows.
    void ShowGhost(string character)
    {
        var group = Part(GhostPath);
        if (group == null) return;
        foreach (var ghost in group.Children)
        {
            bool mine = ghost.Name == character;
            ghost.SetActive(mine);
            var img = mine ? ghost.GetComponent<UIImage>() : null;
            if (img != null && img.Sprite == null) img.Sprite = CharacterArt.Stand(Global.CharPrefix + character);
        }
    }

    /// <summary>Shows the continue total; with none left the button reads as a way to the shop.</summary>
    public void updateDisplay()
    {
        int n = Global.myContinue;
        var btn = Part(ContinuePath);
        SetContinueCount();
        HudKit.Show(btn, "txtNum", n > 0);
        HudKit.Show(btn, "txt", n > 0);
        HudKit.Show(btn, "txtShadow", n > 0);
        HudKit.Show(btn, "buytxt", n <= 0);
        HudKit.Show(btn, "buytxtShadow", n <= 0);
    }

    public void Frame()
    {
        if (closed) return;
        var earn = Part(EarnPath)?.GetComponent<UIButton>();
        if (earn != null && earn.Interactable != AdvertReady()) MenuKit.SetUsable(earn, AdvertReady());
        // R is the keyboard's restart, as the button says; V the replay's.
        if (Input.GetKeyDown(Key.R) && !shopOpen && !uiFade.IsRunning && UIRect.IsShown(Part(CheckpointPath))) btnCheckpoint();
        if (Input.GetKeyDown(uiReplay.OfferKey) && !shopOpen && !uiFade.IsRunning && UIRect.IsShown(Part(ReplayPath))) btnReplay();
        // The selection comes back from a closed shop.
        if (!shopOpen && UISelection.Selected is not { IsDestroyed: false, ActiveInHierarchy: true } && Part(ContinuePath) is { ActiveInHierarchy: true } cont)
            TbSetFocus.setFocus(cont);
    }

    // The game time stands still while the screen is up, so in practice this runs only for a computer-driven party.
    public void FixedStep()
    {
        stateFrame += 1;
        if (UIGame.isAI && stateFrame == AutoContinueStep)
        {
            if (GameObj.bossList.Count == 0) btnContinue();
            else btnCheckpoint();
        }
        UIGame.blockGameOver = Common.frameCount + UIGame.GameOverBlockSteps;
    }

    /// <summary>Spends one continue: every local fighter stands up where it fell, with full health; the enemies near the camera are knocked down.</summary>
    public void btnContinue()
    {
        if (closed) return;
        Common.PlaySound("sfxClick0");
        if (Global.myContinue <= 0)
        {
            OpenShop();
            return;
        }
        Global.addMyContinues(-1);
        Global.saveRecord(true, true);
        GameTime.TimeScale = 1;
        var slots = Player.plrLocal;
        for (int i = 0; i < slots.Length; i++)
        {
            var f = slots[i];
            if (f == null || f.IsDestroyed) continue;
            f.hp = f.maxHP;
            f.setState(f.defaultState);
        }
        // The siege keeps its enemies where they are.
        if (Global.stageID < 100) GameObj.nukeWeak();
        Close();
        Object.Destroy();
    }

    /// <summary>Asks for a rewarded advert; its reward is one continue. Without an advert nothing is paid.</summary>
    public void btnEarn()
    {
        if (closed) return;
        Common.PlaySound("sfxClick0");
        if (TbAds.instance is { } ads) ads.ShowRewardedAd(earnReward, AdvertClosed);
        else AdvertClosed();
    }

    /// <summary>A rewarded advert is loaded and can be shown.</summary>
    public static bool AdvertReady() => TbAds.instance is { } ads && ads.IsRewardedAdReady();

    void AdvertClosed()
    {
        if (IsDestroyed || Object.IsDestroyed) return;
        var anim = Part(EarnPath)?.GetComponent<Animator>();
        if (anim != null)
        {
            anim.Enabled = true;
            anim.Play(EarnClip, 0f);
        }
        StartRoutine(Common.DelayAction(AdvertShowDelay, updateDisplay));
    }

    /// <summary>Rebuilds the HUD and the stage; play starts again at the last checkpoint, or at the stage's start with the continues topped up.</summary>
    public void btnCheckpoint()
    {
        if (closed) return;
        Common.PlaySound("sfxClick0");
        GameTime.TimeScale = 1;
        if (Global.rootRoom != null && !Global.rootRoom.IsDestroyed) Global.rootRoom.Destroy();
        if (Global.objUI != null && !Global.objUI.IsDestroyed) Global.objUI.Destroy();
        Close();
        Object.Destroy();
        Common.StopMusic();
        UIGame.instance = null;
        bool fromStart = Checkpoint.checkpointPos == Vector3.Zero;
        endAttempt();
        if (Global.isRecord && Global.stageID == 1 && fromStart)
        {
            Common.gameFrame = 1;
            uiReplay.saveCmd(Multi.getGameStatusStr());
            Common.gameFrame += 1;
        }
        if (fromStart)
        {
            while (Global.myContinue < RestartContinues)
            {
                Log.Dev("refill continue " + Global.myContinue.ToString(CultureInfo.InvariantCulture));
                Global.addMyContinues(1);
            }
            Log.Dev("uiGameOver reset continues " + Global.myContinue.ToString(CultureInfo.InvariantCulture));
        }
        Global.objUI = Templates.Spawn(UIGame.TemplateName);
        Global.rootRoom = Templates.Spawn(uiFade.StageTemplateName(Global.stageID));
    }

    /// <summary>Opens the shop on top; the game stays frozen.</summary>
    public void btnShop()
    {
        if (closed) return;
        Common.PlaySound("sfxClick0");
        OpenShop();
    }

    void OpenShop()
    {
        if (shopOpen) return;
        shop = Templates.Spawn(ShopScreen);
    }

    /// <summary>Saves and fades to the world map, or to the title while player 1's character has not cleared stage 1 on Normal or Hard.</summary>
    public void btnQuit()
    {
        if (closed) return;
        Common.PlaySound("sfxClick0");
        GameTime.TimeScale = 1;
        int c = Global.getCharNo(Global.myCharID[0]);
        endAttempt();
        if (Global.isRecord) uiReplay.saveRecord();
        var hud = UIGame.instance;
        if (hud != null && !hud.IsDestroyed) hud.Object.Destroy();
        if (Global.rootRoom != null && !Global.rootRoom.IsDestroyed) Global.rootRoom.Destroy();
        if (Global.objOverlay != null && !Global.objOverlay.IsDestroyed && !ReferenceEquals(Global.objOverlay, Object)) Global.objOverlay.Destroy();
        Global.saveRecord(true, true);
        Close();
        if (ClearedStageOne(c))
        {
            uiFade.showLoad(uiFade.uiFadeBasic, uiWorldMap.TemplateName);
            Object.Destroy();
        }
        else
        {
            uiFade.showLoad(uiFade.uiFadeBasic, uiTitle.TemplateName);
            uiFade.destroyList.Add(Object);
        }
    }

    /// <summary>The character holds a stage-1 time on Normal or Hard.</summary>
    public static bool ClearedStageOne(int charNo)
    {
        var t = Global.bestTime;
        return charNo >= 0 && charNo < t.GetLength(0) && (t[charNo, 1, 0] > 0 || t[charNo, 1, 1] > 0);
    }

    /// <summary>On the arena: on to the arena's results.</summary>
    public void btnQuitArena()
    {
        if (closed) return;
        GameTime.TimeScale = 1;
        Templates.Spawn(UIGame.ArenaClearTemplate);
        Close();
        Object.Destroy();
    }

    /// <summary>Leaves the run to watch its replay, this attempt included.</summary>
    public void btnReplay()
    {
        if (closed || !uiReplay.offered()) return;
        endAttempt();
        if (!uiReplay.watch(Object))
        {
            // Nothing to watch after all: the offer goes, the other ways stay.
            HudKit.Show(Object, ReplayPath, false);
            return;
        }
        Close();
    }

    // The recorded attempt ends here: its replay moves on 100 steps later.
    void endAttempt()
    {
        if (!Global.isRecord || attemptEnded) return;
        attemptEnded = true;
        Common.gameFrame += 100;
        uiReplay.saveCmd("died");
    }

    bool attemptEnded;

    void Close()
    {
        closed = true;
        if (shopOpen) shop!.Destroy();
        if (ReferenceEquals(instance, this)) instance = null;
    }
}
