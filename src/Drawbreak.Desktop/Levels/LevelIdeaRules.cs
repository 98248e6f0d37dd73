using Drawbreak.Platform.Content;

namespace Drawbreak.Desktop.Levels;

/// <summary>
/// How many ideas the game's levels ask for, read from the level table's shape and mechanic
/// columns: every level names both, the game has at least <see cref="MinDistinctPairs"/> distinct
/// (shape, mechanic) pairs, no pair is asked by more than <see cref="MaxLevelsPerPair"/> levels,
/// and no two levels in a row ask the same. The teaching levels all teach the same first idea and
/// count once. check-content reports every broken rule.
/// </summary>
public static class LevelIdeaRules
{
    public const int MinDistinctPairs = 30;

    public const int MaxLevelsPerPair = 4;

    /// <summary>A level's idea as the table shows it ("arch / figure").</summary>
    public static string Pair(LevelTable.Row row) => $"{row.Shape ?? "?"} / {row.Mechanic ?? "?"}";

    /// <summary>The distinct pairs of the levels that name both.</summary>
    public static int DistinctPairs(IReadOnlyList<LevelTable.Row> rows) =>
        rows.Where(r => r.Shape is not null && r.Mechanic is not null).Select(Pair).Distinct(StringComparer.Ordinal).Count();

    /// <summary>Every broken rule, each against the level file that shows it.</summary>
    public static IReadOnlyList<ContentProblem> Problems(IReadOnlyList<LevelTable.Row> rows)
    {
        var problems = new List<ContentProblem>();
        foreach (var row in rows)
        {
            if (row.Shape is null)
                problems.Add(new(row.File, "$", $"a level names its idea: add \"{LevelIdeas.ShapeMember}\", what the winning line must be (see levels/README.md)"));
            if (row.Mechanic is null)
                problems.Add(new(row.File, "$", $"a level names its idea: add \"{LevelIdeas.MechanicMember}\", the piece it turns on (see levels/README.md)"));
        }
        var named = rows.Where(r => r.Shape is not null && r.Mechanic is not null).ToList();
        if (named.Count > 0 && DistinctPairs(named) < MinDistinctPairs)
            problems.Add(new(LevelTable.ReadmeFile, "$", $"the levels ask for {DistinctPairs(named)} distinct (shape, mechanic) ideas; the game needs at least {MinDistinctPairs}: give repeated ideas new levels"));
        foreach (var group in named.Where(r => !r.Teaching).GroupBy(Pair, StringComparer.Ordinal).Where(g => g.Count() > MaxLevelsPerPair))
        {
            var levels = group.ToList();
            problems.Add(new(levels[MaxLevelsPerPair].File, "$", $"the idea {group.Key} is asked by {levels.Count} levels ({string.Join(", ", levels.Select(l => l.Name))}); at most {MaxLevelsPerPair} may ask it: give this level a new idea"));
        }
        for (var k = 1; k < named.Count; k++)
        {
            var (before, row) = (named[k - 1], named[k]);
            if (!row.Teaching && !before.Teaching && row.Position == before.Position + 1 && Pair(row) == Pair(before))
                problems.Add(new(row.File, "$", $"{row.Name} asks the same idea as {before.Name} just before it ({Pair(row)}); move it, or give it a new idea"));
        }
        return problems;
    }
}
