namespace Drawbreak.Platform.Services;

/// <summary>One row of an <see cref="AdRevenueSummary"/>: an ad SDK and a format, the paid
/// impressions reported for them and their revenue in US dollars.</summary>
public sealed record AdRevenueRow(string Sdk, string Format, int Impressions, double Revenue);
