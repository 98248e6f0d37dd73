/*
 * Pins down what the content checker reports for broken scenes, prefabs, levels and build lists:
 * the file, the JSON path and a fragment of the reason. Most tests start from ValidContent, a
 * small folder that loads cleanly, overwrite or add files in a TempContent, and run the check
 * through ContentTestSetup. Cases with a single fault go through SingleProblem, so a fault that
 * sets off further reports fails as surely as one that is missed. Other tests cover several faults
 * at once, the limits on physics components, a missing folder, and component types whose simple
 * names clash.
 */
using System.Reflection;
using System.Reflection.Emit;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Platform.Tests.Content;

public sealed class ContentProblemTests
{
    // A folder that loads; each case breaks one thing in it.
    private static Dictionary<string, string> ValidContent() => new()
    {
        ["scenes/build.json"] = "{'scenes': ['Main']}",
        ["scenes/Main.json"] = "{'name': 'Main', 'objects': [{'id': 'a', 'name': 'A', 'components': [{'type': 'Counter', 'id': 'ac'}]}, {'id': 'b', 'name': 'B'}]}",
        ["prefabs/p.json"] = "{'root': {'name': 'P', 'children': [{'name': 'Child'}]}}",
        ["levels/one.json"] = "{'title': 'One', 'root': {'name': 'L'}}",
    };

    /// <summary>
    /// Requires exactly one problem: none means the fault went unnoticed, and two or more mean that
    /// one mistake caused follow-on reports.
    /// </summary>
    private static ContentProblem SingleProblem(TempContent content)
    {
        var problems = ContentTestSetup.Check(content.Root);
        return Assert.Single(problems);
    }

    /// <summary>
    /// The baseline for the cases below. If the untouched folder already had a problem, their
    /// single reports would no longer be due to the fault they introduce.
    /// </summary>
    [Fact]
    public void The_valid_content_of_these_cases_loads()
    {
        using var content = new TempContent(ValidContent());
        Assert.Empty(ContentTestSetup.Check(content.Root));
    }

    /// <summary>
    /// Each row gives the fields of a Settings component, the path of the fault below those fields,
    /// and a fragment of the expected message. References resolve against the scene built in the
    /// test: '#a' is an object, '#ac' the Counter on it, and '#b' an object without one. So
    /// {'counter': '#b'} finds its target but fails because B has no Counter, while '#nobody' fails
    /// because nothing has that id.
    /// </summary>
    [Theory]
    [InlineData("{'cuont': 1}", "cuont", "Settings has no field 'cuont'; did you mean 'count'?")]
    [InlineData("{'runtimeOnly': 1}", "runtimeOnly", "Settings.runtimeOnly cannot be set from content")]
    [InlineData("{'count': 'five'}", "count", "expected a whole number, found a string")]
    [InlineData("{'count': 2.5}", "count", "expected a whole number, found 2.5")]
    [InlineData("{'count': 3000000000}", "count", "3000000000 is out of range for int")]
    [InlineData("{'speed': 1e39}", "speed", "1e39 is out of range for float")]
    [InlineData("{'Gravity': 'down'}", "Gravity", "expected a number, found a string")]
    [InlineData("{'mode': 'Medium'}", "mode", "'Medium' is not a Mode: use one of Easy, Hard")]
    [InlineData("{'label': null}", "label", "null is not allowed here: expected a string")]
    [InlineData("{'offset': [1]}", "offset", "expected [x, y], found an array of 1")]
    [InlineData("{'anchor': [1, 'x']}", "anchor[1]", "expected a number, found a string")]
    [InlineData("{'levelsWithHint': [1, true]}", "levelsWithHint[1]", "expected a whole number, found true")]
    [InlineData("{'skins': [{'id': 'x', 'prise': 1}]}", "skins[0].prise", "SkinRecord has no field 'prise'; did you mean 'price'?")]
    [InlineData("{'tint': 'red'}", "tint", "a tint is \"#rrggbb\"")]
    [InlineData("{'counter': '#nobody'}", "counter", "unknown id '#nobody': nothing in scenes/Main.json has that id")]
    [InlineData("{'counter': '#b'}", "counter", "'#b' (B) has no Counter component")]
    [InlineData("{'probe': '#ac'}", "probe", "'#ac' is a Counter component, not a AwakeProbe")]
    [InlineData("{'counter': 'a'}", "counter", "a Counter reference is \"#id\"")]
    [InlineData("{'piecePrefab': 'prefab:q'}", "piecePrefab", "unknown prefab 'q' (no prefabs/q.json)")]
    [InlineData("{'level': 'level:two'}", "level", "unknown level 'two' (no levels/two.json)")]
    [InlineData("{'icon': 'sprite:sun'}", "icon", "unknown sprite 'sun'")]
    [InlineData("{'icon': 'clip:star'}", "icon", "a TestSprite reference is \"sprite:name\", not 'clip:star'")]
    [InlineData("{'onWin': [{'target': '#ac', 'action': 'Reset'}]}", "onWin[0].action", "Counter.Reset is not marked as an action")]
    [InlineData("{'onWin': [{'target': '#ac', 'action': 'Jump'}]}", "onWin[0].action", "Counter has no action 'Jump'")]
    [InlineData("{'onWin': [{'target': '#a', 'action': 'Increment'}]}", "onWin[0]", "'#a' is an object: add \"component\"")]
    [InlineData("{'onWin': [{'target': '#a', 'component': 'Settings', 'action': 'Increment'}]}", "onWin[0].component", "'#a' (A) has no Settings component")]
    [InlineData("{'onWin': [{'target': '#ac', 'action': 'Add', 'argument': 'x'}]}", "onWin[0].argument", "takes a Int32 argument")]
    [InlineData("{'onWin': [{'target': '#ac', 'action': 'Increment', 'arg': 1}]}", "onWin[0].arg", "unknown binding member 'arg'")]
    [InlineData("{'onWin': [{'target': 'prefab:p', 'component': 'Counter', 'action': 'Increment'}]}", "onWin[0].target", "a binding target is the \"#id\"")]
    public void A_bad_field_value_is_reported_at_its_path(string fields, string member, string reason)
    {
        using var content = new TempContent(ValidContent());
        // Main.json is replaced whole, so A and B are repeated to keep their ids available. The
        // Settings component belongs to the third object, which is why the expected paths start at
        // $.objects[2].components[0].
        content.Write("scenes/Main.json",
            "{'name': 'Main', 'objects': [{'id': 'a', 'name': 'A', 'components': [{'type': 'Counter', 'id': 'ac'}]}, {'id': 'b', 'name': 'B'},"
            + " {'name': 'C', 'components': [{'type': 'Settings', 'fields': " + fields + "}]}]}");

        var problem = SingleProblem(content);

        Assert.Equal("scenes/Main.json", problem.File);
        // A member name is joined with a dot and an index without one. For example, skins[0].prise
        // becomes $.objects[2].components[0].fields.skins[0].prise.
        var path = "$.objects[2].components[0].fields" + (member.StartsWith('[') ? "" : ".") + member;
        Assert.Equal(path, problem.JsonPath);
        // Only a fragment is matched, so the wording around it can change without breaking the
        // row.
        Assert.Contains(reason, problem.Message);
    }

    /// <summary>
    /// Each row writes one file and names the single problem expected from the whole folder. Ids
    /// are unique across a file, not just among siblings, and objects and components share them:
    /// the second 'a' is reported where it occurs, and the message points back to the first. Text
    /// that isn't valid JSON has no path to blame, so it is reported at the root, "$".
    /// </summary>
    [Theory]
    [InlineData("scenes/Main.json", "{'name': 'Main', 'objects': [{'components': [{'type': 'Countr'}]}]}",
        "scenes/Main.json", "$.objects[0].components[0].type", "unknown component type 'Countr'; did you mean 'Counter'?")]
    [InlineData("scenes/Main.json", "{'name': 'Main', 'objects': [{'nmae': 'A'}]}",
        "scenes/Main.json", "$.objects[0].nmae", "unknown node member 'nmae'; did you mean 'name'?")]
    [InlineData("scenes/Main.json", "{'name': 'Main', 'objects': [{'components': [{'type': 'Counter', 'feilds': {}}]}]}",
        "scenes/Main.json", "$.objects[0].components[0].feilds", "unknown component member 'feilds'")]
    [InlineData("scenes/Main.json", "{'name': 'Main', 'objects': [{'layer': 32}]}",
        "scenes/Main.json", "$.objects[0].layer", "a layer is 0 to 31, found 32")]
    [InlineData("scenes/Main.json", "{'name': 'Main', 'objects': [{'position': 'left'}]}",
        "scenes/Main.json", "$.objects[0].position", "expected [x, y] or [x, y, z], found a string")]
    [InlineData("scenes/Main.json", "{'name': 'Main', 'objects': [{'id': 'a'}, {'children': [{'id': 'a'}]}]}",
        "scenes/Main.json", "$.objects[1].children[0].id", "duplicate id 'a' (first used at $.objects[0].id)")]
    [InlineData("scenes/Main.json", "{'name': 'Main', 'objects': [{'id': 'a', 'components': [{'type': 'Counter', 'id': 'a'}]}]}",
        "scenes/Main.json", "$.objects[0].components[0].id", "duplicate id 'a'")]
    [InlineData("scenes/Main.json", "{'name': 'Main', 'objects': [{'prefab': 'pp'}]}",
        "scenes/Main.json", "$.objects[0].prefab", "unknown prefab 'pp' (no prefabs/pp.json); did you mean 'p'?")]
    [InlineData("scenes/Main.json", "{'name': 'Main', 'objects': [{'prefab': 'p', 'overrides': [{'path': 'Child/Nope'}]}]}",
        "scenes/Main.json", "$.objects[0].overrides[0].path", "no child named 'Nope' under 'P/Child' (it has no children)")]
    [InlineData("scenes/Main.json", "{'name': 'Main', 'objects': [{'name': 'X', 'overrides': []}]}",
        "scenes/Main.json", "$.objects[0].overrides", "this node has no \"prefab\"")]
    [InlineData("scenes/Main.json", "{'name': 'Mian', 'objects': []}",
        "scenes/Main.json", "$.name", "the scene is named 'Mian' but its file is Main.json")]
    [InlineData("scenes/Main.json", "{'name': 'Main', 'objects': [}",
        "scenes/Main.json", "$", "not valid JSON at line 1")]
    [InlineData("scenes/Main.json", "{'name': 'Main', 'objects': [],}",
        "scenes/Main.json", "$", "not valid JSON")]
    [InlineData("scenes/Main.json", "{'name': 'Main', 'objects': [{'layer': 1, 'layer': 2}]}",
        "scenes/Main.json", "$.objects[0].layer", "'layer' is given twice in this object")]
    [InlineData("scenes/build.json", "{'scenes': ['Main', 'Mian2']}",
        "scenes/build.json", "$.scenes[1]", "no scene file scenes/Mian2.json")]
    [InlineData("scenes/Extra.json", "{'name': 'Extra', 'objects': []}",
        "scenes/Extra.json", "$", "scene 'Extra' is not in the build list; add it to scenes/build.json or delete the file")]
    [InlineData("prefabs/p.json", "{'root': {'name': 'P', 'children': [{'prefab': 'p'}]}}",
        "prefabs/p.json", "$.root.children[0].prefab", "prefab cycle: p → p")]
    [InlineData("levels/one.json", "{'root': {'name': 'L'}}",
        "levels/one.json", "$", "a level needs \"title\"")]
    [InlineData("levels/one.json", "{'title': 'One', 'note': 'two\\nlines', 'root': {}}",
        "levels/one.json", "$.note", "the design note is one line")]
    [InlineData("levels/one.json", "{'title': 'One', 'root': {'components': [{'type': 'Nope'}]}}",
        "levels/one.json", "$.root.components[0].type", "unknown component type 'Nope'")]
    public void A_broken_file_is_reported_with_file_path_and_reason(string file, string json, string expectedFile, string path, string reason)
    {
        using var content = new TempContent(ValidContent());
        // Most rows replace one of the four valid files, while Extra.json is added beside them and
        // is faulty only because the build list doesn't name it.
        content.Write(file, json);

        var problem = SingleProblem(content);

        Assert.Equal((expectedFile, path), (problem.File, problem.JsonPath));
        Assert.Contains(reason, problem.Message);
    }

    [Fact]
    public void Problems_in_several_files_are_reported_together_and_nothing_is_built()
    {
        // Four files get one fault each: a misspelt field in the prefab, layer -1 on the scene's
        // third object, an unknown mode in the level, and a scene in the build list that has no
        // file. The prefab is used twice by the scene and once by the level, so reporting per use
        // would give three entries for its fault instead of one.
        using var content = new TempContent(ValidContent());
        content.Write("prefabs/p.json", "{'root': {'name': 'P', 'components': [{'type': 'Counter', 'fields': {'valeu': 1}}]}}");
        content.Write("scenes/Main.json", "{'name': 'Main', 'objects': [{'prefab': 'p'}, {'prefab': 'p'}, {'layer': -1}]}");
        content.Write("levels/one.json", "{'title': 'One', 'root': {'prefab': 'p', 'components': [{'type': 'Settings', 'fields': {'mode': 'Medium'}}]}}");
        content.Write("scenes/build.json", "{'scenes': ['Main', 'Gone']}");
        // Created before the load so that the end of the test can show the failed load neither
        // added objects to it nor replaced it as the current engine.
        var engine = ContentTestSetup.NewEngine();

        // Load must collect the faults of all files before it throws. In the expected order
        // scenes/Main.json precedes scenes/build.json, because an ordinal comparison puts upper
        // case before lower case.
        var ex = Assert.Throws<ContentException>(() => ContentTestSetup.Load(content.Root));

        // The prefab's own fault is reported once, however many places use it.
        Assert.Equal(
            [
                ("levels/one.json", "$.root.components[0].fields.mode"),
                ("prefabs/p.json", "$.root.components[0].fields.valeu"),
                ("scenes/Main.json", "$.objects[2].layer"),
                ("scenes/build.json", "$.scenes[1]"),
            ],
            ex.Problems.Select(p => (p.File, p.JsonPath)));
        // Each problem must fill a whole line of the exception message as file, path and reason,
        // since Contains on an array looks for an equal element, not a substring.
        var lines = ex.Message.Split('\n');
        foreach (var p in ex.Problems)
            Assert.Contains($"{p.File}: {p.JsonPath}: {p.Message}", lines);
        Assert.Empty(engine.AllObjects());

        // Check returns the list that Load throws with, in the same order, so the two ways in
        // can't drift apart.
        Assert.Equal(ex.Problems, ContentTestSetup.Check(content.Root));
        Assert.Same(engine, Engine.Current);
    }

    /// <summary>A level whose physics would cost too much each step is refused at the first
    /// component past the bound, prefab copies counted.</summary>
    [Theory]
    [InlineData("Rigidbody2D", 500, "rigid bodies")]
    [InlineData("HingeJoint2D", 200, "hinge joints")]
    public void A_tree_past_its_physics_bound_is_refused_at_the_first_component_beyond_it(string type, int bound, string what)
    {
        using var content = new TempContent(ValidContent());
        // Every copy of this prefab adds one component of the tested type, so the number of copies
        // equals the number counted against the bound.
        content.Write("prefabs/piece.json", $"{{'root': {{'name': 'Piece', 'components': [{{'type': '{type}'}}]}}}}");
        // Groups of 100 copies (an object lists at most 256 children), one copy past the bound.
        var groups = Enumerable.Range(0, (bound / 100) + 1)
            .Select(g => "{'name': 'G', 'children': [" + string.Join(", ", Enumerable.Repeat("{'prefab': 'piece'}", g == bound / 100 ? 1 : 100)) + "]}");
        // With a bound of 500, groups 0 to 4 hold 100 copies each and group 5 holds one, 501 in
        // all. With 200, the third group holds the 201st. This arithmetic only works for bounds
        // that are multiples of 100.
        content.Write("levels/one.json", "{'title': 'One', 'root': {'name': 'L', 'children': [" + string.Join(", ", groups) + "]}}");
        // The shared registry lacks the physics types, so this test builds its own and calls
        // ContentLibrary.Check directly. Counter has to be included because the valid Main.json
        // uses it, and its absence would add a second problem.
        var types = new ComponentTypeRegistry([typeof(Counter), typeof(Platform.Physics.Rigidbody2D), typeof(Platform.Physics.HingeJoint2D)]);

        var problem = Assert.Single(ContentLibrary.Check(content.Root, types, ContentTestSetup.Assets(), ContentTestSetup.Values()));

        Assert.Equal("levels/one.json", problem.File);
        // The component is declared in the prefab, but the problem is placed at the level's node
        // whose copy goes past the bound: $.root.children[5].children[0] for 500 and
        // $.root.children[2].children[0] for 200.
        Assert.Equal($"$.root.children[{bound / 100}].children[0]", problem.JsonPath);
        Assert.Contains($"past {bound} {what}", problem.Message);
    }

    [Fact]
    public void A_missing_content_folder_is_one_problem()
    {
        // The path must not exist on the machine running the test. With no file to blame, the
        // problem is reported against "." and the root path.
        var problem = Assert.Single(ContentTestSetup.Check(Path.Combine(Path.GetTempPath(), "drawbreak-no-such-folder")));
        Assert.Equal((".", "$"), (problem.File, problem.JsonPath));
        Assert.Contains("does not exist", problem.Message);
    }

    /// <summary>
    /// Content names a component by its simple name, as in {'type': 'Counter'}, so Alpha.Clash and
    /// Beta.Clash would both answer to 'Clash'. The registry must throw when it is built and give
    /// both full names, so the reader can find the two types.
    /// </summary>
    [Fact]
    public void The_registry_refuses_two_component_types_with_one_simple_name()
    {
        var ex = Assert.Throws<ArgumentException>(() =>
            ComponentTypeRegistry.FromAssemblies(EmitComponent("ClashA", "Alpha.Clash"), EmitComponent("ClashB", "Beta.Clash")));

        Assert.Contains("Alpha.Clash", ex.Message);
        Assert.Contains("Beta.Clash", ex.Message);
    }

    /// <summary>
    /// Builds an assembly in memory with one public, sealed Component subclass, so two types can
    /// share a simple name without either being declared in the test project. The namespace comes
    /// from the dotted typeName: "Alpha.Clash" gives the type Clash in Alpha.
    /// </summary>
    private static Assembly EmitComponent(string assemblyName, string typeName)
    {
        var assembly = AssemblyBuilder.DefineDynamicAssembly(new AssemblyName(assemblyName), AssemblyBuilderAccess.Run);
        var type = assembly.DefineDynamicModule(assemblyName)
            .DefineType(typeName, TypeAttributes.Public | TypeAttributes.Sealed | TypeAttributes.Class, typeof(Component));
        type.DefineDefaultConstructor(MethodAttributes.Public);
        // The type is only a builder until CreateType completes it, so this has to run before the
        // assembly is handed to the registry.
        type.CreateType();
        return assembly;
    }
}
