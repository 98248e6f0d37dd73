using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services;
using Drawbreak.Platform.Services.Ads;
using Drawbreak.Platform.Storage;

namespace Drawbreak.Game.Tests;

/// <summary>
/// A game for behaviour tests, built by <see cref="GameSession"/> as the game itself is: no
/// content (scenes are built in code), an in-memory store, the recording phone services, a silent
/// log whose trace is kept in memory, and faulty components failing the test. Each has its own
/// game state, so these tests run in parallel.
/// </summary>
internal sealed class GameTestEngine
{
    private readonly StringWriter traceText = new();

    public GameTestEngine(Settings? settings = null, ISceneSource? scenes = null, Func<GameLog, IAudioOutput>? audio = null,
        UserDirectories? directories = null)
    {
        Session = GameSession.Create(new GameSessionOptions
        {
            Content = GameContent.None,
            Settings = settings ?? new Settings(),
            Directories = directories,
            TraceWriter = traceText,
            Scenes = scenes,
            AudioOutput = audio,
            AnalyticsSession = "session-1",
            RethrowComponentExceptions = true,
        });
        Engine = Session.Engine;
        Log = Session.Log;
        Store = Session.Store;
        Vibration = (RecordingVibrationService)Engine.Services.Get<IVibrationService>();
        Web = (RecordingWebPageOpener)Engine.Services.Get<IWebPageOpener>();
        Ads = Engine.Services.Get<AdServices>();
    }

    public GameSession Session { get; }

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
