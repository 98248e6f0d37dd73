using Drawbreak.Game.Flow;
using Drawbreak.Game.Frontend;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services;
using Drawbreak.Platform.Services.Ads;
using Drawbreak.Platform.Storage;

namespace Drawbreak.Game.Tests;

/// <summary>
/// An engine for game behaviour tests: an in-memory store, recording phone services, a trace kept
/// in memory, faulty components failing the test, and the game's static state reset. Tests that
/// use it share static state, so they run one at a time (the "statics" collection).
/// </summary>
internal sealed class GameTestEngine
{
    private readonly StringWriter traceText = new();

    public GameTestEngine(Settings? settings = null)
    {
        Drawbreak.Game.Flow.Static.Reset();
        settings ??= new Settings();
        var clock = new DeferredClock();
        Log = GameLog.Silent(new Trace(traceText, clock));
        Engine = new Engine(Log) { RethrowComponentExceptions = true };
        clock.Source = Engine;
        Store = KeyValueStore.InMemory(Log);
        Engine.Services.Register(Store);
        Engine.Services.Register(settings);
        AnalyticsServices.AddTo(Engine, settings, null);
        Ads = AdServices.Create(Log, settings, autoClose: true);
        Ads.Register(Engine);
        Vibration = new RecordingVibrationService(Log, Log.Trace);
        Engine.Services.Register<IVibrationService>(Vibration);
        Web = new RecordingWebPageOpener(Log, Log.Trace);
        Engine.Services.Register<IWebPageOpener>(Web);
    }

    public Engine Engine { get; }

    public AdServices Ads { get; }

    public GameLog Log { get; }

    public KeyValueStore Store { get; }

    public RecordingVibrationService Vibration { get; }

    public RecordingWebPageOpener Web { get; }

    /// <summary>Trace lines as JSON text, one per line.</summary>
    public IReadOnlyList<string> TraceLines => traceText.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);

    public IEnumerable<string> LogTexts(string level = "info") =>
        TraceLines.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement)
            .Where(e => e.GetProperty("kind").GetString() == "log" && e.GetProperty("level").GetString() == level)
            .Select(e => e.GetProperty("text").GetString()!);

    public IEnumerable<System.Text.Json.JsonElement> Trace(string kind) =>
        TraceLines.Select(l => System.Text.Json.JsonDocument.Parse(l).RootElement).Where(e => e.GetProperty("kind").GetString() == kind);

    public void Frames(int count, float dt = 1f / 60f)
    {
        for (var i = 0; i < count; i++)
            Engine.RunFrame(dt);
    }

    /// <summary>Runs frames until game time has advanced by <paramref name="seconds"/>.</summary>
    public void Seconds(float seconds, float dt = 1f / 60f) => Frames((int)MathF.Ceiling(seconds / dt - 1e-3f), dt);
}
