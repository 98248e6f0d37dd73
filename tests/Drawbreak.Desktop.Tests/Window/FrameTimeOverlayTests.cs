using System.Globalization;

namespace Drawbreak.Desktop.Tests.Window;

/// <summary>F3 in the real window shows the frame-time overlay and F3 again hides it, each a
/// trace line; the overlay is off at start.</summary>
[Collection(WindowCollection.Name)]
public sealed class FrameTimeOverlayTests
{
    [WindowFact]
    public void F3_shows_and_hides_the_frame_time_overlay_and_traces_each_toggle()
    {
        var dir = Launch.Drawbreak.TempDir();
        var trace = Path.Combine(dir, "trace.jsonl");
        using var game = GameWindow.Start(trace, "--content", Launch.Drawbreak.DemoContentDir, "--data-dir", Path.Combine(dir, "data"), "--frames", "200000");
        game.WaitUntilPlaying();
        Assert.DoesNotContain(game.TraceLines(), l => (string?)l["kind"] == "overlay");

        // Held until the game has seen it: a press and release within one frame is not seen.
        Xdotool.Run("windowfocus", "--sync", game.WindowId);
        for (var i = 1; i <= 2; i++)
        {
            Xdotool.Run("keydown", "F3");
            var clock = System.Diagnostics.Stopwatch.StartNew();
            while (game.TraceLines().Count(l => (string?)l["kind"] == "overlay") < i && clock.Elapsed < TimeSpan.FromSeconds(20))
                Thread.Sleep(20);
            // The release must reach a frame of its own before the next press.
            Xdotool.Run("keyup", "F3", "sleep", "0.5");
        }
        game.RequestClose();
        var (exitCode, _, err) = game.WaitForExit(TimeSpan.FromSeconds(30));

        Assert.True(exitCode == 0, $"exit {exitCode}: {err}");
        var toggles = game.TraceLines().Where(l => (string?)l["kind"] == "overlay").ToList();
        Assert.Equal(["True", "False"], toggles.Select(l => Convert.ToString((bool)l["shown"]!, CultureInfo.InvariantCulture)));
        Assert.All(toggles, l => Assert.Equal("frame-times", (string?)l["name"]));
    }
}
