using System.Collections;

namespace Corvath.Services;

/// <summary>
/// The rewarded-ad wrapper: sets the ad service up at start, keeps at most one rewarded ad loaded, tells whether
/// one is ready, shows it with an earned and a closed callback, and stops the music while an ad covers the screen.
/// The service's events are handed to the main thread and run between frames, like all game code. The desktop's
/// service is <see cref="LocalAdService"/>: a short card of the game's own, with no network and no tracking.
/// </summary>
public sealed class TbAds : Singleton<TbAds>, IFrame, IApplicationQuit
{
    public delegate void TbAdsCallbackDelegate();

    public const string Keyword = "crv2";
    public const string UnitIdVariable = "CORVATH_AD_UNIT_ID", TestUnitIdVariable = "CORVATH_AD_TEST_UNIT_ID";
    public const string TestDevicesVariable = "CORVATH_AD_TEST_DEVICES";
    public const string DefaultUnitId = "local-rewarded", DefaultTestUnitId = "local-rewarded-test";

    /// <summary>The ad service (tests put a fake in its place before the wrapper starts).</summary>
    public static IAdService service;
    /// <summary>Developer log lines of loading and showing.</summary>
    public static bool isDebug;
    /// <summary>Reads a setting; tests pose any configuration.</summary>
    public static Func<string, string?> readVariable;

    /// <summary>The current rewarded ad, or none; a new load replaces it.</summary>
    public IRewardedAd? rewardedAd;
    TbAdsCallbackDelegate? _earnCallback, _closeCallback;
    readonly MainThreadQueue events = new();

    /// <summary>The service's events waiting for the next frame (tests await them).</summary>
    internal MainThreadQueue Events => events;

    public override void Awake()
    {
        base.Awake();
        StartRoutine(InitAds());
    }

    /// <summary>The start-up routine: no pause in the background, the test devices, the service itself, muted ads.</summary>
    public IEnumerator InitAds()
    {
        service.SetAppPauseOnBackground(false);
        service.SetRequestConfiguration(TestDevices());
        service.Initialize(status => events.Post(() => HandleInitCompleteAction(status)));
        service.SetAppMuted(true);
        yield return null;
    }

    public void HandleInitCompleteAction(string status) { }

    static string Setting(string variable, string fallback)
    {
        var v = readVariable(variable)?.Trim();
        return string.IsNullOrEmpty(v) ? fallback : v;
    }

    /// <summary>The service's simulator marker and the test device ids of the setting.</summary>
    public static IReadOnlyList<string> TestDevices()
    {
        var list = new List<string> { "SIMULATOR" };
        foreach (var id in Setting(TestDevicesVariable, "").Split(',', StringSplitOptions.RemoveEmptyEntries | StringSplitOptions.TrimEntries))
            if (!list.Contains(id)) list.Add(id);
        return list;
    }

    /// <summary>The unit id of this build: the test one in a beta build.</summary>
    public static string UnitId() => Global.isThisVersionBeta ? Setting(TestUnitIdVariable, DefaultTestUnitId) : Setting(UnitIdVariable, DefaultUnitId);

    public AdRequest CreateAdRequest() => new(new[] { Keyword });

    public void Frame() => events.Drain();

    // Events that came while the game closes still count: a reward earned then is booked and saved.
    public void OnApplicationQuit() => events.Drain();

    /// <summary>Starts loading a rewarded ad unless a loaded one is waiting.</summary>
    public void RequestAndLoadRewardedAd()
    {
        if (isDebug) Log.Dev("TbAds Requesting Rewarded Ad.");
        if (rewardedAd != null && rewardedAd.IsLoaded()) return;
        var ad = service.CreateRewardedAd(UnitId());
        rewardedAd = ad;
        ad.Loaded += () => { };
        ad.FailedToLoad += _ => { };
        ad.Opening += () => events.Post(Common.StopMusic);
        ad.FailedToShow += _ => events.Post(Common.ResumeMusic);
        ad.Closed += () => events.Post(() => AdClosed(ad));
        ad.UserEarnedReward += () => events.Post(Earned);
        ad.Load(CreateAdRequest());
    }

    public bool IsRewardedAdReady() => rewardedAd != null && rewardedAd.IsLoaded();

    /// <summary>Shows the ad; earn runs when the reward is earned (once), close when the ad closes, or at once when there is no ad.</summary>
    public void ShowRewardedAd(TbAdsCallbackDelegate? earnCallback, TbAdsCallbackDelegate? closeCallback)
    {
        _earnCallback = earnCallback;
        _closeCallback = closeCallback;
        if (rewardedAd != null)
        {
            rewardedAd.Show();
            Log.Dev("TbAds Rewarded ad show.");
            return;
        }
        _earnCallback = _closeCallback = null;
        closeCallback?.Invoke();
        if (isDebug) Log.Dev("TbAds Rewarded ad is not ready yet.");
    }

    // One reward per show, however often the service says so.
    void Earned()
    {
        var earn = _earnCallback;
        _earnCallback = null;
        earn?.Invoke();
    }

    void AdClosed(IRewardedAd ad)
    {
        Common.ResumeMusic();
        ad.Destroy();
        if (ReferenceEquals(rewardedAd, ad)) rewardedAd = null;
        var close = _closeCallback;
        _closeCallback = null;
        close?.Invoke();
    }

#pragma warning disable CS8618 // ResetStatics sets every field
    static TbAds() => ResetStatics();
#pragma warning restore CS8618

    internal static void ResetStatics()
    {
        service = new LocalAdService();
        isDebug = false;
        readVariable = Environment.GetEnvironmentVariable;
    }
}

/// <summary>
/// Keeps a rewarded ad loading for the button it sits on, which is usable exactly while an ad is ready (unless
/// <see cref="DoNotSetInteractable"/>). The buttons of a screen share one load between them.
/// </summary>
public sealed class isRewardAdsReady : Component, IAwake, IFrame, IDestroyHandler
{
    public UIButton? button;
    public bool DoNotSetInteractable;
    /// <summary>A load has been asked for and no ad has become ready since.</summary>
    public static bool hasRequset;

    public void Awake() => button = GetComponent<UIButton>();

    public void Frame()
    {
        var ads = TbAds.instance;
        bool ready = ads != null && ads.IsRewardedAdReady();
        if (!hasRequset && !ready && ads != null)
        {
            ads.RequestAndLoadRewardedAd();
            hasRequset = true;
        }
        if (ready) hasRequset = false;
        if (!DoNotSetInteractable && button != null && button.Interactable != ready) MenuKit.SetUsable(button, ready);
    }

    public void OnDestroy() => hasRequset = false;

    internal static void ResetStatics() => hasRequset = false;
}
