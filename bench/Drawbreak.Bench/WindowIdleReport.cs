using System.Diagnostics;
using System.Globalization;

namespace Drawbreak.Bench;

/// <summary>
/// The CPU an idle level costs in a window: launches the built executable with a fresh data
/// folder (the given level, by default the first, nobody touching it) at the given window size, with the frames paced
/// as a player gets them, and reads the process's CPU time over two stretches: while the level
/// has just appeared (at the display's pace: the game is quiet from its launch, so the pace
/// drops about five seconds in) and after it has been at rest a while. Linux only; needs a display (for example
/// <c>xvfb-run -a -s "-screen 0 1080x1920x24"</c>). 100 % is one core.
/// </summary>
public static class WindowIdleReport
{
    /// <summary>The first stretch: the first level on screen (after the splash's 3.5 s loading
    /// bar) and the pace not yet dropped, in s from the launch.</summary>
    private const double ShownFrom = 3.7, ShownFor = 1.2;

    /// <summary>The second stretch: well past the idle detector's quiet time, in s from the launch.</summary>
    private const double RestedFrom = 12.0, RestedFor = 4.0;

    /// <summary><paramref name="levelIndex"/> counts from 0, as the stored progress does.</summary>
    public static void Print(TextWriter output, int width, int height, int levelIndex = 0)
    {
        var exe = BuiltExecutable.Find();
        var data = Path.Combine(Path.GetTempPath(), "drawbreak-bench", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(data);
        var settings = Path.Combine(data, "settings.json");
        File.WriteAllText(settings, string.Create(CultureInfo.InvariantCulture, $"{{\"window\": {{\"width\": {width}, \"height\": {height}}}}}"));
        // The stored progress: the level the launch goes to.
        File.WriteAllText(Path.Combine(data, "prefs.json"), string.Create(CultureInfo.InvariantCulture, $"{{\"关卡\": {levelIndex}}}"));
        var start = new ProcessStartInfo(exe) { UseShellExecute = false, RedirectStandardOutput = true, RedirectStandardError = true };
        foreach (var a in new[] { "--data-dir", data, "--settings", settings })
            start.ArgumentList.Add(a);
        using var process = Process.Start(start)!;
        _ = process.StandardOutput.ReadToEndAsync();
        _ = process.StandardError.ReadToEndAsync();
        try
        {
            var clock = Stopwatch.StartNew();
            var shown = Stretch(process, clock, ShownFrom, ShownFor);
            var rested = Stretch(process, clock, RestedFrom, RestedFor);
            output.WriteLine(string.Create(CultureInfo.InvariantCulture,
                $"idle level {levelIndex + 1} at {width}×{height}: {shown:F0} % of a core just shown ({ShownFrom:F1}–{ShownFrom + ShownFor:F1} s after the launch), {rested:F0} % at rest ({RestedFrom:F0}–{RestedFrom + RestedFor:F0} s)"));
        }
        finally
        {
            process.Kill(entireProcessTree: true);
            process.WaitForExit();
            Directory.Delete(data, recursive: true);
        }
    }

    /// <summary>The process's CPU use from <paramref name="from"/> s after the launch, for
    /// <paramref name="seconds"/> s, in % of one core.</summary>
    private static double Stretch(Process process, Stopwatch clock, double from, double seconds)
    {
        var wait = from - clock.Elapsed.TotalSeconds;
        if (wait > 0)
            Thread.Sleep(TimeSpan.FromSeconds(wait));
        if (process.HasExited)
            throw new InvalidOperationException($"drawbreak exited with {process.ExitCode} before the measurement");
        process.Refresh();
        var cpu0 = process.TotalProcessorTime;
        var t0 = clock.Elapsed;
        Thread.Sleep(TimeSpan.FromSeconds(seconds));
        process.Refresh();
        return (process.TotalProcessorTime - cpu0).TotalSeconds / (clock.Elapsed - t0).TotalSeconds * 100.0;
    }
}
