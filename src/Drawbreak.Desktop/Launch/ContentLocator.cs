namespace Drawbreak.Desktop.Launch;

/// <summary>Finds the game's own content folder: next to the executable (the build copies it
/// there), else in a parent folder (running from the repository).</summary>
public static class ContentLocator
{
    public const string MarkerFile = "scenes/build.json";

    /// <summary>The file that marks a checkout of the game's sources: the folder holding it and a
    /// content folder is where the content is edited.</summary>
    public const string CheckoutMarker = "Drawbreak.sln";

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

    /// <summary>As <see cref="Problem"/>, for a tool that writes into the content: the checkout's
    /// own content/ when the executable runs from inside a checkout (a build's output folder holds
    /// only a copy, which the next build replaces), else the content <see cref="Find"/> gives.</summary>
    public static string? EditableProblem(string? explicitDir, out string root)
    {
        if (explicitDir is null && Checkout(AppContext.BaseDirectory) is { } checkout)
        {
            root = checkout;
            return null;
        }
        return Problem(explicitDir, out root);
    }

    /// <summary>The content folder of the checkout holding <paramref name="start"/> (the nearest
    /// folder at or above it with <see cref="CheckoutMarker"/> and a content folder), or null.</summary>
    public static string? Checkout(string start)
    {
        for (var dir = new DirectoryInfo(Path.GetFullPath(start)); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(dir.FullName, CheckoutMarker)) && File.Exists(Path.Combine(candidate, MarkerFile)))
                return candidate;
        }
        return null;
    }
}
