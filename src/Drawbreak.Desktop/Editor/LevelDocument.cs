using System.Text;
using System.Text.Json.Nodes;
using System.Text.RegularExpressions;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Storage;

namespace Drawbreak.Desktop.Editor;

/// <summary>
/// One level file under <c>content/levels/</c> as the editor holds it: its JSON tree (member
/// order and number texts as written) and its layout, saved in the compact form
/// (<see cref="JsonLayout.Compact"/>). Opening runs the strict loader first;
/// saving runs it on the text about to be written, reads the text back, and only then replaces
/// the file atomically, so a save never leaves a file that <c>check-content</c> would refuse,
/// nor half a file.
/// </summary>
public sealed partial class LevelDocument
{
    /// <summary>Where a new level is made from: data, beside the levels rather than among them.</summary>
    public const string TemplateFile = "editor/new_level.json";

    /// <summary>The file as it was on disk when opened or last saved (null: not on disk yet).</summary>
    private string? diskText;

    private LevelDocument(string name, JsonObject root, JsonLayout layout, string? diskText)
    {
        Name = name;
        Root = root;
        // Saved in the compact form, whatever the form read: the indentation and line ends stay the file's.
        Layout = layout with { Compact = true };
        this.diskText = diskText;
    }

    /// <summary>The level's name: its file under levels/ without ".json" ("level07").</summary>
    public string Name { get; }

    /// <summary>The file, relative to the content root ("levels/level07.json").</summary>
    public string File => FileOf(Name);

    public JsonObject Root { get; private set; }

    public JsonLayout Layout { get; }

    /// <summary>The file's text as it would be saved now.</summary>
    public string Text => ContentJson.Write(Root, Layout);

    public static string FileOf(string name) => $"levels/{name}.json";

    /// <summary>The text the last save replaced (null: there was no file, or no save yet).</summary>
    public string? ReplacedText { get; private set; }

    /// <summary>Opens level <paramref name="name"/>; throws <see cref="ContentException"/> when the
    /// loader refuses it and <see cref="FileNotFoundException"/> when there is no such file.</summary>
    public static LevelDocument Open(EditorContent content, string name)
    {
        CheckName(name);
        var full = content.OpenPathOf(name);
        if (!System.IO.File.Exists(full))
            throw new FileNotFoundException($"no level file {FileOf(name)} in {content.Root}; give a level of content/levels/ or make one with --new {name}", full);
        var text = System.IO.File.ReadAllText(full, Encoding.UTF8);
        content.With(FileOf(name), text);
        // A content level opened for the player's folder is not on disk there until saved.
        return new LevelDocument(name, ContentJson.Parse(text), JsonLayout.Of(text), full == content.SavePathOf(name) ? text : null);
    }

    /// <summary>Level <paramref name="name"/>, which does not load (its <paramref name="problems"/>),
    /// made loadable for repair (<see cref="LevelRepair"/>), unsaved; <paramref name="steps"/> says
    /// what was taken out. The file on disk is replaced only by a save. Throws
    /// <see cref="ContentException"/> with the problems when it cannot be repaired that way.</summary>
    public static LevelDocument OpenForRepair(EditorContent content, string name, IReadOnlyList<ContentProblem> problems, out IReadOnlyList<string> steps)
    {
        CheckName(name);
        var full = content.OpenPathOf(name);
        var text = System.IO.File.ReadAllText(full, Encoding.UTF8);
        JsonObject root;
        try
        {
            root = ContentJson.Parse(text);
        }
        catch (System.Text.Json.JsonException)
        {
            throw new ContentException(problems);
        }
        var layout = JsonLayout.Of(text);
        var repaired = LevelRepair.Repair(content, name, root, layout) ?? throw new ContentException(problems);
        steps = repaired.Steps;
        return new LevelDocument(name, repaired.Tree, layout, full == content.SavePathOf(name) ? text : null);
    }

    /// <summary>Level <paramref name="name"/> with the edits of <paramref name="recovered"/> (a
    /// recovery file's text) in place of its tree, unsaved: saving replaces the file on disk as
    /// an ordinary save would. Throws <see cref="ContentException"/> when the recovered text does
    /// not load.</summary>
    public static LevelDocument Recover(EditorContent content, string name, string recovered)
    {
        CheckName(name);
        var full = content.SavePathOf(name);
        var onDisk = System.IO.File.Exists(full) ? System.IO.File.ReadAllText(full, Encoding.UTF8) : null;
        content.With(FileOf(name), recovered);
        return new LevelDocument(name, ContentJson.Parse(recovered), JsonLayout.Of(recovered), onDisk);
    }

    /// <summary>A new level <paramref name="name"/> from the template, titled
    /// <paramref name="title"/>; not on disk until saved. Throws <see cref="IOException"/> when the
    /// level exists already.</summary>
    public static LevelDocument New(EditorContent content, string name, string title)
    {
        CheckName(name);
        if (System.IO.File.Exists(content.SavePathOf(name)) || System.IO.File.Exists(Path.Combine(content.Root, FileOf(name))))
            throw new IOException($"level {FileOf(name)} exists already; open it with 'drawbreak edit {name}'");
        var templatePath = Path.Combine(content.Root, TemplateFile);
        if (!System.IO.File.Exists(templatePath))
            throw new FileNotFoundException($"the new-level template {TemplateFile} is missing from {content.Root}", templatePath);
        var text = System.IO.File.ReadAllText(templatePath, Encoding.UTF8);
        var root = ContentJson.Parse(text);
        root["title"] = ContentJson.String(title);
        var document = new LevelDocument(name, root, JsonLayout.Of(text), diskText: null);
        content.With(document.File, document.Text);
        return document;
    }

    /// <summary>Puts <paramref name="root"/> in place of the tree (undo, redo).</summary>
    internal void Replace(JsonObject root) => Root = root;

    /// <summary>Writes the level: the loader checks the text as the saved file first (throws
    /// <see cref="ContentException"/> and writes nothing when it refuses), then the file is
    /// replaced atomically. A file changed on disk since it was opened (another editor, a
    /// checkout) is not overwritten unless <paramref name="overwrite"/> says so: an
    /// <see cref="IOException"/> says what happened. With <paramref name="backup"/>, the file
    /// replaced (when there is one and it differs) is first written there, and the save stops
    /// when it cannot be. Returns the full path written.</summary>
    public string Save(EditorContent content, bool overwrite = false, string? backup = null)
    {
        var text = Text;
        content.With(File, text);
        var full = content.SavePathOf(Name);
        var onDisk = System.IO.File.Exists(full) ? System.IO.File.ReadAllText(full, Encoding.UTF8) : null;
        if (!overwrite && onDisk != diskText && onDisk != text)
            throw new IOException($"{File} changed on disk since it was opened; nothing saved. Save again to overwrite it, or reopen the level to edit what is there");
        // A rename would replace a file its owner made read-only: that is the owner's to undo.
        if (onDisk is not null && IsReadOnly(full))
            throw new IOException($"{File} is read-only; nothing saved. Make it writable (chmod u+w) and save again");
        // What is written must read back as the same tree, or the next open would differ.
        if (ContentJson.Write(ContentJson.Parse(text), Layout) != text)
            throw new InvalidOperationException($"{File}: the text does not read back as written; nothing was saved");
        if (backup is not null && onDisk is not null && onDisk != text)
        {
            try
            {
                AtomicFile.Write(backup, Encoding.UTF8.GetBytes(onDisk));
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                throw new IOException($"{File}: the previous version could not be kept in {backup} ({ex.Message}); nothing saved", ex);
            }
        }
        AtomicFile.Write(full, Encoding.UTF8.GetBytes(text));
        ReplacedText = onDisk;
        diskText = text;
        return full;
    }

    private static bool IsReadOnly(string path) => OperatingSystem.IsWindows()
        ? (System.IO.File.GetAttributes(path) & FileAttributes.ReadOnly) != 0
        : (System.IO.File.GetUnixFileMode(path) & UnixFileMode.UserWrite) == 0;

    /// <summary>A level name is one or more folder-free segments of letters, digits, '_' and '-'
    /// joined by '/': it becomes a path under levels/ and may not leave it.</summary>
    public static void CheckName(string name)
    {
        if (!NamePattern().IsMatch(name))
            throw new ArgumentException($"'{name}' is not a level name: use letters, digits, '_' and '-' (as level43), optionally in folders (world2/level1)");
    }

    [GeneratedRegex("^[A-Za-z0-9_-]+(/[A-Za-z0-9_-]+)*$")]
    private static partial Regex NamePattern();
}
