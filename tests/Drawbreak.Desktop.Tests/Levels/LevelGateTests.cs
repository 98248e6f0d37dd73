using System.Text.Json.Nodes;
using Drawbreak.Desktop.Tests.Launch;

namespace Drawbreak.Desktop.Tests.Levels;

/// <summary>The level gate of verify-levels on fixture levels put in the place of level01 in a
/// copy of the game's content.</summary>
public class LevelGateTests
{
    /// <summary>A copy of the content whose level file <paramref name="name"/> is the game's own,
    /// changed by <paramref name="change"/>.</summary>
    private static string ContentWithLevel(Action<JsonObject> change, string name = "level01")
    {
        var content = Path.Combine(Launch.Drawbreak.TempDir(), "content");
        Launch.Drawbreak.CopyDirectory(Launch.Drawbreak.ContentDir, content);
        var file = Path.Combine(content, "levels", name + ".json");
        var level = JsonNode.Parse(File.ReadAllText(file))!.AsObject();
        change(level);
        File.WriteAllText(file, level.ToJsonString());
        return content;
    }

    private static string Row(Launch.Drawbreak.Result result) =>
        result.Out.Split('\n').Single(l => l.Contains("level01", StringComparison.Ordinal));

    [Fact]
    public void A_level_that_a_screen_wide_line_wins_fails_the_naive_check_unless_it_is_marked_teaching()
    {
        var teaching = ReferenceReplays.Result;
        Assert.True(teaching.ExitCode == 0, teaching.Out + teaching.Err);
        Assert.Contains("teaching", Row(teaching));

        var content = ContentWithLevel(level => level.Remove("teaching"));
        var result = Launch.Drawbreak.Run("verify-levels", "--content", content, "level01");

        Assert.True(result.ExitCode == 1, result.Out + result.Err);
        var row = Row(result);
        Assert.Contains("FAIL", row);
        Assert.Contains("won by naive strokes: flat y=", row);
        Assert.Contains(" 6/6 ", row); // its own solution is sound: only the naive check fails
    }

    /// <summary>Each fixture level (Levels/Fixtures) is won by its own solution and by one kind of
    /// careless try that the naive battery does not make; the gate names that family.</summary>
    [Theory]
    [InlineData("across-areas", "won by the across areas family")]
    [InlineData("late-press", "won by the late press family")]
    [InlineData("stroke-and-tap", "won by the tap before family")]
    [InlineData("stroke-and-tap", "won by the tap after family")]
    [InlineData("random-strokes", "% of random strokes win (")]
    public void A_level_that_careless_tries_win_fails_the_gate_naming_the_family(string fixture, string family)
    {
        var content = Path.Combine(Launch.Drawbreak.TempDir(), "content");
        Launch.Drawbreak.CopyDirectory(Launch.Drawbreak.ContentDir, content);
        File.Copy(Path.Combine(AppContext.BaseDirectory, "gate-fixtures", fixture + ".json"), Path.Combine(content, "levels", "level01.json"), overwrite: true);

        var result = Launch.Drawbreak.Run("verify-levels", "--content", content, "level01");

        Assert.True(result.ExitCode == 1, result.Out + result.Err);
        var row = Row(result);
        Assert.Contains(" 6/6 ", row); // the solution itself is sound
        Assert.Contains(family, row);
    }

    [Fact]
    public void A_solution_that_wins_in_one_step_phase_only_fails_the_phase_check()
    {
        // The stroke smashes the melon on the first step after its release; the timer is set so
        // that the failure sequence it starts ends just after the completion sequence when the
        // stroke is pressed on frame 100 and just before it when the press comes one frame or more
        // later.
        var content = ContentWithLevel(level =>
        {
            level.Remove("teaching");
            var judge = level["root"]!["components"]!.AsArray().Single(c => (string?)c!["type"] == "LevelManager")!["fields"]!;
            judge["startTotalLevelTime"] = true;
            judge["totalLevelTime"] = 0.875;
            var points = new JsonArray(new JsonArray(-0.5, -3.0), new JsonArray(0.5, -3.0));
            var stroke = level["solution"]!["strokes"]![0]!;
            stroke["frame"] = 100;
            stroke["points"] = points;
            var hint = level["root"]!["children"]!.AsArray().Single(c => (string?)c!["prefab"] == "hint")!;
            hint["components"]![0]!["fields"]!["points"] = points.DeepClone();
        });
        var result = Launch.Drawbreak.Run("verify-levels", "--content", content, "level01");

        Assert.True(result.ExitCode == 1, result.Out + result.Err);
        var row = Row(result);
        Assert.Contains(" 1/6 ", row);
        Assert.Contains("the solution loses when pressed +1, +2, +3, +4, +5 frame(s) later", row);
    }

    [Fact]
    public void A_sixth_teaching_level_fails_the_gate_even_when_other_levels_are_named()
    {
        var content = ContentWithLevel(level => level["teaching"] = true, "level06");
        var result = Launch.Drawbreak.Run("verify-levels", "--content", content, "level01");
        Assert.True(result.ExitCode == 1, result.Out + result.Err);
        Assert.Contains("6 levels are marked teaching; at most 5 may be", result.Out);
    }

    [Theory]
    [InlineData("level99")]
    [InlineData("Level01")]
    public void Naming_a_level_that_is_not_in_the_list_is_bad_usage(string name)
    {
        var result = Launch.Drawbreak.Run("verify-levels", name);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains($"no level named {name}", result.Err);
    }
}
