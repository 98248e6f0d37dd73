using System.Diagnostics;
using System.Globalization;

namespace Drawbreak.Platform.Storage;

/// <summary>Replaces a file so that a crash leaves either the old content or the new, never a
/// mix: write a temporary file in the same directory, flush it to the disk, rename it over
/// <c>path</c>, then flush the directory so the rename itself survives a power cut.</summary>
/// <remarks>The temporary file is <c>path.PID-RANDOM.tmp</c>, created exclusively: two writers
/// (two processes on one folder, two threads) never write the same one, and a link or a folder
/// planted under that name is never followed or written through, since exclusive creation fails
/// on anything already there.</remarks>
public static class AtomicFile
{
    public const string TempSuffix = ".tmp";

    private const int CreateAttempts = 8;

    /// <exception cref="IOException">The write failed; the old file is untouched and no
    /// temporary file is left behind (when it can be removed).</exception>
    /// <exception cref="UnauthorizedAccessException">The directory or file is not writable.</exception>
    public static void Write(string path, ReadOnlySpan<byte> content) => Write(path, content, null);

    /// <param name="createTemporary">Creates the temporary file exclusively; tests give a failing stream.</param>
    internal static void Write(string path, ReadOnlySpan<byte> content, Func<string, Stream>? createTemporary)
    {
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full);
        if (!string.IsNullOrEmpty(directory))
        {
            Directory.CreateDirectory(directory);
        }

        string? temp = null;
        try
        {
            using (var stream = CreateTemporary(full, createTemporary ?? CreateExclusive, out temp))
            {
                stream.Write(content);
                if (stream is FileStream file)
                {
                    file.Flush(flushToDisk: true);
                }
                else
                {
                    stream.Flush();
                }
            }

            File.Move(temp, full, overwrite: true);
            temp = null;
            SyncDirectory(directory);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            if (temp is not null)
            {
                try
                {
                    File.Delete(temp);
                }
                catch (Exception cleanup) when (cleanup is IOException or UnauthorizedAccessException)
                {
                    // A stale temporary file is harmless: it is never read, and RemoveStale takes it away.
                }
            }

            throw;
        }
    }

    /// <summary>Deletes the temporary files of <paramref name="path"/> left by writers that died
    /// mid-write (their process is gone); folders are left alone, links are removed, never followed.</summary>
    public static void RemoveStale(string path)
    {
        var full = Path.GetFullPath(path);
        var directory = Path.GetDirectoryName(full);
        if (string.IsNullOrEmpty(directory) || !Directory.Exists(directory))
        {
            return;
        }

        var prefix = Path.GetFileName(full) + ".";
        try
        {
            foreach (var temp in Directory.EnumerateFileSystemEntries(directory, prefix + "*" + TempSuffix))
            {
                var middle = Path.GetFileName(temp)[prefix.Length..^TempSuffix.Length];
                var dash = middle.IndexOf('-', StringComparison.Ordinal);
                if (dash <= 0 || !int.TryParse(middle.AsSpan(0, dash), NumberStyles.None, CultureInfo.InvariantCulture, out var pid)
                    || IsRunning(pid))
                {
                    continue;
                }

                var attributes = File.GetAttributes(temp);
                if ((attributes & FileAttributes.Directory) != 0 && (attributes & FileAttributes.ReparsePoint) == 0)
                {
                    continue;
                }

                File.Delete(temp);
            }
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            // Left for the next launch; a stale temporary file is never read.
        }
    }

    private static Stream CreateExclusive(string temp) => new FileStream(temp, FileMode.CreateNew, FileAccess.Write, FileShare.None);

    private static Stream CreateTemporary(string full, Func<string, Stream> create, out string temp)
    {
        for (var attempt = 1; ; attempt++)
        {
            temp = string.Create(CultureInfo.InvariantCulture, $"{full}.{Environment.ProcessId}-{Random.Shared.Next():x8}{TempSuffix}");
            try
            {
                return create(temp);
            }
            catch (IOException) when (attempt < CreateAttempts && (Path.Exists(temp) || File.GetAttributes(temp) != 0))
            {
                // Something already has that name (a planted link or folder, a name drawn twice): draw another.
            }
        }
    }

    private static bool IsRunning(int pid)
    {
        if (pid == Environment.ProcessId)
        {
            return true;
        }

        try
        {
            using var process = Process.GetProcessById(pid);
            return !process.HasExited;
        }
        catch (Exception e) when (e is ArgumentException or InvalidOperationException)
        {
            return false;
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
