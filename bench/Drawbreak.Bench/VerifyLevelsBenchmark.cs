using BenchmarkDotNet.Attributes;
using Drawbreak.Desktop.Launch;
using Drawbreak.Desktop.Levels;

namespace Drawbreak.Bench;

/// <summary>
/// The whole of <c>drawbreak verify-levels</c> on the game's own content (content loaded once,
/// every level's solution, no-input and nudged runs), with the runs one after the other (the
/// baseline) and spread over every core. The ratio is the parallel wall time over the serial.
/// </summary>
public class VerifyLevelsBenchmark
{
    private string content = null!;

    [GlobalSetup]
    public void Setup() =>
        content = ContentLocator.Find(null) ?? throw new InvalidOperationException("no content folder found above the benchmark; run it from the repository");

    [Benchmark(Baseline = true)]
    public int Serial() => Verify(workers: 1);

    [Benchmark]
    public int Parallel() => Verify(workers: Environment.ProcessorCount);

    private int Verify(int workers)
    {
        var code = LevelVerifier.Run(content, null, null, TextWriter.Null, workers: workers);
        return code == ExitCodes.Done ? code : throw new InvalidOperationException("verify-levels failed; run it on its own to see which level");
    }
}
