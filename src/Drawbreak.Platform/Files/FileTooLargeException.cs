namespace Drawbreak.Platform.Files;

/// <summary>A file holds more than a reader accepts; nothing of it was used.</summary>
public sealed class FileTooLargeException(string path, long maxBytes)
    : IOException($"{path} is larger than {maxBytes} bytes, the most this reader accepts")
{
    public string FilePath { get; } = path;

    public long MaxBytes { get; } = maxBytes;
}
