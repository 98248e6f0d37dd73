using System.Text.Json;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Content;

/// <summary>
/// One load of a content folder: reads every file, builds every prefab and level template,
/// dry-runs every scene, and collects all problems. Other folders (sprites/, audio/, fonts/) and
/// physics.json belong to other loaders and are not looked at.
/// </summary>
internal sealed class ContentLoader(string root, ContentModel model)
{
    public const string BuildListFile = "scenes/build.json";

    private static readonly JsonDocumentOptions ParseOptions = new()
    {
        // Trees nest two JSON levels per object level; the default depth of 64 is too shallow.
        MaxDepth = 512,
        AllowTrailingCommas = false,
        CommentHandling = JsonCommentHandling.Disallow,
        // Duplicate members are found by ReportDuplicates, which can say where they are.
        AllowDuplicateProperties = true,
    };

    private static readonly string[] BuildListMembers = ["scenes"];
    private static readonly string[] SceneMembers = ["name", "objects"];
    private static readonly string[] PrefabMembers = ["root"];
    private static readonly string[] LevelReserved = ["title", "note", "root"];

    private readonly ProblemSink problems = new();
    private readonly List<JsonDocument> documents = [];
    private readonly Dictionary<string, SceneSource> scenes = new(StringComparer.Ordinal);
    private readonly List<LevelDefinition> levels = [];
    private ValueReader reader = null!;

    public LoadResult Run()
    {
        try
        {
            reader = new ValueReader(model, problems);
            if (!Directory.Exists(root))
            {
                problems.Add(".", JsonPaths.Root,
                    $"content folder '{Path.GetFullPath(root)}' does not exist; give the folder that holds scenes/, prefabs/ and levels/");
                return Result([]);
            }
            var buildList = ReadBuildList();
            ReadScenes(buildList);
            ReadPrefabs();
            var levelSources = ReadLevels();

            var builder = new TreeBuilder(model, problems, live: false);
            foreach (var name in model.PrefabSources.Keys.Order(StringComparer.Ordinal).ToList())
            {
                if (builder.BuildPrefabTemplate(name) is { } template)
                    model.PrefabTemplates[name] = template;
            }
            foreach (var level in levelSources)
            {
                if (builder.BuildNode(level.Root, JsonPaths.Member(JsonPaths.Root, "root"), null, new FileScope(level.File)) is { } template)
                {
                    model.LevelTemplates[level.Name] = template;
                    levels.Add(new LevelDefinition(level.Name, level.File, level.Title, level.Note, template, level.Members));
                }
            }
            // Every template exists now, so references between them (in any direction) resolve.
            builder.ApplyFields();

            // Scenes are built for real only when loaded; here they are built as templates and
            // thrown away, so that a scene that would fail is reported now.
            foreach (var (_, scene) in scenes.OrderBy(s => s.Key, StringComparer.Ordinal))
            {
                var scope = new FileScope(scene.File);
                var i = 0;
                foreach (var node in scene.Objects.EnumerateArray())
                    builder.BuildNode(node, JsonPaths.Index(SceneSource.ObjectsPath, i++), null, scope);
                builder.ApplyFields();
            }
            return Result(buildList ?? []);
        }
        finally
        {
            foreach (var document in documents)
                document.Dispose();
        }
    }

    private LoadResult Result(IReadOnlyList<string> buildList) =>
        new(problems.ByFile(), buildList, scenes, levels);

    private List<string>? ReadBuildList()
    {
        var full = Path.Combine(root, "scenes", "build.json");
        var scope = new FileScope(BuildListFile);
        if (!File.Exists(full))
        {
            problems.Add(BuildListFile, JsonPaths.Root, "missing: list the scenes in build order, as {\"scenes\": [\"Splash\", \"Game\"]}");
            return null;
        }
        if (Parse(BuildListFile, full) is not { } json || !ExpectObject(json, scope, "{\"scenes\": [...]}"))
            return null;
        reader.CheckMembers(json, BuildListMembers, "build list", scope, JsonPaths.Root);
        var path = JsonPaths.Member(JsonPaths.Root, "scenes");
        if (!json.TryGetProperty("scenes", out var entries))
        {
            problems.Add(BuildListFile, JsonPaths.Root, "needs \"scenes\": the scene names in build order");
            return null;
        }
        if (entries.ValueKind != JsonValueKind.Array)
        {
            problems.Add(BuildListFile, path, $"expected an array of scene names, found {JsonPaths.KindName(entries)}");
            return null;
        }
        var list = new List<string>();
        var i = 0;
        foreach (var entry in entries.EnumerateArray())
        {
            var entryPath = JsonPaths.Index(path, i++);
            if (!reader.ReadString(entry, scope, entryPath, out var name))
                continue;
            if (list.Contains(name))
                problems.Add(BuildListFile, entryPath, $"scene '{name}' is listed twice");
            else
                list.Add(name);
        }
        if (i == 0)
            problems.Add(BuildListFile, path, "the build list is empty; its first scene is the one a launch opens");
        return list;
    }

    private void ReadScenes(List<string>? buildList)
    {
        var found = new HashSet<string>(StringComparer.Ordinal);
        foreach (var (name, file, full) in JsonFiles("scenes"))
        {
            if (file == BuildListFile)
                continue;
            if (name.Contains('/'))
            {
                problems.Add(file, JsonPaths.Root, "scene files sit directly in scenes/; move it there or out of scenes/");
                continue;
            }
            found.Add(name);
            var scope = new FileScope(file);
            if (Parse(file, full) is not { } json || !ExpectObject(json, scope, "a scene {\"name\": ..., \"objects\": [...]}"))
                continue;
            reader.CheckMembers(json, SceneMembers, "scene", scope, JsonPaths.Root);
            if (!json.TryGetProperty("name", out var nameJson))
                problems.Add(file, JsonPaths.Root, $"a scene needs \"name\": \"{name}\"");
            else if (reader.ReadString(nameJson, scope, JsonPaths.Member(JsonPaths.Root, "name"), out var declared) && declared != name)
                problems.Add(file, JsonPaths.Member(JsonPaths.Root, "name"), $"the scene is named '{declared}' but its file is {name}.json; scenes are loaded by file name");
            if (!json.TryGetProperty("objects", out var objects))
                problems.Add(file, JsonPaths.Root, "a scene needs \"objects\": an array of nodes");
            else if (objects.ValueKind != JsonValueKind.Array)
                problems.Add(file, SceneSource.ObjectsPath, $"expected an array of nodes, found {JsonPaths.KindName(objects)}");
            else
                scenes[name] = new SceneSource(file, objects.Clone());
        }
        if (buildList is null)
            return;
        for (var i = 0; i < buildList.Count; i++)
        {
            if (!found.Contains(buildList[i]))
                problems.Add(BuildListFile, JsonPaths.Index(JsonPaths.Member(JsonPaths.Root, "scenes"), i),
                    $"no scene file scenes/{buildList[i]}.json{Spelling.Hint(buildList[i], found)}");
        }
        foreach (var name in found.Order(StringComparer.Ordinal))
        {
            if (!buildList.Contains(name))
                problems.Add($"scenes/{name}.json", JsonPaths.Root,
                    $"scene '{name}' is not in the build list; add it to {BuildListFile} or delete the file");
        }
    }

    private void ReadPrefabs()
    {
        foreach (var (name, file, full) in JsonFiles("prefabs"))
        {
            model.PrefabNames.Add(name);
            var scope = new FileScope(file);
            if (Parse(file, full) is not { } json || !ExpectObject(json, scope, "a prefab {\"root\": node}"))
                continue;
            reader.CheckMembers(json, PrefabMembers, "prefab", scope, JsonPaths.Root);
            if (json.TryGetProperty("root", out var rootNode))
                model.PrefabSources[name] = (file, rootNode);
            else
                problems.Add(file, JsonPaths.Root, "a prefab needs \"root\": the node its copies are made of");
        }
    }

    private List<LevelSource> ReadLevels()
    {
        var sources = new List<LevelSource>();
        var files = JsonFiles("levels").ToList();
        foreach (var (name, _, _) in files)
            model.LevelNames.Add(name);
        foreach (var (name, file, full) in files)
        {
            var scope = new FileScope(file);
            if (Parse(file, full) is not { } json || !ExpectObject(json, scope, "a level {\"title\": ..., \"note\": ..., \"root\": node}"))
                continue;
            var ok = true;
            var title = "";
            if (!json.TryGetProperty("title", out var titleJson))
                ok = Fail(file, JsonPaths.Root, "a level needs \"title\"");
            else if (!reader.ReadString(titleJson, scope, JsonPaths.Member(JsonPaths.Root, "title"), out title))
                ok = false;
            else if (title.Trim().Length == 0)
                ok = Fail(file, JsonPaths.Member(JsonPaths.Root, "title"), "a level title is not blank");
            var note = "";
            if (json.TryGetProperty("note", out var noteJson))
            {
                if (!reader.ReadString(noteJson, scope, JsonPaths.Member(JsonPaths.Root, "note"), out note))
                    ok = false;
                else if (note.Contains('\n') || note.Contains('\r'))
                    ok = Fail(file, JsonPaths.Member(JsonPaths.Root, "note"), "the design note is one line");
            }
            if (!json.TryGetProperty("root", out var rootNode))
                ok = Fail(file, JsonPaths.Root, "a level needs \"root\": the node of its object tree");
            var members = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var property in json.EnumerateObject())
            {
                if (!LevelReserved.Contains(property.Name))
                    members[property.Name] = property.Value.Clone();
            }
            if (ok)
                sources.Add(new LevelSource(name, file, title, note, rootNode, members));
        }
        return sources;
    }

    /// <summary>The .json files under <paramref name="folder"/> (and its subfolders), by name
    /// relative to the folder without extension, in ordinal order.</summary>
    private IEnumerable<(string Name, string File, string Full)> JsonFiles(string folder)
    {
        var directory = Path.Combine(root, folder);
        if (!Directory.Exists(directory))
            return [];
        return Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".json", StringComparison.Ordinal))
            .Select(full =>
            {
                var name = Path.GetRelativePath(directory, full).Replace('\\', '/')[..^".json".Length];
                return (name, $"{folder}/{name}.json", full);
            })
            .OrderBy(f => f.name, StringComparer.Ordinal)
            .ToList();
    }

    private JsonElement? Parse(string file, string full)
    {
        string text;
        try
        {
            text = File.ReadAllText(full);
        }
        catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
        {
            problems.Add(file, JsonPaths.Root, $"cannot read the file: {ex.Message}");
            return null;
        }
        try
        {
            var document = JsonDocument.Parse(text, ParseOptions);
            documents.Add(document);
            ReportDuplicates(document.RootElement, file, JsonPaths.Root);
            return document.RootElement;
        }
        catch (JsonException ex)
        {
            problems.Add(file, JsonPaths.Root, SyntaxMessage(ex));
            return null;
        }
    }

    private void ReportDuplicates(JsonElement json, string file, string path)
    {
        if (json.ValueKind == JsonValueKind.Object)
        {
            var names = new HashSet<string>(StringComparer.Ordinal);
            foreach (var property in json.EnumerateObject())
            {
                var memberPath = JsonPaths.Member(path, property.Name);
                if (!names.Add(property.Name))
                    problems.Add(file, memberPath, $"'{property.Name}' is given twice in this object; keep one");
                ReportDuplicates(property.Value, file, memberPath);
            }
        }
        else if (json.ValueKind == JsonValueKind.Array)
        {
            var i = 0;
            foreach (var item in json.EnumerateArray())
                ReportDuplicates(item, file, JsonPaths.Index(path, i++));
        }
    }

    private static string SyntaxMessage(JsonException ex)
    {
        var message = ex.Message;
        var cut = message.IndexOf(" LineNumber:", StringComparison.Ordinal);
        if (cut >= 0)
            message = message[..cut].TrimEnd();
        var at = ex.LineNumber is { } line ? $" at line {line + 1}, byte {ex.BytePositionInLine + 1}" : "";
        return $"invalid JSON{at}: {message}";
    }

    private bool ExpectObject(JsonElement json, FileScope scope, string expected) =>
        json.ValueKind == JsonValueKind.Object || Fail(scope.File, JsonPaths.Root, $"expected {expected}, found {JsonPaths.KindName(json)}");

    private bool Fail(string file, string path, string message)
    {
        problems.Add(file, path, message);
        return false;
    }

    private sealed record LevelSource(string Name, string File, string Title, string Note, JsonElement Root,
        IReadOnlyDictionary<string, JsonElement> Members);
}

/// <summary>A scene file kept for building the scene whenever it is loaded.</summary>
internal sealed record SceneSource(string File, JsonElement Objects)
{
    public const string ObjectsPath = "$.objects";
}

internal sealed record LoadResult(IReadOnlyList<ContentProblem> Problems, IReadOnlyList<string> BuildList,
    IReadOnlyDictionary<string, SceneSource> Scenes, IReadOnlyList<LevelDefinition> Levels);
