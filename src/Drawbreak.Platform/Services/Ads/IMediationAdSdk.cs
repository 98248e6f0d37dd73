using Drawbreak.Platform.Rendering;

namespace Drawbreak.Platform.Services.Ads;

/// <summary>
/// The mediation ad SDK: interstitials, rewarded videos, a banner and a medium rectangle by
/// ad-unit id. It must be given its SDK key and initialised before anything loads; loads answer
/// later through the format's notifications; an ad is ready only after it loaded and can be
/// shown once. Main thread only; notifications arrive on the main thread.
/// </summary>
public interface IMediationAdSdk
{
    /// <summary>Raised once, when <see cref="InitializeSdk"/> has finished.</summary>
    event Action? Initialized;

    bool IsInitialized { get; }

    MediationAdEvents Interstitial { get; }

    MediationAdEvents Rewarded { get; }

    MediationAdEvents Banner { get; }

    MediationAdEvents MRec { get; }

    /// <summary>The account's key. It is a secret: the SDK never writes it anywhere.</summary>
    void SetSdkKey(string key);

    void InitializeSdk();

    /// <summary>The user's consent to personalised ads; false keeps them off. Set before
    /// <see cref="InitializeSdk"/> when the user was asked.</summary>
    void SetHasUserConsent(bool consent);

    void SetMuted(bool muted);

    void LoadInterstitial(string adUnitId);

    bool IsInterstitialReady(string adUnitId);

    void ShowInterstitial(string adUnitId);

    void LoadRewardedAd(string adUnitId);

    bool IsRewardedAdReady(string adUnitId);

    void ShowRewardedAd(string adUnitId);

    /// <summary>Creates the banner of <paramref name="adUnitId"/>, hidden; it starts loading at once.</summary>
    void CreateBanner(string adUnitId, AdPosition position);

    void SetBannerBackgroundColor(string adUnitId, Color color);

    void ShowBanner(string adUnitId);

    void HideBanner(string adUnitId);

    /// <summary>Creates the medium rectangle of <paramref name="adUnitId"/>, hidden; it starts loading at once.</summary>
    void CreateMRec(string adUnitId, AdPosition position);

    void ShowMRec(string adUnitId);

    void HideMRec(string adUnitId);
}
