using System.Numerics;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Input;
using SkiaSharp;

namespace Drawbreak.Desktop.Tests.Window;

/// <summary>
/// A spline stroke drawn in the window in the first draw-area level (the game's 21st): the
/// finished shape is drawn as its dark ribbon along the stroke and nowhere else. The picture stays
/// at <c>spline-screenshot.png</c> in the test output folder for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class SplineRibbonScreenshotTests
{
    private const int PressFrame = Launch.Drawbreak.GameSceneFrame + 20;

    private static readonly string Shot = Path.Combine(AppContext.BaseDirectory, "spline-screenshot.png");

    [WindowFact]
    public void A_stroke_in_the_draw_area_is_drawn_as_a_ribbon_where_it_was_drawn()
    {
        var dir = Launch.Drawbreak.TempDir();
        var data = AtFirstDrawAreaLevel(dir);
        // World y = 1, x from -1.5 to 1.5 (inside the draw area), 0.1 a frame: the camera shows
        // 10 units over 1920 reference pixels, centred on the origin.
        var reference = HeadlessBackend.DefaultScreen;
        static Vector2 Pixels(Vector2 world) => new(540f + 192f * world.X, 960f - 192f * world.Y);
        var keys = new List<PointerKeyframe>();
        for (var i = 0; i <= 30; i++)
            keys.Add(new PointerKeyframe(PressFrame + i, Pixels(new Vector2(-1.5f + 0.1f * i, 1f)), true));
        var release = PressFrame + 31;
        keys.Add(new PointerKeyframe(release, Pixels(new Vector2(1.5f, 1f)), false));
        var replay = Path.Combine(dir, "stroke.replay.json");
        new ReplayFile(reference, 1f / 60f, keys).Save(replay);

        File.Delete(Shot);
        var trace = Path.Combine(dir, "trace.jsonl");
        var result = Launch.Drawbreak.Run("--data-dir", data, "--replay", replay, "--trace", trace,
            "--screenshot", Shot, "--at-frame", $"{release + 2}");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Out}\n{result.Err}");
        Assert.Contains(File.ReadLines(trace), l => l.Contains("Spline shape finished", StringComparison.Ordinal));

        using var bmp = SKBitmap.Decode(Shot);
        var scale = bmp.Height / (float)reference.Y;
        bool Dark(Vector2 world)
        {
            var p = Pixels(world) * scale;
            var c = bmp.GetPixel((int)p.X, (int)p.Y);
            return c.Red < 90 && c.Green < 90 && c.Blue < 110;
        }
        // The shape starts where the pointer was on the frame after the press (-1.4) and ends at
        // its last added point, half units along: 1.1 (the pointer's last 0.4 adds none).
        // Along it: ribbon; a ribbon width above and below: sky.
        foreach (var x in new[] { -1.4f, -0.7f, 0f, 0.7f, 1.05f })
        {
            Assert.True(Dark(new Vector2(x, 1f)), $"no ribbon at x = {x}");
            Assert.False(Dark(new Vector2(x, 1.4f)), $"ribbon above the stroke at x = {x}");
            Assert.False(Dark(new Vector2(x, 0.6f)), $"ribbon below the stroke at x = {x}");
        }
        // Round caps reach half the ribbon's width (0.12) past each end, and no farther.
        Assert.True(Dark(new Vector2(-1.48f, 1f)), "no cap at the start");
        Assert.True(Dark(new Vector2(1.18f, 1f)), "no cap at the end");
        Assert.False(Dark(new Vector2(-1.62f, 1f)), "the start reaches too far");
        Assert.False(Dark(new Vector2(1.32f, 1f)), "the end reaches too far");
    }

    [WindowFact]
    public void A_stroke_dragged_with_the_real_pointer_becomes_a_spline_shape()
    {
        var dir = Launch.Drawbreak.TempDir();
        var data = AtFirstDrawAreaLevel(dir);
        var trace = Path.Combine(dir, "trace.jsonl");
        using var game = GameWindow.Start(trace, "--data-dir", data, "--frames", "200000");
        game.WaitUntilPlaying();
        var clock = System.Diagnostics.Stopwatch.StartNew();
        while (!game.TraceLines().Any(l => (string?)l["kind"] == "level"))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(30), "the level did not start");
            Thread.Sleep(100);
        }
        game.PassTitle();
        // World y = 1, x from -1.5 to 1.5, in window pixels: 10 world units over the window's height.
        var ppu = game.Size.Y / 10f;
        var points = Enumerable.Range(0, 16).Select(i => new Vector2(game.Size.X / 2f + ppu * (-1.5f + 0.2f * i), game.Size.Y / 2f - ppu)).ToList();
        game.Drag(points, TimeSpan.FromMilliseconds(60));
        clock.Restart();
        while (!game.TraceLines().Any(IsFinished))
        {
            Assert.True(clock.Elapsed < TimeSpan.FromSeconds(20), "the stroke did not become a shape");
            Thread.Sleep(100);
        }
        game.RequestClose();
        var (exitCode, _, err) = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(exitCode == 0, $"exit {exitCode}: {err}");
        var pops = game.TraceLines().Count(l => (string?)l["kind"] == "sound" && (string?)l["clip"] == "sfx_pop");
        Assert.True(pops >= 3, $"pops: {pops}");
    }

    /// <summary>A data folder whose saved progress opens the game at level 21.</summary>
    private static string AtFirstDrawAreaLevel(string dir)
    {
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"关卡": 20, "LevelNumber": 21}""");
        return data;
    }

    private static bool IsFinished(System.Text.Json.Nodes.JsonNode line) =>
        (string?)line["kind"] == "log" && ((string?)line["text"] ?? "").StartsWith("Spline shape finished", StringComparison.Ordinal);
}
