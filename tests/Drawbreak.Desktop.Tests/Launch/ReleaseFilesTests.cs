using Drawbreak.Desktop.Rendering;
using SkiaSharp;

namespace Drawbreak.Desktop.Tests.Launch;

/// <summary>The files the release build ships beside the game (tools/release.sh makes the build
/// itself and checks it from a clean folder; it takes too long for every test run).</summary>
public sealed class ReleaseFilesTests
{
    private static string Repo
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Drawbreak.sln")))
                    return dir.FullName;
            }
            throw new DirectoryNotFoundException("no Drawbreak.sln above " + AppContext.BaseDirectory);
        }
    }

    [Fact]
    public void The_desktop_entry_starts_the_game_with_its_icon()
    {
        var lines = File.ReadAllLines(Path.Combine(Repo, "tools", "release", "drawbreak.desktop"));
        Assert.Equal("[Desktop Entry]", lines[0]);
        var entry = lines.Skip(1).Where(l => l.Contains('=')).ToDictionary(l => l[..l.IndexOf('=')], l => l[(l.IndexOf('=') + 1)..]);
        Assert.Equal("Application", entry["Type"]);
        Assert.Equal("Drawbreak", entry["Name"]);
        Assert.Equal("drawbreak", entry["Exec"]);
        Assert.Equal("drawbreak", entry["Icon"]);
        Assert.Contains("Game", entry["Categories"].Split(';'));
    }

    /// <summary>The PNG (the window icon and the menu's) is the SVG drawn at 256 px.</summary>
    [Fact]
    public void The_icon_png_is_the_svg_at_256_pixels()
    {
        var icon = Path.Combine(Drawbreak.ContentDir, "icon");
        using var png = SKBitmap.Decode(Path.Combine(icon, "drawbreak.png"));
        Assert.Equal((256, 256), (png.Width, png.Height));
        var svg = SvgRasterizer.Rasterize(Path.Combine(icon, "drawbreak.svg"), 256, 256);
        double difference = 0;
        for (var y = 0; y < 256; y++)
        {
            for (var x = 0; x < 256; x++)
            {
                var p = png.GetPixel(x, y);
                var i = (y * 256 + x) * 4;
                difference += Math.Abs(p.Red - svg[i]) + Math.Abs(p.Green - svg[i + 1]) + Math.Abs(p.Blue - svg[i + 2]) + Math.Abs(p.Alpha - svg[i + 3]);
            }
        }
        Assert.True(difference / (256 * 256 * 4) < 2, $"mean difference {difference / (256 * 256 * 4):0.00} per channel: redraw the PNG from the SVG");
        // Opaque inside its rounded tile, clear in the corners.
        Assert.Equal(0, png.GetPixel(2, 2).Alpha);
        Assert.Equal(255, png.GetPixel(128, 128).Alpha);
    }
}
