/*
 * Tests SplineShape as a component on a real Engine, and PolygonTriangulation directly. The Shape
 * helper sets the control points and refreshes once; a test then edits points, tangent modes or
 * flags and calls Refresh again before reading Outline, Length, LocalBounds or FillTriangles,
 * which are derived from the points. Expected lengths and areas are worked out by hand from small
 * figures, or compared with SignedArea for generated polygons. The last tests cover the limit on
 * outline size, which is reported by ContentProblems and kept by Refresh.
 */
using System.Numerics;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Shapes;

namespace Drawbreak.Platform.Tests.Shapes;

public sealed class SplineShapeTests
{
    /// <summary>
    /// Gives each caller its own engine, so tests share no state. The points get z = 0, and the
    /// refresh at the end means Outline already matches them on return.
    /// </summary>
    private static SplineShape Shape(params Vector2[] points)
    {
        var engine = new Engine(GameLog.Silent(), makeCurrent: false) { RethrowComponentExceptions = true };
        var shape = engine.CreateObject("Shape").AddComponent<SplineShape>();
        shape.Points = points.Select(p => new Vector3(p, 0f)).ToList();
        // The bounds expected below depend on this width: half of it, 0.1, is added on each side
        // of the outline.
        shape.EdgeWidth = 0.2f;
        shape.Refresh();
        return shape;
    }

    [Fact]
    public void Point_operations_keep_positions_and_tangent_modes_together()
    {
        var shape = Shape(new(0, 0), new(1, 0));
        shape.SetTangentMode(1, ShapeTangentMode.Continuous);
        // Inserting at 1 pushes the old point 1 to index 2, and its Continuous mode must move with
        // it; the new point starts out Linear.
        shape.InsertPointAt(1, new Vector3(0.5f, 1f, 0f));
        Assert.Equal(3, shape.GetPointCount());
        Assert.Equal(ShapeTangentMode.Linear, shape.GetTangentMode(1));
        Assert.Equal(ShapeTangentMode.Continuous, shape.GetTangentMode(2));
        shape.RemovePointAt(0);
        Assert.Equal(new Vector3(0.5f, 1f, 0f), shape.GetPosition(0));
        Assert.Equal(ShapeTangentMode.Continuous, shape.GetTangentMode(1));
        shape.SetPosition(1, new Vector3(2f, 2f, 0f));
        Assert.Equal(new Vector3(2f, 2f, 0f), shape.GetPosition(1));
        // Two points remain, so 2 is the first index that cannot be read. Insertion also accepts
        // the count itself, as an append, so 4 is used to be past that too.
        Assert.Throws<ArgumentOutOfRangeException>(() => shape.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => shape.InsertPointAt(4, Vector3.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => shape.SetPosition(0, new Vector3(float.NaN, 0f, 0f)));
    }

    [Fact]
    public void Linear_points_give_straight_segments_and_the_outline_changes_only_on_refresh()
    {
        var shape = Shape(new(0, 0), new(3, 0), new(3, 4));
        Assert.Equal([new(0, 0), new(3, 0), new(3, 4)], shape.Outline);
        // The two segments are 3 and 4 long.
        Assert.Equal(7f, shape.Length, 5);
        Assert.Equal(new Vector2(-0.1f, -0.1f), shape.LocalBounds.Min);
        Assert.Equal(new Vector2(3.1f, 4.1f), shape.LocalBounds.Max);

        // Index 3 equals the count, so this appends. The outline keeps its 3 points until Refresh
        // rebuilds it.
        shape.InsertPointAt(3, new Vector3(0f, 4f, 0f));
        Assert.Equal(3, shape.Outline.Count);
        shape.Refresh();
        Assert.Equal(4, shape.Outline.Count);
    }

    [Fact]
    public void A_continuous_point_curves_through_itself_and_stays_between_its_neighbours()
    {
        var shape = Shape(new(0, 0), new(1, 1), new(2, 0));
        shape.SetTangentMode(1, ShapeTangentMode.Continuous);
        shape.Refresh();
        // One starting point, then SamplesPerCurve points for each of the two segments that touch
        // the continuous point. The middle point therefore sits at index SamplesPerCurve.
        Assert.Equal(1 + 2 * shape.SamplesPerCurve, shape.Outline.Count);
        Assert.Contains(new Vector2(1, 1), shape.Outline);
        Assert.All(shape.Outline, p => Assert.InRange(p.Y, -1e-5f, 1.0001f));
        // Smooth: longer than the straight corner would be short of the chord, never below it.
        Assert.InRange(shape.Length, 2f, 2f * MathF.Sqrt(2f) + 0.1f);
        // This is the last sample before the middle point; being near the top already shows the
        // curve flattening as it arrives.
        Assert.True(shape.Outline[shape.SamplesPerCurve - 1].Y > 0.9f);
    }

    [Fact]
    public void A_closed_shape_is_filled_by_triangles_covering_its_area()
    {
        var shape = Shape(new(0, 0), new(2, 0), new(2, 1), new(1, 0.5f), new(0, 1));
        shape.IsOpenEnded = false;
        shape.Refresh();
        Assert.Equal(5, shape.Outline.Count);
        // A polygon of n corners needs n − 2 triangles: 5 corners give 3 triangles, so 9 indices
        // into Outline.
        Assert.Equal(9, shape.FillTriangles.Count);
        var area = 0f;
        for (var i = 0; i < shape.FillTriangles.Count; i += 3)
        {
            var a = shape.Outline[shape.FillTriangles[i]];
            var b = shape.Outline[shape.FillTriangles[i + 1]];
            var c = shape.Outline[shape.FillTriangles[i + 2]];
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }
        // The 2 by 1 rectangle has area 2, and the notch cut into its top is a triangle of base 2
        // and height 0.5, leaving 1.5. A triangle laid across the notch would raise the sum.
        Assert.Equal(1.5f, area, 4);
        // The last 1 is the closing edge from (0, 1) back to (0, 0), which Outline does not repeat
        // as a point.
        Assert.Equal(2f + 1f + 2f * MathF.Sqrt(1.25f) + 1f, shape.Length, 4);
    }

    /// <summary>Concave, star and comb outlines in both windings: n − 2 triangles of one turn
    /// that cover exactly the polygon's area.</summary>
    [Theory]
    [InlineData("star", 50, false)]
    [InlineData("star", 4096, false)]
    [InlineData("comb", 41, true)]
    [InlineData("circle", 1000, true)]
    public void A_simple_polygon_is_triangulated_whole(string kind, int n, bool clockwise)
    {
        var polygon = new List<Vector2>();
        for (var i = 0; i < n; i++)
        {
            var angle = MathF.Tau * i / n;
            // The star alternates between radius 1 and 0.45. The comb zigzags between heights 1
            // and 3, then its last two points close it along y = 0: for n = 41 the teeth end at x
            // = 38, followed by (38, 0) and (0, 0).
            polygon.Add(kind switch
            {
                "star" => new Vector2(MathF.Cos(angle), MathF.Sin(angle)) * (i % 2 == 0 ? 1f : 0.45f),
                "comb" => i < n - 2 ? new Vector2(i, i % 2 == 0 ? 1f : 3f) : new Vector2(i == n - 2 ? n - 3 : 0, 0f),
                _ => new Vector2(MathF.Cos(angle), MathF.Sin(angle)),
            });
        }
        if (clockwise)
            polygon.Reverse();
        var triangles = new List<int>();

        PolygonTriangulation.EarClip(polygon, triangles, []);

        Assert.Equal(3 * (n - 2), triangles.Count);
        // The expected turn is taken from the polygon itself, so the check holds for either
        // winding. Zero-area triangles are accepted below.
        var sign = MathF.Sign(PolygonTriangulation.SignedArea(polygon));
        var area = 0f;
        for (var i = 0; i < triangles.Count; i += 3)
        {
            var triangle = PolygonTriangulation.SignedArea([polygon[triangles[i]], polygon[triangles[i + 1]], polygon[triangles[i + 2]]]);
            Assert.True(triangle * sign >= 0f, $"triangle {i / 3} turns the other way");
            area += MathF.Abs(triangle);
        }
        Assert.Equal(MathF.Abs(PolygonTriangulation.SignedArea(polygon)), area, 2);
    }

    [Theory]
    [InlineData(10_000, 8, "Points")]
    [InlineData(4, 2147483647, "SamplesPerCurve")]
    [InlineData(4, 0, "SamplesPerCurve")]
    [InlineData(1000, 8, "SamplesPerCurve")]
    public void Content_whose_outline_would_cost_too_much_is_refused_naming_the_field(int points, int samples, string field)
    {
        // The helper refreshes with the default sampling. The sample counts under test are set
        // afterwards and reach ContentProblems without a Refresh, so a huge value costs nothing
        // here.
        var shape = Shape([.. Enumerable.Range(0, points).Select(i => new Vector2(MathF.Cos(i), MathF.Sin(i)))]);
        shape.SamplesPerCurve = samples;

        var problems = ((IContentChecked)shape).ContentProblems().ToList();

        Assert.Contains(problems, p => p.Field == field);
    }

    [Fact]
    public void A_shape_grown_past_the_bound_while_played_samples_its_curves_more_coarsely()
    {
        var shape = Shape([.. Enumerable.Range(0, 1000).Select(i => new Vector2(MathF.Cos(i * 0.01f), MathF.Sin(i * 0.01f)))]);
        // At this rate 1000 closed curves would ask for 64,000 outline points. Refresh must reduce
        // the sampling, yet keep at least one point per control point.
        shape.SamplesPerCurve = 64;
        shape.TangentModes = [.. Enumerable.Repeat(ShapeTangentMode.Continuous, 1000)];
        shape.IsOpenEnded = false;

        shape.Refresh();

        Assert.InRange(shape.Outline.Count, 1000, SplineShape.MaxOutlinePoints);
        Assert.NotEmpty(shape.FillTriangles);
    }
}
