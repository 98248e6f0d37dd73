using System.Globalization;
using System.Numerics;
using System.Runtime.ExceptionServices;
using Drawbreak.Desktop.Launch;
using Drawbreak.Game.Drawing;
using Drawbreak.Game.Flow;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Input;
using Drawbreak.Platform.Rendering;

namespace Drawbreak.Desktop.Levels;

/// <summary>
/// drawbreak verify-levels: for every level of the game scene's list plays the level's
/// reference solution headless through the same session and host a player runs (the stored level
/// set to its position, the "Game" scene loaded directly) and watches for the result panel. A
/// level passes when its solution wins, nothing wins it without input, its hint follows the
/// solution and no component faulted. The solution nudged by a few tenths is replayed too and
/// reported (a fair level mostly still wins), without failing the check.
/// </summary>
public static class LevelVerifier
{
    /// <summary>Fixed frame length of the runs, in s (the replay default).</summary>
    public const float FrameSeconds = HostOptions.DefaultFixedFrameSeconds;

    /// <summary>Frames a solution run may take after its last stroke ends (15 s).</summary>
    public const int FramesAfterLastStroke = 900;

    /// <summary>Frames the no-input run waits for a win that must not come (20 s).</summary>
    public const int FramesWithoutInput = 1200;

    /// <summary>The nudges tried, in world units.</summary>
    public static readonly Vector2[] Nudges = [new(0.3f, 0f), new(-0.3f, 0f), new(0f, 0.3f), new(0f, -0.3f)];

    /// <summary>Replays every level's solution and prints the table; with <paramref name="traceDir"/>
    /// writes each level's trace, with <paramref name="replayDir"/> each solution as a replay file of
    /// a whole launch (splash screen first) for the window. The content is loaded once and shared;
    /// the runs go on <paramref name="workers"/> threads at once (null: one per core, 1: one after
    /// the other), each in its own engine, and the table and the files are the same either way.</summary>
    public static int Run(string? contentDir, string? traceDir, string? replayDir, TextWriter output, int? workers = null)
    {
        if (ContentLocator.Problem(contentDir, out var root) is { } problem)
        {
            Console.Error.WriteLine($"drawbreak: {problem}");
            return ExitCodes.BadUsage;
        }
        if (workers is < 1)
        {
            Console.Error.WriteLine("drawbreak: --workers must be 1 or more (1 runs the levels one after the other)");
            return ExitCodes.BadUsage;
        }
        GameContent content;
        List<LevelDefinition> levels;
        try
        {
            content = GameContent.Load(root, ComponentAssemblies.All);
            levels = ListLevels(content);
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
        foreach (var dir in new[] { traceDir, replayDir })
        {
            if (dir is not null)
                Directory.CreateDirectory(dir);
        }
        var launchOffset = replayDir is null ? 0 : GameSceneFrame(content);

        var results = VerifyAll(content, levels, traceDir, workers ?? Environment.ProcessorCount);
        output.WriteLine($"{"#",-3} {"level",-9} {"title",-24} {"result",-7} {"frames",6}  {"nudged",-6}  note");
        var failures = 0;
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            var (ok, frames, nudged, note, input) = results[i];
            if (!ok)
                failures++;
            output.WriteLine($"{i + 1,-3} {level.Name,-9} {Clip(level.Title, 24),-24} {(ok ? "win" : "FAIL"),-7} {frames,6}  {nudged,-6}  {note}");
            if (replayDir is not null && input.Count > 0)
                WriteReplay(input, Path.Combine(replayDir, $"{level.Name}.replay.json"), launchOffset);
        }
        output.WriteLine(failures == 0 ? $"all {levels.Count} levels won by their solutions" : $"{failures} of {levels.Count} levels failed");
        return failures == 0 ? ExitCodes.Done : ExitCodes.CheckFailed;
    }

    /// <summary>Every run of every level (the solution, no input, each nudge), spread over
    /// <paramref name="workers"/> threads; each result lands in its level's place.</summary>
    private static Verdict[] VerifyAll(GameContent content, List<LevelDefinition> levels, string? traceDir, int workers)
    {
        var verdicts = new Verdict?[levels.Count];
        var plans = new LevelPlan?[levels.Count];
        var runs = new List<(int Level, int Kind)>();
        for (var i = 0; i < levels.Count; i++)
        {
            var level = levels[i];
            LevelSolution solution;
            try
            {
                solution = LevelSolution.Of(level);
            }
            catch (FormatException ex)
            {
                verdicts[i] = new Verdict(false, "-", "-", ex.Message, []);
                continue;
            }
            if (HintProblem(level, solution) is { } hintProblem)
            {
                verdicts[i] = new Verdict(false, "-", "-", hintProblem, []);
                continue;
            }
            var trace = traceDir is null ? null : Path.Combine(traceDir, $"{level.Name.Replace('/', '_')}.jsonl");
            plans[i] = new LevelPlan(solution, trace, new LevelRun[RunsPerLevel]);
            for (var kind = 0; kind < RunsPerLevel; kind++)
                runs.Add((i, kind));
        }

        void PlayOne(int job)
        {
            var (i, kind) = runs[job];
            var plan = plans[i]!;
            var limit = plan.Solution.LastFrame + FramesAfterLastStroke;
            plan.Runs[kind] = kind switch
            {
                SolutionRun => Play(content, i, plan.Solution, Vector2.Zero, limit, plan.Trace),
                IdleRun => Play(content, i, null, Vector2.Zero, FramesWithoutInput, null),
                _ => Play(content, i, plan.Solution, Nudges[kind - FirstNudgeRun], limit, null),
            };
        }

        if (workers == 1)
        {
            for (var job = 0; job < runs.Count; job++)
                PlayOne(job);
        }
        else
        {
            try
            {
                Parallel.For(0, runs.Count, new ParallelOptions { MaxDegreeOfParallelism = workers }, PlayOne);
            }
            catch (AggregateException ex) when (ex.InnerExceptions.Count > 0)
            {
                ExceptionDispatchInfo.Capture(ex.InnerExceptions[0]).Throw();
            }
        }

        var result = new Verdict[levels.Count];
        for (var i = 0; i < levels.Count; i++)
            result[i] = verdicts[i] ?? Judge(plans[i]!.Runs);
        return result;
    }

    private const int SolutionRun = 0;
    private const int IdleRun = 1;
    private const int FirstNudgeRun = 2;
    private static readonly int RunsPerLevel = FirstNudgeRun + Nudges.Length;

    private sealed record LevelPlan(LevelSolution Solution, string? Trace, LevelRun[] Runs);

    private sealed record Verdict(bool Ok, string Frames, string Nudged, string Note, IReadOnlyList<PointerKeyframe> Input);

    private static Verdict Judge(LevelRun[] runs)
    {
        var run = runs[SolutionRun];
        var idle = runs[IdleRun];
        var nudgedWins = runs.Skip(FirstNudgeRun).Count(r => r.Won);
        var nudged = $"{nudgedWins}/{Nudges.Length}";

        if (run.ComponentErrors > 0)
            return new(false, "-", nudged, $"{run.ComponentErrors} component fault(s); see the trace", run.Input);
        if (!run.Won)
            return new(false, "-", nudged, run.Panel is null ? "the solution ended without a result panel" : $"the solution ends on the {run.Panel} panel at frame {run.PanelFrame}", run.Input);
        if (idle.Won)
            return new(false, run.PanelFrame.ToString(CultureInfo.InvariantCulture), nudged, $"won without input at frame {idle.PanelFrame}", run.Input);
        return new(true, run.PanelFrame.ToString(CultureInfo.InvariantCulture), nudged, idle.Panel is null ? "" : $"no input: {idle.Panel}", run.Input);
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

    /// <summary>One headless run of level <paramref name="index"/>: the solution (moved by
    /// <paramref name="nudge"/>) or, without one, no input at all.</summary>
    public static LevelRun Play(GameContent content, int index, LevelSolution? solution, Vector2 nudge, int maxFrames, string? traceFile)
    {
        using var watcher = new PanelWatcher(traceFile is null ? null : new StreamWriter(traceFile));
        using var session = GameSession.Create(new GameSessionOptions { Content = content, TraceWriter = watcher });
        Preferences.Level = index;
        session.Engine.Scenes.LoadImmediately(SplashLoading.GameSceneName);
        var camera = Camera.MainOf(session.Engine)
            ?? throw new InvalidDataException("the Game scene has no main camera");
        var screen = HeadlessBackend.DefaultScreen;
        var input = solution?.Keyframes(w => camera.WorldToScreenPoint(w, screen), nudge) ?? [];
        var pointer = new ScriptedPointer(input);
        using var backend = new HeadlessBackend(screen);
        var host = session.CreateHost(backend, new HostOptions
        {
            FixedFrameSeconds = FrameSeconds,
            MaxFrames = maxFrames,
            PointerSource = pointer,
        });
        host.AddFrameObserver(_ => watcher.Panel is null);
        host.Run();
        return new LevelRun(watcher.Panel, watcher.PanelFrame, session.Engine.ComponentErrorCount, input);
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

    /// <summary>The frame on which a launch (splash screen first) loads the game scene.</summary>
    private static int GameSceneFrame(GameContent content)
    {
        using var watcher = new PanelWatcher(null);
        using var session = GameSession.Create(new GameSessionOptions { Content = content, TraceWriter = watcher });
        using var backend = new HeadlessBackend();
        var host = session.CreateHost(backend, new HostOptions { FixedFrameSeconds = FrameSeconds, MaxFrames = 3600 });
        host.AddFrameObserver(_ => watcher.GameSceneFrame < 0);
        session.LoadFirstScene();
        host.Run();
        return Math.Max(0, watcher.GameSceneFrame);
    }

    private static void WriteReplay(IReadOnlyList<PointerKeyframe> entries, string path, int frameOffset) =>
        new ReplayFile(HeadlessBackend.DefaultScreen, FrameSeconds,
            entries.Select(e => e with { Frame = e.Frame + frameOffset })).Save(path);

    private static string Clip(string text, int width) => text.Length <= width ? text : text[..(width - 1)] + "…";
}
