namespace Drawbreak.Platform.Content;

/// <summary>Content could not be loaded. Carries every problem found across all files; the message
/// lists them one per line as <c>file: path: reason</c>.</summary>
public sealed class ContentException : Exception
{
    public ContentException(IReadOnlyList<ContentProblem> problems)
        : base(Format(problems)) => Problems = problems;

    public IReadOnlyList<ContentProblem> Problems { get; }

    private static string Format(IReadOnlyList<ContentProblem> problems)
    {
        var header = problems.Count == 1
            ? "content has 1 problem; fix it and load again:"
            : $"content has {problems.Count} problems; fix them and load again:";
        return header + "\n" + string.Join("\n", problems);
    }
}
