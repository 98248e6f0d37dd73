using System.Diagnostics;
using System.Runtime.InteropServices;

namespace Drawbreak.Desktop.Window;

/// <summary>
/// Paces the window's frames: each frame starts no earlier than one frame length after the last,
/// the length being the display's refresh interval capped by the level's target frame rate (an
/// upper bound, never a floor). Unpaced (<c>window.pacing</c> false) only the target frame rate
/// limits the frames, which is how frame costs are measured. The waiting is a sleep with a short
/// spin at its end, so an idle level costs a fraction of one core rather than the frames it could draw.
/// On Linux the sleep is to an absolute time on the monotonic clock (the one <see cref="Stopwatch"/>
/// reads), which wakes within tens of microseconds; elsewhere it is <see cref="Thread.Sleep(TimeSpan)"/>,
/// which rounds to whole milliseconds, and the spin makes up the difference.
/// </summary>
internal sealed partial class FramePacer(bool paced, int displayHz)
{
    /// <summary>Assumed refresh rate when the display does not report one (virtual screens), in Hz.</summary>
    public const int FallbackDisplayHz = 60;

    /// <summary>The end of a wait is spun rather than slept (sleeps overshoot by up to this much), in s.</summary>
    private const double SpinSeconds = 0.0015;

    /// <summary>The same for the monotonic clock's absolute sleep, which overshoots far less, in s.</summary>
    private const double MonotonicSpinSeconds = 0.0003;

    private const int ClockMonotonic = 1;
    private const int TimerAbsolute = 1;
    private const int Interrupted = 4;

    /// <summary>Stopwatch timestamps are the monotonic clock's nanoseconds on Linux.</summary>
    private static readonly bool MonotonicSleep = OperatingSystem.IsLinux() && Stopwatch.Frequency == 1_000_000_000;

    private long nextFrame;

    public bool Paced { get; } = paced;

    /// <summary>The refresh rate frames are paced to, in Hz.</summary>
    public int DisplayHz { get; } = displayHz > 0 ? displayHz : FallbackDisplayHz;

    /// <summary>The level's target frame rate; 0 or less sets none.</summary>
    public int TargetFrameRate { get; set; }

    /// <summary>The scene is at rest (<see cref="IdleDetector"/>): paced frames drop to
    /// <see cref="IdleDetector.IdleHz"/>. Unpaced frames ignore it.</summary>
    public bool Idle { get; set; }

    /// <summary>Frames per second the pacer allows with these settings; 0 for no limit.</summary>
    public static int Limit(bool paced, int displayHz, int targetFrameRate, bool idle = false)
    {
        var target = targetFrameRate > 0 ? targetFrameRate : 0;
        if (!paced)
            return target;
        var display = displayHz > 0 ? displayHz : FallbackDisplayHz;
        if (idle)
            display = Math.Min(display, IdleDetector.IdleHz);
        return target > 0 ? Math.Min(target, display) : display;
    }

    public int CurrentLimit => Limit(Paced, DisplayHz, TargetFrameRate, Idle);

    /// <summary>Waits until the next frame may start. Returns at once when there is no limit, and
    /// does not make up for a late frame (the next deadline starts from now).</summary>
    public void WaitForNextFrame()
    {
        var limit = CurrentLimit;
        var now = Stopwatch.GetTimestamp();
        if (limit <= 0)
        {
            nextFrame = now;
            return;
        }
        var period = Stopwatch.Frequency / limit;
        if (now < nextFrame)
        {
            SleepUntilShortlyBefore(nextFrame, now);
            while (Stopwatch.GetTimestamp() < nextFrame)
                Thread.SpinWait(64);
            now = nextFrame;
        }
        // A frame that ran late starts the count afresh rather than rushing the ones after it.
        nextFrame = Math.Max(now, nextFrame) + period;
        if (nextFrame < Stopwatch.GetTimestamp())
            nextFrame = Stopwatch.GetTimestamp() + period;
    }

    private static void SleepUntilShortlyBefore(long deadline, long now)
    {
        if (MonotonicSleep)
        {
            var wake = deadline - (long)(MonotonicSpinSeconds * Stopwatch.Frequency);
            if (wake <= now)
                return;
            var at = new TimeSpec { Seconds = wake / 1_000_000_000, Nanoseconds = wake % 1_000_000_000 };
            // An absolute sleep interrupted by a signal is simply resumed to the same time.
            while (ClockNanosleep(ClockMonotonic, TimerAbsolute, in at, IntPtr.Zero) == Interrupted)
            {
            }
            return;
        }
        var sleep = (deadline - now) / (double)Stopwatch.Frequency - SpinSeconds;
        if (sleep > 0)
            Thread.Sleep(TimeSpan.FromSeconds(sleep));
    }

    [StructLayout(LayoutKind.Sequential)]
    private struct TimeSpec
    {
        public long Seconds;
        public long Nanoseconds;
    }

    /// <summary>Returns 0, or the error number itself (not through errno).</summary>
    [LibraryImport("libc", EntryPoint = "clock_nanosleep")]
    private static partial int ClockNanosleep(int clock, int flags, in TimeSpec request, IntPtr remaining);
}
