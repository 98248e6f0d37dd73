using System.Diagnostics;
using Drawbreak.Desktop.Launch;
using Drawbreak.Platform.Content;
using Drawbreak.Platform.Hosting;

namespace Drawbreak.Reliability;

/// <summary>
/// Mutates one file of a copy of the content folder per trial and runs what check-content runs.
/// Content the check refuses is fine; content it accepts is played headless through the splash
/// into the first level. A crash is any exception other than a reported content error, from the
/// check or from play; a trial over <see cref="TrialBudget"/> counts as unbounded work, and
/// managed memory that grows over the run as a leak.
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

    public static int Run(string content, int count, int seed)
    {
        var random = new Random(seed);
        var mutator = new Mutator(random);
        var copy = Path.Combine(Path.GetTempPath(), $"drawbreak-content-fuzz-{Environment.ProcessId}");
        CopyTree(content, copy);
        var files = Directory.EnumerateFiles(copy, "*", SearchOption.AllDirectories)
            .Where(f => f.EndsWith(".json", StringComparison.Ordinal) || f.EndsWith(".svg", StringComparison.Ordinal))
            .Order(StringComparer.Ordinal).ToList();
        int refused = 0, played = 0, runtimeReported = 0, crashes = 0, slow = 0, componentFaults = 0;
        long early = 0, peak = 0;
        var clock = Stopwatch.StartNew();
        try
        {
            for (var trial = 0; trial < count; trial++)
            {
                var file = files[random.Next(files.Count)];
                var original = File.ReadAllBytes(file);
                var name = Path.GetRelativePath(copy, file).Replace('\\', '/');
                var (bytes, what) = file.EndsWith(".svg", StringComparison.Ordinal) ? mutator.Svg(original)
                    : name.StartsWith("prefabs/", StringComparison.Ordinal) && random.Next(10) == 0 ? Cycle(original, name)
                    : mutator.Json(System.Text.Encoding.UTF8.GetString(original));
                File.WriteAllBytes(file, bytes);
                var started = clock.Elapsed;
                try
                {
                    var problems = ContentCheck.Problems(copy);
                    if (problems.Count > 0)
                    {
                        refused++;
                    }
                    else
                    {
                        played++;
                        var faults = Play(copy);
                        if (faults > 0)
                        {
                            componentFaults++;
                            Console.WriteLine($"  accepted but faulted in play ({faults} component errors): {name}: {what}");
                        }
                    }
                }
                catch (ContentException)
                {
                    runtimeReported++;
                }
                catch (Exception ex)
                {
                    crashes++;
                    Console.WriteLine($"  CRASH {name}: {what}: {ex.GetType().Name}: {ex.Message}");
                }
                finally
                {
                    File.WriteAllBytes(file, original);
                }
                if (trial == Math.Min(20, count - 1))
                    early = GC.GetTotalMemory(forceFullCollection: true);
                else if (trial > 20 && trial % 100 == 0)
                    peak = Math.Max(peak, GC.GetTotalMemory(forceFullCollection: true) - early);
                if (clock.Elapsed - started > TrialBudget)
                {
                    slow++;
                    Console.WriteLine($"  SLOW {name}: {what}: {(clock.Elapsed - started).TotalSeconds:0.0} s");
                }
            }
        }
        finally
        {
            Directory.Delete(copy, recursive: true);
        }
        var growth = Math.Max(peak, GC.GetTotalMemory(forceFullCollection: true) - early);
        var leak = growth > LeakBytes;
        Console.WriteLine($"content-fuzz: {count} mutations in {clock.Elapsed.TotalSeconds:0} s: {refused} refused by the check, "
            + $"{played} accepted and played ({componentFaults} with component faults), {runtimeReported} reported as content errors in play, "
            + $"{crashes} crashes, {slow} over {TrialBudget.TotalSeconds:0} s; managed memory at most {growth / 1024} KiB above its level after the first trials{(leak ? " (LEAK)" : "")}");
        return crashes == 0 && slow == 0 && !leak ? 0 : 1;
    }

    /// <summary>Plays accepted content headless; the component faults seen.</summary>
    private static int Play(string root)
    {
        using var session = GameSession.Create(new GameSessionOptions
        {
            ContentRoot = root,
            ComponentAssemblies = ComponentAssemblies.All,
        });
        using var backend = new HeadlessBackend();
        var host = session.CreateHost(backend, new HostOptions { FixedFrameSeconds = HostOptions.DefaultFixedFrameSeconds, MaxFrames = FramesPlayed });
        session.LoadFirstScene();
        host.Run();
        return session.Engine.ComponentErrorCount;
    }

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
