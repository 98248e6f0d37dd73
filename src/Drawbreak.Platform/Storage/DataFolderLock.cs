namespace Drawbreak.Platform.Storage;

/// <summary>
/// One data folder, one game: a game holds <c>drawbreak.lock</c> in its data folder, exclusively,
/// for as long as it runs, so a second game on the same folder cannot overwrite the first one's
/// progress with its own older copy. The system releases the lock when the process ends, however
/// it ends (a kill included), so a crash never leaves the folder locked.
/// </summary>
public sealed class DataFolderLock : IDisposable
{
    public const string FileName = "drawbreak.lock";

    private readonly FileStream _file;

    private DataFolderLock(FileStream file, string path)
    {
        _file = file;
        Path = path;
    }

    public string Path { get; }

    /// <summary>Takes the lock of <paramref name="dataDir"/> (creating the folder), or returns
    /// null with <paramref name="problem"/> saying why it cannot and what to do.</summary>
    public static DataFolderLock? TryAcquire(string dataDir, out string problem)
    {
        ArgumentException.ThrowIfNullOrEmpty(dataDir);
        var path = System.IO.Path.Combine(System.IO.Path.GetFullPath(dataDir), FileName);
        try
        {
            Directory.CreateDirectory(System.IO.Path.GetDirectoryName(path)!);
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot use the data folder {dataDir}: {e.Message}; give a folder you can write with --data-dir";
            return null;
        }

        try
        {
            var file = new FileStream(path, FileMode.OpenOrCreate, FileAccess.ReadWrite, FileShare.None);
            problem = "";
            return new DataFolderLock(file, path);
        }
        catch (IOException) when (File.Exists(path))
        {
            problem = $"another drawbreak is already running on the data folder {System.IO.Path.GetDirectoryName(path)} ({FileName} is locked); close it first, or give this one another folder with --data-dir";
            return null;
        }
        catch (Exception e) when (e is IOException or UnauthorizedAccessException)
        {
            problem = $"cannot lock the data folder: {path}: {e.Message}; give a folder you can write with --data-dir";
            return null;
        }
    }

    public void Dispose() => _file.Dispose();
}
