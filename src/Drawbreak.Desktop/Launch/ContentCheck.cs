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
        var problems = Problems(root, UserClipCache.Open());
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
    /// the rendering of exactly these sound files (rendering finds no problem that reading the
    /// sound files does not, so a cached rendering judges them alike).</summary>
    public static IReadOnlyList<ContentProblem> Problems(string root, ClipCache? clipCache = null) => Check(root, clipCache, out _);

    /// <summary>As <see cref="Problems"/>, and the content as checked when there is no problem
    /// (null otherwise): what a tool plays after the check without loading the folder again. With
    /// <paramref name="rasterMemo"/>, sprite files drawn before in the memo's checks are not drawn again.</summary>
    public static IReadOnlyList<ContentProblem> Check(string root, ClipCache? clipCache, out GameContent? checkedContent, SpriteRasterMemo? rasterMemo = null)
    {
        checkedContent = null;
        var assets = GameAssets.Load(root, clipCache);
        // Drawing every sprite shares nothing with the scenes, prefabs and levels, which load meanwhile.
        var rasterProblems = Task.Run(() => SpriteRasterCheck.Problems(root, assets.Sprites, rasterMemo));
        var content = GameContent.TryLoad(assets, ComponentAssemblies.All, out var loadProblems);
        IReadOnlyList<ContentProblem> problems = [.. loadProblems, .. rasterProblems.Result];
        if (problems.Count > 0 || content is null)
            return problems;
        if (content.Library is not { } library)
            return [];
        var found = new List<ContentProblem>();
        foreach (var level in library.Levels)
        {
            if (NoteProblem(content, level) is { } note)
                found.Add(note);
        }
        if (library.SceneNames.Contains(SplashLoading.GameSceneName))
        {
            found.AddRange(InterfaceBandCheck.Problems(content));
            var rows = Levels.LevelTable.Rows(content);
            found.AddRange(Levels.LevelIdeaRules.Problems(rows));
            found.AddRange(TextTableCheck.Problems(root, content, assets.Fonts));
            var readme = Path.Combine(root, Levels.LevelTable.ReadmeFile);
            if (Levels.LevelTable.StaleProblem(readme, content) is { } stale)
                found.Add(stale);
            // The curve stands beside the generated table: a folder without the table has neither.
            if (Levels.LevelTable.HasTable(readme))
                found.AddRange(Levels.LevelCurve.Problems(root, rows));
        }
        if (found.Count == 0)
            checkedContent = content;
        return found;
    }

    /// <summary>The problems that <see cref="Check"/> finds in one level of content that loads
    /// (its note against the font, its pieces against the interface bands): what a save of that
    /// level is told. The folder-wide checks (the design table, the curve, the texts) are not run.</summary>
    public static IReadOnlyList<ContentProblem> LevelProblems(GameContent content, LevelDefinition level)
    {
        ArgumentNullException.ThrowIfNull(content);
        var found = new List<ContentProblem>();
        if (NoteProblem(content, level) is { } note)
            found.Add(note);
        if (content.Library is { } library && library.SceneNames.Contains(SplashLoading.GameSceneName))
            found.AddRange(InterfaceBandCheck.Problems(content, level));
        return found;
    }

    private static ContentProblem? NoteProblem(GameContent content, LevelDefinition level) =>
        level.IsTeaching && content.Assets.Fonts.MissingCharacters(level.Note) is { Count: > 0 } missing
            ? new ContentProblem(level.File, "$.note", $"a teaching level's note is shown as its tip, but the font has no {string.Join(" ", missing)}; reword the note, or add the characters to fonts/{FontLibrary.GlyphListFile} and run tools/fonts/subset.sh")
            : null;
}
