using Drawbreak.Platform.Diagnostics;

namespace Drawbreak.Platform.Hosting;

/// <summary>
/// Where the game keeps its files, after the XDG base-directory conventions: settings under
/// <c>$XDG_CONFIG_HOME/drawbreak/</c> (default <c>~/.config</c>), saved state and analytics under
/// <c>$XDG_DATA_HOME/drawbreak/</c> (<c>~/.local/share</c>), the log under
/// <c>$XDG_STATE_HOME/drawbreak/</c> (<c>~/.local/state</c>), what can be made again (rendered
/// sounds) under <c>$XDG_CACHE_HOME/drawbreak/</c> (<c>~/.cache</c>). With <c>--data-dir DIR</c>
/// all of them are directly in DIR, the cache in <c>DIR/cache</c>. Nothing is created here.
/// </summary>
public sealed class UserDirectories
{
    public const string AppFolder = "drawbreak";

    private UserDirectories(string configDir, string dataDir, string stateDir, string cacheDir)
    {
        ConfigDir = configDir;
        DataDir = dataDir;
        StateDir = stateDir;
        CacheDir = cacheDir;
    }

    public string ConfigDir { get; }

    public string DataDir { get; }

    public string StateDir { get; }

    public string CacheDir { get; }

    /// <summary>Where the rendered sounds are kept between launches.</summary>
    public string ClipCacheDir => Path.Combine(CacheDir, "clips");

    public string SettingsFile => Path.Combine(ConfigDir, "settings.json");

    public string PrefsFile => Path.Combine(DataDir, "prefs.json");

    public string AnalyticsDir => Path.Combine(DataDir, "analytics");

    public string LogFile => Path.Combine(StateDir, "drawbreak.log");

    /// <summary>All files directly in <paramref name="dataDir"/> (made absolute against the
    /// current directory).</summary>
    public static UserDirectories InDataDir(string dataDir)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        var full = Path.GetFullPath(dataDir);
        return new UserDirectories(full, full, full, Path.Combine(full, "cache"));
    }

    /// <summary>Resolves the directories from <paramref name="environment"/> (a variable's value,
    /// or null when unset), or puts them all in <paramref name="dataDirOverride"/> when given.</summary>
    /// <exception cref="UserDirectoriesException">Neither the XDG variable nor HOME gives an
    /// absolute path for a directory.</exception>
    public static UserDirectories Resolve(Func<string, string?> environment, string? dataDirOverride = null)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (dataDirOverride is not null)
        {
            return InDataDir(dataDirOverride);
        }

        return new UserDirectories(
            Base(environment, "XDG_CONFIG_HOME", ".config"),
            Base(environment, "XDG_DATA_HOME", Path.Combine(".local", "share")),
            Base(environment, "XDG_STATE_HOME", Path.Combine(".local", "state")),
            Base(environment, "XDG_CACHE_HOME", ".cache"));
    }

    /// <summary>Resolves from the process environment.</summary>
    public static UserDirectories FromProcess(string? dataDirOverride = null) =>
        Resolve(Environment.GetEnvironmentVariable, dataDirOverride);

    private static string Base(Func<string, string?> environment, string variable, string underHome)
    {
        // The conventions say a relative or empty value is invalid and is to be ignored.
        var value = environment(variable);
        if (!string.IsNullOrEmpty(value) && Path.IsPathFullyQualified(value))
        {
            return Path.Combine(value, AppFolder);
        }

        var home = environment("HOME");
        if (!string.IsNullOrEmpty(home) && Path.IsPathFullyQualified(home))
        {
            return Path.Combine(home, underHome, AppFolder);
        }

        throw new UserDirectoriesException($"cannot tell where to keep the game's files: neither {variable} nor HOME is set to an absolute path; set HOME or run with --data-dir DIR");
    }
}
