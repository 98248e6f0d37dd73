using System.Diagnostics;
using System.Globalization;

namespace Drawbreak.Bench;

/// <summary>
/// Cold start of the built executable to its first frame, in a window and headless: launches
/// <c>drawbreak --frames 1</c> (a fresh data folder each time, so nothing is kept between runs)
/// a number of times and prints the median and the fastest wall time from process start to its
/// exit after the first frame. The window runs need a display (for example
/// <c>xvfb-run -a -s "-screen 0 1080x1920x24"</c>); without one only the headless figure is given.
/// </summary>
public static class WindowStartReport
{
    public const int DefaultRuns = 7;

    public static void Print(TextWriter output, int runs)
    {
        var exe = Path.Combine(AppContext.BaseDirectory, "drawbreak");
        if (!File.Exists(exe))
            throw new FileNotFoundException($"no built executable at {exe}; build the solution in Release first", exe);
        var window = Environment.GetEnvironmentVariable("DISPLAY") is { Length: > 0 } || Environment.GetEnvironmentVariable("WAYLAND_DISPLAY") is { Length: > 0 };
        if (window)
            output.WriteLine(Describe("window", Measure(exe, runs, "--frames", "1")));
        else
            output.WriteLine("window: no display; run under xvfb-run -a -s \"-screen 0 1080x1920x24\"");
        output.WriteLine(Describe("headless", Measure(exe, runs, "--headless", "--frames", "1")));
    }

    private static string Describe(string mode, double[] seconds)
    {
        Array.Sort(seconds);
        return string.Create(CultureInfo.InvariantCulture,
            $"{mode}: cold start to the first frame, {seconds.Length} runs: median {seconds[seconds.Length / 2]:F2} s, fastest {seconds[0]:F2} s, slowest {seconds[^1]:F2} s");
    }

    private static double[] Measure(string exe, int runs, params string[] args)
    {
        var results = new double[runs];
        for (var i = 0; i < runs; i++)
        {
            var data = Path.Combine(Path.GetTempPath(), "drawbreak-bench", Guid.NewGuid().ToString("N"));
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
            results[i] = clock.Elapsed.TotalSeconds;
            if (process.ExitCode != 0)
                throw new InvalidOperationException($"drawbreak {string.Join(' ', args)} exited with {process.ExitCode}: {stdout.Result}{stderr.Result}");
            Directory.Delete(data, recursive: true);
        }
        return results;
    }
}
