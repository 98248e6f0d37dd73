using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Drawbreak.Platform.Services;

/// <summary>
/// What the recorded analytics say about play: per level, the start, completion and failure
/// reports, and a funnel of how far the sessions got. Built from the progression events of
/// <see cref="LocalProgressionAnalytics"/>, whose level text is the level prefix followed by the
/// 1-based level number (<c>关卡12</c>).
/// </summary>
public sealed class AnalyticsSummary
{
    /// <summary>The prefix of the level text in progression events.</summary>
    public const string LevelPrefix = "关卡";

    private AnalyticsSummary(IReadOnlyList<LevelSummary> levels, int sessions, int events, IReadOnlyList<string> problems)
    {
        Levels = levels;
        Sessions = sessions;
        Events = events;
        Problems = problems;
    }

    /// <summary>Levels that have reports, in ascending order.</summary>
    public IReadOnlyList<LevelSummary> Levels { get; }

    /// <summary>Sessions that sent at least one level report.</summary>
    public int Sessions { get; }

    /// <summary>Level reports counted.</summary>
    public int Events { get; }

    /// <summary>Lines skipped and reports not understood, one text each.</summary>
    public IReadOnlyList<string> Problems { get; }

    /// <summary>Reads the progression file(s) of <paramref name="analyticsDir"/>; a missing folder
    /// gives an empty summary.</summary>
    public static AnalyticsSummary FromDirectory(string analyticsDir)
    {
        var problems = new List<string>();
        var calls = AnalyticsFileReader.ReadService(analyticsDir, LocalProgressionAnalytics.ServiceName, problems);
        return FromCalls(calls, problems);
    }

    public static AnalyticsSummary FromCalls(IEnumerable<RecordedCall> calls, IEnumerable<string>? readProblems = null)
    {
        ArgumentNullException.ThrowIfNull(calls);
        var problems = new List<string>(readProblems ?? []);
        var counts = new SortedDictionary<int, int[]>();
        var furthest = new Dictionary<string, int>(StringComparer.Ordinal);
        var events = 0;
        var unreadable = 0;
        foreach (var call in calls)
        {
            if (call.Call != "progression")
                continue;
            if (!TryRead(call.Values, out var status, out var level))
            {
                unreadable++;
                continue;
            }

            events++;
            if (!counts.TryGetValue(level, out var row))
                counts[level] = row = new int[3];
            row[status]++;
            if (status == 0)
                furthest[call.Session] = Math.Max(furthest.GetValueOrDefault(call.Session), level);
            else
                furthest.TryAdd(call.Session, 0);
        }

        if (unreadable > 0)
            problems.Add($"{unreadable} progression reports without a status of Start, Complete or Fail and a level text {LevelPrefix}N; left out");
        var levels = counts.Select(pair => new LevelSummary(pair.Key, pair.Value[0], pair.Value[1], pair.Value[2],
            furthest.Values.Count(f => f >= pair.Key))).ToArray();
        return new AnalyticsSummary(levels, furthest.Count, events, problems);
    }

    private static bool TryRead(JsonElement values, out int status, out int level)
    {
        status = -1;
        level = 0;
        if (!values.TryGetProperty("status", out var s) || s.ValueKind != JsonValueKind.String
            || !values.TryGetProperty("progression02", out var l) || l.ValueKind != JsonValueKind.String)
            return false;
        status = s.GetString() switch
        {
            nameof(ProgressionStatus.Start) => 0,
            nameof(ProgressionStatus.Complete) => 1,
            nameof(ProgressionStatus.Fail) => 2,
            _ => -1,
        };
        var text = l.GetString()!;
        return status >= 0 && text.StartsWith(LevelPrefix, StringComparison.Ordinal)
            && int.TryParse(text.AsSpan(LevelPrefix.Length), NumberStyles.None, CultureInfo.InvariantCulture, out level)
            && level >= 1;
    }

    /// <summary>The summary as a plain-text table, one level a line, then the problems.</summary>
    public string FormatTable()
    {
        var text = new StringBuilder();
        text.Append(CultureInfo.InvariantCulture, $"{Sessions} sessions, {Events} level reports\n");
        if (Levels.Count == 0)
        {
            text.Append("no level reports recorded\n");
        }
        else
        {
            text.Append("Level   Starts  Completions  Failures  Reached  Reached%\n");
            foreach (var row in Levels)
            {
                var share = Sessions == 0 ? 0 : 100.0 * row.SessionsReached / Sessions;
                text.Append(CultureInfo.InvariantCulture,
                    $"{row.Level,5}  {row.Starts,7}  {row.Completions,11}  {row.Failures,8}  {row.SessionsReached,7}  {share,7:0.0}%\n");
            }
        }

        foreach (var problem in Problems)
            text.Append("note: ").Append(problem).Append('\n');
        return text.ToString();
    }
}
