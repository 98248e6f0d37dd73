namespace Drawbreak.Platform.Services.Ads;

/// <summary>A banner of <see cref="INetworkAdSdk"/>. After <see cref="Destroy"/> every call is
/// refused.</summary>
public interface INetworkBannerView
{
    string AdUnitId { get; }

    event Action? Loaded;

    event Action<AdError>? LoadFailed;

    event Action<AdValue>? Paid;

    /// <summary>The player opened the banner's full-screen content (its landing page).</summary>
    event Action? FullScreenContentOpened;

    void Load(AdRequest request);

    void Show();

    void Hide();

    void SetPosition(AdPosition position);

    void Destroy();
}
