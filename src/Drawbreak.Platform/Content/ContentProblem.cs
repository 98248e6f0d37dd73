namespace Drawbreak.Platform.Content;

/// <summary>One thing wrong with the content: the file (relative to the content root, with '/'
/// separators), where in it (a JSON path such as <c>$.objects[2].components[0].fields.speed</c>)
/// and why.</summary>
public sealed record ContentProblem(string File, string JsonPath, string Message)
{
    /// <summary>The problem as one line: <c>file: path: reason</c>.</summary>
    public override string ToString() => $"{File}: {JsonPath}: {Message}";
}
