using Drawbreak.Platform.Input;

namespace Drawbreak.Desktop.Levels;

/// <summary>Every check of the level gate on one level, with the pointer input of the reference
/// solution's run at the first step phase (frames of the whole launch) for a replay file.</summary>
public sealed record LevelGateResult(
    string WinFrame,
    GateCheck Phases,
    GateCheck Nudged,
    GateCheck Speeds,
    GateCheck Naive,
    GateCheck Idle,
    GateCheck TimeToAct,
    IReadOnlyList<string> Problems,
    IReadOnlyList<PointerKeyframe> Input)
{
    public bool Passed => Problems.Count == 0;

    /// <summary>A level that could not be played at all (no solution, a broken hint).</summary>
    public static LevelGateResult Broken(string problem) =>
        new("-", GateCheck.Skipped, GateCheck.Skipped, GateCheck.Skipped, GateCheck.Skipped, GateCheck.Skipped, GateCheck.Skipped, [problem], []);
}
