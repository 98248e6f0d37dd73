using Drawbreak.Desktop.Window;

namespace Drawbreak.Desktop.Tests.Window;

public sealed class IdleDetectorTests
{
    private const double Quiet = IdleDetector.IdleAfterSeconds;

    /// <summary>Frames at 64 Hz (exact in binary) from t = 0 with input or motion on the given frames; the frames on
    /// which the detector turned idle (+) or busy again (-).</summary>
    [Theory]
    [InlineData(new int[0], new int[0], "+320")]
    [InlineData(new[] { 100 }, new int[0], "+420")]
    [InlineData(new int[0], new[] { 200 }, "+520")]
    [InlineData(new[] { 340, 350 }, new int[0], "+320 -340 +670")]
    [InlineData(new int[0], new[] { 330 }, "+320 -330 +650")]
    public void Idle_comes_after_the_quiet_time_and_ends_at_the_first_input_or_motion(int[] inputs, int[] motion, string changes)
    {
        var detector = new IdleDetector();
        var seen = new List<string>();
        for (var frame = 0; frame <= 720; frame++)
        {
            if (detector.Update(frame / 64.0, inputs.Contains(frame), atRest: !motion.Contains(frame)))
                seen.Add($"{(detector.Idle ? '+' : '-')}{frame}");
        }
        Assert.Equal(changes, string.Join(' ', seen));
        Assert.Equal(320, (int)(Quiet * 64));
    }
}
