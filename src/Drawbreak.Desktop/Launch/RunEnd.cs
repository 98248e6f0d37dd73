namespace Drawbreak.Desktop.Launch;

/// <summary>
/// Where a run without a window ends when no <c>--frames</c> is given: a replay plays to its last
/// input and then for <see cref="SettleSeconds"/> more, so that what the input set going (a falling
/// line, a level's timer, the complete panel) comes to its end; without a replay there is nothing
/// to play, and the run stops at once. A headless run is never unbounded.
/// </summary>
public static class RunEnd
{
    /// <summary>Game time played after a replay's last input, seconds: longer than any level's
    /// timer after a stroke and the judge's wait before a panel.</summary>
    public const float SettleSeconds = 10f;

    /// <summary>The frame to stop after, or null to run until the window closes.</summary>
    /// <param name="lastInputFrame">The replay's last frame with input; null without a replay.</param>
    public static int? LastFrame(bool headless, int? frames, int? lastInputFrame, float fixedFrameSeconds)
    {
        if (frames is not null || !headless)
            return frames;
        if (lastInputFrame is not { } last)
            return 0;
        ArgumentOutOfRangeException.ThrowIfLessThan(fixedFrameSeconds, (float)Platform.Hosting.ReplayFile.MinFrameSeconds);
        // Whole frames of the settling game time; a frame length that is not exact in binary
        // (1/60 s, 0.02 s as a float) must not add a frame for its rounding.
        var settleFrames = SettleSeconds / (double)fixedFrameSeconds;
        var settle = (long)(Math.Abs(settleFrames - Math.Round(settleFrames)) < 1e-3 ? Math.Round(settleFrames) : Math.Ceiling(settleFrames));
        // A replay may name any frame up to the largest number: the sum saturates there.
        return (int)Math.Min(int.MaxValue, last + settle);
    }

    /// <summary>The line said when a headless run stopped by itself.</summary>
    public static string Message(int? lastInputFrame, int stoppedAt) => lastInputFrame is { } last
        ? $"Replay over: its last input is at frame {last}; stopped {SettleSeconds:0.#} s later, at frame {stoppedAt} (give --frames N to run longer)"
        : "Nothing to play without a window: no --replay and no --frames; stopped at once (give --frames N to run N frames)";
}
