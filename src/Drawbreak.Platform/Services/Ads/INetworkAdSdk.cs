namespace Drawbreak.Platform.Services.Ads;

/// <summary>
/// The direct ad-network SDK: banners, interstitials, rewarded and app-open ads by ad-unit id.
/// Nothing loads before <see cref="Initialize"/> has completed. A full-screen ad comes back from
/// its load as a handle, shows once, and pays in micros. Main thread only; completions and
/// notifications arrive on the main thread.
/// </summary>
public interface INetworkAdSdk
{
    bool IsInitialized { get; }

    /// <summary>Whether the app pauses while a full-screen ad has it in the background (an
    /// option of one phone system; the stand-in records it).</summary>
    void SetAppPauseOnBackground(bool pause);

    /// <summary>Whether ads may be personalised; false keeps them off. Set before
    /// <see cref="Initialize"/> when the user was asked.</summary>
    void SetPersonalizedAds(bool personalized);

    /// <summary>Starts the SDK; <paramref name="completed"/> runs once it is ready.</summary>
    void Initialize(Action completed);

    /// <summary>A new banner; it shows itself once <see cref="INetworkBannerView.Load"/> brought an
    /// ad, unless it was hidden.</summary>
    INetworkBannerView CreateBanner(string adUnitId, NetworkAdSize size, AdPosition position);

    /// <summary>Loads an interstitial; <paramref name="completed"/> gets the ad, or null and the error.</summary>
    void LoadInterstitial(string adUnitId, AdRequest request, Action<INetworkFullScreenAd?, AdError?> completed);

    void LoadRewarded(string adUnitId, AdRequest request, Action<INetworkFullScreenAd?, AdError?> completed);

    void LoadAppOpen(string adUnitId, ScreenOrientation orientation, AdRequest request, Action<INetworkFullScreenAd?, AdError?> completed);
}
