using Drawbreak.Desktop.Editor.Window;
using Drawbreak.Desktop.Launch;
using Drawbreak.Desktop.Window;
using Drawbreak.Platform.Content;

namespace Drawbreak.Desktop.Editor;

/// <summary>
/// drawbreak edit [LEVEL-FILE | --new NAME]: opens the editor window on a level of
/// <c>content/levels/</c> (a file path or a level name) or on a new level made from the
/// template. Without --content it edits the content of the level file given, else the
/// checkout's own content/ when run from a checkout (also through dotnet run, whose build
/// output holds only a copy); an installed game saves into the player's levels folder
/// (<see cref="Platform.Hosting.UserDirectories.UserLevelsDir"/>), leaving its content as shipped. A level file outside the content folder's levels/ is refused: the editor saves
/// where it opened, and only into the content.
/// </summary>
public static class EditorCommand
{
    /// <summary>The editor window's first size, in pixels: room for the panels beside a portrait level.</summary>
    public const int Width = 1000;
    public const int Height = 800;

    public static int Run(string? contentDir, string? level, string? newName, bool recover = false)
    {
        if ((level is null) == (newName is null))
            return Usage("give one level to edit (a file of content/levels/ or its name) or --new NAME");
        if (contentDir is null && level is not null && ContentOfFile(level) is { } found)
            contentDir = found;
        // An installed game's content is the game's: its player's levels go to a folder of their own.
        var userLevels = contentDir is null && ContentLocator.Checkout(AppContext.BaseDirectory) is null ? UserLevelsDir() : null;
        if (ContentLocator.EditableProblem(contentDir, out var root) is { } noContent)
            return Usage(noContent);
        string name;
        try
        {
            name = newName ?? NameOf(root, level!);
            LevelDocument.CheckName(name);
        }
        catch (ArgumentException ex)
        {
            return Usage(ex.Message);
        }
        if (DisplayCheck.Problem() is { } noDisplay)
            return Usage(noDisplay.Replace("run with --headless or ", "the editor needs a window; run it "));

        var recovery = RecoveryOf(root, name);
        LevelEditor editor;
        try
        {
            var content = EditorContent.Load(root, userLevels);
            if (userLevels is not null)
                Console.Out.WriteLine($"editor: levels are saved in {userLevels}; the game lists them in the level select as '{Platform.Content.LevelPackSource.UserLevelsName}'");
            foreach (var (file, problems) in content.BrokenLevels)
            {
                if (file != LevelDocument.FileOf(name))
                    Console.Error.WriteLine($"drawbreak: {file} does not load ({problems.Count} problem(s)); the other levels open as usual, and 'drawbreak edit {file}' lists them");
            }
            if (recover)
            {
                var text = recovery?.Read()
                    ?? throw new IOException($"no unsaved edits of {LevelDocument.FileOf(name)} were kept; open it without --recover");
                editor = new LevelEditor(content, LevelDocument.Recover(content, name, text), saved: false);
                Console.Out.WriteLine($"editor: opened the unsaved edits kept in {recovery!.Path}; save them (Ctrl+S) to keep them in {LevelDocument.FileOf(name)}");
            }
            else
            {
                editor = newName is not null
                    ? new LevelEditor(content, LevelDocument.New(content, name, TitleOf(name)), saved: false)
                    : OpenOrRepair(content, name);
                if (recovery is { Exists: true })
                    Console.Out.WriteLine($"editor: unsaved edits of {LevelDocument.FileOf(name)} were kept in {recovery.Path} when the editor was stopped ({File.GetLastWriteTimeUtc(recovery.Path):yyyy-MM-dd HH:mm} UTC); 'drawbreak edit {name} --recover' opens them");
            }
        }
        catch (ContentException ex)
        {
            Console.Error.WriteLine(ex.Message);
            return Usage("the content or the level is broken (listed above); fix it first, or run 'drawbreak check-content'");
        }
        catch (IOException ex)
        {
            return Usage(ex.Message);
        }
        editor.BackupPath = BackupOf(root, name);
        using var stop = new EditorStop();
        using (var window = new EditorWindow(editor, Console.Out, Width, Height) { StopRequested = () => stop.Requested })
        {
            if (recover)
                editor.Saved += () => recovery!.Discard();
            window.Run();
        }
        if (stop.Requested && editor.Dirty)
        {
            if (recovery is null)
                return Usage($"{stop.Signal} received: the unsaved edits to {editor.Document.File} are lost (no state folder to keep them in: set HOME or XDG_STATE_HOME)");
            try
            {
                recovery.Keep(editor.Document.Text);
                Console.Out.WriteLine($"editor: {stop.Signal} received; the unsaved edits to {editor.Document.File} are kept in {recovery.Path}; 'drawbreak edit {name} --recover' opens them");
            }
            catch (Exception ex) when (ex is IOException or UnauthorizedAccessException)
            {
                return Usage($"{stop.Signal} received: the unsaved edits to {editor.Document.File} could not be kept ({ex.Message})");
            }
        }
        return ExitCodes.Done;
    }

    /// <summary>The level in the editor; one that does not load opens for repair, its problems and
    /// what was taken out said on the console.</summary>
    private static LevelEditor OpenOrRepair(EditorContent content, string name)
    {
        try
        {
            return new LevelEditor(content, LevelDocument.Open(content, name));
        }
        catch (ContentException ex)
        {
            var problems = ex.Problems.Where(p => p.File == LevelDocument.FileOf(name)).ToList();
            if (problems.Count == 0)
                throw;
            var document = LevelDocument.OpenForRepair(content, name, problems, out var steps);
            Console.Out.WriteLine($"editor: {document.File} does not load:");
            foreach (var problem in problems)
                Console.Out.WriteLine($"  {problem}");
            Console.Out.WriteLine($"editor: opened for repair: {string.Join("; ", steps)}. Save (Ctrl+S) to keep the repaired level, or close to leave the file as it is");
            return new LevelEditor(content, document, saved: false);
        }
    }

    /// <summary>The recovery file of the level; null when the user folders are unknown.</summary>
    private static EditorRecovery? RecoveryOf(string root, string name)
    {
        try
        {
            return EditorRecovery.For(Platform.Hosting.UserDirectories.FromProcess(), root, name);
        }
        catch (Platform.Hosting.UserDirectoriesException)
        {
            return null;
        }
    }

    /// <summary>The player's own levels folder; null when the user folders are unknown.</summary>
    private static string? UserLevelsDir()
    {
        try
        {
            return Platform.Hosting.UserDirectories.FromProcess().UserLevelsDir;
        }
        catch (Platform.Hosting.UserDirectoriesException)
        {
            return null;
        }
    }

    /// <summary>The backup file of the level; null when the user folders are unknown.</summary>
    private static string? BackupOf(string root, string name)
    {
        try
        {
            return EditorBackup.PathOf(Platform.Hosting.UserDirectories.FromProcess(), root, name);
        }
        catch (Platform.Hosting.UserDirectoriesException)
        {
            return null;
        }
    }

    /// <summary>The level name of <paramref name="level"/>: a name as is, a file by its place under
    /// the content's levels/ (refused anywhere else).</summary>
    public static string NameOf(string contentRoot, string level)
    {
        if (!level.EndsWith(".json", StringComparison.Ordinal))
            return level;
        var levels = Path.GetFullPath(Path.Combine(contentRoot, "levels")) + Path.DirectorySeparatorChar;
        var full = Path.GetFullPath(level);
        if (!full.StartsWith(levels, StringComparison.Ordinal))
            throw new ArgumentException($"{level} is not a level of {levels}: the editor edits the content's own levels (give --content DIR for another content folder)");
        return Path.GetRelativePath(levels, full).Replace('\\', '/')[..^".json".Length];
    }

    /// <summary>The content folder holding a level file (…/content/levels/x.json), or null.</summary>
    private static string? ContentOfFile(string level)
    {
        if (!level.EndsWith(".json", StringComparison.Ordinal))
            return null;
        for (var dir = new FileInfo(Path.GetFullPath(level)).Directory; dir?.Parent is { } parent; dir = parent)
        {
            if (dir.Name == "levels" && File.Exists(Path.Combine(parent.FullName, ContentLocator.MarkerFile)))
                return parent.FullName;
        }
        return null;
    }

    private static string TitleOf(string name)
    {
        var last = name.Split('/')[^1].Replace('_', ' ').Replace('-', ' ');
        return last.Length == 0 ? "New Level" : char.ToUpperInvariant(last[0]) + last[1..];
    }

    private static int Usage(string message)
    {
        Console.Error.WriteLine($"drawbreak: {message}");
        return ExitCodes.BadUsage;
    }
}
