using Drawbreak.Platform.Content;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Tests.Content;

/// <summary>The levels of a folder are built at once on several threads; what a load reports and
/// builds must not depend on which finishes first.</summary>
public sealed class ContentLoadOrderTests
{
    private const int LevelCount = 24;

    private static Dictionary<string, string> Folder()
    {
        var files = new Dictionary<string, string>
        {
            ["scenes/build.json"] = "{'scenes': ['Main']}",
            ["scenes/Main.json"] = "{'name': 'Main', 'objects': []}",
            // A prefab whose own check fails: reported once, at the prefab, however many levels use it.
            ["prefabs/p.json"] = "{'root': {'name': 'P', 'components': [{'type': 'MinMax', 'fields': {'min': 5, 'max': 1}}], 'children': [{'name': 'Child'}]}}",
        };
        for (var i = 0; i < LevelCount; i++)
        {
            // Each level is broken in its tree (a child's layer), in a field value, in two checked
            // components and in an override; the fault of the tree sits after the field's in the file.
            files[$"levels/l{i:00}.json"] = $$$"""
                {'title': 'L{{{i}}}', 'root': {'name': 'L', 'components': [
                    {'type': 'Settings', 'fields': {'mode': 'Medium', 'count': {{{i}}}}},
                    {'type': 'MinMax', 'fields': {'min': 2, 'max': 1}},
                    {'type': 'MinMax', 'fields': {'min': 3, 'max': 1}}],
                  'children': [
                    {'name': 'C', 'layer': -1},
                    {'prefab': 'p', 'overrides': [{'path': 'Nobody'}]}]}}
                """;
        }
        return files;
    }

    [Fact]
    public void Problems_of_many_broken_levels_come_in_file_order_and_within_a_file_as_found_one_level_after_the_other()
    {
        using var content = new TempContent(Folder());

        var problems = ContentTestSetup.Check(content.Root);

        var expected = new List<(string, string)>();
        for (var i = 0; i < LevelCount; i++)
        {
            var file = $"levels/l{i:00}.json";
            // The trees first, then the field values, then the checks from the last queued to the first.
            expected.Add((file, "$.root.children[0].layer"));
            expected.Add((file, "$.root.children[1].overrides[0].path"));
            expected.Add((file, "$.root.components[0].fields.mode"));
            expected.Add((file, "$.root.components[2].fields.max"));
            expected.Add((file, "$.root.components[1].fields.max"));
        }
        expected.Add(("prefabs/p.json", "$.root.components[0].fields.max"));
        Assert.Equal(expected, problems.Select(p => (p.File, p.JsonPath)));
        Assert.Contains("max 1 is below min 3", problems[3].Message);

        // Load after load, the same list: nothing depends on the threads' timing.
        for (var run = 0; run < 5; run++)
            Assert.Equal(problems, ContentTestSetup.Check(content.Root));
        var ex = Assert.Throws<ContentException>(() => ContentTestSetup.Load(content.Root));
        Assert.Equal(problems, ex.Problems);
    }

    [Fact]
    public void Levels_built_at_once_give_every_template_object_and_component_an_identity_of_its_own()
    {
        var files = Folder();
        for (var i = 0; i < LevelCount; i++)
            files[$"levels/l{i:00}.json"] = $"{{'title': 'L{i}', 'root': {{'name': 'L{i}', 'components': [{{'type': 'Settings', 'fields': {{'count': {i}, 'level': 'level:l{(i + 1) % LevelCount:00}', 'piecePrefab': 'prefab:p'}}}}], 'children': [{{'prefab': 'p'}}, {{'prefab': 'p'}}]}}}}";
        files["prefabs/p.json"] = "{'root': {'name': 'P', 'components': [{'type': 'MinMax'}, {'type': 'Counter'}], 'children': [{'name': 'Child', 'components': [{'type': 'Counter'}]}]}}";
        using var content = new TempContent(files);

        var library = ContentTestSetup.Load(content.Root);

        var objects = library.Levels.SelectMany(l => Tree(l.Template)).ToList();
        Assert.Equal(LevelCount * 5, objects.Count);
        Assert.Equal(objects.Count, objects.Select(o => o.InstanceId).Distinct().Count());
        var components = objects.SelectMany(o => o.Components).ToList();
        Assert.Equal(components.Count, components.Select(c => c.GetInstanceID()).Distinct().Count());
        // References between levels resolve whichever level was built first.
        for (var i = 0; i < LevelCount; i++)
        {
            var settings = library.LevelTemplate($"l{i:00}").GetComponent<Settings>()!;
            Assert.Equal(i, settings.count);
            Assert.Same(library.LevelTemplate($"l{(i + 1) % LevelCount:00}"), settings.level);
            Assert.Same(library.Prefab("p"), settings.piecePrefab);
        }
    }

    [Fact]
    public void What_a_load_learns_about_member_types_is_its_own()
    {
        // The same field is an asset reference for a load that has sprites, and no settable type
        // for one that has none: nothing found by the first load leaks into the second.
        using var content = new TempContent(new Dictionary<string, string>
        {
            ["scenes/build.json"] = "{'scenes': ['Main']}",
            ["scenes/Main.json"] = "{'name': 'Main', 'objects': [{'components': [{'type': 'Settings', 'fields': {'icon': 'sprite:star'}}]}]}",
        });

        Assert.Empty(ContentTestSetup.Check(content.Root));
        var problem = Assert.Single(ContentLibrary.Check(content.Root, ContentTestSetup.Types, new AssetResolvers(), ContentTestSetup.Values()));
        Assert.Contains("cannot be set from content (no reader is registered", problem.Message);
        Assert.Empty(ContentTestSetup.Check(content.Root));
    }

    private static IEnumerable<GameObject> Tree(GameObject root) =>
        [root, .. root.Transform.Children.SelectMany(c => Tree(c.GameObject))];
}
