using System.Numerics;
using Drawbreak.Game.Frontend;
using Drawbreak.Platform.UI;
using SkiaSharp;

namespace Drawbreak.Desktop.Tests.Window;

/// <summary>
/// The skin shop in the window, opened by a tap on the shop button, with two of the three locked
/// skins unlocked: eight different pictures, one under its lock. The picture stays at
/// <c>shop-screenshot.png</c> in the test output folder for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ShopScreenshotTests
{
    // The tap lands 20..26 frames into the game scene; the shop pops in over 0.25 s.
    private const int TapFrame = Launch.Drawbreak.GameSceneFrame + 20;
    private const int AtFrame = TapFrame + 50;

    private static readonly string Shot = Path.Combine(AppContext.BaseDirectory, "shop-screenshot.png");

    /// <summary>Mean colour of the pixels in <paramref name="r"/>; with <paramref name="skipPaper"/>
    /// only of those that are not the tile's own near-white paper.</summary>
    private static Vector3 Mean(SKBitmap bmp, ScreenRect r, bool skipPaper, out int count)
    {
        var sum = Vector3.Zero;
        count = 0;
        for (var y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
        {
            for (var x = (int)r.X; x < (int)(r.X + r.Width); x++)
            {
                var c = bmp.GetPixel(x, y);
                if (skipPaper && c.Red > 225 && c.Green > 215 && c.Blue > 190)
                    continue;
                sum += new Vector3(c.Red, c.Green, c.Blue);
                count++;
            }
        }
        return count == 0 ? Vector3.Zero : sum / count;
    }

    [WindowFact]
    public void TheShopShowsEightDifferentSkinsAndOneLock()
    {
        var dir = Launch.Drawbreak.TempDir();
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"ItemUnlock5": 1, "ItemUnlock6": 1}""");
        var replay = Path.Combine(dir, "shop.json");
        // The shop button sits at the bottom centre of the reference screen, above the banner.
        File.WriteAllText(replay, $$"""
            { "format": "drawbreak-replay", "version": 1, "screen": [1080, 1920], "dt": 0.0166667,
              "frames": [ { "f": {{TapFrame}}, "x": 540, "y": 1685, "down": false },
                          { "f": {{TapFrame + 2}}, "x": 540, "y": 1685, "down": true },
                          { "f": {{TapFrame + 6}}, "x": 540, "y": 1685, "down": false } ] }
            """);
        File.Delete(Shot);
        var result = Launch.Drawbreak.Run("--data-dir", data, "--replay", replay, "--screenshot", Shot,
            "--at-frame", $"{AtFrame}", "--dt", $"{1f / 60f}");
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Out}\n{result.Err}");
        using var bmp = SKBitmap.Decode(Shot);
        var screen = new Vector2(bmp.Width, bmp.Height);

        // Where each tile is at this window size, from the scene's own layout.
        using var session = SceneLayout.GameScene(30, engine => engine.AllObjects().Single(o => o.Name == "ShopPanel").SetActive(true));
        var tiles = session.Engine.FindObjectsOfType<ObjectButton>().OrderBy(b => b.index).ToList();
        Assert.Equal(8, tiles.Count);

        var inks = tiles.Select(t =>
        {
            var ink = Mean(bmp, t.objectImg!.GetComponent<UIRect>()!.GetScreenRect(screen)!.Value, skipPaper: true, out var n);
            Assert.True(n > 200, $"skin {t.index} shows {n} coloured pixels");
            return ink;
        }).ToList();
        for (var a = 0; a < inks.Count; a++)
        {
            for (var b = a + 1; b < inks.Count; b++)
                Assert.True(Vector3.Distance(inks[a], inks[b]) > 12f, $"skins {a} and {b} look alike: {inks[a]} and {inks[b]}");
        }

        // Only skin 7 is still locked: its tile is dimmed and shows the yellow padlock.
        var lockRects = tiles.Select(t => t.adBlocker!.GetComponent<UIRect>()!.GetScreenRect(screen)!.Value).ToList();
        int Padlock(ScreenRect r)
        {
            var n = 0;
            for (var y = (int)r.Y; y < (int)(r.Y + r.Height); y++)
            {
                for (var x = (int)r.X; x < (int)(r.X + r.Width); x++)
                {
                    var c = bmp.GetPixel(x, y);
                    if (c.Red > 200 && c.Green > 180 && c.Blue < 90)
                        n++;
                }
            }
            return n;
        }
        Assert.True(Padlock(lockRects[7]) > 100, $"padlock pixels on the locked skin: {Padlock(lockRects[7])}");
        Assert.True(Padlock(lockRects[6]) < 20, $"padlock pixels on an unlocked skin: {Padlock(lockRects[6])}");
        var locked = Mean(bmp, lockRects[7], skipPaper: false, out _);
        var open = Mean(bmp, lockRects[6], skipPaper: false, out _);
        Assert.True(locked.Length() < open.Length() * 0.7f, $"the locked tile is dimmed: {locked} against {open}");
    }
}
