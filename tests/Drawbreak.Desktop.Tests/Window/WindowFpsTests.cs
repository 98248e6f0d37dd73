using System.Text.Json.Nodes;

namespace Drawbreak.Desktop.Tests.Window;

/// <summary><c>drawbreak window-fps</c> plays a level's solution in the real window: it wins, the
/// report gives the frame rate, and the textures of the level are all made in its first second
/// (each rasterisation is a trace line), the smash's burst and the result panel included.</summary>
[Collection(WindowCollection.Name)]
public sealed class WindowFpsTests
{
    [WindowFact]
    public void A_level_played_in_the_window_wins_reports_its_frame_rate_and_rasterises_nothing_after_its_first_second()
    {
        var dir = Launch.Drawbreak.TempDir();
        var trace = Path.Combine(dir, "trace.jsonl");

        var result = Launch.Drawbreak.Run("window-fps", "level01", "--size", "540x960", "--trace", trace);

        Assert.True(result.ExitCode == 0, result.Out + result.Err);
        Assert.Matches(@"level01 .* at 540×960, msaa off, unpaced: \d+ frames in [\d.]+ s of game time: [\d.]+ fps .*\(worst [\d.]+; the scene's load [\d.]+\)", result.Out);
        Assert.Contains("panel: complete", result.Out);
        var lines = File.ReadAllLines(trace).Select(l => JsonNode.Parse(l)!).ToList();
        var level = lines.First(l => (string?)l["kind"] == "scene" && (string?)l["name"] == "Game");
        var textures = lines.Where(l => (string?)l["kind"] == "texture").ToList();
        Assert.NotEmpty(textures);
        Assert.Contains(lines, l => (string?)l["kind"] == "panel" && (string?)l["panel"] == "complete");
        var late = textures.Where(t => (double)t["time"]! > (double)level["time"]! + 1.0).Select(t => t.ToJsonString()).ToList();
        Assert.True(late.Count == 0, "rasterised after the level's first second: " + string.Join(", ", late));
    }

    [WindowFact]
    public void Text_at_the_full_design_size_keeps_every_glyph()
    {
        // At 1080×1920 the result panel asks for sizes at which raylib's own estimate of the font
        // atlas is too small: its last glyphs would be dropped and draw as nothing.
        // Drawn at the window's own size: a reduced frame would ask only for the smaller sizes.
        var result = Launch.Drawbreak.Run("window-fps", "level01", "--size", "1080x1920", "--reduced", "false");

        Assert.True(result.ExitCode == 0, result.Out + result.Err);
        Assert.Contains("panel: complete", result.Out);
        Assert.DoesNotContain("Failed to package", result.Out + result.Err);
    }
}
