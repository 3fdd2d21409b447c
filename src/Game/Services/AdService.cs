namespace Corvath.Services;

/// <summary>An ad request: its keywords.</summary>
public sealed record AdRequest(IReadOnlyList<string> Keywords);

/// <summary>
/// One rewarded ad of an ad service: loaded, shown once, then destroyed. Its events may come on any thread; the
/// wrapper hands them to the main thread.
/// </summary>
public interface IRewardedAd
{
    event Action Loaded;
    event Action<string> FailedToLoad;
    /// <summary>The ad covers the screen.</summary>
    event Action Opening;
    event Action<string> FailedToShow;
    event Action Closed;
    event Action UserEarnedReward;
    void Load(AdRequest request);
    /// <summary>Loaded and not shown yet.</summary>
    bool IsLoaded();
    void Show();
    void Destroy();
}

/// <summary>The rewarded-ad service as the game uses it.</summary>
public interface IAdService
{
    /// <summary>Whether the application pauses while an ad has it in the background (iOS).</summary>
    void SetAppPauseOnBackground(bool pause);
    void SetRequestConfiguration(IReadOnlyList<string> testDeviceIds);
    void Initialize(Action<string> onComplete);
    /// <summary>Mutes the ads' own sound.</summary>
    void SetAppMuted(bool muted);
    IRewardedAd CreateRewardedAd(string unitId);
}
