using System.Numerics;
using System.Text.Json.Nodes;
using Drawbreak.Desktop.Levels;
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
        // The stroke smashes the melon on the first step after its release; the timer is set to run
        // out just after that step when the stroke is pressed on frame 100 or 101 (the two presses
        // meet the same 0.02 s step) and just before it when the press comes two frames or more
        // later. A level whose time ran out is lost, whatever is smashed after.
        var content = ContentWithLevel(level =>
        {
            level.Remove("teaching");
            var judge = level["root"]!["components"]!.AsArray().Single(c => (string?)c!["type"] == "LevelManager")!["fields"]!;
            judge["startTotalLevelTime"] = true;
            judge["totalLevelTime"] = 1.85;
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
        Assert.Contains(" 2/6 ", row);
        Assert.Contains("the solution loses when pressed +2, +3, +4, +5 frame(s) later", row);
    }

    [Fact]
    public void A_level_lost_without_input_too_soon_after_it_is_playable_fails_the_time_to_act_check()
    {
        // A 2 s clock: the solution smashes the melon in time, but a player who waits loses
        // 2 s after the level can first be played.
        var content = ContentWithLevel(level =>
        {
            var judge = level["root"]!["components"]!.AsArray().Single(c => (string?)c!["type"] == "LevelManager")!["fields"]!;
            judge["startTotalLevelTime"] = true;
            judge["totalLevelTime"] = 2.0;
        });
        var result = Launch.Drawbreak.Run("verify-levels", "--content", content, "level01");

        Assert.True(result.ExitCode == 1, result.Out + result.Err);
        var row = Row(result);
        Assert.Contains(" 6/6 ", row);
        Assert.Contains(" 2/2 ", row); // both drawing paces win
        Assert.Matches(@" 2\.0\d .*lost without input 2\.0\d s after it becomes playable; the player needs 2\.5 s to act", row);
    }

    [Theory]
    // seconds from playable to the first loss (null: never lost) → passes, cell
    [InlineData(null, true, "-")]
    [InlineData(12.0, true, "12.00")]
    [InlineData(2.5, true, "2.50")]
    [InlineData(2.49, false, "2.49")]
    [InlineData(-0.2, false, "-0.20")]
    public void The_time_to_act_is_at_least_two_and_a_half_seconds(double? seconds, bool passes, string cell)
    {
        var check = LevelGate.TimeToAct(seconds);
        Assert.Equal((passes, cell), (check.Passed, check.Cell));
        Assert.Equal(passes, check.Problem is null);
    }

    [Fact]
    public void A_solution_drawn_at_another_pace_keeps_its_path_and_its_strokes_in_order()
    {
        var strokes = LevelSolution.Of([
            new SolutionStroke(10, [new(0f, 0f), new(2f, 0f)]),
            new SolutionStroke(33, [new(1f, 1f)]),
        ]);

        var slow = strokes.AtSpeed(0.8f);
        var fast = strokes.AtSpeed(1.25f);
        // 2 units at 0.1, 0.08 and 0.125 a frame: 20, 25 and 16 moves after the press.
        Assert.Equal([31, 36, 27], new[] { strokes, slow, fast }.Select(s => s.Keyframes(p => p).First(k => !k.Down).Frame));
        Assert.All(new[] { strokes, slow, fast }, s => Assert.Equal(new Vector2(2f, 0f), s.Keyframes(p => p).First(k => !k.Down).Position));
        // The slow first stroke still draws on frame 35: the second waits until it is up.
        Assert.Equal(33, fast.Strokes[1].Frame);
        Assert.Equal(37, slow.Strokes[1].Frame);
        Assert.Throws<ArgumentOutOfRangeException>(() => strokes.AtSpeed(0f));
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
