namespace Corvath.Online;

// The look of the replay screen, a strip of buttons over the replayed stage, and the button with which a
// result screen offers the replay of the run.
public sealed partial class uiReplay
{
    /// <summary>Above the HUD and the result screens that the replayed run opens.</summary>
    public const int SortOrder = 30;
    public const string OfferName = "btnReplay";
    public const string OfferLabel = "Watch the replay  (V)";
    /// <summary>The keyboard key of every replay offer.</summary>
    public const Key OfferKey = Key.V;

    static readonly Vector2 Bottom = new(0.5f, 1f);
    static readonly Vector2 Strip = new(170, 54);

    public static SceneObject BuildTemplate(Scene scene)
    {
        var root = MenuKit.Screen(scene, TemplateName, SortOrder, out var area);
        var screen = root.AddComponent<uiReplay>();
        var tag = MenuKit.Label(area, "txtReplay", "REPLAY", new Vector2(0, 0), new Vector2(110, 36), new Vector2(180, 40), 30, MenuKit.Gold);
        tag.Object.AddComponent<TobOutline>().size = 2f;

        var prev = MenuKit.Button(area, "btnPrev", "Previous", Bottom, new Vector2(-285, -48), Strip, screen.btnPrev, 26);
        MenuKit.Hotkey(prev, "L", l: true);
        var speed = MenuKit.Button(area, "btnSpeed", "x1", Bottom, new Vector2(-95, -48), Strip, screen.btnSpeed, 30);
        MenuKit.Hotkey(speed, "X", x: true);
        // The speed shows twice, a shadow under the label, as the other labels of this kind do.
        var shadow = MenuKit.Label(speed.Object, "txtShadow", "x1", new Vector2(0.5f, 0.5f), new Vector2(2, 2), Strip - new Vector2(16, 6), 30, new ColorF(0f, 0f, 0f, 0.6f));
        shadow.Shadow = false;
        var label = speed.Object.Find("txt")!;
        label.SetParent(area, keepWorldPosition: false);
        label.SetParent(speed.Object, keepWorldPosition: false);
        var next = MenuKit.Button(area, "btnNext", "Next", Bottom, new Vector2(95, -48), Strip, screen.btnNext, 26);
        MenuKit.Hotkey(next, "R", r: true);
        var exit = MenuKit.Button(area, "btnExit", "Exit", Bottom, new Vector2(285, -48), Strip, screen.btnExit, 26);
        MenuKit.Hotkey(exit, "B", back: true);
        speed.Object.AddComponent<DefaultSelection>();
        MenuKit.Row(prev, speed, next, exit);
        MenuKit.Cursor(area, Common.CursorName, MenuKit.Gold);
        return root;
    }

    /// <summary>
    /// The offer of a result screen: a button that starts the replay of the run, pressed with the mouse, the
    /// key V or a pad's left bumper. The screen hides it while nothing is recorded.
    /// </summary>
    public static UIButton OfferButton(SceneObject parent, Vector2 anchor, Vector2 position, Vector2 size, Action onClick)
    {
        var b = MenuKit.Button(parent, OfferName, OfferLabel, anchor, position, size, onClick, 26);
        MenuKit.Hotkey(b, "L", l: true);
        return b;
    }

    /// <summary>Whether a result screen offers the replay: a single-player run is recorded and none plays.</summary>
    public static bool offered() => Global.isRecord && !Global.isMulti && !Global.isReplay;
}

[RegistersContent]
internal static class ReplayContent
{
    internal static void Register() => Templates.Register(uiReplay.TemplateName, uiReplay.BuildTemplate);
}
