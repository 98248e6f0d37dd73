/*
 * Checks how SpriteLibrary turns SVG files and optional JSON sidecars into sprites, and what it
 * reports for broken or missing ones. Each test writes its files into a temporary folder of its
 * own, then creates the library on it and calls Get or Validate. The last test runs against the
 * repository's real sprites instead.
 */
using System.Numerics;
using Drawbreak.Platform.Json;
using Drawbreak.Platform.Rendering;

namespace Drawbreak.Platform.Tests.Rendering;

public sealed class SpriteLibraryTests : IDisposable
{
    /// <summary>
    /// xUnit creates a new instance for each test case, so the folder is never shared, and Dispose
    /// removes it afterwards.
    /// </summary>
    private readonly string dir = Directory.CreateTempSubdirectory("sprites").FullName;

    public void Dispose() => Directory.Delete(dir, recursive: true);

    private void Svg(string name, string attributes) =>
        File.WriteAllText(Path.Combine(dir, name + ".svg"), $"<svg xmlns=\"http://www.w3.org/2000/svg\" {attributes}><rect width=\"1\" height=\"1\"/></svg>");

    /// <summary>
    /// The default is 100 pixels per unit. Width and height in pixels win over the viewBox, which
    /// is used when they are missing or percentages. With only width 400 and a 200 by 100 viewBox,
    /// the height follows the aspect: 200 pixels, so 4 by 2.
    /// </summary>
    [Theory]
    [InlineData("width=\"200\" height=\"100\"", 2f, 1f)]
    [InlineData("width=\"200px\" height=\"50px\" viewBox=\"0 0 20 5\"", 2f, 0.5f)]
    [InlineData("viewBox=\"0 0 300 150\"", 3f, 1.5f)]
    [InlineData("width=\"100%\" height=\"100%\" viewBox=\"-10 -10 120 60\"", 1.2f, 0.6f)]
    [InlineData("width=\"400\" viewBox=\"0 0 200 100\"", 4f, 2f)]
    public void SizeComesFromTheSvgWithoutRasterising(string attributes, float w, float h)
    {
        Svg("block", attributes);
        var sprite = new SpriteLibrary(dir).Get("block");
        Assert.Equal(new Vector2(w, h), sprite.Size);
        Assert.Equal(new Vector2(0.5f, 0.5f), sprite.Pivot);
    }

    [Fact]
    public void SidecarSetsPixelsPerUnitAndPivot()
    {
        Svg("figure", "width=\"120\" height=\"240\"");
        File.WriteAllText(Path.Combine(dir, "figure.json"), """{"pixelsPerUnit": 120, "pivot": [0.5, 0]}""");
        var sprite = new SpriteLibrary(dir).Get("figure");
        Assert.Equal(new Vector2(1f, 2f), sprite.Size);
        // Bounds are relative to the pivot. At [0.5, 0], the middle of the bottom edge, a 1 by 2
        // sprite reaches from (-0.5, 0) to (0.5, 2).
        Assert.Equal((new Vector2(-0.5f, 0f), new Vector2(0.5f, 2f)), sprite.LocalBounds);
    }

    /// <summary>
    /// The cases are a zero scale, a pivot with one number, a pivot out of range, an unknown key
    /// and cut-off JSON; each message must name both the file and the cause.
    /// </summary>
    [Theory]
    [InlineData("""{"pixelsPerUnit": 0}""", "pixelsPerUnit")]
    [InlineData("""{"pivot": [0.5]}""", "pivot")]
    [InlineData("""{"pivot": [2, 0]}""", "pivot")]
    [InlineData("""{"scale": 2}""", "$.scale: unknown key 'scale'")]
    [InlineData("""{"pixelsPerUnit": """, "not valid JSON")]
    public void BrokenSidecarSaysWhichFileAndWhy(string json, string reason)
    {
        Svg("bad", "width=\"10\" height=\"10\"");
        File.WriteAllText(Path.Combine(dir, "bad.json"), json);
        var ex = Assert.Throws<JsonFileException>(() => new SpriteLibrary(dir).Get("bad"));
        Assert.Contains("bad.json", ex.Message);
        Assert.Contains(reason, ex.Message);
    }

    /// <summary>
    /// The last three cases have a valid root with a usable size, so their faults come to light
    /// only if the document is read to its end.
    /// </summary>
    [Theory]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\"><rect/></svg>", "needs width and height or a viewBox")]
    [InlineData("<svg width=\"10\"", "not a well-formed SVG")]
    [InlineData("<html/>", "not <svg>")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><rect width=\"1\"", "not a well-formed SVG")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"/>trailing", "not a well-formed SVG")]
    [InlineData("<svg xmlns=\"http://www.w3.org/2000/svg\" width=\"10\" height=\"10\"><desc>\u00C3\u0028</desc></svg>", "not a well-formed SVG")]
    public void BrokenSvgSaysWhy(string text, string reason)
    {
        // Characters below U+0100 stand for single bytes, so a case can hold bytes that are not UTF-8.
        File.WriteAllBytes(Path.Combine(dir, "broken.svg"), System.Text.Encoding.Latin1.GetBytes(text));
        var library = new SpriteLibrary(dir);
        var ex = Assert.Throws<InvalidDataException>(() => library.Get("broken"));
        Assert.Contains(reason, ex.Message);
        // Validate returns the problem as an entry instead of throwing, so one broken file can be
        // reported along with others.
        Assert.Single(library.Validate());
    }

    [Fact]
    public void MissingSpriteListsWhatThereIs()
    {
        Svg("circle", "width=\"10\" height=\"10\"");
        var library = new SpriteLibrary(dir);
        var ex = Assert.Throws<KeyNotFoundException>(() => library.Get("square"));
        Assert.Contains("circle", ex.Message);
        // A name containing a path is treated as missing.
        Assert.Throws<KeyNotFoundException>(() => library.Get("../circle"));
        // Repeated lookups share one sprite instance.
        Assert.Same(library.Get("circle"), library.Get("circle"));
    }

    [Fact]
    public void GameSpritesAllLoad()
    {
        var library = new SpriteLibrary(ContentPaths.Sprites);
        Assert.Empty(library.Validate());
        // An empty folder would pass Validate too, so a known sprite must be present.
        Assert.Contains("melon", library.Names);
    }
}
