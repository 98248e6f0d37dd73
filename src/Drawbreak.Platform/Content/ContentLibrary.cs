using System.Diagnostics.CodeAnalysis;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Json;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Content;

/// <summary>
/// The content of a folder, loaded strictly and all-or-nothing: <c>scenes/build.json</c> and
/// <c>scenes/&lt;Name&gt;.json</c>, <c>prefabs/**/&lt;name&gt;.json</c>, <c>levels/**/&lt;name&gt;.json</c>.
/// Prefabs and levels become template trees (outside every scene, never called, only copied);
/// scenes are built as live objects each time they are loaded. A loaded library is read only, so
/// games running at once on several threads share one. Loading checks everything first,
/// scenes included, and fails with every problem at once (<see cref="ContentException"/>).
/// </summary>
public sealed class ContentLibrary : ISceneSource
{
    private readonly ContentModel model;
    private readonly IReadOnlyDictionary<string, SceneSource> scenes;
    private readonly Dictionary<string, LevelDefinition> levelsByName;

    private ContentLibrary(string root, ContentModel model, LoadResult result)
    {
        Root = root;
        this.model = model;
        scenes = result.Scenes;
        BuildList = result.BuildList;
        Levels = result.Levels;
        levelsByName = result.Levels.ToDictionary(l => l.Name, StringComparer.Ordinal);
        PrefabNames = model.PrefabTemplates.Keys.Order(StringComparer.Ordinal).ToList();
    }

    /// <summary>Loads the folder: its templates go into an engine of their own that never runs,
    /// so one library serves any number of games, each populating its scenes in its own engine.
    /// Throws <see cref="ContentException"/> listing every problem. <paramref name="texts"/> gives
    /// files (by path under the root, "levels/level07.json") whose text wins over the folder's.</summary>
    public static ContentLibrary Load(string contentRoot, ComponentTypeRegistry types,
        AssetResolvers? assets = null, ContentValueReaders? values = null, IReadOnlyDictionary<string, string>? texts = null)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        ArgumentNullException.ThrowIfNull(types);
        var model = new ContentModel(TemplateEngine(), types, assets ?? new AssetResolvers(), values ?? new ContentValueReaders());
        var result = new ContentLoader(contentRoot, model, texts).Run();
        if (result.Problems.Count > 0)
            throw new ContentException(result.Problems);
        return new ContentLibrary(contentRoot, model, result);
    }

    /// <summary>Every problem of the folder (empty when it would load), without keeping anything;
    /// <paramref name="texts"/> as for <see cref="Load"/>.</summary>
    public static IReadOnlyList<ContentProblem> Check(string contentRoot, ComponentTypeRegistry types,
        AssetResolvers? assets = null, ContentValueReaders? values = null, IReadOnlyDictionary<string, string>? texts = null)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        ArgumentNullException.ThrowIfNull(types);
        var model = new ContentModel(TemplateEngine(), types, assets ?? new AssetResolvers(), values ?? new ContentValueReaders());
        return new ContentLoader(contentRoot, model, texts).Run().Problems;
    }

    /// <summary>
    /// This library with the files of <paramref name="texts"/> (by path under the root,
    /// "levels/level07.json") read from their text: what <see cref="Load"/> of the root would give
    /// with these texts, given the same registries (<paramref name="types"/>; the asset resolvers and
    /// value readers this library was loaded with). Throws <see cref="ContentException"/> listing
    /// every problem, as <see cref="Load"/> does.
    ///
    /// When every file given is a level file or one of this library's scenes, and they load on their
    /// own, only the given levels are built and the scenes dry-run again: the prefabs, the build
    /// list, the scenes and levels not given are this library's, as they were read when it was
    /// loaded, and nothing else is read from the folder again. Anything else (another file given,
    /// other component types, a prefab or another level that refers to a given level by
    /// "level:name", a problem found) loads the whole folder as it is now, so that problems are
    /// reported exactly as a load reports them.
    /// </summary>
    public ContentLibrary WithFiles(IReadOnlyDictionary<string, string> texts, ComponentTypeRegistry types)
    {
        ArgumentNullException.ThrowIfNull(texts);
        ArgumentNullException.ThrowIfNull(types);
        return WithLevels(texts, types) ?? Load(Root, types, model.Assets, model.Values, texts);
    }

    /// <summary>The library with the given levels built afresh over this one; null when the
    /// whole folder must be loaded (see <see cref="WithFiles"/>).</summary>
    private ContentLibrary? WithLevels(IReadOnlyDictionary<string, string> texts, ComponentTypeRegistry types)
    {
        if (texts.Count == 0 || !types.SameTypes(model.Types))
            return null;
        var given = new HashSet<string>(StringComparer.Ordinal);
        foreach (var file in texts.Keys)
        {
            // A scene of the library is only read again; any other file may change what is found.
            if (ContentLoader.SceneOf(file) is { } scene && scenes.ContainsKey(scene))
                continue;
            if (ContentLoader.LevelOf(file) is not { } name)
                return null;
            given.Add(name);
        }
        // A template built from another file that holds a given level's template would keep the old one.
        foreach (var (file, referred) in model.LevelReferences)
        {
            if (!texts.ContainsKey(file) && referred.Any(given.Contains))
                return null;
        }
        var levelModel = model.ForLevels(given);
        var result = new ContentLoader(Root, levelModel, texts).RunLevels(new LoadResult([], BuildList, scenes, Levels));
        return result is null ? null : new ContentLibrary(Root, levelModel, result);
    }

    // Templates are never called, so their engine needs no log and must not become the running one.
    private static Engine TemplateEngine() => new(GameLog.Silent(), makeCurrent: false);

    /// <summary>The line a game logs when it starts on this content.</summary>
    public string Summary => $"Content loaded from {Root}: {scenes.Count} scenes, {model.PrefabTemplates.Count} prefabs, {Levels.Count} levels.";

    public string Root { get; }

    public IReadOnlyList<string> BuildList { get; }

    /// <summary>Prefab names ("pieces/watermelon"), ordinal order.</summary>
    public IReadOnlyList<string> PrefabNames { get; }

    /// <summary>Levels by file name, ordinal order.</summary>
    public IReadOnlyList<LevelDefinition> Levels { get; }

    public IEnumerable<string> SceneNames => scenes.Keys.Order(StringComparer.Ordinal);

    public GameObject Prefab(string name) =>
        TryGetPrefab(name, out var root) ? root : throw new KeyNotFoundException($"no prefab '{name}' in {Root} (prefabs/{name}.json)");

    public bool TryGetPrefab(string name, [NotNullWhen(true)] out GameObject? root) =>
        model.PrefabTemplates.TryGetValue(name, out root);

    public LevelDefinition Level(string name) =>
        levelsByName.TryGetValue(name, out var level) ? level : throw new KeyNotFoundException($"no level '{name}' in {Root} (levels/{name}.json)");

    public GameObject LevelTemplate(string name) => Level(name).Template;

    /// <summary>Builds the scene's objects as live objects of <paramref name="engine"/>; prefab
    /// instances are copies of the shared templates, which stay untouched. Field values and references are all set before any Awake: the
    /// work runs inside a construction batch. Should the build fail after all (it was checked at
    /// load), what was made is destroyed before any of it is called, and the problems thrown.</summary>
    public void Populate(Engine engine, Scene scene)
    {
        ArgumentNullException.ThrowIfNull(engine);
        ArgumentNullException.ThrowIfNull(scene);
        if (!scenes.TryGetValue(scene.Name, out var source))
            throw new InvalidOperationException($"scene '{scene.Name}' has no file in {Root} (scenes/{scene.Name}.json)");

        var problems = new ProblemSink();
        var builder = new TreeBuilder(model, problems, live: engine);
        var scope = new FileScope(source.File);
        var before = scene.RootObjects.ToHashSet();
        using (engine.BeginConstruction())
        {
            try
            {
                var i = 0;
                foreach (var node in source.Objects.EnumerateArray())
                    builder.BuildNode(node, JsonPath.Index(SceneSource.ObjectsPath, i++), null, scope);
                builder.ApplyFields();
            }
            catch
            {
                Discard(engine, scene, before);
                throw;
            }
            if (problems.Count > 0)
            {
                Discard(engine, scene, before);
                throw new ContentException(problems.ByFile());
            }
        }
    }

    /// <summary>Destroys the roots made by a failed build while still under construction, so that
    /// none of their components is ever called.</summary>
    private static void Discard(Engine engine, Scene scene, HashSet<GameObject> before)
    {
        foreach (var root in scene.RootObjects.Where(r => !before.Contains(r)).ToList())
            engine.DestroyImmediate(root);
    }
}
