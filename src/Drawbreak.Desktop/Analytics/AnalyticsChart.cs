using System.Globalization;
using Drawbreak.Platform.Services;
using OxyPlot;
using OxyPlot.Axes;
using OxyPlot.Legends;
using OxyPlot.Series;
using OxyPlot.SkiaSharp;

namespace Drawbreak.Desktop.Analytics;

/// <summary>Draws an <see cref="AnalyticsSummary"/> as a PNG: per level, columns of starts,
/// completions and failures, and the funnel (sessions that got at least that far) as a line.</summary>
public static class AnalyticsChart
{
    /// <summary>Chart height, and the least width, in pixels.</summary>
    public const int Height = 600;

    public const int MinWidth = 900;

    /// <summary>Width given to each level, in pixels, up to <see cref="MaxWidth"/>.</summary>
    public const int PixelsPerLevel = 48;

    public const int MaxWidth = 4000;

    public static PlotModel Build(AnalyticsSummary summary)
    {
        ArgumentNullException.ThrowIfNull(summary);
        var model = new PlotModel
        {
            Title = "Level reports",
            Subtitle = string.Create(CultureInfo.InvariantCulture, $"{summary.Sessions} sessions, {summary.Events} level reports"),
            Background = OxyColors.White,
        };
        var levels = new CategoryAxis { Key = "level", Position = AxisPosition.Bottom, Title = "level" };
        levels.Labels.AddRange(summary.Levels.Select(l => l.Level.ToString(CultureInfo.InvariantCulture)));
        model.Axes.Add(levels);
        model.Axes.Add(new LinearAxis
        {
            Key = "count",
            Position = AxisPosition.Left,
            Title = "reports / sessions",
            Minimum = 0,
            MinimumPadding = 0,
            MaximumPadding = 0.1,
            MinorStep = 1,
            MajorGridlineStyle = LineStyle.Dot,
        });
        model.Series.Add(Columns("starts", OxyColor.FromRgb(0x4e, 0x79, 0xa7), summary, l => l.Starts));
        model.Series.Add(Columns("completions", OxyColor.FromRgb(0x59, 0xa1, 0x4f), summary, l => l.Completions));
        model.Series.Add(Columns("failures", OxyColor.FromRgb(0xe1, 0x57, 0x59), summary, l => l.Failures));
        var funnel = new LineSeries
        {
            Title = "sessions reached",
            XAxisKey = "level",
            YAxisKey = "count",
            Color = OxyColor.FromRgb(0x33, 0x33, 0x33),
            StrokeThickness = 2,
            MarkerType = MarkerType.Circle,
            MarkerSize = 4,
        };
        for (var i = 0; i < summary.Levels.Count; i++)
            funnel.Points.Add(new DataPoint(i, summary.Levels[i].SessionsReached));
        model.Series.Add(funnel);
        model.Legends.Add(new Legend { LegendPosition = LegendPosition.TopRight, LegendPlacement = LegendPlacement.Inside });
        return model;
    }

    /// <summary>Writes the chart to <paramref name="path"/>, creating its folder.</summary>
    /// <exception cref="IOException">The file cannot be written.</exception>
    public static void Write(AnalyticsSummary summary, string path)
    {
        var model = Build(summary);
        var width = Math.Clamp(summary.Levels.Count * PixelsPerLevel + 200, MinWidth, MaxWidth);
        var full = Path.GetFullPath(path);
        Directory.CreateDirectory(Path.GetDirectoryName(full)!);
        using var stream = File.Create(full);
        // Text shaping would need a native library the chart's Latin labels have no use for.
        new PngExporter { Width = width, Height = Height, UseTextShaping = false }.Export(model, stream);
    }

    // Columns: the category axis runs along the bottom, so OxyPlot takes the bars as vertical.
    private static BarSeries Columns(string title, OxyColor color, AnalyticsSummary summary, Func<LevelSummary, int> value)
    {
        var series = new BarSeries { Title = title, FillColor = color, XAxisKey = "count", YAxisKey = "level" };
        foreach (var level in summary.Levels)
            series.Items.Add(new BarItem(value(level)));
        return series;
    }
}
