using Drawbreak.Desktop.Launch;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Hosting;

namespace Drawbreak.Desktop.Editor;

/// <summary>
/// The content folder the editor works on: loaded once, and the strict loader run again with the
/// edited level's text in place of its file, so that every edit is judged exactly as
/// <c>check-content</c> and the game would judge the saved file. Only the edited level is built
/// again: the other files are those read at the start (<see cref="Base"/>); when the level has a
/// problem the folder is loaded again as it is now, to report it as <c>check-content</c> would.
/// </summary>
public sealed class EditorContent
{
    private EditorContent(GameContent content, IReadOnlyDictionary<string, IReadOnlyList<ContentProblem>> brokenLevels)
    {
        Base = content;
        BrokenLevels = brokenLevels;
    }

    /// <summary>Level files that did not load when the editor started, by file
    /// ("levels/level07.json"), with their problems: the rest of the content stands in the new-level
    /// template for them, so that one broken level keeps no other from being edited.</summary>
    public IReadOnlyDictionary<string, IReadOnlyList<ContentProblem>> BrokenLevels { get; }

    /// <summary>The folder as it was on disk when the editor loaded it. A level file saved since
    /// is the editor's own (<see cref="LevelDocument.Save"/> refuses to overwrite a file changed
    /// on disk); other changes to the folder show after a restart, or in the problems of a refused edit,
    /// which are found by loading the folder again.</summary>
    public GameContent Base { get; }

    public string Root => Base.Assets.ContentRoot;

    /// <summary>Where the level files are opened from and saved to: the content's levels/, or the
    /// player's own levels folder of an installed game (whose content is the game's, not the
    /// player's to change), where a level missing is read from the content's levels/ and saved
    /// as the player's.</summary>
    public string LevelsDir { get; private init; } = "";

    /// <summary>True when the levels are saved into the content's own levels/ (its design table kept up to date).</summary>
    public bool SavesIntoContent => Path.GetFullPath(LevelsDir) == Path.GetFullPath(Path.Combine(Root, "levels"));

    /// <summary>The file level <paramref name="name"/> is saved to.</summary>
    public string SavePathOf(string name) => Path.Combine(LevelsDir, name + ".json");

    /// <summary>The file level <paramref name="name"/> is opened from: its saved file, else (in the
    /// player's folder) the content's own.</summary>
    public string OpenPathOf(string name) =>
        File.Exists(SavePathOf(name)) || SavesIntoContent ? SavePathOf(name) : Path.Combine(Root, LevelDocument.FileOf(name));

    /// <summary>Loads <paramref name="root"/>, its sounds from the ones the game keeps rendered;
    /// throws <see cref="ContentException"/> when anything but level files is broken (the editor
    /// edits levels of otherwise healthy content). Broken level files are listed in
    /// <see cref="BrokenLevels"/>.</summary>
    public static EditorContent Load(string root, string? levelsDir = null)
    {
        var levels = levelsDir ?? Path.Combine(root, "levels");
        var assets = GameAssets.Load(root, UserClipCache.Open());
        var content = GameContent.TryLoad(assets, ComponentAssemblies.All, out var problems);
        if (content is not null)
            return new(content, new Dictionary<string, IReadOnlyList<ContentProblem>>()) { LevelsDir = levels };
        var broken = problems.Where(p => IsLevelFile(p.File)).GroupBy(p => p.File, StringComparer.Ordinal)
            .ToDictionary(g => g.Key, g => (IReadOnlyList<ContentProblem>)[.. g], StringComparer.Ordinal);
        // A scene's list of levels reports a level that did not build; anything else is broken itself.
        var elsewhere = problems.Where(p => !IsLevelFile(p.File) && !broken.Keys.Any(file => p.Message.Contains(file, StringComparison.Ordinal)));
        if (broken.Count == 0 || elsewhere.Any() || !File.Exists(Path.Combine(root, LevelDocument.TemplateFile)))
            throw new ContentException(problems);
        var standIn = File.ReadAllText(Path.Combine(root, LevelDocument.TemplateFile));
        var texts = broken.Keys.ToDictionary(file => file, _ => standIn, StringComparer.Ordinal);
        return new(GameContent.TryLoad(assets, ComponentAssemblies.All, texts, out var left) ?? throw new ContentException(left), broken) { LevelsDir = levels };
    }

    private static bool IsLevelFile(string file) =>
        file.StartsWith("levels/", StringComparison.Ordinal) && file.EndsWith(".json", StringComparison.Ordinal);

    /// <summary>The content with <paramref name="file"/> ("levels/level07.json") read from
    /// <paramref name="text"/>; throws <see cref="ContentException"/> with the loader's problems.</summary>
    public GameContent With(string file, string text) =>
        With(new Dictionary<string, string>(StringComparer.Ordinal) { [file] = text });

    /// <summary>The content with several files read from their texts.</summary>
    public GameContent With(IReadOnlyDictionary<string, string> texts) => Base.WithFiles(texts, ComponentAssemblies.All);

    /// <summary>The prefabs a level may place, by name ("pieces/bomb"), ordinal order.</summary>
    public IReadOnlyList<string> Prefabs => Base.Library!.PrefabNames;
}
