using Drawbreak.Desktop.Editor.Window;
using Drawbreak.Desktop.Launch;
using Drawbreak.Desktop.Window;
using Drawbreak.Platform.Content;

namespace Drawbreak.Desktop.Editor;

/// <summary>
/// drawbreak edit [LEVEL-FILE | --new NAME]: opens the editor window on a level of
/// <c>content/levels/</c> (a file path or a level name) or on a new level made from the
/// template. A level file outside the content folder's levels/ is refused: the editor saves
/// where it opened, and only into the content.
/// </summary>
public static class EditorCommand
{
    /// <summary>The editor window's first size, in pixels: room for the panels beside a portrait level.</summary>
    public const int Width = 1000;
    public const int Height = 800;

    public static int Run(string? contentDir, string? level, string? newName)
    {
        if ((level is null) == (newName is null))
            return Usage("give one level to edit (a file of content/levels/ or its name) or --new NAME");
        if (contentDir is null && level is not null && ContentOfFile(level) is { } found)
            contentDir = found;
        if (ContentLocator.Problem(contentDir, out var root) is { } noContent)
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

        LevelEditor editor;
        try
        {
            var content = EditorContent.Load(root);
            editor = newName is not null
                ? new LevelEditor(content, LevelDocument.New(content, name, TitleOf(name)), saved: false)
                : new LevelEditor(content, LevelDocument.Open(content, name));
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
        using var window = new EditorWindow(editor, Console.Out, Width, Height);
        window.Run();
        return ExitCodes.Done;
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
