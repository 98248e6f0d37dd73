using System.Globalization;
using System.Numerics;
using Drawbreak.Platform.Physics;

namespace Drawbreak.Desktop.Levels;

/// <summary>
/// The naive battery: strokes a player tries before reading the level, generated from its
/// layout and a seed fixed by the level's name, so a run repeats exactly and two levels meet
/// different random strokes. Kinds, each named in the report:
/// <list type="bullet">
/// <item>"flat y=…": straight lines across the whole view on a grid of heights, and just above
/// every target;</item>
/// <item>"slope …": lines across the view at several slopes and heights;</item>
/// <item>"drop …": short flat lines a little above each target;</item>
/// <item>"scribble …": a small zigzag over each target;</item>
/// <item>"vertical …": strokes straight down through each target;</item>
/// <item>"thread …": one stroke from edge to edge through every target, on and just above;</item>
/// <item>"random …": short strokes of two to four points anywhere in the lower view.</item>
/// </list>
/// Every stroke is cut to its longest part clear of the terrain (a player draws in the open), and
/// a coarser set of the lines across the view is also drawn whole, through the terrain;
/// in a level whose drawer has draw areas, also to the areas, and each area gets its own flat
/// and slanted lines, so the battery draws only where a player can.
/// </summary>
public static class NaiveStrokes
{
    /// <summary>Frame (from the game scene's load) on which a battery stroke is pressed, before
    /// its seeded delay of up to <see cref="MaxDelayFrames"/>.</summary>
    public const int FirstFrame = 12;

    public const int MaxDelayFrames = 24;

    /// <summary>Margin kept from the view's left and right edges, in world units.</summary>
    public const float EdgeMargin = 0.1f;

    /// <summary>Height step of the grid of flat lines, in world units.</summary>
    public const float FlatStep = 0.2f;

    /// <summary>Height step of the flat lines drawn whole, through the terrain, in world units.</summary>
    public const float WholeFlatStep = 0.4f;

    /// <summary>Random short strokes per level.</summary>
    public const int RandomStrokes = 24;

    /// <summary>Spacing of the samples by which strokes are cut, in world units.</summary>
    private const float ClipStep = 0.05f;

    /// <summary>How far a battery stroke keeps from the terrain's collider shapes: half the line's
    /// width and its edge radius, in world units.</summary>
    public const float SolidClearance = 0.16f;

    /// <summary>A cut stroke shorter than this is a tap, not a stroke, in world units.</summary>
    public const float MinimumLength = 0.5f;

    private static readonly float[] Slopes = [-0.8f, -0.45f, -0.2f, 0.2f, 0.45f, 0.8f];
    private static readonly float[] DropHeights = [0.7f, 1.5f, 2.5f];
    private static readonly float[] DropLengths = [0.6f, 1.2f, 2f, 3f];

    /// <summary>The battery of <paramref name="layout"/>, seeded by <paramref name="levelName"/>.</summary>
    public static IReadOnlyList<NaiveStroke> For(LevelLayout layout, string levelName)
    {
        var random = new Random(Seed(levelName));
        var view = layout.View;
        var left = view.Min.X + EdgeMargin;
        var right = view.Max.X - EdgeMargin;
        var bottom = view.Min.Y + 0.5f;
        var top = view.Max.Y - 1.2f;
        var strokes = new List<(string Name, Vector2[] Points)>();

        for (var y = bottom; y <= top; y += FlatStep)
            strokes.Add(($"flat y={F(y)}", [new(left, y), new(right, y)]));
        foreach (var t in layout.Aims)
        {
            foreach (var above in new[] { 0.4f, 0.8f, 1.2f })
                strokes.Add(($"flat y={F(t.Y + above)}", [new(left, t.Y + above), new(right, t.Y + above)]));
        }
        foreach (var slope in Slopes)
        {
            for (var c = bottom + 1f; c <= top - 1f; c += 0.9f)
            {
                var half = (right - left) / 2 * slope;
                strokes.Add(($"slope {F(slope)} at y={F(c)}", [new(left, c - half), new(right, c + half)]));
            }
        }

        var aims = layout.Aims;
        for (var i = 0; i < aims.Count; i++)
        {
            var t = aims[i];
            foreach (var h in DropHeights)
            {
                foreach (var length in DropLengths)
                {
                    var jitter = (float)(random.NextDouble() - 0.5) * 0.2f;
                    strokes.Add(($"drop {i + 1} +{F(h)} len {F(length)}",
                        [new(t.X + jitter - length / 2, t.Y + h), new(t.X + jitter + length / 2, t.Y + h)]));
                }
            }
            foreach (var size in new[] { 0.35f, 0.7f })
            {
                strokes.Add(($"scribble {i + 1} {F(size)}",
                    [new(t.X - size, t.Y + size), new(t.X + size, t.Y), new(t.X - size, t.Y - size * 0.3f), new(t.X + size, t.Y + size * 0.5f)]));
            }
            foreach (var dx in new[] { -0.25f, 0f, 0.25f })
                strokes.Add(($"vertical {i + 1} through {F(dx)}", [new(t.X + dx, t.Y + 1f), new(t.X + dx, t.Y - 0.5f)]));
            strokes.Add(($"vertical {i + 1} from above", [new(t.X, t.Y + 2.2f), new(t.X, t.Y + 0.3f)]));
        }

        if (aims.Count > 0)
        {
            var sorted = aims.OrderBy(a => a.X).ToList();
            foreach (var lift in new[] { 0f, 0.35f, 0.7f })
            {
                var path = new List<Vector2> { new(left, sorted[0].Y + lift) };
                path.AddRange(sorted.Select(a => a with { Y = a.Y + lift }));
                path.Add(new(right, sorted[^1].Y + lift));
                strokes.Add(($"thread +{F(lift)}", [.. path]));
            }
        }

        for (var i = 0; i < RandomStrokes; i++)
        {
            var count = random.Next(2, 5);
            var p = new Vector2(Range(random, left, right), Range(random, bottom, top - 1f));
            var points = new List<Vector2> { p };
            for (var k = 1; k < count; k++)
            {
                var angle = Range(random, 0f, MathF.Tau);
                var length = Range(random, 0.4f, 1.2f);
                p = Vector2.Clamp(p + length * new Vector2(MathF.Cos(angle), MathF.Sin(angle)), new(left, bottom), new(right, top));
                points.Add(p);
            }
            strokes.Add(($"random {i + 1}", [.. points]));
        }

        if (layout.DrawAreas.Count > 0)
            strokes.AddRange(AcrossDrawAreas(layout.DrawAreas));
        var open = new List<(string Name, Vector2[] Points)>();
        foreach (var (name, points) in strokes)
        {
            if (LongestOpenRun(points, layout) is { } run)
                open.Add((name, run));
        }
        // A player's line across the screen also runs through the terrain, which then pushes it
        // out: a coarser set of those, where they differ from the cut ones.
        if (layout.DrawAreas.Count == 0)
        {
            for (var y = bottom; y <= top; y += WholeFlatStep)
                AddWhole(open, layout, $"flat y={F(y)} through terrain", [new(left, y), new(right, y)]);
            foreach (var slope in Slopes)
            {
                for (var c = bottom + 1f; c <= top - 1f; c += 1.8f)
                {
                    var half = (right - left) / 2 * slope;
                    AddWhole(open, layout, $"slope {F(slope)} at y={F(c)} through terrain", [new(left, c - half), new(right, c + half)]);
                }
            }
        }

        return [.. open.Select(s => new NaiveStroke(s.Name,
            LevelSolution.Of([new SolutionStroke(FirstFrame + random.Next(MaxDelayFrames + 1), s.Points)])))];
    }

    /// <summary>Adds the stroke's longest part inside the view, through the terrain, when it is
    /// not the same as the part clear of the terrain.</summary>
    private static void AddWhole(List<(string, Vector2[])> list, LevelLayout layout, string name, Vector2[] points)
    {
        if (LongestOpenRun(points, layout, clearOfTerrain: false) is not { } whole)
            return;
        if (LongestOpenRun(points, layout) is not { } open || !open.SequenceEqual(whole))
            list.Add((name, whole));
    }

    /// <summary>Per draw area: flat lines at five heights and both diagonals.</summary>
    private static IEnumerable<(string, Vector2[])> AcrossDrawAreas(IReadOnlyList<Bounds2D> areas)
    {
        for (var a = 0; a < areas.Count; a++)
        {
            var inner = new Bounds2D(areas[a].Min + new Vector2(0.05f), areas[a].Max - new Vector2(0.05f));
            for (var k = 0; k <= 4; k++)
            {
                var y = inner.Min.Y + (inner.Max.Y - inner.Min.Y) * k / 4f;
                yield return ($"area {a + 1} flat {k + 1}", [new(inner.Min.X, y), new(inner.Max.X, y)]);
            }
            yield return ($"area {a + 1} diagonal up", [inner.Min, inner.Max]);
            yield return ($"area {a + 1} diagonal down", [new(inner.Min.X, inner.Max.Y), new(inner.Max.X, inner.Min.Y)]);
        }
    }

    /// <summary>The longest part of the stroke that stays in the view, keeps clear of the
    /// terrain (unless <paramref name="clearOfTerrain"/> is false) and, in a level with draw areas,
    /// stays inside them; null when that part is a tap rather than a stroke.</summary>
    internal static Vector2[]? LongestOpenRun(Vector2[] points, LevelLayout layout, bool clearOfTerrain = true)
    {
        bool Open(Vector2 p)
        {
            if (!layout.View.Contains(p))
                return false;
            foreach (var solid in clearOfTerrain ? layout.Solids : [])
            {
                if (solid.Distance(p) < SolidClearance)
                    return false;
            }
            if (layout.DrawAreas.Count == 0)
                return true;
            foreach (var area in layout.DrawAreas)
            {
                if (area.Contains(p))
                    return true;
            }
            return false;
        }

        // Samples along the stroke; a run of open samples keeps its ends and the stroke's own
        // corners, so a cut stroke is drawn at the same pace as a whole one.
        List<Vector2>? best = null;
        var run = new List<Vector2>();
        var runEnd = Vector2.Zero;
        void Close()
        {
            if (run.Count > 0 && run[^1] != runEnd)
                run.Add(runEnd);
            if (Length(run) > Length(best))
                best = run;
            run = [];
        }
        for (var i = 0; i < points.Length; i++)
        {
            var steps = i == 0 ? 0 : Math.Max(1, (int)MathF.Ceiling(Vector2.Distance(points[i - 1], points[i]) / ClipStep));
            for (var s = i == 0 ? 0 : 1; s <= steps; s++)
            {
                var p = i == 0 ? points[0] : Vector2.Lerp(points[i - 1], points[i], s / (float)steps);
                if (!Open(p))
                {
                    Close();
                    continue;
                }
                if (run.Count == 0 || s == steps)
                    run.Add(p);
                runEnd = p;
            }
        }
        Close();
        return Length(best) >= MinimumLength ? [.. best!] : null;
    }

    private static float Length(List<Vector2>? run)
    {
        if (run is null)
            return 0f;
        var length = 0f;
        for (var i = 1; i < run.Count; i++)
            length += Vector2.Distance(run[i - 1], run[i]);
        return length;
    }

    private static float Range(Random random, float min, float max) => min + (float)random.NextDouble() * (max - min);

    /// <summary>FNV-1a of the name: a seed that does not change between runtimes.</summary>
    internal static int Seed(string name)
    {
        var hash = 2166136261u;
        foreach (var c in name)
            hash = (hash ^ c) * 16777619u;
        return (int)(hash & 0x7FFF_FFFF);
    }

    private static string F(float v) => (MathF.Abs(v) < 0.005f ? 0f : v).ToString("0.##", CultureInfo.InvariantCulture);
}
