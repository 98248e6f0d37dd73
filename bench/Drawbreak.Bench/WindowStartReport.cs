using System.Diagnostics;
using System.Globalization;

namespace Drawbreak.Bench;

/// <summary>
/// Cold start of the built executable to its first frame, in a window and headless: launches
/// <c>drawbreak --frames 1</c> a number of times and prints the median, the fastest and the slowest
/// wall time from process start to its exit after the first frame: with the sound cache a
/// previous launch left (a fresh data folder each time holding only that cache, as on a player's
/// second launch), and as a first launch (a fresh, empty data folder). The window runs need a display (for example
/// <c>xvfb-run -a -s "-screen 0 1080x1920x24"</c>); without one only the headless figure is given.
/// </summary>
public static class WindowStartReport
{
    public const int DefaultRuns = 7;

    public static void Print(TextWriter output, int runs)
    {
        var exe = BuiltExecutable.Find();
        var window = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } || Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 };
        var warm = Path.Combine(Path.GetTempPath(), "drawbreak-bench", Guid.NewGuid().ToString("N"));
        Launch(exe, warm, ["--headless", "--frames", "1"]);
        try
        {
            if (window)
            {
                output.WriteLine(Describe("window, cache filled", Measure(exe, runs, warm, "--frames", "1")));
                output.WriteLine(Describe("window, first launch", Measure(exe, runs, null, "--frames", "1")));
            }
            else
            {
                output.WriteLine("window: no display; run under xvfb-run -a -s \"-screen 0 1080x1920x24\"");
            }
            output.WriteLine(Describe("headless, cache filled", Measure(exe, runs, warm, "--headless", "--frames", "1")));
            output.WriteLine(Describe("headless, first launch", Measure(exe, runs, null, "--headless", "--frames", "1")));
        }
        finally
        {
            Directory.Delete(warm, recursive: true);
        }
    }

    private static string Describe(string mode, double[] seconds)
    {
        Array.Sort(seconds);
        return string.Create(CultureInfo.InvariantCulture,
            $"{mode}: cold start to the first frame, {seconds.Length} runs: median {seconds[seconds.Length / 2]:F2} s, fastest {seconds[0]:F2} s, slowest {seconds[^1]:F2} s");
    }

    /// <summary>Launches with a fresh data folder each run, holding a copy of <paramref name="warm"/>'s
    /// sound cache when given.</summary>
    private static double[] Measure(string exe, int runs, string? warm, params string[] args)
    {
        var results = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            var data = Path.Combine(Path.GetTempPath(), "drawbreak-bench", Guid.NewGuid().ToString("N"));
            Directory.CreateDirectory(data);
            if (warm is not null)
                CopyDirectory(Path.Combine(warm, "cache"), Path.Combine(data, "cache"));
            results[i] = Launch(exe, data, args);
            Directory.Delete(data, recursive: true);
        }
        return results;
    }

    private static void CopyDirectory(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }

    /// <summary>One launch with <paramref name="data"/> as its data folder; its wall time in s.</summary>
    private static double Launch(string exe, string data, string[] args)
    {
        Directory.CreateDirectory(data);
        var start = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in args)
            start.ArgumentList.Add(a);
        start.ArgumentList.Add("--data-dir");
        start.ArgumentList.Add(data);
        var clock = Stopwatch.StartNew();
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        var seconds = clock.Elapsed.TotalSeconds;
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"drawbreak {string.Join(' ', args)} exited with {process.ExitCode}: {stdout.Result}{stderr.Result}");
        return seconds;
    }
}
