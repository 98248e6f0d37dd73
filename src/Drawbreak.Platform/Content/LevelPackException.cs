namespace Drawbreak.Platform.Content;

/// <summary>A level pack that is refused: the pack's path (folder or zip) and why, said so that
/// its maker knows what to change.</summary>
public sealed class LevelPackException : Exception
{
    public LevelPackException(string path, string reason, Exception? inner = null)
        : base($"level pack {path} refused: {reason}", inner)
    {
        PackPath = path;
        Reason = reason;
    }

    public string PackPath { get; }

    public string Reason { get; }
}
