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
        var assets = GameAssets.Load(contentRoot, clipCache);
        // The scenes, prefabs and levels load while the assets finish; broken assets are reported
        // as before, with every problem of the folder.
        ContentLibrary? library = null;
        ContentException? broken = null;
        try
        {
            library = ContentLibrary.Load(contentRoot, GameAssets.Types(componentAssemblies), assets.Resolvers(), GameAssets.Values());
        }
        catch (ContentException ex)
        {
            broken = ex;
        }
        if (assets.Problems.Count > 0)
            throw new ContentException(assets.CheckAll(componentAssemblies));
        if (broken is not null)
            System.Runtime.ExceptionServices.ExceptionDispatchInfo.Throw(broken);
        return new GameContent(assets, library);
    }
}
