using BenchmarkDotNet.Attributes;

namespace Drawbreak.Bench;

/// <summary>
/// One whole host frame of a level with no input, after warm-up: the steady state a
/// player sees between strokes. The memory diagnoser's "Allocated" column is bytes per frame
/// (the goal is none).
/// </summary>
[MemoryDiagnoser]
public class IdleFrameBenchmark
{
    private LevelFrames? frames;

    /// <summary>Level number, from 1.</summary>
    [Params(1, 15)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        frames = new LevelFrames(Level - 1, busy: false);
        frames.Frames(LevelFrames.WarmUpFrames + LevelFrames.BusyFrames);
    }

    [GlobalCleanup]
    public void Cleanup() => frames?.Dispose();

    [Benchmark]
    public void IdleFrame() => frames!.Frame();
}
