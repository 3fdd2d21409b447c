namespace Corvath.Play;

/// <summary>
/// The pause screen the pause button opens while no character screen exists: the game stands still under
/// it, and it offers going on and quitting to the title. Up and down (keys, d-pad or stick) choose, Enter,
/// Space or a pad's bottom button press the chosen one; Escape, the menu keys or a pad's start go on, Q quits;
/// the mouse presses either button.
/// </summary>
public sealed class PauseScreen : Component, IFrame
{
    public const string ResumePath = UIGame.SafeArea + "/btnResume";
    public const string QuitPath = UIGame.SafeArea + "/btnQuit";
    static readonly ColorF Idle = new(0.12f, 0.14f, 0.24f, 0.92f), Focused = new(0.3f, 0.42f, 0.8f, 0.95f);

    /// <summary>The chosen button: 0 goes on, 1 quits.</summary>
    public int focus;
    int frames;
    bool closed, stickHeld;

    public void Frame()
    {
        if (closed) return;
        // The press that opened the screen must not press anything on it.
        if (++frames < 2)
        {
            paint();
            return;
        }
        var screen = Engine.Camera.ScreenSize;
        bool click = Input.GetMouseDown(0);
        var p = Input.MousePosition;
        if (click && Hit(ResumePath, screen, p)) { btnResume(); return; }
        if (click && Hit(QuitPath, screen, p)) { btnQuit(); return; }
        if (Input.GetKeyDown(Key.Escape) || Input.GetKeyDown(TobCtrl.Keys0.Menu) || Input.GetKeyDown(TobCtrl.Keys1.Menu) || AnyPad(PadButton.Start))
        {
            btnResume();
            return;
        }
        if (Input.GetKeyDown(Key.Q)) { btnQuit(); return; }
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.KpEnter) || Input.GetKeyDown(Key.Space) || AnyPad(PadButton.FaceDown))
        {
            if (focus == 0) btnResume();
            else btnQuit();
            return;
        }
        int move = 0;
        if (Input.GetKeyDown(Key.Up) || Input.GetKeyDown(Key.W) || AnyPad(PadButton.DpadUp)) move = -1;
        if (Input.GetKeyDown(Key.Down) || Input.GetKeyDown(Key.S) || AnyPad(PadButton.DpadDown)) move = 1;
        move += StickMove();
        if (move != 0)
        {
            focus = Math.Clamp(focus + Math.Sign(move), 0, 1);
            Common.PlaySound("sfxClick2");
            paint();
        }
    }

    // A stick pushed past half way moves the choice once until it comes back.
    int StickMove()
    {
        float y = 0;
        for (int pad = 0; pad < InputState.PadCount; pad++)
        {
            float v = Input.GetPadAxis(pad, PadAxis.LeftY);
            if (MathF.Abs(v) > MathF.Abs(y)) y = v;
        }
        if (MathF.Abs(y) < 0.5f)
        {
            stickHeld = false;
            return 0;
        }
        if (stickHeld) return 0;
        stickHeld = true;
        return y > 0 ? 1 : -1;
    }

    static bool AnyPad(PadButton b)
    {
        for (int pad = 0; pad < InputState.PadCount; pad++)
            if (Input.GetPadButtonDown(pad, b)) return true;
        return false;
    }

    bool Hit(string path, Vector2 screen, Vector2 p)
    {
        var o = Object.Find(path);
        return o != null && o.ActiveInHierarchy && o.GetComponent<UIRect>() is { } r && r.Contains(screen, p);
    }

    void paint()
    {
        SetColor(ResumePath, focus == 0 ? Focused : Idle);
        SetColor(QuitPath, focus == 1 ? Focused : Idle);
    }

    void SetColor(string path, ColorF c)
    {
        var img = Object.Find(path)?.GetComponent<UIImage>();
        if (img != null) img.Color = c;
    }

    /// <summary>Closes the screen; the game goes on.</summary>
    public void btnResume()
    {
        if (closed) return;
        closed = true;
        Common.PlaySound("sfxClick0");
        GameTime.TimeScale = 1;
        Object.Destroy();
    }

    /// <summary>Leaves the stage for the title: the record is saved, the stage and its HUD go with the fade.</summary>
    public void btnQuit()
    {
        if (closed) return;
        closed = true;
        Common.PlaySound("sfxClick0");
        GameTime.TimeScale = 1;
        Common.StopMusic();
        Global.saveRecord(true, true);
        var hud = UIGame.instance;
        if (hud != null && !hud.IsDestroyed) uiFade.destroyList.Add(hud.Object);
        if (Global.rootRoom != null && !Global.rootRoom.IsDestroyed) uiFade.destroyList.Add(Global.rootRoom);
        if (Global.objOverlay != null && !Global.objOverlay.IsDestroyed && !ReferenceEquals(Global.objOverlay, Object)) Global.objOverlay.Destroy();
        uiFade.destroyList.Add(Object);
        uiFade.showLoad(uiFade.uiFadeBasic, "uiTitle");
    }

    public static SceneObject BuildTemplate(Scene scene)
    {
        var root = scene.CreateObject(UIGame.PauseScreen);
        var canvas = root.AddComponent<UICanvas>();
        canvas.ReferenceResolution = HudLayout.Reference;
        canvas.SortOrder = uiStageClear.SortOrder + 1;
        var ui = HudKit.Fill(root, UIGame.SafeArea);
        ui.AddComponent<iPhoneXScaling>();
        HudKit.Image(HudKit.Fill(ui, "dim"), new ColorF(0f, 0f, 0.05f, 0.55f));
        HudKit.Text(HudKit.Centred(ui, "title", HudKit.Centre, new Vector2(0, -130), new Vector2(600, 90)), "PAUSED", 72, ColorF.White);
        Button(ui, "btnResume", new Vector2(0, -10), "Go on  [Esc]");
        Button(ui, "btnQuit", new Vector2(0, 74), "Quit to title  [Q]");
        root.AddComponent<PauseScreen>();
        return root;
    }

    static void Button(SceneObject ui, string name, Vector2 pos, string label)
    {
        var b = HudKit.Centred(ui, name, HudKit.Centre, pos, new Vector2(420, 64));
        HudKit.Image(b, Idle);
        HudKit.Text(HudKit.Fill(b, "txt"), label, 30, ColorF.White);
    }
}

// Registered last, and only while no real character screen has taken the name.
[RegistersContent(Order = 1000)]
internal static class PauseScreenContent
{
    internal static void Register()
    {
        if (Templates.Has(UIGame.PauseScreen)) return;
        Templates.Register(UIGame.PauseScreen, PauseScreen.BuildTemplate);
    }
}
