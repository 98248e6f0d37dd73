using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Drawbreak.Platform.Json;

namespace Drawbreak.Platform.Physics;

/// <summary>
/// World-wide physics settings, as content/physics.json gives them. Every key is optional:
/// <code>
/// {
///   "gravity": [0, -9.81],               // m/s²; default (0, -9.81)
///   "queriesHitTriggers": true,          // whether raycasts and overlap queries see triggers; default true
///   "layers": { "8": "drawn", "9": "smasher" },   // layer number (0..31) → unique name; 0 is "Default"
///   "ignore": [[8, 12], ["drawn", "smasher"]]     // pairs of layers (numbers or names) that pass through each other
/// }
/// </code>
/// Every pair of layers collides unless listed under "ignore". Anything else in the file (an
/// unknown key, a wrong type, a layer out of range, a name used twice) is an error naming the
/// file and the JSON path.
/// </summary>
public sealed class PhysicsSettings
{
    public Vector2 Gravity { get; set; } = PhysicsTuning.DefaultGravity;

    public bool QueriesHitTriggers { get; set; } = true;

    public PhysicsLayers Layers { get; } = new();

    private const string ReadHint = "Check that the content folder holds a readable physics.json.";

    private static readonly string[] Keys = ["gravity", "queriesHitTriggers", "layers", "ignore"];

    /// <exception cref="JsonFileException">The file cannot be read or holds something wrong.</exception>
    public static PhysicsSettings Load(string path) => Parse(StrictJson.ReadText(path, path, ReadHint), path);

    /// <summary>Reads settings from JSON text; <paramref name="source"/> names the file in errors.</summary>
    /// <exception cref="JsonFileException">The text holds something wrong.</exception>
    public static PhysicsSettings Parse(string json, string source = "physics.json")
    {
        var root = StrictJson.ParseRoot(json, source, JsonReadOptions.HandEdited, out var document);
        using (document)
        {
            var settings = new PhysicsSettings();
            root.ExpectMembers(Keys, "key", "one JSON object");
            // Layers first, so that "ignore" may name them wherever the keys stand.
            if (root.TryMember("layers", out var layers))
                ReadLayers(settings, layers);
            if (root.TryMember("gravity", out var gravity))
                settings.Gravity = ReadVector(gravity);
            if (root.TryMember("queriesHitTriggers", out var triggers))
                settings.QueriesHitTriggers = triggers.AsBool();
            if (root.TryMember("ignore", out var ignore))
                ReadIgnore(settings, ignore);
            return settings;
        }
    }

    private static void ReadLayers(PhysicsSettings settings, JsonCursor layers)
    {
        layers.ExpectObject("an object of layer number to name, like {\"8\": \"drawn\"}");
        foreach (var (key, entry) in layers.Members())
        {
            if (!int.TryParse(key, NumberStyles.None, CultureInfo.InvariantCulture, out var layer) || layer >= PhysicsLayers.Count)
                throw entry.Fail($"a layer number must be 0 to {PhysicsLayers.Count - 1}");
            if (entry.Kind != JsonValueKind.String || string.IsNullOrWhiteSpace(entry.AsString()))
                throw entry.Fail("the layer's name must be a non-empty string");
            var name = entry.AsString();
            var existing = settings.Layers.NameToLayer(name);
            if (existing >= 0 && existing != layer)
                throw entry.Fail($"name '{name}' is already layer {existing}; give each layer its own name");
            settings.Layers.SetName(layer, name);
        }
    }

    private static void ReadIgnore(PhysicsSettings settings, JsonCursor ignore)
    {
        foreach (var pair in ignore.ExpectArray("an array of layer pairs, like [[8, 12]]").Items())
        {
            if (pair.Kind != JsonValueKind.Array || pair.Count != 2)
                throw pair.Expected("a pair of two layers, like [8, 12] or [\"drawn\", \"smasher\"]");
            var a = ReadLayerRef(settings, pair.Item(0));
            var b = ReadLayerRef(settings, pair.Item(1));
            settings.Layers.SetCollision(a, b, collide: false);
        }
    }

    private static int ReadLayerRef(PhysicsSettings settings, JsonCursor value)
    {
        if (value.Kind == JsonValueKind.Number)
            return (int)value.AsInteger(0, PhysicsLayers.Count - 1, $"a layer number from 0 to {PhysicsLayers.Count - 1}", allowFractionForm: false);
        if (value.Kind == JsonValueKind.String)
        {
            var name = value.AsString();
            var layer = settings.Layers.NameToLayer(name);
            if (layer < 0)
                throw value.Fail($"no layer is named '{name}'; name it under \"layers\" first");
            return layer;
        }
        throw value.Expected($"a layer: a number (0 to {PhysicsLayers.Count - 1}) or a name from \"layers\"");
    }

    private static Vector2 ReadVector(JsonCursor value)
    {
        const string expected = "two numbers, like [0, -9.81]";
        if (value.Kind != JsonValueKind.Array || value.Count != 2)
            throw value.Expected(expected);
        return new Vector2(Component(value.Item(0)), Component(value.Item(1)));

        static float Component(JsonCursor item) =>
            item.Kind == JsonValueKind.Number ? item.AsFloat() : throw item.Expected("a number");
    }
}
