using Drawbreak.Desktop.Levels;
using Drawbreak.Desktop.Rendering;
using Drawbreak.Game.Flow;
using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.UI;

namespace Drawbreak.Desktop.Launch;

/// <summary>drawbreak check-content: every problem of the content folder, one per line.</summary>
public static class ContentCheck
{
    public static int Run(string? contentDir)
    {
        if (ContentLocator.Problem(contentDir, out var root) is { } problem)
        {
            Console.Error.WriteLine($"drawbreak: {problem}");
            return ExitCodes.BadUsage;
        }
        var problems = Problems(root);
        if (problems.Count == 0)
        {
            Console.WriteLine($"content OK: {root}");
            return ExitCodes.Done;
        }
        foreach (var p in problems)
            Console.WriteLine(p.ToString());
        Console.WriteLine($"{problems.Count} problem(s) in {root}");
        return ExitCodes.CheckFailed;
    }

    /// <summary>Every problem of the content folder <paramref name="root"/>: what the game reads
    /// (scenes, prefabs, levels, physics, sounds, sprites), every sprite rasterised, and, once all
    /// of that loads, the levels against the interface bands of the game scene, the notes of
    /// teaching levels (shown as tips) against the font, and the levels' design table against the
    /// level files. With <paramref name="clipCache"/> the sounds are read from it when it holds
    /// the rendering of exactly these sound files (a tool that checks many variants of one folder).</summary>
    public static IReadOnlyList<ContentProblem> Problems(string root, ClipCache? clipCache = null)
    {
        var assets = GameAssets.Load(root, clipCache);
        IReadOnlyList<ContentProblem> problems = [.. assets.CheckAll(ComponentAssemblies.All), .. SpriteRasterCheck.Problems(root, assets.Sprites)];
        if (problems.Count > 0)
            return problems;
        var content = GameContent.Load(root, ComponentAssemblies.All, clipCache);
        if (content.Library is not { } library)
            return [];
        var found = new List<ContentProblem>();
        foreach (var level in library.Levels)
        {
            if (level.IsTeaching && assets.Fonts.MissingCharacters(level.Note) is { Count: > 0 } missing)
                found.Add(new ContentProblem(level.File, "$.note", $"a teaching level's note is shown as its tip, but the font has no {string.Join(" ", missing)}; reword the note, or add the characters to fonts/{FontLibrary.GlyphListFile} and run tools/fonts/subset.sh"));
        }
        if (library.SceneNames.Contains(SplashLoading.GameSceneName))
        {
            found.AddRange(InterfaceBandCheck.Problems(content));
            if (Levels.LevelTable.StaleProblem(Path.Combine(root, Levels.LevelTable.ReadmeFile), content) is { } stale)
                found.Add(stale);
        }
        return found;
    }
}
