/*
 * Checks LogFile against real files in a temp folder: when the file is created, how lines are
 * stamped, how it rotates to numbered older files, and what happens when writing fails. A fixed
 * clock gives each line a known length and text, which the rotation limits depend on. Failures are
 * provoked with a folder in the file's place and with a stream that acts as a full disk; both must
 * end in one report and a log that is no longer Working, not in an exception.
 */
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Tests.Storage;

namespace Drawbreak.Platform.Tests.Diagnostics;

public class LogFileTests
{
    [Fact]
    public void File_and_folder_appear_only_with_the_first_line()
    {
        using var temp = new TempDirectory();
        var path = Path.Combine(temp.Path, "state", "drawbreak.log");
        var clock = new FixedWallClock();
        using var log = new LogFile(path, clock: clock);
        // Constructing the log must leave the disk untouched; the missing "state" folder is made
        // by the first Write.
        Assert.False(Directory.Exists(Path.GetDirectoryName(path)));

        log.Write("INFO ", "first\nsecond");
        // 09:30 at two hours ahead of UTC must be written as 07:30Z, so the stamp is converted and
        // not just formatted.
        clock.Now = new DateTimeOffset(2026, 2, 1, 9, 30, 0, TimeSpan.FromHours(2));
        log.Write("ERROR", "third");

        // The second line of a message is indented by four spaces and gets no stamp of its own.
        Assert.Equal(FixedWallClock.Stamp + "INFO  first\n    second\n2026-02-01T07:30:00.000Z ERROR third\n", ReadShared(path));
    }

    [Fact]
    public void Rotation_shifts_old_files_and_keeps_only_the_newest_ones()
    {
        using var temp = new TempDirectory();
        var path = temp.File("drawbreak.log");
        // Each line is "<25-byte stamp>INFO line N\n" (37 bytes): two fit under 80 bytes, a third rotates.
        using (var log = new LogFile(path, maxBytes: 80, keepFiles: 2, clock: new FixedWallClock()))
        {
            // Eight lines make four pairs: 6 and 7 stay in the current file, 4 and 5 are in .1, 2
            // and 3 in .2, and 0 and 1 are dropped because keepFiles is 2.
            for (var i = 0; i < 8; i++)
            {
                log.Write("INFO", $"line {i}");
            }
        }

        const string s = FixedWallClock.Stamp;
        Assert.Equal($"{s}INFO line 6\n{s}INFO line 7\n", File.ReadAllText(path));
        Assert.Equal($"{s}INFO line 4\n{s}INFO line 5\n", File.ReadAllText(path + ".1"));
        Assert.Equal($"{s}INFO line 2\n{s}INFO line 3\n", File.ReadAllText(path + ".2"));
        Assert.False(File.Exists(path + ".3"));
    }

    [Fact]
    public void An_existing_file_over_the_limit_is_rotated_before_the_first_new_line()
    {
        using var temp = new TempDirectory();
        var path = temp.File("drawbreak.log");
        File.WriteAllText(path, new string('x', 100));
        // The 100 bytes already there count against the limit of 50, so the old file moves to .1
        // whole and the new line starts an empty one.
        using (var log = new LogFile(path, maxBytes: 50, clock: new FixedWallClock()))
        {
            log.Write("INFO", "new run");
        }

        Assert.Equal(FixedWallClock.Stamp + "INFO new run\n", File.ReadAllText(path));
        Assert.Equal(100, new FileInfo(path + ".1").Length);
    }

    [Fact]
    public void A_write_failure_is_reported_once_and_never_thrown()
    {
        using var temp = new TempDirectory();
        var path = temp.File("drawbreak.log");
        Directory.CreateDirectory(path); // a folder where the file should be
        var errors = new StringWriter();
        using var log = new LogFile(path, errors: errors);

        log.Write("INFO", "a");
        log.Write("INFO", "b");

        Assert.False(log.Working);
        var reported = errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries);
        Assert.Single(reported);
        Assert.Contains(path, reported[0]);
    }

    [Fact]
    public void A_full_disk_sends_the_log_to_the_console_with_one_line_saying_so()
    {
        using var temp = new TempDirectory();
        var path = temp.File("drawbreak.log");
        var errors = new StringWriter();
        var console = new StringWriter();
        var disk = new FullDiskStream();
        // OpenStream replaces the real file, so the writes meet the failing stream without filling
        // a disk.
        using var file = new LogFile(path, errors: errors) { OpenStream = _ => disk };
        // One writer serves as both console and error output, so the order of the three lines can
        // be checked across both.
        var log = new GameLog(Trace.Disabled, console, console, file, verbose: false);

        log.Info("first");
        log.Error("second");
        log.Info("third");

        Assert.False(file.Working);
        // Each line shows up once: losing the file must neither swallow a line nor print it twice.
        Assert.Equal(["first", "error: second", "third"], console.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        var reported = Assert.Single(errors.ToString().Split('\n', StringSplitOptions.RemoveEmptyEntries));
        Assert.Contains("No space left on device", reported);
        Assert.Contains("console only", reported);
    }

    [Fact]
    public void Lines_of_two_writers_on_one_file_are_all_kept()
    {
        using var temp = new TempDirectory();
        var path = temp.File("drawbreak.log");
        using (var a = new LogFile(path, clock: new FixedWallClock()))
        using (var b = new LogFile(path, clock: new FixedWallClock()))
        {
            a.Write("INFO", "a1");
            b.Write("INFO", "b1");
            // The first writer goes again after the second, so a2 must land behind b1 and not on
            // top of it at a position remembered from a1.
            a.Write("INFO", "a2");
        }

        const string s = FixedWallClock.Stamp;
        Assert.Equal($"{s}INFO a1\n{s}INFO b1\n{s}INFO a2\n", File.ReadAllText(path));
    }

    /// <summary>
    /// Reads the log while LogFile may still hold it open. File.ReadAllText shares the file for
    /// reading only, which Windows refuses while another handle can write; FileShare.ReadWrite
    /// allows it.
    /// </summary>
    private static string ReadShared(string path)
    {
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd();
    }
}
