/*
 * Feeds paid ad impressions to the ad services of an AdRig and checks which analytics calls
 * follow, with what values and in what order. Most tests raise the paid event directly, and
 * several note the length of the analytics trace first, so that CallsSince returns just the calls
 * made afterwards. The last test lets a configured ad load, show and pay, which covers the path
 * leading up to the event. Ads from the network arrive in micros and pass through FromMicros,
 * while mediation hands over a revenue that is reported as it stands.
 */
using System.Text.Json;
using Drawbreak.Game.Ads;
using Drawbreak.Game.Analytics;
using Drawbreak.Platform.Services;
using Drawbreak.Platform.Services.Ads;

namespace Drawbreak.Game.Tests.Ads;

public class RevenueReportTests
{
    // The analytics calls after the line count given, as "Service call values".
    private static string[] CallsSince(AdRig rig, int from) =>
        rig.Test.Trace("analytics").Skip(from)
            .Select(e => $"{e.GetProperty("service").GetString()} {e.GetProperty("call").GetString()} {e.GetProperty("values").GetRawText()}")
            .ToArray();

    /// <summary>
    /// Writes the double as System.Text.Json does, with all the digits needed to read it back, so
    /// it can be set into expected raw JSON. A literal 0.012345 would not match the widened value.
    /// </summary>
    private static string Number(double value) => JsonSerializer.Serialize(value);

    /// <summary>
    /// The division is done in float and only then widened, so the result misses 0.012345 by less
    /// than a billionth: unequal as doubles, equal to 8 decimals. Dividing in double would break
    /// the exact comparison.
    /// </summary>
    [Fact]
    public void TwelveThousandMicrosAreReportedAsTheWidenedThirtyTwoBitQuotient()
    {
        var revenue = AdRevenueReports.FromMicros(12345);
        Assert.Equal((double)(12345f / 1000000f), revenue);
        Assert.NotEqual(0.012345, revenue);
        Assert.Equal(0.012345, revenue, 8);
        Assert.Equal(0.0, AdRevenueReports.FromMicros(0));
    }

    /// <summary>
    /// In each row the last show differs from the paid format, so a report labelled by the last
    /// show would fail.
    /// </summary>
    [Theory]
    // the paid impression's own format → remote-config type and unit, whatever the last show was
    [InlineData(AdFormat.Interstitial, AdRevenueType.Banner, "interstitial", "Interstitial", AdmobIntilization.SampleInterstitialId)]
    [InlineData(AdFormat.Rewarded, AdRevenueType.Interstitial, "rewarded", "Rewarded", AdmobIntilization.SampleRewardedId)]
    [InlineData(AdFormat.Banner, AdRevenueType.Rewarded, "banner", "Banner", AdmobIntilization.SampleBannerId)]
    public void TheNetworkReportGoesToAttributionTheEventLogAndRemoteConfigInThatOrder(AdFormat format, AdRevenueType lastShow,
        string name, string type, string unit)
    {
        var rig = new AdRig();
        // Taken after the rig is built, so calls made during its construction are left out.
        var from = rig.Test.Trace("analytics").Count();
        rig.Network.adType = lastShow;
        // The impression is in EUR, yet the expected lines say USD with the amount unconverted:
        // the currency passed in does not reach the reports.
        rig.Network.paidEvent(new AdValue(12345, "EUR"), format);
        var r = Number(AdRevenueReports.FromMicros(12345));
        Assert.Equal(
        [
            $$"""AttributionSdk trackAdRevenue {"source":"admob_sdk","revenue":{{r}},"currency":"USD"}""",
            $$"""EventLogAnalytics event {"name":"ad_impression","parameters":[{"name":"ad_platform","value":"AdMob"},{"name":"value","value":{{r}}},{"name":"currency","value":"USD"},{"name":"ad_format","value":"{{name}}"}]}""",
            $$"""RemoteConfigAnalytics adRevenue {"adType":"{{type}}","provider":"Admob","unitName":"{{unit}}","revenue":{{r}}}""",
        ], CallsSince(rig, from));
    }

    [Fact]
    public void WithTestIdsOnTheRequestsUseTheTestUnitsAndTheReportNamesTheProductionOne()
    {
        var rig = new AdRig();
        // Set before time runs, because the loads during the next three seconds pick their units
        // by it.
        rig.Network.isTestIdOn = true;
        (rig.Network.interstitialID, rig.Network.rewardID, rig.Network.bannerID) = ("prod-inter", "prod-rewarded", "prod-banner");
        rig.Seconds(3);
        // The third word of a load event is the unit id.
        var units = rig.AdEvents("load").Where(e => e.StartsWith("network", StringComparison.Ordinal)).Select(e => e.Split(' ')[2]).ToArray();
        Assert.Contains(AdmobIntilization.SampleInterstitialId, units);
        Assert.Contains(AdmobIntilization.SampleRewardedId, units);
        Assert.DoesNotContain(units, u => u.StartsWith("prod-", StringComparison.Ordinal));
        rig.Network.paidEvent(new AdValue(1, "USD"), AdFormat.Rewarded);
        // Requests and reports differ on purpose: the load used the sample unit, but revenue is
        // booked under the production id.
        Assert.Equal("prod-rewarded", rig.Analytics("RemoteConfigAnalytics", "adRevenue").Last().GetProperty("values").GetProperty("unitName").GetString());
    }

    [Fact]
    public void AppOpenAndBigBannerImpressionsNeverReachRemoteConfig()
    {
        var rig = new AdRig();
        var from = rig.Test.Trace("analytics").Count();
        rig.AppOpen.paidEvent(new AdValue(3000, "USD"));
        rig.Big.paidEvent(new AdValue(0, "USD"));
        var calls = CallsSince(rig, from);
        // Two calls for each impression, attribution first, and no third one to remote config.
        Assert.Equal(["AttributionSdk", "EventLogAnalytics", "AttributionSdk", "EventLogAnalytics"], calls.Select(c => c.Split(' ')[0]));
        // The third call is the big banner's attribution: an impression worth nothing is still
        // reported, with revenue 0.0.
        Assert.Contains("\"revenue\":0.0", calls[2]);
    }

    [Fact]
    public void TheMediationReportGoesToTheEventLogAttributionAndRemoteConfigLabelledWithTheImpressionsFormat()
    {
        var rig = new AdRig();
        rig.Seconds(3);
        rig.Mediation.ShowInterstitial();      // the last show request was an interstitial; the paid ad is a banner
        rig.Seconds(0.1f);
        // Counted after the show, so that whatever the interstitial logged stays out of the
        // comparison.
        var from = rig.Test.Trace("analytics").Count();
        // Here the event log comes before attribution, the reverse of the network's order. The
        // attribution unit joins format and id as BANNER_u1, while remote config gets the id alone
        // and the type as Banner.
        rig.Mediation.AdRevenuePaidEvent("u1", new MediationAdInfo("u1", "BANNER", "Net", 0.5));
        Assert.Equal(
        [
            """EventLogAnalytics event {"name":"ad_impression","parameters":[{"name":"ad_platform","value":"AppLovin"},{"name":"ad_source","value":"Net"},{"name":"ad_unit_name","value":"u1"},{"name":"ad_format","value":"BANNER"},{"name":"value","value":0.5},{"name":"currency","value":"USD"}]}""",
            """AttributionSdk trackAdRevenue {"source":"applovin_max_sdk","revenue":0.5,"currency":"USD","network":"Net","unit":"BANNER_u1"}""",
            """RemoteConfigAnalytics adRevenue {"adType":"Banner","provider":"Max","unitName":"u1","revenue":0.5}""",
        ], CallsSince(rig, from));
    }

    [Fact]
    public void AFailingStepEndsTheMediationReportQuietly()
    {
        var rig = new AdRig();
        var from = rig.Test.Trace("analytics").Count();
        // A revenue that is not finite is refused by the attribution service: the report stops there.
        rig.Mediation.AdRevenuePaidEvent("u1", new MediationAdInfo("u1", "INTER", "Net", double.NaN));
        // The event log runs before the refusal, so its call remains; remote config comes after it
        // and is never reached. The exception must not escape to the caller, or the test would
        // fail on the line above.
        Assert.Equal(["EventLogAnalytics"], CallsSince(rig, from).Select(c => c.Split(' ')[0]));
    }

    [Fact]
    public void APaidImpressionOfTheStandInsReachesTheReports()
    {
        var rig = new AdRig(AdRig.Json("{'ads': {'network': {'interstitial': {'revenueMicros': 12345}}, 'mediation': {'interstitial': {'fill': 0}}}}"));
        // Gives the ads time to load before one is asked for.
        rig.Seconds(3);
        rig.Caller.callads();                  // the first paced request goes to the network
        rig.Seconds(0.2f);
        Assert.Contains("Interstitial ad paid 12345 micros USD.", rig.Test.LogTexts());
        // Filtered by provider because mediation reports, marked Max, go to the same service. Last
        // throws if no network report arrived.
        var remote = rig.Analytics("RemoteConfigAnalytics", "adRevenue")
            .Last(e => e.GetProperty("values").GetProperty("provider").GetString() == "Admob");
        Assert.Equal("Interstitial", remote.GetProperty("values").GetProperty("adType").GetString());
        // Exact equality holds because the trace keeps enough digits to restore the same double.
        Assert.Equal(AdRevenueReports.FromMicros(12345), remote.GetProperty("values").GetProperty("revenue").GetDouble());
    }
}
