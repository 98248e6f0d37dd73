using System.Numerics;
using System.Text.Json;

namespace Drawbreak.Platform.Rendering;

/// <summary>
/// The sprites of a content folder: each <c>name.svg</c> in the folder is the sprite "name"; an
/// optional sidecar <c>name.json</c> beside it sets <c>{"pixelsPerUnit": 100, "pivot": [0.5, 0.5]}</c>
/// (either key may be left out). Content refers to a sprite as <c>"sprite:name"</c>; the content
/// loader resolves that through <see cref="Get"/>. Sprites load on first use and are shared.
/// </summary>
public sealed class SpriteLibrary
{
    /// <summary>SVG units per world unit when the sidecar does not say.</summary>
    public const float DefaultPixelsPerUnit = 100f;

    private readonly System.Collections.Concurrent.ConcurrentDictionary<string, Sprite> loaded = new(StringComparer.Ordinal);

    public SpriteLibrary(string directory)
    {
        Directory = Path.GetFullPath(directory);
    }

    public string Directory { get; }

    /// <summary>Names of every SVG in the folder, sorted.</summary>
    public IReadOnlyList<string> Names =>
        System.IO.Directory.Exists(Directory)
            ? System.IO.Directory.GetFiles(Directory, "*.svg").Select(Path.GetFileNameWithoutExtension).OfType<string>()
                .Order(StringComparer.Ordinal).ToArray()
            : [];

    public bool Contains(string name) => File.Exists(SvgPath(name));

    /// <summary>The sprite called <paramref name="name"/>. Throws <see cref="KeyNotFoundException"/>
    /// naming the folder when there is no such SVG, and <see cref="InvalidDataException"/> with the
    /// file and the reason when the SVG or its sidecar is broken.</summary>
    public Sprite Get(string name)
    {
        if (loaded.TryGetValue(name, out var sprite))
            return sprite;
        if (name.Length == 0 || name.IndexOfAny(['/', '\\']) >= 0 || name.Contains("..", StringComparison.Ordinal))
            throw new KeyNotFoundException($"'{name}' is not a sprite name: use the file name of an SVG in {Directory} without '.svg'");
        var svg = SvgPath(name);
        if (!File.Exists(svg))
            throw new KeyNotFoundException($"no sprite '{name}': add {svg} (sprites there: {string.Join(", ", Names)})");
        var (ppu, pivot) = ReadSidecar(name);
        sprite = new Sprite(name, svg, SvgSize.Read(svg), ppu, pivot);
        loaded[name] = sprite;
        return sprite;
    }

    public bool TryGet(string name, out Sprite? sprite)
    {
        try
        {
            sprite = Get(name);
            return true;
        }
        catch (Exception ex) when (ex is KeyNotFoundException or InvalidDataException or ArgumentOutOfRangeException)
        {
            sprite = null;
            return false;
        }
    }

    /// <summary>Loads every sprite and returns one line per broken one (empty when all load), so a
    /// content check can list every problem at once.</summary>
    public IReadOnlyList<string> Validate()
    {
        var problems = new List<string>();
        foreach (var name in Names)
        {
            try
            {
                Get(name);
            }
            catch (Exception ex) when (ex is InvalidDataException or ArgumentOutOfRangeException or IOException)
            {
                problems.Add(ex.Message);
            }
        }
        if (System.IO.Directory.Exists(Directory))
        {
            foreach (var json in System.IO.Directory.GetFiles(Directory, "*.json"))
            {
                if (!File.Exists(Path.ChangeExtension(json, ".svg")))
                    problems.Add($"{json}: sidecar without an SVG of the same name");
            }
        }
        return problems;
    }

    private string SvgPath(string name) => Path.Combine(Directory, name + ".svg");

    private (float PixelsPerUnit, Vector2 Pivot) ReadSidecar(string name)
    {
        var path = Path.Combine(Directory, name + ".json");
        var ppu = DefaultPixelsPerUnit;
        var pivot = new Vector2(0.5f, 0.5f);
        if (!File.Exists(path))
            return (ppu, pivot);
        try
        {
            using var doc = JsonDocument.Parse(File.ReadAllText(path));
            if (doc.RootElement.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"{path}: expected an object like {{\"pixelsPerUnit\": 100, \"pivot\": [0.5, 0.5]}}");
            foreach (var p in doc.RootElement.EnumerateObject())
            {
                switch (p.Name)
                {
                    case "pixelsPerUnit" when p.Value.ValueKind == JsonValueKind.Number && p.Value.GetSingle() > 0f:
                        ppu = p.Value.GetSingle();
                        break;
                    case "pixelsPerUnit":
                        throw new InvalidDataException($"{path}: $.pixelsPerUnit must be a number above 0");
                    case "pivot" when p.Value.ValueKind == JsonValueKind.Array && p.Value.GetArrayLength() == 2
                        && p.Value.EnumerateArray().All(v => v.ValueKind == JsonValueKind.Number):
                        pivot = new Vector2(p.Value[0].GetSingle(), p.Value[1].GetSingle());
                        if (pivot.X is < 0f or > 1f || pivot.Y is < 0f or > 1f)
                            throw new InvalidDataException($"{path}: $.pivot must be two numbers within 0..1");
                        break;
                    case "pivot":
                        throw new InvalidDataException($"{path}: $.pivot must be two numbers [x, y] within 0..1");
                    default:
                        throw new InvalidDataException($"{path}: unknown key $.{p.Name} (known: pixelsPerUnit, pivot)");
                }
            }
        }
        catch (JsonException ex)
        {
            throw new InvalidDataException($"{path}: not valid JSON ({ex.Message})", ex);
        }
        return (ppu, pivot);
    }
}
