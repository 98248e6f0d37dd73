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
        using var log = new LogFile(path);
        Assert.False(Directory.Exists(Path.GetDirectoryName(path)));

        log.Write("INFO ", "first\nsecond");

        Assert.Equal("INFO  first\n    second\n", ReadShared(path));
    }

    [Fact]
    public void Rotation_shifts_old_files_and_keeps_only_the_newest_ones()
    {
        using var temp = new TempDirectory();
        var path = temp.File("drawbreak.log");
        // Each line is "INFO line N\n" (12 bytes): two fit under 30 bytes, a third rotates.
        using (var log = new LogFile(path, maxBytes: 30, keepFiles: 2))
        {
            for (var i = 0; i < 8; i++)
            {
                log.Write("INFO", $"line {i}");
            }
        }

        Assert.Equal("INFO line 6\nINFO line 7\n", File.ReadAllText(path));
        Assert.Equal("INFO line 4\nINFO line 5\n", File.ReadAllText(path + ".1"));
        Assert.Equal("INFO line 2\nINFO line 3\n", File.ReadAllText(path + ".2"));
        Assert.False(File.Exists(path + ".3"));
    }

    [Fact]
    public void An_existing_file_over_the_limit_is_rotated_before_the_first_new_line()
    {
        using var temp = new TempDirectory();
        var path = temp.File("drawbreak.log");
        File.WriteAllText(path, new string('x', 100));
        using (var log = new LogFile(path, maxBytes: 50))
        {
            log.Write("INFO", "new run");
        }

        Assert.Equal("INFO new run\n", File.ReadAllText(path));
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

    private static string ReadShared(string path)
    {
        using var reader = new StreamReader(new FileStream(path, FileMode.Open, FileAccess.Read, FileShare.ReadWrite));
        return reader.ReadToEnd();
    }
}
