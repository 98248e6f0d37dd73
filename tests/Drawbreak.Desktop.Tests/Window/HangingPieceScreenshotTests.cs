using System.Globalization;
using System.Numerics;
using Drawbreak.Desktop.Launch;
using Drawbreak.Desktop.Levels;
using Drawbreak.Game.Flow;
using Drawbreak.Game.Pieces;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Rendering;
using SkiaSharp;

namespace Drawbreak.Desktop.Tests.Window;

/// <summary>
/// A balloon and a rope drawn in the window: each piece's first level, played from its reference
/// solution, captured before the line is drawn and again after the piece has let go of its load.
/// The pictures stay at <c>balloon-*.png</c> and <c>rope-*.png</c> in the test output folder for a look.
/// </summary>
[Collection(WindowCollection.Name)]
public sealed class HangingPieceScreenshotTests
{
    private const int GameSceneFrame = Launch.Drawbreak.GameSceneFrame;

    [WindowFact]
    public void A_balloon_is_drawn_lifting_its_load_by_its_string_and_pops_on_the_spike()
    {
        var run = Start("level23", "balloon");
        var (balloon, load) = run.Segment;
        var before = Shoot(run, "balloon-before.png", run.PressFrame - 2, out _);
        // The balloon has risen a little by then: its red shows in the column above where it started.
        var red = 0;
        for (var y = 0f; y <= 1.2f; y += 0.1f)
        {
            var (x, py) = Pixel(before, balloon + new Vector2(0, y), run.Camera);
            red += CountNear(before, x, py, 4, "#FF5A5F", 60);
        }
        Assert.True(red > 60, $"the balloon is drawn above its start ({red} red pixels)");
        var (lx, ly) = Pixel(before, load, run.Camera);
        Assert.True(CountNear(before, lx, ly, 8, "#2B2D42", 60) > 10, "the load is drawn under the balloon");

        Shoot(run, "balloon-after.png", run.PressFrame + 420, out var trace);
        Assert.Contains(trace, l => l.Contains("Balloon 'Balloon' popped: touched", StringComparison.Ordinal));
    }

    [WindowFact]
    public void A_rope_is_drawn_from_its_hook_to_its_load_and_falls_apart_when_cut()
    {
        var run = Start("level26", "rope");
        var (hook, load) = run.Segment;
        var before = Shoot(run, "rope-before.png", run.PressFrame - 2, out _);
        var lower = (hook + load) / 2f;
        var rope = Sample(before, hook, load, run.Camera, "#C9A66B", 60);
        Assert.True(rope >= 0.6, $"the rope is drawn from the hook to the load ({rope:P0} of its samples)");

        var after = Shoot(run, "rope-after.png", run.PressFrame + 420, out var trace);
        Assert.Contains(trace, l => l.Contains("Rope 'Rope' cut at link", StringComparison.Ordinal));
        var left = Sample(after, lower, load, run.Camera, "#C9A66B", 60);
        Assert.True(left < 0.3, $"below the cut nothing is left hanging ({left:P0} of the samples show rope)");
    }

    private sealed record Run(string Prefs, string Replay, int PressFrame, (Vector2 From, Vector2 To) Segment, Camera Camera);

    /// <summary>The stored preferences that start <paramref name="level"/> for a player who has
    /// met <paramref name="piece"/> (no intro card over it), and its reference solution as a replay.</summary>
    private static Run Start(string level, string piece)
    {
        var replay = Path.Combine(Launch.Drawbreak.TempDir(), "solution.replay.json");
        var (index, pressFrame, segment, camera) = WriteSolutionReplay(level, replay);
        return new Run($"{{\"关卡\": {index}, \"PieceSeen_{piece}\": 1}}", replay, pressFrame, segment, camera);
    }

    /// <summary>A first launch of the game from the run's preferences (each shot its own, so one
    /// launch's saved state never reaches the next), captured at <paramref name="frame"/>.</summary>
    private static SKBitmap Shoot(Run run, string name, int frame, out string[] trace)
    {
        var data = Path.Combine(Launch.Drawbreak.TempDir(), "data");
        Directory.CreateDirectory(data);
        File.WriteAllText(Path.Combine(data, "prefs.json"), run.Prefs);
        var shot = Path.Combine(AppContext.BaseDirectory, name);
        var traceFile = Path.Combine(data, "trace.jsonl");
        File.Delete(shot);
        var result = Launch.Drawbreak.Run("--data-dir", data, "--replay", run.Replay, "--trace", traceFile,
            "--screenshot", shot, "--at-frame", frame.ToString(CultureInfo.InvariantCulture));
        Assert.True(result.ExitCode == 0, $"exit {result.ExitCode}\n{result.Out}\n{result.Err}");
        trace = File.ReadAllLines(traceFile);
        return SKBitmap.Decode(shot);
    }

    /// <summary>The share of points sampled on the segment between two world points (ends left
    /// out) that have a pixel of <paramref name="hex"/> within two pixels.</summary>
    private static float Sample(SKBitmap bmp, Vector2 from, Vector2 to, Camera camera, string hex, double tolerance)
    {
        var hits = 0;
        const int samples = 20;
        for (var k = 3; k < samples - 3; k++)
        {
            var (x, y) = Pixel(bmp, Vector2.Lerp(from, to, k / (float)samples), camera);
            if (CountNear(bmp, x, y, 2, hex, tolerance) > 0)
                hits++;
        }
        return hits / (float)(samples - 6);
    }

    private static (int X, int Y) Pixel(SKBitmap bmp, Vector2 world, Camera camera)
    {
        var screen = HeadlessBackend.DefaultScreen;
        var p = camera.WorldToScreenPoint(world, screen) * (bmp.Height / screen.Y);
        return ((int)p.X, (int)p.Y);
    }

    private static int CountNear(SKBitmap bmp, int cx, int cy, int radius, string hex, double tolerance)
    {
        var (r, g, b, _) = Color.Parse(hex).ToBytes();
        var n = 0;
        for (var y = cy - radius; y <= cy + radius; y++)
        {
            for (var x = cx - radius; x <= cx + radius; x++)
            {
                if (x < 0 || y < 0 || x >= bmp.Width || y >= bmp.Height)
                    continue;
                var c = bmp.GetPixel(x, y);
                if (Math.Sqrt(Math.Pow(c.Red - r, 2) + Math.Pow(c.Green - g, 2) + Math.Pow(c.Blue - b, 2)) < tolerance)
                    n++;
            }
        }
        return n;
    }

    /// <summary>The level's reference solution as a replay of a whole launch, the level's place in
    /// the game's list, the first press's frame, and in world units where the piece and its load
    /// stand at the start (a balloon and its load; a rope's hook and its load).</summary>
    private static (int Index, int PressFrame, (Vector2, Vector2) Segment, Camera Camera) WriteSolutionReplay(string level, string path)
    {
        using var session = GameSession.Create(new GameSessionOptions
        {
            ContentRoot = Launch.Drawbreak.ContentDir,
            ComponentAssemblies = ComponentAssemblies.All,
        });
        session.Engine.MakeCurrent();
        session.Engine.Scenes.LoadImmediately("Game");
        var manager = session.Engine.FindObjectOfType<GameManager>()!;
        var definition = session.Content.Library!.Level(level);
        var index = Array.FindIndex(manager.Levels.ToArray(), l => l.GameObject == definition.Template);
        Assert.True(index >= 0, $"{level} is not in the game scene's level list");
        var camera = Camera.MainOf(session.Engine)!;
        var keys = LevelSolution.Of(definition).Keyframes(w => camera.WorldToScreenPoint(w, HeadlessBackend.DefaultScreen), frameOffset: GameSceneFrame);
        new ReplayFile(HeadlessBackend.DefaultScreen, 1f / 60f, keys).Save(path);

        var segment = definition.Template.GetComponentInChildren<Balloon>(true) is { } balloon
            ? (Flat(balloon.Transform.Position), Flat(balloon.load!.Transform.Position))
            : definition.Template.GetComponentInChildren<Rope>(true) is { } rope
                ? (Flat(rope.anchor!.Transform.Position), Flat(rope.body!.Transform.Position))
                : throw new InvalidOperationException($"{level} has neither a balloon nor a rope");
        return (index, keys[0].Frame, segment, camera);
    }

    private static Vector2 Flat(Vector3 v) => new(v.X, v.Y);
}
