using System.Text.Json;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Services;

namespace Drawbreak.Platform.Tests.Services.Analytics;

public sealed class StandInTests
{
    private static Settings WithAnalytics(string json) => new() { Analytics = JsonDocument.Parse(json).RootElement };

    [Theory]
    [InlineData("{}", DependencyStatus.Available, 5.0, null)]
    [InlineData("{\"eventLogDependencies\": \"unavailable\"}", DependencyStatus.UnavailableOther, 5.0, null)]
    [InlineData("{\"eventLogDependencies\": \"unavailableMissing\", \"remoteConfigTimeoutSeconds\": 0.5}", DependencyStatus.UnavailableMissing, 0.5, null)]
    [InlineData("{\"eventLogDependencies\": \"Unavailable\"}", DependencyStatus.Available, 5.0, "analytics.eventLogDependencies: expected")]
    [InlineData("{\"eventLogDependencies\": false}", DependencyStatus.Available, 5.0, "analytics.eventLogDependencies: expected")]
    [InlineData("{\"remoteConfigTimeoutSeconds\": 0}", DependencyStatus.Available, 5.0, "analytics.remoteConfigTimeoutSeconds: expected")]
    [InlineData("{\"remoteConfigTimeoutSeconds\": 600}", DependencyStatus.Available, 5.0, "analytics.remoteConfigTimeoutSeconds: expected")]
    [InlineData("{\"eventLogDependency\": \"available\"}", DependencyStatus.Available, 5.0, "known analytics settings are eventLogDependencies, remoteConfigTimeoutSeconds")]
    public void Analytics_settings_are_read_strictly_and_a_bad_key_keeps_its_default(string json, DependencyStatus status,
        double timeoutSeconds, string? problem)
    {
        var settings = AnalyticsSettings.Read(JsonDocument.Parse(json).RootElement, out var problems);

        Assert.Equal(status, settings.EventLogDependencies);
        Assert.Equal(TimeSpan.FromSeconds(timeoutSeconds), settings.RemoteConfigTimeout);
        if (problem is null)
            Assert.Empty(problems);
        else
            Assert.Contains(problem, Assert.Single(problems));
    }

    [Fact]
    public void A_bad_analytics_setting_is_logged_as_an_error_when_the_services_are_built()
    {
        var rig = new AnalyticsRig(WithAnalytics("{\"eventLogDependencies\": \"maybe\"}"));

        Assert.Contains("settings.json: analytics.eventLogDependencies", Assert.Single(rig.LogLines("error")));
        Assert.Equal(DependencyStatus.Available, rig.Services.EventLog.DependencyStatus);
    }

    [Theory]
    [InlineData("available", DependencyStatus.Available)]
    [InlineData("unavailablePermission", DependencyStatus.UnavailablePermission)]
    public void The_dependency_check_completes_on_a_worker_thread_within_a_frame_and_starts_the_service_only_when_available(
        string setting, DependencyStatus expected)
    {
        var rig = new AnalyticsRig(WithAnalytics($"{{\"eventLogDependencies\": \"{setting}\"}}"));
        var eventLog = rig.Services.EventLog;
        var mainThread = Environment.CurrentManagedThreadId;
        eventLog.LogEvent("early", "p", "v");
        DependencyStatus? status = null;
        var thread = 0;

        eventLog.CheckAndFixDependencies(s =>
        {
            status = s;
            thread = Environment.CurrentManagedThreadId;
            eventLog.LogEvent("from the callback", "p", "v");
        });
        Assert.Null(status);
        rig.Engine.RunFrame(1f / 60f);

        Assert.Equal(expected, status);
        Assert.NotEqual(mainThread, thread);
        var available = expected == DependencyStatus.Available;
        Assert.Equal(available, eventLog.Journal.Started);
        Assert.Equal(available ? ["event", "checkDependencies", "event"] : [],
            eventLog.Journal.Written.Select(c => c.Call).ToArray());
        // The callback's call is traced inside the frame that completed the check.
        Assert.Equal(1, rig.Trace("analytics")[^1].GetProperty("frame").GetInt32());
    }

    [Fact]
    public void Event_parameters_keep_their_order_names_and_exact_values()
    {
        var rig = new AnalyticsRig();
        rig.Services.EventLog.LogEvent("ad_impression",
            [new EventParameter("ad_platform", "AppLovin"), new EventParameter("value", 0.012345000058412552), new EventParameter("currency", "USD")]);

        var values = rig.Trace("analytics")[^1].GetProperty("values");
        Assert.Equal("ad_impression", values.GetProperty("name").GetString());
        var parameters = values.GetProperty("parameters").EnumerateArray().ToArray();
        Assert.Equal(["ad_platform", "value", "currency"], parameters.Select(p => p.GetProperty("name").GetString()));
        Assert.Equal(0.012345000058412552, parameters[1].GetProperty("value").GetDouble());
        Assert.Equal("AppLovin", parameters[0].GetProperty("value").GetString());
    }

    [Fact]
    public void The_attribution_service_is_started_by_its_own_set_up_and_refuses_a_record_without_revenue()
    {
        var rig = new AnalyticsRig();
        var attribution = rig.Services.Attribution;
        var record = new AdRevenueRecord("applovin_max_sdk") { AdRevenueNetwork = "net", AdRevenueUnit = "BANNER_u1" };

        Assert.Throws<InvalidOperationException>(() => attribution.TrackAdRevenue(record));
        record.SetRevenue(0.5, "USD");
        attribution.TrackAdRevenue(new AdRevenueRecord("admob_sdk").Also(r => r.SetRevenue(0.0, "USD")));
        attribution.TrackAdRevenue(record);

        Assert.True(attribution.Journal.Started);
        var calls = attribution.Journal.Written;
        Assert.Equal(["source", "revenue", "currency"], calls[0].Values.Keys);
        Assert.Equal(["source", "revenue", "currency", "network", "unit"], calls[1].Values.Keys);
        Assert.Equal("BANNER_u1", calls[1].Values["unit"]);
    }
}

internal static class TestExtensions
{
    public static T Also<T>(this T value, Action<T> action)
    {
        action(value);
        return value;
    }
}
