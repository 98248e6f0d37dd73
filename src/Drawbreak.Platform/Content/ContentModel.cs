using System.Collections.Concurrent;
using System.Text.Json;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Content;

/// <summary>What a load knows: the registries, the prefab sources and the templates built from
/// them, and the assets resolved so far. Once loaded it is only read, by every engine that
/// populates scenes from it, possibly at once.</summary>
internal sealed class ContentModel(Engine templates, ComponentTypeRegistry types, AssetResolvers assets, ContentValueReaders values)
{
    /// <summary>The engine that holds the templates; it never runs a frame.</summary>
    public Engine Templates { get; } = templates;

    public ComponentTypeRegistry Types { get; } = types;

    public AssetResolvers Assets { get; } = assets;

    public ContentValueReaders Values { get; } = values;

    /// <summary>Reflection answers about member types, found once per load.</summary>
    public MemberFacts Facts { get; } = new(assets);

    /// <summary>Prefab name → its file and root node.</summary>
    public Dictionary<string, (string File, JsonElement Root)> PrefabSources { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, GameObject> PrefabTemplates { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, GameObject> LevelTemplates { get; } = new(StringComparer.Ordinal);

    /// <summary>Every prefab file found, including those that could not be read.</summary>
    public HashSet<string> PrefabNames { get; } = new(StringComparer.Ordinal);

    /// <summary>Every level file found, known before any template is built.</summary>
    public HashSet<string> LevelNames { get; } = new(StringComparer.Ordinal);

    public ConcurrentDictionary<(string Prefix, string Name), object?> AssetCache { get; } = [];
}
