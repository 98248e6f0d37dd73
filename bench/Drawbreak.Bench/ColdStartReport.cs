using System.Globalization;

namespace Drawbreak.Bench;

/// <summary>The quick form of <see cref="ColdStartBenchmark"/>: median and spread of the process
/// start to the exit after the first frame, with an empty and with a filled cache.</summary>
public static class ColdStartReport
{
    public const int DefaultRuns = 15;

    public static void Print(TextWriter output, int runs)
    {
        using var game = new BuiltGame();
        game.RunFirstFrame();
        var first = new List<double>();
        var again = new List<double>();
        for (var i = 0; i < runs; i++)
        {
            game.ClearCache();
            first.Add(game.RunFirstFrame().TotalSeconds);
            again.Add(game.RunFirstFrame().TotalSeconds);
        }
        output.WriteLine(Row("first launch (empty cache)", first));
        output.WriteLine(Row("launch (cache filled)", again));
    }

    private static string Row(string what, List<double> seconds)
    {
        seconds.Sort();
        return string.Create(CultureInfo.InvariantCulture,
            $"{what,-28} median {seconds[seconds.Count / 2]:0.000} s  min {seconds[0]:0.000}  max {seconds[^1]:0.000} s over {seconds.Count} runs");
    }
}
