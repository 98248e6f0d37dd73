using System.Text.Json;
using Drawbreak.Platform.Services;

namespace Drawbreak.Platform.Tests.Services.Analytics;

public sealed class AdRevenueSummaryTests
{
    /// <summary>
    /// Single quotes become double quotes before parsing, which keeps the JSON below readable but
    /// means that no value may contain an apostrophe.
    /// </summary>
    private static RecordedCall Call(string service, string call, string values) =>
        new("s", null, service, call, JsonDocument.Parse(values.Replace('\'', '"')).RootElement.Clone());

    /// <summary>
    /// Without a format the ad_format parameter is left out altogether rather than sent as null;
    /// the AdMob impressions below rely on that.
    /// </summary>
    private static RecordedCall Impression(string platform, double value, string? format = null) =>
        Call("EventLogAnalytics", "event", "{'name': 'ad_impression', 'parameters': [{'name': 'ad_platform', 'value': '" + platform + "'}"
            + (format is null ? "" : ", {'name': 'ad_format', 'value': '" + format + "'}")
            + ", {'name': 'value', 'value': " + value.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}]}");

    [Fact]
    public void ImpressionsAndRevenueAreSummedPerSdkAndTheirOwnFormat()
    {
        var eventLog = new[]
        {
            Impression("AppLovin", 0.01, "REWARDED"), Impression("AppLovin", 0.02, "REWARDED"), Impression("AppLovin", 0.001, "BANNER"),
            Impression("AdMob", 0.002, "interstitial"), Impression("AdMob", 0.00015, "banner"), Impression("AdMob", 0.003, "appOpen"),
            Impression("AdMob", 0.004, "bigBanner"), Impression("AdMob", 0.005),
            Call("EventLogAnalytics", "event", "{'name': 'Ads', 'parameters': []}"),
        };

        var summary = AdRevenueSummary.FromCalls(eventLog);

        Assert.Equal(
        [
            new AdRevenueRow("MediationAdSdk", "BANNER", 1, 0.001),
            new AdRevenueRow("MediationAdSdk", "REWARDED", 2, 0.03),
            new AdRevenueRow("NetworkAdSdk", "appOpen", 1, 0.003),
            new AdRevenueRow("NetworkAdSdk", "banner", 1, 0.00015),
            new AdRevenueRow("NetworkAdSdk", "bigBanner", 1, 0.004),
            new AdRevenueRow("NetworkAdSdk", AdRevenueSummary.UnnamedNetworkFormat, 1, 0.005),
            new AdRevenueRow("NetworkAdSdk", "interstitial", 1, 0.002),
        ], summary.Rows.Select(r => r with { Revenue = Math.Round(r.Revenue, 9) }));
        Assert.Empty(summary.Problems);
        Assert.Contains("8 paid ad impressions, 0.045150 USD", summary.FormatTable());
    }

    [Fact]
    public void ReportsWithoutTheirValuesAreNamedAsProblems()
    {
        var summary = AdRevenueSummary.FromCalls(
            [Call("EventLogAnalytics", "event", "{'name': 'ad_impression', 'parameters': [{'name': 'ad_platform', 'value': 'AdMob'}]}"),
                Impression("AdMob", 0.5, "rewarded")]);
        Assert.Single(summary.Problems);
        Assert.Equal([new AdRevenueRow("NetworkAdSdk", "rewarded", 1, 0.5)], summary.Rows);
    }
}
