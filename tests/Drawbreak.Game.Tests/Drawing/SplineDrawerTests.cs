/*
 * Drives SplineDrawer frame by frame through a fresh SplineScene per test and checks how a stroke
 * starts, grows, is held back and ends. The first pressed frame inside a draw area creates the
 * shape, the next one anchors it at the pointer, later ones may add points, and the released frame
 * either turns the shape into a dynamic body or destroys it. Draw runs that whole path. Tests that
 * look between frames call Frame themselves and must send the first position twice, once to create
 * and once to anchor.
 */
using System.Numerics;
using Drawbreak.Game.Drawing;
using Drawbreak.Platform.Physics;
using Drawbreak.Platform.Shapes;

namespace Drawbreak.Game.Tests.Drawing;

public sealed class SplineDrawerTests
{
    /// <summary>
    /// With 1 the spline still holds two points, since the template's placeholder fills the second
    /// place, so a tap and a two-point stroke end with the same spline length and are both
    /// destroyed.
    /// </summary>
    [Theory]
    [InlineData(1, false)] // a tap
    [InlineData(2, false)]
    [InlineData(3, false)] // start plus two drawn points
    [InlineData(4, true)]  // start plus three drawn points
    [InlineData(6, true)]
    public void A_shape_is_kept_from_four_spline_points_and_destroyed_below(int points, bool kept)
    {
        var scene = new SplineScene();
        scene.Draw(SplineScene.Row(points));

        if (kept)
        {
            var shape = Assert.Single(scene.Shapes);
            Assert.Equal(points, shape.GetPointCount());
            Assert.Equal(8, shape.GameObject.Layer);
            // The template's body is kinematic, so Dynamic can only come from finishing the
            // stroke.
            Assert.Equal(RigidbodyType2D.Dynamic, shape.GetComponent<Rigidbody2D>()!.BodyType);
            // A kept shape locks the drawer and is let go by it, which is why the further stroke
            // below leaves the count of shapes at one.
            Assert.False(scene.Drawer.allowDrawing);
            Assert.Null(scene.Drawer.shapeController);
            Assert.False(scene.Hint.ActiveSelf);
            Assert.Equal(1, scene.DrawnEvents);
            // No second shape for the rest of the level.
            scene.Draw(SplineScene.Row(5, y: 1f));
            Assert.Single(scene.Shapes);
        }
        else
        {
            Assert.Empty(scene.Shapes);
            // A discarded stroke must leave the level as it was: drawing still allowed, the hint
            // still showing and no drawn event raised, so that the player can try again.
            Assert.True(scene.Drawer.allowDrawing);
            Assert.True(scene.Hint.ActiveSelf);
            Assert.Equal(0, scene.DrawnEvents);
            // A second stroke gets the same placeholder correction and is kept.
            scene.Draw(SplineScene.Row(4, y: 1f));
            var shape = Assert.Single(scene.Shapes);
            Assert.Equal(new Vector3(0.625f, 0f, 0f), shape.GetPosition(1));
            Assert.Equal(4, shape.GetPointCount());
        }
    }

    [Fact]
    public void Each_drawn_point_grows_spline_and_collider_alike_with_the_placeholder_replaced()
    {
        var scene = new SplineScene();
        var row = SplineScene.Row(5);
        // Creating and anchoring are separate frames. After this one the shape exists but waits at
        // the parking position, and only the repeated frame moves it to the pointer.
        scene.Frame(row[0], down: true);
        var shape = Assert.Single(scene.Shapes);
        Assert.Equal(SplineDrawer.ParkingPosition, shape.Transform.Position);
        scene.Frame(row[0], down: true);
        Assert.Equal(new Vector3(row[0], 0f), shape.Transform.Position);
        Assert.Equal(2, shape.GetPointCount()); // start and the template's placeholder
        // The collider list starts with the anchor alone and has no placeholder, so here it is one
        // shorter than the spline. The first drawn point overwrites the placeholder instead of
        // being appended, and from then on both counts are k + 1.
        Assert.Single(scene.Drawer.colPoints);
        for (var k = 1; k < row.Length; k++)
        {
            scene.Frame(row[k], down: true);
            Assert.Equal(k + 1, shape.GetPointCount());
            Assert.Equal(k + 1, scene.Drawer.colPoints.Count);
            // Spline points are local to the shape, which sits at the anchor, hence the
            // subtraction of row[0].
            Assert.Equal(new Vector3(row[k] - row[0], 0f), shape.GetPosition(k));
            // The outline has to stay between the anchor and the newest point at each step. The
            // margin of 1e-5 only absorbs float rounding.
            Assert.All(shape.Outline, p => Assert.True(p.X >= -1e-5f && p.X <= row[k].X - row[0].X + 1e-5f));
        }
        // Five samples give four pops and four 20 ms vibrations: drawn points give feedback, the
        // anchor does not.
        Assert.Equal(row.Length - 1, scene.Play.Sounds.Count(s => s == "sfx_pop"));
        Assert.Equal(row.Length - 1, scene.Play.Game.Trace("vibrate").Count(e => e.GetProperty("ms").GetInt32() == 20));
        Assert.All(Enumerable.Range(0, shape.GetPointCount()), i => Assert.Equal(ShapeTangentMode.Linear, shape.GetTangentMode(i)));
    }

    [Theory]
    [InlineData(0.5f, false)]
    [InlineData(0.49f, false)]
    [InlineData(0.515625f, true)] // 99 pixels: just over half a unit
    public void A_point_is_added_only_farther_than_half_a_unit(float move, bool added)
    {
        var scene = new SplineScene();
        var start = new Vector2(0f, 0f);
        scene.Frame(start, down: true);
        scene.Frame(start, down: true);
        scene.Frame(start + new Vector2(move, 0f), down: true);
        var shape = Assert.Single(scene.Shapes);
        // The collider list tells the cases apart, because it holds the anchor alone until a point
        // is really drawn. The spline length is 2 in both.
        Assert.Equal(added ? 2 : 1, scene.Drawer.colPoints.Count);
        // Either way two spline points: the placeholder, or the drawn point in its place.
        Assert.Equal(2, shape.GetPointCount());
        Assert.Equal(added ? new Vector3(move, 0f, 0f) : new Vector3(0.1f, 0f, 0f), shape.GetPosition(1));
    }

    [Fact]
    public void A_press_outside_every_draw_area_starts_nothing_and_leaving_delays_the_anchor()
    {
        var scene = new SplineScene();
        // The area ends at x = 2, so at x = 2.5 the whole stroke, press included, lies outside it.
        scene.Draw(new Vector2(2.5f, 0f), new Vector2(2.5f, 1f), new Vector2(2.5f, 2f), new Vector2(2.5f, 3f));
        Assert.Empty(scene.Shapes);

        scene.Frame(new Vector2(0f, 0f), down: true);
        var shape = Assert.Single(scene.Shapes);
        scene.Frame(new Vector2(2.5f, 0f), down: true); // outside: no anchoring this frame
        Assert.Equal(SplineDrawer.ParkingPosition, shape.Transform.Position);
        // The anchor is taken from the pointer in the first later frame inside an area, so the
        // shape lands at (1, 1) and not at the press at (0, 0).
        scene.Frame(new Vector2(1f, 1f), down: true);
        Assert.Equal(new Vector3(1f, 1f, 0f), shape.Transform.Position);
    }

    [Fact]
    public void With_no_draw_area_nothing_can_be_drawn()
    {
        // The configure callback runs while the drawer's object is still inactive, so the drawer
        // wakes up with the empty list already in place.
        var scene = new SplineScene(configure: d => d.drawAreaColliders = []);
        scene.Draw(SplineScene.Row(6));
        Assert.Empty(scene.Shapes);
    }

    [Fact]
    public void A_blocked_sight_line_stops_the_stroke_logs_the_wall_and_shows_the_tip()
    {
        var scene = new SplineScene();
        scene.Drawer.blockedTip = scene.Engine.CreateObject("Tip");
        // The wall spans x 0.5 to 0.7 and y −1.8 to 1.8. The row ends at x = 0.375, left of it, so
        // its four points are drawn in clear sight.
        var wall = scene.Wall(new Vector2(0.6f, 0f), new Vector2(0.2f, 3.6f));
        wall.GameObject.Name = "Rock";
        var tip = scene.Drawer.blockedTip!;
        // Four points below the wall, then up and over it: the sight line crosses the wall.
        var row = SplineScene.Row(4, step: 0.625f, y: -1f);
        scene.Frame(row[0], down: true);
        foreach (var p in row)
            scene.Frame(p, down: true);
        // The tip was assigned after the scene's first frame and is not hidden by the test, so the
        // drawer itself has to hide it while sight is clear.
        Assert.False(tip.ActiveSelf);
        var shape = Assert.Single(scene.Shapes);
        Assert.Equal(4, shape.GetPointCount());

        // This point is inside the draw area and far beyond the spacing, so only the wall can keep
        // it out. From the last point (0.375, −1) the line enters the wall at about y = −0.72,
        // well within its height.
        var behind = new Vector2(1.5f, 1.5f);
        scene.Frame(behind, down: true);
        Assert.Equal(4, shape.GetPointCount());
        Assert.True(scene.Drawer.IsSightBlocked);
        Assert.True(tip.ActiveSelf);
        Assert.Equal(new Vector3(behind, 0f), tip.Transform.Position);
        Assert.Contains(scene.Play.Game.LogTexts("debug"), t => t == "Rock");

        // Back in clear sight the stroke grows again and the tip goes away.
        scene.Frame(new Vector2(-0.25f, 0.5f), down: true);
        Assert.Equal(5, shape.GetPointCount());
        Assert.False(tip.ActiveSelf);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void A_short_stroke_cannot_reach_across_a_wall_into_another_draw_area(bool wall)
    {
        var scene = new SplineScene();
        // The left area ends at x = 2 and the right one starts at 2.6. The wall, x 2.2 to 2.4,
        // stands in that gap, so it covers no part of either area.
        scene.Drawer.drawAreaColliders = [.. scene.Drawer.drawAreaColliders, scene.Area(new Vector2(2.6f, -2f), new Vector2(4.6f, 2f))];
        if (wall)
            scene.Wall(new Vector2(2.3f, 0f), new Vector2(0.2f, 3.6f));
        // Two spline points in the left area, then across the gap and on in the right one.
        scene.Draw(new Vector2(0.5f, 0f), new Vector2(1.2f, 0f), new Vector2(3f, 0f), new Vector2(3.7f, 0f), new Vector2(4.4f, 0f));

        if (wall)
        {
            Assert.Empty(scene.Shapes); // the points behind the wall never came, and two are too few
            Assert.Contains(scene.Play.Game.LogTexts("info"), t => t == "Spline stroke of 2 points discarded");
        }
        else
        {
            Assert.Equal(5, Assert.Single(scene.Shapes).GetPointCount());
        }
    }

    [Fact]
    public void From_four_points_a_clear_sight_line_lets_the_pointer_leave_the_areas_but_adds_no_point_there()
    {
        var scene = new SplineScene();
        var row = SplineScene.Row(4);
        scene.Frame(row[0], down: true);
        foreach (var p in row)
            scene.Frame(p, down: true);
        var shape = Assert.Single(scene.Shapes);
        // The pointer is more than two units from the last point, so the spacing would allow a new
        // one. It is the position outside the area that keeps the count at 4.
        scene.Frame(new Vector2(2.5f, 0f), down: true);
        Assert.Equal(4, shape.GetPointCount());
    }

    [Fact]
    public void At_the_point_limit_drawing_stops_and_the_release_still_makes_a_body()
    {
        var scene = new SplineScene();
        // The two positions are 0.625 apart, over the spacing, so going back and forth adds a
        // point per frame without leaving the area.
        var a = new Vector2(-1f, 0f);
        var b = new Vector2(-0.375f, 0f);
        scene.Frame(a, down: true);
        scene.Frame(a, down: true);
        // The anchor plus the first 99 of these 119 samples reach the limit of 100, and the last
        // 20 must add nothing.
        for (var i = 1; i < 120; i++)
            scene.Frame(i % 2 == 1 ? b : a, down: true);
        var shape = Assert.Single(scene.Shapes);
        Assert.Equal(100, shape.GetPointCount());
        Assert.False(scene.Drawer.allowDrawing);
        // Drawing is already switched off here, yet the release must still be handled, or the
        // shape would stay kinematic.
        scene.Frame(a, down: false);
        Assert.Equal(RigidbodyType2D.Dynamic, shape.GetComponent<Rigidbody2D>()!.BodyType);
        Assert.Equal(8, shape.GameObject.Layer);
    }

    [Theory]
    [InlineData(-1f, -1f, 3f, 1f)]
    [InlineData(2f, -1f, 2f, 1f)]
    [InlineData(-1f, 2f, 3f, 2f)]
    [InlineData(0.5f, 0f, 0.5f, 0f)]
    public void Mass_and_gravity_change_unless_exactly_minus_one(float changedMass, float changedGravity, float mass, float gravity)
    {
        var scene = new SplineScene(configure: d =>
        {
            d.changedMass = changedMass;
            d.changedGravity = changedGravity;
        });
        scene.Draw(SplineScene.Row(4));
        var body = Assert.Single(scene.Shapes).GetComponent<Rigidbody2D>()!;
        Assert.Equal(mass, body.Mass, 4);
        Assert.Equal(gravity, body.GravityScale);
    }

    [Fact]
    public void The_finished_collider_is_trimmed_at_both_ends_and_balanced_on_its_bounds()
    {
        var scene = new SplineScene();
        var points = new[] { new Vector2(-1f, -1f), new Vector2(0f, -1f), new Vector2(0f, 0f), new Vector2(1f, 0f), new Vector2(1f, 1f) };
        // Relative to the anchor the stroke is (0, 0), (1, 0), (1, 1), (2, 1), (2, 2).
        scene.Draw(points);
        var shape = Assert.Single(scene.Shapes);
        var collider = shape.GetComponent<EdgeCollider2D>()!;
        var c = collider.Points;
        Assert.Equal(5, c.Count);
        // Each end moves 0.4 inwards along its own segment: (0, 0) becomes (0.4, 0) and (2, 2)
        // becomes (2, 1.6). Inner points stay put.
        Assert.Equal(new Vector2(0.4f, 0f), c[0]);
        Assert.Equal(new Vector2(2f, 1.6f), c[4]);
        Assert.Equal(new Vector2(1f, 0f), c[1]);
        // Centre of mass: the middle of the trimmed chain's box, relative to the shape.
        var body = shape.GetComponent<Rigidbody2D>()!;
        // The trimmed box runs from 0.4 to 2 in x and from 0 to 1.6 in y, so its middle is (1.2,
        // 0.8). The untrimmed chain would give (1, 1).
        Assert.Equal(1.2f, body.CenterOfMass.X, 2);
        Assert.Equal(0.8f, body.CenterOfMass.Y, 2);
    }

    [Theory]
    [InlineData(false)]
    [InlineData(true)]
    public void Finishing_starts_the_level_timer_only_when_the_judge_asks(bool useAfterLineDrawn)
    {
        var scene = new SplineScene(useAfterLineDrawn);
        scene.Draw(SplineScene.Row(4));
        // Only the timer depends on the judge's flag. The hint goes away and the event is raised
        // once in both cases.
        Assert.Equal(useAfterLineDrawn, scene.Play.Judge.startTotalLevelTime);
        Assert.False(scene.Hint.ActiveSelf);
        Assert.Equal(1, scene.DrawnEvents);
    }

    [Fact]
    public void An_open_settings_panel_stops_points_but_a_release_still_ends_the_stroke()
    {
        var scene = new SplineScene();
        var settings = scene.Engine.CreateObject("Settings");
        settings.SetActive(false);
        scene.Play.Flow.settingsPanel = settings;
        var row = SplineScene.Row(6);
        scene.Frame(row[0], down: true);
        foreach (var p in row.Take(4))
            scene.Frame(p, down: true);
        var shape = Assert.Single(scene.Shapes);
        Assert.Equal(4, shape.GetPointCount());
        settings.SetActive(true);
        // Both samples are far enough from the last point to be added, so the open panel alone
        // holds the count at 4.
        scene.Frame(row[4], down: true);
        scene.Frame(row[5], down: true);
        Assert.Equal(4, shape.GetPointCount());
        // The panel is still open at the release. Were the release ignored as well, the shape
        // would be left kinematic and unfinished.
        scene.Frame(row[5], down: false);
        Assert.Equal(RigidbodyType2D.Dynamic, shape.GetComponent<Rigidbody2D>()!.BodyType);
    }
}
