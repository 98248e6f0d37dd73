namespace Drawbreak.Platform.Audio;

/// <summary>A sound parameter file that cannot be used: which file, where in it (a JSON path such
/// as <c>$.clips.sfx_pop.layers[1].envelope.attack</c>) and what is wrong with it.</summary>
public sealed class AudioContentException : Exception
{
    public AudioContentException(string file, string jsonPath, string reason)
        : base($"{file}: {jsonPath}: {reason}")
    {
        File = file;
        JsonPath = jsonPath;
        Reason = reason;
        Problems = [this];
    }

    public AudioContentException(IReadOnlyList<AudioContentException> problems)
        : base(problems.Count == 1
            ? problems[0].Message
            : $"{problems.Count} audio files have problems:\n" + string.Join("\n", problems.Select(p => p.Message)))
    {
        if (problems.Count == 0)
            throw new ArgumentException("no problems given", nameof(problems));
        File = problems[0].File;
        JsonPath = problems[0].JsonPath;
        Reason = problems[0].Reason;
        Problems = problems;
    }

    public string File { get; }

    public string JsonPath { get; }

    public string Reason { get; }

    /// <summary>Every problem found (this one alone when only one file failed).</summary>
    public IReadOnlyList<AudioContentException> Problems { get; }
}
