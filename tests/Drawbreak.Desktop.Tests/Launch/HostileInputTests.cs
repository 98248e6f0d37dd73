using System.Text;
using System.Text.Json.Nodes;

namespace Drawbreak.Desktop.Tests.Launch;

/// <summary>
/// Hostile inputs end in a clear error with the documented exit code, never a crash: broken
/// replays and settings at launch (exit 2), broken content at check-content (exit 1, naming the
/// file and the path), and verify-levels on a broken solution (exit 1).
/// </summary>
public class HostileInputTests
{
    private const string Replay = """{ "format": "drawbreak-replay", "version": 1, "screen": SCREEN, "dt": 0.0166667, "frames": [ { "f": 1, "x": X, "y": 1, "down": true } ] }""";

    [Theory]
    [InlineData("[1, 1]", "1e36", "$.frames[0].x: expected a position in pixels from -16 to 16")]
    [InlineData("[1, 1]", "1e300", "$.frames[0].x: expected a position in pixels")]
    [InlineData("[1000000, 1]", "1", "$.screen[0]: expected a whole number of pixels from 1 to 65536")]
    public void AReplayOutOfRangeIsAReplayErrorWithExitTwo(string screen, string x, string message)
    {
        var dir = Drawbreak.TempDir();
        var replay = Path.Combine(dir, "r.replay.json");
        File.WriteAllText(replay, Replay.Replace("SCREEN", screen).Replace("X", x));
        var result = Drawbreak.Run("--headless", "--frames", "5", "--replay", replay, "--data-dir", Path.Combine(dir, "data"));
        Assert.Equal(2, result.ExitCode);
        Assert.Contains($"{replay}: {message}", result.Err);
        Assert.DoesNotContain("   at ", result.Err);
    }

    [Theory]
    [InlineData("""{ "privacyPolicyHost": "::1" }""", "$.privacyPolicyHost: \"::1\" is an IPv6 address; write it in brackets")]
    [InlineData("""{ "privacyPolicyHost": "[fe80::1%eth0]" }""", "$.privacyPolicyHost:")]
    [InlineData("""{ "offline": true, "offline": false }""", "$.offline: 'offline' is given twice")]
    [InlineData("{ \"privacyPolicyHost\": \"ex\uFFFDample.com\" }", "not UTF-8")]
    [InlineData("""{ "remoteConfigUrl": "ftp://player:hunter2@example.com/c.json?key=SECRET" }""", "\"ftp://example.com/c.json\" is not an http://")]
    [InlineData("""{ "remoteConfigUrl": "not an address user:hunter2@x?key=SECRET" }""", "\"…@x…\" is not an http://")]
    public void BrokenSettingsExitWithTwoAndLeakNothing(string settings, string message)
    {
        var dir = Drawbreak.TempDir();
        var file = Path.Combine(dir, "settings.json");
        // U+FFFD in the case stands for a byte that is not UTF-8.
        File.WriteAllBytes(file, [.. Encoding.UTF8.GetBytes(settings.Replace('\uFFFD', '\u0001')).Select(b => b == 1 ? (byte)0xFF : b)]);
        var result = Drawbreak.Run("--headless", "--frames", "5", "--settings", file, "--data-dir", Path.Combine(dir, "data"));
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(message, result.Err);
        Assert.DoesNotContain("hunter2", result.Err);
        Assert.DoesNotContain("SECRET", result.Err);
    }

    [Fact]
    public void AMissingSettingsFileNamedOnTheCommandLineIsAnError()
    {
        var dir = Drawbreak.TempDir();
        var missing = Path.Combine(dir, "nope.json");
        var result = Drawbreak.Run("--headless", "--frames", "5", "--settings", missing, "--data-dir", Path.Combine(dir, "data"));
        Assert.Equal(2, result.ExitCode);
        Assert.Contains($"{missing}: $: there is no such file", result.Err);
    }

    public static TheoryData<string> ContentCases => [.. ContentBreakage.Keys];

    /// <summary>A fault of a copy of the content and what check-content must say about it.</summary>
    private static readonly Dictionary<string, (Action<string> Break, string File, string Message)> ContentBreakage = new()
    {
        ["nan-point"] = (c => Edit(c, "levels/level01.json", n => n["solution"]!["strokes"]![0]!["points"]![0]![0] = "NaN"),
            "levels/level01.json", "$.solution.strokes[0].points[0][0]: expected a coordinate in world units"),
        ["null-point"] = (c => Edit(c, "levels/level01.json", n => n["solution"]!["strokes"]![0]!["points"]![1] = null),
            "levels/level01.json", "$.solution.strokes[0].points[1]: expected a point [x, y]"),
        ["short-point"] = (c => Edit(c, "levels/level01.json", n => n["solution"]!["strokes"]![0]!["points"]![0] = new JsonArray(1)),
            "levels/level01.json", "$.solution.strokes[0].points[0]: expected a point [x, y]"),
        ["solution-member"] = (c => Edit(c, "levels/level01.json", n => n["solution"]!["strokez"] = 1),
            "levels/level01.json", "$.solution.strokez: unknown member 'strokez'"),
        ["level-member"] = (c => Edit(c, "levels/level01.json", n => n["titel"] = "x"),
            "levels/level01.json", "$.titel: unknown level member 'titel'; did you mean 'title'?"),
        ["negative-box"] = (c => Edit(c, "prefabs/terrain/block.json", n => FirstComponent(n, "BoxCollider2D")["fields"]!["Size"] = new JsonArray(1, -1)),
            "prefabs/terrain/block.json", "the box size [1, -1] must be above 0 on both axes"),
        ["drawer-without-template"] = (c => Edit(c, "prefabs/drawer.json", n => FirstComponent(n, "LineCreator")["fields"] = new JsonObject()),
            "prefabs/drawer.json", "a drawer needs lineTemplate"),
        ["template-without-line"] = (c => Edit(c, "prefabs/drawer.json", n => FirstComponent(n, "LineCreator")["fields"]!["lineTemplate"] = "prefab:hint"),
            "prefabs/drawer.json", "the line template 'Hint' has no Line component"),
        ["view-without-collider"] = (c => Edit(c, "prefabs/terrain/tiles.json", n => ((JsonArray)n["root"]!["components"]!).RemoveAt(0)),
            "prefabs/terrain/tiles.json", "a TilemapView needs a TilemapCollider2D on the same object"),
        ["many-children"] = (c => Edit(c, "prefabs/drawer.json", n => n["root"]!["children"] = new JsonArray([.. Enumerable.Range(0, 300).Select(_ => (JsonNode)new JsonObject())])),
            "prefabs/drawer.json", "$.root.children: an object has at most 256 children, this one 300"),
        ["many-objects"] = (c => Edit(c, "prefabs/drawer.json", n => n["root"]!["children"] = new JsonArray([.. Enumerable.Range(0, 250).Select(_ =>
            (JsonNode)new JsonObject { ["children"] = new JsonArray([.. Enumerable.Range(0, 10).Select(_ => (JsonNode)new JsonObject())]) })])),
            "prefabs/drawer.json", "the tree grows past 2000 objects"),
        ["many-layers"] = (c => Edit(c, "audio/sfx.json", n =>
            {
                var layers = (JsonArray)n["clips"]!["sfx_click"]!["layers"]!;
                while (layers.Count < 40)
                    layers.Add(layers[0]!.DeepClone());
            }),
            "audio/sfx.json", "a sound has at most 32 layers, this one 40"),
        ["long-type-name"] = (c => Edit(c, "prefabs/drawer.json", n => FirstComponent(n, "LineCreator")["type"] = new string('Q', 300_000)),
            "prefabs/drawer.json", "is longer than 16384 characters"),
        ["bad-utf8"] = (c => File.WriteAllBytes(Path.Combine(c, "levels", "level02.json"), [.. File.ReadAllBytes(Path.Combine(c, "levels", "level02.json"))[..40], 0xFF, 0xFE]),
            "levels/level02.json", "$: the file is not UTF-8 text (byte 41"),
        ["duplicate-key"] = (c => File.WriteAllText(Path.Combine(c, "levels", "level02.json"), "{\"title\": \"a\", " + File.ReadAllText(Path.Combine(c, "levels", "level02.json")).TrimStart()[1..]),
            "levels/level02.json", "$.title: 'title' is given twice"),
        // Nothing a player must see or reach may lie under the interface (bands at y > 3.854 and y < -3.422).
        ["target-under-bottom-band"] = (c => Edit(c, "levels/level02.json", n => Child(n, "Target1")["position"] = new JsonArray(0, -3.65)),
            "levels/level02.json", "$: target 'Target1' reaches y -3.98 to -3.32, under the bottom interface band (y < -3.422: HintButton, SkipButton, SkinsButton, the banner); move it up"),
        ["figure-under-top-band"] = (c => Edit(c, "levels/level06.json", n => Child(n, "Buddy2")["position"] = new JsonArray(-1.75, 3.5)),
            "levels/level06.json", "figure 'Buddy2' reaches y"),
        ["draw-area-under-top-band"] = (c => Edit(c, "levels/level22.json", n => Child(n, "DrawArea1")["position"] = new JsonArray(0, 2.65)),
            "levels/level22.json", "draw area 1 reaches y 1.35 to 3.95, under the top interface band (y > 3.854: Header, RetryButton, SettingsButton); move it down"),
        ["stroke-under-bottom-band"] = (c => Edit(c, "levels/level01.json", n => n["solution"]!["strokes"]![0]!["points"]![0] = new JsonArray(-0.9, -3.5)),
            "levels/level01.json", "reference stroke 1 reaches y -3.5 to -1.2, under the bottom interface band"),
        // A level names its idea in words of the documented vocabulary, and the levels keep many ideas apart.
        ["unknown-shape"] = (c => Edit(c, "levels/level06.json", n => n["shape"] = "trampoline"),
            "levels/level06.json", "$.shape: must be one of drop, bridge, arch,"),
        ["idea-not-a-word"] = (c => Edit(c, "levels/level06.json", n => n["mechanic"] = new JsonArray("figure")),
            "levels/level06.json", "$.mechanic: must be one of target, figure,"),
        ["idea-missing"] = (c => Edit(c, "levels/level33.json", n => n.AsObject().Remove("mechanic")),
            "levels/level33.json", "$: a level names its idea: add \"mechanic\""),
        ["idea-twice-in-a-row"] = (c => Edit(c, "levels/level07.json", n => n["shape"] = "arch"),
            "levels/level08.json", "level08 asks the same idea as level07 just before it (arch / figure)"),
        ["idea-in-five-levels"] = (c => Edit(c, "levels/level15.json", n => (n["shape"], n["mechanic"]) = ("arch", "figure")),
            "levels/level75.json", "the idea arch / figure is asked by 5 levels (level08, level12, level15, level55, level75)"),
        // The difficulty curve was measured on the level files as they are, and the chart draws it.
        ["curve-of-an-older-level"] = (c => Edit(c, "levels/level06.json", n => n["note"] = "Buddy guards the melon."),
            "level-curve.json", "$.levels: no difficulty figures for the level files as they are now: level06; run 'drawbreak verify-levels --write-curve"),
        ["chart-edited"] = (c => File.AppendAllText(Path.Combine(c, "levels", "curve.svg"), "<!-- -->"),
            "levels/curve.svg", "$: the difficulty chart does not match level-curve.json; run 'drawbreak level-table --write"),
        ["curve-figures-broken"] = (c => File.WriteAllText(Path.Combine(c, "level-curve.json"), File.ReadAllText(Path.Combine(c, "level-curve.json")).Replace("\"random\": [", "\"random\": [999, ", StringComparison.Ordinal)),
            "level-curve.json", "expected {\"file\": sha256, \"random\": [wins, strokes], \"moved\": [wins, runs]}; run 'drawbreak verify-levels --write-curve'"),
        ["curve-figure-not-a-number"] = (c => Edit(c, "level-curve.json", n => n["levels"]!["level39"]!["moved"]![1] = new JsonArray(1)),
            "level-curve.json", "$.levels.level39: expected {\"file\": sha256, \"random\": [wins, strokes], \"moved\": [wins, runs]}"),
        // A pipe in place of a content file is refused at once, never waited on.
        ["fifo-level"] = (c => MakeFifo(Path.Combine(c, "levels", "level02.json")),
            "levels/level02.json", "is a named pipe (FIFO), not a regular file"),
        ["fifo-sprite"] = (c => MakeFifo(Path.Combine(c, "sprites", "area.svg")),
            "sprites/area.svg", "is a named pipe (FIFO), not a regular file"),
        ["tip-without-glyph"] = (c => Edit(c, "levels/level01.json", n => n["note"] = "Draw a line — then smash ☃"),
            "levels/level01.json", "$.note: a teaching level's note is shown as its tip, but the font has no ☃"),
    };

    private static void MakeFifo(string path)
    {
        File.Delete(path);
        using var mkfifo = System.Diagnostics.Process.Start("mkfifo", [path]);
        mkfifo.WaitForExit();
    }

    private static JsonNode Child(JsonNode level, string name) =>
        level["root"]!["children"]!.AsArray().First(c => (string?)c!["name"] == name)!;

    [Theory]
    [MemberData(nameof(ContentCases))]
    public void CheckContentRefusesBrokenContentNamingFileAndPath(string name)
    {
        var (breakIt, file, message) = ContentBreakage[name];
        var content = Path.Combine(Drawbreak.TempDir(), "content");
        Drawbreak.CopyDirectory(Drawbreak.ContentDir, content);
        breakIt(content);

        var result = Drawbreak.Run("check-content", "--content", content);

        Assert.True(result.ExitCode == 1, $"exit {result.ExitCode}\n{result.Out}\n{result.Err}");
        Assert.Contains(result.Out.Split('\n'), l => l.StartsWith(file + ": ", StringComparison.Ordinal) && l.Contains(message, StringComparison.Ordinal));
        // Outside text is quoted as an excerpt, never whole.
        Assert.All(result.Out.Split('\n'), l => Assert.True(l.Length < 2000, $"a line of {l.Length} characters"));
    }

    [Fact]
    public void VerifyLevelsReportsABrokenSolutionPointWithoutCrashing()
    {
        var content = Path.Combine(Drawbreak.TempDir(), "content");
        Drawbreak.CopyDirectory(Drawbreak.ContentDir, content);
        Edit(content, "levels/level01.json", n => n["solution"]!["strokes"]![0]!["points"]![0] = true);

        var result = Drawbreak.Run("verify-levels", "--content", content);

        Assert.Equal(1, result.ExitCode);
        Assert.Contains("levels/level01.json: $.solution.strokes[0].points[0]: expected a point [x, y]", result.Err + result.Out);
        Assert.DoesNotContain("Unhandled", result.Err);
    }

    private static JsonObject FirstComponent(JsonNode prefab, string type) =>
        prefab["root"]!["components"]!.AsArray().First(c => (string?)c!["type"] == type)!.AsObject();

    private static void Edit(string content, string file, Action<JsonNode> edit)
    {
        var path = Path.Combine(content, file);
        var node = JsonNode.Parse(File.ReadAllText(path), documentOptions: new System.Text.Json.JsonDocumentOptions { CommentHandling = System.Text.Json.JsonCommentHandling.Skip })!;
        edit(node);
        File.WriteAllText(path, node.ToJsonString());
    }
}
