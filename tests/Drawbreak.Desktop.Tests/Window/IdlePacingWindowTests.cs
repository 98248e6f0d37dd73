using System.Numerics;
using System.Text.Json.Nodes;
using Drawbreak.Desktop.Window;

namespace Drawbreak.Desktop.Tests.Window;

/// <summary>
/// The real window at rest: the first level left alone drops to the idle pace, the player's
/// stroke brings the full pace back at once, and the pace drops again only once the player has
/// been quiet and the falling line and the smashed melon have come to rest.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class IdlePacingWindowTests
{
    [WindowFact]
    public void A_level_at_rest_is_paced_down_until_the_player_draws_and_again_once_all_is_still()
    {
        var dir = Launch.Drawbreak.TempDir();
        var trace = Path.Combine(dir, "trace.jsonl");
        var recording = Path.Combine(dir, "idle.replay.jsonl");
        using var game = GameWindow.Start(trace, "--data-dir", Path.Combine(dir, "data"), "--record", recording);
        game.WaitUntilPlaying();
        game.WaitForTrace(l => (string?)l["kind"] == "level", "the first level");
        game.PassTitle();
        var rest = game.WaitForTrace(l => Pacing(l, idle: true), "the idle pace");
        Assert.Equal(IdleDetector.IdleHz, (int)rest["fps"]!);
        // A second at the idle pace, so that the frames' mean below spans enough of them to be a pace.
        Thread.Sleep(TimeSpan.FromSeconds(1));

        // The first level's reference stroke, above the melon (design pixels).
        var frame = new Letterbox(game.Size);
        var points = Enumerable.Range(0, 10).Select(i => frame.ToWindow(new Vector2(367f + (i * 34f), 1190f))).ToList();
        game.Drag(points, TimeSpan.FromMilliseconds(40));
        game.WaitForTrace(l => (string?)l["kind"] == "panel", "the complete panel");
        game.WaitForTrace(l => Pacing(l, idle: true) && Time(l) > Time(rest), "the idle pace again");
        game.RequestClose();
        game.WaitForExit(TimeSpan.FromSeconds(30));

        var lines = game.TraceLines();
        var pacing = lines.Where(l => (string?)l["kind"] == "pacing").ToList();
        Assert.Equal([true, false, true], pacing.Take(3).Select(l => (bool)l["idle"]!));
        var busy = pacing[1];
        var release = lines.Single(l => (string?)l["kind"] == "ink");
        Assert.True(Time(busy) < Time(release), "the full pace is back while the stroke is drawn");

        // While idle, frames come at the idle pace; the recording keeps every frame's own length.
        // Their mean is the measure: a single frame's length, read at the buffer swap, shifts by
        // whatever the swap waited for (one long frame makes the next one short). The first frame
        // after the change was already due at the full pace.
        var seconds = Platform.Hosting.ReplayFile.Load(recording).FrameSeconds;
        var idleFrames = seconds.Skip((int)rest["frame"]! + 2).Take((int)busy["frame"]! - (int)rest["frame"]! - 3).ToList();
        Assert.True(idleFrames.Count >= IdleDetector.IdleHz / 2, $"only {idleFrames.Count} frames at the idle pace");
        Assert.True(idleFrames.Average() > 0.95f / IdleDetector.IdleHz, $"mean idle frame {idleFrames.Average() * 1000f:F1} ms over {idleFrames.Count} frames");

        // Quiet since the release, but the line falls, smashes and settles first: rest comes later
        // than the quiet time alone would give.
        var again = pacing[2];
        Assert.True(Time(again) - Time(release) > IdleDetector.IdleAfterSeconds + 0.4,
            $"idle again {Time(again) - Time(release):F2} s after the release");
    }

    private static bool Pacing(JsonNode line, bool idle) => (string?)line["kind"] == "pacing" && (bool)line["idle"]! == idle;

    private static double Time(JsonNode line) => line["time"]!.GetValue<double>();
}
