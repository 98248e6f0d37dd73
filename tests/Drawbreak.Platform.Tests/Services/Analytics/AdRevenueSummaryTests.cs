/*
 * Checks how AdRevenueSummary.FromCalls turns two lists of recorded calls, ad_impression events
 * and adRevenue reports, into rows per SDK and format. The helpers build the calls from small JSON
 * texts, and the tests hand both lists to FromCalls and compare its rows, its problems and the
 * printed total. The calls live in memory only, so the tests need no folder, engine or service.
 */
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

    private static RecordedCall NetworkReport(string type, double revenue) =>
        Call("RemoteConfigAnalytics", "adRevenue", "{'adType': '" + type + "', 'provider': 'Admob', 'unitName': 'u', 'revenue': "
            + revenue.ToString(System.Globalization.CultureInfo.InvariantCulture) + "}");

    [Fact]
    public void ImpressionsAndRevenueAreSummedPerSdkAndFormat()
    {
        var eventLog = new[]
        {
            Impression("AppLovin", 0.01, "REWARDED"), Impression("AppLovin", 0.02, "REWARDED"), Impression("AppLovin", 0.001, "BANNER"),
            Impression("AdMob", 0.002), Impression("AdMob", 0.003), Impression("AdMob", 0.004),
            Call("EventLogAnalytics", "event", "{'name': 'Ads', 'parameters': []}"),
        };
        // The three AdMob impressions sum to 0.009 and carry no format. The Interstitial report
        // names one of them at 0.002, leaving two worth 0.007 for the OtherNetworkFormats row. The
        // Max report of 0.001 adds no row or count of its own.
        var remote = new[] { NetworkReport("Interstitial", 0.002), Call("RemoteConfigAnalytics", "adRevenue", "{'adType': 'Banner', 'provider': 'Max', 'unitName': 'u', 'revenue': 0.001}") };

        var summary = AdRevenueSummary.FromCalls(eventLog, remote);

        // Rounding to nine places removes the noise of adding doubles, since record equality
        // compares Revenue exactly.
        Assert.Equal(
        [
            new AdRevenueRow("MediationAdSdk", "BANNER", 1, 0.001),
            new AdRevenueRow("MediationAdSdk", "REWARDED", 2, 0.03),
            new AdRevenueRow("NetworkAdSdk", "Interstitial", 1, 0.002),
            new AdRevenueRow("NetworkAdSdk", AdRevenueSummary.OtherNetworkFormats, 2, 0.007),
        ], summary.Rows.Select(r => r with { Revenue = Math.Round(r.Revenue, 9) }));
        Assert.Empty(summary.Problems);
        Assert.Contains("6 paid ad impressions, 0.040000 USD", summary.FormatTable());
    }

    [Fact]
    public void ReportsWithoutTheirValuesAreNamedAsProblems()
    {
        // The impression lacks its value parameter and makes no row, while the 0.5 report still
        // makes one although no valued impression stands beside it.
        var summary = AdRevenueSummary.FromCalls(
            [Call("EventLogAnalytics", "event", "{'name': 'ad_impression', 'parameters': [{'name': 'ad_platform', 'value': 'AdMob'}]}")],
            [NetworkReport("Rewarded", 0.5)]);
        Assert.Equal(2, summary.Problems.Count);
        Assert.Equal([new AdRevenueRow("NetworkAdSdk", "Rewarded", 1, 0.5)], summary.Rows);
    }
}
