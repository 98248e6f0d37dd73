/*
 * Gives the analytics tests a running game whose scenes are delegates and whose trace can be read
 * back as JSON or as short text. The constructor hands the scenes, and a data folder if there is
 * one, to a GameTestEngine and then takes the log, the engine and the analytics services from it.
 * Tests act on Engine, advance it with Frames and compare the result of Reports or LogLines, which
 * both filter what Trace parses anew on each call.
 */
using System.Text.Json;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services;

namespace Drawbreak.Game.Tests.Analytics;

/// <summary>A game (<see cref="GameTestEngine"/>) with scenes built in code and, when given a data
/// folder, its analytics files there.</summary>
internal sealed class GameRig
{
    private readonly GameTestEngine test;

    public GameRig(Settings? settings = null, string? dataDir = null, params (string Name, Action<Engine> Build)[] scenes)
    {
        test = new GameTestEngine(settings, new CodeScenes(scenes), directories: dataDir is null ? null : UserDirectories.InDataDir(dataDir));
        Log = test.Log;
        Engine = test.Engine;
        Services = Engine.Services.Get<AnalyticsServices>();
    }

    public GameLog Log { get; }

    public Engine Engine { get; }

    public AnalyticsServices Services { get; }

    /// <summary>
    /// Clone detaches each element from the JsonDocument it was parsed in. Entries of several kinds
    /// keep their trace order, which Reports needs to place log lines between the service calls.
    /// </summary>
    public JsonElement[] Trace(params string[] kinds) =>
        test.TraceLines
            .Select(line => JsonDocument.Parse(line).RootElement.Clone())
            .Where(e => kinds.Contains(e.GetProperty("kind").GetString()))
            .ToArray();

    public string[] LogLines(string level) =>
        Trace("log").Where(e => e.GetProperty("level").GetString() == level).Select(e => e.GetProperty("text").GetString()!).ToArray();

    /// <summary>The analytics calls and log lines in trace order, written compactly:
    /// <c>Service call {values}</c> or <c>log: text</c>.</summary>
    public string[] Reports() =>
        Trace("analytics", "log").Select(e => e.GetProperty("kind").GetString() == "log"
            ? "log: " + e.GetProperty("text").GetString()
            : $"{e.GetProperty("service").GetString()} {e.GetProperty("call").GetString()} {e.GetProperty("values").GetRawText()}").ToArray();

    public void Frames(int count) => test.Frames(count);

    private sealed class CodeScenes((string Name, Action<Engine> Build)[] scenes) : ISceneSource
    {
        public IReadOnlyList<string> BuildList => scenes.Select(s => s.Name).ToArray();

        /// <summary>
        /// First throws when no scene has that name, so a misspelt scene name is not passed over in
        /// silence.
        /// </summary>
        public void Populate(Engine engine, Scene scene) => scenes.First(s => s.Name == scene.Name).Build(engine);
    }
}
