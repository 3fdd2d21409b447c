namespace Corvath.Services;

// Rewarded adverts. This desktop build has no advertising service: no advert is ever ready, and a request
// closes at once without a reward, as the service does when it has nothing loaded.
public sealed partial class TbAds
{
    public delegate void TbAdsCallbackDelegate();

    /// <summary>Whether this build can show adverts at all; the desktop cannot.</summary>
    public static bool HasAdService => false;

    /// <summary>A rewarded advert is loaded and can be shown.</summary>
    public static bool IsRewardedAdReady() => false;

    /// <summary>Shows a rewarded advert: earn runs when the viewer earns the reward, close when it closes; without an advert close runs at once.</summary>
    public static void ShowRewardedAd(TbAdsCallbackDelegate? earnCallback, TbAdsCallbackDelegate? closeCallback)
    {
        Log.Dev("TbAds: no rewarded advert on this build");
        closeCallback?.Invoke();
    }
}
