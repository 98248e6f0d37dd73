/*
 * Walks up the folders anew at each read of Content and throws if it passes the root without a
 * match.
 */
namespace Drawbreak.Desktop.Tests;

/// <summary>The repository's content folder, found from the test's output folder upwards.</summary>
internal static class RepoPaths
{
    public static string Content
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
}
