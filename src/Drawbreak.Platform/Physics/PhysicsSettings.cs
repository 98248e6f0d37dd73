using System.Numerics;
using System.Text.Json;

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

    public static PhysicsSettings Load(string path)
    {
        string text;
        try
        {
            text = File.ReadAllText(path);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            throw new InvalidDataException($"{path}: cannot read the physics settings ({ex.Message}); check that the content folder holds a readable physics.json", ex);
        }
        return Parse(text, path);
    }

    /// <summary>Reads settings from JSON text; <paramref name="source"/> names the file in errors.</summary>
    public static PhysicsSettings Parse(string json, string source = "physics.json")
    {
        JsonDocument doc;
        try
        {
            doc = JsonDocument.Parse(json, new JsonDocumentOptions { CommentHandling = JsonCommentHandling.Skip, AllowTrailingCommas = true });
        }
        catch (JsonException ex)
        {
            throw Error(source, "$", $"not valid JSON (line {ex.LineNumber + 1}, byte {ex.BytePositionInLine + 1}): {ex.Message}");
        }
        using (doc)
        {
            var settings = new PhysicsSettings();
            var root = doc.RootElement;
            if (root.ValueKind != JsonValueKind.Object)
                throw Error(source, "$", "the file must hold one JSON object");
            // Layers first, so that "ignore" may name them wherever the keys stand.
            if (root.TryGetProperty("layers", out var layers))
                ReadLayers(settings, layers, source);
            foreach (var property in root.EnumerateObject())
            {
                var path = "$." + property.Name;
                switch (property.Name)
                {
                    case "layers":
                        break;
                    case "gravity":
                        settings.Gravity = ReadVector(property.Value, source, path);
                        break;
                    case "queriesHitTriggers":
                        if (property.Value.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                            throw Error(source, path, "must be true or false");
                        settings.QueriesHitTriggers = property.Value.GetBoolean();
                        break;
                    case "ignore":
                        ReadIgnore(settings, property.Value, source, path);
                        break;
                    default:
                        throw Error(source, path, "unknown key; the keys are gravity, queriesHitTriggers, layers and ignore");
                }
            }
            return settings;
        }
    }

    private static void ReadLayers(PhysicsSettings settings, JsonElement layers, string source)
    {
        if (layers.ValueKind != JsonValueKind.Object)
            throw Error(source, "$.layers", "must be an object of layer number to name, like {\"8\": \"drawn\"}");
        foreach (var entry in layers.EnumerateObject())
        {
            var path = $"$.layers.{entry.Name}";
            if (!int.TryParse(entry.Name, System.Globalization.NumberStyles.None, System.Globalization.CultureInfo.InvariantCulture, out var layer)
                || layer >= PhysicsLayers.Count)
                throw Error(source, path, $"a layer number must be 0 to {PhysicsLayers.Count - 1}");
            if (entry.Value.ValueKind != JsonValueKind.String || string.IsNullOrWhiteSpace(entry.Value.GetString()))
                throw Error(source, path, "the layer's name must be a non-empty string");
            var name = entry.Value.GetString()!;
            var existing = settings.Layers.NameToLayer(name);
            if (existing >= 0 && existing != layer)
                throw Error(source, path, $"name '{name}' is already layer {existing}; give each layer its own name");
            settings.Layers.SetName(layer, name);
        }
    }

    private static void ReadIgnore(PhysicsSettings settings, JsonElement ignore, string source, string path)
    {
        if (ignore.ValueKind != JsonValueKind.Array)
            throw Error(source, path, "must be an array of layer pairs, like [[8, 12]]");
        var index = 0;
        foreach (var pair in ignore.EnumerateArray())
        {
            var pairPath = $"{path}[{index++}]";
            if (pair.ValueKind != JsonValueKind.Array || pair.GetArrayLength() != 2)
                throw Error(source, pairPath, "must be a pair of two layers, like [8, 12] or [\"drawn\", \"smasher\"]");
            var a = ReadLayerRef(settings, pair[0], source, pairPath + "[0]");
            var b = ReadLayerRef(settings, pair[1], source, pairPath + "[1]");
            settings.Layers.SetCollision(a, b, collide: false);
        }
    }

    private static int ReadLayerRef(PhysicsSettings settings, JsonElement value, string source, string path)
    {
        if (value.ValueKind == JsonValueKind.Number)
        {
            if (!value.TryGetInt32(out var n) || n is < 0 or >= PhysicsLayers.Count)
                throw Error(source, path, $"a layer number must be 0 to {PhysicsLayers.Count - 1}");
            return n;
        }
        if (value.ValueKind == JsonValueKind.String)
        {
            var name = value.GetString()!;
            var layer = settings.Layers.NameToLayer(name);
            if (layer < 0)
                throw Error(source, path, $"no layer is named '{name}'; name it under \"layers\" first");
            return layer;
        }
        throw Error(source, path, "a layer is a number (0 to 31) or a name from \"layers\"");
    }

    private static Vector2 ReadVector(JsonElement value, string source, string path)
    {
        if (value.ValueKind != JsonValueKind.Array || value.GetArrayLength() != 2
            || value[0].ValueKind != JsonValueKind.Number || value[1].ValueKind != JsonValueKind.Number)
            throw Error(source, path, "must be two numbers, like [0, -9.81]");
        var v = new Vector2(value[0].GetSingle(), value[1].GetSingle());
        if (!float.IsFinite(v.X) || !float.IsFinite(v.Y))
            throw Error(source, path, "must be finite numbers");
        return v;
    }

    private static InvalidDataException Error(string source, string path, string reason) =>
        new($"{source}: {path}: {reason}");
}
