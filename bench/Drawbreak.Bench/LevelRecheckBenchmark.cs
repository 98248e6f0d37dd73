using BenchmarkDotNet.Attributes;
using Drawbreak.Desktop.Launch;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Hosting;

namespace Drawbreak.Bench;

/// <summary>
/// The editor's strict re-check of one edited level (every open, edit and save runs one):
/// <c>Recheck</c> builds that level over the loaded content, <c>FullLoad</c> loads the whole
/// folder with the same text, as every re-check did before.
/// </summary>
[MemoryDiagnoser]
public class LevelRecheckBenchmark
{
    private GameContent content = null!;
    private Dictionary<string, string> texts = null!;

    [GlobalSetup]
    public void Setup()
    {
        content = GameContent.Load(LevelFrames.ContentRoot(), ComponentAssemblies.All);
        const string file = "levels/level15.json";
        texts = new(StringComparer.Ordinal) { [file] = File.ReadAllText(Path.Combine(content.Assets.ContentRoot, file)) };
    }

    [Benchmark(Baseline = true)]
    public ContentLibrary FullLoad() =>
        ContentLibrary.Load(content.Assets.ContentRoot, GameAssets.Types(ComponentAssemblies.All), content.Assets.Resolvers(), GameAssets.Values(), texts);

    [Benchmark]
    public GameContent Recheck() => content.WithFiles(texts, ComponentAssemblies.All);
}
