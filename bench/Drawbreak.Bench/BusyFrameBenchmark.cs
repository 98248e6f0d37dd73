using BenchmarkDotNet.Attributes;

namespace Drawbreak.Bench;

/// <summary>
/// Busy frames of the first level: a stroke drawn across the screen and released, then the line
/// falling among the pieces (<see cref="LevelFrames.BusyFrames"/> frames). The drawer draws one
/// stroke per level, so every invocation gets a fresh level (set up outside the measurement) and
/// runs the whole sequence; the columns are per frame.
/// </summary>
[MemoryDiagnoser]
[InvocationCount(1)]
public class BusyFrameBenchmark
{
    private LevelFrames? frames;

    [IterationSetup]
    public void Setup()
    {
        frames = new LevelFrames(0, busy: true);
        frames.Frames(LevelFrames.WarmUpFrames);
    }

    [IterationCleanup]
    public void Cleanup() => frames?.Dispose();

    [Benchmark(OperationsPerInvoke = LevelFrames.BusyFrames)]
    public void BusyFrame() => frames!.Frames(LevelFrames.BusyFrames);
}
