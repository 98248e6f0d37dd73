using System.Globalization;
using System.Text.Json;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Drawbreak.Platform.Content;

namespace Drawbreak.Desktop.Editor;

/// <summary>
/// A level file that does not load, made into one that does so that the editor can open it for
/// repair: each problem the loader names in the file takes out the smallest part it points at (a
/// field value, an item of a list, a component of the root, a child of the root with everything
/// under it, an unknown member), a missing title is given the level's name, and the loader runs
/// again, until the level loads. What was taken out is listed with the problems; the file on disk
/// is left as it is until the repaired level is saved.
/// </summary>
public static partial class LevelRepair
{
    /// <summary>Most parts taken out before giving up.</summary>
    public const int MaxSteps = 64;

    /// <summary>The repaired tree and what each step did, or null when the file cannot be
    /// repaired this way (its problems are elsewhere, or in the root node itself).</summary>
    public static (JsonObject Tree, IReadOnlyList<string> Steps)? Repair(EditorContent content, string name, JsonObject tree, JsonLayout layout)
    {
        var file = LevelDocument.FileOf(name);
        var repaired = (JsonObject)tree.DeepClone();
        var steps = new List<string>();
        for (var step = 0; step <= MaxSteps; step++)
        {
            IReadOnlyList<ContentProblem> problems;
            try
            {
                content.With(file, ContentJson.Write(repaired, layout));
                return (repaired, steps);
            }
            catch (ContentException ex)
            {
                problems = ex.Problems;
            }
            catch (JsonException)
            {
                return null;
            }
            var own = problems.FirstOrDefault(p => p.File == file);
            if (own is null || step == MaxSteps || TakeOut(repaired, own, name) is not { } done)
                return null;
            steps.Add($"{done} ({own.JsonPath}: {own.Message})");
        }
        return null;
    }

    /// <summary>Takes out what <paramref name="problem"/> points at; what was done, or null.</summary>
    private static string? TakeOut(JsonObject tree, ContentProblem problem, string name)
    {
        if (problem.JsonPath == "$" && problem.Message.Contains("\"title\"", StringComparison.Ordinal) && tree["title"] is null)
        {
            tree["title"] = ContentJson.String(name);
            return $"title set to '{name}'";
        }
        var segments = Segments().Matches(problem.JsonPath).Select(m => m.Value).ToList();
        if (segments.Count == 0 || problem.JsonPath[0] != '$')
            return null;
        // A child of the root goes whole: its parts may refer to each other.
        if (segments.Count >= 2 && segments[0] == ".root" && segments[1] == ".children" && segments.Count >= 3 && Index(segments[2]) is { } child
            && tree["root"]?["children"] is JsonArray children && child < children.Count)
        {
            var what = children[child]?["name"]?.GetValue<string>() ?? children[child]?["prefab"]?.GetValue<string>() ?? $"child {child + 1}";
            children.RemoveAt(child);
            return $"took out '{what}'";
        }
        // Inside a component of the root: the field value or list item at the path.
        if (segments.Count >= 5 && segments[0] == ".root" && segments[1] == ".components" && segments[3] == ".fields")
            return Remove(tree, segments) ? $"took out {string.Concat(segments)[1..]}" : null;
        if (segments.Count >= 3 && segments[0] == ".root" && segments[1] == ".components" && Index(segments[2]) is { } component
            && tree["root"]?["components"] is JsonArray components && component < components.Count)
        {
            var type = components[component]?["type"]?.GetValue<string>() ?? $"component {component + 1}";
            components.RemoveAt(component);
            return $"took out the root's {type}";
        }
        // A member of the level beside the root (an unknown one, a broken solution or note).
        if (segments.Count >= 1 && segments[0] != ".root" && segments[0].StartsWith('.') && tree.Remove(segments[0][1..]))
            return $"took out \"{segments[0][1..]}\"";
        return null;
    }

    private static bool Remove(JsonObject tree, List<string> segments)
    {
        JsonNode? parent = tree;
        for (var i = 0; i < segments.Count - 1 && parent is not null; i++)
            parent = Index(segments[i]) is { } k ? (parent is JsonArray a && k < a.Count ? a[k] : null) : parent[segments[i][1..]];
        var last = segments[^1];
        switch (parent)
        {
            case JsonArray array when Index(last) is { } k && k < array.Count:
                array.RemoveAt(k);
                return true;
            case JsonObject obj when !last.StartsWith('['):
                return obj.Remove(last[1..]);
            default:
                return false;
        }
    }

    private static int? Index(string segment) =>
        segment.StartsWith('[') && int.TryParse(segment.AsSpan(1, segment.Length - 2), NumberStyles.None, CultureInfo.InvariantCulture, out var k) ? k : null;

    [GeneratedRegex(@"\.[A-Za-z_][A-Za-z0-9_]*|\[\d+\]")]
    private static partial Regex Segments();
}
