using System.Numerics;
using Drawbreak.Platform.UI;
using SkiaSharp;

namespace Drawbreak.Desktop.Tests.Window;

/// <summary>
/// The shipped game in its window: splash, then the first level with its label. The picture stays
/// at <c>game-screenshot.png</c> in the test output folder for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class GameScreenshotTests
{
    // The game scene opens at frame 211 (a 3.5 s loading bar at 1/60 s frames).
    private const int AtFrame = 270;

    private static readonly string Shot = Path.Combine(AppContext.BaseDirectory, "game-screenshot.png");

    private static bool Near(SKColor c, string hex, double tolerance)
    {
        var (r, g, b, _) = Platform.Rendering.Color.Parse(hex).ToBytes();
        return Math.Sqrt(Math.Pow(c.Red - r, 2) + Math.Pow(c.Green - g, 2) + Math.Pow(c.Blue - b, 2)) < tolerance;
    }

    [WindowFact]
    public void TheFirstLevelShowsItsLabelReadablyOnItsPanel()
    {
        var dir = Launch.Drawbreak.TempDir();
        File.Delete(Shot);
        // In Chinese: the label is the two CJK characters and the number.
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"Language": "zh"}""");
        var trace = Path.Combine(dir, "trace.jsonl");
        var result = Launch.Drawbreak.Run("--data-dir", data, "--screenshot", Shot,
            "--at-frame", $"{AtFrame}", "--dt", $"{1f / 60f}", "--trace", trace);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Out}\n{result.Err}");
        // Every glyph fits the font's line box, so raylib loads the font without a warning.
        Assert.DoesNotContain("bigger than expected font size", result.Out + result.Err, StringComparison.Ordinal);
        using var bmp = SKBitmap.Decode(Shot);
        var screen = new Vector2(bmp.Width, bmp.Height);

        // Where the label is at this window size, from the scene's own layout.
        // The header drops in over its first second.
        using var session = SceneLayout.GameScene(AtFrame - Launch.Drawbreak.GameSceneFrame);
        var label = session.Engine.AllObjects().Single(o => o.Name == "LevelLabel");
        Assert.Contains("\"label\":\"关卡 1\"", File.ReadAllText(trace), StringComparison.Ordinal);
        var rect = label.GetComponent<UIRect>()!.GetScreenRect(screen)!.Value;

        int ink = 0, paper = 0;
        for (var y = (int)rect.Y; y < (int)(rect.Y + rect.Height); y++)
        {
            for (var x = (int)rect.X; x < (int)(rect.X + rect.Width); x++)
            {
                var c = bmp.GetPixel(x, y);
                if (Near(c, "#2B2D42", 60))
                    ink++;
                else if (Near(c, "#FFF4E0", 40))
                    paper++;
            }
        }
        // Enough dark glyph pixels for two CJK characters and a digit, on a mostly light panel.
        Assert.True(ink > 250, $"label ink pixels: {ink}");
        Assert.True(paper > ink * 2, $"the label sits on its panel: {paper} panel pixels, {ink} ink");
    }
}
