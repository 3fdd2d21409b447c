/*
 * Registers the title screen as the template "uiTitle" and leads from it into the test stage. The
 * registered builder makes one object tree and attaches the components that work on it each frame:
 * one rewrites the step counter, the other watches for a press. A press runs EnterStage, which
 * checks that the stage has a template, records the stage in Global, queues the old screen for
 * destruction and hands the loading to uiFade. EnterStage is static and public, so it can start a
 * stage from other screens too.
 */
namespace Corvath.Core;

/// <summary>The title placeholder: the game's name and the running step counter.</summary>
public sealed class StepCounterLabel : Component, IFrame
{
    public UIText? Label { get; set; }
    public void Frame()
    {
        if (Label != null) Label.Text = "step " + Common.frameCount.ToString(System.Globalization.CultureInfo.InvariantCulture);
    }
}

/// <summary>Enter, Space or a pad's start button on the title fades into the test stage.</summary>
public sealed class TitleStart : Component, IAwake, IFrame
{
    public const int TestStage = 99;
    public const string HudScreen = "uiGame";

    public void Awake()
    {
        // EnterStage only ever raises this flag, so it is lowered here; otherwise a standalone run
        // would leave it set for the next stage entered from the title.
        Global.isStandalone = false;
        Common.PlayMusic("bgmtitle");
    }

    public void Frame()
    {
        // Presses during a fade are dropped, since a second EnterStage would queue the screen and
        // start the load again.
        if (uiFade.IsRunning) return;
        if (!Pressed()) return;
        Common.PlaySound("sfxClick0");
        EnterStage(TestStage);
    }

    /// <summary>Fades from the current screen into a stage with its HUD; false when there is no such stage.</summary>
    public static bool EnterStage(int stageId, bool standalone = false)
    {
        var stage = uiFade.StageTemplateName(stageId);
        // Tested before anything is changed, so a false return leaves Global, the fade and the
        // music as they were.
        if (!Templates.Has(stage))
        {
            Log.Dev("no stage template " + stage);
            return false;
        }
        if (standalone) Global.isStandalone = true;
        Global.stageID = stageId;
        // A null or destroyed Global.objUI falls back to looking up the title by name. If that
        // finds nothing either, no screen is queued and the stage still loads.
        var screen = Global.objUI is { IsDestroyed: false } ui ? ui : Scene.Current.FindObject("uiTitle");
        if (screen != null) uiFade.destroyList.Add(screen);
        uiFade.showLoad(uiFade.uiFadeFancy, HudScreen, stage);
        // The stage controller picks the stage's own track once it exists; until then every stage plays the first one.
        Common.PlayMusic("bgm1");
        return true;
    }

    static bool Pressed()
    {
        if (Input.GetKeyDown(Key.Enter) || Input.GetKeyDown(Key.Space) || Input.GetKeyDown(Key.KpEnter)) return true;
        // Physical pads are asked directly, not through PadInput's player mapping, so any
        // connected pad can start. The bottom face button counts as well as Start.
        for (int pad = 0; pad < InputState.PadCount; pad++)
            if (Input.GetPadButtonDown(pad, PadButton.Start) || Input.GetPadButtonDown(pad, PadButton.FaceDown)) return true;
        return false;
    }
}

[RegistersContent]
internal static class PlaceholderScreens
{
    internal static void Register()
    {
        // EnterStage looks the screen up by this same name, so the template and its root object
        // must keep it.
        Templates.Register("uiTitle", scene =>
        {
            var root = scene.CreateObject("uiTitle");
            root.AddComponent<UICanvas>();
            root.AddComponent<TitleStart>();
            var bg = scene.CreateObject("bg", root);
            bg.AddComponent<UIRect>().Stretch();
            bg.AddComponent<UIImage>().Color = new ColorF(0.08f, 0.09f, 0.16f, 1f);
            var title = scene.CreateObject("title", root);
            var tr = title.AddComponent<UIRect>();
            tr.AnchorMin = tr.AnchorMax = new Vector2(0.5f, 0.4f);
            tr.Size = new Vector2(900, 120);
            var tt = title.AddComponent<UIText>();
            tt.Text = "Corvath 2";
            tt.FontSize = 96;
            tt.Color = new ColorF(1f, 0.78f, 0.25f);
            var counter = scene.CreateObject("steps", root);
            var cr = counter.AddComponent<UIRect>();
            cr.AnchorMin = cr.AnchorMax = new Vector2(0.5f, 0.6f);
            cr.Size = new Vector2(600, 50);
            var ct = counter.AddComponent<UIText>();
            ct.FontSize = 32;
            // Without this link the label component skips its work and the counter stays blank.
            counter.AddComponent<StepCounterLabel>().Label = ct;
            var hint = scene.CreateObject("hint", root);
            var hr = hint.AddComponent<UIRect>();
            hr.AnchorMin = hr.AnchorMax = new Vector2(0.5f, 0.8f);
            hr.Size = new Vector2(800, 40);
            var ht = hint.AddComponent<UIText>();
            ht.Text = "press Enter to enter the test stage";
            ht.FontSize = 26;
            ht.Color = new ColorF(0.75f, 0.78f, 0.85f);
            // News from the game server, in the player's language; empty offline.
            var news = scene.CreateObject("news", root);
            var nr = news.AddComponent<UIRect>();
            nr.AnchorMin = nr.AnchorMax = new Vector2(0.5f, 0.92f);
            nr.Size = new Vector2(1000, 36);
            var nt = news.AddComponent<UIText>();
            nt.FontSize = 24;
            nt.Color = new ColorF(0.55f, 0.85f, 0.75f);
            news.AddComponent<setRemoteText>().keyName = "news";
            return root;
        });
    }
}
