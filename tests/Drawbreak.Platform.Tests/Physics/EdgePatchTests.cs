using System.Numerics;
using Drawbreak.Platform.Physics;
using nkast.Aether.Physics2D.Collision.Shapes;
using nkast.Aether.Physics2D.Dynamics;

namespace Drawbreak.Platform.Tests.Physics;

/// <summary>A new point list changes only the fixtures of the points that changed, and the line
/// is then exactly what a whole rebuild of the same points would give.</summary>
public class EdgePatchTests
{
    public enum Change
    {
        GrowAtBothEnds,
        Append,
        DropFromFront,
        MoveAMiddlePoint,
        WeldAtTheFront,
    }

    /// <summary>
    /// The number caps both the fixtures made and those removed in a step. A point has a disc and a
    /// segment has a box, so appending one point costs 2 and growing at both ends costs 4. Moving a
    /// middle point touches its disc and the two boxes beside it, which is within 4.
    /// </summary>
    [Theory]
    [InlineData(Change.GrowAtBothEnds, 4)]
    [InlineData(Change.Append, 2)]
    [InlineData(Change.DropFromFront, 2)]
    [InlineData(Change.MoveAMiddlePoint, 4)]
    [InlineData(Change.WeldAtTheFront, 3)]
    public void Each_change_touches_only_the_changed_pieces_and_matches_a_whole_rebuild(Change change, int mostMade)
    {
        var scene = new PhysicsScene();
        scene.World.Gravity = Vector2.Zero;
        List<Vector2> points = [.. PhysicsScene.Line(new(-2f, 0f), new(2f, 1f), 40)];
        var edge = scene.Stroke("line", Vector2.Zero, points).GetComponent<EdgeCollider2D>()!;
        Realise(edge);

        // The edits pile up on one list over 25 steps: dropping from the front goes from 40 points
        // to 15, growing at both ends from 40 to 90.
        for (var step = 0; step < 25; step++)
        {
            Apply(change, points, step);
            // A copy taken before the edit. Fixtures are compared by identity, so one that was
            // destroyed and made again in the same shape counts as both made and removed.
            var before = edge.fixtures.ToHashSet();
            edge.SetPoints(points);
            Realise(edge);

            var made = edge.fixtures.Count(f => !before.Contains(f));
            var removed = before.Count(f => !edge.fixtures.Contains(f));
            Assert.True(made <= mostMade, $"step {step}: {made} fixtures made");
            Assert.True(removed <= mostMade, $"step {step}: {removed} fixtures removed");
            // Both lines sit at the origin and no frame runs, so their local shapes can be
            // compared directly.
            Assert.Equal(Rebuilt(scene, points), Pieces(edge.fixtures));
            Assert.All(edge.fixtures, f => Assert.Same(edge.AttachedRigidbody!.body, f.Body));
            Assert.Equal(points, edge.Points);
        }
    }

    [Fact]
    public void A_point_that_is_not_a_number_takes_the_line_out_until_the_points_are_good_again()
    {
        var trace = new StringWriter();
        var scene = new PhysicsScene(trace: trace);
        List<Vector2> points = [.. PhysicsScene.Line(Vector2.Zero, new(1f, 0f), 10)];
        var edge = scene.Stroke("line", Vector2.Zero, points).GetComponent<EdgeCollider2D>()!;
        Realise(edge);

        // The line has points 0 to 9, so the bad one is point 10, the index the trace must name.
        points.Add(new Vector2(float.NaN, 0f));
        edge.SetPoints(points);
        Realise(edge);
        // One bad point removes the whole line, not just the pieces next to it.
        Assert.Empty(edge.fixtures);
        Assert.Contains("takes no part in physics: point 10", trace.ToString(), StringComparison.Ordinal);

        points[^1] = new Vector2(1.2f, 0f);
        edge.SetPoints(points);
        Realise(edge);
        Assert.Equal(Rebuilt(scene, points), Pieces(edge.fixtures));
    }

    [Theory]
    [InlineData(0f, 0.55f)]
    [InlineData(0.01f, 0.55f)]
    public void A_merged_line_has_few_pieces_and_lands_where_the_exact_one_lands(float tolerance, float restingY)
    {
        var scene = new PhysicsScene();
        scene.StaticBox("ground", Vector2.Zero, new Vector2(8f, 1f));
        var points = PhysicsScene.Line(new(-2f, 0f), new(2f, 0f), 41);
        // Goes in just before the existing point at (0, 0) and only 0.004 from it, so the list
        // holds one segment too short for a box.
        points.Insert(20, new Vector2(0f, 0.004f));
        var stroke = scene.Stroke("stroke", new Vector2(0f, 3f), points);
        var edge = stroke.GetComponent<EdgeCollider2D>()!;
        edge.MergeTolerance = tolerance;

        // Three seconds, enough to fall and settle. The ground's top is at 0.5 and the stroke's
        // radius is 0.05, so the body rests at 0.55.
        scene.Step(150);

        // 42 points: exact, 42 discs and 40 boxes (two points are too close for one); merged, a box
        // for every 11 segments (12 points) and a disc at each end of one.
        Assert.Equal(tolerance > 0f ? 4 + 5 : 42 + 40, edge.fixtures.Count);
        // Merging affects the fixtures only; the point list reads back in full.
        Assert.Equal(points, edge.Points);
        Assert.InRange(stroke.Position.Y, restingY - 0.03f, restingY + 0.03f);
        Assert.InRange(stroke.Rotation, -1f, 1f);
        Assert.True(stroke.Velocity.Length() < 0.05f, $"still moving at {stroke.Velocity}");
    }

    /// <summary>A long wiggle merges into no more than the most pieces a line may have (its points
    /// stay as drawn), and still lies on the ground as a line, not as a heap of its own pieces.</summary>
    [Fact]
    public void A_long_wiggly_line_is_merged_into_a_bounded_number_of_pieces()
    {
        var scene = new PhysicsScene();
        scene.StaticBox("ground", Vector2.Zero, new Vector2(16f, 1f));
        // 240 points 5 cm apart, 10 cm up and down: no three of them within 1 cm of one chord.
        var points = Enumerable.Range(0, 240).Select(i => new Vector2(-6f + (i * 0.05f), i % 2 == 0 ? 0f : 0.1f)).ToList();
        var stroke = scene.Stroke("stroke", new Vector2(0f, 3f), points);
        var edge = stroke.GetComponent<EdgeCollider2D>()!;
        edge.MergeTolerance = 0.01f;

        scene.Step(150);

        Assert.InRange(edge.fixtures.Count, 2, (2 * EdgeCollider2D.MaxMergedPieces) + 1);
        Assert.Equal(points, edge.Points);
        Assert.InRange(stroke.Position.Y, 0.45f, 0.75f);
        Assert.InRange(stroke.Rotation, -1f, 1f);
    }

    /// <summary>
    /// Edits the list in place. The end points are read first, because an insertion or removal
    /// shifts the indices.
    /// </summary>
    private static void Apply(Change change, List<Vector2> points, int step)
    {
        var first = points[0];
        var last = points[^1];
        switch (change)
        {
            case Change.GrowAtBothEnds:
                points.Insert(0, first + new Vector2(-0.1f, 0.05f));
                points.Add(last + new Vector2(0.1f, 0.02f * step));
                break;
            case Change.Append:
                points.Add(last + new Vector2(0.15f, -0.03f));
                break;
            case Change.DropFromFront:
                points.RemoveAt(0);
                break;
            // The count stays at 40, so index 20 is the one moved at each step and ends up 5
            // higher after 25 steps.
            case Change.MoveAMiddlePoint:
                points[points.Count / 2] += new Vector2(0f, 0.2f);
                break;
            case Change.WeldAtTheFront:
                // Every other step closer to the old first point than the weld distance: the old
                // one is now the repeat, and loses its disc and box.
                points.Insert(0, first + (step % 2 == 0 ? new Vector2(PhysicsTuning.PointWeldDistance * 0.5f, 0f) : new Vector2(-0.1f, 0f)));
                break;
        }
    }

    /// <summary>
    /// Reads the property only for its side effect: afterwards the collider's fixtures match its
    /// current points without a frame being run.
    /// </summary>
    private static void Realise(EdgeCollider2D edge) => _ = edge.AttachedRigidbody;

    /// <summary>The pieces a fresh line of <paramref name="points"/> gets.</summary>
    private static List<string> Rebuilt(PhysicsScene scene, List<Vector2> points)
    {
        var edge = scene.Stroke("fresh", Vector2.Zero, points).GetComponent<EdgeCollider2D>()!;
        Realise(edge);
        var pieces = Pieces(edge.fixtures);
        // Removed once its text is taken, so the comparison lines do not pile up in the scene over
        // the steps.
        scene.Engine.DestroyImmediate(edge.GameObject);
        return pieces;
    }

    /// <summary>
    /// The R format keeps enough digits to tell two different floats apart, so equal text means
    /// equal shapes. Sorting removes the fixture order, which a patched line need not share with a
    /// fresh one.
    /// </summary>
    private static List<string> Pieces(IEnumerable<Fixture> fixtures) =>
        [.. fixtures.Select(f => f.Shape switch
        {
            CircleShape c => $"disc {c.Position.X:R} {c.Position.Y:R} {c.Radius:R}",
            PolygonShape p => "box " + string.Join(" ", p.Vertices.Select(v => $"{v.X:R},{v.Y:R}")),
            var other => other.ShapeType.ToString(),
        }).Order(StringComparer.Ordinal)];
}
