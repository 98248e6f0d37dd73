namespace Drawbreak.Platform.Content;

/// <summary>Where a <see cref="ICheckedComponent"/> reports the rules its content breaks.</summary>
public sealed class ComponentCheck
{
    private readonly ProblemSink problems;
    private readonly string file;
    private readonly string path;

    internal ComponentCheck(ProblemSink problems, string file, string path)
    {
        this.problems = problems;
        this.file = file;
        this.path = path;
    }

    /// <summary>A broken rule of field <paramref name="field"/>: the reason and what to do.</summary>
    public void Fail(string field, string reason) =>
        problems.Add(file, JsonPaths.Member(JsonPaths.Member(path, "fields"), field), reason);

    /// <summary>A broken rule of the component as a whole (a part its object lacks).</summary>
    public void Fail(string reason) => problems.Add(file, path, reason);
}
