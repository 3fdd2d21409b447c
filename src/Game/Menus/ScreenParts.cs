using System.Globalization;

namespace Corvath.Menus;

/// <summary>The overlay that covers the screen while a server or room request runs; one at most.</summary>
public sealed class uiLoading : Component
{
    public const string TemplateName = "uiLoading";
    /// <summary>Over the screens, under the pop-ups.</summary>
    public const int SortOrder = 8500;

    /// <summary>The overlay that exists, or none.</summary>
    public static SceneObject? instance;

    static bool Up() => instance != null && !instance.IsDestroyed && !instance.IsDestroyPending;

    /// <summary>Shows the overlay unless one is up already.</summary>
    public static void showLoading()
    {
        if (Up()) return;
        instance = Templates.Spawn(TemplateName);
    }

    /// <summary>Takes the overlay away, whatever number of shows came before.</summary>
    public static void hideLoading()
    {
        if (!Up()) return;
        instance!.Destroy();
        instance = null;
    }

    public static bool isShowing => Up();

    internal static void ResetStatics() => instance = null;
}

/// <summary>The dots after "Loading", stepping on real time while the game may stand still.</summary>
public sealed class LoadingDots : Component, IStart, IFrame
{
    UIText? label;
    int shown = -1;

    public void Start() => label = GetComponent<UIText>();

    public void Frame()
    {
        int n = (int)(GameTime.RealTimeSinceStartup * 3) % 4;
        if (label == null || n == shown) return;
        shown = n;
        label.Text = "Loading" + new string('.', n);
    }
}

/// <summary>
/// A frame-rate label: counts displayed frames, and every five seconds of game time shows the average
/// ("59fps"). Game time: while it stands still the window does not end.
/// </summary>
public sealed class uiFPS : Component, IAwake, IFrame
{
    public const double Window = 5;

    public static int frameCount;
    public static float startTime;
    /// <summary>The scaled game time the window is measured on; tests pose their own.</summary>
    internal static Func<double> clock;

    public UIText? txt;

    public void Awake() => txt = GetComponent<UIText>();

    public static float getFPS() => frameCount / 5;

    public void Frame()
    {
        frameCount += 1;
        double now = clock();
        if (now <= startTime + Window) return;
        if (txt != null) txt.Text = (frameCount / 5).ToString(CultureInfo.InvariantCulture) + "fps";
        frameCount = 0;
        startTime = (float)now;
    }

#pragma warning disable CS8618 // ResetStatics sets every field
    static uiFPS() => ResetStatics();
#pragma warning restore CS8618

    internal static void ResetStatics()
    {
        frameCount = 0;
        startTime = 0;
        clock = static () => GameTime.Time;
    }
}

/// <summary>Marks the HUD's go prompt, which the stage HUD plays by its state name "uiGo".</summary>
public sealed class uiGo : Component { }

[RegistersContent]
internal static class LoadingTemplate
{
    internal static void Register() => Templates.Register(uiLoading.TemplateName, scene =>
    {
        var root = MenuKit.Screen(scene, uiLoading.TemplateName, uiLoading.SortOrder, out var area);
        root.AddComponent<uiLoading>();
        MenuKit.Shade(area, "dim", new ColorF(0f, 0f, 0.02f, 0.6f));
        var panel = MenuKit.Panel(area, "panel", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(380, 110));
        var label = MenuKit.Label(panel, "txt", "Loading", new Vector2(0.5f, 0.5f), Vector2.Zero, new Vector2(340, 70), 40, MenuKit.Gold);
        label.Align = TextAlign.Center;
        label.Object.AddComponent<LoadingDots>();
        return root;
    });
}
