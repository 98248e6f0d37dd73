using Drawbreak.Platform.Content;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Tests.Content;

/// <summary>A loaded library with some level files read from their texts builds only those levels
/// when it can, and gives what a load of the folder with the same texts gives. (The same over the
/// shipped content: the editor's level re-check tests.)</summary>
public sealed class ContentWithFilesTests
{
    private const string EditedA = "{'title': 'A2', 'root': {'name': 'A2', 'components': [{'type': 'Counter'}]}}";

    private static Dictionary<string, string> Folder() => new()
    {
        ["scenes/build.json"] = "{'scenes': ['Main']}",
        // The scene's check looks at the level it names.
        ["scenes/Main.json"] = "{'name': 'Main', 'objects': [{'name': 'Menu', 'components': [{'type': 'NeedsCounter', 'fields': {'target': 'level:a'}}]}]}",
        ["prefabs/plain.json"] = "{'root': {'name': 'Plain', 'components': [{'type': 'Counter'}]}}",
        ["levels/a.json"] = "{'title': 'A', 'root': {'name': 'A', 'components': [{'type': 'Counter'}], 'children': [{'prefab': 'plain'}]}}",
        ["levels/z.json"] = "{'title': 'Z', 'root': {'name': 'Z'}}",
    };

    private static Dictionary<string, string> Texts(params string[] pairs) =>
        pairs.Chunk(2).ToDictionary(p => p[0], p => p[1].Replace('\'', '"'), StringComparer.Ordinal);

    [Theory]
    // A prefab names the level (the level c holds a copy of it): the whole folder is loaded.
    [InlineData("prefabs/p.json", "{'root': {'name': 'P', 'components': [{'type': 'Settings', 'fields': {'level': 'level:a'}}]}}", "p")]
    // Another level names it: the whole folder is loaded.
    [InlineData("levels/b.json", "{'title': 'B', 'root': {'name': 'B', 'components': [{'type': 'Settings', 'fields': {'level': 'level:a'}}]}}", "")]
    // The level names itself: it alone is built.
    [InlineData("levels/a.json", "{'title': 'A', 'root': {'name': 'A', 'components': [{'type': 'Counter'}, {'type': 'Settings', 'fields': {'level': 'level:a'}}]}}", "")]
    public void A_template_that_names_a_given_level_holds_its_new_template(string referrer, string referrerText, string prefab)
    {
        var files = Folder();
        files[referrer] = referrerText;
        if (prefab.Length > 0)
            files["levels/c.json"] = $"{{'title': 'C', 'root': {{'name': 'C', 'children': [{{'prefab': '{prefab}'}}]}}}}";
        using var content = new TempContent(files);
        var loaded = ContentTestSetup.Load(content.Root);
        var edited = referrer == "levels/a.json" ? referrerText.Replace("'A'", "'A2'") : EditedA;

        var library = loaded.WithFiles(Texts("levels/a.json", edited), ContentTestSetup.Types);

        var a = library.LevelTemplate("a");
        Assert.Equal("A2", a.Name);
        var holders = library.Levels.Select(l => l.Template).Concat(library.PrefabNames.Select(library.Prefab))
            .SelectMany(Tree).SelectMany(o => o.Components).OfType<Settings>().ToList();
        Assert.NotEmpty(holders);
        Assert.All(holders, s => Assert.Same(a, s.level));
    }

    [Theory]
    // The level loads, but the scene's check refuses it.
    [InlineData("{'title': 'A', 'root': {'name': 'A'}}")]
    // The level itself is refused.
    [InlineData("{'title': 'A', 'root': {'name': 'A', 'components': [{'type': 'MinMax', 'fields': {'min': 2}}]}}")]
    [InlineData("{'title': 'A', 'root': 5}")]
    public void Given_levels_that_do_not_load_are_refused_with_the_problems_of_a_load(string text)
    {
        using var content = new TempContent(Folder());
        var loaded = ContentTestSetup.Load(content.Root);
        var texts = Texts("levels/a.json", text, "levels/new.json", EditedA);

        var refused = Assert.Throws<ContentException>(() => loaded.WithFiles(texts, ContentTestSetup.Types));

        Assert.NotEmpty(refused.Problems);
        Assert.Equal(ContentLibrary.Check(content.Root, ContentTestSetup.Types, ContentTestSetup.Assets(), ContentTestSetup.Values(), texts), refused.Problems);
    }

    [Fact]
    public void Levels_are_built_over_the_library_as_loaded_and_problems_are_those_of_the_folder_now()
    {
        using var content = new TempContent(Folder());
        var loaded = ContentTestSetup.Load(content.Root);
        content.Write("levels/z.json", "{'title': 'Z', 'root': {'name': 'Z', 'layer': -1}}");

        // Only the given level is read: the others are the loaded ones.
        var library = loaded.WithFiles(Texts("levels/a.json", EditedA, "levels/new.json", EditedA), ContentTestSetup.Types);
        Assert.Equal(["a", "new", "z"], library.Levels.Select(l => l.Name));
        Assert.Same(loaded.LevelTemplate("z"), library.LevelTemplate("z"));
        Assert.Same(loaded.Prefab("plain"), library.Prefab("plain"));
        Assert.NotSame(library.LevelTemplate("a"), library.LevelTemplate("new"));
        Assert.Equal(loaded.Summary.Replace("2 levels", "3 levels"), library.Summary);

        // A scene of the library given as well: read from its text, the rest as loaded.
        var scene = "{'name': 'Main', 'objects': [{'name': 'Menu', 'components': [{'type': 'NeedsCounter', 'fields': {'target': 'level:new'}}]}]}";
        var played = loaded.WithFiles(Texts("levels/new.json", EditedA, "scenes/Main.json", scene), ContentTestSetup.Types);
        Assert.Same(loaded.LevelTemplate("z"), played.LevelTemplate("z"));
        var engine = ContentTestSetup.NewEngine();
        engine.Scenes.Source = played;
        engine.Scenes.LoadImmediately("Main");
        var menu = engine.Scenes.ActiveScene.RootObjects.Single().GetComponent<NeedsCounter>()!;
        Assert.Same(played.LevelTemplate("new"), menu.target);

        // A level that does not load is reported with the rest of the folder as it is now.
        var broken = Texts("levels/a.json", "{'title': ''}");
        var refused = Assert.Throws<ContentException>(() => loaded.WithFiles(broken, ContentTestSetup.Types));
        Assert.Contains(refused.Problems, p => p.File == "levels/z.json");
        Assert.Equal(ContentLibrary.Check(content.Root, ContentTestSetup.Types, ContentTestSetup.Assets(), ContentTestSetup.Values(), broken), refused.Problems);
    }

    private static IEnumerable<GameObject> Tree(GameObject root) =>
        root.Transform.Children.SelectMany(c => Tree(c.GameObject)).Prepend(root);
}
