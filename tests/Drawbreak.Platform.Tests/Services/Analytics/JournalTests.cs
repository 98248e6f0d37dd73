/*
 * Pins down how analytics calls travel from a service through its AnalyticsJournal to the trace,
 * to memory and to a file, and how AnalyticsFileReader reads them back. Most tests build an
 * AnalyticsRig, make calls before or after Initialize, and then inspect the trace, Written or the
 * file; the rotation test drives a journal directly. Calls made before the start are held as
 * pending, so the order of Initialize and the other calls decides what is expected. Each test that
 * touches the disk has its own temporary folder.
 */
using System.Text.Json;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Services;
using Drawbreak.Platform.Tests.Storage;

namespace Drawbreak.Platform.Tests.Services.Analytics;

public sealed class JournalTests
{
    private static readonly DateTimeOffset Noon = new(2026, 3, 1, 12, 0, 0, TimeSpan.Zero);

    /// <summary>
    /// Dropping empty entries discards the piece after the final line break, so each element is one
    /// complete JSON line.
    /// </summary>
    private static string[] FileLines(string path) =>
        File.ReadAllText(path).Split('\n', StringSplitOptions.RemoveEmptyEntries);

    [Fact]
    public void Calls_before_start_reach_the_trace_at_once_and_the_file_in_order_when_the_service_starts()
    {
        using var dir = new TempDirectory();
        var rig = new AnalyticsRig(analyticsDir: dir.Path, time: new FixedTime(Noon));
        var progression = rig.Services.Progression;
        var file = progression.Journal.FilePath!;

        progression.DesignEvent("first");
        progression.ProgressionEvent(ProgressionStatus.Start, "Quarrytop", "关卡1");
        // Before Initialize the calls are pending: both are in the trace already, but not even an
        // empty file has been created.
        Assert.False(File.Exists(file));
        Assert.Equal(2, rig.Trace("analytics").Length);

        progression.Initialize();
        progression.DesignEvent("after");

        var lines = FileLines(file).Select(l => JsonDocument.Parse(l).RootElement).ToArray();
        // The two pending calls come before the initialize line, so the file keeps the order in
        // which the game made the calls, not the order in which writing became possible.
        Assert.Equal(["design", "progression", "initialize", "design"], lines.Select(l => l.GetProperty("call").GetString()));
        Assert.Equal("first", lines[0].GetProperty("values").GetProperty("eventId").GetString());
        Assert.Equal("关卡1", lines[1].GetProperty("values").GetProperty("progression02").GetString());
        Assert.All(lines, l => Assert.Equal("2026-03-01T12:00:00.000Z", l.GetProperty("time").GetString()));
        Assert.All(lines, l => Assert.Equal("session-1", l.GetProperty("session").GetString()));
        // Parsing would turn an escaped form back into the same characters, so only the raw text
        // shows that they are written unescaped.
        Assert.Contains("\"progression02\":\"关卡1\"", File.ReadAllText(file));
    }

    [Fact]
    public void Trace_lines_carry_service_call_and_values_but_no_wall_clock_time_or_session()
    {
        var rig = new AnalyticsRig(time: new FixedTime(Noon));
        rig.Services.Progression.Initialize();
        rig.Services.Progression.AdEvent(AdAction.Show, AdEventType.RewardedVideo, "MAX", "Rewarded");

        // Initialize leaves a trace line of its own, so the ad call is the last line.
        var line = rig.TraceText.Split('\n', StringSplitOptions.RemoveEmptyEntries)[^1];
        // Comparing the whole text also fixes the order of the fields and the number format, so
        // adding or moving a field in the trace fails here.
        Assert.Equal("""{"frame":0,"time":0.0,"kind":"analytics","service":"ProgressionAnalytics","call":"ad","values":{"action":"Show","adType":"RewardedVideo","sdkName":"MAX","placement":"Rewarded"}}""", line);
        Assert.DoesNotContain("2026", rig.TraceText);
        Assert.DoesNotContain("session-1", rig.TraceText);
    }

    [Fact]
    public void Without_a_directory_written_calls_stay_in_memory()
    {
        var rig = new AnalyticsRig();
        var remote = rig.Services.RemoteConfig;
        remote.CustomEvent("before");
        // Written holds only calls made or released after the start; until then a call counts in
        // PendingCount. Initialize moves it across, ahead of its own entry.
        Assert.Empty(remote.Journal.Written);
        Assert.Equal(1, remote.Journal.PendingCount);

        remote.Initialize();

        Assert.Equal(["custom", "initialize"], remote.Journal.Written.Select(c => c.Call));
        Assert.Equal(0, remote.Journal.PendingCount);
    }

    [Fact]
    public void A_line_cut_short_by_a_crash_is_closed_off_and_skipped_and_earlier_lines_survive()
    {
        using var dir = new TempDirectory();
        var first = new AnalyticsRig(analyticsDir: dir.Path).Services.Progression;
        first.Initialize();
        first.ProgressionEvent(ProgressionStatus.Start, "Quarrytop", "关卡1");
        var file = first.Journal.FilePath!;
        // Taken before the damage, this text must still open the file after the second run, which
        // proves that the restart appends and rewrites nothing.
        var whole = File.ReadAllText(file);
        // The crash: half of a third line reached the disk.
        File.AppendAllText(file, """{"time":"2026-03-01T12:00:00.000Z","session":"session-1","serv""");

        // A second rig on the same folder plays the restarted game. Its first write has to end the
        // broken line, or its initialize entry would be glued to the fragment and lost with it.
        var second = new AnalyticsRig(analyticsDir: dir.Path).Services.Progression;
        second.Initialize();
        second.ProgressionEvent(ProgressionStatus.Complete, "Quarrytop", "关卡1");

        Assert.StartsWith(whole, File.ReadAllText(file));
        var problems = new List<string>();
        var calls = AnalyticsFileReader.ReadService(dir.Path, LocalProgressionAnalytics.ServiceName, problems);
        Assert.Equal(["initialize", "progression", "initialize", "progression"], calls.Select(c => c.Call));
        Assert.Equal("Complete", calls[^1].Values.GetProperty("status").GetString());
        Assert.Single(problems);
        Assert.Contains("line 3", problems[0]);
    }

    [Fact]
    public void A_truncated_last_line_is_skipped_by_the_reader()
    {
        using var dir = new TempDirectory();
        var progression = new AnalyticsRig(analyticsDir: dir.Path).Services.Progression;
        progression.Initialize();
        progression.DesignEvent("kept");
        var file = progression.Journal.FilePath!;
        var text = File.ReadAllText(file);
        // Removing ten characters takes the end of the design entry with it, so that line is no
        // longer valid JSON while the initialize line stays untouched.
        File.WriteAllText(file, text[..^10]);

        var problems = new List<string>();
        var calls = AnalyticsFileReader.ReadService(dir.Path, LocalProgressionAnalytics.ServiceName, problems);

        Assert.Equal(["initialize"], calls.Select(c => c.Call));
        Assert.Contains("cut short", Assert.Single(problems));
    }

    [Fact]
    public void Files_rotate_by_size_and_the_reader_returns_every_kept_line_oldest_first()
    {
        using var dir = new TempDirectory();
        var log = GameLog.Silent();
        // A limit of 400 bytes lets thirty records force several rotations, and keepFiles of 2
        // allows the rotated paths 1 and 2 beside the current file.
        var journal = new AnalyticsJournal("Probe", log.Trace, log, dir.Path, "s", maxFileBytes: 400, keepFiles: 2);
        journal.Start();
        for (var i = 0; i < 30; i++)
            journal.Record("n", new OrderedDictionary<string, object?> { ["i"] = i });

        Assert.True(File.Exists(AnalyticsJournal.RotatedPath(journal.FilePath!, 2)));
        Assert.False(File.Exists(AnalyticsJournal.RotatedPath(journal.FilePath!, 3)));
        foreach (var path in new[] { journal.FilePath!, AnalyticsJournal.RotatedPath(journal.FilePath!, 1) })
            Assert.True(new FileInfo(path).Length <= 400);

        var problems = new List<string>();
        var numbers = AnalyticsFileReader.ReadService(dir.Path, "Probe", problems)
            .Select(c => c.Values.GetProperty("i").GetInt32()).ToArray();
        Assert.Empty(problems);
        Assert.Equal(29, numbers[^1]);
        // The first number depends on how many records fit in a file, so the test asks only for an
        // unbroken run: starting at k, the numbers must be k, k+1 and so on up to 29. A gap, a
        // repeat or files read in the wrong order would break it.
        Assert.Equal(Enumerable.Range(numbers[0], numbers.Length), numbers);
        Assert.True(numbers.Length < 30, "the oldest file beyond the kept ones is deleted");
    }

    [Fact]
    public void A_folder_that_cannot_be_written_is_reported_once_and_calls_are_kept_in_memory()
    {
        using var dir = new TempDirectory();
        var blocked = dir.File("analytics");
        // An ordinary file at the folder's path makes it impossible to create the folder, without
        // depending on permissions.
        File.WriteAllText(blocked, "a file where the folder should be");
        var rig = new AnalyticsRig(analyticsDir: blocked);
        var progression = rig.Services.Progression;

        progression.Initialize();
        progression.DesignEvent("kept");

        Assert.Equal(["initialize", "design"], progression.Journal.Written.Select(c => c.Call));
        // Two calls were recorded, yet one error is expected: the failure is logged once, not
        // again for each call.
        var error = Assert.Single(rig.LogLines("error"));
        Assert.Contains(blocked, error);
    }
}
