namespace Drawbreak.Platform.Content;

/// <summary>The ids of one file's tree ("#gm" targets): objects and components share one
/// namespace. Each expansion of a prefab gets a scope of its own, so its "#id" references meet
/// the objects of that copy.</summary>
internal sealed class FileScope(string file)
{
    private readonly Dictionary<string, (object Target, string Path)> ids = new(StringComparer.Ordinal);

    public string File { get; } = file;

    /// <summary>Registers <paramref name="id"/>; false with the path of the first use if taken.</summary>
    public bool TryAdd(string id, object target, string path, out string firstPath)
    {
        if (ids.TryGetValue(id, out var existing))
        {
            firstPath = existing.Path;
            return false;
        }
        ids.Add(id, (target, path));
        firstPath = "";
        return true;
    }

    public bool TryGet(string id, out object target)
    {
        var found = ids.TryGetValue(id, out var entry);
        target = entry.Target;
        return found;
    }
}
