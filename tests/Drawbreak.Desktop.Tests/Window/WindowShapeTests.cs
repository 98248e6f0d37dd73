using System.Globalization;
using System.Numerics;
using Drawbreak.Desktop.Window;
using Drawbreak.Platform.UI;
using SkiaSharp;

namespace Drawbreak.Desktop.Tests.Window;

/// <summary>
/// The first level in windows of three shapes: tall and narrow, landscape, and the design size.
/// Each shows the whole design frame, scaled and centred, exactly as at the design size (nothing
/// cropped), the interface inside the window with no two controls overlapping, and the sky carried
/// on past the frame's sides with no seam. The pictures stay in the test output folder
/// (<c>window-WxH.png</c>) for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowShapeTests
{
    private const int AtFrame = 300;

    private static readonly string[] Controls = ["Header", "RetryButton", "SettingsButton", "HintButton", "SkipButton", "SkinsButton"];

    [WindowFact]
    public void Every_window_shape_shows_the_whole_frame_with_the_interface_apart_and_no_seam_in_the_sky()
    {
        var design = Shot(1080, 1920);
        List<(string Name, ScreenRect Rect)> controls;
        using (var session = SceneLayout.GameScene(AtFrame - Launch.Drawbreak.GameSceneFrame))
        {
            // The controls the first level shows (a level without a hint hides the hint button).
            controls = [.. session.Engine.AllObjects().Where(o => Controls.Contains(o.Name) && o.ActiveInHierarchy)
                .Select(o => (o.Name, o.GetComponent<UIRect>()!.GetScreenRect(Letterbox.Design)!.Value))];
        }
        Assert.True(controls.Count >= 4, $"the first level shows {string.Join(", ", controls.Select(c => c.Name))}");

        foreach (var (w, h) in new[] { (300, 900), (900, 600) })
        {
            using var shot = Shot(w, h);
            var frame = new Letterbox(new Vector2(w, h));
            Assert.Equal(new Vector2(w, h), new Vector2(shot.Width, shot.Height));

            // The frame is the design frame, scaled: a grid of points over all of it looks the same.
            int alike = 0, points = 0;
            for (var gy = 0.02f; gy < 1f; gy += 0.04f)
            {
                for (var gx = 0.03f; gx < 1f; gx += 0.0625f)
                {
                    var p = new Vector2(gx, gy) * Letterbox.Design;
                    var at = frame.ToWindow(p);
                    points++;
                    if (Distance(Average(shot, at, 1), Average(design, p, (int)MathF.Ceiling(1f / frame.Scale))) < 40)
                        alike++;
                }
            }
            Assert.True(alike >= points * 0.9, $"{w}×{h}: {alike} of {points} points of the frame look as at the design size");

            // The interface lies inside the window and no two controls overlap.
            var placed = controls.Select(c => (c.Name, Rect: ToWindow(frame, c.Rect))).ToList();
            foreach (var (name, r) in placed)
                Assert.True(r.X >= 0 && r.Y >= 0 && r.X + r.Width <= w && r.Y + r.Height <= h, $"{w}×{h}: {name} at {r} leaves the window");
            for (var i = 0; i < placed.Count; i++)
            {
                for (var j = i + 1; j < placed.Count; j++)
                {
                    var overlap = placed[i].Rect.Intersect(placed[j].Rect);
                    Assert.True(overlap.Width <= 0 || overlap.Height <= 0, $"{w}×{h}: {placed[i].Name} overlaps {placed[j].Name}");
                }
            }

            // Where the window is wider than the frame, the sky carries on across its sides.
            if (frame.Origin.X >= 4)
            {
                var seams = 0;
                var rows = 0;
                for (var y = (int)(frame.Origin.Y + (frame.Size.Y * 0.3f)); y < frame.Origin.Y + (frame.Size.Y * 0.6f); y += 4)
                {
                    rows++;
                    foreach (var edge in new[] { frame.Origin.X, frame.Origin.X + frame.Size.X })
                    {
                        if (Distance(shot.GetPixel((int)edge - 3, y), shot.GetPixel((int)edge + 2, y)) > 25)
                            seams++;
                    }
                }
                Assert.True(seams <= rows / 10, $"{w}×{h}: {seams} of {rows * 2} rows change colour across the frame's side");
            }
            // Where it is taller, the sky carries on above the frame.
            if (frame.Origin.Y >= 4)
            {
                var top = (int)frame.Origin.Y;
                var breaks = Enumerable.Range(0, w / 4).Count(i => Distance(shot.GetPixel(i * 4, top - 3), shot.GetPixel(i * 4, top + 2)) > 25);
                Assert.True(breaks <= w / 40, $"{w}×{h}: {breaks} columns change colour across the frame's top");
            }
        }
        design.Dispose();
    }

    /// <summary>In windows wider than the design frame, the bottom controls and the banner stand in
    /// the side margins, and nothing of them is left over the field; the pause menu dims the
    /// margins as it dims the field.</summary>
    [WindowFact]
    public void Wide_windows_move_the_bottom_controls_and_the_banner_into_the_margins_and_the_pause_menu_dims_them()
    {
        using var design = Shot(1080, 1920);
        ScreenRect skip;
        using (var session = SceneLayout.GameScene(AtFrame - Launch.Drawbreak.GameSceneFrame))
            skip = session.Engine.AllObjects().Single(o => o.Name == "SkipButton").GetComponent<UIRect>()!.GetScreenRect(Letterbox.Design)!.Value;
        // The skip button where it rests at the design size, and the banner's paper.
        var skipCentre = new Vector2(skip.X + (skip.Width * 0.15f), skip.Y + (skip.Height * 0.45f));
        var green = Average(design, skipCentre, 4);
        var paper = new SKColor(255, 244, 224);

        foreach (var (w, h) in new[] { (1600, 900), (2560, 1080) })
        {
            using var shot = Shot(w, h);
            using var paused = Shot(w, h, pauseAtFrame: AtFrame - 30);
            var frame = new Letterbox(new Vector2(w, h));
            // The band the controls and the banner cover at the design size: the frame's bottom 303 of 1920.
            var bandTop = (int)(frame.Origin.Y + (frame.Size.Y * (1f - (303f / 1920f))));
            int Count(SKBitmap bmp, SKColor colour, int x0, int x1, int y0, int y1)
            {
                var n = 0;
                for (var y = y0; y < y1; y += 2)
                {
                    for (var x = x0; x < x1; x += 2)
                    {
                        if (Distance(bmp.GetPixel(x, y), colour) < 30)
                            n++;
                    }
                }
                return n;
            }
            var left = (int)frame.Origin.X;
            var right = (int)(frame.Origin.X + frame.Size.X);
            // Where the skip button rests at the design size, the field shows; its green is in the right margin.
            var rest = Average(shot, frame.ToWindow(skipCentre), 2);
            Assert.True(Distance(rest, green) > 60, $"{w}×{h}: the skip button still covers the field ({rest} against its {green})");
            Assert.True(Count(shot, green, right, w, 0, h) > 30, $"{w}×{h}: the skip button is in the right margin");
            Assert.True(Count(shot, paper, left, right, bandTop, h) < 20, $"{w}×{h}: the banner over the field");
            Assert.True(Count(shot, paper, 0, left, bandTop, h) > 200, $"{w}×{h}: the banner is in the left margin");

            // Under the pause menu the margins are as dim as the field beside them.
            var sky = new Vector2(left / 2f, h * 0.3f);
            var field = new Vector2(left + 4, h * 0.3f);
            Assert.True(Brightness(Average(paused, sky, 3)) < Brightness(Average(shot, sky, 3)) * 0.6,
                $"{w}×{h}: the margin under the pause menu is not dimmed");
            Assert.True(Distance(Average(paused, sky, 3), Average(paused, field, 3)) < 30, $"{w}×{h}: the margin and the field are dimmed alike");
        }
    }

    private static double Brightness(SKColor c) => (c.Red + c.Green + c.Blue) / 3.0;

    private static SKBitmap Shot(int width, int height, int? pauseAtFrame = null)
    {
        var dir = Launch.Drawbreak.TempDir();
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "settings.json"), $"{{\"window\": {{\"width\": {width}, \"height\": {height}}}}}");
        var path = Path.Combine(AppContext.BaseDirectory, string.Create(CultureInfo.InvariantCulture, $"window-{width}x{height}{(pauseAtFrame is null ? "" : "-paused")}.png"));
        File.Delete(path);
        List<string> args = ["--data-dir", data, "--screenshot", path, "--at-frame", $"{AtFrame}", "--dt", $"{1f / 60f}"];
        if (pauseAtFrame is { } pause)
        {
            // Esc on one frame, nothing else: a recording of a player pausing.
            var replay = Path.Combine(dir, "pause.replay.jsonl");
            File.WriteAllLines(replay, new[] { """{"format":"drawbreak-replay","version":2,"screen":[1080,1920],"dt":0.016666668}""" }
                .Concat(Enumerable.Range(1, AtFrame).Select(f => string.Create(CultureInfo.InvariantCulture,
                    $$"""{"f":{{f}},"dt":0.016666668,"x":0,"y":0,"down":false{{(f == pause ? ",\"keys\":[\"Escape\"]" : "")}}}"""))));
            args.AddRange(["--replay", replay]);
        }
        var result = Launch.Drawbreak.Run([.. args]);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Out}\n{result.Err}");
        return SKBitmap.Decode(path);
    }

    private static ScreenRect ToWindow(Letterbox frame, ScreenRect r)
    {
        var at = frame.ToWindow(new Vector2(r.X, r.Y));
        return new ScreenRect(at.X, at.Y, r.Width * frame.Scale, r.Height * frame.Scale);
    }

    /// <summary>The mean colour of the square of side 2·<paramref name="radius"/>+1 around a point.</summary>
    private static SKColor Average(SKBitmap bmp, Vector2 at, int radius)
    {
        long r = 0, g = 0, b = 0, n = 0;
        for (var y = (int)at.Y - radius; y <= (int)at.Y + radius; y++)
        {
            for (var x = (int)at.X - radius; x <= (int)at.X + radius; x++)
            {
                var c = bmp.GetPixel(Math.Clamp(x, 0, bmp.Width - 1), Math.Clamp(y, 0, bmp.Height - 1));
                r += c.Red;
                g += c.Green;
                b += c.Blue;
                n++;
            }
        }
        return new SKColor((byte)(r / n), (byte)(g / n), (byte)(b / n));
    }

    private static double Distance(SKColor a, SKColor b) =>
        Math.Sqrt(Math.Pow(a.Red - b.Red, 2) + Math.Pow(a.Green - b.Green, 2) + Math.Pow(a.Blue - b.Blue, 2));
}
