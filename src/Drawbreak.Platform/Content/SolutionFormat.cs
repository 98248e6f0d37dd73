using System.Numerics;
using System.Text.Json;
using Drawbreak.Platform.Json;

namespace Drawbreak.Platform.Content;

/// <summary>
/// The reference solution a level file keeps beside its tree:
/// <c>"solution": {"strokes": [{"frame": 30, "points": [[x, y], ...]}]}</c>, frames counted from
/// the game scene's first frame, points in world units. Read strictly here, so the content check
/// and the level verifier agree on what a solution is: unknown members, a point that is not two
/// finite numbers, strokes that overlap in time or more than the limits are refused.
/// </summary>
public static class SolutionFormat
{
    /// <summary>The level member that holds the solution.</summary>
    public const string Member = "solution";

    /// <summary>Most strokes in one solution.</summary>
    public const int MaxStrokes = 16;

    /// <summary>Most points in one stroke.</summary>
    public const int MaxPoints = 256;

    /// <summary>Farthest a point may lie from the world's origin on either axis, in world units.</summary>
    public const float MaxCoordinate = 1000f;

    /// <summary>Latest frame a stroke may start on (10 minutes at 60 frames a second).</summary>
    public const int MaxFrame = 36_000;

    private static readonly string[] SolutionMembers = ["strokes"];
    private static readonly string[] StrokeMembers = ["frame", "points"];

    /// <summary>The strokes of <paramref name="solution"/> (the member's value) as (first frame,
    /// points); <paramref name="file"/> names the level file in errors. Overlap in time is the
    /// caller's to check, since it depends on how a stroke is drawn.</summary>
    /// <exception cref="JsonFileException">The solution is not well-formed.</exception>
    public static IReadOnlyList<(int Frame, IReadOnlyList<Vector2> Points)> Read(JsonElement solution, string file)
    {
        var root = new JsonCursor(file, JsonPath.Member(JsonPath.Root, Member), solution)
            .ExpectMembers(SolutionMembers, "member", "an object {\"strokes\": [{\"frame\": 30, \"points\": [[x, y], ...]}]}");
        var strokes = root.Required("strokes").ExpectArray("an array of strokes");
        if (strokes.Count == 0)
            throw strokes.Fail("a solution needs at least one stroke");
        if (strokes.Count > MaxStrokes)
            throw strokes.Fail($"a solution has at most {MaxStrokes} strokes, this one {strokes.Count}");
        var list = new List<(int, IReadOnlyList<Vector2>)>(strokes.Count);
        foreach (var stroke in strokes.Items())
        {
            stroke.ExpectMembers(StrokeMembers, "member", "a stroke {\"frame\": 30, \"points\": [[x, y], ...]}");
            var frame = (int)stroke.Required("frame").AsInteger(1, MaxFrame, $"a frame number from 1 to {MaxFrame}", allowFractionForm: false);
            var points = stroke.Required("points").ExpectArray("an array of [x, y] points");
            if (points.Count == 0)
                throw points.Fail("a stroke needs at least one point");
            if (points.Count > MaxPoints)
                throw points.Fail($"a stroke has at most {MaxPoints} points, this one {points.Count}");
            var read = new List<Vector2>(points.Count);
            foreach (var point in points.Items())
            {
                if (point.Kind != JsonValueKind.Array || point.Count != 2)
                    throw point.Expected("a point [x, y] in world units");
                read.Add(new Vector2(Coordinate(point.Item(0)), Coordinate(point.Item(1))));
            }
            list.Add((frame, read));
        }
        return list;
    }

    private static float Coordinate(JsonCursor value) =>
        (float)value.AsNumber(-MaxCoordinate, MaxCoordinate, $"a coordinate in world units from {-MaxCoordinate} to {MaxCoordinate}");
}
