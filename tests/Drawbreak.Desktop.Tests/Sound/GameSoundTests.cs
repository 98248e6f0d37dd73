using System.Diagnostics;
using System.Text.Json;
using Xunit.Abstractions;

namespace Drawbreak.Desktop.Tests.Sound;

/// <summary>
/// The real executable in a window, playing into a PulseAudio null sink whose monitor is recorded:
/// the game scene's background music reaches the sound output from the scene's first frame, and
/// the stored music switch at 0 keeps the same run silent, a replayed level's smash is heard, and
/// five smashes at once stay below full scale.
/// </summary>
[Collection(Window.WindowCollection.Name)]
public sealed class GameSoundTests(ITestOutputHelper output)
{
    private const int Rate = 44100;

    /// <summary>RMS of a quarter second, full scale 1. The music sits far above it; a muted or idle
    /// output records exact zeros.</summary>
    private const double AudibleRms = 0.003;

    /// <summary>How long the game scene runs, in wall-clock seconds, after its music started.</summary>
    private static readonly TimeSpan GameSceneTime = TimeSpan.FromSeconds(3);

    [SoundOutputFact]
    public void TheGameSceneIsHeardFromItsFirstFrameAndTheMusicSwitchSilencesIt()
    {
        using var pulse = PulseServer.Start();

        var on = PlayGameScene(pulse, prefsJson: null);
        Assert.DoesNotContain("no audio device", on.Output, StringComparison.Ordinal);
        var windows = Recording.WindowRms(on.Samples, Rate / 2);
        // The game is killed after its scene ran 3 s, and the recorder is stopped once the game is
        // gone: the silence between the two grows with the machine's load, so it is cut off, and the
        // 2.5 s of music before it are the scene (less a quarter second while the kill lands).
        var heard = windows.Length;
        while (heard > 0 && windows[heard - 1] <= AudibleRms)
            heard--;
        var all = string.Join(" ", windows.Select(w => w.ToString("0.####", System.Globalization.CultureInfo.InvariantCulture)));
        output.WriteLine($"music on: quarter-second RMS of the whole recording: {all}");
        Assert.True(heard >= 11, $"the game scene should be heard for 2.5 s; only {heard} quarter seconds before the recording falls silent");
        var tail = windows[(heard - 11)..(heard - 1)];
        output.WriteLine($"music on: quarter-second RMS from {tail.Min():0.#####} to {tail.Max():0.#####} over the game scene");
        Assert.True(tail.Min() > AudibleRms,
            $"the game scene should be heard all along; quietest quarter second RMS {tail.Min():0.#####} (threshold {AudibleRms}); whole recording: {all}");

        var off = PlayGameScene(pulse, prefsJson: """{"Music": 0}""");
        var loudest = Recording.WindowRms(off.Samples, Rate / 2).Max();
        output.WriteLine($"music off: loudest quarter second RMS {loudest:0.#####}");
        Assert.True(loudest < AudibleRms / 10,
            $"with the music switched off the game scene makes no sound, yet a quarter second reached RMS {loudest:0.#####}");
    }

    [SoundOutputFact]
    public void ASmashInAReplayedLevelIsHeard()
    {
        using var pulse = PulseServer.Start();
        var (samples, sounds) = PlayReplayedLevel(pulse, "level01", position: 0, frames: 420);
        Assert.Contains(sounds, e => e.GetProperty("clip").GetString()!.StartsWith("smash_", StringComparison.Ordinal)
            && e.GetProperty("play").GetString() == "oneshot");
        var loudest = Recording.WindowRms(samples, Rate / 2).Max();
        output.WriteLine($"smash run (music off): loudest quarter second RMS {loudest:0.#####}");
        Assert.True(loudest > AudibleRms, $"the smash should be heard; loudest quarter second RMS {loudest:0.#####}");
    }

    /// <summary>Level 15's one stroke smashes its five melons on one frame: five smash voices and
    /// their fragments' hits start together, and the limiter keeps the sum under full scale.</summary>
    [SoundOutputFact]
    public void FiveSimultaneousSmashesStayBelowFullScale()
    {
        using var pulse = PulseServer.Start();
        var (samples, sounds) = PlayReplayedLevel(pulse, "level15", position: 14, frames: 480);
        var smashFrames = sounds.Where(e => e.GetProperty("clip").GetString()!.StartsWith("smash_", StringComparison.Ordinal))
            .GroupBy(e => e.GetProperty("frame").GetInt32()).Select(g => g.Count()).ToList();
        Assert.Contains(5, smashFrames);
        var peak = samples.Max(MathF.Abs);
        var clipped = samples.Count(s => MathF.Abs(s) >= 32767f / 32768f);
        var loudest = Recording.WindowRms(samples, Rate / 2).Max();
        output.WriteLine($"five smashes (music off): peak {20 * Math.Log10(peak):0.00} dBFS, {clipped} clipped samples, loudest quarter second RMS {loudest:0.#####}");
        Assert.True(loudest > AudibleRms, $"the smashes should be heard; loudest quarter second RMS {loudest:0.#####}");
        Assert.Equal(0, clipped);
        Assert.True(peak < 0.95f, $"the mix should stay under the limiter's ceiling (-1 dBFS); it peaked at {20 * Math.Log10(peak):0.00} dBFS");
    }

    /// <summary>Records the sink while the real executable replays <paramref name="level"/>'s
    /// reference solution (written by <c>verify-levels --replay-dir</c>, one run shared by the tests), with the stored progress
    /// at the level's <paramref name="position"/> in the game scene's list and the music off, so
    /// whatever the output carries comes from the sound source; returns the recording and the
    /// trace's sound lines.</summary>
    private static (float[] Samples, List<JsonElement> Sounds) PlayReplayedLevel(PulseServer pulse, string level, int position, int frames)
    {
        var replay = Launch.ReferenceReplays.Replay(level);

        var dataDir = Launch.Drawbreak.TempDir();
        File.WriteAllText(Path.Combine(dataDir, "prefs.json"), $$"""{"Music": 0, "关卡": {{position}}}""");
        // Replayed frames have a fixed length: unpaced, the smash comes as soon as the window can draw it.
        File.WriteAllText(Path.Combine(dataDir, "settings.json"), """{"window": {"pacing": false}}""");
        var tracePath = Path.Combine(dataDir, "trace.jsonl");
        float[] samples;
        using (var recording = pulse.Record(Rate))
        {
            var start = new ProcessStartInfo("dotnet") { RedirectStandardOutput = true, RedirectStandardError = true, UseShellExecute = false };
            foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "drawbreak.dll"), "--data-dir", dataDir, "--trace", tracePath,
                         "--replay", replay, "--frames", frames.ToString(System.Globalization.CultureInfo.InvariantCulture) })
                start.ArgumentList.Add(a);
            foreach (var (k, v) in pulse.Environment)
                start.Environment[k] = v;
            Launch.Drawbreak.ShareRenderedSounds(start);
            using var game = Process.Start(start)!;
            var err = game.StandardError.ReadToEndAsync();
            _ = game.StandardOutput.ReadToEndAsync();
            if (!game.WaitForExit(90_000))
                game.Kill(entireProcessTree: true);
            Assert.True(game.ExitCode == 0, $"exit {game.ExitCode}: {err.Result}");
            Thread.Sleep(500);
            samples = recording.Stop();
        }
        var trace = File.ReadAllLines(tracePath).Select(l => JsonDocument.Parse(l).RootElement).ToList();
        Assert.Equal(level, trace.First(e => e.GetProperty("kind").GetString() == "level").GetProperty("template").GetString(), StringComparer.OrdinalIgnoreCase);
        return (samples, trace.Where(e => e.GetProperty("kind").GetString() == "sound").ToList());
    }

    private sealed record Run(float[] Samples, string Output);

    /// <summary>Records the sink while the game goes through the splash into the game scene, waits for
    /// the background music's play line in the trace, lets the scene run, then stops the game.</summary>
    private static Run PlayGameScene(PulseServer pulse, string? prefsJson)
    {
        var dataDir = Launch.Drawbreak.TempDir();
        if (prefsJson is not null)
            File.WriteAllText(Path.Combine(dataDir, "prefs.json"), prefsJson);
        var tracePath = Path.Combine(dataDir, "trace.jsonl");

        using var recording = pulse.Record(Rate);
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var a in new[] { Path.Combine(AppContext.BaseDirectory, "drawbreak.dll"), "--data-dir", dataDir, "--trace", tracePath })
            start.ArgumentList.Add(a);
        foreach (var (k, v) in pulse.Environment)
            start.Environment[k] = v;
        Launch.Drawbreak.ShareRenderedSounds(start);

        using var game = Process.Start(start)!;
        var stdout = game.StandardOutput.ReadToEndAsync();
        var stderr = game.StandardError.ReadToEndAsync();
        try
        {
            var music = WaitForMusic(game, tracePath, TimeSpan.FromSeconds(60), () => stdout.Result + stderr.Result);
            Assert.Equal("music", music.GetProperty("source").GetString());
            Assert.StartsWith("bgm_", music.GetProperty("clip").GetString(), StringComparison.Ordinal);
            Thread.Sleep(GameSceneTime);
        }
        finally
        {
            if (!game.HasExited)
                game.Kill(entireProcessTree: true);
            game.WaitForExit(10_000);
        }
        var samples = recording.Stop();
        return new Run(samples, stdout.Result + stderr.Result);
    }

    /// <summary>The trace line of the first play on the music source; the scene's first frame plays it.</summary>
    private static JsonElement WaitForMusic(Process game, string tracePath, TimeSpan timeout, Func<string> output)
    {
        var clock = Stopwatch.StartNew();
        while (clock.Elapsed < timeout)
        {
            if (game.HasExited)
                throw new InvalidOperationException($"drawbreak exited with {game.ExitCode} before the game scene played its music:\n{output()}");
            if (File.Exists(tracePath))
            {
                using var stream = new FileStream(tracePath, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
                using var reader = new StreamReader(stream);
                var sawGameScene = false;
                while (reader.ReadLine() is { } line)
                {
                    if (!line.EndsWith('}'))
                        break;
                    var e = JsonDocument.Parse(line).RootElement.Clone();
                    var kind = e.GetProperty("kind").GetString();
                    if (kind == "scene")
                        sawGameScene = e.GetProperty("name").GetString() == "Game";
                    else if (sawGameScene && kind == "sound" && e.GetProperty("play").GetString() == "play")
                        return e;
                }
            }
            Thread.Sleep(100);
        }
        throw new TimeoutException($"no music in the game scene within {timeout.TotalSeconds} s (trace {tracePath})");
    }
}
