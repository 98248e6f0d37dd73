using Drawbreak.Desktop.Rendering;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Hosting;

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
    /// (scenes, prefabs, levels, physics, sounds, sprites), every sprite rasterised, and the levels' design
    /// table against the level files.</summary>
    public static IReadOnlyList<ContentProblem> Problems(string root)
    {
        var assets = GameAssets.Load(root);
        List<ContentProblem> problems = [.. assets.CheckAll(ComponentAssemblies.All), .. SpriteRasterCheck.Problems(root, assets.Sprites)];
        // The design table is generated from loadable levels; broken content is reported above.
        if (problems.Count == 0 && Levels.LevelTable.StaleProblem(Path.Combine(root, Levels.LevelTable.ReadmeFile), GameContent.Load(root, ComponentAssemblies.All)) is { } stale)
            problems.Add(stale);
        return problems;
    }
}
