/*
 * Walks up from the test binaries to the first folder holding Drawbreak.sln and returns the
 * content path beside it; reaching the root without finding one throws, naming the starting
 * folder.
 */
namespace Drawbreak.Game.Tests;

/// <summary>The repository's own content folder, found above the test binaries.</summary>
internal static class RepoContent
{
    public static string Folder
    {
        get
        {
            for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
            {
                if (File.Exists(Path.Combine(dir.FullName, "Drawbreak.sln")))
                    return Path.Combine(dir.FullName, "content");
            }
            throw new DirectoryNotFoundException("no Drawbreak.sln above " + AppContext.BaseDirectory);
        }
    }
}
