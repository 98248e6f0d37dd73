/*
 * Follows LevelEditor.Save beyond the level file itself: the backup it makes of the text it
 * replaces, and the problems it reports about the level just saved. The backup has to be written
 * first, since a failure there must stop the save. Problems do not stop it; they are left in
 * SaveProblems and must match what ContentCheck finds in the folder.
 */
using System.Numerics;
using Drawbreak.Desktop.Editor;
using Drawbreak.Desktop.Launch;

namespace Drawbreak.Desktop.Tests.Editor;

/// <summary>A save keeps the file it replaces, and tells what check-content would still refuse
/// in the saved level, naming the object.</summary>
public sealed class EditorSaveTests(EditorFixture fixture) : IClassFixture<EditorFixture>
{
    [Fact]
    public void ASaveKeepsTheReplacedFileAsTheBackupAndOnlyWhenTheFileChanges()
    {
        var backup = Path.Combine(Launch.Drawbreak.TempDir(), "backup", "level09.json");
        var before = File.ReadAllText(Path.Combine(fixture.Root, "levels", "level09.json"));
        var editor = fixture.Open("level09");
        editor.BackupPath = backup;

        // The first save writes the compact form: the expanded file read is kept.
        editor.Save();
        var compact = File.ReadAllText(Path.Combine(fixture.Root, "levels", "level09.json"));
        Assert.Equal(before, File.ReadAllText(backup));
        // A save that would write the same text must not touch the backup. Otherwise the compact
        // text would replace the expanded one, and the file as first read would be lost.
        editor.Save();
        Assert.Equal(before, File.ReadAllText(backup));                     // nothing changed: nothing kept

        editor.Place("terrain/block", new Vector2(0f, 2f));
        // Kept to compare after the next save: the backup stays one changed save behind, so the
        // text with the block at its first place turns up there once the move is saved.
        var first = editor.Document.Text;
        editor.Save();
        Assert.Equal(compact, File.ReadAllText(backup));

        editor.Move([.. editor.Selection], new Vector2(0.5f, 0f));
        editor.Save();
        Assert.Equal(first, File.ReadAllText(backup));
        Assert.Equal(editor.Document.Text, File.ReadAllText(Path.Combine(fixture.Root, "levels", "level09.json")));
    }

    [Fact]
    public void ABackupThatCannotBeWrittenStopsTheSaveAndLeavesTheFile()
    {
        var blocked = Path.Combine(Launch.Drawbreak.TempDir(), "a-file");
        File.WriteAllText(blocked, "");
        var path = Path.Combine(fixture.Root, "levels", "level11.json");
        var before = File.ReadAllText(path);
        var editor = fixture.Open("level11");
        // The backup's folder would have to be a path below an ordinary file, which cannot be
        // created, so writing the backup fails.
        editor.BackupPath = Path.Combine(blocked, "level11.json");
        editor.Place("terrain/block", new Vector2(0f, 2f));

        var ex = Assert.Throws<IOException>(() => editor.Save());
        Assert.Contains("nothing saved", ex.Message);
        Assert.Equal(before, File.ReadAllText(path));
        // The edit is still unsaved, so the editor must go on saying so.
        Assert.True(editor.Dirty);
    }

    [Fact]
    public void AFigureSnappedOntoTheTemplatesGroundIsSavedAndReportedAsCheckContentReportsIt()
    {
        var editor = new LevelEditor(fixture.Content, LevelDocument.New(fixture.Content, "probe_band", "Probe"), saved: false);
        editor.Place("pieces/smash_item", new Vector2(0f, 1f));
        Assert.Empty(Save(editor));

        // A figure half under the bottom band, as one placed low on the template's ground is.
        var bottom = Desktop.Levels.InterfaceBands.Of(fixture.Content.Base).BottomY;
        // Centres the figure on the band's edge, so that about half of it lies below.
        editor.Place("pieces/buddy", new Vector2(1.5f, bottom));
        var problems = Save(editor);

        Assert.NotEmpty(problems);
        Assert.All(problems, p => Assert.Contains("'", p));
        // ContentCheck looks at the whole folder, so its list is narrowed to this level. The
        // messages must agree in text and in order.
        var check = ContentCheck.Problems(fixture.Root).Where(p => p.File == "levels/probe_band.json").Select(p => p.Message);
        Assert.Equal(check, problems);
        File.Delete(Path.Combine(fixture.Root, "levels", "probe_band.json"));
    }

    /// <summary>
    /// SaveProblems is read after the save because it tells about the text just written.
    /// </summary>
    private static IReadOnlyList<string> Save(LevelEditor editor)
    {
        editor.Save();
        return editor.SaveProblems;
    }
}
