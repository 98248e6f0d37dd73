/*
 * Compares two ways of building edited levels: WithFiles, which works over content already loaded,
 * and a full ContentLibrary.Load of the folder with the same texts laid over it. A case names one
 * or two files and the edits to make; Edited produces their texts, and Outcome turns either
 * result, or its list of problems, into one long text. Equal texts mean equal outcomes. For levels
 * that load, the test also checks by instance that the quick way reused what was not edited.
 */
using System.Collections;
using System.Globalization;
using System.Reflection;
using System.Text;
using System.Text.Json.Nodes;
using Drawbreak.Desktop.Editor;
using Drawbreak.Desktop.Launch;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Desktop.Tests.Editor;

/// <summary>The editor's re-check of edited levels builds only those levels over the loaded
/// content; what it gives (or the problems it throws) is what a load of the whole folder with
/// the same texts gives.</summary>
public sealed class LevelRecheckTests(EditorFixture fixture) : IClassFixture<EditorFixture>
{
    private const string Level01 = "levels/level01.json";
    private const string Level02 = "levels/level02.json";
    private const string GameScene = "scenes/Game.json";

    /// <summary>Edits by name: the file edited and the change.</summary>
    private static readonly IReadOnlyDictionary<string, (string Source, Action<JsonObject> Change)> Edits = new Dictionary<string, (string, Action<JsonObject>)>
    {
        // An edit names the file its text starts from, which need not be the file it is stored as.
        // "levels/zz_new.json" with "move" is thus a new level with level01's content and its
        // child 4 moved. The child numbers follow the order in the source file.
        ["none"] = (Level01, _ => { }),
        ["move"] = (Level01, level => Child(level, 4)["position"] = ContentJson.Vector(1.5, -3.05)),
        ["retitle"] = (Level01, level => level["title"] = ContentJson.String("Renamed")),
        ["bad value"] = (Level01, level => Child(level, 3)["position"] = ContentJson.String("left")),
        ["broken reference"] = (Level01, level => level["root"]!["components"]![0]!["fields"]!["hint"] = ContentJson.String("#nobody")),
        ["failed check"] = (Level01, level => Child(level, 3)["components"]![1]!["fields"]!["Size"] = ContentJson.Vector(0, 1.8)),
        ["root not a node"] = (Level01, level => level["root"] = ContentJson.Integer(5)),
        ["move level02"] = (Level02, level => Child(level, 4)["position"] = ContentJson.Vector(-1, 0)),
        ["broken reference in level02"] = (Level02, level => level["root"]!["components"]![0]!["fields"]!["hint"] = ContentJson.String("#nobody")),
        // What a play-test of a new level gives: the game scene lists it at its end.
        ["list zz_new"] = (GameScene, scene => GameLevels(scene).Add(ContentJson.String("level:zz_new"))),
        ["list nowhere"] = (GameScene, scene => GameLevels(scene).Add(ContentJson.String("level:nowhere"))),
    };

    /// <summary>
    /// The rows mix levels that load with ones that must be refused, and also pair edits whose
    /// effects meet: a new level together with the game scene that lists it, or a scene that lists
    /// a level found nowhere.
    /// </summary>
    public static TheoryData<string, string, string, string> Cases => new()
    {
        // given file and its edit; a second one ("" for none)
        { Level01, "none", "", "" },
        { Level01, "move", "", "" },
        { "levels/zz_new.json", "retitle", "", "" },
        { "levels/world9/extra.json", "move", "", "" },
        { Level01, "bad value", "", "" },
        { Level01, "broken reference", "", "" },
        { Level01, "failed check", "", "" },
        // The game scene lists level01 and cannot refer to it any more; the new level is listed nowhere.
        { Level01, "root not a node", "", "" },
        { "levels/zz_new.json", "root not a node", "", "" },
        { Level01, "move", Level02, "move level02" },
        { Level01, "move", Level02, "broken reference in level02" },
        { "levels/zz_new.json", "move", GameScene, "list zz_new" },
        { "levels/zz_new.json", "root not a node", GameScene, "list zz_new" },
        { Level01, "move", GameScene, "list nowhere" },
    };

    [Theory]
    [MemberData(nameof(Cases))]
    public void Edited_levels_give_what_a_load_of_the_whole_folder_gives(string file, string edit, string secondFile, string secondEdit)
    {
        // The edited texts are handed over in memory under their file names and not written to the
        // folder, so the cases cannot disturb one another.
        var texts = new Dictionary<string, string>(StringComparer.Ordinal) { [file] = Edited(edit) };
        if (secondFile.Length > 0)
            texts[secondFile] = Edited(secondEdit);
        var loaded = fixture.Content.Base;

        var (quick, quickText) = Outcome(() => loaded.WithFiles(texts, ComponentAssemblies.All).Library!);
        // Gets the same component types, resolvers, values and texts as the quick way, so any
        // difference comes from the way of building.
        var (_, fullText) = Outcome(() => ContentLibrary.Load(fixture.Root, GameAssets.Types(ComponentAssemblies.All),
            loaded.Assets.Resolvers(), GameAssets.Values(), texts));

        Assert.Equal(fullText, quickText);
        // A refused load has no library to look into, and its problems have already been compared
        // above.
        if (quick is null)
            return;
        // Built over the loaded content: its prefab templates and the levels not given are shared,
        // the given levels are new.
        var base_ = loaded.Library!;
        // Same instance, not just same content: an untouched prefab must not be built again.
        // Level03 stands for the levels not given, as no case edits it.
        Assert.All(base_.PrefabNames, name => Assert.Same(base_.Prefab(name), quick.Prefab(name)));
        Assert.Same(base_.LevelTemplate("level03"), quick.LevelTemplate("level03"));
        // A given level must have a template of its own; sharing the loaded one would mean the
        // edit was built into, or missed for, the content already in use.
        Assert.All(quick.Levels.Where(l => texts.ContainsKey(l.File)), given => Assert.DoesNotContain(base_.Levels, l => l.Template == given.Template));
    }

    /// <summary>
    /// Reads and parses the source afresh on every call, because the change alters the tree in
    /// place and must not carry over to another case. Writing with the file's own layout leaves the
    /// edit as the only difference.
    /// </summary>
    private string Edited(string edit)
    {
        var (source, change) = Edits[edit];
        var text = File.ReadAllText(Path.Combine(fixture.Root, source), Encoding.UTF8);
        var tree = ContentJson.Parse(text);
        change(tree);
        return ContentJson.Write(tree, JsonLayout.Of(text));
    }

    /// <summary>
    /// Returns the node inside the tree, so setting a property on it edits the level.
    /// </summary>
    private static JsonObject Child(JsonObject level, int index) => (JsonObject)level["root"]!["children"]![index]!;

    /// <summary>
    /// Objects without components count as having none, and Single insists on one GameManager in
    /// the scene. The array returned belongs to the tree, so Add changes the scene itself.
    /// </summary>
    private static JsonArray GameLevels(JsonObject scene) =>
        (JsonArray)scene["objects"]!.AsArray().SelectMany(o => o!["components"]?.AsArray() ?? [])
            .Single(c => ContentJson.AsString(c!["type"]) == "GameManager")!["fields"]!["Levels"]!;

    /// <summary>The library and a text of all it holds, or of the problems it was refused with.</summary>
    private static (ContentLibrary? Library, string Text) Outcome(Func<ContentLibrary> load)
    {
        ContentLibrary library;
        try
        {
            library = load();
        }
        catch (ContentException ex)
        {
            // Only a content refusal counts as an outcome; any other exception fails the test. The
            // problems are joined as they come, so their order must agree too.
            return (null, "refused:\n" + string.Join("\n", ex.Problems));
        }
        var text = new StringBuilder()
            .AppendLine(library.Summary)
            .AppendLine(string.Join(", ", library.BuildList))
            .AppendLine(string.Join(", ", library.SceneNames))
            .AppendLine(string.Join(", ", library.PrefabNames));
        foreach (var level in library.Levels)
        {
            text.AppendLine($"{level.Name} {level.File} '{level.Title}' '{level.Note}' {level.IsTeaching}");
            // Members are sorted by name, so the order in which they were stored does not matter.
            // Levels, scenes and prefabs keep the library's order, where a difference should show.
            foreach (var (member, json) in level.Members.OrderBy(m => m.Key, StringComparer.Ordinal))
                text.AppendLine($"  {member}: {json.GetRawText()}");
            Describe(level.Template, "  ", text);
        }
        return (library, text.ToString());
    }

    /// <summary>
    /// Writes an object, its components and then its children, two spaces deeper for each level, so
    /// a difference in the tree's shape shows up as well as one in a value.
    /// </summary>
    private static void Describe(GameObject go, string indent, StringBuilder text)
    {
        var t = go.Transform;
        text.AppendLine(CultureInfo.InvariantCulture, $"{indent}{go.Name} layer {go.Layer} active {go.ActiveSelf} at {t.LocalPosition} {t.LocalRotation} {t.LocalScale}");
        foreach (var component in go.Components)
        {
            text.Append(indent).Append("  ").Append(component.GetType().Name);
            foreach (var field in component.GetType().GetFields(BindingFlags.Public | BindingFlags.Instance))
                text.Append(' ').Append(field.Name).Append('=').Append(Value(field.GetValue(component)));
            foreach (var property in component.GetType().GetProperties(BindingFlags.Public | BindingFlags.Instance))
            {
                // Only properties with a public setter are state a level can give. Indexers are
                // left out because they cannot be read without an argument.
                if (property.SetMethod is { IsPublic: true } && property.GetIndexParameters().Length == 0)
                    text.Append(' ').Append(property.Name).Append('=').Append(Read(property, component));
            }
            text.AppendLine();
        }
        foreach (var child in t.Children)
            Describe(child.GameObject, indent + "  ", text);
    }

    /// <summary>
    /// Reflection wraps an exception thrown by a getter in TargetInvocationException, so the inner
    /// type is the one to name, as in "!NullReferenceException".
    /// </summary>
    private static string Read(PropertyInfo property, Component component)
    {
        try
        {
            return Value(property.GetValue(component));
        }
        catch (TargetInvocationException ex)
        {
            // Some properties answer only in a running scene; that they throw is the same either way.
            return "!" + ex.InnerException?.GetType().Name;
        }
    }

    /// <summary>
    /// The order of the arms matters. A string is also a sequence of characters and must be caught
    /// before IEnumerable; a bool is not IFormattable and would end as its type name, the same for
    /// true and false. References to objects and components are written as names and not followed,
    /// which keeps links between them from running in circles. Numbers use the invariant culture,
    /// so 1.5 reads the same on every machine, and lists go through here item by item.
    /// </summary>
    private static string Value(object? value) => value switch
    {
        null => "null",
        string s => $"'{s}'",
        bool b => b ? "true" : "false",
        GameObject g => $"<{g.Name}>",
        Transform t => $"<{t.GameObject.Name}>",
        Component c => $"<{c.GetType().Name} of {c.GameObject.Name}>",
        IFormattable f => f.ToString(null, CultureInfo.InvariantCulture),
        IEnumerable items => "[" + string.Join(", ", items.Cast<object?>().Select(Value)) + "]",
        _ => value.GetType().Name,
    };
}
