using System.Numerics;
using Drawbreak.Desktop.Window;

namespace Drawbreak.Desktop.Tests.Window;

/// <summary>The real executable in a window, clicked with the X pointer (xdotool) where the demo's
/// layout puts things at the window's size, then closed from outside as a user would.</summary>
[Collection(WindowCollection.Name)]
public sealed class PointerClickTests
{
    /// <summary>Long enough for a few frames of the software-rendered window even on a busy machine.</summary>
    private static readonly TimeSpan Hold = TimeSpan.FromMilliseconds(250);

    [WindowFact]
    public void AClickOnThePlayButtonIsTracedAndAPressOnTheWorldIsNot()
    {
        var dir = Launch.Drawbreak.TempDir();
        var trace = Path.Combine(dir, "trace.jsonl");
        // The frame limit only ends a run that the close request failed to end, and far later than
        // the wait below: the window draws nowhere near 200,000 frames in 30 s.
        using var game = GameWindow.Start(trace, "--content", Launch.Drawbreak.DemoContentDir, "--data-dir", Path.Combine(dir, "data"), "--frames", "200000");
        game.WaitUntilPlaying();
        Assert.Equal(new Vector2(RaylibWindowBackend.DefaultWidth, RaylibWindowBackend.DefaultHeight), game.Size);

        Vector2 button, friend;
        using (var demo = DemoScene.Load())
        {
            button = demo.PointOf("PlayButton", game.Size);
            friend = demo.PointOf("Friend", game.Size);
        }
        game.Click(friend, Hold);
        game.Click(button, Hold);
        game.RequestClose();
        var (exitCode, _, err) = game.WaitForExit(TimeSpan.FromSeconds(30));

        Assert.True(exitCode == 0, $"exit {exitCode}: {err}");
        var clicks = game.TraceLines().Where(l => (string?)l["kind"] == "ui").ToList();
        var click = Assert.Single(clicks);
        Assert.Equal("click", (string?)click["event"]);
        Assert.Equal("PlayButton", (string?)click["button"]);
    }

    [WindowFact]
    public void AnInstantClickOnTheSettingsGearOpensTheSettingsAndIsRecordedOverTwoFrames()
    {
        var dir = Launch.Drawbreak.TempDir();
        var trace = Path.Combine(dir, "trace.jsonl");
        var record = Path.Combine(dir, "record.jsonl");
        using var game = GameWindow.Start(trace, "--data-dir", Path.Combine(dir, "data"), "--record", record, "--frames", "200000");
        game.WaitUntilPlaying();
        game.WaitForTrace(l => (string?)l["kind"] == "level", "the first level");
        game.PassTitle();
        // The gear, top right of the game scene's interface, in 1080×1920 pixels; pressed and
        // released with no pause between, as a quick tap does: both edges fall between two frames.
        var gear = new Vector2(965, 125) * (game.Size / new Vector2(1080, 1920));
        Xdotool.Run("mousemove", "--window", game.WindowId, ((int)gear.X).ToString(System.Globalization.CultureInfo.InvariantCulture),
            ((int)gear.Y).ToString(System.Globalization.CultureInfo.InvariantCulture), "sleep", "0.25", "mousedown", "1", "mouseup", "1");
        game.WaitForTrace(l => (string?)l["kind"] == "ui" && (string?)l["button"] == "SettingsButton", "the settings button's click");
        game.RequestClose();
        var (exitCode, _, err) = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(exitCode == 0, $"exit {exitCode}: {err}");

        // The recording holds the click as the game saw it: down on one frame, up on the next.
        var frames = File.ReadLines(record).Skip(1).Select(l => System.Text.Json.Nodes.JsonNode.Parse(l)!).ToList();
        var press = frames.FindIndex(f => (bool?)f["down"] == true);
        Assert.True(press > 0, "no frame of the recording has the button down");
        Assert.Equal(false, (bool?)frames[press + 1]["down"]);
        Assert.Single(frames, f => (bool?)f["down"] == true);
    }
}
