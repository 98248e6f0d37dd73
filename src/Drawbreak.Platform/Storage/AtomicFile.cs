namespace Drawbreak.Platform.Storage;

/// <summary>Replaces a file so that a crash leaves either the old content or the new, never a
/// mix: write <c>path.tmp</c> in the same directory, flush it to the disk, rename it over
/// <c>path</c>, then flush the directory so the rename itself survives a power cut.</summary>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    /// <exception cref="IOException">The write failed; the old file is untouched and no
    /// temporary file is left behind (when it can be removed).</exception>
    /// <exception cref="UnauthorizedAccessException">The directory or file is not writable.</exception>
    public static void Write(string path, ReadOnlySpan<byte> content)
    {
        var full = Path.GetFullPath(path);
        var temp = full + TempSuffix;
        try
        {
            var directory = Path.GetDirectoryName(full);
            if (!string.IsNullOrEmpty(directory))
            {
                Directory.CreateDirectory(directory);
            }

            using (var stream = new FileStream(temp, FileMode.Create, FileAccess.Write, FileShare.None))
            {
                stream.Write(content);
                stream.Flush(flushToDisk: true);
            }

            File.Move(temp, full, overwrite: true);
            SyncDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            try
            {
                File.Delete(temp);
            }
            catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
            {
                // A stale temporary file is harmless: it is never read and the next write replaces it.
            }

            throw;
        }
    }

    /// <summary>Flushes the directory entry of a rename to the disk where the system allows
    /// opening a directory (Linux, macOS); elsewhere the rename is already durable or cannot be
    /// made so from here.</summary>
    private static void SyncDirectory(string? directory)
    {
        if (string.IsNullOrEmpty(directory) || OperatingSystem.IsWindows())
        {
            return;
        }

        try
        {
            using var handle = File.OpenHandle(directory, FileMode.Open, FileAccess.Read, FileShare.ReadWrite);
            RandomAccess.FlushToDisk(handle);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // The file is in place; only its durability across a power cut is less certain.
        }
    }
}
