namespace Drawbreak.Platform.Hosting;

/// <summary>A replay file cannot be used: the message names the file, the JSON path of the
/// offending value and the reason. The host reports it and exits with status 2.</summary>
public sealed class ReplayException : Exception
{
    public ReplayException(string path, string jsonPath, string reason, Exception? inner = null)
        : base($"{path}: {jsonPath}: {reason}", inner)
    {
        FilePath = path;
        JsonPath = jsonPath;
        Reason = reason;
    }

    public string FilePath { get; }

    public string JsonPath { get; }

    public string Reason { get; }
}
