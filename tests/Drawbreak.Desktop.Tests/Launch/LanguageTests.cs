using System.Text.Json.Nodes;

namespace Drawbreak.Desktop.Tests.Launch;

/// <summary>The interface language of a launch: the system locale's, until the settings choose one.</summary>
public class LanguageTests
{
    [Theory]
    [InlineData("zh_CN.UTF-8", "", "关卡 1")]
    [InlineData("en_US.UTF-8", "", "Level 1")]
    [InlineData("en_US.UTF-8", "zh_CN.UTF-8", "关卡 1")]   // LC_ALL before LANG
    public void The_level_trace_labels_the_level_in_the_locales_language(string lang, string all, string label)
    {
        var dir = Drawbreak.TempDir();
        var trace = Path.Combine(dir, "trace.jsonl");
        var result = Drawbreak.Run(new Dictionary<string, string> { ["LANG"] = lang, ["LC_ALL"] = all, ["LC_MESSAGES"] = "" },
            "--headless", "--frames", "240", "--data-dir", Path.Combine(dir, "data"), "--trace", trace);
        Assert.True(result.ExitCode == 0, result.Out + result.Err);
        var level = File.ReadLines(trace).Select(l => JsonNode.Parse(l)!).Single(l => (string?)l["kind"] == "level");
        Assert.Equal(label, (string?)level["label"]);
        // The log line and the analytics names stay as they are in every language.
        Assert.Contains("StartEvent:Quarrytop:Level 1", result.Out);
    }

    [Fact]
    public void A_language_chosen_in_the_settings_wins_over_the_locale()
    {
        var dir = Drawbreak.TempDir();
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), """{"Language": "en"}""");
        var trace = Path.Combine(dir, "trace.jsonl");
        var result = Drawbreak.Run(new Dictionary<string, string> { ["LANG"] = "zh_CN.UTF-8", ["LC_ALL"] = "", ["LC_MESSAGES"] = "" },
            "--headless", "--frames", "240", "--data-dir", data, "--trace", trace);
        Assert.True(result.ExitCode == 0, result.Out + result.Err);
        Assert.Contains("\"label\":\"Level 1\"", File.ReadAllText(trace));
    }
}
