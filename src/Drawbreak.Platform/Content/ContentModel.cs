using System.Text.Json;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Content;

/// <summary>What a load knows: the registries, the prefab sources and the templates built from
/// them, and the assets resolved so far.</summary>
internal sealed class ContentModel(Engine engine, ComponentTypeRegistry types, AssetResolvers assets, ContentValueReaders values)
{
    public Engine Engine { get; } = engine;

    public ComponentTypeRegistry Types { get; } = types;

    public AssetResolvers Assets { get; } = assets;

    public ContentValueReaders Values { get; } = values;

    /// <summary>Prefab name → its file and root node.</summary>
    public Dictionary<string, (string File, JsonElement Root)> PrefabSources { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, GameObject> PrefabTemplates { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, GameObject> LevelTemplates { get; } = new(StringComparer.Ordinal);

    /// <summary>Every prefab file found, including those that could not be read.</summary>
    public HashSet<string> PrefabNames { get; } = new(StringComparer.Ordinal);

    /// <summary>Every level file found, known before any template is built.</summary>
    public HashSet<string> LevelNames { get; } = new(StringComparer.Ordinal);

    public Dictionary<(string Prefix, string Name), object?> AssetCache { get; } = [];
}
