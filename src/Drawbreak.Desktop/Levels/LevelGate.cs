using System.Globalization;
using System.Numerics;
using System.Text.Json;
using Drawbreak.Platform.Content;

namespace Drawbreak.Desktop.Levels;

/// <summary>
/// The level-quality gate of one level, every check a set of whole launches through
/// <see cref="LevelPlayer"/>:
/// <list type="number">
/// <item>phases: the reference solution wins at every physics step phase (pressed 0 to
/// <see cref="StepPhases"/> − 1 frames later);</item>
/// <item>nudged: moved <see cref="NudgeDistance"/> world units in each of 8 directions it still
/// wins at least <see cref="NudgeWinsNeeded"/> times;</item>
/// <item>naive: no stroke of the naive battery (<see cref="NaiveStrokes"/>) wins, unless the
/// level file marks the level as teaching (<c>"teaching": true</c>);</item>
/// <item>idle: the level is not won without input;</item>
/// <item>careless and random: the families of <see cref="CarelessStrokes"/> win no more than they
/// may, unless the level is teaching; lever: a tap trigger is needed (<see cref="CarelessCheck.Lever"/>).</item>
/// </list>
/// The result carries the level's difficulty figures (<see cref="LevelFigures"/>).
/// A component fault in any run fails the level too.
/// </summary>
public static class LevelGate
{
    /// <summary>A physics step of 0.02 s under frames of 1/60 s: a press one frame later meets
    /// the world at another of 6 phases, and the seventh frame repeats the first.</summary>
    public const int StepPhases = 6;

    public const float NudgeDistance = 0.3f;

    public const int NudgeWinsNeeded = 6;

    /// <summary>Frames a solution run may take after its last stroke ends (15 s).</summary>
    public const int FramesAfterSolution = 900;

    /// <summary>Frames a naive stroke may take after it ends (10 s: a timed level's clock and its
    /// failure sequence fit); most stop earlier, when the level settles.</summary>
    public const int FramesAfterNaiveStroke = 600;

    /// <summary>Frames the no-input run waits for a win that must not come (20 s).</summary>
    public const int FramesWithoutInput = 1200;

    /// <summary>The member of a level file that marks a teaching level.</summary>
    public const string TeachingMember = LevelDefinition.TeachingMember;

    /// <summary>The 8 directions of the nudge check, as moves of <see cref="NudgeDistance"/>.</summary>
    public static readonly Vector2[] Nudges = [.. Enumerable.Range(0, 8).Select(k =>
        NudgeDistance * new Vector2(MathF.Cos(k * MathF.PI / 4), MathF.Sin(k * MathF.PI / 4)))];

    private static readonly string[] NudgeNames = ["right", "up-right", "up", "up-left", "left", "down-left", "down", "down-right"];

    /// <summary>Whether <paramref name="level"/> is marked as teaching; throws
    /// <see cref="FormatException"/> when the marker is not true or false.</summary>
    public static bool IsTeaching(LevelDefinition level)
    {
        if (level.Members.TryGetValue(TeachingMember, out var json) && json.ValueKind is not (JsonValueKind.True or JsonValueKind.False))
            throw new FormatException($"{level.File}: $.{TeachingMember} must be true or false");
        return level.IsTeaching;
    }

    /// <summary>Runs every check on level <paramref name="index"/> of the game scene's list;
    /// <paramref name="traceFile"/> receives the trace of the solution's first-phase run.</summary>
    public static LevelGateResult Check(LevelPlayer player, int index, LevelDefinition level, LevelSolution solution,
        LevelLayout layout, string? traceFile)
    {
        bool teaching;
        try
        {
            teaching = IsTeaching(level);
        }
        catch (FormatException ex)
        {
            return LevelGateResult.Broken(ex.Message);
        }
        var template = level.Template.Name;
        var problems = new List<string>();
        var faults = 0;
        LevelRun Play(LevelSolution? input, int offset, int after, string? trace = null)
        {
            var run = player.Play(index, template, input, offset, after, trace, stopWhenSettled: input is not null);
            faults += run.ComponentErrors;
            return run;
        }

        var phaseRuns = Enumerable.Range(0, StepPhases)
            .Select(offset => Play(solution, offset, FramesAfterSolution, offset == 0 ? traceFile : null)).ToList();
        var first = phaseRuns[0];
        var lost = Enumerable.Range(0, StepPhases).Where(k => !phaseRuns[k].Won).ToList();
        var phases = new GateCheck(lost.Count == 0, $"{StepPhases - lost.Count}/{StepPhases}",
            lost.Count == 0 ? null : $"the solution loses when pressed {string.Join(", ", lost.Select(k => $"+{k}"))} frame(s) later ({Ending(phaseRuns[lost[0]])})");

        var nudgeLosses = Enumerable.Range(0, Nudges.Length).Where(k => !Play(solution.Moved(Nudges[k]), 0, FramesAfterSolution).Won).ToList();
        var nudgeWins = Nudges.Length - nudgeLosses.Count;
        var nudged = new GateCheck(nudgeWins >= NudgeWinsNeeded, $"{nudgeWins}/{Nudges.Length}",
            nudgeWins >= NudgeWinsNeeded ? null : $"moved {NudgeDistance.ToString(CultureInfo.InvariantCulture)} units the solution wins only {nudgeWins} of {Nudges.Length} times (needs {NudgeWinsNeeded}; loses moved {string.Join(", ", nudgeLosses.Select(k => NudgeNames[k]))}); the level asks for pixel precision");

        GateCheck naive;
        var battery = NaiveStrokes.For(layout, level.Name);
        if (teaching)
        {
            naive = new GateCheck(true, "teaching");
        }
        else
        {
            var winners = battery.Where(s => Play(s.Input, 0, FramesAfterNaiveStroke).Won).Select(s => s.Name).ToList();
            naive = new GateCheck(winners.Count == 0, $"{winners.Count}/{battery.Count}",
                winners.Count == 0 ? null : $"won by naive strokes: {string.Join(", ", winners.Take(6))}{(winners.Count > 6 ? $" and {winners.Count - 6} more" : "")}");
        }

        var idleRun = Play(null, 0, FramesWithoutInput);
        var idle = new GateCheck(!idleRun.Won, idleRun.Won ? "WON" : idleRun.Panel ?? "none",
            idleRun.Won ? $"won without input at frame {idleRun.PanelFrame}" : null);

        bool Wins(LevelSolution input) => Play(input, 0, FramesAfterNaiveStroke).Won;
        var families = CarelessStrokes.For(layout, level.Name, battery);
        var (careless, random, randomWins, randomStrokes, untapped) = CarelessCheck.Families(
            teaching ? [.. families.Where(f => f.Name == CarelessStrokes.Random)] : families, Wins, teaching);
        var lever = CarelessCheck.Lever(layout, solution, untapped, input => Play(input, 0, FramesAfterSolution).Won);
        var figures = CarelessCheck.Figures(solution, randomWins, randomStrokes, input => Play(input, 0, FramesAfterSolution).Won);

        if (faults > 0)
            problems.Add($"{faults} component fault(s); see the trace (--trace-dir)");
        foreach (var check in new[] { phases, nudged, naive, idle, careless, random, lever })
        {
            if (check.Problem is { } problem)
                problems.Add(problem);
        }
        var winFrame = first.Won ? first.PanelFrame.ToString(CultureInfo.InvariantCulture) : "-";
        return new LevelGateResult(winFrame, phases, nudged, naive, idle, problems, first.Input)
        {
            Careless = careless,
            Random = random,
            Lever = lever,
            Figures = figures,
        };
    }

    private static string Ending(LevelRun run) => run.Panel switch
    {
        "complete" => "a component faulted",
        null => run.Settled ? "it came to rest with targets left" : "no result panel",
        var panel => $"the {panel} panel at frame {run.PanelFrame}",
    };
}
