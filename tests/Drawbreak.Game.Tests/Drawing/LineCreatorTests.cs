/*
 * Drives freehand drawing through PlayScene and checks which strokes become lines, what points and
 * collider they get, and how the drawer behaves afterwards. Stroke and Frame feed pointer samples
 * and run one engine frame per sample, so a test describes input frame by frame and then reads the
 * Line objects, the log and the trace. Tests of the line's own geometry skip the drawer: they
 * instantiate the template and call Updateline directly. Line.angle and Line.halfWidth are read
 * through the type but belong to the current engine, so a test with two games must make the right
 * one current first.
 */
using System.Numerics;
using Drawbreak.Game.Drawing;
using Drawbreak.Platform.Physics;

namespace Drawbreak.Game.Tests.Drawing;

public sealed class LineCreatorTests
{
    /// <summary>
    /// A line's collider has two points for each stroke point, so the three-point stroke gives six.
    /// </summary>
    [Theory]
    [InlineData(1, false)] // a tap: one point, two collider points
    [InlineData(2, false)]
    [InlineData(3, true)]
    [InlineData(5, true)]
    public void A_line_is_kept_from_three_points_and_thrown_away_below(int points, bool kept)
    {
        var scene = new PlayScene();
        // Points lie 0.3 apart, more than the 0.2 a new point needs, so each one is taken and the
        // count given is the count drawn.
        scene.Stroke(Enumerable.Range(0, points).Select(i => new Vector2(-1f + 0.3f * i, 1f)).ToArray());

        var lines = scene.Lines;
        if (kept)
        {
            var line = Assert.Single(lines);
            Assert.Equal(2 * points, line.edgeCollider!.Points.Count);
            Assert.Equal(RigidbodyType2D.Dynamic, line.lineBody!.BodyType);
            Assert.False(scene.Drawer.GameObject.ActiveSelf);
            Assert.False(scene.Drawer.enable_to_drawing);
        }
        else
        {
            Assert.Empty(lines);
            // Said so: a line that moved is refused aloud where it ended; a tap only in the trace.
            var refusal = Assert.Single(scene.Game.Trace("stroke"));
            Assert.Equal(points == 1 ? "tap" : "short", refusal.GetProperty("refused").GetString());
            // The refusal is placed at the last point: x is -1 for the tap and -0.7 for two
            // points.
            Assert.Equal(-1f + 0.3f * (points - 1), refusal.GetProperty("x").GetSingle(), 3);
            Assert.Equal(points == 1 ? 0 : 1, scene.Sounds.Count(s => s == "sfx_refuse"));
            Assert.True(scene.Drawer.GameObject.ActiveSelf);
            Assert.True(scene.Drawer.enable_to_drawing);
            Assert.False(scene.Drawer.callOnce);
            // The player may draw again, and a long enough stroke is kept.
            scene.Stroke(new Vector2(0, 0), new Vector2(0.3f, 0), new Vector2(0.6f, 0));
            // Exactly one line also shows that the refused one is gone, not merely hidden beside
            // the new one.
            Assert.Single(scene.Lines);
            Assert.False(scene.Drawer.GameObject.ActiveSelf);
        }
    }

    [Fact]
    public void A_very_long_stroke_stops_taking_points_at_the_limit_and_says_so_once()
    {
        var scene = new PlayScene();
        // 400 points in a row, each far enough from the last to be taken.
        scene.Stroke(Enumerable.Range(0, 400).Select(i => new Vector2(-40f + 0.25f * i, 30f)).ToArray());

        var line = Assert.Single(scene.Lines);
        // The stroke offers 400 points, so this holds only while MaxPoints is no larger than that;
        // raising it further calls for a longer stroke here.
        Assert.Equal(Line.MaxPoints, line.mpoints!.Count);
        Assert.Equal(2 * Line.MaxPoints, line.edgeCollider!.Points.Count);
        // Points offered after the limit are dropped without repeating the message.
        Assert.Single(scene.Game.LogTexts(), l => l.StartsWith("The line reached its most points", StringComparison.Ordinal));
    }

    [Fact]
    public void Holding_the_pointer_makes_one_line_and_after_a_kept_line_presses_do_nothing()
    {
        var scene = new PlayScene();
        // Ten frames with the button held, 0.3 apart, must extend one line instead of starting one
        // per frame.
        for (var i = 0; i < 10; i++)
            scene.Frame(new Vector2(0, 0.3f * i), down: true);
        Assert.Single(scene.Lines);
        Assert.Equal("Line", scene.Lines[0].GameObject.Name);
        scene.Frame(new Vector2(0, 3f), down: false);

        // Four points would be enough for a line, so nothing appearing here is due to the drawer
        // having finished, not to a short stroke.
        scene.Stroke(new Vector2(-2, -2), new Vector2(-1, -2), new Vector2(0, -2), new Vector2(1, -2));
        Assert.Single(scene.Lines);
        // With a second argument, Assert.Single counts the entries equal to it: the message is
        // logged once over both strokes.
        Assert.Single(scene.Game.LogTexts(), "Draw call!!!!!!!!!!");
    }

    /// <summary>
    /// The comparison is strict: exactly 0.2 adds nothing, 0.201 does. The first point is taken
    /// whatever the distance, hence a count of 1 and not 0.
    /// </summary>
    [Theory]
    [InlineData(0.2f, 1)]
    [InlineData(0.19f, 1)]
    [InlineData(0.201f, 2)]
    public void A_point_is_added_only_farther_than_a_fifth_of_a_unit(float distance, int points)
    {
        var scene = new PlayScene();
        var line = scene.Engine.Instantiate(scene.LineTemplate).GetComponent<Line>()!;
        line.Updateline(new Vector2(0f, 0f));
        line.Updateline(new Vector2(distance, 0f));
        Assert.Equal(points, line.mpoints!.Count);
        Assert.Equal(2 * points, line.edgeCollider!.Points.Count);
    }

    [Fact]
    public void The_band_of_a_stroke_straight_up_runs_down_the_right_side_and_up_the_left()
    {
        var scene = new PlayScene();
        var line = scene.Engine.Instantiate(scene.LineTemplate).GetComponent<Line>()!;
        // Half of the template's line width of 0.2.
        Assert.Equal(0.1f, Line.halfWidth);
        line.Updateline(new Vector2(0, 0));
        line.Updateline(new Vector2(0, 1));

        // R2, R1, L1, L2: the first point's pair lies level beside it.
        Vector2[] expected = [new(0.1f, 1f), new(0.1f, 0f), new(-0.1f, 0f), new(-0.1f, 1f)];
        // The band is an open outline: right side from the last point back to the first, then left
        // side from first to last. Order matters to the collider, so the points are compared by
        // index, with a small tolerance for rounding.
        var band = line.edgeCollider!.Points;
        Assert.Equal(expected.Length, band.Count);
        for (var i = 0; i < expected.Length; i++)
            Assert.True(Vector2.Distance(expected[i], band[i]) < 1e-5f, $"band point {i}: {band[i]}, expected {expected[i]}");
        // The expected angles fit the stroke's direction plus a quarter turn: straight up is π/2 +
        // π/2 = π, and to the right is 0 + π/2.
        Assert.Equal(MathF.PI, Line.angle, 5);
        // The renderer gets the stroke's own points, not the outline built around them.
        Assert.Equal([new Vector2(0, 0), new Vector2(0, 1)], line.mlineRendrer!.Points);
    }

    /// <summary>Games side by side (the level gate runs levels on every core) each keep their own
    /// line angle and width: one game's stroke does not turn another's band.</summary>
    [Fact]
    public void Each_game_keeps_its_own_line_angle()
    {
        var up = new PlayScene();
        up.Engine.MakeCurrent();
        var upLine = up.Engine.Instantiate(up.LineTemplate).GetComponent<Line>()!;
        upLine.Updateline(new Vector2(0, 0));
        upLine.Updateline(new Vector2(0, 1));

        var right = new PlayScene();
        right.Engine.MakeCurrent();
        var rightLine = right.Engine.Instantiate(right.LineTemplate).GetComponent<Line>()!;
        rightLine.Updateline(new Vector2(0, 0));
        rightLine.Updateline(new Vector2(1, 0));
        Assert.Equal(MathF.PI / 2f, Line.angle, 5);

        // Nothing is drawn after switching back, so π can only come from the value kept for this
        // game; one value shared by both would still read π/2.
        up.Engine.MakeCurrent();
        Assert.Equal(MathF.PI, Line.angle, 5);
        Assert.Equal(0.1f, Line.halfWidth);
    }

    [Fact]
    public void A_press_over_the_interface_starts_nothing_until_the_held_pointer_leaves_it()
    {
        var scene = new PlayScene();
        // The box covers -1 to 1 on both axes, so the first two positions are inside it and (1.5,
        // 1.5) is outside.
        scene.InterfaceBox(new Vector2(-1, -1), new Vector2(1, 1));
        scene.Frame(new Vector2(0, 0), down: true);
        scene.Frame(new Vector2(0.5f, 0.5f), down: true);
        Assert.Empty(scene.Lines);
        Assert.Contains("Pointer Over UI : True", scene.Game.LogTexts("debug"));

        scene.Frame(new Vector2(1.5f, 1.5f), down: true);
        var line = Assert.Single(scene.Lines);
        // The line begins where the pointer left the box; the positions held over the interface
        // are not added later.
        Assert.Equal(new Vector2(1.5f, 1.5f), line.mpoints![0]);
    }

    [Fact]
    public void The_drawer_writes_its_diagnostics_only_when_they_change()
    {
        var scene = new PlayScene();
        scene.InterfaceBox(new Vector2(-1, -1), new Vector2(1, 1));
        foreach (var p in new[] { new Vector2(0, 0), new Vector2(0.2f, 0), new Vector2(0.4f, 0) })
            scene.Frame(p, down: false);
        foreach (var x in new[] { 1.5f, 1.6f, 1.7f, 1.8f })
            scene.Frame(new Vector2(x, 0), down: false);
        // Eight frames in all, three inside, four outside and one inside again, add only three
        // entries to the one from the scene's start.
        scene.Frame(new Vector2(0, 0), down: false);

        // The scene's first frames saw the pointer away from the interface.
        Assert.Equal(["Pointer Over UI : False", "Pointer Over UI : True", "Pointer Over UI : False", "Pointer Over UI : True"],
            scene.Game.LogTexts("debug").Where(t => t.StartsWith("Pointer Over UI", StringComparison.Ordinal)));
    }

    [Fact]
    public void A_released_line_keeps_its_points_and_its_collider_merges_straight_runs()
    {
        var scene = new PlayScene();
        var points = Enumerable.Range(0, 30).Select(i => new Vector2(-3f + i * 0.25f, 1f)).ToArray();
        scene.Stroke(points);
        var line = Assert.Single(scene.Lines);
        scene.Game.Seconds(0.1f);

        Assert.Equal(RigidbodyType2D.Dynamic, line.lineBody!.BodyType);
        Assert.Equal(line.polygon2DPoints, line.edgeCollider!.Points);
        // Two for each of the 30 points, although they lie in one straight row: Points keeps its
        // full list, and merging is asked for through MergeTolerance.
        Assert.Equal(60, line.edgeCollider.Points.Count);
        Assert.True(line.releasedMergeTolerance > 0f);
        Assert.Equal(line.releasedMergeTolerance, line.edgeCollider.MergeTolerance);
    }

    [Fact]
    public void A_release_over_the_interface_leaves_the_stroke_open_until_a_release_elsewhere()
    {
        var scene = new PlayScene();
        // The box spans x from 1 to 2.5, so only the last of the five held positions, 1.5, is over
        // it.
        scene.InterfaceBox(new Vector2(1, -1), new Vector2(2.5f, 1));
        foreach (var x in new[] { -1.5f, -1f, -0.5f, 0f, 1.5f })
            scene.Frame(new Vector2(x, 0), down: true);
        scene.Frame(new Vector2(1.5f, 0), down: false);
        Assert.True(scene.Drawer.is_drawing);
        // Still kinematic, as in the template: the body turns dynamic only when the stroke ends.
        Assert.Equal(RigidbodyType2D.Kinematic, scene.Lines[0].lineBody!.BodyType);

        // Still following the pointer while up; the next release outside ends it.
        scene.Frame(new Vector2(0.5f, -2f), down: false);
        // The pointer is already up, so it takes a new press before lifting it can count as a
        // release.
        scene.Frame(new Vector2(0.5f, -2f), down: true);
        scene.Frame(new Vector2(0.5f, -2f), down: false);
        var line = Assert.Single(scene.Lines);
        Assert.Equal(new Vector2(0.5f, -2f), line.mpoints![^1]);
        Assert.Equal(RigidbodyType2D.Dynamic, line.lineBody!.BodyType);
        Assert.False(scene.Drawer.GameObject.ActiveSelf);
    }

    [Fact]
    public void A_second_drawer_destroys_its_own_object()
    {
        var scene = new PlayScene();
        // The scene's own drawer already exists and ran in the constructor's frame, so this one
        // comes second and must give way.
        var second = scene.Engine.CreateObject("Second").AddComponent<LineCreator>();
        scene.Game.Frames(1);
        Assert.False(second.GameObject.IsAlive);
        Assert.Same(scene.Drawer, LineCreator.instance);
    }
}
