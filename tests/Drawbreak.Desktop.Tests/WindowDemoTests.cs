using System.Numerics;
using Drawbreak.Desktop.Window;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.UI;
using SkiaSharp;

namespace Drawbreak.Desktop.Tests;

/// <summary>The real window under a display (Xvfb in CI): the demo scene is drawn, saved as PNG
/// and its pixels checked. The screenshot stays at <c>window-demo.png</c> in the test output folder.</summary>
[Collection(Window.WindowCollection.Name)]
public sealed class WindowDemoTests
{
    private static readonly string Shot = Path.Combine(AppContext.BaseDirectory, "window-demo.png");

    private static double Distance(SKColor a, string hex)
    {
        var (r, g, b, _) = Platform.Rendering.Color.Parse(hex).ToBytes();
        return Math.Sqrt(Math.Pow(a.Red - r, 2) + Math.Pow(a.Green - g, 2) + Math.Pow(a.Blue - b, 2));
    }

    private static int Count(SKBitmap bmp, ScreenRect r, Func<SKColor, bool> match)
    {
        var n = 0;
        for (var y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
        {
            for (var x = (int)r.X; x < (int)(r.X + r.Width); x++)
            {
                if (x >= 0 && y >= 0 && x < bmp.Width && y < bmp.Height && match(bmp.GetPixel(x, y)))
                    n++;
            }
        }
        return n;
    }

    [WindowFact]
    public void DemoSceneDrawsSpritesLineParticlesAndInterface()
    {
        var scene = WindowDemo.Run(RepoPaths.Content, Shot, frames: 24, GameLog.Silent());
        using var bmp = SKBitmap.Decode(Shot);
        Assert.NotNull(bmp);
        Assert.Equal((RaylibWindowBackend.DefaultWidth, RaylibWindowBackend.DefaultHeight), (bmp.Width, bmp.Height));
        var screen = new Vector2(bmp.Width, bmp.Height);
        var camera = Camera.MainOf(scene.Engine)!;
        SKColor At(Vector2 world)
        {
            var p = camera.WorldToScreenPoint(world, screen);
            return bmp.GetPixel((int)p.X, (int)p.Y);
        }

        // Background, sprites at their places, the stroke over the wall.
        Assert.True(Distance(bmp.GetPixel(20, 300), "#BDE8FF") < 12, "sky background");
        Assert.True(Distance(At(new Vector2(1.4f, 0.2f)), "#FF5A5F") < 40, "target sprite");
        Assert.True(Distance(At(new Vector2(-1.5f, 0.5f)), "#FFD66B") < 40, "figure sprite");
        Assert.True(Distance(At(new Vector2(0.3f, 0.1f)), "#6C7A96") < 40, "wall tile");
        var top = scene.Stroke.Points[8];
        Assert.True(Distance(At(top), "#2B2D42") < 40, "stroke");

        // The burst: star-coloured pixels around the target, outside the fruit itself.
        var burstAt = camera.WorldToScreenPoint(new Vector2(1.4f, 0.35f), screen);
        var around = new ScreenRect(burstAt.X - 120f, burstAt.Y - 120f, 240f, 240f);
        Assert.True(Count(bmp, around, c => c.Red > 220 && c.Green > 150 && c.Blue < 140) > 30, "particles");

        // The animated ball moved from its first key and is drawn where it now is.
        var ball = scene.Bouncer.Transform.Position;
        Assert.NotEqual(2.0f, ball.Y, 2);
        Assert.True(Distance(At(new Vector2(ball.X, ball.Y)), "#BDE8FF") > 60, "animated ball");

        // The label: dark glyph pixels on the cream header, in the label's rect.
        var label = scene.Label.Rect!.GetScreenRect(screen)!.Value;
        var ink = Count(bmp, label, c => Distance(c, "#2B2D42") < 60);
        var paper = Count(bmp, label, c => Distance(c, "#FFF4E0") < 30);
        Assert.True(ink > 400, $"label ink pixels: {ink}");
        Assert.True(paper > ink, "label sits on the header panel");

        // Button face and the list rows (clipped to the viewport).
        var button = scene.Button.GetComponent<UIRect>()!.GetScreenRect(screen)!.Value;
        Assert.True(Distance(bmp.GetPixel((int)(button.X + button.Width * 0.15f), (int)(button.Y + button.Height * 0.45f)), "#FFC93C") < 40, "button");
        var viewport = scene.List.GetComponent<UIRect>()!.GetScreenRect(screen)!.Value;
        Assert.True(Count(bmp, viewport, c => Distance(c, "#FFD27A") < 20 || Distance(c, "#FFE3A8") < 20) > 2000, "list rows");
        var below = new ScreenRect(viewport.X, viewport.Y + viewport.Height + 2f, viewport.Width, 3f);
        Assert.Equal(0, Count(bmp, below, c => Distance(c, "#FFD27A") < 10 || Distance(c, "#FFE3A8") < 10));
    }
}
