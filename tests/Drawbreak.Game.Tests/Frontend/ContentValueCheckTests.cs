/*
 * Checks that a content value which parses but cannot work is refused at load, with an error that
 * points to its place. For each case the test copies the repository's content into a temporary
 * folder, rewrites one file there with a regular expression and loads the result. Loading must
 * return null and report a single problem whose file, JSON path and message fit the case. The
 * shipped content is only read; the edits land in the copy.
 */
using System.Text.RegularExpressions;
using Drawbreak.Game.Tests.Analytics;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Tests.Frontend;

/// <summary>Values that load but cannot work (a shop without pictures, a button template without
/// its button, a tween of no duration) are content errors naming the file and the field.</summary>
public sealed class ContentValueCheckTests
{
    /// <summary>300 more copies of the first skin picture (the pattern's group 1).</summary>
    private const string ThreeHundredMoreSkins = ", $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1, $1";

    /// <summary>
    /// Maps each path by replacing the text of the source root with the target root, so the rest of
    /// the tree keeps its shape.
    /// </summary>
    private static void CopyTree(string from, string to)
    {
        // Folders come first because File.Copy does not create the folder it writes into.
        foreach (var dir in Directory.GetDirectories(from, "*", SearchOption.AllDirectories))
            Directory.CreateDirectory(dir.Replace(from, to, StringComparison.Ordinal));
        foreach (var file in Directory.GetFiles(from, "*", SearchOption.AllDirectories))
            File.Copy(file, file.Replace(from, to, StringComparison.Ordinal));
    }

    /// <summary>
    /// The pattern runs over raw JSON text, so a replacement has to leave valid JSON: "[8, " puts a
    /// new index before the old ones, and $1 puts back the picture name the pattern captured.
    /// </summary>
    [Theory]
    // file, pattern replaced, replacement → the field of the problem, a word of its message
    [InlineData("scenes/Game.json", "\"itemSprites\": \\[[^\\]]*\\]", "\"itemSprites\": []", "objectData", "picture")]
    [InlineData("scenes/Game.json", "\"prefab:ui/skin_button\"", "\"prefab:hint\"", "objectButtonTemplate", "ObjectButton")]
    [InlineData("scenes/Game.json", "\"adBlockedIndices\": \\[", "\"adBlockedIndices\": [8, ", "adBlockedIndices", "skin index")]
    [InlineData("prefabs/pieces/saw.json", "\"duration\": [0-9.]+", "\"duration\": 0", "duration", "more than 0 seconds")]
    // Content whose cost would hang the game: a shop of thousands of buttons, a curve sampled without end.
    [InlineData("scenes/Game.json", "\"itemSprites\": \\[\\s*(\"[^\"]+\")", "\"itemSprites\": [$1" + ThreeHundredMoreSkins, "objectData", "at most 256")]
    [InlineData("prefabs/spline_shape.json", "\"EdgeWidth\"", "\"SamplesPerCurve\": 2147483647, \"EdgeWidth\"", "SamplesPerCurve", "1 to 64")]
    [InlineData("prefabs/pieces/saw.json", "\"duration\": [0-9.]+", "\"duration\": -1", "duration", "more than 0 seconds")]
    public void ValuesThatCannotWorkAreContentErrorsAtTheirField(string file, string pattern, string replacement, string field, string word)
    {
        using var temp = new TempFolder();
        CopyTree(ShippedGame.RepoContent, temp.Path);
        var path = Path.Combine(temp.Path, file);
        var text = File.ReadAllText(path);
        // Without this check, a pattern that matches nothing would leave the file unchanged, and
        // the test would fail later with no hint of the cause.
        Assert.Matches(pattern, text);
        File.WriteAllText(path, Regex.Replace(text, pattern, replacement));

        Assert.Null(GameContent.TryLoad(GameAssets.Load(temp.Path), [typeof(Component).Assembly, typeof(GameAssembly).Assembly], out var problems));
        // One bad value must give exactly one problem; a second report of the same cause fails
        // here.
        var problem = Assert.Single(problems);
        Assert.Equal(file, problem.File);
        // Only the end of the path is compared, so a case need not say where in the file the
        // object sits: for the saw it is ".fields.duration".
        Assert.EndsWith(".fields." + field, problem.JsonPath, StringComparison.Ordinal);
        Assert.Contains(word, problem.Message, StringComparison.Ordinal);
    }
}
