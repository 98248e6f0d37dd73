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
    private EditorContent(GameContent content) => Base = content;

    /// <summary>The folder as it was on disk when the editor loaded it. A level file saved since
    /// is the editor's own (<see cref="LevelDocument.Save"/> refuses to overwrite a file changed
    /// on disk); other changes to the folder show after a restart, or in the problems of a refused edit,
    /// which are found by loading the folder again.</summary>
    public GameContent Base { get; }

    public string Root => Base.Assets.ContentRoot;

    /// <summary>Loads <paramref name="root"/>, its sounds from the ones the game keeps rendered;
    /// throws <see cref="ContentException"/> when the folder itself is broken (the editor edits a
    /// level of healthy content).</summary>
    public static EditorContent Load(string root) => new(GameContent.Load(root, ComponentAssemblies.All, UserClipCache.Open()));

    /// <summary>The content with <paramref name="file"/> ("levels/level07.json") read from
    /// <paramref name="text"/>; throws <see cref="ContentException"/> with the loader's problems.</summary>
    public GameContent With(string file, string text) =>
        With(new Dictionary<string, string>(StringComparer.Ordinal) { [file] = text });

    /// <summary>The content with several files read from their texts.</summary>
    public GameContent With(IReadOnlyDictionary<string, string> texts) => Base.WithFiles(texts, ComponentAssemblies.All);

    /// <summary>The prefabs a level may place, by name ("pieces/bomb"), ordinal order.</summary>
    public IReadOnlyList<string> Prefabs => Base.Library!.PrefabNames;
}
