/*
 * Merges the journal files of one service into a single list of calls in the order they were
 * written. ReadService puts the files in order, ReadFile cuts each into lines, and Parse turns a
 * line into a call or null. One calls list and one problems list pass through the files in turn
 * and are only added to, so file order and line order become the order of the result. An
 * unreadable file or a bad line costs only itself and adds a problem text.
 */
using System.Globalization;
using System.Text;
using System.Text.Json;

namespace Drawbreak.Platform.Services;

/// <summary>Reads back what an <see cref="AnalyticsJournal"/> wrote: a service's rotated files,
/// oldest first, then its current file. A line that is not one whole record (cut short by a
/// crash, or edited by hand) is skipped and named in the problems; it never hides the others.</summary>
public static class AnalyticsFileReader
{
    public static IReadOnlyList<RecordedCall> ReadService(string analyticsDir, string service, ICollection<string> problems)
    {
        ArgumentException.ThrowIfNullOrEmpty(analyticsDir);
        ArgumentException.ThrowIfNullOrEmpty(service);
        ArgumentNullException.ThrowIfNull(problems);
        var current = Path.Combine(analyticsDir, service + AnalyticsJournal.FileExtension);
        // A higher index is older, so x.jsonl.2 comes before x.jsonl.1. Index 0 marks names that
        // are not rotated files; dropping them also keeps the current file from being read twice.
        var rotated = Directory.Exists(analyticsDir)
            ? Directory.EnumerateFiles(analyticsDir, service + AnalyticsJournal.FileExtension + ".*")
                .Select(p => (Path: p, Index: RotationIndex(p, current)))
                .Where(f => f.Index > 0)
                .OrderByDescending(f => f.Index)
                .Select(f => f.Path)
            : [];
        var calls = new List<RecordedCall>();
        foreach (var file in rotated.Append(current))
        {
            // A service that has written nothing has no file, which is not a problem.
            if (File.Exists(file))
                ReadFile(file, calls, problems);
        }

        return calls;
    }

    private static int RotationIndex(string path, string current)
    {
        // The pattern "x.jsonl.*" also matches "x.jsonl" itself.
        if (path.Length <= current.Length + 1)
            return 0;
        // Cuts by length, as both paths begin with the same folder and file name: "x.jsonl.12"
        // gives 12. Only bare digits count, so "x.jsonl.bak" gives 0.
        var suffix = path[(current.Length + 1)..];
        return int.TryParse(suffix, NumberStyles.None, CultureInfo.InvariantCulture, out var index) ? index : 0;
    }

    private static void ReadFile(string path, List<RecordedCall> calls, ICollection<string> problems)
    {
        string[] lines;
        try
        {
            lines = File.ReadAllText(path, new UTF8Encoding(false)).Split('\n');
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problems.Add($"{path}: cannot be read ({e.Message}); its calls are left out");
            return;
        }

        // The text after the last line end is a line still being written, or cut short.
        for (var i = 0; i < lines.Length; i++)
        {
            var line = lines[i];
            // A file ending in a line end yields an empty last element, which is normal.
            if (line.Length == 0)
                continue;
            // Only the last element lacks a line end: "a\nb" makes "a" whole and refuses "b", even
            // if it parses.
            var whole = i < lines.Length - 1;
            if (whole && Parse(line) is { } call)
                calls.Add(call);
            else
                problems.Add($"{path} line {i + 1}: not a whole analytics record{(whole ? "" : " (cut short, as by a crash)")}; skipped");
        }
    }

    private static RecordedCall? Parse(string line)
    {
        try
        {
            using var document = JsonDocument.Parse(line, new JsonDocumentOptions { MaxDepth = 64 });
            var root = document.RootElement;
            if (root.ValueKind != JsonValueKind.Object
                || !TryText(root, "session", out var session) || !TryText(root, "service", out var service)
                || !TryText(root, "call", out var call)
                || !root.TryGetProperty("values", out var values) || values.ValueKind != JsonValueKind.Object)
                return null;
            // A missing or unreadable time leaves null; the call is still kept.
            DateTimeOffset? time = TryText(root, "time", out var stamp)
                && DateTimeOffset.TryParse(stamp, CultureInfo.InvariantCulture, DateTimeStyles.AssumeUniversal, out var t) ? t : null;
            // The clone outlives the document, which is disposed on return.
            return new RecordedCall(session, time, service, call, values.Clone());
        }
        catch (JsonException)
        {
            return null;
        }
    }

    private static bool TryText(JsonElement root, string name, out string text)
    {
        text = "";
        if (!root.TryGetProperty(name, out var value) || value.ValueKind != JsonValueKind.String)
            return false;
        text = value.GetString()!;
        return text.Length > 0;
    }
}
