using Drawbreak.Platform.Services;
using Drawbreak.Platform.Services.Ads;

namespace Drawbreak.Game.Analytics;

/// <summary>
/// The reports of paid ad impressions: the mediation report to the event log, the attribution
/// service and remote-config analytics (in that order, any failure swallowed), and the network
/// reports to attribution, the event log and, for the network controller's own formats,
/// remote-config analytics. Every report says "USD", whatever the impression's currency, and
/// names the format of the impression itself, never the format of the last show request: a
/// banner paid after an interstitial show is a banner's revenue.
/// </summary>
public static class AdRevenueReports
{
    public const string Currency = "USD";

    /// <summary>The network's micros as the revenue value: divided in 32-bit float arithmetic,
    /// then widened, so 12345 micros report the float nearest 0.012345, not the exact value.</summary>
    public static double FromMicros(long micros) => (double)((float)micros / 1000000f);

    /// <summary>The remote-config type of a mediation impression, from the format the SDK names
    /// (<c>INTER</c>, <c>REWARDED</c>; banners and medium rectangles are banners).</summary>
    public static AdRevenueType MediationType(string adFormat) => adFormat switch
    {
        "INTER" => AdRevenueType.Interstitial,
        "REWARDED" => AdRevenueType.Rewarded,
        _ => AdRevenueType.Banner,
    };

    /// <summary>The remote-config type of a network impression of the network controller's own
    /// formats; null for the app-open ad and the big banner, which remote config never gets.</summary>
    public static AdRevenueType? NetworkType(AdFormat format) => format switch
    {
        AdFormat.Interstitial => AdRevenueType.Interstitial,
        AdFormat.Rewarded => AdRevenueType.Rewarded,
        AdFormat.Banner => AdRevenueType.Banner,
        _ => null,
    };

    /// <summary>The mediation report, typed by the impression's own format.</summary>
    public static void Mediation(IEventLogAnalytics eventLog, IAttributionSdk attribution, IRemoteConfigAnalytics remoteConfig,
        MediationAdInfo impression)
    {
        try
        {
            var revenue = impression.Revenue;
            eventLog.LogEvent("ad_impression",
            [
                new EventParameter("ad_platform", "AppLovin"),
                new EventParameter("ad_source", impression.NetworkName),
                new EventParameter("ad_unit_name", impression.AdUnitIdentifier),
                new EventParameter("ad_format", impression.AdFormat),
                new EventParameter("value", revenue),
                new EventParameter("currency", Currency),
            ]);
            var record = new AdRevenueRecord("applovin_max_sdk");
            record.SetRevenue(revenue, Currency);
            record.AdRevenueNetwork = impression.NetworkName;
            record.AdRevenueUnit = impression.AdFormat + "_" + impression.AdUnitIdentifier;
            attribution.TrackAdRevenue(record);
            remoteConfig.AdEvent(MediationType(impression.AdFormat), "Max", impression.AdUnitIdentifier, revenue);
        }
        catch (Exception)
        {
            // The mediation report swallows its failures: a report that fails must not reach the ad flow.
        }
    }

    /// <summary>The attribution and event-log steps shared by every network report. The event
    /// names the impression's format (<see cref="AdSettings.NameOf"/>) after the three values
    /// every network impression carries, so the books can tell the formats apart.</summary>
    public static double Network(IAttributionSdk attribution, IEventLogAnalytics eventLog, AdValue value, AdFormat format)
    {
        var revenue = FromMicros(value.ValueMicros);
        var record = new AdRevenueRecord("admob_sdk");
        record.SetRevenue(revenue, Currency);
        attribution.TrackAdRevenue(record);
        eventLog.LogEvent("ad_impression",
        [
            new EventParameter("ad_platform", "AdMob"),
            new EventParameter("value", revenue),
            new EventParameter("currency", Currency),
            new EventParameter("ad_format", AdSettings.NameOf(format)),
        ]);
        return revenue;
    }
}
