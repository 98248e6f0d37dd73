namespace Drawbreak.Platform.Services;

/// <summary>The ad format of an ad event of <see cref="IProgressionAnalytics"/>.</summary>
public enum AdEventType
{
    Interstitial,
    RewardedVideo,
}
