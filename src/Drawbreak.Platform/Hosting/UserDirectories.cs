using Drawbreak.Platform.Diagnostics;

namespace Drawbreak.Platform.Hosting;

/// <summary>
/// Where the game keeps its files, after each system's conventions. Four places: settings
/// (<see cref="ConfigDir"/>), saved state and analytics (<see cref="DataDir"/>), the log
/// (<see cref="StateDir"/>) and what can be made again, the rendered sounds (<see cref="CacheDir"/>).
/// <list type="bullet">
/// <item>Linux, the XDG base directories: <c>$XDG_CONFIG_HOME/drawbreak/</c> (default
/// <c>~/.config</c>), <c>$XDG_DATA_HOME/drawbreak/</c> (<c>~/.local/share</c>),
/// <c>$XDG_STATE_HOME/drawbreak/</c> (<c>~/.local/state</c>), <c>$XDG_CACHE_HOME/drawbreak/</c>
/// (<c>~/.cache</c>).</item>
/// <item>Windows: settings and saved state in <c>%APPDATA%\Drawbreak</c> (roaming), the log and
/// the cache in <c>%LOCALAPPDATA%\Drawbreak</c> (this machine only); each falls back to its
/// folder under <c>%USERPROFILE%\AppData</c>.</item>
/// <item>macOS: settings and saved state in <c>~/Library/Application Support/Drawbreak</c>, the
/// cache in <c>~/Library/Caches/Drawbreak</c>, the log in <c>~/Library/Logs/Drawbreak</c>.</item>
/// </list>
/// With <c>--data-dir DIR</c> all of them are directly in DIR, the cache in <c>DIR/cache</c>, on
/// every system. Paths are joined with the resolved system's separator, so each system's rules
/// can be checked on any other. Nothing is created here.
/// </summary>
public sealed class UserDirectories
{
    /// <summary>The game's folder name under the XDG base directories.</summary>
    public const string AppFolder = "drawbreak";

    /// <summary>The game's folder name under the Windows and macOS user folders.</summary>
    public const string AppName = "Drawbreak";

    private readonly char separator;

    private UserDirectories(char separator, string configDir, string dataDir, string stateDir, string cacheDir)
    {
        this.separator = separator;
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
    public string ClipCacheDir => Join(separator, CacheDir, "clips");

    public string SettingsFile => Join(separator, ConfigDir, "settings.json");

    public string PrefsFile => Join(separator, DataDir, "prefs.json");

    public string AnalyticsDir => Join(separator, DataDir, "analytics");

    /// <summary>The player's own levels (what the editor of an installed game saves), shown in the
    /// level select as a pack of their own.</summary>
    public string UserLevelsDir => Join(separator, DataDir, "levels");

    public string LogFile => Join(separator, StateDir, "drawbreak.log");

    /// <summary>The system this process runs on; any system that is neither Windows nor macOS
    /// follows the XDG conventions.</summary>
    public static HostSystem CurrentSystem =>
        OperatingSystem.IsWindows() ? HostSystem.Windows
        : OperatingSystem.IsMacOS() ? HostSystem.MacOS
        : HostSystem.Linux;

    /// <summary>All files directly in <paramref name="dataDir"/> (made absolute against the
    /// current directory).</summary>
    public static UserDirectories InDataDir(string dataDir)
    {
        ArgumentException.ThrowIfNullOrWhiteSpace(dataDir);
        var full = Path.GetFullPath(dataDir);
        return new UserDirectories(Path.DirectorySeparatorChar, full, full, full, Path.Combine(full, "cache"));
    }

    /// <summary>Resolves the directories from <paramref name="environment"/> (a variable's value,
    /// or null when unset) after the conventions of <paramref name="system"/>, or puts them all
    /// in <paramref name="dataDirOverride"/> when given.</summary>
    /// <exception cref="UserDirectoriesException">The environment gives no absolute path for a
    /// directory (no HOME on Linux and macOS, neither the AppData variables nor USERPROFILE on
    /// Windows).</exception>
    public static UserDirectories Resolve(Func<string, string?> environment, HostSystem system, string? dataDirOverride = null)
    {
        ArgumentNullException.ThrowIfNull(environment);
        if (dataDirOverride is not null)
        {
            return InDataDir(dataDirOverride);
        }

        return system switch
        {
            HostSystem.Windows => ResolveWindows(environment),
            HostSystem.MacOS => ResolveMacOS(environment),
            _ => ResolveXdg(environment),
        };
    }

    /// <summary>Resolves from the process environment, after the conventions of the system it
    /// runs on.</summary>
    public static UserDirectories FromProcess(string? dataDirOverride = null) =>
        Resolve(Environment.GetEnvironmentVariable, CurrentSystem, dataDirOverride);

    private static UserDirectories ResolveXdg(Func<string, string?> environment) =>
        new('/',
            XdgBase(environment, "XDG_CONFIG_HOME", ".config"),
            XdgBase(environment, "XDG_DATA_HOME", ".local/share"),
            XdgBase(environment, "XDG_STATE_HOME", ".local/state"),
            XdgBase(environment, "XDG_CACHE_HOME", ".cache"));

    private static string XdgBase(Func<string, string?> environment, string variable, string underHome)
    {
        // The conventions say a relative or empty value is invalid and is to be ignored.
        var value = environment(variable);
        if (IsUnixAbsolute(value))
        {
            return Join('/', value!, AppFolder);
        }

        return Join('/', UnixHome(environment, $"neither {variable} nor HOME is set"), underHome, AppFolder);
    }

    private static UserDirectories ResolveMacOS(Func<string, string?> environment)
    {
        var library = Join('/', UnixHome(environment, "HOME is not set"), "Library");
        var support = Join('/', library, "Application Support", AppName);
        return new UserDirectories('/', support, support, Join('/', library, "Logs", AppName), Join('/', library, "Caches", AppName));
    }

    private static string UnixHome(Func<string, string?> environment, string what)
    {
        var home = environment("HOME");
        return IsUnixAbsolute(home) ? home!
            : throw new UserDirectoriesException($"cannot tell where to keep the game's files: {what} to an absolute path; set HOME or run with --data-dir DIR");
    }

    private static UserDirectories ResolveWindows(Func<string, string?> environment)
    {
        var roaming = Join('\\', WindowsBase(environment, "APPDATA", "Roaming"), AppName);
        var local = Join('\\', WindowsBase(environment, "LOCALAPPDATA", "Local"), AppName);
        return new UserDirectories('\\', roaming, roaming, local, local);
    }

    private static string WindowsBase(Func<string, string?> environment, string variable, string underAppData)
    {
        var value = environment(variable);
        if (IsWindowsAbsolute(value))
        {
            return value!;
        }

        var profile = environment("USERPROFILE");
        if (IsWindowsAbsolute(profile))
        {
            return Join('\\', profile!, "AppData", underAppData);
        }

        throw new UserDirectoriesException($"cannot tell where to keep the game's files: neither {variable} nor USERPROFILE is set to an absolute path; set {variable} or run with --data-dir DIR");
    }

    private static bool IsUnixAbsolute(string? path) => !string.IsNullOrEmpty(path) && path[0] == '/';

    // A drive and its root (C:\ or C:/) or a share (\\server\share); a drive without a root
    // (C:games) is relative to that drive's current folder, and so not a place to keep files.
    private static bool IsWindowsAbsolute(string? path) =>
        !string.IsNullOrEmpty(path)
        && ((path.Length >= 3 && char.IsAsciiLetter(path[0]) && path[1] == ':' && path[2] is '\\' or '/')
            || (path.Length >= 3 && path[0] is '\\' or '/' && path[1] is '\\' or '/' && path[2] is not ('\\' or '/')));

    // Joins with one separator between the parts, whatever separators a part ends with (a root
    // such as / or C:\ gives up its own, so that it is not doubled).
    private static string Join(char separator, string first, params string[] rest)
    {
        var path = first;
        foreach (var part in rest)
        {
            path = path.TrimEnd('/', '\\') + separator + part;
        }

        return path;
    }
}
