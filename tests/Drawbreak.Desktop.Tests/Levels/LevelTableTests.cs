/*
 * Runs the level-table and check-content commands and reads their output and exit codes. The first
 * test compares rows and summary lines with what is known of the shipped levels. The second
 * depends on its order: it spoils the table in a copy of the content, sees the check refuse it,
 * has it written again and sees the check pass.
 */
namespace Drawbreak.Desktop.Tests.Levels;

/// <summary>drawbreak level-table and the design table's check in check-content.</summary>
public class LevelTableTests
{
    /// <summary>
    /// The bars and spaces around the name make it match a whole cell. Single throws when no line
    /// or more than one has that cell.
    /// </summary>
    private static string Row(string table, string level) =>
        table.Split('\n').Single(l => l.Contains($"| {level} |", StringComparison.Ordinal));

    [Fact]
    public void The_table_is_read_from_the_level_files_in_the_order_of_the_list()
    {
        var result = Launch.Drawbreak.Run("level-table");

        Assert.True(result.ExitCode == 0, result.Out + result.Err);
        // The ink cell checked below is 1.8 × 1.25 = 2.25 and 1.8 × 1.75 = 3.15, shown to one
        // decimal as 2.3 and 3.2.
        Assert.StartsWith("| 1 | level01 | First Drop |", Row(result.Out, "level01"));
        // The last column: the most ink for three stars and for two (1.25 and 1.75 times the
        // reference solution's 1.8 units).
        Assert.EndsWith("| freehand | meadow | — | yes | 2.3 / 3.2 |", Row(result.Out, "level01"));
        // The empty cell at the end is the teaching mark, which reads "yes" for level01.
        Assert.Contains("| buddy, HeldAtStart, spikeball | freehand | snow | 4 s, survive |  |", Row(result.Out, "level14"));
        Assert.Contains("| spline |", Row(result.Out, "level21"));
        // A piece's prefab and its component are one piece.
        Assert.Contains("| bomb, buddy, smash_item |", Row(result.Out, "level33"));
        Assert.Contains("| arch | figure | buddy, smash_item |", Row(result.Out, "level08"));
        Assert.Matches(@"\nIdeas: \d+ distinct \(shape, mechanic\) pairs; most asked: ", result.Out);
        // Only the teaching count is fixed; the other numbers may change as levels are added.
        Assert.Matches(@"\n\d+ levels: \d+ timed \(\d+ survive the time\), \d+ spline, \d+ with figures, 5 teaching\.", result.Out);
    }

    [Fact]
    public void Check_content_refuses_a_stale_table_until_it_is_written_again()
    {
        var content = Path.Combine(Launch.Drawbreak.TempDir(), "content");
        Launch.Drawbreak.CopyDirectory(Launch.Drawbreak.ContentDir, content);
        var readme = Path.Combine(content, "levels", "README.md");
        // One changed cell makes the table stale. Should the shipped table lose "First Drop", this
        // would replace nothing and the refusal expected next would not come.
        File.WriteAllText(readme, File.ReadAllText(readme).Replace("| First Drop |", "| First Drip |", StringComparison.Ordinal));

        var stale = Launch.Drawbreak.Run("check-content", "--content", content);
        Assert.True(stale.ExitCode == 1, stale.Out + stale.Err);
        // The suggested command carries the full content path, so the expected text is built with
        // GetFullPath.
        Assert.Contains("levels/README.md: $: the level table does not match the level files; run 'drawbreak level-table --write --content " + Path.GetFullPath(content) + "'", stale.Out);

        var write = Launch.Drawbreak.Run("level-table", "--write", "--content", content);
        Assert.True(write.ExitCode == 0, write.Out + write.Err);
        Assert.Contains("the level table was written", write.Out);
        Assert.Contains("| First Drop |", File.ReadAllText(readme));
        Assert.StartsWith("# Levels", File.ReadAllText(readme)); // the text around the table is kept

        var fresh = Launch.Drawbreak.Run("check-content", "--content", content);
        Assert.True(fresh.ExitCode == 0, fresh.Out + fresh.Err);
    }
}
