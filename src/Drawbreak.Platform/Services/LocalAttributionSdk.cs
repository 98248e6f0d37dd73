namespace Drawbreak.Platform.Services;

/// <summary>
/// The local stand-in of <see cref="IAttributionSdk"/>. Every call is recorded by its
/// <see cref="AnalyticsJournal"/>: <c>trackAdRevenue</c> {source, revenue, currency, network?,
/// unit?}, network and unit only when the record sets them. It is started by
/// <see cref="Start"/>, its own set-up, which the game's code never calls.
/// </summary>
public sealed class LocalAttributionSdk : IAttributionSdk
{
    public const string ServiceName = "AttributionSdk";

    public LocalAttributionSdk(AnalyticsJournal journal)
    {
        ArgumentNullException.ThrowIfNull(journal);
        Journal = journal;
    }

    public AnalyticsJournal Journal { get; }

    /// <summary>The service's own set-up (its token and environment on a phone).</summary>
    public void Start() => Journal.Start();

    public void TrackAdRevenue(AdRevenueRecord record)
    {
        ArgumentNullException.ThrowIfNull(record);
        if (record.Revenue is not { } revenue || record.Currency is not { } currency)
            throw new InvalidOperationException($"the ad-revenue record of '{record.Source}' has no revenue; call SetRevenue before tracking it");
        if (!double.IsFinite(revenue))
            throw new InvalidOperationException($"the ad-revenue record of '{record.Source}' has a revenue of {revenue}; give a finite amount");
        var values = new List<(string, object?)> { ("source", record.Source), ("revenue", revenue), ("currency", currency) };
        if (record.AdRevenueNetwork is { } network)
            values.Add(("network", network));
        if (record.AdRevenueUnit is { } unit)
            values.Add(("unit", unit));
        Journal.Record("trackAdRevenue", AnalyticsValues.Of([.. values]));
    }
}
