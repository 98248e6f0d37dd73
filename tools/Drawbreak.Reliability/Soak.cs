using System.Diagnostics;
using System.Numerics;
using Drawbreak.Desktop.Launch;
using Drawbreak.Game.Flow;
using Drawbreak.Platform.Hosting;
using Drawbreak.Platform.Input;

namespace Drawbreak.Reliability;

/// <summary>
/// Random strokes and taps over every level of the game scene's list, headless at fixed frames,
/// through the same session and host a player runs. Fails on any error line or component fault,
/// on a run that throws, and on managed memory that grows within the runs of a batch of levels
/// (measured after a full collection at a quarter of the runs and at their end) or from the first
/// batch to the last.
/// </summary>
public static class Soak
{
    /// <summary>Growth of managed memory within one level's run or across levels that counts as a leak, bytes.</summary>
    public const long LeakBytes = 16L * 1024 * 1024;

    /// <summary>Plays every level with its random strokes, <paramref name="workers"/> levels at a
    /// time on one content loaded once. The strokes are drawn one level after the other from
    /// <paramref name="seed"/>, so a seed gives the same cases on any number of workers. The levels
    /// of a batch run in step: managed memory is measured when every one of them has reached a
    /// quarter of its run and again when all have ended, so the batch's growth (the sum of its
    /// levels') is held to the limit of one level.</summary>
    public static int Run(string contentRoot, int framesPerLevel, int seed, int workers)
    {
        var random = new Random(seed);
        var clock = Stopwatch.StartNew();
        var content = GameContent.Load(contentRoot, ComponentAssemblies.All);
        var levels = LevelCount(content);
        var inputs = new List<List<PointerKeyframe>>(levels);
        var strokes = 0;
        for (var index = 0; index < levels; index++)
        {
            inputs.Add(RandomStrokes(random, framesPerLevel, out var count));
            strokes += count;
        }
        // Batches of equal size, so that the last is not a lone level.
        var batches = (levels + Math.Max(1, workers) - 1) / Math.Max(1, workers);
        var size = batches == 0 ? 0 : (levels + batches - 1) / batches;
        int failures = 0;
        long frames = 0, worstGrowth = 0, first = -1, lastMemory = 0;
        for (var from = 0; from < levels; from += size)
        {
            var batch = Enumerable.Range(from, Math.Min(size, levels - from)).ToArray();
            var runs = new LevelSoak[batch.Length];
            long early = 0, late = 0;
            using (var step = new Barrier(batch.Length, b =>
            {
                if (b.CurrentPhaseNumber == 0)
                    early = Memory();
                else
                    late = Memory();
            }))
            {
                var threads = batch.Select((index, k) => new Thread(() => runs[k] = Play(content, index, inputs[index], framesPerLevel, step))).ToArray();
                foreach (var thread in threads)
                    thread.Start();
                foreach (var thread in threads)
                    thread.Join();
            }
            var growth = late - early;
            worstGrowth = Math.Max(worstGrowth, growth);
            if (growth > LeakBytes)
            {
                failures++;
                Console.WriteLine($"  LEAK levels {batch[0] + 1} to {batch[^1] + 1}: managed memory {early / 1024} KiB at frame {framesPerLevel / 4}, {late / 1024} KiB at the end");
            }
            foreach (var run in runs)
            {
                frames += run.Frames;
                if (run.Problem is { } problem)
                {
                    failures++;
                    Console.WriteLine(problem);
                }
            }
            lastMemory = Memory();
            if (first < 0)
                first = lastMemory;
        }
        var across = lastMemory - first;
        if (across > LeakBytes)
        {
            failures++;
            Console.WriteLine($"  LEAK across levels: {first / 1024} KiB after the first levels, {lastMemory / 1024} KiB after the last");
        }
        Console.WriteLine($"soak: {frames} frames over {levels} levels with {strokes} random strokes in {clock.Elapsed.TotalSeconds:0} s, {size} levels at a time: "
            + $"{failures} failures; managed memory grew at most {worstGrowth / 1024} KiB within a batch of levels, {across / 1024} KiB from the first batch to the last");
        return failures == 0 ? 0 : 1;
    }

    private sealed record LevelSoak(long Frames, string? Problem);

    /// <summary>One level's run. Takes part in both measurements of <paramref name="step"/>: at a
    /// quarter of the run and after it, whether it got there or ended early.</summary>
    private static LevelSoak Play(GameContent content, int index, List<PointerKeyframe> input, int framesPerLevel, Barrier step)
    {
        var errors = new StringWriter();
        var measured = 0;
        var played = 0;
        try
        {
            using var session = GameSession.Create(new GameSessionOptions
            {
                Content = content,
                ConsoleErrors = errors,
                // A tap may land on the privacy button; with a host the page "opens" (recorded).
                Settings = new Settings { PrivacyPolicyHost = "example.com" },
            });
            session.Engine.MakeCurrent();
            Preferences.Level = index;
            session.Engine.Scenes.LoadImmediately(SplashLoading.GameSceneName);
            using var backend = new HeadlessBackend();
            var host = session.CreateHost(backend, new HostOptions
            {
                FixedFrameSeconds = HostOptions.DefaultFixedFrameSeconds,
                MaxFrames = framesPerLevel,
                PointerSource = new ScriptedPointer(input),
            });
            host.AddFrameObserver(frame =>
            {
                played = frame;
                if (frame == framesPerLevel / 4)
                {
                    step.SignalAndWait();
                    measured++;
                }
                return true;
            });
            host.Run();
            for (; measured < 2; measured++)
                step.SignalAndWait();
            var faults = session.Engine.ComponentErrorCount;
            var errorText = errors.ToString();
            return new LevelSoak(played, faults > 0 || errorText.Length > 0
                ? $"  ERRORS level {index + 1}: {faults} component faults; {errorText.Split('\n')[0]}"
                : null);
        }
        catch (Exception ex)
        {
            // The batch's measurements go on without this level.
            if (measured < 2)
                step.RemoveParticipant();
            return new LevelSoak(played, $"  CRASH level {index + 1}: {ex.GetType().Name}: {ex.Message}");
        }
    }

    private static long Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static int LevelCount(GameContent content)
    {
        using var session = GameSession.Create(new GameSessionOptions { Content = content });
        session.Engine.Scenes.LoadImmediately(SplashLoading.GameSceneName);
        var count = session.Engine.FindObjectOfType<GameManager>()?.Levels.Length
            ?? throw new InvalidDataException("the Game scene has no GameManager");
        return count;
    }

    /// <summary>Strokes of 1 to 60 frames (one frame: a tap) every 30 to 150 frames, each a random
    /// walk over the screen that may leave it.</summary>
    private static List<PointerKeyframe> RandomStrokes(Random random, int frames, out int count)
    {
        var screen = HeadlessBackend.DefaultScreen;
        var entries = new List<PointerKeyframe>();
        count = 0;
        var frame = 1 + random.Next(30, 150);
        while (frame < frames - 70)
        {
            var length = random.Next(4) == 0 ? 1 : random.Next(2, 60);
            var at = new Vector2(random.NextSingle() * screen.X, random.NextSingle() * screen.Y);
            for (var i = 0; i < length; i++)
            {
                entries.Add(new PointerKeyframe(frame++, at, true));
                at += new Vector2(random.NextSingle() - 0.5f, random.NextSingle() - 0.5f) * 120f;
            }
            entries.Add(new PointerKeyframe(frame, at, false));
            count++;
            frame += random.Next(30, 150);
        }
        return entries;
    }
}
