using Drawbreak.Desktop.Window;

namespace Drawbreak.Desktop.Tests.Window;

public sealed class FramePacerTests
{
    /// <summary>Paced: the display's rate, lowered by the level's target, never raised by it; a
    /// display that reports no rate counts as 60 Hz. Unpaced: the level's target alone.</summary>
    [Theory]
    [InlineData(true, 60, 1000, 60)]
    [InlineData(true, 144, 1000, 144)]
    [InlineData(true, 60, 30, 30)]
    [InlineData(true, 60, 0, 60)]
    [InlineData(true, 0, 1000, FramePacer.FallbackDisplayHz)]
    [InlineData(false, 60, 1000, 1000)]
    [InlineData(false, 60, 0, 0)]
    [InlineData(false, 60, -1, 0)]
    public void The_pace_is_the_display_rate_capped_by_the_level_target(bool paced, int displayHz, int target, int limit) =>
        Assert.Equal(limit, FramePacer.Limit(paced, displayHz, target));

    /// <summary>A scene at rest is paced to the idle rate, unless the display or the level asks
    /// for fewer frames; unpaced frames ignore rest.</summary>
    [Theory]
    [InlineData(true, 60, 1000, IdleDetector.IdleHz)]
    [InlineData(true, 144, 0, IdleDetector.IdleHz)]
    [InlineData(true, 60, 20, 20)]
    [InlineData(true, 24, 1000, 24)]
    [InlineData(false, 60, 1000, 1000)]
    public void A_scene_at_rest_is_paced_to_the_idle_rate(bool paced, int displayHz, int target, int limit) =>
        Assert.Equal(limit, FramePacer.Limit(paced, displayHz, target, idle: true));

    [Fact]
    public void A_paced_run_of_frames_keeps_to_its_limit()
    {
        var pacer = new FramePacer(paced: true, displayHz: 100) { TargetFrameRate = 1000 };
        var clock = System.Diagnostics.Stopwatch.StartNew();
        for (var i = 0; i < 21; i++)
            pacer.WaitForNextFrame();
        // 20 periods of 10 ms after the first frame; sleeping may overshoot, never undershoot.
        Assert.InRange(clock.Elapsed.TotalMilliseconds, 195, 2000);
    }
}
