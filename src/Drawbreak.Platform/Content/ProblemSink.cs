namespace Drawbreak.Platform.Content;

/// <summary>Collects problems in the order found, once each: a prefab used in several places is
/// checked each time it is expanded, but its own faults are reported once.</summary>
internal sealed class ProblemSink
{
    private readonly List<ContentProblem> problems = [];
    private readonly HashSet<ContentProblem> seen = [];

    public int Count => problems.Count;

    public void Add(string file, string path, string message)
    {
        var problem = new ContentProblem(file, path, message);
        if (seen.Add(problem))
            problems.Add(problem);
    }

    /// <summary>Grouped by file (ordinal), in the order found within each file.</summary>
    public IReadOnlyList<ContentProblem> ByFile() =>
        problems.OrderBy(p => p.File, StringComparer.Ordinal).ToList();
}
