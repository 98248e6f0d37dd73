namespace Drawbreak.Platform.Services.Ads;

/// <summary>
/// A full-screen ad on the screen (or the page a banner opened): a sample ad card with a
/// countdown and a close button that appears after <see cref="CloseButtonSeconds"/>. A rewarded video pays out once it has run
/// <see cref="Seconds"/>; closed earlier it pays nothing.
/// </summary>
public sealed class FullScreenAdView
{
    private readonly Action<bool> closed;

    internal FullScreenAdView(string sdk, string unit, AdFormat format, AdFormatSettings settings, Action<bool> closed)
    {
        Sdk = sdk;
        Unit = unit;
        Format = format;
        Seconds = settings.Seconds;
        CloseButtonSeconds = settings.CloseButtonSeconds;
        Watched = settings.Watched;
        this.closed = closed;
    }

    /// <summary>The SDK that shows it (<c>MediationAdSdk</c> or <c>NetworkAdSdk</c>).</summary>
    public string Sdk { get; }

    public string Unit { get; }

    public AdFormat Format { get; }

    public double Seconds { get; }

    public double CloseButtonSeconds { get; }

    /// <summary>Seconds since it opened.</summary>
    public double Elapsed { get; internal set; }

    public bool IsRewarded => Format == AdFormat.Rewarded;

    public bool CloseButtonVisible => Elapsed >= CloseButtonSeconds;

    /// <summary>True once a rewarded video has run to its end.</summary>
    public bool RewardEarned => IsRewarded && Elapsed >= Seconds;

    /// <summary>Whole seconds left of the countdown (0 once it has run out).</summary>
    public int SecondsLeft => (int)Math.Ceiling(Math.Max(0, Seconds - Elapsed) - 1e-9);

    /// <summary>The card's heading.</summary>
    public string Title => Format switch
    {
        AdFormat.Rewarded => "Sample rewarded video",
        AdFormat.AppOpen => "Sample app-open ad",
        AdFormat.Banner or AdFormat.MediumRectangle or AdFormat.BigBanner => "Sample ad page",
        _ => "Sample interstitial ad",
    };

    /// <summary>The countdown line under the card.</summary>
    public string CountdownText => IsRewarded
        ? RewardEarned ? "Reward earned: close the video" : $"Reward in {SecondsLeft} s"
        : SecondsLeft > 0 ? $"Ad ends in {SecondsLeft} s" : "Ad finished";

    /// <summary>Whether an ad that closes itself (no window, a replay) was watched to the end.</summary>
    internal bool Watched { get; }

    internal bool CloseRequested { get; set; }

    internal void Close() => closed(RewardEarned);
}
