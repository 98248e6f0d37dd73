namespace Drawbreak.Desktop.Tests.Launch;

/// <summary>One run of <c>drawbreak verify-levels --replay-dir DIR level01</c> for the whole test
/// run: its table row and the first level's solution as a replay of a whole launch, shared by the
/// tests that need them instead of each running the gate again. Made on first use.</summary>
internal static class FirstLevelGate
{
    private static readonly Lazy<(Drawbreak.Result Result, string ReplayDir)> Run = new(() =>
    {
        var replays = Path.Combine(Drawbreak.TempDir(), "replays");
        return (Drawbreak.Run("verify-levels", "--replay-dir", replays, "level01"), replays);
    });

    /// <summary>What verify-levels printed, with its exit code.</summary>
    public static Drawbreak.Result Result => Run.Value.Result;

    /// <summary>level01's solution as a replay file; the gate's run passed.</summary>
    public static string Replay
    {
        get
        {
            var (result, dir) = Run.Value;
            Assert.True(result.ExitCode == 0, result.Out + result.Err);
            return Path.Combine(dir, "level01.replay.json");
        }
    }
}
