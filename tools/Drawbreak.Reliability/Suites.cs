/*
 * Turns a command line into one suite run and its exit code. `Run` reads the shared options first,
 * then picks the suite by the first argument, which must therefore come before the options. For
 * "ci", `Ci` starts this same program once per suite through `SelfProcess`, so each child comes
 * back through `Run` with an explicit seed, content path and worker count. The parent gathers the
 * children's output and folds their exit codes into one.
 */
using System.Globalization;

namespace Drawbreak.Reliability;

/// <summary>
/// The reliability suites: hostile content, hostile replays, settings, saved state and remote
/// bodies, SIGKILLs during saves, and a soak of random strokes over every level. Each prints its
/// figures and exits 1 on any crash, torn save, hang or leak; "ci" runs all of them briefly.
/// </summary>
public static class Suites
{
    public const string Usage = """
        drawbreak-reliability SUITE [--count N] [--seed S] [--content DIR] [--workers N]
          content-fuzz   mutate a copy of content/ N times; check it, play what passes
          input-fuzz     mutate replays, settings, saved state and remote bodies N times
          kill           SIGKILL a process N times while it saves; every next read is old or new
                         (--instances 2: two processes saving into one file, neither loses a write)
          soak           N frames of random strokes on every level; errors and memory checked
          ci             all of them with short counts, side by side, each in a process of its own
        --workers N: threads of content-fuzz and soak (default: one per core); the cases and
        figures of a seed do not depend on it
        """;

    public static int Run(string[] args)
    {
        // No arguments is a usage error and exits 2; asking for help prints the same text but
        // exits 0.
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        var count = Option(args, "--count");
        // The fallback seed differs from run to run, so it is printed below; passing the printed
        // number as --seed repeats the cases.
        var seed = Option(args, "--seed") ?? Environment.TickCount;
        var content = OptionText(args, "--content") ?? ContentRoot();
        var workers = Option(args, "--workers") ?? Environment.ProcessorCount;
        if (workers < 1)
        {
            Console.Error.WriteLine("--workers must be 1 or more");
            return 2;
        }
        if (args[0] != KillDuringSave.ChildCommand)
            Console.WriteLine($"seed {seed}");
        // A missing --count stays null until here because its default and unit depend on the
        // suite: 500 content mutations, but 20,000 frames per level for soak.
        return args[0] switch
        {
            "content-fuzz" => ContentFuzz.Run(content, count ?? 500, seed, workers),
            "input-fuzz" => InputFuzz.Run(count ?? 20_000, seed),
            "kill" => KillDuringSave.Run(count ?? 200, seed, Option(args, "--instances") ?? 1),
            "soak" => Soak.Run(content, count ?? 20_000, seed, workers),
            KillDuringSave.ChildCommand => KillDuringSave.Child(OptionText(args, "--dir") ?? throw new ArgumentException("--dir is needed"), OptionText(args, "--tag") ?? ""),
            "ci" => Ci(content, seed, workers),
            _ => Unknown(args[0]),
        };
    }

    /// <summary>The suites at once, each in a child process of its own: a suite's memory
    /// figures are its own, whatever the others allocate. Each suite's output is printed whole when
    /// it has ended, in a fixed order.</summary>
    private static int Ci(string content, int seed, int workers)
    {
        // Soak's count is frames per level: with 2400, memory is first measured at frame 600 and
        // again after the run.
        string[][] suites =
        [
            ["content-fuzz", "--count", "300"],
            ["input-fuzz", "--count", "10000"],
            ["kill", "--count", "60"],
            ["kill", "--count", "30", "--instances", "2"],
            ["soak", "--count", "2400"],
        ];
        // One seed for all children, so the seed printed by the parent is enough to repeat the
        // whole set.
        var shared = new[] { "--seed", Text(seed), "--content", content, "--workers", Text(workers) };
        var children = suites.Select(suite => SelfProcess.Start([.. suite, .. shared], redirectError: true)).ToList();
        // Both pipes of every child are drained from the start. Waiting for exit first could hang:
        // a child blocks once a pipe's buffer is full, and then never ends.
        var outputs = children.Select(c => (Out: c.StandardOutput.ReadToEndAsync(), Err: c.StandardError.ReadToEndAsync())).ToList();
        var failed = 0;
        for (var i = 0; i < children.Count; i++)
        {
            using var child = children[i];
            child.WaitForExit();
            Console.Write(outputs[i].Out.Result);
            Console.Error.Write(outputs[i].Err.Result);
            if (child.ExitCode != 0)
            {
                failed++;
                Console.WriteLine($"{suites[i][0]} failed (exit {child.ExitCode})");
            }
        }
        Console.WriteLine(failed == 0 ? "all suites passed" : $"{failed} suite(s) failed");
        return failed == 0 ? 0 : 1;
    }

    /// <summary>
    /// Invariant like the parse in `Option`, so a number, negative seeds included, reads back
    /// unchanged in the child.
    /// </summary>
    private static string Text(int value) => value.ToString(CultureInfo.InvariantCulture);

    private static int Unknown(string suite)
    {
        Console.Error.WriteLine($"unknown suite '{suite}'\n{Usage}");
        return 2;
    }

    private static int? Option(string[] args, string name) =>
        OptionText(args, name) is { } text ? int.Parse(text, CultureInfo.InvariantCulture) : null;

    private static string? OptionText(string[] args, string name)
    {
        // The first occurrence wins, and a name that ends the line without a value counts as
        // absent, so the caller's default applies.
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>The repository's content/ above this program, else the copy beside it.</summary>
    private static string ContentRoot()
    {
        // Climbs to the file system root. Requiring a sibling src/ tells the repository's content/
        // from a bare copy of it.
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            if (File.Exists(Path.Combine(candidate, "scenes", "build.json")) && Directory.Exists(Path.Combine(dir.FullName, "src")))
                return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
