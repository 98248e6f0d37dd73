using BenchmarkDotNet.Attributes;

namespace Drawbreak.Bench;

/// <summary>
/// Cold start of the built executable, headless: from the process start until it exits after its
/// first frame (the exit adds the shutdown, a few ms). <see cref="FirstLaunch"/> starts with an
/// empty cache folder (the first launch after an install or a content change),
/// <see cref="Launch"/> with the cache the previous launches left.
/// </summary>
[InvocationCount(1)]
[WarmupCount(2)]
[IterationCount(15)]
public class ColdStartBenchmark
{
    private BuiltGame? game;

    [GlobalSetup]
    public void Setup() => game = new BuiltGame();

    [GlobalCleanup]
    public void Cleanup() => game?.Dispose();

    [IterationSetup(Target = nameof(FirstLaunch))]
    public void EmptyCache() => game!.ClearCache();

    [Benchmark]
    public TimeSpan FirstLaunch() => game!.RunFirstFrame();

    [Benchmark(Baseline = true)]
    public TimeSpan Launch() => game!.RunFirstFrame();
}
