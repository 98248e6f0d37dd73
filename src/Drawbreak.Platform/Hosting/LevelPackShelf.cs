using System.Reflection;
using Drawbreak.Platform.Content;

namespace Drawbreak.Platform.Hosting;

/// <summary>
/// The level packs a game offers beside its own levels (the player's levels folder, the packs
/// given on the command line), and the ones it refused with their reasons. Loaded once before the
/// game starts; a refused pack is only reported, never played, and keeps no other from loading.
/// </summary>
public sealed class LevelPackShelf
{
    public LevelPackShelf(IReadOnlyList<LevelPack> packs, IReadOnlyList<LevelPackException> refused)
    {
        Packs = packs;
        Refused = refused;
    }

    public static LevelPackShelf Empty { get; } = new([], []);

    public IReadOnlyList<LevelPack> Packs { get; }

    public IReadOnlyList<LevelPackException> Refused { get; }

    /// <summary>The pack holding <paramref name="level"/>'s template, with the level's position in it; null for none.</summary>
    public (LevelPack Pack, int Position)? Find(Scenes.GameObject template)
    {
        foreach (var pack in Packs)
        {
            for (var i = 0; i < pack.Levels.Count; i++)
            {
                if (ReferenceEquals(pack.Levels[i].Template, template))
                    return (pack, i);
            }
        }
        return null;
    }

    /// <summary>The packs of <paramref name="userLevelsDir"/> (when it holds levels) and
    /// <paramref name="paths"/>, in that order, built over <paramref name="content"/>.</summary>
    public static LevelPackShelf Load(GameContent content, string? userLevelsDir, IEnumerable<string> paths, IReadOnlyList<Assembly> componentAssemblies)
    {
        ArgumentNullException.ThrowIfNull(paths);
        var packs = new List<LevelPack>();
        var refused = new List<LevelPackException>();
        void Add(Func<LevelPack?> load)
        {
            try
            {
                if (load() is { } pack)
                {
                    if (packs.Any(p => p.Id == pack.Id))
                        refused.Add(new LevelPackException(pack.Path, $"a pack named '{pack.Name}' by the same author is loaded already (from {packs.First(p => p.Id == pack.Id).Path})"));
                    else
                        packs.Add(pack);
                }
            }
            catch (LevelPackException ex)
            {
                refused.Add(ex);
            }
        }
        if (userLevelsDir is not null)
            Add(() => LevelPackSource.ReadUserFolder(userLevelsDir) is { } source ? LevelPack.Build(content, source, componentAssemblies) : null);
        foreach (var path in paths)
            Add(() => LevelPack.Load(content, path, componentAssemblies));
        return new LevelPackShelf(packs, refused);
    }
}
