using System.Numerics;
using Drawbreak.Desktop.Window;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.UI;
using SkiaSharp;

namespace Drawbreak.Desktop.Tests.Window;

/// <summary>
/// The first screen as the real executable draws it: <c>drawbreak --screenshot</c> at frame 30 of
/// fixed 1/60 s frames, its pixels read where the demo's layout puts things. The picture stays at
/// <c>demo-screenshot.png</c> in the test output folder for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class DemoScreenshotTests
{
    private const int AtFrame = 30;

    private static readonly string Shot = Path.Combine(AppContext.BaseDirectory, "demo-screenshot.png");

    private static double Distance(SKColor a, Platform.Rendering.Color b)
    {
        var (r, g, bl, _) = b.ToBytes();
        return Math.Sqrt(Math.Pow(a.Red - r, 2) + Math.Pow(a.Green - g, 2) + Math.Pow(a.Blue - bl, 2));
    }

    private static double Distance(SKColor a, string hex) => Distance(a, Platform.Rendering.Color.Parse(hex));

    private static int Count(SKBitmap bmp, ScreenRect r, Func<SKColor, bool> match)
    {
        var n = 0;
        for (var y = Math.Max(0, (int)r.Y); y < Math.Min(bmp.Height, (int)(r.Y + r.Height)); y++)
        {
            for (var x = Math.Max(0, (int)r.X); x < Math.Min(bmp.Width, (int)(r.X + r.Width)); x++)
            {
                if (match(bmp.GetPixel(x, y)))
                    n++;
            }
        }
        return n;
    }

    [WindowFact]
    public void TheFirstScreenShowsTheLabelOnItsPanelTheSpritesAndTheSky()
    {
        var dir = Launch.Drawbreak.TempDir();
        File.Delete(Shot);
        var result = Launch.Drawbreak.Run("--content", Launch.Drawbreak.DemoContentDir, "--data-dir", Path.Combine(dir, "data"), "--screenshot", Shot,
            "--at-frame", $"{AtFrame}", "--dt", $"{1f / 60f}");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Out}\n{result.Err}");
        using var bmp = SKBitmap.Decode(Shot);
        Assert.NotNull(bmp);
        var screen = new Vector2(bmp.Width, bmp.Height);
        Assert.Equal(new Vector2(RaylibWindowBackend.DefaultWidth, RaylibWindowBackend.DefaultHeight), screen);

        using var demo = DemoScene.Load();
        demo.Run(AtFrame);
        SKColor At(Vector2 world)
        {
            var p = demo.ToScreen(world, screen);
            return bmp.GetPixel((int)p.X, (int)p.Y);
        }
        Vector2 WorldOf(string name) => new(demo.Find(name).Transform.Position.X, demo.Find(name).Transform.Position.Y);

        // The level label: dark glyphs on the cream header panel, inside the label's rectangle.
        var label = demo.RectOf("Label", screen);
        Assert.Equal("关卡 1", demo.Get<Text>("Label").Content);
        var ink = Count(bmp, label, c => Distance(c, "#2B2D42") < 60);
        var paper = Count(bmp, label, c => Distance(c, "#FFF4E0") < 30);
        Assert.True(ink > 300, $"label ink pixels: {ink}");
        Assert.True(paper > ink, $"the label sits on its panel: {paper} panel pixels, {ink} ink");

        // Sprites where they stand: the friend's face between its eyes, the middle block of the wall.
        Assert.True(Distance(At(WorldOf("Friend") + new Vector2(0f, 0.15f)), "#FFD66B") < 40, "friend sprite");
        Assert.True(Distance(At(WorldOf("Wall")), "#6C7A96") < 40, "wall sprite");

        // The sky, where nothing is drawn: the camera's background colour.
        var sky = demo.Get<Camera>("Main Camera").BackgroundColor;
        Assert.True(Distance(At(new Vector2(-2.5f, 1.8f)), sky) < 12, "sky background");

        // What moves is drawn where the same frames put it: the bouncing ball at the top of its
        // bounce, and the burst the fruit's pulse fired (star-coloured pixels around the fruit).
        var ball = WorldOf("Bouncer");
        Assert.True(ball.Y > 2.7f, $"the ball is near the top of its bounce at frame {AtFrame}: y = {ball.Y}");
        Assert.True(Distance(At(ball), sky) > 60, "bouncing ball");
        var fruit = demo.ToScreen(WorldOf("Target"), screen);
        var around = new ScreenRect(fruit.X - 120f, fruit.Y - 120f, 240f, 240f);
        Assert.True(Count(bmp, around, c => c.Red > 220 && c.Green > 150 && c.Blue < 140) > 30, "burst particles");

        // The stroke over the wall, the button face and the list rows, clipped to their viewport.
        var stroke = demo.Get<LineRenderer>("Stroke").Points[8];
        Assert.True(Distance(At(new Vector2(stroke.X, stroke.Y)), "#2B2D42") < 40, "stroke");
        var button = demo.RectOf("PlayButton", screen);
        Assert.True(Distance(bmp.GetPixel((int)(button.X + button.Width * 0.15f), (int)(button.Y + button.Height * 0.45f)), "#FFC93C") < 40, "button");
        var viewport = demo.RectOf("Levels", screen);
        Assert.True(Count(bmp, viewport, c => Distance(c, "#FFD27A") < 20 || Distance(c, "#FFE3A8") < 20) > 2000, "list rows");
        var below = new ScreenRect(viewport.X, viewport.Y + viewport.Height + 2f, viewport.Width, 3f);
        Assert.Equal(0, Count(bmp, below, c => Distance(c, "#FFD27A") < 10 || Distance(c, "#FFE3A8") < 10));
    }
}
