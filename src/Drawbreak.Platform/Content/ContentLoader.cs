using System.Runtime.InteropServices;
using System.Text.Json;
using Drawbreak.Platform.Json;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Content;

/// <summary>
/// One load of a content folder: reads every file, builds every prefab and level template,
/// dry-runs every scene, and collects all problems. Other folders (sprites/, audio/, fonts/) and
/// physics.json belong to other loaders and are not looked at. <c>texts</c> gives files (by
/// their path under the root, "levels/level07.json") whose text wins over the folder's, and
/// files the folder does not have yet: an editor's unsaved level is checked exactly as saved.
/// <see cref="RunLevels"/> instead builds only the levels of <c>texts</c> over a loaded library.
/// </summary>
internal sealed class ContentLoader(string root, ContentModel model, IReadOnlyDictionary<string, string>? texts = null)
{
    public const string BuildListFile = "scenes/build.json";

    public const string LevelFolder = "levels/";

    private const string LevelPrefix = "level:";

    // Trees nest two JSON levels per object level; the default depth of 64 is too shallow.
    private static readonly JsonReadOptions ParseOptions = new() { MaxDepth = 128 };

    private static readonly string[] BuildListMembers = ["scenes"];
    private static readonly string[] SceneMembers = ["name", "objects"];
    private static readonly string[] PrefabMembers = ["root"];
    private static readonly string[] LevelReserved = ["title", "note", "root"];

    /// <summary>Every member a level file may have: the reserved ones and those the game reads
    /// from <see cref="LevelDefinition.Members"/>.</summary>
    private static readonly string[] LevelMembers = [.. LevelReserved, SolutionFormat.Member, LevelDefinition.TeachingMember,
        LevelIdeas.ShapeMember, LevelIdeas.MechanicMember];

    private readonly ProblemSink problems = new();
    private readonly List<JsonDocument> documents = [];
    private readonly Dictionary<string, SceneSource> scenes = new(StringComparer.Ordinal);
    private readonly List<LevelDefinition> levels = [];
    private readonly Dictionary<string, ParsedFile> parsed = new(StringComparer.Ordinal);
    private ValueReader reader = null!;

    public LoadResult Run()
    {
        try
        {
            reader = new ValueReader(model, problems);
            if (!Directory.Exists(root))
            {
                problems.Add(".", JsonPath.Root,
                    $"content folder '{Path.GetFullPath(root)}' does not exist; give the folder that holds scenes/, prefabs/ and levels/");
                return Result([]);
            }
            ParseAhead([.. JsonFiles("scenes"), .. JsonFiles("prefabs"), .. JsonFiles("levels")]);
            var buildList = ReadBuildList();
            ReadScenes(buildList);
            ReadPrefabs();
            var levelSources = ReadLevels(JsonFiles("levels").ToList());

            BuildTemplates(model.PrefabSources.Keys.Order(StringComparer.Ordinal), levelSources);
            DryRunScenes();
            return Result(buildList ?? []);
        }
        finally
        {
            DisposeDocuments();
        }
    }

    /// <summary>
    /// Builds the levels of <c>texts</c> afresh over <paramref name="loaded"/>, a library that
    /// loaded without problems and whose model this loader's was made from
    /// (<see cref="ContentModel.ForLevels"/>), and dry-runs its scenes against them, those of
    /// <c>texts</c> read from their text; every other file is the loaded one. <c>texts</c> holds
    /// only level files (<see cref="LevelOf"/>) and files of the library's scenes (<see cref="SceneOf"/>), so the build
    /// list and what it checks stay as they were. Null when anything finds a problem: only a load
    /// of the whole folder reports problems as they are found there, and in that order.
    /// </summary>
    public LoadResult? RunLevels(LoadResult loaded)
    {
        try
        {
            reader = new ValueReader(model, problems);
            var files = texts!.Keys.Select(file => (Name: LevelOf(file) ?? SceneOf(file)!, File: file, Full: Path.Combine(root, file)))
                .OrderBy(f => f.File, StringComparer.Ordinal).ToList();
            ParseAhead(files);
            var levelFiles = files.Where(f => LevelOf(f.File) is not null).ToList();
            var levelSources = ReadLevels(levelFiles);
            if (problems.Count > 0)
                return null;
            BuildTemplates([], levelSources);
            if (problems.Count > 0)
                return null;
            foreach (var (name, scene) in loaded.Scenes)
                scenes[name] = scene;
            foreach (var (name, file, full) in files.Where(f => SceneOf(f.File) is not null))
                ReadScene(name, file, full);
            DryRunScenes();
            if (problems.Count > 0)
                return null;
            var given = levelFiles.Select(f => f.Name).ToHashSet(StringComparer.Ordinal);
            levels.AddRange(loaded.Levels.Where(l => !given.Contains(l.Name)));
            levels.Sort((a, b) => string.CompareOrdinal(a.Name, b.Name));
            return new LoadResult([], loaded.BuildList, scenes, levels);
        }
        finally
        {
            DisposeDocuments();
        }
    }

    /// <summary>The level a file under levels/ holds ("levels/world1/level3.json" → "world1/level3"),
    /// when its path is written as a load of the folder names it; otherwise null.</summary>
    public static string? LevelOf(string file)
    {
        if (!file.StartsWith(LevelFolder, StringComparison.Ordinal) || !file.EndsWith(".json", StringComparison.Ordinal))
            return null;
        var name = file[LevelFolder.Length..^".json".Length];
        return name.Length > 0 && !name.Contains('\\') && name.Split('/').All(s => s.Length > 0 && s is not ("." or ".."))
            ? name : null;
    }

    /// <summary>The scene a file directly under scenes/ holds ("scenes/Game.json" → "Game"); null
    /// for any other file and for the build list.</summary>
    public static string? SceneOf(string file)
    {
        const string folder = "scenes/";
        if (file == BuildListFile || !file.StartsWith(folder, StringComparison.Ordinal) || !file.EndsWith(".json", StringComparison.Ordinal))
            return null;
        var name = file[folder.Length..^".json".Length];
        return name.Length > 0 && !name.Contains('/') && !name.Contains('\\') ? name : null;
    }

    /// <summary>Scenes are built for real only when loaded; here they are built as templates and
    /// thrown away, so that a scene that would fail is reported now.</summary>
    private void DryRunScenes()
    {
        var builder = new TreeBuilder(model, problems, live: null);
        foreach (var (_, scene) in scenes.OrderBy(s => s.Key, StringComparer.Ordinal))
        {
            var scope = new FileScope(scene.File);
            var i = 0;
            foreach (var node in scene.Objects.EnumerateArray())
                builder.BuildNode(node, JsonPath.Index(SceneSource.ObjectsPath, i++), null, scope);
            builder.ApplyFields();
        }
    }

    private void DisposeDocuments()
    {
        foreach (var document in documents.Concat(parsed.Values.Select(p => p.Document).OfType<JsonDocument>()))
            document.Dispose();
    }

    /// <summary>
    /// Builds the prefab and level templates, sets their field values and checks them. Each
    /// template is built by a builder of its own, all at once: a tree needs only the sources (a
    /// prefab node of a template is built again from its prefab's source), and field values only
    /// the templates, which all exist before any value is set. Their problems join the load's in
    /// the order one builder doing every prefab and then every level would have found them: every
    /// tree, then every template's values, then the checks from the last component queued to the first.
    /// </summary>
    private void BuildTemplates(IEnumerable<string> prefabs, List<LevelSource> levelSources)
    {
        var builds = prefabs
            .Select(name => new TemplateBuild(model, builder => builder.BuildPrefabTemplate(name), template => model.PrefabTemplates[name] = template))
            .Concat(levelSources.Select(level => new TemplateBuild(model,
                builder => builder.BuildNode(level.Root, JsonPath.Member(JsonPath.Root, "root"), null, new FileScope(level.File)),
                template =>
                {
                    model.LevelTemplates[level.Name] = template;
                    levels.Add(new LevelDefinition(level.Name, level.File, level.Title, level.Note, template, level.Members));
                })))
            .ToArray();
        RunAll(builds.Length, i => builds[i].BuildTree());
        foreach (var build in builds)
        {
            problems.AddFrom(build.Problems, 0, build.TreeProblems);
            build.Register();
        }

        // Every template exists now, so references between them (in any direction) resolve.
        RunAll(builds.Length, i => builds[i].SetFieldValues());
        foreach (var build in builds)
            problems.AddFrom(build.Problems, build.TreeProblems, build.ValueProblems);

        // A check may look at other objects' values, so none runs before every value is set.
        for (var i = builds.Length - 1; i >= 0; i--)
        {
            builds[i].Builder.CheckComponents();
            problems.AddFrom(builds[i].Problems, builds[i].ValueProblems, builds[i].Problems.Count);
        }
    }

    /// <summary>Runs <paramref name="work"/> for 0 to <paramref name="count"/> - 1 on the thread
    /// pool and waits; a fault (a bug, never a content problem) is thrown as itself.</summary>
    private static void RunAll(int count, Action<int> work)
    {
        try
        {
            Parallel.For(0, count, work);
        }
        catch (AggregateException ex) when (ex.InnerExceptions.Count > 0)
        {
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(ex.InnerExceptions[0]);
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
            problems.Add(BuildListFile, JsonPath.Root, "missing: list the scenes in build order, as {\"scenes\": [\"Splash\", \"Game\"]}");
            return null;
        }
        if (Parse(BuildListFile, full) is not { } json || !ExpectObject(json, scope, "{\"scenes\": [...]}"))
            return null;
        reader.CheckMembers(json, BuildListMembers, "build list", scope, JsonPath.Root);
        var path = JsonPath.Member(JsonPath.Root, "scenes");
        if (!json.TryGetProperty("scenes", out var entries))
        {
            problems.Add(BuildListFile, JsonPath.Root, "needs \"scenes\": the scene names in build order");
            return null;
        }
        if (entries.ValueKind != JsonValueKind.Array)
        {
            problems.Add(BuildListFile, path, $"expected an array of scene names, found {StrictJson.Describe(entries)}");
            return null;
        }
        var list = new List<string>();
        var i = 0;
        foreach (var entry in entries.EnumerateArray())
        {
            var entryPath = JsonPath.Index(path, i++);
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
                problems.Add(file, JsonPath.Root, "scene files sit directly in scenes/; move it there or out of scenes/");
                continue;
            }
            found.Add(name);
            ReadScene(name, file, full);
        }
        if (buildList is null)
            return;
        for (var i = 0; i < buildList.Count; i++)
        {
            if (!found.Contains(buildList[i]))
                problems.Add(BuildListFile, JsonPath.Index(JsonPath.Member(JsonPath.Root, "scenes"), i),
                    $"no scene file scenes/{buildList[i]}.json{Spelling.Hint(buildList[i], found)}");
        }
        foreach (var name in found.Order(StringComparer.Ordinal))
        {
            if (!buildList.Contains(name))
                problems.Add($"scenes/{name}.json", JsonPath.Root,
                    $"scene '{name}' is not in the build list; add it to {BuildListFile} or delete the file");
        }
    }

    /// <summary>Reads scene <paramref name="name"/> of scenes/; kept for building when it has no problem of its own.</summary>
    private void ReadScene(string name, string file, string full)
    {
        var scope = new FileScope(file);
        if (Parse(file, full) is not { } json || !ExpectObject(json, scope, "a scene {\"name\": ..., \"objects\": [...]}"))
            return;
        reader.CheckMembers(json, SceneMembers, "scene", scope, JsonPath.Root);
        if (!json.TryGetProperty("name", out var nameJson))
            problems.Add(file, JsonPath.Root, $"a scene needs \"name\": \"{name}\"");
        else if (reader.ReadString(nameJson, scope, JsonPath.Member(JsonPath.Root, "name"), out var declared) && declared != name)
            problems.Add(file, JsonPath.Member(JsonPath.Root, "name"), $"the scene is named '{declared}' but its file is {name}.json; scenes are loaded by file name");
        if (!json.TryGetProperty("objects", out var objects))
            problems.Add(file, JsonPath.Root, "a scene needs \"objects\": an array of nodes");
        else if (objects.ValueKind != JsonValueKind.Array)
            problems.Add(file, SceneSource.ObjectsPath, $"expected an array of nodes, found {StrictJson.Describe(objects)}");
        else
            scenes[name] = new SceneSource(file, objects.Clone());
    }

    private void ReadPrefabs()
    {
        foreach (var (name, file, full) in JsonFiles("prefabs"))
        {
            model.PrefabNames.Add(name);
            var scope = new FileScope(file);
            if (Parse(file, full) is not { } json || !ExpectObject(json, scope, "a prefab {\"root\": node}"))
                continue;
            reader.CheckMembers(json, PrefabMembers, "prefab", scope, JsonPath.Root);
            if (json.TryGetProperty("root", out var rootNode))
            {
                model.PrefabSources[name] = (file, rootNode.Clone());
                NoteLevelReferences(file, rootNode);
            }
            else
                problems.Add(file, JsonPath.Root, "a prefab needs \"root\": the node its copies are made of");
        }
    }

    private List<LevelSource> ReadLevels(List<(string Name, string File, string Full)> files)
    {
        var sources = new List<LevelSource>();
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
                ok = Fail(file, JsonPath.Root, "a level needs \"title\"");
            else if (!reader.ReadString(titleJson, scope, JsonPath.Member(JsonPath.Root, "title"), out title))
                ok = false;
            else if (title.Trim().Length == 0)
                ok = Fail(file, JsonPath.Member(JsonPath.Root, "title"), "a level title is not blank");
            var note = "";
            if (json.TryGetProperty("note", out var noteJson))
            {
                if (!reader.ReadString(noteJson, scope, JsonPath.Member(JsonPath.Root, "note"), out note))
                    ok = false;
                else if (note.Contains('\n') || note.Contains('\r'))
                    ok = Fail(file, JsonPath.Member(JsonPath.Root, "note"), "the design note is one line");
            }
            if (!json.TryGetProperty("root", out var rootNode))
                ok = Fail(file, JsonPath.Root, "a level needs \"root\": the node of its object tree");
            reader.CheckMembers(json, LevelMembers, "level", scope, JsonPath.Root);
            var members = new Dictionary<string, JsonElement>(StringComparer.Ordinal);
            foreach (var property in json.EnumerateObject())
            {
                if (!LevelReserved.Contains(property.Name) && LevelMembers.Contains(property.Name))
                    members[property.Name] = property.Value.Clone();
            }
            if (members.TryGetValue(LevelDefinition.TeachingMember, out var teaching) && teaching.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
                ok = Fail(file, JsonPath.Member(JsonPath.Root, LevelDefinition.TeachingMember), "must be true or false (true: a teaching level, which a first naive try may win)");
            foreach (var idea in new[] { LevelIdeas.ShapeMember, LevelIdeas.MechanicMember })
            {
                if (!members.TryGetValue(idea, out var word))
                    continue;
                var words = LevelIdeas.Vocabulary(idea)!;
                if (word.ValueKind != JsonValueKind.String || !words.Contains(word.GetString()!))
                    ok = Fail(file, JsonPath.Member(JsonPath.Root, idea), $"must be one of {string.Join(", ", words)} (see levels/README.md)");
            }
            if (members.TryGetValue(SolutionFormat.Member, out var solution))
            {
                try
                {
                    SolutionFormat.Read(solution, file);
                }
                catch (JsonFileException ex)
                {
                    ok = Fail(file, ex.JsonPath, ex.Reason);
                }
            }
            if (ok)
            {
                sources.Add(new LevelSource(name, file, title, note, rootNode, members));
                NoteLevelReferences(file, rootNode);
            }
        }
        return sources;
    }

    /// <summary>Notes the levels <paramref name="tree"/> names by "level:name", for a later build
    /// of some levels alone to know which templates hold one of them.</summary>
    private void NoteLevelReferences(string file, JsonElement tree)
    {
        var referred = new HashSet<string>(StringComparer.Ordinal);
        Walk(tree);
        if (referred.Count > 0)
            model.LevelReferences[file] = referred;

        void Walk(JsonElement json)
        {
            switch (json.ValueKind)
            {
                case JsonValueKind.Object:
                    foreach (var property in json.EnumerateObject())
                        Walk(property.Value);
                    break;
                case JsonValueKind.Array:
                    foreach (var item in json.EnumerateArray())
                        Walk(item);
                    break;
                // Most strings are not references: the raw text is looked at before any string is made.
                case JsonValueKind.String when MayNameLevel(JsonMarshal.GetRawUtf8Value(json))
                    && json.GetString() is { } text && text.StartsWith(LevelPrefix, StringComparison.Ordinal):
                    referred.Add(text[LevelPrefix.Length..]);
                    break;
            }
        }
    }

    /// <summary>Whether a string's raw JSON text (quotes included) may read "level:…": it starts
    /// so, or holds an escape.</summary>
    private static bool MayNameLevel(ReadOnlySpan<byte> raw) =>
        raw.Length > 1 && (raw[1..].StartsWith("level:"u8) || raw.Contains((byte)'\\'));

    /// <summary>The .json files under <paramref name="folder"/> (and its subfolders), by name
    /// relative to the folder without extension, in ordinal order.</summary>
    private IEnumerable<(string Name, string File, string Full)> JsonFiles(string folder)
    {
        var directory = Path.Combine(root, folder);
        var found = !Directory.Exists(directory) ? []
            : Directory.EnumerateFiles(directory, "*", SearchOption.AllDirectories)
                .Where(f => f.EndsWith(".json", StringComparison.Ordinal))
                .Select(full =>
                {
                    var name = Path.GetRelativePath(directory, full).Replace('\\', '/')[..^".json".Length];
                    return (name, $"{folder}/{name}.json", full);
                })
                .ToList();
        if (texts is not null)
        {
            var prefix = folder + "/";
            foreach (var file in texts.Keys)
            {
                if (file.StartsWith(prefix, StringComparison.Ordinal) && file.EndsWith(".json", StringComparison.Ordinal) && found.All(f => f.Item2 != file))
                    found.Add((file[prefix.Length..^".json".Length], file, Path.Combine(root, file)));
            }
        }
        return found.OrderBy(f => f.Item1, StringComparer.Ordinal).ToList();
    }

    /// <summary>Reads and parses the files of the scene, prefab and level folders at once, for
    /// <see cref="Parse"/> to take in its own order.</summary>
    private void ParseAhead(IReadOnlyList<(string Name, string File, string Full)> files)
    {
        var results = new ParsedFile[files.Count];
        RunAll(files.Count, i => results[i] = ParseFile(files[i].File, files[i].Full));
        for (var i = 0; i < files.Count; i++)
            parsed[files[i].File] = results[i];
    }

    /// <summary>The file's root, its problems reported in the order found; null when it cannot be parsed.</summary>
    private JsonElement? Parse(string file, string full)
    {
        var result = parsed.Remove(file, out var ahead) ? ahead : ParseFile(file, full);
        foreach (var problem in result.Problems)
            problems.Add(problem.File, problem.JsonPath, problem.Message);
        if (result.Document is not { } document)
            return null;
        documents.Add(document);
        return document.RootElement;
    }

    private ParsedFile ParseFile(string file, string full)
    {
        var found = new List<ContentProblem>();
        try
        {
            var text = texts is not null && texts.TryGetValue(file, out var given) ? given : StrictJson.ReadText(full, file);
            var document = StrictJson.ParseSyntax(text, file, ParseOptions);
            // Every member given twice is reported, not just the first.
            StrictJson.FindDuplicates(document.RootElement, JsonPath.Root, (path, reason) => found.Add(new ContentProblem(file, path, reason)));
            return new ParsedFile(document, found);
        }
        catch (JsonFileException ex)
        {
            found.Add(new ContentProblem(file, ex.JsonPath, ex.Reason));
            return new ParsedFile(null, found);
        }
    }

    private bool ExpectObject(JsonElement json, FileScope scope, string expected) =>
        json.ValueKind == JsonValueKind.Object || Fail(scope.File, JsonPath.Root, $"expected {expected}, found {StrictJson.Describe(json)}");

    private bool Fail(string file, string path, string message)
    {
        problems.Add(file, path, message);
        return false;
    }

    /// <summary>One template built on its own: its builder, the problems it found, and how many
    /// of them its tree and its field values gave.</summary>
    private sealed class TemplateBuild
    {
        private readonly Func<TreeBuilder, GameObject?> build;
        private readonly Action<GameObject> register;
        private GameObject? template;

        public TemplateBuild(ContentModel model, Func<TreeBuilder, GameObject?> build, Action<GameObject> register)
        {
            this.build = build;
            this.register = register;
            Builder = new TreeBuilder(model, Problems, live: null);
        }

        public ProblemSink Problems { get; } = new();

        public TreeBuilder Builder { get; }

        public int TreeProblems { get; private set; }

        public int ValueProblems { get; private set; }

        public void BuildTree()
        {
            template = build(Builder);
            TreeProblems = Problems.Count;
        }

        /// <summary>Makes the template known to the load, when its root could be built.</summary>
        public void Register()
        {
            if (template is not null)
                register(template);
        }

        public void SetFieldValues()
        {
            Builder.SetFieldValues();
            ValueProblems = Problems.Count;
        }
    }

    private sealed record ParsedFile(JsonDocument? Document, IReadOnlyList<ContentProblem> Problems);

    private sealed record LevelSource(string Name, string File, string Title, string Note, JsonElement Root,
        IReadOnlyDictionary<string, JsonElement> Members);
}

/// <summary>A scene file kept for building the scene whenever it is loaded.</summary>
internal sealed record SceneSource(string File, JsonElement Objects)
{
    public const string ObjectsPath = "$.objects";
}

/// <summary>
/// Problems must be looked at first: when it is not empty, the other parts may lack scenes or
/// levels that failed.
/// </summary>
internal sealed record LoadResult(IReadOnlyList<ContentProblem> Problems, IReadOnlyList<string> BuildList,
    IReadOnlyDictionary<string, SceneSource> Scenes, IReadOnlyList<LevelDefinition> Levels);
