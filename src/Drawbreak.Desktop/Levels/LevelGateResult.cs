using Drawbreak.Platform.Input;

namespace Drawbreak.Desktop.Levels;

/// <summary>Every check of the level gate on one level, with the pointer input of the reference
/// solution's run at the first step phase (frames of the whole launch) for a replay file.</summary>
public sealed record LevelGateResult(
    string WinFrame,
    GateCheck Phases,
    GateCheck Nudged,
    GateCheck Naive,
    GateCheck Idle,
    IReadOnlyList<string> Problems,
    IReadOnlyList<PointerKeyframe> Input)
{
    public bool Passed => Problems.Count == 0;

    /// <summary>The careless families other than the random one (<see cref="CarelessStrokes"/>).</summary>
    public GateCheck Careless { get; init; } = GateCheck.Skipped;

    /// <summary>The random family.</summary>
    public GateCheck Random { get; init; } = GateCheck.Skipped;

    /// <summary>Whether the level's tap triggers are needed.</summary>
    public GateCheck Lever { get; init; } = GateCheck.Skipped;

    /// <summary>The difficulty figures, or null when the level could not be played.</summary>
    public LevelFigures? Figures { get; init; }

    /// <summary>A level that could not be played at all (no solution, a broken hint).</summary>
    public static LevelGateResult Broken(string problem) =>
        new("-", GateCheck.Skipped, GateCheck.Skipped, GateCheck.Skipped, GateCheck.Skipped, [problem], []);
}
