using System.Globalization;
using System.Security.Cryptography;
using System.Text;
using System.Text.Json;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Json;
using Drawbreak.Platform.Storage;
using OxyPlot;
using OxyPlot.Axes;
using OxyPlot.Legends;
using OxyPlot.Series;

namespace Drawbreak.Desktop.Levels;

/// <summary>
/// The game's difficulty curve: the figures the level gate measured per level
/// (<see cref="LevelFigures"/>), kept in <see cref="CurveFile"/> with the SHA-256 of the level
/// file they were measured on (<c>verify-levels --write-curve</c> writes them), and drawn by
/// <c>level-table --write</c> as <see cref="ChartFile"/> beside the level table. check-content
/// refuses figures of a level file that changed since, and a chart that differs from what the
/// figures draw; it replays nothing, so it stays fast and gives the same answer every time.
/// </summary>
public static class LevelCurve
{
    public const string CurveFile = "level-curve.json";

    public const string ChartFile = "levels/curve.svg";

    public const string Format = "drawbreak-curve";

    /// <summary>Chart size, in SVG user units.</summary>
    public const int ChartWidth = 1400;

    public const int ChartHeight = 480;

    /// <summary>The level's figures and the hash of the level file they were measured on.</summary>
    public sealed record Entry(string FileHash, LevelFigures Figures);

    /// <summary>The SHA-256 of the level file (relative to <paramref name="root"/>), in hex.</summary>
    public static string Hash(string root, string file) =>
        Convert.ToHexStringLower(SHA256.HashData(File.ReadAllBytes(Path.Combine(root, file))));

    /// <summary>The figures of <see cref="CurveFile"/> by level name; empty when there is no file.
    /// Throws <see cref="InvalidDataException"/> when it cannot be read, its message the JSON path,
    /// the reason and what to do (without the file's name).</summary>
    public static SortedDictionary<string, Entry> Read(string root)
    {
        var path = Path.Combine(root, CurveFile);
        var entries = new SortedDictionary<string, Entry>(StringComparer.Ordinal);
        if (!File.Exists(path))
            return entries;
        const string redo = "; run 'drawbreak verify-levels --write-curve' to measure the levels again";
        try
        {
            using var document = StrictJson.Parse(StrictJson.ReadText(path, CurveFile), CurveFile, JsonReadOptions.Strict);
            var json = document.RootElement;
            if (json.ValueKind != JsonValueKind.Object || !json.TryGetProperty("format", out var format) || format.ValueKind != JsonValueKind.String
                || format.GetString() != Format || !json.TryGetProperty("levels", out var levels) || levels.ValueKind != JsonValueKind.Object)
                throw new InvalidDataException($"$: expected {{\"format\": \"{Format}\", \"levels\": {{...}}}}{redo}");
            foreach (var level in levels.EnumerateObject())
            {
                var at = $"$.levels.{level.Name}";
                var v = level.Value;
                if (v.ValueKind != JsonValueKind.Object || !v.TryGetProperty("file", out var file) || file.ValueKind != JsonValueKind.String
                    || !Pair(v, "random", out var random) || !Pair(v, "moved", out var moved))
                    throw new InvalidDataException($"{at}: expected {{\"file\": sha256, \"random\": [wins, strokes], \"moved\": [wins, runs]}}{redo}");
                entries[level.Name] = new Entry(file.GetString()!, new LevelFigures(random.Wins, random.Of, moved.Wins, moved.Of));
            }
        }
        catch (JsonFileException ex)
        {
            throw new InvalidDataException($"{ex.JsonPath}: {ex.Reason}{redo}", ex);
        }
        return entries;
    }

    private static bool Pair(JsonElement json, string name, out (int Wins, int Of) pair)
    {
        pair = default;
        if (!json.TryGetProperty(name, out var array) || array.ValueKind != JsonValueKind.Array || array.GetArrayLength() != 2
            || array[0].ValueKind != JsonValueKind.Number || array[1].ValueKind != JsonValueKind.Number
            || !array[0].TryGetInt32(out var wins) || !array[1].TryGetInt32(out var of) || wins < 0 || of < 0 || wins > of)
            return false;
        pair = (wins, of);
        return true;
    }

    /// <summary>Keeps the figures of <paramref name="level"/> for its file as now written when they
    /// were measured on <paramref name="replacedText"/> and the file holds the same tree in another
    /// form (<paramref name="newText"/>: a save in the compact form), so that a change of layout
    /// asks for no new measurement. True when the entry was carried over.</summary>
    /// <exception cref="InvalidDataException">The curve file cannot be read.</exception>
    public static bool CarryOver(string root, string name, string file, string replacedText, string newText)
    {
        ArgumentNullException.ThrowIfNull(replacedText);
        ArgumentNullException.ThrowIfNull(newText);
        var entries = Read(root);
        if (replacedText == newText || !entries.TryGetValue(name, out var entry))
            return false;
        var replacedHash = Convert.ToHexStringLower(SHA256.HashData(System.Text.Encoding.UTF8.GetBytes(replacedText)));
        if (entry.FileHash != replacedHash || entry.FileHash == Hash(root, file))
            return false;
        try
        {
            if (!System.Text.Json.Nodes.JsonNode.DeepEquals(System.Text.Json.Nodes.JsonNode.Parse(replacedText), System.Text.Json.Nodes.JsonNode.Parse(newText)))
                return false;
        }
        catch (JsonException)
        {
            return false;
        }
        entries[name] = entry with { FileHash = Hash(root, file) };
        Write(root, entries);
        return true;
    }

    /// <summary>Puts the figures of the levels measured into <see cref="CurveFile"/>, keeping the
    /// other levels' entries.</summary>
    public static void Update(string root, IEnumerable<(LevelDefinition Level, LevelFigures Figures)> measured)
    {
        var entries = Read(root);
        foreach (var (level, figures) in measured)
            entries[level.Name] = new Entry(Hash(root, level.File), figures);
        Write(root, entries);
    }

    private static void Write(string root, SortedDictionary<string, Entry> entries)
    {
        using var stream = new MemoryStream();
        using (var writer = new Utf8JsonWriter(stream, new JsonWriterOptions { Indented = true }))
        {
            writer.WriteStartObject();
            writer.WriteString("format", Format);
            writer.WriteStartObject("levels");
            foreach (var (name, entry) in entries)
            {
                writer.WriteStartObject(name);
                writer.WriteString("file", entry.FileHash);
                writer.WriteNumber("difficulty", entry.Figures.Difficulty);
                WritePair(writer, "random", entry.Figures.RandomWins, entry.Figures.RandomStrokes);
                WritePair(writer, "moved", entry.Figures.MovedWins, entry.Figures.MovedRuns);
                writer.WriteEndObject();
            }
            writer.WriteEndObject();
            writer.WriteEndObject();
        }
        stream.WriteByte((byte)'\n');
        AtomicFile.Write(Path.Combine(root, CurveFile), stream.ToArray());
    }

    private static void WritePair(Utf8JsonWriter writer, string name, int wins, int of)
    {
        writer.WriteStartArray(name);
        writer.WriteNumberValue(wins);
        writer.WriteNumberValue(of);
        writer.WriteEndArray();
    }

    /// <summary>The chart of <paramref name="rows"/> (the table's levels, in play order) as SVG
    /// text: the difficulty of each measured level as a column, and the share of its random
    /// battery that won as a line.</summary>
    public static string Chart(IReadOnlyList<LevelTable.Row> rows, IReadOnlyDictionary<string, Entry> curve)
    {
        var model = new PlotModel
        {
            Title = "Difficulty curve",
            Subtitle = "difficulty = 100 × (1 − share of the moved solutions that win) × (1 − share of the random battery that wins)",
            Background = OxyColors.White,
        };
        var levels = new CategoryAxis { Key = "level", Position = AxisPosition.Bottom, Title = "level", GapWidth = 0.3 };
        levels.Labels.AddRange(rows.Select(r => r.Position % 5 == 0 || r.Position == 1 ? r.Position.ToString(CultureInfo.InvariantCulture) : ""));
        model.Axes.Add(levels);
        model.Axes.Add(new LinearAxis
        {
            Key = "value",
            Position = AxisPosition.Left,
            Title = "difficulty / random wins (%)",
            Minimum = 0,
            Maximum = 100,
            MajorStep = 20,
            MajorGridlineStyle = LineStyle.Dot,
        });
        var columns = new BarSeries { Title = "difficulty", FillColor = OxyColor.FromRgb(0x4e, 0x79, 0xa7), XAxisKey = "value", YAxisKey = "level" };
        var random = new LineSeries
        {
            Title = "random strokes that win (%)",
            XAxisKey = "level",
            YAxisKey = "value",
            Color = OxyColor.FromRgb(0xe1, 0x57, 0x59),
            StrokeThickness = 2,
            MarkerType = MarkerType.Circle,
            MarkerSize = 3,
        };
        for (var i = 0; i < rows.Count; i++)
        {
            if (!curve.TryGetValue(rows[i].Name, out var entry))
            {
                columns.Items.Add(new BarItem(0));
                random.Points.Add(DataPoint.Undefined);
                continue;
            }
            columns.Items.Add(new BarItem(entry.Figures.Difficulty));
            random.Points.Add(new DataPoint(i, Math.Round(entry.Figures.RandomShare * 100, 1)));
        }
        model.Series.Add(columns);
        model.Series.Add(random);
        model.Legends.Add(new Legend { LegendPosition = LegendPosition.TopRight, LegendPlacement = LegendPlacement.Inside });
        var text = new SvgExporter { Width = ChartWidth, Height = ChartHeight, IsDocument = true }.ExportToString(model);
        return text.Replace("\r\n", "\n", StringComparison.Ordinal);
    }

    /// <summary>Writes the chart when it differs from the file; true when it was written.</summary>
    public static bool WriteChart(string root, IReadOnlyList<LevelTable.Row> rows)
    {
        var path = Path.Combine(root, ChartFile);
        var chart = Chart(rows, Read(root));
        if (File.Exists(path) && File.ReadAllText(path) == chart)
            return false;
        AtomicFile.Write(path, Encoding.UTF8.GetBytes(chart));
        return true;
    }

    /// <summary>Every problem of the curve of the levels of <paramref name="rows"/>: a level not
    /// measured, figures of another version of a level file, a broken curve file, a stale chart.</summary>
    public static IReadOnlyList<ContentProblem> Problems(string root, IReadOnlyList<LevelTable.Row> rows)
    {
        SortedDictionary<string, Entry> curve;
        try
        {
            curve = Read(root);
        }
        catch (InvalidDataException ex)
        {
            var colon = ex.Message.IndexOf(": ", StringComparison.Ordinal);
            return [new ContentProblem(CurveFile, ex.Message[..colon], ex.Message[(colon + 2)..])];
        }
        var problems = new List<ContentProblem>();
        var unmeasured = new List<string>();
        foreach (var row in rows)
        {
            if (!curve.TryGetValue(row.Name, out var entry) || entry.FileHash != Hash(root, row.File))
                unmeasured.Add(row.Name);
        }
        if (unmeasured.Count > 0)
            problems.Add(new ContentProblem(CurveFile, "$.levels", $"no difficulty figures for the level files as they are now: {string.Join(", ", unmeasured)}; run 'drawbreak verify-levels --write-curve --content {root} {string.Join(" ", unmeasured)}', then 'drawbreak level-table --write --content {root}'"));
        var path = Path.Combine(root, ChartFile);
        if (!File.Exists(path) || File.ReadAllText(path) != Chart(rows, curve))
            problems.Add(new ContentProblem(ChartFile, "$", $"the difficulty chart does not match {CurveFile}; run 'drawbreak level-table --write --content {root}'"));
        return problems;
    }
}
