namespace Drawbreak.Platform.Services.Ads;

/// <summary>The kinds of ad the stand-in SDKs serve. Settings name them <c>interstitial</c>,
/// <c>rewarded</c>, <c>banner</c>, <c>mrec</c>, <c>appOpen</c> and <c>bigBanner</c>.</summary>
public enum AdFormat
{
    Interstitial,
    Rewarded,
    Banner,
    MediumRectangle,
    AppOpen,
    /// <summary>The network's medium-rectangle banner that the game keeps loaded and hidden.</summary>
    BigBanner,
}
