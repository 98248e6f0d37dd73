namespace Drawbreak.Platform.Hosting;

/// <summary>The settings file cannot be used. The message names the file, the setting (as a
/// JSON path) and the reason; the host reports it and exits with status 2.</summary>
public sealed class SettingsException : Exception
{
    public SettingsException(string path, string reason, Exception? inner = null)
        : base($"{path}: {reason}. Fix the setting, or remove the file to run with defaults.", inner)
    {
        FilePath = path;
        Reason = reason;
    }

    public string FilePath { get; }

    public string Reason { get; }
}
