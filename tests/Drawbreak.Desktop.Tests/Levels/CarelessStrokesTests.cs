/*
 * Checks which families of careless strokes come out for a layout and what the strokes in them
 * contain. Each test builds a small layout from draw areas and taps, has the naive battery made
 * for it, and hands both to CarelessStrokes.For. It then picks families by name and examines their
 * frames, points and tap order; no level is played.
 */
using System.Numerics;
using Drawbreak.Desktop.Levels;
using Drawbreak.Platform.Physics;

namespace Drawbreak.Desktop.Tests.Levels;

public class CarelessStrokesTests
{
    private static readonly Bounds2D View = new(new Vector2(-2.8125f, -5f), new Vector2(2.8125f, 5f));

    /// <summary>
    /// The floor at y -3.4 is the top of the terrain box in Layout, so a point inside this box is
    /// never below the ground's top.
    /// </summary>
    private static readonly Bounds2D Field = new(new Vector2(-2.8125f, -3.4f), new Vector2(2.8125f, 3.8f));

    private static LevelLayout Layout(IReadOnlyList<Bounds2D> areas, IReadOnlyList<Vector2> taps) =>
        new([new Vector2(0f, -3f)], [], View, areas, [TerrainShape.Box(new Bounds2D(new Vector2(-3f, -5.2f), new Vector2(3f, -3.4f)))])
        {
            Taps = taps,
            Field = Field,
        };

    private static IReadOnlyList<StrokeFamily> Families(LevelLayout layout) =>
        CarelessStrokes.For(layout, "level30", NaiveStrokes.For(layout, "level30"));

    [Theory]
    [InlineData(0, 0, "late press, random")]
    [InlineData(2, 0, "late press, across areas, random")]
    [InlineData(1, 1, "late press, tap alone, tap before, tap after, random")]
    public void The_families_follow_what_the_level_has(int areas, int taps, string expected)
    {
        // The range takes the first boxes: 0 gives none, 1 the left one, 2 both. A single area is
        // not expected to bring "across areas".
        var boxes = new[] { new Bounds2D(new Vector2(-2.5f, 1f), new Vector2(-0.5f, 2.5f)), new Bounds2D(new Vector2(0.5f, 1f), new Vector2(2.5f, 2.5f)) };
        var layout = Layout(boxes[..areas], [.. Enumerable.Repeat(new Vector2(2f, 3f), taps)]);
        // Joining the names checks their order as well as which families are there.
        Assert.Equal(expected, string.Join(", ", Families(layout).Select(f => f.Name)));
    }

    [Fact]
    public void Random_strokes_have_three_to_eight_points_in_the_field_pressed_within_four_seconds()
    {
        var random = Families(Layout([], [])).Single(f => f.Name == CarelessStrokes.Random);
        Assert.Equal(CarelessStrokes.RandomStrokes, random.Strokes.Count);
        Assert.Equal(6, random.WinsAllowed);
        // With no taps in the layout, each random entry must hold exactly one stroke;
        // Assert.Single checks that and returns it.
        foreach (var stroke in random.Strokes.Select(s => Assert.Single(s.Input.Strokes)))
        {
            Assert.InRange(stroke.Points.Count, 3, 8);
            // Frame 240 is the four seconds of the test's name at 60 frames a second.
            Assert.InRange(stroke.Frame, 15, 240);
            Assert.All(stroke.Points, p => Assert.True(Field.Contains(p), $"{p} is outside the field"));
        }
        // Spread over the whole field, not bunched in one part of it.
        var firsts = random.Strokes.Select(s => s.Input.Strokes[0].Points[0]).ToList();
        Assert.Contains(firsts, p => p.Y > 2f);
        Assert.Contains(firsts, p => p.Y < -2f);
    }

    [Fact]
    public void Tap_families_tap_every_trigger_before_or_after_the_stroke()
    {
        var taps = new[] { new Vector2(2f, 3f), new Vector2(-2f, 3f) };
        var families = Families(Layout([], taps));
        // A tap is a stroke of one point equal to a trigger's position. The comparison is exact,
        // so a point even slightly off the trigger would count as drawn.
        bool IsTap(SolutionStroke s) => s.Points.Count == 1 && taps.Contains(s.Points[0]);

        Assert.All(families.Single(f => f.Name == CarelessStrokes.TapBefore).Strokes, s =>
            Assert.Equal([true, true, false], s.Input.Strokes.Select(IsTap)));
        Assert.All(families.Single(f => f.Name == CarelessStrokes.TapAfter).Strokes, s =>
            Assert.Equal([false, true, true], s.Input.Strokes.Select(IsTap)));
        Assert.All(families.Single(f => f.Name == CarelessStrokes.TapAlone).Strokes, s => Assert.All(s.Input.Strokes, k => Assert.True(IsTap(k))));
        // The random battery taps in about a third of its strokes each way.
        var random = families.Single(f => f.Name == CarelessStrokes.Random).Strokes;
        // An entry with one stroke is one without taps, since either kind of tapping would add two
        // more strokes here.
        Assert.InRange(random.Count(s => s.Input.Strokes.Count == 1), 70, 130);
    }
}
