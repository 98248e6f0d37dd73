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
}
