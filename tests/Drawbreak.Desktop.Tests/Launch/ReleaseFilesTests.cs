using System.Xml.Linq;
using Drawbreak.Desktop.Launch;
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

    /// <summary>The macOS bundle's plist, as tools/release.sh fills it in: a well-formed plist
    /// whose executable is the game's own (the bundle does not start when they differ).</summary>
    [Fact]
    public void The_bundle_plist_names_the_games_executable_and_icon()
    {
        var template = File.ReadAllText(Path.Combine(Repo, "tools", "release", "macos", "Info.plist"));
        var filled = template.Replace("@PRODUCT@", "Drawbreak").Replace("@VERSION@", "1.2.3").Replace("@COPYRIGHT@", "© x");
        Assert.DoesNotContain("@", filled.Split("-->")[^1]);
        // A plist dict is <key> elements, each followed by its value.
        var dict = XDocument.Parse(filled).Root!.Element("dict")!.Elements().ToList();
        var keys = dict.Where((_, i) => i % 2 == 0).ToList();
        Assert.All(keys, k => Assert.Equal("key", k.Name.LocalName));
        var plist = keys.Zip(dict.Where((_, i) => i % 2 == 1)).ToDictionary(p => p.First.Value, p => p.Second);
        Assert.Equal(typeof(CommandLine).Assembly.GetName().Name, plist["CFBundleExecutable"].Value);
        Assert.Equal("drawbreak.icns", plist["CFBundleIconFile"].Value);
        Assert.Equal("APPL", plist["CFBundlePackageType"].Value);
        Assert.Equal("1.2.3", plist["CFBundleShortVersionString"].Value);
        Assert.Equal("1.2.3", plist["CFBundleVersion"].Value);
        Assert.Equal("Drawbreak", plist["CFBundleName"].Value);
        Assert.Equal("true", plist["NSHighResolutionCapable"].Name.LocalName);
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
