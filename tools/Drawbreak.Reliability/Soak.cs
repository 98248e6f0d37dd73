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
/// on a run that throws, and on managed memory that grows within a level's run (measured after a
/// full collection at a quarter of the run and at its end) or from the first level to the last.
/// </summary>
public static class Soak
{
    /// <summary>Growth of managed memory within one level's run or across levels that counts as a leak, bytes.</summary>
    public const long LeakBytes = 16L * 1024 * 1024;

    public static int Run(string content, int framesPerLevel, int seed)
    {
        var random = new Random(seed);
        var levels = LevelCount(content);
        int failures = 0, strokes = 0;
        long frames = 0, worstGrowth = 0, first = -1, lastMemory = 0;
        var clock = Stopwatch.StartNew();
        for (var index = 0; index < levels; index++)
        {
            var input = RandomStrokes(random, framesPerLevel, out var count);
            strokes += count;
            var errors = new StringWriter();
            try
            {
                using var session = GameSession.Create(new GameSessionOptions
                {
                    ContentRoot = content,
                    ComponentAssemblies = ComponentAssemblies.All,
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
                long early = 0;
                var played = 0;
                host.AddFrameObserver(frame =>
                {
                    played = frame;
                    if (frame == framesPerLevel / 4)
                        early = Memory();
                    return true;
                });
                host.Run();
                frames += played;
                var late = Memory();
                worstGrowth = Math.Max(worstGrowth, late - early);
                if (late - early > LeakBytes)
                {
                    failures++;
                    Console.WriteLine($"  LEAK level {index + 1}: managed memory {early / 1024} KiB at frame {framesPerLevel / 4}, {late / 1024} KiB at the end");
                }
                var faults = session.Engine.ComponentErrorCount;
                var errorText = errors.ToString();
                if (faults > 0 || errorText.Length > 0)
                {
                    failures++;
                    Console.WriteLine($"  ERRORS level {index + 1}: {faults} component faults; {errorText.Split('\n')[0]}");
                }
            }
            catch (Exception ex)
            {
                failures++;
                Console.WriteLine($"  CRASH level {index + 1}: {ex.GetType().Name}: {ex.Message}");
            }
            lastMemory = Memory();
            if (first < 0)
                first = lastMemory;
        }
        var across = lastMemory - first;
        if (across > LeakBytes)
        {
            failures++;
            Console.WriteLine($"  LEAK across levels: {first / 1024} KiB after the first level, {lastMemory / 1024} KiB after the last");
        }
        Console.WriteLine($"soak: {frames} frames over {levels} levels with {strokes} random strokes in {clock.Elapsed.TotalSeconds:0} s: "
            + $"{failures} failures; managed memory grew at most {worstGrowth / 1024} KiB within a level, {across / 1024} KiB from the first level to the last");
        return failures == 0 ? 0 : 1;
    }

    private static long Memory()
    {
        GC.Collect();
        GC.WaitForPendingFinalizers();
        return GC.GetTotalMemory(forceFullCollection: true);
    }

    private static int LevelCount(string content)
    {
        using var session = GameSession.Create(new GameSessionOptions { ContentRoot = content, ComponentAssemblies = ComponentAssemblies.All });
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
