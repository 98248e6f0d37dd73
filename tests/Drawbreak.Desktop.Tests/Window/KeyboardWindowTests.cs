using System.Globalization;
using System.Text.Json.Nodes;
using Drawbreak.Platform.Hosting;

namespace Drawbreak.Desktop.Tests.Window;

/// <summary>
/// The keys through the real window (xdotool on the X server): Esc pauses a timed level and its
/// timer stands still however long the pause lasts; F1 shows the keys; M mutes; F11 goes
/// fullscreen and back; R retries. Every press is a "key" trace line, the recording keeps the
/// keys, and SIGTERM ends the game like closing its window, keeping the recording and the
/// window's place.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class KeyboardWindowTests
{
    private static readonly TimeSpan Gap = TimeSpan.FromMilliseconds(150);

    [WindowFact]
    public void Keys_pause_show_mute_fullscreen_and_retry_and_a_term_signal_ends_the_game_cleanly()
    {
        var dir = Launch.Drawbreak.TempDir();
        var data = Path.Combine(dir, "data");
        Directory.CreateDirectory(data);
        // Quick Draw: a level lost when its three seconds run out.
        File.WriteAllText(Path.Combine(data, "prefs.json"), "{\"关卡\": 8}");
        var recording = Path.Combine(dir, "keys.replay.jsonl");
        var trace = Path.Combine(dir, "trace.jsonl");
        using var game = GameWindow.Start(trace, "--data-dir", data, "--record", recording);
        game.WaitUntilPlaying();
        game.WaitForTrace(l => (string?)l["kind"] == "level", "the level");
        game.PassTitle();

        // A key bound to nothing is still a press in the trace.
        game.Keys(Gap, "q", "Escape");
        game.WaitForTrace(l => Shortcut(l, "pause"), "the pause menu");
        // Longer than the level's whole timer: paused, it does not run out.
        Thread.Sleep(TimeSpan.FromSeconds(4));
        Assert.DoesNotContain(game.TraceLines(), l => (string?)l["kind"] == "panel");
        var pausedAt = game.TraceLines().Last()["time"]!.GetValue<double>();
        game.Keys(Gap, "F1", "F1", "Escape");
        game.WaitForTrace(l => Shortcut(l, "resume"), "the game resumed");
        // Game time stood still across the whole pause and the keys overlay.
        var resumed = game.TraceLines().Last(l => Shortcut(l, "resume"));
        Assert.Equal(pausedAt, resumed["time"]!.GetValue<double>(), 3);

        game.WaitForTrace(l => (string?)l["kind"] == "panel" && (string?)l["panel"] == "fail", "the timer running out after the pause");
        game.Keys(Gap, "m", "F11");
        game.WaitForTrace(l => Log(l, "Fullscreen on"), "fullscreen");
        game.Keys(Gap, "F11", "r");
        game.WaitForTrace(l => Shortcut(l, "retry"), "the retry");
        game.WaitForTrace(l => Log(l, "Fullscreen off"), "the window back");

        game.Signal("TERM");
        var (exit, _, err) = game.WaitForExit(TimeSpan.FromSeconds(30));
        Assert.True(exit == 0, $"exit {exit}: {err}");

        var lines = game.TraceLines();
        var keys = lines.Where(l => (string?)l["kind"] == "key").Select(l => (string)l["key"]!).ToList();
        Assert.Equal(["Enter", "Other", "Escape", "F1", "F1", "Escape", "M", "F11", "F11", "R"], keys);
        Assert.Equal(["menu", "pause", "keys", "keys", "resume", "mute", "retry"],
            lines.Where(l => (string?)l["kind"] == "shortcut").Select(l => (string?)l["action"]).ToList());
        Assert.Contains(lines, l => (string?)l["kind"] == "pref" && (string?)l["key"] == "Music" && (int?)l["value"] == 0);
        Assert.Contains(lines, l => Log(l, "SIGTERM received"));
        Assert.Contains(lines, l => Log(l, "Replay recorded"));

        // The recording keeps every key on its frame and ends whole.
        var replay = ReplayFile.Load(recording);
        Assert.Null(replay.TruncatedLine);
        Assert.Equal(keys, replay.Keys.Select(k => k.Key.ToString()).ToList());
        Assert.True(File.Exists(Path.Combine(data, "window.json")));
        Assert.Contains("\"fullscreen\": false", File.ReadAllText(Path.Combine(data, "window.json")), StringComparison.Ordinal);
    }

    [WindowFact]
    public void A_killed_game_leaves_its_recording_readable_up_to_its_last_frames()
    {
        var dir = Launch.Drawbreak.TempDir();
        var recording = Path.Combine(dir, "killed.replay.jsonl");
        using var game = GameWindow.Start(Path.Combine(dir, "trace.jsonl"), "--data-dir", Path.Combine(dir, "data"), "--record", recording);
        game.WaitUntilPlaying();
        var reached = game.WaitForTrace(l => (string?)l["kind"] == "level", "the level")["frame"]!.GetValue<int>();

        game.Signal("KILL");
        game.WaitForExit(TimeSpan.FromSeconds(30));

        var replay = ReplayFile.Load(recording);
        Assert.True(replay.LastFrame >= reached, $"the recording ends at frame {replay.LastFrame}, before frame {reached.ToString(CultureInfo.InvariantCulture)} that the game reached");
    }

    private static bool Shortcut(JsonNode l, string action) => (string?)l["kind"] == "shortcut" && (string?)l["action"] == action;

    private static bool Log(JsonNode l, string text) =>
        (string?)l["kind"] == "log" && ((string?)l["text"] ?? "").Contains(text, StringComparison.Ordinal);
}
