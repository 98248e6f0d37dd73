using System.Reflection;
using System.Security.Cryptography;
using System.Text;
using Drawbreak.Platform.Content;

namespace Drawbreak.Platform.Hosting;

/// <summary>
/// A level pack built over the game's content: its levels, in the manifest's order, built by the
/// strict loader exactly as the content's own levels are (they place the content's prefabs). The
/// levels are built as <c>levels/pack/ID/NAME.json</c> of the content, so their names (under
/// which their best stars are kept) never meet the content's own.
/// </summary>
public sealed class LevelPack
{
    /// <summary>The folder of the content's levels the packs' levels are built in.</summary>
    public const string Folder = "pack";

    private LevelPack(LevelPackSource source, string id, IReadOnlyList<LevelDefinition> levels)
    {
        Path = source.Path;
        Name = source.Name;
        Author = source.Author;
        Id = id;
        Levels = levels;
    }

    public string Path { get; }

    public string Name { get; }

    public string Author { get; }

    /// <summary>The pack's key: a short form of its name and a digest of name and author. The
    /// pack's progress is stored under it, so that two packs of one name keep theirs apart.</summary>
    public string Id { get; }

    public IReadOnlyList<LevelDefinition> Levels { get; }

    /// <summary>The pack's id for <paramref name="name"/> by <paramref name="author"/>.</summary>
    public static string IdOf(string name, string author)
    {
        var slug = new string([.. name.ToLowerInvariant().Select(c => c is >= 'a' and <= 'z' or >= '0' and <= '9' ? c : '-')]).Trim('-');
        if (slug.Length > 24)
            slug = slug[..24].TrimEnd('-');
        var digest = Convert.ToHexStringLower(SHA256.HashData(Encoding.UTF8.GetBytes(name + "\n" + author)))[..8];
        return slug.Length == 0 ? digest : $"{slug}-{digest}";
    }

    /// <summary>Reads the pack at <paramref name="path"/> and builds its levels over
    /// <paramref name="content"/>.</summary>
    /// <exception cref="LevelPackException">The pack cannot be read, or a level does not load
    /// (every problem listed, by the level's file in the pack).</exception>
    public static LevelPack Load(GameContent content, string path, IReadOnlyList<Assembly> componentAssemblies) =>
        Build(content, LevelPackSource.Read(path), componentAssemblies);

    /// <summary>Builds the levels of <paramref name="source"/> over <paramref name="content"/>.</summary>
    /// <inheritdoc cref="Load" path="/exception"/>
    public static LevelPack Build(GameContent content, LevelPackSource source, IReadOnlyList<Assembly> componentAssemblies)
    {
        ArgumentNullException.ThrowIfNull(content);
        ArgumentNullException.ThrowIfNull(source);
        if (content.Library is null)
            throw new LevelPackException(source.Path, "the game has no content to build the levels with");
        var id = IdOf(source.Name, source.Author);
        var files = source.Order.ToDictionary(n => $"levels/{Folder}/{id}/{n}.json", n => source.Texts[n], StringComparer.Ordinal);
        GameContent built;
        try
        {
            built = content.WithFiles(files, componentAssemblies);
        }
        catch (ContentException ex)
        {
            var prefix = $"levels/{Folder}/{id}/";
            var problems = ex.Problems.Select(p => p.File.StartsWith(prefix, StringComparison.Ordinal)
                ? p with { File = $"{LevelPackSource.LevelsFolder}/{p.File[prefix.Length..]}" } : p);
            throw new LevelPackException(source.Path, "its levels do not load:\n  " + string.Join("\n  ", problems), ex);
        }
        var levels = source.Order.Select(n => built.Library!.Level($"{Folder}/{id}/{n}")).ToList();
        return new LevelPack(source, id, levels);
    }
}
