using System.Text.Json;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Services;

namespace Drawbreak.Platform.Tests.Services.Analytics;

/// <summary>A game without content, built by <see cref="GameSession"/>, whose analytics files go
/// to the given folder; its trace is captured in memory and faulty callbacks fail the test.</summary>
internal sealed class AnalyticsRig
{
    private readonly StringWriter traceText = new();

    public AnalyticsRig(Settings? settings = null, string? analyticsDir = null, TimeProvider? time = null)
    {
        var session = GameSession.Create(new GameSessionOptions
        {
            Content = GameContent.None,
            Settings = settings ?? new Settings(),
            TraceWriter = traceText,
            AnalyticsDir = analyticsDir,
            AnalyticsSession = "session-1",
            AnalyticsTime = time,
            RethrowComponentExceptions = true,
        });
        Log = session.Log;
        Engine = session.Engine;
        Services = Engine.Services.Get<AnalyticsServices>();
    }

    public GameLog Log { get; }

    public Engine Engine { get; }

    public AnalyticsServices Services { get; }

    public string TraceText => traceText.ToString();

    public JsonElement[] Trace(string kind) =>
        traceText.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries)
            .Select(line => JsonDocument.Parse(line).RootElement.Clone())
            .Where(e => e.GetProperty("kind").GetString() == kind)
            .ToArray();

    /// <summary>Log lines of that level ("info", "error", "debug").</summary>
    public string[] LogLines(string level) =>
        Trace("log").Where(e => e.GetProperty("level").GetString() == level).Select(e => e.GetProperty("text").GetString()!).ToArray();

    /// <summary>Runs frames (with short real pauses, for background work) until the condition
    /// holds; fails the test after <paramref name="seconds"/> of wall-clock time.</summary>
    public void FramesUntil(Func<bool> condition, double seconds = 15)
    {
        var deadline = DateTime.UtcNow.AddSeconds(seconds);
        while (!condition())
        {
            Assert.True(DateTime.UtcNow < deadline, "the condition did not come true in time");
            Thread.Sleep(5);
            Engine.RunFrame(1f / 60f);
        }
    }
}
