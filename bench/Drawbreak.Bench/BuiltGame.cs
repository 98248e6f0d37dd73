using System.Diagnostics;

namespace Drawbreak.Bench;

/// <summary>
/// The built executable (<c>dotnet build -c Release</c> first), started headless for one frame
/// with its saved state and caches in throw-away folders, so a run never touches the user's own.
/// </summary>
public sealed class BuiltGame : IDisposable
{
    private readonly string scratch = Directory.CreateTempSubdirectory("drawbreak-bench-").FullName;

    public BuiltGame()
    {
        Executable = Path.Combine(LevelFrames.RepositoryRoot(), "src", "Drawbreak.Desktop", "bin", "Release", "net10.0", "drawbreak");
        if (!File.Exists(Executable))
            throw new FileNotFoundException($"no built game at {Executable}; run 'dotnet build Drawbreak.sln -c Release' first", Executable);
    }

    public string Executable { get; }

    /// <summary>The cache folder the runs use (XDG_CACHE_HOME).</summary>
    public string CacheHome => Path.Combine(scratch, "cache");

    /// <summary>Empties the cache, so the next run starts as the first launch after an install.</summary>
    public void ClearCache()
    {
        if (Directory.Exists(CacheHome))
            Directory.Delete(CacheHome, recursive: true);
    }

    /// <summary>Starts the game headless for one frame and waits for it to exit; returns the
    /// wall time from the process start to its exit.</summary>
    public TimeSpan RunFirstFrame()
    {
        var info = new ProcessStartInfo(Executable)
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        foreach (var arg in new[] { "--headless", "--frames", "1" })
            info.ArgumentList.Add(arg);
        foreach (var (name, folder) in new[] { ("XDG_CACHE_HOME", "cache"), ("XDG_CONFIG_HOME", "config"), ("XDG_DATA_HOME", "data"), ("XDG_STATE_HOME", "state") })
            info.Environment[name] = Path.Combine(scratch, folder);
        var start = Stopwatch.GetTimestamp();
        using var process = Process.Start(info) ?? throw new InvalidOperationException($"could not start {Executable}");
        var output = process.StandardOutput.ReadToEndAsync();
        var errors = process.StandardError.ReadToEndAsync();
        process.WaitForExit();
        var elapsed = Stopwatch.GetElapsedTime(start);
        if (process.ExitCode != 0)
            throw new InvalidOperationException($"the game exited with {process.ExitCode}: {errors.Result}{output.Result}");
        return elapsed;
    }

    public void Dispose() => Directory.Delete(scratch, recursive: true);
}
