namespace Drawbreak.Desktop.Tests.Launch;

/// <summary>One run of <c>drawbreak verify-levels --replay-dir DIR level01 level15</c> for the whole
/// test run: its table and the two levels' solutions as replays of a whole launch, shared by the
/// tests that need them instead of each running the gate again. Made on first use.</summary>
internal static class ReferenceReplays
{
    private static readonly Lazy<(Drawbreak.Result Result, string ReplayDir)> Run = new(() =>
    {
        var replays = Path.Combine(Drawbreak.TempDir(), "replays");
        return (Drawbreak.Run("verify-levels", "--replay-dir", replays, "level01", "level15"), replays);
    });

    /// <summary>What verify-levels printed, with its exit code.</summary>
    public static Drawbreak.Result Result => Run.Value.Result;

    /// <summary>The solution of <paramref name="level"/> (level01 or level15) as a replay file; the
    /// gate's run passed.</summary>
    public static string Replay(string level)
    {
        var (result, dir) = Run.Value;
        Assert.True(result.ExitCode == 0, result.Out + result.Err);
        return Path.Combine(dir, level + ".replay.json");
    }
}
