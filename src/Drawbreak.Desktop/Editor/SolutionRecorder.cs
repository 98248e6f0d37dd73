using System.Numerics;
using Drawbreak.Desktop.Levels;
using Drawbreak.Platform.Content;

namespace Drawbreak.Desktop.Editor;

/// <summary>
/// Turns what a designer draws while play-testing into a reference solution: one stroke per
/// press, its frame counted from the game scene's first frame, its points in world units kept
/// <see cref="LevelSolution.StepWorldUnits"/> apart (the pace the check replays them at). The
/// strokes fit the solution format: at most <see cref="SolutionFormat.MaxStrokes"/>, each of at
/// most <see cref="SolutionFormat.MaxPoints"/> points, and each replayed stroke ends before the
/// next begins.
/// </summary>
public sealed class SolutionRecorder
{
    private readonly List<(int Frame, List<Vector2> Points)> strokes = [];
    private List<Vector2>? current;

    public bool Drawing => current is not null;

    /// <summary>Forgets everything (the level started again).</summary>
    public void Clear()
    {
        strokes.Clear();
        current = null;
    }

    public void Press(int frame, Vector2 world)
    {
        if (strokes.Count >= SolutionFormat.MaxStrokes || frame < 1 || frame > SolutionFormat.MaxFrame)
            return;
        current = [world];
        strokes.Add((frame, current));
    }

    public void Hold(Vector2 world)
    {
        if (current is null || !float.IsFinite(world.X) || !float.IsFinite(world.Y))
            return;
        if (Vector2.Distance(current[^1], world) >= LevelSolution.StepWorldUnits)
            current.Add(world);
    }

    public void Release(Vector2 world)
    {
        if (current is null)
            return;
        if (current.Count == 1 || Vector2.Distance(current[^1], world) > 1e-4f)
            current.Add(world);
        current = null;
    }

    /// <summary>The strokes recorded, as the solution stores them.</summary>
    public IReadOnlyList<(int Frame, IReadOnlyList<Vector2> Points)> Strokes
    {
        get
        {
            var list = new List<(int Frame, IReadOnlyList<Vector2> Points)>();
            foreach (var (frame, points) in strokes)
            {
                var kept = Thin(points);
                var start = frame;
                if (list.Count > 0)
                    start = Math.Max(start, LevelSolution.Of([new SolutionStroke(list[^1].Frame, list[^1].Points)]).LastFrame + 1);
                if (start > SolutionFormat.MaxFrame)
                    break;
                list.Add((start, kept));
            }
            return list;
        }
    }

    private static List<Vector2> Thin(List<Vector2> points)
    {
        var spacing = LevelSolution.StepWorldUnits;
        var kept = points;
        while (kept.Count > SolutionFormat.MaxPoints)
        {
            spacing *= 2f;
            var thinner = new List<Vector2> { points[0] };
            for (var i = 1; i < points.Count - 1; i++)
            {
                if (Vector2.Distance(thinner[^1], points[i]) >= spacing)
                    thinner.Add(points[i]);
            }
            thinner.Add(points[^1]);
            kept = thinner;
        }
        return kept;
    }
}
