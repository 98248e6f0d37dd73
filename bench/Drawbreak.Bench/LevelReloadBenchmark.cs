using BenchmarkDotNet.Attributes;
using Drawbreak.Game.Flow;

namespace Drawbreak.Bench;

/// <summary>
/// One reload of the game scene, as the next-level and retry buttons do it: the scene loaded
/// again and its first frame run, in which the flow controller creates the level from its
/// template. Figures per reload, with what one reload allocates.
/// </summary>
[MemoryDiagnoser]
public class LevelReloadBenchmark
{
    private LevelFrames? frames;

    /// <summary>Level number, from 1.</summary>
    [Params(1, 15)]
    public int Level { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        frames = new LevelFrames(Level - 1, pointer: null);
        frames.Frames(LevelFrames.WarmUpFrames);
    }

    [GlobalCleanup]
    public void Cleanup() => frames?.Dispose();

    [Benchmark]
    public void Reload()
    {
        frames!.Engine.Scenes.LoadImmediately(SplashLoading.GameSceneName);
        frames.Frame();
    }
}
