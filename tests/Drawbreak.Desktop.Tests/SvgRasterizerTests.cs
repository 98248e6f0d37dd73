/*
 * Tests the drawing assets against the real content directory: SVG sprites rasterised to RGBA
 * bytes, the side lengths textures are rounded to, and the glyphs in the shipped font. The sprite
 * tests look a file up through SpriteLibrary, pass its source path to SvgRasterizer and read the
 * returned bytes directly. The broken-art test builds its own temporary sprite folder instead, so
 * it does not depend on shipped content.
 */
using Drawbreak.Desktop.Rendering;
using Drawbreak.Platform.Rendering;
using Drawbreak.Platform.UI;
using SkiaSharp;

namespace Drawbreak.Desktop.Tests;

public sealed class SvgRasterizerTests
{
    private static (byte R, byte G, byte B, byte A) Pixel(byte[] rgba, int width, int x, int y)
    {
        // Rows run from the top with four bytes per pixel: at width 100, pixel (60, 60) starts at
        // byte (60 * 100 + 60) * 4 = 24240.
        var i = (y * width + x) * 4;
        return (rgba[i], rgba[i + 1], rgba[i + 2], rgba[i + 3]);
    }

    [Theory]
    [InlineData(100, 100)]
    [InlineData(37, 37)]
    [InlineData(400, 200)]
    public void CircleFillsItsMiddleAndLeavesCornersClear(int w, int h)
    {
        var sprite = new SpriteLibrary(Path.Combine(Launch.Drawbreak.ContentDir, "sprites")).Get("circle");
        var rgba = SvgRasterizer.Rasterize(sprite.SourcePath, w, h);
        Assert.Equal(w * h * 4, rgba.Length);
        // The circle's body colour, straight alpha; stretched to the requested size.
        Assert.Equal(((byte)0x2E, (byte)0xC4, (byte)0xB6, (byte)255), Pixel(rgba, w, w * 6 / 10, h * 6 / 10));
        Assert.Equal(0, Pixel(rgba, w, 0, 0).A);
        Assert.Equal(0, Pixel(rgba, w, w - 1, h - 1).A);
    }

    [Fact]
    public void EveryGameSpriteRasterises()
    {
        var library = new SpriteLibrary(Path.Combine(Launch.Drawbreak.ContentDir, "sprites"));
        foreach (var name in library.Names)
        {
            var sprite = library.Get(name);
            var rgba = SvgRasterizer.Rasterize(sprite.SourcePath, 64, 64);
            // Alpha is the fourth byte of each pixel, so indexes 3, 7, 11 and so on are tested; a
            // sprite with only translucent pixels fails too.
            Assert.True(rgba.Where((_, i) => i % 4 == 3).Any(a => a == 255), $"sprite '{name}' drew nothing opaque");
        }
    }

    [Fact]
    public void ArtThatParsesButCannotBeDrawnIsAContentProblemNamingTheFile()
    {
        var root = Directory.CreateTempSubdirectory("raster").FullName;
        try
        {
            var dir = Directory.CreateDirectory(Path.Combine(root, "sprites")).FullName;
            File.WriteAllText(Path.Combine(dir, "good.svg"),
                "<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect width=\"5\" height=\"5\"/></svg>");
            // Well-formed XML with a size, so it loads headless, but outside the SVG namespace.
            File.WriteAllText(Path.Combine(dir, "alien.svg"), "<svg xmlns=\"urn:other\" width=\"10\" height=\"10\"><rect width=\"5\" height=\"5\"/></svg>");
            // Single also proves that good.svg is not reported. The reported path is relative to
            // root, hence the sprites folder inside it.
            var problem = Assert.Single(SpriteRasterCheck.Problems(root, new SpriteLibrary(dir)));
            Assert.Equal(Path.Combine("sprites", "alien.svg"), problem.File);
            Assert.Contains("cannot be drawn", problem.Message);
        }
        finally
        {
            Directory.Delete(root, recursive: true);
        }
    }

    [Fact]
    public void BucketsGrowInSmallStepsAndCoverTheRequest()
    {
        foreach (var size in new[] { 1f, 7.5f })
            Assert.Equal(TextureCache.MinSide, TextureCache.Bucket(size));
        foreach (var size in new[] { 17f, 100f, 101f, 540f, 1080f })
        {
            var b = TextureCache.Bucket(size);
            // The bucket may not be smaller than the request, nor much more than 13% above it: for
            // 540 the range is 540 to 612.
            Assert.InRange(b, (int)MathF.Ceiling(size), (int)MathF.Ceiling(size * 1.13f) + 1);
        }
        Assert.Equal(TextureCache.Bucket(100f), TextureCache.Bucket(104f));
    }

    [Fact]
    public void ShippedFontHasEveryGlyphItIsLoadedWith()
    {
        var fonts = new FontLibrary(Path.Combine(Launch.Drawbreak.ContentDir, "fonts"));
        using var typeface = SKTypeface.FromFile(fonts.PathOf(""));
        Assert.NotNull(typeface);
        var codepoints = fonts.Codepoints();
        Assert.Contains((int)'关', codepoints);
        Assert.Contains((int)'卡', codepoints);
        using var font = new SKFont(typeface);
        foreach (var cp in codepoints)
            Assert.True(font.ContainsGlyph(cp), $"U+{cp:X4} '{char.ConvertFromUtf32(cp)}' is loaded but missing from the font: run tools/fonts/subset.sh");
        Assert.Empty(fonts.MissingCharacters("关卡 12"));
        // This character must stay outside the set the library covers; content that starts using
        // it would need another example here.
        Assert.Equal(["字"], fonts.MissingCharacters("字"));
    }
}
