/*
 * Walks up from the running test's folder to the nearest ancestor holding both a content folder
 * and the solution file, and fails if there is none.
 */
namespace Drawbreak.Platform.Tests.Rendering;

/// <summary>The repository's content folders, found from the test's output folder upwards.</summary>
internal static class ContentPaths
{
    public static string Root
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                // A content folder without the solution file beside it is passed over.
                if (Directory.Exists(Path.Combine(dir.FullName, "content")) && File.Exists(Path.Combine(dir.FullName, "Drawbreak.sln")))
                    return Path.Combine(dir.FullName, "content");
            }
            throw new DirectoryNotFoundException("no content/ folder above " + AppContext.BaseDirectory);
        }
    }

    public static string Sprites => Path.Combine(Root, "sprites");

    public static string Fonts => Path.Combine(Root, "fonts");
}
