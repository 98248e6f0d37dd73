using Drawbreak.Desktop.Levels;

namespace Drawbreak.Desktop.Editor;

/// <summary>The level-quality gate of <c>verify-levels</c> on the level as edited (saved or not):
/// the same checks, the same table, on the content a play-test plays.</summary>
public static class EditorVerify
{
    /// <summary>The table's lines (header, the level's row, the verdict) and whether the level passed.
    /// Takes seconds: run it off the window's thread.</summary>
    public static (IReadOnlyList<string> Lines, bool Passed) Run(LevelEditor editor)
    {
        var (content, index) = PlayTest.ContentFor(editor);
        return Run(content, index, editor.Document.Name);
    }

    /// <summary>The gate of level <paramref name="name"/>, at <paramref name="index"/> of the game's
    /// list in <paramref name="content"/>: content is only read, so this may run on any thread.</summary>
    public static (IReadOnlyList<string> Lines, bool Passed) Run(Platform.Hosting.GameContent content, int index, string name)
    {
        var player = LevelPlayer.For(content);
        var level = content.Library!.Level(name);
        var result = LevelVerifier.Verify(player, index, level, traceDir: null);
        var verdict = result.Passed ? $"{level.Name} passes the gate" : $"{level.Name} fails the gate";
        return ([LevelVerifier.Header, LevelVerifier.Row(index, level, result), verdict], result.Passed);
    }
}
