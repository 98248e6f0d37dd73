using System.Text.Json.Nodes;

namespace Drawbreak.Desktop.Editor;

/// <summary>
/// Operations on a level's JSON tree that keep its references whole: the ids a file declares,
/// fresh ids for copies (with the copy's references to itself moved along), and the removal of
/// references to objects that are gone. A reference is a string "#id"; ids are the "id" members
/// of nodes and components, one scope per file.
/// </summary>
public static class LevelTree
{
    /// <summary>Every id declared anywhere under <paramref name="node"/>.</summary>
    public static HashSet<string> Ids(JsonNode? node)
    {
        var ids = new HashSet<string>(StringComparer.Ordinal);
        CollectIds(node, ids);
        return ids;
    }

    /// <summary>An id based on <paramref name="stem"/> that <paramref name="taken"/> does not hold
    /// (stem itself, else stem2, stem3 …); added to <paramref name="taken"/>.</summary>
    public static string FreshId(string stem, HashSet<string> taken)
    {
        var clean = new string([.. stem.Where(c => char.IsLetterOrDigit(c) || c is '_' or '-')]);
        if (clean.Length == 0)
            clean = "object";
        var trimmed = clean.TrimEnd("0123456789".ToCharArray());
        if (trimmed.Length == 0)
            trimmed = clean;
        var id = clean;
        for (var n = 2; !taken.Add(id); n++)
            id = trimmed + n;
        return id;
    }

    /// <summary>Gives every id declared in <paramref name="copy"/> a fresh one and points the
    /// copy's references to its own objects at the new ids; references to the rest of the level
    /// stay as they are.</summary>
    public static void Reidentify(JsonNode copy, HashSet<string> taken)
    {
        var renames = new Dictionary<string, string>(StringComparer.Ordinal);
        foreach (var id in Ids(copy))
            renames[id] = FreshId(id, taken);
        Rewrite(copy, renames);
    }

    /// <summary>Removes the references to <paramref name="gone"/> under <paramref name="node"/>:
    /// list items and event bindings naming them are dropped, single fields become null (content
    /// may leave any reference empty). Returns how many were removed.</summary>
    public static int RemoveReferences(JsonNode? node, IReadOnlySet<string> gone)
    {
        var removed = 0;
        switch (node)
        {
            case JsonArray array:
                for (var i = array.Count - 1; i >= 0; i--)
                {
                    if (Names(array[i], gone) || (array[i] is JsonObject binding && Names(binding["target"], gone)))
                    {
                        array.RemoveAt(i);
                        removed++;
                    }
                    else
                    {
                        removed += RemoveReferences(array[i], gone);
                    }
                }
                break;
            case JsonObject obj:
                foreach (var key in obj.Select(p => p.Key).ToList())
                {
                    if (key != "id" && Names(obj[key], gone))
                    {
                        obj[key] = null;
                        removed++;
                    }
                    else
                    {
                        removed += RemoveReferences(obj[key], gone);
                    }
                }
                break;
        }
        return removed;
    }

    /// <summary>Whether <paramref name="node"/> is the reference "#id" to one of <paramref name="ids"/>.</summary>
    public static bool Names(JsonNode? node, IReadOnlySet<string> ids) =>
        ContentJson.AsString(node) is { Length: > 1 } text && text[0] == '#' && ids.Contains(text[1..]);

    private static void CollectIds(JsonNode? node, HashSet<string> ids)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var (key, value) in obj)
                {
                    if (key == "id" && ContentJson.AsString(value) is { } id)
                        ids.Add(id);
                    else
                        CollectIds(value, ids);
                }
                break;
            case JsonArray array:
                foreach (var item in array)
                    CollectIds(item, ids);
                break;
        }
    }

    private static void Rewrite(JsonNode? node, Dictionary<string, string> renames)
    {
        switch (node)
        {
            case JsonObject obj:
                foreach (var key in obj.Select(p => p.Key).ToList())
                {
                    var value = obj[key];
                    if (key == "id" && ContentJson.AsString(value) is { } id && renames.TryGetValue(id, out var fresh))
                        obj[key] = ContentJson.String(fresh);
                    else if (Renamed(value, renames) is { } reference)
                        obj[key] = reference;
                    else
                        Rewrite(value, renames);
                }
                break;
            case JsonArray array:
                for (var i = 0; i < array.Count; i++)
                {
                    if (Renamed(array[i], renames) is { } reference)
                        array[i] = reference;
                    else
                        Rewrite(array[i], renames);
                }
                break;
        }
    }

    private static JsonNode? Renamed(JsonNode? node, Dictionary<string, string> renames) =>
        ContentJson.AsString(node) is { Length: > 1 } text && text[0] == '#' && renames.TryGetValue(text[1..], out var fresh)
            ? ContentJson.String("#" + fresh)
            : null;
}
