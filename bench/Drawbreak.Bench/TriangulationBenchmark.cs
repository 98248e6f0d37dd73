using System.Numerics;
using BenchmarkDotNet.Attributes;
using Drawbreak.Platform.Shapes;

namespace Drawbreak.Bench;

/// <summary>
/// Filling a closed spline outline of <see cref="Points"/> points (a star, the worst case of ear
/// clipping: every other vertex is reflex). The goal: time that grows with the square of the
/// points at most, so the largest outline content may have (4,096 points) fills in well under a
/// second.
/// </summary>
[MemoryDiagnoser]
public class TriangulationBenchmark
{
    private readonly List<int> triangles = [];
    private readonly List<int> scratch = [];
    private Vector2[] star = [];

    [Params(250, 1000, 4096)]
    public int Points { get; set; }

    [GlobalSetup]
    public void Setup() => star = [.. Enumerable.Range(0, Points).Select(i =>
        new Vector2(MathF.Cos(MathF.Tau * i / Points), MathF.Sin(MathF.Tau * i / Points)) * (i % 2 == 0 ? 1f : 0.9f))];

    [Benchmark]
    public int Fill()
    {
        triangles.Clear();
        PolygonTriangulation.EarClip(star, triangles, scratch);
        return triangles.Count;
    }
}
