/*
 * Plays a short session from content files on disk and reads back the analytics files it leaves.
 * The test writes a content root with one scene, creates a GameSession on it, loads the scene,
 * runs a frame and reports a level start. The using block disposes the session before
 * AnalyticsFileReader reads each service's file from the same directories object.
 */
using Drawbreak.Game.Analytics;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Services;

namespace Drawbreak.Game.Tests.Analytics;

public sealed class SessionTests
{
    private const string StartScene = """
        { "name": "Start", "objects": [
            { "name": "analytics", "components": [ { "type": "Analytics" }, { "type": "GameAnalyticsInitialize" } ] },
            { "name": "firebase", "components": [ { "type": "FirebaseHandler" } ] } ] }
        """;

    [Fact]
    public void A_game_session_writes_each_services_calls_to_its_own_file_under_the_data_directory()
    {
        using var content = new TempFolder();
        using var data = new TempFolder();
        Directory.CreateDirectory(Path.Combine(content.Path, "scenes"));
        File.WriteAllText(Path.Combine(content.Path, "scenes", "build.json"), """{ "scenes": ["Start"] }""");
        File.WriteAllText(Path.Combine(content.Path, "scenes", "Start.json"), StartScene);
        var directories = UserDirectories.InDataDir(data.Path);
        using (var session = GameSession.Create(new GameSessionOptions
        {
            ContentRoot = content.Path,
            Directories = directories,
            ComponentAssemblies = [typeof(Statics).Assembly],
        }))
        {
            // Lets an exception thrown in a component reach the test.
            session.Engine.RethrowComponentExceptions = true;
            session.LoadFirstScene();
            // One frame covers the initializer's call and the whole dependency check, so both are
            // in the files ahead of the level start.
            session.Engine.RunFrame(1f / 60f);
            Statics.GA_LevelStartEvent(1);
        }

        // Also fails when the reader reports a problem with the file, so the call names come from
        // a file that was read in full.
        string[] Calls(string service)
        {
            var problems = new List<string>();
            var calls = AnalyticsFileReader.ReadService(directories.AnalyticsDir, service, problems);
            Assert.Empty(problems);
            return calls.Select(c => c.Call).ToArray();
        }

        // The scene holds both Analytics and GameAnalyticsInitialize, and each initializes the
        // service once, hence the two entries.
        Assert.Equal(["initialize", "initialize", "progression"], Calls(LocalProgressionAnalytics.ServiceName));
        Assert.Equal(["checkDependencies", "setCollectionEnabled", "setUserProperty", "event"], Calls(LocalEventLogAnalytics.ServiceName));
        // Nothing started the remote-config service (the splash screen does), so its report waits.
        Assert.False(File.Exists(Path.Combine(directories.AnalyticsDir, "RemoteConfigAnalytics.jsonl")));
    }
}
