using System.Text.Json.Nodes;
using Drawbreak.Desktop.Window;

namespace Drawbreak.Desktop.Tests.Window;

/// <summary>
/// The real window showing a scene in which nothing moves: it keeps the frame it drew instead of
/// drawing the same picture again, bar one refresh a second; the pointer's move is drawn at once,
/// and once the picture is known to be unchanged, drawing stops again.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class RedrawAtRestWindowTests
{
    private const string StillScene = """
        {
          "name": "Still",
          "objects": [
            { "name": "Main Camera", "position": [0, 0, -10],
              "components": [ { "type": "Camera", "fields": { "IsMain": true, "OrthographicSize": 5, "BackgroundColor": "#BDE8FF" } } ] },
            { "name": "Ground", "position": [0, -3], "scale": 0.5,
              "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": "sprite:block", "DrawMode": "Tiled", "TiledSize": [12, 1] } } ] },
            { "name": "Sun", "position": [-1.5, 3],
              "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": "sprite:star", "Color": "#FFD23F" } } ] }
          ]
        }
        """;

    [WindowFact]
    public void A_still_scene_is_not_drawn_again_until_something_could_have_changed()
    {
        var dir = Launch.Drawbreak.TempDir();
        var content = Path.Combine(dir, "content");
        Launch.Drawbreak.CopyDirectory(Launch.Drawbreak.ContentDir, content);
        File.WriteAllText(Path.Combine(content, "scenes", "Still.json"), StillScene);
        File.WriteAllText(Path.Combine(content, "scenes", "build.json"), """{ "scenes": ["Still", "Splash", "Game", "Demo"] }""");
        var trace = Path.Combine(dir, "trace.jsonl");
        using var game = GameWindow.Start(trace, "--data-dir", Path.Combine(dir, "data"), "--content", content);
        game.WaitUntilPlaying();

        var still = game.WaitForTrace(l => Redraw(l, reuse: true), "the picture standing still");
        Thread.Sleep(TimeSpan.FromSeconds(2));
        // The pointer moving is input: the frame it comes in is drawn.
        Xdotool.Run("mousemove", "--window", game.WindowId, "100", "100", "sleep", "0.2", "mousemove", "--window", game.WindowId, "120", "140");
        var moved = game.WaitForTrace(l => Redraw(l, reuse: false), "drawing again after the pointer moved");
        // Nothing in the scene follows the pointer, so the picture stands still again.
        game.WaitForTrace(l => Redraw(l, reuse: true) && Frame(l) > Frame(moved), "the picture standing still again");
        game.RequestClose();
        game.WaitForExit(TimeSpan.FromSeconds(30));

        // The run began TracedReuseFrames - 1 frames before its line; of all its frames only the
        // refreshes (one a second) were drawn.
        var frames = Frame(moved) - Frame(still) + RaylibWindowBackend.TracedReuseFrames - 1;
        var notDrawn = (int)moved["frames"]!;
        var seconds = Time(moved) - Time(still);
        Assert.True(frames > 60, $"only {frames} frames in {seconds:F2} s");
        Assert.InRange(frames - notDrawn, 0, (int)Math.Ceiling(seconds / RaylibWindowBackend.MaxReuseSeconds) + 1);
    }

    private static bool Redraw(JsonNode line, bool reuse) => (string?)line["kind"] == "redraw" && (bool)line["reuse"]! == reuse;

    private static int Frame(JsonNode line) => (int)line["frame"]!;

    private static double Time(JsonNode line) => line["time"]!.GetValue<double>();
}
