namespace Drawbreak.Platform.Services.Ads;

/// <summary>The notifications of one ad format of <see cref="IMediationAdSdk"/>, each with the
/// ad-unit id. They are raised on the main thread, during an engine frame.</summary>
public sealed class MediationAdEvents
{
    public event Action<string, MediationAdInfo>? Loaded;

    public event Action<string, AdError>? LoadFailed;

    public event Action<string, MediationAdInfo>? Displayed;

    public event Action<string, AdError, MediationAdInfo>? DisplayFailed;

    /// <summary>The player closed the ad.</summary>
    public event Action<string, MediationAdInfo>? Hidden;

    public event Action<string, MediationAdInfo>? Clicked;

    /// <summary>A rewarded video was watched to its end.</summary>
    public event Action<string, MediationAdInfo>? RewardReceived;

    /// <summary>An impression was paid; the information carries its revenue.</summary>
    public event Action<string, MediationAdInfo>? RevenuePaid;

    internal void RaiseLoaded(string unit, MediationAdInfo info) => Loaded?.Invoke(unit, info);

    internal void RaiseLoadFailed(string unit, AdError error) => LoadFailed?.Invoke(unit, error);

    internal void RaiseDisplayed(string unit, MediationAdInfo info) => Displayed?.Invoke(unit, info);

    internal void RaiseDisplayFailed(string unit, AdError error, MediationAdInfo info) => DisplayFailed?.Invoke(unit, error, info);

    internal void RaiseHidden(string unit, MediationAdInfo info) => Hidden?.Invoke(unit, info);

    internal void RaiseClicked(string unit, MediationAdInfo info) => Clicked?.Invoke(unit, info);

    internal void RaiseRewardReceived(string unit, MediationAdInfo info) => RewardReceived?.Invoke(unit, info);

    internal void RaiseRevenuePaid(string unit, MediationAdInfo info) => RevenuePaid?.Invoke(unit, info);
}
