using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Scenes;

namespace Drawbreak.Game.Tests;

/// <summary>The repository's own content folder, found above the test binaries.</summary>
internal static class RepoContent
{
    private static readonly Lazy<GameContent> LoadedOnce = new(() =>
        GameContent.Load(Folder, [typeof(Component).Assembly, typeof(GameAssembly).Assembly]));

    /// <summary>The folder loaded once for the test run (its sounds rendered once): content is
    /// read only once loaded, and every session that plays it builds its own objects from it.</summary>
    public static GameContent Loaded => LoadedOnce.Value;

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
