using System.Text.Json;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services;

namespace Drawbreak.Game.Tests.Analytics;

/// <summary>An engine with the analytics services, scenes built in code, the trace captured in
/// memory, and the game's static instances reset.</summary>
internal sealed class GameRig
{
    private readonly StringWriter traceText = new();

    public GameRig(Settings? settings = null, string? analyticsDir = null, params (string Name, Action<Engine> Build)[] scenes)
    {
        var clock = new DeferredClock();
        Log = GameLog.Silent(new Trace(traceText, clock));
        Engine = new Engine(Log) { RethrowComponentExceptions = true };
        clock.Source = Engine;
        Engine.Scenes.Source = new CodeScenes(scenes);
        Services = AnalyticsServices.Create(Log, settings ?? new Settings(), analyticsDir, "session-1");
        Services.Register(Engine);
    }

    public GameLog Log { get; }

    public Engine Engine { get; }

    public AnalyticsServices Services { get; }

    public JsonElement[] Trace(params string[] kinds) =>
        traceText.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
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

    public void Frames(int count)
    {
        for (var i = 0; i < count; i++)
            Engine.RunFrame(1f / 60f);
    }

    private sealed class CodeScenes((string Name, Action<Engine> Build)[] scenes) : ISceneSource
    {
        public IReadOnlyList<string> BuildList => scenes.Select(s => s.Name).ToArray();

        public void Populate(Engine engine, Scene scene) => scenes.First(s => s.Name == scene.Name).Build(engine);
    }
}
