namespace Drawbreak.Platform.Services;

/// <summary>The ad format of an ad-revenue event of <see cref="IRemoteConfigAnalytics"/>. The
/// numbers are the game's ad format codes (interstitial 0, rewarded 1, banner 2).</summary>
public enum AdRevenueType
{
    Interstitial = 0,
    Rewarded = 1,
    Banner = 2,
}
