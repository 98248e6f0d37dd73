namespace Drawbreak.Desktop.Levels;

/// <summary>One stroke of the naive battery: what a player tries before thinking, named for the
/// report ("flat y=-1.2", "drop 1 +0.7").</summary>
public sealed record NaiveStroke(string Name, LevelSolution Input);
