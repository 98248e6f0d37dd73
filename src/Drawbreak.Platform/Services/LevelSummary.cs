namespace Drawbreak.Platform.Services;

/// <summary>One level's row of an <see cref="AnalyticsSummary"/>: its start, completion and
/// failure reports, and how many sessions got at least this far (their furthest started level is
/// this one or a later one).</summary>
public sealed record LevelSummary(int Level, int Starts, int Completions, int Failures, int SessionsReached);
