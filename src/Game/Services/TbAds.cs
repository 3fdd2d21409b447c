namespace Corvath.Services;

/// <summary>The rewarded-ad wrapper. There is no ad service here yet; it only registers itself.</summary>
public sealed partial class TbAds : Singleton<TbAds>
{
}
