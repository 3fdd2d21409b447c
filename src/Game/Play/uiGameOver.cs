using System.Globalization;

namespace Corvath.Play;

/// <summary>
/// The single-player game-over screen, in a plain first form: it freezes the game and offers a continue
/// (one of the player's continues: everyone stands up where they fell), a restart of the stage from its
/// beginning or last checkpoint, or a return to the title. Enter or a pad's start continues, R restarts,
/// Escape quits; the mouse presses the buttons.
/// </summary>
public sealed class uiGameOver : Singleton<uiGameOver>, IStart, IFrame, IFixedStep
{
    public const string TemplateName = UIGame.GameOverTemplate;
    public const int AutoContinueStep = 200;
    const string ContinuePath = UIGame.SafeArea + "/btnContinue";
    const string CheckpointPath = UIGame.SafeArea + "/btnCheckpoint";
    const string QuitPath = UIGame.SafeArea + "/btnQuit";
    const string QuitArenaPath = UIGame.SafeArea + "/btnQuitArena";

    /// <summary>Steps since the screen started; only counts while the game time runs.</summary>
    public int stateFrame;
    bool closed;

    public static bool isOpen => instance != null && !instance.IsDestroyed && instance.Object != null && !instance.Object.IsDestroyed;

    public void Start()
    {
        instance = this;
        CameraBound.blockBoundFrame = 0;
        if (!UIGame.isAI) GameTime.TimeScale = 0;
        bool arena = Global.stageID == UIGame.ArenaStage;
        if (arena && UIGame.hasHUD()) UIGame.instance!.continueCountArena += 1;
        HudKit.Show(Object, QuitArenaPath, arena);
        HudKit.Show(Object, QuitPath, !arena);
        HudKit.Show(Object, CheckpointPath, !arena);
        updateDisplay();
    }

    /// <summary>Shows the continue total; with none left the button reads as a way to the shop.</summary>
    public void updateDisplay()
    {
        int n = Global.myContinue;
        var btn = Object.Find(ContinuePath);
        HudKit.SetText(btn, "txtNum", "x" + n.ToString(CultureInfo.InvariantCulture));
        HudKit.Show(btn, "txtNum", n > 0);
        HudKit.Show(btn, "txt", n > 0);
        HudKit.Show(btn, "buytxt", n <= 0);
    }

    public void Frame()
    {
        if (closed) return;
        var screen = Engine.Camera.ScreenSize;
        bool click = Input.GetMouseDown(0);
        var p = Input.MousePosition;
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KpEnter) || AnyPadStart() || (click && Hit(ContinuePath, screen, p))) btnContinue();
        else if (Input.GetKeyDown(Key.R) || (click && Hit(CheckpointPath, screen, p))) btnCheckpoint();
        else if (Input.GetKeyDown(Key.Escape) || (click && Hit(QuitPath, screen, p))) btnQuit();
        else if (click && Hit(QuitArenaPath, screen, p)) btnQuitArena();
    }

    static bool AnyPadStart()
    {
        for (int pad = 0; pad < InputState.PadCount; pad++)
            if (Input.GetPadButtonDown(pad, PadButton.Start)) return true;
        return false;
    }

    bool Hit(string path, Vector2 screen, Vector2 p)
    {
        var o = Object.Find(path);
        return o != null && o.ActiveInHierarchy && o.GetComponent<UIRect>() is { } r && r.Contains(screen, p);
    }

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

    public void btnContinue()
    {
        Common.PlaySound("sfxClick0");
        if (Global.myContinue <= 0)
        {
            // The shop that sells continues is not built yet; the screen stays.
            Log.Dev("no continue left");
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
        if (Global.stageID < 100) GameObj.nukeWeak();
        Close();
        Object.Destroy();
    }

    /// <summary>Rebuilds the HUD and the stage; play starts again at the last checkpoint, or at the stage start.</summary>
    public void btnCheckpoint()
    {
        Common.PlaySound("sfxClick0");
        GameTime.TimeScale = 1;
        if (Global.rootRoom != null && !Global.rootRoom.IsDestroyed) Global.rootRoom.Destroy();
        if (Global.objUI != null && !Global.objUI.IsDestroyed) Global.objUI.Destroy();
        Close();
        Object.Destroy();
        Common.StopMusic();
        UIGame.instance = null;
        if (Checkpoint.checkpointPos == Vector3.Zero)
        {
            while (Global.myContinue < uiStageClear.ContinueTopUp)
            {
                Log.Dev("refill continue " + Global.myContinue.ToString(CultureInfo.InvariantCulture));
                Global.addMyContinues(1);
            }
            Log.Dev("uiGameOver reset continues " + Global.myContinue.ToString(CultureInfo.InvariantCulture));
        }
        Global.objUI = Templates.Spawn(UIGame.TemplateName);
        Global.rootRoom = Templates.Spawn(uiFade.StageTemplateName(Global.stageID));
    }

    public void btnQuit()
    {
        Common.PlaySound("sfxClick0");
        GameTime.TimeScale = 1;
        int c = Global.getCharNo(Global.myCharID[0]);
        var hud = UIGame.instance;
        if (hud != null && !hud.IsDestroyed) hud.Object.Destroy();
        if (Global.rootRoom != null && !Global.rootRoom.IsDestroyed) Global.rootRoom.Destroy();
        if (Global.objOverlay != null && !Global.objOverlay.IsDestroyed && !ReferenceEquals(Global.objOverlay, Object)) Global.objOverlay.Destroy();
        Global.saveRecord(true, true);
        Close();
        bool cleared = c >= 0 && c < Global.bestTime.GetLength(0) && (Global.bestTime[c, 1, 0] > 0 || Global.bestTime[c, 1, 1] > 0);
        if (cleared && Templates.Has("uiWorldMap"))
        {
            uiFade.showLoad(uiFade.uiFadeBasic, "uiWorldMap");
            Object.Destroy();
        }
        else
        {
            uiFade.showLoad(uiFade.uiFadeBasic, "uiTitle");
            uiFade.destroyList.Add(Object);
        }
    }

    public void btnQuitArena()
    {
        GameTime.TimeScale = 1;
        Templates.Spawn(UIGame.ArenaClearTemplate);
        Close();
        Object.Destroy();
    }

    void Close()
    {
        closed = true;
        if (ReferenceEquals(instance, this)) instance = null;
    }

    public static SceneObject BuildTemplate(Scene scene)
    {
        var root = scene.CreateObject(TemplateName);
        var canvas = root.AddComponent<UICanvas>();
        canvas.ReferenceResolution = HudLayout.Reference;
        canvas.SortOrder = uiStageClear.SortOrder;
        var ui = HudKit.Fill(root, UIGame.SafeArea);
        HudKit.Image(HudKit.Fill(ui, "dim"), new ColorF(0.12f, 0f, 0f, 0.55f));
        var title = HudKit.Centred(ui, "title", HudKit.Centre, new Vector2(0, -170), new Vector2(700, 90));
        HudKit.Text(title, "GAME OVER", 76, new ColorF(1f, 0.3f, 0.25f, 1f));

        var cont = Button(ui, "btnContinue", new Vector2(0, -40), "Continue  [Enter]");
        var num = HudKit.Node(cont, "txtNum", HudKit.TopRight, new Vector2(-14, 0), new Vector2(90, 64));
        HudKit.Text(num, "x0", 28, HudKit.Gold, TextAlign.Right);
        var buy = HudKit.Fill(cont, "buytxt");
        HudKit.Text(buy, "No continue left", 28, new ColorF(0.8f, 0.8f, 0.8f, 1f));
        buy.SetActive(false);
        Button(ui, "btnCheckpoint", new Vector2(0, 40), "Restart  [R]");
        Button(ui, "btnQuit", new Vector2(0, 120), "Title  [Esc]");
        Button(ui, "btnQuitArena", new Vector2(0, 120), "Results").SetActive(false);
        root.AddComponent<uiGameOver>();
        return root;
    }

    static SceneObject Button(SceneObject ui, string name, Vector2 pos, string label)
    {
        var b = HudKit.Centred(ui, name, HudKit.Centre, pos, new Vector2(420, 64));
        HudKit.Image(b, new ColorF(0.18f, 0.1f, 0.12f, 0.9f));
        HudKit.Text(HudKit.Fill(b, "txt"), label, 30, ColorF.White);
        return b;
    }
}

[RegistersContent]
internal static class GameOverContent
{
    internal static void Register() => Templates.Register(uiGameOver.TemplateName, uiGameOver.BuildTemplate);
}
