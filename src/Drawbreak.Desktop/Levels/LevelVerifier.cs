using System.Numerics;
using System.Runtime.ExceptionServices;
using Drawbreak.Desktop.Launch;
using Drawbreak.Game.Drawing;
using Drawbreak.Game.Flow;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Input;

namespace Drawbreak.Desktop.Levels;

/// <summary>
/// drawbreak verify-levels: the level-quality gate (<see cref="LevelGate"/>) on every level of
/// the game scene's list, or on the levels named: each played headless through a whole launch as
/// a player plays it. A level passes when its hint follows its solution and every check of the
/// gate passes; at most <see cref="MaxTeachingLevels"/> levels may be marked teaching. The
/// content is loaded once and shared; levels are checked on several threads at once, each run in
/// its own engine, and the table and the files are the same whatever the number of threads.
/// Prints one table row a level, in the list's order, and exits 1 when any level fails.
/// </summary>
public static class LevelVerifier
{
    /// <summary>Fixed frame length of the runs, in s (the replay default).</summary>
    public const float FrameSeconds = LevelPlayer.FrameSeconds;

    /// <summary>The most levels the game may mark as teaching (exempt from the naive battery).</summary>
    public const int MaxTeachingLevels = 5;

    /// <summary>Plays the gate on every level (or those in <paramref name="names"/>) and prints
    /// the table; with <paramref name="traceDir"/> writes the trace of each solution's run, with
    /// <paramref name="replayDir"/> each solution as a replay file of a whole launch. The levels go
    /// on <paramref name="workers"/> threads at once (null: one per core, 1: one after the other).
    /// With <paramref name="writeCurve"/> the levels' difficulty figures go into the content's
    /// <see cref="LevelCurve.CurveFile"/>.</summary>
    public static int Run(string? contentDir, string? traceDir, string? replayDir, TextWriter output,
        IReadOnlyList<string>? names = null, int? workers = null, bool writeCurve = false)
    {
        var clock = System.Diagnostics.Stopwatch.StartNew();
        if (ContentLocator.Problem(contentDir, out var root) is { } problem)
        {
            Console.Error.WriteLine($"drawbreak: {problem}");
            return ExitCodes.BadUsage;
        }
        if (workers is < 1)
        {
            Console.Error.WriteLine("drawbreak: --workers must be 1 or more (1 checks the levels one after the other)");
            return ExitCodes.BadUsage;
        }
        List<LevelDefinition> levels;
        LevelPlayer player;
        try
        {
            var content = GameContent.Load(root, ComponentAssemblies.All, UserClipCache.Open());
            levels = ListLevels(content);
            player = LevelPlayer.For(content);
        }
        catch (Exception ex) when (ex is ContentException or InvalidDataException)
        {
            Console.Error.WriteLine(ex.Message);
            Console.Error.WriteLine("drawbreak: the content is broken; run 'drawbreak check-content' to list the problems");
            return ExitCodes.CheckFailed;
        }
        if (levels.Count == 0)
        {
            output.WriteLine("no levels in the Levels list of the game scene");
            return ExitCodes.CheckFailed;
        }
        var chosen = Enumerable.Range(0, levels.Count).ToList();
        if (names is { Count: > 0 })
        {
            var unknown = names.Where(n => levels.All(l => l.Name != n)).ToList();
            if (unknown.Count > 0)
            {
                Console.Error.WriteLine($"drawbreak: no level named {string.Join(", ", unknown)} in the game scene's list; name levels by file, as {levels[0].Name}");
                return ExitCodes.BadUsage;
            }
            chosen = [.. chosen.Where(i => names.Contains(levels[i].Name))];
        }
        foreach (var dir in new[] { traceDir, replayDir })
        {
            if (dir is not null)
                Directory.CreateDirectory(dir);
        }

        var results = VerifyAll(player, levels, chosen, traceDir, workers ?? Environment.ProcessorCount);
        output.WriteLine(Header);
        var failures = 0;
        for (var k = 0; k < chosen.Count; k++)
        {
            var i = chosen[k];
            var level = levels[i];
            var result = results[k];
            if (!result.Passed)
                failures++;
            output.WriteLine(Row(i, level, result));
            if (replayDir is not null && result.Input.Count > 0)
                WriteReplay(result.Input, Path.Combine(replayDir, $"{level.Name}.replay.json"));
        }
        if (writeCurve)
        {
            try
            {
                var measured = chosen.Select((i, k) => (Level: levels[i], results[k].Figures))
                    .Where(m => m.Figures is not null).Select(m => (m.Level, m.Figures!)).ToList();
                LevelCurve.Update(root, measured);
                output.WriteLine($"{Path.Combine(root, LevelCurve.CurveFile)}: the figures of {measured.Count} levels were written; run 'drawbreak level-table --write' to draw the chart");
            }
            catch (Exception ex) when (ex is InvalidDataException or IOException)
            {
                Console.Error.WriteLine($"drawbreak: {LevelCurve.CurveFile}: {ex.Message}");
                return ExitCodes.CheckFailed;
            }
        }
        // Counted over the whole game, whichever levels were named: a broken marker fails its own row.
        var teaching = levels.Count(l => { try { return LevelGate.IsTeaching(l); } catch (FormatException) { return false; } });
        var teachingProblem = teaching > MaxTeachingLevels;
        if (teachingProblem)
            output.WriteLine($"{teaching} levels are marked teaching; at most {MaxTeachingLevels} may be");
        output.WriteLine(failures == 0
            ? $"all {chosen.Count} levels pass the gate"
            : $"{failures} of {chosen.Count} levels failed the gate");
        // The wall time goes to the console, not the table, so that tables compare across runs.
        Console.Error.WriteLine($"verify-levels: {chosen.Count} levels in {clock.Elapsed.TotalSeconds:0} s");
        return failures == 0 && !teachingProblem ? ExitCodes.Done : ExitCodes.CheckFailed;
    }

    /// <summary>The gate of every chosen level, spread over <paramref name="workers"/> threads;
    /// each result lands in its level's place. The levels are handed out one at a time, the
    /// costliest first (<see cref="EstimatedFrames"/>), so that the last ones to finish are short
    /// and no core waits long for the slowest.</summary>
    private static LevelGateResult[] VerifyAll(LevelPlayer player, List<LevelDefinition> levels, List<int> chosen, string? traceDir, int workers)
    {
        var results = new LevelGateResult[chosen.Count];
        void CheckOne(int k) => results[k] = Verify(player, chosen[k], levels[chosen[k]], traceDir);
        if (workers == 1)
        {
            for (var k = 0; k < chosen.Count; k++)
                CheckOne(k);
            return results;
        }
        try
        {
            var costliestFirst = Enumerable.Range(0, chosen.Count)
                .OrderByDescending(k => EstimatedFrames(player, levels[chosen[k]])).ThenBy(k => k).ToList();
            Parallel.ForEach(System.Collections.Concurrent.Partitioner.Create(costliestFirst, System.Collections.Concurrent.EnumerablePartitionerOptions.NoBuffering),
                new ParallelOptions { MaxDegreeOfParallelism = workers }, CheckOne);
        }
        catch (AggregateException ex) when (ex.InnerExceptions.Count > 0)
        {
            ExceptionDispatchInfo.Capture(ex.InnerExceptions[0]).Throw();
        }
        return results;
    }

    /// <summary>Most frames the gate plays on <paramref name="level"/>: its solution's runs (every
    /// phase, nudge and speed), the naive battery and the run without input, each to its limit.
    /// Runs end sooner when they settle; as a measure of which levels take longest it is enough.
    /// 0 when the level is too broken to tell.</summary>
    private static long EstimatedFrames(LevelPlayer player, LevelDefinition level)
    {
        try
        {
            var solution = LevelSolution.Of(level);
            long frames = (long)(LevelGate.StepPhases + LevelGate.Nudges.Length + LevelGate.DrawingSpeeds.Length)
                * (solution.LastFrame + LevelGate.FramesAfterSolution) + LevelGate.FramesWithoutInput;
            if (!LevelGate.IsTeaching(level))
            {
                foreach (var stroke in NaiveStrokes.For(LevelLayout.Of(level, player.View), level.Name))
                    frames += stroke.Input.LastFrame + LevelGate.FramesAfterNaiveStroke;
            }
            return frames;
        }
        catch (FormatException)
        {
            return 0;
        }
    }

    /// <summary>The table's header line.</summary>
    public static string Header =>
        $"{"#",-3} {"level",-9} {"title",-20} {"result",-6} {"win@",5}  {"phases",-6} {"nudged",-6} {"speeds",-6} {"naive",-8} {"idle",-5} {"lost@",-5} {"careless",-10} {"random",-7} {"lever",-7} {"diff",4}  problems";

    /// <summary>The table's line of level <paramref name="index"/> of the game's list.</summary>
    public static string Row(int index, LevelDefinition level, LevelGateResult result) =>
        $"{index + 1,-3} {level.Name,-9} {Clip(level.Title, 20),-20} {(result.Passed ? "pass" : "FAIL"),-6} {result.WinFrame,5}  "
        + $"{result.Phases.Cell,-6} {result.Nudged.Cell,-6} {result.Speeds.Cell,-6} {result.Naive.Cell,-8} {result.Idle.Cell,-5} {result.TimeToAct.Cell,-5} {result.Careless.Cell,-10} {result.Random.Cell,-7} {result.Lever.Cell,-7} {result.Figures?.Cell ?? "-",4}  {string.Join("; ", result.Problems)}";

    /// <summary>The gate of one level, its hint checked first: level <paramref name="index"/> of
    /// the game scene's list.</summary>
    public static LevelGateResult Verify(LevelPlayer player, int index, LevelDefinition level, string? traceDir)
    {
        LevelSolution solution;
        try
        {
            solution = LevelSolution.Of(level);
        }
        catch (FormatException ex)
        {
            return LevelGateResult.Broken(ex.Message);
        }
        if (HintProblem(level, solution) is { } hintProblem)
            return LevelGateResult.Broken(hintProblem);
        var trace = traceDir is null ? null : Path.Combine(traceDir, $"{level.Name.Replace('/', '_')}.jsonl");
        return LevelGate.Check(player, index, level, solution, LevelLayout.Of(level, player.View, player.Bands), trace);
    }

    /// <summary>The hint must be the level's dotted guide of the solution's first stroke.</summary>
    private static string? HintProblem(LevelDefinition level, LevelSolution solution)
    {
        var judge = level.Template.GetComponent<LevelManager>();
        if (judge is null)
            return "the level's root has no LevelManager";
        if (judge.hint is not { } hint || hint.GetComponent<HintGuide>() is not { } guide)
            return "the level has no hint: give LevelManager.hint an object with a HintGuide";
        var stroke = solution.Strokes[0].Points;
        if (guide.points.Count != stroke.Count || guide.points.Where((p, k) => Vector2.Distance(p, stroke[k]) > 1e-4f).Any())
            return "the hint's points differ from the solution's first stroke; make them the same";
        return null;
    }

    /// <summary>The levels of the game scene's Levels list, in its order (a level's stored position).</summary>
    public static List<LevelDefinition> ListLevels(GameContent content)
    {
        using var session = GameSession.Create(new GameSessionOptions { Content = content });
        session.Engine.Scenes.LoadImmediately(SplashLoading.GameSceneName);
        var manager = session.Engine.FindObjectOfType<GameManager>()
            ?? throw new InvalidDataException("the Game scene has no GameManager");
        return manager.Levels.Select(l => content.Library!.Levels.FirstOrDefault(d => d.Template == l.GameObject)
            ?? throw new InvalidDataException($"level template '{l.Name}' of the Levels list is not a level file")).ToList();
    }

    private static void WriteReplay(IReadOnlyList<PointerKeyframe> entries, string path) =>
        new ReplayFile(HeadlessBackend.DefaultScreen, FrameSeconds, entries).Save(path);

    private static string Clip(string text, int width) => text.Length <= width ? text : text[..(width - 1)] + "…";
}
