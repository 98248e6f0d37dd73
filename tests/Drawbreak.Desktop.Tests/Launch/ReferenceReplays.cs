namespace Drawbreak.Desktop.Tests.Launch;

/// <summary>One run of the level gate for the whole test run: its table and the levels' solutions
/// as replays of a whole launch, shared by the tests that need them instead of each running the
/// gate again. <c>test.sh</c> runs the gate over every level before the tests and names its folder
/// in <see cref="SharedRunVariable"/>; without it, the first use runs
/// <c>drawbreak verify-levels --replay-dir DIR level01 level15</c>.</summary>
internal static class ReferenceReplays
{
    /// <summary>A folder holding a finished gate run: <c>&lt;level&gt;.replay.json</c> for each
    /// level, what verify-levels printed in <c>verify-levels.out</c> and its exit code in
    /// <c>verify-levels.rc</c>.</summary>
    public const string SharedRunVariable = "DRAWBREAK_TEST_GATE_RUN";

    private static readonly Lazy<(Drawbreak.Result Result, string ReplayDir)> Run = new(() =>
    {
        if (Environment.GetEnvironmentVariable(SharedRunVariable) is { Length: > 0 } shared)
        {
            var code = File.ReadAllText(Path.Combine(shared, "verify-levels.rc")).Trim();
            return (new Drawbreak.Result(int.Parse(code, System.Globalization.CultureInfo.InvariantCulture),
                File.ReadAllText(Path.Combine(shared, "verify-levels.out")), ""), shared);
        }
        var replays = Path.Combine(Drawbreak.TempDir(), "replays");
        return (Drawbreak.Run("verify-levels", "--replay-dir", replays, "level01", "level15"), replays);
    });

    /// <summary>What verify-levels printed (level01's and level15's rows among others), with its exit code.</summary>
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
