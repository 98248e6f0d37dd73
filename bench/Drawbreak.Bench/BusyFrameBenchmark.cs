using BenchmarkDotNet.Attributes;

namespace Drawbreak.Bench;

/// <summary>
/// Busy frames of a level after its reference solution is released: the line falling, rolling and
/// pushing among the pieces (<see cref="LevelFrames.FramesAfterStroke"/> frames from the release).
/// The drawer draws one stroke per level, so every invocation gets a fresh level with the
/// solution drawn and released (set up outside the measurement); the columns are per frame.
/// Level 15 is the busiest after release; <c>frame-times</c> gives the spread of single frames.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class BusyFrameBenchmark
{
    private ReferenceStroke stroke = null!;
    private LevelFrames? frames;

    /// <summary>Level number, from 1.</summary>
    [Params(1, 15)]
    public int Level { get; set; }

    [GlobalSetup]
    public void GlobalSetup()
    {
        stroke = ReferenceStroke.Of(Level - 1);
        LevelFrames.WarmUp(() =>
        {
            Setup();
            BusyFrame();
            Cleanup();
        });
    }

    [IterationSetup]
    public void Setup()
    {
        frames = new LevelFrames(Level - 1, stroke.Pointer());
        frames.Frames(stroke.ReleaseFrame);
    }

    [IterationCleanup]
    public void Cleanup() => frames?.Dispose();

    [Benchmark(OperationsPerInvoke = LevelFrames.FramesAfterStroke)]
    public void BusyFrame() => frames!.Frames(LevelFrames.FramesAfterStroke);
}
