using System.Diagnostics;
using Drawbreak.Desktop.Launch;
using Drawbreak.Desktop.Levels;
using Drawbreak.Desktop.Rendering;
using Drawbreak.Platform.Audio;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Hosting;

namespace Drawbreak.Reliability;

/// <summary>
/// Mutates one file of a copy of the content folder per trial and runs what check-content runs.
/// Content the check refuses is fine; content it accepts is played headless through the splash
/// into a level: the damaged one when a level file was damaged (it is the stored progress), the
/// first otherwise. A crash is any exception other than a reported content error, from the check
/// or from play; a trial over <see cref="TrialBudget"/> or allocating more than
/// <see cref="TrialAllocationBudget"/> counts as unbounded work, one still running at
/// <see cref="HangLimit"/> ends the run as a hang, and managed memory that grows over the run
/// counts as a leak. Each worker keeps the sounds' rendering in a
/// clip cache of its own, keyed by the sound files' bytes and kept in memory: a trial that leaves
/// the sounds alone takes them from it, one that damages a sound file synthesises and checks them
/// as before.
/// </summary>
public static class ContentFuzz
{
    /// <summary>Frames played of accepted content: the splash and two seconds of the first level.</summary>
    public const int FramesPlayed = 330;

    /// <summary>Managed memory above its level after the first trials that counts as a leak,
    /// bytes: the last game's assets stay alive until the next replaces them, and one rendering
    /// of the sounds is tens of megabytes, so only growth beyond a few of those is a leak.</summary>
    public const long LeakBytes = 256L * 1024 * 1024;

    /// <summary>Longest a trial may take before it counts as unbounded work.</summary>
    public static readonly TimeSpan TrialBudget = TimeSpan.FromSeconds(20);

    /// <summary>A trial still running this long never ends: the run stops there, naming it.</summary>
    public static readonly TimeSpan HangLimit = TimeSpan.FromSeconds(120);

    /// <summary>Most bytes a trial may allocate on its thread (loading, checking and playing one
    /// copy of the content takes a few hundred megabytes) before it counts as unbounded work.</summary>
    public const long TrialAllocationBudget = 4L * 1024 * 1024 * 1024;

    /// <summary>Managed memory is measured after a full collection once this many trials are
    /// done, and then after every further hundred.</summary>
    private const int EarlyTrials = 21;

    private enum Outcome { Refused, Played, Faulted, Reported, Crashed }

    private sealed record Mutation(string File, string Name, byte[] Original, byte[] Bytes, string What);

    private sealed record TrialResult(Outcome Outcome, TimeSpan Took, string? Note, long Allocated = 0, bool PlayedDamagedLevel = false);

    /// <summary>Runs <paramref name="count"/> trials on <paramref name="workers"/> threads, each on
    /// its own copy of the content. The mutations are drawn one after the other from
    /// <paramref name="seed"/> as in a run on one thread, so a seed gives the same cases and the
    /// same figures on any number of workers; memory is measured at the same trials, between
    /// batches when no trial runs.</summary>
    public static int Run(string content, int count, int seed, int workers)
    {
        var random = new Random(seed);
        var mutator = new Mutator(random);
        var copies = Enumerable.Range(0, Math.Max(1, Math.Min(workers, count)))
            .Select(w => Path.Combine(Path.GetTempPath(), $"drawbreak-content-fuzz-{Environment.ProcessId}-{w}")).ToArray();
        foreach (var copy in copies)
            CopyTree(content, copy);
        // Paths relative to a copy: every copy has the same files.
        var files = Directory.EnumerateFiles(copies[0], "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".svg", StringComparison.Ordinal))
            .Select(f => Path.GetRelativePath(copies[0], f))
            .Order(StringComparer.Ordinal).ToList();
        ThreadPool.GetMinThreads(out var poolThreads, out var ioThreads);
        ThreadPool.SetMinThreads(Math.Max(poolThreads, 3 * copies.Length), ioThreads);
        // Most trials leave every sprite as it was: each distinct file is drawn once.
        var rasterMemo = new SpriteRasterMemo();
        var clipCaches = copies.ToDictionary(copy => copy, copy => new ClipCache(copy + ".clips") { KeepsLastInMemory = true });
        int refused = 0, played = 0, runtimeReported = 0, crashes = 0, slow = 0, componentFaults = 0, damagedLevelsPlayed = 0, greedy = 0;
        long mostAllocated = 0;
        // Each worker's trial under way and when it began, for the hang watch.
        var running = new (Mutation? Trial, long Started)[copies.Length];
        using var watch = new Timer(_ =>
        {
            for (var w = 0; w < running.Length; w++)
            {
                var (trial, started) = running[w];
                if (trial is not null && Stopwatch.GetElapsedTime(started) > HangLimit)
                {
                    Console.WriteLine($"  HANG {trial.Name}: {trial.What}: still running after {HangLimit.TotalSeconds:0} s");
                    Console.WriteLine($"content-fuzz: stopped by a hang (seed {seed})");
                    Console.Out.Flush();
                    Environment.Exit(1);
                }
            }
        }, null, TimeSpan.FromSeconds(5), TimeSpan.FromSeconds(5));
        long early = 0, peak = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            for (var first = 0; first < count;)
            {
                var end = first < EarlyTrials ? Math.Min(EarlyTrials, count) : Math.Min(count, (first / 100 * 100) + 101);
                var batch = new List<Mutation>(end - first);
                for (var trial = first; trial < end; trial++)
                    batch.Add(Draw(random, mutator, copies[0], files[random.Next(files.Count)]));
                var results = new TrialResult[batch.Count];
                // Threads of their own: a content load waits on tasks of the thread pool, which
                // must not wait for the pool to grow.
                var next = -1;
                var threads = copies.Select((copy, w) => new Thread(() =>
                {
                    for (var k = Interlocked.Increment(ref next); k < batch.Count; k = Interlocked.Increment(ref next))
                    {
                        running[w] = (batch[k], Stopwatch.GetTimestamp());
                        results[k] = Trial(copy, batch[k], clipCaches[copy], rasterMemo);
                        running[w] = (null, 0);
                    }
                })).ToArray();
                foreach (var thread in threads)
                    thread.Start();
                foreach (var thread in threads)
                    thread.Join();
                // Trials run side by side slow each other down: one over the budget is timed
                // again alone, as the budget means.
                for (var k = 0; k < results.Length; k++)
                {
                    if (results[k].Took > TrialBudget)
                    {
                        running[0] = (batch[k], Stopwatch.GetTimestamp());
                        results[k] = Trial(copies[0], batch[k], clipCaches[copies[0]], rasterMemo);
                        running[0] = (null, 0);
                    }
                }
                for (var k = 0; k < results.Length; k++)
                {
                    var result = results[k];
                    switch (result.Outcome)
                    {
                        case Outcome.Refused: refused++; break;
                        case Outcome.Played: played++; break;
                        case Outcome.Faulted: played++; componentFaults++; break;
                        case Outcome.Reported: runtimeReported++; break;
                        default: crashes++; break;
                    }
                    if (result.Note is { } note)
                        Console.WriteLine(note);
                    if (result.PlayedDamagedLevel)
                        damagedLevelsPlayed++;
                    mostAllocated = Math.Max(mostAllocated, result.Allocated);
                    if (result.Allocated > TrialAllocationBudget)
                    {
                        greedy++;
                        Console.WriteLine($"  GREEDY {batch[k].Name}: {batch[k].What}: {result.Allocated / (1024 * 1024)} MiB allocated");
                    }
                    if (result.Took > TrialBudget)
                    {
                        slow++;
                        Console.WriteLine($"  SLOW {batch[k].Name}: {batch[k].What}: {result.Took.TotalSeconds:0.0} s");
                    }
                }
                first = end;
                batch = null;
                results = null;
                if (first == Math.Min(EarlyTrials, count))
                    early = GC.GetTotalMemory(forceFullCollection: true);
                else if (first < count)
                    peak = Math.Max(peak, GC.GetTotalMemory(forceFullCollection: true) - early);
            }
        }
        finally
        {
            foreach (var copy in copies)
            {
                Directory.Delete(copy, recursive: true);
                if (Directory.Exists(copy + ".clips"))
                    Directory.Delete(copy + ".clips", recursive: true);
            }
        }
        var growth = Math.Max(peak, GC.GetTotalMemory(forceFullCollection: true) - early);
        var leak = growth > LeakBytes;
        Console.WriteLine($"content-fuzz: {count} mutations in {clock.Elapsed.TotalSeconds:0} s on {copies.Length} threads: {refused} refused by the check, "
            + $"{played} accepted and played ({componentFaults} with component faults), {runtimeReported} reported as content errors in play, "
            + $"{crashes} crashes, {slow} over {TrialBudget.TotalSeconds:0} s; {damagedLevelsPlayed} damaged levels accepted and played; "
            + $"at most {mostAllocated / (1024 * 1024)} MiB allocated by a trial, {greedy} over {TrialAllocationBudget / (1024 * 1024)} MiB; "
            + $"managed memory at most {growth / 1024} KiB above its level after the first trials{(leak ? " (LEAK)" : "")}");
        return crashes == 0 && slow == 0 && greedy == 0 && !leak ? 0 : 1;
    }

    /// <summary>The next mutation of the sequence: of <paramref name="file"/> (relative to the
    /// content root), as it is in the pristine content.</summary>
    private static Mutation Draw(Random random, Mutator mutator, string root, string file)
    {
        var original = File.ReadAllBytes(Path.Combine(root, file));
        var name = file.Replace('\\', '/');
        var (bytes, what) = file.EndsWith(".svg", StringComparison.Ordinal) ? mutator.Svg(original)
            : name.StartsWith("prefabs/", StringComparison.Ordinal) && random.Next(10) == 0 ? Cycle(original, name)
            : mutator.Json(System.Text.Encoding.UTF8.GetString(original));
        return new Mutation(file, name, original, bytes, what);
    }

    /// <summary>One trial on the content copy <paramref name="copy"/>: the mutation written, the
    /// check run, accepted content played, the file put back.</summary>
    private static TrialResult Trial(string copy, Mutation mutation, ClipCache clips, SpriteRasterMemo rasterMemo)
    {
        var path = Path.Combine(copy, mutation.File);
        File.WriteAllBytes(path, mutation.Bytes);
        var clock = Stopwatch.StartNew();
        var allocatedBefore = GC.GetAllocatedBytesForCurrentThread();
        long Allocated() => GC.GetAllocatedBytesForCurrentThread() - allocatedBefore;
        try
        {
            if (ContentCheck.Check(copy, clips, out var content, rasterMemo).Count > 0 || content is null)
                return new TrialResult(Outcome.Refused, clock.Elapsed, null, Allocated());
            var (faults, damagedLevel) = Play(content, mutation.Name);
            return faults > 0
                ? new TrialResult(Outcome.Faulted, clock.Elapsed, $"  accepted but faulted in play ({faults} component errors): {mutation.Name}: {mutation.What}", Allocated(), damagedLevel)
                : new TrialResult(Outcome.Played, clock.Elapsed, null, Allocated(), damagedLevel);
        }
        catch (ContentException)
        {
            return new TrialResult(Outcome.Reported, clock.Elapsed, null, Allocated());
        }
        catch (Exception ex)
        {
            return new TrialResult(Outcome.Crashed, clock.Elapsed, $"  CRASH {mutation.Name}: {mutation.What}: {ex.GetType().Name}: {ex.Message}", Allocated());
        }
        finally
        {
            File.WriteAllBytes(path, mutation.Original);
        }
    }

    /// <summary>Plays accepted content (as the check loaded it) headless: the damaged level when
    /// <paramref name="damagedFile"/> is one of the game's levels (stored as the progress, so the
    /// launch creates it), else the first. The component faults seen, and whether the damaged
    /// level was the one played.</summary>
    private static (int Faults, bool DamagedLevel) Play(GameContent content, string damagedFile)
    {
        var index = damagedFile.StartsWith("levels/", StringComparison.Ordinal)
            ? LevelVerifier.ListLevels(content).FindIndex(level => level.File.Replace('\\', '/') == damagedFile)
            : -1;
        using var session = GameSession.Create(new GameSessionOptions { Content = content });
        if (index >= 0)
            session.Store.SetInt(ProgressKey, index);
        using var backend = new HeadlessBackend();
        var host = session.CreateHost(backend, new HostOptions { FixedFrameSeconds = HostOptions.DefaultFixedFrameSeconds, MaxFrames = FramesPlayed });
        session.LoadFirstScene();
        host.Run();
        return (session.Engine.ComponentErrorCount, index >= 0);
    }

    /// <summary>The stored key of the level in play (its position in the game scene's list).</summary>
    private const string ProgressKey = "关卡";

    /// <summary>The prefab with a child that is a copy of itself.</summary>
    private static (byte[] Bytes, string What) Cycle(byte[] original, string file)
    {
        var prefab = System.Text.Json.Nodes.JsonNode.Parse(original)!;
        var self = file["prefabs/".Length..^".json".Length];
        if (prefab["root"] is System.Text.Json.Nodes.JsonObject root)
        {
            if (root["children"] is not System.Text.Json.Nodes.JsonArray children)
                root["children"] = children = [];
            children.Add(new System.Text.Json.Nodes.JsonObject { ["prefab"] = self });
        }
        return (System.Text.Encoding.UTF8.GetBytes(prefab.ToJsonString()), "cycle");
    }

    private static void CopyTree(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target, overwrite: true);
        }
    }
}
