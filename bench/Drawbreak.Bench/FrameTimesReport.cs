using System.Diagnostics;
using System.Globalization;

namespace Drawbreak.Bench;

/// <summary>
/// The spread of single frame times of one level played with its reference solution: the frames
/// while the stroke is drawn and the <see cref="LevelFrames.FramesAfterStroke"/> frames after its
/// release, over several fresh runs (after warm-up runs that are thrown away, with pauses in
/// which the runtime finishes optimising the hot code). BenchmarkDotNet's
/// figures are means over many frames; a player feels the slow ones, so this reports percentiles.
/// </summary>
public static class FrameTimesReport
{
    public const int DefaultRuns = 20;

    public const int WarmUpRuns = 20;

    public static readonly TimeSpan WarmUpPause = TimeSpan.FromMilliseconds(500);

    public static void Print(TextWriter output, int levelIndex, int runs)
    {
        var stroke = ReferenceStroke.Of(levelIndex);
        var first = stroke.Keyframes[0].Frame;
        var drawing = new List<double>();
        var after = new List<double>();
        long drawingBytes = 0, afterBytes = 0;
        for (var run = 0; run < WarmUpRuns + runs; run++)
        {
            var keep = run >= WarmUpRuns;
            // The runtime compiles hot code again, optimised, on a background thread once the
            // first compilations have calmed down; the pauses let it catch up, so the figures are
            // those of the game's optimised code, as after its first seconds.
            if (run < WarmUpRuns && run % 5 == 4)
                Thread.Sleep(WarmUpPause);
            using var frames = new LevelFrames(levelIndex, stroke.Pointer());
            frames.Frames(first - 1);
            drawingBytes += Timed(frames, stroke.ReleaseFrame - first + 1, keep ? drawing : null);
            afterBytes += Timed(frames, LevelFrames.FramesAfterStroke, keep ? after : null);
        }
        var drawingFrames = (stroke.ReleaseFrame - first + 1) * (WarmUpRuns + runs);
        var afterFrames = LevelFrames.FramesAfterStroke * (WarmUpRuns + runs);
        output.WriteLine(string.Create(CultureInfo.InvariantCulture, $"level {levelIndex + 1}, {runs} runs of its reference solution:"));
        output.WriteLine(Row("drawing", drawing, drawingBytes / (double)drawingFrames));
        output.WriteLine(Row("after release", after, afterBytes / (double)afterFrames));
    }

    /// <summary>Runs <paramref name="count"/> frames, adding each one's time in ms to
    /// <paramref name="times"/>; returns the bytes this thread allocated over them.</summary>
    private static long Timed(LevelFrames frames, int count, List<double>? times)
    {
        var bytes = GC.GetAllocatedBytesForCurrentThread();
        for (var i = 0; i < count; i++)
        {
            var start = Stopwatch.GetTimestamp();
            frames.Frame();
            times?.Add(Stopwatch.GetElapsedTime(start).TotalMilliseconds);
        }
        return GC.GetAllocatedBytesForCurrentThread() - bytes;
    }

    private static string Row(string what, List<double> times, double bytesPerFrame)
    {
        times.Sort();
        return string.Create(CultureInfo.InvariantCulture,
            $"  {what,-14} {times.Count,6} frames  mean {times.Average():0.000} ms  p50 {Percentile(times, 0.50):0.000}  p95 {Percentile(times, 0.95):0.000}  p99 {Percentile(times, 0.99):0.000}  max {times[^1]:0.000} ms  {bytesPerFrame:0} B/frame");
    }

    /// <summary>Nearest-rank percentile of sorted <paramref name="sorted"/>.</summary>
    private static double Percentile(List<double> sorted, double p) =>
        sorted[Math.Clamp((int)Math.Ceiling(p * sorted.Count) - 1, 0, sorted.Count - 1)];
}
