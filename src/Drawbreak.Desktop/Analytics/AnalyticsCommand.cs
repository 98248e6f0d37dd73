using Drawbreak.Desktop.Launch;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Services;

namespace Drawbreak.Desktop.Analytics;

/// <summary><c>drawbreak analytics [--data-dir D] [--chart FILE]</c>: summarises the analytics
/// the game recorded (per level starts, completions and failures, and how far the sessions got;
/// paid ad impressions and revenue per SDK and format) as tables on standard output and, with <c>--chart</c>, as a PNG.</summary>
public static class AnalyticsCommand
{
    /// <returns>0 done (also when nothing was recorded yet), 2 when the folders cannot be told or
    /// the chart cannot be written.</returns>
    public static int Run(string? dataDir, string? chartFile) => Run(dataDir, chartFile, Console.Out, Console.Error);

    public static int Run(string? dataDir, string? chartFile, TextWriter output, TextWriter errors)
    {
        ArgumentNullException.ThrowIfNull(output);
        ArgumentNullException.ThrowIfNull(errors);
        UserDirectories directories;
        try
        {
            directories = UserDirectories.FromProcess(dataDir);
        }
        catch (UserDirectoriesException e)
        {
            errors.WriteLine($"drawbreak: {e.Message}");
            return ExitCodes.BadUsage;
        }

        var folder = directories.AnalyticsDir;
        var summary = AnalyticsSummary.FromDirectory(folder);
        output.WriteLine($"Analytics in {folder}");
        output.Write(summary.FormatTable());
        output.WriteLine();
        output.Write(AdRevenueSummary.FromDirectory(folder).FormatTable());
        if (chartFile is null)
            return ExitCodes.Done;
        if (summary.Levels.Count == 0)
        {
            errors.WriteLine($"drawbreak: no chart written: no level reports are recorded in {folder}; play a level first, or pass --data-dir DIR");
            return ExitCodes.Done;
        }

        try
        {
            AnalyticsChart.Write(summary, chartFile);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            errors.WriteLine($"drawbreak: cannot write the chart {chartFile}: {e.Message}; choose another --chart FILE");
            return ExitCodes.BadUsage;
        }

        output.WriteLine($"Chart written to {Path.GetFullPath(chartFile)}");
        return ExitCodes.Done;
    }
}
