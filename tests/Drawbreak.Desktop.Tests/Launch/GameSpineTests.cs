using System.Text.Json.Nodes;

namespace Drawbreak.Desktop.Tests.Launch;

/// <summary>The shipped game run headless end to end: splash, game scene, progress kept between
/// launches, the analytics files and their summary.</summary>
public class GameSpineTests
{
    // The skip button, bottom right of the game scene's interface above the banner, in 1080×1920 pixels.
    private const int SkipX = 890;
    private const int SkipY = 1685;

    /// <summary>A system locale in Chinese, whose level label is the stored format's "关卡 N".</summary>
    private static readonly Dictionary<string, string> Chinese = new() { ["LANG"] = "zh_CN.UTF-8", ["LC_ALL"] = "", ["LC_MESSAGES"] = "" };

    private static readonly Dictionary<string, string> English = new() { ["LANG"] = "en_US.UTF-8", ["LC_ALL"] = "", ["LC_MESSAGES"] = "" };

    private static List<JsonNode> Trace(string path) => File.ReadAllLines(path).Select(l => JsonNode.Parse(l)!).ToList();

    private static IEnumerable<string?> Labels(List<JsonNode> trace) =>
        trace.Where(l => (string?)l["kind"] == "level").Select(l => (string?)l["label"]);

    [Fact]
    public void ASkipIsKeptBetweenLaunchesAndTheLevelStartReachesTheAnalyticsFiles()
    {
        var dir = Drawbreak.TempDir();
        var data = Path.Combine(dir, "data");
        var replay = Path.Combine(dir, "skip.json");
        File.WriteAllText(replay, $$"""
            { "format": "drawbreak-replay", "version": 1, "screen": [1080, 1920], "dt": 0.0166667,
              "frames": [ { "f": 240, "x": {{SkipX}}, "y": {{SkipY}}, "down": true },
                          { "f": 244, "x": {{SkipX}}, "y": {{SkipY}}, "down": false } ] }
            """);

        // The skip goes through a rewarded video that runs 6 s before it pays out.
        var first = Drawbreak.Run(Chinese, "--headless", "--frames", "700", "--replay", replay, "--data-dir", data,
            "--trace", Path.Combine(dir, "first.jsonl"));
        Assert.True(first.ExitCode == 0, first.Err);
        var firstTrace = Trace(Path.Combine(dir, "first.jsonl"));
        Assert.Equal(new[] { "Splash", "Game", "Game" }, firstTrace.Where(l => (string?)l["kind"] == "scene").Select(l => (string?)l["name"]));
        Assert.Equal(new[] { "关卡 1", "关卡 2" }, Labels(firstTrace));
        var reward = firstTrace.Single(l => (string?)l["kind"] == "ad" && (string?)l["event"] == "reward");
        Assert.Equal("MediationAdSdk", (string?)reward["sdk"]);
        Assert.True((int)reward["frame"]! > 240 + 300, "the reward comes after the video ran");
        Assert.Contains(firstTrace, l => (string?)l["kind"] == "pref" && (string?)l["key"] == "关卡" && (int?)l["value"] == 1);
        Assert.Contains("StartEvent:Quarrytop:Level 1", first.Out);
        foreach (var service in new[] { "ProgressionAnalytics", "RemoteConfigAnalytics", "EventLogAnalytics" })
        {
            var file = File.ReadAllText(Path.Combine(data, "analytics", service + ".jsonl"));
            Assert.Contains("关卡1", file);
        }

        // An English locale changes the label, never the stored keys or the analytics values.
        var second = Drawbreak.Run(English, "--headless", "--frames", "240", "--data-dir", data, "--trace", Path.Combine(dir, "second.jsonl"));
        Assert.True(second.ExitCode == 0, second.Err);
        var secondTrace = Trace(Path.Combine(dir, "second.jsonl"));
        Assert.Equal(new[] { "Level 2" }, Labels(secondTrace));
        Assert.Contains("StartEvent:Quarrytop:Level 2", second.Out);
        Assert.Contains("关卡2", File.ReadAllText(Path.Combine(data, "analytics", "ProgressionAnalytics.jsonl")));
        Assert.Equal(1, (int?)secondTrace.Single(l => (string?)l["kind"] == "level")["index"]);

        var chart = Path.Combine(dir, "chart.png");
        var summary = Drawbreak.Run("analytics", "--data-dir", data, "--chart", chart);
        Assert.True(summary.ExitCode == 0, summary.Err);
        // Level 1 started and completed (skipped); level 2 started after the reload and in the second launch.
        var rows = summary.Out.Split('\n').Select(l => l.Split(' ', StringSplitOptions.RemoveEmptyEntries)).ToList();
        Assert.Contains(rows, r => r is ["1", "1", "1", "0", ..]);
        Assert.Contains(rows, r => r is ["2", "2", "0", "0", ..]);
        // The skip's rewarded video was paid and reported.
        Assert.Contains(rows, r => r is ["MediationAdSdk", "REWARDED", "1", ..]);
        // The mediation banner is the one on the screen; the network's stand-by, hidden in the
        // frame it loaded, was never seen and is never booked.
        Assert.Contains(rows, r => r is ["MediationAdSdk", "BANNER", ..]);
        Assert.DoesNotContain(rows, r => r is ["NetworkAdSdk", "banner", ..]);
        Assert.Equal(new byte[] { 0x89, (byte)'P', (byte)'N', (byte)'G' }, File.ReadAllBytes(chart)[..4]);
    }
}
