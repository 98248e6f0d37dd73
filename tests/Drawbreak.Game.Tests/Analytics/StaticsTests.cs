/*
 * Fixes the exact reports that the static Statics methods send to the three analytics services,
 * and the log line that closes each group. A test creates a GameRig, calls Statics and compares
 * the full result of Reports, so order, field names and values all count. The calls are handed no
 * services, so the rig has to exist first. The last test follows the same reports into files,
 * where they wait in a service's journal until that service is started.
 */
using Drawbreak.Platform.Hosting;
using Drawbreak.Game.Analytics;
using Drawbreak.Platform.Services;

namespace Drawbreak.Game.Tests.Analytics;

public sealed class StaticsTests
{
    [Theory]
    [InlineData(1)]
    [InlineData(100)]
    public void A_level_start_reports_to_the_three_services_in_order_then_logs(int level)
    {
        var rig = new GameRig();

        Statics.GA_LevelStartEvent(level);

        // In a string with two dollar signs only {{level}} is filled in and single braces stay
        // JSON. For level 1 all three services get 关卡1, while the log line says Level 1.
        Assert.Equal(
        [
            $$"""ProgressionAnalytics progression {"status":"Start","progression01":"Quarrytop","progression02":"关卡{{level}}"}""",
            $$"""RemoteConfigAnalytics progression {"type":"Started","environment":"LevelStarted","stage":"关卡{{level}}"}""",
            $$"""EventLogAnalytics event {"name":"ProgressionStatus.Start","parameters":[{"name":"Quarrytop","value":"关卡{{level}}"}]}""",
            $"log: StartEvent:Quarrytop:Level {level}",
        ], rig.Reports());
    }

    /// <summary>
    /// For level 100 the remote-config stage is "Level 100" while the other two services get 关卡100.
    /// A level start sends 关卡100 to all three, so the prefix depends on both the event and the
    /// service.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(100)]
    public void A_level_failure_sends_the_latin_prefix_only_as_the_remote_config_stage(int level)
    {
        var rig = new GameRig();

        Statics.GA_LevelFailedEvent(level);

        Assert.Equal(
        [
            $$"""ProgressionAnalytics progression {"status":"Fail","progression01":"Quarrytop","progression02":"关卡{{level}}"}""",
            $$"""RemoteConfigAnalytics progression {"type":"Failed","environment":"LevelFailed","stage":"Level {{level}}"}""",
            $$"""EventLogAnalytics event {"name":"ProgressionStatus.Fail","parameters":[{"name":"Quarrytop","value":"关卡{{level}}"}]}""",
            $"log: FailedEvent:Quarrytop:Level {level}",
        ], rig.Reports());
    }

    /// <summary>
    /// The prefixes are split as for a failure: level 1 gives the stage "Level 1" and 关卡1
    /// elsewhere. Code shared with the start event would have to keep that difference.
    /// </summary>
    [Theory]
    [InlineData(1)]
    [InlineData(100)]
    public void A_level_completion_sends_the_latin_prefix_only_as_the_remote_config_stage(int level)
    {
        var rig = new GameRig();

        Statics.GA_LevelCompleteEvent(level);

        Assert.Equal(
        [
            $$"""ProgressionAnalytics progression {"status":"Complete","progression01":"Quarrytop","progression02":"关卡{{level}}"}""",
            $$"""RemoteConfigAnalytics progression {"type":"Completed","environment":"LevelCompleted","stage":"Level {{level}}"}""",
            $$"""EventLogAnalytics event {"name":"ProgressionStatus.Complete","parameters":[{"name":"Quarrytop","value":"关卡{{level}}"}]}""",
            $"log: CompleteEvent:Quarrytop:Level {level}",
        ], rig.Reports());
    }

    /// <summary>
    /// The two ads are built differently for remote config: the interstitial has the SDK inside its
    /// name, the rewarded ad has it as a separate value. In the event log both are named "Ads" and
    /// differ only in the parameter name, whose value is empty.
    /// </summary>
    [Fact]
    public void The_interstitial_custom_event_has_no_value_and_the_rewarded_one_carries_MaxSDK()
    {
        var rig = new GameRig();

        Statics.GA_InterstitialEventMaxSDK();
        Statics.GA_RewardedEventMaxSDK();

        Assert.Equal(
        [
            """ProgressionAnalytics design {"eventId":"Interstitial_Seen:MaxSDK"}""",
            """ProgressionAnalytics ad {"action":"Show","adType":"Interstitial","sdkName":"MAX","placement":"Intersitial"}""",
            """RemoteConfigAnalytics custom {"name":"Interstitial_Seen:MaxSDK"}""",
            """EventLogAnalytics event {"name":"Ads","parameters":[{"name":"Interstitials","value":""}]}""",
            "log: Interstitial_Seen:MaxSDK",
            """ProgressionAnalytics design {"eventId":"Rewarded_Seen:MaxSDK"}""",
            """ProgressionAnalytics ad {"action":"Show","adType":"RewardedVideo","sdkName":"MAX","placement":"Rewarded"}""",
            """RemoteConfigAnalytics custom {"name":"Rewarded_Seen","value":"MaxSDK"}""",
            """EventLogAnalytics event {"name":"Ads","parameters":[{"name":"Rewarded","value":""}]}""",
            "log: Rewarded_Seen:MaxSDK",
        ], rig.Reports());
    }

    [Fact]
    public void Reports_made_before_the_services_start_are_written_to_their_files_in_order_once_they_start()
    {
        using var dir = new TempFolder();
        var rig = new GameRig(dataDir: dir.Path);
        // The path is known before the service starts, so the test can check that no file exists
        // there yet.
        var file = rig.Services.Progression.Journal.FilePath!;

        Statics.GA_LevelStartEvent(1);
        Statics.GA_LevelCompleteEvent(1);
        Assert.False(File.Exists(file));
        var analyticsObject = rig.Engine.CreateObject("Analytics");
        // Adding the component starts the progression service at once, without a frame. The two
        // waiting reports are written then, and the level 2 start goes to a journal already
        // started.
        analyticsObject.AddComponent<Game.Analytics.Analytics>();
        Statics.GA_LevelStartEvent(2);

        var problems = new List<string>();
        var calls = AnalyticsFileReader.ReadService(UserDirectories.InDataDir(dir.Path).AnalyticsDir, LocalProgressionAnalytics.ServiceName, problems);
        Assert.Empty(problems);
        // The waiting reports come before the initialize entry. That entry has neither status nor
        // progression02, so its two separating spaces remain at the end of the text.
        Assert.Equal(["progression Start 关卡1", "progression Complete 关卡1", "initialize  ", "progression Start 关卡2"],
            calls.Select(c => $"{c.Call} {Text(c, "status")} {Text(c, "progression02")}"));
        // The other services have not been started: their reports wait.
        Assert.False(File.Exists(rig.Services.RemoteConfig.Journal.FilePath));
        // All three reports wait here: the start and completion of level 1 and the start of level
        // 2.
        Assert.Equal(3, rig.Services.RemoteConfig.Journal.PendingCount);
    }

    /// <summary>
    /// A missing key gives an empty text instead of an exception, so calls without these values can
    /// be listed in the same format.
    /// </summary>
    private static string Text(RecordedCall call, string key) =>
        call.Values.TryGetProperty(key, out var value) ? value.GetString()! : "";
}
