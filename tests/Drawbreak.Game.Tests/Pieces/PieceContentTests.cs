/*
 * Feeds small prefab and level documents to the content checker and compares the single problem it
 * reports with an expected file, JSON path and piece of message. A test takes a JSON constant,
 * swaps or edits a fragment, and hands the result to Check, which writes it to a temporary folder
 * beside a minimal scene list and calls ContentLibrary.Check. The JSON uses single quotes until it
 * is written to disk, so the fragments in the test data must use them too. Rows with an empty path
 * are controls that must give no problem, so that a refusal elsewhere can be put down to the edit.
 */
using Drawbreak.Game.Tests.Analytics;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Tests.Pieces;

/// <summary>Bombs, platforms, pendulums, glass and fans that cannot work are refused when content loads, with
/// the file and the JSON path of what to mend.</summary>
public sealed class PieceContentTests
{
    /// <summary>
    /// The clip lasts 1 and its only event, at time 1, calls Explode on '#b', the id that the bomb
    /// component carries in the Bomb constant. The two constants therefore belong together, and
    /// changing the id in one breaks the other.
    /// </summary>
    private const string Countdown =
        "{'type': 'AnimationPlayer', 'fields': {'PlayOnAwake': false, 'States': [{'Name': 'BombExplode', 'Length': 1, " +
        "'Events': [{'Time': 1, 'Action': [{'target': '#b', 'action': 'Explode'}]}]}]}}";

    /// <summary>
    /// COUNTDOWN is a placeholder for the animation player. The order of the components matters:
    /// the bomb is the fourth, so the expected paths say components[3], and the row that removes
    /// the Rigidbody2D expects components[2].
    /// </summary>
    private const string Bomb =
        "{'root': {'name': 'Bomb', 'components': [{'type': 'SpriteRenderer'}, {'type': 'Rigidbody2D'}, {'type': 'CircleCollider2D'}, " +
        "{'type': 'Bomb', 'id': 'b', 'fields': {'timer': 1, 'range': 1.5, 'force': 4, 'explosionMask': [0, 11]}}, COUNTDOWN]}}";

    /// <summary>
    /// COMPONENTS is replaced by a comma-separated list, and the position in that list gives the
    /// index in the expected path.
    /// </summary>
    private const string Piece = "{'root': {'name': 'Piece', 'components': [COMPONENTS]}}";

    /// <summary>
    /// Each row is one edit with the path and the message fragment it must cause. The row that
    /// drops the countdown removes the comma with it, so the array stays valid JSON and no
    /// placeholder is left for the later replacement.
    /// </summary>
    [Theory]
    [InlineData("", "", "", "")]
    [InlineData("'timer': 1,", "'timer': 0,", "$.root.components[3].fields.timer", "above 0")]
    [InlineData("'timer': 1,", "'timer': -2,", "$.root.components[3].fields.timer", "above 0")]
    [InlineData(", COUNTDOWN", "", "$.root.components[3]", "AnimationPlayer")]
    [InlineData("'Name': 'BombExplode'", "'Name': 'Fuse'", "$.root.components[3]", "no state \"BombExplode\"")]
    [InlineData("'Time': 1,", "'Time': 0.5,", "$.root.components[3]", "event at its end")]
    [InlineData("'action': 'Explode'", "'action': 'CallStartTimer'", "$.root.components[3]", "bound to this bomb's Explode")]
    [InlineData("'Events'", "'Loop': true, 'Events'", "$.root.components[3]", "loops")]
    [InlineData("[0, 11]", "[0, 40]", "$.root.components[3].fields.explosionMask", "not a layer")]
    [InlineData("{'type': 'Rigidbody2D'}, ", "", "$.root.components[2]", "needs a Rigidbody2D")]
    public void A_bomb_that_cannot_count_down_and_blow_is_refused(string find, string replace, string path, string reason)
    {
        // Joining both constants with a bar lets one find and replace reach either of them:
        // 'timer': 1, is found in the bomb and 'Time': 1, in the countdown. Neither constant, nor
        // any row, contains a bar, so the split gives back exactly two parts.
        var template = Bomb + "|" + Countdown;
        // The control row has nothing to find, and string.Replace throws on an empty search
        // string, so it skips the edit.
        var edited = find.Length == 0 ? template : Replaced(template, find, replace);
        var parts = edited.Split('|');
        var problems = Check(("prefabs/bomb.json", parts[0].Replace("COUNTDOWN", parts[1], StringComparison.Ordinal)));
        if (path.Length == 0)
        {
            Assert.Empty(problems);
            return;
        }
        // One mistake must give one problem; a second message caused by the same edit fails here.
        var problem = Assert.Single(problems);
        Assert.Equal("prefabs/bomb.json", problem.File);
        // A value's reader may point into the value itself ("explosionMask[1]").
        Assert.True(problem.JsonPath == path || problem.JsonPath.StartsWith(path + "[", StringComparison.Ordinal), problem.JsonPath);
        Assert.Contains(reason, problem.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_that_breaks_a_sound_bomb_is_named_at_its_own_override()
    {
        // The level overrides only the timer of the bomb it places. The expected path counts in
        // the level's own list, so it says components[0], although the same component stands at
        // index 3 in the prefab.
        var level = "{'title': 'Short fuse', 'root': {'name': 'Level', 'children': [" +
            "{'prefab': 'bomb', 'components': [{'type': 'Bomb', 'fields': {'timer': 0}}]}]}}";
        // The prefab goes in unedited, so the one problem can come only from the level's override.
        var problem = Assert.Single(Check(("prefabs/bomb.json", Bomb.Replace("COUNTDOWN", Countdown)), ("levels/short.json", level)));
        Assert.Equal(("levels/short.json", "$.root.children[0].components[0].fields.timer"), (problem.File, problem.JsonPath));
    }

    /// <summary>
    /// Each row supplies a whole component list. In the second, both ends are (1, 2), which leaves
    /// no distance to travel, and the fault is reported at negativePos. A missing body is reported
    /// at the component that needs it: index 0 for the lone platform, index 1 for the pendulum
    /// behind its collider.
    /// </summary>
    [Theory]
    [InlineData("{'type': 'Rigidbody2D'}, {'type': 'Platform', 'fields': {'positivePos': [1, 2], 'negativePos': [-1, 2], 'velocityValue': 1}}", "", "")]
    [InlineData("{'type': 'Rigidbody2D'}, {'type': 'Platform', 'fields': {'positivePos': [1, 2], 'negativePos': [1, 2], 'velocityValue': 1}}",
        "$.root.components[1].fields.negativePos", "ends coincide")]
    [InlineData("{'type': 'Platform', 'fields': {'positivePos': [1, 2], 'negativePos': [-1, 2]}}", "$.root.components[0]", "Rigidbody2D")]
    [InlineData("{'type': 'Rigidbody2D'}, {'type': 'Pendulum'}", "", "")]
    [InlineData("{'type': 'CircleCollider2D'}, {'type': 'Pendulum'}", "$.root.components[1]", "pendulum swings on its own body")]
    public void A_platform_whose_ends_coincide_and_a_pendulum_without_a_body_are_refused(string components, string path, string reason)
    {
        var problems = Check(("prefabs/piece.json", Piece.Replace("COMPONENTS", components)));
        if (path.Length == 0)
        {
            Assert.Empty(problems);
            return;
        }
        var problem = Assert.Single(problems);
        Assert.Equal(("prefabs/piece.json", path), (problem.File, problem.JsonPath));
        Assert.Contains(reason, problem.Message, StringComparison.Ordinal);
    }

    /// <summary>
    /// The shard is an inactive child on layer 15, and the glass refers to its body through the id
    /// 's'. Rows below break the layer and the active flag in turn.
    /// </summary>
    private const string Glass =
        "{'root': {'name': 'Glass', 'components': [{'type': 'Rigidbody2D', 'fields': {'BodyType': 'Static'}}, {'type': 'BoxCollider2D'}, " +
        "{'type': 'Glass', 'fields': {'strength': 12, 'shards': ['#s']}}], " +
        "'children': [{'name': 'Shard', 'layer': 15, 'active': false, 'components': [{'type': 'Rigidbody2D', 'id': 's'}]}]}}";

    /// <summary>
    /// The fan is the only component, so its paths start at components[0]. Its three numbers are
    /// all above zero, and each row spoils one thing.
    /// </summary>
    private const string Fan = "{'root': {'name': 'Fan', 'components': [{'type': 'Fan', 'fields': {'force': 30, 'range': 3, 'width': 1}}]}}";

    /// <summary>
    /// The first argument picks both the constant and the file name. A fault in the shard is
    /// expected at the glass's reference, shards[0], and not at the shard's own field, since it is
    /// the glass that makes the demand.
    /// </summary>
    [Theory]
    [InlineData("glass", "", "", "", "")]
    [InlineData("glass", "'strength': 12", "'strength': 0", "$.root.components[2].fields.strength", "strength must be a finite impulse above 0")]
    [InlineData("glass", "'strength': 12", "'strength': -3", "$.root.components[2].fields.strength", "above 0 N·s")]
    [InlineData("glass", "{'type': 'Rigidbody2D', 'fields': {'BodyType': 'Static'}}, ", "", "$.root.components[1]", "Rigidbody2D")]
    [InlineData("glass", "'layer': 15", "'layer': 9", "$.root.components[2].fields.shards[0]", "debris layer (15)")]
    [InlineData("glass", "'active': false", "'active': true", "$.root.components[2].fields.shards[0]", "active before the glass breaks")]
    [InlineData("fan", "", "", "", "")]
    [InlineData("fan", "'range': 3", "'range': 0", "$.root.components[0].fields.range", "reach must be a finite number of world units above 0")]
    [InlineData("fan", "'width': 1", "'width': -1", "$.root.components[0].fields.width", "width must be")]
    [InlineData("fan", "'force': 30", "'force': 0", "$.root.components[0].fields.force", "force above 0 N")]
    [InlineData("fan", "'width': 1", "'width': 1, 'affects': []", "$.root.components[0].fields.affects", "pushes no layer")]
    public void Glass_that_cannot_break_and_a_fan_that_cannot_blow_are_refused(string piece, string find, string replace, string path, string reason)
    {
        var template = piece == "glass" ? Glass : Fan;
        var edited = find.Length == 0 ? template : Replaced(template, find, replace);
        var problems = Check(($"prefabs/{piece}.json", edited));
        if (path.Length == 0)
        {
            Assert.Empty(problems);
            return;
        }
        var problem = Assert.Single(problems);
        Assert.Equal(($"prefabs/{piece}.json", path), (problem.File, problem.JsonPath));
        Assert.Contains(reason, problem.Message, StringComparison.Ordinal);
    }

    [Fact]
    public void A_level_that_zeroes_a_fans_range_is_named_at_its_own_override()
    {
        // The prefab's range of 3 is sound and only the level sets it to 0, so the problem must
        // name the level file and its own component index.
        var level = "{'title': 'Still air', 'root': {'name': 'Level', 'children': [" +
            "{'prefab': 'fan', 'components': [{'type': 'Fan', 'fields': {'range': 0}}]}]}}";
        var problem = Assert.Single(Check(("prefabs/fan.json", Fan), ("levels/still.json", level)));
        Assert.Equal(("levels/still.json", "$.root.children[0].components[0].fields.range"), (problem.File, problem.JsonPath));
    }

    /// <summary>
    /// Checks that the fragment is present before replacing it. string.Replace returns the text
    /// unchanged when nothing matches, so a mistyped row would otherwise test the unedited piece.
    /// </summary>
    private static string Replaced(string text, string find, string replace)
    {
        Assert.Contains(find, text, StringComparison.Ordinal);
        return text.Replace(find, replace, StringComparison.Ordinal);
    }

    /// <summary>
    /// Writes the given documents under a temporary folder and returns what the checker finds
    /// there. The folder is disposed on return, after the check has run.
    /// </summary>
    private static IReadOnlyList<ContentProblem> Check(params (string File, string Json)[] files)
    {
        using var folder = new TempFolder();
        // Adds one empty scene and the list that names it, so callers supply only the prefabs and
        // levels they are about.
        var all = files.Append(("scenes/build.json", "{'scenes': ['Main']}")).Append(("scenes/Main.json", "{'name': 'Main', 'objects': []}"));
        foreach (var (file, json) in all)
        {
            var full = Path.Combine(folder.Path, file);
            Directory.CreateDirectory(Path.GetDirectoryName(full)!);
            // Every apostrophe becomes a double quote, so no text inside the documents may contain
            // one.
            File.WriteAllText(full, json.Replace('\'', '"'));
        }
        // The documents mix engine components such as Rigidbody2D with game pieces, so component
        // types are gathered from both assemblies.
        return ContentLibrary.Check(folder.Path, GameAssets.Types([typeof(Component).Assembly, typeof(GameAssembly).Assembly]),
            values: GameAssets.Values());
    }
}
