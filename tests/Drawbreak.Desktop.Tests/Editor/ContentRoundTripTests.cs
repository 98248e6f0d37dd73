/*
 * Checks the path from a level file through its JSON tree and back to disk, at two levels.
 * ContentJson and JsonLayout are tested on small literal texts for numbers, escapes, line ends and
 * indentation. LevelDocument and LevelEditor are tested on the fixture's private content folder,
 * where a save must either write a level that loads or refuse and leave the file as it was. The
 * tests share that folder, so the ones that change it use different levels.
 */
using Drawbreak.Desktop.Editor;
using Drawbreak.Platform.Content;

namespace Drawbreak.Desktop.Tests.Editor;

/// <summary>The editor writes a level back exactly as read (every shipped level: <see cref="ShippedLevelRoundTrip"/>),
/// and never writes one the loader refuses.</summary>
public sealed class ContentRoundTripTests(EditorFixture fixture) : IClassFixture<EditorFixture>
{
    [Fact]
    public void NumbersKeepTheirTextAndNewOnesAreWrittenPlainly()
    {
        var tree = ContentJson.Parse("{\n \"a\": 0.35000000000000003,\n \"b\": 6,\n \"c\": 6.0,\n \"d\": \"caf\\u00e9 \u5173\"\n}");
        Assert.Equal("{\n \"a\": 0.35000000000000003,\n \"b\": 6,\n \"c\": 6.0,\n \"d\": \"caf\\u00e9 \u5173\"\n}", ContentJson.Write(tree, new JsonLayout(" ", false)));
        // New numbers are rounded before they are written: the float's stray last digit goes,
        // -0.00001 becomes 0 without a minus sign, and 3.0 loses its fraction.
        Assert.Equal("-2.1", ContentJson.Number(-2.1000001f).ToJsonString());
        Assert.Equal("0", ContentJson.Number(-0.00001).ToJsonString());
        Assert.Equal("3", ContentJson.Number(3.0).ToJsonString());
        Assert.Equal("\"a\\\"b\\n\"", ContentJson.Quote("a\"b\n"));
    }

    [Fact]
    public void ASaveTheLoaderRefusesWritesNothingAndSaysWhy()
    {
        var path = Path.Combine(fixture.Root, "levels", "level03.json");
        var before = File.ReadAllText(path);
        var document = LevelDocument.Open(fixture.Content, "level03");
        // The bad reference is put straight into the tree, past the editor's own checks, so the
        // refusal has to come from Save.
        document.Root["root"]!["components"]![0]!["fields"]!["hint"] = ContentJson.String("#nothing");
        var refused = Assert.Throws<ContentException>(() => document.Save(fixture.Content));
        Assert.Contains("levels/level03.json: $.root.components[0].fields.hint: unknown id '#nothing'", refused.Message);
        Assert.Equal(before, File.ReadAllText(path));
        // A refused save must not leave a temporary file beside the level either.
        Assert.False(File.Exists(path + ".tmp"));
    }

    [Fact]
    public void AReadOnlyLevelFileIsLeftAloneAndTheSaveSaysWhy()
    {
        if (OperatingSystem.IsWindows())
            return;
        var path = Path.Combine(fixture.Root, "levels", "level05.json");
        var before = File.ReadAllText(path);
        var editor = fixture.Open("level05");
        editor.SetTitle("Mine");
        // The mode is changed after the level was opened and edited, so the write alone is
        // blocked. Asking to overwrite does not override a read-only file.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.GroupRead);

        var refused = Assert.Throws<IOException>(() => editor.Save(overwrite: true));

        Assert.Contains("levels/level05.json is read-only", refused.Message);
        Assert.Equal(before, File.ReadAllText(path));
        // Once the file is writable, the same editor can save: the failed attempt has not lost the
        // edit.
        File.SetUnixFileMode(path, UnixFileMode.UserRead | UnixFileMode.UserWrite);
        editor.Save();
        Assert.Contains("\"Mine\"", File.ReadAllText(path));
    }

    [Fact]
    public void AFileChangedOnDiskSinceItWasOpenedIsOverwrittenOnlyWhenAskedTo()
    {
        var path = Path.Combine(fixture.Root, "levels", "level04.json");
        var original = File.ReadAllText(path);
        var editor = fixture.Open("level04");
        editor.SetTitle("Mine");
        // Puts "Theirs " in front of the title on disk, so the file no longer matches the text the
        // editor read when it opened the level.
        File.WriteAllText(path, original.Replace("\"title\": \"", "\"title\": \"Theirs "));
        var refused = Assert.Throws<IOException>(() => editor.Save());
        Assert.Contains("changed on disk since it was opened", refused.Message);
        Assert.Contains("Theirs", File.ReadAllText(path));
        editor.Save(overwrite: true);
        Assert.Contains("\"title\": \"Mine\"", File.ReadAllText(path));
        // The levels' design table follows the saved title.
        var readme = Path.Combine(fixture.Root, "levels", "README.md");
        Assert.True(editor.TableUpdated);
        Assert.Contains("| level04 | Mine |", File.ReadAllText(readme));
        // After a successful save the editor's own text counts as the known state on disk, so a
        // further save needs no overwrite. The original text is then put back for the shared
        // folder.
        editor.SetTitle("Mine again");
        editor.Save();
        File.WriteAllText(path, original);
    }

    [Fact]
    public void LineEndsAndIndentationOfAFileAreKept()
    {
        // Mixes CRLF, a two-space indent and the number 2.50, whose trailing zero must survive.
        // The layout is taken from the text and handed back to Write, which has to reproduce it
        // exactly.
        const string text = "{\r\n  \"a\": [\r\n    1,\r\n    2.50\r\n  ]\r\n}";
        var layout = JsonLayout.Of(text);
        Assert.Equal(new JsonLayout("  ", false, "\r\n"), layout);
        Assert.Equal(text, ContentJson.Write(ContentJson.Parse(text), layout));
    }

    /// <summary>
    /// Names with a path, a rooted path, a space or nothing at all are refused when the document is
    /// created, before there is anything to save.
    /// </summary>
    [Theory]
    [InlineData("../scenes/Game")]
    [InlineData("/etc/passwd")]
    [InlineData("level 7")]
    [InlineData("")]
    public void ALevelNameCannotLeaveTheLevelsFolder(string name) =>
        Assert.Throws<ArgumentException>(() => LevelDocument.New(fixture.Content, name, "Escape"));

    [Fact]
    public void ANewLevelComesFromTheTemplateAndLoads()
    {
        var document = LevelDocument.New(fixture.Content, "editor_new_probe", "Probe");
        // With saved: false the editor is dirty before any edit, because the new level exists in
        // memory and not yet on disk.
        var editor = new LevelEditor(fixture.Content, document, saved: false);
        Assert.True(editor.Dirty);
        Assert.Equal("Probe", editor.Title);
        var path = editor.Save();
        // Checks the whole folder with the new file in it, so the level must load along with all
        // the other content.
        Assert.Empty(ContentLibrary.Check(fixture.Root, Platform.Hosting.GameAssets.Types(Drawbreak.Desktop.Launch.ComponentAssemblies.All),
            fixture.Content.Base.Assets.Resolvers(), Platform.Hosting.GameAssets.Values()));
        // The name is taken now that the file exists, so a second New must fail instead of
        // starting over an existing level. The file is deleted afterwards because the folder is
        // shared.
        Assert.Throws<IOException>(() => LevelDocument.New(fixture.Content, "editor_new_probe", "Again"));
        File.Delete(path);
    }
}
