using System.Numerics;
using SkiaSharp;

namespace Drawbreak.Desktop.Tests.Window;

/// <summary>
/// The seesaw and the spring pad in the window, each in the first level that has it: on a first
/// play the intro card covers the level with the piece's art; once the card was dismissed the
/// level opens on the piece itself, drawn where the level puts it. The pictures stay at
/// <c>piece-*.png</c> in the test output folder for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class PieceScreenshotTests
{
    private const int AtFrame = 300;

    // World units to pixels of the 540×960 window: the camera shows 10 units of height.
    private static Vector2 ToScreen(SKBitmap bmp, Vector2 world)
    {
        var scale = bmp.Height / 10f;
        return new Vector2(bmp.Width / 2f + world.X * scale, bmp.Height / 2f - world.Y * scale);
    }

    private static int Count(SKBitmap bmp, Vector2 min, Vector2 max, string hex)
    {
        var (r, g, b, _) = Platform.Rendering.Color.Parse(hex).ToBytes();
        var count = 0;
        for (var y = (int)MathF.Max(0, min.Y); y < (int)MathF.Min(bmp.Height, max.Y); y++)
        {
            for (var x = (int)MathF.Max(0, min.X); x < (int)MathF.Min(bmp.Width, max.X); x++)
            {
                var c = bmp.GetPixel(x, y);
                if (Math.Abs(c.Red - r) + Math.Abs(c.Green - g) + Math.Abs(c.Blue - b) < 40)
                    count++;
            }
        }
        return count;
    }

    private static SKBitmap Shoot(string name, string prefs)
    {
        var dir = Launch.Drawbreak.TempDir();
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), prefs);
        var shot = Path.Combine(AppContext.BaseDirectory, $"piece-{name}.png");
        File.Delete(shot);
        var result = Launch.Drawbreak.Run("--data-dir", data, "--screenshot", shot, "--at-frame", $"{AtFrame}", "--dt", $"{1f / 60f}");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Out}\n{result.Err}");
        return SKBitmap.Decode(shot);
    }

    [WindowFact]
    public void EachNewPieceShowsItsCardFirstAndThenItself()
    {
        // Piece, its level's position in play order, its colour, and a box around it in the level (world units).
        var pieces = new (string Piece, int Position, string Colour, Vector2 Min, Vector2 Max)[]
        {
            ("spring", 23, "#06D6A0", new(-2.1f, -3.0f), new(-0.8f, -2.0f)),
            ("seesaw", 27, "#F4A259", new(-2.4f, -2.8f), new(2.4f, -1.0f)),
        };
        foreach (var (piece, position, colour, min, max) in pieces)
        {
            using (var card = Shoot(piece + "-card", $$"""{"关卡": {{position}}}"""))
            {
                // The card dims the level and shows the piece's art in the middle of the screen.
                var middle = Count(card, new(card.Width * 0.2f, card.Height * 0.25f), new(card.Width * 0.8f, card.Height * 0.5f), colour);
                Assert.True(middle > 150, $"{piece}: {middle} pixels of its art on the card");
                var sky = card.GetPixel(card.Width / 2, card.Height / 6);
                Assert.True(sky.Red + sky.Green + sky.Blue < 3 * 160, $"{piece}: the level behind the card is dimmed ({sky})");
            }
            using var level = Shoot(piece, $$"""{"关卡": {{position}}, "PieceSeen_{{piece}}": 1}""");
            var a = ToScreen(level, min);
            var b = ToScreen(level, max);
            var drawn = Count(level, Vector2.Min(a, b), Vector2.Max(a, b), colour);
            Assert.True(drawn > 150, $"{piece}: {drawn} pixels of it where the level puts it");
            var elsewhere = Count(level, new(0, 0), new(level.Width, level.Height * 0.2f), colour);
            Assert.True(elsewhere < drawn / 4, $"{piece}: its colour belongs to it, not the sky ({elsewhere} above)");
        }
    }
}
