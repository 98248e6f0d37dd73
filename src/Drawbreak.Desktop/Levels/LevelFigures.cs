using System.Globalization;

namespace Drawbreak.Desktop.Levels;

/// <summary>
/// How hard a level measured: of its random battery, how many strokes won; of its reference
/// solution's strokes moved 0.3, 0.6 and 1 world unit in 8 directions (its taps kept on their
/// triggers), how many runs still won. The
/// difficulty (0 to 100) falls with both: a level that many random strokes win, or whose solution
/// still wins far from where it is drawn, asks little of the player.
/// </summary>
public sealed record LevelFigures(int RandomWins, int RandomStrokes, int MovedWins, int MovedRuns)
{
    /// <summary>Share of the random battery that won, 0 to 1.</summary>
    public float RandomShare => RandomStrokes == 0 ? 0f : RandomWins / (float)RandomStrokes;

    /// <summary>Share of the moved solutions that won, 0 to 1.</summary>
    public float MovedShare => MovedRuns == 0 ? 0f : MovedWins / (float)MovedRuns;

    /// <summary>100 × (1 − moved share) × (1 − random share), rounded.</summary>
    public int Difficulty => (int)MathF.Round(100f * (1f - MovedShare) * (1f - RandomShare));

    /// <summary>The table cell: the difficulty.</summary>
    public string Cell => string.Create(CultureInfo.InvariantCulture, $"{Difficulty}");
}
