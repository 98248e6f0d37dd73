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
        var assets = GameAssets.Load(root);
        var problems = assets.CheckAll(ComponentAssemblies.All).Concat(SpriteRasterCheck.Problems(root, assets.Sprites)).ToList();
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
}
