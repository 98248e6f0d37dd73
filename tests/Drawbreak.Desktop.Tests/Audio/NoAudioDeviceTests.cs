using System.Text.Json.Nodes;

namespace Drawbreak.Desktop.Tests.Audio;

/// <summary>The real executable with its raylib audio output on a machine without any sound
/// device: it says so once and plays on silently.</summary>
[Collection(Window.WindowCollection.Name)]
public sealed class NoAudioDeviceTests
{
    [WindowFact]
    public void WithoutASoundDeviceTheGameSaysSoAndRunsSilently()
    {
        var dir = Launch.Drawbreak.TempDir();
        var emptyAlsaConfig = Path.Combine(dir, "asound.conf");
        File.WriteAllText(emptyAlsaConfig, "");
        var trace = Path.Combine(dir, "trace.jsonl");
        // No sound server (a machine may run one) and an ALSA configuration without any device.
        var environment = new Dictionary<string, string>
        {
            ["PULSE_SERVER"] = "/nonexistent",
            ["ALSA_CONFIG_PATH"] = emptyAlsaConfig,
        };

        var result = Launch.Drawbreak.Run(environment, "--content", Launch.Drawbreak.DemoContentDir, "--data-dir", Path.Combine(dir, "data"), "--trace", trace, "--frames", "30");

        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}: {result.Err}");
        Assert.Single(result.Out.Split('\n'), l => l.Trim() == "no audio device; the game runs silently");
        // The scene's music was asked for and accepted without a device.
        var lines = File.ReadAllLines(trace).Select(l => JsonNode.Parse(l)!).ToList();
        Assert.Contains(lines, l => (string?)l["kind"] == "sound" && (string?)l["clip"] == "bgm_1" && (string?)l["play"] == "play");
    }
}
