/*
 * Covers reading physics settings from JSON and the layer masks built on them. Parse takes the
 * text and an optional file name, which it puts into its errors, while Load starts from a path.
 * Bad input has to surface as a JsonFileException that leads the reader to the spot, and the masks
 * must keep to layers 0 to 31.
 */
using System.Numerics;
using Drawbreak.Platform.Json;
using Drawbreak.Platform.Physics;

namespace Drawbreak.Platform.Tests.Physics;

public class PhysicsSettingsTests
{
    [Fact]
    public void ReadsLayersIgnoresAndGravity()
    {
        // The ignore pairs mix bare numbers with names, and a name is looked up in the layers
        // table. Layer 12 has no name and may still be used.
        var settings = PhysicsSettings.Parse("""
            {
              "gravity": [0, -20],
              "queriesHitTriggers": false,
              "layers": { "8": "drawn", "9": "smasher", "31": "top" },
              "ignore": [[8, 12], ["smasher", "top"]]
            }
            """);

        Assert.Equal(new Vector2(0f, -20f), settings.Gravity);
        Assert.False(settings.QueriesHitTriggers);
        Assert.Equal(8, settings.Layers.NameToLayer("drawn"));
        // Layer 0 has this name although the text does not list it.
        Assert.Equal("Default", settings.Layers.LayerToName(0));
        // Asked in the opposite order to the file, since ignoring a pair works both ways.
        Assert.False(settings.Layers.Collides(12, 8));
        Assert.False(settings.Layers.Collides(31, 9));
        Assert.True(settings.Layers.Collides(8, 9));
        Assert.True(settings.Layers.Collides(31, 31));
        Assert.Equal(LayerMask.FromLayer(8) | LayerMask.FromLayer(31), settings.Layers.GetMask("drawn", "top"));
        Assert.False(settings.Layers.CollisionMask(9).Contains(31));
    }

    /// <summary>
    /// The path leads to the offending element, such as the second entry of the first pair for an
    /// unknown name. Text that cannot be parsed, or whose root is not an object, is reported at the
    /// root.
    /// </summary>
    [Theory]
    [InlineData("""{ "layers": { "32": "x" } }""", "$.layers.32")]
    [InlineData("""{ "layers": { "8": "a", "9": "a" } }""", "$.layers.9")]
    [InlineData("""{ "ignore": [[8]] }""", "$.ignore[0]")]
    [InlineData("""{ "ignore": [[8, "nowhere"]] }""", "$.ignore[0][1]")]
    [InlineData("""{ "gravity": [0] }""", "$.gravity")]
    [InlineData("""{ "gravty": [0, 1] }""", "$.gravty")]
    [InlineData("""{ "layers": [1, 2] }""", "$.layers")]
    [InlineData("""{ "layers": """, "$")]
    [InlineData("""[1]""", "$")]
    public void BrokenFilesNameTheFileAndThePath(string json, string path)
    {
        var error = Assert.Throws<JsonFileException>(() => PhysicsSettings.Parse(json, "content/physics.json"));
        Assert.StartsWith($"content/physics.json: {path}: ", error.Message);
    }

    [Fact]
    public void MissingFileSaysWhatToCheck()
    {
        // The folder does not exist either, and the failure still has to arrive as a
        // JsonFileException.
        var error = Assert.Throws<JsonFileException>(() => PhysicsSettings.Load(Path.Combine(Path.GetTempPath(), "no-such-dir-drawbreak", "physics.json")));
        Assert.Contains("physics.json", error.Message);
    }

    [Fact]
    public void LayerMaskBitOperations()
    {
        var mask = LayerMask.FromLayer(3).With(31);
        Assert.True(mask.Contains(31));
        Assert.False(mask.Without(31).Contains(31));
        Assert.Equal(2, mask.LayerCount);
        Assert.Equal(30, (~mask).LayerCount);
        // A C# shift by 32 wraps round to a shift by 0, so without a range check layer 32 would
        // pass for layer 0. Asking gives false, while making such a mask throws.
        Assert.False(mask.Contains(32));
        Assert.Throws<ArgumentOutOfRangeException>(() => LayerMask.FromLayer(32));
    }
}
