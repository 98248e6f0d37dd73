using System.Globalization;
using System.Numerics;

namespace Drawbreak.Desktop.Levels;

/// <summary>
/// The checks of the level gate beyond the naive battery, each over whole launches that
/// <c>play</c> runs: the careless families (<see cref="CarelessStrokes"/>) win at most their
/// allowance each, the random family at most <see cref="CarelessStrokes.RandomWinShare"/> of its
/// strokes; in a level with tap triggers the reference solution taps one and loses without its
/// taps; and the difficulty figures (<see cref="LevelFigures"/>).
/// </summary>
public static class CarelessCheck
{
    /// <summary>How far the difficulty figure moves the reference solution, in world units (the
    /// nudge check's distance first).</summary>
    public static readonly float[] MoveDistances = [LevelGate.NudgeDistance, 0.6f, 1f];

    /// <summary>The careless families' check and the random family's; a teaching level plays them
    /// for its figures but is not judged.</summary>
    public static (GateCheck Careless, GateCheck Random, int RandomWins, int RandomStrokes, IReadOnlyList<string> Untapped) Families(
        IReadOnlyList<StrokeFamily> families, Func<LevelSolution, bool> wins, bool teaching)
    {
        var untapped = new List<string>();
        var problems = new List<string>();
        var cells = new List<string>();
        GateCheck random = GateCheck.Skipped;
        var (randomWins, randomStrokes) = (0, 0);
        foreach (var family in families)
        {
            var won = family.Strokes.Where(s => wins(s.Input)).ToList();
            var winners = won.Select(s => s.Name).ToList();
            untapped.AddRange(won.Where(s => s.Input.Strokes.All(k => k.Points.Count > 1)).Select(s => s.Name));
            if (family.Name == CarelessStrokes.Random)
            {
                (randomWins, randomStrokes) = (winners.Count, family.Strokes.Count);
                var share = (winners.Count * 100f / family.Strokes.Count).ToString("0.#", CultureInfo.InvariantCulture);
                var failed = !teaching && winners.Count > family.WinsAllowed;
                random = new GateCheck(!failed, $"{winners.Count}/{family.Strokes.Count}", failed
                    ? $"{share} % of random strokes win ({winners.Count} of {family.Strokes.Count}; at most {family.WinsAllowed} may): {Names(winners)}"
                    : null);
                continue;
            }
            if (winners.Count > 0)
                cells.Add($"{Short(family.Name)}{winners.Count}");
            if (!teaching && winners.Count > family.WinsAllowed)
                problems.Add($"won by the {family.Name} family {winners.Count} times: {Names(winners)}");
        }
        var careless = new GateCheck(problems.Count == 0, cells.Count == 0 ? (teaching ? "teaching" : "0") : string.Join(" ", cells),
            problems.Count == 0 ? null : string.Join("; ", problems));
        return (careless, random, randomWins, randomStrokes, untapped);
    }

    /// <summary>In a level with tap triggers: no careless stroke that taps nothing won
    /// (<paramref name="untappedWinners"/>), the reference solution taps (a one-point stroke), and
    /// without its taps, where it is drawn or moved by the nudge distance, it never wins.</summary>
    public static GateCheck Lever(LevelLayout layout, LevelSolution solution, IReadOnlyList<string> untappedWinners, Func<LevelSolution, bool> wins)
    {
        if (layout.Taps.Count == 0)
            return new GateCheck(true, "—");
        if (untappedWinners.Count > 0)
            return new GateCheck(false, $"{untappedWinners.Count} w/o", $"won without a tap by {untappedWinners.Count} careless stroke(s): {Names([.. untappedWinners])}; the lever is not needed");
        var strokes = solution.Strokes.Where(s => s.Points.Count > 1).ToList();
        if (strokes.Count == solution.Strokes.Count)
            return new GateCheck(false, "no tap", "the level has a tap trigger but its solution never taps it: make the tap needed, or take the trigger out");
        if (strokes.Count == 0)
            return new GateCheck(true, "taps only");
        var untapped = LevelSolution.Of(strokes);
        var moves = new[] { Vector2.Zero }.Concat(LevelGate.Nudges).ToList();
        var winning = moves.Count(m => wins(untapped.Moved(m)));
        return new GateCheck(winning == 0, winning == 0 ? "needed" : $"{winning}/{moves.Count}", winning == 0 ? null
            : $"the solution wins without its taps ({winning} of {moves.Count} runs, as drawn and moved {LevelGate.NudgeDistance.ToString(CultureInfo.InvariantCulture)}): the lever is not needed");
    }

    /// <summary>The figures of the level: the random family's wins, and how often the solution's
    /// strokes (not its taps, which stay on their triggers) moved each of
    /// <see cref="MoveDistances"/> in 8 directions win.</summary>
    public static LevelFigures Figures(LevelSolution solution, int randomWins, int randomStrokes, Func<LevelSolution, bool> wins)
    {
        var movedWins = 0;
        foreach (var distance in MoveDistances)
        {
            foreach (var nudge in LevelGate.Nudges)
            {
                var by = nudge * (distance / LevelGate.NudgeDistance);
                var moved = LevelSolution.Of([.. solution.Strokes.Select(s => s.Points.Count > 1 ? s with { Points = [.. s.Points.Select(p => p + by)] } : s)]);
                movedWins += wins(moved) ? 1 : 0;
            }
        }
        return new LevelFigures(randomWins, randomStrokes, movedWins, MoveDistances.Length * LevelGate.Nudges.Length);
    }

    /// <summary>A family's name as a prefix of its count in the table cell.</summary>
    private static string Short(string family) => family switch
    {
        CarelessStrokes.LatePress => "late:",
        CarelessStrokes.AcrossAreas => "across:",
        CarelessStrokes.TapAlone => "tap:",
        CarelessStrokes.TapBefore => "tap<:",
        CarelessStrokes.TapAfter => "tap>:",
        _ => family + ":",
    };

    private static string Names(List<string> winners) =>
        string.Join(", ", winners.Take(4)) + (winners.Count > 4 ? $" and {winners.Count - 4} more" : "");
}
