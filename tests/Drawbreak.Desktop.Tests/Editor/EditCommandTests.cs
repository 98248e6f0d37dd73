/*
 * Runs the real executable with bad edit requests and checks the exit code and the reason on its
 * error output.
 */
namespace Drawbreak.Desktop.Tests.Editor;

/// <summary>drawbreak edit refuses what it cannot edit before it opens a window.</summary>
public sealed class EditCommandTests
{
    private static readonly Dictionary<string, string> NoDisplay = new() { ["DISPLAY"] = "", ["WAYLAND_DISPLAY"] = "" };

    /// <summary>
    /// The last case names a valid level, so it gets past the argument checks and fails only for
    /// want of a display.
    /// </summary>
    [Theory]
    [InlineData("one level to edit", "edit")]
    [InlineData("one level to edit", "edit", "level07", "--new", "level99")]
    [InlineData("is not a level name", "edit", "--new", "../scenes/Game")]
    [InlineData("is not a level of", "edit", "/etc/hosts.json")]
    [InlineData("needs a window", "edit", "level07")]
    public void BadRequestsEndWithUsageAndSayWhy(string message, params string[] args)
    {
        var result = Launch.Drawbreak.Run(NoDisplay, [.. args, "--content", Launch.Drawbreak.ContentDir]);
        Assert.Equal(2, result.ExitCode);
        Assert.Contains(message, result.Err);
    }
}
