using Drawbreak.Desktop.Editor;

namespace Drawbreak.Desktop.Tests.Editor;

/// <summary>A private copy of the game's content (levels are saved into it) loaded once for the
/// editor tests of one class.</summary>
public sealed class EditorFixture
{
    public EditorFixture()
    {
        Root = Path.Combine(Launch.Drawbreak.TempDir(), "content");
        Launch.Drawbreak.CopyDirectory(Launch.Drawbreak.ContentDir, Root);
        Content = EditorContent.Load(Root);
    }

    public string Root { get; }

    public EditorContent Content { get; }

    public LevelEditor Open(string level) => new(Content, LevelDocument.Open(Content, level));
}
