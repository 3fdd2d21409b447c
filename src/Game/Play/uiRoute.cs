using System.Globalization;

namespace Corvath.Play;

/// <summary>
/// The route panel of the HUD: after stage 5 the story forks, the main route on to stage 6 and the side route
/// to stage 21. While the panel is up, a countdown of 350 steps runs in which the host picks with the two
/// route buttons (or left and right); the pick goes to the other peers. Then the final pick shows 60 more
/// steps and the panel hides itself. The stage-clear screen reads the pick at its hand-over.
/// </summary>
public sealed class uiRoute : Component, IEnableHandler, IFixedStep, IFrame
{
    public const string PanelName = "uiRoute";
    public const string PanelPath = UIGame.SafeArea + "/" + PanelName;
    public const int SideRoute = 1, MainRoute = 2;
    public const int PickSteps = 350;
    public const int HoldSteps = 60;
    const float Height = 200;
    const int StepsPerSecond = 50;

    /// <summary>The pick: 2 the main route, 1 the side route.</summary>
    public static int routeID;
    /// <summary>Steps left for picking.</summary>
    public static int timeLeft;
    /// <summary>Steps until the panel hides itself; held while the countdown runs.</summary>
    public static int hideFrame;

    UIRect? cursor, box1, box2;
    UIText? txtTime;
    SceneObject? txtSec;
    int shownSeconds = -1;

    static uiRoute() => ResetStatics();

    internal static void ResetStatics()
    {
        routeID = 0;
        timeLeft = 0;
        hideFrame = 0;
    }

    /// <summary>Shows the HUD's route panel, which opens a new choice.</summary>
    public static void Show()
    {
        var panel = UIGame.hasHUD() ? UIGame.instance!.Object.Find(PanelPath) : null;
        if (panel == null) { Log.Dev("uiRoute: no route panel in the HUD"); return; }
        if (panel.ActiveSelf) panel.GetComponent<uiRoute>()?.Reset();
        else panel.SetActive(true);
    }

    /// <summary>A new choice: the main route preselected, 350 steps to pick.</summary>
    public void Reset()
    {
        routeID = MainRoute;
        hideFrame = HoldSteps;
        timeLeft = PickSteps;
    }

    public void OnEnable()
    {
        Reset();
        cursor ??= Object.Find("cursor")?.GetComponent<UIRect>();
        box1 ??= Object.Find("box1")?.GetComponent<UIRect>();
        box2 ??= Object.Find("box2")?.GetComponent<UIRect>();
        txtTime ??= Object.Find("txtTime")?.GetComponent<UIText>();
        txtSec ??= Object.Find("txtSec");
    }

    public void OnDisable() { }

    /// <summary>A route button: only the host picks, and only while the countdown runs.</summary>
    public void btnRoute(int val)
    {
        if (timeLeft <= 0 || !Global.isHost()) return;
        Common.PlaySound("sfxClick0");
        routeID = val;
        Multi.sendRoute();
    }

    // Left and right pick too: the arrow keys, and every local player's keys or pad.
    public void Frame()
    {
        if (Input.GetKeyDown(Key.Left)) btnRoute(SideRoute);
        else if (Input.GetKeyDown(Key.Right)) btnRoute(MainRoute);
        for (int p = 0; p < Global.myControl.Length; p++)
        {
            if (MenuInput.SlotDown(p, "LEFT")) btnRoute(SideRoute);
            else if (MenuInput.SlotDown(p, "RIGHT")) btnRoute(MainRoute);
        }
    }

    public void FixedStep()
    {
        if (timeLeft > 0)
        {
            timeLeft -= 1;
            hideFrame = HoldSteps;
        }
        var on = routeID == SideRoute ? box1 : box2;
        if (cursor != null && on != null) cursor.Position = on.Position;
        int seconds = (timeLeft + StepsPerSecond - 1) / StepsPerSecond;
        if (txtTime != null && seconds != shownSeconds)
        {
            shownSeconds = seconds;
            txtTime.Text = seconds.ToString(CultureInfo.InvariantCulture);
        }
        HudKit.Show(txtTime?.Object, timeLeft > 0);
        HudKit.Show(txtSec, timeLeft > 0);
        if (hideFrame > 0)
        {
            hideFrame -= 1;
            if (hideFrame == 0) Object.SetActive(false);
        }
    }

    /// <summary>
    /// The panel of the HUD, hidden: the two routes side by side, the cursor on the pick and the seconds left. It
    /// comes up with the stage-clear results, in front of them, over their table and clear of their title and time.
    /// </summary>
    public static SceneObject Build(SceneObject ui)
    {
        float overTable = uiStageClear.PanelY - uiStageClear.PanelHeight / 2 + uiStageClear.TableTop + Height / 2;
        var panel = HudKit.Centred(ui, PanelName, HudKit.Centre, new Vector2(0, overTable), new Vector2(620, Height));
        // Solid enough that the table under it does not show through.
        HudKit.Image(panel, HudKit.PanelColor.WithAlpha(1f));
        HudKit.DrawAt(panel, UIGame.FrontSortOrder);
        var route = panel.AddComponent<uiRoute>();
        HudKit.Text(HudKit.Node(panel, "title", HudKit.TopCentre, new Vector2(0, 10), new Vector2(600, 40)), "Choose your road", 30, HudKit.Gold);
        var side = Box(panel, "box1", -150, "Side road", "\u25C0");
        var main = Box(panel, "box2", 150, "Main road", "\u25B6");
        side.OnClick.Add(() => route.btnRoute(SideRoute));
        main.OnClick.Add(() => route.btnRoute(MainRoute));
        var cursor = HudKit.Centred(panel, "cursor", HudKit.TopCentre, new Vector2(150, 105), new Vector2(270, 86));
        var frame = HudKit.Image(cursor, ColorF.Clear);
        frame.BorderWidth = 4;
        frame.BorderColor = HudKit.Gold;
        frame.RaycastTarget = false;
        // The seconds end just left of the middle, their caption starts just right of it.
        HudKit.Text(HudKit.Node(panel, "txtTime", HudKit.BottomCentre, new Vector2(-34, -4), new Vector2(60, 40)), "7", 30, ColorF.White, TextAlign.Right);
        HudKit.Text(HudKit.Node(panel, "txtSec", HudKit.BottomCentre, new Vector2(64, -4), new Vector2(120, 40)), "s left", 24, ColorF.White, TextAlign.Left);
        panel.SetActive(false);
        return panel;
    }

    static UIButton Box(SceneObject panel, string name, float x, string label, string key)
    {
        return MenuKit.Button(panel, name, key + "  " + label, HudKit.TopCentre, new Vector2(x, 105), new Vector2(260, 76), null, 28);
    }
}
