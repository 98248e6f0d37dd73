using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Hosting;

namespace Drawbreak.Platform.Tests.Hosting;

public class UserDirectoriesTests
{
    [Fact]
    public void Xdg_variables_choose_each_base_directory()
    {
        var dirs = UserDirectories.Resolve(Env(("HOME", "/home/p"), ("XDG_CONFIG_HOME", "/cfg"), ("XDG_DATA_HOME", "/data"), ("XDG_STATE_HOME", "/state"), ("XDG_CACHE_HOME", "/cache")), HostSystem.Linux);

        Assert.Equal("/cfg/drawbreak/settings.json", dirs.SettingsFile);
        Assert.Equal("/data/drawbreak", dirs.DataDir);
        Assert.Equal("/data/drawbreak/prefs.json", dirs.PrefsFile);
        Assert.Equal("/data/drawbreak/analytics", dirs.AnalyticsDir);
        Assert.Equal("/state/drawbreak/drawbreak.log", dirs.LogFile);
        Assert.Equal("/cache/drawbreak/clips", dirs.ClipCacheDir);
    }

    [Fact]
    public void Unset_empty_or_relative_variables_fall_back_to_home()
    {
        var dirs = UserDirectories.Resolve(Env(("HOME", "/home/p"), ("XDG_CONFIG_HOME", ""), ("XDG_DATA_HOME", "relative/data")), HostSystem.Linux);

        Assert.Equal("/home/p/.config/drawbreak/settings.json", dirs.SettingsFile);
        Assert.Equal("/home/p/.local/share/drawbreak/prefs.json", dirs.PrefsFile);
        Assert.Equal("/home/p/.local/state/drawbreak/drawbreak.log", dirs.LogFile);
        Assert.Equal("/home/p/.cache/drawbreak/clips", dirs.ClipCacheDir);
    }

    [Fact]
    public void Windows_keeps_settings_and_saves_roaming_and_the_log_and_cache_local()
    {
        // XDG variables and HOME (as an MSYS shell sets them) mean nothing to a Windows build.
        var dirs = UserDirectories.Resolve(Env(
            ("APPDATA", @"C:\Users\p\AppData\Roaming"), ("LOCALAPPDATA", @"C:\Users\p\AppData\Local"),
            ("USERPROFILE", @"C:\Users\other"), ("HOME", "/home/p"), ("XDG_CONFIG_HOME", "/cfg")), HostSystem.Windows);

        Assert.Equal(@"C:\Users\p\AppData\Roaming\Drawbreak", dirs.ConfigDir);
        Assert.Equal(@"C:\Users\p\AppData\Roaming\Drawbreak\settings.json", dirs.SettingsFile);
        Assert.Equal(@"C:\Users\p\AppData\Roaming\Drawbreak\prefs.json", dirs.PrefsFile);
        Assert.Equal(@"C:\Users\p\AppData\Roaming\Drawbreak\analytics", dirs.AnalyticsDir);
        Assert.Equal(@"C:\Users\p\AppData\Local\Drawbreak\drawbreak.log", dirs.LogFile);
        Assert.Equal(@"C:\Users\p\AppData\Local\Drawbreak\clips", dirs.ClipCacheDir);
    }

    [Theory]
    // Unset, empty, relative or drive-relative AppData variables fall back to the profile.
    [InlineData(null, null, @"C:\Users\p\AppData\Roaming\Drawbreak", @"C:\Users\p\AppData\Local\Drawbreak")]
    [InlineData("", "AppData", @"C:\Users\p\AppData\Roaming\Drawbreak", @"C:\Users\p\AppData\Local\Drawbreak")]
    [InlineData(@"D:Roaming", @"E:\Local\", @"C:\Users\p\AppData\Roaming\Drawbreak", @"E:\Local\Drawbreak")]
    // A share and forward slashes are absolute too; a trailing separator is not doubled.
    [InlineData(@"\\server\home\p\", "C:/Users/p/Local", @"\\server\home\p\Drawbreak", @"C:/Users/p/Local\Drawbreak")]
    public void Windows_falls_back_to_the_profile_for_each_missing_folder(string? appData, string? localAppData, string roaming, string local)
    {
        var dirs = UserDirectories.Resolve(Env(("APPDATA", appData), ("LOCALAPPDATA", localAppData), ("USERPROFILE", @"C:\Users\p")), HostSystem.Windows);

        Assert.Equal(roaming, dirs.DataDir);
        Assert.Equal(local, dirs.StateDir);
        Assert.Equal(local, dirs.CacheDir);
    }

    [Fact]
    public void MacOS_uses_the_library_folders_of_home()
    {
        var dirs = UserDirectories.Resolve(Env(("HOME", "/Users/p/"), ("XDG_CONFIG_HOME", "/cfg"), ("XDG_CACHE_HOME", "/cache")), HostSystem.MacOS);

        Assert.Equal("/Users/p/Library/Application Support/Drawbreak/settings.json", dirs.SettingsFile);
        Assert.Equal("/Users/p/Library/Application Support/Drawbreak/prefs.json", dirs.PrefsFile);
        Assert.Equal("/Users/p/Library/Application Support/Drawbreak/analytics", dirs.AnalyticsDir);
        Assert.Equal("/Users/p/Library/Logs/Drawbreak/drawbreak.log", dirs.LogFile);
        Assert.Equal("/Users/p/Library/Caches/Drawbreak/clips", dirs.ClipCacheDir);
    }

    [Theory]
    [InlineData(HostSystem.Linux)]
    [InlineData(HostSystem.Windows)]
    [InlineData(HostSystem.MacOS)]
    public void A_data_dir_holds_everything_directly_on_every_system(HostSystem system)
    {
        var dir = Path.Combine(Path.GetTempPath(), "run1");
        var dirs = UserDirectories.Resolve(Env(("XDG_CONFIG_HOME", "/cfg"), ("HOME", "/home/p"), ("APPDATA", @"C:\Roaming")), system, dir);

        Assert.Equal(Path.Combine(dir, "settings.json"), dirs.SettingsFile);
        Assert.Equal(Path.Combine(dir, "prefs.json"), dirs.PrefsFile);
        Assert.Equal(Path.Combine(dir, "analytics"), dirs.AnalyticsDir);
        Assert.Equal(Path.Combine(dir, "drawbreak.log"), dirs.LogFile);
        Assert.Equal(dir, dirs.DataDir);
        Assert.Equal(Path.Combine(dir, "cache", "clips"), dirs.ClipCacheDir);
    }

    [Theory]
    [InlineData(HostSystem.Linux, "HOME")]
    [InlineData(HostSystem.MacOS, "HOME")]
    [InlineData(HostSystem.Windows, "APPDATA")]
    public void Without_a_usable_home_the_error_says_what_to_set(HostSystem system, string variable)
    {
        // A Unix home on Windows, or a Windows profile on Unix, is no home.
        var error = Assert.Throws<UserDirectoriesException>(() => UserDirectories.Resolve(
            Env(("HOME", system == HostSystem.Windows ? "/home/p" : "relative"), ("USERPROFILE", "/home/p")), system));

        Assert.Contains($"set {variable}", error.Message);
        Assert.Contains("--data-dir", error.Message);
    }

    private static Func<string, string?> Env(params (string Name, string? Value)[] variables)
    {
        var map = variables.ToDictionary(v => v.Name, v => v.Value);
        return name => map.GetValueOrDefault(name);
    }
}
