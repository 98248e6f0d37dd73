using Drawbreak.Platform.Audio;
using System.Reflection;
using Drawbreak.Platform.Content;

namespace Drawbreak.Platform.Hosting;

/// <summary>
/// A content folder loaded once: its assets (sprites, synthesised sounds, fonts, physics
/// settings) and its scenes, prefabs and levels. Read only once loaded, so any number of game
/// sessions, on any threads, start from one (the level verifier, the tests); each session builds
/// its own scene objects from it.
/// </summary>
public sealed class GameContent
{
    private GameContent(GameAssets assets, ContentLibrary? library)
    {
        Assets = assets;
        Library = library;
    }

    public GameAssets Assets { get; }

    /// <summary>Scenes, prefabs and levels; null for <see cref="None"/>.</summary>
    public ContentLibrary? Library { get; }

    /// <summary>No content at all: no scenes, no sprites, no sounds, default physics. For games
    /// whose scenes are built in code (tests).</summary>
    public static GameContent None { get; } = new(GameAssets.None, null);

    /// <summary>Loads the folder. Throws <see cref="ContentException"/> listing every problem when
    /// anything in it is broken (then nothing of it is used).</summary>
    public static GameContent Load(string contentRoot, IReadOnlyList<Assembly> componentAssemblies, ClipCache? clipCache = null)
    {
        ArgumentNullException.ThrowIfNull(contentRoot);
        ArgumentNullException.ThrowIfNull(componentAssemblies);
        return TryLoad(GameAssets.Load(contentRoot, clipCache), componentAssemblies, out var problems)
            ?? throw new ContentException(problems);
    }

    /// <summary>The scenes, prefabs and levels of the folder <paramref name="assets"/> were loaded
    /// from, over those assets: the content, or null with every problem of the folder (the asset
    /// files' first, then the scenes', prefabs' and levels'), as <see cref="Load"/> lists them.
    /// The library loads while the assets finish.</summary>
    public static GameContent? TryLoad(GameAssets assets, IReadOnlyList<Assembly> componentAssemblies, out IReadOnlyList<ContentProblem> problems) =>
        TryLoad(assets, componentAssemblies, null, out problems);

    /// <summary>As <see cref="TryLoad(GameAssets, IReadOnlyList{Assembly}, out IReadOnlyList{ContentProblem})"/>,
    /// the files of <paramref name="texts"/> (by path under the content root) read from their text instead of the folder.</summary>
    public static GameContent? TryLoad(GameAssets assets, IReadOnlyList<Assembly> componentAssemblies, IReadOnlyDictionary<string, string>? texts,
        out IReadOnlyList<ContentProblem> problems)
    {
        ArgumentNullException.ThrowIfNull(assets);
        ArgumentNullException.ThrowIfNull(componentAssemblies);
        ContentLibrary? library = null;
        IReadOnlyList<ContentProblem> libraryProblems = [];
        try
        {
            library = ContentLibrary.Load(assets.ContentRoot, GameAssets.Types(componentAssemblies), assets.Resolvers(), GameAssets.Values(), texts);
        }
        catch (ContentException ex)
        {
            libraryProblems = ex.Problems;
        }
        problems = [.. assets.Problems, .. libraryProblems];
        return problems.Count == 0 ? new GameContent(assets, library) : null;
    }

    /// <summary>The same assets with the scenes, prefabs and levels loaded again, the files of
    /// <paramref name="texts"/> (by path under the content root, "levels/level07.json") read from
    /// their text instead of the folder: what the game would load were they saved. Throws
    /// <see cref="ContentException"/> listing every problem, as <see cref="Load"/> does. When only
    /// level files (and files of its scenes) are given, the other files are this content's as it
    /// was loaded and only the given levels are built; should they not load, the folder is read again to report every
    /// problem as <see cref="Load"/> would now (<see cref="ContentLibrary.WithFiles"/>).</summary>
    public GameContent WithFiles(IReadOnlyDictionary<string, string> texts, IReadOnlyList<Assembly> componentAssemblies)
    {
        ArgumentNullException.ThrowIfNull(texts);
        ArgumentNullException.ThrowIfNull(componentAssemblies);
        var types = GameAssets.Types(componentAssemblies);
        var library = Library is not null
            ? Library.WithFiles(texts, types)
            : ContentLibrary.Load(Assets.ContentRoot, types, Assets.Resolvers(), GameAssets.Values(), texts);
        return new GameContent(Assets, library);
    }
}
