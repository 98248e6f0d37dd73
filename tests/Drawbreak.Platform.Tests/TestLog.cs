using System.Runtime.CompilerServices;
using System.Text.Json;
using Drawbreak.Platform.Diagnostics;

namespace Drawbreak.Platform.Tests;

/// <summary>A log whose trace is kept in memory, read back as short lines: trace lines as
/// "kind key=value,key=value" (log lines left out) and log lines as "level text".</summary>
internal static class TestLog
{
    private static readonly ConditionalWeakTable<GameLog, StringWriter> Writers = new();

    public static GameLog Create(IFrameClock? clock = null)
    {
        var writer = new StringWriter();
        var log = GameLog.Silent(new Trace(writer, clock ?? new DeferredClock()));
        Writers.Add(log, writer);
        return log;
    }

    /// <summary>Reads <paramref name="log"/> back through <paramref name="trace"/>, the writer of its trace.</summary>
    public static GameLog Track(GameLog log, StringWriter trace)
    {
        Writers.Add(log, trace);
        return log;
    }

    public static IReadOnlyList<JsonElement> Records(GameLog log) =>
        Writers.TryGetValue(log, out var w)
            ? w.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries).Select(l => JsonDocument.Parse(l).RootElement.Clone()).ToList()
            : throw new InvalidOperationException("not a test log");

    public static IReadOnlyList<string> TraceLines(GameLog log) =>
        Records(log).Where(r => r.GetProperty("kind").GetString() != "log").Select(Short).ToList();

    public static IReadOnlyList<string> LogLines(GameLog log) =>
        Records(log).Where(r => r.GetProperty("kind").GetString() == "log")
            .Select(r => $"{Level(r.GetProperty("level").GetString())} {r.GetProperty("text").GetString()}").ToList();

    private static string Level(string? level) => level ?? "";

    private static string Short(JsonElement r)
    {
        var fields = r.EnumerateObject()
            .Where(p => p.Name is not ("frame" or "time" or "kind"))
            .Select(p => $"{p.Name}={(p.Value.ValueKind == JsonValueKind.String ? p.Value.GetString() : p.Value.ValueKind == JsonValueKind.Null ? "" : p.Value.GetRawText())}");
        return $"{r.GetProperty("kind").GetString()} {string.Join(",", fields)}";
    }
}
