/*
 * Turns a command line into one suite run and an exit code: 0 for a pass, 1 for a failed ci run, 2
 * for a missing or unknown suite name. Run reads the options by name, fills in defaults and passes
 * count, seed and content folder to the chosen suite. Ci calls the same four suites in turn with
 * fixed counts. No state is kept between calls.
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
        drawbreak-reliability SUITE [--count N] [--seed S] [--content DIR]
          content-fuzz   mutate a copy of content/ N times; check it, play what passes
          input-fuzz     mutate replays, settings, saved state and remote bodies N times
          kill           SIGKILL a process N times while it saves; every next read is old or new
          soak           N frames of random strokes on every level; errors and memory checked
          ci             all four with short counts (a couple of minutes)
        """;

    public static int Run(string[] args)
    {
        if (args.Length == 0 || args[0] is "-h" or "--help")
        {
            Console.WriteLine(Usage);
            return args.Length == 0 ? 2 : 0;
        }
        var count = Option(args, "--count");
        var seed = Option(args, "--seed") ?? Environment.TickCount;
        // The folder search runs only when --content gives no value.
        var content = OptionText(args, "--content") ?? ContentRoot();
        // The child command takes only --dir, so a seed line would say nothing about its run.
        if (args[0] != KillDuringSave.ChildCommand)
            Console.WriteLine($"seed {seed}");
        return args[0] switch
        {
            "content-fuzz" => ContentFuzz.Run(content, count ?? 500, seed),
            "input-fuzz" => InputFuzz.Run(count ?? 20_000, seed),
            "kill" => KillDuringSave.Run(count ?? 200, seed),
            "soak" => Soak.Run(content, count ?? 20_000, seed),
            KillDuringSave.ChildCommand => KillDuringSave.Child(OptionText(args, "--dir") ?? throw new ArgumentException("--dir is needed")),
            "ci" => Ci(content, seed),
            _ => Unknown(args[0]),
        };
    }

    private static int Ci(string content, int seed)
    {
        // Each result is reduced to 0 or 1, so the sum counts failed suites, and a failure does
        // not stop the later ones.
        var failed = 0;
        failed += ContentFuzz.Run(content, 300, seed) == 0 ? 0 : 1;
        failed += InputFuzz.Run(10_000, seed) == 0 ? 0 : 1;
        failed += KillDuringSave.Run(60, seed) == 0 ? 0 : 1;
        // For the soak the count is frames per level: 2,400 puts its early memory reading at frame
        // 600.
        failed += Soak.Run(content, 2_400, seed) == 0 ? 0 : 1;
        Console.WriteLine(failed == 0 ? "all suites passed" : $"{failed} suite(s) failed");
        return failed == 0 ? 0 : 1;
    }

    private static int Unknown(string suite)
    {
        Console.Error.WriteLine($"unknown suite '{suite}'\n{Usage}");
        return 2;
    }

    /// <summary>
    /// Null lets the caller choose the default; text that is not a whole number makes int.Parse
    /// throw.
    /// </summary>
    private static int? Option(string[] args, string name) =>
        OptionText(args, name) is { } text ? int.Parse(text, CultureInfo.InvariantCulture) : null;

    /// <summary>
    /// The first match wins, and a name in last place counts as absent. The next argument is taken
    /// as it stands, so "--count --seed 5" yields "--seed" as the count.
    /// </summary>
    private static string? OptionText(string[] args, string name)
    {
        var i = Array.IndexOf(args, name);
        return i >= 0 && i + 1 < args.Length ? args[i + 1] : null;
    }

    /// <summary>The repository's content/ above this program, else the copy beside it.</summary>
    private static string ContentRoot()
    {
        for (var dir = new DirectoryInfo(AppContext.BaseDirectory); dir is not null; dir = dir.Parent)
        {
            var candidate = Path.Combine(dir.FullName, "content");
            // Requiring src beside content keeps the walk from stopping at a content copy in a
            // build output folder.
            if (File.Exists(Path.Combine(candidate, "scenes", "build.json")) && Directory.Exists(Path.Combine(dir.FullName, "src")))
                return candidate;
        }
        return Path.Combine(AppContext.BaseDirectory, "content");
    }
}
