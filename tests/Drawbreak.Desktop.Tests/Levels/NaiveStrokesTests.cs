/*
 * Checks the battery of naive strokes made for a level layout: its variety, its repeatability for
 * a level name, and where its points may lie. The tests build layouts from a view, a ground box
 * and optional draw areas or a plank, then examine the points of the strokes by name. The distance
 * functions of TerrainShape, on which the plank test relies, are checked here too.
 */
using System.Numerics;
using Drawbreak.Desktop.Levels;
using Drawbreak.Platform.Physics;

namespace Drawbreak.Desktop.Tests.Levels;

public class NaiveStrokesTests
{
    private static readonly Bounds2D View = new(new Vector2(-2.8125f, -5f), new Vector2(2.8125f, 5f));

    /// <summary>
    /// The box reaches past the view at the left, right and bottom, so for points inside the view
    /// only its top edge at y -3.4 matters.
    /// </summary>
    private static readonly Bounds2D Ground = new(new Vector2(-3f, -5.2f), new Vector2(3f, -3.4f));

    private static LevelLayout Layout(params Bounds2D[] drawAreas) =>
        new([new Vector2(-1f, -3f), new Vector2(1.2f, -1f)], [new Vector2(0f, -3f)], View, drawAreas, [TerrainShape.Box(Ground)]);

    private static IEnumerable<Vector2> Points(NaiveStroke stroke) => stroke.Input.Strokes.SelectMany(s => s.Points);

    [Fact]
    public void The_battery_is_broad_repeats_for_a_name_and_differs_between_names()
    {
        var battery = NaiveStrokes.For(Layout(), "level07");
        Assert.True(battery.Count > 100, $"only {battery.Count} strokes");
        foreach (var kind in new[] { "flat", "slope", "drop", "scribble", "vertical", "thread", "random" })
            Assert.Contains(battery, s => s.Name.StartsWith(kind, StringComparison.Ordinal));

        var again = NaiveStrokes.For(Layout(), "level07");
        // The same name must give the same points in the same order, stroke by stroke.
        Assert.Equal(battery.Select(s => Points(s).ToList()), again.Select(s => Points(s).ToList()));
        var other = NaiveStrokes.For(Layout(), "level08");
        // Only the first points of the random strokes are compared, and one difference is enough.
        // The other kinds may be alike for both names.
        Assert.NotEqual(battery.Where(s => s.Name.StartsWith("random", StringComparison.Ordinal)).Select(s => Points(s).First()),
            other.Where(s => s.Name.StartsWith("random", StringComparison.Ordinal)).Select(s => Points(s).First()));
    }

    [Fact]
    public void Strokes_keep_clear_of_the_terrain_but_a_coarser_set_of_lines_runs_through_it_whole()
    {
        var battery = NaiveStrokes.For(Layout(), "level07");
        foreach (var stroke in battery)
        {
            // The suffix and the points must agree both ways: a stroke without it keeps every
            // point at or above -3.4 + 0.159 = -3.241, and a stroke with it has at least one point
            // lower.
            var whole = stroke.Name.EndsWith(" through terrain", StringComparison.Ordinal);
            Assert.All(Points(stroke), p => Assert.True(View.Contains(p), $"{stroke.Name}: {p} lies outside the view"));
            // Clear of the ground means above it by the line's half width and edge radius.
            Assert.True(whole != Points(stroke).All(p => p.Y >= Ground.Max.Y + 0.159f), stroke.Name);
        }
        Assert.Contains(battery, s => s.Name.StartsWith("flat", StringComparison.Ordinal) && s.Name.EndsWith(" through terrain", StringComparison.Ordinal));
    }

    [Fact]
    public void Clearance_follows_a_rotated_box_not_its_bounding_box()
    {
        // A thin plank from (-2, -2) to (2, 2): its bounding box covers most of the middle of the
        // view, the melon at (1, -1) below the plank among it.
        var plank = TerrainShape.Polygon([new(-2.1f, -1.9f), new(1.9f, 2.1f), new(2.1f, 1.9f), new(-1.9f, -2.1f)]);
        // The melon is about 1.41 from the plank's centre line and the plank is 0.14 thick to each
        // side, which leaves about 1.27 free, although the melon lies inside the bounding box.
        var layout = new LevelLayout([new Vector2(1f, -1f)], [], View, [], [TerrainShape.Box(Ground), plank]);
        var battery = NaiveStrokes.For(layout, "level65");

        // The 1e-4 allows for float rounding at points placed right at the clearance.
        foreach (var stroke in battery.Where(s => !s.Name.EndsWith(" through terrain", StringComparison.Ordinal)))
            Assert.All(Points(stroke), p => Assert.True(plank.Distance(p) >= NaiveStrokes.SolidClearance - 1e-4f, $"{stroke.Name}: {p} touches the plank"));
        Assert.Contains(battery, s => s.Name.StartsWith("scribble 1", StringComparison.Ordinal));
        // A drop wholly within ±2 lies inside the plank's bounding box, so clearance measured from
        // that box would have ruled it out.
        Assert.Contains(battery, s => s.Name.StartsWith("drop 1", StringComparison.Ordinal) && Points(s).All(p => p.X is > -2f and < 2f && p.Y is > -2f and < 2f));
    }

    [Theory]
    [InlineData(0f, 0f, 0f)]      // inside
    [InlineData(2f, 0f, 1f)]      // beside an edge
    [InlineData(2f, 2f, 1.41421f)] // off a corner
    public void A_shape_gives_the_distance_from_its_outline(float x, float y, float expected)
    {
        var square = TerrainShape.Box(new Bounds2D(new Vector2(-1f), new Vector2(1f)));
        Assert.Equal(expected, square.Distance(new Vector2(x, y)), 4);
        // The same points serve for a disc of radius 1: (2, 2) gives 2.828 - 1 = 1.828, and the
        // centre gives 0 because Max cuts off the negative value.
        Assert.Equal(MathF.Max(0f, new Vector2(x, y).Length() - 1f), TerrainShape.Disc(Vector2.Zero, 1f).Distance(new Vector2(x, y)), 4);
    }

    [Fact]
    public void With_draw_areas_every_stroke_stays_inside_one_and_each_area_is_crossed()
    {
        var left = new Bounds2D(new Vector2(-2.5f, 0f), new Vector2(-0.5f, 2f));
        var right = new Bounds2D(new Vector2(0.5f, -2f), new Vector2(2.5f, -1f));
        var battery = NaiveStrokes.For(Layout(left, right), "level30");

        // The loop below would pass on an empty battery, so this comes first.
        Assert.NotEmpty(battery);
        foreach (var stroke in battery)
            Assert.All(Points(stroke), p => Assert.True(left.Contains(p) || right.Contains(p), $"{stroke.Name}: {p} is outside every draw area"));
        // Areas are numbered from 1 in the order given, so area 1 is the left box and area 2 the
        // right.
        Assert.Contains(battery, s => s.Name == "area 1 diagonal up");
        Assert.Contains(battery, s => s.Name == "area 2 flat 3");
    }
}
