/*
 * Measures how forgiving levels are and prints one line for each level named in the LEVELS
 * environment variable; it asserts nothing about the results. Lab reads the level order and each
 * solution from the JSON files, then plays the level many times: with the solution late, with it
 * shifted, with no input and with simple naive strokes. Each play is a new headless session made
 * by Play, with pointer input that Keys builds from world points. The plays run one after another.
 */
using System.Numerics;
using System.Text.Json;
using Drawbreak.Desktop.Launch;
using Drawbreak.Desktop.Levels;
using Drawbreak.Game.Flow;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Rendering;
using Xunit.Abstractions;

namespace Drawbreak.Desktop.Tests.Scratch;

public sealed class LevelLab(ITestOutputHelper output)
{
    private const string Root = "/work/wt/f13-spline/content";

    /// <summary>
    /// Turns world-space strokes into pointer keyframes, one path point per frame, so a longer line
    /// takes longer to draw. A stroke needs at least one point.
    /// </summary>
    private static List<PointerKeyframe> Keys(Camera cam, IEnumerable<(int Frame, Vector2[] Points)> strokes)
    {
        var screen = HeadlessBackend.DefaultScreen;
        var list = new List<PointerKeyframe>();
        foreach (var (frame0, pts) in strokes)
        {
            var path = new List<Vector2> { pts[0] };
            for (var i = 1; i < pts.Length; i++)
            {
                // Splits each segment into steps of at most about 0.1 units: points 0.25 apart
                // give 3 steps of about 0.083. The minimum of 1 keeps a repeated point as one more
                // frame in place.
                var steps = Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(pts[i - 1], pts[i]) / 0.1f));
                for (var s = 1; s <= steps; s++)
                    path.Add(Vector2.Lerp(pts[i - 1], pts[i], s / (float)steps));
            }
            var f = frame0;
            foreach (var p in path)
                list.Add(new PointerKeyframe(f++, cam.WorldToScreenPoint(p, screen), true));
            // The release comes one frame after the last pressed point and at the same spot: a
            // path of 11 points from frame 30 is pressed on frames 30 to 40 and released on 41.
            list.Add(new PointerKeyframe(f, cam.WorldToScreenPoint(path[^1], screen), false));
        }
        return list;
    }

    /// <summary>
    /// Returns the panel the watcher saw, null if none came within the frame limit, or "ERR" if a
    /// component failed, even when a panel was seen. The input is a function because the camera
    /// that maps its points exists only once the scene is loaded.
    /// </summary>
    private static string? Play(int index, Func<Camera, List<PointerKeyframe>> input, int maxFrames)
    {
        Static.Reset();
        using var watcher = new PanelWatcher(null);
        using var session = GameSession.Create(new GameSessionOptions
        {
            ContentRoot = Root,
            Directories = null,
            ComponentAssemblies = ComponentAssemblies.All,
            TraceWriter = watcher,
        });
        session.Engine.MakeCurrent();
        Preferences.Level = index;
        session.Engine.Scenes.LoadImmediately(SplashLoading.GameSceneName);
        var camera = Camera.MainOf(session.Engine)!;
        var pointer = new ScriptedPointer(input(camera));
        using var backend = new HeadlessBackend(HeadlessBackend.DefaultScreen);
        var host = session.CreateHost(backend, new HostOptions { FixedFrameSeconds = 1f / 60f, MaxFrames = maxFrames, PointerSource = pointer });
        // The observer answers true only while no panel has been seen; MaxFrames bounds a play
        // that never shows one.
        host.AddFrameObserver(_ => watcher.Panel is null);
        host.Run();
        var errors = session.Engine.ComponentErrorCount;
        Static.Reset();
        return errors > 0 ? "ERR" : watcher.Panel;
    }

    [Fact]
    public void Lab()
    {
        // With LEVELS unset or empty the test passes without playing, so an ordinary test run
        // skips these many games. Names are separated by commas, as in level01,level06.
        var names = (Environment.GetEnvironmentVariable("LEVELS") ?? "").Split(',', StringSplitOptions.RemoveEmptyEntries);
        if (names.Length == 0)
            return;
        var game = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "scenes/Game.json")));
        // A level is played by its position in the GameManager's list, so the list is rebuilt here
        // in scene order, with "level:" cut off: "level:level01" becomes "level01".
        var levelList = new List<string>();
        foreach (var o in game.RootElement.GetProperty("objects").EnumerateArray())
            if (o.TryGetProperty("components", out var cs))
                foreach (var c in cs.EnumerateArray())
                    if (c.GetProperty("type").GetString() == "GameManager")
                        foreach (var l in c.GetProperty("fields").GetProperty("Levels").EnumerateArray())
                            levelList.Add(l.GetString()!["level:".Length..]);
        foreach (var name in names)
        {
            var index = levelList.IndexOf(name);
            var doc = JsonDocument.Parse(File.ReadAllText(Path.Combine(Root, "levels", name + ".json"))).RootElement;
            var strokes = doc.GetProperty("solution").GetProperty("strokes").EnumerateArray()
                .Select(s => (s.GetProperty("frame").GetInt32(), s.GetProperty("points").EnumerateArray().Select(p => new Vector2(p[0].GetSingle(), p[1].GetSingle())).ToArray())).ToList();
            // Leaves 200 frames after the latest stroke's start for drawing it, and the plays add
            // 900 for the outcome: a last stroke at frame 30 gives a limit of 1130.
            var last = strokes.Max(s => s.Item1 + 200);
            // Presses the whole solution 0 to 5 frames late, keeping the gaps between its strokes.
            var phases = Enumerable.Range(0, 6).Select(k => Play(index, c => Keys(c, strokes.Select(s => (s.Item1 + k, s.Item2))), last + 900)).ToList();
            // Eight shifts of length 0.3, 45 degrees apart: k = 0 is right, k = 2 is up.
            var dirs = Enumerable.Range(0, 8).Select(k => new Vector2(MathF.Cos(k * MathF.PI / 4), MathF.Sin(k * MathF.PI / 4)) * 0.3f).ToList();
            // A shift moves all strokes together, so their shapes and timing stay as they were.
            var nudges = dirs.Select(d => Play(index, c => Keys(c, strokes.Select(s => (s.Item1, s.Item2.Select(p => p + d).ToArray()))), last + 900)).ToList();
            // Shows whether the level ends by itself when nothing is drawn.
            var idle = Play(index, _ => [], 1200);
            // Naive battery, inside the areas given by env AREA=x0:y0:x1:y1;... or the whole screen.
            var areas = (Environment.GetEnvironmentVariable("AREA_" + name) ?? "-2.7:-4.8:2.7:4.8").Split(';')
                .Select(a => a.Split(':').Select(float.Parse).ToArray()).ToList();
            // Each area adds 27 strokes: 15 lines across, down and half-width, 2 diagonals, 8
            // random ones, a zigzag and a cup.
            var naive = new List<(string, Vector2[])>();
            foreach (var a in areas)
            {
                // Draws in 0.1 from each edge; the default area becomes x -2.6 to 2.6 and y -4.7
                // to 4.7.
                float x0 = a[0] + 0.1f, y0 = a[1] + 0.1f, x1 = a[2] - 0.1f, y1 = a[3] - 0.1f;
                // t takes the values 0, 0.25, 0.5, 0.75 and 1, so the first and last lines lie on
                // the inset edges.
                for (var t = 0f; t <= 1.001f; t += 0.25f)
                {
                    var y = y0 + (y1 - y0) * t;
                    var x = x0 + (x1 - x0) * t;
                    naive.Add(($"h{t}", [new(x0, y), new(x1, y)]));
                    naive.Add(($"v{t}", [new(x, y1), new(x, y0)]));
                    naive.Add(($"hs{t}", [new(x0 + (x1 - x0) * 0.25f, y), new(x0 + (x1 - x0) * 0.75f, y)]));
                }
                naive.Add(("d1", [new(x0, y0), new(x1, y1)]));
                naive.Add(("d2", [new(x0, y1), new(x1, y0)]));
                // The fixed seed gives the same strokes on each run, so results can be compared
                // after a level is changed.
                var rnd = new Random(7);
                for (var i = 0; i < 8; i++)
                {
                    var p = new Vector2(x0 + (x1 - x0) * (float)rnd.NextDouble(), y0 + (y1 - y0) * (float)rnd.NextDouble());
                    // The second point lies up to 1.2 from the first on each axis, and clamping
                    // then keeps it in the area.
                    var q = p + new Vector2((float)rnd.NextDouble() * 2 - 1, (float)rnd.NextDouble() * 2 - 1) * 1.2f;
                    q = Vector2.Clamp(q, new(x0, y0), new(x1, y1));
                    // Goes on right and down from q; at the lower right corner the clamp makes r
                    // equal to q.
                    var r = Vector2.Clamp(q + new Vector2(0.6f, -0.6f), new(x0, y0), new(x1, y1));
                    naive.Add(($"r{i}", [p, q, r]));
                }
                var c = new Vector2((x0 + x1) / 2, (y0 + y1) / 2);
                naive.Add(("zig", [c + new Vector2(-0.6f, 0), c + new Vector2(0, 0.6f), c + new Vector2(0.6f, 0), c + new Vector2(0, -0.6f)]));
                naive.Add(("cup", [new(x0, y1), new(x0, y0), new(x1, y0), new(x1, y1)]));
            }
            // Each stroke is played alone in its own game from frame 30. Only "complete" counts as
            // a win, so an error or a play without a panel does not.
            var wins = naive.Where(n => Play(index, c => Keys(c, [(30, n.Item2)]), 1200) == "complete").Select(n => n.Item1).ToList();
            output.WriteLine($"{name}: phases {phases.Count(p => p == "complete")}/6 [{string.Join(",", phases.Select(p => p ?? "-"))}] nudges {nudges.Count(p => p == "complete")}/8 [{string.Join(",", nudges.Select(p => p ?? "-"))}] idle {idle ?? "-"} naive wins {wins.Count}/{naive.Count}: {string.Join(" ", wins)}");
        }
    }
}
