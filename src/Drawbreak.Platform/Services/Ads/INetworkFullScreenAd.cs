namespace Drawbreak.Platform.Services.Ads;

/// <summary>A loaded interstitial, rewarded or app-open ad of <see cref="INetworkAdSdk"/>. It
/// shows once; after <see cref="Destroy"/> it never shows.</summary>
public interface INetworkFullScreenAd
{
    string AdUnitId { get; }

    AdFormat Format { get; }

    /// <summary>The response information, as text.</summary>
    string ResponseInfo { get; }

    event Action<AdValue>? Paid;

    event Action? FullScreenContentOpened;

    event Action? FullScreenContentClosed;

    event Action<AdError>? FullScreenContentFailed;

    /// <summary>Whether <see cref="Show()"/> would put the ad on the screen now.</summary>
    bool CanShowAd();

    /// <summary>Shows an interstitial or app-open ad.</summary>
    void Show();

    /// <summary>Shows a rewarded ad; <paramref name="onReward"/> runs when it was watched to its end.</summary>
    void Show(Action onReward);

    void Destroy();
}
