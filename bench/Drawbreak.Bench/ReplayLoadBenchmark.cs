using System.Globalization;
using System.Text;
using BenchmarkDotNet.Attributes;
using Drawbreak.Platform.Hosting;

namespace Drawbreak.Bench;

/// <summary>
/// Reading a recording of <see cref="Frames"/> frames (about 60 bytes each, the pointer still
/// for most of them, as a player's session is). The goal: allocated memory that grows with the
/// input changes and the frames' time steps, never with the text of the file (it is read line by
/// line, never whole).
/// </summary>
[MemoryDiagnoser]
public class ReplayLoadBenchmark
{
    private string path = "";

    [Params(10_000, 1_000_000)]
    public int Frames { get; set; }

    [GlobalSetup]
    public void Setup()
    {
        path = Path.Combine(Path.GetTempPath(), $"drawbreak-bench-replay-{Environment.ProcessId}-{Frames}.jsonl");
        using var writer = new StreamWriter(path, false, new UTF8Encoding(false));
        writer.Write("{\"format\":\"drawbreak-replay\",\"version\":2,\"screen\":[1080,1920],\"dt\":0.016666668}\n");
        for (var f = 1; f <= Frames; f++)
        {
            var down = f % 600 is > 100 and < 160;
            writer.Write(string.Create(CultureInfo.InvariantCulture, $"{{\"f\":{f},\"dt\":0.016666668,\"x\":{(down ? 300 + (f % 600) : 0)},\"y\":800,\"down\":{(down ? "true" : "false")}}}\n"));
        }
    }

    [GlobalCleanup]
    public void Cleanup() => File.Delete(path);

    [Benchmark]
    public int Load() => ReplayFile.Load(path).LastFrame;
}
