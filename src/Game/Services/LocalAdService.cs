using System.Globalization;

namespace Corvath.Services;

/// <summary>
/// The desktop's ad service: no network, no tracking, nothing from outside. A "rewarded ad" is a card of the game's
/// own that covers the screen for <see cref="LocalAdCard.Seconds"/> seconds of real time, then reports the reward
/// earned and closes. Skipping it early closes it without a reward.
/// </summary>
public sealed class LocalAdService : IAdService
{
    public void SetAppPauseOnBackground(bool pause) { }
    public void SetRequestConfiguration(IReadOnlyList<string> testDeviceIds) { }
    public void Initialize(Action<string> onComplete) => onComplete("local");
    public void SetAppMuted(bool muted) { }
    public IRewardedAd CreateRewardedAd(string unitId) => new LocalRewardedAd();
}

sealed class LocalRewardedAd : IRewardedAd
{
    bool loaded, shown, destroyed;
    SceneObject? card;

    public event Action Loaded = delegate { };
    public event Action<string> FailedToLoad = delegate { };
    public event Action Opening = delegate { };
    public event Action<string> FailedToShow = delegate { };
    public event Action Closed = delegate { };
    public event Action UserEarnedReward = delegate { };

    // Nothing to fetch: the card is the game's own.
    public void Load(AdRequest request)
    {
        if (destroyed) return;
        loaded = true;
        Loaded();
    }

    public bool IsLoaded() => loaded && !shown && !destroyed;

    public void Show()
    {
        if (!IsLoaded() || (card = Templates.Spawn(LocalAdCard.TemplateName)) == null)
        {
            FailedToShow("no ad to show");
            return;
        }
        shown = true;
        var c = card.GetComponent<LocalAdCard>()!;
        c.Earned += () => UserEarnedReward();
        c.Ended += () => Closed();
        Opening();
    }

    public void Destroy()
    {
        destroyed = true;
        if (card is { IsDestroyed: false }) card.Destroy();
    }
}

/// <summary>The card of the local ad service: a word from the game, a countdown, and a button to skip it (no reward).</summary>
public sealed class LocalAdCard : Component, IStart, IFrame
{
    public const string TemplateName = "uiAdCard";
    /// <summary>Over every screen and pop-up.</summary>
    public const int SortOrder = 9500;
    /// <summary>How long the card shows before its reward is earned (real seconds).</summary>
    public const double Seconds = 5;

    public static LocalAdCard? instance;

    public UIText? txtCountdown;
    public UIImage? bar;
    public UIButton? btnSkip;
    double startedAt;
    bool over;
    SceneObject? focusBefore;

    public event Action? Earned, Ended;

    public void Start()
    {
        instance = this;
        startedAt = GameTime.RealTimeSinceStartup;
        focusBefore = UISelection.Selected;
        if (btnSkip != null) TbSetFocus.setFocus(btnSkip.Object);
    }

    public void Frame()
    {
        if (over) return;
        double left = Seconds - (GameTime.RealTimeSinceStartup - startedAt);
        if (bar != null) bar.FillAmount = (float)Math.Clamp(1 - left / Seconds, 0, 1);
        if (txtCountdown != null) txtCountdown.Text = "Your reward in " + Math.Max(1, (int)Math.Ceiling(left)).ToString(CultureInfo.InvariantCulture) + " s";
        if (left > 0) return;
        over = true;
        Earned?.Invoke();
        End();
    }

    /// <summary>Closes the card before its time: no reward.</summary>
    public void btnSkipAd()
    {
        Common.PlaySound("sfxClick0");
        if (over) return;
        over = true;
        End();
    }

    void End()
    {
        Object.Destroy();
        if (ReferenceEquals(instance, this)) instance = null;
        // The selection goes back to the button that asked for the ad, when it is still there.
        if (focusBefore is { IsDestroyed: false, ActiveInHierarchy: true, IsDestroyPending: false } back) UISelection.SetSelected(back);
        Ended?.Invoke();
    }

    /// <summary>The card is up (the screens under it take no shortcuts).</summary>
    public static bool isPopupVisable() => instance is { IsDestroyed: false } c && !c.Object.IsDestroyPending;

    internal static void ResetStatics() => instance = null;
}

[RegistersContent]
internal static class AdCardTemplate
{
    static readonly Vector2 Middle = new(0.5f, 0.5f);

    internal static void Register() => Templates.Register(LocalAdCard.TemplateName, scene =>
    {
        var root = MenuKit.Screen(scene, LocalAdCard.TemplateName, LocalAdCard.SortOrder, out var area);
        var card = root.AddComponent<LocalAdCard>();
        MenuKit.Shade(area, "dim", new ColorF(0.03f, 0.02f, 0.05f, 1f));
        var panel = MenuKit.Panel(area, "panel", Middle, Vector2.Zero, new Vector2(900, 480));
        var logo = MenuKit.Label(panel, "txtLogo", "CORVATH 2", new Vector2(0.5f, 0), new Vector2(0, 90), new Vector2(800, 110), 90, MenuKit.Gold);
        logo.Shadow = false;
        logo.Object.AddComponent<Menus.TobOutline>().size = 4f;
        MenuKit.Label(panel, "txtLine", "Seven heroes. Ten stages. One Emperor. Bring three friends.", Middle, new Vector2(0, -30), new Vector2(820, 40), 28, MenuKit.TextColor);
        MenuKit.Label(panel, "txtSmall", "A card of the game's own: nothing is sent anywhere and nothing is tracked.", Middle, new Vector2(0, 20), new Vector2(820, 30), MenuKit.SmallFont, MenuKit.MutedText);
        var track = MenuKit.Node(panel, "track", Middle, new Vector2(0, 80), new Vector2(640, 18));
        MenuKit.Image(track, new ColorF(0.2f, 0.22f, 0.3f, 1f)).RaycastTarget = false;
        var fill = MenuKit.Fill(track, "fill");
        card.bar = MenuKit.Image(fill, MenuKit.Gold);
        card.bar.RaycastTarget = false;
        card.bar.FillAmount = 0;
        card.txtCountdown = MenuKit.Label(panel, "txtCountdown", "", Middle, new Vector2(0, 122), new Vector2(640, 36), MenuKit.BodyFont, MenuKit.Gold);
        card.btnSkip = MenuKit.Button(panel, "btnSkip", "Skip (no reward)", new Vector2(0.5f, 1), new Vector2(0, -50), new Vector2(300, 60), card.btnSkipAd, 24);
        MenuKit.Hotkey(card.btnSkip, "B", popup: true, back: true);
        return root;
    });
}
