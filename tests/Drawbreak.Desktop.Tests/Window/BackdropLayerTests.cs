using SkiaSharp;

namespace Drawbreak.Desktop.Tests.Window;

/// <summary>
/// Backdrop layers hidden under a later opaque one are not drawn, and the opaque one is drawn
/// without blending: the picture must be exactly what drawing every layer would give. The scene
/// stacks four full-frame backdrops: the game's sky, an opaque red that hides it, a blue tinted
/// half transparent (hides nothing) and art that is green on its right half and transparent on
/// its left (hides nothing either). The camera's background is black, so a layer wrongly taken
/// for a cover shows as black or dark blue on the left.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class BackdropLayerTests
{
    private const string Scene = """
        {
          "name": "Layers",
          "objects": [
            { "name": "Main Camera", "position": [0, 0, -10],
              "components": [ { "type": "Camera", "fields": { "IsMain": true, "OrthographicSize": 5, "BackgroundColor": "#000000" } } ] },
            { "name": "Sky", "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": "sprite:sky", "SortingOrder": -100 } } ] },
            { "name": "Red", "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": "sprite:test-solid", "Color": "#FF0000", "SortingOrder": -100 } } ] },
            { "name": "Blue", "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": "sprite:test-solid", "Color": "#0000FF80", "SortingOrder": -100 } } ] },
            { "name": "Green", "components": [ { "type": "SpriteRenderer", "fields": { "Sprite": "sprite:test-half", "SortingOrder": -100 } } ] }
          ]
        }
        """;

    private const string Meta = """{ "pixelsPerUnit": 192, "pivot": [0.5, 0.5] }""";

    [WindowFact]
    public void HiddenBackdropsAreSkippedWithoutChangingThePicture()
    {
        var dir = Launch.Drawbreak.TempDir();
        var content = Path.Combine(dir, "content");
        Launch.Drawbreak.CopyDirectory(Launch.Drawbreak.ContentDir, content);
        File.WriteAllText(Path.Combine(content, "scenes", "Layers.json"), Scene);
        var build = Path.Combine(content, "scenes", "build.json");
        File.WriteAllText(build, File.ReadAllText(build).Replace("[", "[\"Layers\", ", StringComparison.Ordinal));
        File.WriteAllText(Path.Combine(content, "sprites", "test-solid.svg"),
            """<svg xmlns="http://www.w3.org/2000/svg" width="1080" height="1920"><rect width="1080" height="1920" fill="#FFFFFF"/></svg>""");
        File.WriteAllText(Path.Combine(content, "sprites", "test-solid.json"), Meta);
        File.WriteAllText(Path.Combine(content, "sprites", "test-half.svg"),
            """<svg xmlns="http://www.w3.org/2000/svg" width="1080" height="1920"><rect x="540" width="540" height="1920" fill="#00FF00"/></svg>""");
        File.WriteAllText(Path.Combine(content, "sprites", "test-half.json"), Meta);
        var shot = Path.Combine(dir, "layers.png");

        var result = Launch.Drawbreak.Run("--content", content, "--data-dir", Path.Combine(dir, "data"), "--screenshot", shot,
            "--at-frame", "5", "--dt", $"{1f / 60f}");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Out}\n{result.Err}");
        using var bmp = SKBitmap.Decode(shot);
        Assert.NotNull(bmp);
        // Red under half-transparent blue, on the left; green over everything on the right.
        foreach (var (x, y) in new[] { (0.1f, 0.1f), (0.3f, 0.5f), (0.2f, 0.9f) })
        {
            var c = bmp.GetPixel((int)(x * bmp.Width), (int)(y * bmp.Height));
            Assert.True(Math.Abs(c.Red - 127) <= 3 && c.Green <= 3 && Math.Abs(c.Blue - 128) <= 3, $"left at ({x}, {y}): {c}");
        }
        foreach (var (x, y) in new[] { (0.9f, 0.1f), (0.7f, 0.5f), (0.8f, 0.9f) })
        {
            var c = bmp.GetPixel((int)(x * bmp.Width), (int)(y * bmp.Height));
            Assert.True(c.Red <= 3 && c.Green >= 252 && c.Blue <= 3, $"right at ({x}, {y}): {c}");
        }
    }
}
