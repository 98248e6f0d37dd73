using System.Text;
using System.Text.Json;
using System.Text.Json.Nodes;
using Drawbreak.Desktop.Launch;
using Drawbreak.Platform.Storage;

namespace Drawbreak.Desktop.Editor;

/// <summary>
/// drawbreak migrate-content [--content DIR]: rewrites the content's object files (levels,
/// prefabs, scenes, the new-level template) in the compact form the editor saves
/// (<see cref="JsonLayout.Compact"/>), each file keeping its indentation and line ends; a file
/// that would not get shorter is left as it is. Only the
/// form changes: each file is written only when it reads back as the same tree, and a level's
/// measured difficulty is carried over to its new bytes. A file that is not JSON is left as it is
/// and reported (exit 1).
/// </summary>
public static class MigrateContent
{
    /// <summary>The folders of the content whose JSON files are object trees.</summary>
    public static readonly string[] Folders = ["levels", "prefabs", "scenes", "editor"];

    public static int Run(string? contentDir, TextWriter log)
    {
        ArgumentNullException.ThrowIfNull(log);
        if (ContentLocator.EditableProblem(contentDir, out var root) is { } problem)
        {
            Console.Error.WriteLine($"drawbreak: {problem}");
            return ExitCodes.BadUsage;
        }
        var (changed, total, linesBefore, linesAfter, failures) = Migrate(root, log);
        log.WriteLine($"migrated {changed} of {total} file(s) in {root}: {linesBefore} lines before, {linesAfter} after");
        return failures == 0 ? ExitCodes.Done : ExitCodes.CheckFailed;
    }

    /// <summary>Rewrites the files under <paramref name="root"/>; the counts of files changed and
    /// seen, the lines before and after, and the files left as they were for a fault.</summary>
    public static (int Changed, int Total, int LinesBefore, int LinesAfter, int Failures) Migrate(string root, TextWriter log)
    {
        ArgumentNullException.ThrowIfNull(log);
        int changed = 0, total = 0, before = 0, after = 0, failures = 0;
        var levels = new List<(string File, string Old, string New)>();
        foreach (var folder in Folders)
        {
            var dir = Path.Combine(root, folder);
            if (!Directory.Exists(dir))
                continue;
            foreach (var full in Directory.EnumerateFiles(dir, "*.json", SearchOption.AllDirectories).Order(StringComparer.Ordinal))
            {
                var file = Path.GetRelativePath(root, full).Replace('\\', '/');
                total++;
                var text = File.ReadAllText(full, Encoding.UTF8);
                string compact;
                try
                {
                    var tree = ContentJson.Parse(text);
                    compact = ContentJson.Write(tree, JsonLayout.Of(text) with { Compact = true });
                    if (!JsonNode.DeepEquals(tree, ContentJson.Parse(compact)))
                        throw new JsonException("the compact form does not read back as the same tree");
                }
                catch (JsonException ex)
                {
                    log.WriteLine($"{file}: left as it is: {ex.Message}");
                    failures++;
                    continue;
                }
                // A file laid out by hand more tightly than the writer would (the demo scene) stays so.
                if (Lines(compact) >= Lines(text))
                    compact = text;
                before += Lines(text);
                after += Lines(compact);
                if (compact == text)
                    continue;
                AtomicFile.Write(full, Encoding.UTF8.GetBytes(compact));
                changed++;
                if (folder == "levels")
                    levels.Add((file, text, compact));
            }
        }
        CarryOverCurve(root, levels, log);
        return (changed, total, before, after, failures);
    }

    private static void CarryOverCurve(string root, List<(string File, string Old, string New)> levels, TextWriter log)
    {
        if (levels.Count == 0 || !File.Exists(Path.Combine(root, Levels.LevelCurve.CurveFile)))
            return;
        try
        {
            foreach (var (file, old, compact) in levels)
            {
                Levels.LevelCurve.CarryOver(root, file["levels/".Length..^".json".Length], file, old, compact);
            }
        }
        catch (InvalidDataException ex)
        {
            log.WriteLine($"{Levels.LevelCurve.CurveFile}: not carried over ({ex.Message})");
        }
    }

    private static int Lines(string text) => text.Count(c => c == '\n') + (text.EndsWith('\n') ? 0 : 1);
}
