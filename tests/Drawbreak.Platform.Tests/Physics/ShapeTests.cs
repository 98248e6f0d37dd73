/*
 * Tests how polygon, tilemap, box and circle colliders turn their settings into physics shapes.
 * The expected values come from plain geometry: areas, bounds and points known to lie inside or
 * outside. Invalid shapes are checked from two sides: the static Decompose or Merge throws, while
 * the collider given the same data stays out of the world and lets the rest run on. Area is the
 * shared measure for outlines and their pieces.
 */
using System.Numerics;
using Drawbreak.Platform.Physics;

namespace Drawbreak.Platform.Tests.Physics;

public class ShapeTests
{
    /// <summary>
    /// Shoelace formula: half the sum of the cross products of neighbouring points. The result is
    /// signed, positive for counter-clockwise; the clockwise L shape below gives -5.
    /// </summary>
    private static float Area(IReadOnlyList<Vector2> p)
    {
        var sum = 0f;
        for (var i = 0; i < p.Count; i++)
        {
            var a = p[i];
            // The modulo joins the last point back to the first.
            var b = p[(i + 1) % p.Count];
            sum += a.X * b.Y - b.X * a.Y;
        }
        return sum * 0.5f;
    }

    /// <summary>
    /// A clockwise outline with one notch, an outline with several notches, and a convex one with
    /// more points than a piece may have.
    /// </summary>
    public static TheoryData<string, Vector2[]> Polygons => new()
    {
        { "L shape, clockwise", [new(0, 0), new(0, 3), new(1, 3), new(1, 1), new(3, 1), new(3, 0)] },
        { "comb", [new(0, 0), new(5, 0), new(5, 2), new(4, 2), new(4, 1), new(3, 1), new(3, 2), new(2, 2), new(2, 1), new(1, 1), new(1, 2), new(0, 2)] },
        { "20-gon", Enumerable.Range(0, 20).Select(i => new Vector2(MathF.Cos(i * MathF.Tau / 20), MathF.Sin(i * MathF.Tau / 20))).ToArray() },
    };

    [Theory]
    [MemberData(nameof(Polygons))]
    public void PolygonsSplitIntoConvexPiecesOfAtMostEightPointsCoveringTheOutline(string name, Vector2[] outline)
    {
        var scene = new PhysicsScene();
        var polygon = scene.Object(name, Vector2.Zero).AddComponent<PolygonCollider2D>();
        polygon.SetPath(outline);

        var pieces = polygon.ConvexPieces;

        Assert.All(pieces, p => Assert.InRange(p.Length, 3, 8));
        Assert.All(pieces, p => Assert.True(Area(p) > 0f, "pieces wind counter-clockwise"));
        // The outline may wind either way, hence the absolute value. A gap or an overlap between
        // pieces would shift the sum.
        Assert.Equal(MathF.Abs(Area(outline)), pieces.Sum(Area), 3);
        var centroid = outline.Aggregate(Vector2.Zero, (s, p) => s + p) / outline.Length;
        // Tests a point 1% of the way from the first corner to the average of the points. The
        // average itself may lie outside, as it does in the L shape's notch.
        Assert.True(polygon.OverlapPoint(outline[0] * 0.99f + centroid * 0.01f), "a point just inside a corner lies in some piece");
    }

    [Fact]
    public void ConcavePolygonLeavesItsNotchEmpty()
    {
        var scene = new PhysicsScene();
        var polygon = scene.Object("L", new Vector2(10f, 0f)).AddComponent<PolygonCollider2D>();
        polygon.Points = [new(0, 0), new(3, 0), new(3, 1), new(1, 1), new(1, 3), new(0, 3)];

        Assert.True(polygon.OverlapPoint(new Vector2(10.5f, 2.5f)));
        Assert.True(polygon.OverlapPoint(new Vector2(12.5f, 0.5f)));
        // The object stands at x = 10, so this is local (2, 2), in the notch.
        Assert.False(polygon.OverlapPoint(new Vector2(12f, 2f)));

        // New points replace the old shape at once: a spot inside the L is now outside the
        // triangle.
        polygon.Points = [new(0, 0), new(1, 0), new(1, 1)];
        Assert.False(polygon.OverlapPoint(new Vector2(10.5f, 2.5f)));
        Assert.True(polygon.OverlapPoint(new Vector2(10.9f, 0.1f)));
    }

    [Theory]
    [InlineData("bow tie")]
    [InlineData("two points")]
    [InlineData("flat")]
    public void BadPolygonTakesNoPartAndBreaksNothing(string kind)
    {
        var scene = new PhysicsScene();
        var go = scene.Object("bad", new Vector2(0f, 3f));
        scene.Body(go);
        var polygon = go.AddComponent<PolygonCollider2D>();
        // An outline that crosses itself, one with too few points, and one with no area.
        polygon.Points = kind switch
        {
            "bow tie" => [new(0, 0), new(1, 1), new(1, 0), new(0, 1)],
            "two points" => [new(0, 0), new(1, 1)],
            _ => [new(0, 0), new(1, 0), new(2, 0)],
        };
        var good = scene.StaticBox("good", Vector2.Zero, Vector2.One);

        scene.Step(5);

        // Called directly, the split throws; the assignment and the steps above had to get through
        // without an exception.
        Assert.Throws<ArgumentException>(() => PolygonCollider2D.Decompose(polygon.Points));
        Assert.False(polygon.OverlapPoint(new Vector2(0.5f, 3.5f)));
        Assert.Same(good, scene.World.OverlapPoint(Vector2.Zero));
        Assert.True(go.Transform.Position.Y < 3f, "the body still falls");
    }

    [Fact]
    public void TilemapMergesFilledCellsIntoBoxes()
    {
        var scene = new PhysicsScene();
        var map = scene.Object("terrain", new Vector2(-2f, 0f)).AddComponent<TilemapCollider2D>();
        map.CellSize = new Vector2(0.5f, 0.5f);
        // With the object at x = -2, the grid's lower left corner is at (-2, -1). Five by three
        // cells of 0.5 then reach up to (0.5, 0.5).
        map.Origin = new Vector2(0f, -1f);
        map.Rows =
        [
            "#...#",
            "#...#",
            "#####",
        ];

        // Rows merge first (the whole bottom row is one box), then equal spans merge upwards.
        Assert.Equal([(0, 0, 5, 1), (0, 1, 1, 2), (4, 1, 1, 2)], map.MergedCells);
        Assert.Equal(new Bounds2D(new Vector2(-2f, -1f), new Vector2(0.5f, 0.5f)), map.Bounds);
        Assert.True(map.OverlapPoint(new Vector2(-1.75f, 0.25f)));
        Assert.False(map.OverlapPoint(new Vector2(-1f, 0f)));
        Assert.True(map.OverlapPoint(new Vector2(-1f, -0.75f)));

        var ball = scene.DynamicCircle("ball", new Vector2(-0.75f, 1f), 0.2f);
        scene.Step(60);
        // The ball drops into the pit. Its floor is the top of the bottom row, at -0.5, so with a
        // radius of 0.2 the centre rests at -0.3.
        Assert.InRange(ball.Position.Y, -0.35f, -0.25f);
    }

    [Fact]
    public void TilemapWithAnUnknownCellTakesNoPart()
    {
        var scene = new PhysicsScene();
        var map = scene.Object("terrain", Vector2.Zero).AddComponent<TilemapCollider2D>();
        map.Rows = ["#x#"];

        var error = Assert.Throws<ArgumentException>(() => TilemapCollider2D.Merge(map.Rows));
        // The message names the offending character and also '#', the one for a filled cell.
        Assert.Contains("'x'", error.Message);
        Assert.Contains("'#'", error.Message);
        Assert.False(map.OverlapPoint(new Vector2(0.5f, 0.5f)));
    }

    [Fact]
    public void ScaleAndMirrorApplyToShapes()
    {
        var scene = new PhysicsScene();
        var go = scene.Object("mirrored", Vector2.Zero);
        // The mirror takes the offset of 1 to a centre of -2, and the width doubles to 2, so the
        // box spans -3 to -1.
        go.Transform.LocalScale = new Vector3(-2f, 1f, 1f);
        var box = go.AddComponent<BoxCollider2D>();
        box.Offset = new Vector2(1f, 0f);
        var circle = scene.Object("big", new Vector2(10f, 0f)).AddComponent<CircleCollider2D>();
        circle.Transform.LocalScale = new Vector3(3f, 1f, 1f);

        Assert.Equal(new Bounds2D(new Vector2(-3f, -0.5f), new Vector2(-1f, 0.5f)), box.Bounds);
        // The circle stays round: the X scale of 3 sets its radius, so it reaches 1.5 in Y
        // although the Y scale is 1.
        Assert.Equal(1.5f, circle.Bounds.Extents.Y, 4);

        go.Transform.LocalScale = Vector3.One;
        // A scale changed after the collider was made has to reach its shape by the next step.
        scene.Step();
        Assert.Equal(new Bounds2D(new Vector2(0.5f, -0.5f), new Vector2(1.5f, 0.5f)), box.Bounds);
    }
}
