/*
 * Pins two pure calculations with table rows: how a window size becomes the centred design frame
 * and its pointer mapping, and which frame ends a run, where 10 s at 0.3 s a frame takes 34 frames
 * because 33 cover only 9.9 s.
 */
using System.Numerics;
using Drawbreak.Desktop.Launch;
using Drawbreak.Desktop.Window;

namespace Drawbreak.Desktop.Tests.Window;

/// <summary>The design frame's place in windows of any shape, and where a headless run stops.</summary>
public sealed class LetterboxTests
{
    [Theory]
    [InlineData(540, 960, 0, 0, 540, 960)]
    [InlineData(300, 900, 0, 183, 300, 533.33f)]
    [InlineData(900, 600, 281, 0, 337.5f, 600)]
    [InlineData(1080, 1920, 0, 0, 1080, 1920)]
    [InlineData(3840, 2160, 1312, 0, 1215, 2160)]
    public void The_frame_is_the_largest_centred_9_by_16_rectangle(int w, int h, float x, float y, float fw, float fh)
    {
        var frame = new Letterbox(new Vector2(w, h));

        // Compared exactly, so the origin must land on whole pixels: 3840 wide leaves (3840 -
        // 1215) / 2 = 1312.5, and the row expects 1312, not 1313.
        Assert.Equal(new Vector2(x, y), frame.Origin);
        Assert.Equal(fw, frame.Size.X, 1);
        Assert.Equal(fh, frame.Size.Y, 1);
        Assert.True(frame.Origin.X + frame.Size.X <= w + 0.01f && frame.Origin.Y + frame.Size.Y <= h + 0.01f);
        // The pointer maps into the game's pixels and back.
        var corner = frame.ToGame(frame.Origin + frame.Size);
        Assert.Equal(Letterbox.Design.X, corner.X, 2);
        Assert.Equal(Letterbox.Design.Y, corner.Y, 2);
        // The round trip goes through float scaling and may not return exactly 123, 456, hence the
        // tolerant comparer.
        Assert.Equal(new Vector2(123, 456), frame.ToGame(frame.ToWindow(new Vector2(123, 456))), new Vector2Comparer());
    }

    /// <summary>
    /// An explicit frame count wins over the last input. Otherwise 50 + 600 frames gives 650, a sum
    /// past int.MaxValue is capped there, and a windowed run without a count has no last frame.
    /// </summary>
    [Theory]
    [InlineData(true, null, null, 0)]
    [InlineData(true, null, 50, 650)]
    [InlineData(true, 20, 50, 20)]
    [InlineData(true, null, int.MaxValue - 5, int.MaxValue)]
    [InlineData(false, null, 50, null)]
    [InlineData(false, 300, null, 300)]
    public void A_headless_run_stops_a_settle_time_after_the_last_input_or_at_once(bool headless, int? frames, int? lastInput, int? expected) =>
        Assert.Equal(expected, RunEnd.LastFrame(headless, frames, lastInput, 1f / 60f));

    /// <summary>The 10 s after the last input are whole frames of the replay's frame length.</summary>
    [Theory]
    [InlineData(520, 0.016666668f, 1120)]
    [InlineData(520, 0.0166667f, 1120)]
    [InlineData(520, 0.001f, 10520)]
    [InlineData(50, 0.02f, 550)]
    [InlineData(520, 0.3f, 554)]
    [InlineData(520, 1f, 530)]
    public void The_settle_time_after_a_replay_is_counted_in_whole_frames(int lastInput, float dt, int expected) =>
        Assert.Equal(expected, RunEnd.LastFrame(true, null, lastInput, dt));

    private sealed class Vector2Comparer : IEqualityComparer<Vector2>
    {
        public bool Equals(Vector2 a, Vector2 b) => Vector2.Distance(a, b) < 0.01f;

        /// <summary>
        /// Nearly equal vectors count as equal and must share a hash, which only a constant
        /// guarantees.
        /// </summary>
        public int GetHashCode(Vector2 v) => 0;
    }
}
