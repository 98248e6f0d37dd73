namespace Drawbreak.Desktop.Launch;

/// <summary>Finds the game's own content folder: next to the executable (the build copies it
/// there), else in a parent folder (running from the repository).</summary>
public static class ContentLocator
{
    public const string MarkerFile = "scenes/build.json";

    /// <summary>Null when the content folder is found (<paramref name="root"/>), else what to print.</summary>
    public static string? Problem(string? explicitDir, out string root)
    {
        root = Find(explicitDir) ?? "";
        return Directory.Exists(root) ? null
            : $"content folder not found{(explicitDir is null ? "" : $": {explicitDir}")}; pass --content DIR";
    }

    public static string? Find(string? explicitDir)
    {
        if (explicitDir is not null)
            return Path.GetFullPath(explicitDir);
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, MarkerFile)))
                return candidate;
        }
        return null;
    }
}
