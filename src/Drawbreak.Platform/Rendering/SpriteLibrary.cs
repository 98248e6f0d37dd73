using System.Numerics;
using System.Text.Json;
using Drawbreak.Platform.Json;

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

    private static readonly string[] SidecarKeys = ["pixelsPerUnit", "pivot"];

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
    /// naming the folder when there is no such SVG, <see cref="InvalidDataException"/> with the
    /// file and the reason when the SVG is broken, and <see cref="JsonFileException"/> when its
    /// sidecar is.</summary>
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
        // Loaded from several threads at once (the content check beside the content load): one wins.
        return loaded.GetOrAdd(name, new Sprite(name, svg, SvgSize.Read(svg), ppu, pivot));
    }

    public bool TryGet(string name, out Sprite? sprite)
    {
        try
        {
            sprite = Get(name);
            return true;
        }
        catch (Exception ex) when (ex is KeyNotFoundException or InvalidDataException or JsonFileException or ArgumentOutOfRangeException or IOException)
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
            catch (Exception ex) when (ex is InvalidDataException or JsonFileException or ArgumentOutOfRangeException or IOException)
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
        var root = StrictJson.ParseRoot(StrictJson.ReadText(path, path), path, JsonReadOptions.Strict, out var document);
        using (document)
        {
            root.ExpectMembers(SidecarKeys, "key", "an object like {\"pixelsPerUnit\": 100, \"pivot\": [0.5, 0.5]}");
            if (root.TryMember("pixelsPerUnit", out var ppuJson))
                ppu = (float)ppuJson.AsNumber(float.Epsilon, float.MaxValue, "a number of pixels per unit above 0");
            if (root.TryMember("pivot", out var pivotJson))
            {
                const string expected = "two numbers [x, y] within 0..1";
                if (pivotJson.Kind != JsonValueKind.Array || pivotJson.Count != 2)
                    throw pivotJson.Expected(expected);
                pivot = new Vector2((float)pivotJson.Item(0).AsNumber(0, 1, expected), (float)pivotJson.Item(1).AsNumber(0, 1, expected));
            }
        }
        return (ppu, pivot);
    }
}
