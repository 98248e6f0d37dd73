using System.Diagnostics;

namespace Drawbreak.Desktop.Tests.Launch;

/// <summary>Runs the real executable (built next to the tests) as a child process.</summary>
internal static class Drawbreak
{
    public sealed record Result(int ExitCode, string Out, string Err);

    public static string ContentDir => Path.Combine(AppContext.BaseDirectory, "content");

    /// <summary>The frame on which a launch at 1/60 s frames reaches the game scene: after the
    /// splash's 3.5 s loading bar (content/scenes/Splash.json).</summary>
    public const int GameSceneFrame = 211;

    private static readonly Lazy<string> DemoContent = new(() =>
    {
        var dir = Path.Combine(TempDir(), "content");
        CopyDirectory(ContentDir, dir);
        File.WriteAllText(Path.Combine(dir, "scenes", "build.json"), """{ "scenes": ["Demo", "Splash", "Game"] }""");
        return dir;
    });

    /// <summary>A copy of the game's content whose first scene is the demo scene.</summary>
    public static string DemoContentDir => DemoContent.Value;

    public static Result Run(IDictionary<string, string>? environment, params string[] args) => Launch(environment, shareSounds: true, args);

    private static Result Launch(IDictionary<string, string>? environment, bool shareSounds, string[] args)
    {
        var start = new ProcessStartInfo("dotnet")
        {
            RedirectStandardOutput = true,
            RedirectStandardError = true,
            UseShellExecute = false,
        };
        start.ArgumentList.Add(Path.Combine(AppContext.BaseDirectory, "drawbreak.dll"));
        foreach (var a in args)
            start.ArgumentList.Add(a);
        if (shareSounds)
            ShareRenderedSounds(start);
        if (environment is not null)
        {
            foreach (var (k, v) in environment)
                start.Environment[k] = v;
        }
        using var process = Process.Start(start)!;
        var stdout = process.StandardOutput.ReadToEndAsync();
        var stderr = process.StandardError.ReadToEndAsync();
        if (!process.WaitForExit(120_000))
        {
            process.Kill(entireProcessTree: true);
            throw new TimeoutException($"drawbreak {string.Join(' ', args)} did not finish");
        }
        return new Result(process.ExitCode, stdout.Result, stderr.Result);
    }

    public static Result Run(params string[] args) => Run(null, args);

    /// <summary>A data folder of a launch of the shipped content that test.sh makes once for all
    /// its test processes (its sounds rendered into DATA/cache/clips).</summary>
    public const string SharedSoundsVariable = "DRAWBREAK_TEST_SOUNDS";

    /// <summary>The game's sounds rendered once for the test run, as the clip cache file a launch
    /// writes (null when the launch wrote none): test.sh's, else one made on first use.</summary>
    private static readonly Lazy<string?> RenderedSounds = new(() =>
    {
        if (Environment.GetEnvironmentVariable(SharedSoundsVariable) is { Length: > 0 } shared && ClipFile(shared) is { } made)
            return made;
        var data = Path.Combine(TempDir(), "sounds");
        Launch(null, shareSounds: false, ["--headless", "--frames", "1", "--data-dir", data]);
        return ClipFile(data);
    });

    /// <summary>The clip cache file of a launch's data folder; null when there is none.</summary>
    private static string? ClipFile(string dataDir)
    {
        var clips = Path.Combine(dataDir, "cache", "clips");
        return Directory.Exists(clips) ? Directory.GetFiles(clips, "clips-*.bin").SingleOrDefault() : null;
    }

    /// <summary>A launch of the shipped content with <c>--data-dir DIR</c>, where DIR has no cache
    /// yet, finds the sounds already rendered there (a link to <see cref="RenderedSounds"/>), as
    /// on any launch after a player's first: each launch would otherwise synthesise every sound
    /// again. The game checks the file's key and checksum before it uses it and replaces, never
    /// writes into, a file it rejects. Tests of the cache itself give their own cache folder.</summary>
    public static void ShareRenderedSounds(ProcessStartInfo start)
    {
        var args = start.ArgumentList;
        var at = args.IndexOf("--data-dir");
        if (at < 0 || at + 1 >= args.Count || args.Contains("--content"))
            return;
        var cache = Path.Combine(Path.GetFullPath(args[at + 1]), "cache", "clips");
        if (Directory.Exists(cache) || RenderedSounds.Value is not { } file)
            return;
        Directory.CreateDirectory(cache);
        File.CreateSymbolicLink(Path.Combine(cache, Path.GetFileName(file)), file);
    }

    public static string TempDir()
    {
        var dir = Path.Combine(Path.GetTempPath(), "drawbreak-tests", Guid.NewGuid().ToString("N"));
        Directory.CreateDirectory(dir);
        return dir;
    }

    public static void CopyDirectory(string from, string to)
    {
        foreach (var file in Directory.EnumerateFiles(from, "*", SearchOption.AllDirectories))
        {
            var target = Path.Combine(to, Path.GetRelativePath(from, file));
            Directory.CreateDirectory(Path.GetDirectoryName(target)!);
            File.Copy(file, target);
        }
    }
}
