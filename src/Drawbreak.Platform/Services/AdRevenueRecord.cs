namespace Drawbreak.Platform.Services;

/// <summary>An ad-revenue record for <see cref="IAttributionSdk"/>: the source that earned it,
/// the revenue, and optionally the ad network and ad unit.</summary>
public sealed class AdRevenueRecord
{
    public AdRevenueRecord(string source)
    {
        ArgumentException.ThrowIfNullOrEmpty(source);
        Source = source;
    }

    public string Source { get; }

    /// <summary>The amount; null until <see cref="SetRevenue"/>.</summary>
    public double? Revenue { get; private set; }

    /// <summary>The currency code of <see cref="Revenue"/>; null until <see cref="SetRevenue"/>.</summary>
    public string? Currency { get; private set; }

    public string? AdRevenueNetwork { get; set; }

    public string? AdRevenueUnit { get; set; }

    public void SetRevenue(double amount, string currency)
    {
        ArgumentException.ThrowIfNullOrEmpty(currency);
        Revenue = amount;
        Currency = currency;
    }
}
