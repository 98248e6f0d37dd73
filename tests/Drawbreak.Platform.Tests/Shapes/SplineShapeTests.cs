using System.Numerics;
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Shapes;

namespace Drawbreak.Platform.Tests.Shapes;

public sealed class SplineShapeTests
{
    private static SplineShape Shape(params Vector2[] points)
    {
        var engine = new Engine(GameLog.Silent(), makeCurrent: false) { RethrowComponentExceptions = true };
        var shape = engine.CreateObject("Shape").AddComponent<SplineShape>();
        shape.Points = points.Select(p => new Vector3(p, 0f)).ToList();
        shape.EdgeWidth = 0.2f;
        shape.Refresh();
        return shape;
    }

    [Fact]
    public void Point_operations_keep_positions_and_tangent_modes_together()
    {
        var shape = Shape(new(0, 0), new(1, 0));
        shape.SetTangentMode(1, ShapeTangentMode.Continuous);
        shape.InsertPointAt(1, new Vector3(0.5f, 1f, 0f));
        Assert.Equal(3, shape.GetPointCount());
        Assert.Equal(ShapeTangentMode.Linear, shape.GetTangentMode(1));
        Assert.Equal(ShapeTangentMode.Continuous, shape.GetTangentMode(2));
        shape.RemovePointAt(0);
        Assert.Equal(new Vector3(0.5f, 1f, 0f), shape.GetPosition(0));
        Assert.Equal(ShapeTangentMode.Continuous, shape.GetTangentMode(1));
        shape.SetPosition(1, new Vector3(2f, 2f, 0f));
        Assert.Equal(new Vector3(2f, 2f, 0f), shape.GetPosition(1));
        Assert.Throws<ArgumentOutOfRangeException>(() => shape.GetPosition(2));
        Assert.Throws<ArgumentOutOfRangeException>(() => shape.InsertPointAt(4, Vector3.Zero));
        Assert.Throws<ArgumentOutOfRangeException>(() => shape.SetPosition(0, new Vector3(float.NaN, 0f, 0f)));
    }

    [Fact]
    public void Linear_points_give_straight_segments_and_the_outline_changes_only_on_refresh()
    {
        var shape = Shape(new(0, 0), new(3, 0), new(3, 4));
        Assert.Equal([new(0, 0), new(3, 0), new(3, 4)], shape.Outline);
        Assert.Equal(7f, shape.Length, 5);
        Assert.Equal(new Vector2(-0.1f, -0.1f), shape.LocalBounds.Min);
        Assert.Equal(new Vector2(3.1f, 4.1f), shape.LocalBounds.Max);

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
        Assert.Equal(1 + 2 * shape.SamplesPerCurve, shape.Outline.Count);
        Assert.Contains(new Vector2(1, 1), shape.Outline);
        Assert.All(shape.Outline, p => Assert.InRange(p.Y, -1e-5f, 1.0001f));
        // Smooth: longer than the straight corner would be short of the chord, never below it.
        Assert.InRange(shape.Length, 2f, 2f * MathF.Sqrt(2f) + 0.1f);
        Assert.True(shape.Outline[shape.SamplesPerCurve - 1].Y > 0.9f);
    }

    [Fact]
    public void A_closed_shape_is_filled_by_triangles_covering_its_area()
    {
        var shape = Shape(new(0, 0), new(2, 0), new(2, 1), new(1, 0.5f), new(0, 1));
        shape.IsOpenEnded = false;
        shape.Refresh();
        Assert.Equal(5, shape.Outline.Count);
        Assert.Equal(9, shape.FillTriangles.Count);
        var area = 0f;
        for (var i = 0; i < shape.FillTriangles.Count; i += 3)
        {
            var a = shape.Outline[shape.FillTriangles[i]];
            var b = shape.Outline[shape.FillTriangles[i + 1]];
            var c = shape.Outline[shape.FillTriangles[i + 2]];
            area += MathF.Abs((b.X - a.X) * (c.Y - a.Y) - (c.X - a.X) * (b.Y - a.Y)) / 2f;
        }
        Assert.Equal(1.5f, area, 4);
        Assert.Equal(2f + 1f + 2f * MathF.Sqrt(1.25f) + 1f, shape.Length, 4);
    }
}
