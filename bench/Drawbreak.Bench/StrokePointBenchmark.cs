using System.Numerics;
using BenchmarkDotNet.Attributes;
using Drawbreak.Game.Drawing;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Rendering;

namespace Drawbreak.Bench;

/// <summary>
/// What one more point costs a stroke that already has about <see cref="Points"/> points, on the
/// first level. <see cref="AddPoint"/> is the line's own work: the point offered to the line and
/// the collider realised (<see cref="Line.Updateline"/>, then the physics layer's pending changes);
/// <see cref="DrawingFrame"/> is a whole host frame that draws one point (pointer, physics step
/// with the held line, the rest of the frame). The stroke is a serpentine above the level's
/// pieces, one accepted point a frame; every invocation gets a fresh stroke of
/// <see cref="Points"/> − <see cref="Added"/> points (set up outside the measurement) and adds the
/// last <see cref="Added"/>, so the figure is the cost of points <see cref="Points"/> − 4 to
/// <see cref="Points"/>. The goal: the same at 10 and at 300 points.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class StrokePointBenchmark
{
    /// <summary>Points added in one invocation.</summary>
    public const int Added = 5;

    /// <summary>Distance between accepted points, in world units (the line takes points farther
    /// apart than 0.2).</summary>
    public const float Spacing = 0.25f;

    /// <summary>The serpentine: rows <see cref="RowWidth"/> wide, <see cref="RowGap"/> apart, from
    /// the top left of <see cref="TopLeft"/> down, in world units.</summary>
    public const float RowWidth = 4.5f;

    public const float RowGap = 0.3f;

    public static readonly Vector2 TopLeft = new(-2.25f, 3.6f);

    private LevelFrames? frames;
    private Line? line;
    private Vector2[] path = [];
    private int next;

    /// <summary>Points of the stroke once the invocation is done (the line takes at most 300).</summary>
    [Params(10, 100, 300)]
    public int Points { get; set; }

    [GlobalSetup]
    public void WarmUp() => LevelFrames.WarmUp(() =>
    {
        Setup();
        AddPoint();
        DrawingFrame();
        Cleanup();
    });

    [IterationSetup]
    public void Setup()
    {
        path = Serpentine(Points);
        frames = new LevelFrames(0, StrokeFrom(LevelFrames.WarmUpFrames, path));
        frames.Frames(LevelFrames.WarmUpFrames - 1 + Points - Added);
        line = LineCreator.instance?.activeLine ?? throw new InvalidOperationException("the stroke did not start a line");
        if (line.mpoints?.Count != Points - Added)
            throw new InvalidOperationException($"the stroke has {line.mpoints?.Count} points, not {Points - Added}; the serpentine leaves the drawing area");
        next = Points - Added;
    }

    [IterationCleanup]
    public void Cleanup() => frames?.Dispose();

    [Benchmark(OperationsPerInvoke = Added)]
    public void AddPoint()
    {
        var collider = line!.edgeCollider!;
        for (var i = 0; i < Added; i++)
        {
            line.Updateline(path[next++]);
            // Reading the body realises the collider's pending change, as the next step would.
            _ = collider.AttachedRigidbody;
        }
    }

    [Benchmark(OperationsPerInvoke = Added)]
    public void DrawingFrame() => frames!.Frames(Added);

    /// <summary><paramref name="count"/> points <see cref="Spacing"/> apart along the serpentine.</summary>
    public static Vector2[] Serpentine(int count)
    {
        var points = new Vector2[count];
        var perRow = (int)(RowWidth / Spacing) + 1;
        for (var i = 0; i < count; i++)
        {
            var row = i / perRow;
            var along = i % perRow * Spacing;
            var x = row % 2 == 0 ? along : RowWidth - along;
            points[i] = TopLeft + new Vector2(x, -row * RowGap);
        }
        return points;
    }

    /// <summary>The world path as a stroke of the pointer: one point a frame from
    /// <paramref name="firstFrame"/>, on the headless screen through the level's camera.</summary>
    private static ScriptedPointer StrokeFrom(int firstFrame, Vector2[] path)
    {
        using var probe = new LevelFrames(0, pointer: null);
        var camera = Camera.MainOf(probe.Engine) ?? throw new InvalidOperationException("the Game scene has no main camera");
        var screen = Platform.Hosting.HeadlessBackend.DefaultScreen;
        return ScriptedPointer.Stroke(firstFrame, [.. path.Select(p => camera.WorldToScreenPoint(p, screen))]);
    }
}
