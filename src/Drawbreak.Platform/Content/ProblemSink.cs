namespace Drawbreak.Platform.Content;

/// <summary>Collects problems in the order found, once each: a prefab used in several places is
/// checked each time it is expanded, but its own faults are reported once.</summary>
internal sealed class ProblemSink
{
    private readonly List<ContentProblem> problems = [];
    private readonly HashSet<ContentProblem> seen = [];

    public int Count => problems.Count;

    public void Add(string file, string path, string message) => Add(new ContentProblem(file, path, message));

    /// <summary>The problems <paramref name="other"/> found from its <paramref name="start"/>th up
    /// to its <paramref name="end"/>th, in their order, as if found here (those already here are
    /// dropped): what a part of a load found on its own joins the whole where it would have been
    /// found had the load done that part itself.</summary>
    public void AddFrom(ProblemSink other, int start, int end)
    {
        for (var i = start; i < end; i++)
            Add(other.problems[i]);
    }

    /// <summary>Grouped by file (ordinal), in the order found within each file.</summary>
    public IReadOnlyList<ContentProblem> ByFile() =>
        problems.OrderBy(p => p.File, StringComparer.Ordinal).ToList();

    private void Add(ContentProblem problem)
    {
        if (seen.Add(problem))
            problems.Add(problem);
    }
}
