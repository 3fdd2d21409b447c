namespace Corvath.Play;

/// <summary>
/// The pause screen the pause button opens while no character screen exists: the game stands still under
/// it, and it offers going on and quitting to the title. It is a menu like the others (arrows and Enter, a
/// pad's d-pad and confirm, the mouse); Escape, the menu keys, a pad's start or its back button go on.
/// </summary>
public sealed class PauseScreen : Component, IAwake, IDestroyHandler
{
    public const string ResumePath = MenuKit.CanvasName + "/" + MenuKit.SafeArea + "/panel/btnResume";
    public const string QuitPath = MenuKit.CanvasName + "/" + MenuKit.SafeArea + "/panel/btnQuit";

    static PauseScreen? open;
    bool closed;

    /// <summary>Whether a pause screen is up.</summary>
    public static bool isOpen => open != null && !open.IsDestroyed && !open.closed;

    public void Awake()
    {
        open = this;
        // The press that opened the screen must not press anything on it.
        float block = (float)GameTime.RealTimeSinceStartup + Common.ClickBlockSeconds;
        TbCheckButtonPress.blockFastClicks = Math.Max(TbCheckButtonPress.blockFastClicks, block);
        Common.blockFastClicks = Math.Max(Common.blockFastClicks, block);
    }

    public void OnDestroy()
    {
        if (ReferenceEquals(open, this)) open = null;
    }

    /// <summary>Closes the screen; the game goes on.</summary>
    public void btnResume()
    {
        if (closed) return;
        closed = true;
        GameTime.TimeScale = 1;
        Object.Destroy();
    }

    /// <summary>Leaves the stage for the title: the record is saved, the stage and its HUD go with the fade.</summary>
    public void btnQuit()
    {
        if (closed) return;
        closed = true;
        GameTime.TimeScale = 1;
        Common.StopMusic();
        Global.saveRecord(true, true);
        var hud = UIGame.instance;
        if (hud != null && !hud.IsDestroyed) uiFade.destroyList.Add(hud.Object);
        if (Global.rootRoom != null && !Global.rootRoom.IsDestroyed) uiFade.destroyList.Add(Global.rootRoom);
        if (Global.objOverlay != null && !Global.objOverlay.IsDestroyed) Global.objOverlay.Destroy();
        MenuKit.FadeTo(uiTitle.TemplateName, Object);
    }

    internal static void ResetStatics() => open = null;

    public static SceneObject BuildTemplate(Scene scene)
    {
        var root = MenuKit.Screen(scene, UIGame.PauseScreen, uiStageClear.SortOrder + 1, out var area);
        var screen = root.AddComponent<PauseScreen>();
        area.AddComponent<iPhoneXScaling>();
        MenuKit.Shade(area);
        var centre = new Vector2(0.5f, 0.5f);
        var panel = MenuKit.Panel(area, "panel", centre, new Vector2(0, 10), new Vector2(520, 330));
        MenuKit.Label(panel, "title", "PAUSED", new Vector2(0.5f, 0), new Vector2(0, 62), new Vector2(480, 80), 64, MenuKit.Gold);
        var resume = MenuKit.Button(panel, "btnResume", "Go on", centre, new Vector2(0, 12), new Vector2(380, 68), screen.btnResume);
        resume.Object.AddComponent<DefaultSelection>();
        MenuKit.Hotkey(resume, "\u25B6", menu: true, back: true, esc: true);
        var quit = MenuKit.Button(panel, "btnQuit", "Quit to title", centre, new Vector2(0, 100), new Vector2(380, 68), screen.btnQuit);
        MenuKit.Column(resume, quit);
        MenuKit.Cursor(area, Common.CursorName, MenuKit.Gold);
        return root;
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
