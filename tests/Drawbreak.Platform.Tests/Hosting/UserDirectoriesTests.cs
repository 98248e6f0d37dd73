/*
 * Checks how UserDirectories.Resolve turns environment variables and an optional data directory
 * into the paths for settings, data, logs and cache. Variables come through a lookup function that
 * Env builds from pairs, so the real environment of the test process plays no part.
 */
using Drawbreak.Platform.Diagnostics;
using Drawbreak.Platform.Hosting;

namespace Drawbreak.Platform.Tests.Hosting;

public class UserDirectoriesTests
{
    [Fact]
    public void Xdg_variables_choose_each_base_directory()
    {
        var dirs = UserDirectories.Resolve(Env(("HOME", "/home/p"), ("XDG_CONFIG_HOME", "/cfg"), ("XDG_DATA_HOME", "/data"), ("XDG_STATE_HOME", "/state"), ("XDG_CACHE_HOME", "/cache")));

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
        // Three ways to fall back in one call: the config variable is empty, the data variable is
        // relative, and those for state and cache are unset.
        var dirs = UserDirectories.Resolve(Env(("HOME", "/home/p"), ("XDG_CONFIG_HOME", ""), ("XDG_DATA_HOME", "relative/data")));

        Assert.Equal("/home/p/.config/drawbreak/settings.json", dirs.SettingsFile);
        Assert.Equal("/home/p/.local/share/drawbreak/prefs.json", dirs.PrefsFile);
        Assert.Equal("/home/p/.local/state/drawbreak/drawbreak.log", dirs.LogFile);
        Assert.Equal("/home/p/.cache/drawbreak/clips", dirs.ClipCacheDir);
    }

    [Fact]
    public void A_data_dir_holds_everything_directly()
    {
        // The explicit directory wins over XDG_CONFIG_HOME and needs no HOME. No "drawbreak" level
        // is added below it, and only the clips go one level deeper, under "cache".
        var dirs = UserDirectories.Resolve(Env(("XDG_CONFIG_HOME", "/cfg")), "/tmp/run1");

        Assert.Equal("/tmp/run1/settings.json", dirs.SettingsFile);
        Assert.Equal("/tmp/run1/prefs.json", dirs.PrefsFile);
        Assert.Equal("/tmp/run1/analytics", dirs.AnalyticsDir);
        Assert.Equal("/tmp/run1/drawbreak.log", dirs.LogFile);
        Assert.Equal("/tmp/run1", dirs.DataDir);
        Assert.Equal("/tmp/run1/cache/clips", dirs.ClipCacheDir);
    }

    [Fact]
    public void Without_home_or_xdg_the_error_says_what_to_set()
    {
        // With no variables and no data directory there is nothing to build a path from, so the
        // error must name the option that helps.
        var error = Assert.Throws<UserDirectoriesException>(() => UserDirectories.Resolve(Env()));

        Assert.Contains("--data-dir", error.Message);
    }

    private static Func<string, string?> Env(params (string Name, string Value)[] variables)
    {
        // A name given twice makes ToDictionary throw, so a test cannot set a variable twice by
        // mistake.
        var map = variables.ToDictionary(v => v.Name, v => v.Value);
        // An unlisted name gives null, which stands for an unset variable.
        return name => map.GetValueOrDefault(name);
    }
}
