using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Services;
using Drawbreak.Platform.Tests.Storage;

namespace Drawbreak.Platform.Tests.Services.Analytics;

public sealed class SummaryTests
{
    /// <summary>Writes one session's progression reports: each step is (status, level).</summary>
    internal static void WriteSession(string analyticsDir, string session, params (ProgressionStatus Status, int Level)[] steps)
    {
        var log = GameLog.Silent();
        var journal = new AnalyticsJournal(LocalProgressionAnalytics.ServiceName, log.Trace, log, analyticsDir, session);
        var progression = new LocalProgressionAnalytics(journal);
        progression.Initialize();
        foreach (var (status, level) in steps)
            progression.ProgressionEvent(status, "Quarrytop", "关卡" + level);
    }

    [Fact]
    public void Per_level_counts_and_the_funnel_come_from_every_session_and_a_cut_line_is_skipped()
    {
        using var dir = new TempDirectory();
        WriteSession(dir.Path, "a", (ProgressionStatus.Start, 1), (ProgressionStatus.Complete, 1), (ProgressionStatus.Start, 2),
            (ProgressionStatus.Fail, 2), (ProgressionStatus.Start, 2), (ProgressionStatus.Complete, 2), (ProgressionStatus.Start, 3));
        WriteSession(dir.Path, "b", (ProgressionStatus.Start, 1), (ProgressionStatus.Fail, 1));
        WriteSession(dir.Path, "c", (ProgressionStatus.Start, 1), (ProgressionStatus.Complete, 1), (ProgressionStatus.Start, 2));
        File.AppendAllText(Path.Combine(dir.Path, "ProgressionAnalytics.jsonl"), "{\"time\":\"2026-");

        var summary = AnalyticsSummary.FromDirectory(dir.Path);

        Assert.Equal(3, summary.Sessions);
        Assert.Equal(12, summary.Events);
        Assert.Equal(
            [new LevelSummary(1, 3, 2, 1, 3), new LevelSummary(2, 3, 1, 1, 2), new LevelSummary(3, 1, 0, 0, 1)],
            summary.Levels);
        Assert.Contains("cut short", Assert.Single(summary.Problems));
        var table = summary.FormatTable();
        Assert.Contains("3 sessions, 12 level reports", table);
        Assert.Contains("    2        3            1         1        2     66.7%", table);
    }

    [Fact]
    public void No_recorded_analytics_gives_an_empty_summary()
    {
        using var dir = new TempDirectory();
        var summary = AnalyticsSummary.FromDirectory(Path.Combine(dir.Path, "analytics"));

        Assert.Empty(summary.Levels);
        Assert.Contains("no level reports recorded", summary.FormatTable());
    }
}
