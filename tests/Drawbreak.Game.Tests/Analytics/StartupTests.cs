/*
 * Checks how analytics starts up: which Analytics component stays when scenes are loaded again,
 * and what FirebaseHandler does with the result of the dependency check. Each test builds a
 * GameRig, adds the components through a scene or directly, and runs frames where the component
 * needs them. It then looks at the static inst, the service's counters or the rig's reports.
 */
using System.Text.Json;
using Drawbreak.Game.Analytics;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services;

namespace Drawbreak.Game.Tests.Analytics;

public sealed class StartupTests
{
    private static void SceneWith<T>(Engine engine, string name) where T : Component, new() =>
        engine.CreateObject(name).AddComponent<T>();

    [Fact]
    public void A_second_Analytics_is_removed_at_creation_and_only_the_first_starts_the_service()
    {
        var rig = new GameRig(null, null,
            ("Splash", e =>
            {
                SceneWith<Game.Analytics.Analytics>(e, "analytics");
                SceneWith<GameAnalyticsInitialize>(e, "initializer");
            }),
            ("Game", e => SceneWith<Game.Analytics.Analytics>(e, "analytics again")));
        // Builds Splash within the call, so inst can be read before any frame has run.
        rig.Engine.Scenes.LoadImmediately("Splash");
        var first = Game.Analytics.Analytics.inst;
        rig.Frames(2);

        // Loading Game twice creates an Analytics each time, so the first one has to outlive two
        // scene changes and two rivals.
        rig.Engine.Scenes.LoadScene("Game");
        rig.Frames(2);
        rig.Engine.Scenes.LoadScene("Game");
        rig.Frames(2);

        Assert.NotNull(first);
        Assert.Same(first, Game.Analytics.Analytics.inst);
        Assert.True(first.IsAlive);
        // Looks at the object names: the survivor is "analytics" from Splash, and no "analytics
        // again" is left.
        Assert.Equal(["analytics"], rig.Engine.AllObjects().Where(o => o.GetComponent<Game.Analytics.Analytics>() is not null).Select(o => o.Name));
        // Once by the first Analytics, once by the initializer's first frame.
        Assert.Equal(2, rig.Services.Progression.InitializeCount);
        Assert.True(rig.Services.Progression.IsInitialized);
    }

    [Fact]
    public void A_destroyed_Analytics_counts_as_absent()
    {
        var rig = new GameRig();
        var first = rig.Engine.CreateObject("a");
        first.AddComponent<Game.Analytics.Analytics>();
        // The static inst may still refer to the destroyed component, so the next one must go by
        // whether it is alive and not only by null.
        rig.Engine.DestroyImmediate(first);

        var second = rig.Engine.CreateObject("b").AddComponent<Game.Analytics.Analytics>();

        Assert.Same(second, Game.Analytics.Analytics.inst);
        // No frame runs in this test, so both initializations happened inside AddComponent.
        Assert.Equal(2, rig.Services.Progression.InitializeCount);
    }

    [Fact]
    public void Available_dependencies_enable_data_collection_and_set_the_sign_up_method()
    {
        var rig = new GameRig();
        var handler = rig.Engine.CreateObject("firebase").AddComponent<FirebaseHandler>();

        rig.Frames(2);

        Assert.Equal(DependencyStatus.Available, handler.dependencyStatus);
        // The log lines are part of the expected order: each one comes just before the call it
        // announces.
        Assert.Equal(
        [
            """EventLogAnalytics checkDependencies {}""",
            "log: Enabling data collection.",
            """EventLogAnalytics setCollectionEnabled {"enabled":true}""",
            "log: Set user properties.",
            """EventLogAnalytics setUserProperty {"name":"sign_up_method","value":"Google"}""",
        ], rig.Reports());
        // The unavailable case below makes the same check call and leaves the journal unstarted,
        // so the check alone does not start it.
        Assert.True(rig.Services.EventLog.Journal.Started);
    }

    [Theory]
    [InlineData("unavailable", DependencyStatus.UnavailableOther)]
    [InlineData("unavailableUpdateRequired", DependencyStatus.UnavailableUpdateRequired)]
    public void Unavailable_dependencies_enable_nothing_and_write_one_error_line(string setting, DependencyStatus status)
    {
        // The doubled braces are escapes of the interpolated string; the first row gives
        // {"eventLogDependencies": "unavailable"}.
        var settings = new Settings { Analytics = JsonDocument.Parse($"{{\"eventLogDependencies\": \"{setting}\"}}").RootElement };
        var rig = new GameRig(settings);
        var handler = rig.Engine.CreateObject("firebase").AddComponent<FirebaseHandler>();

        rig.Frames(3);

        Assert.Equal(status, handler.dependencyStatus);
        // With the log lines removed only the check is left, which shows that neither
        // setCollectionEnabled nor setUserProperty was called.
        Assert.Equal(["""EventLogAnalytics checkDependencies {}"""], rig.Reports().Where(r => !r.StartsWith("log:", StringComparison.Ordinal)));
        Assert.Equal($"Could not resolve all event-log dependencies: {status}", Assert.Single(rig.LogLines("error")));
        Assert.Empty(rig.LogLines("info"));
        Assert.False(rig.Services.EventLog.Journal.Started);
    }
}
