namespace Drawbreak.Platform.Json;

/// <summary>
/// A JSON file that cannot be used: which file, where in it (a JSON path such as
/// <c>$.frames[3].x</c>), what is wrong, and what to do about it. Every strict reader of the
/// platform (settings, replays, physics settings, sound parameters, content values) throws this
/// one type, so a caller catches one thing. Several problems found at once (every broken sound
/// file of a folder) travel together in <see cref="Problems"/>.
/// </summary>
public sealed class JsonFileException : Exception
{
    public JsonFileException(string file, string jsonPath, string reason, string hint = "", Exception? inner = null)
        : base(Format(file, jsonPath, reason, hint), inner)
    {
        File = file;
        JsonPath = jsonPath;
        Reason = reason;
        Hint = hint;
        Problems = [this];
    }

    /// <summary>Several problems as one; the first names <see cref="File"/>, <see cref="JsonPath"/>
    /// and <see cref="Reason"/>, the message lists them all, one a line.</summary>
    public JsonFileException(IReadOnlyList<JsonFileException> problems)
        : base(problems.Count == 1
            ? problems[0].Message
            : $"{problems.Count} problems:\n" + string.Join("\n", problems.Select(p => p.Message)))
    {
        if (problems.Count == 0)
            throw new ArgumentException("no problems given", nameof(problems));
        File = problems[0].File;
        JsonPath = problems[0].JsonPath;
        Reason = problems[0].Reason;
        Hint = problems[0].Hint;
        Problems = problems;
    }

    /// <summary>The file as the reader was told to name it (a path, or a name relative to the
    /// content folder).</summary>
    public string File { get; }

    /// <summary>Where in the file: <c>$</c> for the whole file.</summary>
    public string JsonPath { get; }

    /// <summary>What is wrong, without the file and path.</summary>
    public string Reason { get; }

    /// <summary>What to do, as a sentence, when the reader's caller knows more than the reason
    /// says (settings: "remove the file to run with defaults"); empty otherwise.</summary>
    public string Hint { get; }

    /// <summary>Every problem carried (this one alone unless built from several).</summary>
    public IReadOnlyList<JsonFileException> Problems { get; }

    private static string Format(string file, string jsonPath, string reason, string hint) =>
        hint.Length == 0 ? $"{file}: {jsonPath}: {reason}" : $"{file}: {jsonPath}: {reason}. {hint}";
}
