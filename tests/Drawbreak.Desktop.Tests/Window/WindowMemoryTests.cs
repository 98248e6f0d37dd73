/*
 * Starts the real game on temporary data and content folders and judges it from outside: by X
 * tools while it runs, then by its trace and the memory file once it has exited. The launches of
 * the first test share one data folder, so each starts from what the one before wrote on exit, and
 * their order matters. The second test writes the memory by hand and needs a single launch. The
 * theory calls the fitting arithmetic directly and opens no window.
 */
using System.Globalization;
using System.Numerics;
using Drawbreak.Desktop.Window;
using SkiaSharp;

namespace Drawbreak.Desktop.Tests.Window;

/// <summary>
/// The window across launches: the icon from the content folder (a fixture image here), the size
/// and place a player left it at, a minimum size held, and a remembered file that is damaged
/// reported and replaced, never a crash.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class WindowMemoryTests
{
    [WindowFact]
    public void The_window_opens_where_it_was_left_with_its_icon_and_a_damaged_memory_is_reported_and_replaced()
    {
        var dir = Launch.Drawbreak.TempDir();
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // Differs from every size set later, so a window of 900×600 can only have taken its size
        // from the settings.
        File.WriteAllText(Path.Combine(data, "settings.json"), "{\"window\": {\"width\": 900, \"height\": 600}}");
        var content = Path.Combine(dir, "content");
        // A private copy, since the test adds an icon to the content and later deletes it; the
        // shared demo content stays as it was.
        Launch.Drawbreak.CopyDirectory(Launch.Drawbreak.DemoContentDir, content);
        WriteIcon(Path.Combine(content, "icon", "drawbreak.png"));
        var memory = Path.Combine(data, WindowMemory.FileName);

        // First launch: the settings' size; the icon is the fixture; moved and resized by the player.
        using (var game = GameWindow.Start(Path.Combine(dir, "first.jsonl"), "--content", content, "--data-dir", data))
        {
            game.WaitUntilPlaying();
            Assert.Equal(new Vector2(900, 600), game.Size);
            // The 48 x 48 is the size of the bitmap drawn by WriteIcon, which ties the window's
            // icon to the fixture.
            Assert.Contains("Icon (48 x 48)", Run("xprop", "-id", game.WindowId, "_NET_WM_ICON"), StringComparison.Ordinal);
            Xdotool.Run("windowmove", game.WindowId, "33", "44", "windowsize", game.WindowId, "700", "800");
            // xdotool can return before the game has handled the move and resize; closing at once
            // could save the old geometry.
            Thread.Sleep(500);
            game.RequestClose();
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)).ExitCode);
            Assert.Contains(game.TraceLines(), l => ((string?)l["text"] ?? "").StartsWith("Window icon set from", StringComparison.Ordinal));
        }
        // Compared as exact text, so key order, spacing and the final newline all count. It is
        // read only after the exit, when the file has been written.
        Assert.Equal("{ \"x\": 33, \"y\": 44, \"width\": 700, \"height\": 800, \"fullscreen\": false }\n", File.ReadAllText(memory));

        // Second launch: where it was left; shrunk below the minimum, it keeps the minimum.
        using (var game = GameWindow.Start(Path.Combine(dir, "second.jsonl"), "--content", content, "--data-dir", data))
        {
            game.WaitUntilPlaying();
            Assert.Equal(new Vector2(700, 800), game.Size);
            Assert.Contains("Position: 33,44", Xdotool.Run("getwindowgeometry", game.WindowId), StringComparison.Ordinal);
            // Asks for less than the minimum in both directions; the geometry read back must be
            // the minimum itself, not 100x100.
            Xdotool.Run("windowsize", game.WindowId, "100", "100");
            Thread.Sleep(500);
            Assert.Contains(string.Create(CultureInfo.InvariantCulture, $"Geometry: {WindowMemory.MinWidth}x{WindowMemory.MinHeight}"),
                Xdotool.Run("getwindowgeometry", game.WindowId), StringComparison.Ordinal);
            game.RequestClose();
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)).ExitCode);
        }

        // A damaged memory: said, ignored (the settings' size), and replaced on exit. The content
        // here has lost its icon, and the log says so.
        File.WriteAllText(memory, "{ \"x\": 33, \"y\": ");
        File.Delete(Path.Combine(content, "icon", "drawbreak.png"));
        using (var game = GameWindow.Start(Path.Combine(dir, "third.jsonl"), "--content", content, "--data-dir", data))
        {
            game.WaitUntilPlaying();
            // The last good memory held 700×800, so 900×600 shows that nothing of it was carried
            // over.
            Assert.Equal(new Vector2(900, 600), game.Size);
            game.RequestClose();
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)).ExitCode);
            var lines = game.TraceLines();
            Assert.Contains(lines, l => (string?)l["level"] == "error" && ((string?)l["text"] ?? "").Contains("The remembered window is ignored", StringComparison.Ordinal));
            Assert.Contains(lines, l => ((string?)l["text"] ?? "").StartsWith("No window icon", StringComparison.Ordinal));
        }
        // The cut-off text held no width, so finding one proves that the exit rewrote the file.
        Assert.Contains("\"width\": 900", File.ReadAllText(memory), StringComparison.Ordinal);
    }

    /// <summary>
    /// Needs the 1080×1920 screen: the remembered square of 16384 shrinks to the smaller side,
    /// 1080, in both directions.
    /// </summary>
    [WindowFact]
    public void A_window_larger_than_the_screen_opens_at_the_largest_size_that_fits_and_that_size_is_remembered()
    {
        var dir = Launch.Drawbreak.TempDir();
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        var memory = Path.Combine(data, WindowMemory.FileName);
        File.WriteAllText(memory, "{ \"x\": 0, \"y\": 0, \"width\": 16384, \"height\": 16384, \"fullscreen\": false }\n");

        using (var game = GameWindow.Start(Path.Combine(dir, "huge.jsonl"), "--content", Launch.Drawbreak.DemoContentDir, "--data-dir", data))
        {
            game.WaitUntilPlaying();
            // The virtual screen is 1080×1920: the square keeps its shape at the screen's width.
            Assert.Equal(new Vector2(1080, 1080), game.Size);
            game.RequestClose();
            Assert.Equal(0, game.WaitForExit(TimeSpan.FromSeconds(30)).ExitCode);
        }
        // The fitted size is saved, not the 16384 asked for, so the next launch starts from a size
        // that fits.
        Assert.Contains("\"width\": 1080, \"height\": 1080", File.ReadAllText(memory), StringComparison.Ordinal);
    }

    /// <summary>
    /// The smaller of the two monitor ratios sets the scale, and a size that already fits is not
    /// enlarged. 1080×1920 on 1920×1080 scales by 0.5625 to 607.5×1080, and the half pixel is
    /// dropped. 300×5000 would become about 65 wide, but 270 is expected: there a least width wins
    /// over the shape. A monitor of 0×0 leaves the size unchanged.
    /// </summary>
    [Theory]
    [InlineData(540, 960, 1920, 1200, 540, 960)]
    [InlineData(16384, 16384, 1920, 1200, 1200, 1200)]
    [InlineData(3840, 2160, 1920, 1200, 1920, 1080)]
    [InlineData(1080, 1920, 1920, 1080, 607, 1080)]
    [InlineData(300, 5000, 1920, 1080, 270, 1080)]
    [InlineData(5000, 5000, 0, 0, 5000, 5000)]
    public void A_size_is_fitted_to_the_monitor_keeping_its_shape(int width, int height, int monitorWidth, int monitorHeight, int fittedWidth, int fittedHeight) =>
        Assert.Equal((fittedWidth, fittedHeight), WindowFit.Fit(width, height, monitorWidth, monitorHeight));

    private static void WriteIcon(string path)
    {
        // The copied content need not have an icon folder, and WriteAllBytes would fail without
        // one.
        Directory.CreateDirectory(Path.GetDirectoryName(path)!);
        using var bitmap = new SKBitmap(48, 48);
        bitmap.Erase(new SKColor(0x3A, 0xA0, 0x5A));
        using var data = bitmap.Encode(SKEncodedImageFormat.Png, 100);
        File.WriteAllBytes(path, data.ToArray());
    }

    private static string Run(string file, params string[] args)
    {
        using var process = System.Diagnostics.Process.Start(new System.Diagnostics.ProcessStartInfo(file, args) { RedirectStandardOutput = true })!;
        // Read to the end before waiting: a child that fills the pipe would block, and the wait
        // would never return.
        var output = process.StandardOutput.ReadToEnd();
        process.WaitForExit();
        return output;
    }
}
