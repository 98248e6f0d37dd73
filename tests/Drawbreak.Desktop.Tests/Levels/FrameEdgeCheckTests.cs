using System.Text.Json.Nodes;
using Drawbreak.Desktop.Launch;
using Drawbreak.Desktop.Levels;
using Drawbreak.Platform.Hosting;

namespace Drawbreak.Desktop.Tests.Levels;

/// <summary>check-content's refusal of pieces past the design frame's left and right edges.</summary>
public class FrameEdgeCheckTests
{
    /// <summary>Moves the object <paramref name="name"/> among the level root's children to x.</summary>
    private static void MoveTo(string content, string level, string name, double x)
    {
        var path = Path.Combine(content, "levels", level + ".json");
        var root = JsonNode.Parse(File.ReadAllText(path))!;
        var piece = root["root"]!["children"]!.AsArray().Single(c => (string?)c!["name"] == name)!;
        piece["position"]![0] = x;
        File.WriteAllText(path, root.ToJsonString());
    }

    [Fact]
    public void A_friend_across_the_left_edge_and_a_melon_across_the_right_are_refused_by_their_paths()
    {
        var content = Path.Combine(Launch.Drawbreak.TempDir(), "content");
        Launch.Drawbreak.CopyDirectory(Launch.Drawbreak.ContentDir, content);
        MoveTo(content, "level07", "Buddy3", -2.7);     // half of him past the left edge
        MoveTo(content, "level13", "Target3", 2.6);     // the melon past the right edge
        MoveTo(content, "level19", "Buddy3", 2.5);      // just inside: fine

        var problems = InterfaceBandCheck.Problems(GameContent.Load(content, ComponentAssemblies.All));

        Assert.Equal(["levels/level07.json", "levels/level13.json"], problems.Select(p => p.File).Order(StringComparer.Ordinal));
        Assert.Contains("'Buddy3' reaches x -3.01 to -2.39, past the left edge of the design frame (x < -2.813)",
            problems.Single(p => p.File == "levels/level07.json").Message);
        var melon = problems.Single(p => p.File == "levels/level13.json").Message;
        Assert.Contains("'Target3'", melon);
        Assert.Contains("past the right edge", melon);
    }
}
