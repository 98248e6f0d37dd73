/*
 * Checks ScriptedPointer, which answers with a pointer sample for a frame number from a list of
 * entries, and its Stroke helper, which builds such a list from points.
 */
using System.Numerics;
using Drawbreak.Platform.Input;

namespace Drawbreak.Platform.Tests.Input;

public class ScriptedPointerTests
{
    /// <summary>
    /// The gap between 121 and 140 is there to test holding: frame 139 still gives the entry of
    /// 121.
    /// </summary>
    private static readonly ScriptedPointer Script = new((120, 540, 800, true), (121, 560, 800, true), (140, 600, 800, false));

    /// <summary>
    /// Before the first entry the pointer is up at (0, 0), and after the last one it keeps that
    /// entry for good.
    /// </summary>
    [Theory]
    [InlineData(1, 0, 0, false)]
    [InlineData(119, 0, 0, false)]
    [InlineData(120, 540, 800, true)]
    [InlineData(121, 560, 800, true)]
    [InlineData(139, 560, 800, true)]
    [InlineData(140, 600, 800, false)]
    [InlineData(100_000, 600, 800, false)]
    public void An_entry_holds_until_the_next_one(int frame, float x, float y, bool down)
    {
        Assert.Equal(new PointerSample(new Vector2(x, y), down), Script.Sample(frame));
    }

    /// <summary>
    /// The rows break the rule in three ways: a start below 1, an equal frame and a falling frame.
    /// </summary>
    [Theory]
    [InlineData(0, 1)]
    [InlineData(5, 5)]
    [InlineData(6, 5)]
    public void Entries_must_start_at_frame_one_and_increase(int first, int second)
    {
        Assert.Throws<ArgumentException>(() => new ScriptedPointer((first, 0, 0, true), (second, 0, 0, false)));
    }

    [Fact]
    public void A_stroke_is_held_one_point_a_frame_then_released_at_the_last_point()
    {
        // Two points from frame 10 take frames 10 and 11. The release then needs a frame of its
        // own at the last point, so LastFrame is 10 + 2 = 12.
        var stroke = ScriptedPointer.Stroke(10, new Vector2(1, 2), new Vector2(3, 4));

        Assert.Equal(PointerSample.Idle, stroke.Sample(9));
        Assert.Equal(new PointerSample(new Vector2(1, 2), true), stroke.Sample(10));
        Assert.Equal(new PointerSample(new Vector2(3, 4), true), stroke.Sample(11));
        Assert.Equal(new PointerSample(new Vector2(3, 4), false), stroke.Sample(12));
        Assert.Equal(12, stroke.LastFrame);
    }
}
