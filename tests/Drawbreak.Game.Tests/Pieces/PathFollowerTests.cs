/*
 * Checks how PathMoveLoop and SplineGetter carry an object along a list of points, frame by frame.
 * The helpers Loop and Getter build a scene with a mover and an inactive follower, fill in the
 * follower's fields and only then activate it, because activation is when it takes up its points
 * and starts at the first segment. The tests run a counted number of frames of Dt and compare the
 * mover's position and the current and next indices with values worked out by hand. The last test
 * compares the drawn route with the positions travelled.
 */
using System.Numerics;
using Drawbreak.Game.Pieces;
using Drawbreak.Game.Tests.Drawing;
using Drawbreak.Platform.Scenes;
using Drawbreak.Platform.Shapes;

namespace Drawbreak.Game.Tests.Pieces;

public sealed class PathFollowerTests
{
    // Frames of 1/8 s keep the sums of progress exact in binary.
    private const float Dt = 0.125f;

    /// <summary>
    /// At speed 2 a frame covers 0.25 units, so the 4-unit and 2-unit segments take exactly 16 and
    /// 8 frames and arrivals fall on frame ends. The closing segment, √20 long, does not divide so
    /// evenly.
    /// </summary>
    private static readonly Vector3 P0 = new(0f, 0f, 0f);
    private static readonly Vector3 P1 = new(4f, 0f, 0f);
    private static readonly Vector3 P2 = new(4f, 2f, 0f);

    /// <summary>
    /// The order of the points is the order of travel. Each one becomes the position of an object
    /// of its own, and the follower reads it through locationTransforms.
    /// </summary>
    private static (PlayScene Play, PathMoveLoop Loop, Transform Mover) Loop(float speed, PathMoveLoop.MovementType movement, params Vector3[] points)
    {
        var play = new PlayScene(freehand: false);
        var mover = play.Engine.CreateObject("Mover").Transform;
        var go = play.Engine.CreateObject("Path");
        go.SetActive(false);
        var loop = go.AddComponent<PathMoveLoop>();
        var waypoints = new List<Transform>();
        foreach (var p in points)
        {
            var w = play.Engine.CreateObject("Point");
            w.Transform.Position = p;
            waypoints.Add(w.Transform);
        }
        loop.locationTransforms = [.. waypoints];
        loop.objectToMove = mover;
        loop.speed = speed;
        loop.movement = movement;
        go.SetActive(true);
        return (play, loop, mover);
    }

    [Fact]
    public void Move_towards_travels_each_segment_at_its_speed_and_closes_the_loop()
    {
        var (play, loop, mover) = Loop(2f, PathMoveLoop.MovementType.MoveTowards, P0, P1, P2);
        play.Game.Frames(8, Dt); // 1 s: half of the 4-unit segment
        Assert.Equal(new Vector3(2f, 0f, 0f), mover.Position);
        play.Game.Frames(8, Dt); // 2 s: at P1, on to the next segment
        Assert.Equal(P1, mover.Position);
        // Arriving moves the indices on within the same frame, while the object still stands on
        // the point.
        Assert.Equal((1, 2), (loop.currentIndex, loop.nextIndex));
        play.Game.Frames(8, Dt); // 2 units up: at P2, the closing segment next
        Assert.Equal(P2, mover.Position);
        Assert.Equal((2, 0), (loop.currentIndex, loop.nextIndex));
        play.Game.Frames(1, Dt);
        // One frame's 0.25 units from P2 towards P0, about (3.776, 1.888). The normalised
        // direction is not exact in binary, hence the comparison to four decimals.
        var along = Vector3.Normalize(P0 - P2) * 0.25f + P2;
        Assert.Equal(along.X, mover.Position.X, 4);
        Assert.Equal(along.Y, mover.Position.Y, 4);
    }

    [Fact]
    public void Slerp_takes_one_over_speed_seconds_per_segment_whatever_its_length()
    {
        var a = new Vector3(1f, 0f, 0f);
        var b = new Vector3(0f, 3f, 0f);
        var c = new Vector3(-0.5f, 0f, 0f);
        var (play, loop, mover) = Loop(0.5f, PathMoveLoop.MovementType.Slerp, a, b, c);
        // At speed 0.5 a segment lasts 2 s, or 16 frames, so 8 frames are half of it. From length
        // 1 at 0° to length 3 at 90°, both angle and length are interpolated.
        play.Game.Frames(8, Dt); // half way along the arc: 45°, length 2
        var half = new Vector3(MathF.Sqrt(2f), MathF.Sqrt(2f), 0f);
        Assert.Equal(half.X, mover.Position.X, 4);
        Assert.Equal(half.Y, mover.Position.Y, 4);
        play.Game.Frames(8, Dt);
        Assert.Equal((1, 2), (loop.currentIndex, loop.nextIndex));
        play.Game.Frames(16, Dt); // the short segment takes as long
        Assert.Equal((2, 0), (loop.currentIndex, loop.nextIndex));
    }

    [Fact]
    public void A_re_enabled_follower_restarts_at_the_first_segment_with_its_old_progress()
    {
        var (play, loop, mover) = Loop(2f, PathMoveLoop.MovementType.MoveTowards, P0, P1, P2);
        play.Game.Frames(24, Dt); // at P2
        play.Game.Frames(2, Dt); // 0.5 along the closing segment
        // Disabling keeps current at 0.5 but enabling resets the indices, so the same 0.5 now
        // counts from P0; the next frame adds 0.25 and puts the object at x = 0.75.
        loop.GameObject.SetActive(false);
        play.Game.Frames(4, Dt);
        loop.GameObject.SetActive(true);
        Assert.Equal((0, 1), (loop.currentIndex, loop.nextIndex));
        Assert.Equal(0.5f, loop.current);
        play.Game.Frames(1, Dt);
        Assert.Equal(new Vector3(0.75f, 0f, 0f), mover.Position);
    }

    [Fact]
    public void Typed_points_are_used_when_asked_and_a_single_point_holds_the_object()
    {
        var (play, loop, mover) = Loop(2f, PathMoveLoop.MovementType.MoveTowards, P0, P1);
        // The points are swapped while the follower is off, so that enabling it takes up the typed
        // one. Five frames would otherwise carry the object 1.25 units.
        loop.GameObject.SetActive(false);
        loop.usePointsDirectly = true;
        loop.points = [new Vector3(1f, 1f, 0f)];
        loop.GameObject.SetActive(true);
        play.Game.Frames(5, Dt);
        Assert.Equal(new Vector3(1f, 1f, 0f), mover.Position);
    }

    private static (PlayScene Play, SplineGetter Getter, Transform Mover) Getter(bool snapToStart, Vector3 shapeAt)
    {
        var play = new PlayScene(freehand: false);
        var shapeObject = play.Engine.CreateObject("Track");
        shapeObject.Transform.Position = shapeAt;
        var shape = shapeObject.AddComponent<SplineShape>();
        shape.Points = [P0, P1, P2];
        var mover = play.Engine.CreateObject("Mover").Transform;
        var go = play.Engine.CreateObject("Follower");
        go.SetActive(false);
        var getter = go.AddComponent<SplineGetter>();
        getter.splineShapeController = shape;
        getter.objectToMove = mover;
        getter.speed = 2f;
        getter.snapToStart = snapToStart;
        go.SetActive(true);
        return (play, getter, mover);
    }

    [Fact]
    public void A_spline_follower_with_snap_to_start_jumps_back_instead_of_closing_the_loop()
    {
        var (play, getter, mover) = Getter(snapToStart: true, Vector3.Zero);
        play.Game.Frames(24, Dt);
        // After 6 units the object reaches P2 and is put back at P0 in that same frame, with no
        // progress carried over: the next frame starts from 0.
        Assert.Equal(P0, mover.Position);
        Assert.Equal((0, 1), (getter.currentIndex, getter.nextIndex));
        play.Game.Frames(1, Dt);
        Assert.Equal(new Vector3(0.25f, 0f, 0f), mover.Position);
    }

    [Fact]
    public void A_spline_follower_uses_the_spline_coordinates_wherever_the_shape_stands()
    {
        var (play, getter, mover) = Getter(snapToStart: false, new Vector3(5f, 5f, 0f));
        // The points are there before a frame has run, and without the shape's offset of (5, 5).
        Assert.Equal([P0, P1, P2], getter.points);
        play.Game.Frames(24, Dt);
        Assert.Equal(P2, mover.Position);
        Assert.Equal((2, 0), (getter.currentIndex, getter.nextIndex));
    }

    [Theory]
    [InlineData(PathMoveLoop.MovementType.MoveTowards)]
    [InlineData(PathMoveLoop.MovementType.Slerp)]
    public void The_route_is_drawn_where_the_object_will_travel_closed_back_to_the_start(PathMoveLoop.MovementType movement)
    {
        var play = new PlayScene(freehand: false);
        var mover = play.Engine.CreateObject("Mover").Transform;
        var go = play.Engine.CreateObject("Path");
        go.SetActive(false);
        var loop = go.AddComponent<PathMoveLoop>();
        loop.usePointsDirectly = true;
        loop.points = [new(1f, 0f, 0f), new(0f, 2f, 0f), new(-1f, 0f, 0f)];
        loop.objectToMove = mover;
        loop.speed = 1f;
        loop.movement = movement;
        loop.route = go.AddComponent<Platform.Rendering.LineRenderer>();
        go.SetActive(true);

        // The route is filled on activation, before the object has moved.
        var route = loop.route.Points;
        Assert.Equal(new Vector2(1f, 0f), route[0]);
        Assert.Equal(route[0], route[^1]);
        // Every travelled position lies on the drawn route (within the arc sampling).
        for (var frame = 0; frame < 60; frame++)
        {
            // 60 frames are 7.5 s: at speed 1 that covers the straight loop of about 6.47 units
            // once, and the three one-second arcs two and a half times.
            play.Game.Frames(1, Dt);
            var p = new Vector2(mover.Position.X, mover.Position.Y);
            var nearest = Enumerable.Range(0, route.Count - 1).Min(k => DistanceToSegment(p, route[k], route[k + 1]));
            Assert.True(nearest < 0.02f, $"frame {frame}: {p} is {nearest} from the route");
        }
        // Straight travel needs just the three points and the first one repeated.
        if (movement == PathMoveLoop.MovementType.MoveTowards)
            Assert.Equal(4, route.Count);
        else
            Assert.True(route.Count > 10, "arcs are drawn as arcs");
    }

    private static float DistanceToSegment(Vector2 p, Vector2 a, Vector2 b)
    {
        var d = b - a;
        // The clamp keeps the nearest point on the segment: for p = (5, 1) and a segment from (0,
        // 0) to (4, 0), t is 1.25, cut to 1, so the distance is to the end b. A segment of no
        // length takes t = 0 instead of dividing by zero.
        var t = d.LengthSquared() == 0f ? 0f : Math.Clamp(Vector2.Dot(p - a, d) / d.LengthSquared(), 0f, 1f);
        return Vector2.Distance(p, a + d * t);
    }
}
