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

    public static Result Run(IDictionary<string, string>? environment, params string[] args)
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
