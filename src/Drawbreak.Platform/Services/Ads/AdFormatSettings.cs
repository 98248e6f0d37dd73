namespace Drawbreak.Platform.Services.Ads;

/// <summary>How one ad format of one stand-in SDK behaves (a block under
/// <c>ads.mediation</c> or <c>ads.network</c> in <c>settings.json</c>).</summary>
public sealed record AdFormatSettings
{
    /// <summary>Share of loads that get an ad, 0–1 (<c>fill</c>).</summary>
    public double Fill { get; init; } = 1;

    /// <summary>Seconds from a load request to its answer (<c>loadSeconds</c>).</summary>
    public double LoadSeconds { get; init; } = 1;

    /// <summary>The next loads fail with these codes, one each, before <see cref="Fill"/> decides
    /// (<c>failures</c>, a list such as <c>["noFill", "timeout"]</c>).</summary>
    public IReadOnlyList<AdErrorCode> Failures { get; init; } = [];

    /// <summary>The next shows of a loaded ad fail to display (<c>displayFailures</c>).</summary>
    public int DisplayFailures { get; init; }

    /// <summary>Revenue of one impression in US dollars (<c>revenue</c> for the mediation SDK;
    /// the network SDK takes <c>revenueMicros</c> and pays it in micros).</summary>
    public double Revenue { get; init; }

    /// <summary>How long a full-screen ad runs, in seconds (<c>seconds</c>); a rewarded video
    /// pays out once it has run this long.</summary>
    public double Seconds { get; init; } = 5;

    /// <summary>When the close button appears, in seconds after the ad opened
    /// (<c>closeButtonSeconds</c>, at most <see cref="Seconds"/>).</summary>
    public double CloseButtonSeconds { get; init; } = 2;

    /// <summary>Whether an ad that closes itself (no window, or a replay) was watched to the end
    /// (<c>reward</c>: <c>"watched"</c> or <c>"skipped"</c>). A skipped ad closes as soon as its
    /// close button appears and a rewarded video then pays nothing.</summary>
    public bool Watched { get; init; } = true;
}
