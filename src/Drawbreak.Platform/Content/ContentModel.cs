using System.Collections.Concurrent;
using System.Text.Json;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Content;

/// <summary>What a load knows: the registries, the prefab sources and the templates built from
/// them, and the assets resolved so far. Once loaded it is only read, by every engine that
/// populates scenes from it, possibly at once.</summary>
internal sealed class ContentModel
{
    public ContentModel(Engine templates, ComponentTypeRegistry types, AssetResolvers assets, ContentValueReaders values)
        : this(templates, types, assets, values, new MemberFacts(assets))
    {
    }

    private ContentModel(Engine templates, ComponentTypeRegistry types, AssetResolvers assets, ContentValueReaders values, MemberFacts facts)
    {
        Templates = templates;
        Types = types;
        Assets = assets;
        Values = values;
        Facts = facts;
    }

    /// <summary>A model for building <paramref name="levels"/> afresh over a loaded one: the same
    /// template engine, registries, prefab sources and templates (only read), the other levels'
    /// templates, and a cache of assets of its own.</summary>
    private ContentModel(ContentModel loaded, IReadOnlySet<string> levels)
        // Same registries, so the same reflection answers.
        : this(loaded.Templates, loaded.Types, loaded.Assets, loaded.Values, loaded.Facts)
    {
        PrefabSources = loaded.PrefabSources;
        PrefabTemplates = loaded.PrefabTemplates;
        PrefabNames = loaded.PrefabNames;
        LevelNames = [.. loaded.LevelNames];
        foreach (var (name, template) in loaded.LevelTemplates)
        {
            if (!levels.Contains(name))
                LevelTemplates[name] = template;
        }
        foreach (var (file, referred) in loaded.LevelReferences)
        {
            if (!file.StartsWith(LevelFolder, StringComparison.Ordinal) || !levels.Contains(file[LevelFolder.Length..^".json".Length]))
                LevelReferences[file] = referred;
        }
    }

    private const string LevelFolder = "levels/";

    /// <summary>The engine that holds the templates; it never runs a frame.</summary>
    public Engine Templates { get; }

    public ComponentTypeRegistry Types { get; }

    public AssetResolvers Assets { get; }

    public ContentValueReaders Values { get; }

    /// <summary>Reflection answers about member types, found once per load.</summary>
    public MemberFacts Facts { get; }

    /// <summary>Prefab name → its file and root node (detached from the file, so that levels can
    /// be built from it after the load).</summary>
    public Dictionary<string, (string File, JsonElement Root)> PrefabSources { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, GameObject> PrefabTemplates { get; } = new(StringComparer.Ordinal);

    public Dictionary<string, GameObject> LevelTemplates { get; } = new(StringComparer.Ordinal);

    /// <summary>Every prefab file found, including those that could not be read.</summary>
    public HashSet<string> PrefabNames { get; } = new(StringComparer.Ordinal);

    /// <summary>Every level file found, known before any template is built.</summary>
    public HashSet<string> LevelNames { get; } = new(StringComparer.Ordinal);

    /// <summary>Prefab and level file → the levels its tree names by <c>"level:name"</c> (any
    /// string of that form counts): the templates that hold another level's template.</summary>
    public Dictionary<string, IReadOnlyCollection<string>> LevelReferences { get; } = new(StringComparer.Ordinal);

    public ConcurrentDictionary<(string Prefix, string Name), object?> AssetCache { get; } = [];

    /// <summary>A model for building <paramref name="levels"/> (names) afresh over this loaded one.</summary>
    public ContentModel ForLevels(IReadOnlySet<string> levels) => new(this, levels);
}
