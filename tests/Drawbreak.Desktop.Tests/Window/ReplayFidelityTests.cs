using System.Globalization;
using System.Numerics;
using System.Text.Json.Nodes;
using Drawbreak.Desktop.Window;
using Drawbreak.Platform.Hosting;

namespace Drawbreak.Desktop.Tests.Window;

/// <summary>
/// A timed level won in the real window, by the X pointer, at whatever rate the window runs and
/// after a resize, recorded; the recording played headless gives the same game: the same level, the same panel
/// on the same frame, the same saved progress and the same trace.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class ReplayFidelityTests
{
    // Quick Draw: three seconds to bridge both ledges (its reference stroke, world units).
    private const int QuickDrawIndex = 8;
    private static readonly Vector2 From = new(-2.0f, 0.45f);
    private static readonly Vector2 To = new(1.6f, 0.45f);

    [WindowFact]
    public void A_timed_level_won_in_the_window_is_won_again_by_its_recording_headless()
    {
        var dir = Launch.Drawbreak.TempDir();
        var windowData = DataDir(dir, "window");
        var recording = Path.Combine(dir, "won.replay.jsonl");
        var windowTrace = Path.Combine(dir, "window.jsonl");
        using (var game = GameWindow.Start(windowTrace, "--data-dir", windowData, "--record", recording))
        {
            game.WaitUntilPlaying();
            // Resized during the splash: the stroke is drawn in a landscape window.
            Xdotool.Run("windowsize", game.WindowId, "900", "600");
            game.WaitForTrace(l => (string?)l["kind"] == "level", "the level");
            game.PassTitle();
            var frame = new Letterbox(new Vector2(900, 600));
            var points = Enumerable.Range(0, 13).Select(i => frame.ToWindow(ToGame(Vector2.Lerp(From, To, i / 12f)))).ToList();
            game.Drag(points, TimeSpan.FromMilliseconds(40));
            game.WaitForTrace(l => (string?)l["kind"] == "panel", "a panel");
            // Enter goes on from the complete panel; the replay must press it too.
            game.Keys(TimeSpan.FromMilliseconds(100), "Return");
            game.WaitForTrace(l => (string?)l["kind"] == "shortcut" && (string?)l["action"] == "next", "the next level");
            game.RequestClose();
            var (exit, _, err) = game.WaitForExit(TimeSpan.FromSeconds(30));
            Assert.True(exit == 0, $"exit {exit}: {err}");
        }

        var window = Game(File.ReadLines(windowTrace));
        var panel = Assert.Single(window, l => l.Contains("\"kind\":\"panel\"", StringComparison.Ordinal));
        Assert.Contains("\"panel\":\"complete\"", panel, StringComparison.Ordinal);
        Assert.Equal(2, window.Count(l => l.Contains("\"kind\":\"level\"", StringComparison.Ordinal)));

        var replay = ReplayFile.Load(recording);
        Assert.Equal(2, replay.Version);
        Assert.Null(replay.TruncatedLine);
        // The window's frames are not 1/60 s: the recording keeps each one's own length.
        Assert.Contains(replay.FrameSeconds, s => MathF.Abs(s - (1f / 60f)) > 0.001f);

        var headlessTrace = Path.Combine(dir, "headless.jsonl");
        var result = Launch.Drawbreak.Run("--headless", "--data-dir", DataDir(dir, "headless"), "--replay", recording, "--trace", headlessTrace);
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Out}\n{result.Err}");
        Assert.Contains("Replay over", result.Out, StringComparison.Ordinal);
        var headless = Game(File.ReadLines(headlessTrace)).Take(window.Count).ToList();

        Assert.Equal(window, headless);
        Assert.Equal(File.ReadAllText(Path.Combine(windowData, "prefs.json")), File.ReadAllText(Path.Combine(dir, "headless", "prefs.json")));
    }

    /// <summary>A data folder that starts the game on Quick Draw.</summary>
    private static string DataDir(string dir, string name)
    {
        var data = Path.Combine(dir, name);
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), $"{{\"关卡\": {QuickDrawIndex.ToString(CultureInfo.InvariantCulture)}}}");
        return data;
    }

    /// <summary>A world point in the game's pixels (the main camera: half-height 5, centred).</summary>
    private static Vector2 ToGame(Vector2 world)
    {
        var ppu = Letterbox.Design.Y / 10f;
        return new Vector2((Letterbox.Design.X / 2f) + (world.X * ppu), (Letterbox.Design.Y / 2f) - (world.Y * ppu));
    }

    /// <summary>The trace of the game itself: what the window, the sound device or the recorder
    /// say about themselves (the icon, the window's place, its textures, overlay and pace, the recording)
    /// is not part of the game.</summary>
    private static List<string> Game(IEnumerable<string> lines) =>
        [.. lines.Where(l => !l.Contains("\"kind\":\"texture\"", StringComparison.Ordinal) && !l.Contains("\"kind\":\"overlay\"", StringComparison.Ordinal)
            && !l.Contains("\"kind\":\"pacing\"", StringComparison.Ordinal)
            && !(l.Contains("\"kind\":\"log\"", StringComparison.Ordinal)
            && (l.Contains("window", StringComparison.OrdinalIgnoreCase) || l.Contains("audio device", StringComparison.Ordinal)
                || l.Contains("Replay", StringComparison.Ordinal) || l.Contains("Fullscreen", StringComparison.Ordinal))))];
}
